using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>In the main menu: sends a player who never entered the first tutorial level to "Map01".</summary>
public class OpenGameFirstTime : Component
{
    public const string FirstMapScene = "Map01";

    protected internal override void Start()
    {
        if (ShouldOpenFirstMap()) SceneManager.LoadScene(FirstMapScene);
    }

    /// <summary>With the debug panel active its focus-mask option decides; otherwise the saved first-open flag.</summary>
    public static bool ShouldOpenFirstMap()
    {
        if (Cheater.IsActive && Cheater.Instance != null) return Cheater.Instance.CheaterOptions.EnableFocusMask;
        return !SaveManager.GetFirstOpen();
    }
}
