using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>
/// Downloads from the cloud file store: into memory as a stream with progress (map content), and into a local
/// file (campaign pictures). The stream is read on the store's own thread into the download's private buffer;
/// progress, the bytes and a failure reach the caller on the main thread.
/// </summary>
public static class TavrinFirebaseStorage
{
    /// <summary>
    /// A frame-stepped routine, for the caller to run on one of its own components: streams the object
    /// "ANDROID/" + path, keeping at most 64 MiB (the rest is read and dropped), reports (bytes transferred,
    /// total bytes) once a frame while it moves, then hands over every stored byte. A failed or cancelled
    /// request is logged and reported to <paramref name="failed"/>, and the byte callback is not called.
    /// </summary>
    public static IEnumerator DownloadFromFirebaseStorageWithStream(string firebaseFolderPath, Action<byte[]> callback, Action<long, long>? action,
        Action<Exception>? failed = null, CancellationToken ct = default)
    {
        string objectPath = MapBundleLayout.StoreFolder + "/" + firebaseFolderPath;
        long transferred = -1, total = -1, reported = -1;
        var files = OnlineServices.Backend.Files; // the store of this moment, taken on the main thread
        var request = Task.Run(async () =>
        {
            using var download = await files.OpenAsync(objectPath, ct).ConfigureAwait(false);
            Interlocked.Exchange(ref total, download.TotalBytes);
            return await CappedDownload.ReadAsync(download.Content, download.TotalBytes, (done, all) =>
            {
                Interlocked.Exchange(ref total, all);
                Interlocked.Exchange(ref transferred, done);
            }, ct).ConfigureAwait(false);
        }, ct);

        void Report()
        {
            long done = Interlocked.Read(ref transferred);
            if (done < 0 || done == reported) return;
            reported = done;
            action?.Invoke(done, Interlocked.Read(ref total));
        }

        while (!request.IsCompleted)
        {
            Report();
            yield return null;
        }
        Report();
        if (!request.IsCompletedSuccessfully)
        {
            var error = request.IsCanceled ? new OperationCanceledException() : request.Exception!.GetBaseException();
            Log.Error($"TavrinFirebaseStorage: Downloading {firebaseFolderPath} failed: {Describe(error)}");
            failed?.Invoke(error);
            yield break;
        }
        callback(request.Result);
        Log.Info("TavrinFirebaseStorage: Finished downloading...");
    }

    /// <summary>A failure's text for a log line or a notice.</summary>
    public static string Describe(Exception e) => e switch
    {
        OperationCanceledException => "the download was cancelled",
        OnlineException o => o.ToString(),
        _ => $"{e.GetType().Name}: {e.Message}",
    };

    /// <summary>
    /// Downloads the object "Images/…" (or any store path) into a local file, written aside and moved into place;
    /// the callback gets true on success, false on any failure, on the main thread.
    /// </summary>
    public static void DownloadToPathFromFirebaseStorage(string firebaseFolderPath, string downloadPath, Action<bool> callback)
    {
        Log.Info("TavrinFirebaseStorage: Start downloading image " + firebaseFolderPath + " from Firebase");
        Task task;
        try { task = OnlineServices.Backend.Files.DownloadToFileAsync(OnlineClient.FilePath(firebaseFolderPath), downloadPath); }
        catch (OnlineException)
        {
            callback(false);
            return;
        }
        task.ContinueWith(t => MainThread.Post(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                callback(true);
                Log.Info("TavrinFirebaseStorage: Finished downloading image " + firebaseFolderPath);
            }
            else
            {
                callback(false);
                Log.Warning("TavrinFirebaseStorage: Download task has failed to complete.");
            }
        }), TaskScheduler.Default);
    }
}
