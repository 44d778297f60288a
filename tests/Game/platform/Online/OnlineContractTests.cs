/*
 * Runs the contract's cases against the backend that the theory data names. A case calls Use
 * first, which builds the BackendWorld, then makes clients with Player or World.NewClient and
 * drives them through the client API. World also holds the clock that cases move forward by hand,
 * the relay that they run by hand, and Core, which lets a case act without a client, for example
 * as Principal.Admin. xUnit builds a new instance of the class for each case, so World is not
 * shared between cases, and DisposeAsync takes it down at the end.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Tests.Platform.Online;

/// <summary>
/// The contract's cases, run against every backend: the embedded one, the server in a test host on SQLite,
/// and the server on PostgreSQL where one is available.
/// </summary>
[Collection("Online")]
public sealed class OnlineContractTests : IAsyncLifetime
{
    /// <summary>
    /// Null until Use has run, because the backend's name reaches a case as an argument and is not
    /// known in InitializeAsync. A case that calls Player or touches World before Use ends in a
    /// null reference.
    /// </summary>
    BackendWorld World = null!;

    async Task Use(string backend) => World = await Worlds.CreateAsync(backend);

    public Task InitializeAsync() => Task.CompletedTask;
    /// <summary>
    /// World is still null when Use itself threw, and the check keeps that first failure from being
    /// joined by a second one from the cleanup.
    /// </summary>
    public async Task DisposeAsync() { if (World != null) await World.DisposeAsync(); }

    static readonly string[] ReadPermissions = { "public_profile", "email", "user_friends" };

    /// <summary>A device with a social account, logged in there and signed in to the cloud with it.</summary>
    async Task<(OnlineClient Client, string Uid)> Player(string name, string? keychain = null)
    {
        var c = World.NewClient(keychain);
        var account = await c.Social.CreateAccountAsync(name, 1);
        var login = await c.Social.LoginAsAsync(account, ReadPermissions);
        Assert.NotNull(login.AccessToken);
        // The credential carries the access token and not the account's id, so the backend has to
        // find the identity behind the token itself. A second client that logs in to the same
        // social account therefore ends up as the same cloud user, which the two-device cases rely
        // on.
        var signIn = await c.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, login.AccessToken!.TokenString));
        return (c, signIn.User.UserId);
    }

    /// <summary>Makes two signed-in players friends on the social network.</summary>
    static Task Befriend(OnlineClient a, OnlineClient b) => a.Social.AddFriendAsync(b.Social.CurrentToken!.UserId);

    /// <summary>
    /// Assert.ThrowsAsync wants exactly OnlineException: a call that succeeds, or one that throws
    /// another type, even a derived one, fails the case here. The caller compares just the error
    /// code that comes back.
    /// </summary>
    static async Task<OnlineError> ErrorOf(Func<Task> call)
    {
        var e = await Assert.ThrowsAsync<OnlineException>(call);
        return e.Error;
    }

    // ----- the tree -----

    [Theory, Backends, PostgresBackend]
    public async Task A_document_round_trips_and_an_upload_replaces_the_whole_node(string backend)
    {
        await Use(backend);
        var (c, uid) = await Player("Ada");
        // The body mixes the kinds of child that the tree treats differently: an array, a map, a
        // null and an empty object. The null is stored as nothing, so pInf does not exist when
        // read back.
        await c.Database.SetRawJsonAsync($"users/{uid}",
            """{"devID":"dev-1","sum":[3,120,5000,7],"dmC":0,"pInf":null,"mPurc":{"Map01":true,"Map02":true},"upgObj":{}}""");
        var doc = await c.Database.GetAsync($"users/{uid}");
        Assert.True(doc.Exists);
        var node = JsonNode.Parse(doc.RawJson)!;
        Assert.Equal("[3,120,5000,7]", node["sum"]!.ToJsonString());
        Assert.Equal("dev-1", doc.Child("devID").ValueAsText());
        Assert.Equal(2, doc.Child("mPurc").ChildrenCount);
        Assert.False(doc.Child("pInf").Exists);

        // An upload replaces the node and does not merge into it. Map02 is left out of the second
        // body, so mPurc goes from two children to one; a merge would still show two.
        await c.Database.SetRawJsonAsync($"users/{uid}", """{"devID":"dev-2","sum":[3,120,5000,7],"mPurc":{"Map01":true}}""");
        var again = await c.Database.GetAsync($"users/{uid}");
        Assert.Equal(1, again.Child("mPurc").ChildrenCount);
        Assert.False(again.Child("mPurc").Child("Map02").Exists);
    }

    /// <summary>
    /// Follows one document through writes at several depths. Each step works on what the last one
    /// left, so the order of the steps matters: devID is a text, then an object, then gone.
    /// </summary>
    [Theory, Backends, PostgresBackend]
    public async Task Values_elements_and_removal_behave_as_a_tree(string backend)
    {
        await Use(backend);
        var (c, uid) = await Player("Ben");
        var doc = $"users/{uid}";
        await c.Database.SetRawJsonAsync(doc, """{"sum":[1,2,3,4],"devID":"d"}""");
        // A number in the path is a zero-based index when the node is an array. [1,2,3,4] becomes
        // [1,2,9999,42] and stays an array, where a plain map would come back with the keys "2"
        // and "3". An int and a long are stored alike.
        await c.Database.SetValueAsync($"{doc}/sum/2", 9999);
        await c.Database.SetValueAsync($"{doc}/sum/3", 42L);
        Assert.Equal("[1,2,9999,42]", (await c.Database.GetAsync($"{doc}/sum")).RawJson);

        // A value written below a leaf turns the leaf into an object.
        await c.Database.SetValueAsync($"{doc}/devID/inner", true);
        Assert.Equal("""{"inner":true}""", (await c.Database.GetAsync($"{doc}/devID")).RawJson);

        // UpdateChildrenAsync changes the named children one by one: "a" is added, and the null
        // removes devID with all that is below it, which by now is the object {"inner":true}.
        await c.Database.UpdateChildrenAsync(doc, new Dictionary<string, JsonNode?> { ["a"] = "x", ["devID"] = null });
        var snap = await c.Database.GetAsync(doc);
        Assert.Equal("x", snap.Child("a").ValueAsText());
        Assert.False(snap.Child("devID").Exists);

        await c.Database.RemoveAsync($"{doc}/sum");
        Assert.False((await c.Database.GetAsync($"{doc}/sum")).Exists);
        // An empty object holds no value, so writing one leaves a node that does not exist.
        await c.Database.SetRawJsonAsync($"{doc}/empty", "{}");
        Assert.False((await c.Database.GetAsync($"{doc}/empty")).Exists);
        // Reading a path that holds nothing is not an error. The snapshot comes back with Exists
        // false, the text "null" as its JSON and no children, so callers need no exception
        // handling for a missing node.
        var missing = await c.Database.GetAsync($"users/{uid}/nothing/here");
        Assert.False(missing.Exists);
        Assert.Equal("null", missing.RawJson);
        Assert.Equal(0, missing.ChildrenCount);
    }

    /// <summary>
    /// The query sorts entries by one child in ascending order and cuts the list at the limit. Five
    /// players write an entry each, two of them with equal earnings, so that both the order and the
    /// rule for ties can be seen.
    /// </summary>
    [Theory, Backends, PostgresBackend]
    public async Task Ordered_query_gives_the_first_entries_by_a_child(string backend)
    {
        await Use(backend);
        var players = new List<(OnlineClient C, string Uid)>();
        int[] earned = { 500, 20, 9000, 20, 7 };
        for (int i = 0; i < earned.Length; i++)
        {
            var p = await Player("P" + i);
            players.Add(p);
            var entry = $"leaderboards/leaderboard1/{p.Uid}";
            await p.Client.Database.SetValueAsync(entry + "/userName", "P" + i);
            // Earnings are stored negated, so that ascending order puts the highest earner first.
            // The five values become -500, -20, -9000, -20 and -7, which gives P2, P0, the two
            // tied players, then P4.
            await p.Client.Database.SetValueAsync(entry + "/earnCoin", -earned[i]);
            await p.Client.Database.SetValueAsync(entry + "/avatarIndex", i);
        }
        // With a limit of 3 the cut falls between the two tied entries, so one of them is in the
        // result and the other is not. The leading slash in this path makes no difference; the
        // query below goes without it.
        var snap = await players[0].C.Database.QueryOrderByChildAsync("/leaderboards/leaderboard1", "earnCoin", 3);
        Assert.Equal(new[] { "P2", "P0" }, snap.Children.Take(2).Select(x => x.Child("userName").ValueAsText()));
        Assert.Equal(3, snap.ChildrenCount);
        // The two entries of 20 tie: the smaller key comes first.
        var tied = new[] { players[1].Uid, players[3].Uid }.OrderBy(u => u, StringComparer.Ordinal).First();
        Assert.Equal(tied, snap.Children[2].Key);

        // A limit above the number of entries returns them all. Entries that lack the child asked
        // for are left out, so ordering by a child that no entry has gives a snapshot that does
        // not exist.
        var all = await players[0].C.Database.QueryOrderByChildAsync("leaderboards/leaderboard1", "earnCoin", 80);
        Assert.Equal(5, all.ChildrenCount);
        var none = await players[0].C.Database.QueryOrderByChildAsync("leaderboards/leaderboard1", "noSuchChild", 80);
        Assert.False(none.Exists);
    }

    /// <summary>
    /// Each entry breaks one rule for paths: an empty segment, a dot segment, a forbidden
    /// character, too many segments (40) or a key that is too long (300 characters).
    /// </summary>
    static readonly string[] badPaths =
    {
        "users//x", "users/./x", "users/../x", "users/a.b", "users/$x", "users/a#b", "users/[0]",
        string.Join('/', Enumerable.Repeat("k", 40)), "users/" + new string('k', 300),
    };

    /// <summary>
    /// Pairs each path with two backend names, so the nine paths make 18 cases.
    /// </summary>
    public static IEnumerable<object[]> BadPaths() =>
        from b in new[] { "embedded", "server" } from p in badPaths select new object[] { b, p };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public async Task Bad_paths_are_refused_before_anything_is_written(string backend, string path)
    {
        await Use(backend);
        var (c, _) = await Player("Cy");
        // The path has to be checked ahead of the access rules. None of these paths lies in Cy's
        // own user node, so a check in the other order could answer PermissionDenied. Either of
        // the two codes is accepted, because a path can be wrong in form or in size.
        var error = await ErrorOf(() => c.Database.SetValueAsync(path, 1));
        Assert.True(error is OnlineError.InvalidArgument or OnlineError.TooLarge, error.ToString());
        Assert.True(await ErrorOf(() => c.Database.GetAsync(path)) is OnlineError.InvalidArgument or OnlineError.TooLarge);
    }

    /// <summary>
    /// Three bodies are refused for three reasons, size, syntax and key names, and the last read
    /// shows that none of them left anything behind.
    /// </summary>
    [Theory, Backends, PostgresBackend]
    public async Task Oversized_or_malformed_bodies_are_refused(string backend)
    {
        await Use(backend);
        var (c, uid) = await Player("Di");
        // The body is MaxBodyBytes letters plus the eight characters of the JSON around them, so
        // it is eight bytes over the limit while being well-formed. Size is therefore the one
        // thing wrong with it.
        var big = "{\"x\":\"" + new string('a', TreePath.MaxBodyBytes) + "\"}";
        Assert.Equal(OnlineError.TooLarge, await ErrorOf(() => c.Database.SetRawJsonAsync($"users/{uid}", big)));
        Assert.Equal(OnlineError.InvalidArgument, await ErrorOf(() => c.Database.SetRawJsonAsync($"users/{uid}", "{not json")));
        // This is valid JSON, but its key contains a dot. Keys inside a body follow the same rule
        // as path segments, or a body could create a node that no path can reach.
        Assert.Equal(OnlineError.InvalidArgument, await ErrorOf(() => c.Database.SetRawJsonAsync($"users/{uid}", """{"a.b":1}""")));
        Assert.False((await c.Database.GetAsync($"users/{uid}")).Exists);
    }

    // ----- access rules -----

    [Theory, Backends, PostgresBackend]
    public async Task A_second_player_can_not_overwrite_the_first_ones_nodes_or_take_their_gifts(string backend)
    {
        await Use(backend);
        var (a, ua) = await Player("Alice");
        var (b, ub) = await Player("Bob");
        await a.Database.SetRawJsonAsync($"users/{ua}", """{"devID":"a","sum":[1,2,3,4]}""");
        await Befriend(a, b);
        // A gift starts in the sender's own rewards/sent node. The relay run on the next line
        // moves it to the receiver's rewards/received node, under a key that the case has to read
        // back before it can use it.
        await b.Database.SetRawJsonAsync($"rewards/sent/{ub}/100", $$"""{"type":"trade","ftuid":"{{ua}}"}""");
        await World.RunRelayAsync();
        var gifts = await a.Database.GetAsync($"rewards/received/{ua}");
        var giftKey = Assert.Single(gifts.Children).Key;

        // The calls are held as functions so that each one starts inside ErrorOf. Bob is refused
        // on his own rewards/received node too: a player who could write there could make gifts
        // for himself. The reads at the end show that a whole user document is private to its
        // owner.
        var denied = new Func<Task>[]
        {
            () => b.Database.SetRawJsonAsync($"users/{ua}", """{"devID":"b"}"""),
            () => b.Database.SetValueAsync($"users/{ua}/sum/2", 999999),
            () => b.Database.RemoveAsync($"users/{ua}"),
            () => b.Database.RemoveAsync($"rewards/received/{ua}/{giftKey}"),
            () => b.Database.TakeAsync($"rewards/received/{ua}/{giftKey}"),
            () => b.Database.SetRawJsonAsync($"rewards/received/{ub}/1", """{"type":"refer","ftuid":"x"}"""),
            () => b.Database.SetRawJsonAsync($"rewards/sent/{ua}/5", """{"type":"trade","ftuid":"x"}"""),
            () => b.Database.SetValueAsync($"leaderboards/leaderboard1/{ua}/earnCoin", -1),
            () => b.Database.SetValueAsync("leaderboards/CurrentTime/time", "0"),
            () => b.Database.SetValueAsync($"platforms/facebook/someone-else/firebaseuid", ub),
            () => b.Database.SetRawJsonAsync("users", "{}"),
            () => b.Database.GetAsync($"users/{ua}"),
            () => b.Database.GetAsync($"rewards/received/{ua}"),
            () => b.Database.GetAsync("users"),
        };
        foreach (var call in denied) Assert.Equal(OnlineError.PermissionDenied, await ErrorOf(call));

        // The sum child of a user may be read by another signed-in player, although the document
        // around it may not. The values are the ones from Alice's upload, so Bob's refused write
        // of 999999 changed nothing.
        Assert.Equal("[1,2,3,4]", (await b.Database.GetAsync($"users/{ua}/sum")).RawJson);
        Assert.Equal("a", (await a.Database.GetAsync($"users/{ua}/devID")).ValueAsText());
        Assert.Single((await a.Database.GetAsync($"rewards/received/{ua}")).Children);
        // The owner may remove the gift that Bob could not. It was the last child, so the node
        // above it stops existing as well.
        await a.Database.RemoveAsync($"rewards/received/{ua}/{giftKey}");
        Assert.False((await a.Database.GetAsync($"rewards/received/{ua}")).Exists);
    }

    /// <summary>
    /// Whether the two takes really overlap depends on timing, so the race is run five times with a
    /// new gift in each round. The rounds move the clock 125 hours in all, well short of the 31
    /// days after which a session has ended.
    /// </summary>
    [Theory, Backends, PostgresBackend]
    public async Task Of_two_devices_taking_one_gift_at_once_exactly_one_finds_it(string backend)
    {
        await Use(backend);
        var (a, ua) = await Player("Alice");
        var (b, ub) = await Player("Bob");
        await Befriend(a, b);
        for (int round = 0; round < 5; round++)
        {
            World.Clock.Advance(TimeSpan.FromHours(25)); // one gift a day to each friend
            await b.Database.SetRawJsonAsync($"rewards/sent/{ub}/{100 + round}", $$"""{"type":"trade","ftuid":"{{ua}}"}""");
            await World.RunRelayAsync();
            var key = Assert.Single((await a.Database.GetAsync($"rewards/received/{ua}")).Children).Key;
            // The same player's second device: its own client, the same account.
            var other = World.NewClient();
            await other.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork,
                (await other.Social.LoginAsAsync(a.Social.KnownAccounts.Single(), ReadPermissions)).AccessToken!.TokenString));
            // Both calls are started before either is awaited, which is what lets them meet in the
            // backend. Either device may win; the rule is that exactly one of them hears true.
            var takes = await Task.WhenAll(a.Database.TakeAsync($"rewards/received/{ua}/{key}"), other.Database.TakeAsync($"rewards/received/{ua}/{key}"));
            Assert.Equal(1, takes.Count(t => t));
            // Taking a gift that is already gone answers false and does not throw, so a late
            // device can tell "too late" from a failed call.
            Assert.False(await a.Database.TakeAsync($"rewards/received/{ua}/{key}"));
        }
    }

    /// <summary>
    /// A claim is a take with a token. The backend remembers which token took the gift, so a device
    /// that lost the answer can ask again and hear the same thing, while any other token hears that
    /// the gift is gone.
    /// </summary>
    [Theory, Backends, PostgresBackend]
    public async Task A_claim_asked_again_with_its_token_hears_it_took_the_gift_and_no_other_claim_does(string backend)
    {
        await Use(backend);
        var (a, ua) = await Player("Alice");
        var (b, ub) = await Player("Bob");
        await Befriend(a, b);
        // Sends one gift from Bob to Alice and returns its key in her received node. Single
        // demands that the node holds no other gift, so the gift before must be taken before this
        // is called again. The number names the sent node, and a new gift needs a new number.
        async Task<string> Gift(int ts)
        {
            World.Clock.Advance(TimeSpan.FromHours(25)); // one gift a day to each friend
            await b.Database.SetRawJsonAsync($"rewards/sent/{ub}/{ts}", $$"""{"type":"trade","ftuid":"{{ua}}"}""");
            await World.RunRelayAsync();
            return (await a.Database.GetAsync($"rewards/received/{ua}")).Children.Select(c => c.Key).Single();
        }

        // Two devices of one player each claim the gift with a token of their own; each asks twice (a lost answer).
        var key = await Gift(100);
        var path = $"rewards/received/{ua}/{key}";
        var other = World.NewClient();
        await other.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork,
            (await other.Social.LoginAsAsync(a.Social.KnownAccounts.Single(), ReadPermissions)).AccessToken!.TokenString));
        var first = await Task.WhenAll(a.Database.ClaimAsync(path, "device-a-claim-0001"), other.Database.ClaimAsync(path, "device-b-claim-0001"));
        Assert.Equal(1, first.Count(t => t));
        // Repeats both claims with their own tokens. The arrays are compared by position, so the
        // device that won must hear true again and the other must hear false again, whichever of
        // them it was.
        var again = await Task.WhenAll(a.Database.ClaimAsync(path, "device-a-claim-0001"), other.Database.ClaimAsync(path, "device-b-claim-0001"));
        Assert.Equal(first, again);
        Assert.False((await a.Database.GetAsync(path)).Exists);
        // A plain take, another token and another player's token for the same path all hear it gone.
        Assert.False(await a.Database.TakeAsync(path));
        Assert.False(await a.Database.ClaimAsync(path, "device-c-claim-0001"));
        // The token is the one Alice's device used, but the path is hers and Bob is asking. The
        // access rule answers before the record of claims is consulted, so knowing a token gains
        // him nothing.
        Assert.Equal(OnlineError.PermissionDenied, await ErrorOf(() => b.Database.ClaimAsync(path, "device-a-claim-0001")));

        // A claim of a gift that was never there takes nothing; a token not of the agreed form is refused.
        Assert.False(await a.Database.ClaimAsync($"rewards/received/{ua}/999", "device-a-claim-0002"));
        // The tokens fail for being too short, too long at 65 characters, or for holding a space
        // or a semicolon. The gift under this key is already gone, so InvalidArgument instead of
        // false shows that the token's form is checked before the gift is looked up.
        foreach (var bad in new[] { "short", new string('x', 65), "has a space in it!", "semi;colon-and-more-text" })
            Assert.Equal(OnlineError.InvalidArgument, await ErrorOf(() => a.Database.ClaimAsync($"rewards/received/{ua}/{key}", bad)));

        // The record of a claim lasts a month: after that its own token hears the gift gone, and old records are dropped.
        var second = await Gift(200);
        // From here the claims go to Core directly under Alice's user id. The clock is about to
        // move 31 days, by which time her client's session would have ended, and a call through
        // the client would fail for that reason instead.
        var who = new Principal(ua, false);
        Assert.True(await World.Core.TakeAsync(who, $"rewards/received/{ua}/{second}", "device-a-claim-0003"));
        // At least the two successful claims, those of gifts 100 and 200, must be on record at
        // this point.
        Assert.True(await World.Core.Store.TakenClaimCountAsync() >= 2);
        World.Clock.Advance(TimeSpan.FromDays(31));
        Assert.False(await World.Core.TakeAsync(who, $"rewards/received/{ua}/{second}", "device-a-claim-0003"));
        // Puts a gift straight into the store, without a sender or a relay run. Claiming it adds a
        // new record and drops the expired ones, so the count falls to exactly 1.
        await World.Core.Store.SetNodeAsync(TreePath.Split($"rewards/received/{ua}/300"), JsonNode.Parse("""{"type":"trade","ftuid":"x"}"""), default);
        Assert.True(await World.Core.TakeAsync(who, $"rewards/received/{ua}/300", "device-a-claim-0004"));
        Assert.Equal(1, await World.Core.Store.TakenClaimCountAsync());
    }

    /// <summary>
    /// A client that has not signed in counts as nobody. The case sets up one board entry as a
    /// player and the period's time as admin, because players may not write that node, and then
    /// tries the same nodes as a stranger.
    /// </summary>
    [Theory, Backends, PostgresBackend]
    public async Task Nobody_signed_in_reads_only_the_leaderboard_and_writes_nothing(string backend)
    {
        await Use(backend);
        var (a, ua) = await Player("Eve");
        await a.Database.SetValueAsync($"leaderboards/leaderboard1/{ua}/earnCoin", -5);
        await World.Core.SetAsync(Principal.Admin, "leaderboards/CurrentTime/time", JsonValue.Create("1700000000000"));
        var stranger = World.NewClient();

        // The board is public: a guest without an account sees it, its order and its period.
        Assert.Equal("-5", (await stranger.Database.GetAsync($"leaderboards/leaderboard1/{ua}/earnCoin")).RawJson);
        var top = await stranger.Database.QueryOrderByChildAsync("leaderboards/leaderboard1", "earnCoin", 80);
        Assert.Equal(new[] { ua }, top.Children.Select(c => c.Key));
        // Counts the entries whose value is strictly lower. Eve's own -5 is not below -5, so the
        // answer is 0, which is the number of players ahead of her.
        Assert.Equal(0, await stranger.Database.CountOrderedBelowAsync("leaderboards/leaderboard1", "earnCoin", -5));
        Assert.True((await stranger.Database.GetAsync("leaderboards/CurrentTime")).Exists);

        // The first call reads a node that any signed-in player may read, so being signed in is
        // what makes the difference there. The writes include an entry under a name that no player
        // has.
        var denied = new Func<Task>[]
        {
            () => stranger.Database.GetAsync($"users/{ua}/sum"),
            () => stranger.Database.GetAsync("platforms/facebook"),
            () => stranger.Database.GetAsync($"rewards/received/{ua}"),
            () => stranger.Database.SetValueAsync($"users/{ua}/sum/2", 1),
            () => stranger.Database.SetValueAsync($"leaderboards/leaderboard1/{ua}/earnCoin", -1),
            () => stranger.Database.SetValueAsync("leaderboards/leaderboard1/nobody/earnCoin", -1),
            () => stranger.Database.RemoveAsync($"leaderboards/leaderboard1/{ua}"),
            () => stranger.Database.SetValueAsync("leaderboards/CurrentTime/time", "0"),
        };
        foreach (var call in denied) Assert.Equal(OnlineError.PermissionDenied, await ErrorOf(call));
        Assert.Equal("-5", (await a.Database.GetAsync($"leaderboards/leaderboard1/{ua}/earnCoin")).RawJson);
    }

    /// <summary>
    /// The entry is Fay's own, so she has the right to write it and each refusal concerns the
    /// value: a text where a number belongs, a child that entries do not have, and a name of 65
    /// characters. The whole entry that follows keeps to the shape and is accepted.
    /// </summary>
    [Theory, Backends, PostgresBackend]
    public async Task Leaderboard_entries_and_provider_maps_are_checked_for_their_shape(string backend)
    {
        await Use(backend);
        var (a, ua) = await Player("Fay");
        var entry = $"leaderboards/leaderboard1/{ua}";
        Assert.Equal(OnlineError.InvalidArgument, await ErrorOf(() => a.Database.SetValueAsync(entry + "/earnCoin", "lots")));
        Assert.Equal(OnlineError.InvalidArgument, await ErrorOf(() => a.Database.SetValueAsync(entry + "/admin", true)));
        Assert.Equal(OnlineError.InvalidArgument, await ErrorOf(() => a.Database.SetValueAsync(entry + "/userName", new string('n', 65))));
        await a.Database.SetRawJsonAsync(entry, """{"userName":"Fay","earnCoin":-10,"avatarIndex":2}""");

        var socialId = a.Social.CurrentToken!.UserId;
        // Maps a social id to a cloud user id, so that the user can be found from the social
        // account. Both halves are checked against the caller: the key must be an id she holds
        // with that provider, and the value must be her own user id.
        await a.Database.SetValueAsync($"platforms/facebook/{socialId}/firebaseuid", ua);
        Assert.Equal(ua, (await a.Database.GetAsync($"platforms/facebook/{socialId}/firebaseuid")).ValueAsText());
        // Only one's own id may be mapped, and only to oneself.
        Assert.Equal(OnlineError.PermissionDenied, await ErrorOf(() => a.Database.SetValueAsync($"platforms/facebook/{socialId}/firebaseuid", "other")));
        // The id and the value are the same as in the accepted write, but the id belongs to the
        // social network and is offered here under the other provider, so it is not hers there.
        Assert.Equal(OnlineError.PermissionDenied, await ErrorOf(() => a.Database.SetValueAsync($"platforms/playservices/{socialId}/firebaseuid", ua)));
    }

    // ----- authentication -----

    [Theory, Backends, PostgresBackend]
    public async Task Signing_in_again_with_the_same_identity_finds_the_same_user(string backend)
    {
        await Use(backend);
        var c = World.NewClient();
        var account = await c.Social.CreateAccountAsync("Gil", 0);
        var first = await c.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, (await c.Social.LoginAsAsync(account, ReadPermissions)).AccessToken!.TokenString));
        Assert.True(first.IsNewUser);
        Assert.Equal(ProviderIds.SocialNetwork, Assert.Single(first.User.Providers).ProviderId);
        c.Auth.SignOut();
        Assert.Null(c.Auth.CurrentUser);
        var second = await c.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, (await c.Social.LoginAsAsync(account, ReadPermissions)).AccessToken!.TokenString));
        Assert.False(second.IsNewUser);
        Assert.Equal(first.User.UserId, second.User.UserId);
    }

    /// <summary>
    /// Works through the ways in which a credential can be bad: made up, empty, already used and
    /// too old. All of them give InvalidCredential, so a caller can not tell from the code which
    /// one it was.
    /// </summary>
    [Theory, Backends, PostgresBackend]
    public async Task Credentials_that_are_wrong_expired_or_used_are_refused(string backend)
    {
        await Use(backend);
        var c = World.NewClient();
        Assert.Equal(OnlineError.InvalidCredential, await ErrorOf(() => c.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, "made-up"))));
        Assert.Equal(OnlineError.InvalidCredential, await ErrorOf(() => c.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.GameServices, ""))));

        Assert.True(await c.GameServices.AuthenticateAsync());
        var code = await c.GameServices.GetServerAuthCodeAsync();
        // The first sign-in uses the code up. After signing out, the same code is refused a few
        // lines below although no time has passed on the clock, so it is the use that ends it and
        // not its age.
        var user = (await c.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.GameServices, code))).User;
        Assert.Equal(ProviderIds.GameServices, Assert.Single(user.Providers).ProviderId);
        c.Auth.SignOut();
        Assert.Equal(OnlineError.InvalidCredential, await ErrorOf(() => c.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.GameServices, code))));

        // This code has not been used, so the six minutes alone make it invalid. It can be fetched
        // after SignOut because being authenticated with the game services is separate from the
        // cloud session.
        var late = await c.GameServices.GetServerAuthCodeAsync();
        World.Clock.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(OnlineError.InvalidCredential, await ErrorOf(() => c.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.GameServices, late))));

        var account = await c.Social.CreateAccountAsync("Hal", 0);
        var token = (await c.Social.LoginAsAsync(account, ReadPermissions)).AccessToken!;
        // Two hours outlast the social token. The client notices by itself, as IsLoggedIn turns
        // false, and the backend refuses the old token on its own check as well.
        World.Clock.Advance(TimeSpan.FromHours(2));
        Assert.False(c.Social.IsLoggedIn);
        Assert.Equal(OnlineError.InvalidCredential, await ErrorOf(() => c.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString))));
        // A wrong secret is reported in the login result, with Error set and no token, and not as
        // an exception. Callers of the social login have to look at the result.
        var wrong = await c.Social.LoginAsAsync(account with { Secret = "guess" }, ReadPermissions);
        Assert.NotNull(wrong.Error);
        Assert.Null(wrong.AccessToken);
    }

    /// <summary>
    /// Linking adds an identity to the current user and keeps the user id, where signing in with
    /// the same credential could change the user. The case links a guest to a free identity, then
    /// tries one that is taken.
    /// </summary>
    [Theory, Backends, PostgresBackend]
    public async Task Linking_an_identity_of_another_user_fails_and_keeps_the_current_user(string backend)
    {
        await Use(backend);
        var (a, ua) = await Player("Ivy");
        var b = World.NewClient();
        var guest = await b.Auth.SignInAnonymouslyAsync();
        Assert.True(guest.User.IsAnonymous);
        Assert.Empty(guest.User.Providers);

        Assert.True(await b.GameServices.AuthenticateAsync());
        var linked = await b.Auth.LinkWithCredentialAsync(new Credential(CredentialKind.GameServices, await b.GameServices.GetServerAuthCodeAsync()));
        Assert.Equal(guest.User.UserId, linked.User.UserId);
        Assert.Equal(ProviderIds.GameServices, Assert.Single(b.Auth.CurrentUser!.Providers).ProviderId);

        // Ivy's social identity belongs to Ivy.
        var ivyAccount = a.Social.KnownAccounts.Single();
        // A new login gives a token that is valid, so the refusal can only be about who owns the
        // identity. That is why the error is CredentialInUse and not InvalidCredential.
        var ivyToken = (await a.Social.LoginAsAsync(ivyAccount, ReadPermissions)).AccessToken!.TokenString;
        Assert.Equal(OnlineError.CredentialInUse, await ErrorOf(() => b.Auth.LinkWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, ivyToken))));
        Assert.Equal(guest.User.UserId, b.Auth.CurrentUser!.UserId);

        // Unlinking leaves the user in place with no providers. A second unlink of the same
        // provider finds nothing to remove and answers NotFound, not silent success.
        var unlinked = await b.Auth.UnlinkAsync(ProviderIds.GameServices);
        Assert.Empty(unlinked.Providers);
        Assert.Equal(OnlineError.NotFound, await ErrorOf(() => b.Auth.UnlinkAsync(ProviderIds.GameServices)));
        Assert.Equal(ua, a.Auth.CurrentUser!.UserId);
    }

    [Theory, Backends, PostgresBackend]
    public async Task The_session_renews_its_id_token_and_ends_when_the_refresh_token_expires(string backend)
    {
        await Use(backend);
        var (c, uid) = await Player("Jo");
        var changes = new List<CloudUser?>();
        // The handler and the check below both lock the list, so it does not matter on which
        // thread the change is announced.
        c.Auth.StateChanged += u => { lock (changes) changes.Add(u); };
        var first = await c.Auth.GetIdTokenAsync(false);
        // Seventy minutes outlast the ID token but not the refresh token. The same call with the
        // same argument then returns a different token, and the write that follows shows that the
        // backend accepts it.
        World.Clock.Advance(TimeSpan.FromMinutes(70));
        var renewed = await c.Auth.GetIdTokenAsync(false);
        Assert.NotEqual(first, renewed);
        await c.Database.SetValueAsync($"users/{uid}/devID", "after renewal");

        // After 31 days the refresh token has run out too. Asking for a token then ends the
        // session: CurrentUser becomes null and the last state change announced is null.
        World.Clock.Advance(TimeSpan.FromDays(31));
        Assert.Equal(OnlineError.NotSignedIn, await ErrorOf(() => c.Auth.GetIdTokenAsync(false)));
        Assert.Null(c.Auth.CurrentUser);
        lock (changes) Assert.Null(changes[^1]);
        // With the session over, the client's calls go out as nobody, so the tree answers
        // PermissionDenied for the player's own node and not NotSignedIn.
        Assert.Equal(OnlineError.PermissionDenied, await ErrorOf(() => c.Database.GetAsync($"users/{uid}")));
    }

    [Theory, Backends, PostgresBackend]
    public async Task The_current_user_survives_a_restart_until_signing_out(string backend)
    {
        await Use(backend);
        // The keychain file is all that links the clients in this case. A new client on the same
        // path stands for the app after a restart, and World.NewClient without a path would not
        // find the session.
        var keychain = Path.Combine(World.Folder, "device-a", "keychain.json");
        var (c, uid) = await Player("Kit", keychain);
        await c.Database.SetValueAsync($"users/{uid}/devID", "one");
        // The token must not carry the social account's id in readable form; the first argument is
        // the text that may not occur in the second.
        Assert.DoesNotContain(c.Auth.CurrentUser!.Providers.Single().Uid, c.Social.CurrentToken!.TokenString);

        var restarted = World.NewClient(keychain);
        Assert.Equal(uid, restarted.Auth.CurrentUser?.UserId);
        Assert.True(restarted.Social.IsLoggedIn);
        Assert.Equal("one", (await restarted.Database.GetAsync($"users/{uid}/devID")).ValueAsText());
        // The keychain holds what is needed to resume a session, so other accounts on the machine
        // may not read it. Windows has no such file modes and the call throws there, hence the
        // condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keychain));

        restarted.Auth.SignOut();
        // Signing out must reach the file and not just the client's memory, or the next start
        // would bring the user back.
        Assert.Null(World.NewClient(keychain).Auth.CurrentUser);
    }

    // ----- file store, remote configuration, links, messaging, push -----

    [Theory, Backends, PostgresBackend]
    public async Task The_file_store_streams_objects_and_refuses_names_that_leave_it(string backend)
    {
        await Use(backend);
        var bytes = new byte[5000];
        // The fixed seed gives the same bytes on every run, so a failed comparison can be
        // repeated. The file is written straight into the store's root and read back through the
        // client.
        new Random(3).NextBytes(bytes);
        Directory.CreateDirectory(Path.Combine(World.FileStoreRoot, "ANDROID", "Map05"));
        await File.WriteAllBytesAsync(Path.Combine(World.FileStoreRoot, "ANDROID", "Map05", "map05"), bytes);
        var c = World.NewClient();

        using (var d = await c.Files.OpenAsync("ANDROID/Map05/map05"))
        {
            Assert.Equal(5000, d.TotalBytes);
            var reports = new List<long>();
            // Progress reports are running totals, so the last one equals the full 5000 bytes. The
            // count of 5 ties this case to how often the reader reports; changing that means
            // changing the number here.
            var read = await CappedDownload.ReadAsync(d.Content, d.TotalBytes, (done, total) => reports.Add(done));
            Assert.Equal(bytes, read);
            Assert.Equal(5, reports.Count);
            Assert.Equal(5000, reports[^1]);
        }
        // The case does not create the "downloaded" folder itself. The check for a ".part" file at
        // the end makes sure that no partial file stays beside the finished one.
        var local = Path.Combine(World.Folder, "downloaded", "pic.png");
        await c.Files.DownloadToFileAsync("ANDROID/Map05/map05", local);
        Assert.Equal(bytes, await File.ReadAllBytesAsync(local));

        Assert.Equal(OnlineError.NotFound, await ErrorOf(() => c.Files.OpenAsync("ANDROID/Map06/map06")));
        // The names step out of the root, start at the file system's root, hold an empty segment
        // or use a backslash. They must give InvalidArgument and not NotFound: a name is judged
        // before the disk is asked.
        foreach (var bad in new[] { "../online.db", "ANDROID/../../x", "/etc/passwd", "ANDROID//x", "a\\b" })
            Assert.Equal(OnlineError.InvalidArgument, await ErrorOf(() => c.Files.OpenAsync(bad)));
        Assert.False(File.Exists(local + ".part"));
    }

    /// <summary>
    /// A value passes through two steps: FetchAsync brings it in and ActivateAsync puts it to use.
    /// Until the second step GetValue still answers with the default, so values do not change under
    /// running code just because a fetch ended.
    /// </summary>
    [Theory, Backends, PostgresBackend]
    public async Task Remote_configuration_fetches_activates_and_throttles(string backend)
    {
        await Use(backend);
        await File.WriteAllTextAsync(World.ConfigPath, """{"values":{"general":{"Enabled":true},"ab_test_1":"on","plain":"text"}}""");
        var c = World.NewClient();
        await c.RemoteConfig.SetDefaultsAsync(new Dictionary<string, string> { ["dummy"] = "FALSE", ["plain"] = "default" });
        Assert.Equal(new ConfigValue("default", ConfigValueSource.Default), c.RemoteConfig.GetValue("plain"));

        await c.RemoteConfig.FetchAsync(TimeSpan.Zero);
        Assert.Equal(FetchStatus.Success, c.RemoteConfig.Info.Status);
        Assert.Equal("default", c.RemoteConfig.GetValue("plain").StringValue);
        Assert.True(await c.RemoteConfig.ActivateAsync());
        // Nothing was fetched since the last activation, so there is nothing new to put to use and
        // the answer is false.
        Assert.False(await c.RemoteConfig.ActivateAsync());
        Assert.Equal(new ConfigValue("text", ConfigValueSource.Remote), c.RemoteConfig.GetValue("plain"));
        // A value that is an object in the configuration file is handed over as its JSON text. A
        // key that is neither fetched nor given a default still returns a value, with Static as
        // its source.
        Assert.Equal("""{"Enabled":true}""", c.RemoteConfig.GetValue("general").StringValue);
        Assert.Equal(new[] { "ab_test_1" }, c.RemoteConfig.GetKeysByPrefix("ab_"));
        Assert.Equal(ConfigValueSource.Static, c.RemoteConfig.GetValue("absent").Source);

        // With the fetch above, these four make five in one period, and the sixth is refused. The
        // refusal is also kept in Info with the time at which it ends. Moving the clock 61 minutes
        // passes that time, and a fetch works again.
        for (int i = 1; i < 5; i++) await c.RemoteConfig.FetchAsync(TimeSpan.Zero);
        Assert.Equal(OnlineError.Throttled, await ErrorOf(() => c.RemoteConfig.FetchAsync(TimeSpan.Zero)));
        Assert.Equal((FetchStatus.Failure, FetchFailureReason.Throttled), (c.RemoteConfig.Info.Status, c.RemoteConfig.Info.Reason));
        Assert.True(c.RemoteConfig.Info.ThrottledEndTime > World.Clock.Now.UtcDateTime);
        World.Clock.Advance(TimeSpan.FromMinutes(61));
        await c.RemoteConfig.FetchAsync(TimeSpan.Zero);
        Assert.Equal(FetchStatus.Success, c.RemoteConfig.Info.Status);
    }

    [Theory, Backends, PostgresBackend]
    public async Task Short_links_resolve_and_an_opened_link_is_reported_as_its_deep_link(string backend)
    {
        await Use(backend);
        var c = World.NewClient();
        var made = await c.Links.CreateShortLinkAsync(new LinkDescription
        {
            Link = "https://tavrin.example/invite?referrer=abc",
            Parameters = { ["utm_source"] = "invite", ["st"] = "Play Tavrin" },
        });
        Assert.StartsWith("https://links.test/l/", made.Url);
        Assert.Empty(made.Warnings);
        Assert.Equal("https://tavrin.example/invite?referrer=abc", await c.Links.ResolveAsync(made.Url));
        // The address has the right form but its code is unknown, so it is NotFound; a target that
        // is no link at all is refused as InvalidArgument when the short link is made.
        Assert.Equal(OnlineError.NotFound, await ErrorOf(() => c.Links.ResolveAsync("https://links.test/l/nothing1")));
        Assert.Equal(OnlineError.InvalidArgument, await ErrorOf(() => c.Links.CreateShortLinkAsync(new LinkDescription { Link = "not a link" })));

        // The link comes back through an event, which may be raised after ReportOpenedLink has
        // returned, so the case waits on a task. The limit of ten seconds turns a missing event
        // into a failure instead of a hang. The short address goes in and the deep link comes out.
        var opened = new TaskCompletionSource<string>();
        c.Links.LinkOpened += l => opened.TrySetResult(l);
        c.Links.ReportOpenedLink(made.Url);
        Assert.Equal("https://tavrin.example/invite?referrer=abc", await opened.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Theory, Backends, PostgresBackend]
    public async Task Messaging_and_push_keep_their_ids(string backend)
    {
        await Use(backend);
        var c = World.NewClient();
        string? announced = null;
        // The handler is added before the token is asked for, and the value is compared right
        // after the call, so TokenReceived has to be raised before GetTokenAsync completes. Asking
        // again returns the same token.
        c.Messaging.TokenReceived += t => announced = t;
        var token = await c.Messaging.GetTokenAsync();
        Assert.Equal(token, announced);
        Assert.Equal(token, await c.Messaging.GetTokenAsync());
        await c.Messaging.SubscribeAsync("all");
        Assert.Equal(OnlineError.InvalidArgument, await ErrorOf(() => c.Messaging.SubscribeAsync("bad/topic")));

        var posted = await c.Push.PostNotificationAsync(new Dictionary<string, string> { ["app_id"] = "app-1", ["contents"] = "Come back" });
        var id = posted["id"];
        // A notification can be deleted only under the app id it was posted with. The wrong app
        // gets false and leaves it in place, which the next line proves by deleting it; the third
        // attempt finds nothing.
        Assert.False(await c.Push.DeleteNotificationAsync(id, "other-app"));
        Assert.True(await c.Push.DeleteNotificationAsync(id, "app-1"));
        Assert.False(await c.Push.DeleteNotificationAsync(id, "app-1"));
        // A post without an app_id does not throw. The answer simply has no "id", so callers must
        // check for the key before they use it.
        var refused = await c.Push.PostNotificationAsync(new Dictionary<string, string> { ["contents"] = "no app" });
        Assert.False(refused.ContainsKey("id"));
    }

    // ----- social network and game services -----

    [Theory, Backends, PostgresBackend]
    public async Task The_social_stand_in_answers_the_graph_and_the_dialogs(string backend)
    {
        await Use(backend);
        var (a, _) = await Player("Lea");
        var (b, _) = await Player("Max");
        var bId = b.Social.CurrentToken!.UserId;
        // Lea adds Max, and both friend lists then show one entry: friendship goes both ways
        // although one side asked for it.
        await a.Social.AddFriendAsync(bId);
        var me = JsonNode.Parse((await a.Social.GraphGetAsync("/me")).RawText!)!;
        Assert.Equal("Lea", me["name"]!.GetValue<string>());
        var friends = JsonNode.Parse((await a.Social.GraphGetAsync("/me/friends")).RawText!)!["data"]!.AsArray();
        Assert.Equal(bId, Assert.Single(friends)!["id"]!.GetValue<string>());
        Assert.Single(JsonNode.Parse((await b.Social.GraphGetAsync("/me/friends")).RawText!)!["data"]!.AsArray());

        // Lea has no picture yet, and the graph reports that in the answer's Error and not as an
        // exception.
        Assert.NotNull((await a.Social.GraphGetAsync("/me/picture?width=256")).Error);
        // The bytes start as a PNG file does and end in three arbitrary ones, so the picture is
        // not fully decoded when it is set. It comes back byte for byte whatever size is asked
        // for, while the SVG text is refused.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3 };
        await a.Social.SetPictureAsync(png);
        Assert.Equal(png, (await a.Social.GraphGetAsync("/me/picture?width=256")).Picture);
        Assert.Equal(png, (await b.Social.GraphGetAsync($"{a.Social.CurrentToken!.UserId}/picture?type=square&height=128&width=128")).Picture);
        Assert.Equal(OnlineError.InvalidArgument, await ErrorOf(() => a.Social.SetPictureAsync(Encoding.UTF8.GetBytes("<svg/>"))));

        var shared = await a.Social.ShareLinkAsync("https://tavrin.example", "Ivarn Link Name");
        Assert.False(shared.Cancelled);
        Assert.NotNull(shared.Id);
        // The prompt stands for the player's answer to a dialog. Answering false gives a result
        // that is Cancelled and has no id; the share above ran before the prompt was set and went
        // through.
        a.Social.DialogPrompt = _ => false;
        var cancelled = await a.Social.AppRequestAsync("Oyna bunu...", "title");
        Assert.True(cancelled.Cancelled);
        Assert.Null(cancelled.Id);

        a.Social.LogOut();
        Assert.False(a.Social.IsLoggedIn);
        Assert.NotNull((await a.Social.GraphGetAsync("/me")).Error);
        var prompted = await a.Social.LoginAsync(ReadPermissions);
        Assert.NotNull(prompted.AccessToken);
        // A login prompt that returns no account means that the player closed it. That counts as
        // Cancelled and not as an error, so callers have three outcomes to handle: a token, an
        // error or a cancellation.
        a.Social.LoginPrompt = (_, _) => Task.FromResult<SocialAccount?>(null);
        Assert.True((await a.Social.LoginAsync(ReadPermissions)).Cancelled);
    }

    [Theory, Backends, PostgresBackend]
    public async Task Game_services_players_authenticate_and_list_friends(string backend)
    {
        await Use(backend);
        var a = World.NewClient();
        var b = World.NewClient();
        // A server code can not be had before AuthenticateAsync has succeeded; the player has to
        // be known first.
        Assert.Equal(OnlineError.NotSignedIn, await ErrorOf(() => a.GameServices.GetServerAuthCodeAsync()));
        Assert.True(await a.GameServices.AuthenticateAsync());
        Assert.True(await b.GameServices.AuthenticateAsync());
        Assert.Empty(await a.GameServices.GetFriendsAsync());
        await a.GameServices.AddFriendAsync(b.GameServices.LocalPlayer!.Id);
        Assert.Equal(a.GameServices.LocalPlayer!.Id, Assert.Single(await b.GameServices.GetFriendsAsync()).PlayerId);
        Assert.Equal(OnlineError.NotFound, await ErrorOf(() => a.GameServices.AddFriendAsync("nobody")));

        // The prompt is set before signing out, so that the next AuthenticateAsync meets a player
        // who declines. It then returns false without throwing, and the client stays signed out.
        b.GameServices.AuthenticationPrompt = () => Task.FromResult(false);
        b.GameServices.SignOut();
        Assert.False(await b.GameServices.AuthenticateAsync());
        Assert.False(b.GameServices.IsAuthenticated);
    }

    // ----- the relay -----

    [Theory, Backends, PostgresBackend]
    public async Task The_relay_delivers_each_sent_gift_once_and_refuses_forged_ones(string backend)
    {
        await Use(backend);
        var (a, ua) = await Player("Ned");
        var (b, ub) = await Player("Ola");
        await Befriend(a, b);
        await a.Database.SetRawJsonAsync($"rewards/sent/{ua}/100", $$"""{"type":"trade","ftuid":"{{ub}}"}""");
        // Sent twice within one second: one path, the same gift (a retried upload is not a second gift).
        await b.Database.SetRawJsonAsync($"rewards/sent/{ub}/200", $$"""{"type":"trade","ftuid":"{{ua}}"}""");
        await b.Database.SetRawJsonAsync($"rewards/sent/{ub}/200", $$"""{"type":"trade","ftuid":"{{ua}}"}""");
        // What a player may not send never reaches the relay; what got there some other way, the relay drops.
        foreach (var (ts, forged) in new[] { ("101", "signUp", ub), ("102", "trade", ua), ("103", "trade", "no-such-player") }.Select(f => (f.Item1, $$"""{"type":"{{f.Item2}}","ftuid":"{{f.Item3}}"}""")))
        {
            await Assert.ThrowsAsync<OnlineException>(() => a.Database.SetRawJsonAsync($"rewards/sent/{ua}/{ts}", forged));
            // Admin may write what the player may not, which is how the forged gifts reach the
            // relay: a signUp gift, which players can not send, a gift to oneself and a gift to a
            // player who does not exist.
            await World.Core.SetRawJsonAsync(Principal.Admin, $"rewards/sent/{ua}/{ts}", forged);
        }

        var report = await World.RunRelayAsync();
        // Two relayed are Ned's gift 100 and Ola's gift 200, which counts once although it was
        // uploaded twice. Three refused are 101, 102 and 103.
        Assert.Equal((2, 3), (report.GiftsRelayed, report.GiftsRefused));
        var forB = await b.Database.GetAsync($"rewards/received/{ub}");
        var gift = Assert.Single(forB.Children);
        Assert.Equal("trade", gift.Child("type").ValueAsText());
        Assert.Equal(ua, gift.Child("ftuid").ValueAsText());
        Assert.Equal(ub, Assert.Single((await a.Database.GetAsync($"rewards/received/{ua}")).Children).Child("ftuid").ValueAsText());
        // The relay clears the sent node of refused gifts as well as delivered ones. That is why
        // the second run finds nothing to relay and Ola still has one gift.
        Assert.False((await a.Database.GetAsync($"rewards/sent/{ua}")).Exists);

        var again = await World.RunRelayAsync();
        Assert.Equal(0, again.GiftsRelayed);
        Assert.Single((await b.Database.GetAsync($"rewards/received/{ub}")).Children);
    }

    /// <summary>
    /// One relay run does two other jobs here: it pays the referral named in a new player's
    /// document, and it looks after the leaderboard's periods. Later runs show that the first
    /// happens once and the second again when enough time has passed.
    /// </summary>
    [Theory, Backends, PostgresBackend]
    public async Task The_relay_pays_a_referral_once_and_starts_new_leaderboard_periods(string backend)
    {
        await Use(backend);
        var (inviter, ui) = await Player("Pia");
        var (invitee, un) = await Player("Quin");
        // With three dollar signs a value is put in by three braces, so the single and double
        // braces of the JSON stay as they are.
        await invitee.Database.SetRawJsonAsync($"users/{un}", $$$"""{"pInf":{"referrer":"{{{ui}}}","compLvl":[1]}}""");
        await inviter.Database.SetValueAsync($"leaderboards/leaderboard1/{ui}/earnCoin", -50);

        var first = await World.RunRelayAsync();
        Assert.Equal(1, first.ReferralsPaid);
        Assert.True(first.PeriodStarted);
        // One referral makes two gifts. The inviter receives "refer", and the new player receives
        // "signUp" with the inviter's id in ftuid. ReferralsPaid counts the pair as 1.
        Assert.Equal("refer", Assert.Single((await inviter.Database.GetAsync($"rewards/received/{ui}")).Children).Child("type").ValueAsText());
        var signUp = Assert.Single((await invitee.Database.GetAsync($"rewards/received/{un}")).Children);
        Assert.Equal(("signUp", ui), (signUp.Child("type").ValueAsText(), signUp.Child("ftuid").ValueAsText()));
        // The start of a period is stored as the clock's time in Unix milliseconds. There was no
        // earlier period to close, so the entry written before this run is still on the board.
        var reference = (await inviter.Database.GetAsync("leaderboards/CurrentTime")).Children.Single().ValueAsText();
        Assert.Equal(World.Clock.Now.ToUnixTimeMilliseconds().ToString(), reference);
        Assert.True((await inviter.Database.GetAsync("leaderboards/leaderboard1")).Exists);

        var second = await World.RunRelayAsync();
        Assert.Equal((0, false), (second.ReferralsPaid, second.PeriodStarted));
        Assert.Single((await inviter.Database.GetAsync($"rewards/received/{ui}")).Children);

        // The move is long enough for a new period and short enough for the inviter's session to
        // last, since the reads below go through that client. This time the board is cleared.
        World.Clock.Advance(TimeSpan.FromDays(23) + TimeSpan.FromHours(3));
        Assert.True((await World.RunRelayAsync()).PeriodStarted);
        Assert.False((await inviter.Database.GetAsync("leaderboards/leaderboard1")).Exists);
        var next = long.Parse((await inviter.Database.GetAsync("leaderboards/CurrentTime")).Children.Single().ValueAsText()!);
        // The new period starts at the time of the run: 23 days and 3 hours are 1,998,000,000
        // milliseconds, and the stored time must have grown by exactly that.
        Assert.Equal(long.Parse(reference!) + (long)(TimeSpan.FromDays(23) + TimeSpan.FromHours(3)).TotalMilliseconds, next);
    }
}


/// <summary>Online tests share the log with nobody's error checks, but run one at a time among themselves.</summary>
[CollectionDefinition("Online", DisableParallelization = false)]
public class OnlineCollection { }
