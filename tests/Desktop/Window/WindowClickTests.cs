/*
 * Opens a real window, puts one button in it, and has the external xdotool program move the
 * pointer and click three times while no frame runs. The frames that follow must turn those queued
 * presses and releases into three clicks within a single frame. Engine state is global, so the
 * test resets it before opening the window and again after disposing of it. Without a display or
 * xdotool the test logs a line and passes, unless the environment demands a display.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tavrin.Desktop.Window;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using Xunit.Abstractions;
using Image = Tavrin.Platform.UI.Image;

namespace Tavrin.Tests.Desktop.Window;

/// <summary>Clicks sent to the real window by the X server's test input, as a player's mouse sends them.</summary>
[Collection("Window")]
public class WindowClickTests
{
    readonly ITestOutputHelper output;
    public WindowClickTests(ITestOutputHelper output) { this.output = output; }

    static bool DisplayRequired => Environment.GetEnvironmentVariable("TAVRIN_REQUIRE_DISPLAY") == "1";

    [Fact]
    public void QuickClicksThatFallBetweenTwoFramesEachClickTheButton()
    {
        Tavrin.Platform.Engine.Reset();
        UiSystem.Install();
        var window = RaylibWindow.TryOpen(640, 360, "Tavrin click test");
        if (window == null)
        {
            // CI provides a virtual display and says so; there a missing window is a failure, not a skip.
            Assert.True(!DisplayRequired, "no display, yet one was required");
            output.WriteLine("No display can be opened; the window click test did not run");
            return;
        }
        try
        {
            // This call only probes that xdotool can be started, so its output is dropped.
            // Returning from inside the try still disposes of the window.
            if (!Xdotool("version", out _))
            {
                Assert.True(!DisplayRequired, "xdotool is needed where a display is required");
                output.WriteLine("xdotool is not installed; the window click test did not run");
                return;
            }
            Assert.True(MouseButtonHook.Installed, "the window does not hear presses and releases on this system");

            var canvas = new GameObject("Canvas", isUi: true).AddComponent<Canvas>();
            var image = new GameObject("Pour", isUi: true);
            image.Transform.SetParent(canvas.Transform, false);
            ((RectTransform)image.Transform).SizeDelta = new Vector2(300, 200);
            image.AddComponent<Image>();
            var frames = new List<int>();
            // Storing the frame number of each click lets one list prove both how many clicks
            // arrived and when.
            image.AddComponent<Button>().OnClick.AddListener(() => frames.Add(GameTime.FrameCount));
            window.BuildFrame = UiRenderer.BuildDrawList;
            for (var i = 0; i < 10; i++) Assert.True(window.Frame());

            var target = HeadlessHost.ScreenPointOf(image);
            var origin = Raylib.GetWindowPosition();
            // xdotool moves in display coordinates, so the window's position is added: a window at
            // (100, 50) and a target at (320, 180) give 420, 230.
            var x = (int)(origin.X + target.X);
            var y = (int)(origin.Y + target.Y);
            Assert.True(Xdotool($"mousemove {x} {y}", out var moved), moved);
            // The move arrives through the window system, so frames run until the pointer is
            // within 2 pixels, giving up after 30.
            for (var i = 0; i < 30 && Vector2.Distance(Input.PointerPosition, target) > 2; i++) window.Frame();
            Assert.True(Vector2.Distance(Input.PointerPosition, target) <= 2, $"the pointer is at {Input.PointerPosition}, not {target}");

            // No frame runs while the clicks are sent: every press and release lands between the same two frames.
            Assert.True(Xdotool("click --repeat 3 --delay 1 1", out var clicked), clicked);
            for (var i = 0; i < 10; i++) window.Frame();

            Assert.Equal(3, frames.Count);
            // Frame numbers 12, 12, 12 pass; 12, 13, 14 would mean the clicks were spread over
            // later frames.
            Assert.Single(frames.Distinct());
            Assert.False(Input.PointerHeld);
        }
        finally
        {
            window.Dispose();
            Tavrin.Platform.Engine.Reset();
        }
    }

    /// <summary>Runs xdotool; false (with what it said) when it fails or is not installed.</summary>
    internal static bool Xdotool(string arguments, out string said, string? display = null)
    {
        try
        {
            var start = new ProcessStartInfo("xdotool", arguments)
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            if (display != null) start.Environment["DISPLAY"] = display;
            using var p = Process.Start(start)!;
            // Both pipes are drained while the process runs, since a full one would block it until
            // the timeout.
            var text = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(10_000)) { p.Kill(); said = "xdotool did not finish"; return false; }
            said = text.Result + error.Result;
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this when the program cannot be found, and callers get false
            // instead.
            said = e.Message;
            return false;
        }
    }
}
