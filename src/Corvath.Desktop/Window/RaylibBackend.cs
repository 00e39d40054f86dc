using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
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
/// window keys (F11 / Alt+Enter fullscreen, F12 screenshot; F3 is the game's frame-time display) — the devices, pointer and touches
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
    private int _wantedFrameRate = int.MinValue;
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
        _stats = FrameStatistics.Of(engine);
        _stats.HasRenderCounts = true;
        if (options.ShowStats) _stats.Visible = true;
        _appliedFrameRate = options.TargetFrameRate > 0 ? options.TargetFrameRate : -1;
        ScreenState.Of(engine).TargetFrameRate = _appliedFrameRate;
        _ui = UiSystem.Install(engine);
        Display = new WindowDisplay(engine, options.VSync);
        engine.SetService<Corvath.Engine.Services.IDisplayControl>(Display);
        _quality = RenderQuality.Of(engine);
        if (!_scene.ShaderReady) engine.Log.Warn("The lit shader did not compile; meshes draw with raylib's default shader.");
    }

    /// <summary>The display settings the game changes while it runs.</summary>
    public WindowDisplay Display { get; }

    // The frame-time display's figures; the game draws the display (fpsDisplay) and owns its switch and F3.
    private readonly FrameStatistics _stats;

    /// <summary>The last frame's real length, for the frame-time display.</summary>
    public void ReportFrame(float realSeconds) => _stats.RealFrameSeconds = realSeconds;

    /// <summary>Asks for the current frame to be saved to a PNG file at the end of the frame.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void PollInput()
    {
        var screen = ScreenState.Of(_engine);
        screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        int wanted = Display.EffectiveFrameRate(_options.TargetFrameRate);
        if (wanted != _wantedFrameRate) screen.TargetFrameRate = _wantedFrameRate = wanted;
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
            _scaled.End(screenW, screenH, _quality.SmoothStretch);
            _scene.DrawCalls++;
        }
        _stats.DrawCalls = _scene.DrawCalls;
        _stats.Triangles = _scene.Triangles;
    }

    public void EndOfFrame()
    {
        if (!_drawing) { Raylib.BeginDrawing(); _drawing = true; Raylib.ClearBackground(Raylib_cs.Color.Black); }
        _stats.OverlayItems = _overlay.Draw(_ui.Draw) + _overlay.Draw(_ui.Gui.Draw);
        if (CornerNote is { } note) DrawNote(note);
        // A run that ends itself (the bot after its result, Exit in the menu) saves the picture it ends on.
        if (_screenshotPath is null && ScreenshotOnQuit is { } onQuit && _engine.QuitRequested)
        {
            ScreenshotOnQuit = null;
            _screenshotPath = onQuit;
        }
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

    /// <summary>A picture to save if the run quits before its last frame (null: none).</summary>
    public string? ScreenshotOnQuit { get; set; }

    /// <summary>A small line at the top centre (a demo recording or playing), null for none; the game's frame-time
    /// counter has the top-left corner.</summary>
    public string? CornerNote { get; set; }

    private void DrawNote(string note)
    {
        int fontSize = Math.Clamp(Raylib.GetScreenHeight() / 45, 10, 16);
        var size = _overlay.Text.Measure(note, fontSize);
        int x = (Raylib.GetScreenWidth() - (int)size.X - 12) / 2;
        Raylib.DrawRectangle(x, 0, (int)size.X + 12, (int)size.Y + 8, new Raylib_cs.Color(0, 0, 0, 150));
        _overlay.Text.Draw(new DrawCommand
        {
            Kind = DrawKind.Text, Bounds = new PixelRect(x + 6, 4, size.X + 4, size.Y), Text = note, FontSize = fontSize, TextScale = 1,
            Color = new Engine.UI.Color(1f, 0.45f, 0.4f), Alignment = TextPlacement.UpperLeft,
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
