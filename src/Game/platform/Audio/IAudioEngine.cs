namespace Tavrin.Platform.Audio;

/// <summary>
/// The event-based sound middleware. The game never touches audio data: it loads a bank, posts named
/// events on emitter objects, sets switches and parameters, and stops, pauses or resumes events.
/// Nothing here throws on unknown names: a missing bank, event, switch or parameter is silently ignored.
/// An emitter is any object used as a key (the scene object a sound belongs to); null means the shared global emitter.
/// </summary>
public interface IAudioEngine
{
    /// <summary>Loads a bank by name and answers its identifier (0 when the bank is unknown).</summary>
    uint LoadBank(string bankName);

    /// <summary>Posts an event on an emitter; answers the playing id, 0 when nothing started.</summary>
    uint PostEvent(string eventName, object? emitter);

    /// <summary>Stops every instance of the event playing on the emitter, fading over fadeMs (0 = at once).</summary>
    void StopEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear);

    /// <summary>Pauses every instance of the event on the emitter after fading it out over fadeMs.</summary>
    void PauseEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear);

    /// <summary>Resumes every paused instance of the event on the emitter, fading it back in over fadeMs.</summary>
    void ResumeEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear);

    /// <summary>Stops one playing instance by its id.</summary>
    void StopPlaying(uint playingId, int fadeMs, FadeCurve curve = FadeCurve.Linear);

    /// <summary>Whether the playing id is still sounding (paused counts as playing).</summary>
    bool IsPlaying(uint playingId);

    /// <summary>Stops every sound at once.</summary>
    void StopAll();

    /// <summary>Sets the state of a switch group on one emitter.</summary>
    void SetSwitch(string group, string state, object? emitter);

    /// <summary>The state of a switch group on one emitter, null when never set.</summary>
    string? GetSwitch(string group, object? emitter);

    /// <summary>Sets a real-time parameter globally (emitter null) or for one emitter only.</summary>
    void SetParameter(string name, float value, object? emitter = null);

    /// <summary>A parameter as seen on the emitter: its own value, else the global one, else the bank's default.</summary>
    float GetParameter(string name, object? emitter = null);

    /// <summary>Main output volume, a linear gain from 0 (mute) to 1 (full).</summary>
    void SetMainVolume(float gain);
    float MainVolume { get; }

    /// <summary>The identifier of an event name (case-insensitive).</summary>
    uint GetEventId(string eventName) => AudioIds.FromName(eventName);

    /// <summary>Stops rendering (application sent to the background); sounds hold their place.</summary>
    void Suspend();
    /// <summary>Renders again after <see cref="Suspend"/>.</summary>
    void WakeUp();
    bool IsSuspended { get; }

    /// <summary>Advances fades and one-shot lengths; called once per frame with the unscaled frame time.</summary>
    void Update(float realDelta);
}
