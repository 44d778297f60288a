/*
 * Holds the parts of one reward button and sets how it looks; WatchVideoManager fills in the
 * amount, attaches the press and decides when it is open.
 */
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Monetisation;

/// <summary>One reward of the watch-video menu: coins or diamonds, dimmed until its turn, ticked once taken.</summary>
public class WatchVideoButton : Component
{
    public Button? watchButton;
    public GameObject? coinField;
    public GameObject? diamondField;
    public Text? coinText;
    public Text? diamondText;
    public GameObject? checkMark;

    public void SetButtonActive(bool interactable, bool marked)
    {
        if (watchButton != null) watchButton.Interactable = interactable;
        OpacitySetter.SetAlphaInChildren(GameObject, interactable ? 1f : 0.5f);
        // Dimming reaches the children too, so a shown tick is put back to full opacity
        // afterwards.
        if (!interactable && checkMark != null) OpacitySetter.SetAlphaInChildren(checkMark, 1f);
        checkMark?.SetActive(marked);
    }

    public bool IsMarked => checkMark != null && checkMark.ActiveSelf;
}
