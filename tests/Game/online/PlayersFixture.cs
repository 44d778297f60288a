using Tavrin.Core;
using Tavrin.Online;
using Tavrin.Progression;
using Tavrin.Platform.Online;
using Tavrin.Platform.Storage;
using Tavrin.Tests.Core;
using Tavrin.Tests.Platform.Online;

namespace Tavrin.Tests.Online;

/// <summary>One device of a player: its own save store and its own online client (keychain in memory).</summary>
sealed class Device
{
    public required string Name { get; init; }
    public required MemoryPreferencesStore Store { get; init; }
    public required OnlineClient Client { get; init; }
    public string? Uid => Client.Auth.CurrentUser?.UserId;
}

/// <summary>
/// Players sharing one backend (the embedded one or the server in a test host). <see cref="Use"/> makes a
/// device the one the game runs on: its store, its backend and the seams over it.
/// </summary>
sealed class PlayersWorld : IAsyncDisposable
{
    public BackendWorld World { get; }
    public Device? Current { get; private set; }

    PlayersWorld(BackendWorld world) => World = world;

    public static async Task<PlayersWorld> CreateAsync(string backend = "embedded") => new(await Worlds.CreateAsync(backend));

    public Device NewDevice(string name)
    {
        var d = new Device { Name = name, Store = new MemoryPreferencesStore(), Client = World.NewClient() };
        return d;
    }

    /// <summary>Switches the game to the device (a fresh run of the game there: run flags are cleared).</summary>
    public void Use(Device device, bool newRun = false)
    {
        if (newRun)
        {
            // A new start of the game: no objects, routines or run flags from the last one.
            Statics.Reset();
            Tavrin.Platform.Content.ContentLoader.Install();
        }
        Current = device;
        Prefs.Use(device.Store);
        SaveManager.ResetForTests();
        SaveManager.ResetCloudForTests();
        SaveManager.Init();
        OnlineBoot.Install(device.Client);
    }

    /// <summary>Makes a social-network account on the device and signs the device's cloud user in with it (the login type saved).</summary>
    public async Task<string> SignInSocialAsync(Device device, string name, int avatar = 0)
    {
        var account = await device.Client.Social.CreateAccountAsync(name, avatar);
        var token = (await device.Client.Social.LoginAsAsync(account, new[] { "public_profile", "user_friends" })).AccessToken!;
        await device.Client.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString));
        var uid = device.Uid!;
        await device.Client.Database.SetValueAsync($"platforms/facebook/{account.Id}/firebaseuid", uid);
        if (ReferenceEquals(Current, device)) SaveManager.SetLoginType(new List<string> { LoginTypes.Facebook });
        return uid;
    }

    /// <summary>Makes two signed-in players friends on the social network (both ways).</summary>
    public static async Task BefriendAsync(Device a, Device b)
    {
        var ida = a.Client.Social.CurrentToken!.UserId;
        var idb = b.Client.Social.CurrentToken!.UserId;
        await a.Client.Social.AddFriendAsync(idb);
        try { await b.Client.Social.AddFriendAsync(ida); } catch (OnlineException) { /* already both ways */ }
    }

    /// <summary>Runs relay passes until one relays something (the relay works in the background on the server).</summary>
    public async Task<Tavrin.Platform.Online.Embedded.RelayReport> RelayAsync()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var r = await World.RunRelayAsync();
            if (r.GiftsRelayed + r.ReferralsPaid > 0 || DateTime.UtcNow > deadline) return r;
            await Task.Delay(20);
        }
    }

    /// <summary>Steps frames (and gives other threads time) until the condition holds; false when it never did.</summary>
    public static bool Pump(Func<bool> until, int maxFrames = 1500)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            Tavrin.Platform.Engine.Step(0.016f);
            Thread.Sleep(3);
        }
        return until();
    }

    /// <summary>Runs frames for a while so that answers in flight land.</summary>
    public static void Settle(int frames = 40)
    {
        for (int i = 0; i < frames; i++) { Tavrin.Platform.Engine.Step(0.016f); Thread.Sleep(3); }
    }

    public async ValueTask DisposeAsync()
    {
        OnlineServices.Reset();
        SaveManager.ResetCloudForTests();
        await World.DisposeAsync();
    }
}

/// <summary>The players' per-run flags, as a new start of the game finds them.</summary>
static class RunFlags
{
    public static void Reset()
    {
        RemoteDiffResolver.ResetRun();
        CommonVariables.ResetForTests();
    }
}

/// <summary>A player who has been here before: past the first-run trip and guidance, every sale show seen, today's daily bonus taken (its popup stays shut).</summary>
static class ReturningPlayer
{
    public static void Mark()
    {
        SaveManager.SetFirstOpen(true);
        SaveManager.SetTutorialDone(true);
        for (int m = 2; m <= MapButton.TotalMapCount; m++) SaveManager.SetUnlockedAnimationPlayed(m);
        TodaysBonus.Take();
    }
}
