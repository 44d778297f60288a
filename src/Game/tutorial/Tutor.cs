using System.Collections;
using System.Globalization;
using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Kitchen;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;


namespace Tavrin.Tutorial;

/// <summary>
/// The level tutorial's overlay: the tutor figure with its speech text, placed in a screen third clear of
/// what the player must reach; the pointing hand that taps in place or slides; the tap-to-continue surface.
/// </summary>
public class Tutor : Component
{
    public enum TutorPosition { LEFT = 0, MIDDLE = 1, RIGHT = 2 }

    /// <summary>World units per second of the sliding hand.</summary>
    public const float SlideSpeed = 10f;
    public const float SlideStep = 0.01f;
    public const float FadeStep = 0.02f;

    /// <summary>The menus' overlay, whose hand the menu tour uses; a level tutorial never takes it.</summary>
    public bool forMenus;
    [RuntimeOnly] public TutorPointer? tutorPointer;
    [RuntimeOnly] public TutorPerson? tutorPerson;
    [RuntimeOnly] public TapToContinue? tapToContinueObj;
    [RuntimeOnly] public GameObject? continueButton;
    [RuntimeOnly] public Routine? dragRoutine;

    Text? personText;
    Image? pointerImage;
    Vector2 authoredOffset;
    [RuntimeOnly] public TutorPosition currentPosition = TutorPosition.LEFT;

    protected internal override void Awake()
    {
        tutorPointer = GetComponentInChildren<TutorPointer>();
        tutorPerson = GetComponentInChildren<TutorPerson>();
        tapToContinueObj = GetComponentInChildren<TapToContinue>();
        continueButton = Transform.Find(WelcomeState.ButtonPath)?.GameObject;
        personText = tutorPerson?.GetComponentInChildren<Text>(true);
        pointerImage = tutorPointer?.GetComponent<Image>();
        if (tutorPerson?.RectTransform is { } r) authoredOffset = r.AnchoredPosition;
    }

    protected internal override void Start()
    {
        if (GameTutorialManager.IsTutorialActive && !forMenus) return;
        Deactivate();
        GameObject.SetActive(false);
    }

    public void ActivateTheTutorial(bool condition) => GameObject.SetActive(condition);

    /// <summary>Hides every part, full opacity for the hand, no sliding hint.</summary>
    public void Deactivate()
    {
        // A walk cut short by the step's end ends where it was going: the next step may leave the figure there.
        if (ease != null && tutorPerson?.RectTransform is { } r) ease.End.ApplyTo(r);
        ActivateTutorPerson(false);
        placed = null;
        ease = null;
        triedFor = null;
        standing = false;
        ActivateTutorPointer(false, false);
        ActivateTheTapToContinueObj(false);
        SetTutorPointerOpacity(1f);
        StopDrag();
    }

    void StopDrag()
    {
        if (dragRoutine != null) StopRoutine(dragRoutine);
        dragRoutine = null;
        DragTarget = null;
    }

    /// <summary>Where the sliding hint ends while it shows; none without a hint.</summary>
    public Vector3? DragTarget { get; private set; }

    public void ActivateTutorPerson(bool condition)
    {
        if (tutorPerson == null) return;
        if (personText != null) personText.Value = "";
        tutorPerson.GameObject.SetActive(condition);
        KeepWatching(condition);
    }

    // A figure shown where it stood, with nothing of its step to keep clear, still steps off a guest who sits under it.
    void KeepWatching(bool shown)
    {
        if (shown) placed ??= new Placement(CreateNewPositionList(), new List<Rect>());
        else standing = false;
    }

    public void SetText(string text) => TextUtil.SetText(personText, text);

    /// <summary>The figure's speech text as shown.</summary>
    public string Text => personText?.Value ?? "";

    public void ActivateTutorPointer(bool condition, bool isDragActive)
    {
        if (tutorPointer == null) return;
        tutorPointer.GameObject.SetActive(condition);
        var mark = TapMark;
        mark?.SetActive(false);
        tutorPointer.StopSpriteAnimation();
        if (condition && !isDragActive)
        {
            tutorPointer.StartSpriteAnimation();
            mark?.SetActive(true);
        }
    }

    GameObject? TapMark => tutorPointer != null && tutorPointer.Transform.ChildCount > 0 ? tutorPointer.Transform.GetChild(0).GameObject : null;

    public void ChangeTutorPointerPosition(Vector3 pos)
    {
        if (tutorPointer == null) return;
        tutorPointer.Transform.Position = pos;
        KeepPointerOnScreen(pos);
    }

    // The hand hangs below what it points at; near the bottom or right edge it points from above instead.
    void KeepPointerOnScreen(Vector3 pos)
    {
        if (tutorPointer?.RectTransform is not { } hand || TutorPlacement.HandBox(hand, pos) is not { } box) return;
        bool upright = TutorPlacement.Inside(box, TutorPlacement.Visible(Canvas.Of(GameObject)));
        var turn = upright ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        if (hand.LocalRotation != turn) hand.LocalRotation = turn;
    }

    public void SetTutorPointerOpacity(float opacity)
    {
        if (pointerImage != null) pointerImage.Color = Color.White.WithAlpha(opacity);
    }

    public float PointerOpacity => pointerImage?.Color.A ?? 0f;

    public void ActivateTheTapToContinueObj(bool condition)
    {
        if (tapToContinueObj == null) return;
        tapToContinueObj.GameObject.SetActive(condition);
        continueButton?.SetActive(condition);
    }

    // ---- placing the figure ---------------------------------------------------------------------------

    /// <summary>Places the figure clear of an object's bottom corners (its position when it has no rectangle).</summary>
    public void SetTutorPositionAccordingToPointer(GameObject target)
    {
        if (target.Transform is RectTransform r) SetTutorPositionAccordingToPointer(r);
        else SetTutorPositionAccordingToPointer(target.Transform.Position);
    }

    public void SetTutorPositionAccordingToPointer(GameObject source, GameObject destination)
    {
        var list = CreateNewPositionList();
        foreach (var g in new[] { source, destination })
            foreach (var p in KeepClearPoints(g)) RemoveTutorPosition(p, list);
        // The hand slides between the two: the figure keeps clear of its whole way.
        var path = Enumerable.Range(1, 7).Select(i => Vector3.Lerp(source.Transform.Position, destination.Transform.Position, i / 8f))
            .Select(p => TutorPlacement.HandBox(tutorPointer?.RectTransform, p)).OfType<Rect>();
        PlaceClear(list, KeepClear(source).Concat(KeepClear(destination)).Concat(path));
    }

    public void SetTutorPositionAccordingToPointer(RectTransform rect)
    {
        if (rect.Position == Vector3.Zero) return;
        ActivateTutorPerson(true, keepText: true);
        var list = CreateNewPositionList();
        foreach (var p in BottomCorners(rect)) RemoveTutorPosition(p, list);
        PlaceClear(list, KeepClear(rect.GameObject));
    }

    public void SetTutorPositionAccordingToPointer(RectTransform source, RectTransform destination) =>
        SetTutorPositionAccordingToPointer(source.GameObject, destination.GameObject);

    public void SetTutorPositionAccordingToPointer(Vector3 position)
    {
        if (position == Vector3.Zero) return;
        ActivateTutorPerson(true, keepText: true);
        var list = CreateNewPositionList();
        RemoveTutorPosition(position, list);
        PlaceClear(list, KeepClearAround(position, TutorPlacement.PointBox(position, Canvas.Of(GameObject))));
    }

    // What the figure must not cover: the object the step points at and the hand pointing at it.
    IEnumerable<Rect> KeepClear(GameObject g) =>
        TutorPlacement.BoxOf(g) is { } box ? KeepClearAround(g.Transform.Position, box) : Array.Empty<Rect>();

    IEnumerable<Rect> KeepClearAround(Vector3 at, Rect box)
    {
        yield return box;
        if (TutorPlacement.HandBox(tutorPointer?.RectTransform, at) is { } hand) yield return hand;
    }

    /// <summary>Stands the figure at the first of the places (then the others) that covers none of the boxes, hiding least of the kitchen.</summary>
    void PlaceClear(List<TutorPosition> places, IEnumerable<Rect> keepClear, Transform? handOn = null)
    {
        if (tutorPerson?.RectTransform is not { } r) return;
        var clear = keepClear.ToList();
        // A figure already standing in this step stays where it covers nothing it must not (the step looks again
        // now and then, and a guest's idle sway must not send it to and fro); else it walks to its new place. One
        // just shown appears there.
        bool walk = standing && r.GameObject.ActiveInHierarchy;
        var before = Stance.Of(r);
        if (ease != null) ease.End.ApplyTo(r);
        if (walk && StillClear(r, clear))
        {
            // Where it stands, or is walking to, will do.
            placed = new Placement(places.ToList(), clear, handOn);
            before.ApplyTo(r);
            return;
        }
        currentPosition = TutorPlacement.Place(r, authoredOffset, places, clear, Scenery(), Guests(), Carried(handOn));
        placed = new Placement(places.ToList(), clear, handOn);
        ease = null;
        triedFor = null;
        standing = true;
        if (walk) WalkFrom(r, before, Stance.Of(r));
    }

    // ---- keeping clear of guests who sit down while a step talks -------------------------------------

    /// <summary>Seconds the figure takes to walk to a clearer place.</summary>
    public const float MoveTime = 0.25f;

    // What the step's placement kept clear, so a later move keeps it clear too.
    sealed record Placement(List<TutorPosition> Places, List<Rect> KeepClear, Transform? HandOn = null);

    // The hand pointing at a part of the figure (the welcome's continue button) goes where the figure goes.
    Func<Rect?>? Carried(Transform? handOn) =>
        handOn == null ? null : () => TutorPlacement.HandBox(tutorPointer?.RectTransform, handOn.Position);

    readonly record struct Stance(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Offset, Vector3 Scale)
    {
        public static Stance Of(RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.LocalScale);

        public void ApplyTo(RectTransform r)
        {
            r.AnchorMin = AnchorMin;
            r.AnchorMax = AnchorMax;
            r.Pivot = Pivot;
            r.LocalScale = Scale;
            r.AnchoredPosition = Offset;
        }
    }

    sealed class Move
    {
        public required Vector2 From, To;   // the figure's bottom-left corner in its parent's space
        public required float FromScale;
        public required Stance End;
        public float Time;
    }

    Placement? placed;
    Move? ease;
    // The figure has stood somewhere in this step: a new place is walked to, not jumped to.
    bool standing;
    // The guests seen when a move was last looked for and none helped; looked for again only when they change.
    List<Rect>? triedFor;

    /// <summary>True while the figure walks to a clearer place.</summary>
    public bool IsMoving => ease != null;

    protected internal override void Update()
    {
        if (forMenus || tutorPerson?.RectTransform is not { } r || !tutorPerson.GameObject.ActiveInHierarchy) return;
        if (ease != null) { StepMove(r); return; }
        if (placed == null) return;
        var guests = Guests(seatedOnly: true);
        if (triedFor != null && triedFor.SequenceEqual(guests)) return;
        if (TutorPlacement.BoxOf(r.GameObject) is not { } box || Covered(Tolerant(box), guests) <= 0f) { triedFor = null; return; }
        MoveClearOf(r, box, guests);
    }

    bool StillClear(RectTransform r, List<Rect> keepClear)
    {
        if (TutorPlacement.BoxOf(r.GameObject) is not { } box || !TutorPlacement.Inside(box, TutorPlacement.Visible(Canvas.Of(GameObject)))) return false;
        float air = TutorPlacement.Air * (Canvas.Of(GameObject)?.ScaleFactor ?? 1f);
        return Covered(box, keepClear.Select(k => TutorPlacement.Grow(k, air))) <= 0f && Covered(Tolerant(box), Guests(seatedOnly: true)) <= 0f;
    }

    // The figure as tested against guests: a guest bobbing at their seat may brush its top or bottom edge
    // without it moving off.
    Rect Tolerant(Rect box)
    {
        float sway = TutorPlacement.Air * (Canvas.Of(GameObject)?.ScaleFactor ?? 1f);
        return new Rect(box.X, box.Y + sway, box.Width, MathF.Max(0f, box.Height - 2 * sway));
    }

    // A guest who sat down (or whose order showed) under the figure: the figure walks to the place a step beginning
    // now would choose, when that place hides less of the guests and still keeps clear what the step points at.
    void MoveClearOf(RectTransform r, Rect box, List<Rect> guests)
    {
        var now = Stance.Of(r);
        var place = TutorPlacement.Place(r, authoredOffset, placed!.Places, placed.KeepClear, Scenery(), Guests(), Carried(placed.HandOn));
        var end = Stance.Of(r);
        var endBox = TutorPlacement.BoxOf(r.GameObject);
        now.ApplyTo(r);
        bool better = end != now && endBox is { } b && Covered(b, guests) <= 0.5f * Covered(box, guests)
            && Covered(b, placed.KeepClear) <= Covered(box, placed.KeepClear);
        if (!better) { triedFor = guests; return; }
        triedFor = null;
        currentPosition = place;
        WalkFrom(r, now, end);
    }

    void WalkFrom(RectTransform r, Stance from, Stance to)
    {
        if (from == to) return;
        ease = new Move { From = Corner(r, from), To = Corner(r, to), FromScale = from.Scale.X, End = to };
        to.ApplyTo(r);
        StepMove(r, 0f);
    }

    void StepMove(RectTransform r)
    {
        StepMove(r, GameTime.RealDelta);
        // A hand on the figure's own button goes along.
        if (placed?.HandOn is { } on && tutorPointer is { } hand && hand.GameObject.ActiveInHierarchy && DragTarget == null)
            ChangeTutorPointerPosition(on.Position);
    }

    void StepMove(RectTransform r, float delta)
    {
        var m = ease!;
        m.Time += delta;
        float t = MathF.Min(1f, m.Time / MoveTime), e = Eases.OutCubic(t);
        if (t >= 1f)
        {
            m.End.ApplyTo(r);
            ease = null;
            return;
        }
        float scale = m.FromScale + (m.End.Scale.X - m.FromScale) * e;
        r.LocalScale = new Vector3(scale, scale, 1f);
        var corner = Vector2.Lerp(m.From, m.To, e);
        var p = corner + m.End.Pivot * r.Rect.Size * scale;
        r.LocalPosition = new Vector3(p, r.LocalPosition.Z);
    }

    // The figure's bottom-left corner in its parent's space when it stands so.
    static Vector2 Corner(RectTransform r, Stance s)
    {
        var keep = Stance.Of(r);
        s.ApplyTo(r);
        var p = r.LocalPosition;
        var corner = new Vector2(p.X, p.Y) - s.Pivot * r.Rect.Size * s.Scale.X;
        keep.ApplyTo(r);
        return corner;
    }

    static float Covered(Rect box, IEnumerable<Rect> others) => others.Sum(o => TutorPlacement.Overlap(box, o));


    // Each guest at their seat with the order over their head; one still walking in counts where they will sit,
    // unless only those seated already are asked for. One walking out is gone.
    static List<Rect> Guests(bool seatedOnly = false)
    {
        var boxes = new List<Rect>();
        foreach (var seat in GameObject.FindObjectsOfType<CustomerCell>())
        {
            if (!seat.GameObject.ActiveInHierarchy || seat.SeatedCustomer is not { } guest || !guest.GameObject.ActiveInHierarchy) continue;
            if (TutorPlacement.BoxOf(guest.GameObject) is not { } box) continue;
            var state = seat.CustomerState;
            if (state == CustomerCell.StateOfTheCustomer.Waiting) boxes.Add(box);
            else if (state == CustomerCell.StateOfTheCustomer.Entrance && !seatedOnly && Canvas.Of(guest.GameObject) is { } canvas)
            {
                var to = canvas.CanvasToScreen(seat.RootTransform.Transform.Position) - canvas.CanvasToScreen(guest.Transform.Position);
                boxes.Add(new Rect(box.X + to.X, box.Y + to.Y, box.Width, box.Height));
            }
            if (seat.orderBox is { ActiveInHierarchy: true } order && TutorPlacement.BoxOf(order) is { } o) boxes.Add(o);
        }
        return boxes;
    }

    /// <summary>Stands the figure where it hides least of the kitchen, for a step that points at nothing outside it.</summary>
    public void PlaceInTheFreestSpot(Transform? handOn = null) => PlaceClear(CreateNewPositionList(), LessonStations(), handOn);

    // The stations that make or hold a food the running lesson names: the player reaches for them in a later step,
    // so a step that points at nothing does not stand on them.
    static List<Rect> LessonStations()
    {
        var boxes = new List<Rect>();
        if (GameTutorialManager.Instance?.currentChain is not { } chain) return boxes;
        var foods = TutorialStateList.Chain(chain).SelectMany(s => s.Needs)
            .Where(n => n.What == TutorialNeed.Kind.Food).Select(n => n.Food).ToHashSet();
        foreach (var cell in GameObject.FindObjectsOfType<Cell>())
        {
            if (!cell.GameObject.ActiveInHierarchy) continue;
            var food = cell switch { OneTapCell t => t.foodTypeID, IngredientCell i => i.foodTypeID, _ => (FoodTypeData?)null };
            if (food is { } f && foods.Contains(f) && TutorPlacement.BoxOf(cell.GameObject) is { } b) boxes.Add(b);
        }
        return boxes;
    }

    // What the player still reads while the figure talks: the stations, the guests and every word on screen but
    // the figure's own.
    List<Rect> Scenery()
    {
        var boxes = new List<Rect>();
        foreach (var cell in GameObject.FindObjectsOfType<Cell>())
            if (cell.GameObject.ActiveInHierarchy && TutorPlacement.BoxOf(cell.GameObject) is { } b) boxes.Add(b);
        foreach (var guest in GameObject.FindObjectsOfType<Customer>())
            if (guest.GameObject.ActiveInHierarchy && TutorPlacement.BoxOf(guest.GameObject) is { } b) boxes.Add(b);
        foreach (var text in GameObject.FindObjectsOfType<Text>())
            if (text.GameObject.ActiveInHierarchy && !text.Transform.IsChildOf(Transform) && !string.IsNullOrWhiteSpace(text.Value)
                && text.RectTransform is { } r && TutorPlacement.ScreenBox(r) is { } b) boxes.Add(b);
        return boxes;
    }

    void ActivateTutorPerson(bool condition, bool keepText)
    {
        if (!keepText) { ActivateTutorPerson(condition); return; }
        tutorPerson?.GameObject.SetActive(condition);
        KeepWatching(condition);
    }

    static IEnumerable<Vector3> BottomCorners(RectTransform r)
    {
        var c = r.GetWorldCorners();
        return new[] { c[0], c[3] };
    }

    static IEnumerable<Vector3> KeepClearPoints(GameObject g) =>
        g.Transform is RectTransform r ? BottomCorners(r) : new[] { g.Transform.Position };

    public static List<TutorPosition> CreateNewPositionList() => new() { TutorPosition.LEFT, TutorPosition.RIGHT, TutorPosition.MIDDLE };

    /// <summary>Removes the third a world point falls in: its lower two thirds by left, middle, right; the top band counts as right.</summary>
    public void RemoveTutorPosition(Vector3 objectPos, List<TutorPosition> list)
    {
        var (x, y, width, height) = ScreenPoint(objectPos);
        Log.Info("object position and screen width : " + x.ToString(CultureInfo.InvariantCulture) + "----" + width.ToString(CultureInfo.InvariantCulture));
        list.Remove(ThirdOf(x, y, width, height));
    }

    public static TutorPosition ThirdOf(double x, double y, double width, double height)
    {
        if (x >= 0 && x <= 0.33 * width && y <= 0.66 * height) return TutorPosition.LEFT;
        if (x >= 0.33 * width && x <= 0.66 * width && y <= 0.66 * height) return TutorPosition.MIDDLE;
        return TutorPosition.RIGHT;
    }

    /// <summary>A world point in screen pixels, x from the left edge and y from the bottom edge.</summary>
    (double x, double y, double width, double height) ScreenPoint(Vector3 world)
    {
        var canvas = Canvas.Of(GameObject);
        double w = Math.Max(1, Engine.ScreenWidth), h = Math.Max(1, Engine.ScreenHeight);
        if (canvas == null) return (world.X, world.Y, w, h);
        var s = canvas.CanvasToScreen(world);
        return (s.X, h - s.Y, w, h);
    }

    /// <summary>Stands the figure on the bottom edge: at the left, the right or the middle.</summary>
    public void SetTutorPosition(List<TutorPosition> avaliablePositions)
    {
        var place = avaliablePositions.Count > 0 ? avaliablePositions[0] : TutorPosition.MIDDLE;
        currentPosition = place;
        if (tutorPerson?.RectTransform is { } r) Stand(r, place, authoredOffset);
    }

    /// <summary>Stands a figure on the bottom edge at a place; its authored offset is from the left corner, mirrored on the right, none across in the middle.</summary>
    public static void Stand(RectTransform figure, TutorPosition place, Vector2 authoredOffset)
    {
        figure.LocalScale = Vector3.One;
        var anchor = place switch { TutorPosition.LEFT => new Vector2(0, 0), TutorPosition.RIGHT => new Vector2(1, 0), _ => new Vector2(0.5f, 0) };
        figure.AnchorMin = figure.AnchorMax = figure.Pivot = anchor;
        figure.AnchoredPosition = place switch
        {
            TutorPosition.LEFT => authoredOffset,
            TutorPosition.RIGHT => new Vector2(-authoredOffset.X, authoredOffset.Y),
            _ => new Vector2(0, authoredOffset.Y),
        };
    }

    // ---- the sliding hint -----------------------------------------------------------------------------

    /// <summary>Slides the hand from one world point to the other, fades it there, and starts again.</summary>
    public void AnimateDrag(Vector3 sourcePos, Vector3 destinationPos)
    {
        StopDrag();
        ActivateTutorPointer(true, true);
        DragTarget = destinationPos;
        dragRoutine = StartRoutine(Slide(sourcePos, destinationPos));
    }

    IEnumerator Slide(Vector3 from, Vector3 to)
    {
        float t = 0f, opacity = 1f;
        float travel = Vector3.Distance(from, to) / TutorialLookup.UnitPixels / SlideSpeed;
        while (true)
        {
            yield return Wait.Seconds(SlideStep);
            SetTutorPointerOpacity(opacity);
            ChangeTutorPointerPosition(travel <= 0f ? to : Vector3.Lerp(from, to, MathF.Min(1f, t / travel)));
            if (t <= travel) t += SlideStep;
            else
            {
                opacity = MathF.Max(0f, opacity - FadeStep);
                if (opacity <= 0f)
                {
                    t = SlideStep;
                    opacity = 1f;
                    SetTutorPointerOpacity(0f);
                }
            }
        }
    }
}
