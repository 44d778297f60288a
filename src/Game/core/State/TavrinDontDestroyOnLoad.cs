/*
 * Awake claims the shared instance first, and only the winner makes its object persistent and
 * applies the application settings; OnDestroy releases the claim.
 */
using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>The persistent root: one per run, fixes the frame rate and keeps the screen awake.</summary>
public class TavrinDontDestroyOnLoad : Component
{
    static readonly HostLocal<TavrinDontDestroyOnLoad?> instancePerHost = new(() => default, keptOnReset: true);
    static ref TavrinDontDestroyOnLoad? instance => ref instancePerHost.Value;

    /// <summary>
    /// Reads as null once the held component is no longer alive, even while the reference is still
    /// stored.
    /// </summary>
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
