/*
 * Checks three things: how a weapon's colour darkens when something stands between it and the sun,
 * what the camera rig changes on the weapons between its one-camera and two-camera states, and how
 * the flashlight switches, moves and shortens. The shade tests use the nested SunnyRange, which
 * adds a sun, two coloured parts and a movable roof to a WeaponWorld. The rig and flashlight tests
 * use an ArmedRange, and WithSidearm brings it to the point where the weapon with the light is in
 * hand. The worlds advance by explicit frames, so a flag has to be written before the step that is
 * meant to read it.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The weapon's tint in the sun's shade, the rig's camera set-up, and the flashlight.</summary>
public sealed class ShadingAndFlashlightTests
{
    private static readonly Color Paint = new(0.8f, 0.6f, 0.4f), Sight = new(0.2f, 0.9f, 0.2f);

    /// <summary>
    /// A shaded weapon whose model has a painted part and a sight that is never tinted, a sun high ahead and a
    /// roof that can be slid between them.
    /// </summary>
    private sealed class SunnyRange
    {
        public readonly WeaponWorld World;
        public readonly SceneObject Roof;
        /// <summary>
        /// Both are assigned inside the callback handed to WeaponWorld, so they hold null until
        /// that callback has run.
        /// </summary>
        public Renderer Body = null!, Glow = null!;

        public SunnyRange(bool manual = false)
        {
            World = new WeaponWorld(w =>
            {
                w.manualShadingMode = manual;
                Body = Part(w.weaponMesh!, "Body", Paint);
                Glow = Part(w.weaponMesh!, "Sight", Sight);
                // The sight is excluded from tinting by naming its renderer here; the shade test
                // later expects its colour unchanged.
                w.ignoreMeshShading = Glow;
                var sun = new SceneObject("Sun");
                sun.Transform.Position = new Vector3(0f, 60f, 30f);
                w.Transform.Parent!.SceneObject.GetComponent<PlayerWeapons_Krt>()!.sunLightObj = sun.Transform;
            });
            // The player's rig is a one-camera rig, whose set-up turned shading off; this weapon is shaded all the same.
            World.Weapon.shadeWeapon = true;
            // The offset (0, 4, 2) climbs 2 to 1 like the sun's position (0, 60, 30), so from a
            // camera near the world's origin the line to the sun passes close to the roof's
            // middle. The 6 m sides absorb the difference.
            var cam = World.Weapon.mainCamTransform!.Position;
            Roof = new SceneObject("Roof");
            Roof.Transform.Position = cam + new Vector3(0f, 4f, 2f);
            Roof.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.5f, 6f);
            // The range starts in full light; a test puts the shade in by activating the roof.
            Roof.SetActive(false);
        }

        public WeaponBehavior_Krt Weapon => World.Weapon;

        /// <summary>
        /// The part takes its parent's pose because its local position is kept, and it gets a
        /// material of its own, so tinting one part cannot recolour the other.
        /// </summary>
        private static Renderer Part(SceneObject mesh, string name, Color color)
        {
            var part = new SceneObject(name);
            part.Transform.SetParent(mesh.Transform, worldPositionStays: false);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = MeshFactory.Box(0.1f, 0.1f, 0.1f);
            r.SharedMaterial = new Material("Lit", name) { Color = color };
            return r;
        }

        /// <summary>The tint now on the painted part, read back from its colour.</summary>
        public float Tint => Body.Material!.Color.R / Paint.R;
    }

    /// <summary>
    /// Runs the tint down and up again. After 12 frames the remaining gap is (11/12)^12 ≈ 0.352 of
    /// the whole, so the tint should be near 0.5 + 0.176 = 0.676 on the way down and 1 − 0.176 =
    /// 0.824 on the way back.
    /// </summary>
    [Fact]
    public void The_weapon_darkens_after_the_sun_test_finds_shade_and_eases_back_in_the_light()
    {
        var s = new SunnyRange();
        var w = s.World;
        Assert.False(s.Weapon.shaded);
        Assert.Equal(1f, s.Tint, 3);

        s.Roof.SetActive(true);
        int frames = 0;
        // The sun test runs at intervals, so the frame it lands on is not fixed. 0.25 s is 15
        // frames at 60 fps, the assertion allows two more, and the cap of 30 ends the loop if
        // shade is not found.
        while (!s.Weapon.shaded && frames < 30) { w.Step(); frames++; }
        Assert.InRange(frames, 1, 17); // the next sun test, at most 0.25 s away
        // One eased frame takes the tint from 1 to about 0.958; a value at or below 0.9 would mean
        // that it had jumped.
        Assert.True(s.Tint > 0.9f);

        // Lerp at 5 × frame time toward 0.5: 0.5 + 0.5 × (1 − 5/60)^n.
        w.Step(12);
        // One frame is worth about 0.015 of tint at this point, so the tolerance of 0.03 forgives
        // being about two frames out.
        Assert.Equal(0.5f + 0.5f * MathF.Pow(1f - 5f / 60f, 12f), s.Tint, 0.03f);
        w.RunFor(1.2f);
        Assert.Equal(0.5f, s.Tint, 0.01f);
        var c = s.Body.Material!.Color;
        // Tint looks at red alone; this checks that green and blue are halved too, from (0.8, 0.6,
        // 0.4).
        Assert.Equal((0.4f, 0.3f, 0.2f), (MathF.Round(c.R, 2), MathF.Round(c.G, 2), MathF.Round(c.B, 2)));
        Assert.Equal(Sight, s.Glow.SharedMaterial!.Color); // the sight keeps its colour

        s.Roof.SetActive(false);
        Assert.True(w.RunUntil(() => !s.Weapon.shaded, 0.3f));
        w.Step(12);
        Assert.Equal(1f - 0.5f * MathF.Pow(1f - 5f / 60f, 12f), s.Tint, 0.03f);
        w.RunFor(1.2f);
        Assert.Equal(1f, s.Tint, 0.01f);
    }

    [Fact]
    public void In_manual_mode_the_shade_is_what_it_is_told_and_with_shading_off_the_weapon_goes_back_to_full_light()
    {
        var s = new SunnyRange(manual: true);
        var w = s.World;
        s.Roof.SetActive(true);
        // Half a second spans two sun-test intervals with the roof in place, enough for an
        // automatic weapon to have turned shaded.
        w.RunFor(0.5f);
        Assert.False(s.Weapon.shaded); // the sun test does not decide in manual mode
        s.Weapon.shaded = true;
        w.RunFor(1.5f);
        Assert.Equal(0.5f, s.Tint, 0.01f);

        // Switching shading off must clear the shaded flag as well as bring the colour back,
        // though the roof is still there and the mode is still manual.
        s.Weapon.shadeWeapon = false;
        w.RunFor(1.5f);
        Assert.False(s.Weapon.shaded);
        Assert.Equal(1f, s.Tint, 0.01f);
    }

    [Fact]
    public void The_rig_set_up_shades_no_weapon_with_one_camera_and_every_weapon_with_two()
    {
        var w = new ArmedRange();
        w.Step(2);
        var rig = w.Inventory.mainCamTransform!.SceneObject.GetComponent<ReconfigureRig_Krt>()!;
        var weapons = w.Inventory.weaponBehaviors;
        Assert.True(rig.OneCamState);
        Assert.All(weapons, b => Assert.False(b.shadeWeapon));
        Assert.Equal(Vector3.One, w.Inventory.Transform.LocalScale);
        // Weapons without a point light have no range to compare. The check that some remain
        // matters because Assert.All passes on an empty array.
        var lit = Array.FindAll(weapons, b => b.point is not null);
        Assert.NotEmpty(lit);
        Assert.All(lit, b => Assert.Equal(b.pointRange1Cam, b.point!.Range));

        // One step is enough for the rig to apply a changed flag to the weapons, their light
        // ranges and the holder's scale; going back again shows that the scale and shading are
        // undone.
        rig.TwoCameraSetup = true;
        w.Step();
        Assert.All(weapons, b => Assert.True(b.shadeWeapon));
        Assert.All(lit, b => Assert.Equal(b.pointRange2Cam, b.point!.Range));
        Assert.Equal(new Vector3(20f), w.Inventory.Transform.LocalScale);

        rig.TwoCameraSetup = false;
        w.Step();
        Assert.All(weapons, b => Assert.False(b.shadeWeapon));
        Assert.Equal(Vector3.One, w.Inventory.Transform.LocalScale);
    }

    /// <summary>The rig carrying every weapon, the sidearm (which has a flashlight) raised.</summary>
    private static (ArmedRange Range, WeaponBehavior_Krt Sidearm) WithSidearm()
    {
        var w = new ArmedRange();
        w.RunFor(2.2f);
        w.Inventory.StartRoutine(w.Inventory.SelectWeapon(1));
        // This run has to outlast the switch; the last assertion below confirms that the sidearm
        // really is the current weapon.
        w.RunFor(1f);
        var sidearm = w.Weapon(1)!;
        Assert.True(sidearm.useLight);
        Assert.Same(sidearm, w.Inventory.CurrentWeaponBehaviorComponent);
        return (w, sidearm);
    }

    /// <summary>
    /// The beam, its visible cone and the point light must be lit together. The patterns are also
    /// false for null, and for a light whose weapon object is inactive, so false does not prove
    /// that the light was switched off.
    /// </summary>
    private static bool Shining(WeaponBehavior_Krt weapon) =>
        weapon.spot is { IsActiveAndEnabled: true } && weapon.lightConeMesh is { IsActiveAndEnabled: true } && weapon.point is { IsActiveAndEnabled: true };

    [Theory]
    // what is pressed, the weapon's zoom switch, whether the light comes on
    [InlineData("L", false, true)]
    [InlineData("L", true, true)]
    [InlineData("Mouse1", true, true)]
    [InlineData("Mouse1", false, false)]
    public void The_flashlight_input_switches_the_light_and_the_zoom_input_too_with_the_zoom_switch(string press, bool zoomSwitch, bool comesOn)
    {
        var (w, sidearm) = WithSidearm();
        sidearm.useZoomSwitch = zoomSwitch;
        int clicks = 0;
        // The switch's click is recognised by its clip, noammoSnd, so other weapon sounds do not
        // count.
        sidearm.SoundPlayed += clip => { if (clip == sidearm.noammoSnd) clicks++; };
        Assert.False(Shining(sidearm));

        Press(w, press);
        Assert.Equal(comesOn, sidearm.lightOn);
        Assert.Equal(comesOn, Shining(sidearm));
        Assert.Equal(comesOn ? 1 : 0, clicks);
        // The zoom input without the zoom switch lights nothing, so that row has no second press
        // to test.
        if (!comesOn) return;
        w.RunFor(0.3f);
        Press(w, press);
        Assert.False(sidearm.lightOn || Shining(sidearm));
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The button is down for one frame and up for the next, so that a later call is seen as a new
    /// press.
    /// </summary>
    private static void Press(ArmedRange w, string what)
    {
        if (what == "Mouse1")
        {
            w.Keys.SetMouseButton(1, true);
            w.Step();
            w.Keys.SetMouseButton(1, false);
            w.Step();
        }
        else w.Tap(what);
    }

    [Fact]
    public void The_light_goes_out_when_its_weapon_is_put_away_and_comes_back_when_it_is_raised_again()
    {
        var (w, sidearm) = WithSidearm();
        w.Tap("L");
        Assert.True(Shining(sidearm));

        w.Inventory.StartRoutine(w.Inventory.SelectWeapon(5));
        w.RunFor(1f);
        Assert.False(Shining(sidearm));
        Assert.False(sidearm.spot!.Enabled); // switched off, not only carried away with its weapon
        Assert.True(sidearm.lightOn);        // ... but it remembers that it was on

        w.Inventory.StartRoutine(w.Inventory.SelectWeapon(1));
        w.RunFor(1f);
        // No second press is made: the light returns because lightOn stayed true while the weapon
        // was away.
        Assert.True(Shining(sidearm));
    }

    [Theory]
    // third-person view, aiming, where the light sits: at the camera or behind the body
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void The_light_shines_from_the_camera_in_first_person_or_aiming_and_from_behind_the_body_in_third_person(bool thirdPerson, bool zoomed, bool behindBody)
    {
        var (w, sidearm) = WithSidearm();
        var body = new SceneObject("BodyModel");
        body.Transform.SetPositionAndRotation(new Vector3(3f, 0f, 5f), Quat.Euler(0f, 90f, 0f));
        sidearm.PlayerCharacterComponent = body.AddComponent<PlayerCharacter_Krt>();
        w.Tap("L");

        sidearm.CameraControlComponent!.thirdPerson = thirdPerson;
        w.Player.zoomed = zoomed;
        // The frame method is called directly, so the view flags just written are what it reads,
        // without the player and camera running in between.
        sidearm.OnFrame();

        var light = sidearm.spot!.Transform;
        if (behindBody)
        {
            // Facing +X: 1.2 m behind is −X, 0.5 m to the right is −Z.
            Assert.True(Vector3.Distance(new Vector3(1.8f, 0.5f, 4.5f), light.Position) < 1e-3f, light.Position.ToString());
            // Behind the body the beam follows the body's facing; in the other branch it follows
            // lightBaseObj, though its position is the camera's.
            Assert.True(Vector3.Dot(light.Forward, Vector3.UnitX) > 0.999f);
        }
        else
        {
            Assert.True(Vector3.Distance(sidearm.mainCamTransform!.Position, light.Position) < 1e-3f);
            Assert.True(Vector3.Dot(light.Forward, sidearm.lightBaseObj!.Forward) > 0.999f);
        }
    }

    [Fact]
    public void The_beam_ends_a_little_past_the_wall_it_meets_so_it_does_not_light_the_room_behind()
    {
        var (w, sidearm) = WithSidearm();
        w.Tap("L");
        var reach = sidearm.spot!.GetComponent<FlashlightReach>()!;
        w.Step();
        Assert.Equal(Flashlight.Range, sidearm.spot.Range);

        var cam = sidearm.mainCamTransform!;
        var wall = new SceneObject("Wall");
        // The wall is centred 5 m along the beam and turned square to it. With a thickness of 0.2
        // m its near face is at 5 − 0.1 = 4.9 m, the distance expected below.
        wall.Transform.SetPositionAndRotation(cam.Position + sidearm.spot.Transform.Forward * 5f, sidearm.spot.Transform.Rotation);
        wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 8f, 0.2f);
        w.Step(2);
        Assert.Equal(4.9f, reach.reach, 0.05f);
        Assert.Equal(4.9f + reach.beyondWall, sidearm.spot.Range, 0.05f);
        // The visible cone shrinks with the hit distance alone, without the extra beyondWall that
        // the light's range gets.
        Assert.Equal(4.9f / Flashlight.ConeLength, reach.cone!.LocalScale.Z, 0.01f);
    }

    [Theory]
    // weapon file, carries a flashlight, bashes with the off hand
    [InlineData("sidearm", true, true)]
    [InlineData("pistol", true, true)]
    [InlineData("smg", true, true)]
    [InlineData("rifle", true, true)]
    [InlineData("shotgun", true, true)]
    [InlineData("sniper", false, false)]
    [InlineData("knife", false, false)]
    [InlineData("bow", false, false)]
    [InlineData("frag", false, false)]
    [InlineData("hands", false, false)]
    public void The_firearms_carry_a_flashlight_and_bash_and_the_rest_do_neither(string id, bool light, bool bash)
    {
        var w = new ArmedRange();
        int n = w.Catalog.NumberOf(id);
        var weapon = w.Weapon(n)!;
        Assert.Equal((light, bash), (weapon.useLight, weapon.offhandMeleeAttack));
        // The three light objects must exist together exactly when useLight is set, so the flag
        // cannot disagree with what was built.
        Assert.Equal(light, weapon.spot is not null && weapon.point is not null && weapon.lightConeMesh is not null);
        if (light) Assert.NotNull(weapon.meleeSnd);
    }
}
