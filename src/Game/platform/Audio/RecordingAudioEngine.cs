/*
 * Wraps an AudioMixer and logs calls before passing them on, so a test can check both what was
 * asked and what came of it. Each logged method adds an AudioCall with its name and arguments,
 * then returns the mixer's answer. IsPlaying, MainVolume, IsSuspended and Update go straight to
 * the mixer and leave no entry, whereas GetSwitch and GetParameter are logged although they only
 * read. The log grows until ClearCalls, which does not touch the voices.
 */
namespace Tavrin.Platform.Audio;

/// <summary>One call made on the recording engine.</summary>
public sealed record AudioCall(string Method, IReadOnlyList<object?> Args)
{
    public object? this[int index] => Args[index];
    /// <summary>
    /// Quotes strings and spells out null, giving text such as PostEvent("Click", null) for failure
    /// messages.
    /// </summary>
    public override string ToString() => $"{Method}({string.Join(", ", Args.Select(a => a is string s ? $"\"{s}\"" : a?.ToString() ?? "null"))})";
}

/// <summary>
/// An engine for tests: records every call with its arguments and runs the real mixing logic, so tests can read
/// what is playing, at which volume, with which switches and parameters.
/// </summary>
public sealed class RecordingAudioEngine : IAudioEngine
{
    readonly List<AudioCall> calls = new();

    /// <param name="table">The bank content; null plays every posted event (as an endless sound) without a bank.</param>
    public RecordingAudioEngine(SoundTable? table = null, int seed = 0) => Mixer = new AudioMixer(table, seed);

    /// <summary>
    /// Calls made directly on the mixer take effect but bypass the log.
    /// </summary>
    public AudioMixer Mixer { get; }
    public IReadOnlyList<AudioCall> Calls => calls;
    /// <summary>
    /// Evaluated lazily over the live log: enumerating again shows newer calls, and logging a call
    /// in the middle of an enumeration makes it throw. Method names match by exact case.
    /// </summary>
    public IEnumerable<AudioCall> CallsTo(string method) => calls.Where(c => c.Method == method);
    public void ClearCalls() => calls.Clear();

    /// <summary>Names of the events playing on an emitter (null: every emitter), in start order.</summary>
    public IReadOnlyList<string> Playing(object? emitter = null) =>
        Mixer.Voices.Where(v => emitter == null || ReferenceEquals(v.Emitter, emitter)).Select(v => v.EventName).ToList();

    /// <summary>
    /// Runs before the mixer is called, so calls made from a VoiceStarted or VoiceEnded handler are
    /// logged after the call that caused them. Emitters are kept by reference.
    /// </summary>
    void Record(string method, params object?[] args) => calls.Add(new AudioCall(method, args));

    public uint LoadBank(string bankName) { Record(nameof(LoadBank), bankName); return Mixer.LoadBank(bankName); }
    public uint PostEvent(string eventName, object? emitter) { Record(nameof(PostEvent), eventName, emitter); return Mixer.PostEvent(eventName, emitter); }

    /// <summary>
    /// The curve is logged even when the caller leaves it out, so these entries have four
    /// arguments.
    /// </summary>
    public void StopEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear)
    { Record(nameof(StopEvent), eventName, emitter, fadeMs, curve); Mixer.StopEvent(eventName, emitter, fadeMs, curve); }

    public void PauseEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear)
    { Record(nameof(PauseEvent), eventName, emitter, fadeMs, curve); Mixer.PauseEvent(eventName, emitter, fadeMs, curve); }

    public void ResumeEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear)
    { Record(nameof(ResumeEvent), eventName, emitter, fadeMs, curve); Mixer.ResumeEvent(eventName, emitter, fadeMs, curve); }

    public void StopPlaying(uint playingId, int fadeMs, FadeCurve curve = FadeCurve.Linear)
    { Record(nameof(StopPlaying), playingId, fadeMs, curve); Mixer.StopPlaying(playingId, fadeMs, curve); }

    public bool IsPlaying(uint playingId) => Mixer.IsPlaying(playingId);
    public void StopAll() { Record(nameof(StopAll)); Mixer.StopAll(); }
    public void SetSwitch(string group, string state, object? emitter) { Record(nameof(SetSwitch), group, state, emitter); Mixer.SetSwitch(group, state, emitter); }
    public string? GetSwitch(string group, object? emitter) { Record(nameof(GetSwitch), group, emitter); return Mixer.GetSwitch(group, emitter); }
    public void SetParameter(string name, float value, object? emitter = null) { Record(nameof(SetParameter), name, value, emitter); Mixer.SetParameter(name, value, emitter); }
    public float GetParameter(string name, object? emitter = null) { Record(nameof(GetParameter), name, emitter); return Mixer.GetParameter(name, emitter); }
    public void SetMainVolume(float gain) { Record(nameof(SetMainVolume), gain); Mixer.SetMainVolume(gain); }
    public float MainVolume => Mixer.MainVolume;
    public void Suspend() { Record(nameof(Suspend)); Mixer.Suspend(); }
    public void WakeUp() { Record(nameof(WakeUp)); Mixer.WakeUp(); }
    public bool IsSuspended => Mixer.IsSuspended;
    /// <summary>
    /// Not logged, so frame ticks do not appear between the calls a test looks for.
    /// </summary>
    public void Update(float realDelta) => Mixer.Update(realDelta);
}
