using System.Net;
using System.Runtime.InteropServices;
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>The support panel: shows the player's cloud id and copies it.</summary>
public class SupportManager : Component
{
    public Text? UserIDText;
    public CopyTextAnim? copiedTextAnim;

    protected internal override void Awake() => UserIDText ??= Transform.Find("SupportID/ID")?.GameObject.GetComponent<Text>();

    /// <summary>Copies the text's content; an empty text copies nothing and shows nothing.</summary>
    public void CopyTextButton(Text? copyText)
    {
        if (string.IsNullOrEmpty(copyText?.Value)) return;
        copiedTextAnim?.StartCloseCallEffect(copiedTextAnim.ActiveText?.Value ?? "");
        SystemShell.Clipboard.SetText(copyText!.Value);
    }
}
