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

    internal override bool Prepare(ref DrawCommand cmd, ref Rect box, Vector2 screenScale)
    {
        cmd.Kind = DrawKind.Sprite;
        cmd.Sprite = sprite?.Name;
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
