using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.UI;

/// <summary>Wires the UI into the engine: the pointer router runs in each frame's input step.</summary>
public static class UiSystem
{
    static bool resetHooked;

    public static PointerRouter Router { get; } = new();

    public static void Install()
    {
        Engine.PointerDispatch = Router.Dispatch;
        if (resetHooked) return;
        resetHooked = true;
        Engine.AddResetHook(Router.Reset);
    }

    /// <summary>The frame's draw commands of every live canvas.</summary>
    public static void BuildDrawList(DrawList list) => UiRenderer.BuildDrawList(list);
}
