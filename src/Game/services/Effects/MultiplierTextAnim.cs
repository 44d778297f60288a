using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>The wheel's multiplier: shown in its scene colour for the whole run, then hidden.</summary>
public class MultiplierTextAnim : FloatingText
{
    Color sceneColour = Color.White;

    protected internal override void Awake()
    {
        base.Awake();
        if (activeText != null) sceneColour = tempColor = activeText.Color;
    }

    protected override string Shown(string text) => text;
    protected override Color StartColour() => sceneColour;
    protected override Color EndColour(Color start) => sceneColour;
}
