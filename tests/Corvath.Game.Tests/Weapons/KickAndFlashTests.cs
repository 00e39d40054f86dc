using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Effects;
using Corvath.Game.Weapons.Shells;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The feel of a shot: kick and view climb, aim angles and roll, flash and light, smoke, casings.</summary>
public sealed class KickAndFlashTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A world whose rifle has rounds, with the stock firing effects and, with <paramref name="pool"/>, the scene's pool for casings.</summary>
    private static WeaponWorld Armed(Action<WeaponBehavior_Krt>? configure = null, bool pool = false) => new(weapon =>
    {
        weapon.bulletsLeft = 30;
        if (pool) new SceneObject("ObjectPool").AddComponent<VuqObjectPool_Krt>();
        configure?.Invoke(weapon);
    });

    /// <summary>One shot: fire held for one frame.</summary>
    private static void Shoot(WeaponWorld w)
    {
        w.HoldFire();
        w.Step();
        w.ReleaseFire();
    }

    // ---- kick ----

    [Theory]
    // stance → multiplier of the kick's up and side, the roll kick in effect
    [InlineData("zoomed", 1f, 15f)]
    [InlineData("prone", 1f, 15f)]
    [InlineData("hip", 1.75f, 7.5f)]
    [InlineData("crouched still", 1.75f, 7.5f)]
    [InlineData("crouch-walk", 2.75f, 7.5f)]
    public void The_kick_pulls_the_camera_a_tenth_of_the_way_toward_a_target_above_it_scaled_by_stance(string stance, float m, float rollAmt)
    {
        var w = Armed();
        var weapon = w.Weapon;
        var cam = weapon.mainCamTransform!;
        switch (stance)
        {
            case "zoomed": w.Player.zoomed = true; break;
            case "prone": w.Walker.prone = true; break;
            case "crouched still": w.Walker.crouched = true; weapon.horizontal = weapon.vertical = 0f; break;
            case "crouch-walk": w.Walker.crouched = true; weapon.vertical = 1f; break;
        }
        for (int i = 0; i < 40; i++)
        {
            cam.LocalRotation = Quaternion.Identity;
            weapon.Kick();
            var target = Quat.ToEuler(weapon.kickRotation);
            float up = -Mathx.DeltaAngle(0f, target.X), side = -Mathx.DeltaAngle(0f, target.Y);
            Assert.InRange(up, 1.5f * m * 7f - 1e-3f, 2f * m * 7f + 1e-3f);     // zoomed: 10.5 … 14 degrees up
            Assert.InRange(side, -2f * m * 2f - 1e-3f, 2f * m * 2f + 1e-3f);
            Assert.InRange(MathF.Abs(weapon.randZkick), 1.5f * 0.5f * rollAmt - 1e-3f, 1.5f * rollAmt + 1e-3f);
            // The camera turned a tenth of the way toward the target.
            Assert.Equal(0.1f * Quat.Angle(Quaternion.Identity, weapon.kickRotation), Quat.Angle(Quaternion.Identity, cam.LocalRotation), 0.02f);
        }
    }

    [Fact]
    public void There_is_no_kick_in_the_third_person_view()
    {
        var w = Armed();
        w.Weapon.CameraControlComponent!.thirdPerson = true;
        var cam = w.Weapon.mainCamTransform!;
        cam.LocalRotation = Quaternion.Identity;
        w.Weapon.Kick();
        Assert.Equal(Quaternion.Identity, cam.LocalRotation);
    }

    [Theory]
    // shots already counted in the string, prone, recoil increase → growth of the climb
    [InlineData(5, false, true, 1.6085f)]   // the sixth shot: 2 ^ (1.2 / 1.75)
    [InlineData(4, false, true, 1.2f)]
    [InlineData(0, false, true, 1.2f)]
    [InlineData(8, false, true, 3.0152f)]   // 5 ^ (1.2 / 1.75)
    [InlineData(5, true, true, 0.5f)]       // prone: always 0.5
    [InlineData(5, false, false, 1f)]       // no growth
    public void The_view_climbs_more_as_a_string_of_shots_grows(int fired, bool prone, bool increase, float growth)
    {
        var w = Armed(weapon =>
        {
            weapon.useViewClimb = true;
            weapon.useRecoilIncrease = increase;
            weapon.viewClimbSide = 0f; // the sideways climb is then exactly viewClimbRight per unit of growth
        });
        var weapon = w.Weapon;
        var look = weapon.MouseLookComponent!;
        w.Walker.prone = prone;
        weapon.bulletsJustFired = fired;
        float x = look.recoilX, y = look.recoilY;
        weapon.Kick();
        Assert.Equal(growth, weapon.viewClimbGrowth, 1e-3f);
        float sideways = increase ? growth * 0.5f * 0.75f : 0.75f;
        Assert.Equal(sideways, look.recoilX - x, 1e-3f);
        // Up: growth / 6 × up × 0.125 with up drawn from 1.5 … 2 times the kick in effect (prone: the plain 7).
        float kick = prone ? 7f : 1.75f * 7f;
        float perUp = increase ? growth / 6f * 0.125f : 0.125f;
        Assert.InRange((look.recoilY - y) / perUp, 1.5f * kick - 1e-2f, 2f * kick + 1e-2f);
    }

    [Fact]
    public void Dead_zone_aiming_climbs_no_view_and_draws_no_roll()
    {
        var w = Armed(weapon => weapon.useViewClimb = true);
        var look = w.Weapon.MouseLookComponent!;
        look.dzAiming = true;
        w.Weapon.randZkick = 123f;
        float x = look.recoilX, y = look.recoilY;
        w.Weapon.Kick();
        Assert.Equal((x, y, 123f), (look.recoilX, look.recoilY, w.Weapon.randZkick));
    }

    // ---- aim angles and roll ----

    [Fact]
    public void The_weapon_eases_toward_new_aim_angles_instead_of_jumping()
    {
        var w = Armed();
        w.Weapon.gunAnglesTarget = new Vector3(0f, 12f, 0f);
        w.Step();
        Assert.InRange(w.Weapon.gunAngles.Y, 0.01f, 6f);
        w.RunFor(1.5f);
        Assert.Equal(12f, w.Weapon.gunAngles.Y, 1);
        Assert.Equal(12f, w.Weapon.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Holding_a_block_rolls_the_weapon_over_and_letting_go_rolls_it_back()
    {
        var w = Armed(weapon => weapon.zoomIsBlock = true);
        var model = w.Weapon.weaponMesh!.Transform;
        float neutral = w.Weapon.initialRollAngle;
        w.Keys.SetMouseButton(1, true);
        w.RunFor(1f);
        Assert.True(w.Player.zoomed);
        Assert.Equal(0f, Mathx.DeltaAngle(model.LocalEulerAngles.Z, neutral + w.Weapon.blockRoll), 0);
        w.Keys.SetMouseButton(1, false);
        w.RunFor(1f);
        Assert.Equal(0f, Mathx.DeltaAngle(model.LocalEulerAngles.Z, neutral), 0);
    }

    // ---- flash and light ----

    [Theory]
    // semi-automatic, pellets → fade speed (alpha per second)
    [InlineData(true, 1, 3.5f)]   // from 0.45: gone in about 0.13 s
    [InlineData(false, 8, 2f)]    // a shotgun: about 0.225 s
    [InlineData(false, 1, 6.5f)]
    public void The_flash_starts_at_a_random_alpha_kept_in_its_colour_and_fades_out_at_its_speed(bool semi, int pellets, float speed)
    {
        var w = Armed(weapon => { weapon.semiAuto = semi; weapon.projectileCount = pellets; });
        var weapon = w.Weapon;
        var flash = weapon.FPmuzzleRenderer!;
        Assert.False(flash.Enabled);
        Assert.Equal(speed, weapon.muzzleFlashReduction);
        Shoot(w);
        Assert.True(flash.Enabled);
        Assert.InRange(weapon.muzzleFlashColor.A, 0.4f, 0.5f);
        Assert.Equal(weapon.muzzleFlashColor, flash.Material!.GetColor(Material.TintColorProperty));

        weapon.muzzleFlashColor = weapon.muzzleFlashColor.WithAlpha(0.45f);
        float start = w.Now;
        Assert.True(w.RunUntil(() => !flash.Enabled, 1f));
        Assert.Equal(0.45f / speed, w.Now - start, Frame + 1e-3f);
    }

    [Fact]
    public void The_muzzle_light_comes_on_at_8_holds_for_a_tenth_of_a_second_and_is_off_about_0_18_s_after_the_shot()
    {
        var w = Armed(weapon => weapon.semiAuto = true);
        var light = w.Weapon.muzzleLightComponent!;
        Shoot(w);
        float shot = w.Weapon.shootStartTime;
        Assert.True(light.Enabled);
        Assert.Equal(8f, light.Intensity);
        w.RunFor(0.08f);
        Assert.Equal(8f, light.Intensity);
        Assert.True(w.RunUntil(() => !light.Enabled, 1f));
        Assert.Equal(0.18f, w.Now - shot, 2f * Frame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_water_the_flash_takes_the_water_tint_and_there_is_no_light_or_smoke(bool underWater)
    {
        var w = Armed(weapon => weapon.semiAuto = true);
        w.Walker.holdingBreath = underWater;
        w.Walker.lowerGunForSwim = false; // a weapon that fires under water
        Shoot(w);
        var weapon = w.Weapon;
        var water = weapon.PlayerWeaponsComponent!.waterMuzzleFlashColor;
        var tint = weapon.muzzleFlashColor;
        Assert.Equal(underWater ? (water.R, water.G, water.B) : (1f, 1f, 1f), (tint.R, tint.G, tint.B));
        Assert.True(weapon.FPmuzzleRenderer!.Enabled);
        Assert.Equal(!underWater, weapon.muzzleLightComponent!.Enabled);
        Assert.Equal(!underWater, weapon.muzzleSmokeParticles!.ParticleCount > 0);
    }

    // ---- barrel smoke ----

    /// <summary>
    /// Holds fire on an automatic weapon until <paramref name="release"/> says let go, then runs on; returns the
    /// times after the third shot of the frames in which barrel smoke came out.
    /// </summary>
    private static List<float> BarrelSmokeAfterThirdShot(WeaponWorld w, Func<int, float, bool> release)
    {
        var weapon = w.Weapon;
        var emitted = new List<float>();
        float third = float.NaN;
        int frames = weapon.barrelSmokeFrames;
        bool holding = true;
        w.HoldFire();
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            if (float.IsNaN(third) && weapon.bulletsJustFired == 3) third = weapon.shootStartTime;
            float since = w.Now - third;
            if (weapon.barrelSmokeFrames != frames) emitted.Add(since);
            frames = weapon.barrelSmokeFrames;
            if (holding && release(weapon.bulletsJustFired, since))
            {
                w.ReleaseFire();
                holding = false;
            }
        }
        return emitted;
    }

    [Fact]
    public void With_the_default_barrel_smoke_duration_no_barrel_smoke_ever_comes()
    {
        var w = Armed(weapon => weapon.barrelSmokeShots = 3); // duration 0.35 s, under the 0.45 s lead-in
        var emitted = BarrelSmokeAfterThirdShot(w, (shots, _) => shots >= 5);
        Assert.Empty(emitted);
        Assert.False(w.Weapon.barrelSmokeActive);
    }

    [Theory]
    // when fire is let go (after the fifth shot, or 0.7 s after the third) → the first smoke comes this long after the third shot
    [InlineData("five shots", 0.45f)]
    [InlineData("held to 0.7 s", 0.7f)]
    public void Barrel_smoke_comes_from_0_45_s_to_its_duration_after_the_string_starts_but_not_while_still_firing(string release, float first)
    {
        var w = Armed(weapon => { weapon.barrelSmokeShots = 3; weapon.barrelSmokeDuration = 1f; });
        var emitted = BarrelSmokeAfterThirdShot(w, release == "five shots"
            ? (shots, _) => shots >= 5
            : (_, since) => since >= 0.7f);
        Assert.NotEmpty(emitted);
        Assert.InRange(emitted[0], first - 1e-3f, first + Frame + 1e-3f);
        Assert.InRange(emitted[^1], 1f - Frame - 1e-3f, 1f);
        // Every frame of the window once fire is up, none outside it.
        int expected = (int)MathF.Round((emitted[^1] - emitted[0]) / Frame) + 1;
        Assert.Equal(expected, emitted.Count);
        Assert.False(w.Weapon.barrelSmokeActive);
    }

    // ---- casings ----

    [Theory]
    // third person, casing scale → drawn scale factor, impulse factor
    [InlineData(false, 1f, 1f, 1f)]
    [InlineData(true, 1f, 1.5f, 1.5f)]
    [InlineData(true, 4f, 0.65f, 1f)]
    public void A_casing_is_taken_from_the_pool_at_the_port_scaled_and_thrown_by_view(bool thirdPerson, float scale, float drawn, float push)
    {
        var w = Armed(weapon => { weapon.semiAuto = true; weapon.shellScale = new Vector3(scale); }, pool: true);
        var weapon = w.Weapon;
        Assert.True(weapon.spawnShell);
        Assert.True(VuqObjectPool_Krt.instance!.Has(weapon.shellRBPoolIndex));
        if (thirdPerson)
        {
            weapon.shellEjectPositionTP = weapon.shellEjectPosition;
            weapon.CameraControlComponent!.thirdPerson = true;
            w.Step();
        }
        Shoot(w);
        var casingObj = weapon.shell!;
        Assert.True(casingObj.ActiveSelf);
        Assert.Same(weapon.shellEjectPosition, weapon.shellEjectPos);
        var casing = casingObj.GetComponent<ShellCasing>()!;
        Assert.Equal(new Vector3(scale * drawn), casingObj.Transform.LocalScale);
        Assert.Equal(weapon.shellEjectDirection.Length() * weapon.shellForce * push, casing.launchImpulse.Length(), 4);
        Assert.Same(weapon, casing.WeaponBehaviorComponent);
    }

    [Fact]
    public void Casings_fly_out_to_the_right_and_are_parked_in_the_pool_after_their_duration()
    {
        var w = Armed(weapon => { weapon.semiAuto = true; weapon.shellDuration = 1; }, pool: true);
        var weapon = w.Weapon;
        Shoot(w);
        var casingObj = weapon.shell!;
        var casing = casingObj.GetComponent<ShellCasing>()!;
        Assert.True(Vector3.Dot(casing.launchImpulse, weapon.Transform.Right) > 0f);
        Assert.True(Vector3.Dot(casing.launchImpulse, weapon.Transform.Up) > 0f);
        float portHeight = weapon.shellEjectPosition!.Position.Y;
        w.RunFor(0.8f);
        Assert.True(casingObj.ActiveSelf);
        // It fell from the port onto the floor (top at 0) and lies on it, not through it.
        Assert.InRange(casingObj.Transform.Position.Y, -0.01f, portHeight - 0.5f);
        Assert.Null(casingObj.Transform.Parent?.SceneObject.GetComponent<WeaponBehavior_Krt>()); // it fell free
        w.RunFor(0.4f);
        Assert.False(casingObj.ActiveSelf);
    }

    [Fact]
    public void Without_a_pool_a_weapon_fires_with_its_flash_and_ejects_nothing()
    {
        var w = Armed(weapon => weapon.semiAuto = true);
        Assert.False(w.Weapon.spawnShell);
        Shoot(w);
        Assert.Null(w.Weapon.shell);
        Assert.True(w.Weapon.FPmuzzleRenderer!.Enabled);
    }
}
