/*
 * Tests InternetTimeValidator without leaving the machine: a UDP server on the loopback interface
 * plays good, slow, silent and broken time servers, while the validator runs on clocks that the
 * tests set. A test either hands a result straight to ResultHandler, or calls StartCheck and
 * awaits RunningCheck through Finish, so that a query really travels over a socket. It then reads
 * ValidDateUTC, Interval and the captured log. Statics are reset in the test class constructor,
 * before any validator is made, because the validator keeps an Instance and GetTheTime is static.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Tests.Core;

/// <summary>An SNTP server on the loopback interface that answers one way or another.</summary>
public sealed class LoopbackSntpServer : IDisposable
{
    /// <summary>
    /// Good and ClientMode share one branch and differ just in the first byte of the reply; the
    /// others change when, from where or how much is sent.
    /// </summary>
    public enum Behaviour { Good, Late, Silent, Short, WrongPort, ClientMode, GarbageThenGood }

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of several tests do not collide; Port
    /// reads the number back. The socket is bound here, before the constructor body runs, so a
    /// request sent right after construction waits in the socket's buffer even if the loop has not
    /// started.
    /// </summary>
    readonly UdpClient socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    readonly CancellationTokenSource stop = new();
    public int Port => ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    /// <summary>
    /// Raised on the server's task and read by the test, which does so after the check has
    /// finished.
    /// </summary>
    public int Requests;
    /// <summary>
    /// Overwritten by each request, so with several requests it holds the first byte of the latest
    /// one.
    /// </summary>
    public byte FirstRequestByte;

    /// <summary>
    /// clockOffset is added to the time in the reply, and lateMs counts for Late alone. Its default
    /// of 1500 ms must stay above the validator's receive limit of 400 ms, or a late answer would
    /// arrive in time.
    /// </summary>
    public LoopbackSntpServer(Behaviour behaviour, TimeSpan clockOffset = default, int lateMs = 1500)
    {
        // The task is not kept, so nothing would see an exception from it; the two catches below
        // cover the ways Dispose ends the loop.
        _ = Task.Run(async () =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var request = await socket.ReceiveAsync(stop.Token);
                    Interlocked.Increment(ref Requests);
                    FirstRequestByte = request.Buffer[0];
                    // 0x1B and 0x1C both carry version 3; the low three bits are the mode, 3 for a
                    // client and 4 for a server. The time is taken on receipt, so a Late reply
                    // carries the time from before its delay.
                    var reply = Reply(DateTime.UtcNow + clockOffset, behaviour == Behaviour.ClientMode ? (byte)0x1B : (byte)0x1C);
                    switch (behaviour)
                    {
                        case Behaviour.Good:
                        case Behaviour.ClientMode:
                            await socket.SendAsync(reply, request.RemoteEndPoint, stop.Token);
                            break;
                        case Behaviour.Late:
                            await Task.Delay(lateMs, stop.Token);
                            await socket.SendAsync(reply, request.RemoteEndPoint, stop.Token);
                            break;
                        case Behaviour.Short:
                            // The first 20 bytes stop short of the transmit time, which starts at
                            // byte 40.
                            await socket.SendAsync(reply.AsMemory(0, 20), request.RemoteEndPoint, stop.Token);
                            break;
                        case Behaviour.WrongPort:
                            // The reply itself is valid and comes from the same address, but from
                            // a second socket with another port. It therefore tests that the
                            // sender's port is checked.
                            using (var other = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
                                await other.SendAsync(reply, request.RemoteEndPoint, stop.Token);
                            break;
                        case Behaviour.Silent:
                            break;
                        case Behaviour.GarbageThenGood:
                            // A short packet, a client's request and a reply without a time, then the answer.
                            await socket.SendAsync(reply.AsMemory(0, 20), request.RemoteEndPoint, stop.Token);
                            await socket.SendAsync(Reply(DateTime.UtcNow, 0x1B), request.RemoteEndPoint, stop.Token);
                            await socket.SendAsync(new byte[48] { 0x1C, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, request.RemoteEndPoint, stop.Token);
                            // The pause keeps the valid answer apart from the three bad packets,
                            // so the validator has to go on waiting after it has refused them.
                            await Task.Delay(100, stop.Token);
                            await socket.SendAsync(reply, request.RemoteEndPoint, stop.Token);
                            break;
                    }
                }
            }
            catch (OperationCanceledException) { }
            catch (ObjectDisposedException) { }
        });
    }

    /// <summary>
    /// Builds a 48-byte packet in which just the first byte and the transmit time are filled. The
    /// time is two big-endian 32-bit numbers: whole seconds at byte 40 and the fraction in units of
    /// 1/2^32 s at byte 44. A quarter of a second becomes 0.25 * 4294967296 = 1073741824.
    /// </summary>
    public static byte[] Reply(DateTime utc, byte firstByte)
    {
        var packet = new byte[48];
        packet[0] = firstByte;
        var sinceEra = utc - InternetTimeValidator.DATE_1900;
        ulong seconds = (ulong)Math.Floor(sinceEra.TotalSeconds);
        double rest = sinceEra.TotalSeconds - seconds;
        // The cast keeps the low 32 bits, which is how the seconds wrap in 2036. Counted from
        // 1900, 2040-01-01 is 4417977600 s and is written as 4417977600 - 4294967296 = 123010304.
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(40), (uint)seconds);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(44), (uint)(rest * 4294967296.0));
        return packet;
    }

    public void Dispose()
    {
        // Cancelling first ends a pending receive or delay; the socket is closed after that, and a
        // loop caught in between stops on ObjectDisposedException.
        stop.Cancel();
        socket.Dispose();
    }
}

/// <summary>
/// xUnit makes a new instance for each test, so the clocks and the log start afresh every time.
/// </summary>
public sealed class InternetTimeValidatorTests : IDisposable
{
    readonly LogCapture log = new();
    /// <summary>
    /// The validator reads this field through a lambda, so assigning a new value in a test moves
    /// its clock at once. The local clock below moves separately.
    /// </summary>
    DateTime utcNow = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    DateTime localNow = new(2026, 5, 1, 14, 0, 0, DateTimeKind.Local);

    public InternetTimeValidatorTests() => Statics.Reset();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Gives a time in the form ResultHandler takes for a success; the tests pass -1 for a failure.
    /// </summary>
    static double NtpMilliseconds(DateTime utc) => (utc - InternetTimeValidator.DATE_1900).TotalMilliseconds;

    /// <summary>A validator with fake clocks that asks only the given loopback port.</summary>
    InternetTimeValidator Validator(int port = 9, params string[] hosts)
    {
        // The validator is created with new rather than on a GameObject, so the tests call Tick
        // and OnFocus themselves. Port 9 is a filler for tests that send no query. The 400 ms
        // limit keeps tests with a lost answer quick, and the log texts expected below contain
        // that number.
        var v = new InternetTimeValidator
        {
            TIME_SERVER_LIST = hosts.Length > 0 ? hosts : new[] { "127.0.0.1" },
            ServerPort = port,
            ReceiveTimeoutMs = 400,
            ResolveTimeoutMs = 1000,
            LocalNow = () => localNow,
            UtcNow = () => utcNow,
        };
        v.ResetCheckState();
        return v;
    }

    /// <summary>
    /// Needs a check that has been started, since RunningCheck is null before that. The limit turns
    /// a check that hangs into a failed test, and an exception inside the check surfaces here.
    /// </summary>
    static async Task Finish(InternetTimeValidator v) => await v.RunningCheck!.WaitAsync(TimeSpan.FromSeconds(10));

    [Fact]
    public void ConsecutiveFailuresBackOffToOneMinute()
    {
        var v = Validator();
        // Minutes to wait after the nth failure in a row: 0.1 + 0.9 / 2^(11 - n), up to n = 11.
        // The first is 0.1 + 0.9 / 1024 = 0.10088, the tenth 0.1 + 0.45 = 0.55, and from the
        // eleventh on it stays at 1.0.
        var expected = new[] { 0.10088, 0.10176, 0.10352, 0.10703, 0.11406, 0.12813, 0.15625, 0.2125, 0.325, 0.55, 1.0, 1.0 };
        foreach (var interval in expected)
        {
            v.ResultHandler(-1);
            Assert.Equal(interval, v.Interval, 4);
        }
        Assert.Equal(10, v.CurrentDeltaIndex);
        Assert.Null(v.ValidDateUTC);

        // One success ends the back-off whatever its depth: the index returns to 0 and the next
        // check is ten minutes away.
        v.ResultHandler(NtpMilliseconds(utcNow));
        Assert.Equal(10f, v.Interval);
        Assert.Equal(0, v.CurrentDeltaIndex);
        Assert.NotNull(v.ValidDateUTC);
    }

    /// <summary>
    /// The cases put the limit between 20 and 30 minutes and the same in both directions. A refused
    /// time is handled as a failure, so the interval becomes the first retry step.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(-20, true)]
    [InlineData(30, false)]
    [InlineData(-30, false)]
    public void TheDeviceClockMayBeOffByTheThresholdAtMost(int minutesOff, bool accepted)
    {
        var v = Validator();
        v.ResultHandler(NtpMilliseconds(utcNow.AddMinutes(minutesOff)));
        Assert.Equal(accepted, v.ValidDateUTC.HasValue);
        Assert.Equal(accepted ? 10f : 0.10088f, v.Interval, 4);
        Assert.Equal(!accepted, log.Has("(minutesDifference > Threshold)"));
    }

    [Fact]
    public void AFailureSoonAfterASuccessChangesNothing()
    {
        var v = Validator();
        v.ResultHandler(NtpMilliseconds(utcNow));
        var success = v.ValidDateUTC;

        // Ten minutes after the success a failure is still ignored, so both the date and the
        // ten-minute interval stand.
        utcNow = utcNow.AddMinutes(10);
        v.ResultHandler(-1);
        Assert.Equal(success, v.ValidDateUTC);
        Assert.Equal(10f, v.Interval);

        // Now 30 minutes have passed since the success. The same failure clears the date and
        // starts the back-off at its first step.
        utcNow = utcNow.AddMinutes(20);
        v.ResultHandler(-1);
        Assert.Null(v.ValidDateUTC);
        Assert.Equal(0.10088f, v.Interval, 4);
    }

    [Fact]
    public async Task FocusRechecksOnlyWithoutARecentSuccess()
    {
        using var server = new LoopbackSntpServer(LoopbackSntpServer.Behaviour.Silent);
        var v = Validator(server.Port);
        // The success is handed in directly, so no check has run and RunningCheck is still null
        // when focus returns.
        v.ResultHandler(NtpMilliseconds(utcNow));

        utcNow = utcNow.AddMinutes(10);
        v.OnFocus(true);
        Assert.Null(v.RunningCheck);

        utcNow = utcNow.AddMinutes(20);
        v.OnFocus(true);
        Assert.NotNull(v.RunningCheck);
        Assert.True(log.Has("Start Check On Application Focus"));
        // Waiting here keeps the background check from outliving the server and the log capture.
        await Finish(v);
    }

    [Fact]
    public async Task PlayTimeStartsTheNextCheckAfterTheInterval()
    {
        using var server = new LoopbackSntpServer(LoopbackSntpServer.Behaviour.Silent);
        var v = Validator(server.Port);
        v.ResultHandler(-1); // 0.10088 minutes, about 6.05 s

        // Ticks add up: 6.0 s is just below the 6.05 s limit, and the next 0.1 s brings the sum to
        // 6.1 s.
        v.Tick(6.0f);
        Assert.Null(v.RunningCheck);
        v.Tick(0.1f);
        Assert.NotNull(v.RunningCheck);
        Assert.True(log.Has("Start Check On Update"));
        await Finish(v);
    }

    [Fact]
    public async Task ASecondCheckWithinAMinuteIsIgnored()
    {
        // A silent server keeps the first check busy for the whole 400 ms, so the second call
        // meets it while it is still running.
        using var server = new LoopbackSntpServer(LoopbackSntpServer.Behaviour.Silent);
        var v = Validator(server.Port);

        Assert.True(v.StartCheck());
        var first = v.RunningCheck;
        localNow = localNow.AddSeconds(30);
        Assert.False(v.StartCheck());
        Assert.Same(first, v.RunningCheck);

        await Finish(v);
        Assert.True(v.StartCheck()); // a finished check lets the next one start at once
        await Finish(v);
    }

    [Fact]
    public async Task AGoodAnswerIsASuccess()
    {
        using var server = new LoopbackSntpServer(LoopbackSntpServer.Behaviour.Good);
        var v = Validator(server.Port);
        // The server answers with the real time, so the fixed test clock would put the answer out
        // of the threshold.
        v.UtcNow = () => DateTime.UtcNow;
        // A failure first, so that the interval of ten minutes at the end can be traced to the
        // answer from the server.
        v.ResultHandler(-1);

        v.StartCheck();
        await Finish(v);

        Assert.NotNull(v.ValidDateUTC);
        Assert.InRange((DateTime.UtcNow - v.ValidDateUTC!.Value).TotalSeconds, -5, 5);
        Assert.Equal(10f, v.Interval);
        // Version 3 with mode 3, which is a client's request.
        Assert.Equal(0x1B, server.FirstRequestByte);
        Assert.True(log.Has("Can take the time! Host: 127.0.0.1"));
    }

    [Fact]
    public async Task AServerWhoseClockIsFarOffCountsAsAFailure()
    {
        using var server = new LoopbackSntpServer(LoopbackSntpServer.Behaviour.Good, TimeSpan.FromMinutes(30));
        var v = Validator(server.Port);
        v.UtcNow = () => DateTime.UtcNow;

        v.StartCheck();
        await Finish(v);

        Assert.Null(v.ValidDateUTC);
        Assert.True(log.Has("(minutesDifference > Threshold)"));
    }

    [Theory]
    [InlineData(20 * 60, false)]          // within the threshold: the device clock stands
    [InlineData(2 * 24 * 3600, true)]     // the device clock two days behind the server
    [InlineData(-3 * 24 * 3600, true)]    // three days ahead
    public void TheTimeIsTheServersWhereItDisagreesWithTheDeviceClock(int serverAheadSeconds, bool servers)
    {
        Tavrin.Platform.Engine.Reset();
        var v = Validator();
        v.UtcNow = () => DateTime.UtcNow;
        // Beyond the threshold the result is a failure for ValidDateUTC, yet its distance from the
        // device clock is still used by GetTheTime. A server two days ahead moves the returned
        // local time two days ahead.
        v.ResultHandler(NtpMilliseconds(DateTime.UtcNow.AddSeconds(serverAheadSeconds)));
        var expected = DateTime.Now.AddSeconds(servers ? serverAheadSeconds : 0);
        Assert.InRange(InternetTimeValidator.GetTheTime()!.Value, expected.AddSeconds(-2), expected.AddSeconds(2));
        // The correction does not survive an engine reset: the same call now gives the plain
        // device time.
        Tavrin.Platform.Engine.Reset();
        Assert.InRange(InternetTimeValidator.GetTheTime()!.Value, DateTime.Now.AddSeconds(-2), DateTime.Now.AddSeconds(2));
    }

    /// <summary>
    /// All five end alike because an unusable packet is skipped and the wait goes on, so even Short
    /// and ClientMode finish with the receive time limit and its log line.
    /// </summary>
    [Theory]
    [InlineData(LoopbackSntpServer.Behaviour.Silent)]
    [InlineData(LoopbackSntpServer.Behaviour.Late)]
    [InlineData(LoopbackSntpServer.Behaviour.Short)]
    [InlineData(LoopbackSntpServer.Behaviour.WrongPort)]
    [InlineData(LoopbackSntpServer.Behaviour.ClientMode)]
    public async Task ABadOrMissingAnswerOnlyChangesTheRetryState(LoopbackSntpServer.Behaviour behaviour)
    {
        using var server = new LoopbackSntpServer(behaviour);
        var v = Validator(server.Port);
        v.UtcNow = () => DateTime.UtcNow;
        var before = DateTime.Now;

        v.StartCheck();
        await Finish(v); // the receive time limit really ends a lost query

        // With a single host in the list, one check sends one query and does not repeat it.
        Assert.Equal(1, server.Requests);
        Assert.Null(v.ValidDateUTC);
        Assert.Equal(0.10088f, v.Interval, 4);
        Assert.True(log.Has("Could not get NTP time on socket receive from 127.0.0.1"));
        Assert.InRange(InternetTimeValidator.GetTheTime()!.Value, before, DateTime.Now.AddSeconds(1));
    }

    [Fact]
    public async Task InvalidPacketsAreSkippedUntilAValidReplyComes()
    {
        using var server = new LoopbackSntpServer(LoopbackSntpServer.Behaviour.GarbageThenGood);
        var v = Validator(server.Port);
        // The valid answer comes at least 100 ms after the bad packets; the longer limit leaves
        // room for a slow machine.
        v.ReceiveTimeoutMs = 3000;
        v.UtcNow = () => DateTime.UtcNow;
        v.ResultHandler(-1);

        v.StartCheck();
        await Finish(v);

        Assert.NotNull(v.ValidDateUTC);
        Assert.Equal(10f, v.Interval);
        Assert.True(log.Has("Ignored an invalid packet from 127.0.0.1: a short packet (20 bytes; a reply has 48)"));
        Assert.True(log.Has("Ignored an invalid packet from 127.0.0.1: not a server reply (mode 3)"));
        Assert.True(log.Has("Ignored an invalid packet from 127.0.0.1: a reply without a time"));
        Assert.True(log.Has("Can take the time! Host: 127.0.0.1"));
    }

    public static TheoryData<string, LoopbackSntpServer.Behaviour, string> FailureKinds => new()
    {
        // what, how the server answers (or the name that does not resolve), the line that says what happened
        { "no name resolves", LoopbackSntpServer.Behaviour.Good, "Could not resolve host ips." },
        { "no reply", LoopbackSntpServer.Behaviour.Silent, "Could not get NTP time on socket receive from 127.0.0.1. Error: no reply within 400 ms." },
        { "a short packet", LoopbackSntpServer.Behaviour.Short, "Ignored an invalid packet from 127.0.0.1: a short packet (20 bytes; a reply has 48)" },
        { "a client's packet", LoopbackSntpServer.Behaviour.ClientMode, "Ignored an invalid packet from 127.0.0.1: not a server reply (mode 3)" },
        { "a clock far off", LoopbackSntpServer.Behaviour.Good, "Received internet date is out of threshold" },
    };

    [Theory]
    [MemberData(nameof(FailureKinds))]
    public async Task EachKindOfFailureIsLoggedAsWhatHappened(string what, LoopbackSntpServer.Behaviour behaviour, string line)
    {
        // The text in what is more than a label: "a clock far off" and "no name resolves" choose
        // the set-up here and in the next line, so rewording a row in FailureKinds changes what is
        // tested.
        using var server = new LoopbackSntpServer(behaviour, what == "a clock far off" ? TimeSpan.FromMinutes(30) : default);
        var v = what == "no name resolves" ? Validator(server.Port, "no-such-host.invalid") : Validator(server.Port);
        v.UtcNow = () => DateTime.UtcNow;

        v.StartCheck();
        await Finish(v);

        Assert.Null(v.ValidDateUTC);
        Assert.True(log.Has(line), what);
        // Checked in both directions, so that the threshold message cannot turn up for another
        // kind of failure.
        Assert.Equal(what == "a clock far off", log.Has("out of threshold"));
        // After a bad packet the wait goes on to its end.
        Assert.Equal(what is "a short packet" or "a client's packet", log.Has("no reply within 400 ms (after 1 invalid packet)."));
    }

    [Fact]
    public async Task AHostThatDoesNotResolveIsSkippedForTheNext()
    {
        using var server = new LoopbackSntpServer(LoopbackSntpServer.Behaviour.Good);
        var v = Validator(server.Port, "no-such-host.invalid", "127.0.0.1");
        v.UtcNow = () => DateTime.UtcNow;
        v.ReceiveTimeoutMs = 3000; // the good server answers; a busy machine may take longer than the short wait

        v.StartCheck();
        await Finish(v);

        // Index 1 is the second host. The .invalid ending is reserved and does not resolve, so the
        // first host is passed over within the same check.
        Assert.Equal(1, v.CurrentServerIndex);
        Assert.NotNull(v.ValidDateUTC);
    }

    [Fact]
    public async Task NoResolvableHostIsAFailure()
    {
        var v = Validator(9, "no-such-host.invalid");
        v.StartCheck();
        await Finish(v);
        // -1 means that no host in the list could be used, so no query was sent to port 9.
        Assert.Equal(-1, v.CurrentServerIndex);
        Assert.True(log.Has("Could not resolve host ips."));
        Assert.Null(v.ValidDateUTC);
    }

    [Fact]
    public void RepliesAreDecodedAcrossTheEraWrap()
    {
        // The 250 ms make the fraction part count; the comparison allows for rounding to a tenth
        // of a millisecond.
        var now = new DateTime(2026, 5, 1, 12, 0, 0, 250, DateTimeKind.Utc);
        Assert.Equal(NtpMilliseconds(now), InternetTimeValidator.ParseReply(LoopbackSntpServer.Reply(now, 0x1C)), 1);
        var after2036 = new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // 0x24 is version 4 with server mode 4, so a reply of that version is accepted too. The
        // 32-bit seconds have wrapped by 2040, and the parser has to add the era back.
        Assert.Equal(NtpMilliseconds(after2036), InternetTimeValidator.ParseReply(LoopbackSntpServer.Reply(after2036, 0x24)), 1);
        Assert.Equal(-1, InternetTimeValidator.ParseReply(new byte[48] { 0x1C, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }));
        // One byte short of a full packet.
        Assert.Equal(-1, InternetTimeValidator.ParseReply(new byte[47]));
    }

    [Fact]
    public void TheFirstValidatorStaysAndALaterCopyRemovesItself()
    {
        var first = new GameObject("Time1");
        // The object stays inactive until its host list is set; otherwise start-up could begin a
        // check with the default servers. Start-up itself begins the check, as the test makes no
        // call to StartCheck.
        first.SetActive(false);
        var v1 = first.AddComponent<InternetTimeValidator>();
        v1.TIME_SERVER_LIST = new[] { "no-such-host.invalid" };
        first.SetActive(true);

        var second = new GameObject("Time2");
        second.SetActive(false);
        var v2 = second.AddComponent<InternetTimeValidator>();
        v2.TIME_SERVER_LIST = new[] { "no-such-host.invalid" };
        second.SetActive(true);
        Tavrin.Platform.Engine.Step(0.02f);

        Assert.Same(v1, InternetTimeValidator.Instance);
        Assert.NotNull(v1.RunningCheck);
        Assert.True(v2.IsDestroyed);
        Assert.Null(v2.RunningCheck);
    }
}
