namespace Tavrin.Core;

/// <summary>
/// A gift claim asked of the cloud and not yet settled here: the token this device chose for it and what the
/// gift pays. Saved before the cloud is asked, so a claim cut short by a kill is asked again with the same token
/// at the next start and pays exactly once.
/// </summary>
public class GiftClaim
{
    public string claim = "";
    public MoneyType type;
    public int amount;
    public string message = "";
}
