using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Tutorial;

/// <summary>
/// Marks a button (or toggle) of a menu tour: which tour ("MainMenu" or "Map01"), its place in it, and the term
/// the tutor figure says while it has the focus. Used during the tour, it moves the focus to the next button.
/// </summary>
public class FocusedButton : Component
{
    public string sceneName = FocusMaskManager.MainMenuTour;
    public int OrderNumber;
    public bool isTheLast;
    public bool isMenuNonChange;
    public string menuTutorialLocalizedString = "";
    [RuntimeOnly] public Button? button;
    [RuntimeOnly] public Toggle? toggle;
    [RuntimeOnly] public GameObject? tutor;
    bool listening;

    public string GetSceneName() => sceneName;
    public string GetMenuTutorialLocalizedString() => menuTutorialLocalizedString;

    protected internal override void Awake()
    {
        button = GetComponent<Button>();
        toggle = GetComponent<Toggle>();
        tutor = GameObject.Find(FocusMaskManager.TutorPath, includeInactive: true);
    }

    protected internal override void OnEnable()
    {
        var manager = FocusMaskManager.Instance;
        if (SaveManager.GetTutorialDone() || manager == null || !manager.CanShow) return;
        if (isTheLast)
        {
            manager.ShowFocus();
            return;
        }
        if (isMenuNonChange) button?.OnClick.RemoveAllListeners();
        if (!listening)
        {
            listening = true;
            button?.OnClick.AddListener(OnClicked);
            toggle?.OnValueChanged.AddListener(OnToggled);
        }
        else if (isMenuNonChange) button?.OnClick.AddListener(OnClicked);
        if (GetComponents<ITourFocusNow>().Any(f => f.FocusAtOnce)) manager.ShowFocus();
    }

    void OnClicked()
    {
        if (!tutor.IsAlive()) tutor = GameObject.Find(FocusMaskManager.TutorPath, includeInactive: true);
        tutor?.SetActive(false);
        FocusMaskIncrementation();
    }

    void OnToggled(bool on) => FocusMaskIncrementation();

    /// <summary>Moves the tour past this button, when it has not moved past it already, and shows the next focus.</summary>
    public void FocusMaskIncrementation()
    {
        if (FocusMaskManager.Instance is not { } manager || OrderNumber < manager.ButtonIndex) return;
        manager.SetTheButtonIndex(OrderNumber + 1);
        SaveManager.SetTutorialButtonIndex(manager.sceneName, manager.ButtonIndex);
        manager.ShowFocus();
    }
}
