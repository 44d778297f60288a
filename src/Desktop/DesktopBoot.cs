using Tavrin.Desktop.Audio;
using Tavrin.Desktop.Window;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Content;
using Tavrin.Platform.UI;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;

namespace Tavrin.Desktop;

/// <summary>Start-up of the desktop game: log file, preferences, window, engine services, first scene.</summary>
public static class DesktopBoot
{
    public const string Title = "Tavrin";
    public const int StartWidth = 1280, StartHeight = 720;
    /// <summary>The first scene when the game library has no start-up hook of its own.</summary>
    public const string StartScene = "TavrinLogo";
    /// <summary>Exit code when the game cannot show a window.</summary>
    public const int NoWindowExitCode = 2;

    public static int Run()
    {
        Log.OpenFileLog();
        Log.Info($"DesktopBoot: Tavrin {AppInfo.Version} starting{(AppInfo.IsDeveloperBuild ? " (developer build)" : "")}");
        try
        {
            // The save store opens while the display server makes the window.
            var store = Task.Run(PreferencesStoreFactory.OpenDefault);
            RaylibWindow? window;
            try { window = RaylibWindow.TryOpen(StartWidth, StartHeight, Title); }
            finally { Prefs.Use(store.Result); }
            if (window == null) return NoWindowExitCode;
#if DEVELOPER_BUILD
            window.Capture = FrameCapture.FromEnvironment();
#endif
            ConfigureEngine(window);
            Start();
            return window.Run();
        }
        finally
        {
            (AudioMiddleware.Engine as IDisposable)?.Dispose();
            AudioMiddleware.Reset();
            Prefs.Reset();
            Log.Info("DesktopBoot: Stopped");
            Log.CloseFileLog();
        }
    }

    /// <summary>
    /// The one place where the desktop's services are installed: the UI's draw list and the sprite
    /// catalogue for the window, and the audio engine. Runs after the window has opened.
    /// </summary>
    public static void ConfigureEngine(RaylibWindow window)
    {
        GameBoot.Install();
        window.SpriteResolver = SpriteCatalog.Get;
        window.BuildFrame = UiRenderer.BuildDrawList;
        AudioMiddleware.Engine = RaylibAudioEngine.Create(SoundTable.Load());
    }

    static void Start() => GameBoot.Start();
}
