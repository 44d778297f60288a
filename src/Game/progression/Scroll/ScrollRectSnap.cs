/*
 * Keeps a row of buttons centred on the selected one, minButtonNum. LevelMenu.OnButtonsCreated,
 * heard only while enabled, runs CreateArray, which sizes the lists and sets the button pitch;
 * before that bttnLength is 0 and Update does nothing. Update then measures each button's distance
 * from the centre, picks the nearest while targetNearestButton is set, and glides the panel unless
 * dragging. Drags and jumps steer it through minButtonNum and those two flags.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Services;
using Tavrin.Platform.UI;

namespace Tavrin.Progression;

/// <summary>
/// A horizontal carousel on a scroll view: the button nearest to the centre point grows, and when the player
/// lets go the row glides until that button sits at the centre. A jump to a button (<see cref="GoToButton"/>)
/// fixes the selection until the next drag. Runs on scaled time.
/// </summary>
public class ScrollRectSnap : Component, IBeginDragHandler, IEndDragHandler
{
    public const float SelectedScale = 1.45f;
    public const float ScaleSeconds = 0.7f;
    public const float StartLerpSpeed = 5f;
    // Once the row is this close to its first place the glide lands in one frame.
    public const float SettleDistance = 5f;
    /// <summary>
    /// At 60 frames a second this gives 105 / 60 = 1.75, which LerpToBttn caps at 1, the whole
    /// remaining way.
    /// </summary>
    public const float SettledLerpSpeed = 105f;

    public RectTransform? centerPoint;
    [RuntimeOnly] public ButtonListManager? bttnManager;
    [RuntimeOnly] public List<float> distance = new();
    [RuntimeOnly] public List<float> distReposition = new();
    [RuntimeOnly] public bool dragging;
    [RuntimeOnly] public int bttnDistance;
    [RuntimeOnly] public int minButtonNum;
    [RuntimeOnly] public int bttnLength;
    [RuntimeOnly] public float minDistance;
    [RuntimeOnly] public RectTransform? panel;
    [RuntimeOnly] public float centerPositionRectX;
    [RuntimeOnly] public bool messageSend;
    [RuntimeOnly] public bool isChanged;
    [RuntimeOnly] public ScrollRect? scrollRect;
    [RuntimeOnly] public float lerpSpeed = StartLerpSpeed;
    [RuntimeOnly] public bool targetNearestButton = true;

    // One scale tween at a time: each frame's new tween takes over from the last one's value.
    Tween? scaleTween;
    readonly LevelMenu.LevelMenuAction onButtonsCreated;

    public ScrollRectSnap() => onButtonsCreated = CreateArray;

    public int SelectedButton => minButtonNum;

    protected internal override void Start()
    {
        panel = ButtonList()?.Transform as RectTransform;
        // A world position, to match the button positions that Update subtracts from it.
        if (centerPoint.IsAlive()) centerPositionRectX = centerPoint!.Position.X;
        scrollRect = GetComponent<ScrollRect>();
    }

    protected internal override void OnEnable() => LevelMenu.OnButtonsCreated += onButtonsCreated;

    protected internal override void OnDisable()
    {
        LevelMenu.OnButtonsCreated -= onButtonsCreated;
        KillScaleTween();
    }

    ButtonListManager? ButtonList() => bttnManager.IsAlive() ? bttnManager : GetComponentInChildren<ButtonListManager>(true);

    IReadOnlyList<ButtonType> Buttons => ButtonList()?.ButtonTypeArray ?? (IReadOnlyList<ButtonType>)Array.Empty<ButtonType>();

    public void CreateArray()
    {
        // The button list must be filled before this runs, since its count sizes everything below.
        bttnManager = GetComponentInChildren<ButtonListManager>(true);
        bttnLength = bttnManager?.ButtonTypeArray.Count ?? 0;
        distance = new List<float>(new float[bttnLength]);
        distReposition = new List<float>(new float[bttnLength]);
        var grid = bttnManager?.GetComponent<GridLayoutGroup>();
        // The pitch from one button to the next: a cell 200 wide with spacing 30 gives 230.
        // Without a grid it is 0, and so is each button's target place.
        bttnDistance = grid == null ? 0 : (int)MathF.Abs(grid.Spacing.X + grid.CellSize.X);
        panel ??= bttnManager?.Transform as RectTransform;
    }

    protected internal override void Update()
    {
        var buttons = Buttons;
        // The list can be refilled before CreateArray resizes the others, so both counts are
        // checked before indexing.
        if (bttnLength < 2 || buttons.Count < bttnLength || distance.Count < bttnLength) return;
        for (int i = 0; i < bttnLength; i++)
        {
            if (!buttons[i].IsAlive()) return;
            distReposition[i] = centerPositionRectX - buttons[i].Transform.Position.X;
            distance[i] = MathF.Abs(distReposition[i]);
        }

        if (targetNearestButton)
        {
            minDistance = distance.Min();
            for (int i = 0; i < bttnLength; i++)
            {
                // Exact comparison works because minDistance is one of these same values.
                if (distance[i] != minDistance) buttons[i].Transform.LocalScale = Vector3.One;
                else minButtonNum = i; // with equal distances the later one
            }
            GrowSelected();
        }

        // The row moves left as the index grows: button 3 at a pitch of 230 belongs at -690.
        if (!dragging) LerpToBttn(-minButtonNum * bttnDistance);
    }

    /// <summary>
    /// Covers a share of the remaining way, so the glide slows as it nears its goal. At speed 5 and
    /// a 0.02 s frame the share is 0.1: from 0 towards -690 the first step reaches -69.
    /// </summary>
    public void LerpToBttn(float position)
    {
        if (!panel.IsAlive()) return;
        var anchored = panel!.AnchoredPosition;
        float t = MathF.Min(1f, GameTime.Delta * lerpSpeed);
        float newX = anchored.X + (position - anchored.X) * t;
        // The raised speed stays in force, for later jumps too, until StartDrag resets it.
        if (MathF.Abs(newX) < SettleDistance) lerpSpeed = SettledLerpSpeed;
        panel.AnchoredPosition = new Vector2(newX, anchored.Y);
    }

    public void StartDrag()
    {
        // Ends the hold of an earlier jump, so the nearest button is chosen again.
        targetNearestButton = true;
        dragging = true;
        lerpSpeed = StartLerpSpeed;
    }

    public void EndDrag() => dragging = false;

    public void OnBeginDrag(PointerEventData data) => StartDrag();

    public void OnEndDrag(PointerEventData data) => EndDrag();

    public void GoToButton(int index)
    {
        ResetScale(minButtonNum);
        minButtonNum = index;
        // Otherwise the next Update would replace the index with the button now nearest the
        // centre.
        targetNearestButton = false;
        GrowSelected();
    }

    /// <summary>
    /// Unlike GoToButton, it takes the first glide step at once, and Update carries on from there.
    /// </summary>
    public void GoToButtonWithLerp(int index)
    {
        // A jump to button 0 while it is already selected keeps its grown scale.
        if (!(index == 0 && minButtonNum == 0)) ResetScale(minButtonNum);
        minButtonNum = index;
        targetNearestButton = false;
        Platform.Diagnostics.Log.Info("ON THE MOVE!");
        messageSend = true;
        LerpToBttn(-minButtonNum * bttnDistance);
    }

    void ResetScale(int index)
    {
        var buttons = Buttons;
        if (index >= 0 && index < buttons.Count && buttons[index].IsAlive()) buttons[index].Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The index may come from a jump and isn't checked there, so a value out of range or a
    /// destroyed button gives null here.
    /// </summary>
    Transform? Selected()
    {
        var buttons = Buttons;
        return minButtonNum >= 0 && minButtonNum < buttons.Count && buttons[minButtonNum].IsAlive() ? buttons[minButtonNum].Transform : null;
    }

    void GrowSelected()
    {
        // A single button is no carousel: it stays as it is.
        if (Buttons.Count < 2 || Selected() == null) return;
        KillScaleTween();
        // Both lambdas look the selected button up anew, so a running tween follows minButtonNum
        // if it changes and writes nothing once the button is gone.
        scaleTween = Tweens.To(() => Selected()?.LocalScale ?? Vector3.One, v => { var s = Selected(); if (s != null) s.LocalScale = v; },
            new Vector3(SelectedScale), ScaleSeconds).SetEase(Ease.OutCubic).SetOwner(this);
    }

    void KillScaleTween()
    {
        scaleTween?.Kill();
        scaleTween = null;
    }
}
