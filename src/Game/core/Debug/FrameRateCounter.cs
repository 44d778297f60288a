#if DEVELOPER_BUILD
using System.Globalization;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Core;

/// <summary>The developer frame-rate overlay: frames per real second, measured over a run of frames.</summary>
public class FrameRateCounter : Component
{
    public int frameCountThreshold = 100;
    [RuntimeOnly] public float framesPerSecond;
    int frames;
    float seconds;

    protected internal override void Update()
    {
        frames++;
        seconds += GameTime.RealDelta;
        if (frames < Math.Max(1, frameCountThreshold)) return;
        framesPerSecond = seconds > 0 ? frames / seconds : 0;
        frames = 0;
        seconds = 0;
        var text = GetComponent<Text>();
        if (text != null) text.Value = framesPerSecond.ToString("0", CultureInfo.InvariantCulture) + " FPS";
    }
}
#endif
