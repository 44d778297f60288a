using System.Numerics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.UI;

/// <summary>A sprite (or a plain box of its colour) in the rectangle, optionally filled part way.</summary>
public class Image : Graphic, ISpriteTarget
{
    [Editable] Sprite? sprite;
    [Editable] ImageType type;
    [Editable] FillMethod fillMethod;
    [Editable] int fillOrigin;
    [Editable] float fillAmount = 1f;
    [Editable] bool preserveAspect;
    [Editable] string? material;
    [Editable] string materialParameter = "_ShineLocation";
    [Editable] float materialValue;
    [Editable] Vector2 textureOffset;
    [Editable] bool panel;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>The sprite by catalogue name (animations switch frames through this).</summary>
    public string? SpriteName
    {
        get => sprite?.Name;
        set => sprite = string.IsNullOrEmpty(value) ? null : Content.SpriteCatalog.Get(value);
    }
    public ImageType Type { get => type; set => type = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool IsFilled => type == ImageType.Filled;
    /// <summary>Fits the sprite inside the rectangle keeping its width-to-height ratio.</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    /// <summary>The material effect's name ("Shine"), or null for the plain sprite.</summary>
    public string? Material { get => material; set => material = value; }
    public string MaterialParameter => materialParameter;
    public float MaterialValue => materialValue;

    /// <summary>Sets the material's float parameter ("_ShineLocation").</summary>
    public void SetMaterialFloat(string parameter, float value) { materialParameter = parameter; materialValue = value; }
    public float GetMaterialFloat(string parameter) => parameter == materialParameter ? materialValue : 0f;

    /// <summary>The main texture offset in texture units (x to the right, y up); the backend wraps the texture.</summary>
    public Vector2 TextureOffset { get => textureOffset; set => textureOffset = value; }

    /// <summary>
    /// A button given only a colour is drawn as the game's one button face: a rounded, shaded box of that colour
    /// on a soft shadow, instead of a flat rectangle (one faded to its disabled alpha too). A button stretched over the whole of its parent is a
    /// backdrop that closes on a tap, not a face: rounded, it would leave the screen's corners uncovered.
    /// </summary>
    public bool DrawsButtonFace => sprite == null && type == ImageType.Simple && Color.A >= 0.5f && GetComponent<Button>() != null
        && !FillsParent;

    bool FillsParent => GameObject.GetComponent<RectTransform>() is { } r
        && r.AnchorMin == Vector2.Zero && r.AnchorMax == Vector2.One && r.SizeDelta.X >= 0 && r.SizeDelta.Y >= 0;

    /// <summary>
    /// A popup's card or title bar given only a colour and "panel": drawn in the game's one panel style, a rounded
    /// box of that colour with a lighter top and a soft shadow, instead of a flat rectangle. A filled one (a bar's
    /// fill) is the same rounded box cut at its fill, so it sits inside a rounded bar; it casts no shadow of its own.
    /// </summary>
    public bool Panel { get => panel; set => panel = value; }
    public bool DrawsPanel => panel && sprite == null && (type is ImageType.Simple or ImageType.Filled) && !DrawsButtonFace;

    // Shared by every host: a face depends on its size alone.
    static readonly Dictionary<(int, int), Sprite> faces = new();

    /// <summary>The face for a box size, one per size (in steps of 4 units), so the corners stay round.</summary>
    internal static Sprite ButtonFace(float width, float height)
    {
        int w = Math.Max(8, (int)MathF.Round(width / 4f) * 4), h = Math.Max(8, (int)MathF.Round(height / 4f) * 4);
        lock (faces)
        {
            if (faces.TryGetValue((w, h), out var face)) return face;
            face = new Sprite
            {
                Name = $"ButtonFace_{w}x{h}", Width = w, Height = h,
                // White so the button's colour tints it; the darker rim and the shade keep it from looking flat.
                Shape = new SpriteShape { Kind = "box", Fill = Color.White, Border = new Color(0f, 0f, 0f, 0.22f), BorderWidth = 3, Radius = 0.3f, Shade = 0.24f },
            };
            Content.SpriteCatalog.Register(face);
            return faces[(w, h)] = face;
        }
    }

    /// <summary>
    /// The panel for a box size, one per size (in steps of 8 units): the corners keep one radius whatever the
    /// size, so a wide card and a thin title bar look alike.
    /// </summary>
    internal static Sprite PanelFace(float width, float height)
    {
        int w = Math.Max(16, (int)MathF.Round(width / 8f) * 8), h = Math.Max(16, (int)MathF.Round(height / 8f) * 8);
        lock (faces)
        {
            if (faces.TryGetValue((-w, -h), out var face)) return face;
            face = new Sprite
            {
                Name = $"PanelFace_{w}x{h}", Width = w, Height = h,
                Shape = new SpriteShape
                {
                    Kind = "box", Fill = Color.White, Border = new Color(0f, 0f, 0f, 0.16f), BorderWidth = 3,
                    Radius = Math.Min(0.5f, 22f / Math.Min(w, h)), Shade = 0.1f,
                },
            };
            Content.SpriteCatalog.Register(face);
            return faces[(-w, -h)] = face;
        }
    }

    internal override bool Prepare(ref DrawCommand cmd, ref Rect box, Vector2 screenScale)
    {
        cmd.Kind = DrawKind.Sprite;
        cmd.Sprite = sprite?.Name;
        if (DrawsButtonFace) cmd.Sprite = ButtonFace(box.Width, box.Height).Name;
        else if (DrawsPanel) cmd.Sprite = PanelFace(box.Width, box.Height).Name;
        cmd.Material = material;
        cmd.MaterialParam = materialValue;
        var uv = new Rect(0, 0, 1, 1);

        if (preserveAspect && sprite != null && sprite.Width > 0 && sprite.Height > 0 && box.Width > 0 && box.Height > 0)
        {
            float aspect = sprite.Width / (float)sprite.Height;
            float w = box.Width, h = box.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            // Shrinks towards the pivot, which is at the local origin.
            float px = -box.X / box.Width, py = -box.Y / box.Height;
            box = new Rect(box.X + (box.Width - w) * px, box.Y + (box.Height - h) * py, w, h);
        }

        if (type == ImageType.Filled)
        {
            var f = fillAmount;
            if (f <= 0f) return false;
            if (f < 1f)
            {
                if (fillMethod == FillMethod.Horizontal)
                {
                    var w = box.Width * f;
                    if (fillOrigin == 1) { box = new Rect(box.X + box.Width - w, box.Y, w, box.Height); uv = new Rect(1 - f, 0, f, 1); }
                    else { box = new Rect(box.X, box.Y, w, box.Height); uv = new Rect(0, 0, f, 1); }
                }
                else
                {
                    var h = box.Height * f;
                    // The box is y-up, the texture y-down.
                    if (fillOrigin == 1) { box = new Rect(box.X, box.Y + box.Height - h, box.Width, h); uv = new Rect(0, 0, 1, f); }
                    else { box = new Rect(box.X, box.Y, box.Width, h); uv = new Rect(0, 1 - f, 1, f); }
                }
            }
        }
        cmd.Uv = new Rect(uv.X + textureOffset.X, uv.Y - textureOffset.Y, uv.Width, uv.Height);
        return true;
    }
}
