#if DEVELOPER_BUILD
using System.Globalization;
using System.Text.Json;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>
/// The developer panel's general social-network wrapper: a two-stage login (read, then publish permissions),
/// scores, the user, pictures, link sharing and invitations. Answers come back on the main thread; an answer
/// that does not read calls back with nothing.
/// </summary>
public class FacebookManager : Component
{
    public const string TYPE_SMALL = "small", TYPE_NORMAL = "normal", TYPE_ALBUM = "album", TYPE_LARGE = "large", TYPE_SQUARE = "square";
    /// <summary>The social network's id of this game.</summary>
    public string appId = "tavrin";

    static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };
    static ISocialNetwork Social => OnlineServices.Backend.Social;

    protected internal override void Awake()
    {
        // The local stand-in has no screen of its own, so the game's time never has to stand still for it.
        if (!Social.IsInitialized) Social.InitAsync();
    }

    static void OnMain<T>(Task<T> task, Action<Task<T>> then) =>
        task.ContinueWith(t => MainThread.Post(() => then(t)), TaskScheduler.Default);

    public void Login(IReadOnlyList<string> readPermissionList, IReadOnlyList<string> publishPermissionList, Action<bool> callback)
    {
        OnMain(Social.LoginAsync(readPermissionList), read =>
        {
            if (!read.IsCompletedSuccessfully || read.Result.Error != null || read.Result.Cancelled) { callback(false); return; }
            OnMain(Social.LoginAsync(readPermissionList.Concat(publishPermissionList).ToList()), publish =>
            {
                if (!publish.IsCompletedSuccessfully || publish.Result.Error != null) { callback(false); return; }
                callback(Social.IsLoggedIn);
            });
        });
    }

    public void LogOut() => Social.LogOut();

    public void RetrieveScores(Action<List<FBScoreEntity>?> callback) =>
        OnMain(Social.GraphGetAsync(string.Format(CultureInfo.InvariantCulture, "/{0}/scores", appId)), t => callback(Read<FBDataEntity<FBScoreEntity>>(t)?.data));

    public void RetrieveUserEntity(Action<FBUserEntity?> callback) =>
        OnMain(Social.GraphGetAsync("/me"), t => callback(Read<FBUserEntity>(t)));

    public void RetrieveProfilePicture(string userID, string type, int height, int width, Action<byte[]?> callback) =>
        OnMain(Social.GraphGetAsync(string.Format(CultureInfo.InvariantCulture, "{0}/picture?type={1}&height={2}&width={3}", userID, type, height, width)),
            t => callback(t.IsCompletedSuccessfully ? t.Result.Picture : null));

    public void ShareLink(string link, string linkName, Action<bool> callback) =>
        OnMain(Social.ShareLinkAsync(link, linkName), t => callback(t.IsCompletedSuccessfully && t.Result.Error == null && !t.Result.Cancelled));

    public void Invite(string message, string title, Action<bool> callback) =>
        OnMain(Social.AppRequestAsync(message, title), t =>
        {
            if (t.IsCompletedSuccessfully) Log.Info("FacebookManager: " + t.Result.RawText);
            callback(t.IsCompletedSuccessfully && !string.IsNullOrEmpty(t.Result.Id));
        });

    static T? Read<T>(Task<GraphResponse> answer) where T : class
    {
        if (!answer.IsCompletedSuccessfully || answer.Result.RawText is not { } raw) return null;
        try { return JsonSerializer.Deserialize<T>(raw, Fields); }
        catch (JsonException e)
        {
            Log.Warning($"FacebookManager: A graph answer does not read as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }
}
#endif
