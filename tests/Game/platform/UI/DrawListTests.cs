/*
 * Checks the list of draw commands that a UI scene turns into: their order, colour, place, texture
 * part and text. Each test resets the engine, creates a HeadlessHost for the screen size, builds
 * objects with the UiScene helpers and calls BuildDrawList, which reflects the scene as it is at
 * that moment, so a test can change a property and build again. Commands are in screen pixels with
 * y down, while the scene is in canvas units with y up, so most expected positions carry that
 * conversion.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class DrawListTests
{
    public DrawListTests() { Tavrin.Platform.Engine.Reset(); }

    static DrawCommand Find(DrawList list, string? sprite) => list.Commands.Single(c => c.Sprite == sprite);

    [Fact]
    public void CanvasesInSortOrder_ThenParentsBeforeChildrenAndSiblingsInOrder()
    {
        var host = new HeadlessHost(1280, 720);
        // Created first but sorted last: the order between canvases comes from sortOrder, not from
        // creation.
        var top = Canvas("Top", sortOrder: 2);
        Image("popup", top, Vector2.Zero, new Vector2(10, 10)).Sprite = new Sprite { Name = "popup" };
        var main = Canvas("Main");
        var bg = Image("bg", main, Vector2.Zero, new Vector2(10, 10));
        bg.Sprite = new Sprite { Name = "bg" };
        Image("child", bg.GameObject, Vector2.Zero, new Vector2(10, 10)).Sprite = new Sprite { Name = "child" };
        Image("next", main, Vector2.Zero, new Vector2(10, 10)).Sprite = new Sprite { Name = "next" };
        var hidden = Image("hidden", main, Vector2.Zero, new Vector2(10, 10));
        hidden.Sprite = new Sprite { Name = "hidden" };
        hidden.GameObject.SetActive(false);
        // Hidden in another way than the one before: there the whole object is inactive, here only
        // the image component is off. This image has no sprite, so if it were drawn it would add a
        // null to the names.
        Image("off", main, Vector2.Zero, new Vector2(10, 10)).Enabled = false;

        var names = host.BuildDrawList().Commands.Select(c => c.Sprite).ToList();

        // The child of bg comes before bg's sibling, so the walk finishes a whole branch before it
        // moves on. A later command covers an earlier one, which keeps children on top of their
        // parent.
        Assert.Equal(new[] { "bg", "child", "next", "popup" }, names);
    }

    [Fact]
    public void NestedGroupsMultiplyAlpha_AndAnInvisibleGroupDrawsNothing()
    {
        var host = new HeadlessHost(1280, 720);
        var canvas = Canvas("C");
        var outer = Node("Outer", canvas, Vector2.Zero, new Vector2(100, 100));
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Node("Inner", outer, Vector2.Zero, new Vector2(100, 100));
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var icon = Image("Icon", inner, Vector2.Zero, new Vector2(10, 10));
        icon.Color = new Color(1, 0, 0, 0.8f);
        var text = Node("Label", inner, Vector2.Zero, new Vector2(200, 40)).AddComponent<Text>();
        text.Value = "Hi";

        var list = host.BuildDrawList();
        // The alphas of both groups and of the image multiply: 0.5 × 0.5 × 0.8 = 0.2. Red stays 1,
        // so the fade touches only alpha and the colour isn't premultiplied.
        Assert.Equal(0.2f, list.Commands[0].Color.A, 4);
        Assert.Equal(1f, list.Commands[0].Color.R);
        Assert.Equal(DrawKind.Text, list.Commands[1].Kind);
        // The text has its own default alpha, so the expected value is taken from it and only the
        // groups' share of 0.25 is fixed.
        Assert.Equal(0.25f * text.Color.A, list.Commands[1].Color.A, 4);

        innerGroup.Alpha = 0;
        // No commands at all, rather than commands with alpha 0.
        Assert.Empty(host.BuildDrawList().Commands);
        innerGroup.Enabled = false; // a disabled group has no say
        // The inner group still has alpha 0 but no longer counts, so only the outer one is left:
        // 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, host.BuildDrawList().Commands[0].Color.A, 4);
    }

    // A 200 x 100 image centred at canvas (740, 410), i.e. screen (740, 310) at 1280 x 720.
    [Theory]
    [InlineData("simple", 0, 1f, 740f, 310f, 200f, 100f, 0.5f, 0.5f, 0f, 0f, 1f, 1f)]
    [InlineData("horizontal", 0, 0.25f, 690f, 310f, 50f, 100f, 1f, 0.5f, 0f, 0f, 0.25f, 1f)]
    [InlineData("horizontal", 1, 0.25f, 790f, 310f, 50f, 100f, 0f, 0.5f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData("vertical", 0, 0.25f, 740f, 335f, 200f, 25f, 0.5f, 0f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData("vertical", 1, 0.25f, 740f, 285f, 200f, 25f, 0.5f, 1f, 0f, 0f, 1f, 0.25f)]
    public void ImagePlacementAndFill(string method, int origin, float amount,
        float x, float y, float w, float h, float px, float py, float u, float v, float uw, float vh)
    {
        var host = new HeadlessHost(1280, 720);
        // The canvas centre is (640, 360), so the offset puts the image at (740, 410), and it
        // covers x 640..840 and y 260..360 on screen.
        var img = Image("Bar", Canvas("C"), new Vector2(100, 50), new Vector2(200, 100));
        if (method != "simple")
        {
            img.Type = ImageType.Filled;
            img.FillMethod = method == "horizontal" ? FillMethod.Horizontal : FillMethod.Vertical;
            // Origin 0 keeps the left or the bottom part, origin 1 the right or the top.
            // Horizontal with origin 0 and amount 0.25 leaves x 640..690; with origin 1 it leaves
            // 790..840.
            img.FillOrigin = origin;
            img.FillAmount = amount;
        }
        var c = host.BuildDrawList().Commands.Single();
        // Position is where the pivot lies, not a corner. The full image has its pivot in the
        // middle at x 740; the left quarter ends at 690, so the pivot moves to that edge and
        // becomes 1. Reading the position without the pivot would misplace the box.
        Assert.Equal(new Vector2(x, y), c.Position);
        Assert.Equal(new Vector2(w, h), c.Size);
        Assert.Equal(new Vector2(px, py), c.Pivot);
        // The texture is cut, not squeezed, and v counts from the top: the bottom quarter on
        // screen, y 335..360, starts at v = 0.75, and the top quarter at v = 0.
        Assert.Equal(new Rect(u, v, uw, vh), c.Uv);
        Assert.Equal(0f, c.Rotation);
    }

    [Fact]
    public void EmptyFillDrawsNothing_LetterboxRotationMirrorAndMaterialCarryThrough()
    {
        var host = new HeadlessHost(1920, 1440); // scale 1.5, 180 px bars above and below
        var canvas = Canvas("C");
        var img = Image("Bar", canvas, new Vector2(100, 50), new Vector2(200, 100));
        img.Material = "Shine";
        img.SetMaterialFloat("_ShineLocation", 0.3f);
        img.TextureOffset = new Vector2(0.5f, 0);

        var c = host.BuildDrawList().Commands.Single();
        // The canvas centre is at x 960, and 100 units to the right are 150 px. Down the screen,
        // the 310 units from the canvas top become 465 px below the bar of 180 px, which gives
        // (1110, 645).
        Assert.Equal(new Vector2(960 + 150, 180 + 310 * 1.5f), c.Position);
        Assert.Equal(new Vector2(300, 150), c.Size);
        Assert.Equal("Shine", c.Material);
        Assert.Equal(0.3f, c.MaterialParam);
        // The texture offset becomes the start of the Uv rectangle, whose size stays 1.
        Assert.Equal(new Rect(0.5f, 0, 1, 1), c.Uv);

        img.Transform.LocalAngle = 30; // counter-clockwise in canvas space looks counter-clockwise on screen
        // Command angles grow clockwise because screen y runs down, so the sign is the opposite of
        // the canvas angle.
        Assert.Equal(-30f, host.BuildDrawList().Commands.Single().Rotation, 3);

        img.Transform.LocalAngle = 0;
        img.Transform.LocalScale = new Vector3(-1, 1, 1);
        var m = host.BuildDrawList().Commands.Single();
        Assert.Equal(0f, m.Rotation, 3); // mirrored sideways: upright, texture flipped
        // A mirror is expressed in the texture: the rectangle starts at its former right end, 0.5
        // + 1 = 1.5, and runs back with width -1. The command's size needs no negative number for
        // this.
        Assert.Equal(new Rect(1.5f, 0, -1, 1), m.Uv);
        img.Transform.LocalScale = new Vector3(1, -1, 1);
        m = host.BuildDrawList().Commands.Single();
        // The sign is dropped because 180 and -180 are the same turn.
        Assert.Equal(180f, MathF.Abs(m.Rotation), 3); // upside down: half a turn plus the sideways flip
        Assert.Equal(new Rect(1.5f, 0, -1, 1), m.Uv);

        img.Type = ImageType.Filled;
        img.FillAmount = 0;
        // An empty fill leaves out the command instead of sending one with zero width.
        Assert.Empty(host.BuildDrawList().Commands);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteAroundThePivot()
    {
        var host = new HeadlessHost(1280, 720);
        var img = Image("Card", Canvas("C"), Vector2.Zero, new Vector2(200, 100));
        img.Sprite = new Sprite { Name = "square", Width = 64, Height = 64 };
        img.PreserveAspect = true;
        var c = host.BuildDrawList().Commands.Single();
        // The square sprite may grow until it meets the shorter side: min(200 / 64, 100 / 64) × 64
        // = 100. The spare 100 units of width are split around the centred pivot, so the position
        // stays in the middle of the canvas.
        Assert.Equal(new Vector2(100, 100), c.Size);
        Assert.Equal(new Vector2(640, 360), c.Position);
    }

    [Theory]
    [InlineData(false, false, 20f, "one two three four", 20f)]
    [InlineData(true, false, 20f, "one two\nthree\nfour", 20f)]
    [InlineData(true, true, 40f, "one two\nthree\nfour", 20f)] // larger sizes need more lines than the box holds
    public void TextWrapsToTheBoxAndBestFitShrinks(bool wrap, bool bestFit, float fontSize, string expected, float expectedSize)
    {
        // The headless renderer measures 0.55 x size per character, size per line.
        var host = new HeadlessHost(640, 360); // scale 0.5: sizes and boxes halve on screen
        var text = Node("Label", Canvas("C"), Vector2.Zero, new Vector2(100, 60)).AddComponent<Text>();
        // At size 20 a character is 11 wide, so nine fit the 100 of the box. "one two" has seven;
        // "three four" has ten and must break. That makes three lines of 20, exactly the height of
        // 60.
        text.Value = "one two three four";
        text.Wrap = wrap;
        text.BestFit = bestFit;
        text.MinFontSize = 10;
        // From 40, best fit goes down to 20 and stops well above the minimum of 10: at 21 the
        // three lines would already need 63 of the 60 available.
        text.FontSize = fontSize;
        var c = host.BuildDrawList().Commands.Single();
        // The line breaks are put into the command's text, so whatever draws it has no wrapping
        // left to do.
        Assert.Equal(expected, c.Text);
        // Wrapping is worked out in canvas units, and the chosen size is scaled to the screen
        // afterwards.
        Assert.Equal(expectedSize / 2, c.FontSize);
        Assert.Equal(new Vector2(50, 30), c.Size);
    }

    [Theory]
    [InlineData("ゲームを終了しますか？", "ゲームを終了します\nか？")] // the question mark never starts a line
    [InlineData("Tavrinは楽しい", "Tavrinは楽し\nい")]
    [InlineData("ゲームを終了する「はい」", "ゲームを終了する\n「はい」")] // an opening mark never ends one
    public void JapaneseWrapsBetweenCharacters(string value, string expected)
    {
        // 0.55 x 20 per character: nine fit the width.
        var host = new HeadlessHost(1280, 720);
        var text = Node("Label", Canvas("C"), Vector2.Zero, new Vector2(100, 60)).AddComponent<Text>();
        text.FontSize = 20;
        // There are no spaces to break at. In the last case eight characters come before the
        // opening mark, which would still fit as the ninth but moves down to stay with its word.
        // Wrap isn't set, so this also rests on Text wrapping by default.
        text.Value = value;
        Assert.Equal(expected, host.BuildDrawList().Commands.Single().Text);
    }

    [Theory]
    [InlineData(false, "مرحبا بك في مطبخنا")]
    [InlineData(true, "مرحبا بك\nفي مطبخنا")]
    public void RightToLeftTextIsJoinedAndItsLinesStayInReadingOrder(bool wrap, string lines)
    {
        // 0.55 x 20 per character: nine fit the width, so the wrapped text takes two words a line.
        var host = new HeadlessHost(1280, 720);
        var text = Node("Label", Canvas("C"), Vector2.Zero, new Vector2(100, 60)).AddComponent<Text>();
        text.FontSize = 20;
        text.Wrap = wrap;
        text.Alignment = TextAlign.MiddleLeft;
        // The first two words take 8 characters and a third would make 11, so the line breaks
        // there; the last two take exactly 9. Breaking has to come before the right-to-left
        // reordering, which is why the expected text fixes line by line: reordering the whole text
        // first would put the last words on the top line.
        text.Value = "مرحبا بك في مطبخنا";

        var c = host.BuildDrawList().Commands.Single();
        // The first words read first: on the top line, drawn right to left with their letters joined.
        Assert.Equal(string.Join("\n", lines.Split('\n').Select(l => RtlFixer.Fix(l))), c.Text);
        // Building the list must not write the reordered text back, or the next build would
        // reorder it a second time.
        Assert.Equal("مرحبا بك في مطبخنا", text.Value);
        Assert.Equal(TextAlign.MiddleRight, c.Align); // it starts from the right edge

        // The text still holds Arabic, but it begins with Latin letters, so it counts as left to
        // right and keeps the alignment that was set.
        text.Value = "Tavrin مطبخ";
        Assert.Equal(TextAlign.MiddleLeft, host.BuildDrawList().Commands.Single().Align);
    }
}

/// <summary>
/// Checks draw commands that depend on more than an image's own settings: particles living on a
/// canvas object, buttons held down, and the rounded faces and shadows made for buttons and panels
/// without a picture.
/// </summary>
public class ParticleDrawTests
{
    public ParticleDrawTests() { Tavrin.Platform.Engine.Reset(); }

    [Fact]
    public void ParticlesOfACanvasObjectAreDrawnWhereTheObjectIs_AfterItsImages()
    {
        var host = new HeadlessHost(1280, 720);
        var canvas = Canvas("Main");
        var emitterObject = Node("Sparks", canvas, new Vector2(100, 50), new Vector2(10, 10));
        emitterObject.AddComponent<Image>().Sprite = new Sprite { Name = "under" };
        var ps = emitterObject.AddComponent<Tavrin.Platform.Particles.ParticleSystem>();
        // Play is called only after the burst and sprite are set, so the emitter can't start with
        // its default settings.
        ps.playOnAwake = false;
        ps.bursts = new[] { new Tavrin.Platform.Particles.ParticleBurst { time = 0, count = 3 } };
        ps.sprite = "spark";
        ps.Play();
        // Particles come from running frames, not from Play alone, so the host has to step before
        // there is anything to draw.
        host.Step(2);

        var cmds = host.BuildDrawList().Commands;
        var sparks = cmds.Where(c => c.Sprite == "spark").ToList();
        Assert.Equal(3, sparks.Count);
        // The image and the emitter sit on the same object; the sparks must lie over its picture,
        // not under it.
        Assert.True(cmds.FindIndex(c => c.Sprite == "under") < cmds.FindIndex(c => c.Sprite == "spark"));
        var at = HeadlessHost.ScreenPointOf(emitterObject);
        // Sparks may have left the emitter's point, so a distance of 40 px is allowed. That is
        // still close enough to catch particles drawn in world or canvas coordinates.
        Assert.All(sparks, s => Assert.True(Vector2.Distance(s.Position, at) < 40, $"spark at {s.Position}, emitter at {at}"));
    }

    /// <summary>The centre of a command's box on screen, whatever its pivot.</summary>
    static Vector2 CentreOf(DrawCommand c) => c.Position + (new Vector2(0.5f, 0.5f) - c.Pivot) * c.Size;

    [Fact]
    public void AHeldButtonIsDrawnSunkAboutItsCentre_WithWhatLiesOnIt_AndStillClicksAtItsEdge()
    {
        var host = new HeadlessHost(1280, 720);
        var canvas = Canvas("C");
        var panel = Node("Panel", canvas, new Vector2(200, 100), new Vector2(400, 300));
        // The button is off its panel's centre, and the icon and label are off the button's.
        // Shrinking about the wrong point, such as the icon's own centre, would therefore give
        // other positions.
        var face = Image("face", panel, new Vector2(-50, 20), new Vector2(200, 80));
        face.Sprite = new Sprite { Name = "face" };
        var button = face.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var icon = Image("icon", face.GameObject, new Vector2(60, 0), new Vector2(40, 40));
        icon.Sprite = new Sprite { Name = "icon" };
        var label = Image("label", icon.GameObject, new Vector2(0, -10), new Vector2(20, 10));
        label.Sprite = new Sprite { Name = "label" };
        host.Step();
        // Keyed by sprite name, which throws on a null or repeated name, so this also shows that a
        // button with its own sprite gets no extra face or shadow command.
        var before = host.BuildDrawList().Commands.ToDictionary(c => c.Sprite!, c => c);

        // Pressed just inside its right edge: everything on it shrinks towards the button's centre.
        var centre = CentreOf(before["face"]);
        // Half the width is 100, so the press lands 97 px from the centre: inside the button's
        // full box, but outside the box as drawn once it shrinks.
        var edge = centre + new Vector2(before["face"].Size.X / 2 - 3, 0);
        host.Press(edge);
        var held = host.BuildDrawList().Commands.ToDictionary(c => c.Sprite!, c => c);
        foreach (var name in new[] { "face", "icon", "label" })
        {
            Assert.Equal(before[name].Size.X * UiRenderer.PressedScale, held[name].Size.X, 2);
            // The distance from the button's centre shrinks by the same factor as the size. The
            // icon, 60 px to the right, comes nearer by 60 × (1 - PressedScale), so the group
            // keeps its proportions.
            var expected = centre + (CentreOf(before[name]) - centre) * UiRenderer.PressedScale;
            Assert.True(Vector2.Distance(expected, CentreOf(held[name])) < 0.01f, $"{name} at {CentreOf(held[name])}, expected {expected}");
        }

        // The release over the edge, now outside the drawn box, still clicks; then it is drawn as before.
        host.Release();
        Assert.Equal(1, clicks);
        var after = host.BuildDrawList().Commands.ToDictionary(c => c.Sprite!, c => c);
        foreach (var name in before.Keys)
        {
            // Compared exactly: the shrink belongs to the drawing while the button is held, and
            // nothing of it may stay in the layout.
            Assert.Equal(before[name].Size, after[name].Size);
            Assert.Equal(before[name].Position, after[name].Position);
        }

        // A button that can't be used doesn't move.
        button.Interactable = false;
        host.Press(centre);
        Assert.Equal(before["face"].Size, host.BuildDrawList().Commands.Single(c => c.Sprite == "face").Size);
        host.Release();
    }

    [Fact]
    public void AButtonGivenOnlyAColourIsARoundedFaceOnAShadow_OtherImagesAreLeftAlone()
    {
        var host = new HeadlessHost(1280, 720);
        var canvas = Canvas("C");
        // No sprite, only a colour and a button: this combination is the one that gets a made-up
        // face.
        var plain = Image("plain", canvas, new Vector2(-300, 0), new Vector2(190, 64));
        plain.Color = new Color(0.3f, 0.7f, 0.4f);
        plain.AddComponent<Button>();
        var pictured = Image("pictured", canvas, new Vector2(0, 0), new Vector2(190, 64));
        pictured.Sprite = new Sprite { Name = "pictured" };
        pictured.AddComponent<Button>();
        // Has a colour but no button, so it stays a plain rectangle, whose command carries no
        // sprite.
        var panel = Image("panel", canvas, new Vector2(300, 0), new Vector2(190, 64));
        panel.Color = new Color(0.9f, 0.9f, 0.9f);
        host.Step();

        var cmds = host.BuildDrawList().Commands.ToList();
        // Two commands for the plain button, its shadow first so that the face covers it, and one
        // for each of the other images.
        Assert.Equal(4, cmds.Count);
        var (shadow, face) = (cmds[0], cmds[1]);
        // The name carries a rounded size: a width of 190 becomes 192, so buttons of nearly the
        // same size can share one sprite.
        Assert.Equal("ButtonFace_192x64", face.Sprite);
        Assert.True(Tavrin.Platform.Content.SpriteCatalog.Get(face.Sprite!).Shape is { Kind: "box", Radius: > 0 }, "the face is a rounded box");
        Assert.Equal(plain.Color, face.Color);
        Assert.Equal(face.Sprite, shadow.Sprite);
        // The shadow reuses the face's shape, tinted black and mostly transparent, so it needs no
        // sprite of its own.
        Assert.True(shadow.Color.A is > 0f and < 0.5f && shadow.Color.R == 0f, "a soft dark shadow");
        Assert.True(shadow.Position.Y > face.Position.Y && shadow.Position.X == face.Position.X, "the shadow falls below the face");
        Assert.Equal("pictured", cmds[2].Sprite);
        Assert.Null(cmds[3].Sprite);

        // The same size shares one face; the face follows the button's colour.
        plain.Color = new Color(0.9f, 0.4f, 0.2f);
        // Index 1 again, because the shadow holds index 0. The colour is a tint on the command and
        // not part of the sprite, so a new colour needs no new face.
        var again = host.BuildDrawList().Commands[1];
        Assert.Equal("ButtonFace_192x64", again.Sprite);
        Assert.Equal(plain.Color, again.Color);

        // A tap-to-close backdrop stretched over the screen stays a plain cover: a rounded face bared the corners.
        var backdrop = Image("backdrop", canvas, Vector2.Zero, Vector2.Zero);
        // With the anchors at opposite corners, the size of zero is what is added to the parent's
        // size, so the image covers the whole 1280 x 720.
        var stretch = backdrop.GetComponent<RectTransform>()!;
        (stretch.AnchorMin, stretch.AnchorMax) = (Vector2.Zero, Vector2.One);
        backdrop.Color = new Color(0.06f, 0.09f, 0.13f, 0.88f);
        backdrop.AddComponent<Button>();
        host.Step();
        // The backdrop was added last, so it is the last command. Being a button with only a
        // colour, it would get a rounded face like the first one if its size made no difference.
        var cover = host.BuildDrawList().Commands.Last();
        Assert.Null(cover.Sprite);
        Assert.Equal(backdrop.Color, cover.Color);
        Assert.Equal(new Vector2(1280, 720), cover.Size);
    }

    [Fact]
    public void AButtonFadedToItsDisabledAlphaKeepsItsRoundedFace()
    {
        var host = new HeadlessHost(1280, 720);
        var canvas = Canvas("C");
        var image = Image("play", canvas, Vector2.Zero, new Vector2(300, 84));
        var button = image.AddComponent<Button>();
        // Screens fade a button they switch off to the alpha of its disabled colour.
        image.Color = new Color(0.96f, 0.69f, 0.25f, button.DisabledColor.A);
        button.Interactable = false;
        host.Step();
        // Shadow and face share the sprite name, so the red part tells them apart: the shadow has
        // none.
        var face = host.BuildDrawList().Commands.Single(c => c.Sprite != null && c.Sprite.StartsWith("ButtonFace_") && c.Color.R > 0f);
        Assert.Equal("ButtonFace_300x84", face.Sprite);
        // An alpha below 1 must not be taken for an image that is meant to be invisible, which
        // would cost the button its face.
        Assert.True(face.Color.A is > 0f and < 1f, "faded, not hidden");
    }

    [Fact]
    public void APanelBarIsRoundedAndItsFillIsTheSameFaceCutAtTheFill()
    {
        var host = new HeadlessHost(1280, 720);
        var canvas = Canvas("C");
        var back = Image("back", canvas, Vector2.Zero, new Vector2(260, 32));
        back.Color = new Color(0.2f, 0.3f, 0.4f);
        back.Panel = true;
        // Has the same size as the back, which is why both can use one face sprite, and it comes
        // later, so it lies on top.
        var fill = Image("fill", canvas, Vector2.Zero, new Vector2(260, 32));
        fill.Color = new Color(0.2f, 0.6f, 0.9f);
        fill.Panel = true;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        host.Step();

        foreach (var amount in new[] { 0.25f, 1f })
        {
            fill.FillAmount = amount;
            var cmds = host.BuildDrawList().Commands.ToList();
            Assert.Equal(3, cmds.Count); // the back's shadow and face, the fill without a shadow over the back
            Assert.StartsWith("PanelFace_", cmds[1].Sprite);
            var bar = cmds[2];
            Assert.Equal(cmds[1].Sprite, bar.Sprite);
            Assert.Equal(fill.Color, bar.Color);
            // Cutting the texture by the same share as the width keeps the corners in shape. At
            // 0.25 the bar is 65 px of the 260 and shows the left quarter of the face; squeezing
            // the whole face into 65 px would narrow its round ends.
            Assert.Equal(amount, bar.Uv.Width, 3);
            Assert.Equal(cmds[1].Size.X * amount, bar.Size.X, 1);
        }

        fill.FillAmount = 0f;
        // What is left is the back's shadow and face; the empty fill adds nothing.
        Assert.Equal(2, host.BuildDrawList().Commands.Count);
    }
}
