namespace Tavrin.Core;

// The value names of these enumerations are written into saved keys, record text, template names and
// analytics texts: never rename or reorder them.

public enum MoneyType { Coin, Diamond, Ticket }
