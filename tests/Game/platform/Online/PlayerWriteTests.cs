/*
 * Drives player writes, gifts, sign-ins and password accounts through a whole backend, either by
 * the game's own client or by raw HTTP where the status code and error text matter. Most tests
 * build a fresh world, sign players in, act, and then check both the answer and what was stored.
 * Time is moved by advancing the world's clock, and gifts and referrals reach their receivers only
 * when a test runs the relay. Sharing the Online collection keeps the two classes from running in
 * parallel with each other.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Tests.Platform.Online;

/// <summary>
/// What a player writes about themself, and what they give, is checked where it counts: a refusal is a 4xx
/// with its reason, never a 200; and a session that ends ends both its tokens.
/// </summary>
[Collection("Online")]
public sealed class PlayerWriteTests
{
    /// <summary>
    /// Signs a new player in by the full chain: a social account gives a login, its access token
    /// becomes a credential, and the credential gives the backend user. The returned id is the
    /// backend's, used in database paths; the social network has its own id for the same player.
    /// </summary>
    static async Task<(OnlineClient Client, string Uid)> Player(BackendWorld world, string name)
    {
        var c = world.NewClient();
        var account = await c.Social.CreateAccountAsync(name, 1);
        var login = await c.Social.LoginAsAsync(account, new[] { "public_profile", "user_friends" });
        var signIn = await c.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, login.AccessToken!.TokenString));
        return (c, signIn.User.UserId);
    }

    /// <summary>
    /// Coins are kept negated, so ascending order puts the best earner first: -1200 sorts before 0.
    /// The cases mark the edges: whole numbers from -100000000 to 0 pass and -100000001 does not,
    /// avatars 0 and 8 pass while -1 and 9 do not. A field the entry does not know, such as rank,
    /// refuses the whole body.
    /// </summary>
    public static TheoryData<string, bool> Entries() => new()
    {
        // body of the own entry, accepted
        { """{"userName":"Ann","earnCoin":-1200,"avatarIndex":3}""", true },
        { """{"userName":"Ann","earnCoin":0,"avatarIndex":0}""", true },
        { """{"userName":"ليلى","earnCoin":-100000000,"avatarIndex":8}""", true },
        { """{"earnCoin":-1e308}""", false },                       // ranked first and shown as "0"
        { """{"earnCoin":-100000001}""", false },                   // more than a period can earn
        { """{"earnCoin":25}""", false },                           // negative coins
        { """{"earnCoin":-12.5}""", false },
        { """{"earnCoin":"-5"}""", false },
        { """{"avatarIndex":9}""", false },                         // no such avatar
        { """{"avatarIndex":-1}""", false },
        { """{"avatarIndex":1.5}""", false },
        { "{\"userName\":\"Ann\\u202Egnp.exe\"}", false },          // turns the row's text around
        { "{\"userName\":\"Ann\\u2066x\"}", false },
        { "{\"userName\":\"Ann\\nBob\"}", false },
        { "{\"userName\":\"" + new string('a', 65) + "\"}", false },
        { """{"userName":"  "}""", false },
        { """{"userName":"Ann","rank":1}""", false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task A_leaderboard_entry_holds_only_what_a_period_of_play_can_give(string body, bool accepted)
    {
        await using var world = ServerWorld.OnSqlite();
        var (c, uid) = await Player(world, "Ann");
        var token = await c.Auth.GetIdTokenAsync(false);
        // Going past the client to the server's handler lets the test see the status code and the
        // error body themselves.
        using var http = new HttpClient(world.Handler) { BaseAddress = new Uri("http://localhost/") };
        using var r = await http.PutAsync($"/leaderboards/leaderboard1/{uid}.json?auth={token}", new StringContent(body, Encoding.UTF8, "application/json"));
        if (accepted) { Assert.Equal(HttpStatusCode.OK, r.StatusCode); return; }
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.StartsWith("Refused: ", JsonNode.Parse(await r.Content.ReadAsStringAsync())!["error"]!.GetValue<string>());
        // A refusal must also leave nothing behind, not even the fields of the body that were
        // valid.
        Assert.False((await c.Database.GetAsync($"leaderboards/leaderboard1/{uid}")).Exists);
    }

    [Theory]
    [InlineData("Ann\u202E")]
    [InlineData("Ann\u0007")]
    public async Task A_name_with_control_or_direction_characters_is_refused_on_the_social_network_and_the_profile(string name)
    {
        await using var world = ServerWorld.OnSqlite();
        var (c, _) = await Player(world, "Ann");
        Assert.Equal(OnlineError.InvalidArgument, (await Assert.ThrowsAsync<OnlineException>(() => c.Social.CreateAccountAsync(name, 0))).Error);
        // The name is fine here, so only the avatar index 9 can be the cause of the refusal.
        Assert.Equal(OnlineError.InvalidArgument, (await Assert.ThrowsAsync<OnlineException>(() => c.Social.CreateAccountAsync("Bea", 9))).Error);
        Assert.Equal(OnlineError.InvalidArgument, (await Assert.ThrowsAsync<OnlineException>(() => c.Auth.UpdateProfileAsync(name, ""))).Error);
    }

    [Theory, Backends, PostgresBackend]
    public async Task A_gift_goes_only_to_a_friend_and_once_a_day_to_each(string backend)
    {
        await using var world = await Worlds.CreateAsync(backend);
        var (ann, ua) = await Player(world, "Ann");
        var (bob, ub) = await Player(world, "Bob");
        var (cat, uc) = await Player(world, "Cat");
        // Friendship is made with the social network's id, while the gifts below name the
        // backend's id, so the backend has to match the two. Cat is never befriended and serves as
        // the stranger.
        await ann.Social.AddFriendAsync(bob.Social.CurrentToken!.UserId);
        string Gift(string to) => $$"""{"type":"trade","ftuid":"{{to}}"}""";
        // Gifts are keyed by seconds, and each offset from now gives a path of its own. No write
        // replaces another, so twenty writes are twenty separate attempts.
        long now = world.Clock.Now.ToUnixTimeSeconds();

        // Twenty gifts at once to a stranger: none is taken.
        var toStranger = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            Record(() => ann.Database.SetRawJsonAsync($"rewards/sent/{ua}/{now + i}", Gift(uc)))));
        Assert.All(toStranger, e => Assert.Equal(OnlineError.PermissionDenied, e));
        // Twenty at once to a friend: one is taken.
        var toFriend = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            Record(() => ann.Database.SetRawJsonAsync($"rewards/sent/{ua}/{now + 100 + i}", Gift(ub)))));
        // Null from Record means the write was accepted. Exactly one success among twenty
        // concurrent writes shows that checking the daily limit and storing the gift cannot be
        // interleaved.
        Assert.Equal(1, toFriend.Count(e => e == null));
        Assert.All(toFriend.Where(e => e != null), e => Assert.Equal(OnlineError.Throttled, e));
        // Many at once in one write count the same.
        Assert.Equal(OnlineError.Throttled, await Record(() => ann.Database.UpdateChildrenAsync($"rewards/sent/{ua}",
            new Dictionary<string, JsonNode?> { ["1"] = JsonNode.Parse(Gift(ub)), ["2"] = JsonNode.Parse(Gift(ub)) })));
        // The one accepted gift is all the relay finds: the refused writes left nothing to
        // deliver.
        Assert.Equal(1, (await world.RunRelayAsync()).GiftsRelayed);

        // Friendship goes both ways; and a day later Ann may give again.
        Assert.Null(await Record(() => bob.Database.SetRawJsonAsync($"rewards/sent/{ub}/{now}", Gift(ua))));
        // The clock has not moved since the first gift, so a key an hour later does not open a new
        // day.
        Assert.Equal(OnlineError.Throttled, await Record(() => ann.Database.SetRawJsonAsync($"rewards/sent/{ua}/{now + 3600}", Gift(ub))));
        world.Clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromSeconds(1));
        // The offset 90000 is 25 hours in seconds, which keeps this key clear of the earlier ones.
        Assert.Null(await Record(() => ann.Database.SetRawJsonAsync($"rewards/sent/{ua}/{now + 90000}", Gift(ub))));
        // The two are Bob's gift to Ann and Ann's second to Bob. Bob's own count of two below adds
        // the first gift, relayed in the earlier run.
        Assert.Equal(2, (await world.RunRelayAsync()).GiftsRelayed);
        Assert.Equal(2, (await bob.Database.GetAsync($"rewards/received/{ub}")).ChildrenCount);
    }

    /// <summary>
    /// Turns a refusal into a value, so that Task.WhenAll gives every outcome instead of throwing
    /// at the first failure. Any other kind of exception still gets through and fails the test.
    /// </summary>
    static async Task<OnlineError?> Record(Func<Task> call)
    {
        try { await call(); return null; }
        catch (OnlineException e) { return e.Error; }
    }

    [Fact]
    public async Task Guests_from_one_address_are_limited_and_an_old_account_brings_no_invitation_gifts()
    {
        await using var world = new EmbeddedWorld();
        var core = world.Core;
        // A low limit keeps the loop short: three sign-ups pass and the fourth from the same
        // address is throttled. Another address has its own count, and the first may go on once a
        // day has passed.
        world.Options.GuestSignUpsPerDay = 3;
        for (int i = 0; i < 3; i++) await core.SignInAnonymouslyAsync("203.0.113.7");
        Assert.Equal(OnlineError.Throttled, (await Assert.ThrowsAsync<OnlineException>(() => core.SignInAnonymouslyAsync("203.0.113.7"))).Error);
        await core.SignInAnonymouslyAsync("203.0.113.8");
        world.Clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));
        await core.SignInAnonymouslyAsync("203.0.113.7");

        // An inviter, a player of long standing who names them now, and a new player who does.
        var inviter = (await core.SignInAnonymouslyAsync()).User.UserId;
        var old = (await core.SignInAnonymouslyAsync()).User.UserId;
        // Three days pass between the two sign-ups, so when both name the inviter below, one
        // account is three days old and the other new.
        world.Clock.Advance(TimeSpan.FromDays(3));
        var fresh = (await core.SignInAnonymouslyAsync()).User.UserId;
        foreach (var invitee in new[] { old, fresh })
            await core.SetAsync(Principal.User(invitee), $"users/{invitee}/pInf/referrer", JsonValue.Create(inviter));
        // Both writes are accepted, as naming an inviter is allowed at any age; the age is weighed
        // only when the relay pays.
        Assert.Equal(1, (await world.RunRelayAsync()).ReferralsPaid);
        var gifts = (JsonObject?)await core.GetAsync(Principal.Admin, $"rewards/received/{inviter}");
        // In a received gift ftuid names the player it came from, which here has to be the new
        // one.
        Assert.Equal(fresh, Assert.Single(gifts!).Value!["ftuid"]!.GetValue<string>());
        // A second run finds the same referrer still written and must not pay for it again.
        Assert.Equal(0, (await world.RunRelayAsync()).ReferralsPaid);
    }

    [Theory, Backends]
    public async Task Signing_out_ends_the_id_token_at_once(string backend)
    {
        await using var world = await Worlds.CreateAsync(backend);
        var (c, uid) = await Player(world, "Ann");
        var token = await c.Auth.GetIdTokenAsync(false);
        Assert.Equal(uid, (await world.Core.PrincipalOfAsync(token)).Uid);
        // Past the few seconds a server remembers a token, it is asked again and still holds.
        world.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(uid, (await world.Core.PrincipalOfAsync(token)).Uid);
        c.Auth.SignOut();
        // SignOut returns before the backend has necessarily heard of it, so the test polls for up
        // to five seconds of real time. The world's clock is not advanced here, so the token does
        // not end by growing old.
        var until = DateTime.UtcNow.AddSeconds(5);
        while ((await world.Core.PrincipalOfAsync(token)).Uid != null && DateTime.UtcNow < until) await Task.Delay(20);
        Assert.Null((await world.Core.PrincipalOfAsync(token)).Uid);
    }

    /// <summary>
    /// A value that does not read as an unsigned whole number, such as ten or -3, gets one message;
    /// 5000 reads well but is out of range and gets another.
    /// </summary>
    [Theory]
    [InlineData("", "limitToFirst is needed with orderBy")]
    [InlineData("&limitToFirst=ten", "limitToFirst must be a whole number from 1 to 1000")]
    [InlineData("&limitToFirst=-3", "limitToFirst must be a whole number from 1 to 1000")]
    [InlineData("&limitToFirst=5000", "limitToFirst must be 1 to 1000")]
    public async Task A_bad_limitToFirst_says_what_is_wrong(string query, string message)
    {
        await using var world = ServerWorld.OnSqlite();
        var (c, _) = await Player(world, "Ann");
        var token = await c.Auth.GetIdTokenAsync(false);
        using var http = new HttpClient(world.Handler) { BaseAddress = new Uri("http://localhost/") };
        // The %22 are encoded quotes: orderBy takes its child name as a JSON string.
        using var r = await http.GetAsync($"/leaderboards/leaderboard1.json?auth={token}&orderBy=%22earnCoin%22{query}");
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal(message, JsonNode.Parse(await r.Content.ReadAsStringAsync())!["error"]!.GetValue<string>());
    }
}

/// <summary>Tablemates accounts with a name and a password: one name, one player; any device signs in.</summary>
[Collection("Online")]
public sealed class TablematesAccountTests
{
    [Theory, Backends, PostgresBackend]
    public async Task A_player_signs_up_with_a_name_and_password_and_takes_the_cloud_copy_on_a_new_device(string backend)
    {
        await using var world = await Worlds.CreateAsync(backend);
        var first = world.NewClient();
        var account = await first.Social.SignUpAsync("Ann Lee", "correct horse", 4);
        var token = (await first.Social.LoginAsAsync(account, new[] { "public_profile" })).AccessToken!;
        var uid = (await first.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString))).User.UserId;
        // The devID value marks this copy, so the new device can later prove that it reads the
        // same data.
        await first.Database.SetRawJsonAsync($"users/{uid}", """{"devID":"first","sum":[1,2,3,4]}""");

        // The name is the player's: nobody else takes it, in any case or width.
        var other = world.NewClient();
        // Spaces at the ends, letter case and full-width letters are all folded away before names
        // are compared, so these three count as one name.
        foreach (var taken in new[] { "Ann Lee", " ann lee ", "ＡＮＮ ＬＥＥ" })
            Assert.Equal(OnlineError.CredentialInUse, (await Assert.ThrowsAsync<OnlineException>(() => other.Social.SignUpAsync(taken, "another one", 0))).Error);
        // Bea is a free name, so the refusal can only come from the password being too short.
        Assert.Equal(OnlineError.InvalidArgument, (await Assert.ThrowsAsync<OnlineException>(() => other.Social.SignUpAsync("Bea", "short", 0))).Error);

        // A fresh device: a wrong password is refused, the right one reaches the same cloud user and its copy.
        var fresh = world.NewClient();
        Assert.Equal(OnlineError.InvalidCredential, (await Assert.ThrowsAsync<OnlineException>(() => fresh.Social.SignInWithPasswordAsync("Ann Lee", "wrong horse"))).Error);
        // An unknown name gives the same error as a wrong password, so the answer does not tell
        // whether the name exists.
        Assert.Equal(OnlineError.InvalidCredential, (await Assert.ThrowsAsync<OnlineException>(() => fresh.Social.SignInWithPasswordAsync("Nobody", "correct horse"))).Error);
        var again = await fresh.Social.SignInWithPasswordAsync("ann lee", "correct horse");
        // The name was typed in small letters, but the account comes back with the spelling it was
        // signed up with.
        Assert.Equal((account.Id, "Ann Lee", 4), (again.Id, again.Name, again.AvatarIndex));
        Assert.Equal(again.Id, fresh.Social.KnownAccounts[0].Id);
        // No account is passed here: the login works from the one that the password sign-in left
        // on this device.
        var login = await fresh.Social.LoginAsync(new[] { "public_profile" });
        var signIn = await fresh.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, login.AccessToken!.TokenString));
        Assert.Equal(uid, signIn.User.UserId);
        Assert.Equal("first", (await fresh.Database.GetAsync($"users/{uid}/devID")).ValueAsText());
        // The first device's own secret still works.
        Assert.NotNull((await first.Social.LoginAsAsync(account, new[] { "public_profile" })).AccessToken);
    }

    [Fact]
    public async Task Wrong_passwords_for_one_name_wait_after_ten_and_the_password_is_kept_only_as_a_salted_hash()
    {
        await using var world = new EmbeddedWorld();
        var c = world.NewClient();
        await c.Social.SignUpAsync("Cem", "open sesame", 0);
        for (int i = 0; i < 10; i++)
            Assert.Equal(OnlineError.InvalidCredential, (await Assert.ThrowsAsync<OnlineException>(() => world.Core.SocialPasswordSignInAsync("Cem", "guess " + i))).Error);
        // The password is right this time and is still refused: after ten failures the wait covers
        // the name itself, whatever is typed. Once 16 minutes have passed, the same call succeeds.
        Assert.Equal(OnlineError.Throttled, (await Assert.ThrowsAsync<OnlineException>(() => world.Core.SocialPasswordSignInAsync("Cem", "open sesame"))).Error);
        world.Clock.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal("Cem", (await world.Core.SocialPasswordSignInAsync("Cem", "open sesame")).Name);

        var a = BackendCore.HashPassword("open sesame");
        var b = BackendCore.HashPassword("open sesame");
        // The salt makes two hashes of one password differ, so stored hashes cannot be compared
        // with each other; only CheckPassword can tell whether a password fits.
        Assert.NotEqual(a, b);
        Assert.DoesNotContain("open sesame", a);
        Assert.StartsWith("pbkdf2-sha512$", a);
        Assert.True(BackendCore.CheckPassword("open sesame", a));
        // One letter in another case is enough to fail: passwords, unlike names, are not folded.
        Assert.False(BackendCore.CheckPassword("open sesamE", a));
    }
}
