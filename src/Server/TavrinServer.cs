/*
 * Builds the web application and maps HTTP requests onto BackendCore, which does the actual work.
 * A request passes through Guard, then through its route's handler, which reads the body and token
 * with the small helpers here, calls the core and shapes the answer as JSON. Handlers report bad
 * input by throwing OnlineException, and Guard turns that into a status and an error body, so they
 * need no error paths of their own. Paths that no specific route claims go to Tree, which serves
 * the realtime data. The core, store and settings are singletons shared by the requests and the
 * relay.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Server;

/// <summary>
/// The shared online server: the realtime tree in REST style (GET/PUT/PATCH/DELETE /{path}.json, orderBy,
/// limitToFirst, auth= or a bearer token), and auth, files, remote configuration, short links, messaging,
/// push and the social and game-services stand-ins on their own routes, with the relay as a background
/// service. Every instance is stateless over its store, so several can share one PostgreSQL database.
/// </summary>
public static class TavrinServer
{
    public const string DefaultUrl = "http://localhost:5080";
    /// <summary>The largest request body any route reads.</summary>
    public const int MaxRequestBytes = 2 << 20;

    /// <summary>
    /// Returns the app built but not started; the caller runs it. Settings passed in replace those
    /// from the command line and environment entirely. The configure callback runs after the
    /// registrations here, so it can override them, and before Build, after which services can no
    /// longer be added.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null, ServerSettings? settings = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
            builder.WebHost.UseUrls(DefaultUrl);
        var firstUrl = (builder.Configuration["urls"] ?? DefaultUrl).Split(';')[0];
        settings ??= ServerSettings.From(builder.Configuration, firstUrl);

        // Request lines carry auth= tokens: the hosting and routing logs stay quiet below warnings.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // The host's own start and stop lines, such as the listening address, come under this
        // category and stay visible.
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Information);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Kestrel enforces this while the body is read, by throwing a BadHttpRequestException
            // with status 413, which Guard answers as TooLarge.
            k.Limits.MaxRequestBodySize = MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            k.AddServerHeader = false;
        });
        builder.Services.AddSingleton(settings);
        // The factory runs when the core is first asked for, so the store is opened then and not
        // here. The container then keeps the one instance and disposes it at shutdown if it is
        // disposable.
        builder.Services.AddSingleton(sp => new BackendCore(new OnlineStore(settings.OpenStore()), settings.Backend));
        // The relay works on the core's own store and takes the same clock from the backend
        // options, so the two agree on the time.
        builder.Services.AddSingleton(sp => new GiftRelay(sp.GetRequiredService<BackendCore>().Store, settings.Backend.Clock));
        builder.Services.AddSingleton(new FolderFileStore(settings.FileStoreRoot));
        builder.Services.AddHostedService<RelayService>();
        configure?.Invoke(builder);

        var app = builder.Build();
        // Guard has to come ahead of the endpoints, since it can only catch what is thrown by the
        // steps it wraps.
        app.Use(Guard);
        Map(app);
        return app;
    }

    // Every failure leaves as {"error": text, "code": name} with a fitting status; nothing else escapes.
    static async Task Guard(HttpContext ctx, RequestDelegate next)
    {
        // The specific catches come before the general one. A cancellation caused by the client
        // leaving is dropped without an answer, as nobody is there to read it; any other
        // cancellation falls through to the last catch and becomes a 500.
        try { await next(ctx); }
        catch (OnlineException e) { await Fail(ctx, e.Error, e.Message); }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { await Fail(ctx, OnlineError.TooLarge, "Request body too large"); }
        catch (JsonException) { await Fail(ctx, OnlineError.InvalidArgument, "The request is not the expected JSON"); }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested) { }
        catch (Exception e)
        {
            // The type and message go to the log only; the client gets a fixed text.
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("TavrinServer")
                .LogError("TavrinServer: A request failed: {Type}: {Message}", e.GetType().Name, e.Message);
            await Fail(ctx, OnlineError.Unknown, "Internal error");
        }
    }

    /// <summary>
    /// Several errors share a status, for example three under 400, so a client tells them apart by
    /// the "code" field that Fail writes. An error without its own line gives 500.
    /// </summary>
    static int StatusOf(OnlineError e) => e switch
    {
        OnlineError.InvalidArgument or OnlineError.InvalidCredential or OnlineError.CredentialInUse => 400,
        OnlineError.NotSignedIn => 401,
        OnlineError.PermissionDenied => 403,
        OnlineError.NotFound => 404,
        OnlineError.TooLarge => 413,
        OnlineError.Throttled => 429,
        OnlineError.Unavailable => 503,
        _ => 500,
    };

    static async Task Fail(HttpContext ctx, OnlineError error, string message)
    {
        // Once the headers are sent the status can't change and Clear would throw, so a failure in
        // mid-answer leaves the response as it is.
        if (ctx.Response.HasStarted) return;
        // Drops any headers or status the handler set before it failed.
        ctx.Response.Clear();
        ctx.Response.StatusCode = StatusOf(error);
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(new JsonObject { ["error"] = message, ["code"] = error.ToString() }.ToJsonString());
    }

    /// <summary>
    /// Reads the whole body as UTF-8 text, accepting up to and including max bytes. Bytes that are
    /// not valid UTF-8 become replacement characters and do not throw.
    /// </summary>
    static async Task<string> ReadBody(HttpRequest request, int max)
    {
        // A declared length over the limit is refused before anything is read. A chunked request
        // has no length; the comparison with null is then false and the loop below does the
        // counting.
        if (request.ContentLength > max) throw new OnlineException(OnlineError.TooLarge, "Request body too large");
        using var ms = new MemoryStream();
        var buffer = new byte[16384];
        int n;
        while ((n = await request.Body.ReadAsync(buffer, request.HttpContext.RequestAborted)) > 0)
        {
            // Checked before the write, so the stream never holds more than max. With max 65,536,
            // four full reads of 16,384 pass and one further byte throws.
            if (ms.Length + n > max) throw new OnlineException(OnlineError.TooLarge, "Request body too large");
            ms.Write(buffer, 0, n);
        }
        // GetBuffer returns the stream's whole array, which can be longer than the data, so the
        // length must be given.
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    static async Task<JsonObject> ReadObject(HttpRequest request)
    {
        var text = await ReadBody(request, 64 * 1024);
        // Text that isn't JSON, including an empty body, throws JsonException in Parse; valid JSON
        // of another kind, such as [1] or null, reaches the throw here. Guard answers both with
        // InvalidArgument.
        return JsonNode.Parse(text) as JsonObject ?? throw new OnlineException(OnlineError.InvalidArgument, "A JSON object is expected");
    }

    /// <summary>
    /// Reads one text field. An optional field that is absent or null gives "", but one of another
    /// type still fails: "photoUrl": 5 is refused even when not required. An empty text counts as
    /// present.
    /// </summary>
    static string Text(JsonObject o, string key, bool required = true)
    {
        if (o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        if (!required && o[key] == null) return "";
        throw new OnlineException(OnlineError.InvalidArgument, $"\"{key}\" must be text");
    }

    /// <summary>
    /// Gets the caller's token, or null when there is none. The header wins over the auth= query
    /// value; "Bearer " is matched with exact case, and 7 is its length.
    /// </summary>
    static string? BearerOrAuth(HttpRequest r)
    {
        var header = r.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.Ordinal)) return header[7..].Trim();
        return r.Query["auth"].FirstOrDefault();
    }

    /// <summary>
    /// For routes that need a signed-in user: a principal without a Uid becomes NotSignedIn, status
    /// 401. Tree doesn't use this, because it hands the principal to the core even without a Uid.
    /// </summary>
    static async Task<string> Uid(HttpContext ctx, BackendCore core) =>
        (await core.PrincipalOfAsync(BearerOrAuth(ctx.Request), ctx.RequestAborted)).Uid
        ?? throw new OnlineException(OnlineError.NotSignedIn, "Sign in first");

    /// <summary>
    /// A C# null and a JSON null are the same here, and both are written as the text null, so the
    /// body is valid JSON even when there is no value.
    /// </summary>
    static IResult Json(JsonNode? node) => Results.Text(node?.ToJsonString() ?? "null", "application/json", Encoding.UTF8);

    public static JsonObject UserJson(CloudUser u) => new()
    {
        ["uid"] = u.UserId,
        ["displayName"] = u.DisplayName,
        ["photoUrl"] = u.PhotoUrl,
        ["anonymous"] = u.IsAnonymous,
        ["providers"] = new JsonArray(u.Providers.Select(p => (JsonNode)new JsonObject { ["providerId"] = p.ProviderId, ["uid"] = p.Uid }).ToArray()),
    };

    /// <summary>
    /// Makes a new object each time, which callers extend with fields such as "user". The expiry is
    /// sent in Unix milliseconds.
    /// </summary>
    static JsonObject TokensJson(SessionTokens t) => new()
    {
        ["idToken"] = t.IdToken,
        ["refreshToken"] = t.RefreshToken,
        ["expiresAt"] = t.IdTokenExpires.ToUnixTimeMilliseconds(),
    };

    /// <summary>
    /// Common end of the sign-in routes: issues a session for the user already signed in and adds
    /// the profile. A refused sign-in throws before this is called, so it gets no tokens. Without a
    /// provider the field is sent as null.
    /// </summary>
    static async Task<IResult> SignedIn(BackendCore core, SignInResult r, CancellationToken ct)
    {
        var o = TokensJson(await core.IssueSessionAsync(r.User.UserId, ct));
        o["user"] = UserJson(r.User);
        o["provider"] = r.Provider == null ? null : new JsonObject { ["providerId"] = r.Provider.ProviderId, ["uid"] = r.Provider.Uid };
        o["isNewUser"] = r.IsNewUser;
        return Json(o);
    }

    /// <summary>
    /// The kind is checked first, so an unknown kind is reported even when the secret is missing
    /// too.
    /// </summary>
    static Credential CredentialOf(JsonObject o) => new(Text(o, "kind") switch
    {
        "social" => CredentialKind.SocialNetwork,
        "gameservices" => CredentialKind.GameServices,
        _ => throw new OnlineException(OnlineError.InvalidArgument, "Unknown credential kind"),
    }, Text(o, "secret"));

    /// <summary>
    /// Accepts an array of at most 32 texts, the empty array included. A missing list, a null item
    /// or a 33rd item is refused.
    /// </summary>
    static IReadOnlyList<string> TextList(JsonNode? node) =>
        node is JsonArray a && a.All(x => x is JsonValue v && v.GetValueKind() == JsonValueKind.String) && a.Count <= 32
            ? a.Select(x => x!.GetValue<string>()).ToList()
            : throw new OnlineException(OnlineError.InvalidArgument, "A list of texts is expected");

    /// <summary>
    /// Registers the routes. The catch-all at the end doesn't hide the others, because routing
    /// prefers a more specific template whatever the order of registration.
    /// </summary>
    static void Map(WebApplication app)
    {
        app.MapGet("/health", (BackendCore core) => Json(new JsonObject { ["status"] = "ok", ["storage"] = core.Store.DialectName }));

        // ----- authentication -----
        app.MapPost("/auth/anonymous", async (BackendCore core, HttpContext ctx) =>
            await SignedIn(core, await core.SignInAnonymouslyAsync(ctx.Connection.RemoteIpAddress?.ToString(), ctx.RequestAborted), ctx.RequestAborted));
        app.MapPost("/auth/signin", async (BackendCore core, HttpContext ctx) =>
            await SignedIn(core, await core.SignInWithCredentialAsync(CredentialOf(await ReadObject(ctx.Request)), ctx.RequestAborted), ctx.RequestAborted));
        app.MapPost("/auth/link", async (BackendCore core, HttpContext ctx) =>
        {
            // The user is established before the body is read, so a caller who isn't signed in
            // gets 401 whatever the body holds.
            var uid = await Uid(ctx, core);
            var r = await core.LinkAsync(uid, CredentialOf(await ReadObject(ctx.Request)), ctx.RequestAborted);
            return Json(new JsonObject { ["user"] = UserJson(r.User), ["provider"] = new JsonObject { ["providerId"] = r.Provider!.ProviderId, ["uid"] = r.Provider.Uid } });
        });
        // Arguments are evaluated from left to right, so here too the sign-in check comes before
        // the body.
        app.MapPost("/auth/unlink", async (BackendCore core, HttpContext ctx) =>
            Json(UserJson(await core.UnlinkAsync(await Uid(ctx, core), Text(await ReadObject(ctx.Request), "providerId"), ctx.RequestAborted))));
        app.MapGet("/auth/user", async (BackendCore core, HttpContext ctx) =>
            Json(UserJson(await core.GetUserAsync(await Uid(ctx, core), ctx.RequestAborted))));
        app.MapPost("/auth/profile", async (BackendCore core, HttpContext ctx) =>
        {
            var uid = await Uid(ctx, core);
            var o = await ReadObject(ctx.Request);
            return Json(UserJson(await core.UpdateProfileAsync(uid, Text(o, "displayName"), Text(o, "photoUrl", false), ctx.RequestAborted)));
        });
        app.MapPost("/auth/refresh", async (BackendCore core, HttpContext ctx) =>
        {
            // The refresh token alone identifies the user; no ID token is asked for. The profile
            // is then fetched through the core, so the answer matches the one sign-in gives, less
            // "provider" and "isNewUser".
            var (uid, tokens) = await core.RefreshAsync(Text(await ReadObject(ctx.Request), "refreshToken"), ctx.RequestAborted);
            var o = TokensJson(tokens);
            o["user"] = UserJson(await core.GetUserAsync(uid, ctx.RequestAborted));
            return Json(o);
        });
        app.MapPost("/auth/signout", async (BackendCore core, HttpContext ctx) =>
        {
            // Takes the refresh token from the body and the ID token from the header or query. The
            // latter may be null, and no signed-in user is demanded first.
            await core.EndSessionAsync(Text(await ReadObject(ctx.Request), "refreshToken"), BearerOrAuth(ctx.Request), ctx.RequestAborted);
            return Json(new JsonObject());
        });
        // Mail is not sent from here; the address is not kept or logged.
        app.MapPost("/auth/password-reset", async (HttpContext ctx) => { Text(await ReadObject(ctx.Request), "email"); return Json(new JsonObject()); });

        // ----- files, remote configuration -----
        app.MapGet("/files/{**name}", (string name, FolderFileStore files) =>
        {
            // The route's ** lets the name contain slashes, so files in subfolders can be asked
            // for. A null from Find becomes a 404 by way of Guard.
            var full = files.Find(name) ?? throw new OnlineException(OnlineError.NotFound, "No such file in the store");
            return Results.File(full, "application/octet-stream");
        });
        app.MapGet("/config", (ServerSettings s) =>
        {
            var values = new JsonObject();
            // Load is called for every request, not once at startup.
            foreach (var (k, v) in RemoteConfigFile.Load(s.RemoteConfigPath)) values[k] = v;
            return Json(new JsonObject { ["values"] = values });
        });

        // ----- short links, messaging, push -----
        app.MapPost("/links", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            var d = new LinkDescription { Link = Text(o, "link") };
            // Parameters that are missing or not an object are skipped, but inside the object each
            // value must be text: {"a": 1} or {"a": null} fails the request before a link is
            // created.
            if (o["parameters"] is JsonObject ps) foreach (var (k, v) in ps) d.Parameters[k] = v is JsonValue pv && pv.GetValueKind() == JsonValueKind.String ? pv.GetValue<string>() : throw new OnlineException(OnlineError.InvalidArgument, "Link parameters are texts");
            var r = await core.CreateShortLinkAsync(d, ctx.RequestAborted);
            return Json(new JsonObject { ["shortLink"] = r.Url, ["warnings"] = new JsonArray(r.Warnings.Select(w => (JsonNode)w).ToArray()) });
        });
        // Answers with the target as data, for a client that follows it itself; the /l/ route
        // below sends a browser there with a temporary redirect. The default link base ends in
        // "/l", so the short links made with it lead to that route.
        app.MapGet("/links/{code}", async (string code, BackendCore core, HttpContext ctx) =>
            Json(new JsonObject { ["link"] = await core.ResolveShortLinkAsync(code, ctx.RequestAborted) }));
        app.MapGet("/l/{code}", async (string code, BackendCore core, HttpContext ctx) =>
            Results.Redirect(await core.ResolveShortLinkAsync(code, ctx.RequestAborted)));
        app.MapPost("/messaging/subscribe", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            await core.SubscribeAsync(Text(o, "token"), Text(o, "topic"), ctx.RequestAborted);
            return Json(new JsonObject());
        });
        app.MapPost("/push/notifications", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            var ps = new Dictionary<string, string>();
            // Flattens the fields to text: a string is kept as it is, 5 becomes "5", an array
            // becomes its JSON text and null becomes "".
            foreach (var (k, v) in o) ps[k] = v is JsonValue pv && pv.GetValueKind() == JsonValueKind.String ? pv.GetValue<string>() : v?.ToJsonString() ?? "";
            var answer = new JsonObject();
            foreach (var (k, v) in await core.PostNotificationAsync(ps, ctx.RequestAborted)) answer[k] = v;
            return Json(answer);
        });
        app.MapDelete("/push/notifications/{id}", async (string id, HttpContext ctx, BackendCore core) =>
            Json(new JsonObject { ["success"] = await core.DeleteNotificationAsync(id, ctx.Request.Query["app_id"].FirstOrDefault() ?? "", ctx.RequestAborted) }));

        // ----- social network stand-in -----
        app.MapPost("/social/accounts", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            // A missing avatar index, or one that isn't a whole number in int range, such as 2.5,
            // counts as 0 and is not an error.
            int avatar = o["avatarIndex"] is JsonValue av && av.TryGetValue<int>(out var a) ? a : 0;
            var acc = await core.CreateSocialAccountAsync(Text(o, "name"), avatar, ctx.RequestAborted);
            // The id and secret are what /social/login asks for later, so the client has to keep
            // them.
            return Json(new JsonObject { ["id"] = acc.Id, ["name"] = acc.Name, ["avatarIndex"] = acc.AvatarIndex, ["secret"] = acc.Secret });
        });
        app.MapPost("/social/signup", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            int avatar = o["avatarIndex"] is JsonValue av && av.TryGetValue<int>(out var a) ? a : 0;
            var acc = await core.SocialSignUpAsync(Text(o, "name"), Text(o, "password"), avatar, ctx.RequestAborted);
            return Json(new JsonObject { ["id"] = acc.Id, ["name"] = acc.Name, ["avatarIndex"] = acc.AvatarIndex, ["secret"] = acc.Secret });
        });
        app.MapPost("/social/signin", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            var acc = await core.SocialPasswordSignInAsync(Text(o, "name"), Text(o, "password"), ctx.RequestAborted);
            return Json(new JsonObject { ["id"] = acc.Id, ["name"] = acc.Name, ["avatarIndex"] = acc.AvatarIndex, ["secret"] = acc.Secret });
        });
        app.MapPost("/social/login", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            // Exchanges the account's id and secret for an access token, which the other social
            // routes below expect as the bearer or auth= value.
            var t = await core.SocialLoginAsync(Text(o, "id"), Text(o, "secret"), TextList(o["permissions"]), ctx.RequestAborted);
            // Building the expiry with a zero offset works for a UTC or unspecified DateTime; one
            // marked Local would throw wherever local time isn't UTC.
            return Json(new JsonObject
            {
                ["userId"] = t.UserId, ["accessToken"] = t.TokenString,
                ["expiresAt"] = new DateTimeOffset(t.ExpiresUtc, TimeSpan.Zero).ToUnixTimeMilliseconds(),
                ["permissions"] = new JsonArray(t.Permissions.Select(p => (JsonNode)p).ToArray()),
            });
        });
        app.MapGet("/social/graph", async (BackendCore core, HttpContext ctx) =>
        {
            // The core answers in one of three forms, tested in this order: a picture, an error
            // sent as 404, or ready JSON text. RawText must therefore be set when the other two
            // are null.
            var r = await core.SocialGraphAsync(BearerOrAuth(ctx.Request) ?? "", ctx.Request.Query["path"].FirstOrDefault() ?? "", ctx.RequestAborted);
            if (r.Picture != null) return Results.Bytes(r.Picture, "image/png");
            if (r.Error != null) return Results.Json(new { error = r.Error }, statusCode: 404);
            return Results.Text(r.RawText!, "application/json", Encoding.UTF8);
        });
        app.MapPut("/social/picture", async (BackendCore core, HttpContext ctx) =>
        {
            // A declared length over the limit is refused before the body is read.
            if (ctx.Request.ContentLength > BackendCore.MaxPictureBytes) throw new OnlineException(OnlineError.TooLarge, "Picture over 1 MiB");
            using var ms = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(ms, ctx.RequestAborted);
            await core.SocialSetPictureAsync(BearerOrAuth(ctx.Request) ?? "", ms.ToArray(), ctx.RequestAborted);
            return Json(new JsonObject());
        });
        app.MapPost("/social/friends", async (BackendCore core, HttpContext ctx) =>
        {
            await core.SocialAddFriendAsync(BearerOrAuth(ctx.Request) ?? "", Text(await ReadObject(ctx.Request), "friendId"), ctx.RequestAborted);
            return Json(new JsonObject());
        });
        app.MapPost("/social/posts", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            var body = o["body"] as JsonObject ?? throw new OnlineException(OnlineError.InvalidArgument, "A post body is an object");
            // A JSON node can have only one parent. Taking the body out of the request object
            // frees it, so it can be placed in another object without a clone.
            o.Remove("body");
            return Json(new JsonObject { ["id"] = await core.SocialPostAsync(BearerOrAuth(ctx.Request) ?? "", Text(o, "kind"), body, ctx.RequestAborted) });
        });

        // ----- OS game-services stand-in -----
        app.MapPost("/gameservices/players", async (BackendCore core, HttpContext ctx) =>
        {
            var p = await core.CreateGamePlayerAsync(Text(await ReadObject(ctx.Request), "name"), ctx.RequestAborted);
            return Json(new JsonObject { ["id"] = p.Id, ["name"] = p.Name, ["secret"] = p.Secret });
        });
        app.MapPost("/gameservices/authenticate", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            // The result is a true or false field in a normal answer, so a client must read it and
            // not rely on the status.
            return Json(new JsonObject { ["authenticated"] = await core.AuthenticatePlayerAsync(Text(o, "id"), Text(o, "secret"), ctx.RequestAborted) });
        });
        app.MapPost("/gameservices/code", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            return Json(new JsonObject { ["serverAuthCode"] = await core.IssueServerAuthCodeAsync(Text(o, "id"), Text(o, "secret"), ctx.RequestAborted) });
        });
        app.MapPost("/gameservices/friends/list", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            // The game-services routes identify the player by id and secret in each request body,
            // not by a bearer token.
            var list = await core.GameFriendsAsync(Text(o, "id"), Text(o, "secret"), ctx.RequestAborted);
            return Json(new JsonArray(list.Select(f => (JsonNode)new JsonObject { ["playerId"] = f.PlayerId, ["userName"] = f.UserName }).ToArray()));
        });
        app.MapPost("/gameservices/friends", async (BackendCore core, HttpContext ctx) =>
        {
            var o = await ReadObject(ctx.Request);
            await core.AddGameFriendAsync(Text(o, "id"), Text(o, "secret"), Text(o, "friendId"), ctx.RequestAborted);
            return Json(new JsonObject());
        });

        // ----- the realtime tree, REST style: /{path}.json -----
        app.MapMethods("/{**path}", new[] { "GET", "PUT", "PATCH", "DELETE" }, Tree);
    }

    /// <summary>
    /// Serves the data tree for the four methods its route allows. The principal goes to the core
    /// with each operation, even when nobody is signed in, so this method makes no access decision
    /// of its own.
    /// </summary>
    static async Task<IResult> Tree(string path, HttpContext ctx, BackendCore core)
    {
        // This 404 is returned directly, without the JSON error body that Guard would write.
        if (!path.EndsWith(".json", StringComparison.Ordinal)) return Results.NotFound();
        // Cuts the 5 characters of ".json": "users/u1.json" gives "users/u1", and ".json" alone
        // gives the empty path.
        var treePath = path[..^5];
        var who = await core.PrincipalOfAsync(BearerOrAuth(ctx.Request), ctx.RequestAborted);
        var ct = ctx.RequestAborted;
        bool silent = ctx.Request.Query["print"] == "silent";
        switch (ctx.Request.Method)
        {
            case "GET":
                var orderBy = ctx.Request.Query["orderBy"].FirstOrDefault();
                if (orderBy != null)
                {
                    // The key may come as a JSON text or bare: "score" with its quotes and score
                    // without them both give score. The length test keeps a single quote character
                    // from being cut as if it were a pair.
                    var child = orderBy.Length >= 2 && orderBy[0] == '"' && orderBy[^1] == '"' ? orderBy[1..^1] : orderBy;
                    // countBelow is looked at first; when it is present, limitToFirst is ignored
                    // and only a count is returned.
                    if (ctx.Request.Query["countBelow"].FirstOrDefault() is { } below)
                    {
                        // TryParse also accepts NaN and Infinity, and turns 1e999 into infinity,
                        // so being finite needs its own test.
                        if (!double.TryParse(below, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
                            throw new OnlineException(OnlineError.InvalidArgument, "countBelow must be a finite number");
                        return Json(new JsonObject { ["count"] = await core.CountBelowAsync(who, treePath, child, value, ct) });
                    }
                    var limitText = ctx.Request.Query["limitToFirst"].FirstOrDefault();
                    if (string.IsNullOrEmpty(limitText)) throw new OnlineException(OnlineError.InvalidArgument, "limitToFirst is needed with orderBy");
                    // NumberStyles.None allows digits only, so "-1", "+5" and " 5" fail here. A 0
                    // does parse and is passed on to QueryAsync.
                    if (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out var limit))
                        throw new OnlineException(OnlineError.InvalidArgument, $"limitToFirst must be a whole number from 1 to {core.Options.MaxQueryLimit}");
                    return Json(await core.QueryAsync(who, treePath, child, limit, ct));
                }
                return Json(await core.GetAsync(who, treePath, ct));
            case "PUT":
            {
                // One byte more than the tree's limit is let through, so a body just over it
                // reaches the core, while a larger one is stopped during reading.
                var body = await ReadBody(ctx.Request, TreePath.MaxBodyBytes + 1);
                await core.SetRawJsonAsync(who, treePath, body, ct);
                // Echoes the text as received and doesn't read the stored value back; print=silent
                // gives 204 with no body.
                return silent ? Results.NoContent() : Results.Text(body, "application/json", Encoding.UTF8);
            }
            case "PATCH":
            {
                var body = await ReadBody(ctx.Request, TreePath.MaxBodyBytes + 1);
                // The path's number of segments is passed along with the body, as the parser takes
                // the depth at which the body will sit.
                if (TreePath.ParseBody(body, TreePath.Split(treePath).Length) is not JsonObject children)
                    throw new OnlineException(OnlineError.InvalidArgument, "PATCH takes an object of children");
                // The clones have no parent, so they can be attached elsewhere, which the parsed
                // children can't while they belong to this object. A null child stays in the map
                // as null.
                var map = children.ToDictionary(p => p.Key, p => p.Value?.DeepClone());
                await core.UpdateChildrenAsync(who, treePath, map, ct);
                return silent ? Results.NoContent() : Results.Text(body, "application/json", Encoding.UTF8);
            }
            default:
                // The route lets only DELETE get this far. With print=taken the core's TakeAsync
                // does the work and its result is the answer; the claim is optional and null when
                // absent. A plain delete answers null, or 204 when silent.
                if (ctx.Request.Query["print"] == "taken")
                    return Json(JsonValue.Create(await core.TakeAsync(who, treePath, ctx.Request.Query["claim"].FirstOrDefault(), ct)));
                await core.RemoveAsync(who, treePath, ct);
                return silent ? Results.NoContent() : Json(null);
        }
    }
}
