using System.Globalization;
using System.Xml.Serialization;
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Goals;

/// <summary>
/// One goal: a per-map achievement, a game-wide achievement or a mission. It listens to one progress key and
/// counts towards its required value. Only id, current value, key and status are saved; the authored list
/// gives back the rest when the progress is loaded.
/// </summary>
[XmlType("Achievement")]
public class Achievement
{
    public enum Status { UNACCOMPLISHED, ACCOMPLISHED, CLAIMED }

    /// <summary>The id of a mission slot that holds no mission.</summary>
    public const string EmptyId = "empty";

    public string? id;
    [XmlElement("current")] public int currentValue;
    public string? key;
    [XmlIgnore] public int requiredValue;
    [XmlIgnore] public UpdateStrategy.Strategy strategy = UpdateStrategy.Strategy.NONINCREMENTAL;
    public Status status = Status.UNACCOMPLISHED;
    [XmlIgnore] public string? messageKey;
    [XmlIgnore] public string[] messageParameters = Array.Empty<string>();
    [XmlIgnore] public CurrencyReward[]? rewards;

    // Made on the first update and bound to this record only; a copy makes its own.
    UpdateStrategy? updateStrategy;

    public Achievement() { }

    public Achievement(string id) => this.id = id;

    public void UpdateStatus(Dictionary<string, int> status)
    {
        updateStrategy ??= UpdateStrategy.Create(strategy, this);
        updateStrategy.Update(status);
    }

    public bool IsAchieved() => currentValue >= requiredValue;

    /// <summary>
    /// The description in the current language: the format term filled with the required value ({0}) and the
    /// parameters ({1} on), each translated when it is a term. Without a format text the id stands in.
    /// </summary>
    public string GetMessage()
    {
        var args = new List<object?> { requiredValue.ToString(CultureInfo.InvariantCulture) };
        foreach (var p in messageParameters ?? Array.Empty<string>())
            args.Add(Localization.TryGetTerm(p, out var word) && word.Length > 0 ? word : p);
        if (messageKey == null || !Localization.TryGetTerm(messageKey, out var format) || format.Length == 0) return id ?? "";
        return Localization.ApplyPlaceholders(format, args.ToArray());
    }

    /// <summary>Money type to amount, in reward order. Two rewards of one type are an authoring fault and throw.</summary>
    public Dictionary<MoneyType, int> GetRewards()
    {
        var result = new Dictionary<MoneyType, int>();
        foreach (var r in rewards ?? Array.Empty<CurrencyReward>()) result.Add(r.type, r.amount);
        return result;
    }

    /// <summary>The progress part alone: no description terms, parameters or rewards.</summary>
    public Achievement Clone() => new()
    {
        id = id, status = status, key = key, requiredValue = requiredValue, strategy = strategy, currentValue = currentValue,
    };

    /// <summary>Makes this record a full copy of the source, with arrays of its own.</summary>
    public void Clone(Achievement achievement)
    {
        id = achievement.id;
        status = achievement.status;
        key = achievement.key;
        requiredValue = achievement.requiredValue;
        strategy = achievement.strategy;
        currentValue = achievement.currentValue;
        messageKey = achievement.messageKey;
        rewards = achievement.rewards is { Length: > 0 } r
            ? (CurrencyReward[])r.Clone()
            : new[] { new CurrencyReward(MoneyType.Coin, 0) };
        messageParameters = (string[])(achievement.messageParameters ?? Array.Empty<string>()).Clone();
    }

    public override string ToString() => $"{id} {key} {currentValue}/{requiredValue} {status}";
}
