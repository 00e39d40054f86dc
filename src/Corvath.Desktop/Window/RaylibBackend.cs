using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Engine.Input;
using Raylib_cs;
using EngineCamera = Corvath.Engine.Rendering.Camera;

namespace Corvath.Desktop.Window;

/// <summary>
/// The window's part of every frame: in the input phase it copies the window size into the engine and handles the
/// window keys (F11 / Alt+Enter fullscreen, F12 screenshot, F3 statistics) — the devices, pointer and touches
/// included, come through <see cref="Devices.RaylibInputBackend"/>; in the render phase it draws the view and the
/// overlay cameras over it (<see cref="CameraDirector.CamerasToDraw"/>); at the end of the frame it draws the 2D
/// overlay, saves any screenshot and presents.
/// </summary>
internal sealed class RaylibBackend : IInputStage, IRenderStage, IEndOfFrameStage, IDisposable
{
    private readonly EngineContext _engine;
    private readonly WindowOptions _options;
    private readonly GpuResources _gpu;
    private readonly SceneRenderer _scene;
    private readonly PostProcess _post;
    private readonly ScaledPicture _scaled = new();
    private readonly RenderQuality _quality;
    private long _lastRenderTicks;
    private readonly FontCache _fonts;
    private readonly OverlayRenderer _overlay;
    private readonly List<EngineCamera> _cameras = new();
    private readonly UiSystem _ui;
    private bool _drawing;
    private int _appliedFrameRate;
    private string? _screenshotPath;

    public RaylibBackend(EngineContext engine, WindowOptions options)
    {
        _engine = engine;
        _options = options;
        _gpu = new GpuResources(engine.Log, options.ContentFolder);
        _scene = new SceneRenderer(_gpu);
        _post = new PostProcess();
        _fonts = new FontCache(Path.Combine(options.ContentFolder, "Fonts"), engine.Log);
        _overlay = new OverlayRenderer(_gpu, _fonts);
        ShowStats = options.ShowStats;
        _appliedFrameRate = options.TargetFrameRate > 0 ? options.TargetFrameRate : -1;
        ScreenState.Of(engine).TargetFrameRate = _appliedFrameRate;
        _ui = UiSystem.Install(engine);
        _quality = RenderQuality.Of(engine);
        if (!_scene.ShaderReady) engine.Log.Warn("The lit shader did not compile; meshes draw with raylib's default shader.");
    }

    public FrameStats Stats { get; } = new();
    public bool ShowStats { get; set; }

    /// <summary>Asks for the current frame to be saved to a PNG file at the end of the frame.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void PollInput()
    {
        var screen = ScreenState.Of(_engine);
        screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        if (screen.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = screen.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, _appliedFrameRate));
        }

        // The window keys read the engine's input (polled after this stage, so a frame late), which a script's
        // key lines feed as well as the keyboard.
        if (_engine.GetService<InputSystem>() is not { } input) return;
        bool alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt);
        if (input.WasPressed(Key.F11) || (alt && input.WasPressed(Key.Enter))) ToggleFullScreen();
        if (input.WasPressed(Key.F3)) ShowStats = !ShowStats;
        if (input.WasPressed(Key.F12))
            RequestScreenshot(Path.Combine(_options.DataFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
    }

    public void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _engine.Preferences.SetInt(WindowHost.PrefFullScreen, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? 1 : 0);
    }

    public void Render()
    {
        if (!_drawing) { Raylib.BeginDrawing(); _drawing = true; }
        Stats.DrawCalls = 0;
        Stats.Triangles = 0;
        _scene.DrawCalls = _scene.Triangles = 0;
        int screenW = Math.Max(1, Raylib.GetScreenWidth()), screenH = Math.Max(1, Raylib.GetScreenHeight());
        // The quality follows its preferences; auto mode is fed the time between two frames' drawing.
        _quality.Refresh();
        long ticks = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastRenderTicks != 0) _quality.FrameTime((float)System.Diagnostics.Stopwatch.GetElapsedTime(_lastRenderTicks, ticks).TotalMilliseconds);
        _lastRenderTicks = ticks;
        _scene.MaxLights = _quality.MaxLights;
        var (w, h) = ScaledPicture.SizeFor(screenW, screenH, _quality.Scale);
        bool scaled = w != screenW || h != screenH;
        if (scaled)
        {
            _scaled.Begin(w, h);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        CameraDirector.Of(_engine).CamerasToDraw(_cameras);
        if (_cameras.Count == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var cam in _cameras)
        {
            if (PostProcess.Wants(cam))
            {
                _post.Begin(w, h);
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                _scene.Render(cam, _engine, w, h);
                var settings = SceneLook.Of(_engine.Scenes.ActiveScene);
                _post.End(cam, SkyRenderer.SunDirection(settings, RenderRegistry.Of(_engine).Lights), scaled ? _scaled : null);
                _scene.DrawCalls++;
            }
            else _scene.Render(cam, _engine, w, h);
        }
        if (scaled)
        {
            _scaled.End(screenW, screenH);
            _scene.DrawCalls++;
        }
        Stats.DrawCalls = _scene.DrawCalls;
        Stats.Triangles = _scene.Triangles;
    }

    public void EndOfFrame()
    {
        if (!_drawing) { Raylib.BeginDrawing(); _drawing = true; Raylib.ClearBackground(Raylib_cs.Color.Black); }
        Stats.OverlayItems = _overlay.Draw(_ui.Draw) + _overlay.Draw(_ui.Gui.Draw);
        if (ShowStats) DrawStats();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
        _drawing = false;
        if (!_presentedOnce)
        {
            _presentedOnce = true;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            _engine.Log.Info($"First frame on screen {since.TotalMilliseconds:0} ms after the process started.");
        }
    }

    private bool _presentedOnce;

    private void DrawStats()
    {
        string text = Stats.Describe();
        int fontSize = Math.Clamp(Raylib.GetScreenHeight() / 40, 11, 18);
        var size = _overlay.Text.Measure(text, fontSize);
        // Flush with the top-right corner: above the HUD's corner buttons, clear of the help strips.
        int x = Raylib.GetScreenWidth() - (int)size.X - 16, y = 0;
        Raylib.DrawRectangle(x, y, (int)size.X + 16, (int)size.Y + 10, new Raylib_cs.Color(0, 0, 0, 160));
        _overlay.Text.Draw(new DrawCommand
        {
            Kind = DrawKind.Text, Bounds = new PixelRect(x + 8, y + 5, size.X + 4, size.Y), Text = text, FontSize = fontSize, TextScale = 1,
            Color = new Engine.UI.Color(0.85f, 1f, 0.85f), Alignment = TextPlacement.UpperLeft,
        });
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            // The sky leaves alpha 0 behind for the post passes; a screenshot is opaque.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok) _engine.Log.Info($"Screenshot saved to {path}");
            else _engine.Log.Error($"Could not save the screenshot to {path}.");
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Could not save the screenshot to {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        _scene.Dispose();
        _post.Dispose();
        _scaled.Dispose();
        _fonts.Dispose();
        _gpu.Dispose();
    }
}
