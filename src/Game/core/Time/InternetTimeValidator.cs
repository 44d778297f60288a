using System.Net;
using System.Net.Sockets;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

/// <summary>
/// The one source of the current time (the device clock), plus a background comparison of the device clock
/// with a time server over SNTP whose result only decides how soon the next comparison runs.
/// </summary>
public class InternetTimeValidator : Component
{
    static readonly HostLocal<InternetTimeValidator?> instancePerHost = new(() => default, keptOnReset: true);
    static ref InternetTimeValidator? instance => ref instancePerHost.Value;

    public static InternetTimeValidator? Instance => instance.IsAlive() ? instance : null;

    public string[] TIME_SERVER_LIST = { "pool.ntp.org", "time.google.com" };
    public int ServerPort = 123;
    int currentServerIndex;
    public const int NTP_DATA_BUFFER_LENGTH = 48;
    public static readonly DateTime DATE_1900 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public const string FINAL_LOG_PREFIX = "Internet Time Validator: ";

    public int DeltaIndexAmount = 10;
    public float MinErrorInterval = 0.1f;
    public float MaxErrorInterval = 1f;
    public float NormalInterval = 10f;
    public int Threshold = 25;
    /// <summary>Time limit of each name lookup and of the reply, in milliseconds.</summary>
    public int ResolveTimeoutMs = 3000;
    public int ReceiveTimeoutMs = 3000;
    const int MaxLoggedInvalidPackets = 3;

    float currentDeltaIndex;
    float interval;
    long checkTimeSpanMs;
    DateTime? validDateUTC;
    string targetHost = "";
    DateTime lastActiveProcessTime = DateTime.MinValue;

    // The check completes on pool threads while the frame hooks run on the main thread.
    readonly object gate = new();

    internal Func<DateTime> LocalNow = () => DateTime.Now;
    internal Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>
    /// The current time for every daily and cooldown feature: the device's local clock, unless the last answer of
    /// the time server disagrees with it by more than the threshold; then the server's time (carried on by a
    /// steady clock since the answer), so moving the device clock neither opens nor stalls a reward.
    /// </summary>
    public static DateTime? GetTheTime()
    {
        var device = DateTime.Now;
        if (CheckedUtcNow() is { } checkedNow)
        {
            var local = checkedNow.Utc.ToLocalTime();
            if (Math.Abs((local - device).TotalMinutes) > checkedNow.Threshold) return local;
        }
        return device;
    }

    // The last time a server gave (the validator is one per run), the steady clock's reading then, and the
    // threshold the validator judged it by.
    static readonly HostLocal<object> answerGatePerHost = new(() => new());
    static object answerGate => answerGatePerHost.Value;
    static readonly HostLocal<(DateTime Utc, long Steady, int Threshold)?> serverAnswerPerHost = new(() => default);
    static ref (DateTime Utc, long Steady, int Threshold)? serverAnswer => ref serverAnswerPerHost.Value;

    /// <summary>The server's time now, as its last answer and the steady clock since say; null before any answer.</summary>
    public static (DateTime Utc, int Threshold)? CheckedUtcNow()
    {
        lock (answerGate)
            return serverAnswer is { } a ? (a.Utc + System.Diagnostics.Stopwatch.GetElapsedTime(a.Steady), a.Threshold) : null;
    }

    public float Interval { get { lock (gate) return interval; } }
    public float CurrentDeltaIndex { get { lock (gate) return currentDeltaIndex; } }
    public DateTime? ValidDateUTC { get { lock (gate) return validDateUTC; } }
    public int CurrentServerIndex { get { lock (gate) return currentServerIndex; } }

    public InternetTimeValidator() => interval = NormalInterval;

    /// <summary>The check started last, for whoever needs to wait for it.</summary>
    public Task? RunningCheck { get; private set; }

    /// <summary>Becomes the instance and starts a check; a later copy removes its own object.</summary>
    protected internal override void Awake()
    {
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: true)) return;
        ResetCheckState();
        StartCheck();
    }

    internal void ResetCheckState()
    {
        lock (gate)
        {
            validDateUTC = null;
            currentDeltaIndex = 0;
            interval = NormalInterval;
            checkTimeSpanMs = 0;
        }
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    // Play time in scaled seconds, so a paused game runs no checks.
    protected internal override void Update()
    {
        if (ReferenceEquals(instance, this)) Tick(GameTime.Delta);
    }

    internal static void ResetForTests() => instance = null;

    /// <summary>Counts scaled play time and starts a check when the interval has passed.</summary>
    public void Tick(float scaledDeltaSeconds)
    {
        bool due;
        lock (gate)
        {
            checkTimeSpanMs += (long)(scaledDeltaSeconds * 1000f);
            due = checkTimeSpanMs > interval * 60_000.0;
            if (due) checkTimeSpanMs = 0;
        }
        if (!due) return;
        Log.Info(FINAL_LOG_PREFIX + "Start Check On Update");
        StartCheck();
    }

    protected internal override void OnFocus(bool hasFocus)
    {
        if (!hasFocus || (instance != null && !ReferenceEquals(instance, this))) return;
        lock (gate)
        {
            if (validDateUTC.HasValue && (UtcNow() - validDateUTC.Value).TotalMinutes <= Threshold) return;
            checkTimeSpanMs = 0;
        }
        Log.Info(FINAL_LOG_PREFIX + "Start Check On Application Focus");
        StartCheck();
    }

    /// <summary>Starts a check unless one started less than a minute ago. Answers whether it started one.</summary>
    public bool StartCheck()
    {
        lock (gate)
        {
            var now = LocalNow();
            if (Math.Abs((now - lastActiveProcessTime).TotalMinutes) <= 1) return false;
            lastActiveProcessTime = now;
        }
        RunningCheck = Task.Run(RunCheckAsync);
        return true;
    }

    async Task RunCheckAsync()
    {
        double result = -1;
        string failure;
        try
        {
            var (ips, index) = await ResolveIpAddress.ResolveAsync(TIME_SERVER_LIST, ResolveTimeoutMs).ConfigureAwait(false);
            lock (gate) currentServerIndex = index;
            if (ips == null)
            {
                failure = "no time server name resolved";
                Log.Warning(string.Format("{0} Could not resolve host ips. ({1})", FINAL_LOG_PREFIX, string.Join(", ", TIME_SERVER_LIST)));
            }
            else (result, failure) = await AskHostAsync(TIME_SERVER_LIST[index], ips).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning(string.Format("{0} Could not get NTP time on host resolution from {1}. Exception: {2}", FINAL_LOG_PREFIX, targetHost, e.Message));
            result = -1;
            failure = e.Message;
        }
        ResultHandler(result, failure);
        lock (gate) lastActiveProcessTime = DATE_1900;
    }

    /// <summary>
    /// One SNTP exchange with the host: the server time in milliseconds since 1900, or -1 with what went wrong.
    /// Packets that are not a server's reply are logged and skipped: a valid reply may still follow them.
    /// </summary>
    async Task<(double ms, string failure)> AskHostAsync(string host, IPAddress[] ips)
    {
        targetHost = host;
        if (ips.Length == 0)
        {
            Log.Warning(string.Format("{0} Could not resolve IP from the host {1}.", FINAL_LOG_PREFIX, host));
            return (-1, $"{host} has no address");
        }
        var endpoint = new IPEndPoint(ips[0], ServerPort);
        var ntpData = new byte[NTP_DATA_BUFFER_LENGTH];
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);

        Log.Info(string.Format("{0} Socket Connect Async", FINAL_LOG_PREFIX, host));
        try
        {
            // A connected datagram socket only takes replies from the server's own address and port.
            await socket.ConnectAsync(endpoint).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning(string.Format("{0} Could not get NTP time on socket connect from {1}. Error: {2}", FINAL_LOG_PREFIX, host, e.Message));
            return (-1, "cannot reach " + host);
        }

        ntpData[0] = 0x1B; // leap indicator 0, version 3, client mode
        Log.Info(string.Format("{0} Socket Send Async", FINAL_LOG_PREFIX, host));
        try
        {
            int sent = await socket.SendAsync(ntpData, SocketFlags.None).ConfigureAwait(false);
            if (sent != NTP_DATA_BUFFER_LENGTH) throw new SocketException((int)SocketError.MessageSize);
        }
        catch (Exception e)
        {
            Log.Warning(string.Format("{0} Could not get NTP time on socket send from {1}. Error: {2}.", FINAL_LOG_PREFIX, host, e.Message));
            return (-1, "cannot send to " + host);
        }

        Log.Info(string.Format("{0} Socket Receive Async", FINAL_LOG_PREFIX, host));
        // Room for replies with extension fields, so that a long packet is read whole rather than cut.
        var reply = new byte[1024];
        // Socket.ReceiveTimeout does not end an asynchronous receive: cancel it ourselves.
        using var timeout = new CancellationTokenSource(ReceiveTimeoutMs);
        int skipped = 0;
        while (true)
        {
            int received;
            try { received = await socket.ReceiveAsync(reply, SocketFlags.None, timeout.Token).ConfigureAwait(false); }
            catch (OperationCanceledException)
            {
                var after = skipped > 0 ? $" (after {skipped} invalid packet{(skipped == 1 ? "" : "s")})" : "";
                Log.Warning(string.Format("{0} Could not get NTP time on socket receive from {1}. Error: no reply within {2} ms{3}.", FINAL_LOG_PREFIX, host, ReceiveTimeoutMs, after));
                return (-1, $"timed out waiting for {host}");
            }
            catch (Exception e)
            {
                Log.Warning(string.Format("{0} Could not get NTP time on socket receive from {1}. Error: {2}.", FINAL_LOG_PREFIX, host, e.Message));
                return (-1, $"no reply from {host}");
            }
            var ms = ParseReply(reply.AsSpan(0, received), out var problem);
            if (ms > 0)
            {
                Log.Info("Internet Time Validator:  Can take the time! Host: " + host);
                return (ms, "");
            }
            // A flood of bad packets is counted, not written out one by one.
            if (++skipped <= MaxLoggedInvalidPackets)
                Log.Warning(string.Format("{0} Ignored an invalid packet from {1}: {2}; still waiting.", FINAL_LOG_PREFIX, host, problem));
        }
    }

    /// <summary>
    /// The transmit time of a server reply in milliseconds since 1900-01-01 UTC; -1 for anything that is not
    /// a complete server reply with a time.
    /// </summary>
    public static double ParseReply(ReadOnlySpan<byte> reply) => ParseReply(reply, out _);

    /// <summary>The same, saying what is wrong with a packet that is not a reply.</summary>
    public static double ParseReply(ReadOnlySpan<byte> reply, out string? problem)
    {
        problem = null;
        if (reply.Length < NTP_DATA_BUFFER_LENGTH)
        {
            problem = $"a short packet ({reply.Length} bytes; a reply has {NTP_DATA_BUFFER_LENGTH})";
            return -1;
        }
        int mode = reply[0] & 0x7;
        if (mode != 4 && mode != 5)
        {
            problem = $"not a server reply (mode {mode})";
            return -1;
        }
        ulong seconds = (uint)(reply[40] << 24 | reply[41] << 16 | reply[42] << 8 | reply[43]);
        ulong fraction = (uint)(reply[44] << 24 | reply[45] << 16 | reply[46] << 8 | reply[47]);
        if (seconds == 0 && fraction == 0)
        {
            problem = "a reply without a time";
            return -1;
        }
        // Times after 2036-02-07 wrap the 32-bit seconds: with the top bit clear they belong to the next era.
        if ((seconds & 0x8000_0000UL) == 0) seconds += 0x1_0000_0000UL;
        return seconds * 1000.0 + fraction * 1000.0 / 0x1_0000_0000UL;
    }

    /// <summary>Takes a check's result (milliseconds since 1900, or 0 or less for a failure, with what went wrong).</summary>
    internal void ResultHandler(double onlineMilliseconds, string failure = "no time received")
    {
        lock (gate)
        {
            if (onlineMilliseconds <= 0)
            {
                if (validDateUTC.HasValue && (UtcNow() - validDateUTC.Value).TotalMinutes <= Threshold) return;
                // The failure itself was logged where it happened; this says what follows from it.
                Log.Warning(string.Format("{0} No internet date ({1}), setting interval to Error!", FINAL_LOG_PREFIX, failure));
                SwitchToErrorInterval();
                validDateUTC = null;
                return;
            }
            long deviceMs = (long)(UtcNow() - DATE_1900).TotalMilliseconds;
            long onlineMs = (long)onlineMilliseconds;
            lock (answerGate) serverAnswer = (DATE_1900.AddMilliseconds(onlineMs), System.Diagnostics.Stopwatch.GetTimestamp(), Threshold);
            double minutesDifference = Math.Abs(deviceMs / 60000.0 - onlineMs / 60000.0);
            if (minutesDifference > Threshold)
            {
                Log.Warning("Internet Time Validator:  Received internet date is out of threshold, setting interval to Error! (minutesDifference > Threshold)");
                SwitchToErrorInterval();
                validDateUTC = null;
                return;
            }
            SwitchToNormalInterval();
            validDateUTC = DATE_1900.AddMilliseconds(onlineMs);
        }
        Log.Info("Internet Time Validator: Successfully received the time.");
    }

    void SwitchToNormalInterval()
    {
        interval = NormalInterval;
        currentDeltaIndex = 0;
        Log.Info(string.Format("{0} Switching to Normal Interval (interval value: {1}).", FINAL_LOG_PREFIX, interval));
    }

    void SwitchToErrorInterval()
    {
        interval = MinErrorInterval + (MaxErrorInterval - MinErrorInterval) * MathF.Pow(2f, 10f * (currentDeltaIndex / DeltaIndexAmount - 1f));
        currentDeltaIndex = Math.Min(currentDeltaIndex + 1, DeltaIndexAmount);
        Log.Warning(string.Format("{0} Switching to Error Interval (interval value: {1}).", FINAL_LOG_PREFIX, interval));
    }
}
