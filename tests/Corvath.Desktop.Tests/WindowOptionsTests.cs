/*
 * Checks how command-line switches become window options, without opening a window. The table
 * passes one argument line per case and compares size, frame count and the collected messages; the
 * second test reads back the flags, the numbers and the data folder. A rejected value does not
 * throw: the default stays and a message is added to the caller's list.
 */
using Corvath.Desktop.Window;

namespace Corvath.Desktop.Tests;

public class WindowOptionsTests
{
    [Theory]
    [InlineData("", 1280, 720, 0, null)]
    [InlineData("--size 800x600", 800, 600, 0, null)]
    [InlineData("--size 100x50", 1280, 720, 0, "--size")]          // too small: defaults kept, reason given
    [InlineData("--size wide", 1280, 720, 0, "--size")]
    [InlineData("--screenshot shot.png", 1280, 720, 60, null)]      // a screenshot alone runs 60 frames
    [InlineData("--screenshot shot.png --frames 5", 1280, 720, 5, null)]
    [InlineData("--frames 0", 1280, 720, 0, "--frames")]
    [InlineData("--frames", 1280, 720, 0, "--frames")]
    [InlineData("--fps -3", 1280, 720, 0, "--fps")]
    [InlineData("--headless --scene X --size 1024x768", 1024, 768, 0, null)] // other switches are left alone
    public void ParsesWindowSwitchesAndExplainsBadValues(string args, int w, int h, int frames, string? error)
    {
        var errors = new List<string>();
        // Dropping empty entries turns the "" case into no arguments at all, rather than one empty
        // argument.
        var o = WindowOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), errors);
        Assert.Equal(w, o.Width);
        Assert.Equal(h, o.Height);
        Assert.Equal(frames, o.Frames);
        // The expected text is only the start of the message, so the wording after the switch name
        // may change; Assert.Single also fails if one bad value is reported twice.
        if (error is null) Assert.Empty(errors);
        else Assert.StartsWith(error, Assert.Single(errors));
    }

    [Fact]
    public void FlagsAndTheDataFolder()
    {
        var o = WindowOptions.Parse(["--fullscreen", "--no-vsync", "--stats", "--fps", "30", "--data-dir", "/tmp/c", "--fixed-delta", "0.02"], new List<string>());
        Assert.True(o.FullScreen);
        Assert.False(o.VSync);
        Assert.True(o.ShowStats);
        Assert.Equal(30, o.TargetFrameRate);
        Assert.Equal("/tmp/c", o.DataFolder);
        Assert.Equal(0.02f, o.FixedDelta);
        Assert.Equal(false, WindowOptions.Parse(["--windowed"], new List<string>()).FullScreen);
    }
}
