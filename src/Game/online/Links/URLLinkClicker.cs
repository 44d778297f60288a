/*
 * Awake keeps the assigned Button or takes the one on its own object, and a click opens linkURL
 * only as the kick's follow-up, reading the address at that moment.
 */
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Online;

/// <summary>A button that opens one authored address after its kick.</summary>
public class URLLinkClicker : Component
{
    public Button? linkButton;
    public string linkURL = "";

    protected internal override void Awake()
    {
        linkButton ??= GetComponent<Button>();
        linkButton?.OnClick.AddListener(LinkClick);
    }

    public void LinkClick()
    {
        if (linkButton == null) return;
        Kick.Then(linkButton.Transform, () => SystemShell.Open(linkURL));
    }
}
