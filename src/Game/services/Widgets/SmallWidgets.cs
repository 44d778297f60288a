using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Shows one object while the button on its object is interactable and another while it is not.</summary>
public class ButtonStyler : Component
{
    public GameObject? active;
    public GameObject? disable;
    Button? button;

    protected internal override void OnEnable()
    {
        button = GetComponent<Button>();
        if (button == null) Log.Warning("A button component is needed in the object!");
    }

    protected internal override void Update()
    {
        if (button == null) return;
        var on = button.Interactable;
        if (active.IsAlive() && active!.ActiveSelf != on) active.SetActive(on);
        if (disable.IsAlive() && disable!.ActiveSelf == on) disable.SetActive(!on);
    }
}

/// <summary>Marks the object whose canvas takes dragged items.</summary>
public class CanvasFinder : Component { }

/// <summary>Facts of the kitchen canvas that drag and drop reads.</summary>
public class CanvasInfo : Component
{
    public static Vector2 scale;
    public static Canvas? canvas;
    public static Canvas? canvasForDraggedObject;
    public static float canvasSizeX;
    [RuntimeOnly] public CanvasFinder? canvasFinder;

    static CanvasInfo() => Platform.Engine.AddResetHook(() =>
    {
        scale = Vector2.Zero;
        canvas = canvasForDraggedObject = null;
        canvasSizeX = 0f;
    });

    protected internal override void Awake()
    {
        canvas = GetComponentInParent<Canvas>();
        canvasFinder = GetComponentInChildren<CanvasFinder>();
        if (canvasFinder != null) canvasForDraggedObject = Canvas.Of(canvasFinder.GameObject);
        if (canvas == null)
        {
            Log.Error($"CanvasInfo: {Name} is not under a canvas");
            return;
        }
        canvasSizeX = canvas.RectTransform?.Rect.Width ?? 0f;
        var reference = canvas.ReferenceResolution.X;
        scale = new Vector2(canvasSizeX > 0 ? reference / canvasSizeX : 0f, reference > 0 ? Platform.Engine.ScreenWidth / reference : 0f);
    }
}

/// <summary>Sets the alpha of its image, keeping the colour.</summary>
public class ColorSetter : Component
{
    public void SetColourOfASprite(float alphaFloat)
    {
        var image = GetComponent<Image>();
        if (image != null) image.Color = image.Color.WithAlpha(alphaFloat);
    }
}

/// <summary>Takes its picture from a list by a scene-set index (campaign and seasonal pictures).</summary>
public class ChangableImage : Component
{
    public int remoteIndex;

    /// <summary>Takes the picture at its index; a list without one there (or one still loading) leaves the image as it is.</summary>
    public void ChangeImage(IReadOnlyList<Sprite?>? sprites)
    {
        if (sprites == null || remoteIndex < 0 || remoteIndex >= sprites.Count || sprites[remoteIndex] is not { } picture) return;
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = picture;
    }
}

/// <summary>Switches its own object off as soon as it is created.</summary>
public class Deactivator : Component
{
    protected internal override void Awake() => GameObject.SetActive(false);
}

/// <summary>
/// Turns off every component below it in the scenes it is not meant for: with forGameLevels false in the
/// main menu, with forGameLevels true everywhere else.
/// </summary>
public class ScriptDeactivater : Component
{
    public bool forGameLevels;

    protected internal override void Awake()
    {
        var inMainMenu = SceneManager.ActiveScene.Name.Contains("MainMenu");
        if (forGameLevels == inMainMenu) return;
        foreach (var c in GetComponentsInChildren<Component>())
            if (c is not Platform.Transform) c.Enabled = false;
    }
}

/// <summary>The download bar of a map's content.</summary>
public class AssetBundleDownloadProgressBar : Component
{
    public void SetProgressRatio(int progress)
    {
        var image = GetComponent<Image>();
        if (image != null) image.FillAmount = progress / 100f;
    }
}

/// <summary>
/// A ticker: slides an object across from a first start to an end point over 10 s, then again and again from
/// a second start every 20 s; back at the origin when disabled.
/// </summary>
public class ObjectSlider : Component
{
    public const float FirstRunSeconds = 10f;
    public const float RunSeconds = 20f;

    public RectTransform? slidingObject;
    [RuntimeOnly] public Vector3 firstStartPoint, secondStartPoint, endPoint;

    protected internal override void Awake()
    {
        if (slidingObject == null) return;
        var z = slidingObject.Position.Z;
        var ownWidth = RectTransform?.Rect.Width ?? 0f;
        firstStartPoint = Vector3.Zero;
        secondStartPoint = new Vector3(Transform.Position.X + ownWidth, 0f, z);
        endPoint = new Vector3(slidingObject.AnchorMin.X - (slidingObject.Rect.Width + 320f), 0f, z);
    }

    protected internal override void OnEnable()
    {
        if (slidingObject != null) StartRoutine(Slide());
    }

    protected internal override void OnDisable()
    {
        if (slidingObject.IsAlive()) slidingObject!.LocalPosition = Vector3.Zero;
    }

    IEnumerator Slide()
    {
        var target = slidingObject!;
        yield return TavrinLerpLikePro.LerpIEnumerator(FirstRunSeconds, firstStartPoint, endPoint, p => target.LocalPosition = p);
        while (true)
        {
            target.LocalPosition = secondStartPoint;
            yield return TavrinLerpLikePro.LerpIEnumerator(RunSeconds, secondStartPoint, endPoint, p => target.LocalPosition = p);
        }
    }
}
