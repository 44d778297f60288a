using System.Collections;
using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Tutorial;

/// <summary>
/// The menu tour: the screen goes dark but for a hole over one button, a tutor figure explains it and the menu
/// overlay's hand taps on it; using the button moves the focus to the next one. One tour for the main menu and
/// one for the map scenes, made of the <see cref="FocusedButton"/> markers below the manager. It runs while the
/// remote configuration switches it on, and points only while the first-run guidance ("tutorialDone_") is not over.
/// </summary>
public class FocusMaskManager : Component, IMenuTour
{
    public const string MainMenuTour = "MainMenu";
    public const string MapTour = "Map";
    public const string MapTourScene = "Map01";
    public const string TutorPath = "MenuCanvas/TutorialPanel";
    public const float FocusDelay = 0.3f;
    public const float BlockerDelay = 0.5f;
    /// <summary>How often (real seconds) a shown step looks whether something has come over its button.</summary>
    public const float CoverCheckInterval = 0.1f;

    static readonly HostLocal<FocusMaskManager?> instancePerHost = new(() => default);
    static ref FocusMaskManager? instance => ref instancePerHost.Value;

    public static FocusMaskManager? Instance => instance.IsAlive() ? instance : null;

    public GameObject? focusMaskObject, spriteMaskObject, menuTutor, startRaycastBlocker;
    [RuntimeOnly] public Text? tutorTextLocalization;
    [RuntimeOnly] public GeneralConfig? generalConfig;
    [RuntimeOnly] public FocusedButton? MainFocusedButton;
    [RuntimeOnly] public TutorPerson? tutorPerson;
    [RuntimeOnly] public FocusedButton[] foundButtons = Array.Empty<FocusedButton>();
    [RuntimeOnly] public List<FocusedButton> newList1 = new(), newList2 = new();
    [RuntimeOnly] public int buttonIndex;
    [RuntimeOnly] public Dictionary<string, List<FocusedButton>> tutorialDictionary = new(StringComparer.Ordinal);
    [RuntimeOnly] public string sceneName = "";
    [RuntimeOnly] public Tutor? tutor;
    bool listening, checksPopups;
    bool? heldInteractable;
    Vector2 authoredOffset;
    // A step is shown until its button is used or the tour is put away; while something covers its button the
    // step stays out of sight (mask, figure and hand) and that screen takes input as ever.
    bool stepShown, covered, changing;
    float coverClock;
    readonly List<RaycastHit> hits = new();

    public GameObject? FocusMaskObject => focusMaskObject;

    // The back key stands still for the tour only while the tour can point; past the guidance it works as ever.
    bool IMenuTour.CanShow => CanShow && WouldPoint;

    public int ButtonIndex => buttonIndex;

    /// <summary>The tour of this scene ("MainMenu" or "Map"), or null.</summary>
    public List<FocusedButton>? Tour => tutorialDictionary.GetValueOrDefault(sceneName);

    protected internal override void Awake()
    {
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: false)) return;
        MenuServices.Tour = this;
        focusMaskObject ??= Transform.Find("FocusMask")?.GameObject;
        spriteMaskObject ??= focusMaskObject?.Transform.Find("Hole")?.GameObject;
        menuTutor ??= focusMaskObject?.Transform.Find("MenuTutor")?.GameObject;
        if (menuTutor != null)
        {
            tutorTextLocalization = menuTutor.GetComponentInChildren<LocalizedText>(true)?.Target;
            if (menuTutor.GetComponentInChildren<TutorPerson>(true)?.RectTransform is { } r) authoredOffset = r.AnchoredPosition;
            menuTutor.SetActive(false);
        }
        foundButtons = GetComponentsInChildren<FocusedButton>(true);
        newList1 = Sorted(foundButtons.Where(b => b.sceneName == MainMenuTour));
        newList2 = Sorted(foundButtons.Where(b => b.sceneName == MapTourScene));
        tutorialDictionary = new Dictionary<string, List<FocusedButton>>(StringComparer.Ordinal) { [MainMenuTour] = newList1, [MapTour] = newList2 };
        sceneName = TourName(SceneManager.ActiveScene.Name);
        tutor = GameObject.Find(TutorPath, includeInactive: true)?.GetComponent<Tutor>();
    }

    /// <summary>Ordered by their authored numbers (ties keep their order), then numbered 0, 1, 2 ...</summary>
    // An insertion sort: a tour has a handful of buttons, it keeps ties in order, and it needs no generic sort
    // code made for this one type the first time the menu wakes (that alone took over 10 ms).
    static List<FocusedButton> Sorted(IEnumerable<FocusedButton> buttons)
    {
        var list = new List<FocusedButton>(buttons);
        for (int i = 1; i < list.Count; i++)
        {
            var b = list[i];
            int j = i - 1;
            for (; j >= 0 && list[j].OrderNumber > b.OrderNumber; j--) list[j + 1] = list[j];
            list[j + 1] = b;
        }
        for (int i = 0; i < list.Count; i++) list[i].OrderNumber = i;
        return list;
    }

    /// <summary>Every map scene has the one map tour.</summary>
    public static string TourName(string scene) =>
        scene.Contains("Map", StringComparison.Ordinal) ? new string(scene.Where(c => !char.IsDigit(c)).ToArray()) : scene;

    // The remote section is registered when the scene's objects have all woken: listeners are added here, not on creation.
    protected internal override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Deactivate();
        if (CanShow)
        {
            MenuSystem.OnMenuChange += ShowFocusForMenu;
            listening = true;
            foreach (var b in newList1.Concat(newList2))
                if (b.OrderNumber >= buttonIndex && b.button != null) AddAdvanceListener(b);
            if (startRaycastBlocker != null && startRaycastBlocker.ActiveSelf) StartRoutine(HideBlocker());
        }
        else startRaycastBlocker?.SetActive(false);
    }

    IEnumerator HideBlocker()
    {
        yield return Wait.Seconds(BlockerDelay);
        startRaycastBlocker?.SetActive(false);
    }

    void AddAdvanceListener(FocusedButton b)
    {
        var button = b.button!;
        void Advance()
        {
            button.OnClick.RemoveListener(Advance);
            SetTheButtonIndex(b.OrderNumber + 1);
            HideFocus();
            SaveManager.SetTutorialButtonIndex(sceneName, buttonIndex);
        }
        button.OnClick.AddListener(Advance);
    }

    protected internal override void OnEnable()
    {
        focusMaskObject?.SetActive(false);
        if (CanShow)
        {
            MenuSystem.OnMenuChange += RaycastCheckForDailyBonus;
            checksPopups = true;
        }
        tutorPerson = menuTutor?.GetComponentInChildren<TutorPerson>(true);
    }

    protected internal override void OnDisable()
    {
        if (checksPopups) MenuSystem.OnMenuChange -= RaycastCheckForDailyBonus;
        checksPopups = false;
        changing = false; // its routines stop with it
    }

    protected internal override void OnDestroy()
    {
        if (listening) MenuSystem.OnMenuChange -= ShowFocusForMenu;
        if (ReferenceEquals(MenuServices.Tour, this)) MenuServices.Tour = null;
        Singleton.Release(ref instance, this);
    }

    protected internal override void OnQuit()
    {
        if (Tour is { } tour && buttonIndex < tour.Count)
            AnalyticsBroadcaster.LogCustomEvent(AnalyticsVocabulary.Events.TutorialCanceled, Item(buttonIndex), 1, null);
    }

    string Item(int index) => string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}", sceneName, index);

    /// <summary>
    /// Whether the tour may run in this scene: not when the developer panel turns the mask off, not without the
    /// remote "general" section or with its menu-tour switch off, and only while the tour has a button left.
    /// </summary>
    public bool CanShow
    {
        get
        {
            if (DeveloperSwitches.IsOff(o => o.EnableFocusMask)) return false;
            generalConfig = RemoteConfigContainer.GetConfig<GeneralConfig>(GeneralConfig.SectionKey);
            if (generalConfig is not { Enabled: true, MenuTutorialEnabled: true }) return false;
            return Tour is { } tour && buttonIndex < tour.Count;
        }
    }

    /// <summary>After a menu change: a focused button that went out of sight (a level started) takes the mask and the hand with it.</summary>
    public void ShowFocusForMenu(MenuScreen? screen)
    {
        if (MainFocusedButton != null && (!MainFocusedButton.GameObject.ActiveInHierarchy || MenuServices.Level is { IsTutorialActive: true })) HideFocus();
        ShowFocus();
    }

    /// <summary>Puts the shown step away (mask, figure and hand) until the next focus change.</summary>
    public void HideFocus()
    {
        stepShown = covered = false;
        HideParts();
    }

    void HideParts()
    {
        focusMaskObject?.SetActive(false);
        if (!tutor.IsAlive()) tutor = GameObject.Find(TutorPath, includeInactive: true)?.GetComponent<Tutor>();
        if (tutor == null) return;
        tutor.ActivateTutorPointer(false, false);
        tutor.GameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (!stepShown) return;
        coverClock -= GameTime.RealDelta;
        if (coverClock > 0f) return;
        coverClock = CoverCheckInterval;
        FollowCover();
    }

    /// <summary>Hides the shown step while its button is covered, and brings it back once the button can be tapped again.</summary>
    void FollowCover()
    {
        // A focus change on its way shows the step itself, once its button takes taps again.
        if (!stepShown || changing || MainFocusedButton == null) return;
        bool free = CanBeTapped(MainFocusedButton);
        if (free == !covered) return;
        covered = !free;
        if (covered) HideParts();
        else PointAt(MainFocusedButton);
    }

    /// <summary>
    /// Whether a button can be seen and tapped: it is on the menu's top screen (or a popup over it is its own),
    /// and a tap on its centre would reach it, not something over it. The tour's own parts are looked through.
    /// </summary>
    public bool CanBeTapped(FocusedButton b)
    {
        if (!b.GameObject.ActiveInHierarchy || Canvas.Of(b.GameObject) is not { } canvas) return false;
        var menu = b.GetComponentInParent<MenuSystem>(true);
        // While the menus change over, taps are dropped: no step shows until the change is done.
        if (menu is { menuChangeLock: true }) return false;
        var top = menu?.CurrentScreen;
        var own = b.GetComponentInParent<MenuScreen>(true);
        if (top != null && own != null && !ReferenceEquals(top, own)) return false;
        canvas.ApplyRootRect();
        var world = b.Transform is RectTransform rt ? rt.TransformPoint(new Vector3(rt.Rect.Center, 0)) : b.Transform.Position;
        var point = canvas.CanvasToScreen(world);
        if (point.X < 0 || point.Y < 0 || point.X > Engine.ScreenWidth || point.Y > Engine.ScreenHeight) return false;
        UiRaycaster.RaycastAll(point, hits);
        try
        {
            foreach (var hit in hits)
            {
                var t = hit.GameObject.Transform;
                if (IsTourPart(t)) continue;
                return ReferenceEquals(t, b.Transform) || t.IsChildOf(b.Transform);
            }
            return false;
        }
        finally { hits.Clear(); }
    }

    bool IsTourPart(Transform t) =>
        (focusMaskObject != null && (ReferenceEquals(t, focusMaskObject.Transform) || t.IsChildOf(focusMaskObject.Transform)))
        || (tutor.IsAlive() && (ReferenceEquals(t, tutor!.Transform) || t.IsChildOf(tutor.Transform)));

    public void ShowFocus()
    {
        // A level tutorial owns the input while it runs; the tour waits for the next menu change. Once the tour
        // could point at nothing (the first-run guidance is over) no focus change runs at all: it would only
        // lock the focused button for a moment after every menu change and report tours nobody sees.
        if (MenuServices.Level is { IsTutorialActive: true }) return;
        if (!WouldPoint || !CanShow)
        {
            if (stepShown || (focusMaskObject?.ActiveSelf ?? false)) HideFocus();
            return;
        }
        if (Tour is not { } tour || buttonIndex >= tour.Count || !tour[buttonIndex].GameObject.ActiveInHierarchy) return;
        StopRoutine(nameof(FocusChange));
        changing = false;
        StartRoutine(FocusChange(sceneName, buttonIndex));
    }

    IEnumerator FocusChange(string scene, int index)
    {
        changing = true;
        try
        {
            foreach (var wait in FocusChangeSteps(scene, index)) yield return wait;
        }
        finally { changing = false; }
    }

    IEnumerable<object?> FocusChangeSteps(string scene, int index)
    {
        var tour = tutorialDictionary.GetValueOrDefault(scene);
        if (tour != null && index < tour.Count)
        {
            buttonIndex = index;
            MainFocusedButton = tour[index];
            AnalyticsBroadcaster.LogCustomEvent(AnalyticsVocabulary.Events.TutorialActivated, Item(index), 1, null,
                new Dictionary<string, string> { [AnalyticsVocabulary.Parameters.ButtonName] = MainFocusedButton.GameObject.Name });
            SpriteMaskAndMainFocusActivation(false);
            yield return Wait.Seconds(FocusDelay);
        }
        SpriteMaskAndMainFocusActivation(true);
        // A fetch during the wait may have switched the tour off.
        var chosen = !CanShow ? null : Pointable(newList2, index, requireScene: true) ?? Pointable(newList1, index, requireScene: false);
        if (chosen != null && MainFocusedButton != null)
        {
            stepShown = true;
            covered = !CanBeTapped(MainFocusedButton);
            coverClock = CoverCheckInterval;
            if (covered) HideParts();
            else PointAt(chosen);
        }
        else PlaceHole();
    }

    /// <summary>Shows the step: the figure clear of the button, the hand on it, the mask with its hole over it.</summary>
    void PointAt(FocusedButton chosen)
    {
        if (MainFocusedButton == null) return;
        // The overlay may come later in the scene than the manager.
        if (!tutor.IsAlive()) tutor = GameObject.Find(TutorPath, includeInactive: true)?.GetComponent<Tutor>();
        if (chosen.RectTransform is { } rect) SetTutorPositionAccordingToPointer(rect);
        if (tutor != null)
        {
            tutor.GameObject.SetActive(true);
            tutor.Deactivate();
            tutor.ChangeTutorPointerPosition(MainFocusedButton.Transform.Position);
            tutor.ActivateTutorPointer(true, false);
        }
        focusMaskObject?.SetActive(true);
        PlaceHole();
    }

    void PlaceHole()
    {
        if (spriteMaskObject == null || MainFocusedButton == null) return;
        spriteMaskObject.Transform.Position = MainFocusedButton.Transform.Position;
        // The hole takes the button's size, with a little room round it.
        if (spriteMaskObject.Transform is RectTransform hole && MainFocusedButton.RectTransform is { } target)
        {
            var side = MathF.Max(target.Rect.Width, target.Rect.Height) + 24f;
            hole.SizeDelta = new Vector2(side, side);
        }
    }

    /// <summary>
    /// The tour points while the first-run guidance is not over, and only after the first level has been won:
    /// a new player starts in that level, never in a menu.
    /// </summary>
    public static bool WouldPoint => !SaveManager.GetTutorialDone() && (SaveManager.GetMapInfo(MapTourScene, "main")?.CompletedLevelCount ?? 0) > 0;

    // The map tour is pointed at only in its own scene; neither tour once the first-run guidance is over.
    static FocusedButton? Pointable(List<FocusedButton> tour, int index, bool requireScene)
    {
        if (index >= tour.Count) return null;
        var b = tour[index];
        if (requireScene && b.sceneName != SceneManager.ActiveScene.Name) return null;
        if (!b.GameObject.ActiveInHierarchy || !WouldPoint) return null;
        // A popup over the button (one it is not on) hides it: the tour waits for the popup to close.
        var current = b.GetComponentInParent<MenuSystem>(true)?.CurrentScreen;
        if (current is PopUpMenu popup && !ReferenceEquals(b.GetComponentInParent<PopUpMenu>(true), popup)) return null;
        return b;
    }

    /// <summary>The hole, the focused button's input and the figure with the focused button's text, all on or all off.</summary>
    public void SpriteMaskAndMainFocusActivation(bool setTo)
    {
        spriteMaskObject?.SetActive(setTo);
        if (MainFocusedButton?.button is { } button)
        {
            // Off for the moment of the change, then back to what it was (a locked button stays locked).
            if (!setTo)
            {
                heldInteractable ??= button.Interactable;
                button.Interactable = false;
            }
            else
            {
                // A level tutorial that started meanwhile decides the button's input itself.
                if (MenuServices.Level is not { IsTutorialActive: true }) button.Interactable = heldInteractable ?? true;
                heldInteractable = null;
            }
        }
        if (menuTutor == null) return;
        menuTutor.SetActive(setTo);
        if (Tour is { } tour && buttonIndex < tour.Count && tutorTextLocalization != null)
            TextUtil.SetText(tutorTextLocalization, Localization.GetTerm(tour[buttonIndex].GetMenuTutorialLocalizedString()));
    }

    public void SetTheButtonIndex(int indexToSet)
    {
        buttonIndex = indexToSet;
        if (Tour is not { } tour || indexToSet < tour.Count) return;
        // The tour is over: nothing of it stays on any screen.
        StopRoutine(nameof(FocusChange));
        changing = false;
        HideFocus();
        AnalyticsBroadcaster.LogCustomEvent(AnalyticsVocabulary.Events.TutorialCompleted, sceneName, 1, null);
        AnalyticsBroadcaster.SetUserProperties(AnalyticsVocabulary.UserProperties.IsTutorialCompleted, "true");
        // The main menu's tour is the last step of the first-run guidance.
        if (sceneName == MainMenuTour) SaveManager.SetTutorialDone(true);
    }

    /// <summary>A popup that opens over the hole (the daily bonus, say) takes the mask away.</summary>
    public void RaycastCheckForDailyBonus(MenuScreen? screen)
    {
        if (spriteMaskObject == null || !IsActiveAndEnabled) return;
        var point = Canvas.Of(spriteMaskObject) is { } canvas ? canvas.CanvasToScreen(spriteMaskObject.Transform.Position) : Vector2.Zero;
        StartRoutine(CheckPopupOver(point));
    }

    IEnumerator CheckPopupOver(Vector2 point)
    {
        yield return Wait.Seconds(FocusDelay);
        var hits = new List<RaycastHit>();
        UiRaycaster.RaycastAll(point, hits);
        if (hits.Any(h => h.GameObject.GetComponentInParent<PopUpMenu>() != null)) HideFocus();
    }

    /// <summary>Hides the figure (text cleared) and the overlay's parts.</summary>
    public void Deactivate()
    {
        if (tutorTextLocalization != null) tutorTextLocalization.Value = "";
        menuTutor?.SetActive(false);
    }

    // ---- placing the figure clear of the focused button (the overlay's rule, with other zones) --------

    public static Tutor.TutorPosition ZoneOf(double x, double y, double width, double height)
    {
        if (x >= 0 && x <= 0.25 * width && y <= 0.55 * height) return Tutor.TutorPosition.LEFT;
        if (x >= 0.25 * width && x <= 0.75 * width && y <= 0.55 * height) return Tutor.TutorPosition.MIDDLE;
        return Tutor.TutorPosition.RIGHT;
    }

    public void SetTutorPositionAccordingToPointer(RectTransform rect)
    {
        if (rect.Position == Vector3.Zero || tutorPerson?.RectTransform is not { } person) return;
        tutorPerson.GameObject.SetActive(true);
        var places = Tutor.CreateNewPositionList();
        var canvas = Canvas.Of(GameObject);
        double w = Math.Max(1, Engine.ScreenWidth), h = Math.Max(1, Engine.ScreenHeight);
        var corners = rect.GetWorldCorners();
        foreach (var corner in new[] { corners[0], corners[3] })
        {
            var s = canvas?.CanvasToScreen(corner) ?? new Vector2(corner.X, corner.Y);
            places.Remove(ZoneOf(s.X, h - s.Y, w, h));
        }
        // The zones only say where to look first: the figure never covers the button or the hand on it.
        var keepClear = new List<Rect>();
        if (TutorPlacement.BoxOf(rect.GameObject) is { } box) keepClear.Add(box);
        if (TutorPlacement.HandBox(tutor?.tutorPointer?.RectTransform, rect.Position) is { } hand) keepClear.Add(hand);
        TutorPlacement.Place(person, authoredOffset, places.Count > 0 ? places : new List<Tutor.TutorPosition> { Tutor.TutorPosition.MIDDLE }, keepClear);
    }
}
