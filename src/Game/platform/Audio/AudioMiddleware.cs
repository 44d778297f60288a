namespace Tavrin.Platform.Audio;

/// <summary>
/// Where the game reaches the sound middleware: the current engine (silent until the desktop installs a real one)
/// and the per-frame tick.
/// </summary>
public static class AudioMiddleware
{
    static readonly HostLocal<IAudioEngine> enginePerHost = new(() => new NullAudioEngine());
    static ref IAudioEngine engine => ref enginePerHost.Value;

    /// <summary>The emitter used when a call names no object.</summary>
    public static readonly object GlobalEmitter = new();

    /// <summary>The current engine; setting null goes back to silence.</summary>
    public static IAudioEngine Engine
    {
        get => engine;
        set => engine = value ?? new NullAudioEngine();
    }

    public static uint GetEventId(string eventName) => AudioIds.FromName(eventName);

    /// <summary>Runs the engine's fades; wire once per frame with the real (unscaled) frame time.</summary>
    public static void Tick(float realDelta) => engine.Update(realDelta);

    /// <summary>Back to the silent engine (tests).</summary>
    public static void Reset() => engine = new NullAudioEngine();
}
