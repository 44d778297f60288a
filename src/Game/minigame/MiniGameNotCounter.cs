/*
 * Keeps a badge in step with the saved ticket count. Start draws it once and hooks Refresh to the
 * menu's OnLoadNotifier, which the menu raises after a ticket payment; OnDestroy unhooks it.
 * Refresh reads the saved count afresh each time and lets BadgeText decide both the wording and
 * whether the badge shows.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Minigame;

/// <summary>The ticket badge: how many entries the saved tickets pay for (one per ten), "9+" from ten on.</summary>
public class MiniGameNotCounter : Component
{
    public const int TicketsPerEntry = 10;

    [RuntimeOnly] public GameObject? notificationObject;
    [RuntimeOnly] public MiniGameMenu? miniGameMenu;

    protected internal override void Awake()
    {
        notificationObject = Transform.Find("NotificationParentObject")?.GameObject;
        miniGameMenu = GameObject.FindObjectOfType<MiniGameMenu>(true);
    }

    protected internal override void Start()
    {
        Refresh();
        if (miniGameMenu != null) miniGameMenu.OnLoadNotifier += Refresh;
    }

    protected internal override void OnDestroy()
    {
        if (miniGameMenu != null) miniGameMenu.OnLoadNotifier -= Refresh;
    }

    /// <summary>
    /// Whole entries only, since the division drops the remainder: 9 tickets give null, which hides
    /// the badge, 25 give "2" and 100 give "9+".
    /// </summary>
    public static string? BadgeText(int tickets)
    {
        var n = tickets >= TicketsPerEntry ? tickets / TicketsPerEntry : 0;
        if (n <= 0) return null;
        return n < 10 ? n.ToString(CultureInfo.InvariantCulture) : "9+";
    }

    public void Refresh()
    {
        if (IsDestroyed || notificationObject == null) return;
        var text = BadgeText(SaveManager.GetTicketCount());
        notificationObject.SetActive(text != null);
        if (text != null && notificationObject.GetComponentInChildren<Text>(true) is { } t) t.Value = text;
    }
}
