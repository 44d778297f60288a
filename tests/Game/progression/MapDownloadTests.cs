/*
 * Drives the download of a bought map through the main menu of a headless host, then checks the
 * popup, the local files and the scene that opens. A test first fills the test backend's file
 * store and the save data, then calls Open to load the menu, ClickMap to bring up a map's popup
 * and ClickIn to press inside it. Downloads run on other threads, so their outcome is awaited with
 * StepUntil, which keeps stepping frames. FileFaults on the backend holds, breaks or replaces
 * transfers and records the requested paths in Opened. Much of the state is static or on disk, so
 * the constructor and Dispose both reset it.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Online;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Progression;
using Tavrin.Services;
using Tavrin.Tutorial;
using Tavrin.Kitchen;
using Tavrin.Tests.Core.Cloud;
using Tavrin.Tests.Kitchen;
using Tavrin.Tests.Platform.Localization;
using Tavrin.Tests.Platform.Online;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Progression;

/// <summary>
/// A bought restaurant that does not ship with the game, through the pointer: its three bundles come from the
/// file store with the download bar, a failure or a stop leaves nothing half-written and says so, a retry
/// fetches what is missing, and the map opens from the downloaded bundles.
/// </summary>
public sealed class MapDownloadTests : IDisposable
{
    /// <summary>
    /// Path below the popup's root, as InPopup expects it.
    /// </summary>
    const string Buy = "BuyPopup/LevelWindow/MapInfoContainer/BuyButton";
    /// <summary>
    /// Read when the instance is created, before the constructor switches to en-US, so that Dispose
    /// can put it back.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    readonly List<string> log = new();
    readonly TestBackend backend = new();
    readonly string userData;
    /// <summary>
    /// Null until Open has run; the click and wait helpers need it.
    /// </summary>
    HeadlessHost host = null!;

    public MapDownloadTests()
    {
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        MapRequirementsInfo.ResetForTests();
        SaveManager.ResetForTests();
        LoadAssets.ResetForTests();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Log.ClearSinks();
        // Lines can also come from the download threads, and a list does not stand concurrent
        // adds, hence the lock.
        Log.AddSink((level, line) => { lock (log) log.Add(line); });
        ContentLoader.Install();
        SaveManager.Init();
        SaveManager.SetFirstOpen(true);
        SaveManager.SetTutorialDone(true); // past the first-run guidance: every map shows
        for (int m = 2; m <= MapButton.TotalMapCount; m++) SaveManager.SetUnlockedAnimationPlayed(m); // every sale show seen
        TodaysBonus.Take(); // today's daily bonus is taken: its popup stays shut
        userData = UserData.Root;
        // Bundles left by an earlier run would make map 5 count as downloaded already. Deleting a
        // file that is not there does nothing.
        foreach (var kind in MapBundleLayout.Kinds) File.Delete(LocalFile(kind));
        File.Delete(LocalManifest);
        OnlineServices.Backend = backend;
    }

    public void Dispose()
    {
        Tavrin.Platform.Engine.Reset();
        // The .part files go too, for a test that ended in the middle of a download.
        foreach (var kind in MapBundleLayout.Kinds) { File.Delete(LocalFile(kind)); File.Delete(LocalFile(kind) + ".part"); }
        File.Delete(LocalManifest);
        // The services let go of the backend before it is disposed, so they are not left pointing
        // at a dead one.
        OnlineServices.Reset();
        backend.Dispose();
        Tavrin.Platform.Localization.Reset();
        Log.ResetSinks();
        CultureInfo.CurrentCulture = culture;
    }

    string LocalFile(MapBundleKind kind) => Path.Combine(userData, MapBundleLayout.LocalFileName(MapBundleFixture.Map, kind));
    string LocalManifest => Path.Combine(userData, MapBundleManifest.LocalFileName(MapBundleFixture.Map));
    /// <summary>
    /// The path as the file store knows it, which is also the key used in FileFaults for
    /// BreakAfter, Replace and Opened.
    /// </summary>
    static string Remote(MapBundleKind kind) => MapBundleLayout.StorePath(MapBundleFixture.Map, kind);
    static MapContentDownload Download => MapContentDownload.For(MapBundleFixture.Map);

    /// <summary>
    /// Loads the main menu; save data and store content a test wants seen from the start must be in
    /// place before. Without a frame length the host keeps its own default.
    /// </summary>
    void Open(float? frame = null)
    {
        host = frame is { } dt ? new HeadlessHost(1280, 720, dt) : new HeadlessHost(1280, 720);
        Assert.True(host.LoadScene("MainMenu"), string.Join("\n", log));
        host.Step(2);
    }

    /// <summary>
    /// Single throws when the map has no button or more than one.
    /// </summary>
    static MapButton Button(int id) => GameObject.FindObjectsOfType<MapButton>(true).Single(b => b.mapID == id);
    static GameObject? InPopup(string path) => GameObject.Find("MenuCanvas/MapInfoPopup/" + path);
    /// <summary>
    /// False for an object that is not found as well as for an inactive one, so a negative check
    /// does not tell the two apart.
    /// </summary>
    static bool Shown(string path) => InPopup(path)?.ActiveInHierarchy == true;
    static string Note => InPopup("BuyPopup/LevelWindow/MapInfoContainer/UnavailableText")!.GetComponent<Text>()!.Value;
    static bool BuyUsable => InPopup(Buy)!.GetComponent<Button>()!.Interactable;

    /// <summary>
    /// Scrolls the world map until the button is well on screen, then clicks it. On the 1280 wide
    /// screen a button at x 1500 leads to a press of ScrollRight, one at x 150 to ScrollLeft, and
    /// anything between 200 and 1080 ends the scrolling. The loop gives up after as many turns as
    /// there are maps.
    /// </summary>
    void ClickMap(int id)
    {
        for (int i = 0; i < MapButton.TotalMapCount; i++)
        {
            float x = HeadlessHost.ScreenPointOf(Button(id).GameObject).X;
            if (x is > 200 and < 1080) break;
            host.Click(HeadlessHost.ScreenPointOf(GameObject.Find("MenuCanvas/MapsMenu/WorldMap/" + (x >= 1080 ? "ScrollRight" : "ScrollLeft"))!));
            // Waits a little longer than one scroll move takes, so the next turn reads the
            // button's position at rest.
            host.StepSeconds(MapsMenuMove.StepSeconds + 0.1f);
        }
        host.Click(HeadlessHost.ScreenPointOf(Button(id).GameObject));
        host.StepSeconds(0.6f);
    }

    void ClickIn(string path)
    {
        host.Click(HeadlessHost.ScreenPointOf(InPopup(path)!));
        host.StepSeconds(0.1f);
    }

    /// <summary>Frames until the condition holds; the downloads run on other threads meanwhile.</summary>
    void StepUntil(Func<bool> condition, string what)
    {
        // The limit counts real seconds, because the transfers advance in real time whatever the
        // simulated frames do. On a timeout the last log lines go into the message.
        if (!host.StepUntil(condition, 0, realSeconds: 20))
            throw new Xunit.Sdk.XunitException($"never {what} within 20 s:\n{string.Join("\n", log.TakeLast(20))}");
    }

    /// <summary>
    /// Temporary files of map 5 still in the user data folder; a finished, failed or stopped
    /// download must leave none.
    /// </summary>
    List<string> LeftOvers() => Directory.GetFiles(userData, "map05*").Select(Path.GetFileName).Where(f => f!.EndsWith(".part")).ToList()!;

    [Fact]
    public void ABoughtMapDownloadsWithItsBarAndOpensFromItsBundles()
    {
        // Building the bundles straight into the backend's store folder is what makes them
        // available for download.
        using var fixture = new MapBundleFixture(backend.FileStoreRoot);
        Assert.Equal(3, fixture.Written.Count);
        // Bought beforehand, so the button offers the download and shows no price.
        SaveManager.SaveIsMapPurchased("Map05", true);
        Open();
        ClickMap(5);
        Assert.True(Shown("BuyPopup"));
        Assert.True(Shown(Buy + "/DownloadLabel"));
        Assert.False(Shown(Buy + "/PriceInfoContainer"));
        Assert.True(BuyUsable);

        // An uncompleted Hold keeps the transfer waiting, so the 0% bar and the cancel button can
        // be checked without racing the download.
        backend.FileFaults.Hold = new TaskCompletionSource();
        ClickIn(Buy);
        Assert.True(Shown(Buy + "/DownloadProgress"));
        Assert.Equal("0%", InPopup(Buy + "/DownloadProgress/Text")!.GetComponent<Text>()!.Value);
        Assert.False(BuyUsable);
        Assert.True(Shown("BuyPopup/LevelWindow/MapInfoContainer/CancelDownloadButton"));

        backend.FileFaults.Hold.SetResult();
        StepUntil(() => Download.State == MapDownloadState.Done, "downloaded");
        Assert.Equal("100%", InPopup(Buy + "/DownloadProgress/Text")!.GetComponent<Text>()!.Value);
        Assert.All(MapBundleLayout.Kinds, k => Assert.True(File.Exists(LocalFile(k)), k.ToString()));
        Assert.Empty(LeftOvers());
        // The popup turns from the buy page to the info page a set time after the download is
        // done; the extra 0.2 s steps past that moment.
        host.StepSeconds(MapContentDownload.ShowInfoAfterSeconds + 0.2f);
        Assert.True(Shown("InfoPopup"));

        ClickIn("InfoPopup/StartButton");
        StepUntil(() => SceneManager.ActiveScene.Name == "Map05", "in the downloaded map");
        host.Step(2);
        // This text is written by the fixture alone, so finding it shows that the scene came from
        // the downloaded bundle and not from the game's content.
        Assert.Equal(MapBundleFixture.Marker, GameObject.Find("FixtureCanvas/Marker")!.GetComponent<Text>()!.Value);
        Assert.NotNull(GameObject.Find("FixtureCanvas/Crate")!.GetComponent<Image>()!.Sprite!.Shape);
        var holder = GameObject.Find("FixtureCanvas/CanvasHolder")!;
        // The scene gives CanvasHolder no children. Its first child is therefore the canvas made
        // from the map's GameCanvas template.
        Assert.Equal("FixtureCanvasTemplate", holder.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        Assert.NotNull(Templates.Load("Prefabs/Map05/Crate 1"));
        // The map's tables come from its data bundle.
        Assert.True(ContentTables.HasDataBundle(MapBundleFixture.Map));
        Assert.True(new DataManager(MapBundleFixture.Map).IsLoaded);
    }

    /// <summary>
    /// Taken from the catalog, so a map that stops being built in gets its own test case without a
    /// change here.
    /// </summary>
    public static TheoryData<int> DownloadedMaps => new(Enumerable.Range(1, MapButton.TotalMapCount).Where(m => !MapContentCatalog.IsBuiltIn(m)));

    /// <summary>
    /// Each restaurant the game does not ship: bought, its three bundles downloaded from the file store's own with the
    /// bar, entered, and its first level played from the bundles through the pointer (its lesson first) to the end.
    /// </summary>
    [Theory, MemberData(nameof(DownloadedMaps))]
    public void EveryDownloadedRestaurantComesFromTheStoreAndPlaysItsFirstLevel(int map)
    {
        var errors = new List<string>();
        // A second sink beside the constructor's, keeping errors only; achievement helper lines
        // are let through. Dispose resets the sinks, which ends this one too.
        Log.AddSink((level, line) => { if (level >= LogLevel.Error && !line.StartsWith("AchievementUpdateHelper:", StringComparison.Ordinal)) lock (errors) errors.Add(line); });
        // Serves the shipped bundles together with their manifest. A map whose files are not in
        // the filestore folder fails here, at the copy.
        foreach (var file in MapBundleLayout.Kinds.Select(k => MapBundleLayout.StorePath(map, k)).Append(MapBundleManifest.StorePath(map)))
        {
            var shipped = Path.Combine(ContentFiles.Root, "filestore", file);
            var served = Path.Combine(backend.FileStoreRoot, file);
            Directory.CreateDirectory(Path.GetDirectoryName(served)!);
            File.Copy(shipped, served, true);
        }
        // Dispose cleans up after map 5 only, so the files of the map under test are listed here
        // for the finally block.
        var local = MapBundleLayout.Kinds.Select(k => Path.Combine(userData, MapBundleLayout.LocalFileName(map, k)))
            .Append(Path.Combine(userData, MapBundleManifest.LocalFileName(map))).ToList();
        try
        {
            var id = ContentTables.MapId(map);
            SaveManager.SaveIsMapPurchased(id, true);
            Open(KitchenPlayer.Frame); // the kitchen players count their waits in its frames
            ClickMap(map);
            ClickIn(Buy);
            StepUntil(() => MapContentDownload.For(map).State == MapDownloadState.Done, "downloaded");
            Assert.All(local, f => Assert.True(File.Exists(f), f));
            host.StepSeconds(MapContentDownload.ShowInfoAfterSeconds + 0.2f);
            ClickIn("InfoPopup/StartButton");
            // The pattern is false while the controller or its menu system is still null, so the
            // wait covers loading the scene, creating the controller and releasing the menu lock.
            StepUntil(() => SceneManager.ActiveScene.Name == id && GamePlayController.Instance is { MenuSystem: { menuChangeLock: false } }, "in the downloaded map");
            Assert.True(ContentTables.HasDataBundle(map));
            Assert.Contains(MapBundleLayout.RegistryName(map, MapBundleKind.Scene), LoadAssets.Instance!.AssetBundleDic.Keys);

            // The map opens on its level list: the first level is pressed there, as a player does.
            var c = GamePlayController.Instance!;
            StepUntil(() => c.MenuSystem?.CurrentScreen?.Name == MenuSystem.LevelMenu && !c.MenuSystem.menuChangeLock, "on the level list");
            host.StepSeconds(2.5f); // the list's glide to the highest open level
            var first = GameObject.FindObjectOfType<LevelMenu>()!.buttonListManager!.ButtonTypeArray[0];
            host.Click(HeadlessHost.ScreenPointOf(first.GameObject));
            // Level IDs count from 0 here, while the tutorial key below takes 1 for the same
            // level.
            StepUntil(() => c.LastPlayedLevelID == 0 && c.MenuSystem?.CurrentScreen?.Name == MenuSystem.GameMenu && !c.MenuSystem.menuChangeLock, "in the first level");
            // A map without a lesson for its first level goes straight to play. Otherwise the
            // lesson is played out first, before KitchenPlayer takes over.
            if (TutorialStateList.Chain(TutorialStateList.Key(map, 1)).Count > 0)
            {
                Assert.True(GameTutorialManager.IsTutorialActive);
                new TutorialPlayer(host, KitchenPlayer.Frame).PlayToTheEnd();
            }
            new KitchenPlayer(host, map).PlayLevel();
            Assert.True(c.IsGameFinished);
            Assert.Equal(c.TotalCustomers, c.CustomersServed);
            // Checked last, so it covers the download, the lesson and the whole level.
            Assert.Empty(errors);
        }
        finally
        {
            // Runs after a failed assertion as well, so that the next run does not find this map
            // already downloaded.
            foreach (var f in local) { File.Delete(f); File.Delete(f + ".part"); }
        }
    }

    /// <summary>
    /// Each row pairs a description, used in the failure messages, with an action that sets one
    /// fault on one bundle; the other two bundles are served as they are.
    /// </summary>
    public static TheoryData<string, Action<TestFiles>> Faults => new()
    {
        { "the connection breaks part-way", f => f.BreakAfter[Remote(MapBundleKind.Data)] = 100 },
        { "the store sends bytes that are no bundle", f => f.Replace[Remote(MapBundleKind.Templates)] = new byte[] { 0x50, 0x4B, 3, 4, 9, 9, 9 } },
        { "the store sends a bundle whose entries climb out of the content folder", f => f.Replace[Remote(MapBundleKind.Scene)] = ZipOf("../../escape.json") },
    };

    /// <summary>
    /// Makes a one-entry archive in memory. The bytes are taken after the using block because the
    /// archive writes its directory on disposal.
    /// </summary>
    static byte[] ZipOf(string entryName)
    {
        var ms = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            using (var s = zip.CreateEntry(entryName).Open()) s.Write("{}"u8);
        return ms.ToArray();
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedDownloadLeavesNothingHalfWrittenSaysSoAndARetryFetchesWhatIsMissing(string what, Action<TestFiles> fault)
    {
        using var fixture = new MapBundleFixture(backend.FileStoreRoot);
        SaveManager.SaveIsMapPurchased("Map05", true);
        fault(backend.FileFaults);
        Open();
        ClickMap(5);
        ClickIn(Buy);
        StepUntil(() => Download.State == MapDownloadState.Failed, what + ": failed");
        host.Step(2);
        Assert.Equal(Tavrin.Platform.Localization.GetTerm("MapDownload_Failed"), Note);
        Assert.True(Shown("BuyPopup/LevelWindow/MapInfoContainer/UnavailableText"));
        Assert.True(BuyUsable);
        Assert.Empty(LeftOvers());
        // Which bundles arrived before the failure depends on the fault and on timing, so the test
        // records them instead of assuming a set.
        var kept = MapBundleLayout.Kinds.Where(k => File.Exists(LocalFile(k))).ToList();
        Assert.True(kept.Count < 3, what);
        foreach (var k in kept) Assert.NotNull(ContentBundle.Open(LocalFile(k), out _)); // what is there is whole
        Assert.False(MapContentDownload.IsComplete(MapBundleFixture.Map));

        backend.FileFaults.BreakAfter.Clear();
        backend.FileFaults.Replace.Clear();
        // Forgets the first attempt's requests, so that Opened lists the retry's alone.
        lock (backend.FileFaults.Opened) backend.FileFaults.Opened.Clear();
        ClickIn(Buy);
        StepUntil(() => Download.State == MapDownloadState.Done, what + ": downloaded on the retry");
        // The retry asks for the manifest and the missing bundles only. If just the scene was
        // kept, for example, it opens the manifest, the data and the templates. Both sides are
        // sorted because the order of requests does not matter.
        Assert.Equal(MapBundleLayout.Kinds.Except(kept).Select(Remote).Append(MapBundleManifest.StorePath(MapBundleFixture.Map)).OrderBy(p => p, StringComparer.Ordinal),
            backend.FileFaults.Opened.OrderBy(p => p, StringComparer.Ordinal));
        Assert.True(MapContentDownload.IsComplete(MapBundleFixture.Map));
    }

    [Fact]
    public void ABundleWithAnyByteChangedNeverTakesItsPlaceAndALocalFileThatStillOpensButDiffersIsFetchedAgain()
    {
        using var fixture = new MapBundleFixture(backend.FileStoreRoot);
        SaveManager.SaveIsMapPurchased("Map05", true);
        var original = File.ReadAllBytes(fixture.StorePath(MapBundleKind.Data));
        Open();
        // Single-byte changes spread over the whole file: headers and names as well as entry data.
        for (int i = 0; i < 12; i++)
        {
            // Spreads 12 positions evenly from the first byte to the last. With a length of 1101
            // they are 0, 100, 200 and so on up to 1100.
            int at = i * (original.Length - 1) / 11;
            var changed = (byte[])original.Clone();
            // Flipping one bit guarantees that the byte differs, whatever its value was.
            changed[at] ^= 0x20;
            backend.FileFaults.Replace[Remote(MapBundleKind.Data)] = changed;
            // Started directly, since this test never opens the popup. A true result also shows
            // that a failed download can be started again.
            Assert.True(Download.Start());
            StepUntil(() => Download.State == MapDownloadState.Failed, $"refused with byte {at} changed");
            Assert.False(File.Exists(LocalFile(MapBundleKind.Data)), $"byte {at}");
        }
        backend.FileFaults.Replace.Clear();
        Assert.True(Download.Start());
        StepUntil(() => Download.State == MapDownloadState.Done, "downloaded whole");

        // One letter of an entry's name in the archive's directory: the file still opens, but it is not the listed one.
        var local = File.ReadAllBytes(LocalFile(MapBundleKind.Data));
        var name = System.Text.Encoding.ASCII.GetBytes("ItemInfoList");
        // A zip stores an entry's name in front of its data and again in the directory at the end,
        // so the last match is the directory's.
        int last = Enumerable.Range(0, local.Length - name.Length).Last(p => local.AsSpan(p, name.Length).SequenceEqual(name));
        local[last + 4] ^= 0x20;
        File.WriteAllBytes(LocalFile(MapBundleKind.Data), local);
        // Confirms that opening the file does not reveal the change, which leaves the hash to
        // tell.
        Assert.NotNull(ContentBundle.Open(LocalFile(MapBundleKind.Data), out _));
        // Makes the loader look at the local files again, now with the altered one among them.
        LoadAssets.Instance!.StartLoadAssets();
        Assert.False(MapContentDownload.IsComplete(MapBundleFixture.Map));
        Assert.Contains(log, l => l.Contains("is damaged (its hash is not the one the file store lists)"));
        lock (backend.FileFaults.Opened) backend.FileFaults.Opened.Clear();
        Assert.True(Download.Start());
        StepUntil(() => Download.State == MapDownloadState.Done, "fetched again");
        // The two untouched bundles are not fetched again. The expected paths are written in
        // ordinal order already, so only the recorded ones need sorting.
        Assert.Equal(new[] { MapBundleManifest.StorePath(MapBundleFixture.Map), Remote(MapBundleKind.Data) }, backend.FileFaults.Opened.OrderBy(p => p, StringComparer.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(LocalFile(MapBundleKind.Data)));
        Assert.True(MapContentDownload.IsComplete(MapBundleFixture.Map));
    }

    [Fact]
    public void AStoppedDownloadKeepsNothingHalfWrittenAndGoesOnWhenPressedAgain()
    {
        using var fixture = new MapBundleFixture(backend.FileStoreRoot);
        SaveManager.SaveIsMapPurchased("Map05", true);
        Open();
        ClickMap(5);
        // Keeps the transfer waiting, so the cancel press is sure to land while the download is
        // under way.
        var hold = backend.FileFaults.Hold = new TaskCompletionSource();
        ClickIn(Buy);
        ClickIn("BuyPopup/LevelWindow/MapInfoContainer/CancelDownloadButton");
        Assert.Equal(MapDownloadState.Stopped, Download.State);
        Assert.Equal(Tavrin.Platform.Localization.GetTerm("MapDownload_Stopped"), Note);
        // Lets the held transfer go on after the stop. Whatever arrives late must neither change
        // the state nor reach the disk, and the half second below gives it time to try.
        hold.SetResult();
        host.StepSeconds(0.5f);
        Assert.Equal(MapDownloadState.Stopped, Download.State);
        Assert.DoesNotContain(MapBundleLayout.Kinds, k => File.Exists(LocalFile(k)));
        Assert.Empty(LeftOvers());

        backend.FileFaults.Hold = null;
        ClickIn(Buy);
        StepUntil(() => Download.State == MapDownloadState.Done, "downloaded after the stop");
    }

    [Fact]
    public void AMapWithNoBundleInTheStoreSaysSoAndIsNeverEntered()
    {
        // No fixture is built here, so the store has nothing for map 5. That has to end in Missing
        // with its own note, not in Failed.
        SaveManager.SaveIsMapPurchased("Map05", true);
        Open();
        ClickMap(5);
        ClickIn(Buy);
        StepUntil(() => Download.State == MapDownloadState.Missing, "told the map is missing");
        host.Step(2);
        Assert.Equal(Tavrin.Platform.Localization.GetTerm("MapDownload_NotReady"), Note);

        // Even with the start button reached, the map's scene is not loaded.
        InPopup("")!.GetComponent<MapInfoSetter>()!.ListMemberActivator("InfoPopup");
        ClickIn("InfoPopup/StartButton");
        // Long enough for a wrongly started scene change to show itself.
        host.StepSeconds(3f);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Contains(log, l => l.Contains("MapStartButton: The scene Map05 is neither built in nor downloaded"));
    }

    [Fact]
    public void BuyingADownloadedMapChargesOnceAndARetryCostsNothing()
    {
        var table = MapRequirementsInfo.Instance!;
        // Gives map 2 exactly the stars that map 3 asks for, which together with the purchase
        // below makes map 3 available to buy.
        SaveManager.SaveMapInfo("Map02", "main", new MapInfo(40) { TotalStarCount = table.GetStarByMapID(3) });
        SaveManager.SaveIsMapPurchased("Map02", true);
        int coins = table.GetCoinByMapID(3), diamonds = table.GetDiamondByMapID(3);
        // The purse holds exactly the price, so (0, 0) after the press shows that the full price
        // was taken.
        SaveManager.SetCoinCount(coins);
        SaveManager.SetDiamondCount(diamonds);
        Open();
        ClickMap(3);
        ClickIn(Buy);
        Assert.Equal((0, 0), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.True(SaveManager.GetIsMapPurchased("Map03"));
        // The store is empty in this test, so the purchase goes through while the download finds
        // nothing.
        StepUntil(() => MapContentDownload.For(3).State == MapDownloadState.Missing, "told map 3 is missing");

        // Bought already: pressing again fetches again and asks for no money.
        ClickIn(Buy);
        StepUntil(() => MapContentDownload.For(3).State == MapDownloadState.Missing, "told again");
        Assert.Equal((0, 0), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        // The map's own popup is still the current screen, so the second press did not lead to
        // another one.
        Assert.Equal(MapInfoSetter.PopupName, GameObject.Find(MenuSystem.CanvasName)!.GetComponent<MenuSystem>()!.CurrentScreen!.Name);
        // Each press asks the file store for the map's manifest, which it does not have.
        Assert.Equal(2, backend.FileFaults.Opened.Count(p => p == MapBundleManifest.StorePath(3)));
    }
}
