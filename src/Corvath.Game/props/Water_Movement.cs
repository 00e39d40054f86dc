using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Rendering;
using Corvath.Engine;

namespace Corvath.Game.Props;

/// <summary>Scrolls the water texture diagonally at a tenth of a texture per second of game time.</summary>
public sealed class Water_Movement : Logic, IStartHook, IFrameHook
{
    public Renderer? rend;

    public void OnStarted()
    {
        rend = GetComponent<Renderer>();
        if (rend is null) Log.Warn($"Water_Movement on '{SceneObject.Name}' has no renderer; the water stays still.");
    }

    public void OnFrame()
    {
        if (!rend.Alive()) return;
        // The renderer's own material, so other objects sharing the water asset keep their offset.
        var mat = rend!.Material;
        if (mat is null) return;
        float o = -(0.1f * Time.Now + 1f);
        mat.MainTextureOffset = new Vector2(o, o);
    }
}
