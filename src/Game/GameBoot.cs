using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;

namespace Tavrin;

/// <summary>
/// Start-up of the game library, shared by the desktop executable, the headless host and tools:
/// scenes and templates from content files, the UI's pointer routing, then the first scene.
/// </summary>
public static class GameBoot
{
    public const string FirstScene = UI.TavrinLogo.SceneName;

    /// <summary>Names another first scene (e.g. "Map02") in developer builds, to look at one scene without the start-up flow.</summary>
    public const string StartSceneVariable = "TAVRIN_START_SCENE";

    /// <summary>Installs the frame services, the content loader, the UI and the card shown when a scene can't be loaded. Safe to call more than once.</summary>
    public static void Install()
    {
        EngineServices.Install();
        ContentLoader.Install();
        UiSystem.Install();
        UI.SceneErrorScreen.Install();
        Monetisation.CommerceBoot.Install();
        SceneManager.WarmUp = WarmUp;
    }

    /// <summary>
    /// Off the main thread while a scene is prepared: its tables, what its objects read when they wake (goal
    /// lists, saved goals and remote values), then the game's code, compiled once.
    /// </summary>
    static void WarmUp(string scene)
    {
        Core.ContentTables.WarmUp(scene);
        Goals.GoalTables.WarmUp(scene);
        Monetisation.RemoteConfigIntegrator.ReadAhead();
        CodeWarmUp.Run(typeof(GameBoot).Assembly);
    }

    /// <summary>
    /// What the first frame needs and no window or save store: the first scene and the start-up cards read on
    /// workers. The desktop calls it before it opens the window; <see cref="Start()"/> then finds them read.
    /// </summary>
    public static void ReadAhead()
    {
        ContentLoader.Install();
        foreach (var template in new[] { UI.SaveNotice.TemplatePath, UI.AdScreen.TemplatePath, UI.StoreConfirmCard.TemplatePath })
            ContentLoader.ReadAhead(template);
        // Without the game's warm-up: compiling the whole game beside the window's opening slows both.
        var warmUp = SceneManager.WarmUp;
        SceneManager.WarmUp = null;
        try { SceneManager.PrepareScene(FirstScene); }
        finally { SceneManager.WarmUp = warmUp; }
    }

    /// <summary>
    /// Points the run at its online backend (the embedded one, or the server named on the command line). The
    /// desktop calls it before <see cref="Start()"/>; tests leave it out and keep the local stand-ins.
    /// </summary>
    public static void UseOnline(Platform.Online.IOnlineBackend backend) => Online.OnlineBoot.Install(backend);

    /// <summary>Installs everything, puts up the save notice, and asks for the first scene.</summary>
    public static SceneLoad Start()
    {
#if DEVELOPER_BUILD
        Platform.Diagnostics.FrameTimes.LogEnabled = true;
        Core.Cheater.OnRuntimeLoad();
        var chosen = Environment.GetEnvironmentVariable(StartSceneVariable);
#else
        string? chosen = null;
#endif
        return Start(chosen);
    }

    /// <summary>
    /// Installs everything and asks for the named scene (the first scene when none or an unknown one is named).
    /// A start past the logo and the gate still gets the save's first-start defaults, as they would have given it.
    /// </summary>
    public static SceneLoad Start(string? chosen)
    {
        Install();
        UI.SaveNotice.Install();
        UI.AdScreen.Install();
        UI.StoreConfirmCard.Install();
        // Downloaded maps are there from the first scene on, whichever scene that is.
        Core.LoadAssets.EnsureInstance();
        if (!string.IsNullOrWhiteSpace(chosen) && !SceneManager.SceneExists(chosen))
        {
            Platform.Diagnostics.Log.Warning($"GameBoot: No scene named {chosen}; starting with {FirstScene}");
            chosen = null;
        }
        var scene = string.IsNullOrWhiteSpace(chosen) ? FirstScene : chosen;
        if (scene != FirstScene && scene != UI.GameLogo.SceneName) UI.GameLogo.ApplyStartDefaults();
#if DEVELOPER_BUILD
        Kitchen.LevelStartSwitch.Install();
#endif
        return SceneManager.LoadScene(scene);
    }
}
