/*
 * Drives an InputField through clicks, typed characters and key taps on a headless host, and
 * checks its text, focus and events. MakeField builds a background with a text and a placeholder
 * child and subscribes the two shared lists to the field's events. A click must focus a field
 * before Type has any effect on it. The lists then show, in order, which values were reported and
 * which edits ended.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class InputFieldTests
{
    readonly HeadlessHost host;
    readonly Canvas canvas;
    /// <summary>
    /// Fields made in the same test all report here, so the entries also give the order of events
    /// across fields.
    /// </summary>
    readonly List<string> changes = new(), ends = new();

    public InputFieldTests()
    {
        Tavrin.Platform.Engine.Reset();
        host = new HeadlessHost(1280, 720);
        canvas = Canvas("C");
    }

    InputField MakeField(string name, Vector2 pos, int limit = 0)
    {
        var bg = Image(name, canvas, pos, new Vector2(300, 40));
        var text = Node("Text", bg.GameObject, Vector2.Zero, new Vector2(280, 40)).AddComponent<Text>();
        // Keeps this child out of hit testing, so a click lands on the background that carries the
        // field.
        text.RaycastTarget = false;
        var hint = Node("Placeholder", bg.GameObject, Vector2.Zero, new Vector2(280, 40)).AddComponent<Text>();
        hint.Value = "Enter tip share";
        hint.RaycastTarget = false;
        var f = bg.AddComponent<InputField>();
        f.TextComponent = text;
        f.Placeholder = hint;
        f.CharacterLimit = limit;
        f.OnValueChanged.AddListener(changes.Add);
        f.OnEndEdit.AddListener(ends.Add);
        return f;
    }

    void Type(string s)
    {
        // The characters are queued first and handled by one frame, so a whole string raises a
        // single change: typing "hello" under a limit of 4 reports only "hell".
        foreach (var c in s) Input.AddTyped(c);
        host.Step();
    }

    [Fact]
    public void AClickFocuses_TypingAndBackspaceEditAtTheCaret_EnterEnds()
    {
        var f = MakeField("Tip", Vector2.Zero);
        Type("12");
        Assert.Equal("", f.Text); // not focused yet

        host.Click(HeadlessHost.ScreenPointOf(f.GameObject));
        Assert.True(f.IsFocused);
        // Focus alone does not hide the placeholder; it goes once there is text.
        Assert.True(f.Placeholder!.Enabled);

        // The typed newline is dropped and does not end the edit; only the Enter key tap further
        // down does.
        Type("0.5\n");
        Assert.Equal("0.5", f.Text);
        Assert.False(f.Placeholder.Enabled);
        Assert.Equal("0.5|", f.TextComponent!.Value); // the caret shows while focused

        // The caret moves from the end to before the 5, so Backspace removes the dot and leaves
        // "05". The caret is then after the 0, and typing 2 gives "025".
        host.TapKey(Key.Left);
        host.TapKey(Key.Backspace);
        Type("2");
        Assert.Equal("025", f.Text);
        Assert.Equal(new[] { "0.5", "05", "025" }, changes);

        host.TapKey(Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "025" }, ends);
        Assert.Equal("025", f.TextComponent.Value);
        Type("9");
        Assert.Equal("025", f.Text);
    }

    [Fact]
    public void TheLimitCapsTypingAndSetText()
    {
        var f = MakeField("Goal", Vector2.Zero, limit: 4);
        host.Click(HeadlessHost.ScreenPointOf(f.GameObject));
        Type("hello");
        Assert.Equal("hell", f.Text);

        f.Text = "abcdefg";
        Assert.Equal("abcd", f.Text);
        // Setting the text from code is capped and reported just like typing.
        Assert.Equal(new[] { "hell", "abcd" }, changes);

        // Lowering the limit trims the text already held, without waiting for a frame.
        f.CharacterLimit = 2;
        Assert.Equal("ab", f.Text);
    }

    [Fact]
    public void PressingElsewhereEndsTheEdit_AndFocusMovesBetweenFields()
    {
        var a = MakeField("A", new Vector2(0, 100));
        var b = MakeField("B", new Vector2(0, -100));
        host.Click(HeadlessHost.ScreenPointOf(a.GameObject));
        Type("x");

        host.Click(HeadlessHost.ScreenPointOf(b.GameObject));
        Assert.False(a.IsFocused);
        Assert.True(b.IsFocused);
        Assert.Same(b, InputField.Focused);
        Type("y");
        Assert.Equal(("x", "y"), (a.Text, b.Text));

        // This point is left of both fields, which span x 490 to 790, so the press only takes
        // focus away.
        host.Click(new Vector2(50, 50));
        Assert.Null(InputField.Focused);
        Assert.Equal(new[] { "x", "y" }, ends);
    }
}
