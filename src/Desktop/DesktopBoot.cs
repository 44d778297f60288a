using System.Reflection;
using Tavrin.Desktop.Window;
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
            Prefs.Use(PreferencesStoreFactory.OpenDefault());
            var window = RaylibWindow.TryOpen(StartWidth, StartHeight, Title);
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
            Prefs.Reset();
            Log.Info("DesktopBoot: Stopped");
            Log.CloseFileLog();
        }
    }

    /// <summary>
    /// The one place where the engine's services are installed for a desktop run: scene files, the UI's
    /// draw list, the sprite catalogue, the audio engine. Runs after the window has opened.
    /// </summary>
    public static void ConfigureEngine(RaylibWindow window)
    {
        // Scene files, sprites, UI and audio are installed here as they land, e.g.:
        //   ContentLoader.Install();
        //   window.SpriteResolver = ...;       (the sprite catalogue)
        //   window.BuildFrame = UiRenderer.BuildDrawList;
        //   AudioMiddleware.Engine = RaylibAudioEngine.Create(...);
    }

    /// <summary>Hands over to the game library's start-up hook (static Tavrin.GameBoot.Start()), else loads the first scene.</summary>
    static void Start()
    {
        var hook = typeof(AppInfo).Assembly.GetType("Tavrin.GameBoot")
            ?.GetMethod("Start", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (hook != null)
        {
            hook.Invoke(null, null);
            return;
        }
        SceneManager.LoadScene(StartScene);
    }
}
