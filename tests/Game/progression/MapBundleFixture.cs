using Tavrin.Core;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Progression;

/// <summary>
/// A small map for the bundle tests: a content folder with a scene of a few objects (a marker text, a picture of
/// the map's own sprite, a canvas put in place from its template, a crate made from the map's template), the
/// map's real placeholder tables, and its three bundles built into a file store folder.
/// </summary>
sealed class MapBundleFixture : IDisposable
{
    public const int Map = 5;
    public const string Marker = "FixtureKitchenMarker";
    public string ContentRoot { get; }
    public string StoreRoot { get; }
    public IReadOnlyList<string> Written { get; }

    public MapBundleFixture(string storeRoot)
    {
        ContentRoot = Directory.CreateTempSubdirectory("tavrin-mapcontent-").FullName;
        StoreRoot = storeRoot;
        var id = ContentTables.MapId(Map);
        Write($"scenes/{id}.scene.json", """
            // A tiny restaurant of the bundle tests.
            { "objects": [
              { "name": "FixtureCanvas", "rect": { "pivot": [0, 0], "size": [1280, 720] },
                "components": [ { "type": "Canvas", "referenceResolution": [1280, 720] } ],
                "children": [
                  { "name": "Marker", "rect": { "size": [600, 80] },
                    "components": [ { "type": "Text", "text": "FixtureKitchenMarker", "fontSize": 30 } ] },
                  { "name": "Crate", "rect": { "size": [80, 80], "pos": [0, -120] },
                    "components": [ { "type": "Image", "sprite": "M5Crate" } ] },
                  { "name": "CanvasHolder", "rect": { "size": [10, 10] }, "components": [ { "type": "GameCanvasInitializer" } ] } ] } ] }
            """);
        Write($"templates/GameCanvas/{id}.json", """{ "rect": { "size": [100, 100] }, "components": [ { "type": "Text", "text": "FixtureCanvasTemplate" } ] }""");
        Write($"templates/Prefabs/{id}/Crate 1.json", """{ "rect": { "size": [80, 80] }, "components": [ { "type": "Image", "sprite": "M5Crate" } ] }""");
        Write($"sprites/map05.json", """{ "M5Crate": { "width": 80, "height": 80, "shape": { "kind": "box", "fill": "#8D6E63" } } }""");
        foreach (var table in ContentFiles.List($"Data/{id}", "*.xml", recursive: false))
            Write(table, ContentFiles.ReadText(table)!);
        // Files of other maps and of the game never go into this map's bundles.
        Write("scenes/Map06.scene.json", """{ "objects": [] }""");
        Write("templates/UI/Other.json", """{ "rect": { "size": [1, 1] } }""");
        Written = MapBundleWriter.Write(ContentRoot, Map, StoreRoot);
    }

    void Write(string relative, string text)
    {
        var path = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public string StorePath(MapBundleKind kind) => Path.Combine(StoreRoot, MapBundleLayout.StorePath(Map, kind).Replace('/', Path.DirectorySeparatorChar));

    public void Dispose()
    {
        try { Directory.Delete(ContentRoot, true); } catch (IOException) { }
    }
}
