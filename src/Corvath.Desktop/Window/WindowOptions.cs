using System.Globalization;

namespace Corvath.Desktop.Window;

/// <summary>How the desktop window runs. <see cref="Parse"/> reads the window switches of the command line.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Corvath";
    /// <summary>Initial size when the preferences hold none.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool? FullScreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Frames per second to cap at; 0 leaves the rate to vsync.</summary>
    public int TargetFrameRate { get; init; }
    /// <summary>Save the last frame to this PNG file and exit (with <see cref="Frames"/>).</summary>
    public string? ScreenshotFile { get; init; }
    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>Fixed frame delta in seconds for repeatable automated runs; 0 measures real time.</summary>
    public float FixedDelta { get; init; }
    public bool ShowStats { get; init; }
    /// <summary>Where F12 screenshots go.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();
    /// <summary>Folder holding Fonts/ and other content; defaults to Content next to the executable.</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The user's data folder: CORVATH_DATA_DIR, else the platform's per-user data folder.</summary>
    public static string DefaultDataFolder() => Engine.Storage.DataPaths.Resolve(null);

    /// <summary>Reads --size WxH, --fullscreen, --windowed, --no-vsync, --fps N, --screenshot FILE, --frames N,
    /// --fixed-delta S and --stats; other arguments are left for the caller. Bad values are reported in
    /// <paramref name="errors"/> and keep the defaults (the command line refuses them before this, see <see cref="Problem"/>).</summary>
    public static WindowOptions Parse(IReadOnlyList<string> args, List<string> errors)
    {
        var o = new WindowOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--size":
                    string? sv = Next();
                    var s = sv?.Split('x', 'X');
                    if (s is { Length: 2 } && int.TryParse(s[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        && int.TryParse(s[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 160 && h >= 120 && w <= MaxSide && h <= MaxSide)
                        o = o with { Width = w, Height = h };
                    else errors.Add($"--size needs WIDTHxHEIGHT between 160x120 and {MaxSide}x{MaxSide} (for example --size 1280x720), not {Shown(sv)}.");
                    break;
                case "--fullscreen": o = o with { FullScreen = true }; break;
                case "--data-dir":
                    var dd = Next();
                    if (string.IsNullOrWhiteSpace(dd)) errors.Add("--data-dir needs a folder.");
                    else o = o with { DataFolder = dd };
                    break;
                case "--windowed": o = o with { FullScreen = false }; break;
                case "--no-vsync": o = o with { VSync = false }; break;
                case "--stats": o = o with { ShowStats = true }; break;
                case "--fps":
                    string? fv = Next();
                    if (int.TryParse(fv, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) && fps <= MaxFrameRate) o = o with { TargetFrameRate = fps };
                    else errors.Add($"--fps needs a whole number of frames per second from 0 (no cap) to {MaxFrameRate}, not {Shown(fv)}.");
                    break;
                case "--screenshot":
                    var f = Next();
                    if (string.IsNullOrWhiteSpace(f)) errors.Add("--screenshot needs a file name.");
                    else o = o with { ScreenshotFile = f };
                    break;
                case "--frames":
                    string? nv = Next();
                    if (int.TryParse(nv, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) o = o with { Frames = n };
                    else errors.Add($"--frames needs a positive whole number, not {Shown(nv)}.");
                    break;
                case "--fixed-delta":
                    string? dv = Next();
                    // NaN and the infinities parse as floats; the comparisons below turn them away.
                    if (float.TryParse(dv, NumberStyles.Float, CultureInfo.InvariantCulture, out float d) && d > 0 && d <= 1)
                        o = o with { FixedDelta = d };
                    else errors.Add($"--fixed-delta needs seconds above 0 and at most 1 (for example 0.0166), not {Shown(dv)}.");
                    break;
            }
        }
        if (o.ScreenshotFile is not null && o.Frames == 0) o = o with { Frames = 60 };
        return o;
    }

    /// <summary>Largest window side <c>--size</c> takes.</summary>
    public const int MaxSide = 16384;
    /// <summary>Highest frame-rate cap <c>--fps</c> takes.</summary>
    public const int MaxFrameRate = 1000;

    /// <summary>What is wrong with one window switch and its value, or null when <see cref="Parse"/> takes it.</summary>
    public static string? Problem(string option, string? value)
    {
        var errors = new List<string>();
        Parse(value is null ? ["--" + option] : ["--" + option, value], errors);
        return errors.Count > 0 ? errors[0] : null;
    }

    private static string Shown(string? value) => value is null ? "nothing" : $"'{value}'";
}
