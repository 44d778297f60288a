using System.Globalization;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>The red count on a button: goals waiting to be claimed, "9+" from ten on, hidden at none.</summary>
public static class GoalBadge
{
    public static int Claimable(GoalManager? manager) =>
        manager?.GetAchievements()?.Count(a => a?.status == Achievement.Status.ACCOMPLISHED) ?? 0;

    public static string Label(int count) => count < 10 ? count.ToString(CultureInfo.InvariantCulture) : "9+";

    public static void Show(GameObject? badge, int count, Text? text = null)
    {
        if (badge == null) return;
        badge.SetActive(count > 0);
        text ??= badge.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = Label(count);
    }

    /// <summary>Runs the refresh on every load, accomplishment and claim of the manager.</summary>
    public static void Follow(GoalManager manager, Action refresh)
    {
        manager.OnLoadNotifier += () => refresh();
        manager.OnAccomplishNotifier += _ => refresh();
        manager.OnClaimNotifier += _ => refresh();
    }
}
