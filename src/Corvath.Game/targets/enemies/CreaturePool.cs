using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Pooling;

namespace Corvath.Game.Targets.Enemies;

/// <summary>
/// Creatures made ahead, for spawners to hand out instead of copying their template in play: <see cref="warmUp"/>
/// idle copies of <see cref="template"/> are made by <see cref="Fill"/> (the scene's builder calls it), and a
/// creature whose body has lain its time goes back here instead of being destroyed. A copy taken again starts as a
/// fresh copy would (see <see cref="ObjectPool.StartAgainOnReuse"/> and the creatures' reuse hooks). When every copy
/// is out the pool makes one more.
/// </summary>
public sealed class CreaturePool : Logic
{
    public SceneObject? template;
    public int warmUp = 8;

    private ObjectPool? _pool;

    /// <summary>The copies, made on first need unless <see cref="Fill"/> made them.</summary>
    public ObjectPool? Pool => _pool is { IsOpen: true } ? _pool : Fill();

    /// <summary>Makes the pool and its <see cref="warmUp"/> idle copies under this object.</summary>
    public ObjectPool? Fill()
    {
        if (_pool is { IsOpen: true }) return _pool;
        if (template is null || template.IsDestroyed || IsDestroyed) return null;
        _pool = new ObjectPool(template, Transform) { StartAgainOnReuse = true };
        _pool.WarmUp(warmUp);
        // Each copy is taken and handed back once, here, so that what a copy makes the first time it is switched on
        // (its bodies in the physics world, its clips' bindings) is made with the scene, not when it first spawns.
        var copies = _pool.Copies;
        for (int i = 0; i < copies.Count; i++)
        {
            var copy = _pool.TakeIdle(Transform.Position, Quaternion.Identity);
            copy.GetComponentDownwards<ClipPlayer>(includeInactive: true)?.Prepare();
            _pool.Return(copy);
        }
        return _pool;
    }

    /// <summary>True when this pool hands out copies of <paramref name="of"/>.</summary>
    public bool Serves(SceneObject? of) => of is not null && ReferenceEquals(of, template) && Pool is not null;

    /// <summary>An idle creature, placed and activated.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation) => Pool!.TakeIdle(position, rotation);

    /// <summary>The template's component of the same type as <paramref name="c"/>, on the template's root, when c's object is a pooled copy.</summary>
    public static T? ModelOf<T>(T c) where T : Component => ObjectPool.Of(c.SceneObject)?.Template.GetComponent<T>();

    /// <summary>Hands a creature made here back (parked, inactive); false for anything else.</summary>
    public static bool Return(SceneObject creature) => ObjectPool.Of(creature) is { } pool && pool.Return(creature);
}
