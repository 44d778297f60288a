using Tavrin.Monetisation;
using Tavrin.Online;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>
/// The outside services the reward menus use: the push service for the daily reminder and the remote
/// switches that allow it. The clock is the goal engine's (<see cref="Goals.GoalServices"/>).
/// </summary>
public static class RewardServices
{
    public static IPushNotificationService Push { get; private set; } = new LocalPushNotificationService();
    public static IRemoteSwitches Switches { get; private set; } = LocalRemoteSwitches.Defaults();

    static RewardServices() => Engine.AddResetHook(() => Use(null, null));

    /// <summary>Puts services in place; null puts back the local one.</summary>
    public static void Use(IPushNotificationService? push, IRemoteSwitches? switches)
    {
        Push = push ?? new LocalPushNotificationService();
        Switches = switches ?? LocalRemoteSwitches.Defaults();
    }
}
