/*
 * Tracks live voices and moves each through playing, pausing, paused, stopping and ended.
 * PostEvent turns a table event into a voice, but only after LoadBank has accepted the table's
 * bank. Stop, pause and resume calls find voices by event and emitter, then act at once or begin a
 * fade. Update advances the fades and completes the stop or pause waiting on them, so a timed stop
 * never finishes unless Update runs. The voice list and the id map hold the same voices: Start
 * adds to both and End removes from both.
 */
using System.Runtime.CompilerServices;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform.Audio;

/// <summary>
/// The middleware's mixing logic without any output: which events play on which emitters, their switches and
/// parameters, fades, pause and suspend, and the volume each sound should have right now
/// (main volume × event volume × its volume parameter ÷ 100 × fade). Output engines read <see cref="Voices"/>.
/// </summary>
public sealed class AudioMixer : IAudioEngine
{
    /// <summary>
    /// Created by the first SetSwitch or SetParameter on an emitter; reads never create one.
    /// </summary>
    sealed class EmitterState
    {
        public readonly Dictionary<string, string> Switches = new(StringComparer.OrdinalIgnoreCase);
        public readonly Dictionary<string, float> Parameters = new(StringComparer.OrdinalIgnoreCase);
    }

    readonly SoundTable? table;
    /// <summary>
    /// True exactly when there is no table; bank and event checks are then bypassed.
    /// </summary>
    readonly bool playUnknownEvents;
    readonly Random random;
    readonly List<Voice> voices = new();
    readonly Dictionary<uint, Voice> byId = new();
    /// <summary>
    /// Compares emitters by reference and holds them weakly, so stored switches and parameters do
    /// not keep a discarded scene object alive.
    /// </summary>
    readonly ConditionalWeakTable<object, EmitterState> emitters = new();
    readonly Dictionary<string, float> globalParameters = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<uint> loadedBanks = new();
    /// <summary>
    /// Ids already warned about, shared by banks and events, so a name posted every frame is logged
    /// once.
    /// </summary>
    readonly HashSet<uint> reportedUnknown = new();
    uint nextPlayingId = 1;
    float mainVolume = 1f;

    /// <param name="table">The bank content; null plays every posted event as an endless sound without a file (tests).</param>
    /// <param name="seed">Seed of the pitch randomisation.</param>
    public AudioMixer(SoundTable? table, int seed = 0)
    {
        this.table = table;
        playUnknownEvents = table == null;
        random = new Random(seed);
    }

    public SoundTable? Table => table;
    public IReadOnlyList<Voice> Voices => voices;
    public event Action<Voice>? VoiceStarted;
    public event Action<Voice>? VoiceEnded;

    public Voice? FindVoice(uint playingId) => byId.GetValueOrDefault(playingId);
    public bool IsBankLoaded(string bankName) => loadedBanks.Contains(AudioIds.FromName(bankName));

    /// <summary>
    /// Matches by name hash, so letter case is ignored. With a table, only that table's own bank is
    /// accepted and id 0 is refused.
    /// </summary>
    public uint LoadBank(string bankName)
    {
        var id = AudioIds.FromName(bankName);
        if (playUnknownEvents || (table != null && id != 0 && id == table.BankId))
        {
            loadedBanks.Add(id);
            return id;
        }
        if (reportedUnknown.Add(id)) Log.Warning($"AudioMixer: Unknown sound bank \"{bankName}\"");
        return 0;
    }

    public uint PostEvent(string eventName, object? emitter)
    {
        var target = emitter ?? AudioMiddleware.GlobalEmitter;
        if (playUnknownEvents)
            return Start(new Voice(NextId(), eventName, target));

        var ev = table?.Find(eventName);
        if (ev == null || !loadedBanks.Contains(table!.BankId))
        {
            if (reportedUnknown.Add(AudioIds.FromName(eventName)))
                Log.Warning($"AudioMixer: Sound event \"{eventName}\" is not in a loaded bank");
            return 0;
        }
        // A stop event reaches its listed events on all emitters, not just the one it was posted
        // on, and answers 0 because nothing starts.
        if (ev.IsStop)
        {
            foreach (var name in ev.Stops)
            {
                var stopId = AudioIds.FromName(name);
                // Iterates over a copy, because StopVoice may remove the voice from the list
                // straight away.
                foreach (var v in voices.Where(v => v.EventId == stopId).ToList()) StopVoice(v, ev.StopFadeMs, FadeCurve.Linear);
            }
            return 0;
        }
        // The switch is read once, here; changing it later affects only later posts. File is null
        // when the state has no variant and the event has no fallback.
        var file = ev.FileFor(ev.SwitchGroup == null ? null : GetSwitch(ev.SwitchGroup, target));
        if (file == null) return 0;
        // The draw is scaled to between -1 and 1: with PitchRandom 0.1, a draw of 0.75 becomes 0.5
        // and gives pitch 1.05.
        var pitch = ev.PitchRandom > 0 ? 1f + (float)(random.NextDouble() * 2 - 1) * ev.PitchRandom : 1f;
        return Start(new Voice(NextId(), ev.Name, target)
        {
            File = file, Loop = ev.Loop, Pitch = pitch, EventVolume = ev.Volume,
            VolumeParameter = ev.VolumeParameter, DurationSeconds = table.DurationOf(file),
        });
    }

    uint NextId()
    {
        // Playing id 0 means nothing started, so a counter that wraps to 0 moves on to 1.
        var id = nextPlayingId++;
        if (nextPlayingId == 0) nextPlayingId = 1;
        return id;
    }

    uint Start(Voice v)
    {
        voices.Add(v);
        byId[v.PlayingId] = v;
        // Raised after both collections hold the voice, so a handler can already find or stop it
        // by id.
        VoiceStarted?.Invoke(v);
        return v.PlayingId;
    }

    IEnumerable<Voice> On(string eventName, object? emitter)
    {
        var id = AudioIds.FromName(eventName);
        var target = emitter ?? AudioMiddleware.GlobalEmitter;
        // Returns a copy, since callers may end voices while looping over it.
        return voices.Where(v => v.EventId == id && ReferenceEquals(v.Emitter, target)).ToList();
    }

    public void StopEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear)
    {
        foreach (var v in On(eventName, emitter)) StopVoice(v, fadeMs, curve);
    }

    public void PauseEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear)
    {
        foreach (var v in On(eventName, emitter)) PauseVoice(v, fadeMs, curve);
    }

    public void ResumeEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear)
    {
        foreach (var v in On(eventName, emitter)) ResumeVoice(v, fadeMs, curve);
    }

    public void StopPlaying(uint playingId, int fadeMs, FadeCurve curve = FadeCurve.Linear)
    {
        if (byId.TryGetValue(playingId, out var v)) StopVoice(v, fadeMs, curve);
    }

    public bool IsPlaying(uint playingId) => byId.ContainsKey(playingId);

    public void StopAll()
    {
        foreach (var v in voices.ToList()) End(v);
    }

    void StopVoice(Voice v, int fadeMs, FadeCurve curve)
    {
        if (v.State is VoiceState.Ended) return;
        // A paused sound is already silent: nothing to fade.
        if (fadeMs <= 0 || v.State == VoiceState.Paused) { End(v); return; }
        // A second timed stop keeps the first fade running: after a 1000 ms stop, one of 200 ms is
        // ignored, while one of 0 ms has already ended the voice above.
        if (v.State == VoiceState.Stopping) return;
        v.State = VoiceState.Stopping;
        BeginFade(v, 0f, fadeMs, curve);
    }

    void PauseVoice(Voice v, int fadeMs, FadeCurve curve)
    {
        // A stopping voice cannot be paused, which would otherwise cancel its stop.
        if (v.State != VoiceState.Playing) return;
        if (fadeMs <= 0) { v.State = VoiceState.Paused; v.FadeGain = 0f; v.fading = false; return; }
        v.State = VoiceState.Pausing;
        BeginFade(v, 0f, fadeMs, curve);
    }

    void ResumeVoice(Voice v, int fadeMs, FadeCurve curve)
    {
        if (v.State is not (VoiceState.Paused or VoiceState.Pausing)) return;
        // Counts as playing from the start of the fade-in. Coming from Pausing, this also keeps
        // Update from pausing the voice when the fade completes.
        v.State = VoiceState.Playing;
        if (fadeMs <= 0) { v.FadeGain = 1f; v.fading = false; return; }
        BeginFade(v, 1f, fadeMs, curve);
    }

    static void BeginFade(Voice v, float target, int fadeMs, FadeCurve curve)
    {
        // Starts from the current gain so that reversing a fade makes no jump: resuming at 0.4
        // climbs from 0.4 to 1 over the full new duration.
        v.fadeFrom = v.FadeGain;
        v.fadeTo = target;
        v.fadeSeconds = fadeMs / 1000f;
        v.fadeElapsed = 0f;
        v.fadeCurve = curve;
        v.fading = true;
    }

    void End(Voice v)
    {
        // The state is set before VoiceEnded is raised, so a handler that stops the same voice
        // again returns here and the event fires once per voice.
        if (v.State == VoiceState.Ended) return;
        v.State = VoiceState.Ended;
        v.fading = false;
        voices.Remove(v);
        byId.Remove(v.PlayingId);
        VoiceEnded?.Invoke(v);
    }

    public void SetSwitch(string group, string state, object? emitter)
    {
        if (string.IsNullOrEmpty(group) || state == null) return;
        emitters.GetValue(emitter ?? AudioMiddleware.GlobalEmitter, _ => new EmitterState()).Switches[group] = state;
    }

    public string? GetSwitch(string group, object? emitter) =>
        emitters.TryGetValue(emitter ?? AudioMiddleware.GlobalEmitter, out var s) && s.Switches.TryGetValue(group, out var state) ? state : null;

    public void SetParameter(string name, float value, object? emitter = null)
    {
        if (string.IsNullOrEmpty(name) || !float.IsFinite(value)) return;
        if (emitter == null) globalParameters[name] = value;
        else emitters.GetValue(emitter, _ => new EmitterState()).Parameters[name] = value;
    }

    /// <summary>
    /// Looks at the emitter's own value, then the global one, then the table's default, and answers
    /// 0 when none exists.
    /// </summary>
    public float GetParameter(string name, object? emitter = null)
    {
        if (emitter != null && emitters.TryGetValue(emitter, out var s) && s.Parameters.TryGetValue(name, out var own)) return own;
        if (globalParameters.TryGetValue(name, out var global)) return global;
        return table != null && table.ParameterDefaults.TryGetValue(name, out var d) ? d : 0f;
    }

    public void SetMainVolume(float gain)
    {
        // A non-finite gain leaves the previous volume in place.
        if (float.IsFinite(gain)) mainVolume = Math.Clamp(gain, 0f, 1f);
    }

    public float MainVolume => mainVolume;

    public bool IsSuspended { get; private set; }
    public void Suspend() => IsSuspended = true;
    public void WakeUp() => IsSuspended = false;

    /// <summary>The volume the voice should sound at now, from 0 to 1.</summary>
    public float VolumeOf(Voice v)
    {
        if (IsSuspended || v.State is VoiceState.Paused or VoiceState.Ended) return 0f;
        var parameter = 1f;
        // A parameter with no value anywhere reads as 0 and so mutes the voice.
        if (v.VolumeParameter != null)
            parameter = Math.Clamp(GetParameter(v.VolumeParameter, v.Emitter) / 100f, 0f, 1f);
        // For example, main 0.5, event 0.8, parameter 50 and a full fade gain give 0.5 × 0.8 × 0.5
        // × 1 = 0.2.
        return Math.Clamp(mainVolume * v.EventVolume * parameter * v.FadeGain, 0f, 1f);
    }

    public float VolumeOf(uint playingId) => byId.TryGetValue(playingId, out var v) ? VolumeOf(v) : 0f;

    public void Update(float realDelta)
    {
        // The negated comparison also rejects NaN. While suspended, fades and play positions stand
        // still.
        if (IsSuspended || !(realDelta > 0) || !float.IsFinite(realDelta)) return;
        foreach (var v in voices.ToList())
        {
            if (v.State != VoiceState.Paused)
            {
                v.PlayedSeconds += realDelta;
                // Pitch shortens or stretches the play time: a 2 second file at pitch 1.25 ends
                // after 1.6 seconds, even in mid-fade. A length of 0 means unknown, and such a
                // voice plays until stopped.
                if (!v.Loop && v.DurationSeconds > 0 && v.PlayedSeconds >= v.DurationSeconds / v.Pitch) { End(v); continue; }
            }
            if (!v.fading) continue;
            v.fadeElapsed += realDelta;
            var p = v.fadeSeconds <= 0 ? 1f : Math.Min(1f, v.fadeElapsed / v.fadeSeconds);
            // Halfway through, the sine shape has covered about 0.71 of the change and the linear
            // one 0.5.
            var shaped = v.fadeCurve == FadeCurve.Sine ? MathF.Sin(p * MathF.PI / 2f) : p;
            v.FadeGain = v.fadeFrom + (v.fadeTo - v.fadeFrom) * shaped;
            if (p < 1f) continue;
            v.fading = false;
            // The pending stop or pause takes effect only once the fade has run its full length.
            if (v.State == VoiceState.Stopping) End(v);
            else if (v.State == VoiceState.Pausing) v.State = VoiceState.Paused;
        }
    }
}
