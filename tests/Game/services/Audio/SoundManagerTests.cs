/*
 * Checks the game's sound layer against a recording audio engine, which keeps the calls, switches,
 * parameters and playing events the assertions read back. The constructor resets the platform and
 * the preferences and installs that engine in the static AudioMiddleware.Engine, so it has to run
 * before a manager is made. Tests then build a manager, a sound holder or an animation hook on a
 * fresh game object and look at what reached the engine. Most need no engine step, because adding
 * the component already does the set-up work; destroying a duplicate manager does need one.
 */
using System.Reflection;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Storage;
using Tavrin.Sandrovale;
using Tavrin.Services;

namespace Tavrin.Tests.Services.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so recorded calls never carry over
    /// from one test to the next.
    /// </summary>
    readonly RecordingAudioEngine audio = new();

    public SoundManagerTests()
    {
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        AudioMiddleware.Engine = audio;
    }

    /// <summary>
    /// Saved preferences must be written before this call, since the manager applies them while it
    /// is being added.
    /// </summary>
    static SoundManagerWwise MakeManager(string name = "SoundManager") =>
        new GameObject(name).AddComponent<SoundManagerWwise>();

    /// <summary>
    /// Reads the names by reflection, so a new public static readonly string on the manager is
    /// checked without editing the test. The story prefix is left out because it is only the start
    /// of a name.
    /// </summary>
    public static IEnumerable<object[]> TableNames() =>
        typeof(SoundManagerWwise).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string) && f.IsInitOnly && f.Name != nameof(SoundManagerWwise.story_prefix))
            .Select(f => new object[] { f.Name, (string)f.GetValue(null)! });

    [Fact]
    public void EveryNameOfTheTableHasItsSoundInTheBank_AndTheIntroVoicesToo()
    {
        var table = SoundTable.Load();
        var names = TableNames().Select(r => (field: (string)r[0], name: (string)r[1])).ToList();
        Assert.Equal(67, names.Count); // 68 with the intro prefix
        // Comparing the found name with the requested one catches both a null result and an entry
        // whose name differs. The field names are collected so that a failure tells which constant
        // to look at.
        var missing = names.Where(n => table.Find(n.name)?.Name != n.name).Select(n => n.field).ToList();
        Assert.Empty(missing);
        // The trailing space belongs to the event name; trimming it would break the exact match
        // with the bank.
        Assert.Equal("Flask_Plug_In ", SoundManagerWwise.flask_plug_in);
        // D2 pads to two digits, giving Intro_01 to Intro_06.
        for (var i = 1; i <= 6; i++) Assert.NotNull(table.Find($"Intro_{i:D2}"));
    }

    [Fact]
    public void FirstManagerWins_ACopySetsItsDefaultsOnItsOwnObjectThenGoes()
    {
        var first = MakeManager();
        Tavrin.Platform.Engine.Step(0.02f);
        // Clearing here means the LoadBank call counted below can only come from the copy.
        audio.ClearCalls();

        var copy = MakeManager("Copy");
        Assert.Same(first, SoundManagerWwise.Instance);
        Assert.Single(audio.CallsTo("LoadBank"), c => (string)c[0]! == "MainGame");
        // The defaults are read on the copy's own object and before the next step, while the copy
        // still exists.
        Assert.Equal("MainMenu", audio.GetSwitch("Level", copy.GameObject));
        Assert.Equal("Female", audio.GetSwitch("Character", copy.GameObject));
        Assert.Equal("Happy", audio.GetSwitch("Mood", copy.GameObject));
        // The duplicate is gone only after a step, and the static instance must still be the first
        // manager afterwards.
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.True(copy.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, SoundManagerWwise.Instance);
    }

    /// <summary>
    /// Small stored values are taken as slider levels and multiplied by 100, so 0.5 becomes 50,
    /// while 80 is already a percentage and stays as it is; 250 is cut to 100. The effect value
    /// feeds both the SFX and the UI parameter.
    /// </summary>
    [Theory]
    [InlineData(null, null, 80f, 70f)]     // never written: the first-start defaults
    [InlineData(80f, 70f, 80f, 70f)]       // stored as percentages
    [InlineData(0.5f, 0.25f, 50f, 25f)]    // stored as slider levels
    [InlineData(0f, 250f, 0f, 100f)]       // silent, and an out-of-range value held at full
    public void SavedVolumesReachTheParametersOnce(float? music, float? effect, float mx, float sfx)
    {
        if (music is { } m) Prefs.SetFloat(SoundVolumes.MusicKey, m);
        if (effect is { } e) Prefs.SetFloat(SoundVolumes.EffectKey, e);
        MakeManager();
        Assert.Equal(mx, audio.GetParameter("MX_Volume"), 3);
        Assert.Equal(sfx, audio.GetParameter("SFX_Volume"), 3);
        Assert.Equal(sfx, audio.GetParameter("UI_Volume"), 3);
    }

    [Fact]
    public void SfxLevelSetsEffectsThenInterface()
    {
        var m = MakeManager();
        audio.ClearCalls();
        m.SetSfxLvl(0.5f);
        // Comparing the whole sequence checks the order and the number of calls as well as the
        // values: 0.5 gives 50 twice, effects first.
        var sets = audio.CallsTo("SetParameter").Select(c => ((string)c[0]!, (float)c[1]!)).ToList();
        Assert.Equal(new[] { ("SFX_Volume", 50f), ("UI_Volume", 50f) }, sets);
    }

    /// <summary>
    /// Index 2 is chosen first so that an ignored index leaves Winter, which can't be confused with
    /// the MainMenu default. 0 and 7 are the two ends of the accepted range; -1 and 8 lie just
    /// outside it.
    /// </summary>
    [Theory]
    [InlineData(-1, "Winter")]
    [InlineData(8, "Winter")]
    [InlineData(0, "MainMenu")]
    [InlineData(7, "Nature")]
    public void SwitchOutsideTheTableChangesNothing(int index, string expected)
    {
        var m = MakeManager();
        m.SwitchTheAudio(2);
        m.SwitchTheAudio(index);
        Assert.Equal(expected, audio.GetSwitch("Level", m.GameObject));
    }

    /// <summary>
    /// A map number is not a switch index: map 9 gives Winter, which is index 2 in SwitchTheAudio,
    /// and maps 1 and 8 share Valley. Map numbers above 7 therefore still have to end in a valid
    /// place.
    /// </summary>
    [Theory]
    [InlineData(0, "MainMenu")]
    [InlineData(1, "Valley")]
    [InlineData(7, "Nature")]
    [InlineData(8, "Valley")]
    [InlineData(9, "Winter")]
    [InlineData(19, "Cavern")]
    public void EveryMapHasAMusicPlace(int map, string state)
    {
        var m = MakeManager();
        m.PauseAmbienceMusic(map);
        Assert.Equal(state, audio.GetSwitch("Level", m.GameObject));
    }

    /// <summary>
    /// Game_Or_Menu is 0 while a level runs and 100 in its menus. Going from one to the other drops
    /// the ambience but leaves exactly one Play_Music, so repeated calls must not stack the music.
    /// </summary>
    [Fact]
    public void LevelRunningPlaysMusicAndAmbience_MenusOfTheMapOnlyMusic()
    {
        var m = MakeManager();
        var obj = m.GameObject;
        m.PlayAmbienceMusic(3);
        Assert.Equal(new[] { "Play_Music", "Ambiance" }, audio.Playing(obj));
        Assert.Equal("Blacksmith", audio.GetSwitch("Level", obj));
        Assert.Equal(0f, audio.GetParameter("Game_Or_Menu"));

        m.PauseAmbienceMusic(3);
        Assert.Equal(new[] { "Play_Music" }, audio.Playing(obj));
        Assert.Equal(100f, audio.GetParameter("Game_Or_Menu"));

        m.PlayLevelMusic(0);
        Assert.Equal(new[] { "Play_Music" }, audio.Playing(obj));
        Assert.Equal("MainMenu", audio.GetSwitch("Level", obj));
    }

    /// <summary>
    /// The fade is given in whole seconds and reaches the engine in milliseconds, so 2 becomes 2000
    /// and 0 stops at once. Only the last stop call is examined.
    /// </summary>
    [Theory]
    [InlineData(2, 2000)]
    [InlineData(0, 0)]
    public void StopFadesInWholeSecondsOnASine(int fade, int ms)
    {
        var m = MakeManager();
        var target = new GameObject("Target");
        m.PlayEvent("Rain", target);
        m.StopEvent("Rain", fade, target);
        var call = audio.CallsTo("StopEvent").Last();
        Assert.Equal(("Rain", (object?)target, ms, FadeCurve.Sine), ((string)call[0]!, call[1], (int)call[2]!, (FadeCurve)call[3]!));
    }

    [Fact]
    public void SuspendedInTheBackground_WokenByFocusOrByResume()
    {
        MakeManager();
        Tavrin.Platform.Engine.SetPause(true);
        Assert.True(audio.IsSuspended);
        Tavrin.Platform.Engine.SetPause(false);
        Assert.False(audio.IsSuspended);

        // This second round never sends SetPause(false): losing focus keeps the sound suspended,
        // and regaining it is enough to wake it.
        Tavrin.Platform.Engine.SetPause(true);
        Tavrin.Platform.Engine.SetFocus(false);
        Assert.True(audio.IsSuspended);
        Tavrin.Platform.Engine.SetFocus(true);
        Assert.False(audio.IsSuspended);
    }

    [Fact]
    public void StoryVoiceAndAnimationHookPostOnTheirObjects()
    {
        var m = MakeManager();
        var picture = new GameObject("Picture");
        m.PlayStorySound(1, picture);
        Assert.Equal(new[] { "Intro_01" }, audio.Playing(picture));

        var hook = new GameObject("Anim").AddComponent<AnimationSoundCall>();
        // With no event name set yet the hook posts nothing, which is why Fire is the only event
        // found at the end.
        hook.PlayTheSoundInAnimation();
        hook.soundEventName = "Fire";
        hook.PlayTheSoundInAnimation();
        Assert.Equal(new[] { "Fire" }, audio.Playing(hook.GameObject));
    }

    [Fact]
    public void HolderPlaysTheFirstKeyMatch_AndStopsEverythingItStarted()
    {
        var holder = new GameObject("Spit").AddComponent<SoundEffectHolder>();
        var cut = new AmbientEmitter("Durum");
        // Two entries share the key "cut" with different events, so hearing Durum and not Fire
        // proves that the first match is used.
        holder.CustomSounds = new[] { new Sound("cut", cut), new Sound("cut", new AmbientEmitter("Fire")), new Sound("turn", new AmbientEmitter("Rain")) };

        holder.PlayCustomSound("cut");
        // Keys are case-sensitive, so "Cut" plays nothing. The two Durum entries come from the
        // first call and from PlaySound(cut); the null adds none.
        holder.PlayCustomSound("Cut");
        holder.PlaySound(cut);
        holder.PlaySound(null);
        Assert.Equal(new[] { "Durum", "Durum" }, audio.Playing(holder.GameObject));
        Assert.Equal(2, holder.playedSounds.Count);

        holder.StopSounds();
        Assert.Empty(audio.Playing(holder.GameObject));
        Assert.Empty(holder.playedSounds);
    }
}
