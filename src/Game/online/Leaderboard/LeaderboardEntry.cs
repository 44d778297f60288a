using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>One leaderboard entry as read: coins earned this period (stored negated), name and avatar.</summary>
public readonly record struct LeaderboardEntry(string Uid, int Coins, string UserName, int AvatarIndex)
{
    public const string DefaultName = "Player";

    /// <summary>Reads an entry; a missing or wrong field takes its default (0 coins, "Player", avatar 0).</summary>
    public static LeaderboardEntry Of(DataSnapshot entry)
    {
        long earn = Number(entry.Child("earnCoin").Value);
        int coins = (int)Math.Clamp(-earn, 0, int.MaxValue);
        var name = entry.Child("userName").ValueAsText();
        if (string.IsNullOrWhiteSpace(name) || entry.Child("userName").Value is not JsonValue) name = DefaultName;
        int avatar = (int)Math.Clamp(Number(entry.Child("avatarIndex").Value), 0, int.MaxValue);
        return new LeaderboardEntry(entry.Key, coins, name!, avatar);
    }

    static long Number(JsonNode? n)
    {
        if (n is not JsonValue v) return 0;
        if (v.GetValueKind() == JsonValueKind.Number)
            return v.TryGetValue<long>(out var l) ? l : (long)Math.Clamp(v.GetValue<double>(), long.MinValue, long.MaxValue);
        if (v.GetValueKind() == JsonValueKind.String && long.TryParse(v.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t)) return t;
        return 0;
    }
}
