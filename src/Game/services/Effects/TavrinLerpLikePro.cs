using System.Collections;
using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>
/// Linear interpolation routines over scaled seconds. Each call builds a routine that hands every value
/// to the caller's action; the caller runs it on one of its own components, so it ends with that object.
/// The first value (the start) arrives in the frame the routine starts; the last is exactly the end value.
/// </summary>
public static class TavrinLerpLikePro
{
    public static IEnumerator LerpIEnumerator(float overTime, float startValue, float endValue, Action<float> action, Action callback, float delaySeconds)
    {
        yield return Delay(delaySeconds);
        yield return LerpIEnumerator(overTime, startValue, endValue, action, 0f);
        callback();
    }

    public static IEnumerator LerpIEnumerator(float overTime, float startValue, float endValue, Action<float> action, float delaySeconds)
    {
        yield return Delay(delaySeconds);
        var t0 = GameTime.Elapsed;
        while (GameTime.Elapsed < t0 + overTime)
        {
            var f = Fraction(t0, overTime);
            action(startValue + (endValue - startValue) * f);
            yield return Wait.EndOfFrame;
        }
        action(endValue);
    }

    public static IEnumerator LerpIEnumerator(float overTime, Vector3 startValue, Vector3 endValue, Action<Vector3> action, Action callback)
    {
        yield return LerpIEnumerator(overTime, startValue, endValue, action);
        callback();
    }

    public static IEnumerator LerpIEnumerator(float overTime, Vector3 startValue, Vector3 endValue, Action<Vector3> action)
    {
        var t0 = GameTime.Elapsed;
        while (GameTime.Elapsed < t0 + overTime)
        {
            action(Vector3.Lerp(startValue, endValue, Fraction(t0, overTime)));
            yield return null;
        }
        action(endValue);
    }

    public static IEnumerator LerpIEnumerator(float overTime, Color32 startValue, Color32 endValue, Action<Color32> action, Action callback)
    {
        yield return LerpIEnumerator(overTime, startValue, endValue, action);
        callback();
    }

    /// <summary>Each channel is interpolated in floating point and cut to its whole part.</summary>
    public static IEnumerator LerpIEnumerator(float overTime, Color32 startValue, Color32 endValue, Action<Color32> action)
    {
        var t0 = GameTime.Elapsed;
        while (GameTime.Elapsed < t0 + overTime)
        {
            action(Color32.Lerp(startValue, endValue, Fraction(t0, overTime)));
            yield return null;
        }
        action(endValue);
    }

    public static IEnumerator LerpIEnumerator(float overTime, Quaternion sourceOrientation, Vector3 rotationAmount, Action<Quaternion> action, Action callback)
    {
        yield return LerpIEnumerator(overTime, sourceOrientation, rotationAmount, action);
        callback();
    }

    /// <summary>
    /// Turns by an amount of Euler degrees. The start angles are read in 0..360 and the end is start + amount,
    /// not wrapped, so z 350 turned by 20 goes forward through 360 to 370.
    /// </summary>
    public static IEnumerator LerpIEnumerator(float overTime, Quaternion sourceOrientation, Vector3 rotationAmount, Action<Quaternion> action)
    {
        var t0 = GameTime.Elapsed;
        var start = Euler.FromQuaternion(sourceOrientation);
        var end = start + rotationAmount;
        while (GameTime.Elapsed < t0 + overTime)
        {
            action(Euler.ToQuaternion(Vector3.Lerp(start, end, Fraction(t0, overTime))));
            yield return null;
        }
        action(Euler.ToQuaternion(end));
    }

    /// <summary>Waits the given scaled seconds (a zero delay still waits once).</summary>
    public static IEnumerator Delay(float delaySeconds)
    {
        yield return Wait.Seconds(delaySeconds);
    }

    static float Fraction(double t0, float overTime) => Math.Clamp((float)((GameTime.Elapsed - t0) / overTime), 0f, 1f);
}
