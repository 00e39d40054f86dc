using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Weapons;

namespace Corvath.Game.Flow;

/// <summary>
/// The sniper scope: which sights are a scope, its zoom steps, and the process-wide switch of its on-screen
/// overlay. The dialogs hide the overlay while they are up and show it again in play; <see cref="ScopeView"/> draws
/// it only while this is on.
/// <para>
/// Sights narrower than <see cref="ScopeFovLimit"/> are a scope: aiming through them looks through the scope's
/// circle (the weapon itself is put out of sight), keeps the scope's own field of view whatever the player's hip
/// setting, and the mouse wheel steps the zoom (<see cref="ZoomSteps"/>; the wheel then switches no weapon).
/// </para>
/// </summary>
public static class ScopeOverlay
{
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public bool Visible = true;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static bool Visible { get => HeldState.Visible; set => HeldState.Visible = value; }

    /// <summary>Sights narrower than this many degrees are a scope.</summary>
    public const float ScopeFovLimit = 20f;

    /// <summary>The scope's zoom steps: the share of its field of view each step shows, widest first.</summary>
    public static readonly float[] ZoomSteps = [1f, 0.5f, 0.25f];

    public static bool IsScope(float zoomFov) => zoomFov > 0f && zoomFov < ScopeFovLimit;

    /// <summary>The field of view of a scope of <paramref name="zoomFov"/> at zoom step <paramref name="step"/> (clamped to the steps).</summary>
    public static float StepFov(float zoomFov, int step) => zoomFov * ZoomSteps[Math.Clamp(step, 0, ZoomSteps.Length - 1)];

    /// <summary>The step after <paramref name="step"/> for a wheel turn: up zooms in, down out; the ends hold.</summary>
    public static int NextStep(int step, float wheel) =>
        wheel > 0f ? Math.Min(step + 1, ZoomSteps.Length - 1) : wheel < 0f ? Math.Max(step - 1, 0) : step;
}

/// <summary>
/// Draws the scope's view over the screen while the player looks through a scope: black round a circle (drawn as
/// bands), and a thin cross. On the player's camera; it asks the aiming component whether the scope is up.
/// </summary>
public sealed class ScopeView : Logic, IStartHook, IGuiPassHook
{
    public Ironsights_Krt? IronsightsComponent;
    /// <summary>Diameter of the scope's circle as a share of the screen height.</summary>
    public float circle = 0.92f;
    public Color maskColor = new(0f, 0f, 0f, 1f), crossColor = new(0f, 0f, 0f, 0.85f);
    /// <summary>Horizontal bands the circle is drawn with.</summary>
    public const int Bands = 48;

    /// <summary>The overlay was drawn in the last GUI pass (tests read it).</summary>
    public bool Shown { get; private set; }

    public void OnStarted() =>
        IronsightsComponent ??= SceneObject.FindTagged(GameTags.Player)?.GetComponent<Ironsights_Krt>();

    /// <summary>Whether the overlay is drawn with the process-wide switch at <paramref name="overlayVisible"/>.</summary>
    public bool WouldShow(bool overlayVisible) => overlayVisible && IronsightsComponent is { ScopeUp: true };

    public void OnGuiPass()
    {
        Shown = WouldShow(ScopeOverlay.Visible);
        if (!Shown) return;
        var screen = ScreenState.Of(Engine);
        float w = screen.Width, h = screen.Height;
        float d = circle * h, r = d * 0.5f, cx = w * 0.5f, cy = h * 0.5f;
        // Above and below the circle, then each band's sides outside the circle.
        ImmediateGui.DrawRect(new Rect(0f, 0f, w, cy - r), maskColor);
        ImmediateGui.DrawRect(new Rect(0f, cy + r, w, h - cy - r), maskColor);
        float band = d / Bands;
        for (int i = 0; i < Bands; i++)
        {
            float top = cy - r + i * band, mid = top + band * 0.5f - cy;
            float half = MathF.Sqrt(MathF.Max(0f, r * r - mid * mid));
            ImmediateGui.DrawRect(new Rect(0f, top, cx - half, band + 0.5f), maskColor);
            ImmediateGui.DrawRect(new Rect(cx + half, top, w - cx - half, band + 0.5f), maskColor);
        }
        float line = MathF.Max(1f, h / 540f);
        ImmediateGui.DrawRect(new Rect(cx - r, cy - line * 0.5f, d, line), crossColor);
        ImmediateGui.DrawRect(new Rect(cx - line * 0.5f, cy - r, line, d), crossColor);
    }
}
