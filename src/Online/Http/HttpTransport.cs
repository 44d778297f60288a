/*
 * Turns each backend operation into one HTTP request and its answer into a checked result. Most
 * methods go through Json or Obj, which call Send for the exchange, Check for the status and
 * ReadText for the body; the small readers such as Str, Long and User then refuse any field of the
 * wrong form. Tree writes stop after Check, graph answers may be pictures, and file downloads are
 * streamed through ResponseStream instead of being buffered. The instance keeps no session, only
 * the client and the base address, so callers pass the token with every call that needs one.
 * Dispose comes last.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Http;

/// <summary>
/// The contract's requests to the shared server over HTTP. Tokens travel in the Authorization header, never
/// in an address. Every request has a time limit; an answer that is too large, not JSON, or not of the
/// expected form is refused with a log line and surfaces as MalformedResponse; a server that is down or slow
/// surfaces as Unavailable.
/// </summary>
public sealed class HttpTransport : IBackendTransport
{
    /// <summary>The largest JSON answer read (a whole leaderboard node can be large).</summary>
    public const int MaxJsonBytes = 16 << 20;
    /// <summary>
    /// Used when the constructor gets no timeout. It bounds a whole buffered exchange, but for a
    /// download only the wait for the headers and then each single read.
    /// </summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    readonly HttpClient http;
    readonly Uri baseUri;

    /// <summary>
    /// Fixes the address, time limit and size limit for the life of the transport. HttpClient
    /// refuses changes to these once a request has been sent, so they are set here.
    /// </summary>
    public HttpTransport(Uri baseUri, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        if (baseUri.Scheme is not ("http" or "https")) throw new ArgumentException("The server address must be http or https", nameof(baseUri));
        // The base must end in one slash, because a relative address replaces whatever follows the
        // last slash. With a base path of "/api", "auth/user" would resolve to "/auth/user"; with
        // "/api/" it becomes "/api/auth/user".
        this.baseUri = new Uri(baseUri.ToString().TrimEnd('/') + "/");
        // A handler passed in stays the caller's to dispose, and can outlive this transport or
        // serve several of them.
        http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.BaseAddress = this.baseUri;
        http.Timeout = timeout ?? DefaultTimeout;
        // A buffered body over this size makes HttpClient throw an HttpRequestException, which
        // Send turns into MalformedResponse.
        http.MaxResponseContentBufferSize = MaxJsonBytes;
    }

    /// <summary>
    /// Scheme, host and port only; a base path is left out.
    /// </summary>
    public string Name => baseUri.GetLeftPart(UriPartial.Authority);

    // ----- plumbing -----

    static string TreeUrl(string path) =>
        (path.Length == 0 ? "" : string.Join('/', path.Split('/').Select(Uri.EscapeDataString))) + ".json";

    /// <summary>
    /// Sends one request and hands the open response to the caller, who must dispose it. The status
    /// is not looked at here, so a 404 or 500 returns normally and Check, or the caller, decides.
    /// Only failures of the exchange itself become an OnlineException.
    /// </summary>
    async Task<HttpResponseMessage> Send(HttpMethod method, string url, HttpContent? content, string? bearer, CancellationToken ct,
        HttpCompletionOption completion = HttpCompletionOption.ResponseContentRead)
    {
        using var request = new HttpRequestMessage(method, url) { Content = content };
        // The token is set on the request and not on the shared client, so calls running at the
        // same time with different tokens don't mix.
        if (!string.IsNullOrEmpty(bearer)) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        try
        {
            // Awaited inside the try: returning the bare task would skip the catch clauses and
            // dispose the request while it is still being sent.
            return await http.SendAsync(request, completion, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancellation. The filter tells the two
            // apart: if the caller's token was cancelled, the exception passes through unchanged.
            throw new OnlineException(OnlineError.Unavailable, $"The server did not answer within {http.Timeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException e) when (e.InnerException is not null || e.StatusCode == null)
        {
            // The size limit of a buffered answer arrives here too.
            if (e.Message.Contains("buffer", StringComparison.OrdinalIgnoreCase))
                throw Malformed("the answer is larger than " + MaxJsonBytes + " bytes");
            // What is left are failures without an HTTP status, such as a refused connection or a
            // host name that does not resolve, and those that wrap an inner exception.
            throw new OnlineException(OnlineError.Unavailable, "The server can't be reached: " + e.Message);
        }
    }

    /// <summary>
    /// Logs the refusal and returns the exception instead of throwing it, so it can be used in
    /// throw expressions. Call it only when the result is thrown, or the log shows a refusal that
    /// did not happen.
    /// </summary>
    static OnlineException Malformed(string what)
    {
        OnlineLog.Warning("HttpTransport: Refused an answer of the server: " + what);
        return new OnlineException(OnlineError.MalformedResponse, "The server's answer was refused: " + what);
    }

    static async Task<string> ReadText(HttpResponseMessage response, CancellationToken ct)
    {
        // A missing Content-Length is null, and null compares as false, so such an answer goes on
        // to the read.
        if (response.Content.Headers.ContentLength > MaxJsonBytes) throw Malformed("the answer is larger than " + MaxJsonBytes + " bytes");
        return await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns on any 2xx status and otherwise throws. The status gives a first error kind, and a
    /// JSON body may then replace it with a more exact one and supply the message.
    /// </summary>
    static async Task Check(HttpResponseMessage response, CancellationToken ct)
    {
        if (response.IsSuccessStatusCode) return;
        string text = "";
        // A body that can't be read must not hide the status. The text then stays empty, parsing
        // it fails with the JsonException swallowed below, and the error from the status is
        // thrown.
        try { text = await ReadText(response, ct).ConfigureAwait(false); } catch (Exception) { }
        // Named statuses are matched before the range, so 503 gives Unavailable while a status
        // with no arm, such as 409, gives Unknown.
        OnlineError error = response.StatusCode switch
        {
            HttpStatusCode.Unauthorized => OnlineError.NotSignedIn,
            HttpStatusCode.Forbidden => OnlineError.PermissionDenied,
            HttpStatusCode.NotFound => OnlineError.NotFound,
            HttpStatusCode.RequestEntityTooLarge => OnlineError.TooLarge,
            HttpStatusCode.TooManyRequests => OnlineError.Throttled,
            HttpStatusCode.BadRequest => OnlineError.InvalidArgument,
            >= HttpStatusCode.InternalServerError => OnlineError.Unavailable,
            _ => OnlineError.Unknown,
        };
        string message = $"HTTP {(int)response.StatusCode}";
        try
        {
            if (JsonNode.Parse(text) is JsonObject o)
            {
                // Enum.TryParse also accepts digits, so "999" would parse to a value without a
                // name; IsDefined drops it and the status decides. Names must match in case.
                if (o["code"] is JsonValue c && c.GetValueKind() == JsonValueKind.String && Enum.TryParse<OnlineError>(c.GetValue<string>(), out var named)
                    && Enum.IsDefined(named)) error = named;
                // The server's text takes the place of "HTTP 403" and the like, cut to 200
                // characters.
                if (o["error"] is JsonValue m && m.GetValueKind() == JsonValueKind.String) message = Clip(m.GetValue<string>());
            }
        }
        catch (JsonException) { }
        throw new OnlineException(error, message);
    }

    static string Clip(string s) => s.Length > 200 ? s[..200] : s;

    /// <summary>
    /// The common path for JSON answers. A null body sends no content at all. The result is null
    /// both for an empty answer and for the JSON literal null, so a caller that needs a value has
    /// to refuse null itself.
    /// </summary>
    async Task<JsonNode?> Json(HttpMethod method, string url, JsonNode? body, string? bearer, CancellationToken ct)
    {
        var content = body == null ? null : new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var response = await Send(method, url, content, bearer, ct).ConfigureAwait(false);
        await Check(response, ct).ConfigureAwait(false);
        var text = await ReadText(response, ct).ConfigureAwait(false);
        // An empty text is not valid JSON, so without this line a success answer with no body
        // would be refused.
        if (text.Length == 0) return null;
        // The nesting limit follows the depth the tree allows, plus four levels. Anything deeper
        // makes the parser throw and is refused as not JSON.
        try { return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = TreePath.MaxDepth + 4 }); }
        catch (JsonException) { throw Malformed("not JSON"); }
    }

    /// <summary>
    /// For answers that must be an object: null, an empty body, a list or a bare value is refused
    /// here, so callers can read fields straight away.
    /// </summary>
    async Task<JsonObject> Obj(HttpMethod method, string url, JsonNode? body, string? bearer, CancellationToken ct) =>
        await Json(method, url, body, bearer, ct).ConfigureAwait(false) as JsonObject ?? throw Malformed("an object was expected");

    /// <summary>
    /// A missing key, a null, a number and a text longer than max are all refused alike. An empty
    /// text passes. With max 256, a token of 257 characters is refused, not cut.
    /// </summary>
    static string Str(JsonObject o, string key, int max = 4096)
    {
        if (o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { } s && s.Length <= max) return s;
        throw Malformed($"\"{key}\" is not text");
    }

    static bool Bool(JsonObject o, string key) => o[key] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
        ? v.GetValue<bool>() : throw Malformed($"\"{key}\" is not a boolean");

    /// <summary>
    /// TryGetValue fails for 1.5, for the text "5" and for numbers outside the range of long, so
    /// each of these is refused.
    /// </summary>
    static long Long(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : throw Malformed($"\"{key}\" is not a whole number");

    /// <summary>
    /// Builds a user from a bare user object. The auth calls that return only a user pass the whole
    /// answer, the sign-in calls pass its "user" field; a null node is refused in both cases.
    /// </summary>
    static CloudUser User(JsonNode? node)
    {
        if (node is not JsonObject o) throw Malformed("no user");
        var uid = Str(o, "uid", 128);
        if (!TreePath.IsValidKey(uid)) throw Malformed("the user id is not a valid key");
        if (o["providers"] is not JsonArray list || list.Count > 16) throw Malformed("no provider list");
        // ToList runs the checks now. Left lazy, a bad provider would throw later, wherever the
        // list was first read.
        var providers = list.Select(p => p is JsonObject po ? new ProviderInfo(Str(po, "providerId", 64), Str(po, "uid", 128)) : throw Malformed("a provider is not an object")).ToList();
        return new CloudUser(uid, Str(o, "displayName", 256), Str(o, "photoUrl"), providers, Bool(o, "anonymous"));
    }

    /// <summary>
    /// Reads the tokens from the top level of the answer, beside "user" and not inside it. The
    /// expiry is in Unix milliseconds.
    /// </summary>
    static SessionTokens Tokens(JsonObject o) =>
        new(Str(o, "idToken", 256), Str(o, "refreshToken", 256), DateTimeOffset.FromUnixTimeMilliseconds(Long(o, "expiresAt")));

    /// <summary>
    /// An absent provider is a valid answer and gives null; any other value that is not an object
    /// is refused.
    /// </summary>
    static ProviderInfo? Provider(JsonNode? node) => node switch
    {
        null => null,
        JsonObject p => new ProviderInfo(Str(p, "providerId", 64), Str(p, "uid", 128)),
        _ => throw Malformed("the provider is not an object"),
    };

    /// <summary>
    /// Any kind other than SocialNetwork is sent as "gameservices", so a new credential kind needs
    /// a case of its own here.
    /// </summary>
    static JsonObject CredentialJson(Credential c) =>
        new() { ["kind"] = c.Kind == CredentialKind.SocialNetwork ? "social" : "gameservices", ["secret"] = c.Secret };

    /// <summary>
    /// Shared by the calls that start a session. No bearer is sent, since there is no token yet.
    /// </summary>
    async Task<AuthAnswer> SignedIn(string url, JsonNode? body, CancellationToken ct)
    {
        var o = await Obj(HttpMethod.Post, url, body, null, ct).ConfigureAwait(false);
        return new AuthAnswer(User(o["user"]), Provider(o["provider"]), Bool(o, "isNewUser"), Tokens(o));
    }

    // ----- authentication -----

    public Task<AuthAnswer> SignInAnonymouslyAsync(CancellationToken ct) => SignedIn("auth/anonymous", new JsonObject(), ct);
    public Task<AuthAnswer> SignInAsync(Credential credential, CancellationToken ct) => SignedIn("auth/signin", CredentialJson(credential), ct);

    public async Task<AuthAnswer> LinkAsync(string idToken, Credential credential, CancellationToken ct)
    {
        var o = await Obj(HttpMethod.Post, "auth/link", CredentialJson(credential), idToken, ct).ConfigureAwait(false);
        // Linking reads no tokens from the answer. The caller's own id token is handed back with
        // an empty refresh token and the earliest possible expiry, so these must not replace the
        // session's stored tokens. Likewise isNewUser is fixed to false.
        return new AuthAnswer(User(o["user"]), Provider(o["provider"]), false, new SessionTokens(idToken, "", DateTimeOffset.MinValue));
    }

    public async Task<CloudUser> UnlinkAsync(string idToken, string providerId, CancellationToken ct) =>
        User(await Json(HttpMethod.Post, "auth/unlink", new JsonObject { ["providerId"] = providerId }, idToken, ct).ConfigureAwait(false));

    public async Task<CloudUser> GetUserAsync(string idToken, CancellationToken ct) =>
        User(await Json(HttpMethod.Get, "auth/user", null, idToken, ct).ConfigureAwait(false));

    public async Task<CloudUser> UpdateProfileAsync(string idToken, string displayName, string photoUrl, CancellationToken ct) =>
        User(await Json(HttpMethod.Post, "auth/profile", new JsonObject { ["displayName"] = displayName, ["photoUrl"] = photoUrl }, idToken, ct).ConfigureAwait(false));

    /// <summary>
    /// The refresh token goes in the body and no bearer is sent, so this works after the id token
    /// has expired. The answer holds a full new set of tokens along with the user.
    /// </summary>
    public async Task<(CloudUser User, SessionTokens Tokens)> RefreshAsync(string refreshToken, CancellationToken ct)
    {
        var o = await Obj(HttpMethod.Post, "auth/refresh", new JsonObject { ["refreshToken"] = refreshToken }, null, ct).ConfigureAwait(false);
        return (User(o["user"]), Tokens(o));
    }

    /// <summary>
    /// The answer's content is ignored, but an error status still throws, as does a body that is
    /// not JSON.
    /// </summary>
    public Task SignOutAsync(string refreshToken, CancellationToken ct) =>
        Json(HttpMethod.Post, "auth/signout", new JsonObject { ["refreshToken"] = refreshToken }, null, ct);

    public Task SendPasswordResetAsync(string email, CancellationToken ct) =>
        Json(HttpMethod.Post, "auth/password-reset", new JsonObject { ["email"] = email }, null, ct);

    // ----- the tree -----

    public Task<JsonNode?> GetAsync(string? idToken, string path, CancellationToken ct) => Json(HttpMethod.Get, TreeUrl(path), null, idToken, ct);

    /// <summary>
    /// Sends the text exactly as given, without parsing it here, so it must already be valid JSON.
    /// On success the body of the answer is not looked at.
    /// </summary>
    public async Task SetRawAsync(string? idToken, string path, string json, CancellationToken ct)
    {
        using var response = await Send(HttpMethod.Put, TreeUrl(path) + "?print=silent",
            new StringContent(json, Encoding.UTF8, "application/json"), idToken, ct).ConfigureAwait(false);
        await Check(response, ct).ConfigureAwait(false);
    }

    public async Task UpdateAsync(string? idToken, string path, IReadOnlyDictionary<string, JsonNode?> children, CancellationToken ct)
    {
        var body = new JsonObject();
        // A JsonNode can have only one parent, so adding a node that already sits in the caller's
        // tree would throw; the clone avoids that. A null child is kept and sent as JSON null.
        foreach (var (k, v) in children) body[k] = v?.DeepClone();
        using var response = await Send(HttpMethod.Patch, TreeUrl(path) + "?print=silent",
            new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"), idToken, ct).ConfigureAwait(false);
        await Check(response, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Deletes the node and tells from the answer whether this call took it. Only a JSON true or
    /// false counts; an empty answer is refused instead of being read as false.
    /// </summary>
    public async Task<bool> TakeAsync(string? idToken, string path, string? claim, CancellationToken ct)
    {
        // A null claim is left out of the address, while an empty one is still sent as "&claim=".
        var url = TreeUrl(path) + "?print=taken" + (claim == null ? "" : "&claim=" + Uri.EscapeDataString(claim));
        var answer = await Json(HttpMethod.Delete, url, null, idToken, ct).ConfigureAwait(false);
        return answer is JsonValue v && v.TryGetValue<bool>(out var taken) ? taken : throw Malformed("the answer to a take is not true or false");
    }

    /// <summary>
    /// The child name is sent as a JSON string, quotes included, so score becomes %22score%22 once
    /// escaped. The invariant culture keeps local number formats out of the address.
    /// </summary>
    public Task<JsonNode?> QueryAsync(string? idToken, string path, string orderByChild, int limitToFirst, CancellationToken ct) =>
        Json(HttpMethod.Get, TreeUrl(path) + "?orderBy=" + Uri.EscapeDataString("\"" + orderByChild + "\"") +
            "&limitToFirst=" + limitToFirst.ToString(CultureInfo.InvariantCulture), null, idToken, ct);

    public async Task<long> CountBelowAsync(string? idToken, string path, string orderByChild, double value, CancellationToken ct)
    {
        // "R" writes a double so that it reads back to the same value, and the invariant culture
        // keeps 0.5 from becoming "0,5" on some systems.
        var answer = await Json(HttpMethod.Get, TreeUrl(path) + "?orderBy=" + Uri.EscapeDataString("\"" + orderByChild + "\"") +
            "&countBelow=" + value.ToString("R", CultureInfo.InvariantCulture), null, idToken, ct).ConfigureAwait(false);
        // 12 is accepted; -1, 1.5 and a missing count are refused.
        return answer is JsonObject o && o["count"] is JsonValue v && v.TryGetValue<long>(out var n) && n >= 0 ? n
            : throw new OnlineException(OnlineError.MalformedResponse, "The count is not a whole number");
    }

    // ----- files, configuration -----

    public async Task<FileDownload> OpenFileAsync(string objectPath, CancellationToken ct)
    {
        // Each segment is escaped alone so the slashes stay separators: a path "a b/c" becomes
        // "a%20b/c".
        var url = "files/" + string.Join('/', OnlineClient.FilePath(objectPath).Split('/').Select(Uri.EscapeDataString));
        // Returns once the headers are in, so a file is neither held in memory nor bound by the
        // JSON size limit. The response has no using here because on success it must outlive this
        // method.
        var response = await Send(HttpMethod.Get, url, null, null, ct, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        try
        {
            await Check(response, ct).ConfigureAwait(false);
            var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            // From here the stream owns the response: disposing the FileDownload disposes both.
            return new FileDownload(new ResponseStream(stream, response, http.Timeout), response.Content.Headers.ContentLength ?? -1);
        }
        catch
        {
            // Until the stream has taken over, nobody else would dispose the response, so a failed
            // status or a cancelled open has to do it here.
            response.Dispose();
            throw;
        }
    }

    public async Task<IReadOnlyDictionary<string, string>> FetchConfigAsync(CancellationToken ct)
    {
        var o = await Obj(HttpMethod.Get, "config", null, null, ct).ConfigureAwait(false);
        if (o["values"] is not JsonObject values) throw Malformed("no \"values\" object");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        // Each value may be up to 1,048,576 characters, far above the usual 4096. One value that
        // is not text refuses the whole configuration, so a caller never gets part of it.
        foreach (var (k, _) in values) result[k] = Str(values, k, 1 << 20);
        return result;
    }

    // ----- short links, messaging, push -----

    public async Task<ShortLinkResult> CreateShortLinkAsync(LinkDescription description, CancellationToken ct)
    {
        var ps = new JsonObject();
        foreach (var (k, v) in description.Parameters) ps[k] = v;
        var o = await Obj(HttpMethod.Post, "links", new JsonObject { ["link"] = description.Link, ["parameters"] = ps }, null, ct).ConfigureAwait(false);
        // The list must be there even when empty, and a single entry that is not text refuses the
        // whole answer.
        var warnings = o["warnings"] is JsonArray w ? w.Select(x => x is JsonValue xv && xv.GetValueKind() == JsonValueKind.String ? xv.GetValue<string>() : throw Malformed("a warning is not text")).ToList()
            : throw Malformed("no warning list");
        return new ShortLinkResult(Str(o, "shortLink"), warnings);
    }

    /// <summary>
    /// The code is escaped as one segment, so a slash in it can't lead to another address.
    /// </summary>
    public async Task<string> ResolveShortLinkAsync(string code, CancellationToken ct) =>
        Str(await Obj(HttpMethod.Get, "links/" + Uri.EscapeDataString(code), null, null, ct).ConfigureAwait(false), "link");

    public Task SubscribeAsync(string messagingToken, string topic, CancellationToken ct) =>
        Json(HttpMethod.Post, "messaging/subscribe", new JsonObject { ["token"] = messagingToken, ["topic"] = topic }, null, ct);

    /// <summary>
    /// Every field of the answer must be text of at most 4096 characters; a number or a nested
    /// object anywhere in it makes the call throw.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> PostNotificationAsync(IReadOnlyDictionary<string, string> parameters, CancellationToken ct)
    {
        var body = new JsonObject();
        foreach (var (k, v) in parameters) body[k] = v;
        var o = await Obj(HttpMethod.Post, "push/notifications", body, null, ct).ConfigureAwait(false);
        var result = new Dictionary<string, string>();
        foreach (var (k, _) in o) result[k] = Str(o, k);
        return result;
    }

    public async Task<bool> DeleteNotificationAsync(string id, string appId, CancellationToken ct) =>
        Bool(await Obj(HttpMethod.Delete, "push/notifications/" + Uri.EscapeDataString(id) + "?app_id=" + Uri.EscapeDataString(appId), null, null, ct).ConfigureAwait(false), "success");

    // ----- social network stand-in -----

    public async Task<SocialAccount> CreateSocialAccountAsync(string name, int avatarIndex, CancellationToken ct)
    {
        var o = await Obj(HttpMethod.Post, "social/accounts", new JsonObject { ["name"] = name, ["avatarIndex"] = avatarIndex }, null, ct).ConfigureAwait(false);
        return new SocialAccount(Str(o, "id", 128), Str(o, "name", 256), (int)Long(o, "avatarIndex"), Str(o, "secret", 256));
    }

    public async Task<SocialAccount> SocialSignUpAsync(string name, string password, int avatarIndex, CancellationToken ct) =>
        AccountOf(await Obj(HttpMethod.Post, "social/signup", new JsonObject { ["name"] = name, ["password"] = password, ["avatarIndex"] = avatarIndex }, null, ct)
            .ConfigureAwait(false));

    public async Task<SocialAccount> SocialPasswordSignInAsync(string name, string password, CancellationToken ct) =>
        AccountOf(await Obj(HttpMethod.Post, "social/signin", new JsonObject { ["name"] = name, ["password"] = password }, null, ct).ConfigureAwait(false));

    /// <summary>
    /// Reads the same four fields for sign-up and password sign-in. The secret is what
    /// SocialLoginAsync later sends to get an access token.
    /// </summary>
    SocialAccount AccountOf(JsonObject o) => new(Str(o, "id", 128), Str(o, "name", 256), (int)Long(o, "avatarIndex"), Str(o, "secret", 256));

    public async Task<SocialAccessToken> SocialLoginAsync(string accountId, string secret, IReadOnlyList<string> permissions, CancellationToken ct)
    {
        var o = await Obj(HttpMethod.Post, "social/login", new JsonObject
        {
            ["id"] = accountId, ["secret"] = secret, ["permissions"] = new JsonArray(permissions.Select(p => (JsonNode)p).ToArray()),
        }, null, ct).ConfigureAwait(false);
        // The permissions returned are those in the answer, which may differ from those asked for.
        // A null entry becomes an empty text.
        var granted = o["permissions"] is JsonArray a ? a.Select(x => x?.GetValue<string>() ?? "").ToList() : throw Malformed("no permission list");
        return new SocialAccessToken(Str(o, "userId", 128), Str(o, "accessToken", 256), DateTimeOffset.FromUnixTimeMilliseconds(Long(o, "expiresAt")).UtcDateTime, granted);
    }

    /// <summary>
    /// Gives one of three results: an error text for a 404, bytes for a PNG, or raw JSON text.
    /// Other error statuses throw through Check.
    /// </summary>
    public async Task<GraphResponse> SocialGraphAsync(string accessToken, string graphPath, CancellationToken ct)
    {
        using var response = await Send(HttpMethod.Get, "social/graph?path=" + Uri.EscapeDataString(graphPath), null, accessToken, ct).ConfigureAwait(false);
        // Has to come before Check, which would turn the 404 into an exception. A missing graph
        // object is an ordinary answer to the caller.
        if (response.StatusCode == HttpStatusCode.NotFound)
        {
            var text = await ReadText(response, ct).ConfigureAwait(false);
            string error = "Not found";
            // The server's own text is used if the body has one; otherwise "Not found" stays.
            try { if (JsonNode.Parse(text) is JsonObject o && o["error"] is JsonValue v && v.GetValueKind() == JsonValueKind.String) error = Clip(v.GetValue<string>()); }
            catch (JsonException) { }
            return new GraphResponse(null, null, error);
        }
        await Check(response, ct).ConfigureAwait(false);
        if (response.Content.Headers.ContentType?.MediaType == "image/png")
        {
            if (response.Content.Headers.ContentLength > 1 << 20) throw Malformed("the picture is over 1 MiB");
            return new GraphResponse(null, await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false), null);
        }
        var raw = await ReadText(response, ct).ConfigureAwait(false);
        // Parsed only to prove that it is JSON; the caller gets the text unchanged.
        try { JsonNode.Parse(raw); } catch (JsonException) { throw Malformed("the graph answer is not JSON"); }
        return new GraphResponse(raw, null, null);
    }

    public async Task SocialSetPictureAsync(string accessToken, byte[] png, CancellationToken ct)
    {
        var content = new ByteArrayContent(png);
        // ByteArrayContent sets no content type of its own.
        content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        using var response = await Send(HttpMethod.Put, "social/picture", content, accessToken, ct).ConfigureAwait(false);
        await Check(response, ct).ConfigureAwait(false);
    }

    public Task SocialAddFriendAsync(string accessToken, string friendId, CancellationToken ct) =>
        Json(HttpMethod.Post, "social/friends", new JsonObject { ["friendId"] = friendId }, accessToken, ct);

    /// <summary>
    /// The body is cloned because a node that already has a parent can't be added to a second one.
    /// Returns the id of the new post.
    /// </summary>
    public async Task<string> SocialPostAsync(string accessToken, string kind, JsonObject body, CancellationToken ct) =>
        Str(await Obj(HttpMethod.Post, "social/posts", new JsonObject { ["kind"] = kind, ["body"] = body.DeepClone() }, accessToken, ct).ConfigureAwait(false), "id", 128);

    // ----- OS game-services stand-in -----

    static JsonObject PlayerJson(string id, string secret) => new() { ["id"] = id, ["secret"] = secret };

    public async Task<GamePlayer> CreateGamePlayerAsync(string name, CancellationToken ct)
    {
        var o = await Obj(HttpMethod.Post, "gameservices/players", new JsonObject { ["name"] = name }, null, ct).ConfigureAwait(false);
        // Keep the secret: the later calls for this player send it together with the id.
        return new GamePlayer(Str(o, "id", 128), Str(o, "name", 256), Str(o, "secret", 256));
    }

    /// <summary>
    /// A false answer is a normal result and is returned; only an error status or a malformed
    /// answer throws.
    /// </summary>
    public async Task<bool> AuthenticatePlayerAsync(string playerId, string secret, CancellationToken ct) =>
        Bool(await Obj(HttpMethod.Post, "gameservices/authenticate", PlayerJson(playerId, secret), null, ct).ConfigureAwait(false), "authenticated");

    public async Task<string> ServerAuthCodeAsync(string playerId, string secret, CancellationToken ct) =>
        Str(await Obj(HttpMethod.Post, "gameservices/code", PlayerJson(playerId, secret), null, ct).ConfigureAwait(false), "serverAuthCode", 256);

    public async Task<IReadOnlyList<GameFriend>> GameFriendsAsync(string playerId, string secret, CancellationToken ct)
    {
        // Uses Json and not Obj because this answer is a list at the top level. An empty body
        // gives null and is refused below.
        var node = await Json(HttpMethod.Post, "gameservices/friends/list", PlayerJson(playerId, secret), null, ct).ConfigureAwait(false);
        if (node is not JsonArray a) throw Malformed("the friend list is not a list");
        return a.Select(f => f is JsonObject o ? new GameFriend(Str(o, "playerId", 128), Str(o, "userName", 256)) : throw Malformed("a friend is not an object")).ToList();
    }

    public async Task AddGameFriendAsync(string playerId, string secret, string friendId, CancellationToken ct)
    {
        var body = PlayerJson(playerId, secret);
        body["friendId"] = friendId;
        await Json(HttpMethod.Post, "gameservices/friends", body, null, ct).ConfigureAwait(false);
    }

    public void Dispose() => http.Dispose();

    /// <summary>A download's body: each read has the request's time limit, and the response goes with the stream.</summary>
    sealed class ResponseStream : Stream
    {
        readonly Stream inner;
        /// <summary>
        /// Kept only so that it can be disposed together with the stream.
        /// </summary>
        readonly HttpResponseMessage response;
        readonly TimeSpan readTimeout;

        public ResponseStream(Stream inner, HttpResponseMessage response, TimeSpan readTimeout)
        {
            this.inner = inner;
            this.response = response;
            this.readTimeout = readTimeout;
        }

        /// <summary>
        /// The limit starts afresh with each read, so a download may take far longer than the
        /// timeout in total. At 10 seconds, a file arriving over a minute is fine as long as no
        /// single read waits longer than that.
        /// </summary>
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default)
        {
            // Linked to the caller's token, so either the caller or the limit can end the read.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
            limit.CancelAfter(readTimeout);
            try { return await inner.ReadAsync(buffer, limit.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (!ct.IsCancellationRequested)
            {
                // Reached only when the limit ran out; a cancellation by the caller passes through
                // as it is.
                throw new OnlineException(OnlineError.Unavailable, "The download stalled");
            }
            catch (IOException e) { throw new OnlineException(OnlineError.Unavailable, "The download broke off: " + e.Message); }
        }

        /// <summary>
        /// The array overloads end in the Memory overload above, so the time limit and the error
        /// mapping hold for them too.
        /// </summary>
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken ct) => ReadAsync(buffer.AsMemory(offset, count), ct).AsTask();
        /// <summary>
        /// Blocks the calling thread until the asynchronous read ends.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer, offset, count, default).GetAwaiter().GetResult();
        public override bool CanRead => true;
        /// <summary>
        /// Forward only: Length, Position and Seek throw, so take the size from
        /// FileDownload.TotalBytes.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Without disposing the response as well, an unfinished download could keep its
            // connection.
            if (disposing) { inner.Dispose(); response.Dispose(); }
            base.Dispose(disposing);
        }
    }
}
