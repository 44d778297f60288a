using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;
using Tavrin.Tests.Platform.UI;

namespace Tavrin.Tests.Services;

/// <summary>
/// Matrices, sizes and the last raycast are kept between frames; every change they depend on must show
/// in the next draw list and the next hit, and a resting pointer must still find what appears under it.
/// </summary>
public class KeptMatrixTests
{
    readonly HeadlessHost host;
    readonly Canvas canvas;
    readonly GameObject parent, other;
    readonly Image child;

    public KeptMatrixTests()
    {
        Tavrin.Platform.Engine.Reset();
        PointerRecorder.Journal.Clear();
        PointerRecorder.Events.Clear();
        host = new HeadlessHost(1280, 720);
        canvas = Canvas("C");
        parent = Node("Parent", canvas, new Vector2(100, 50), new Vector2(200, 100));
        other = Node("Other", canvas, new Vector2(-300, 0), new Vector2(50, 50));
        child = Image("Child", parent, Vector2.Zero, Vector2.Zero);
        child.Sprite = new Sprite { Name = "child" };
        ((RectTransform)child.Transform).Stretch(); // fills its parent, so it follows the parent's size
        host.BuildDrawList();
        host.Step();
    }

    static RectTransform Rt(GameObject g) => (RectTransform)g.Transform;

    public static TheoryData<string, Vector2, Vector2, float> Changes => new()
    {
        // change, expected centre of the child on screen (canvas 1280x720 = screen), size along its own axes, turn
        { "none", new(740, 310), new(200, 100), 0 },
        { "parent moves", new(750, 290), new(200, 100), 0 },
        { "parent grows", new(740, 310), new(300, 120), 0 },
        { "parent's pivot", new(840, 260), new(200, 100), 0 },
        { "parent scaled", new(740, 310), new(400, 200), 0 },
        { "parent turned", new(740, 310), new(200, 100), -90 },
        { "child to another parent", new(340, 360), new(50, 50), 0 },
        { "canvas resolution", new(690, 335), new(100, 50), 0 },
        { "screen size", new(1480, 620), new(400, 200), 0 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeShowsInTheNextDrawList(string change, Vector2 centre, Vector2 size, float turn)
    {
        switch (change)
        {
            case "parent moves": Rt(parent).AnchoredPosition += new Vector2(10, 20); break;
            case "parent grows": Rt(parent).SizeDelta = new Vector2(300, 120); break;
            case "parent's pivot": Rt(parent).Pivot = new Vector2(0, 0); break;
            case "parent scaled": parent.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case "parent turned": parent.Transform.LocalAngle = 90; break;
            case "child to another parent": child.Transform.SetParent(other.Transform, false); break;
            case "canvas resolution": canvas.ReferenceResolution = new Vector2(2560, 1440); break;
            case "screen size": host.SetScreenSize(2560, 1440); break;
        }
        var cmd = host.BuildDrawList().Commands.Single(c => c.Sprite == "child");
        // The command's position is its pivot (the middle here).
        Assert.Equal(centre.X, cmd.Position.X, 2);
        Assert.Equal(centre.Y, cmd.Position.Y, 2);
        Assert.Equal(size.X, cmd.Size.X, 2);
        Assert.Equal(size.Y, cmd.Size.Y, 2);
        Assert.Equal(turn, cmd.Rotation, 2);
        // The raycast sees the same place.
        Assert.Equal("Child", UiRaycaster.RaycastTop(centre)?.GameObject.Name);
    }

    [Fact]
    public void ARestingPointerFindsWhatAppearsOrMovesUnderIt()
    {
        var target = Image("Target", canvas, new Vector2(-500, -300), new Vector2(40, 40)).AddComponent<PointerRecorder>();
        var at = new Vector2(640 + 300, 360);
        host.MoveTo(at);
        Assert.Empty(PointerRecorder.Journal);

        // Moved under the pointer, then pressed without the pointer moving: the press lands on it.
        Rt(target.GameObject).AnchoredPosition = new Vector2(300, 0);
        host.Step(3);
        host.Press(at);
        host.Release();
        Assert.Equal(new[] { "Target:enter", "Target:press", "Target:release", "Target:click" }, PointerRecorder.Journal);

        // Turned off and on again under the resting pointer: the pointer enters it again.
        PointerRecorder.Journal.Clear();
        target.GameObject.SetActive(false);
        host.Step();
        Assert.Null(UiSystem.Router.Data.Hovered);
        target.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "Target:enter" }, PointerRecorder.Journal);
    }
}
