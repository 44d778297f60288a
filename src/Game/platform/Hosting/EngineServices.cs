using Tavrin.Platform.Audio;

namespace Tavrin.Platform.Hosting;

/// <summary>
/// The frame services every host gives the engine: tweens and audio fades ticked once a frame, and the
/// resets of tweens, audio and terms. Hosts (the desktop start-up, the headless host, the game's start-up)
/// install them; the engine itself only runs what it was given. Safe to call more than once.
/// </summary>
public static class EngineServices
{
    static readonly Action tickTweens = () => Tweens.Tick(GameTime.Delta, GameTime.RealDelta);
    static readonly Action tickAudio = () => AudioMiddleware.Tick(GameTime.RealDelta);
    static readonly Action resetTweens = Tweens.Reset;
    static readonly Action resetAudio = AudioMiddleware.Reset;
    static readonly Action resetTerms = Localization.Reset;

    public static void Install()
    {
        Engine.AddFrameService(tickTweens);
        Engine.AddFrameService(tickAudio, duringSceneChange: true);
        Engine.AddResetHook(resetTweens);
        Engine.AddResetHook(resetAudio);
        Engine.AddResetHook(resetTerms);
    }
}
