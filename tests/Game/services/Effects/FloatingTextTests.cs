/*
 * Checks the texts that pop up, rise, fade and hide again, through three subclasses of
 * FloatingText that differ in colour, prefix and rise. Make builds the object with its label,
 * StartCloseCallEffect starts a run, and frames of 0.05 s carry it forward.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Tests.Services.Effects;

public class FloatingTextTests
{
    const float Frame = 0.05f;

    public FloatingTextTests() => Tavrin.Platform.Engine.Reset();

    static T Make<T>(Color sceneColour, Action<T>? setup = null) where T : FloatingText, new()
    {
        var g = new GameObject("Float", isUi: true);
        ((RectTransform)g.Transform).AnchoredPosition = new Vector2(10, 20);
        // The label is in place before the component is added, because activeText is read right
        // after that; setup runs last and can override the component's fields.
        var label = new GameObject("Label", isUi: true);
        label.Transform.SetParent(g.Transform, false);
        label.AddComponent<Text>().Color = sceneColour;
        var t = g.AddComponent<T>();
        setup?.Invoke(t);
        return t;
    }

    [Fact]
    public void TrashTextShowsTheMinusAmount_RisesFades_ThenHidesBackInPlace()
    {
        var t = Make<TrashTextAnim>(Color.Red);
        Assert.False(t.activeText!.Enabled);
        t.StartCloseCallEffect("5");
        Assert.Equal(("-5", true, Color.White), (t.activeText.Value, t.activeText.Enabled, t.activeText.Color));
        Tavrin.Platform.Engine.Run(21, Frame); // just past the 1 s rise
        // The rise is 120 units, from 20 to 140. At 1.05 s the text is still up there and partly
        // faded; by 1.3 s it is hidden and back at its start.
        Assert.Equal(new Vector2(10, 140), t.RectTransform!.AnchoredPosition);
        Assert.True(t.activeText.Color.A is > 0f and < 0.6f);
        Tavrin.Platform.Engine.Run(5, Frame);
        Assert.False(t.activeText.Enabled);
        Assert.Equal(new Vector2(10, 20), t.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void ASecondCallStartsOver_TheFirstDoesNotHideItEarly()
    {
        var t = Make<TrashTextAnim>(Color.White);
        t.StartCloseCallEffect("1");
        Tavrin.Platform.Engine.Run(16, Frame);
        t.StartCloseCallEffect("2");
        // That is 1.6 s after the first call but only 0.8 s after the second. A leftover first run
        // would have hidden the text by about 1.3 s.
        Tavrin.Platform.Engine.Run(16, Frame); // past the first run's end
        Assert.True(t.activeText!.Enabled);
        Assert.Equal("-2", t.activeText.Value);
        Tavrin.Platform.Engine.Run(10, Frame);
        Assert.False(t.activeText.Enabled);
    }

    [Fact]
    public void MultiplierKeepsItsSceneColour_CopyTextWithNoRiseFadesInPlace()
    {
        var colour = new Color(0.2f, 0.4f, 0.6f, 1f);
        var m = Make<MultiplierTextAnim>(colour);
        var c = Make<CopyTextAnim>(Color.White, x => { x.moveUpValue = 0; x.currentColor = Color.Green; });
        m.StartCloseCallEffect("x2");
        c.StartCloseCallEffect("ID-42");
        Tavrin.Platform.Engine.Run(20, Frame);
        // After a full second the whole colour, alpha included, is still the scene's, so for this
        // text the fade comes after the rise.
        Assert.Equal(("x2", colour), (m.activeText!.Value, m.activeText.Color));
        // A moveUpValue of 0 must leave the text at its start, while its colour comes from
        // currentColor and not from the white label.
        Assert.Equal(new Vector2(10, 20), c.RectTransform!.AnchoredPosition);
        Assert.Equal(Color.Green.R, c.activeText!.Color.R);
        Tavrin.Platform.Engine.Run(5, Frame);
        Assert.False(m.activeText.Enabled);
        Assert.False(c.activeText.Enabled);
    }
}
