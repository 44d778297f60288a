/*
 * Runs a round as a state machine stepped by Update. OnEnable resets the counts, creates the cubes
 * and leaves the state at Start, from which Update launches AnimateSugarToSlinghot; that hands the
 * cube to the slingshot and sets Playing. While the slingshot reports a flying cube, Update
 * watches for the end of the throw and then starts WinLoseControl, which after a pause declares
 * the round won or lost, or moves on to the next cube and its delivery. OnDisable stops whatever
 * is still running and destroys the cubes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Assets.Scripts;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Physics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Minigame;

/// <summary>
/// One round of the slingshot mini-game on its canvas: five sugar cubes, each carried to the slingshot, thrown
/// and followed until it is gone; a round is won when all five land in the glass. The round starts each time the
/// canvas is shown and is taken down when it is hidden. The glass swings between its two ends meanwhile.
/// </summary>
public class MiniGameManager : Component
{
    public const int CubesPerRound = 5;
    public const string SugarTag = "Sugar";
    public const float ThrowOverSeconds = 2f;
    public const float DecisionSeconds = 1f;
    /// <summary>A cube still tumbling this long after its throw is taken off, so a round can't stall.</summary>
    public const float LongestFlightSeconds = 8f;

    /// <summary>The draws of the round (the glass's next swing speed, the cube pictures); tests pin it.</summary>
    static readonly HostLocal<Random> RandomPerHost = new(() => System.Random.Shared);
    public static Random Random { get => RandomPerHost.Value; set => RandomPerHost.Value = value; }

    public Text? numberOfSugarsLeft;
    public GameObject? sugarIconForSugarLeft;
    /// <summary>
    /// Index into SugarsList of the cube in play. It rises only after a throw has been decided, and
    /// CurrentSugar follows it.
    /// </summary>
    [RuntimeOnly] public int currentSugarIndex;
    public SlingShot? slingshot;
    [RuntimeOnly] public MiniGameState CurrentGameState;
    [RuntimeOnly] public List<GameObject> SugarsList = new();
    [RuntimeOnly] public bool inScoreZone;
    [RuntimeOnly] public int sugarScore;
    /// <summary>The cube template.</summary>
    public GameObject? sugar;
    public GameObject? SugarsParent;
    public GameObject? SugarTrailParent;
    /// <summary>The tea glass and the two ends of its swing (places under the glass's parent).</summary>
    public GameObject? bardak;
    public Vector2 bardakPos1;
    public Vector2 bardakPos2;
    public GameObject? spawnPoint;
    /// <summary>
    /// Starts at five; when a throw is decided, a value of zero or less means the round is won.
    /// </summary>
    [RuntimeOnly] public int goalSugarNumber;
    /// <summary>
    /// Cubes not yet used up: it sets how many are created and the number shown, and drops when a
    /// throw ends, not when it begins.
    /// </summary>
    [RuntimeOnly] public int sugarNumber;
    public float throwSpeed = 10f;
    public float randomIdleSpeed = 0.5f;

    bool swinging;
    Routine? delivery;
    Routine? decision;
    Tween? deliveryTween;
    // The swing's phase advances by the speed of the moment, so a new speed never makes the glass jump.
    double swingPhase;

    [RuntimeOnly] public MiniGamePauseMenu? pauseMenu;
    [RuntimeOnly] public MiniGamePauseButton? pauseButton;
    [RuntimeOnly] public MinigameEndScreen? endScreen;

    /// <summary>The cube in play, while it exists.</summary>
    public GameObject? CurrentSugar =>
        currentSugarIndex >= 0 && currentSugarIndex < SugarsList.Count && SugarsList[currentSugarIndex].IsAlive() ? SugarsList[currentSugarIndex] : null;

    protected internal override void Awake()
    {
        pauseMenu = GetComponentInChildren<MiniGamePauseMenu>(true);
        pauseButton = GetComponentInChildren<MiniGamePauseButton>(true);
        endScreen = GetComponentInChildren<MinigameEndScreen>(true);
    }

    protected internal override void OnEnable()
    {
        var sound = SoundManagerWwise.Instance;
        sound?.PlayEvent(SoundManagerWwise.MG_Ambiance);
        sound?.PlayEvent(SoundManagerWwise.stop_level_music);

        // The round paid for has begun: a kill from here on ends it, as closing the game does.
        if (SaveManager.HasPaidMiniGameEntry() && !SaveManager.SetPaidMiniGameEntry(false))
            Log.Warning("MiniGameManager: the begun round's entry mark could not be cleared");
        goalSugarNumber = CubesPerRound;
        sugarNumber = CubesPerRound;
        currentSugarIndex = 0;
        sugarScore = 0;
        inScoreZone = false;
        // The counts must be set before this call, which reads sugarNumber for both the label and
        // the number of cubes.
        SummonSugars();
        CurrentGameState = MiniGameState.Start;
        if (GameStateManager.Instance is { } states) states.CurrentGameState = GameState.InMiniGame;
        RemoveKeptTrail();
        endScreen?.GameObject.SetActive(false);
        pauseMenu?.GameObject.SetActive(false);
        if (slingshot != null)
        {
            slingshot.slingshotState = SlingshotState.Idle;
            slingshot.sugarToThrow = null;
            // Stays off until a delivery has finished and given it a cube.
            slingshot.Enabled = false;
        }
        swinging = true;
        swingPhase = 0;
        AdsManager.ShowBannerAd(AdsManager.ShowAdSourceType.LoadingBanner);
    }

    protected internal override void OnDisable()
    {
        var sound = SoundManagerWwise.Instance;
        if (sound != null)
        {
            foreach (var e in new[] { SoundManagerWwise.MG_Ambiance, SoundManagerWwise.MG_Catapult_Shot, SoundManagerWwise.MG_FoodNearMiss,
                         SoundManagerWwise.MG_FoodOnFloor, SoundManagerWwise.MG_Applause })
                sound.StopEvent(e, 0, sound.GameObject);
            sound.PlayEvent(SoundManagerWwise.play_level_music);
        }
        // Stops both routines and the tween, so that no late decision or delivery changes the
        // state of a round already taken down.
        if (delivery != null) StopRoutine(delivery);
        if (decision != null) StopRoutine(decision);
        deliveryTween?.Kill();
        delivery = decision = null;
        deliveryTween = null;
        DestroySugars();
        sugarScore = 0;
        if (slingshot != null) slingshot.slingshotState = SlingshotState.Idle;
        if (GameStateManager.Instance is { } states) states.CurrentGameState = GameState.InMainMenu;
        swinging = false;
    }

    void SummonSugars()
    {
        sugarIconForSugarLeft?.SetActive(true);
        SetSugarsLeftText();
        // Starts from an empty list, so that index 0 is the first cube of this round.
        DestroySugars();
        if (sugar == null) return;
        for (int i = 0; i < sugarNumber; i++)
        {
            var cube = GameObject.Instantiate(sugar, SugarsParent?.Transform ?? Transform);
            cube.Tag = SugarTag;
            if (spawnPoint != null) cube.Transform.Position = spawnPoint.Transform.Position;
            cube.SetActive(true);
            // The cubes all wait at the same spawn point, so image and collider stay off until a
            // cube's delivery begins.
            InvisibleSugar(cube);
            SugarsList.Add(cube);
        }
    }

    void SetSugarsLeftText()
    {
        if (numberOfSugarsLeft != null) numberOfSugarsLeft.Value = "x" + sugarNumber.ToString(CultureInfo.InvariantCulture);
    }

    static void InvisibleSugar(GameObject cube) => SetSugarVisible(cube, false);
    static void VisibleSugar(GameObject cube) => SetSugarVisible(cube, true);

    static void SetSugarVisible(GameObject cube, bool on)
    {
        var collider = cube.GetComponent<Collider2D>();
        if (collider != null) collider.Enabled = on;
        var image = cube.GetComponent<Image>();
        if (image != null) image.Enabled = on;
    }

    void DestroySugars()
    {
        foreach (var s in SugarsList)
            if (s.IsAlive()) GameObject.Destroy(s);
        SugarsList.Clear();
    }

    void RemoveKeptTrail()
    {
        if (SugarTrailParent != null && SugarTrailParent.Transform.ChildCount > 0)
            GameObject.Destroy(SugarTrailParent.Transform.GetChild(0).GameObject);
    }

    protected internal override void Update()
    {
        if (swinging) MovingIdle();

        if (CurrentGameState == MiniGameState.Playing && slingshot != null && slingshot.slingshotState == SlingshotState.SugarFlying)
        {
            // Despite its name, timeSinceThrown is used as the moment of the throw on the game
            // clock, so the difference is the flight time.
            var sinceThrow = GameTime.Elapsed - slingshot.timeSinceThrown;
            var cube = CurrentSugar;
            if (cube != null && sinceThrow > LongestFlightSeconds) GameObject.Destroy(cube);
            // A throw ends when its cube is gone, when it is in the score zone after two seconds,
            // or after eight seconds anywhere. A cube in the zone at 1.5 seconds is therefore
            // still waited for. The time is tested again here so that the step which destroys a
            // late cube also ends its throw.
            if (cube == null || (sinceThrow > ThrowOverSeconds && inScoreZone) || sinceThrow > LongestFlightSeconds)
            {
                sugarNumber--;
                SetSugarsLeftText();
                slingshot.Enabled = false;
                decision = StartRoutine(WinLoseControl());
                // Leaving Playing keeps this branch from running again during the decision's
                // pause, when each further update would take another cube off the count.
                CurrentGameState = MiniGameState.SugarMovingToSlingshot;
            }
        }
        else if (CurrentGameState == MiniGameState.Start)
        {
            delivery = StartRoutine(AnimateSugarToSlinghot());
        }
        HandleBackButton();
    }

    /// <summary>The glass goes back and forth between its two ends on the round's scaled time.</summary>
    void MovingIdle()
    {
        if (bardak == null) return;
        // At the default speed of 0.5 the glass needs two seconds from one end to the other and
        // four for the full swing.
        swingPhase += GameTime.Delta * randomIdleSpeed;
        var t = PingPong((float)swingPhase, 1f);
        var p = Vector2.Lerp(bardakPos1, bardakPos2, t);
        var local = bardak.Transform.LocalPosition;
        bardak.Transform.LocalPosition = new Vector3(p, local.Z);
    }

    public static float PingPong(float t, float length)
    {
        // A length of zero would make the remainder below NaN.
        if (length <= 0f) return 0f;
        var m = t % (2f * length);
        // The remainder keeps the sign of t, so a negative one is moved up by a full period. With
        // length 1, t = -0.5 becomes 1.5 and gives 0.5, while t = 1.3 gives 0.7 on the way back.
        if (m < 0f) m += 2f * length;
        return length - MathF.Abs(m - length);
    }

    /// <summary>The back key opens the pause menu, or closes it when it is open.</summary>
    public void HandleBackButton()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (pauseMenu != null && pauseMenu.GameObject.ActiveSelf) pauseMenu.Resume();
        else pauseButton?.ShowMinigamePauseMenu();
    }

    /// <summary>Brings the current cube onto the slingshot.</summary>
    public IEnumerator AnimateSugarToSlinghot()
    {
        // Leaves Start, the state in which Update launches a delivery, so that one cube is not
        // delivered by several routines.
        CurrentGameState = MiniGameState.SugarMovingToSlingshot;
        var cube = CurrentSugar;
        if (cube == null || slingshot == null) yield break;
        VisibleSugar(cube);
        var target = slingshot.WaitPosition;
        var world = slingshot.World;
        var from = cube.Transform.Position;
        float seconds = 0f;
        if (world != null)
        {
            var d = Vector2.Distance(world.ToWorld(from) * 0.1f, world.ToWorld(target));
            // The delivery takes longer the larger d is: 7.5 gives half a second. Without a world
            // the time stays zero.
            seconds = d / 15f;
        }
        bool done = false;
        // Both delegates check the cube, since it can be destroyed while the tween runs; the wait
        // below ends in that case too.
        deliveryTween = Tweens.To(() => cube.IsAlive() ? cube.Transform.Position : target,
                v => { if (cube.IsAlive()) cube.Transform.Position = v; }, target, seconds)
            .SetOwner(this).OnComplete(() => done = true);
        while (!done && cube.IsAlive()) yield return null;
        deliveryTween = null;
        CurrentGameState = MiniGameState.Playing;
        slingshot.Enabled = true;
        // Handed over only once the cube has arrived, so it cannot be thrown on its way; a cube
        // lost during delivery leaves null.
        slingshot.sugarToThrow = cube.IsAlive() ? cube : null;
    }

    IEnumerator WinLoseControl()
    {
        yield return Wait.Seconds(DecisionSeconds);
        // Tested before the last-cube case, because a win on the fifth cube meets both conditions.
        if (goalSugarNumber <= 0)
        {
            RemoveKeptTrail();
            CurrentGameState = MiniGameState.Won;
        }
        else if (SugarsList.Count == currentSugarIndex + 1)
        {
            RemoveKeptTrail();
            CurrentGameState = MiniGameState.Lost;
        }
        else
        {
            if (slingshot != null) slingshot.slingshotState = SlingshotState.Idle;
            // Left set, it would end the next throw after two seconds wherever that cube was.
            inScoreZone = false;
            var cube = CurrentSugar;
            // Keeps the first child of a cube that still exists as the trail, if none is kept yet.
            // This must come before the index rises, as CurrentSugar would then be the next cube.
            if (cube != null && SugarTrailParent != null && SugarTrailParent.Transform.ChildCount == 0 && cube.Transform.ChildCount > 0)
                cube.Transform.GetChild(0).SetParent(SugarTrailParent.Transform, true);
            currentSugarIndex++;
            delivery = StartRoutine(AnimateSugarToSlinghot());
            // Gives a speed from 0.3 to about 0.75, for example 0.525 for a draw of 0.5, so one
            // way takes between about 3.3 and 1.3 seconds.
            randomIdleSpeed = 0.3f + (float)Random.NextDouble() * 0.45f;
        }
        decision = null;
    }
}
