using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>First-run flags that buttons and animation events of the first-run guidance set.</summary>
public class SaveTutorial : Component
{
    public void SaveTutor() => SaveManager.SetFirstOpen(true);

    public void TutorialFinish() => SaveManager.SetTutorialDone(true);
}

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

/// <summary>The persistent root: one per run, fixes the frame rate and keeps the screen awake.</summary>
public class TavrinDontDestroyOnLoad : Component
{
    static TavrinDontDestroyOnLoad? instance;

    public static TavrinDontDestroyOnLoad? Instance => instance.IsAlive() ? instance : null;

    protected internal override void Awake()
    {
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: true)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        AppInfo.TargetFrameRate = 60;
        AppInfo.SleepTimeout = -1;
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);
}
