using System.Runtime;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Desktop;

/// <summary>
/// The code a start compiles before its first frame, recorded in the user data folder: the next start has the
/// runtime compile it again on a spare core, ahead of the main thread that needs it. What ahead-of-time
/// compilation cannot cover (the framework's collections over the game's own types) is most of it. A missing,
/// damaged or outdated recording only costs that start the head start.
/// </summary>
public static class StartupProfile
{
    public const string Folder = "cache";
    public const string FileName = "startup.jitprofile";

    static int recording;

    /// <summary>Plays back the last start's recording, if any, and records this one. Never throws.</summary>
    public static void Start()
    {
        try
        {
            var folder = UserData.PathOf(Folder);
            if (folder == null) return;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
            Interlocked.Exchange(ref recording, 1);
        }
        catch (Exception e)
        {
            Log.Warning($"StartupProfile: cannot record the start's compiled code: {e.Message}");
        }
    }

    /// <summary>Ends the recording and writes it, once, off the calling thread. Never throws.</summary>
    public static Task Stop()
    {
        if (Interlocked.Exchange(ref recording, 0) == 0) return Task.CompletedTask;
        return Task.Run(() =>
        {
            try { ProfileOptimization.StartProfile(null); }
            catch (Exception e) { Log.Warning($"StartupProfile: cannot write the start's compiled code: {e.Message}"); }
        });
    }
}
