using Tavrin.Core;
using Tavrin.Platform.Diagnostics;
using Tavrin.Progression;

namespace Tavrin.Tests.Data;

/// <summary>Tables read ahead while a scene is prepared: the first load gets the read-ahead copy, later loads their own.</summary>
[Collection("Engine")]
public class TableWarmUpTests
{
    [Fact]
    public void AReadAheadTableGoesToItsFirstLoadOnlyAndAReadAheadMapTableMatchesAFreshRead()
    {
        Platform.Engine.Reset();
        var errors = new List<string>();
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); });
        try
        {
            var fresh = ContentTables.LoadMapTable<LevelInfoList>(1, "LevelInfoList", fromBundle: false)!;
            ContentTables.WarmUp("Map01");

            var first = ContentTables.LoadCommonTable<GiftList>("GiftList");
            var second = ContentTables.LoadCommonTable<GiftList>("GiftList");
            Assert.NotNull(first);
            Assert.NotNull(second);
            Assert.NotSame(first, second); // what the first owner changes never reaches the next

            var ahead = ContentTables.LoadMapTable<LevelInfoList>(1, "LevelInfoList", fromBundle: false)!;
            Assert.NotSame(fresh, ahead);
            Assert.Equal(StringSerializer.SerializeObject(fresh), StringSerializer.SerializeObject(ahead));
            Assert.Empty(errors);
        }
        finally
        {
            Log.ResetSinks();
            Platform.Engine.Reset();
        }
    }
}
