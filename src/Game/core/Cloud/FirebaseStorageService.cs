/*
 * Turns requests about a player's cloud data into tree paths and hands them to the injected
 * database. Methods that work on the signed-in player's data first call Own, which asks for the
 * current user id, and stop or answer with a failure when there is none. Reads go through Read,
 * which fetches on a worker thread and posts parsing and callback to the main thread; most writes
 * go through Write, which nobody waits for. UploadUserDataAsync instead returns the database's own
 * task, so its caller sees the failure. Nothing read is cached: the fields hold only the database,
 * the id source and the clock.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>
/// The cloud user-data store over the realtime tree. Reads, gift removal and friend lookups call back on the
/// main thread (through the frame's job queue); plain writes only log their outcome, from a worker thread.
/// Every path takes the user id at the moment of the call; without a usable id nothing is read or written.
/// </summary>
public sealed class FirebaseStorageService : IStorageService
{
    const string Tag = "FirebaseStorageService";
    readonly IRealtimeDatabase database;
    /// <summary>
    /// Asked again for each operation, so a change of account takes effect with the next call,
    /// while a request whose path is already built keeps the earlier id.
    /// </summary>
    readonly Func<string?> userId;
    /// <summary>
    /// Used only to make the key of a sent gift; passing a clock to the constructor makes those
    /// keys predictable.
    /// </summary>
    readonly Func<DateTime> utcNow;

    public FirebaseStorageService(IRealtimeDatabase database, Func<string?> userId, Func<DateTime>? utcNow = null)
    {
        this.database = database;
        this.userId = userId;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public IStorageData CreateEmptyData() => new FirebaseStorageData();

    /// <summary>
    /// Returns the text "failed" instead of null or an exception when the id is null, empty or not
    /// a valid tree key. Own compares against that exact text, so the two must change together.
    /// </summary>
    public string GetUserID()
    {
        var id = userId();
        if (string.IsNullOrEmpty(id) || !TreePath.IsValidKey(id))
        {
            Log.Error("FirebaseStorageService - Failed to retrieve user id");
            return "failed";
        }
        return id;
    }

    /// <summary>
    /// On false, uid still holds "failed", so callers must test the result before they build a path
    /// from it.
    /// </summary>
    bool Own(out string uid)
    {
        uid = GetUserID();
        return uid != "failed";
    }

    static void OnMain(Action a) => MainThread.Post(a);

    // One read: the snapshot, or null for a missing node, or an exception for a failed read.
    void Read(string path, string item, string done, string missing, string failed, bool failedIsError, Action<string?> onText, Action onNothing) =>
        Read(path, item, done, missing, failed, failedIsError, onText, _ => onNothing());

    void Read(string path, string item, string done, string missing, string failed, bool failedIsError, Action<string?> onText, Action<CloudRead> onNothing)
    {
        // The caller returns at once. Only the fetch sits inside the try, so CloudRead.Failed
        // stands for a fetch that threw, and CloudRead.Missing for one that succeeded but found no
        // node. failedIsError chooses only the log level, not the answer.
        _ = Task.Run(async () =>
        {
            DataSnapshot snap;
            try { snap = await database.GetAsync(path).ConfigureAwait(false); }
            catch (Exception e)
            {
                if (failedIsError) Log.Error($"{failed} ({OnlineDescribe(e)})"); else Log.Info($"{failed} ({OnlineDescribe(e)})");
                OnMain(() => onNothing(CloudRead.Failed));
                return;
            }
            // The snapshot is examined inside the posted job, so the parsing done by onText runs
            // on the main thread too. The size event counts characters of the JSON text and is
            // sent only when the node exists.
            OnMain(() =>
            {
                if (!snap.Exists) { Log.Info(missing); onNothing(CloudRead.Missing); return; }
                var raw = snap.RawJson;
                AnalyticsBroadcaster.LogCustomEvent("Download_Data_Size", item, raw.Length);
                Log.Info(done);
                onText(raw);
            });
        });
    }

    /// <summary>
    /// An online failure is logged by its error code, any other exception by its type name alone,
    /// which keeps message texts out of the log.
    /// </summary>
    static string OnlineDescribe(Exception e) => e is OnlineException o ? o.Error.ToString() : e.GetType().Name;

    /// <summary>
    /// Null covers four cases here: no usable id, no document, a failed fetch and a document that
    /// Parse rejects. A caller that must act differently on them needs the overload with CloudRead.
    /// </summary>
    public void RetrieveUserData(Action<IStorageData?> onComplete)
    {
        if (!Own(out var uid)) { OnMain(() => onComplete(null)); return; }
        Read($"users/{uid}", "Whole_User_Data", $"{Tag}: Retrieving UserData from remote - DONE", $"{Tag}: User Data is missing!",
            $"{Tag}: RetrieveUserData has failed!", true, raw => onComplete(FirebaseStorageData.Parse(raw!)), () => onComplete(null));
    }

    /// <summary>The whole document, telling a missing document from a failed read; a document that does not read is a failed read.</summary>
    public void RetrieveUserData(Action<CloudRead, IStorageData?> onComplete)
    {
        if (!Own(out var uid)) { OnMain(() => onComplete(CloudRead.Failed, null)); return; }
        Read($"users/{uid}", "Whole_User_Data", $"{Tag}: Retrieving UserData from remote - DONE", $"{Tag}: User Data is missing!",
            $"{Tag}: RetrieveUserData has failed!", true, raw =>
            {
                // Parse gives null for text it cannot use. Answering Missing then would tell the
                // caller that the cloud holds nothing, although a document is there.
                var doc = FirebaseStorageData.Parse(raw!);
                if (doc == null) Log.Error($"{Tag}: The cloud document does not read; it is left as it is");
                onComplete(doc == null ? CloudRead.Failed : CloudRead.Found, doc);
            }, r => onComplete(r, null));
    }

    /// <summary>The device id of the last upload, telling a missing one from a failed read.</summary>
    public void RetrieveDeviceID(Action<CloudRead, string?> onRetrieve)
    {
        if (!Own(out var uid)) { OnMain(() => onRetrieve(CloudRead.Failed, null)); return; }
        Read($"users/{uid}/devID", "Device_ID_Data", $"{Tag}: Retrieving devID - DONE", $"{Tag}: RetrieveDeviceID has failed! (Device ID is missing)",
            $"{Tag}: RetrieveDeviceID has failed!", true, raw =>
            {
                var node = JsonNode.Parse(raw!);
                // The kind is checked first because GetValue<string> throws on a number or
                // boolean. A stored "abc" answers Found with abc; a stored 42 answers Found with
                // empty text.
                if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) onRetrieve(CloudRead.Found, v.GetValue<string>());
                // A document is there: the player chooses, nothing is overwritten unasked.
                else { Log.Warning($"{Tag}: The stored device id is not text; treated as another device's"); onRetrieve(CloudRead.Found, ""); }
            }, r => onRetrieve(r, null));
    }

    /// <summary>
    /// Unlike the CloudRead overload, this one answers null for a stored id that is not text, the
    /// same as for a missing id or a failed read.
    /// </summary>
    public void RetrieveDeviceID(Action<string?> onRetrieve)
    {
        if (!Own(out var uid)) { OnMain(() => onRetrieve(null)); return; }
        Read($"users/{uid}/devID", "Device_ID_Data", $"{Tag}: Retrieving devID - DONE", $"{Tag}: RetrieveDeviceID has failed! (Device ID is missing)",
            $"{Tag}: RetrieveDeviceID has failed!", true, raw =>
            {
                var node = JsonNode.Parse(raw!);
                if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) onRetrieve(v.GetValue<string>());
                else { Log.Warning($"{Tag}: The stored device id is not text; treated as missing"); onRetrieve(null); }
            }, () => onRetrieve(null));
    }

    /// <summary>
    /// The id comes from the caller, so this can read another player's summary and does not need a
    /// signed-in user. An invalid id, a missing node or a failed read gives four zeros, never null.
    /// </summary>
    public void RetrieveSummary(string firebaseuid, Action<int[]> onRetrieve)
    {
        if (!TreePath.IsValidKey(firebaseuid ?? "")) { OnMain(() => onRetrieve(new int[4])); return; }
        Read($"users/{firebaseuid}/sum", "Summary_User_Data", $"{Tag}: Retrieving Summary from remote - DONE", $"{Tag}: User Summary Data is missing!",
            $"{Tag}: RetrieveSummary has failed!", true, raw =>
            {
                var node = JsonNode.Parse(raw!);
                int[]? sum = null;
                // One unsuitable element rejects the whole list: [1,2,"x",4] is read as four
                // zeros. A list of whole numbers keeps its stored length, so [5,6] answers two
                // elements and [] answers none.
                if (node is JsonArray a && a.All(x => x is JsonValue xv && xv.TryGetValue<int>(out _))) sum = a.Select(x => x!.GetValue<int>()).ToArray();
                if (sum == null) Log.Warning($"{Tag}: A stored summary is not a list of numbers; read as zeros");
                onRetrieve(sum ?? new int[4]);
            }, () => onRetrieve(new int[4]));
    }

    /// <summary>
    /// Null means no usable id, no node or a failed read; an empty dictionary means the node was
    /// there but held no usable gift. The dictionary keys are what DeleteOnRewardsData expects as
    /// its key.
    /// </summary>
    public void RetrieveRewardsData(Action<Dictionary<string, GiftRewardData>?> onComplete)
    {
        if (!Own(out var uid)) { OnMain(() => onComplete(null)); return; }
        Read($"rewards/received/{uid}", "Rewards_Data", $"{Tag}: Retrieving Rewards Data from remote - DONE", $"{Tag}: Rewards Data is missing!",
            $"{Tag}: RetreiveRewardsData has failed!", false, raw =>
            {
                // Entries are judged one by one, so a malformed gift does not cost the player the
                // others. The else belongs to the check of a single entry; a node that is not an
                // object gives an empty dictionary without a warning.
                var gifts = new Dictionary<string, GiftRewardData>();
                if (JsonNode.Parse(raw!) is JsonObject o)
                    foreach (var (key, value) in o)
                        if (value is JsonObject g && g["type"] is JsonValue t && t.GetValueKind() == JsonValueKind.String
                            && g["ftuid"] is JsonValue f && f.GetValueKind() == JsonValueKind.String)
                            gifts[key] = new GiftRewardData { type = t.GetValue<string>(), ftuid = f.GetValue<string>() };
                        else Log.Warning($"{Tag}: A received gift of the wrong form was skipped");
                onComplete(gifts);
            }, () => onComplete(null));
    }

    // Plain writes: completion only logs, on a worker thread.
    void Write(Func<Task> write, string done, string failed)
    {
        // The write arrives as a delegate so that it starts inside the try, where an exception
        // thrown before its task exists is caught as well. An empty text switches off the log line
        // for that outcome.
        _ = Task.Run(async () =>
        {
            try { await write().ConfigureAwait(false); if (done.Length > 0) Log.Info(done); }
            catch (Exception e) { if (failed.Length > 0) Log.Error($"{failed} ({OnlineDescribe(e)})"); }
        });
    }

    public void UploadUserData(IStorageData userData)
    {
        if (userData is not FirebaseStorageData doc) throw new ArgumentException("The document was not made by this store", nameof(userData));
        if (!Own(out var uid)) return;
        // Serialised before the work is queued, so later changes to the document do not reach this
        // upload.
        var json = doc.ToJson();
        Write(() => database.SetRawJsonAsync($"users/{uid}", json), $"{Tag}: Upload User Data - DONE", $"{Tag}: Upload User Data - FAILED!");
    }

    /// <summary>The upload as a task, for the callers that keep local data until the cloud has it.</summary>
    public Task UploadUserDataAsync(IStorageData userData)
    {
        // A document of another type, or null, throws directly from the call, whereas a missing
        // user id comes back as a faulted task. Callers must be ready for both.
        if (userData is not FirebaseStorageData doc) throw new ArgumentException("The document was not made by this store", nameof(userData));
        if (!Own(out var uid)) return Task.FromException(new OnlineException(OnlineError.NotSignedIn, "No cloud user id"));
        return database.SetRawJsonAsync($"users/{uid}", doc.ToJson());
    }

    /// <summary>
    /// Removes the received gift; only the claim that removed it hears <see cref="GiftTake.Taken"/>, again each
    /// time it asks with the same token (its first answer may have been lost to a kill).
    /// </summary>
    public void DeleteOnRewardsData(string key, string claim, Action<GiftTake> onTaskComplete)
    {
        if (!Own(out var uid) || !TreePath.IsValidKey(key ?? "")) { OnMain(() => onTaskComplete(GiftTake.Failed)); return; }
        _ = Task.Run(async () =>
        {
            GiftTake answer;
            // True from the claim means Taken and false means Gone. An exception leaves open
            // whether the cloud carried the claim out, which is why a repeat must use the same
            // token.
            try { answer = await database.ClaimAsync($"rewards/received/{uid}/{key}", claim).ConfigureAwait(false) ? GiftTake.Taken : GiftTake.Gone; }
            catch (Exception) { answer = GiftTake.Failed; }
            OnMain(() => onTaskComplete(answer));
        });
    }

    public void UploadSummaryData()
    {
        if (!Own(out var uid)) return;
        Log.Info("FirebaseStorageService - Save Rewards(coin) to user...");
        // Both amounts are read on the calling thread before either write starts. With 250 coins
        // and 7 diamonds, sum/2 becomes 250 and sum/3 becomes 7; the other slots are untouched,
        // and each write succeeds or fails by itself.
        int coins = Core.SaveManager.GetCoinCount(), diamonds = Core.SaveManager.GetDiamondCount();
        foreach (var (index, value) in new[] { (2, coins), (3, diamonds) })
            Write(() => database.SetValueAsync($"users/{uid}/sum/{index}", value),
                "FirebaseStorageService - Set Rewards Data is succesfull!", "FirebaseStorageService - Set Rewards Data has failed!");
    }

    /// <summary>
    /// Removes the whole users/{uid} node, with the device id and summary beneath it. Entries under
    /// platforms and rewards lie outside that node and stay.
    /// </summary>
    public void RemoveUserData()
    {
        if (!Own(out var uid)) return;
        Write(() => database.RemoveAsync($"users/{uid}"), $"{Tag}: Remove User Data - DONE", $"{Tag}: Remove User Data failed!");
    }

    /// <summary>
    /// Stores the reverse lookup that Find reads: from a provider's player id to the cloud user id.
    /// Both log texts are empty, so a failed write leaves no trace in the log.
    /// </summary>
    void SetMap(string provider, string id)
    {
        if (!Own(out var uid) || !TreePath.IsValidKey(id ?? "")) return;
        Write(() => database.SetValueAsync($"platforms/{provider}/{id}/firebaseuid", uid), "", "");
    }

    public void SetFacebookMap(string facebookid) => SetMap("facebook", facebookid);
    public void SetGameServicesOfOSMap(string gameservicesid) => SetMap("playservices", gameservicesid);

    /// <summary>The gift key: whole seconds since 1970 UTC, in decimal digits.</summary>
    public static string GiftKey(DateTime utc) =>
        ((long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds)).ToString(CultureInfo.InvariantCulture);

    public void SetGift(string touid, string type)
    {
        if (!Own(out var uid)) return;
        var record = new JsonObject { ["type"] = type, ["ftuid"] = touid }.ToJsonString();
        // Fractions of a second are floored: 1970-01-02 00:00:00.9 UTC is 86400.9 seconds and
        // gives "86400". In this sent record ftuid holds the receiver, while the sender is in the
        // path.
        var key = GiftKey(utcNow());
        Write(() => database.SetRawJsonAsync($"rewards/sent/{uid}/{key}", record), "", "");
    }

    /// <summary>
    /// The callback runs only when an id is found. An invalid id, a missing entry and a failed read
    /// all end in silence, so callers must not wait for an answer.
    /// </summary>
    void Find(string provider, string id, Action<string> oncompleted)
    {
        if (!TreePath.IsValidKey(id ?? "")) return;
        _ = Task.Run(async () =>
        {
            try
            {
                var snap = await database.GetAsync($"platforms/{provider}/{id}/firebaseuid").ConfigureAwait(false);
                var value = snap.ValueAsText();
                if (snap.Exists && value != null) OnMain(() => oncompleted(value));
            }
            catch (Exception) { /* an unknown friend is simply not learnt */ }
        });
    }

    public void FindFriendFirebaseuidFromFacebookID(string facebookid, Action<string> oncompleted) => Find("facebook", facebookid, oncompleted);
    public void FindFriendFirebaseuidFromGameServicesOfOSID(string gameservicesid, Action<string> oncompleted) => Find("playservices", gameservicesid, oncompleted);
}
