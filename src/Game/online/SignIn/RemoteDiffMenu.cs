/*
 * Lets the player choose between two progress copies and hands the choice to the caller's
 * callbacks. Show finds the screen through the menu canvas, replaces the previous callbacks, fills
 * both columns and displays it. A pick only stores a pending handler and opens the confirmation;
 * confirming runs that handler, which invokes the matching callback and then goes back. Saved
 * progress is only read here, so changing it is left to the callbacks.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>
/// The screen "RemoteDiff": the device's progress beside the cloud's (level, experience, coins, diamonds); the
/// player picks one and confirms. The last pick before confirming counts; the confirmation can be closed
/// without choosing.
/// </summary>
public class RemoteDiffMenu : MenuScreen
{
    public const string ScreenName = "RemoteDiff";

    public Text? LocalExpLevel, LocalExpPoint, LocalCoin, LocalDiamond;
    public Text? RemoteExpLevel, RemoteExpPoint, RemoteCoin, RemoteDiamond;
    public Button? LocalButton, RemoteButton, ConfirmButton, CancelButton;
    public GameObject? ConfirmWindow;
    /// <summary>Set in the scene: the confirmation's question for each choice.</summary>
    public GameObject? LocalQuestion, RemoteQuestion;

    public event Action? OnLocalSelected;
    public event Action? OnRemoteSelected;
    public event Action? OnConfirmSelected;

    protected internal override void Awake()
    {
        base.Awake();
        LocalButton?.OnClick.AddListener(OnClickLocal);
        RemoteButton?.OnClick.AddListener(OnClickRemote);
        ConfirmButton?.OnClick.AddListener(OnClickConfirm);
        // Only hides the window; the pending pick stays stored until another pick replaces it.
        CancelButton?.OnClick.AddListener(() => ConfirmWindow?.SetActive(false));
        CanvasGroup.Alpha = 1f;
        CanvasGroup.Interactable = true;
        ConfirmWindow?.SetActive(false);
    }

    /// <summary>What every caller does: reset, listen, fill with the cloud summary and show the screen.</summary>
    public static void Show(int[] summary, Action onLocal, Action onRemote)
    {
        var menu = GameObject.Find(MenuSystem.CanvasName)?.GetComponent<MenuSystem>();
        if (menu?.GetScreen(ScreenName) is not RemoteDiffMenu screen)
        {
            Log.Error("RemoteDiffMenu: There is no RemoteDiff screen in this scene; the choice waits for the next visit");
            return;
        }
        // Must come before the two subscriptions: the same screen can be shown again, and
        // callbacks left from an earlier Show would otherwise run too.
        screen.Reset();
        screen.OnLocalSelected += onLocal;
        screen.OnRemoteSelected += onRemote;
        screen.SetSummary(summary);
        menu.ShowScreen(screen);
    }

    public void SetSummary(int[] summary)
    {
        // A null or short summary reads as 0 where entries are missing, so { 7, 1200 } shows 7,
        // 1,200, 0 and 0. The order is level, experience, coins, diamonds.
        int At(int i) => summary != null && i < summary.Length ? summary[i] : 0;
        Set(RemoteExpLevel, At(0)); Set(RemoteExpPoint, At(1)); Set(RemoteCoin, At(2)); Set(RemoteDiamond, At(3));
        Set(LocalExpLevel, SaveManager.GetExperienceLevel()); Set(LocalExpPoint, SaveManager.GetExperiencePoints());
        Set(LocalCoin, SaveManager.GetCoinCount()); Set(LocalDiamond, SaveManager.GetDiamondCount());
        // Confirmed disables both pick buttons, so each new showing has to enable them again.
        if (RemoteButton != null) RemoteButton.Interactable = true;
        if (LocalButton != null) LocalButton.Interactable = true;
    }

    static void Set(Text? t, int v) { if (t != null) t.Value = v.ToString("N0", CultureInfo.InvariantCulture); }

    public void Reset()
    {
        OnLocalSelected = null;
        OnRemoteSelected = null;
    }

    public void OnClickLocal() => Pick(true);
    public void OnClickRemote() => Pick(false);

    void Pick(bool local)
    {
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        // Assigned rather than added, so picking local and then remote leaves only ConfirmRemote
        // to run.
        OnConfirmSelected = local ? ConfirmLocal : ConfirmRemote;
        LocalQuestion?.SetActive(local);
        RemoteQuestion?.SetActive(!local);
        ConfirmWindow?.SetActive(true);
    }

    public void OnClickConfirm() => OnConfirmSelected?.Invoke();

    void ConfirmLocal() => Confirmed(OnLocalSelected);
    void ConfirmRemote() => Confirmed(OnRemoteSelected);

    void Confirmed(Action? chosen)
    {
        if (LocalButton != null) LocalButton.Interactable = false;
        if (RemoteButton != null) RemoteButton.Interactable = false;
        // Cleared before the callback runs, so a second confirm click finds no handler and cannot
        // apply the choice twice.
        OnConfirmSelected = null;
        chosen?.Invoke();
        GameObject.Find(MenuSystem.CanvasName)?.GetComponent<MenuSystem>()?.GoBack();
        ConfirmWindow?.SetActive(false);
    }
}
