namespace Tavrin.Core;

/// <summary>
/// A gift claim asked of the cloud and not yet settled here: the token this device chose for it and what the
/// gift pays. Saved before the cloud is asked, so a claim cut short by a kill is asked again with the same token
/// at the next start and pays exactly once. It belongs to the cloud account it was made for: it is asked and
/// paid only while that account is signed in here, and waits across a sign-out or a change of account.
/// </summary>
public class GiftClaim
{
    public string claim = "";
    /// <summary>The cloud user whose gift this is (empty in claims saved before claims kept their account).</summary>
    public string account = "";
    public MoneyType type;
    public int amount;
    public string message = "";
}
