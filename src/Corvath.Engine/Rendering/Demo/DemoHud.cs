/*
 * Lays out the demo's on-screen widgets under one canvas and holds the small behaviours that move
 * the demo. RenderDemo.Build calls DemoHud.Build once; after that the HUD changes through the Fire
 * button's listener and DemoRing's frame hook. DemoSpinner goes on the scene shapes that are given
 * a non-zero spin. DemoPanel sits on an object of its own, redraws on each GUI pass and reads the
 * effects' state from the main camera instead of keeping a flag.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.UI;

namespace Corvath.Engine.Rendering.Demo;

/// <summary>The demo's widget HUD: a title, a health bar (horizontal fill), a countdown ring (radial fill),
/// a slider, a toggle, a button that counts its clicks, and the corner marker the window check reads.</summary>
internal static class DemoHud
{
    public static void Build()
    {
        var canvasObj = new SceneObject("HUD");
        canvasObj.AddComponent<Canvas>();

        var title = Child(canvasObj, "Title");
        var t = title.AddComponent<Text>();
        t.Value = "<b>Corvath</b> render check  <size=20><color=#ffd060>lit meshes, sky, particles, widgets</color></size>";
        t.FontSize = 30;
        t.Alignment = TextPlacement.UpperLeft;
        t.Rect = new WidgetRect { AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1), AnchoredPosition = new(24, -20), SizeDelta = new(900, 50) };

        var barBack = Child(canvasObj, "Health Back");
        var bb = barBack.AddComponent<Image>();
        bb.Color = new Color(0, 0, 0, 0.55f);
        bb.CornerRadius = 6;
        bb.Rect = new WidgetRect { AnchorMin = new(0, 0), AnchorMax = new(0, 0), Pivot = new(0, 0), AnchoredPosition = new(24, 24), SizeDelta = new(320, 28) };
        var bar = Child(barBack, "Health Bar");
        var bi = bar.AddComponent<Image>();
        bi.Color = new Color(0.2f, 0.85f, 0.3f);
        bi.FillMethod = FillKind.Horizontal;
        bi.FillAmount = 0.7f;
        // The anchors stretch the bar over its back and the negative SizeDelta shrinks it, so
        // 320×28 becomes 312×20 with a dark rim. The 0.7 fill and the text "Health 70" are set
        // separately; change them together.
        bi.Rect = new WidgetRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new(-8, -8) };
        var hp = Child(barBack, "Health Text");
        var ht = hp.AddComponent<Text>();
        ht.Value = "Health 70";
        ht.FontSize = 18;
        ht.Rect = new WidgetRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };

        var ring = Child(canvasObj, "Countdown Ring");
        var ri = ring.AddComponent<Image>();
        ri.Color = new Color(1f, 0.8f, 0.2f, 0.9f);
        ri.FillMethod = FillKind.Radial360;
        ri.FillAmount = 0.65f;
        ri.Texture = RenderDemo.SoftDot(64);
        ri.Rect = new WidgetRect { AnchorMin = new(1, 1), AnchorMax = new(1, 1), Pivot = new(1, 1), AnchoredPosition = new(-24, -24), SizeDelta = new(90, 90) };
        // Must sit on the same object as the ring's Image, which it looks up there. Its first
        // OnFrame replaces the 0.65 fill set above.
        ring.AddComponent<DemoRing>();

        var buttonObj = Child(canvasObj, "Fire Button");
        var img = buttonObj.AddComponent<Image>();
        img.Color = new Color(0.25f, 0.45f, 0.85f);
        img.CornerRadius = 10;
        var button = buttonObj.AddComponent<Button>();
        // The marker covers 24 to 120 units from the right edge (inset 24 plus size 96), so an
        // offset of 144 keeps the button 24 clear of it.
        img.Rect = new WidgetRect { AnchorMin = new(1, 0), AnchorMax = new(1, 0), Pivot = new(1, 0), AnchoredPosition = new(-144, 24), SizeDelta = new(180, 56) };
        var label = Child(buttonObj, "Fire Label");
        var lt = label.AddComponent<Text>();
        lt.Value = "Fire (0)";
        lt.FontSize = 24;
        lt.Rect = new WidgetRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        int clicks = 0;
        // The lambda captures the local count, which therefore lives on after Build returns. The
        // increment comes first, so the first click shows "Fire (1)".
        button.AddListener(() => lt.Value = $"Fire ({++clicks})");

        var slider = Child(canvasObj, "Volume Slider").AddComponent<Slider>();
        slider.Value = 0.4f;
        slider.Color = new Color(1f, 0.7f, 0.2f);
        slider.Rect = new WidgetRect { AnchorMin = new(0, 0), AnchorMax = new(0, 0), Pivot = new(0, 0), AnchoredPosition = new(24, 70), SizeDelta = new(320, 24) };
        var toggle = Child(canvasObj, "Effects Toggle").AddComponent<Toggle>();
        toggle.IsOn = true;
        toggle.Rect = new WidgetRect { AnchorMin = new(0, 0), AnchorMax = new(0, 0), Pivot = new(0, 0), AnchoredPosition = new(360, 24), SizeDelta = new(28, 28) };

        var marker = Child(canvasObj, "Corner Marker").AddComponent<Image>();
        marker.Color = RenderDemo.MarkerColor;
        // Built from RenderDemo's constants so that the marker and whatever reads its pixels agree
        // on the place. With the pivot in the bottom-right corner, negative x moves it inwards and
        // positive y moves it up.
        marker.Rect = new WidgetRect
        {
            AnchorMin = new(1, 0), AnchorMax = new(1, 0), Pivot = new(1, 0),
            AnchoredPosition = new(-RenderDemo.MarkerInset, RenderDemo.MarkerInset), SizeDelta = new(RenderDemo.MarkerSize, RenderDemo.MarkerSize),
        };
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}

/// <summary>Turns the demo's countdown ring once every ten seconds.</summary>
internal sealed class DemoRing : Logic, IFrameHook
{
    public void OnFrame()
    {
        // The remainder and division run before the subtraction: at 12.5 seconds, 2.5 / 10 leaves
        // a fill of 0.75. The ring drains from full towards empty, then jumps back to full.
        if (GetComponent<Image>() is { } img) img.FillAmount = 1f - Time.Now % 10f / 10f;
    }
}

/// <summary>Spins its object about the world's up axis.</summary>
public sealed class DemoSpinner : Logic, IFrameHook
{
    public float DegreesPerSecond { get; set; } = 30f;
    /// <summary>
    /// Scaling by the frame's delta keeps the speed independent of frame rate: 30 degrees per
    /// second over 0.02 s turns 0.6 degrees. A negative rate turns the other way.
    /// </summary>
    public void OnFrame() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0), Space.World);
}

/// <summary>The demo's immediate-mode panel: a box, labels and a button that switches the camera effects.</summary>
internal sealed class DemoPanel : Logic, IGuiPassHook
{
    private int _presses;

    public void OnGuiPass()
    {
        var panel = new Rect(Screen.Width - 300, 140, 276, 170);
        ImmediateGui.Box(panel, "Immediate-mode panel");
        ImmediateGui.Label(new Rect(panel.X + 12, panel.Y + 30, 252, 24), $"Screen {Screen.Width}×{Screen.Height}");
        ImmediateGui.Label(new Rect(panel.X + 12, panel.Y + 54, 252, 24), $"Frame {Time.FrameCount}");
        var cam = Camera.Main;
        // Bloom alone stands for all three effects. With no camera, or none carrying Bloom, this
        // is false and the button reads "Effects: off".
        bool effects = cam?.GetComponent<Bloom>() is { Enabled: true };
        if (ImmediateGui.Button(new Rect(panel.X + 12, panel.Y + 88, 252, 34), effects ? "Effects: on" : "Effects: off"))
        {
            _presses++;
            // The state was read before the click, so all three effects get its opposite and end
            // up alike even if they differed. Other Logic on the camera is left alone.
            if (cam is not null)
                foreach (var b in cam.GetComponents<Logic>())
                    if (b is SunShafts or Bloom or ColorCorrection) b.Enabled = !effects;
        }
        // The colour is shared static state, so it is put back after the label to keep the tint
        // off later drawing.
        var old = ImmediateGui.Color;
        ImmediateGui.Color = new Color(1f, 0.85f, 0.4f);
        ImmediateGui.Label(new Rect(panel.X + 12, panel.Y + 132, 252, 24), $"Button presses: {_presses}");
        ImmediateGui.Color = old;
    }
}
