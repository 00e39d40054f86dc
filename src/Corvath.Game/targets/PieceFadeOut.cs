using System.Collections;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Scheduling;
using Corvath.Engine;

namespace Corvath.Game.Targets;

/// <summary>
/// On each shattered piece: the piece tumbles and settles on its body for <see cref="life"/> seconds of game time,
/// then stops taking part in physics, shrinks to nothing over <see cref="shrink"/> seconds and is destroyed, so the
/// pieces of a long session never pile up. Game time: the last target's pieces fall in the slow motion too.
/// </summary>
public sealed class PieceFadeOut : Logic, IStartHook
{
    /// <summary>Game seconds the piece lies there whole.</summary>
    public float life = 6.5f;
    /// <summary>Game seconds it takes to shrink away.</summary>
    public float shrink = 0.8f;

    /// <summary>The piece has started shrinking (its colliders are off, its body kinematic).</summary>
    public bool Shrinking { get; private set; }

    public void OnStarted() => StartRoutine(FadeOut());

    private IEnumerator FadeOut()
    {
        yield return Wait.Seconds(life);
        Shrinking = true;
        // Out of the simulation first: a shape rebuilt at every smaller scale would shove its neighbours.
        if (SceneObject.GetComponent<RigidBody>() is { } body) body.IsKinematic = true;
        foreach (var c in SceneObject.GetComponentsDownwards<Collider>()) c.Enabled = false;
        var full = Transform.LocalScale;
        for (float t = 0f; t < shrink; t += Time.DeltaTime)
        {
            Transform.LocalScale = full * (1f - t / shrink);
            yield return null;
        }
        Transform.LocalScale = full * 1e-3f;
        SceneObject.Destroy(SceneObject);
    }
}
