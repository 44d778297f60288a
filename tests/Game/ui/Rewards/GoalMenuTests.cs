/*
 * Drives the main menu's goal popup as a player would: goals are saved first, then the menu is
 * opened and its buttons are clicked. What the rows and badges show is compared with the saves and
 * with the events the fixture recorded. Goals must be saved before Open, since the tests read the
 * screen built from them. Rows sit in separate containers for ready, unfinished and claimed goals,
 * so a test tells a goal's state by the container it is found in. Waits are measured on the
 * fixture's clock, which starts at Now and is moved on by hand.
 */
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.UI;
using static Tavrin.Goals.Achievement.Status;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.UI.Rewards;

/// <summary>The goal popup of the main menu through the pointer: badges, the mission tab, the game-wide achievements tab.</summary>
public class GoalMenuTests
{
    /// <summary>
    /// The fixture's clock starts here, so the ends of waits can be written as exact offsets from
    /// it.
    /// </summary>
    static readonly DateTime Now = new(2024, 9, 2, 18, 30, 0, DateTimeKind.Local);
    const string Popup = "MenuCanvas/GeneralAndMission";
    const string MissionContent = Popup + "/MissionTab/Scroll View/Viewport/Content/";
    const string GeneralContent = Popup + "/GeneralAchievementTab/Scroll View/Viewport/Content/";

    /// <summary>
    /// One id and its saved key for each of the three mission slots, in slot order. The key can
    /// differ from the id, so both are kept.
    /// </summary>
    static readonly (string Id, string Key)[] Slots =
        { ("Map01_earn_small", "Map01_earnCoin"), ("Map01_serve_Plate_0", "Map01_serve_Plate_0"), ("Common_spin_2", "Common_spin") };

    /// <summary>
    /// Today's daily bonus is marked as taken, so its popup does not open in front of the goals
    /// these tests click on.
    /// </summary>
    static RewardFixture Fixture()
    {
        var f = new RewardFixture(Now);
        f.BonusTakenToday();
        return f;
    }

    /// <summary>
    /// Pairs each argument with the slot at the same position. Fewer than three saves a shorter
    /// list; a fourth would run past the end of Slots.
    /// </summary>
    static void SaveSlots(params (int Current, Achievement.Status Status)[] slots) =>
        RewardFixture.SaveGoals(MissionList.SlotsListName, slots.Select((s, i) => (Slots[i].Id, s.Current, Slots[i].Key, s.Status)).ToArray());

    /// <summary>
    /// Taken from the shipped table at each use, so the tests follow its ids and order without a
    /// copy here.
    /// </summary>
    static string[] GeneralIds => GoalTables.LoadGeneralAchievements()!.achievements.Select(a => a.id!).ToArray();

    /// <summary>
    /// Hands out states in table order: first the accomplished, then the claimed, and the rest
    /// unaccomplished. With 1 and 2, entry 0 is ready, 1 and 2 are claimed and 3 onwards are open.
    /// Progress is saved as 0 throughout, so the tests rest on the status alone.
    /// </summary>
    static void SaveGeneral(int accomplished, int claimed = 0) =>
        RewardFixture.SaveGoals(AchievementList.GeneralListName, GeneralIds.Select((id, i) =>
            (id, 0, "", i < accomplished ? ACCOMPLISHED : i < accomplished + claimed ? CLAIMED : UNACCOMPLISHED)).ToArray());

    /// <summary>
    /// Inactive children are searched too, because a hidden badge still has to give its text.
    /// </summary>
    static (bool Shown, string Text) Badge(string path)
    {
        var badge = RewardFixture.Find(path);
        return (badge.ActiveSelf, badge.GetComponentInChildren<Text>(true)!.Value);
    }

    /// <summary>
    /// A copy of the rows as they are now; after the tab is built again, call it anew.
    /// </summary>
    static List<GameObject> Rows(string container) => GoalListLayout.Rows(RewardFixture.Find(container)).ToList();

    /// <summary>
    /// The menu badge adds up both tabs, and each tab counts its own: 2 and 1 give 3, while 3 and 8
    /// give 11, written "9+". A null means that the badge is hidden, as at a count of zero.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "3", "2", "1")]
    [InlineData(0, 0, null, null, null)]
    [InlineData(3, 8, "9+", "3", "8")]
    [InlineData(0, 12, "9+", null, "9+")]
    public void BadgesCountWhatWaitsToBeClaimed(int missions, int general, string? menu, string? missionTab, string? generalTab)
    {
        using var f = Fixture();
        // The first missions are ready and the others are not, all with the same progress, so only
        // the status can make the difference.
        SaveSlots(Enumerable.Range(0, 3).Select(i => (1, i < missions ? ACCOMPLISHED : UNACCOMPLISHED)).ToArray());
        SaveGeneral(general);
        f.Open();
        void Check(string path, string? expected)
        {
            var (shown, text) = Badge(path);
            Assert.Equal(expected != null, shown);
            if (expected != null) Assert.Equal(expected, text);
        }
        Check("MenuCanvas/MapsMenu/GoalsButton/NotificationParentObject", menu);
        Check(Popup + "/ButtonHolder/MissionTabButton/NotificationMission", missionTab);
        Check(Popup + "/ButtonHolder/GeneralAchievementTabButton/NotificationGeneralAchievement", generalTab);
    }

    /// <summary>
    /// The slots hold one mission in progress, one empty slot and one ready mission. The ready one
    /// is saved last to prove that it is still lifted into the claim container.
    /// </summary>
    [Fact]
    public void TheMissionTabShowsReadyMissionsFirst_ThenProgressAndTheWaitOfAnEmptySlot()
    {
        using var f = Fixture();
        RewardFixture.SaveGoals(MissionList.SlotsListName,
            ("Map01_earn_small", 225, "Map01_earnCoin", UNACCOMPLISHED),
            (Achievement.EmptyId, 0, "", UNACCOMPLISHED),
            ("Common_spin_2", 2, "Common_spin", ACCOMPLISHED));
        // Slot 1 was emptied 100 minutes ago. A wait lasts 240 minutes, so 140 are left, which is
        // the end the countdown must show.
        SaveManager.SaveMissionTime(1, Now.AddMinutes(-100));
        f.Open();
        f.Click("MenuCanvas/MapsMenu/GoalsButton");
        f.Settle();
        Assert.Equal(GeneralAndMissionMenuManager.PopupName, RewardFixture.Current);

        var ready = Rows(MissionContent + "ClaimContainer");
        var rest = Rows(MissionContent + "AchievementContainer");
        Assert.Single(ready);
        Assert.Equal(2, rest.Count);
        var claim = ready[0].Transform.Find("MissionRow")!;
        Assert.True(claim.Find("ClaimButton/Active")!.GameObject.ActiveSelf);
        // A mission found on every map is labelled as general; one tied to a map shows that map's
        // translated name, as checked further down.
        Assert.Equal("General", claim.Find("Source")!.GameObject.GetComponent<Text>()!.Value);

        var progress = rest[0].Transform.Find("MissionRow")!;
        Assert.Equal("225/300", progress.Find("ClaimButton/InActive/Text")!.GameObject.GetComponent<Text>()!.Value);
        var fill = progress.Find("ClaimButton/InActive/Bar/BarFill")!.GameObject.GetComponent<Image>()!;
        // 225 of 300 is 0.75, and the bar shows it twice: in its length and in the opacity of its
        // colour.
        Assert.Equal(0.75f, fill.FillAmount, 3);
        Assert.Equal(0.75f, fill.Color.A, 3);
        // The one bar style: the track and its fill drawn as the panel face, the fill in its own green, not washed white.
        Assert.True(fill.DrawsPanel && progress.Find("ClaimButton/InActive/Bar")!.GameObject.GetComponent<Image>()!.DrawsPanel);
        Assert.True(fill.Color.G > fill.Color.R + 0.2f, $"the fill is {fill.Color}");
        // An unfinished mission keeps its button on screen to carry the bar, but it must not take
        // a click.
        Assert.False(progress.Find("ClaimButton")!.GameObject.GetComponent<Button>()!.Interactable);
        Assert.Equal(Tavrin.Platform.Localization.GetTerm("Map01Name"), progress.Find("Source")!.GameObject.GetComponent<Text>()!.Value);

        var waiting = rest[1].Transform.Find("WaitingRow")!;
        Assert.True(waiting.GameObject.ActiveSelf);
        var countDown = waiting.Find("CountDown")!.GameObject.GetComponent<CountDownTimer>()!;
        Assert.Equal(Now.AddMinutes(140), countDown.endTime);

        // When the wait ends the slot takes a mission and the tab is built again with it.
        f.Clock.Time = Now.AddMinutes(141);
        // One minute past the end of the wait. The slot is filled while the host runs, so the test
        // waits for its id to change.
        f.WaitFor(() => MissionManager.Instance!.GetAchievements()![1].id != Achievement.EmptyId);
        f.Host.Step(); // the tab is built again in the frame after
        var slots = MissionManager.Instance!.GetAchievements()!;
        Assert.NotEqual(Achievement.EmptyId, slots[1].id);
        // Looks for the new mission by id and not by position, and asks for a visible row with a
        // description, so a row left empty by the rebuild would fail.
        Assert.Contains(Rows(MissionContent + "AchievementContainer"), r => r.Transform.Find("MissionRow")!.GameObject.ActiveSelf
            && r.Transform.Find("MissionRow/Description")!.GameObject.GetComponent<Text>()!.Value.Length > 0
            && r.GetComponentInChildren<MissionRowUI>()!.missionId == slots[1].id);
    }

    /// <summary>
    /// A claim pays, empties the slot and starts its wait together. Were one of them missing, the
    /// mission could be paid twice or the slot never refilled.
    /// </summary>
    [Fact]
    public void ClaimingAMissionPaysItOnce_EmptiesItsSlotAndStartsItsWait()
    {
        using var f = Fixture();
        SaveSlots((300, ACCOMPLISHED), (0, UNACCOMPLISHED), (0, UNACCOMPLISHED));
        // The amount is read from the mission table, so the test stays right when the reward is
        // retuned.
        var reward = GoalTables.LoadMapMissions(1)!.GetAchievementByID("Map01_earn_small")!.GetRewards()[MoneyType.Coin];
        f.Open();
        f.Click("MenuCanvas/MapsMenu/GoalsButton");
        f.Settle();
        // Cleared after the popup is open, so only writes made by the claim are counted.
        f.Store.Writes.Clear();
        var row = Rows(MissionContent + "ClaimContainer").Single().Transform.Find("MissionRow")!;
        f.Click(row.Find("ClaimButton")!.GameObject);
        f.WaitFor(() => SaveManager.GetCoinCount() > 0);

        Assert.Equal(reward, SaveManager.GetCoinCount());
        Assert.Equal(1, f.WritesOf(SaveManager.CoinKey));
        // The wait is saved per slot, and its number is the slot's index: slot 0 writes
        // MissionTime_0, with the moment of the claim.
        Assert.Equal(1, f.WritesOf("MissionTime_0"));
        Assert.Equal(Now, DateTime.FromBinary(SaveManager.GetMissionTime(0)));
        Assert.Equal(Achievement.EmptyId, MissionManager.Instance!.GetAchievements()![0].id);
        Assert.Equal(new[] { $"Mission/Map01_earn_small/Coin/{reward}" }, f.Earned);
        Assert.Single(f.Events, e => e == "Mission_Collected/Map01_earn_small/1");
        // The row taken before the click is read again here: it changes into its waiting state in
        // place, without the tab being rebuilt.
        Assert.False(row.Find("ClaimButton")!.GameObject.ActiveSelf);
        Assert.True(row.Find("WaitText")!.GameObject.ActiveSelf);
        // A full wait of 240 minutes counted from the claim at Now.
        Assert.Equal(Now.AddMinutes(240), row.Find("CountDown")!.GameObject.GetComponent<CountDownTimer>()!.endTime);
        // The other two missions are unfinished, so nothing is left to claim and the menu's badge
        // goes away.
        Assert.False(Badge("MenuCanvas/MapsMenu/GoalsButton/NotificationParentObject").Shown);
    }

    /// <summary>
    /// Unlike a mission, a claimed achievement leaves no slot to refill: its row stays where it is
    /// with a check, and moves to the claimed container only when the tab is shown again.
    /// </summary>
    [Fact]
    public void ClaimingAGameWideAchievementPaysEachKind_KeepsTheRowWithItsCheck_AndListsItClaimedNextTime()
    {
        using var f = Fixture();
        SaveGeneral(accomplished: 1);
        // The test relies on the first entry of the table giving both coins and diamonds, since
        // both amounts are looked up below.
        var first = GoalTables.LoadGeneralAchievements()!.achievements[0];
        var rewards = first.GetRewards();
        f.Open();
        f.Click("MenuCanvas/MapsMenu/GoalsButton");
        f.Settle();
        f.Click(Popup + "/ButtonHolder/GeneralAchievementTabButton");
        Assert.True(RewardFixture.Find(Popup + "/GeneralAchievementTab").ActiveSelf);
        Assert.False(RewardFixture.Find(Popup + "/MissionTab").ActiveSelf);

        var row = Rows(GeneralContent + "ClaimContainer").Single();
        f.Click(row.Transform.Find("ClaimButton")!.GameObject);
        Assert.Equal((rewards[MoneyType.Coin], rewards[MoneyType.Diamond]), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.Equal(new[] { $"General_Achievement/{first.id}/Coin/{rewards[MoneyType.Coin]}", $"General_Achievement/{first.id}/Diamond/{rewards[MoneyType.Diamond]}" }, f.Earned);
        // The collected event is expected twice for this one claim, matching the two kinds of
        // reward paid.
        Assert.Equal(2, f.Events.Count(e => e == $"General_Achievement_Collected/{first.id}/1"));
        Assert.True(row.ActiveSelf);
        Assert.True(row.Transform.Find("Check")!.GameObject.ActiveSelf);
        Assert.False(row.Transform.Find("ClaimButton")!.GameObject.ActiveSelf);

        // Leaving the tab and coming back makes it list its rows afresh; the step lets that finish
        // before they are read.
        f.Click(Popup + "/ButtonHolder/MissionTabButton");
        f.Click(Popup + "/ButtonHolder/GeneralAchievementTabButton");
        f.Host.Step();
        Assert.Empty(Rows(GeneralContent + "ClaimContainer"));
        var claimed = Rows(GeneralContent + "ClaimedContainer").Single();
        Assert.True(claimed.Transform.Find("Check")!.GameObject.ActiveSelf);
        // Showing the claimed row must not pay it again.
        Assert.Equal(rewards[MoneyType.Coin], SaveManager.GetCoinCount());
    }
}
