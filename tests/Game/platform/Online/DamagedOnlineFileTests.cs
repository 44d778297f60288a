/*
 * Starts the online services over a temporary user data folder, spoils the database file on disk,
 * then starts them twice more to watch the rebuild and its notice. Works is the proof used after
 * each start: it signs in, writes one value and reads it back.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.Platform.Online;

/// <summary>A damaged online file at start is set aside and built anew, and the player hears it once.</summary>
public sealed class DamagedOnlineFileTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly string previousRoot = UserData.Root;

    public DamagedOnlineFileTests()
    {
        // The engine state and UserData.Root are shared by the whole process, so the case resets
        // one and redirects the other; Dispose restores the old root before the folder is deleted.
        Tavrin.Platform.Engine.Reset();
        UserData.Root = folder.Path;
    }

    public void Dispose()
    {
        UserData.Root = previousRoot;
        Tavrin.Platform.Engine.Reset();
        folder.Dispose();
    }

    string DatabasePath => Path.Combine(folder.Path, OnlineServices.DatabaseFileName);

    static async Task<bool> Works(IOnlineBackend backend)
    {
        var user = (await backend.Auth.SignInAnonymouslyAsync()).User.UserId;
        await backend.Database.SetValueAsync($"users/{user}/devID", "d");
        return (await backend.Database.GetAsync($"users/{user}/devID")).ValueAsText() == "d";
    }

    public static TheoryData<string> Damages => new() { "garbage", "cut in half" };

    [Theory, MemberData(nameof(Damages))]
    public async Task ADamagedFileIsMovedAsideARebuiltOneWorksAndThePlayerIsToldOnce(string damage)
    {
        using (var first = OnlineServices.Create(Array.Empty<string>()))
            Assert.True(await Works(first));
        byte[] damaged;
        if (damage == "garbage") damaged = System.Text.Encoding.ASCII.GetBytes(new string('x', 9000));
        else
        {
            var whole = File.ReadAllBytes(DatabasePath);
            damaged = whole[..(whole.Length / 2)];
        }
        // SQLite keeps recent writes in these side files, and a leftover one could be applied to
        // the damaged file at the next start. File.Delete is silent when a file is absent.
        foreach (var journal in new[] { "-wal", "-shm" }) File.Delete(DatabasePath + journal);
        File.WriteAllBytes(DatabasePath, damaged);

        using (var second = OnlineServices.Create(Array.Empty<string>()))
        {
            Assert.True(OnlineServices.RebuiltAtStart);
            Tavrin.Online.OnlineBoot.Install(second);
            Assert.Equal(new[] { Tavrin.Online.OnlineBoot.RebuiltTerm }, PlayerNotices.Waiting);
            Assert.Equal(damaged, File.ReadAllBytes(DatabasePath + ".damaged"));
            Assert.True(await Works(second));
        }
        // Empties the waiting notices, so the Empty check after the third start shows that this
        // start added none.
        PlayerNotices.Take();
        using (var third = OnlineServices.Create(Array.Empty<string>()))
        {
            Assert.False(OnlineServices.RebuiltAtStart);
            Tavrin.Online.OnlineBoot.Install(third);
            Assert.Empty(PlayerNotices.Waiting);
            Assert.False(File.Exists(DatabasePath + ".damaged-2"));
            Assert.True(await Works(third));
        }
    }
}
