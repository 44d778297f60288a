/*
 * Recomputes game-wide achievement totals from the saved maps and sends them through
 * GeneralAchievementUpdateHelper, which saves after each one. Start runs four independent steps,
 * so their order does not matter. Two of them read map records through SavedMaps, while the others
 * ask SaveManager for purchase and sign-in flags. The live collector is held in a per-host
 * singleton slot.
 */
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Goals;

/// <summary>
/// In the main menu: each time it starts, sends the game-wide totals that the save holds (finished and
/// fully starred maps, bought maps, the signed-in state, three-star levels) and refreshes the profile's
/// star and customer totals in memory.
/// </summary>
public class GeneralDataCollecter : Component
{
    public const int LevelsOfACompletedMap = 40;
    /// <summary>
    /// Three stars on each of the 40 levels: 40 × 3 = 120.
    /// </summary>
    public const int StarsOfAFullyStarredMap = 120;

    static readonly HostLocal<GeneralDataCollecter?> instancePerHost = new(() => default);
    /// <summary>
    /// Returned by reference so the Singleton helpers can replace or clear the slot itself.
    /// </summary>
    static ref GeneralDataCollecter? instance => ref instancePerHost.Value;

    /// <summary>The collector created last.</summary>
    public static GeneralDataCollecter? Instance => instance.IsAlive() ? instance : null;

    protected internal override void Awake() => Singleton.LatestWins(ref instance, this);

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    protected internal override void Start()
    {
        GetCompletedMapsCount();
        UpdatePurchasedMaps();
        CheckForFacebookSingIn();
        CountOfDiff3Star();
    }

    /// <summary>
    /// Yields maps lazily, from 1 up; the filter runs before the save is read, and maps without a
    /// record are skipped.
    /// </summary>
    static IEnumerable<(int Map, MapInfo Info)> SavedMaps(Func<int, bool> which)
    {
        for (int m = 1; m <= CommonDataManager.TOTAL_MAP_COUNT; m++)
            if (which(m) && SaveManager.GetMapInfo(ContentTables.MapId(m), SaveManager.MapInfoMain) is { } info)
                yield return (m, info);
    }

    public void GetCompletedMapsCount()
    {
        int completed = 0, starred = 0, stars = 0, customers = 0;
        foreach (var (_, info) in SavedMaps(_ => true))
        {
            // The two counts are independent: a map with 40 finished levels and 100 stars adds to
            // completed but not to starred.
            if (info.CompletedLevelCount >= LevelsOfACompletedMap) completed++;
            if (info.TotalStarCount >= StarsOfAFullyStarredMap) starred++;
            stars += info.TotalStarCount;
            customers += info.TotalServedCustomers;
        }
        GeneralAchievementUpdateHelper.UpdateCompletedMaps(completed);
        GeneralAchievementUpdateHelper.UpdateCompleted3StarMaps(starred);
        if (CommonDataManager.Instance?.CommonProfileInfo is { } profile)
        {
            // Assigned, not added, so running this again does not double the totals.
            profile.TotalEggs = stars;
            profile.TotalHappyCustomers = customers;
        }
    }

    public void UpdatePurchasedMaps()
    {
        int bought = Enumerable.Range(1, CommonDataManager.TOTAL_MAP_COUNT).Count(m => SaveManager.GetIsMapPurchased(ContentTables.MapId(m)));
        GeneralAchievementUpdateHelper.UpdateUnlockedMaps(bought);
    }

    public void CheckForFacebookSingIn()
    {
        if (SaveManager.HasSignedIn()) GeneralAchievementUpdateHelper.UpdateLoginWithFacebook();
    }

    /// <summary>
    /// Counts map 1 whether bought or not, and other maps only when bought. Index 3 holds the
    /// number of three-star levels, so counts of [5, 2, 4, 9] add 9; a missing or shorter array
    /// adds 0.
    /// </summary>
    public void CountOfDiff3Star()
    {
        int threeStarLevels = SavedMaps(m => m == 1 || SaveManager.GetIsMapPurchased(ContentTables.MapId(m)))
            .Sum(s => s.Info.StarCountForLevels is { Length: > 3 } c ? c[3] : 0);
        GeneralAchievementUpdateHelper.UpdateCountOfDiff3Stars(threeStarLevels);
    }
}
