namespace Tavrin.Online;

/// <summary>The one-gift-a-day rule between friends.</summary>
public static class GiftCooldown
{
    public const int DefaultMinutes = 1440;

    /// <summary>A gift can go again once strictly more than the cooldown has passed since the last one.</summary>
    public static bool IsFree(DateTime giftTime, DateTime now, int minutes = DefaultMinutes) =>
        (now - giftTime).TotalMinutes > minutes;

    /// <summary>When the countdown of a friend lets the next gift go.</summary>
    public static DateTime FreeAt(DateTime giftTime, int minutes = DefaultMinutes) =>
        giftTime == DateTime.MinValue ? DateTime.MinValue : giftTime.AddMinutes(minutes);

    /// <summary>
    /// The gift time a friend gets when first seen: a day back right after the player's first sign-in (a gift
    /// can go at once), else 20 hours back (the first gift after 4 more hours).
    /// </summary>
    public static DateTime FirstSeen(DateTime now, bool firstLogin) => firstLogin ? now.AddDays(-1) : now.AddHours(-20);

    /// <summary>The saved gift time of a friend (a local date-time); the smallest date when none is saved.</summary>
    public static DateTime Saved(string friendUid) =>
        Core.SaveManager.HasGiftTime(friendUid) ? DateTime.FromBinary(Core.SaveManager.GetGiftTime(friendUid)) : DateTime.MinValue;
}
