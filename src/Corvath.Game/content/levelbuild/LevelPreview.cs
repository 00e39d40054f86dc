using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Gui;
using Corvath.Engine.Hosting;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// A look at the level content without the game around it: "--scene LevelPreview --level N" places level N's
/// environment and content at the origin as level setup does, sets its sky, and puts a camera at the
/// spawn point's eyes looking at the targets (narrowed like a scope when they are far, so all of them show).
/// "--level 101" to "--level 105" show environment 0 to 4 alone under the sky of the first level that uses
/// it, from the start of that level's intro. A run that saves a screenshot also shows a close-up of the
/// farthest target in the corner. Frame times are logged every 60 frames.
/// </summary>
public static class LevelPreview
{
    public const string SceneName = "LevelPreview";
    public const int EnvironmentOnlyBase = 101;

    public static void Build(Scene scene)
    {
        var options = scene.Engine.GetService<RunOptions>();
        int n = options?.Level ?? 1;
        var content = LevelContentBuilder.Build(scene);
        if (content is null) return;
        var catalog = content.Catalog;
        var camera = MakeCamera();
        new SceneObject("Preview frame timer").AddComponent<FrameTimer>();

        if (n >= EnvironmentOnlyBase && n < EnvironmentOnlyBase + LevelContent.EnvironmentCount)
        {
            int k = n - EnvironmentOnlyBase;
            var first = FirstLevelOf(catalog, k);
            Place(content.Environments[k]);
            SceneLook.Of(scene).Skybox = first is not null ? content.Skyboxes[first.Sky] : content.Skyboxes[0];
            var env = catalog.Environments[k];
            // The first level's intro starts above and behind its spawn: a view over the whole place.
            var eye = first?.Intro?.From ?? (first?.Spawn.Position ?? Vector3.Zero) + new Vector3(0f, 3.2f, -2.5f);
            var centre = env is null ? Vector3.UnitZ * 10f : ((env.Bounds.Min + env.Bounds.Max) * 0.5f) with { Y = 1.5f };
            camera.Transform.SetPositionAndRotation(eye, Quat.LookRotation(centre - eye));
            camera.GetComponent<Camera>()!.FieldOfView = 62f;
            return;
        }

        var level = catalog.GetLevel(n);
        if (level is null)
        {
            Log.Error($"level preview: there is no level {n} (1 to 24, or {EnvironmentOnlyBase} to {EnvironmentOnlyBase + 4} for an environment alone)");
            return;
        }
        Place(content.EnvironmentFor(n));
        Place(content.ActiveLevels[n - 1]);
        if (content.TemplateInScene[n - 1]) content.ActiveLevels[n - 1]?.SetActive(true);
        SceneLook.Of(scene).Skybox = content.SkyFor(n);
        Aim(camera, level);
        // The close-up is for pictures; without a screenshot the preview shows (and times) the player's view alone.
        if (options?.Screenshot is not null) CloseUp(level);
    }

    /// <summary>
    /// A picture-in-picture in the bottom-right corner: the target farthest from the spawn seen from a metre in
    /// front of it, so the sheet shows what the player aims at even when it is a few pixels from the spawn.
    /// </summary>
    private static void CloseUp(LevelDef level)
    {
        if (level.Targets.Count == 0) return;
        var eye = level.Spawn.Position + new Vector3(0f, LevelContent.EyeHeight, 0f);
        var far = level.Targets[0];
        foreach (var t in level.Targets)
            if (Vector3.DistanceSquared(t.Centre, eye) > Vector3.DistanceSquared(far.Centre, eye)) far = t;
        var toEye = eye - far.Centre;
        toEye.Y = MathF.Max(toEye.Y, 0f);
        var from = far.Centre + Vector3.Normalize(toEye.LengthSquared() > 1e-6f ? toEye : -Vector3.UnitZ) * (0.6f + far.Type.Height * 2.5f)
            + new Vector3(0f, far.Type.Height * 0.4f, 0f);
        var go = new SceneObject("Close-up Camera");
        var cam = go.AddComponent<Camera>();
        cam.Rect = new ViewportRect(0.655f, 0.03f, 0.32f, 0.32f);
        cam.Depth = 1f;
        cam.FieldOfView = 40f;
        cam.NearClipPlane = 0.02f;
        cam.FarClipPlane = 400f;
        go.Transform.SetPositionAndRotation(from, Quat.LookRotation(far.Centre - from));
    }

    private static void Place(SceneObject? template)
    {
        if (template is not null) SceneObject.Copy(template, Vector3.Zero, Quaternion.Identity);
    }

    private static LevelDef? FirstLevelOf(LevelCatalog catalog, int environment)
    {
        foreach (var level in catalog.Levels)
            if (level?.Environment == environment) return level;
        return null;
    }

    private static SceneObject MakeCamera()
    {
        var go = new SceneObject("Main Camera") { Tag = GameTags.MainCamera };
        var cam = go.AddComponent<Camera>();
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 400f;
        cam.FieldOfView = 60f;
        return go;
    }

    /// <summary>From the spawn's eyes toward the middle of the targets, the view just wide enough to hold them all.</summary>
    private static void Aim(SceneObject camera, LevelDef level)
    {
        var eye = level.Spawn.Position + new Vector3(0f, LevelContent.EyeHeight, 0f);
        if (level.Targets.Count == 0)
        {
            camera.Transform.SetPositionAndRotation(eye, Quat.Euler(0f, level.Spawn.Yaw, 0f));
            return;
        }
        var centre = Vector3.Zero;
        foreach (var t in level.Targets) centre += t.Centre;
        centre /= level.Targets.Count;
        var look = Quat.LookRotation(centre - eye);
        var inverse = Quaternion.Inverse(look);
        float halfV = 0f, halfH = 0f;
        foreach (var t in level.Targets)
        {
            var local = Vector3.Transform(t.Centre - eye, inverse);
            if (local.Z <= 0.1f) { halfV = halfH = 60f; break; }
            halfV = MathF.Max(halfV, MathF.Atan2(MathF.Abs(local.Y) + 0.3f, local.Z));
            halfH = MathF.Max(halfH, MathF.Atan2(MathF.Abs(local.X) + 0.3f, local.Z));
        }
        // Vertical field of view that holds both spreads on a 16:9 picture, with a margin.
        float needV = MathF.Max(halfV, MathF.Atan(MathF.Tan(halfH) / (16f / 9f))) * 2f * 180f / MathF.PI * 1.25f;
        camera.GetComponent<Camera>()!.FieldOfView = Math.Clamp(needV, 34f, 60f);
        camera.Transform.SetPositionAndRotation(eye, look);
    }

    /// <summary>
    /// Logs the median and worst frame time of every 60 frames (after the first few) on the engine's wall clock: real
    /// seconds in the window; headless it follows the frame deltas, so a headless run's log stays the same run to run.
    /// </summary>
    private sealed class FrameTimer : Logic, IFrameHook
    {
        private readonly double[] _ms = new double[60];
        private double _last = double.NaN;
        private int _count, _frames;

        void IFrameHook.OnFrame()
        {
            double now = Engine.Time.WallClock;
            if (!double.IsNaN(_last) && ++_frames > 5)
            {
                _ms[_count++] = (now - _last) * 1000.0;
                if (_count == _ms.Length)
                {
                    Array.Sort(_ms);
                    Log.Info($"level preview: frame time median {_ms[_ms.Length / 2]:0.00} ms, worst {_ms[^1]:0.00} ms over {_ms.Length} frames");
                    _count = 0;
                }
            }
            _last = now;
        }
    }
}
