using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game.Targets;

namespace Corvath.Game.Tests.Targets;

/// <summary>The last-bullet camera of level 1: from the last shot to the success dialog.</summary>
[LongRunning(4)]
public sealed class BulletCameraTests
{
    [Fact]
    public void The_last_bullet_flies_from_the_players_view_to_the_last_bottle_which_shatters_and_success_follows_two_game_seconds_later()
    {
        var r = new BulletRange();
        Assert.Equal(3, r.Bottles.Length);
        r.Shoot(r.Bottles[0]);
        r.Shoot(r.Bottles[1]);
        r.F.Host.Step();
        var last = r.Bottles[2];
        var marker = r.Shoot(last)!;
        Assert.True(last.WaitsForLastBullet);
        Assert.Equal("AnimCam", r.ViewName);

        r.F.Host.Step();
        Assert.Same(last, r.Flight.Target);
        Assert.Same(marker.Transform, r.Flight.position);
        // It takes off from the player's view, the bullet ahead of the camera, both heading for the marker.
        Assert.InRange(Vector3.Distance(r.AnimCam.Transform.Position, r.Eye), 0f, 0.35f);
        Assert.True(r.Bullet.SceneObject.ActiveInHierarchy);
        float Ahead() => Vector3.Dot(r.Bullet.Position - r.AnimCam.Transform.Position, r.AnimCam.Transform.Forward);
        Assert.InRange(Ahead(), 0.1f, 0.8f);
        // The round lies along its line of flight, nose first; the in-play HUD is out of the way.
        var model = r.Bullet.SceneObject.GetComponentDownwards<MeshRenderer>()!.Transform;
        Assert.True(Vector3.Dot(model.Up, r.Bullet.Forward) > 0.999f);
        Assert.False(r.F.IsActive("HudCanvas"));

        float lastGap = float.MaxValue;
        int frames = 0;
        while (r.BulletHit.Reached is null && frames++ < 600)
        {
            float gap = Vector3.Distance(r.Bullet.Position, marker.Transform.Position);
            Assert.True(gap < lastGap, $"the bullet does not close in (frame {frames})");
            lastGap = gap;
            Assert.Equal(0, r.HitLines);
            Assert.Empty(last.Pieces);
            r.F.Host.Step();
        }
        Assert.Same(last.SceneObject, r.BulletHit.Reached);
        Assert.Equal(1, r.HitLines);
        Assert.False(r.Bullet.SceneObject.ActiveSelf);
        Assert.False(r.Flight.Enabled);
        Assert.Equal(last.Replacements.Length + 1, last.Pieces.Count);
        Assert.False(last.GetComponent<Renderer>()!.Enabled);
        // The camera stops where it is, close to the bottle and looking at it: the shatter in close-up.
        var stoppedAt = r.AnimCam.Transform.Position;
        Assert.InRange(Vector3.Distance(stoppedAt, last.Centre), 0.2f, 1.2f);
        Assert.True(Vector3.Dot(r.AnimCam.Transform.Forward, Vector3.Normalize(last.Centre - stoppedAt)) > 0.98f);
        r.F.Host.Step(5);
        Assert.Equal(stoppedAt, r.AnimCam.Transform.Position);

        int framesToDialog = 5;
        double shatteredAt = r.F.Engine.Time.Now;
        while (r.F.Engine.Time.Now < shatteredAt + 1.9)
        {
            Assert.False(r.F.IsActive("successPanel"));
            r.F.Host.Step();
            framesToDialog++;
        }
        r.RunGameSeconds(0.2f);
        Assert.True(r.F.IsActive("successPanel"));
        Assert.True(last.SceneObject.IsDestroyed);
        // The slow motion eases back to normal speed meanwhile: the dialog comes within a few real seconds.
        Assert.InRange(framesToDialog, 60, 6 * 60);
        Assert.Equal(1f, r.F.TimeScale);

        // The objective handler's own hand-off (10 s after the kill) opens nothing more: one success, one event.
        r.F.Host.RunFor(12f);
        Assert.Equal(1, r.Successes);
        Assert.Equal(1, r.HitLines);
    }

    public enum InTheWay { UntaggedTrigger, SurfaceTaggedSolid, PlayerTrigger, WholeTargetNotTheLast, GlassTagWithoutTarget }

    [Theory]
    [InlineData(InTheWay.UntaggedTrigger)]
    [InlineData(InTheWay.SurfaceTaggedSolid)]
    [InlineData(InTheWay.PlayerTrigger)]
    [InlineData(InTheWay.WholeTargetNotTheLast)]
    [InlineData(InTheWay.GlassTagWithoutTarget)]
    public void The_bullet_flies_on_through_anything_but_the_last_target(InTheWay what)
    {
        var r = new BulletRange();
        // Held at 0.001 with the normal physics step, no step comes during the flight: what the bullet meets, it
        // finds by itself each frame.
        r.HoldSlowMotion();
        r.Shoot(r.Bottles[0]);
        r.Shoot(r.Bottles[1]);
        var last = r.Bottles[2];
        r.Shoot(last);
        r.F.Host.Step();
        double physicsClock = r.F.Engine.Time.FixedTime;

        // Something across the line of flight, halfway.
        var block = new SceneObject("InTheWay")
        {
            Tag = what switch
            {
                InTheWay.SurfaceTaggedSolid => GameTags.Glass,
                InTheWay.PlayerTrigger => GameTags.Player,
                InTheWay.WholeTargetNotTheLast or InTheWay.GlassTagWithoutTarget => GameTags.BreakableGlass,
                _ => GameTags.Untagged,
            },
        };
        block.Transform.Position = Vector3.Lerp(r.Bullet.Position, r.Flight.AimPoint, 0.5f);
        var box = block.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 0.6f, 0.6f);
        box.IsTrigger = what is InTheWay.UntaggedTrigger or InTheWay.PlayerTrigger;
        var standIn = what == InTheWay.WholeTargetNotTheLast ? block.AddComponent<BreakableObject_Krt>() : null;

        r.FlyToTheEnd();
        Assert.Same(last.SceneObject, r.BulletHit.Reached);
        Assert.Equal(physicsClock, r.F.Engine.Time.FixedTime); // no physics step ran
        Assert.Equal(1, r.HitLines);
        Assert.True(block.ActiveSelf);
        if (standIn is not null)
        {
            Assert.False(standIn.broken);
            Assert.Empty(standIn.Pieces);
        }
    }

    [Theory]
    // frame rate, frames: the same real time must give the same flight
    [InlineData(60, 1)]
    [InlineData(60, 10)]
    [InlineData(60, 40)]
    [InlineData(144, 24)]
    [InlineData(144, 96)]
    [InlineData(30, 20)]
    public void The_camera_advances_speed_per_sixtieth_of_a_real_second_at_time_scale_0_001(int hz, int frames)
    {
        var r = new BulletRange();
        r.HoldSlowMotion();
        r.F.Host.FrameDelta = 1f / hz;
        foreach (var b in r.Bottles) r.Shoot(b);
        r.F.Host.Step(); // take-off, and the first move
        Assert.Equal(Objective_Handler_Krt.TargetCameraTimeScale, r.F.TimeScale);
        var from = r.AnimCam.Transform.Position;
        var bulletFrom = r.Bullet.Position;
        double gameFrom = r.F.Engine.Time.Now;

        r.F.Host.Step(frames);
        float seconds = (float)frames / hz;
        float expected = seconds * Bullet_Anim.UnitFrameRate * r.Flight.speed;
        Assert.Equal(expected, Vector3.Distance(from, r.AnimCam.Transform.Position), 3);
        Assert.Equal(seconds * Bullet_Anim.UnitFrameRate * r.Flight.speedbullet, Vector3.Distance(bulletFrom, r.Bullet.Position), 3);
        if (hz == 60) Assert.Equal(frames * r.Flight.speed, Vector3.Distance(from, r.AnimCam.Transform.Position), 4);
        // Meanwhile the world has hardly moved.
        Assert.Equal(seconds * Objective_Handler_Krt.TargetCameraTimeScale, r.F.Engine.Time.Now - gameFrom, 4);
    }

    [Fact]
    public void A_pause_in_flight_holds_the_camera_and_the_bullet_until_play_resumes()
    {
        var r = new BulletRange();
        foreach (var b in r.Bottles) r.Shoot(b);
        r.F.Host.Step(10);
        r.F.Flow.Controller.OnTapPause();
        r.F.Host.Step();
        var camera = r.AnimCam.Transform.Position;
        var bullet = r.Bullet.Position;
        r.F.Host.Step(120);
        Assert.Equal(camera, r.AnimCam.Transform.Position);
        Assert.Equal(bullet, r.Bullet.Position);
        Assert.Null(r.BulletHit.Reached);

        r.F.Flow.Controller.OnTapResume();
        r.FlyToTheEnd();
        Assert.Same(r.Bottles[2].SceneObject, r.BulletHit.Reached);
    }

    public enum LastShot { MarkerAndAnEarlierBottlesMarker, NoMarker, OnLayer1, MarkerGoneInFlight, MarkerComesLate }

    [Theory]
    [InlineData(LastShot.MarkerAndAnEarlierBottlesMarker)]
    [InlineData(LastShot.NoMarker)]
    [InlineData(LastShot.OnLayer1)]
    [InlineData(LastShot.MarkerGoneInFlight)]
    [InlineData(LastShot.MarkerComesLate)]
    public void The_camera_flies_at_the_last_bottle_never_at_one_broken_a_moment_earlier(LastShot shot)
    {
        var r = new BulletRange();
        r.Shoot(r.Bottles[0]);
        r.F.Host.Step();
        var earlier = r.Bottles[1];
        var earlierMarker = r.Shoot(earlier)!;
        r.F.Host.RunFor(0.5f); // the earlier bottle is shattering; its marker is still there, first in the scene
        Assert.False(earlier.SceneObject.IsDestroyed);
        Assert.True(earlierMarker.ActiveInHierarchy);

        var last = r.Bottles[2];
        if (shot == LastShot.OnLayer1) last.SceneObject.Layer = GameLayers.BreakableTargets;
        var marker = r.Shoot(last, marker: shot is not (LastShot.NoMarker or LastShot.MarkerComesLate));
        r.F.Host.Step();

        Assert.Same(last, r.Flight.Target);
        Assert.NotSame(earlierMarker.Transform, r.Flight.position);
        if (marker is not null)
        {
            Assert.Same(marker.Transform, r.Flight.position);
            Assert.Equal(marker.Transform.Position, r.Flight.AimPoint);
        }
        else
        {
            Assert.Null(r.Flight.position);
            Assert.Equal(last.Centre, r.Flight.AimPoint);
        }
        if (shot == LastShot.MarkerComesLate)
        {
            r.F.Host.Step(3);
            var late = r.Mark(last);
            r.F.Host.Step();
            Assert.Same(late.Transform, r.Flight.position);
            Assert.Equal(late.Transform.Position, r.Flight.AimPoint);
        }
        if (shot == LastShot.MarkerGoneInFlight)
        {
            r.F.Host.Step(10);
            SceneObject.Destroy(marker);
            r.F.Host.Step(2); // gone at the end of the next frame; flown round it in the one after
            Assert.Equal(last.Centre, r.Flight.AimPoint);
        }

        r.FlyToTheEnd();
        Assert.Same(last.SceneObject, r.BulletHit.Reached);
        Assert.Equal(1, r.HitLines);
        Assert.Equal(last.Replacements.Length + 1, last.Pieces.Count);
    }

    [Fact]
    public void With_nothing_to_fly_at_the_target_camera_waits_without_failing()
    {
        var r = new BulletRange();
        r.F.Kill(3); // three kills reported with no bottle broken: the target camera comes on, no target waits
        Assert.True(r.F.IsActive("AnimCam"));
        var at = r.AnimCam.Transform.Position;
        r.F.Host.Step(30);
        Assert.Null(r.Flight.Target);
        Assert.Null(r.Flight.position);
        Assert.Equal(at, r.AnimCam.Transform.Position);
        Assert.True(r.Bullet.SceneObject.ActiveInHierarchy);
        Assert.Empty(r.F.Engine.Errors);
        // The objective handler's hand-off still brings the success dialog.
        r.RunGameSeconds(10.1f);
        Assert.True(r.F.IsActive("successPanel"));
    }

    [Fact]
    public void With_two_Kill_objectives_the_first_ones_last_bottle_shatters_and_only_the_second_ends_the_level()
    {
        var r = new BulletRange();
        var b = r.Bottles;
        r.F.SetObjectives(Objectives.LevelFixture.Kill(b[0].SceneObject, b[1].SceneObject), Objectives.LevelFixture.Kill(b[2].SceneObject));
        r.F.Handler.InitObjeiveMech();
        Assert.Equal(2, r.F.Handler.Enemies);

        r.Shoot(b[0]);
        r.Shoot(b[1]);
        // The first objective is met (Enemies reads 0), but the level is not: the bottle shatters as any other.
        Assert.Equal(0, r.F.Handler.Enemies);
        Assert.False(b[1].WaitsForLastBullet);
        Assert.Equal(0f, b[1].Dmgtime);
        r.F.Host.Step();
        Assert.Equal(b[1].Replacements.Length + 1, b[1].Pieces.Count);
        Assert.False(r.F.Flow.Controller.IsScheduled(nameof(Game_Script_Krt.OnSuccess)));

        // The banner fade sets up the second objective (the slow motion eases back meanwhile).
        Assert.True(r.F.Host.RunUntil(() => r.F.Handler.Enemies == 1, 20 * 60));
        Assert.False(b[1].SceneObject.ActiveInHierarchy); // the objective it belonged to put it away
        Assert.Null(r.Flight.Target);
        Assert.False(r.F.IsActive("successPanel"));

        r.Shoot(b[2]);
        Assert.True(b[2].WaitsForLastBullet);
        r.FlyToTheEnd();
        Assert.Same(b[2].SceneObject, r.BulletHit.Reached);
        r.RunGameSeconds(2.1f);
        Assert.True(r.F.IsActive("successPanel"));
        r.F.Host.RunFor(12f);
        Assert.Equal(1, r.Successes);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.35f)]
    [InlineData(0.001f)]
    public void The_break_sound_is_pitched_between_0_95_and_1_times_the_time_scale(float scale)
    {
        var r = new BulletRange();
        var source = r.Bottles[0].GetComponent<Engine.Audio.AudioSource>()!;
        for (int i = 0; i < 20; i++)
        {
            r.F.Engine.Time.TimeScale = scale;
            var bottle = r.Bottles[0];
            bottle.broken = false;
            bottle.hitPoints = 10f;
            r.F.Handler.Enemies = 3; // keep it from counting as the last
            Assert.True(Damage.Deliver(bottle.SceneObject, 10f));
            Assert.InRange(source.Pitch, 0.95f * scale, scale);
        }
    }
}
