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
    static readonly HostLocal<IPushNotificationService> PushPerHost = new(() => new LocalPushNotificationService());
    public static IPushNotificationService Push { get => PushPerHost.Value; private set => PushPerHost.Value = value; }
    static readonly HostLocal<IRemoteSwitches> SwitchesPerHost = new(() => LocalRemoteSwitches.Defaults());
    public static IRemoteSwitches Switches { get => SwitchesPerHost.Value; private set => SwitchesPerHost.Value = value; }

    /// <summary>Puts services in place; null puts back the local one.</summary>
    public static void Use(IPushNotificationService? push, IRemoteSwitches? switches)
    {
        Push = push ?? new LocalPushNotificationService();
        Switches = switches ?? LocalRemoteSwitches.Defaults();
    }
}
