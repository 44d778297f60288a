
namespace Tavrin.Core;

/// <summary>A bundle of currency amounts.</summary>
public class MoneyValue
{
    public List<CurrencyReward>? rewards;

    public MoneyValue() { }

    public MoneyValue(MoneyValue other)
    {
        rewards = other.rewards == null ? null : new List<CurrencyReward>(other.rewards);
    }

    public MoneyValue(List<CurrencyReward> pairs)
    {
        rewards = new List<CurrencyReward>(pairs);
    }

    /// <summary>The amount of the first pair of that type; 0 when there is none.</summary>
    public int GetMoneyValue(MoneyType type)
    {
        if (rewards == null) return 0;
        foreach (var r in rewards)
            if (r != null && r.type == type) return r.amount;
        return 0;
    }

    /// <summary>Coins and diamonds times the factor, each rounded up; tickets are not carried over.</summary>
    public static MoneyValue operator *(MoneyValue value, float factor) => new(new List<CurrencyReward>
    {
        new(MoneyType.Coin, (int)Math.Ceiling(value.GetMoneyValue(MoneyType.Coin) * factor)),
        new(MoneyType.Diamond, (int)Math.Ceiling(value.GetMoneyValue(MoneyType.Diamond) * factor)),
    });

    /// <summary>Same pairs in any order. Each pair of the other bundle is matched once, so duplicates count.</summary>
    public bool Equals(MoneyValue? other)
    {
        if (other?.rewards == null || rewards == null || rewards.Count != other.rewards.Count) return false;
        var unmatched = new List<CurrencyReward>(other.rewards);
        foreach (var pair in rewards)
        {
            int i = unmatched.FindIndex(o => pair != null && pair.Equals(o));
            if (i < 0) return false;
            unmatched.RemoveAt(i);
        }
        return true;
    }

    public override bool Equals(object? obj) => obj is MoneyValue other && Equals(other);

    public override int GetHashCode() => rewards?.Count ?? 0;

    public override string ToString()
    {
        if (rewards == null) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var r in rewards) sb.Append(r).Append('\n');
        return sb.ToString();
    }
}
