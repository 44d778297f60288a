using System.Numerics;

namespace Tavrin.Platform.Camera;

/// <summary>
/// A camera looking straight down the z axis at a 2D world. World space is y-up; screen points are pixels
/// from the top-left, y down, with z the distance in front of the camera.
/// </summary>
public sealed class OrthographicCamera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Half the height of the view in world units.</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    static readonly HostLocal<List<OrthographicCamera>> livePerHost = new(() => new());
    static List<OrthographicCamera> live => livePerHost.Value;

    /// <summary>The first live camera tagged "MainCamera", else the first live camera; null when there is none.</summary>
    public static OrthographicCamera? Main
    {
        get
        {
            OrthographicCamera? first = null;
            foreach (var c in live)
            {
                if (c.IsDestroyed) continue;
                if (c.Tag == MainTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    public int PixelWidth => Math.Max(1, Engine.ScreenWidth);
    public int PixelHeight => Math.Max(1, Engine.ScreenHeight);
    public float Aspect => (float)PixelWidth / PixelHeight;

    protected internal override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() => live.Remove(this);

    float HalfHeight => MathF.Max(orthographicSize, 1e-6f);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = Transform.Position;
        var halfH = HalfHeight;
        var halfW = halfH * Aspect;
        var nx = (world.X - cam.X) / halfW; // -1..1 across the view
        var ny = (world.Y - cam.Y) / halfH;
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (1f - ny) * 0.5f * PixelHeight, world.Z - cam.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = Transform.Position;
        var halfH = HalfHeight;
        var halfW = halfH * Aspect;
        var nx = screen.X / PixelWidth * 2f - 1f;
        var ny = 1f - screen.Y / PixelHeight * 2f;
        return new Vector3(cam.X + nx * halfW, cam.Y + ny * halfH, cam.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector2 world) { var s = WorldToScreenPoint(new Vector3(world, 0f)); return new Vector2(s.X, s.Y); }
    public Vector2 ScreenToWorldPoint(Vector2 screen) { var w = ScreenToWorldPoint(new Vector3(screen, 0f)); return new Vector2(w.X, w.Y); }
}
