using Tavrin.Platform;
using Tavrin.Platform.Audio;

namespace Tavrin.Services;

/// <summary>
/// The plain sound operations on one object: load the bank, post, stop/pause/resume with a fade,
/// stop all, parameters and the main output volume. Results of the middleware are not looked at.
/// </summary>
public class AudioMaster : Component
{
    public const string BankName = "MainGame";

    [RuntimeOnly] public uint bankID;

    static IAudioEngine Middleware => AudioMiddleware.Engine;

    public void LoadBank() => bankID = Middleware.LoadBank(BankName);

    public void PlayEvent(string eventName) => Middleware.PostEvent(eventName, GameObject);

    /// <summary>Posts on another object: the sound follows that object.</summary>
    public void PlayEvent(string eventName, GameObject gameObj) => Middleware.PostEvent(eventName, gameObj);

    /// <param name="fadeout">Whole seconds; 0 stops at once.</param>
    public void StopEvent(string eventName, int fadeout, GameObject gameObj) =>
        Middleware.StopEvent(eventName, gameObj, FadeMs(fadeout), FadeCurve.Sine);

    public void PauseEvent(string eventName, int fadeout, GameObject gameObj) =>
        Middleware.PauseEvent(eventName, gameObj, FadeMs(fadeout), FadeCurve.Sine);

    public void ResumeEvent(string eventName, int fadeout, GameObject gameObj) =>
        Middleware.ResumeEvent(eventName, gameObj, FadeMs(fadeout), FadeCurve.Sine);

    public void StopAllEvents() => Middleware.StopAll();

    /// <summary>Sets a real-time parameter for every object.</summary>
    public void ChangeRTPCValue(string rtpcName, float value) => Middleware.SetParameter(rtpcName, value);

    /// <summary>The parameter as this object hears it.</summary>
    public float GetRTPCValue(string rtpcName) => Middleware.GetParameter(rtpcName, GameObject);

    /// <summary>Main output volume; the middleware takes it as a linear gain (0 mute, 1 full).</summary>
    public void ChangeSound(float volumeDecibel) => Middleware.SetMainVolume(volumeDecibel);

    static int FadeMs(int seconds) => Math.Max(0, seconds) * 1000;
}
