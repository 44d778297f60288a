using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>
/// The show of a map that has just come up for sale, once per map: its picture pops up over the world map; a tap
/// sends a sparkle to its button on the strip and closes the show. Lives on the menu canvas.
/// </summary>
public class UnlockedAnimationController : Component
{
    public const string PopupName = "UnlockAnimation";
    public const string IslandName = "Island";
    public const string UnlockTrigger = "Unlock";
    public const float FlightTime = 3f;

    [RuntimeOnly] public MenuSystem? menuSystem;
    [RuntimeOnly] public ParticleManager? particleManager;
    [RuntimeOnly] public GameObject? animationObject;
    [RuntimeOnly] public GameObject? island;
    /// <summary>The map whose show is on screen or waiting for the menus to settle; 0 for none.</summary>
    [RuntimeOnly] public int shownMapID;

    readonly Queue<int> waiting = new();
    Routine? showing;

    protected internal override void Awake()
    {
        menuSystem = GetComponent<MenuSystem>() ?? GetComponentInParent<MenuSystem>();
        particleManager = GetComponentInChildren<ParticleManager>(true);
        animationObject = Transform.Find(PopupName)?.GameObject;
        island = animationObject?.Transform.Find(IslandName)?.GameObject;
        animationObject?.GetComponent<Button>()?.OnClick.AddListener(OnAnimationClicked);
    }

    /// <summary>
    /// Queues the show of the map last saved as unlocked, unless that is the first map or its show has played.
    /// It starts once the world map is the screen and no menu is changing, and counts as played as soon as it shows.
    /// </summary>
    public void ShowAnimation()
    {
        int id = SaveManager.GetLastUnlockedMapID();
        if (id <= 1 || SaveManager.GetUnlockedAnimationPlayed(id) || id == shownMapID || waiting.Contains(id)) return;
        if (animationObject == null || menuSystem == null)
        {
            Log.Warning("UnlockedAnimationController: the scene has no " + PopupName + " to show; map " + id + " opens without its show");
            return;
        }
        waiting.Enqueue(id);
        if (showing is not { IsDone: false }) showing = StartRoutine(ShowWhenSettled());
    }

    IEnumerator ShowWhenSettled()
    {
        while (waiting.Count > 0)
        {
            var menu = menuSystem!;
            yield return Wait.Until(() => !menu.IsAlive() || (menu.IsInitialized && !menu.menuChangeLock && menu.CurrentScreen?.Name == MenuSystem.MapsMenu));
            if (!menu.IsAlive()) yield break;
            int id = waiting.Peek();
            if (SaveManager.GetUnlockedAnimationPlayed(id)) { waiting.Dequeue(); continue; }
            Show(id);
            if (menu.CurrentScreen?.GameObject != animationObject) { yield return null; continue; }
            // Shown, it has played: whatever closes it, it does not come again.
            waiting.Dequeue();
            SaveManager.SetUnlockedAnimationPlayed(id);
            // The next one waits until this one is closed.
            yield return Wait.Until(() => !menu.IsAlive() || menu.CurrentScreen?.GameObject != animationObject);
            shownMapID = 0;
            if (!menu.IsAlive()) yield break;
        }
    }

    void Show(int id)
    {
        shownMapID = id;
        var button = UnlockedIsland(id);
        if (island?.Transform.Find("Food")?.GameObject.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = GetIslandImage(button);
            picture.GameObject.SetActive(picture.Sprite != null);
        }
        if (animationObject!.Transform.Find("MapName")?.GameObject.GetComponent<Text>() is { } name)
            name.Value = Localization.GetTerm(ContentTables.MapNameTerm(id));
        menuSystem!.ShowPopUp(PopupName);
        island?.GetComponent<Animator>()?.SetTrigger(UnlockTrigger);
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_chain_unlocked);
    }

    /// <summary>The button of the map on the strip (hidden ones too); null for the first map or when there is none.</summary>
    public static MapButton? UnlockedIsland(int mapID)
    {
        if (mapID <= 1) return null;
        return GameObject.FindObjectsOfType<MapButton>(true).FirstOrDefault(b => b.mapID == mapID);
    }

    /// <summary>The map's own picture (the one its button shows in the purchase window).</summary>
    public static Sprite? GetIslandImage(MapButton? button) =>
        button?.mapSprite ?? button?.Transform.Find("Food")?.GameObject.GetComponent<Image>()?.Sprite;

    void OnAnimationClicked()
    {
        var menu = menuSystem;
        if (menu == null || menu.menuChangeLock || menu.CurrentScreen?.GameObject != animationObject) return;
        GoToUnlockIslandParticle();
        menu.GoBack(0);
    }

    /// <summary>Brings the map's button into view and flies a sparkle from the picture to it.</summary>
    public void GoToUnlockIslandParticle()
    {
        var button = UnlockedIsland(shownMapID);
        if (button == null || particleManager == null) return;
        button.GetComponentInParent<MapsMenuMove>()?.ShowMap(button.mapID);
        var from = island?.Transform.Position ?? Transform.Position;
        particleManager.StartRoutine(particleManager.MoveCoinObject(from, button.Transform.Position, FlightTime));
    }
}
