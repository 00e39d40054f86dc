/*
 * Lays out menu, settings, pause and play screens at several window sizes, with and without
 * banners, and looks for collisions between rectangles. The test first brings the game to the
 * wanted screen, then reads the UI tree: it collects banner rectangles, keeps the controls a
 * pointer can hit, and compares each with the window, the banners and the controls already kept.
 * HUD pictures and texts are compared with the banners last. Faults are gathered and reported
 * together.
 */
using Corvath.Engine.UI;
using Corvath.Game.Ads;
using Corvath.Game.Ads.Mediation;
using Corvath.Game.Flow.Settings;

namespace Corvath.Game.Tests.Settings;

/// <summary>
/// The laid-out screens at the window shapes players have: every control that can be reached lies on screen,
/// takes the pointer at its centre, overlaps no other reachable control and lies under no banner, and the HUD
/// keeps clear of the banners.
/// </summary>
[LongRunning(3)]
public class ScreenOverlapTests
{
    public static TheoryData<int, int, string, bool> Cases()
    {
        // Four sizes, nine screens and two banner states make 72 cases.
        var data = new TheoryData<int, int, string, bool>();
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080), (2560, 1080) })
            foreach (var screen in new[] { "menu", "menu-exit", "settings-0", "settings-1", "settings-2", "settings-3", "pause", "pause-settings", "play" })
                foreach (bool banners in new[] { false, true })
                    data.Add(w, h, screen, banners);
        return data;
    }

    private static bool IsControl(Widget w) => w is Button or Slider or Toggle or DropDown or KeyCaptureButton;

    /// <summary>
    /// Returns the first enabled control on the object itself, or null; pictures and texts do not
    /// count.
    /// </summary>
    private static Widget? ControlOn(Engine.Core.SceneObject o)
    {
        foreach (var w in o.GetComponents<Widget>())
            if (w.Enabled && IsControl(w)) return w;
        return null;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NothingReachableOverlapsAndNothingLiesUnderABanner(int width, int height, string screen, bool banners)
    {
        var w = new SettingsWorld(width, height);
        w.F.WithAdPlaceholders();
        // The screen name's prefix picks the starting state, and "pause" and "pause-settings" fall
        // through to the paused game.
        if (screen.StartsWith("menu") || screen.StartsWith("settings")) w.MainMenu();
        else if (screen == "play") w.F.Playing();
        else w.Paused();
        if (banners)
        {
            MoPubAds.initBanner(MoPubAds._bannerAdUnitId, AdPosition.TopCenter);
            MoPubAds.initBanner2(MoPubAds._bannerAdUnitId2, AdPosition.BottomCenter);
            MoPubAds.showBanner();
            MoPubAds.showBanner2();
        }
        if (screen == "menu-exit")
        {
            MoPubAds.initBigBanner(MoPubAds._BigBannerAdUnitId, AdPosition.TopLeft); // as the start-up scene does
            MoPubAds.hideBigBanner();
            w.F.Click("exitbt"); // the exit question comes with the big banner
            w.Step();
            Assert.True(w.F.IsActive("dialogexit"));
        }
        if (screen.StartsWith("settings") || screen == "pause-settings")
        {
            w.Screen.Open();
            w.Step();
            // The last character is the page number: "settings-2" gives '2' - '0' = 2.
            // "pause-settings" lacks this prefix and stays on the page that Open shows.
            if (screen.StartsWith("settings-")) w.Screen.ShowPage(screen[^1] - '0');
        }
        // The tree is read only after these steps, so that banners and pages just shown are laid
        // out.
        w.Step(2);

        var tree = w.Ui.Tree;
        var nodes = tree.Nodes;
        var faults = new List<string>();
        var bannerRects = new List<PixelRect>();
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i].Object.Name.StartsWith("AdBanner ", StringComparison.Ordinal)) bannerRects.Add(nodes[i].Screen);
        // The exit dialog brings a big banner of its own, so the exact count is asserted for the
        // other screens only.
        if (banners && screen != "menu-exit") Assert.Equal(2, bannerRects.Count);
        if (screen == "menu-exit") Assert.NotEmpty(bannerRects);

        var reachable = new List<(string Name, PixelRect R)>();
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Alpha <= 0.01f || ControlOn(n.Object) is not { } widget || !UiSystem.IsInteractable(widget)) continue;
            // Controls belonging to the advertisement placeholders are not the game's own and
            // would collide with the banners by design of this check.
            if (n.Canvas.SceneObject.Name == AdPlaceholderView.RootName) continue;
            // The hit test answers with the topmost node at the centre, or a negative index; its
            // handler must be this very widget for the control to count as reachable.
            int hit = tree.HitTest(n.Screen.Center);
            if (hit < 0 || UiTree.HandlerFor(nodes[hit].Object) != widget) continue; // under a dialog or a screen on top
            var r = n.Screen;
            // Half a pixel of slack on each side absorbs rounding in the layout.
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f)
                faults.Add($"'{n.Object.Name}' {r} is off the {width}×{height} screen");
            foreach (var b in bannerRects)
                if (Overlap(r, b)) faults.Add($"'{n.Object.Name}' {r} lies under a banner {b}");
            // Comparing only with controls already kept, and adding this one afterwards, tests
            // each pair once and never a control with itself.
            foreach (var (name, other) in reachable)
                if (Overlap(r, other)) faults.Add($"'{n.Object.Name}' {r} overlaps '{name}' {other}");
            reachable.Add((n.Object.Name, r));
        }
        // Without this, a screen that failed to open would pass with no controls to compare.
        Assert.NotEmpty(reachable);

        // The settings screen's own controls all take the pointer: none hides another or hides under anything.
        if (screen.Contains("settings"))
        {
            foreach (var item in w.Screen.navigator!.Items)
            {
                if (!item.SceneObject.ActiveInHierarchy) continue;
                // Name and rectangle must both match, since two controls may share a name.
                if (!reachable.Exists(x => x.Name == item.SceneObject.Name && x.R == tree.Nodes[tree.IndexOf(item.SceneObject)].Screen))
                    faults.Add($"settings control '{item.SceneObject.Name}' cannot be reached by the pointer");
            }
        }

        // The HUD's own pictures and texts keep clear of the banners.
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Alpha <= 0.01f || n.Canvas.SceneObject.Name is not ("HudCanvas" or "PlayerHudCanvas")) continue;
            // Only what shows can collide: nodes without a widget, nearly transparent images and
            // nodes of no width are skipped.
            if (UiTree.FirstWidget(n.Object) is not { } hudWidget || hudWidget is Image { Color.A: <= 0.01f } || n.Screen.Width <= 0) continue;
            if (hudWidget is Text t && string.IsNullOrEmpty(t.Value)) continue;
            if (n.Screen.Width >= width - 1 && n.Screen.Height >= height - 1) continue; // a full-screen tint or fade
            foreach (var b in bannerRects)
                if (Overlap(n.Screen, b)) faults.Add($"HUD '{n.Object.Name}' {n.Screen} lies under a banner {b}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// Touching edges do not count. With a spanning 0 to 100, b starting at 99.5 is clear of it,
    /// while b starting at 99 overlaps if the heights meet too.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
