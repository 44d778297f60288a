using Raylib_cs;
using Tavrin.Desktop.Audio;
using Tavrin.Desktop.Window;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Content;
using Tavrin.Platform.UI;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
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
    /// <summary>Exit code when another copy of the game runs on the same user folder.</summary>
    public const int AlreadyRunningExitCode = 3;
    public const string AlreadyRunningMessage = "Tavrin is already running for this user; close it before starting another copy";

    public static int Run(string[]? args = null)
    {
        // Before anything else: the database engine every store opens over takes a while to load.
        _ = Task.Run(PreferencesStoreFactory.LoadEngine);
        // An invitation link the game was started with (the system's handler for the game's links passes it).
        var links = Online.OpenedLinks.InArguments(args ?? Array.Empty<string>()).ToList();
        // Before the log opens: a second copy must not write into the first one's log file.
        InstanceLock? instance = null;
        string detail;
        InstanceLock.Outcome outcome;
        try
        {
            outcome = InstanceLock.TryAcquire(UserData.Root, out instance, out detail);
        }
        catch (Exception e)
        {
            (outcome, detail) = (InstanceLock.Outcome.Unavailable, e.Message);
        }
        if (outcome == InstanceLock.Outcome.Busy)
        {
            if (Online.OpenedLinks.HandOver(UserData.Root, links))
            {
                Console.Error.WriteLine("DesktopBoot: Tavrin is already running; the link was handed to it");
                return 0;
            }
            Console.Error.WriteLine($"DesktopBoot: {AlreadyRunningMessage} ({detail})");
            return AlreadyRunningExitCode;
        }
        foreach (var link in links) Online.OpenedLinks.Add(link);
        using var held = instance;
        // Only the copy holding the folder writes the recording.
        StartupProfile.Start();
        Log.OpenFileLog();
        Monetisation.CrashReporter.Install();
        if (outcome == InstanceLock.Outcome.Unavailable)
            Log.Warning($"DesktopBoot: running without the one-copy lock: {detail}");
        Log.Info($"DesktopBoot: Tavrin {AppInfo.Version} starting{(AppInfo.IsDeveloperBuild ? " (developer build)" : "")}");
        try
        {
            // What needs no window is made while the display server makes it: the save store, the online backend,
            // the first scene's and the start-up cards' files. (Not the sound device: without a display the game
            // must stop with its one line, not the sound library's complaints.)
            var store = Task.Run(PreferencesStoreFactory.OpenDefault);
            var online = Task.Run(() => Platform.Online.OnlineServices.Backend);
            var readAhead = Task.Run(GameBoot.ReadAhead);
            // Once a display is there, the sound device and the game's own start need no window: they run on
            // a worker while the display server makes it, which keeps the main thread waiting far longer.
            Task? started = null;
            RaylibWindow? window;
            var (width, height) = (StartWidth, StartHeight);
#if DEVELOPER_BUILD
            (width, height) = FrameCapture.WindowSize(Environment.GetEnvironmentVariable, width, height);
#endif
            try { window = RaylibWindow.TryOpen(width, height, Title, () =>
                {
                    var audio = Task.Run(OpenAudio);
                    started = Task.Run(() => StartGame(readAhead, store, online, audio));
                }); }
            finally
            {
                if (started == null)
                {
                    Prefs.Use(store.Result);
                    Settle(readAhead);
                }
            }
            if (window == null)
            {
                // Its sound device and objects are closed by the shutdown.
                Settle(started);
                return NoWindowExitCode;
            }
#if DEVELOPER_BUILD
            window.Capture = FrameCapture.FromEnvironment();
#endif
            started!.GetAwaiter().GetResult();
            window.FirstStepTaken();
            AttachWindow(window);
            window.FirstFrameShown = () => StartupProfile.Stop();
            return window.Run();
        }
        finally
        {
            Shutdown();
        }
    }

    /// <summary>
    /// The final clean-up. Never throws: it runs in a finally, where an exception would hide the one that
    /// ended the run, and a full disk makes closing files fail. Each step runs even when an earlier one fails.
    /// </summary>
    public static void Shutdown()
    {
        Step("audio", () =>
        {
            (AudioMiddleware.Engine as IDisposable)?.Dispose();
            AudioMiddleware.Reset();
        });
        Step("online", () =>
        {
            if (Platform.Online.OnlineServices.HasBackend) Platform.Online.OnlineServices.Backend.Dispose();
            Platform.Online.OnlineServices.Reset();
        });
        Step("preferences", Prefs.Reset);
        Step("log", () =>
        {
            Log.Info("DesktopBoot: Stopped");
            Log.CloseFileLog();
        });
    }

    static void Step(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            try { Console.Error.WriteLine($"DesktopBoot: closing the {what} failed: {e.Message}"); }
            catch { /* nothing left to report to */ }
        }
    }

    /// <summary>Waits for work of a start that shows no window; how it ended matters no more.</summary>
    static void Settle(Task? work)
    {
        try { work?.Wait(); }
        catch (Exception e) { Log.Warning($"DesktopBoot: the start without a window failed: {e.GetBaseException().Message}"); }
    }

    /// <summary>
    /// The game's start beside the window's opening: the save store in use, the services, the online backend,
    /// then the first scene asked for, in the order the game expects them.
    /// </summary>
    static void StartGame(Task readAhead, Task<IPreferencesStore> store, Task<Platform.Online.IOnlineBackend> online, Task<IAudioEngine> audio)
    {
        readAhead.GetAwaiter().GetResult();
        Prefs.Use(store.Result);
        InstallServices(audio);
        GameBoot.UseOnline(online.Result);
        // The sound device opens beside all of the above; the scenes need it from their first object on.
        AudioMiddleware.Engine = audio.Result;
        GameBoot.Start();
        // The first frame's step needs no window either; it is the design's size until the window says otherwise.
        Engine.ScreenWidth = StartWidth;
        Engine.ScreenHeight = StartHeight;
        Engine.Step(0f);
        // The first scene's shapes are painted while the window is still being made, not in its first frame.
        DrawListPainter.PaintAhead(Platform.Rendering.SpriteUploads.Pending, SpriteCatalog.Get);
    }

    /// <summary>
    /// The one place where the desktop's services are installed: the UI's draw list and the sprite
    /// catalogue for the window, and the audio engine. Runs after the window has opened.
    /// </summary>
    public static void ConfigureEngine(RaylibWindow window)
    {
        InstallServices(null);
        AttachWindow(window);
    }

    /// <summary>What the window draws with: the sprite catalogue and the UI's draw list.</summary>
    static void AttachWindow(RaylibWindow window)
    {
        window.SpriteResolver = SpriteCatalog.Get;
        window.BuildFrame = UiRenderer.BuildDrawList;
        // The window paints its last picture again while a scene goes live across frames.
        SceneManager.GoLiveBudget = RaylibWindow.SceneGoLiveBudget;
        MemoryTrim.Enabled = true;
    }

    static IAudioEngine OpenAudio() => RaylibAudioEngine.Create(SoundTable.Load());

    /// <summary>
    /// The services that need a display but not the window: the shell, the commerce seams, and the sound device
    /// here unless it is being opened elsewhere (<paramref name="audioOpening"/>).
    /// </summary>
    static void InstallServices(Task<IAudioEngine>? audioOpening)
    {
        GameBoot.Install();
        SystemShell.UrlOpener = new DesktopUrlOpener();
        SystemShell.Clipboard = new DesktopClipboard();
        if (audioOpening == null) AudioMiddleware.Engine = OpenAudio();
        // Campaigns and switches come from the online backend's configuration; promoted links open in the browser.
        Tavrin.Monetisation.CommerceServices.RemoteConfig = new Tavrin.Monetisation.BackendRemoteConfigSource();
        Tavrin.Monetisation.LiveOpsServices.OpenUrl = Raylib.OpenURL;
        Tavrin.Monetisation.LiveOpsServices.Files = new Tavrin.Monetisation.BackendCampaignFiles(() => Platform.Online.OnlineServices.Backend.Files);
        Tavrin.Monetisation.LiveOpsServices.Messaging = () => Platform.Online.OnlineServices.Backend.Messaging;
    }
}
