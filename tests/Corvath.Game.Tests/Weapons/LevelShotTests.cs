/*
 * Plays one aimed rifle shot through the whole game and checks its effect on a bottle. The order
 * matters: the level is chosen before play starts, the rifle is raised before the view is turned,
 * and the view settles before the trigger is pressed. The result is read from the bottle's state,
 * the log and the hit marker parented to it.
 */
using System.Numerics;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Game.Player;
using Corvath.Game.Targets;
using Corvath.Game.Tests.Flow;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Data;

namespace Corvath.Game.Tests.Weapons;

/// <summary>Shots in the real game: level 1 of Game_Scene with the rig's own rifle, effects and pool.</summary>
public sealed class LevelShotTests
{
    [Fact]
    public void The_rifle_aimed_at_a_bottle_of_level_1_breaks_it()
    {
        Ironsights_Krt.reloading = false;
        var f = new FlowFixture();
        InputSystem.Install(f.Engine);
        Assert.True(GameSetup.ApplyLevelOption(f.Engine, 1));
        f.Playing();
        var scene = f.Engine.Scenes.ActiveScene;
        var inventory = scene.FindComponent<PlayerWeapons_Krt>()!;
        int number = WeaponCatalog.Load().Catalog!.NumberOf("rifle");
        var rifle = inventory.BehaviorAt(number)!;
        rifle.haveWeapon = true; // level 1 hands out pistols; the rifle is given here
        // SelectWeapon is a routine that runs over several frames, so the 1.5 s below let the
        // switch finish before the rifle is checked.
        inventory.StartRoutine(inventory.SelectWeapon(number));
        f.Host.RunFor(1.5f);
        Assert.Same(rifle, scene.FindTagged(GameTags.Player)!.GetComponent<FPSPlayer_Krt>()!.WeaponBehaviorComponent);
        Assert.True(rifle.bulletsLeft > 0);

        var bottle = scene.Find("bottle2")!;
        var box = bottle.GetComponent<BoxCollider>()!;
        Vector3 aim = bottle.Transform.TransformPoint(box.Center);
        var look = scene.FindComponent<SmoothMouseLook>()!;
        Vector3 to = aim - rifle.mainCamTransform!.Position;
        // Yaw is measured from +Z toward +X and pitch from the horizontal, both in degrees: an
        // offset of (1, 1, 1) gives yaw 45 and pitch about 35.3.
        look.SetView(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI);
        f.Host.Step(2);
        rifle.shotSpread = 0f; // one clean shot; the spread has its own tests
        // Remembers the log length so that only lines written by this shot can satisfy the check
        // below.
        int lines = f.Engine.Log.Lines.Count;

        var keys = f.Engine.GetService<IScriptInputSink>()!;
        keys.SetMouseButton(0, true);
        f.Host.Step();
        keys.SetMouseButton(0, false);
        f.Host.RunFor(0.3f);

        var target = bottle.GetComponent<BreakableObject_Krt>()!;
        Assert.True(target.broken, $"bottle2 has {target.hitPoints} hit points left");
        Assert.Contains(f.Engine.Log.Lines.Skip(lines), l => l.Text == "hitt bottle");
        Assert.Contains(bottle.Transform.Children, c => c.SceneObject.HasTag(GameTags.HitPointMarker));
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }
}
