/*
 * Carries one player's save up from a first device and down onto a second, and checks that goals,
 * a bought map and running upgrades arrive while the second device keeps what only it had. A
 * device here is a MemoryPreferencesStore plus a signed-in client, and TwoClientsTests.Device
 * makes it the current one for the SaveManager calls that follow. Order therefore matters: the
 * first save is filled and its upload answered before the switch, and the second save is filled
 * before the cloud document is applied to it. A second test builds the upload document without
 * sending it, to show that an unreadable goal list is left out.
 */
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform.Online;
using Tavrin.Platform.Storage;
using Tavrin.Tests.Platform.Online;

namespace Tavrin.Tests.Core.Cloud;

/// <summary>A whole save goes up from one device and comes down on a second, through the game's own cloud code, on every backend.</summary>
public sealed class CloudRoundTripTests
{
    /// <summary>
    /// Makes a callback-style cloud call awaitable. It steps the engine up to 600 frames of 0.016
    /// s, with 5 ms of real time after each, so that work on other threads gets a chance to answer
    /// between frames.
    /// </summary>
    static async Task<T> Pump<T>(Action<Action<T>> start)
    {
        var done = new TaskCompletionSource<T>();
        // TrySetResult lets a second answer pass without an exception; the first one counts.
        start(v => done.TrySetResult(v));
        for (int i = 0; i < 600 && !done.Task.IsCompleted; i++)
        {
            Tavrin.Platform.Engine.Step(0.016f);
            await Task.Delay(5);
        }
        // No frames run during this last second, so an answer that needs one cannot arrive any
        // more and the wait ends in a TimeoutException.
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(1));
    }

    static Achievement Goal(string id, int value, string? key, Achievement.Status status) => new(id) { currentValue = value, key = key, status = status };

    static void SaveGoals(string list, params Achievement[] goals) =>
        SaveManager.SaveAchievements(list, StringSerializer.SerializeObject(AchievementContainer.Create(goals)));

    /// <summary>
    /// Reads a list back as plain tuples that Assert.Equal can compare by value. A null id or key
    /// becomes "", which is why the empty mission slot, saved with a null key, is expected with ""
    /// after the restore.
    /// </summary>
    static (string, int, string, Achievement.Status)[] Goals(string list) =>
        StringSerializer.DeserializeObject<AchievementContainer>(SaveManager.GetAchievements(list))!.data
            .Select(a => (a.id ?? "", a.currentValue, a.key ?? "", a.status)).ToArray();

    [Theory, Backends]
    public async Task Goals_missions_and_running_upgrades_of_two_maps_reach_a_second_device_whole(string backend)
    {
        Statics.Reset();
        await using var world = await Worlds.CreateAsync(backend);
        try
        {
            var first = new MemoryPreferencesStore();
            await TwoClientsTests.Device(world, null, first);
            // Only one account exists so far, so Single finds it. Handing it to the second device
            // makes both devices the same player.
            var account = ((OnlineClient)OnlineServices.Backend).Social.KnownAccounts.Single();
            // This purchase is what lets the map03 goals go up; the map05 list below has none and
            // must stay behind.
            SaveManager.SaveIsMapPurchased("Map03", true);
            SaveGoals("General", Goal("g1", 4, "served", Achievement.Status.UNACCOMPLISHED), Goal("g2", 10, "stars", Achievement.Status.CLAIMED));
            SaveGoals("Mission", Goal("m1", 2, "coins", Achievement.Status.UNACCOMPLISHED), Goal(Achievement.EmptyId, 0, null, Achievement.Status.UNACCOMPLISHED),
                Goal("m3", 5, "cakes", Achievement.Status.ACCOMPLISHED));
            SaveGoals("map01", Goal("a1", 3, "burgers", Achievement.Status.ACCOMPLISHED));
            SaveGoals("map03", Goal("a7", 9, "juices", Achievement.Status.CLAIMED), Goal("a8", 1, "tips", Achievement.Status.UNACCOMPLISHED));
            // A map never bought keeps its goals on the device.
            SaveGoals("map05", Goal("a9", 1, "tips", Achievement.Status.UNACCOMPLISHED));
            // The cloud document keeps upgrade starts as whole seconds, so this time has no
            // fraction; with one, the exact comparisons at the end would fail.
            var started = new DateTime(2030, 5, 1, 10, 20, 30, DateTimeKind.Local);
            SaveManager.SaveTheObject(SaveManager.InteriorUpgradeActiveObjectsKey, new SerializableDictionary<SavedUpgradeObject, DateTime>
            {
                [new SavedUpgradeObject(1, "Counter")] = started,
                [new SavedUpgradeObject(3, "Lamp")] = started.AddMinutes(5),
                [new SavedUpgradeObject(3, "Floor")] = started.AddMinutes(9),
            });
            var done = await Pump<bool>(cb => SaveManager.UploadUserData(cb));
            Assert.True(done);

            // The second device has a running upgrade of its own, which stays beside the cloud's.
            var second = new MemoryPreferencesStore();
            await TwoClientsTests.Device(world, account, second);
            // Lamp of map 3 runs on both devices with different starts, while Oven of map 2 is
            // known only here. The two cases show how the restore merges.
            SaveManager.SaveTheObject(SaveManager.InteriorUpgradeActiveObjectsKey, new SerializableDictionary<SavedUpgradeObject, DateTime>
            {
                [new SavedUpgradeObject(2, "Oven")] = started,
                [new SavedUpgradeObject(3, "Lamp")] = started.AddDays(-3),
            });
            var doc = await Pump<IStorageData?>(cb => SaveManager.GetStorageService().RetrieveUserData(cb));
            var before = DateTime.Now;
            SaveManager.OverrideUserData(doc!);

            Assert.True(SaveManager.GetIsMapPurchased("Map03"));
            Assert.Equal(new[] { ("g1", 4, "served", Achievement.Status.UNACCOMPLISHED), ("g2", 10, "stars", Achievement.Status.CLAIMED) }, Goals("General"));
            Assert.Equal(new[] { ("m1", 2, "coins", Achievement.Status.UNACCOMPLISHED), (Achievement.EmptyId, 0, "", Achievement.Status.UNACCOMPLISHED),
                ("m3", 5, "cakes", Achievement.Status.ACCOMPLISHED) }, Goals("Mission"));
            Assert.Equal(new[] { ("a1", 3, "burgers", Achievement.Status.ACCOMPLISHED) }, Goals("map01"));
            Assert.Equal(new[] { ("a7", 9, "juices", Achievement.Status.CLAIMED), ("a8", 1, "tips", Achievement.Status.UNACCOMPLISHED) }, Goals("map03"));
            Assert.False(SaveManager.HasAchievements("map05"));
            // Every mission slot waits from the moment of the restore.
            for (int slot = 0; slot < 3; slot++) Assert.InRange(DateTime.FromBinary(SaveManager.GetMissionTime(slot)), before.AddSeconds(-1), DateTime.Now);
            var running = SaveManager.GetTheObject<SerializableDictionary<SavedUpgradeObject, DateTime>>(SaveManager.InteriorUpgradeActiveObjectsKey)!;
            // Three upgrades from the cloud and the local Oven make 4. Lamp counts once and has
            // the cloud's start, not the local one of three days earlier.
            Assert.Equal(4, running.Count);
            Assert.Equal(started, running[new SavedUpgradeObject(1, "Counter")]);
            Assert.Equal(started.AddMinutes(5), running[new SavedUpgradeObject(3, "Lamp")]);
            Assert.Equal(started.AddMinutes(9), running[new SavedUpgradeObject(3, "Floor")]);
            Assert.Equal(started, running[new SavedUpgradeObject(2, "Oven")]);
        }
        finally
        {
            OnlineServices.Reset();
            SaveManager.ResetCloudForTests();
        }
    }

    [Fact]
    public void A_saved_goal_list_that_does_not_read_does_not_go_up()
    {
        var store = Statics.Reset();
        SaveManager.Init();
        // The text is cut off inside a tag, so it cannot be deserialized; the good Mission list
        // beside it shows that one bad list does not hold back the others.
        SaveManager.SaveAchievements("General", "<AchievementContainer><broken");
        SaveGoals("Mission", Goal("m1", 2, "coins", Achievement.Status.CLAIMED));
        using var backend = new TestBackend();
        var d = SaveManager.BuildUserData(new FirebaseStorageService(backend.Database, () => "u"));
        Assert.False(d.HasAchievements("General"));
        Assert.True(d.HasAchievements("Mission"));
        // The unreadable list is only left out of the document; the local save keeps it.
        Assert.True(store.HasKey("Achievement_General"));
    }
}
