using System.Xml.Serialization;
using Tavrin.Core;

namespace Tavrin.Goals;

/// <summary>
/// An authored goal list: its name (which names the save key "Achievement_" + name), the reward totals and
/// the full definitions, with a look-up by id over the very records of the list.
/// </summary>
public abstract class GoalList
{
    public string listName = "";
    public int totalDiamonds;
    public int totalCoins;
    [XmlArrayItem("Achievement")]
    public Achievement[] achievements = Array.Empty<Achievement>();

    Dictionary<string, Achievement>? lookup;

    Dictionary<string, Achievement> Lookup => lookup ??= BuildLookup();

    protected abstract Dictionary<string, Achievement> BuildLookup();

    /// <summary>Builds the look-up again from the current records.</summary>
    protected void RebuildLookup() => lookup = BuildLookup();

    public bool HasAchievement(string id) => Lookup.ContainsKey(id);

    public Achievement? GetAchievementByID(string id) => id != null && Lookup.TryGetValue(id, out var a) ? a : null;

    /// <summary>Adds up the coin and diamond rewards of every record (records without rewards add nothing).</summary>
    public void UpdateRewardTotals()
    {
        int coins = 0, diamonds = 0;
        foreach (var a in achievements ?? Array.Empty<Achievement>())
            foreach (var r in a?.rewards ?? Array.Empty<CurrencyReward>())
            {
                if (r.type == MoneyType.Coin) coins += r.amount;
                else if (r.type == MoneyType.Diamond) diamonds += r.amount;
            }
        totalCoins = coins;
        totalDiamonds = diamonds;
    }
}
