/*
 * Checks the commerce services that Use puts over a device's online client: remote config, the
 * readiness check and the upload of user data. Each test makes a device, switches the game to it
 * and then works only through CommerceServices. Results come back on later frames, so the tests
 * pump frames until they see them.
 */
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Online;
using Tavrin.Platform.Online;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Online;

public sealed class OnlineCommerceTests : IAsyncLifetime
{
    PlayersWorld world = null!;

    public async Task InitializeAsync()
    {
        Statics.Reset();
        world = await PlayersWorld.CreateAsync();
    }

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void Remote_values_arrive_after_the_fetch_on_the_main_thread_over_the_defaults()
    {
        // One served key also has a default and one has none, so both overriding and adding can be
        // seen. general_enabled is left to its default.
        File.WriteAllText(world.World.ConfigPath, """{"values":{"general_friends_invite_enabled":"false","served_only":"7"}}""");
        var device = world.NewDevice("a");
        world.Use(device);
        var source = CommerceServices.RemoteConfig;
        Assert.IsType<OnlineRemoteConfigSource>(source);
        source.AddToDefaults(new Dictionary<string, string> { ["general_friends_invite_enabled"] = "true", ["general_enabled"] = "true" });
        Assert.Equal("true", source.GetValue("general_friends_invite_enabled"));
        int raised = 0;
        bool onMain = false;
        // Subscribed before the fetch starts, so the event can't be missed.
        source.RemoteDataFetched += () => { raised++; onMain = Tavrin.Platform.MainThread.IsCurrent; };
        Assert.Equal(RemoteFetchOutcome.Pending, source.FetchAndActivate());
        Assert.True(PlayersWorld.Pump(() => raised > 0));
        Assert.True(onMain);
        Assert.Equal("false", source.GetValue("general_friends_invite_enabled"));
        Assert.Equal("true", source.GetValue("general_enabled"));
        Assert.Equal("7", source.GetValue("served_only"));
        Assert.Null(source.GetValue("nobody_knows"));
        // A key known from both the defaults and the server is listed once, and served_only is
        // left out by the prefix.
        Assert.Equal(new[] { "general_enabled", "general_friends_invite_enabled" }, source.GetKeysByPrefix("general_"));
    }

    [Fact]
    public void The_readiness_check_answers_every_caller_once_with_the_same_status()
    {
        world.Use(world.NewDevice("a"));
        var answers = new List<string>();
        // Two callers ask before any answer is in, and a third asks once the status is known; each
        // gets its own callback.
        CommerceServices.Readiness.CheckDependencies(answers.Add);
        CommerceServices.Readiness.CheckDependencies(answers.Add);
        Assert.True(PlayersWorld.Pump(() => answers.Count == 2));
        CommerceServices.Readiness.CheckDependencies(answers.Add);
        Assert.True(PlayersWorld.Pump(() => answers.Count == 3));
        Assert.All(answers, a => Assert.Equal(IServiceReadiness.Available, a));
    }

    [Fact]
    public async Task The_upload_after_a_purchase_waits_until_the_run_has_settled_the_copies()
    {
        var device = world.NewDevice("a");
        world.Use(device);
        Assert.Null(CommerceServices.CurrentUser.UserId);
        var account = await device.Client.Social.CreateAccountAsync("Ann", 0);
        var token = (await device.Client.Social.LoginAsAsync(account, new[] { "public_profile" })).AccessToken!;
        await device.Client.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString));
        SaveManager.SetLoginType(new List<string> { "Facebook" });
        Assert.Equal(device.Uid, CommerceServices.CurrentUser.UserId);
        SaveManager.SetCoinCount(321);

        CommerceServices.Uploader.UploadUserData();
        // Gives an upload that should have been held back time to land, so the missing document
        // means something.
        PlayersWorld.Settle();
        Assert.False((await device.Client.Database.GetAsync($"users/{device.Uid}")).Exists);

        // From here on the device's and the cloud's copies count as settled. The same call now
        // writes, and the 321 coins arrive at index 2 of sum.
        RemoteDiffResolver.SetSynchroned(true);
        CommerceServices.Uploader.UploadUserData();
        Assert.True(PlayersWorld.Pump(() => device.Client.Database.GetAsync($"users/{device.Uid}/sum/2").Result.ValueAsText() == "321"));
    }
}
