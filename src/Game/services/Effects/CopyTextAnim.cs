using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>The copied identifier: in its colour, rising by a scene-set height while fading out.</summary>
public class CopyTextAnim : FloatingText
{
    public Color currentColor = Color.White;
    public int moveUpValue = 120;

    protected override string Shown(string text) => text;
    protected override Color StartColour() => currentColor;
    protected override Color EndColour(Color start) => start.WithAlpha(0f);
    protected override float Rise => moveUpValue;
}
