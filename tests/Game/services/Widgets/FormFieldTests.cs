/*
 * Drives a dropdown and a text input through a headless 1280 by 720 host, with simulated clicks
 * and keys. Each test builds its widget under the shared canvas, steps the host so the field
 * components can set it up, and then checks the resulting text and the events raised. The engine
 * is reset before the host and canvas are created, because its state is static and outlives a
 * single test.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using Tavrin.Services;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Services.Widgets;

public class FormFieldTests
{
    readonly HeadlessHost host;
    readonly Canvas canvas;

    public FormFieldTests()
    {
        Tavrin.Platform.Engine.Reset();
        host = new HeadlessHost(1280, 720);
        canvas = Canvas("Form");
    }

    [Fact]
    public void DropdownFieldListsNumberedNames_AndTheListChoosesAmongThem()
    {
        var image = Image("MapChoice", canvas, new Vector2(0, 100), new Vector2(300, 60));
        image.GameObject.SetActive(false); // fields set before it wakes, as a scene file does
        var caption = Node("Caption", image, Vector2.Zero, new Vector2(300, 60)).AddComponent<Text>();
        caption.RaycastTarget = false;
        var dropdown = image.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        var field = image.AddComponent<DropdownType>();
        field.dropdownName = "Map";
        field.dropdownCount = 3;
        image.GameObject.SetActive(true);
        host.Step();

        // Names are numbered from 1 with two digits, while the values raised below are positions
        // from 0, so picking 1 means Map02.
        Assert.Equal(new[] { "Map01", "Map02", "Map03" }, dropdown.Options);
        Assert.Equal("Map01", caption.Value);
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        var at = HeadlessHost.ScreenPointOf(image.GameObject);
        // Each choice takes two clicks, one to open the list and one on an item, and the list is
        // looked up only after the first. Ending on 0 brings the caption back to Map01.
        foreach (var i in new[] { 1, 2, 0 })
        {
            host.Click(at);
            host.Click(HeadlessHost.ScreenPointOf(dropdown.List!.Transform.Find($"Content/Item {i}")!.GameObject));
        }
        Assert.Equal(new[] { 1, 2, 0 }, picked);
        Assert.Equal("Map01", caption.Value);
    }

    [Fact]
    public void InputFieldTakesTypingAfterAClick_UntilEnter()
    {
        var image = Image("Name", canvas, new Vector2(0, -100), new Vector2(300, 60));
        var input = image.AddComponent<InputField>();
        image.AddComponent<InputFieldType>();
        var ended = new List<string>();
        input.OnEndEdit.AddListener(ended.Add);
        host.Step();
        // Typed before the field has focus, this letter must be dropped, not held until the click.
        Input.AddTyped('x');
        host.Step();
        Assert.Equal("", input.Text);

        host.Click(HeadlessHost.ScreenPointOf(image.GameObject));
        foreach (var c in "Level7") Input.AddTyped(c);
        host.Step();
        // Backspace removes the 7, Enter ends the edit with "Level", and the later '!' finds no
        // field taking text.
        host.TapKey(Key.Backspace);
        host.TapKey(Key.Enter);
        Input.AddTyped('!');
        host.Step();
        Assert.Equal("Level", input.Text);
        Assert.Equal(new[] { "Level" }, ended);
        Assert.Same(input, image.GetComponent<InputFieldType>()!.InputField);
    }
}
