using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>The bin's penalty: "-" and the amount, white, fading out.</summary>
public class TrashTextAnim : FloatingText
{
    protected override string Shown(string text) => "-" + text;
    protected override Color StartColour() => Color.White;
    protected override Color EndColour(Color start) => start.WithAlpha(0f);
}
