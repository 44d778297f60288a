using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Core;

/// <summary>
/// The files of the registered map bundles, as they lie over the content folder: each bundle gives only the
/// paths that belong to its own map and kind, and an animation controller only when the game has none of that
/// name. Anything else a bundle carries is named once in the log and left out.
/// </summary>
public static class BundleOverlay
{
    public static Dictionary<string, byte[]> Compose(IEnumerable<ContentBundle> bundles)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var bundle in bundles.OrderBy(b => b.Name, StringComparer.Ordinal))
        {
            if (MapBundleLayout.OfRegistryName(bundle.Name) is not { } of) continue;
            foreach (var (path, bytes) in bundle.Files.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                if (!MapBundleLayout.Belongs(of.Map, of.Kind, path))
                {
                    Log.Warning($"BundleOverlay: {bundle.Name} carries {path}, which is not its map's; left out");
                    continue;
                }
                if (MapBundleLayout.IsAnimation(path) && ContentFiles.FullPath(path) is { } builtIn && File.Exists(builtIn)) continue;
                files.TryAdd(path, bytes);
            }
        }
        return files;
    }
}
