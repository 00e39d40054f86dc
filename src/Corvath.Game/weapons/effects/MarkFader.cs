using System.Collections;
using Corvath.Engine.Core;
using Corvath.Engine.Scheduling;

namespace Corvath.Game.Weapons.Effects;

/// <summary>
/// On a bullet mark (the first child of its pooled carrier): once placed, the mark stays for <see cref="lifetime"/>
/// seconds and then hands its carrier back to the pool. A mark taken over by a later shot ends its wait with the
/// carrier's deactivation and starts a new one when it is placed again.
/// </summary>
public sealed class MarkFader : Logic
{
    /// <summary>The pool entry the carrier came from (the placement cannot tell the fader).</summary>
    public int poolIndex;
    public float lifetime = 20f;
    public Transform? carrier;
    public Transform? mark;

    public void Initialise(Transform carrierTransform, Transform markTransform)
    {
        carrier = carrierTransform;
        mark = markTransform;
        StopAllRoutines();
        StartRoutine(Expire());
    }

    private IEnumerator Expire()
    {
        yield return Wait.Seconds(lifetime);
        if (carrier is { IsDestroyed: false } c && VuqObjectPool_Krt.instance is { } pool && pool.Has(poolIndex))
            pool.RecyclePooledObj(poolIndex, c.SceneObject);
    }
}
