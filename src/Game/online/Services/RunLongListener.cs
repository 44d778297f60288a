using Tavrin.Platform;

namespace Tavrin.Online;

/// <summary>
/// A component that lives for the run (the first copy; later ones remove themselves) and acts on every visit
/// to the main menu, a frame after it loads: the scene's remote configuration registers its sections as the
/// scene starts.
/// </summary>
public abstract class RunLongListener<T> : Component where T : RunLongListener<T>
{
    static readonly HostLocal<T?> instancePerHost = new(() => default);
    static ref T? instance => ref instancePerHost.Value;

    public static T? Instance => instance.IsAlive() ? instance : null;

    protected internal override void Awake()
    {
        if (!Singleton.FirstWins(ref instance, (T)this, destroyDuplicate: true)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
        Wake();
    }

    protected internal override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Singleton.Release(ref instance, (T)this);
    }

    /// <summary>The first copy's own set-up, once.</summary>
    protected virtual void Wake() { }

    protected abstract void OnMainMenu();

    void OnSceneLoaded(Scene scene)
    {
        if (scene.Name.Contains("MainMenu")) StartRoutine(AfterStart());
    }

    System.Collections.IEnumerator AfterStart()
    {
        yield return null;
        OnMainMenu();
    }
}
