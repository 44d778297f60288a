using Tavrin.Core;
using Tavrin.Services;
using Tavrin.Tutorial;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.Kitchen;

/// <summary>
/// The later lessons of the kitchens built from description files, each played through the pointer from the
/// first frame of its level: every station, food and plate a chain names must be there and do its part.
/// </summary>
public class MapLessonTests
{
    [Theory]
    [InlineData(6, 3)]  // the soda that fills itself
    [InlineData(6, 6)]  // dango from their tray
    [InlineData(6, 12)] // gyoza folded, fried, then kept warm
    [InlineData(7, 2)]  // café au lait that fills itself
    [InlineData(7, 4)]  // strawberries sliced on the board onto a tart that bakes by itself
    [InlineData(13, 2)]  // a cupcake from its display
    [InlineData(13, 14)] // a lemon dropped into the juicer comes out as lemonade
    [InlineData(8, 8)]  // the spit's tikka with green chili
    [InlineData(8, 11)] // naan baked in the tandoor beside the tikka
    [InlineData(8, 15)] // a roti filled and rolled into a kathi roll
    [InlineData(8, 21)] // rice from its pot beside the tikka
    [InlineData(9, 3)]  // dumplings with soy sauce
    [InlineData(9, 8)]  // fried rice from the wok on its own plate
    [InlineData(9, 11)] // dumplings with chili oil
    [InlineData(9, 21)] // a raw spring roll dropped into the fryer comes out golden
    [InlineData(10, 4)] // carnitas braised, crisped, chopped on the block into a bowl that has rice first
    [InlineData(11, 4)] // bacon in the batter, baked on the peel, syrup on the serving counter
    [InlineData(11, 8)] // a waffle the same way
    [InlineData(14, 2)]  // brown sugar boba shaken once tapped
    [InlineData(14, 8)]  // a fruit tea cup beside the milk tea cups
    [InlineData(14, 12)] // pearls in the fruit tea
    [InlineData(14, 15)] // jelly in the fruit tea
    [InlineData(14, 16)] // a bubble waffle that bakes by itself, then its scoop
    [InlineData(14, 20)] // juice on ice
    [InlineData(12, 2)]  // tomato sauce simmered, then poured over the spaghetti
    [InlineData(12, 4)]  // parmesan on top
    [InlineData(12, 12)] // the sauce pounded with basil in the mortar before it is poured
    public void TheLessonOfTheLevel_PlaysToItsClosingTap(int map, int level) => PlayTheLesson(map, level);

    /// <summary>
    /// A player slow on the step before a wait: what the wait is for is done before it starts, and the lesson
    /// goes on rather than waiting for it forever.
    /// </summary>
    [Theory]
    [InlineData(12, 1)]  // the meatballs are done while the spaghetti is still being put on the plate
    [InlineData(12, 12)]
    public void AFoodDoneBeforeItsWaitStartsEndsTheWait(int map, int level) => PlayTheLesson(map, level, slowBeforeAWait: true);

    static void PlayTheLesson(int map, int level, bool slowBeforeAWait = false)
    {
        // The levels before it are won, so the level and its stations are open.
        using var k = new Map02Fixture($"Map{map:D2}", map, () =>
        {
            var stars = new int[40];
            for (int i = 0; i < level - 1; i++) stars[i] = 3;
            SaveManager.SaveLevelUnlockInfo($"Map{map:D2}", new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
        });
        var c = k.Controller;
        c.CallOnResetGameMechanics();
        k.Host.Step(2);
        c.StartTheGame(level - 1);
        var key = TutorialStateList.Key(map, level);
        Assert.True(GameTutorialManager.IsTutorialActive, key + " did not start\n" + string.Join("\n", k.Problems));
        var steps = new TutorialPlayer(k.Host, Map02Fixture.Frame).PlayToTheEnd(step =>
        {
            if (slowBeforeAWait && step.NextState is WaitPrepareState) k.Host.StepSeconds(10f);
        });
        // A wait whose food was done before it may end before the player sees it.
        bool Shown(string notation) => !slowBeforeAWait || !notation.StartsWith("Wait ", StringComparison.Ordinal);
        Assert.Equal(TutorialStateList.Chain(key).Select(s => s.Notation).Where(Shown), steps.Where(Shown));
        Assert.False(GameTutorialManager.IsTutorialActive);
        Assert.Equal(1, c.CustomersServed);
        Assert.Empty(k.Problems);
    }

    /// <summary>
    /// A station that bakes by itself refills from its one-tap station at the start of a level, but only once that
    /// station's food is unlocked: before, the level would hand out a dish it has not opened.
    /// </summary>
    [Theory]
    [InlineData(7, "TartOven/TartTin_1", 4)]
    [InlineData(18, "WaffleIrons/Iron_1", 7)]
    public void AnAutomaticStationFillsItselfOnlyFromTheLevelItsFoodUnlocks(int map, string station, int unlock)
    {
        foreach (var (level, filled) in new[] { (unlock - 1, false), (unlock, true) })
        {
            using var k = new Map02Fixture($"Map{map:D2}", map, () =>
            {
                var stars = new int[40];
                for (int i = 0; i < level - 1; i++) stars[i] = 3;
                SaveManager.SaveLevelUnlockInfo($"Map{map:D2}", new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
            });
            k.StartQuietLevel(level - 1);
            Assert.Equal((level, filled), (level, Map02Fixture.TopItem(station) != null));
            Assert.Empty(k.Problems);
        }
    }
}
