/*
 * Loads UI screens from scene JSON and checks that the widgets come up with the file's settings
 * and respond to input. Each test writes its scene into a FixtureContent, creates a headless host,
 * loads the scene by name and then looks widgets up by path with Get. The first covers a full
 * settings screen, the second null and out-of-range settings.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using Tavrin.Tests.Platform.Content;

namespace Tavrin.Tests.Platform.UI;

/// <summary>The widgets' settings can be written in scene files, and a loaded screen works.</summary>
public class WidgetSceneTests
{
    /// <summary>
    /// Values starting with "@" are paths from the scene root to another object, and they may point
    /// at a child declared further down, as fillRect does. Renaming an object here means changing
    /// these paths and the ones passed to Get.
    /// </summary>
    const string Scene = """
    { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "rect": {}, "children": [
        { "name": "Music", "rect": { "size": [200, 20], "pos": [0, 200] }, "components": [
            { "type": "Image" },
            { "type": "Slider", "maxValue": 100, "wholeNumbers": true, "value": 80, "fillRect": "@Canvas/Music/Fill" } ],
          "children": [ { "name": "Fill", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] }, "components": [ { "type": "Image" } ] } ] },
        { "name": "Language", "rect": { "size": [240, 40], "pos": [0, 120] }, "components": [
            { "type": "Image" },
            { "type": "Dropdown", "options": ["English", "Turkish", "German"], "value": 2, "captionText": "@Canvas/Language/Label" } ],
          "children": [ { "name": "Label", "rect": { "size": [220, 40] }, "components": [ { "type": "Text", "raycastTarget": false } ] } ] },
        { "name": "Tabs", "rect": { "size": [10, 10] }, "components": [ { "type": "ToggleGroup" } ] },
        { "name": "Tab1", "rect": { "size": [80, 40], "pos": [-100, 40] }, "components": [
            { "type": "Image" }, { "type": "Toggle", "isOn": true, "group": "@Canvas/Tabs" } ] },
        { "name": "Tab2", "rect": { "size": [80, 40], "pos": [100, 40] }, "components": [
            { "type": "Image" }, { "type": "Toggle", "group": "@Canvas/Tabs" } ] },
        { "name": "Tip", "rect": { "size": [200, 40], "pos": [0, -40] }, "components": [
            { "type": "Image" }, { "type": "InputField", "characterLimit": 5, "textComponent": "@Canvas/Tip/Text" } ],
          "children": [ { "name": "Text", "rect": { "size": [180, 40] }, "components": [ { "type": "Text", "raycastTarget": false } ] } ] },
        { "name": "Title", "rect": { "size": [300, 40], "pos": [0, 300] }, "components": [
            { "type": "Text" }, { "type": "LocalizedText", "term": "Settings", "secondaryTerm": "CarterOne" } ] },
        { "name": "Scroll View", "rect": { "size": [400, 120], "pos": [0, -200] }, "components": [
            { "type": "Image" },
            { "type": "ScrollRect", "content": "@Canvas/Scroll View/Viewport/Content", "viewport": "@Canvas/Scroll View/Viewport",
              "vertical": false, "movementType": "Clamped", "inertia": false } ],
          "children": [ { "name": "Viewport", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] }, "components": [ { "type": "RectMask" } ],
            "children": [ { "name": "Content", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "size": [880, 120] },
              "components": [ { "type": "GridLayoutGroup", "cellSize": [200, 100], "spacing": [20, 0],
                                "padding": { "Left": 10, "Top": 10 }, "constraint": "FixedRowCount", "constraintCount": 1 } ],
              "children": [ { "name": "L1", "rect": {} }, { "name": "L2", "rect": {} }, { "name": "L3", "rect": {} }, { "name": "L4", "rect": {} } ] } ] } ] }
    ] } ] }
    """;

    /// <summary>
    /// Fails the test with the type and path in the message, whether the object is missing or just
    /// lacks the component, instead of leaving a null to fail later.
    /// </summary>
    static T Get<T>(string path) where T : Component =>
        GameObject.Find(path)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at {path}");

    [Fact]
    public void ASettingsScreenFromAFileHoldsItsValuesAndWorks()
    {
        using var content = new FixtureContent();
        // The file has to exist before LoadScene, which finds it by the name "Widgets" without
        // folder or extension.
        content.Write("scenes/Widgets.scene.json", Scene);
        var host = new HeadlessHost(1280, 720);
        Assert.True(host.LoadScene("Widgets"), string.Join("\n", content.Errors));
        // Checked as well as the result, so that a load which succeeds but reports a bad setting
        // still fails the test.
        Assert.Empty(content.Errors);

        var music = Get<Slider>("Canvas/Music");
        Assert.Equal(80f, music.Value);
        // 80 of 100 puts the fill's right anchor at 0.8, which shows that the fillRect path was
        // resolved.
        Assert.Equal(new Vector2(0.8f, 1), music.FillRect!.AnchorMax);

        var language = Get<Dropdown>("Canvas/Language");
        Assert.Equal(2, language.Value);
        // The index counts from 0, so 2 is the third option, and the caption shows it without the
        // list having been opened.
        Assert.Equal("German", language.CaptionText!.Value);

        var tab1 = Get<Toggle>("Canvas/Tab1");
        var tab2 = Get<Toggle>("Canvas/Tab2");
        host.Click(HeadlessHost.ScreenPointOf(tab2.GameObject));
        // Tab1 goes off although just Tab2 was clicked, so both "group" paths must have led to the
        // same ToggleGroup.
        Assert.Equal((false, true), (tab1.IsOn, tab2.IsOn));

        var tip = Get<InputField>("Canvas/Tip");
        // The click gives the field the focus; without it the typed characters would have nowhere
        // to go.
        host.Click(HeadlessHost.ScreenPointOf(tip.GameObject));
        foreach (var c in "0.125") Input.AddTyped(c);
        // Typed characters are queued and reach the field when a frame runs. "0.125" is 5
        // characters, exactly the limit, so none is dropped.
        host.Step();
        Assert.Equal("0.125", tip.Text);

        // The file gives the Text no value of its own, so this can come just from the
        // LocalizedText's term.
        Assert.Equal("Settings", Get<Text>("Canvas/Title").Value);
        Assert.Equal("CarterOne", Get<LocalizedText>("Canvas/Title").SecondaryTerm);

        // Four 200-wide cells 20 apart from x 10: the strip is 880 wide in a 400 view.
        var strip = GameObject.Find("Canvas/Scroll View/Viewport/Content")!;
        // The position is the cell's centre: 10 padding, three steps of 200 + 20 and half a cell
        // make x 770, and 10 padding plus half of 100 makes y -60.
        Assert.Equal(new Vector2(10 + 220 * 3 + 100, -60), ((RectTransform)strip.Transform.Find("L4")!).AnchoredPosition);
        var scroll = Get<ScrollRect>("Canvas/Scroll View");
        // Starts inside the view, whose centre is at screen y 360 + 200 = 560, and pulls 600 to
        // the left, further than the 880 - 400 = 480 there is to scroll, so the content stops at
        // its end.
        host.Drag(new Vector2(700, 560), new Vector2(100, 560));
        Assert.Equal(-480f, scroll.Content!.AnchoredPosition.X, 2);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void NullListsAndTextsInAFileLoadAsEmpty()
    {
        using var content = new FixtureContent();
        content.Write("scenes/Nulls.scene.json", """
        { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "rect": {}, "children": [
            { "name": "D", "rect": { "pos": [-300, 0] }, "components": [ { "type": "Image" }, { "type": "Dropdown", "options": null, "value": 3 } ] },
            { "name": "F", "rect": {}, "components": [ { "type": "Image" }, { "type": "InputField", "text": null, "characterLimit": -2 } ] },
            { "name": "T", "rect": { "pos": [300, 0] }, "components": [ { "type": "Text" }, { "type": "LocalizedText", "term": null } ] } ] } ] }
        """);
        var host = new HeadlessHost(1280, 720);
        Assert.True(host.LoadScene("Nulls"), string.Join("\n", content.Log.Select(l => l.line)));
        var d = Get<Dropdown>("Canvas/D");
        // With no options there is nothing for the value 3 to select, so it falls back to 0.
        Assert.Equal((0, 0), (d.Options.Count, d.Value));
        // Adding an option shows that the null became a usable empty list.
        d.AddOption("A");
        Assert.Equal("A", d.Options[0]);
        var f = Get<InputField>("Canvas/F");
        // The null text reads as an empty string and the negative limit is raised to 0.
        Assert.Equal(("", 0), (f.Text, f.CharacterLimit));
        Assert.Equal("", Get<Text>("Canvas/T").Value);
        // D is placed 300 to the left of F, so the click at its centre reaches the dropdown. It
        // has to open with its one added option and no caption text assigned.
        host.Click(HeadlessHost.ScreenPointOf(d.GameObject));
        Assert.True(d.IsExpanded);
    }
}
