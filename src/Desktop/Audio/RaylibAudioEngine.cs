/*
 * Turns the voices of an AudioMixer into raylib playback. Playback commands go to the mixer, which
 * decides what plays and how loud; its VoiceStarted and VoiceEnded events make and release the
 * raylib object of each voice, kept in a table by playing id. Update has to run every frame, as it
 * advances the mixer, passes on volume and pause changes and feeds the streams. Create opens the
 * device before an engine exists, and Dispose closes it.
 */
using Raylib_cs;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Desktop.Audio;

/// <summary>
/// Plays the mixer's voices through the sound device: one-shots as aliases of sounds loaded with the bank,
/// loops as music streams. Every frame it hands each voice the volume the mixer computed.
/// </summary>
public sealed class RaylibAudioEngine : IAudioEngine, IDisposable
{
    sealed class Output
    {
        /// <summary>
        /// Tells which of the two handles below is in use; the other stays at its default.
        /// </summary>
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
        /// <summary>
        /// The pause state last sent to the device, so that Update calls pause or resume only when
        /// it changes.
        /// </summary>
        public bool Paused;
    }

    readonly AudioMixer mixer;
    /// <summary>
    /// Decoded one-shots by file name. They stay loaded until Dispose, because the aliases that
    /// play them share their sample data.
    /// </summary>
    readonly Dictionary<string, Sound> loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Files that failed to load, as a one-shot or as a stream. Both paths check it, so a bad file
    /// is logged once and not tried again.
    /// </summary>
    readonly HashSet<string> unusable = new(StringComparer.Ordinal);
    /// <summary>
    /// What sounds for each voice, by playing id. A voice whose file is missing or failed has no
    /// entry, and the other methods skip it.
    /// </summary>
    readonly Dictionary<uint, Output> outputs = new();
    bool disposed;

    RaylibAudioEngine(SoundTable table)
    {
        mixer = new AudioMixer(table, Environment.TickCount);
        mixer.VoiceStarted += OnVoiceStarted;
        mixer.VoiceEnded += OnVoiceEnded;
    }

    /// <summary>Opens the sound device; without one, logs it once and answers the silent engine.</summary>
    public static IAudioEngine Create(SoundTable table)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("RaylibAudioEngine: No audio device available; the game runs without sound");
            return new NullAudioEngine();
        }
        return new RaylibAudioEngine(table);
    }

    public AudioMixer Mixer => mixer;

    /// <summary>
    /// The mixer's id is returned even when some files fail to load; an id of 0 decodes nothing. A
    /// file used by several events is decoded once, as SoundFor keeps it.
    /// </summary>
    public uint LoadBank(string bankName)
    {
        var id = mixer.LoadBank(bankName);
        // One-shots are decoded up front so that posting them never waits on the disk; loops stream.
        if (id != 0 && mixer.Table is { } table)
            foreach (var ev in table.Events.Where(e => !e.Loop))
                foreach (var file in ev.Files) SoundFor(file);
        return id;
    }

    /// <summary>
    /// Answers the shared master of a file, loading it on first use, or null when it can't be
    /// played. Callers play an alias, not the master.
    /// </summary>
    Sound? SoundFor(string file)
    {
        if (loaded.TryGetValue(file, out var s)) return s;
        if (unusable.Contains(file)) return null;
        var path = ContentFiles.FullPath(file);
        var sound = path != null && File.Exists(path) ? Raylib.LoadSound(path) : default;
        if (path == null || !Raylib.IsSoundValid(sound))
        {
            unusable.Add(file);
            Log.Error($"RaylibAudioEngine: Cannot load sound {file}");
            return null;
        }
        loaded[file] = sound;
        return sound;
    }

    void OnVoiceStarted(Voice v)
    {
        if (v.File == null) return;
        Output output;
        if (v.Loop)
        {
            if (unusable.Contains(v.File)) return;
            var path = ContentFiles.FullPath(v.File);
            var music = path != null && File.Exists(path) ? Raylib.LoadMusicStream(path) : default;
            if (path == null || !Raylib.IsMusicValid(music))
            {
                unusable.Add(v.File);
                Log.Error($"RaylibAudioEngine: Cannot stream sound {v.File}");
                return;
            }
            // Set on the stream itself, so raylib starts it over at its end and the voice lasts
            // until the mixer ends it.
            music.Looping = true;
            Raylib.SetMusicPitch(music, v.Pitch);
            Raylib.SetMusicVolume(music, mixer.VolumeOf(v));
            Raylib.PlayMusicStream(music);
            output = new Output { IsMusic = true, Music = music };
        }
        else
        {
            if (SoundFor(v.File) is not { } master) return;
            // An alias has its own pitch, volume and position over the master's samples, so one
            // file can sound in several voices at once.
            var alias = Raylib.LoadSoundAlias(master);
            Raylib.SetSoundPitch(alias, v.Pitch);
            Raylib.SetSoundVolume(alias, mixer.VolumeOf(v));
            Raylib.PlaySound(alias);
            output = new Output { Sound = alias };
        }
        outputs[v.PlayingId] = output;
    }

    /// <summary>
    /// Frees what OnVoiceStarted made. For a one-shot that is only the alias; the master stays in
    /// the cache for the next post.
    /// </summary>
    void OnVoiceEnded(Voice v)
    {
        if (!outputs.Remove(v.PlayingId, out var o)) return;
        if (o.IsMusic) { Raylib.StopMusicStream(o.Music); Raylib.UnloadMusicStream(o.Music); }
        else { Raylib.StopSound(o.Sound); Raylib.UnloadSoundAlias(o.Sound); }
    }

    public void Update(float realDelta)
    {
        // The mixer moves first, so that the volumes and states read below belong to this frame.
        mixer.Update(realDelta);
        // Goes over a copy, because StopPlaying at the end of the loop can change the mixer's
        // voices.
        foreach (var v in mixer.Voices.ToList())
        {
            if (!outputs.TryGetValue(v.PlayingId, out var o)) continue;
            var pause = mixer.IsSuspended || v.State == VoiceState.Paused;
            if (pause != o.Paused)
            {
                if (o.IsMusic) { if (pause) Raylib.PauseMusicStream(o.Music); else Raylib.ResumeMusicStream(o.Music); }
                else { if (pause) Raylib.PauseSound(o.Sound); else Raylib.ResumeSound(o.Sound); }
                o.Paused = pause;
            }
            var volume = mixer.VolumeOf(v);
            if (o.IsMusic)
            {
                Raylib.SetMusicVolume(o.Music, volume);
                // Refills the stream's buffers; without a call each frame the music runs dry and
                // stutters.
                if (!pause) Raylib.UpdateMusicStream(o.Music);
            }
            else
            {
                // The check below leaves out paused voices, since raylib reports a paused sound as
                // not playing, and the first 0.1 s: a silent voice at 0.05 s is kept, one at 0.2 s
                // is stopped without a fade.
                Raylib.SetSoundVolume(o.Sound, volume);
                // The device finished the one-shot before the mixer's clock did.
                if (!pause && v.PlayedSeconds > 0.1f && !Raylib.IsSoundPlaying(o.Sound)) mixer.StopPlaying(v.PlayingId, 0);
            }
        }
    }

    /// <summary>
    /// These calls change only the mixer. A pause, for instance, reaches the device when Update
    /// next compares states.
    /// </summary>
    public uint PostEvent(string eventName, object? emitter) => mixer.PostEvent(eventName, emitter);
    public void StopEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear) => mixer.StopEvent(eventName, emitter, fadeMs, curve);
    public void PauseEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear) => mixer.PauseEvent(eventName, emitter, fadeMs, curve);
    public void ResumeEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear) => mixer.ResumeEvent(eventName, emitter, fadeMs, curve);
    public void StopPlaying(uint playingId, int fadeMs, FadeCurve curve = FadeCurve.Linear) => mixer.StopPlaying(playingId, fadeMs, curve);
    public bool IsPlaying(uint playingId) => mixer.IsPlaying(playingId);
    public void StopAll() => mixer.StopAll();
    public void SetSwitch(string group, string state, object? emitter) => mixer.SetSwitch(group, state, emitter);
    public string? GetSwitch(string group, object? emitter) => mixer.GetSwitch(group, emitter);
    public void SetParameter(string name, float value, object? emitter = null) => mixer.SetParameter(name, value, emitter);
    public float GetParameter(string name, object? emitter = null) => mixer.GetParameter(name, emitter);
    public void SetMainVolume(float gain) => mixer.SetMainVolume(gain);
    public float MainVolume => mixer.MainVolume;
    /// <summary>
    /// Update(0) passes the new pause state to the device at once, with no time added to the
    /// mixer's clock.
    /// </summary>
    public void Suspend() { mixer.Suspend(); Update(0); }
    public void WakeUp() { mixer.WakeUp(); Update(0); }
    public bool IsSuspended => mixer.IsSuspended;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Voices are stopped before the masters their aliases share are unloaded, and the device
        // closes last because unloading needs it.
        mixer.StopAll();
        foreach (var s in loaded.Values) Raylib.UnloadSound(s);
        loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
