using System.Runtime.CompilerServices;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// Marks a point or spot light of the level content as one <see cref="LightBudget"/> may switch off. The mark
/// registers the light while its object is live.
/// </summary>
public sealed class BudgetedLight : Logic, IEnableHook, IDisableHook
{
    internal static readonly ConditionalWeakTable<EngineContext, List<BudgetedLight>> ByEngine = new();

    public Light? Light;
    /// <summary>The intensity the content gives the light; the budget fades between 0 and this.</summary>
    public float FullIntensity = 1f;

    void IEnableHook.OnEnabled()
    {
        Light ??= SceneObject.GetComponent<Light>();
        var list = ByEngine.GetValue(Engine, _ => new List<BudgetedLight>());
        if (!list.Contains(this)) list.Add(this);
    }

    void IDisableHook.OnDisabled()
    {
        if (ByEngine.TryGetValue(Engine, out var list)) list.Remove(this);
    }
}

/// <summary>
/// Keeps the lit shader's work in bounds. In software GL every light costs each lit pixel a loop pass (about
/// 1.3 ms a frame at 1280×720 per point light), so only the <see cref="MaxLights"/> lights of the level content
/// that matter most to the main camera are on: lights whose reach the camera cannot see are off, the rest are
/// ranked by how near their reach comes to the eye. A light coming on or going off fades over
/// <see cref="FadeSeconds"/> (real time) so the swap does not pop. Outdoors under a bright sky lamps add little,
/// so only <see cref="DaylightMaxLights"/> stay on, at <see cref="DaylightScale"/> of their strength (a lantern
/// at full strength by day paints a hot spot on the wall beside it). The scene's sun is not budgeted.
/// </summary>
public sealed class LightBudget : Logic, IAfterFrameHook
{
    public int MaxLights = 3;
    public int DaylightMaxLights = 1;
    /// <summary>Sky brightness (see <see cref="SkyMaterials.Daylight"/>) from which the daylight budget applies.</summary>
    public float DaylightFrom = 0.7f;
    public float DaylightScale = 0.4f;
    public float FadeSeconds = 0.35f;

    private BudgetedLight?[] _chosen = new BudgetedLight?[8];

    // PERF: runs every frame over a handful of lights; a fixed array for the chosen ones, no allocation.
    void IAfterFrameHook.OnAfterFrame()
    {
        if (!BudgetedLight.ByEngine.TryGetValue(Engine, out var list) || list.Count == 0) return;
        var cam = Camera.MainOf(Engine);
        int max = Math.Max(0, MaxLights);
        bool bright = IsBrightOutdoors();
        float target = bright ? Math.Clamp(DaylightScale, 0f, 1f) : 1f;
        if (bright) max = Math.Min(max, Math.Max(0, DaylightMaxLights));
        if (_chosen.Length < max) _chosen = new BudgetedLight?[max];
        int count = 0;
        var eye = cam?.Transform.Position ?? System.Numerics.Vector3.Zero;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Light is not { } light) continue;
            if (cam is not null && !cam.SphereVisible(light.Transform.Position, light.Range)) continue;
            float score = Score(b, eye);
            // Insert into the small sorted array of the best so far.
            int at = count;
            while (at > 0 && Score(_chosen[at - 1]!, eye) > score) at--;
            if (at >= max) continue;
            for (int j = Math.Min(count, max - 1); j > at; j--) _chosen[j] = _chosen[j - 1];
            _chosen[at] = b;
            if (count < max) count++;
        }
        float step = FadeSeconds > 0f ? Time.UnscaledDeltaTime / FadeSeconds : 1f;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Light is not { } light) continue;
            bool wanted = false;
            for (int j = 0; j < count; j++) if (ReferenceEquals(_chosen[j], b)) { wanted = true; break; }
            float full = MathF.Max(b.FullIntensity, 1e-4f);
            float level = light.Enabled ? light.Intensity / full : 0f;
            float goal = wanted ? target : 0f;
            level = level < goal ? MathF.Min(goal, level + step) : MathF.Max(goal, level - step);
            light.Intensity = level * full;
            light.Enabled = level > 0f;
        }
        Array.Clear(_chosen);
    }

    private bool IsBrightOutdoors()
    {
        if (SceneObject.Scene is not { } scene) return false;
        if (Atmosphere.Current(scene) is { Indoors: true }) return false;
        var sky = SceneLook.Of(scene).Skybox;
        return sky is not null && sky.GetFloat(SkyMaterials.Daylight, 0f) >= DaylightFrom;
    }

    private static float Score(BudgetedLight b, System.Numerics.Vector3 eye) =>
        System.Numerics.Vector3.Distance(b.Light!.Transform.Position, eye) - b.Light.Range;
}

/// <summary>
/// Marks a window-glow layer (see <see cref="SceneryMaterials"/>): by day its colour is black and it adds nothing,
/// so <see cref="SkySun"/> switches its renderer off rather than have software GL blend a whole skyline for nothing.
/// </summary>
public sealed class NightGlow : Logic, IEnableHook, IDisableHook
{
    internal static readonly ConditionalWeakTable<EngineContext, List<NightGlow>> ByEngine = new();

    public MeshRenderer? Renderer;

    void IEnableHook.OnEnabled()
    {
        Renderer ??= SceneObject.GetComponent<MeshRenderer>();
        var list = ByEngine.GetValue(Engine, _ => new List<NightGlow>());
        if (!list.Contains(this)) list.Add(this);
        if (Renderer is not null && Renderer.SharedMaterial is { } m) Renderer.Enabled = m.Color.R > 0f;
    }

    void IDisableHook.OnDisabled()
    {
        if (ByEngine.TryGetValue(Engine, out var list)) list.Remove(this);
    }

    /// <summary>Shows or hides every glow layer of the engine.</summary>
    internal static void ShowAll(EngineContext engine, bool show)
    {
        if (!ByEngine.TryGetValue(engine, out var list)) return;
        foreach (var g in list) if (g.Renderer is not null) g.Renderer.Enabled = show;
    }
}
