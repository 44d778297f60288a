using Tavrin.Platform;

namespace Tavrin.Online;

/// <summary>Whether this run has settled which progress copy (device or cloud) wins.</summary>
public class RemoteDiffResolver : Component
{
    static bool userDataSynchroned;
    static bool checkedBefore;
    static DateTime previousDate = DateTime.MinValue;

    static RemoteDiffResolver() => Engine.AddResetHook(ResetRun);

    internal static void ResetRun()
    {
        userDataSynchroned = false;
        checkedBefore = false;
        previousDate = DateTime.MinValue;
    }

    public static bool HasUserDataSynchroned() => userDataSynchroned;
    internal static void SetSynchroned(bool value) => userDataSynchroned = value;
}
