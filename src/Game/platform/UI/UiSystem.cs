using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.UI;

/// <summary>Wires the UI into the engine: the pointer router runs in each frame's input step.</summary>
public static class UiSystem
{
    static readonly HostLocal<PointerRouter> router = new(() => new());
    static readonly Action dispatch = () => Router.Dispatch();

    /// <summary>The current host's pointer router.</summary>
    public static PointerRouter Router => router.Value;

    public static void Install() => Engine.PointerDispatch = dispatch;

    /// <summary>The frame's draw commands of every live canvas.</summary>
    public static void BuildDrawList(DrawList list) => UiRenderer.BuildDrawList(list);
}
