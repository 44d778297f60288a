using System.Runtime.CompilerServices;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Files;
using Tavrin.Platform.Online;
using Tavrin.Tests.Core;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.Monetisation.Campaigns;

/// <summary>
/// A file store whose downloads finish when the test says, in any order: each asked object waits on its own
/// gate; <see cref="Finish"/> writes the object's file and lets it land, <see cref="Fail"/> refuses it.
/// </summary>
sealed class GatedFiles : ICampaignFiles
{
    readonly ConcurrentDictionary<string, (TaskCompletionSource Gate, string Local)> asked = new();
    public readonly Dictionary<string, byte[]> Objects = new();

    public IReadOnlyCollection<string> Asked => asked.Keys.ToList();

    public Task DownloadToFileAsync(string objectPath, string localPath, CancellationToken ct = default)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        asked[objectPath] = (gate, localPath);
        return gate.Task;
    }

    /// <summary>The threads the reads were asked on.</summary>
    public readonly ConcurrentBag<int> ReadThreads = new();

    public Task<byte[]> ReadAsync(string objectPath, CancellationToken ct = default)
    {
        ReadThreads.Add(Environment.CurrentManagedThreadId);
        return Objects.TryGetValue(objectPath, out var bytes) ? Task.FromResult(bytes)
            : Task.FromException<byte[]>(new OnlineException(OnlineError.NotFound, "No such file in the store"));
    }

    public void Finish(string objectPath, int width = 40, int height = 30)
    {
        var (gate, local) = asked[objectPath];
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        File.WriteAllBytes(local, Pictures.Png(width, height));
        gate.SetResult();
    }

    public void Fail(string objectPath) => asked[objectPath].Gate.SetException(new OnlineException(OnlineError.NotFound, "No such file in the store"));
}

static class Pictures
{
    /// <summary>The start of a PNG file: its signature and header chunk, which is all the game reads of it.</summary>
    public static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        bytes[24] = 8; bytes[25] = 6;
        return bytes;
    }

    /// <summary>
    /// Steps frames until the condition holds (downloads land on other threads), however many that takes on a busy
    /// machine; fails naming the condition when it still does not hold after a minute.
    /// </summary>
    public static void Until(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "")
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("never happened in 60 s: " + what);
            Tavrin.Platform.Engine.Run(1, 0.02f);
            Thread.Sleep(5);
        }
        Tavrin.Platform.Engine.Run(1, 0.02f);
    }
}

/// <summary>A clean engine and store on a user folder, with the campaign clock pinned and the gated file store in place.</summary>
sealed class CampaignWorld : IDisposable
{
    public static readonly DateTime Now = new(2025, 3, 4, 12, 0, 0);
    public readonly TempFolder Folder = new();
    public readonly GatedFiles Files = new();
    public readonly LogCapture Log = new();

    public CampaignWorld()
    {
        Statics.Reset();
        UserData.Root = Folder.Path;
        CommerceServices.Now = () => Now;
        LiveOpsServices.Files = Files;
    }

    public void Dispose()
    {
        Log.Dispose();
        Tavrin.Platform.Engine.Reset();
        UserData.Reset();
        Folder.Dispose();
    }
}
