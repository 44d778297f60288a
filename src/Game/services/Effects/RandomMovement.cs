/*
 * Pulls its object toward screenPosition3 at the end of each frame, from a coroutine begun in
 * Start, with a strength that grows with tiempo.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Camera;

namespace Tavrin.Services;

/// <summary>Drifts its object toward a point set in the scene, starting over every 10 seconds.</summary>
public class RandomMovement : Component
{
    public float velocidadMax = 0.02f;
    [RuntimeOnly] public float tiempo;
    [RuntimeOnly] public float screenX;
    [RuntimeOnly] public float screenY;
    [RuntimeOnly] public float screenZ;
    public Vector3 screenPosition3;

    protected internal override void Start()
    {
        var cam = OrthographicCamera.Main;
        float width = cam?.PixelWidth ?? Math.Max(1, Platform.Engine.ScreenWidth);
        float height = cam?.PixelHeight ?? Math.Max(1, Platform.Engine.ScreenHeight);
        screenX = EffectRandom.Range(0f, width);
        screenY = EffectRandom.Range(0f, height);
        screenZ = cam != null ? EffectRandom.Range(cam.nearClipPlane, cam.farClipPlane) : 0f;
        StartRoutine(Drift());
    }

    IEnumerator Drift()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            tiempo += GameTime.Delta;
            var p = Transform.Position;
            // The fraction applies to the distance still left, as the lerp starts from the current
            // position. At a speed of 0.02 it is 0.1 after 5 seconds and about 0.2 at 10.
            var f = Math.Clamp(tiempo * velocidadMax, 0f, 1f);
            var xy = Vector2.Lerp(new Vector2(p.X, p.Y), new Vector2(screenPosition3.X, screenPosition3.Y), f);
            Transform.Position = new Vector3(xy, 0f);
            // Only the timer restarts; the object stays where it is and the pull builds up again
            // from zero.
            if (tiempo > 10f) tiempo = 0f;
        }
    }
}
