using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Core;

/// <summary>
/// The persistent registry of downloaded content bundles in the user data folder. A map whose data bundle
/// is registered loads every table from it; the files of its scene and template bundles lie over the content
/// folder, so its scene, templates and pictures load from them. Downloads run on this object, so they outlive
/// the scene (and the popup) that asked for them.
/// </summary>
public class LoadAssets : Component
{
    public const string ObjectName = "LoadAssets";
    static readonly HostLocal<LoadAssets?> instancePerHost = new(() => default, keptOnReset: true);
    static ref LoadAssets? instance => ref instancePerHost.Value;

    public static LoadAssets? Instance => instance.IsAlive() ? instance : null;

    List<string> needToLoadAssets = new();
    Dictionary<string, ContentBundle> assetBundleDic = new();
    bool loaded;

    public Dictionary<string, ContentBundle> AssetBundleDic => assetBundleDic;

    /// <summary>The live registry, made (and loaded at once) on a persistent object of its own when there is none.</summary>
    public static LoadAssets EnsureInstance()
    {
        if (Instance is { } live) return live;
        var g = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(g);
        var made = g.AddComponent<LoadAssets>();
        made.Begin();
        return made;
    }

    /// <summary>Becomes the persistent instance and loads the bundles; a later copy removes itself.</summary>
    protected internal override void Start() => Begin();

    void Begin()
    {
        if (loaded) return;
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: true)) return;
        loaded = true;
        GameObject.DontDestroyOnLoad(GameObject);
        needToLoadAssets = new List<string>();
        assetBundleDic = new Dictionary<string, ContentBundle>();
        StartLoadAssets();
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) ContentFiles.SetOverlay(null);
        Singleton.Release(ref instance, this);
    }

    internal static void ResetForTests() => instance = null;

    /// <summary>
    /// Starts a download from the file store on this object: progress and the bytes arrive on the main thread,
    /// and so does a failure (cancelled included), after which nothing else is called.
    /// </summary>
    public Routine Download(string firebaseFolderPath, Action<byte[]> onComplete, Action<long, long> onProgress,
        Action<Exception>? onFailed = null, CancellationToken ct = default) =>
        StartRoutine(TavrinFirebaseStorage.DownloadFromFirebaseStorageWithStream(firebaseFolderPath, onComplete, onProgress, onFailed, ct));

    /// <summary>Rescans the user data folder and registers every readable bundle found there.</summary>
    public void StartLoadAssets()
    {
        needToLoadAssets = new List<string>();
        Scan(UserData.Root, needToLoadAssets);

        // Built aside and swapped in, so that readers never see a half-filled registry.
        var fresh = new Dictionary<string, ContentBundle>();
        foreach (var path in needToLoadAssets) LoadBundle(path, fresh);
        assetBundleDic = fresh;
        ContentFiles.SetOverlay(BundleOverlay.Compose(fresh.Values));
        // Sprites and templates that were looked for before the bundles came are looked for again.
        SpriteCatalog.Reload();
        Templates.ForgetMissing();
    }

    static void Scan(string folder, List<string> found)
    {
        string[] files, folders;
        try
        {
            files = Directory.GetFiles(folder);
            folders = Directory.GetDirectories(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"LoadAssets: Cannot list {folder}: {e.Message}");
            return;
        }
        Array.Sort(files, StringComparer.Ordinal);
        Array.Sort(folders, StringComparer.Ordinal);
        foreach (var f in files)
        {
            if (ContentBundle.BundleNameForFile(Path.GetFileName(f)) == null) continue;
            found.Add(f);
            Log.Info("LoadAssets: Dosya Pathleri  :" + f);
        }
        foreach (var d in folders) Scan(d, found);
    }

    /// <summary>
    /// Whether a map bundle file is the one its kept manifest lists (a file with no manifest beside it, from
    /// before manifests were kept, is let through on the archive's own checks); the download fetches one that is not.
    /// </summary>
    public static bool MatchesManifest(string path, out string? why)
    {
        why = null;
        var name = ContentBundle.BundleNameForFile(Path.GetFileName(path));
        if (name == null || MapBundleLayout.OfRegistryName(name) is not { } of) return true;
        var manifest = MapBundleManifest.ReadLocal(Path.GetDirectoryName(path) ?? ".", of.Map);
        if (manifest == null) return true;
        var hash = MapBundleManifest.HashFile(path);
        if (hash == manifest[of.Kind]) return true;
        why = hash == null ? "it cannot be read" : "its hash is not the one the file store lists";
        return false;
    }

    static void LoadBundle(string path, Dictionary<string, ContentBundle> registry)
    {
        if (!MatchesManifest(path, out var damage))
        {
            Log.Error($"LoadAssets: {path} is damaged ({damage}); it is not loaded and is fetched again");
            return;
        }
        var bundle = ContentBundle.Open(path, out var error);
        if (bundle == null)
        {
            Log.Error($"LoadAssets: Failed to load AssetBundle! {path}: {error}");
            return;
        }
        if (!registry.TryAdd(bundle.Name, bundle))
        {
            Log.Error($"LoadAssets: A bundle named {bundle.Name} is already loaded; skipping {path}");
            return;
        }
        Log.Info($"LoadAssets: {bundle.Name} loaded");
        foreach (var asset in bundle.AssetNames) Log.Info("LoadAssets: Asset Bundle : " + asset);
    }
}
