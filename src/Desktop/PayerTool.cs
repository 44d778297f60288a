using Tavrin.Core;
using Tavrin.Platform.Storage;
using Tavrin.Services;

namespace Tavrin.Desktop;

/// <summary>
/// Developer entry (developer builds only) "--payer &lt;dbpath&gt; &lt;rounds&gt; &lt;commit-ms&gt;": pays a daily bonus
/// round after round through the game's payout on a disk whose every commit takes the given time, reporting each
/// round once it has returned, then waits to be killed. The kill test kills it at random moments and checks every
/// round on the file was paid exactly once. A round goes on from the bonus index the file holds, as a restart would.
/// </summary>
public static class PayerTool
{
    public const string Argument = "--payer";
    public const int Coins = 100, Diamonds = 1;

    public static int Run(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[1], out var rounds) || !int.TryParse(args[2], out var commitMs) || rounds < 0 || commitMs < 0)
        {
            Console.Error.WriteLine($"usage: {Argument} <dbpath> <rounds> <commit-ms>");
            return 2;
        }
        // Deliberately never disposed: the point is what survives a kill.
        Prefs.Use(new SqlitePreferencesStore(args[0]) { BeforeCommit = () => Thread.Sleep(commitMs) });
        for (var i = 0; i < rounds; i++)
        {
            var day = SaveManager.GetBonusIndex() + 1;
            RewardPayout.Pay([(MoneyType.Coin, Coins), (MoneyType.Diamond, Diamonds)], "a round", () =>
            {
                SaveManager.SetBonusIndex(day);
                SaveManager.SetDailyBonusDate(day);
                return true;
            });
            StoreWriterTool.Report($"paid {day}");
        }
        return StoreWriterTool.WaitForTheKill();
    }
}
