using System.Globalization;
using System.Numerics;
using Tavrin.Core;
using Tavrin.Monetisation;

using Tavrin.Platform.Storage;
using Tavrin.Platform.Rendering;
using Tavrin.Platform;
using Tavrin.Platform.Files;
using Tavrin.Platform.UI;

namespace Tavrin.Progression;

/// <summary>
/// Puts the world-map strip at the last bought (or clicked) map, centred in the view, and moves it one map
/// at a time for the arrows beside it, which show only while there is more to see on their side.
/// </summary>
public class MapsMenuMove : Component
{
    public const string HolderPath = "Scroll View/Viewport/MapButtonsHolder";
    public const string ViewportPath = "Scroll View/Viewport";
    public const float StepSeconds = 0.3f;
    [RuntimeOnly] public int index;
    [RuntimeOnly] public GameObject? leftArrow, rightArrow;
    /// <summary>True while the first-run guidance is unfinished and the strip shows only its first map.</summary>
    [RuntimeOnly] public bool firstRunOnly;
    Tween? step;

    protected internal override void Awake()
    {
        leftArrow = Transform.Find("ScrollLeft")?.GameObject;
        rightArrow = Transform.Find("ScrollRight")?.GameObject;
        if (!SaveManager.GetTutorialDone() && !AnotherMapBought()) ShowOnlyTheFirstMap();
    }

    // A save from before the guidance was saved may never get "tutorialDone_"; one that has bought a map is past its first run.
    static bool AnotherMapBought()
    {
        for (int m = 2; m <= MapButton.TotalMapCount; m++)
            if (SaveManager.GetIsMapPurchased(ContentTables.MapId(m))) return true;
        return false;
    }

    /// <summary>
    /// Until the first-run guidance is over ("tutorialDone_", set by the guided first interior upgrade) the other
    /// maps stay hidden; the first one stays, since its popup leads to that upgrade.
    /// </summary>
    void ShowOnlyTheFirstMap()
    {
        if (Holder is not { } holder) return;
        int first = MapRequirementsInfo.Instance?.GetMapIDByMapIndex(1) ?? 1;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var slot = holder.GetChild(i).GameObject;
            if (slot.GetComponentInChildren<MapButton>(true) is { } b && b.mapID != first) slot.SetActive(false);
        }
        firstRunOnly = true;
    }

    void ShowEveryMap()
    {
        firstRunOnly = false;
        if (Holder is not { } holder) return;
        for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).GameObject.SetActive(true);
    }

    /// <summary>Puts the map's slot in the middle of the view at once.</summary>
    public void ShowMap(int mapID)
    {
        if (Holder is not { } holder) return;
        if (step is { IsAlive: true }) step.Kill();
        GetComponentInChildren<ScrollRect>()?.StopMovement();
        holder.AnchoredPosition = new Vector2(CentredX(holder, MapRequirementsInfo.Instance?.GetMapIndexByMapID(mapID) ?? 1), holder.AnchoredPosition.Y);
    }

    protected internal override void Start() => ScrollMapsMenu(true);

    RectTransform? Holder => Transform.Find(HolderPath) as RectTransform;
    float ViewWidth => (Transform.Find(ViewportPath) as RectTransform)?.Rect.Width ?? 0f;

    public void ScrollMapsMenu(bool isforStart)
    {
        if (Holder is not { } holder) return;
        index = isforStart ? SaveManager.GetLastPurchasedMapID() : SaveManager.GetClickIslandOrderID();
        if (index < 1) index = 1;
        // Kept inside the strip, so a late map never opens onto an empty view.
        holder.AnchoredPosition = new Vector2(Math.Clamp(StartX(index), MathF.Min(0f, ViewWidth - holder.Rect.Width), 0f), 0);
        ShowArrows(holder);
    }

    /// <summary>Where the strip opens for a 1-based map position: the first at −100, the others at 500 − 450 × position.</summary>
    public static float StartX(int position) => position == 1 ? -100f : 500f - 450f * position;

    /// <summary>The strip's position that puts the slot at the 1-based position in the middle of the view, kept inside the strip.</summary>
    public float CentredX(RectTransform holder, int position)
    {
        if (holder.ChildCount == 0) return 0f;
        var slot = holder.GetChild(Math.Clamp(position, 1, holder.ChildCount) - 1) as RectTransform;
        var x = ViewWidth / 2f - (slot?.AnchoredPosition.X ?? 0f);
        return Math.Clamp(x, MathF.Min(0f, ViewWidth - holder.Rect.Width), 0f);
    }

    /// <summary>The 1-based position of the slot nearest the middle of the view.</summary>
    public int CentredPosition()
    {
        if (Holder is not { } holder || holder.ChildCount == 0) return 1;
        float middle = ViewWidth / 2f - holder.AnchoredPosition.X, best = float.MaxValue;
        int found = 1;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var d = MathF.Abs(((holder.GetChild(i) as RectTransform)?.AnchoredPosition.X ?? 0f) - middle);
            if (d < best) { best = d; found = i + 1; }
        }
        return found;
    }

    /// <summary>Glides the strip to centre the next map on the given side (-1 left, 1 right).</summary>
    public void Step(int direction)
    {
        if (Holder is not { } holder) return;
        GetComponentInChildren<ScrollRect>()?.StopMovement();
        var target = new Vector2(CentredX(holder, CentredPosition() + Math.Sign(direction)), holder.AnchoredPosition.Y);
        if (step is { IsAlive: true }) step.Kill();
        step = Tweens.To(() => holder.AnchoredPosition, p => holder.AnchoredPosition = p, target, StepSeconds)
            .SetEase(Ease.OutCubic).SetRealTime().SetOwner(this);
    }

    protected internal override void Update()
    {
        if (firstRunOnly && SaveManager.GetTutorialDone()) ShowEveryMap();
        if (Holder is { } holder) ShowArrows(holder);
    }

    void ShowArrows(RectTransform holder)
    {
        if (firstRunOnly)
        {
            leftArrow?.SetActive(false);
            rightArrow?.SetActive(false);
            return;
        }
        var x = holder.AnchoredPosition.X;
        leftArrow?.SetActive(x < -1f);
        rightArrow?.SetActive(x > ViewWidth - holder.Rect.Width + 1f);
    }
}
