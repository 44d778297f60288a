/*
 * Covers the path from a sound's name to its file: the ids hashed from names, the reader of WAV
 * headers, and the table that ties events to files. AudioIdTests needs no set-up, while
 * SoundTableTests collects log lines, because the table reports bad input there and returns what
 * it could read instead of throwing. Two of its tests read the game's own table; the others hand
 * over small JSON texts or a path with no file behind it.
 */
using Tavrin.Platform.Audio;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Platform.Audio;

public class AudioIdTests
{
    /// <summary>
    /// Letters are lowered before hashing, so "a" and "A" both give (0x811C9DC5 ^ 0x61) *
    /// 0x01000193, cut to 32 bits, which is 0xE40C292C.
    /// </summary>
    [Theory]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("A", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    [InlineData("", 0u)]
    public void IdIsLowerCaseFnv1a(string name, uint expected) => Assert.Equal(expected, AudioIds.FromName(name));

    [Fact]
    public void IdIgnoresCaseButNotTheTrailingBlank()
    {
        // The static function, the engine and the middleware must agree on an id, or an event
        // posted through one would not be known to another.
        Assert.Equal(AudioIds.FromName("Play_Music"), AudioIds.FromName("PLAY_music"));
        IAudioEngine engine = new NullAudioEngine();
        Assert.Equal(AudioIds.FromName("Play_Music"), engine.GetEventId("play_music"));
        Assert.Equal(AudioIds.FromName("Play_Music"), AudioMiddleware.GetEventId("PLAY_MUSIC"));
        // Blanks are hashed like other characters. The game posts "Flask_Plug_In " with its
        // trailing blank, so trimming a name anywhere would change its id.
        Assert.NotEqual(AudioIds.FromName("Flask_Plug_In"), AudioIds.FromName("Flask_Plug_In "));
    }

    /// <summary>
    /// The second case is twelve bytes, the RIFF and WAVE marks around a zero size, with no chunk
    /// after them. The null answer matters below, where a missing file is passed on as an empty
    /// array.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void WavHeaderWithoutDataIsRejected(byte[] bytes) => Assert.Null(WavInfo.Read(bytes));
}

public class SoundTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so capturing starts before the test body and
    /// Dispose ends it before the next case.
    /// </summary>
    readonly List<string> log = AudioFixture.CaptureLog();

    public void Dispose() => Log.ResetSinks();

    /// <summary>Every event name the game posts, as the sound manager's table holds them.</summary>
    public static readonly string[] GameEvents =
    {
        "Play_Music", "Stop_Music", "Ambiance", "Pour_Liquid_Loop", "Stop_Pour_Liquid_Loop", "Footstep",
        "Monster_Close_Mouth", "Monster_Open_Mouth", "Monster_Eat", "Ingredient_Taken", "Set_Plate", "Burn_Alert",
        "Meat_Cook", "Stop_Meat_Burnt", "Stop_Meat_Cook", "Order_Ready", "Fire_Crackle", "Flask_Boil", "Flask_In_Hand",
        "Flask_On_Table", "Flask_Plug_In ", "Flask_Plug_Out", "Ingredient_Put_In_Flask", "UI_Back_Button",
        "UI_Button_Click", "UI_Button_Error", "UI_Screen_Slide", "UI_Crowd_Cheer", "Level_Locked", "UI_Level_Unlock",
        "Level_Up", "Coin_Take", "Coin_Spent", "Coin_Calculate_Loop", "Coin_Calculate_End", "Diamond_Earnt",
        "Diamond_Spent", "UI_Ticket_Earnt", "UI_Ticket_Spent", "Ready_To_Order", "Character_Vocal", "UI_Egg_Badge",
        "Fire", "Rain", "Fry_Food", "Pita_Cook", "Pita_Set_Plate", "Shovel_In", "Shovel_Out", "Stop_Fire", "Durum",
        "Crystal_Tap", "OtherVeggie", "Coin_Taken", "Coffee_Pour", "Intro_01", "Intro_02", "Intro_03", "Stop_Intro",
        "MG_Applause", "MG_Ambiance", "MG_Catapult_Stretch", "MG_Catapult_Shot", "MG_FoodNearMiss", "MG_FoodOnFloor",
        "MG_CreatureEat",
    };

    [Fact]
    public void GameTableLoadsCleanAndEverySoundIsAShortMonoWav()
    {
        // Loading comes before the check of the log, which must stay empty: one skipped entry in
        // the shipped table would leave a line there.
        var table = SoundTable.Load();

        Assert.Empty(log);
        Assert.Equal("MainGame", table.Bank);
        // Finding an entry is not enough, since names differing only in case share an id; the
        // exact comparison also catches a table entry whose spelling differs from the posted name.
        var missing = GameEvents.Where(n => table.Find(n) == null || table.Find(n)!.Name != n).ToList();
        Assert.Empty(missing);
        // Stop events are left out because they need no files of their own.
        foreach (var ev in table.Events.Where(e => !e.IsStop))
        {
            Assert.NotEmpty(ev.Files);
            foreach (var file in ev.Files)
            {
                // A file that can't be read becomes an empty array, for which WavInfo.Read gives
                // null; null fails the pattern below, so the test names the event and file instead
                // of throwing.
                var info = WavInfo.Read(ContentFiles.ReadBytes(file) ?? Array.Empty<byte>());
                Assert.True(info is { Channels: 1, SampleRate: 22050, BitsPerSample: 16 }, $"{ev.Name}: {file}");
                Assert.True(table.DurationOf(file) > 0);
            }
        }
    }

    [Fact]
    public void MusicHasAVariantForEveryPlace()
    {
        var music = SoundTable.Load().Find("Play_Music")!;
        Assert.Equal("Level", music.SwitchGroup);
        Assert.True(music.Loop);
        Assert.Equal("MX_Volume", music.VolumeParameter);
        foreach (var place in new[] { "MainMenu", "Valley", "Winter", "Blacksmith", "Library", "Cavern", "Swamp", "Nature" })
            Assert.True(music.Variants.ContainsKey(place), place);
        // Eight places and eight distinct values: two places sharing a value would give seven, and
        // a further variant with a value of its own would give nine.
        Assert.Equal(8, music.Variants.Values.Distinct().Count());
    }

    /// <summary>
    /// Each row is one events entry. The last one clashes with "Good", as names are compared
    /// without regard to case, and "gone.wav" is well formed but fails because the test's reader
    /// returns null for it.
    /// </summary>
    public static TheoryData<string> BrokenEntries => new()
    {
        """ "just text" """,
        """ { "file": "a.wav" } """,
        """ { "name": "Bad" } """,
        """ { "name": "Bad", "file": "a.wav", "volume": 2 } """,
        """ { "name": "Bad", "file": "a.wav", "volume": "loud" } """,
        """ { "name": "Bad", "file": "a.wav", "loop": "yes" } """,
        """ { "name": "Bad", "file": "a.wav", "pitchRandom": -0.1 } """,
        """ { "name": "Bad", "file": "../../secret.wav" } """,
        """ { "name": "Bad", "file": "/etc/a.wav" } """,
        """ { "name": "Bad", "file": "a.mp3" } """,
        """ { "name": "Bad", "file": "gone.wav" } """,
        """ { "name": "Bad", "variants": { "X": "a.wav" } } """,
        """ { "name": "Bad", "stops": ["Nothing"] } """,
        """ { "name": "Bad", "stops": ["Good"], "file": "a.wav" } """,
        """ { "name": "good", "file": "a.wav" } """,
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void BrokenEntryIsLoggedAndSkipped(string entry)
    {
        // The broken entry stands between two good ones, so a parser that stopped at it would lose
        // "After". With $$ only double braces insert a value; single ones are JSON.
        var json = $$"""{ "bank": "B", "events": [ { "name": "Good", "file": "a.wav" }, {{entry}}, { "name": "After", "file": "a.wav" } ] }""";
        var table = SoundTable.Parse(json, f => f == "sounds/gone.wav" ? null : AudioFixture.OneSecond(f));

        Assert.Equal(new[] { "Good", "After" }, table.Events.Select(e => e.Name));
        Assert.Null(table.Find("Bad"));
        Assert.StartsWith("SoundTable: ", Assert.Single(log));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "bank": "B" }""")]
    public void UnreadableTableIsEmptyWithALogLine(string json)
    {
        var table = SoundTable.Parse(json);
        // The log must be checked for lines first, because Assert.All passes on an empty list.
        Assert.Empty(table.Events);
        Assert.NotEmpty(log);
        Assert.All(log, l => Assert.StartsWith("SoundTable: ", l));
    }

    [Fact]
    public void MissingTableFileIsEmptyWithALogLine()
    {
        var table = SoundTable.Load("sounds/nothing-here.json");
        Assert.Empty(table.Events);
        Assert.Contains(log, l => l.StartsWith("SoundTable: Missing sound table"));
    }
}
