using Corvath.Engine.Core;

namespace Corvath.Game.Weapons.Effects;

/// <summary>
/// On a bullet mark (the first child of its pooled carrier): once placed, the mark stays for <see cref="lifetime"/>
/// seconds of game time and then hands its carrier back to the pool. A mark taken over by a later shot simply starts
/// its wait again when it is placed. It keeps a due time and looks at it each frame, so placing a mark allocates nothing.
/// </summary>
public sealed class MarkFader : Logic, IFrameHook
{
    /// <summary>The pool entry the carrier came from (the placement cannot tell the fader).</summary>
    public int poolIndex;
    public float lifetime = 20f;
    public Transform? carrier;
    public Transform? mark;
    /// <summary>Game time at which the carrier goes back; negative while no wait is running.</summary>
    public float dueTime = -1f;

    public void Initialise(Transform carrierTransform, Transform markTransform)
    {
        carrier = carrierTransform;
        mark = markTransform;
        dueTime = Time.Now + lifetime;
    }

    void IFrameHook.OnFrame()
    {
        if (dueTime < 0f || Time.Now < dueTime) return;
        dueTime = -1f;
        if (carrier is { IsDestroyed: false } c && VuqObjectPool_Krt.instance is { } pool && pool.Has(poolIndex))
            pool.RecyclePooledObj(poolIndex, c.SceneObject);
    }
}
