/*
 * Handles a sugar cube entering the trigger: it plays the sounds, starts the tea and praise
 * routines, adds one to the saved sugar and destroys the cube. The results go to the
 * MiniGameManager found among the parents: the cubes still to land, the round's score and the
 * score-zone flag. The end screen later reads that score to choose its headline, while the saved
 * sugar is already stored.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Physics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Minigame;

/// <summary>
/// The mouth of the glass: a cube that drops in is one sugar saved at once (even if the round is lost later),
/// counted once and taken off; the glass shows the tea taking it and a word of praise floats up.
/// </summary>
public class ScoreCounter : Component, ITriggerEnter2D
{
    public static readonly string[] PraiseTerms = { "Perfect!", "Amazing!", "Great!", "Excellent!" };
    public const float PraiseSeconds = 1f;

    [RuntimeOnly] public int goalSNumber;
    [RuntimeOnly] public MiniGameManager? gm;
    [RuntimeOnly] public int goalSugar;
    public float teaImageChangeSpeed = 0.1f;
    public List<Sprite> teaImages = new();
    public Image? teaImage;
    public GameObject? scoreAnimationText;
    [RuntimeOnly] public EatZone? eatZone;

    Routine? praise;

    protected internal override void Awake()
    {
        gm = GetComponentInParent<MiniGameManager>(true);
        eatZone = Transform.Parent?.Find("EatZone")?.GetComponent<EatZone>();
    }

    /// <summary>
    /// Each enabling puts the countdown back to a full round; Start then takes the manager's goal,
    /// if there is one.
    /// </summary>
    protected internal override void OnEnable() => goalSNumber = MiniGameManager.CubesPerRound;

    protected internal override void Start()
    {
        goalSugar = gm?.goalSugarNumber ?? MiniGameManager.CubesPerRound;
        goalSNumber = goalSugar;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var cube = other.GameObject;
        // Only a tagged cube with a rigidbody counts, so other colliders passing through change
        // nothing.
        if (other.AttachedRigidbody == null || !cube.CompareTag(MiniGameManager.SugarTag)) return;
        var sound = SoundManagerWwise.Instance;
        sound?.PlayEvent(SoundManagerWwise.MG_Applause);
        sound?.PlayEvent(SoundManagerWwise.MG_CreatureEat);
        StartRoutine(ChangeTeaImage());
        // The earlier routine must stop first, or its ending would hide the new word before its
        // full second is up.
        if (praise != null) StopRoutine(praise);
        praise = StartRoutine(PlayScoreTextAnimation());
        SaveManager.IncreaseSugarCount(1);
        goalSNumber--;
        // Without the tag, the check above turns this cube away should it trigger again, so it
        // scores once.
        cube.Tag = "Untagged";
        if (gm != null)
        {
            gm.inScoreZone = true;
            gm.goalSugarNumber = goalSNumber;
            gm.sugarScore++;
        }
        GameObject.Destroy(cube);
    }

    IEnumerator ChangeTeaImage()
    {
        // Four pictures are needed: the first three stay teaImageChangeSpeed seconds each, 0.3 in
        // all at the default, and the fourth remains.
        if (teaImage == null || teaImages.Count < 4) yield break;
        for (int i = 0; i < 3; i++)
        {
            teaImage.Sprite = teaImages[i];
            yield return Wait.Seconds(teaImageChangeSpeed);
        }
        teaImage.Sprite = teaImages[3];
    }

    IEnumerator PlayScoreTextAnimation()
    {
        if (scoreAnimationText == null) yield break;
        var term = PraiseTerms[MiniGameManager.Random.Next(PraiseTerms.Length)];
        scoreAnimationText.SetActive(true);
        var text = scoreAnimationText.Transform.ChildCount > 0 ? scoreAnimationText.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
        if (text != null) text.Value = GetMessage(term);
        yield return Wait.Seconds(PraiseSeconds);
        scoreAnimationText.SetActive(false);
        praise = null;
    }

    /// <summary>The term in the current language.</summary>
    public static string GetMessage(string messageKey) => Localization.GetTerm(messageKey);
}
