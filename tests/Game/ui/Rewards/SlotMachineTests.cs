/*
 * Spins the slot machine through its button and checks where the reels land and how the symbol
 * pool changes. Spin clicks and steps frames until no reel is moving; Landed then reads the strip
 * lying on the middle line, so it is called only after Spin has returned. xUnit makes a new
 * instance for each test, so every test has its own fixture, which Dispose tears down.
 */
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Rendering;
using Tavrin.UI;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.UI.Rewards;

/// <summary>The slot machine page through its spin button: the reels, where they land, and the shrinking pool.</summary>
public class SlotMachineTests : IDisposable
{
    readonly RewardFixture f = new(new DateTime(2024, 9, 2, 12, 0, 0));

    public void Dispose() => f.Dispose();

    static SlotMachine Machine => GameObject.FindObjectOfType<SlotMachine>()!;

    /// <summary>The three symbols of the strip that stopped on the middle line.</summary>
    static Sprite?[] Landed(SlotBar reel)
    {
        // The positions are compared exactly, so a strip resting slightly off the line, or two
        // strips on it, makes Single throw.
        var middle = reel.borders!.border[1].RectTransform!.AnchoredPosition;
        return reel.partArray.Single(s => s.RectTransform!.AnchoredPosition == middle).Shown.ToArray();
    }

    /// <summary>Spins through the button; answers the frame each reel stopped on.</summary>
    int[] Spin()
    {
        f.Click("Canvas/SlotMachine/SpinButton");
        var reels = Machine.slotArray;
        // Zero means still spinning, which is why the frames are counted from 1.
        var stopped = new int[reels.Length];
        // The limit of 999 frames, about 20 seconds at 0.02 each, turns a reel that never stops
        // into a failure instead of a hang.
        for (int frame = 1; frame < 1000 && reels.Any(r => r.IsSpinning); frame++)
        {
            f.Host.Step();
            for (int i = 0; i < reels.Length; i++) if (stopped[i] == 0 && !reels[i].IsSpinning) stopped[i] = frame;
        }
        Assert.DoesNotContain(reels, r => r.IsSpinning);
        return stopped;
    }

    [Fact]
    public void EveryReelLandsWithTheSameMiddleSymbol_TheLastReelTakingTheMostStepsAndStoppingLast()
    {
        f.Open("SlotMachine");
        int coins = SaveManager.GetCoinCount();
        var stopped = Spin();
        var reels = Machine.slotArray;
        Assert.Equal(3, reels.Length);
        Assert.Single(reels.Select(r => Landed(r)[1]).Distinct());
        Assert.True(reels[0].stepsTaken < reels[1].stepsTaken && reels[1].stepsTaken < reels[2].stepsTaken,
            string.Join(",", reels.Select(r => r.stepsTaken)));
        // The first two reels may stop in either order or together; only the last must come after
        // both.
        Assert.True(stopped[2] > stopped[1] && stopped[2] > stopped[0], string.Join(",", stopped));
        Assert.Equal(coins, SaveManager.GetCoinCount()); // it pays nothing
    }

    [Fact]
    public void RepeatedSpinsOnlyEverShrinkThePool_AndTheMiddleLineAlwaysAgrees()
    {
        f.Open("SlotMachine");
        var table = Machine.slotBoxes.Select(b => b.imageSource).ToList();
        int before = Machine.slotBoxes.Length;
        for (int spin = 0; spin < 12; spin++)
        {
            Spin();
            Assert.True(Machine.valueList.Count <= before);
            // Each count becomes the next limit, so a spin may leave the pool as it is but not
            // refill it.
            before = Machine.valueList.Count;
            Assert.Single(Machine.slotArray.Select(r => Landed(r)[1]).Distinct());
            Assert.All(Machine.slotArray, r => Assert.All(Landed(r), s => Assert.Contains(s, table)));
        }
        Assert.True(before < Machine.slotBoxes.Length);
    }
}
