using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// The tree's access rules, the same for the embedded backend and the server: a player writes only their
/// own document, sent gifts and leaderboard entry, maps only their own provider ids, removes only their own
/// received gifts; summaries and provider maps are readable by every signed-in player. The leaderboard (its
/// entries and its period) is public: anyone reads it, a guest without an account too; writing it takes one.
/// </summary>
public static class AccessRules
{
    public const int MaxUserNameLength = 64;
    /// <summary>The avatars a profile offers (the profile menu's list); an entry names one of them by index.</summary>
    public const int AvatarCount = 9;
    /// <summary>More coins than a leaderboard period of play can earn; an entry claiming more is refused.</summary>
    public const long MaxPeriodCoins = 100_000_000;

    /// <summary>The provider-map folder names and the provider id a user must hold to write under each.</summary>
    static readonly Dictionary<string, string> MapFolders = new()
    {
        ["facebook"] = ProviderIds.SocialNetwork,
        ["playservices"] = ProviderIds.GameServices,
    };

    public static bool CanRead(Principal who, string[] p)
    {
        if (who.IsAdmin) return true;
        if (p.Length > 0 && p[0] == "leaderboards") return true;
        if (string.IsNullOrEmpty(who.Uid) || p.Length == 0) return false;
        return p[0] switch
        {
            "users" => p.Length >= 2 && (p[1] == who.Uid || (p.Length >= 3 && p[2] == "sum")),
            "platforms" => p.Length >= 3,
            "rewards" => p.Length >= 3 && (p[1] == "received" || p[1] == "sent") && p[2] == who.Uid,
            _ => false,
        };
    }

    /// <summary>A write at or below the player's own document: allowed whatever its value.</summary>
    public static bool IsOwnDocument(Principal who, string[] p) =>
        !who.IsAdmin && !string.IsNullOrEmpty(who.Uid) && p.Length >= 2 && p[0] == "users" && p[1] == who.Uid;

    /// <summary>Throws PermissionDenied (or InvalidArgument for a refused shape) unless the write is allowed.</summary>
    public static void CheckWrite(Principal who, string[] p, JsonNode? value, IReadOnlyList<ProviderInfo> providers)
    {
        if (who.IsAdmin) return;
        if (string.IsNullOrEmpty(who.Uid)) throw Denied();
        if (p.Length == 0) throw Denied();
        switch (p[0])
        {
            case "users" when p.Length >= 2 && p[1] == who.Uid:
                return;
            case "rewards" when p.Length >= 3 && p[2] == who.Uid && p[1] == "sent":
                return;
            case "rewards" when p.Length >= 3 && p[2] == who.Uid && p[1] == "received" && value == null:
                return;
            case "leaderboards" when p.Length >= 3 && p[1] == "leaderboard1" && p[2] == who.Uid:
                CheckLeaderboardEntry(p, value);
                return;
            case "platforms" when (p.Length is 3 or 4) && MapFolders.TryGetValue(p[1], out var providerId):
                if (!providers.Any(x => x.ProviderId == providerId && x.Uid == p[2])) throw Denied();
                CheckProviderMap(who.Uid, p, value);
                return;
        }
        throw Denied();
    }

    static void CheckLeaderboardEntry(string[] p, JsonNode? value)
    {
        if (value == null) return;
        if (p.Length == 3)
        {
            if (value is not JsonObject o) throw Shape("a leaderboard entry is an object");
            foreach (var (key, child) in o) CheckLeaderboardField(key, child);
            return;
        }
        if (p.Length == 4) { CheckLeaderboardField(p[3], value); return; }
        throw Shape("a leaderboard entry has no nested values");
    }

    static void CheckLeaderboardField(string key, JsonNode? value)
    {
        if (value == null) return;
        var kind = value is JsonValue v ? v.GetValueKind() : JsonValueKind.Object;
        switch (key)
        {
            case "userName":
                if (kind != JsonValueKind.String) throw Shape("userName is text");
                if (NameProblem(value.GetValue<string>()) is { } why) throw Shape("userName " + why);
                return;
            case "earnCoin":
                // Stored negated so the ascending order puts the most coins first.
                if (kind != JsonValueKind.Number || !value.AsValue().TryGetValue<double>(out var coins) || !double.IsFinite(coins)
                    || coins != Math.Floor(coins) || coins > 0 || coins < -MaxPeriodCoins)
                    throw Shape($"earnCoin is minus a whole number of coins from 0 to {MaxPeriodCoins}");
                return;
            case "avatarIndex":
                if (kind != JsonValueKind.Number || !value.AsValue().TryGetValue<double>(out var index)
                    || index != Math.Floor(index) || index < 0 || index >= AvatarCount)
                    throw Shape($"avatarIndex is a whole number from 0 to {AvatarCount - 1}");
                return;
            default:
                throw Shape($"leaderboard field {key} is not allowed");
        }
    }

    /// <summary>
    /// Why a player's name can't be shown to others, or null when it can: it is empty, longer than
    /// <see cref="MaxUserNameLength"/>, or holds control characters or characters that turn the text's direction.
    /// </summary>
    public static string? NameProblem(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "is empty";
        if (name.Length > MaxUserNameLength) return $"is longer than {MaxUserNameLength} characters";
        foreach (var ch in name)
        {
            if (char.IsControl(ch)) return "holds a control character";
            if (ch is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C' or '\u2028' or '\u2029' or '\uFEFF')
                return "holds a character that changes the text's direction or lines";
        }
        return null;
    }

    static void CheckProviderMap(string uid, string[] p, JsonNode? value)
    {
        if (value == null) return;
        JsonNode? mapped = p.Length == 4
            ? (p[3] == "firebaseuid" ? value : throw Shape("a provider map holds only firebaseuid"))
            : value is JsonObject o && o.Count == 1 ? o["firebaseuid"] : throw Shape("a provider map holds only firebaseuid");
        if (mapped is not JsonValue v || v.GetValueKind() != JsonValueKind.String || v.GetValue<string>() != uid)
            throw Denied();
    }

    static OnlineException Denied() => new(OnlineError.PermissionDenied, "Permission denied");
    static OnlineException Shape(string why) => new(OnlineError.InvalidArgument, "Refused: " + why);
}
