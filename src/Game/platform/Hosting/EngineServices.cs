using Tavrin.Platform.Audio;

namespace Tavrin.Platform.Hosting;

/// <summary>
/// The frame services every host gives the engine: tweens and audio fades ticked once a frame. Hosts (the desktop start-up, the headless host, the game's start-up)
/// install them; the engine itself only runs what it was given. Safe to call more than once.
/// </summary>
public static class EngineServices
{
    static readonly Action tickTweens = () => Tweens.Tick(GameTime.Delta, GameTime.RealDelta);
    static readonly Action tickAudio = () => AudioMiddleware.Tick(GameTime.RealDelta);

    public static void Install()
    {
        Engine.AddFrameService(tickTweens);
        Engine.AddFrameService(tickAudio, duringSceneChange: true);
    }
}
