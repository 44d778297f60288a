/*
 * Awake measures the canvas above this object and publishes the results through static refs, each
 * backed by a HostLocal slot, so readers need no instance. Until Awake runs they hold defaults,
 * and nothing here measures again after a resize.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Facts of the kitchen canvas that drag and drop reads.</summary>
public class CanvasInfo : Component
{
    static readonly Platform.HostLocal<Vector2> scalePerHost = new(() => default);
    public static ref Vector2 scale => ref scalePerHost.Value;
    static readonly Platform.HostLocal<Canvas?> canvasPerHost = new(() => default);
    public static ref Canvas? canvas => ref canvasPerHost.Value;
    static readonly Platform.HostLocal<Canvas?> canvasForDraggedObjectPerHost = new(() => default);
    public static ref Canvas? canvasForDraggedObject => ref canvasForDraggedObjectPerHost.Value;
    static readonly Platform.HostLocal<float> canvasSizeXPerHost = new(() => default);
    public static ref float canvasSizeX => ref canvasSizeXPerHost.Value;
    [RuntimeOnly] public CanvasFinder? canvasFinder;

    protected internal override void Awake()
    {
        canvas = GetComponentInParent<Canvas>();
        canvasFinder = GetComponentInChildren<CanvasFinder>();
        // Comes before the canvas check, so it can be set even when the error path returns early.
        if (canvasFinder != null) canvasForDraggedObject = Canvas.Of(canvasFinder.GameObject);
        if (canvas == null)
        {
            Log.Error($"CanvasInfo: {Name} is not under a canvas");
            return;
        }
        canvasSizeX = canvas.RectTransform?.Rect.Width ?? 0f;
        var reference = canvas.ReferenceResolution.X;
        // With reference 1920, canvas width 2400 and screen width 1200 this is (0.8, 0.625); a
        // zero divisor gives 0 instead.
        scale = new Vector2(canvasSizeX > 0 ? reference / canvasSizeX : 0f, reference > 0 ? Platform.Engine.ScreenWidth / reference : 0f);
    }
}
