/*
 * Implements the engine interface with calls that do nothing and fixed answers; only the suspended
 * flag is remembered. AudioMiddleware starts with an instance of it and returns to one on Reset or
 * when its engine is set to null.
 */
namespace Tavrin.Platform.Audio;

/// <summary>Silence: used when there is no sound device. Accepts every call and plays nothing.</summary>
public sealed class NullAudioEngine : IAudioEngine
{
    bool suspended;

    /// <summary>
    /// Answers the name's hash as if the bank had loaded, so callers that test for 0 do not take
    /// silence for a missing bank.
    /// </summary>
    public uint LoadBank(string bankName) => AudioIds.FromName(bankName);
    /// <summary>
    /// With 0 as the answer, AmbientEmitter.Trigger has no id to remember.
    /// </summary>
    public uint PostEvent(string eventName, object? emitter) => 0;
    public void StopEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear) { }
    public void PauseEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear) { }
    public void ResumeEvent(string eventName, object? emitter, int fadeMs, FadeCurve curve = FadeCurve.Linear) { }
    public void StopPlaying(uint playingId, int fadeMs, FadeCurve curve = FadeCurve.Linear) { }
    public bool IsPlaying(uint playingId) => false;
    public void StopAll() { }
    public void SetSwitch(string group, string state, object? emitter) { }
    public string? GetSwitch(string group, object? emitter) => null;
    public void SetParameter(string name, float value, object? emitter = null) { }
    public float GetParameter(string name, object? emitter = null) => 0f;
    public void SetMainVolume(float gain) { }
    /// <summary>
    /// Stays at full volume, since SetMainVolume keeps nothing.
    /// </summary>
    public float MainVolume => 1f;
    public void Suspend() => suspended = true;
    public void WakeUp() => suspended = false;
    public bool IsSuspended => suspended;
    public void Update(float realDelta) { }
}
