using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Desktop.Window;

/// <summary>
/// Hears every press and release of the left mouse button as the window system reports it. Raylib keeps
/// only the button's state at the end of each event poll, so a press and release that arrive between two
/// frames (a quick click, a touchpad tap) leave no trace in it. The hook chains the window library's own
/// mouse-button callback: Raylib's callback runs first, then the event is queued with the pointer position
/// of that moment, for the window to hand to the game in order.
/// The bundled native library does not export the window library's functions; on Linux its symbol table
/// still names them, and the hook finds them there. Where it cannot, the window polls the button once a
/// frame, as before, and says so in the log.
/// </summary>
internal static unsafe class MouseButtonHook
{
    const int LeftButton = 0, Release = 0, Press = 1;
    const int MaxQueued = 256;

    static readonly Queue<(Vector2 Position, bool Down)> queued = new();
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> chained;
    static delegate* unmanaged[Cdecl]<nint, nint, nint> setCallback;
    static nint window;

    /// <summary>Whether presses and releases are being heard (else the window polls).</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the hook on the window just opened; false (logged) when this build cannot.</summary>
    public static bool TryInstall()
    {
        Uninstall();
        string why;
        try { why = Install(); }
        catch (Exception e) { why = e.Message; }
        if (Installed)
        {
            Log.Info("MouseButtonHook: Every press and release is heard");
            return true;
        }
        Log.Info($"MouseButtonHook: Polling the mouse button once a frame ({why}); a click shorter than a frame can be missed");
        return false;
    }

    static string Install()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return "the window library is not reachable on this system";
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var exported = NativeLibrary.GetExport(library, nameof(Raylib.InitWindow));
        var file = MappedFileOf(exported);
        if (file == null) return "the native library's file was not found";
        var symbols = ElfSymbols.Read(file, nameof(Raylib.InitWindow), "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "MouseButtonCallback");
        if (symbols.Count < 4) return "the native library does not name the window library's functions";
        var bias = exported - (nint)symbols[nameof(Raylib.InitWindow)];
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
        var current = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
        var raylibCallback = bias + (nint)symbols["MouseButtonCallback"];
        var handle = current();
        if (handle == 0) return "no window is open";
        var previous = set(handle, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        if (previous != raylibCallback)
        {
            // Not the callback this hook was made for: put it back and leave the window as it was.
            set(handle, previous);
            return "the window's callback is not the expected one";
        }
        chained = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        setCallback = set;
        window = handle;
        Installed = true;
        return "";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMouseButton(nint handle, int button, int action, int mods)
    {
        if (chained != null) chained(handle, button, action, mods);
        if (button != LeftButton || (action != Press && action != Release)) return;
        try
        {
            // Raylib's callbacks have already taken every earlier move of this poll: this is where the press was.
            if (queued.Count >= MaxQueued) queued.Dequeue();
            queued.Enqueue((Raylib.GetMousePosition(), action == Press));
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a lost event is the old behaviour.
        }
    }

    /// <summary>Hands the presses and releases heard since the last call to the game, oldest first.</summary>
    public static void Drain(Action<Vector2, bool> sink)
    {
        while (queued.Count > 0)
        {
            var (position, down) = queued.Dequeue();
            sink(position, down);
        }
    }

    /// <summary>Gives the window its own callback back (before it closes).</summary>
    public static void Uninstall()
    {
        if (Installed && setCallback != null && window != 0) setCallback(window, (nint)chained);
        Installed = false;
        chained = null;
        setCallback = null;
        window = 0;
        queued.Clear();
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    static string? MappedFileOf(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end)) continue;
            if (at < start || at >= end) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}
