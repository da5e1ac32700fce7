using System.Numerics;
using Engine;
using RL = Raylib_cs;

namespace RhythmRoad.Tests.Platform;

/// <summary>Windows on an X server that resets, or does not answer: each case runs in a child
/// process (<see cref="WindowProcess"/>), since without the window layer's own connection
/// these cases end the process in native code.</summary>
[Collection("Window")]
public class DisplayConnectionTests : EngineTest
{
    const int Windows = 10;
    readonly string dir = Path.Combine(Path.GetTempPath(), "rr-display-" + Guid.NewGuid().ToString("N"));

    public DisplayConnectionTests() => Directory.CreateDirectory(dir);

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [ResettingScreenFact]
    public void Windows_open_one_after_another_in_one_process_and_the_next_on_a_screen_that_resets()
    {
        using var screen = new ResettingScreen();
        // The second process starts as the first one's exit leaves the server without clients.
        WindowProcess.Run(OpenAndDrawWindowsInARow, screen.Environment);
        WindowProcess.Run(OpenAndDrawWindowsInARow, screen.Environment);
    }

    void OpenAndDrawWindowsInARow()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        for (int i = 0; i < Windows; i++)
        {
            var sky = new Vector4(0.1f + 0.08f * i, 0.5f, 0.9f, 1);
            camera.BackgroundColor = sky;
            WindowHost.Open(new WindowOptions { Width = 160, Height = 120, TargetFps = 0 });
            try
            {
                Assert.True(Graphics.HasContext);
                Assert.Equal((160, 120), (Graphics.ScreenWidth, Graphics.ScreenHeight));
                var path = Path.Combine(dir, $"window{i}.png");
                Graphics.CaptureFrame(path);
                Assert.Equal(1, WindowHost.RunFrames(1));
                var img = RL.Raylib.LoadImage(path);
                try
                {
                    var c = RL.Raylib.GetImageColor(img, 80, 60);
                    Assert.True(Math.Abs(c.R - sky.X * 255) < 3 && Math.Abs(c.B - sky.Z * 255) < 3, $"window {i}: centre pixel {c.R},{c.G},{c.B}");
                }
                finally { RL.Raylib.UnloadImage(img); }
            }
            finally { WindowHost.Close(); }
            Assert.False(Graphics.HasContext);
        }
    }

    [Fact]
    public void A_display_that_accepts_no_connection_is_a_clear_error_and_no_window_opens()
    {
        // A display number no X server holds: no socket and no lock file.
        int n = 4300;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        WindowProcess.Run(OpenOnADeadDisplay, new Dictionary<string, string> { ["DISPLAY"] = $":{n}", ["WAYLAND_DISPLAY"] = null });
    }

    void OpenOnADeadDisplay()
    {
        DisplayConnection.RetryFor = TimeSpan.FromMilliseconds(300);
        var e = Assert.Throws<InvalidOperationException>(() => WindowHost.Open(new WindowOptions { Width = 160, Height = 120 }));
        Assert.Contains($"'{Environment.GetEnvironmentVariable("DISPLAY")}' accepts no connection", e.Message);
        Assert.False(WindowHost.IsOpen);
        Assert.False(DisplayConnection.Held);
        Assert.True(App.Headless);
        Assert.False(Graphics.HasContext);
    }
}
