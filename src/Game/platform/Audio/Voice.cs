using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform.Audio;

/// <summary>One playing instance of an event.</summary>
public sealed class Voice
{
    internal Voice(uint id, string eventName, object emitter) { PlayingId = id; EventName = eventName; EventId = AudioIds.FromName(eventName); Emitter = emitter; }

    public uint PlayingId { get; }
    public string EventName { get; }
    public uint EventId { get; }
    public object Emitter { get; }
    /// <summary>Content-relative sound file; null for an event the table does not know (tests only).</summary>
    public string? File { get; internal init; }
    public bool Loop { get; internal init; }
    public float Pitch { get; internal init; } = 1f;
    public float EventVolume { get; internal init; } = 1f;
    public string? VolumeParameter { get; internal init; }
    /// <summary>Length of the sound at normal pitch, 0 when unknown (then it plays until stopped).</summary>
    public float DurationSeconds { get; internal init; }

    public VoiceState State { get; internal set; } = VoiceState.Playing;
    /// <summary>The fade's share of the volume, 1 when no fade is running.</summary>
    public float FadeGain { get; internal set; } = 1f;
    /// <summary>Real seconds the voice has sounded so far; held while paused or suspended.</summary>
    public float PlayedSeconds { get; internal set; }

    internal float fadeFrom, fadeTo, fadeSeconds, fadeElapsed;
    internal FadeCurve fadeCurve;
    internal bool fading;
}
