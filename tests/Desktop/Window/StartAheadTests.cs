/*
 * Checks the start of the game at two levels. StartAheadTests opens a window in this process,
 * takes an engine step before the first frame and follows the frame and step counts side by side.
 * FirstFrameTests starts the built game as a separate process on a temporary user folder, watches
 * its output for the first-frame line and then reads its log. Its cases differ in what lies where
 * the start's recording belongs.
 */
using System.Diagnostics;
using Tavrin.Desktop;
using Tavrin.Desktop.Window;
using Tavrin.Platform;
using Tavrin.Tests.Platform.Storage;
using Xunit.Abstractions;

namespace Tavrin.Tests.Desktop.Window;

/// <summary>The first frame's step taken before the window is up: each frame shown still follows one step.</summary>
[Collection("Window")]
public class StartAheadTests
{
    readonly ITestOutputHelper output;
    public StartAheadTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void AStepTakenAheadIsTheFirstFramesAndOnlyItsOwn()
    {
        Tavrin.Platform.Engine.Reset();
        var displays = 0;
        // The callback counts opened displays: it must not run when opening fails and must run
        // exactly once when it succeeds.
        var window = RaylibWindow.TryOpen(640, 360, "Tavrin start test", () => displays++);
        if (window == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("TAVRIN_REQUIRE_DISPLAY") != "1", "no display, yet one was required");
            Assert.Equal(0, displays);
            output.WriteLine("No display can be opened; the start-ahead test did not run");
            return;
        }
        try
        {
            Assert.Equal(1, displays);
            var shown = 0;
            window.FirstFrameShown = () => shown++;
            // This step brings GameTime.FrameCount to 1, and the call after it tells the window
            // so. Frame 1 then takes no step of its own and the counts run (1, 1), (2, 2), (3, 3);
            // without the word, frame 1 would end at two steps.
            Tavrin.Platform.Engine.Step(0f);
            window.FirstStepTaken();
            // (frame shown, steps taken so far)
            foreach (var (frames, steps) in new[] { (1, 1), (2, 2), (3, 3) })
            {
                Assert.True(window.Frame());
                Assert.Equal(frames, window.FrameCount);
                Assert.Equal(steps, GameTime.FrameCount);
            }
            Assert.Equal(1, shown);
            // Once frames are shown a late word changes nothing: no frame goes without its step.
            window.FirstStepTaken();
            // Three frames are out, so this one must step as usual and reach 4. Had the late word
            // been heeded, the count would stay at 3.
            Assert.True(window.Frame());
            Assert.Equal(4, GameTime.FrameCount);
        }
        finally
        {
            window.Dispose();
            Tavrin.Platform.Engine.Reset();
        }
    }
}

/// <summary>The game itself, started with a display: its first frame comes whatever the start's recording holds.</summary>
// Its windows share the display with the tests that click: never beside them.
[Collection("Window")]
public class FirstFrameTests
{
    readonly ITestOutputHelper output;
    public FirstFrameTests(ITestOutputHelper output) { this.output = output; }

    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Starts the developer build, waits for its first-frame line (and then for <paramref name="until"/>, at most
    /// ten seconds) and stops it: the line, or null and why not.
    /// </summary>
    static async Task<(string? Line, string Why)> FirstFrame(string userFolder, Func<bool>? until = null)
    {
        // Prefers the dotnet host named by the environment, so the game runs on the same one as
        // the tests; otherwise "dotnet" is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(DesktopBoot).Assembly.Location);
        start.Environment["TAVRIN_USER_DATA"] = userFolder;
        using var game = Process.Start(start)!;
        // Continuations run elsewhere, not on the thread that delivers the output. TrySetResult
        // lets the line come more than once, where SetResult would throw.
        var seen = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        game.OutputDataReceived += (_, e) => { if (e.Data?.Contains("First frame shown") == true) seen.TrySetResult(e.Data); };
        // The text is dropped, but it must still be read: a full error pipe would block the game.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var ended = game.WaitForExitAsync();
            // Whichever comes first decides the answer: the line, the game's end or the time
            // limit. The exit code is read only in the second case, as a running process has none.
            var first = await Task.WhenAny(seen.Task, ended, Task.Delay(Patience));
            if (first == seen.Task)
            {
                // The result is ignored, so a caller that needs the condition must check it again.
                if (until != null) SpinWait.SpinUntil(until, TimeSpan.FromSeconds(10));
                return (await seen.Task, "");
            }
            return (null, first == ended ? $"it stopped with code {game.ExitCode}" : "it showed nothing in time");
        }
        finally
        {
            // The game does not stop by itself after its first frame. Waiting for its end lets the
            // caller read or delete the user folder with no process writing there.
            if (!game.HasExited) { game.Kill(); await game.WaitForExitAsync(); }
        }
    }

    public static TheoryData<string> Recordings => new() { "none", "the last start's", "damaged", "no folder for it" };

    [Theory]
    [MemberData(nameof(Recordings))]
    public async Task TheFirstFrameComesWhateverTheLastStartLeft(string recording)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Assert.True(Environment.GetEnvironmentVariable("TAVRIN_REQUIRE_DISPLAY") != "1", "no display, yet one was required");
            output.WriteLine("No display; the first-frame test did not run");
            return;
        }
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, StartupProfile.Folder, StartupProfile.FileName);
        // "none" has no case: the empty folder is its whole set-up.
        switch (recording)
        {
            case "the last start's":
                // A real start makes the recording. It is written after the first frame, so the
                // game must be kept running until the file appears.
                var (before, why) = await FirstFrame(temp.Path, until: () => File.Exists(file));
                Assert.True(before != null, $"the start before showed no frame: {why}");
                Assert.True(File.Exists(file), "the start's recording was not written after its first frame");
                break;
            case "damaged":
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                // A fixed pattern, the same on each run: the cast keeps the low byte, so i = 7
                // gives 259, stored as 3.
                File.WriteAllBytes(file, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
                break;
            case "no folder for it":
                // A plain file takes the folder's name, so neither the folder nor a recording
                // inside it can be created.
                File.WriteAllText(Path.Combine(temp.Path, StartupProfile.Folder), "not a folder");
                break;
        }

        var (line, reason) = await FirstFrame(temp.Path);

        Assert.True(line != null, $"no first frame ({recording}): {reason}");
        // A frame alone is not enough: an unusable recording must not be logged as an error
        // either.
        var log = File.ReadAllText(Path.Combine(temp.Path, "logs", "game.log"));
        Assert.Contains("First frame shown", log);
        Assert.DoesNotContain("[Error]", log);
    }
}
