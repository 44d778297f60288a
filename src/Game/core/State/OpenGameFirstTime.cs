using System.Collections;
using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>
/// In the main menu: sends a player who never entered the first tutorial level to "Map01", once the map is
/// prepared (a load of the whole kitchen in one frame would stop the picture for a good part of a second).
/// </summary>
public class OpenGameFirstTime : Component
{
    public const string FirstMapScene = "Map01";

    /// <summary>The longest the menu waits for the map's preparation (as long as the map popup's loading wait); then the load finishes it.</summary>
    public const float MaxPreparationSeconds = 1.5f;

    protected internal override void Start()
    {
        if (!ShouldOpenFirstMap()) return;
        SceneManager.PrepareScene(FirstMapScene);
        StartRoutine(LoadWhenReady());
    }

    IEnumerator LoadWhenReady()
    {
        var waited = 0f;
        while (!SceneManager.IsReady(FirstMapScene) && waited < MaxPreparationSeconds)
        {
            yield return null;
            waited += GameTime.RealDelta;
        }
        SceneManager.LoadScene(FirstMapScene);
    }

    /// <summary>With the debug panel active its focus-mask option decides; otherwise the saved first-open flag.</summary>
    public static bool ShouldOpenFirstMap()
    {
        if (DeveloperSwitches.Options is { } dev) return dev.EnableFocusMask;
        return !SaveManager.GetFirstOpen();
    }
}
