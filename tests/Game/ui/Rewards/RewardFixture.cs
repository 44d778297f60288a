using System.Globalization;
using System.Runtime.CompilerServices;
using Tavrin.Services;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Online;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.UI;
using Tavrin.Tests.Core;
using Tavrin.Tests.Goals;

namespace Tavrin.Tests.UI.Rewards;

/// <summary>A push service that records what it is asked and fails on request.</summary>
sealed class RecordingPush : IPushNotificationService
{
    public bool Started = true;
    public bool PostFails, PostThrows, DeleteFails, DeleteThrows;
    public readonly List<IReadOnlyDictionary<string, object>> Posted = new();
    public readonly List<string> Deleted = new();
    public readonly Dictionary<string, string> Tags = new();
    int next = 1;

    public bool IsStarted => Started;
    public string UserId => "player-7";
    public string ReminderTemplateId => "template-3";
    public void SendTag(string key, string value) => Tags[key] = value;

    public Task<PushResult> Post(IReadOnlyDictionary<string, object> parameters)
    {
        if (PostThrows) throw new InvalidOperationException("no connection");
        lock (Posted) Posted.Add(parameters);
        if (PostFails) return Task.FromResult(new PushResult(false, new Dictionary<string, object?> { ["errors"] = "bad template" }, "400"));
        return Task.FromResult(new PushResult(true, new Dictionary<string, object?> { ["id"] = "new-" + next++ }));
    }

    public Task<PushResult> Delete(string notificationId)
    {
        if (DeleteThrows) throw new InvalidOperationException("certificate refused");
        lock (Deleted) Deleted.Add(notificationId);
        return Task.FromResult(DeleteFails ? PushResult.Failed("404") : new PushResult(true, new Dictionary<string, object?>()));
    }
}

/// <summary>
/// The main menu on a fresh store, a pinned clock and a recording push service, for a returning player. Helpers
/// act through the pointer only.
/// </summary>
sealed class RewardFixture : IDisposable, ISteps
{
    public const float Frame = 0.02f;
    public readonly SpyStore Store;
    public readonly FakeClock Clock = new();
    public readonly RecordingPush Push = new();
    public readonly LogCapture Log;
    public readonly List<string> Events = new();
    public readonly List<string> Earned = new();
    public HeadlessHost Host = null!;
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public RewardFixture(DateTime now)
    {
        Store = Statics.Reset();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Clock.Time = now;
        GoalServices.Use(Clock, 7);
        // Every clock the menus read follows the pinned one, never the machine's date.
        Tavrin.Services.CountDownTimer.Clock = () => Clock.Time;
        FortuneWheelRotater.Clock = () => Clock.Now;
        RewardServices.Use(Push, null);
        Tavrin.Platform.Diagnostics.Log.ClearSinks();
        Log = new LogCapture();
        AnalyticsBroadcaster.DelegateLogCustomEvent += (e, item, v, _, _) =>
            Events.Add(string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", e, item, v));
        AnalyticsBroadcaster.DelegateLogEarnVirtualCurrency += (c, item, money, v) =>
            Earned.Add(string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/{3}", c, item, money, v));
        ContentLoader.Install();
        SaveManager.SetFirstOpen(true); // a returning player stays in the main menu
    }

    public void Dispose()
    {
        Log.Dispose();
        Tavrin.Platform.Diagnostics.Log.ResetSinks();
        CultureInfo.CurrentCulture = culture;
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
    }

    /// <summary>Today's bonus already taken, so its popup stays shut.</summary>
    public void BonusTakenToday() => SaveManager.SetDailyBonusDate(Clock.Time!.Value.ToBinary());

    public void Open(string scene = "MainMenu")
    {
        Host = new HeadlessHost(1280, 720, Frame);
        Assert.True(Host.LoadScene(scene), string.Join("\n", Log.Lines.Select(l => l.Line)));
        Host.Step(2);
    }

    public static GameObject Find(string path) =>
        GameObject.Find(path, true) ?? throw new Xunit.Sdk.XunitException("nothing at " + path);

    public static MenuSystem Menu => Find(MenuSystem.CanvasName).GetComponent<MenuSystem>()!;
    public static string Current => Menu.CurrentScreen?.Name ?? "";

    public void Click(GameObject target)
    {
        Assert.True(target.ActiveInHierarchy, target.Name + " is not on screen");
        Host.Click(HeadlessHost.ScreenPointOf(target));
        Host.Step();
    }

    public void Click(string path) => Click(Find(path));

    /// <summary>Waits out a screen change (fades run in real time).</summary>
    public void Settle() => Host.StepSeconds(0.6f);

    /// <summary>How long a wait on another thread's answer may take on a loaded machine before it counts as lost.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Frames until the condition holds: at least <paramref name="seconds"/> of game time, and beyond that as long as
    /// other threads may still be at work (the push service answers on a background task), up to a real-time limit.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, seconds, realSeconds: Patience.TotalSeconds);

    /// <summary>
    /// Frames until what the test asserts has happened, however long a loaded machine takes; fails naming it (and
    /// the log) when it has not after <see cref="Patience"/> of real time.
    /// </summary>
    public void WaitFor(Func<bool> happened, [CallerArgumentExpression(nameof(happened))] string what = "")
    {
        if (!Host.StepUntil(happened, 0, realSeconds: Patience.TotalSeconds))
            throw new Xunit.Sdk.XunitException($"never happened in {Patience.TotalSeconds:0} s: {what}\n"
                + string.Join("\n", Log.Lines.Select(l => l.Line)));
    }

    public int WritesOf(string key) => Store.Writes.Count(w => w.Key == key);

    /// <summary>A saved goal container with the given records.</summary>
    public static void SaveGoals(string listName, params (string Id, int Current, string Key, Achievement.Status Status)[] records) =>
        SaveManager.SaveAchievements(listName, StringSerializer.SerializeObject(new AchievementContainer
        {
            data = records.Select(r => new Achievement(r.Id) { currentValue = r.Current, key = r.Key, status = r.Status }).ToArray(),
        }));
}
