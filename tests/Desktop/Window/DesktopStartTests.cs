using System.Diagnostics;
using Tavrin.Desktop;
using Tavrin.Desktop.Window;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.Desktop.Window;

public class DesktopStartTests
{
    /// <summary>Runs the game executable on a user folder to its end: exit code and what it printed.</summary>
    internal static async Task<(int Exit, string Stdout, string Stderr)> RunGame(string userFolder, bool withDisplay)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(DesktopBoot).Assembly.Location);
        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        start.Environment["TAVRIN_USER_DATA"] = userFolder;

        using var child = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var stdout = child.StandardOutput.ReadToEndAsync(timeout.Token);
        var stderr = child.StandardError.ReadToEndAsync(timeout.Token);
        await child.WaitForExitAsync(timeout.Token);
        return (child.ExitCode, await stdout, await stderr);
    }

    /// <summary>Without a display the executable must say so and stop, never die inside the window library.</summary>
    [Fact]
    public async Task WithoutADisplayTheGameExitsWithOneClearLine()
    {
        using var temp = new TempFolder();
        var (exit, stdout, stderr) = await RunGame(temp.Path, withDisplay: false);

        Assert.Equal(DesktopBoot.NoWindowExitCode, exit);
        Assert.Contains(DisplayCheck.NoDisplayMessage, stdout);
        Assert.Equal("", stderr.Trim());
        // The log file got the line too.
        var log = File.ReadAllText(Path.Combine(temp.Path, "logs", "game.log"));
        Assert.Contains(DisplayCheck.NoDisplayMessage, log);
    }
}

public class SecondCopyTests
{
    /// <summary>A second start on a folder in use says so and stops, before it touches the first copy's log.</summary>
    [Fact]
    public async Task ASecondCopyOnTheSameFolderSaysSoAndExits()
    {
        using var temp = new TempFolder();
        Assert.Equal(Tavrin.Platform.Files.InstanceLock.Outcome.Acquired, Tavrin.Platform.Files.InstanceLock.TryAcquire(temp.Path, out var first, out _));
        using var held = first;
        // With a display the second copy would open a window if the lock did not stop it first.
        var (exit, stdout, stderr) = await DesktopStartTests.RunGame(temp.Path, withDisplay: true);

        Assert.Equal(DesktopBoot.AlreadyRunningExitCode, exit);
        Assert.Contains(DesktopBoot.AlreadyRunningMessage, stderr);
        Assert.Equal("", stdout.Trim());
        Assert.False(File.Exists(Path.Combine(temp.Path, "logs", "game.log")));
    }
}

public class FrameCaptureTests
{
    [Theory]
    [InlineData(null, null, null, null, 0, 0)]
    [InlineData("shot.png", null, null, "shot.png", 60, 0)]
    [InlineData("shot.png", "5", null, "shot.png", 5, 0)]
    [InlineData("shot.png", "5", "3", "shot.png", 5, 3)]
    [InlineData(null, null, "120", null, 60, 120)]
    [InlineData("shot.png", "-4", "x", "shot.png", 60, 0)]   // bad numbers fall back
    [InlineData("  ", "5", null, null, 0, 0)]
    public void ReadsTheEnvironment(string? path, string? frame, string? quit, string? wantPath, int wantFrame, int wantQuit)
    {
        var env = new Dictionary<string, string?>
        {
            [FrameCapture.ScreenshotVariable] = path,
            [FrameCapture.ScreenshotFrameVariable] = frame,
            [FrameCapture.QuitAfterVariable] = quit,
        };
        var c = FrameCapture.Parse(v => env.GetValueOrDefault(v));
        Assert.Equal(wantPath, c.ScreenshotPath);
        if (c.IsActive) Assert.Equal(wantFrame, c.ScreenshotFrame);
        Assert.Equal(wantQuit, c.QuitAfterFrames);
    }

    [Theory]
    [InlineData("a.png", 10, 0, 10)]
    [InlineData("a.png", 10, 4, 4)]
    [InlineData(null, 60, 7, 7)]
    public void LastFrameIsTheEarlierOfScreenshotAndQuit(string? path, int frame, int quit, int last) =>
        Assert.Equal(last, new FrameCapture(path, frame, quit).LastFrame);

    [Theory]
    [InlineData(null, 1280, 720)]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData(" 1920X1080 ", 1920, 1080)]
    [InlineData("1920", 1280, 720)]          // no height
    [InlineData("1920x", 1280, 720)]
    [InlineData("-1920x1080", 1280, 720)]    // no signs
    [InlineData("10x10", 1280, 720)]         // too small to show a screen
    [InlineData("99999x1080", 1280, 720)]
    public void WindowSizeFallsBackOnABadValue(string? text, int width, int height) =>
        Assert.Equal((width, height), FrameCapture.WindowSize(v => v == FrameCapture.WindowSizeVariable ? text : null, 1280, 720));
}
