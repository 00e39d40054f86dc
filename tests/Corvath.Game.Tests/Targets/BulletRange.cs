using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Player;
using Corvath.Game.Targets;
using Corvath.Game.Tests.Objectives;

namespace Corvath.Game.Tests.Targets;

/// <summary>
/// Level 1's gameplay scene (three bottles, one Kill objective) with the objectives tracked, shots that do what the
/// weapon's hit resolution does (damage, then on layer 0 a hit-point marker at the hit point under the target), and
/// the target camera set-up at hand.
/// </summary>
internal sealed class BulletRange
{
    public readonly LevelFixture F;
    public readonly BreakableObject_Krt[] Bottles;
    /// <summary>The player's eye when play began (the player's camera goes off under the target camera).</summary>
    public readonly Vector3 Eye;
    private readonly SceneObject _markerTemplate;

    public BulletRange(int level = 1)
    {
        F = new LevelFixture(level).Tracking();
        Bottles = F.Engine.Scenes.ActiveScene.FindAllTagged(GameTags.BreakableGlass)
            .Select(t => t.GetComponent<BreakableObject_Krt>()!).ToArray();
        Eye = F.Flow.Object("MainCam").Transform.Position;
        _markerTemplate = SceneObject.CreateTemplate("hitposs", F.Engine);
        _markerTemplate.Tag = GameTags.HitPointMarker;
    }

    public SceneObject AnimCam => F.Handler.AnimCam!;
    public Bullet_Anim Flight => AnimCam.GetComponent<Bullet_Anim>()!;
    public Transform Bullet => Flight.bullet!;
    public LastBulletHitt BulletHit => Bullet.SceneObject.GetComponent<LastBulletHitt>()!;
    public int HitLines => F.Engine.Log.Count(LastBulletHitt.HitLine);
    public int Successes => F.Flow.CountEvents($"Level-{Corvath.Game.Flow.GlobalScripts.CurrLevelIndex}-Sucess");

    /// <summary>
    /// A shot from the player's eye: the damage, then (layer 0 only, unless <paramref name="marker"/> is false) a
    /// marker at the point of the target's box facing the eye, identity rotation, made a child of the target.
    /// </summary>
    public SceneObject? Shoot(BreakableObject_Krt target, float damage = 100f, bool marker = true)
    {
        Assert.True(Damage.Deliver(target.SceneObject, damage));
        if (!marker || target.SceneObject.Layer != GameLayers.Default) return null;
        return Mark(target);
    }

    /// <summary>A hit-point marker on the target's box, on the side facing the eye.</summary>
    public SceneObject Mark(BreakableObject_Krt target)
    {
        Vector3 centre = target.Centre;
        var box = target.GetComponent<BoxCollider>()!;
        Vector3 towardEye = Vector3.Normalize(Eye - centre);
        Vector3 point = centre + towardEye * (box.Size.X * 0.5f * target.Transform.LossyScale.X);
        var copy = SceneObject.Copy(_markerTemplate, point, Quaternion.Identity);
        copy.Transform.SetParent(target.Transform, worldPositionStays: true);
        return copy;
    }

    /// <summary>Holds the target camera's slow motion: the player's frame, which eases it back to 1, stops.</summary>
    public void HoldSlowMotion() =>
        F.Engine.Scenes.ActiveScene.FindComponent<FPSPlayer_Krt>()!.Enabled = false;

    /// <summary>Runs frames until the bullet reaches a target (or gives up); returns the frames run.</summary>
    public int FlyToTheEnd(int maxFrames = 1200)
    {
        int frames = 0;
        while (BulletHit.Reached is null && frames < maxFrames)
        {
            F.Host.Step();
            frames++;
        }
        return frames;
    }

    public void RunGameSeconds(float seconds)
    {
        double end = F.Engine.Time.Now + seconds;
        for (int guard = 0; F.Engine.Time.Now < end && guard < 1_000_000; guard++) F.Host.Step();
    }

    public string? ViewName => Camera.MainOf(F.Engine)?.Name;
}
