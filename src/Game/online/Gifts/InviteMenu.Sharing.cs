/*
 * Shares the player's saved invitation link through a replaceable share sheet. The invite button
 * finds the InviteMenu and calls InviteFriends, which reads the link; ShareInvite then builds the
 * localized message, hands it to the sheet and shows the notice with the link. The page's header,
 * set on each enabling, shows the diamonds of a referral.
 */
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>Hands an invitation to whatever the system shares with.</summary>
public interface IShareSheet
{
    void Share(string title, string subject, string text);
}

/// <summary>The desktop's share sheet: the invitation goes to the clipboard, ready to paste anywhere.</summary>
public sealed class ClipboardShareSheet : IShareSheet
{
    /// <summary>
    /// Title and subject are dropped here; the link still arrives because ShareInvite puts it at
    /// the end of the text.
    /// </summary>
    public void Share(string title, string subject, string text) => SystemShell.Clipboard.SetText(text);
}

public partial class InviteMenu
{
    public const int DefaultReferRewardDiamond = 5;
    public GameObject? coinArea;
    public GameObject? diamondArea;
    public Text? diamondText;
    /// <summary>Set in the scene: shows the link that was shared, and that it was copied.</summary>
    public Text? sharedLinkText;
    public int referRewardDiamond = DefaultReferRewardDiamond;
    /// <summary>
    /// Starts as the clipboard sheet. One assigned through the property below reaches only menus
    /// that awake afterwards, since AwakeSharing takes the sheet once for each menu.
    /// </summary>
    static readonly HostLocal<IShareSheet> ShareSheetPerHost = new(() => new ClipboardShareSheet(), keptOnReset: true);
    public static ref IShareSheet ShareSheet => ref ShareSheetPerHost.Value;
    [RuntimeOnly] public IShareSheet? nativeShare;

    void AwakeSharing() => nativeShare = ShareSheet;

    protected internal override void OnEnable() => SetHeaderMoneyDetails();

    public void SetHeaderMoneyDetails()
    {
        coinArea?.SetActive(false);
        diamondArea?.SetActive(true);
        // The default of 5 shows as "+5".
        if (diamondText != null) diamondText.Value = "+" + referRewardDiamond.ToString(CultureInfo.InvariantCulture);
    }

    public void InviteFriends()
    {
        var link = SaveManager.GetInviteLink();
        // Without a saved link nothing is shared and no share event is logged.
        if (string.IsNullOrEmpty(link)) { Log.Info("InviteMenu: Created Link is NULL "); return; }
        ShareInvite(link);
    }

    public void ShareInvite(string url)
    {
        AnalyticsBroadcaster.LogCustomEvent("Open_URL", "Invite_Share", 1);
        // The link is joined on after a space, so the message term needs no placeholder for it;
        // the copied notice below takes it through one.
        CreateInvite(Term("Invite_MessageTitle"), Term("Invite_MessageSubject"), Term("Invite_MessageText") + " " + url);
        if (sharedLinkText != null)
        {
            TextUtil.SetText(sharedLinkText, Localization.ApplyPlaceholders(Term("Invite_Copied"), url));
            sharedLinkText.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Before AwakeSharing has run nativeShare is null, and the current ShareSheet serves instead.
    /// </summary>
    public void CreateInvite(string title, string subject, string text) => (nativeShare ?? ShareSheet).Share(title, subject, text);

    static string Term(string key) => Localization.GetTerm(key);
}

/// <summary>The invite page's button: shares the saved invitation link.</summary>
public class InviteFriendsButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GameObject.FindObjectOfType<InviteMenu>()?.InviteFriends();
    }
}
