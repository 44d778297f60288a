using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>The story's fades of a black image: linear in scaled time, one step per rendered frame.</summary>
public static class StoryFade
{
    public static IEnumerator To(Image? image, float finalAlpha, float seconds)
    {
        if (image == null) yield break;
        float start = image.Color.A;
        if (seconds <= 0f)
        {
            image.Color = image.Color.WithAlpha(finalAlpha);
            yield break;
        }
        float t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + GameTime.Delta / seconds);
            if (image.IsAlive()) image.Color = image.Color.WithAlpha(start + (finalAlpha - start) * t);
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}
