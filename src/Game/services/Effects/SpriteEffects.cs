using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>
/// Sweeps a shine over its image through the material's "_ShineLocation" parameter: once per enable,
/// a set number of times or endlessly, with a rest between shines.
/// </summary>
public class ShineEffectScript : Component
{
    public const string ShineLocation = "_ShineLocation";

    [RuntimeOnly] public string? spriteMaterial;
    [RuntimeOnly] public float shinePositon;
    [RuntimeOnly] public Routine? shineRoutine;
    [RuntimeOnly] public Image? spriteRenderer;
    public bool loop;
    public int shineRepeats;
    public float shineSpeed;
    public float shineWaitTime;

    // The image's material holds the parameter by name; there is no separate id to look up.
    protected internal override void Start() => Bind();

    void Bind()
    {
        spriteRenderer ??= GetComponent<Image>();
        spriteMaterial = spriteRenderer?.Material;
    }

    protected internal override void OnEnable()
    {
        Bind();
        StartShine(0f);
    }

    protected internal override void OnDisable()
    {
        if (spriteRenderer.IsAlive() && spriteMaterial != null) spriteRenderer!.SetMaterialFloat(ShineLocation, 0f);
    }

    public void StartShine(float delay)
    {
        if (shineRoutine != null) StopRoutine(shineRoutine);
        shineRoutine = StartRoutine(Shine(delay));
    }

    public void StopShine()
    {
        if (shineRoutine != null) StopRoutine(shineRoutine);
        shineRoutine = null;
    }

    /// <summary>Smooth start and end of the sweep: p³(p(6p − 15) + 10).</summary>
    public static float ShineCurve(float lerpProgress)
    {
        var p = lerpProgress;
        return p * p * p * (p * (6f * p - 15f) + 10f);
    }

    IEnumerator Shine(float delay)
    {
        yield return Wait.Seconds(delay);
        if (shineSpeed <= 0f) yield break;
        int count = loop ? 1 : shineRepeats;
        if (count <= 0) yield break;
        yield return Wait.Seconds(shineWaitTime);
        while (true)
        {
            count = loop ? 1 : count - 1;
            var t0 = GameTime.Elapsed;
            while (GameTime.Elapsed < t0 + 1f / shineSpeed)
            {
                var v = ShineCurve((float)(GameTime.Elapsed - t0) * shineSpeed);
                shinePositon = v;
                if (spriteRenderer.IsAlive()) spriteRenderer!.SetMaterialFloat(ShineLocation, v);
                yield return Wait.EndOfFrame;
            }
            if (count <= 0) yield break;
            yield return Wait.Seconds(shineWaitTime);
        }
    }
}

/// <summary>A light chase: each child light in turn, then the main light blinks.</summary>
public class HeliportLight : Component
{
    [RuntimeOnly] public Image? mainHeliLight;
    [RuntimeOnly] public Image[] heliLightArray = Array.Empty<Image>();

    protected internal override void Awake()
    {
        mainHeliLight = GetComponent<Image>();
        heliLightArray = GetComponentsInChildren<Image>(true).ToArray();
    }

    protected internal override void Start() => StartRoutine(nameof(TurnOn));

    IEnumerator TurnOn()
    {
        while (true)
        {
            for (int i = 1; i < heliLightArray.Length; i++)
            {
                heliLightArray[i].Enabled = true;
                yield return Wait.Seconds(0.2f);
                heliLightArray[i].Enabled = false;
            }
            if (mainHeliLight != null)
            {
                mainHeliLight.Enabled = false;
                yield return Wait.Seconds(0.5f);
                mainHeliLight.Enabled = true;
                yield return Wait.Seconds(0.5f);
                mainHeliLight.Enabled = false;
                yield return Wait.Seconds(0.5f);
            }
            yield return null;
        }
    }
}

/// <summary>Shows one of a set of objects at a time.</summary>
public class SpriteChanger : Component
{
    public GameObject[]? childObjects;

    protected internal override void Start() => ActivateTheObject(0);

    public void ActivateTheObject(int index)
    {
        if (childObjects == null || index < 0 || index >= childObjects.Length) return;
        foreach (var o in childObjects) o?.SetActive(false);
        childObjects[index]?.SetActive(true);
    }

    public void StartTheAnim() => StartRoutine(nameof(SpriteChangeAnim));

    public void DeactivateTheObjects()
    {
        if (childObjects == null) return;
        foreach (var o in childObjects) o?.SetActive(false);
    }

    IEnumerator SpriteChangeAnim()
    {
        ActivateTheObject(1);
        yield return Wait.Seconds(0.3f);
        ActivateTheObject(0);
    }
}

/// <summary>Alternates its image between its own sprite and another while started.</summary>
public class SpriteAnimator : Component
{
    public const string AlternationRoutine = nameof(ChangeBetweenSprites);

    public Sprite? changeWithThis;
    public float spriteChangeSpeed = 0.25f;
    [RuntimeOnly] public Image? imageOfTheItem;
    [RuntimeOnly] public Sprite? initialSprite;

    protected internal override void Awake()
    {
        imageOfTheItem = GetComponent<Image>();
        initialSprite = imageOfTheItem?.Sprite;
    }

    public void StartSpriteAnimation()
    {
        StopRoutine(AlternationRoutine);
        StartRoutine(AlternationRoutine);
    }

    public void StopSpriteAnimation()
    {
        StopRoutine(AlternationRoutine);
        if (imageOfTheItem.IsAlive()) imageOfTheItem!.Sprite = initialSprite;
    }

    IEnumerator ChangeBetweenSprites()
    {
        while (true)
        {
            yield return Wait.Seconds(spriteChangeSpeed);
            if (imageOfTheItem.IsAlive()) imageOfTheItem!.Sprite = changeWithThis;
            yield return Wait.Seconds(spriteChangeSpeed);
            if (imageOfTheItem.IsAlive()) imageOfTheItem!.Sprite = initialSprite;
        }
    }
}

/// <summary>Scrolls its image's texture sideways with the game time.</summary>
public class LoopedSprite : Component
{
    public float framesPerSecond = 0.01f;
    Image? image;

    protected internal override void Awake() => image = GetComponent<Image>();

    protected internal override void Update()
    {
        if (image != null) image.TextureOffset = new Vector2((float)GameTime.Elapsed * framesPerSecond, 0f);
    }

    protected internal override void OnDestroy()
    {
        if (image != null) image.TextureOffset = Vector2.Zero;
    }
}

/// <summary>Tells its animator which movement state to play each time it is enabled.</summary>
public class AnimMovementHandler : Component
{
    public int stateNumber = -1;
    [RuntimeOnly] public Animator? anim;

    protected internal override void Awake() => anim = GetComponent<Animator>();

    protected internal override void OnEnable() => anim?.SetInteger("State", stateNumber);
}

/// <summary>Sets the playback speed of its animator (or the one set) once, when created.</summary>
public class AnimSpeedSetter : Component
{
    public Animator? anim;
    public float GeneralAnimSpeed = 0.75f;

    protected internal override void Awake()
    {
        if (!anim.IsAlive()) anim = GetComponent<Animator>();
        if (anim != null) anim.Speed = GeneralAnimSpeed;
    }
}

/// <summary>Clears the start, end and continue flags of the animator when its state is entered.</summary>
public class AnimResetter : Component, IStateListener
{
    /// <summary>The state this hook belongs to.</summary>
    public string stateName = "";
    public string objectAnimStartString = "Start";
    public string objectAnimEndString = "End";
    public string objectAnimStartContinueString = "Continue";

    public void OnStateEnter(Animator animator, string state)
    {
        if (state != stateName) return;
        animator.SetBool(objectAnimStartString, false);
        animator.SetBool(objectAnimEndString, false);
        animator.SetBool(objectAnimStartContinueString, false);
    }

    public void OnStateExit(Animator animator, string state) { }
}

/// <summary>Rolls the animator's "Chance" between 0 and 1 when its state is entered.</summary>
public class AnimChance : Component, IStateListener
{
    public string stateName = "";
    public string Chance = "Chance";

    public void OnStateEnter(Animator animator, string state)
    {
        if (state == stateName) animator.SetFloat(Chance, EffectRandom.Range(0f, 1f));
    }

    public void OnStateExit(Animator animator, string state) { }
}
