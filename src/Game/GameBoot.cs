using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.UI;

namespace Tavrin;

/// <summary>
/// Start-up of the game library, shared by the desktop executable, the headless host and tools:
/// scenes and templates from content files, the UI's pointer routing, then the first scene.
/// </summary>
public static class GameBoot
{
    public const string FirstScene = "TavrinLogo";

    /// <summary>Names another first scene (e.g. "Map02") in developer builds, to look at one scene without the start-up flow.</summary>
    public const string StartSceneVariable = "TAVRIN_START_SCENE";

    /// <summary>Installs the content loader, the UI and the card shown when a scene can't be loaded. Safe to call more than once.</summary>
    public static void Install()
    {
        ContentLoader.Install();
        UiSystem.Install();
        UI.SceneErrorScreen.Install();
    }

    /// <summary>Installs everything and asks for the first scene.</summary>
    public static SceneLoad Start()
    {
        Install();
#if DEVELOPER_BUILD
        Core.Cheater.OnRuntimeLoad();
        var chosen = Environment.GetEnvironmentVariable(StartSceneVariable);
#else
        string? chosen = null;
#endif
        if (!string.IsNullOrWhiteSpace(chosen) && !SceneManager.SceneExists(chosen))
        {
            Platform.Diagnostics.Log.Warning($"GameBoot: No scene named {chosen}; starting with {FirstScene}");
            chosen = null;
        }
        return SceneManager.LoadScene(string.IsNullOrWhiteSpace(chosen) ? FirstScene : chosen);
    }
}
