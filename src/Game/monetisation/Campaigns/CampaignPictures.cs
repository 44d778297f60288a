using System.Buffers.Binary;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Rendering;

namespace Tavrin.Monetisation;

/// <summary>
/// Where a campaign picture comes from: the cached file in the user data folder, the game's own image
/// "Images/{name}", or the cloud file store's "Images/{name}.png" downloaded into the cache. The cached files
/// are never deleted by the game. Names come from the remote configuration, so only plain names are used.
/// </summary>
public static class CampaignPictures
{
    public const string CacheFolder = "campaign_images";
    public const string BuiltInFolder = "Images/";
    public const string StoreFolder = "Images/";

    /// <summary>A name that can stand in a file and object path: letters, digits, '_' and '-', at most 64.</summary>
    public static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    public static string CachePath(string name) => Path.Combine(UserData.Root, CacheFolder, name + ".png");

    public static string StoreObject(string name) => StoreFolder + name + ".png";

    public static string BuiltInName(string name) => BuiltInFolder + name;

    /// <summary>The built-in picture of the name, or null when the game has none.</summary>
    public static Sprite? BuiltIn(string name) => SpriteCatalog.Has(BuiltInName(name)) ? SpriteCatalog.Get(BuiltInName(name)) : null;

    /// <summary>
    /// A picture of a PNG file (the whole image): null, logged, when the file is missing or not a PNG. The
    /// window draws it from the file; it is registered under "campaign/{file name}".
    /// </summary>
    public static Sprite? LoadImage(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            Span<byte> head = stackalloc byte[24];
            int read;
            using (var stream = File.OpenRead(path)) read = stream.Read(head);
            if (read < 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G'
                || head[12] != (byte)'I' || head[13] != (byte)'H' || head[14] != (byte)'D' || head[15] != (byte)'R')
            {
                Log.Warning($"CampaignPictures: {path} is not a PNG picture; it is not shown");
                return null;
            }
            int width = (int)BinaryPrimitives.ReadUInt32BigEndian(head[16..]), height = (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
            if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            {
                Log.Warning($"CampaignPictures: {path} is {width}x{height}, not a size a picture can have here; it is not shown");
                return null;
            }
            var sprite = new Sprite { Name = "campaign/" + Path.GetFileNameWithoutExtension(path), ExternalFile = Path.GetFullPath(path), Width = width, Height = height };
            SpriteCatalog.Register(sprite);
            return sprite;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"CampaignPictures: Cannot read {path} ({e.Message}); it is not shown");
            return null;
        }
    }

    /// <summary>Deletes the cached file of a picture when there is one.</summary>
    public static void DeleteImage(string name)
    {
        if (!IsPlainName(name)) return;
        var path = CachePath(name);
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"CampaignPictures: Cannot delete {path}: {e.Message}"); }
    }

    static readonly Platform.HostLocal<Dictionary<string, Task>> inFlightPerHost = new(() => new(StringComparer.Ordinal), keptOnReset: true);
    static Dictionary<string, Task> inFlight => inFlightPerHost.Value;
    static readonly Platform.HostLocal<object> gatePerHost = new(() => new(), keptOnReset: true);
    static object gate => gatePerHost.Value;

    /// <summary>
    /// Downloads a picture into its cached file; two asks for the same picture share one download (two would
    /// write the same file at once).
    /// </summary>
    public static Task Download(string name)
    {
        var path = CachePath(name);
        lock (gate)
        {
            if (inFlight.TryGetValue(path, out var running)) return running;
            var task = Task.Run(() => LiveOpsServices.Files.DownloadToFileAsync(StoreObject(name), path));
            inFlight[path] = task;
            task.ContinueWith(_ => { lock (gate) inFlight.Remove(path); }, TaskScheduler.Default);
            return task;
        }
    }
}
