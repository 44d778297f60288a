namespace Tavrin.Platform.Rendering;

/// <summary>The frame's draw commands in back-to-front order.</summary>
public sealed class DrawList
{
    public readonly List<DrawCommand> Commands = new(512);
    /// <summary>Colour behind everything (the letterbox bars too).</summary>
    public Color Background = new(0.08f, 0.08f, 0.1f, 1f);
    public void Clear() => Commands.Clear();
    public void Add(in DrawCommand c) => Commands.Add(c);
}
