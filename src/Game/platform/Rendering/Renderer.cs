using System.Numerics;

namespace Tavrin.Platform.Rendering;

/// <summary>The renderer the game measures with; headless runs use an estimate.</summary>
public static class Renderer
{
    static readonly HostLocal<IRenderer> CurrentPerHost = new(() => new EstimatingRenderer(), keptOnReset: true);
    public static IRenderer Current { get => CurrentPerHost.Value; set => CurrentPerHost.Value = value; }

    sealed class EstimatingRenderer : IRenderer
    {
        public Vector2 MeasureText(string text, float fontSize, bool bold) => new(text.Length * fontSize * 0.55f, fontSize);
    }
}
