using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.Storage;

namespace Corvath.Engine.Rendering;

/// <summary>The render quality presets the settings screen offers.</summary>
public enum QualityPreset { Low, Medium, High, Auto }

/// <summary>
/// How finely the world is drawn: the internal render scale (the 3D picture is drawn at this fraction of the window's
/// width and height and stretched to it; the HUD and text stay sharp at the full size) and how many lights shade each
/// pixel. Read from the preferences "QualityPreset" ("low", "medium", "high" or "auto", default "high") and
/// "RenderScale" (0.5 to 1, default 1) at start and again whenever either changes. High draws at the render scale
/// with every light, medium at most at 0.75 with four lights, low at 0.5 with two lights; auto starts at the render
/// scale and lowers it (down to 0.5) while frames miss 60 Hz, raising it again when they have time to spare. Low
/// stretches its half-size picture in sharp 2×2 blocks; the others stretch it smoothly.
/// </summary>
public sealed class RenderQuality
{
    public const string PresetKey = "QualityPreset", ScaleKey = "RenderScale";
    public const float MinScale = 0.5f, MaxScale = 1f;
    /// <summary>Lights the lit shader takes per pixel at most.</summary>
    public const int AllLights = 8;
    /// <summary>The frame budget auto mode holds: 60 Hz.</summary>
    public const float BudgetMs = 1000f / 60f;
    /// <summary>Frames auto mode looks at before each change of scale.</summary>
    public const int AutoWindow = 30;

    private readonly PreferenceStore _prefs;
    private readonly Diagnostics.EngineLog _log;
    private string? _seenPreset;
    private float _seenScale = float.NaN;
    private bool _seenScaleKey;
    private string? _warnedPreset;
    private float? _warnedScale;
    private readonly float[] _window = new float[AutoWindow];
    private int _windowCount, _spareWindows;

    public RenderQuality(PreferenceStore prefs, Diagnostics.EngineLog log)
    {
        _prefs = prefs;
        _log = log;
        Refresh();
    }

    /// <summary>The engine's render quality, made on first use from its preferences.</summary>
    public static RenderQuality Of(EngineContext engine)
    {
        var q = engine.GetService<RenderQuality>();
        if (q is null)
        {
            q = new RenderQuality(engine.Preferences, engine.Log);
            engine.SetService(q);
        }
        return q;
    }

    public QualityPreset Preset { get; private set; } = QualityPreset.High;
    /// <summary>The stored render scale, checked (0.5 to 1).</summary>
    public float PreferredScale { get; private set; } = 1f;
    /// <summary>The fraction of the window's width and height the 3D picture is drawn at now.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>Lights that shade each pixel (the brightest and nearest first; the rest are left out).</summary>
    public int MaxLights { get; private set; } = AllLights;
    /// <summary>Whether the scaled picture is stretched smoothly (bilinear) or each of its pixels drawn as a sharp block
    /// (low: at exactly half size every pixel becomes a 2×2 block, and software GL stretches it at half the cost).</summary>
    public bool SmoothStretch { get; private set; } = true;

    /// <summary>Picks up changed preferences (two look-ups when nothing changed; call it once a frame).</summary>
    public void Refresh()
    {
        string preset = _prefs.GetString(PresetKey, "high");
        bool hasScale = _prefs.HasKey(ScaleKey);
        float scale = _prefs.GetFloat(ScaleKey, float.NaN);
        if (ReferenceEquals(preset, _seenPreset) && hasScale == _seenScaleKey && (scale.Equals(_seenScale))) return;
        _seenPreset = preset;
        _seenScaleKey = hasScale;
        _seenScale = scale;

        var p = ParsePreset(preset);
        if (p is null && _warnedPreset != preset)
        {
            _warnedPreset = preset;
            _log.Warn($"The stored \"{PresetKey}\" '{preset}' is not low, medium, high or auto; using high.");
        }
        float s = 1f;
        if (hasScale)
        {
            if (float.IsFinite(scale) && scale >= MinScale && scale <= MaxScale) s = scale;
            else if (_warnedScale is not { } w || !scale.Equals(w))
            {
                _warnedScale = scale;
                _log.Warn($"The stored \"{ScaleKey}\" is not a number from {MinScale:0.0} to {MaxScale:0.0}; using 1.");
            }
        }
        Apply(p ?? QualityPreset.High, s);
    }

    private void Apply(QualityPreset preset, float preferred)
    {
        bool presetChanged = preset != Preset;
        Preset = preset;
        PreferredScale = preferred;
        (Scale, MaxLights) = preset switch
        {
            QualityPreset.Low => (MathF.Min(preferred, 0.5f), 2),
            QualityPreset.Medium => (MathF.Min(preferred, 0.75f), 4),
            QualityPreset.Auto => (presetChanged ? preferred : Math.Clamp(Scale, MinScale, preferred), AllLights),
            _ => (preferred, AllLights),
        };
        SmoothStretch = preset != QualityPreset.Low;
        _windowCount = _spareWindows = 0;
    }

    public static QualityPreset? ParsePreset(string text) => text.Trim().ToLowerInvariant() switch
    {
        "low" => QualityPreset.Low,
        "medium" => QualityPreset.Medium,
        "high" => QualityPreset.High,
        "auto" => QualityPreset.Auto,
        _ => null,
    };

    /// <summary>The preference text of a preset.</summary>
    public static string Name(QualityPreset p) => p.ToString().ToLower(CultureInfo.InvariantCulture);

    /// <summary>
    /// Auto mode's feedback, given each frame's time in milliseconds: after every <see cref="AutoWindow"/> frames it
    /// lowers the scale by 0.1 when the slowest tenth of them missed 60 Hz, and raises it by 0.05 (up to the stored
    /// render scale) after three windows in a row whose slowest tenth left a third of the budget spare. The other
    /// presets ignore it.
    /// </summary>
    public void FrameTime(float ms)
    {
        if (Preset != QualityPreset.Auto || !float.IsFinite(ms)) return;
        _window[_windowCount++] = ms;
        if (_windowCount < AutoWindow) return;
        _windowCount = 0;
        Array.Sort(_window);
        float slow = _window[AutoWindow - AutoWindow / 10];
        if (slow > BudgetMs)
        {
            _spareWindows = 0;
            Scale = MathF.Max(MinScale, MathF.Round((Scale - 0.1f) * 100f) / 100f);
        }
        else if (slow < BudgetMs * 2f / 3f && ++_spareWindows >= 3)
        {
            _spareWindows = 0;
            Scale = MathF.Min(PreferredScale, MathF.Round((Scale + 0.05f) * 100f) / 100f);
        }
        else if (slow >= BudgetMs * 2f / 3f) _spareWindows = 0;
    }
}
