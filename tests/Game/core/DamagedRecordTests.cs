/*
 * Takes the serialized text of a known progress record, spoils one piece of it, stores it in Prefs
 * under the progress key and checks what SaveManager.GetProgressInfo returns, logs and copies
 * aside. GoodText and Spoil build the damaged text, and the Damage table pairs each kind of damage
 * with the values that must survive. Tests share state through Prefs and the captured log, so the
 * text has to be stored before the read.
 */
using Tavrin.Core;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;

namespace Tavrin.Tests.Core;

/// <summary>A saved record with a bad value: what reads is kept, what does not is defaulted, the text is kept aside.</summary>
public class DamagedRecordTests : IDisposable
{
    /// <summary>
    /// Whole seconds, so the serialized date begins with exactly 2025-03-04T05:06:07, the piece
    /// that the install date case replaces.
    /// </summary>
    static readonly DateTime Installed = new(2025, 3, 4, 5, 6, 7, DateTimeKind.Local);
    readonly LogCapture log;

    public DamagedRecordTests()
    {
        Statics.Reset();
        log = new LogCapture();
    }

    public void Dispose()
    {
        log.Dispose();
        Prefs.Reset();
    }

    /// <summary>
    /// The level counts 5, 12 and 9 differ from each other and from the star count 30, so text such
    /// as &lt;int&gt;12&lt;/int&gt; points at a single value.
    /// </summary>
    static string GoodText()
    {
        var record = new ProgressInfo(3) { appStartDate = Installed, PlayCountForExp = 7, ReferrerID = "friend-1", isPurchaser = true };
        record.CompletedLevelCounts[0] = 5;
        record.CompletedLevelCounts[1] = 12;
        record.CompletedLevelCounts[2] = 9;
        record.TotalStarCounts[1] = 30;
        return StringSerializer.SerializeObject(record);
    }

    /// <summary>
    /// Replace returns the text unchanged when nothing matches, which would leave a whole record
    /// under test. The assertion stops that.
    /// </summary>
    static string Spoil(string text, string from, string to)
    {
        Assert.Contains(from, text);
        return text.Replace(from, to);
    }

    /// <summary>
    /// Columns: case name, damage, field the error line must name, expected level counts, whether
    /// the install date survives, expected play count. For "twelve" the middle count falls to 0 and
    /// its neighbours stay, giving [5, 0, 9].
    /// </summary>
    public static TheoryData<string, Func<string, string>, string, int[], bool, int> Damage => new()
    {
        { "install date", t => Spoil(t, "<appStartDate>2025-03-04T05:06:07", "<appStartDate>soon"), "appStartDate", [5, 12, 9], false, 7 },
        { "one level count", t => Spoil(t, "<int>12</int>", "<int>twelve</int>"), "CompletedLevelCounts[1]", [5, 0, 9], true, 7 },
        { "a number too big", t => Spoil(t, "<PlayCountForExp>7<", "<PlayCountForExp>99999999999<"), "PlayCountForExp", [5, 12, 9], true, 0 },
        { "a flag", t => Spoil(t, "<isPurchaser>true<", "<isPurchaser>maybe<"), "isPurchaser", [5, 12, 9], true, 7 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void OneBadValueCostsOnlyThatValue(string what, Func<string, string> spoil, string field, int[] levels, bool dateKept, int plays)
    {
        var damaged = spoil(GoodText());
        Prefs.SetString(SaveManager.ProgressInfoKey, damaged);

        var read = SaveManager.GetProgressInfo();

        Assert.True(read != null, what);
        Assert.Equal(levels, read!.CompletedLevelCounts);
        // No case touches the star counts or the referrer, so they must come through unchanged
        // each time.
        Assert.Equal([0, 30, 0], read.TotalStarCounts);
        Assert.Equal(dateKept, read.appStartDate == Installed);
        Assert.Equal(plays, read.PlayCountForExp);
        Assert.Equal("friend-1", read.ReferrerID);
        // The damaged text is kept, and the line says which field and where the text went.
        Assert.Equal(damaged, Prefs.GetString(SaveManager.ProgressInfoKey + SaveManager.UnreadableSuffix));
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Line;
        Assert.StartsWith("SaveManager: ", error);
        Assert.Contains(field, error);
        Assert.Contains("ProgressInfo_Unreadable", error);

        // Reading again neither logs nor copies again; saving the mended record makes it read whole.
        SaveManager.GetProgressInfo();
        SaveManager.SaveProgressInfo(read);
        Assert.Equal(levels, SaveManager.GetProgressInfo()!.CompletedLevelCounts);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.False(Prefs.HasKey(SaveManager.ProgressInfoKey + SaveManager.UnreadableSuffix + "_2"));
        Assert.Equal(damaged, Prefs.GetString(SaveManager.ProgressInfoKey + SaveManager.UnreadableSuffix));
    }

    /// <summary>
    /// One text stops before its end tags, the other is well-formed but has a different root.
    /// Neither holds a record to mend, so the read gives null instead of defaults.
    /// </summary>
    [Theory]
    [InlineData("not XML", "<ProgressInfo><CompletedLevelCounts>")]
    [InlineData("another record", "<MapInfo><CompletedLevelCount>3</CompletedLevelCount></MapInfo>")]
    public void TextThatIsNoRecordReadsAsAbsentAndIsKept(string what, string text)
    {
        Prefs.SetString(SaveManager.ProgressInfoKey, text);
        Assert.True(SaveManager.GetProgressInfo() == null, what);
        Assert.Equal(text, Prefs.GetString(SaveManager.ProgressInfoKey + SaveManager.UnreadableSuffix));
        Assert.StartsWith("SaveManager: ", Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Line);
    }

    /// <summary>
    /// The second damaged text differs from the first, so it goes under a key ending in _2 and the
    /// first copy is not overwritten.
    /// </summary>
    [Fact]
    public void EachDifferentDamageKeepsItsOwnCopy()
    {
        var first = Spoil(GoodText(), "<int>12</int>", "<int>x</int>");
        var second = Spoil(GoodText(), "<int>9</int>", "<int>y</int>");
        Prefs.SetString(SaveManager.ProgressInfoKey, first);
        SaveManager.GetProgressInfo();
        Prefs.SetString(SaveManager.ProgressInfoKey, second);
        SaveManager.GetProgressInfo();
        Assert.Equal(first, Prefs.GetString("ProgressInfo_Unreadable"));
        Assert.Equal(second, Prefs.GetString("ProgressInfo_Unreadable_2"));
    }

    [Fact]
    public void AWholeRecordReadsAsBeforeWithoutACopyOrALine()
    {
        Prefs.SetString(SaveManager.ProgressInfoKey, GoodText());
        var read = SaveManager.GetProgressInfo()!;
        Assert.Equal([5, 12, 9], read.CompletedLevelCounts);
        Assert.Equal(Installed, read.appStartDate);
        Assert.False(Prefs.HasKey("ProgressInfo_Unreadable"));
        Assert.Empty(log.Lines);
    }
}
