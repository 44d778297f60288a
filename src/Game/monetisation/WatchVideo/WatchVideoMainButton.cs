using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Monetisation;

/// <summary>
/// The main menu's way into the watch-video menu: a badge and a wiggle while a reward waits. It looks again every
/// second, so a reward that comes due while the player is on the menu shows without leaving it.
/// </summary>
public class WatchVideoMainButton : Component
{
    [RuntimeOnly] public GameObject? notificationParentObject;
    [RuntimeOnly] public WatchVideoRotater? watchButtonRotater;

    float untilNextLook;

    protected internal override void Awake()
    {
        notificationParentObject = Transform.Find("IconHolder/NotificationParentObject")?.GameObject;
        watchButtonRotater = Transform.Find("IconHolder/IconHolderBottom")?.GetComponent<WatchVideoRotater>();
    }

    protected internal override void Start() => SetNotification(WatchVideoManager.SavedActivationDate());

    protected internal override void Update()
    {
        untilNextLook -= GameTime.RealDelta;
        if (untilNextLook > 0f) return;
        untilNextLook = 1f;
        SetNotification(WatchVideoManager.SavedActivationDate());
    }

    public bool BadgeShown => notificationParentObject != null && notificationParentObject.ActiveSelf;

    public void SetNotification(DateTime date)
    {
        if (notificationParentObject == null) return;
        if (WatchVideoManager.Clock() >= date)
        {
            notificationParentObject.SetActive(true);
            if (notificationParentObject.GetComponentInChildren<Text>(true) is { } t) t.Value = "1";
            watchButtonRotater?.StartWiggle();
            return;
        }
        notificationParentObject.SetActive(false);
        watchButtonRotater?.OnLoadNotifier?.Invoke();
    }
}
