/*
 * Checks the mixer's arithmetic and the life of its sounds without a sound device. Tests start
 * from `AudioFixture.LoadedMixer`, whose bank is loaded and whose files are all taken to last one
 * second. Posting an event gives a playing id, `Update` moves time on in seconds, and `VolumeOf`,
 * `IsPlaying` or the voice itself shows the result. Fade times are in milliseconds, volume
 * parameters run from 0 to 100 and gains from 0 to 1.
 */
using Tavrin.Platform.Audio;

namespace Tavrin.Tests.Platform.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Stands for a game object. A plain object is enough, since the mixer only has to tell one
    /// emitter from another.
    /// </summary>
    readonly object emitter = new();

    [Fact]
    public void VolumeIsMainTimesEventTimesParameterTimesFade()
    {
        var m = AudioFixture.LoadedMixer();
        var id = m.PostEvent("Click", emitter);
        Assert.Equal(0.5f, m.VolumeOf(id), 4);

        m.SetMainVolume(0.8f);
        m.SetParameter("SFX_Volume", 50);
        Assert.Equal(0.8f * 0.5f * 0.5f, m.VolumeOf(id), 4);

        m.StopEvent("Click", emitter, 400);
        m.Update(0.1f);
        // The earlier factors give 0.8 x 0.5 x 0.5 = 0.2, and 100 ms of a 400 ms fade leaves three
        // quarters, so 0.15.
        Assert.Equal(0.2f * 0.75f, m.VolumeOf(id), 4);

        // Parameters above the range do not amplify.
        m.SetParameter("SFX_Volume", 250);
        // 250 counts as 100, so the parameter's factor is 1 and the result is 0.3.
        Assert.Equal(0.8f * 0.5f * 0.75f, m.VolumeOf(id), 4);
    }

    /// <summary>
    /// Hum has no volume of its own, so its volume equals the fade gain. It also loops, so only the
    /// fade can end it. Halfway through, the sine curve gives 1 - sin(45°) = 0.29289, lower than
    /// the linear 0.5.
    /// </summary>
    [Theory]
    [InlineData(FadeCurve.Linear, 0.5f)]
    [InlineData(FadeCurve.Sine, 0.29289f)]
    public void FadeOutFollowsItsCurveAndEndsTheSound(FadeCurve curve, float gainAtHalf)
    {
        var m = AudioFixture.LoadedMixer();
        var ended = new List<uint>();
        m.VoiceEnded += v => ended.Add(v.PlayingId);
        var id = m.PostEvent("Hum", emitter);

        m.StopEvent("Hum", emitter, 2000, curve);
        m.Update(1f);
        Assert.Equal(gainAtHalf, m.VolumeOf(id), 3);
        Assert.True(m.IsPlaying(id));

        m.Update(1f);
        Assert.False(m.IsPlaying(id));
        Assert.Equal(new[] { id }, ended);
        Assert.Empty(m.Voices);
    }

    /// <summary>
    /// A fade of 0 ends the sound inside the call, with no update needed. Event names ignore case.
    /// </summary>
    [Fact]
    public void StopWithoutFadeEndsAtOnceAndOnlyOnThatEmitter()
    {
        var m = AudioFixture.LoadedMixer();
        var other = new object();
        var mine = m.PostEvent("hum", emitter);
        var theirs = m.PostEvent("Hum", other);

        m.StopEvent("HUM", emitter, 0);

        Assert.False(m.IsPlaying(mine));
        Assert.True(m.IsPlaying(theirs));
    }

    [Fact]
    public void PauseFadesOutThenHoldsAndResumeFadesBackIn()
    {
        var m = AudioFixture.LoadedMixer();
        var id = m.PostEvent("Click", emitter);
        var v = m.FindVoice(id)!;
        m.Update(0.1f);

        m.PauseEvent("Click", emitter, 200);
        m.Update(0.1f);
        Assert.Equal(VoiceState.Pausing, v.State);
        Assert.Equal(0.25f, m.VolumeOf(id), 3);
        m.Update(0.1f);
        Assert.Equal(VoiceState.Paused, v.State);
        Assert.Equal(0f, m.VolumeOf(id));

        // A paused one-shot keeps its place: ten seconds of pause do not finish it.
        m.Update(10f);
        Assert.True(m.IsPlaying(id));
        // 0.1 s before the pause plus the 0.2 s fade-out: a sound moves on while it fades and
        // stands still only once it is paused.
        Assert.Equal(0.3f, v.PlayedSeconds, 4);

        m.ResumeEvent("Click", emitter, 400);
        m.Update(0.2f);
        // The state is Playing from the start of the fade-in, though the volume is only half of
        // 0.5 by now.
        Assert.Equal(VoiceState.Playing, v.State);
        Assert.Equal(0.25f, m.VolumeOf(id), 3);
        m.Update(0.2f);
        Assert.Equal(0.5f, m.VolumeOf(id), 3);

        // The rest of its one second, then it is over.
        m.Update(0.31f);
        // 0.3 s before the pause, 0.4 s of fade-in and 0.31 s make 1.01 s, just over the length of
        // the file.
        Assert.False(m.IsPlaying(id));
    }

    /// <summary>
    /// A paused sound is already silent, so the 3000 ms fade is skipped and no update is needed.
    /// </summary>
    [Fact]
    public void StoppingAPausedSoundEndsItAtOnce()
    {
        var m = AudioFixture.LoadedMixer();
        var id = m.PostEvent("Hum", emitter);
        m.PauseEvent("Hum", emitter, 0);
        m.StopEvent("Hum", emitter, 3000);
        Assert.False(m.IsPlaying(id));
    }

    [Fact]
    public void OneShotEndsAfterItsLengthAtItsPitchAndLoopsDoNot()
    {
        // The fixed seed makes the random pitch the same on each run, so the check that it is not
        // exactly 1 cannot fail by chance.
        var m = AudioFixture.LoadedMixer(seed: 7);
        var click = m.PostEvent("Click", emitter);
        var wobble = m.FindVoice(m.PostEvent("Wobble", emitter))!;
        var hum = m.PostEvent("Hum", emitter);
        Assert.InRange(wobble.Pitch, 0.5f, 1.5f);
        Assert.NotEqual(1f, wobble.Pitch);

        m.Update(0.99f);
        Assert.True(m.IsPlaying(click));
        m.Update(0.02f);
        Assert.False(m.IsPlaying(click));

        // The total is now 2.01 s. At the lowest pitch of 0.5 the one-second file takes 2 s, so
        // Wobble is over whatever pitch it drew.
        m.Update(1.0f);
        Assert.False(m.IsPlaying(wobble.PlayingId));
        Assert.True(m.IsPlaying(hum));
    }

    [Fact]
    public void StopAllEndsEverySoundEverywhere()
    {
        var m = AudioFixture.LoadedMixer();
        m.PostEvent("Hum", emitter);
        m.PostEvent("Click", new object());
        m.PostEvent("Play_Music", null);
        m.StopAll();
        Assert.Empty(m.Voices);
    }

    [Fact]
    public void StopEventOfTheTableStopsItsTargetsOnEveryEmitter()
    {
        var m = AudioFixture.LoadedMixer();
        m.PostEvent("Play_Music", emitter);
        m.PostEvent("Play_Music", new object());
        var hum = m.PostEvent("Hum", emitter);

        // A stop event starts no sound of its own, hence id 0. Posted without an emitter, it still
        // reaches the music on both objects and leaves Hum alone.
        Assert.Equal(0u, m.PostEvent("Stop_Music", null));

        Assert.Equal(new[] { hum }, m.Voices.Select(v => v.PlayingId));
    }

    /// <summary>
    /// An unset switch and an unknown value both fall back to the event's own file, and values
    /// ignore case. Winter set on another object must not leak in, which the two menu.wav rows
    /// would reveal.
    /// </summary>
    [Theory]
    [InlineData(null, "sounds/menu.wav")]
    [InlineData("Winter", "sounds/winter.wav")]
    [InlineData("winter", "sounds/winter.wav")]
    [InlineData("Swamp", "sounds/menu.wav")]
    public void SwitchOnTheEmitterPicksTheVariant(string? state, string expected)
    {
        var m = AudioFixture.LoadedMixer();
        if (state != null) m.SetSwitch("Level", state, emitter);
        m.SetSwitch("Level", "Winter", new object());
        var v = m.FindVoice(m.PostEvent("Play_Music", emitter))!;
        Assert.Equal(expected, v.File);
    }

    /// <summary>
    /// A value set on an emitter is used there, otherwise the global one, which starts from the
    /// table's 100. An unknown parameter reads as 0. Click's own 0.5 then gives 0.05 on this
    /// emitter and 0.2 on the other.
    /// </summary>
    [Fact]
    public void ParameterOnAnEmitterOverridesTheGlobalValueThereOnly()
    {
        var m = AudioFixture.LoadedMixer();
        var other = new object();
        Assert.Equal(100f, m.GetParameter("SFX_Volume", emitter));
        Assert.Equal(0f, m.GetParameter("Unknown"));

        m.SetParameter("SFX_Volume", 40);
        m.SetParameter("SFX_Volume", 10, emitter);

        Assert.Equal(10f, m.GetParameter("sfx_volume", emitter));
        Assert.Equal(40f, m.GetParameter("SFX_Volume", other));
        Assert.Equal(40f, m.GetParameter("SFX_Volume"));
        Assert.Equal(0.5f * 0.1f, m.VolumeOf(m.PostEvent("Click", emitter)), 4);
        Assert.Equal(0.5f * 0.4f, m.VolumeOf(m.PostEvent("Click", other)), 4);
    }

    [Fact]
    public void SuspendSilencesAndFreezesUntilWakeUp()
    {
        var m = AudioFixture.LoadedMixer();
        var id = m.PostEvent("Click", emitter);
        m.StopEvent("Click", emitter, 1000);

        m.Suspend();
        // Five seconds would finish both the one-second file and the 1000 ms fade if time ran
        // while suspended. After waking, the fade goes on from its start: full volume first, half
        // of it 0.5 s later.
        m.Update(5f);
        Assert.True(m.IsPlaying(id));
        Assert.Equal(0f, m.VolumeOf(id));

        m.WakeUp();
        Assert.Equal(0.5f, m.VolumeOf(id), 4);
        m.Update(0.5f);
        Assert.Equal(0.25f, m.VolumeOf(id), 3);
    }

    /// <summary>
    /// NaN needs its own rule, because it compares false with both limits and a plain clamp would
    /// let it through; it becomes full volume.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void MainVolumeStaysInRange(float gain, float expected)
    {
        var m = AudioFixture.LoadedMixer();
        m.SetMainVolume(gain);
        Assert.Equal(expected, m.MainVolume);
    }

    /// <summary>
    /// Hum loops and no time passes, so all fifty sounds are alive together and their ids must
    /// differ. 0 is kept for "nothing started".
    /// </summary>
    [Fact]
    public void IdsNeverRepeatWhileSoundsPlay()
    {
        var m = AudioFixture.LoadedMixer();
        var ids = Enumerable.Range(0, 50).Select(_ => m.PostEvent("Hum", emitter)).ToList();
        Assert.DoesNotContain(0u, ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }
}
