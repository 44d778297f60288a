using Tavrin.Kitchen;
using Tavrin.Tutorial;
using Tavrin.Tests.Kitchen;

namespace Tavrin.Tests.Road;

/// <summary>
/// The first three levels of every restaurant played at a person's pace (a second to choose and reach each
/// gesture, 0.4 s a drag, guests in the order they came, nothing made ahead), lessons included: a newcomer must
/// be able to win each with two stars or more and lose no guest.
/// </summary>
public class NewcomerLevelTests
{
    const int MinimumStars = 2;

    [Theory, MemberData(nameof(MapEconomyTests.Maps), MemberType = typeof(MapEconomyTests))]
    public void APersonsPaceWinsTheFirstThreeLevelsWithTwoStarsAndNoLostGuest(int map)
    {
        // The guests take their seats and walk in by a draw of their own on every level, so a run replays exactly.
        var results = Enumerable.Range(1, 3).Select(level => PlayAtAPersonsPace(map, level, seed: 10 * map + level)).ToList();
        var report = string.Join("; ", results.Select(r => $"level {r.Level} seed {r.Seed}: {r.Stars} stars, {r.Lost} lost"));
        Assert.True(results.All(r => r.Stars >= MinimumStars && r.Lost == 0), $"map {map}: {report}");
    }

    record Result(int Level, int Seed, int Stars, int Lost);

    static Result PlayAtAPersonsPace(int map, int level, int seed)
    {
        using var f = MapRoadTests.OpenBefore(map, level);
        KitchenRandom.Random = new Random(seed);
        Tavrin.Services.EffectRandom.Random = new Random(seed);
        Tavrin.Core.ListShuffler.UseGenerator(new Random(seed));
        try
        {
            var c = RoadFixture.Controller;
            c.StartTheGame(level - 1);
            if (TutorialStateList.Chain(TutorialStateList.Key(map, level)).Count > 0)
            {
                Assert.True(GameTutorialManager.IsTutorialActive, $"map {map} level {level}: the lesson did not start");
                new TutorialPlayer(f.Host, KitchenPlayer.Frame, Pace.Human).PlayToTheEnd();
            }
            new KitchenPlayer(f.Host, map, Pace.Human).PlayLevel();
            Assert.True(c.IsGameFinished, $"map {map} level {level} did not end\n" + string.Join("\n", f.Problems));
            f.FinishTheEndScreens();
            Assert.Empty(f.Problems);
            return new Result(level, seed, c.FinalStarCount, c.TotalCustomers - c.CustomersServed);
        }
        finally { Tavrin.Core.ListShuffler.UseGenerator(new Random()); }
    }
}
