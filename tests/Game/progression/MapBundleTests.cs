/*
 * Checks the map bundles from both ends: the archives MapBundleWriter builds from a content
 * folder, and what ContentBundle and BundleOverlay accept when such archives are read. The tests
 * write into a temporary store folder that belongs to the class instance, and xunit makes a new
 * instance per test case, so archives of the same name from different cases do not meet. Real
 * bundles come from MapBundleFixture and are read through Open; archives with chosen or hostile
 * entry names are put together by Zip. The last test leaves the temporary store alone and compares
 * the content root with its own filestore folder, so it fails when content changes without a
 * rebuild of the bundles.
 */
using System.IO.Compression;
using Tavrin.Core;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Progression;

/// <summary>The map bundles the file store serves: what the writer puts in each, and what a bundle may lay over the game's content.</summary>
public sealed class MapBundleTests : IDisposable
{
    /// <summary>
    /// The fixture writes bundles here but deletes just its own content folder, so removing this
    /// one falls to Dispose below.
    /// </summary>
    readonly string store = Directory.CreateTempSubdirectory("tavrin-store-").FullName;

    public void Dispose()
    {
        // An IOException, for instance from a file still held open, leaves the folder behind
        // instead of failing the test.
        try { Directory.Delete(store, true); } catch (IOException) { }
    }

    /// <summary>
    /// Opens a bundle under the registry name of the fixture's map and the given kind. The error
    /// text from OpenAs becomes the assertion message, so a refused bundle says why, and the return
    /// is reached with a non-null bundle only.
    /// </summary>
    static ContentBundle Open(string path, MapBundleKind kind)
    {
        var bundle = ContentBundle.OpenAs(path, MapBundleLayout.RegistryName(MapBundleFixture.Map, kind), ContentBundle.DefaultLimits, out var error);
        Assert.True(bundle != null, error);
        return bundle!;
    }

    [Fact]
    public void EachBundleHoldsItsOwnMapsFilesWholeAndARebuildGivesTheSame()
    {
        using var fixture = new MapBundleFixture(store);
        // The fixture also writes a scene of Map06 and templates/UI/Other.json. Neither is listed
        // here, so a writer that let them in would fail the comparison of whole key lists below.
        var expected = new Dictionary<MapBundleKind, string[]>
        {
            [MapBundleKind.Scene] = new[] { "scenes/Map05.scene.json", "templates/GameCanvas/Map05.json" },
            [MapBundleKind.Data] = ContentFiles.List("Data/Map05", "*.xml", recursive: false).ToArray(),
            [MapBundleKind.Templates] = new[] { "sprites/map05.json", "templates/Prefabs/Map05/Crate 1.json" },
        };
        // The data list is read from the real content. Were it empty, an empty data bundle would
        // match it and the test would prove nothing.
        Assert.NotEmpty(expected[MapBundleKind.Data]);
        var first = new Dictionary<MapBundleKind, byte[]>();
        foreach (var kind in MapBundleLayout.Kinds)
        {
            var bundle = Open(fixture.StorePath(kind), kind);
            Assert.Equal(expected[kind].OrderBy(p => p, StringComparer.Ordinal), bundle.Files.Keys.OrderBy(p => p, StringComparer.Ordinal));
            // An entry's path in the bundle is also its path below the content root, so the source
            // file is found by joining the two.
            foreach (var (path, bytes) in bundle.Files) Assert.Equal(File.ReadAllBytes(Path.Combine(fixture.ContentRoot, path)), bytes);
            first[kind] = File.ReadAllBytes(fixture.StorePath(kind));
        }
        // The data bundle answers the tables by name, as the map loader asks for them.
        Assert.NotNull(Open(fixture.StorePath(MapBundleKind.Data), MapBundleKind.Data).GetText("ItemInfoList"));

        // Writes over the same store a second time. Byte equality with the first result means an
        // archive may carry nothing that varies between runs, such as the time of writing.
        MapBundleWriter.Write(fixture.ContentRoot, MapBundleFixture.Map, store);
        foreach (var kind in MapBundleLayout.Kinds) Assert.Equal(first[kind], File.ReadAllBytes(fixture.StorePath(kind)));
        Assert.Empty(Directory.GetFiles(store, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void AMapWithoutASceneGetsNoBundles()
    {
        // The fixture has scenes for maps 5 and 6 only, so map 7 has none. Its constructor has
        // already put map 5's bundles in the store, which is why the check below looks at the
        // Map07 folder and not at the whole store.
        using var fixture = new MapBundleFixture(store);
        Assert.Empty(MapBundleWriter.Write(fixture.ContentRoot, 7, store));
        Assert.False(Directory.Exists(Path.Combine(store, "ANDROID", "Map07")));
    }

    /// <summary>
    /// Builds an archive with entry names exactly as given, bad ones included. The file must not
    /// exist yet, since create mode refuses to overwrite. The archive's directory is written when
    /// zip is disposed on leaving the method, so the caller gets the path of a finished file.
    /// </summary>
    static string Zip(string folder, string fileName, params (string Path, string Text)[] entries)
    {
        var path = Path.Combine(folder, fileName);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (p, text) in entries)
        {
            // An archive in create mode allows one open entry at a time, so the stream has to
            // close within each turn of the loop.
            using var s = zip.CreateEntry(p).Open();
            s.Write(System.Text.Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    [Fact]
    public void ABundleLaysOnlyItsOwnMapsFilesOverTheContent()
    {
        var scene = ContentBundle.Open(Zip(store, "map05", ("scenes/Map05.scene.json", "{}"), ("scenes/Map01.scene.json", "{}"), ("templates/UI/WorldMap.json", "{}")), out _)!;
        var templates = ContentBundle.Open(Zip(store, "map05_prefab", ("templates/Prefabs/Map05/A 1.json", "{}"), ("templates/Prefabs/Map02/A 1.json", "{}"),
            ("sprites/map05.json", "{}"), ("sprites/sprites.json", "{}"), ("animations/Pulse.anim.json", "{}"), ("animations/NewOne.anim.json", "{}")), out _)!;
        // Precondition of the expectation below: the content already has Pulse, so the bundle's
        // copy is left out, while NewOne, which the content lacks, is taken.
        Assert.True(ContentFiles.Exists("animations/Pulse.anim.json"));

        var overlay = BundleOverlay.Compose(new[] { scene, templates });

        // Four of the nine entries remain. Dropped are Map01's scene, the shared WorldMap
        // template, Map02's prefab, the shared sprites.json and the existing Pulse animation.
        Assert.Equal(new[] { "animations/NewOne.anim.json", "scenes/Map05.scene.json", "sprites/map05.json", "templates/Prefabs/Map05/A 1.json" },
            overlay.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("scenes/Map05.scene.json", true)]
    [InlineData("templates/Prefabs/Map05/Bun 1.json", true)]
    [InlineData("../escape.json", false)]
    [InlineData("scenes/../../escape.json", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("scenes//Map05.scene.json", false)]
    [InlineData("scenes\\Map05.scene.json", false)]
    [InlineData("scenes/.hidden", false)]
    [InlineData("", false)]
    public void OnlyPlainContentPathsMayBeInABundle(string path, bool safe)
    {
        Assert.Equal(safe, ContentBundle.IsSafeEntryPath(path));
        // An archive entry cannot be created with an empty name, so this case ends with the path
        // check alone.
        if (path.Length == 0) return;
        var bundle = ContentBundle.Open(Zip(store, "map05", (path, "{}")), out var error);
        // One bad path refuses the whole archive; the entry is not merely skipped.
        Assert.Equal(safe, bundle != null);
        if (!safe) Assert.Contains("not a plain content path", error);
    }

    /// <summary>
    /// The file store's bundles are built from the content: a restaurant that is downloaded and has a scene has
    /// its three bundles, holding what its content holds now. Rebuild them with tools/mapbundles.
    /// </summary>
    [Fact]
    public void TheShippedFileStoreHasCurrentBundlesOfEveryDownloadedRestaurant()
    {
        var root = ContentFiles.Root;
        for (int map = 1; map <= CommonDataManager.TOTAL_MAP_COUNT; map++)
        {
            // Maps that ship with the game need no bundles, and a map without a scene gets none
            // from the writer, so neither is checked.
            if (MapContentCatalog.IsBuiltIn(map) || !File.Exists(Path.Combine(root, "scenes", ContentTables.MapId(map) + ".scene.json"))) continue;
            var entries = MapBundleWriter.Entries(root, map);
            var manifestPath = Path.Combine(root, "filestore", MapBundleManifest.StorePath(map).Replace('/', Path.DirectorySeparatorChar));
            // A manifest file that does not exist is passed on as null, so a missing and an
            // unreadable one both end at the assertion below.
            var manifest = MapBundleManifest.Parse(map, File.Exists(manifestPath) ? File.ReadAllText(manifestPath) : null);
            Assert.True(manifest != null, $"{manifestPath} is missing or unreadable: run dotnet run --project tools/mapbundles");
            foreach (var kind in MapBundleLayout.Kinds)
            {
                var file = Path.Combine(root, "filestore", MapBundleLayout.StorePath(map, kind).Replace('/', Path.DirectorySeparatorChar));
                Assert.True(File.Exists(file), $"{file} is missing: run dotnet run --project tools/mapbundles");
                // The hash shows only that manifest and bundle agree with each other. Both could
                // be equally out of date, so the names and bytes are compared with the content as
                // well.
                Assert.True(manifest![kind] == MapBundleManifest.HashFile(file), $"{manifestPath} does not list {file} as it is: run dotnet run --project tools/mapbundles");
                var bundle = ContentBundle.OpenAs(file, MapBundleLayout.RegistryName(map, kind), ContentBundle.DefaultLimits, out var error);
                Assert.True(bundle != null, error);
                Assert.Equal(entries[kind].OrderBy(p => p, StringComparer.Ordinal), bundle!.Files.Keys.OrderBy(p => p, StringComparer.Ordinal));
                foreach (var (path, bytes) in bundle.Files)
                    Assert.True(bytes.SequenceEqual(File.ReadAllBytes(Path.Combine(root, path))), $"{path} in {file} is not the content's: run dotnet run --project tools/mapbundles");
            }
        }
    }
}
