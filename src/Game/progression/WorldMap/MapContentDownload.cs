using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Online;

namespace Tavrin.Progression;

/// <summary>
/// The download of one bought map's content: its three bundle files, only those missing (or unreadable), side
/// by side on the bundle registry's persistent object, so it goes on when the popup closes or the scene changes.
/// The file store's manifest of the map comes first: each file is written aside, checked whole (its SHA-256
/// against the manifest, then size, archive, checksums) and only then moved into place, so a failed or stopped
/// download leaves no half-written file behind; the files already in place that match the manifest are kept,
/// the others are fetched again. One state per map, reported (on the main thread) through <see cref="Changed"/>.
/// </summary>
public sealed class MapContentDownload
{
    /// <summary>How long the finished download waits before the popup shows the start button.</summary>
    public const float ShowInfoAfterSeconds = 3f;

    static readonly HostLocal<Dictionary<int, MapContentDownload>> byMapPerHost = new(() => new());
    static Dictionary<int, MapContentDownload> byMap => byMapPerHost.Value;

    static MapContentDownload() => Engine.AddResetHook(() =>
    {
        foreach (var d in byMap.Values) d.cancel?.Cancel();
        byMap.Clear();
    });

    public static MapContentDownload For(int map)
    {
        if (!byMap.TryGetValue(map, out var d)) byMap[map] = d = new MapContentDownload(map);
        return d;
    }

    MapContentDownload(int map) => Map = map;

    public int Map { get; }
    public MapDownloadState State { get; private set; }
    /// <summary>The combined percentage of the files being fetched (done × 100 ÷ total, in 64-bit).</summary>
    public int Percent { get; private set; }
    /// <summary>Why the last download failed, for the log; never shown as it stands.</summary>
    public string? Reason { get; private set; }

    /// <summary>Raised on the main thread whenever the state or the percentage changes.</summary>
    public event Action<MapContentDownload>? Changed;

    readonly long[] done = new long[3], total = new long[3];
    CancellationTokenSource? cancel;
    int waiting;

    static string LocalPath(int map, MapBundleKind kind) => Path.Combine(UserData.Root, MapBundleLayout.LocalFileName(map, kind));
    static string ManifestPath(int map) => Path.Combine(UserData.Root, MapBundleManifest.LocalFileName(map));

    Dictionary<MapBundleKind, string>? manifest;

    /// <summary>True when all three files of the map and its manifest are in the user data folder and the files are registered.</summary>
    public static bool IsComplete(int map)
    {
        var registry = LoadAssets.Instance?.AssetBundleDic;
        return File.Exists(ManifestPath(map))
               && MapBundleLayout.Kinds.All(k => File.Exists(LocalPath(map, k)) && registry?.ContainsKey(MapBundleLayout.RegistryName(map, k)) == true);
    }

    /// <summary>Starts (or retries) the download; false when one is already running.</summary>
    public bool Start()
    {
        if (State == MapDownloadState.Downloading) return false;
        var loader = LoadAssets.EnsureInstance();
        if (IsComplete(Map))
        {
            Set(MapDownloadState.Done, 100);
            return true;
        }
        Array.Clear(done);
        Array.Clear(total);
        Reason = null;
        manifest = null;
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        Set(MapDownloadState.Downloading, 0);
        // The manifest first: it says which of the files in place are whole.
        loader.Download(MapBundleManifest.RemoteName(Map), bytes => FetchMissing(loader, bytes, token), (_, _) => { }, error => Fail(error, token), token);
        return true;
    }

    void FetchMissing(LoadAssets loader, byte[] manifestBytes, CancellationToken token)
    {
        if (token.IsCancellationRequested || State != MapDownloadState.Downloading) return;
        manifest = MapBundleManifest.Parse(Map, System.Text.Encoding.UTF8.GetString(manifestBytes));
        if (manifest == null)
        {
            FailWith($"{MapBundleManifest.RemoteName(Map)} is not a manifest of the map's three bundles", token);
            return;
        }
        try
        {
            Directory.CreateDirectory(UserData.Root);
            File.WriteAllBytes(ManifestPath(Map) + ".part", manifestBytes);
            File.Move(ManifestPath(Map) + ".part", ManifestPath(Map), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailWith($"{ManifestPath(Map)} could not be written: {e.Message}", token);
            return;
        }
        var missing = new List<MapBundleKind>();
        foreach (var kind in MapBundleLayout.Kinds)
        {
            var path = LocalPath(Map, kind);
            if (File.Exists(path))
            {
                if (MapBundleManifest.HashFile(path) == manifest[kind] && ContentBundle.Open(path, out _) != null) continue; // whole, from an earlier try
                // A file that is there but is not the listed one is damaged (or old): it is fetched again.
                Delete(path, "it is not the file the file store lists");
            }
            missing.Add(kind);
        }
        waiting = missing.Count;
        if (waiting == 0)
        {
            Registered(token);
            return;
        }
        Log.Info($"MapContentDownload: {ContentTables.MapId(Map)}: fetching {string.Join(", ", missing.Select(k => MapBundleLayout.RemoteName(Map, k)))}");
        foreach (var kind in missing)
        {
            var k = kind;
            loader.Download(MapBundleLayout.RemoteName(Map, k),
                bytes => Save(k, bytes, token),
                (transferred, all) => Progress(k, transferred, all, token),
                error => Fail(error, token),
                token);
        }
    }

    /// <summary>Stops a running download; the files already in place stay.</summary>
    public void Stop()
    {
        if (State != MapDownloadState.Downloading) return;
        cancel?.Cancel();
        Reason = "stopped by the player";
        Log.Info($"MapContentDownload: {ContentTables.MapId(Map)}: stopped");
        Set(MapDownloadState.Stopped, Percent);
    }

    void Progress(MapBundleKind kind, long transferred, long all, CancellationToken token)
    {
        if (token.IsCancellationRequested || State != MapDownloadState.Downloading) return;
        done[(int)kind] = transferred;
        total[(int)kind] = all;
        Set(State, Combined());
    }

    int Combined()
    {
        long sumTotal = total.Sum(), sumDone = done.Sum();
        return sumTotal <= 0 ? 0 : (int)Math.Min(100, sumDone * 100 / sumTotal);
    }

    void Save(MapBundleKind kind, byte[] bytes, CancellationToken token)
    {
        if (token.IsCancellationRequested || State != MapDownloadState.Downloading) return;
        long expected = total[(int)kind];
        if (expected > 0 && bytes.Length != expected)
        {
            // The store keeps at most 64 MiB of a stream: a cut file is no bundle.
            FailWith($"{MapBundleLayout.RemoteName(Map, kind)} came with {bytes.Length} of its {expected} bytes", token);
            return;
        }
        if (MapBundleManifest.Hash(bytes) != manifest?[kind])
        {
            FailWith($"{MapBundleLayout.RemoteName(Map, kind)} is not the file the manifest lists (its hash differs)", token);
            return;
        }
        var path = LocalPath(Map, kind);
        var temp = path + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            if (ContentBundle.OpenAs(temp, MapBundleLayout.RegistryName(Map, kind), ContentBundle.DefaultLimits, out var error) == null)
            {
                Delete(temp, null);
                FailWith($"{MapBundleLayout.RemoteName(Map, kind)} is not a readable bundle: {error}", token);
                return;
            }
            File.Move(temp, path, true);
            Log.Info("MapContentDownload: Saved Data to: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Delete(temp, null);
            FailWith($"{path} could not be written: {e.Message}", token);
            return;
        }
        done[(int)kind] = total[(int)kind] = Math.Max(total[(int)kind], bytes.Length);
        if (--waiting > 0)
        {
            Set(State, Combined());
            return;
        }
        Registered(token);
    }

    void Registered(CancellationToken token)
    {
        LoadAssets.EnsureInstance().StartLoadAssets();
        if (!IsComplete(Map))
        {
            FailWith("the downloaded bundles did not register", token);
            return;
        }
        Log.Info($"MapContentDownload: {ContentTables.MapId(Map)} is downloaded");
        Set(MapDownloadState.Done, 100);
    }

    void Fail(Exception error, CancellationToken token)
    {
        if (token.IsCancellationRequested || State != MapDownloadState.Downloading) return;
        if (error is OnlineException { Error: OnlineError.NotFound })
        {
            cancel?.Cancel();
            Reason = "the file store has no bundle for it";
            Log.Warning($"MapContentDownload: {ContentTables.MapId(Map)}: {Reason}; the map stays closed");
            Set(MapDownloadState.Missing, 0);
            return;
        }
        FailWith(TavrinFirebaseStorage.Describe(error), token);
    }

    void FailWith(string reason, CancellationToken token)
    {
        if (token.IsCancellationRequested || State != MapDownloadState.Downloading) return;
        cancel?.Cancel(); // the other files stop too: the next try fetches what is still missing
        Reason = reason;
        Log.Warning($"MapContentDownload: {ContentTables.MapId(Map)}: the download failed: {reason}");
        Set(MapDownloadState.Failed, Percent);
    }

    static void Delete(string path, string? why)
    {
        try
        {
            File.Delete(path);
            if (why != null) Log.Warning($"MapContentDownload: Removed {path}: {why}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"MapContentDownload: Cannot remove {path}: {e.Message}"); }
    }

    void Set(MapDownloadState state, int percent)
    {
        if (state == State && percent == Percent) return;
        State = state;
        Percent = percent;
        foreach (var d in Changed?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action<MapContentDownload>)d)(this); }
            catch (Exception e) { Log.Error($"MapContentDownload: A listener failed: {e.Message}"); }
        }
    }
}
