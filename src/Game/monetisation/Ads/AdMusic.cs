using Tavrin.Services;

namespace Tavrin.Monetisation;

/// <summary>The level music stops while an ad is on screen and starts again when it ends.</summary>
public static class AdMusic
{
    public static void Stop()
    {
        var m = SoundManagerWwise.Instance;
        m?.StopEvent(SoundManagerWwise.play_level_music, 0, m.GameObject);
    }

    public static void Start()
    {
        var m = SoundManagerWwise.Instance;
        m?.PlayEvent(SoundManagerWwise.play_level_music, m.GameObject);
    }
}
