/*
 * Checks the sound engines behind the game's audio facade: the recording one used by tests, the
 * silent one and the device one, along with bank loading and the ambient emitter. The facade
 * `AudioMiddleware` and the log are static, so the constructor resets the facade and starts
 * capturing log lines, and `Dispose` undoes both. Tests either drive an engine directly or install
 * it in the facade first, then post events and move time on by hand. Fades are given in
 * milliseconds and time steps in seconds.
 */
using Tavrin.Desktop.Audio;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Tests.Platform.Audio;

public class AudioEngineTests : IDisposable
{
    /// <summary>
    /// Filled by the sink that the constructor installs, so it holds just the lines logged since
    /// this test began.
    /// </summary>
    readonly List<string> log;

    public AudioEngineTests()
    {
        AudioMiddleware.Reset();
        log = AudioFixture.CaptureLog();
    }

    public void Dispose()
    {
        AudioMiddleware.Reset();
        Log.ResetSinks();
    }

    [Fact]
    public void RecordingEngineRecordsCallsAndTracksWhatPlays()
    {
        var rec = new RecordingAudioEngine();
        var manager = new object();

        rec.LoadBank("MainGame");
        rec.SetSwitch("Level", "Winter", manager);
        var id = rec.PostEvent("Play_Music", manager);
        rec.SetParameter("MX_Volume", 50);
        rec.StopEvent("Play_Music", manager, 2000, FadeCurve.Sine);

        Assert.Equal(new[] { "LoadBank", "SetSwitch", "PostEvent", "SetParameter", "StopEvent" }, rec.Calls.Select(c => c.Method));
        Assert.Equal(new object?[] { "Play_Music", manager, 2000, FadeCurve.Sine }, rec.CallsTo("StopEvent").Single().Args);
        Assert.Equal("Winter", rec.GetSwitch("Level", manager));
        Assert.Equal(50f, rec.GetParameter("MX_Volume"));
        // The stop asked for a fade of 2000 ms, so the music still counts as playing until the
        // two-second update below completes it.
        Assert.Equal(new[] { "Play_Music" }, rec.Playing(manager));
        Assert.True(rec.IsPlaying(id));

        rec.Update(2f);
        Assert.Empty(rec.Playing());
    }

    /// <summary>
    /// Id 0 means that nothing was started or loaded. Bank names ignore case. The three log lines
    /// come from Click before its bank, OtherBank and the first NoSuchEvent.
    /// </summary>
    [Fact]
    public void EventsNeedTheirBank()
    {
        var m = new AudioMixer(AudioFixture.Table());
        Assert.Equal(0u, m.PostEvent("Click", null));
        Assert.Equal(0u, m.LoadBank("OtherBank"));
        Assert.Equal(AudioIds.FromName("TestBank"), m.LoadBank("testbank"));
        Assert.NotEqual(0u, m.PostEvent("Click", null));
        Assert.Equal(0u, m.PostEvent("NoSuchEvent", null));
        m.PostEvent("NoSuchEvent", null);
        // Unknown names are reported once each, not on every post.
        Assert.Equal(3, log.Count);
        Assert.All(log, l => Assert.StartsWith("AudioMixer: ", l));
    }

    [Fact]
    public void FacadeDefaultsToSilenceAndForwardsTicks()
    {
        Assert.IsType<NullAudioEngine>(AudioMiddleware.Engine);
        Assert.Equal(0u, AudioMiddleware.Engine.PostEvent("Play_Music", null));

        var rec = new RecordingAudioEngine();
        AudioMiddleware.Engine = rec;
        rec.PostEvent("Hum", null);
        rec.StopEvent("Hum", null, 100);
        // 0.1 s is exactly the 100 ms fade, so Hum ends only if the tick reaches the installed
        // engine.
        AudioMiddleware.Tick(0.1f);
        Assert.Empty(rec.Playing());

        // Assigning null brings back the silent engine, so callers can use `Engine` without a null
        // check.
        AudioMiddleware.Engine = null!;
        Assert.IsType<NullAudioEngine>(AudioMiddleware.Engine);
    }

    [Fact]
    public void AmbientEmitterStopsWhatItTriggeredWithItsTransition()
    {
        var rec = new RecordingAudioEngine();
        AudioMiddleware.Engine = rec;
        var station = new object();
        var emitter = new AmbientEmitter("Fry_Food");
        // The same event on the same object, but not started through the emitter. Stopping by
        // event name would end it too, so the emitter has to stop by playing id.
        var other = rec.PostEvent("Fry_Food", station);

        var a = emitter.Trigger(station);
        var b = emitter.Trigger(station);
        emitter.Stop(500);

        Assert.Equal(new[] { (a, 500), (b, 500) }, rec.CallsTo("StopPlaying").Select(c => ((uint)c[0]!, (int)c[1]!)));
        rec.Update(0.5f);
        Assert.Equal(new[] { other }, rec.Mixer.Voices.Select(v => v.PlayingId));

        // Stopping again has nothing left to stop.
        rec.ClearCalls();
        // The emitter forgets its ids once it has stopped them, so a second stop makes no engine
        // call.
        emitter.Stop();
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void DeviceEngineWithoutASoundCardFallsBackToSilenceWithOneLine()
    {
        var engine = RaylibAudioEngine.Create(SoundTable.Empty);
        if (engine is RaylibAudioEngine real)
        {
            // A machine with a sound device: nothing to fall back from.
            real.Dispose();
            return;
        }
        Assert.IsType<NullAudioEngine>(engine);
        // `Assert.Single` also fails if the fallback logs more than one line.
        Assert.Equal("RaylibAudioEngine: No audio device available; the game runs without sound", Assert.Single(log));
    }
}
