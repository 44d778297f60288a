using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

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
