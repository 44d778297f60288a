namespace Tavrin.Core;

/// <summary>First-run flags that buttons and animation events of the first-run guidance set.</summary>
public class SaveTutorial
{
    public void SaveTutor() => SaveManager.SetFirstOpen(true);

    public void TutorialFinish() => SaveManager.SetTutorialDone(true);
}

/// <summary>Sends a player who never entered the first tutorial level from the main menu to "Map01".</summary>
public class OpenGameFirstTime
{
    public const string FirstMapScene = "Map01";

    /// <summary>Whether the main menu should hand over to the first map now.</summary>
    public static bool ShouldOpenFirstMap()
    {
        if (Cheater.IsActive && Cheater.Instance != null) return Cheater.Instance.CheaterOptions.EnableFocusMask;
        return !SaveManager.GetFirstOpen();
    }
}
