using Corvath.Engine.Core;

namespace Corvath.Engine.Rendering;

/// <summary>
/// The live cameras, renderers, lights and particle systems of one engine. Components add themselves when
/// they become enabled and active and leave when they stop, so the renderer never scans the scene.
/// </summary>
public sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<ParticleSystem> Particles = new();

    /// <summary>Seeds handed to particle systems in creation order (deterministic per engine).</summary>
    internal int ParticleSeed;

    /// <summary>Bumps when a renderer joins or leaves, so caches of static batches know to rebuild.</summary>
    public int RendererVersion { get; private set; }

    public static RenderRegistry Of(EngineContext engine)
    {
        var r = engine.GetService<RenderRegistry>();
        if (r is null)
        {
            r = new RenderRegistry();
            engine.SetService(r);
        }
        return r;
    }

    internal void Add(Renderer r) { Renderers.Add(r); RendererVersion++; }
    internal void Remove(Renderer r) { if (Renderers.Remove(r)) RendererVersion++; }
    internal void MarkChanged() => RendererVersion++;

    /// <summary>Enabled cameras sorted by depth, lowest first (drawn first). Fills <paramref name="into"/>.</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Cameras)
            if (c.IsActiveAndEnabled) into.Add(c);
        // PERF: insertion sort on a handful of cameras; stable so equal depths keep enable order.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }
}
