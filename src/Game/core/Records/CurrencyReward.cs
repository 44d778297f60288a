
/*
 * Pairs a currency with an amount and compares by those two values, so separate instances holding
 * the same pair are equal. MoneyValue relies on this when it matches two bundles.
 */
namespace Tavrin.Core;

/// <summary>One amount of one currency, as goals, gifts, offers and video rewards pay it.</summary>
public class CurrencyReward
{
    public MoneyType type;
    public int amount;

    public CurrencyReward() { }

    public CurrencyReward(MoneyType type, int amount)
    {
        this.type = type;
        this.amount = amount;
    }

    public CurrencyReward(CurrencyReward other) : this(other.type, other.amount) { }

    public override string ToString() => $"{type}:{amount}";

    public bool Equals(CurrencyReward? other) => other != null && other.type == type && other.amount == amount;

    public override bool Equals(object? obj) => obj is CurrencyReward other && Equals(other);

    /// <summary>
    /// Both hashed fields are mutable, so leave them unchanged while the object is a key in a hash
    /// collection.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(type, amount);
}
