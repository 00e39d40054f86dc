/*
 * Tests how the player's body model follows the player: stance and direction numbers in the
 * animator, prone transitions, the split between the first-person legs and the full model, weapon
 * models, spine bending, the ground shadow and the camera rig. Nearly all tests create a
 * BodyWorld, which wraps a TrainingWorld, feed it keys, mouse buttons or look turns, step frames,
 * and then read the animator parameters or renderers. The order of input and stepping matters,
 * because the results appear only once the body has had its update. One frame is a sixtieth of a
 * second, which the timed checks rely on.
 */
using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Player;
using Corvath.Game.Player.Body;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Data;

namespace Corvath.Game.Tests.Player;

/// <summary>The training ground with the body model's parts at hand.</summary>
internal sealed class BodyWorld
{
    /// <summary>
    /// Made anew with each BodyWorld, so no stance or weapon carries over between tests.
    /// </summary>
    public readonly TrainingWorld W = new();
    public PlayerCharacter_Krt Body => W.Walker.PlayerCharacterComponent!;
    public Animator Anim => Body.anim!;
    public PlayerWeapons_Krt Inventory => W.Walker.weaponObj!.GetComponent<PlayerWeapons_Krt>()!;
    public CameraControl Camera => W.Player.CameraControlComponent!;
    /// <summary>
    /// Read back from the animator rather than from the body's own field, so a value that was
    /// computed but never handed on would be noticed.
    /// </summary>
    public int MoveState => Anim.GetInteger(BodyAnimations.MoveState);
    public int MoveDir => Anim.GetInteger(BodyAnimations.MoveDir);
    public int Prone => Anim.GetInteger(BodyAnimations.ProneTransition);

    /// <summary>
    /// Switches by running the inventory's own routine instead of pressing a key, then waits 1.2
    /// seconds for it to finish. The assertion makes a switch that did not finish fail here and not
    /// in some later check.
    /// </summary>
    public void Select(int number)
    {
        Inventory.StartRoutine(Inventory.SelectWeapon(number));
        W.RunFor(1.2f);
        Assert.Equal(number, Inventory.currentWeapon);
    }

    public void ThirdPerson(bool on)
    {
        // Tab toggles the view, so a tap when the view is already right would switch it away.
        if (Camera.thirdPerson == on) return;
        W.Tap("Tab");
        Assert.Equal(on, Camera.thirdPerson);
    }
}

/// <summary>An empty headless engine a test fills with a scene of its own.</summary>
internal sealed class PlainWorld : HeadlessWorld
{
    public void Load(string scene, int frames) => Open(scene, frames);
}

[LongRunning(4)]
public sealed class BodyTests
{
    /// <summary>
    /// The second value is the MoveState number the animator must receive. Changing one of these
    /// numbers means changing the animator's side as well.
    /// </summary>
    public static TheoryData<string, int> Stances => new()
    {
        { "standing", 0 }, { "sprinting", 1 }, { "crouched", 2 }, { "airborne", 3 }, { "prone", 6 }, { "dead", 7 },
    };

    [Theory]
    [MemberData(nameof(Stances))]
    public void The_move_state_follows_the_stance(string stance, int expected)
    {
        var b = new BodyWorld();
        var w = b.W;
        switch (stance)
        {
            // Each case waits long enough for its stance to be reached: the jump is sampled after
            // a quarter second, while the player is still in the air, and prone gets 1.5 seconds
            // so that the way down is over.
            case "sprinting": w.Hold("W", "LeftShift"); w.RunFor(1f); break;
            case "crouched": w.Tap("C"); w.RunFor(1f); break;
            case "airborne": w.Tap("Space"); w.RunFor(0.25f); break;
            case "prone": w.Tap("Z"); w.RunFor(1.5f); break;
            // Half a hit point is dead for the body as for every player part.
            case "dead": w.Player.hitPoints = 0.5f; w.RunFor(0.2f); break;
            default: w.RunFor(0.5f); break;
        }
        Assert.Equal(expected, b.MoveState);
        // The first-person body has an animator of its own, which must be fed the same number or
        // the legs would move differently from the model's shadow.
        Assert.Equal(expected, b.Body.fpBodyAnim!.GetInteger(BodyAnimations.MoveState));
    }

    /// <summary>
    /// Forward is 1, left 2, right 3 and back 4; the side-step test below uses the same 2 and 3.
    /// </summary>
    [Theory]
    [InlineData("W", 1)]
    [InlineData("S", 4)]
    [InlineData("D", 3)]
    [InlineData("A", 2)]
    public void The_move_direction_follows_the_input(string key, int expected)
    {
        var b = new BodyWorld();
        b.W.Hold(key);
        b.W.RunFor(0.5f);
        Assert.Equal(expected, b.MoveDir);
        Assert.True(b.Body.walkerComponent!.moving);
    }

    /// <summary>
    /// ProneTransition is 1 on the way down, 2 when rising to a stand, 3 when rising to a crouch
    /// and 0 when no transition runs. Firing must be barred exactly while it is not 0.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void Going_prone_and_getting_up_are_transitions_that_bar_the_weapon(bool upToCrouch, int rising)
    {
        var b = new BodyWorld();
        var w = b.W;
        var weapon = b.Inventory.CurrentWeaponBehaviorComponent!;
        w.Tap("Z");
        Assert.Equal(1, b.Prone);
        Assert.True(weapon.disableFiring);
        // The way down is checked at about 0.5 and 0.9 seconds, so its length must fall between
        // the two. Retiming the transition means moving these waits.
        w.RunFor(0.5f);
        Assert.Equal(1, b.Prone);
        w.RunFor(0.4f);
        Assert.Equal(0, b.Prone);
        Assert.False(weapon.disableFiring);
        Assert.Equal(6, b.MoveState);

        w.Tap(upToCrouch ? "C" : "Z");
        // The rising value is read one frame later than the going-down value was.
        w.Step();
        Assert.Equal(rising, b.Prone);
        Assert.True(weapon.disableFiring);
        w.RunFor(1f);
        Assert.Equal(0, b.Prone);
        // Z leads back to standing (0) and C to a crouch (2), so the key pressed decides the end
        // stance as well as the transition.
        Assert.Equal(upToCrouch ? 2 : 0, b.MoveState);
    }

    /// <summary>
    /// The trigger is held from the start of the transition to well after it. An unchanged bullet
    /// count halfway shows that the shot is barred, and the lower count at the end shows that the
    /// trigger did work, so the first check did not pass for want of input.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_shot_leaves_while_going_prone_in_either_view(bool thirdPerson)
    {
        var b = new BodyWorld();
        var w = b.W;
        b.ThirdPerson(thirdPerson);
        var weapon = b.Inventory.CurrentWeaponBehaviorComponent!;
        int before = weapon.bulletsLeft;
        w.Tap("Z");
        w.Keys.SetMouseButton(0, true);
        w.RunFor(0.5f);
        Assert.Equal(before, weapon.bulletsLeft);
        w.RunFor(1f);
        w.Keys.SetMouseButton(0, false);
        Assert.True(weapon.bulletsLeft < before, "the weapon never fired once the transition was over");
    }

    [Fact]
    public void The_first_person_body_is_the_model_without_head_arms_shadow_or_weapons()
    {
        var b = new BodyWorld();
        var body = b.Body;
        var copy = body.fpBodyObj!;
        Assert.NotSame(body.SceneObject, copy);
        // The copy must not carry the controlling component, or a second body would run its own
        // updates beside the real one.
        Assert.Null(copy.GetComponent<PlayerCharacter_Krt>());
        Assert.Null(copy.GetComponentDownwards<WeaponModelList>(includeInactive: true));
        var rig = body.fpBodyAnim!;
        // The bones are shrunk, not removed, so the skeleton keeps its shape for the animator
        // while the head and arms collapse to almost nothing. Hips at full scale show that the
        // shrinking did not reach the root.
        foreach (var bone in (BodyBone[])[BodyBone.Head, BodyBone.LeftUpperArm, BodyBone.RightUpperArm])
            Assert.Equal(new Vector3(PlayerCharacter_Krt.ShrunkScale), rig.GetBoneTransform(bone)!.LocalScale);
        Assert.Equal(Vector3.One, rig.GetBoneTransform(BodyBone.Hips)!.LocalScale);
        Assert.NotEmpty(body.fpBodyRenderers);
        Assert.All(body.fpBodyRenderers, r => Assert.Equal(ShadowMode.Off, r.Shadows));
        // It stands where the model stands.
        Assert.True(Vector3.Distance(copy.Transform.Position, body.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void First_person_draws_the_legs_and_only_the_shadow_of_the_model_third_person_the_model()
    {
        var b = new BodyWorld();
        var body = b.Body;
        b.W.RunFor(0.2f);
        // RenderMode 1 draws the first-person legs and 0 the whole model. In mode 1 the model's
        // renderers are set to ShadowsOnly instead of being switched off, so the player still
        // casts a complete shadow.
        Assert.Equal(1, body.RenderMode);
        Assert.All(body.AllSkinnedMeshes, r => Assert.Equal(ShadowMode.ShadowsOnly, r.Shadows));
        Assert.All(body.AllMeshRenderers, r => Assert.Equal(ShadowMode.ShadowsOnly, r.Shadows));
        Assert.All(body.fpBodyRenderers, r => Assert.True(r.Enabled));

        b.ThirdPerson(true);
        // The view has already changed at this point; the extra frame lets the body react to it.
        b.W.Step();
        Assert.Equal(0, body.RenderMode);
        Assert.All(body.AllSkinnedMeshes, r => Assert.Equal(ShadowMode.On, r.Shadows));
        Assert.All(body.AllSkinnedMeshes, r => Assert.True(r.Enabled));
        Assert.All(body.fpBodyRenderers, r => Assert.False(r.Enabled));
    }

    [Theory]
    [InlineData("standing", false)]
    [InlineData("crouched", false)]
    [InlineData("prone", false)]
    [InlineData("standing", true)]
    [InlineData("crouched", true)]
    public void The_models_feet_stay_at_the_bottom_of_the_capsule_in_every_stance(string stance, bool thirdPerson)
    {
        var b = new BodyWorld();
        b.ThirdPerson(thirdPerson);
        if (stance == "crouched") b.W.Tap("C");
        if (stance == "prone") b.W.Tap("Z");
        b.W.RunFor(1.5f);
        Assert.Equal(stance == "crouched", b.W.Walker.crouched);
        // The model's origin is between its feet.
        float offset = thirdPerson ? 0f : b.Body.modelUpFP - b.Body.modelUp;
        // In first person the model is placed with modelUpFP instead of modelUp, so the difference
        // is added back before its height is compared with the capsule's bottom. In third person
        // nothing needs correcting. The tolerance is 4 centimetres either way.
        Assert.InRange(b.Body.Transform.Position.Y - b.W.FeetY + offset, -0.04f, 0.04f);
    }

    [Fact]
    public void Another_camera_with_the_view_sees_the_whole_model_not_the_first_person_body()
    {
        var b = new BodyWorld();
        var body = b.Body;
        b.W.RunFor(0.2f);
        Assert.Equal(1, body.RenderMode);
        var other = new SceneObject("Intro Camera").AddComponent<Engine.Rendering.Camera>();
        other.Transform.Position = b.W.Position + new Vector3(3f, 2f, 3f);
        // The player's own camera stays in first person here. What changes is which camera the
        // director shows, so the body has to look at the current view and not only at the
        // thirdPerson flag.
        var handoff = CameraDirector.Of(b.W.Engine).HandTo(other, "test view");
        b.W.Step();
        Assert.Equal(0, body.RenderMode);
        Assert.All(body.AllSkinnedMeshes, r => Assert.Equal(ShadowMode.On, r.Shadows));
        Assert.All(body.fpBodyRenderers, r => Assert.False(r.Enabled));
        // Standing upright on its feet, not leaning back as the first-person body does.
        b.W.RunFor(0.3f);
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.999f);

        // Ending the hand-off returns the view to the player's camera, and two frames are allowed
        // for the body to go back to its legs.
        handoff.End();
        b.W.Step(2);
        Assert.Equal(1, body.RenderMode);
        Assert.All(body.fpBodyRenderers, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void Coming_back_to_first_person_hides_the_legs_for_a_moment_and_snaps_them_into_place()
    {
        var b = new BodyWorld();
        var body = b.Body;
        b.ThirdPerson(true);
        b.W.RunFor(0.5f);
        // Held rather than tapped, so that the frames after the switch can be checked one at a
        // time. In the first the camera switches, in the second the body notices, hides the legs
        // and notes the time, and in the third the legs are back.
        b.W.Hold("Tab");
        b.W.Step();   // the camera controller goes back to first person after this frame's body step
        Assert.False(b.Camera.thirdPerson);
        b.W.Step();
        Assert.Equal(b.W.Now, body.tpswitchTime, 4);
        Assert.All(body.fpBodyRenderers, r => Assert.False(r.Enabled));
        // With so small a smoothing value the model reaches its target practically at once, while
        // the legs are hidden. The camera's normal value returns a frame later, so the jump is not
        // seen.
        Assert.Equal(0.0001f, body.modelPosSmoothSpeed);
        b.W.Release("Tab");
        b.W.Step();
        Assert.All(body.fpBodyRenderers, r => Assert.True(r.Enabled));
        Assert.Equal(b.Camera.smoothSpeed, body.modelPosSmoothSpeed);
    }

    /// <summary>
    /// A positive turn must give the right step (3) and a negative one the left step (2). Third
    /// person is given far larger turns, 20 degrees a frame against 1.2.
    /// </summary>
    [Theory]
    [InlineData(false, 1.2f, 3)]
    [InlineData(false, -1.2f, 2)]
    [InlineData(true, 20f, 3)]
    [InlineData(true, -20f, 2)]
    public void Turning_the_view_while_standing_still_takes_a_side_step(bool thirdPerson, float degreesPerFrame, int expectedDir)
    {
        var b = new BodyWorld();
        b.ThirdPerson(thirdPerson);
        b.W.RunFor(0.6f);
        Assert.Equal(0, b.MoveDir);
        bool stepped = false;
        // The step may show only briefly, so every frame is looked at and the loop stops at the
        // first match, which also leaves the strafe amount below to be read in that same frame.
        // After 40 frames without one the test fails.
        for (int i = 0; i < 40 && !stepped; i++)
        {
            b.W.Look.Turn(degreesPerFrame, 0f);
            b.W.Step();
            stepped = b.MoveDir == expectedDir;
        }
        Assert.True(stepped, $"no side step; facing delta {b.Body.facingAngleDelta}");
        Assert.True(b.Anim.GetFloat(BodyAnimations.StrafeAmt) > 0f, $"strafe amount {b.Anim.GetFloat(BodyAnimations.StrafeAmt)}");
    }

    /// <summary>
    /// The timer must pass 0.6 seconds before the step is forced. Thirty turning frames make 0.5
    /// seconds, still short of it, and twelve more make 0.7. From then on facingAngleDelta holds
    /// exactly 16.5, whatever the real angle is.
    /// </summary>
    [Fact]
    public void Aiming_while_turning_for_more_than_six_tenths_of_a_second_forces_the_turn_step()
    {
        var b = new BodyWorld();
        b.W.RunFor(0.5f);
        b.W.Keys.SetMouseButton(1, true);
        b.W.RunFor(0.5f);
        Assert.True(b.W.Player.zoomed);
        for (int i = 0; i < 30; i++) { b.W.Look.Turn(0.9f, 0f); b.W.Step(); }
        Assert.True(b.Body.turnTimer < 0.6f);
        Assert.NotEqual(16.5f, b.Body.facingAngleDelta);
        for (int i = 0; i < 12; i++) { b.W.Look.Turn(0.9f, 0f); b.W.Step(); }
        Assert.True(b.Body.turnTimer > 0.6f);
        Assert.Equal(16.5f, b.Body.facingAngleDelta);
    }

    [Fact]
    public void Death_hides_every_weapon_model_and_the_arm_layers_fade_at_eight_a_second()
    {
        var b = new BodyWorld();
        b.W.RunFor(0.5f);
        var list = b.Body.weaponModels!;
        Assert.Contains(list.weapons, r => r.weaponObject is { ActiveSelf: true });
        // Both weights are set to 1 by hand so that the fade starts from a known value, whatever
        // the weapon pose had left.
        b.Body.torsoLayerWeight = b.Body.torsoLayerWeight2 = 1f;
        b.W.Player.hitPoints = 0.5f;
        b.W.Step();
        Assert.True(b.Body.deadState);
        foreach (var r in list.weapons)
        {
            // The pattern also accepts a null, since not every weapon fills all three model slots.
            Assert.False(r.weaponObject is { ActiveSelf: true });
            Assert.False(r.weaponObject2 is { ActiveSelf: true });
            Assert.False(r.weaponObjectBack is { ActiveSelf: true });
        }
        float after1 = b.Body.torsoLayerWeight;
        // One frame takes off 8/60, leaving about 0.867, and three more leave about 0.467. Running
        // out from 1 takes an eighth of a second, so after the further 0.3 seconds the weight must
        // be exactly 0, not below it.
        Assert.Equal(1f - 8f / 60f, after1, 3);
        b.W.Step(3);
        Assert.Equal(after1 - 3f * 8f / 60f, b.Body.torsoLayerWeight, 3);
        // The two weights belong to animator layers 1 and 2, and are compared there to show that
        // they were passed on.
        Assert.Equal(b.Body.torsoLayerWeight, b.Anim.GetLayerWeight(1), 4);
        Assert.Equal(b.Body.torsoLayerWeight2, b.Anim.GetLayerWeight(2), 4);
        b.W.RunFor(0.3f);
        Assert.Equal(0f, b.Body.torsoLayerWeight);
        Assert.Equal(7, b.MoveState);
    }

    /// <summary>
    /// Builds one row per weapon from the catalog, so a weapon added there is tested without
    /// touching this file. Number 0 is left out, and empty places in the order are skipped.
    /// </summary>
    public static TheoryData<int, WeaponModelKind> WeaponNumbers()
    {
        var catalog = WeaponCatalog.Load().Catalog!;
        var data = new TheoryData<int, WeaponModelKind>();
        for (int n = 1; n < catalog.Order.Count; n++)
            if (catalog.Order[n] is { } def) data.Add(n, def.Model);
        return data;
    }

    [Theory]
    [MemberData(nameof(WeaponNumbers))]
    public void The_weapon_in_hand_shows_its_own_third_person_models_only(int number, WeaponModelKind kind)
    {
        var b = new BodyWorld();
        b.Select(number);
        var list = b.Body.weaponModels!.weapons;
        // The model list is indexed by the same number as the catalog order and the inventory. If
        // the three got out of step, the hand would show another weapon's model.
        var mine = list[number];
        int type = PlayerBodySetup.AnimTypeOf(kind);
        // The type derived from the catalog's model kind must agree in the weapon, the body's
        // animator and the first-person body's animator.
        Assert.Equal(type, b.Inventory.CurrentWeaponBehaviorComponent!.tpWeaponAnimType);
        Assert.Equal(type, b.Anim.GetInteger(BodyAnimations.WeaponType));
        Assert.Equal(type, b.Body.fpBodyAnim!.GetInteger(BodyAnimations.WeaponType));
        Assert.Equal(number, b.Body.lastWeapon);
        if (type == WeaponBehavior_Krt.BowAnimType)
        {
            // The arrow shows only during a draw; the bow is in the left hand, the quiver on the chest.
            Assert.False(mine.weaponObject!.ActiveSelf);
            Assert.True(mine.weaponObject2!.ActiveSelf);
            Assert.True(mine.weaponObject2.Transform.IsChildOf(b.Anim.GetBoneTransform(BodyBone.LeftHand)!));
            Assert.True(mine.weaponObjectBack!.ActiveSelf);
            Assert.True(mine.weaponObjectBack.Transform.IsChildOf(b.Anim.GetBoneTransform(BodyBone.Chest)!));
        }
        else
        {
            Assert.True(mine.weaponObject!.ActiveSelf);
            Assert.True(mine.weaponObject.Transform.IsChildOf(b.Anim.GetBoneTransform(BodyBone.RightHand)!));
        }
        // An entry without a model passes. The weapon's number is in the message because the loop
        // would otherwise hide which one failed.
        for (int i = 0; i < list.Length; i++)
            if (i != number) Assert.False(list[i].weaponObject is { ActiveSelf: true }, $"weapon {i}'s model shows");
    }

    [Fact]
    public void Each_weapon_gets_its_third_person_pieces_and_animators()
    {
        var b = new BodyWorld();
        var list = b.Body.weaponModels!.weapons;
        for (int n = 1; n < list.Length; n++)
        {
            var weapon = b.Inventory.weaponOrder[n].GetComponent<WeaponBehavior_Krt>()!;
            Assert.Same(b.Anim, weapon.PlayerModelAnim);
            // Only weapons whose list entry has a muzzle flash are held to these pieces; an entry
            // without one is passed over.
            if (list[n].muzzleFlashRenderer is { } flash)
            {
                Assert.Same(flash, weapon.TPmuzzleRenderer);
                Assert.Same(list[n].muzzleSmokePos, weapon.thirdPersonSmokePos);
                Assert.Same(list[n].shellEjectPos, weapon.shellEjectPositionTP);
                Assert.False(flash.Enabled);
                // The renderers in AllMeshRenderers change their shadow mode with the view. The
                // flash is kept out of that list because the weapon holds it and it must stay off
                // until needed.
                Assert.DoesNotContain(flash, b.Body.AllMeshRenderers);
            }
            // Type 3 needs the pistol animator and the bow type the bow animator. The shotgun
            // animator depends on a flag of its own, so it is checked apart from the type.
            switch (weapon.tpWeaponAnimType)
            {
                case 3: Assert.NotNull(weapon.tpPistolAnim); break;
                case WeaponBehavior_Krt.BowAnimType: Assert.NotNull(weapon.tpBowAnim); break;
            }
            if (weapon.tpUseShotgunAnims) Assert.NotNull(weapon.tpShotgunAnim);
        }
    }

    [Fact]
    public void Aiming_bends_spine_and_chest_with_the_look_pitch()
    {
        var b = new BodyWorld();
        b.W.Look.SetView(0f, 30f);
        b.W.Keys.SetMouseButton(1, true);
        b.W.RunFor(1f);
        Assert.True(b.W.Player.zoomed);
        // Looking up is a negative pitch: half of it in the spine, half in the chest.
        Assert.InRange(b.Body.spineAngles.X, -16f, -14f);
        Assert.InRange(b.Body.chestAngles.X, -16f, -14f);
        Assert.Equal(1, b.Anim.GetInteger(BodyAnimations.ArmsState));
        var chest = b.Anim.GetBoneTransform(BodyBone.Chest)!;
        var forward = chest.Forward;
        // A total bend of 30 degrees gives an upward part of sin 30 = 0.5, so 0.4 leaves some room
        // for the pose underneath while still proving that the bones really turned.
        Assert.True(forward.Y > 0.4f, $"the chest faces {forward}");
    }

    [Fact]
    public void The_shadow_lies_on_the_ground_away_from_the_sun_and_fades_above_a_drop()
    {
        var b = new BodyWorld();
        var shadow = b.W.Engine.Scenes.ActiveScene.FindComponent<BodyShadow>()!;
        b.W.RunFor(0.2f);
        Assert.InRange(shadow.Centre.Y, 0f, 0.05f);
        Assert.True(shadow.Darkness > 0.3f);
        var sun = SceneLook.Of(b.W.Engine.Scenes.ActiveScene).Sun!.Transform.Forward;
        var away = shadow.Centre - b.W.Position;
        away.Y = 0f;
        // The sun's forward direction is the way its light travels, so the shadow must lie on that
        // side of the body. Heights are dropped from both vectors, and 0.95 allows about 18
        // degrees between them.
        Assert.True(Vector3.Dot(Vector3.Normalize(away), Vector3.Normalize(new Vector3(sun.X, 0f, sun.Z))) > 0.95f);

        // Three metres up, the ground far below: a faint shadow.
        b.W.Rb.UseGravity = false;
        // Gravity is turned off first so that the body stays at the raised height while the frame
        // runs.
        b.W.Rb.Position += new Vector3(0f, 3f, 0f);
        b.W.Step();
        Assert.True(shadow.Darkness < 0.15f);
    }

    [Fact]
    public void A_prone_body_lies_on_its_shadow()
    {
        var b = new BodyWorld();
        var shadow = b.W.Engine.Scenes.ActiveScene.FindComponent<BodyShadow>()!;
        b.W.Tap("Z");
        b.W.RunFor(1.2f);
        Assert.True(b.W.Walker.prone);
        var offset = shadow.Centre - b.W.Position;
        // Measured on the ground plane only, since the body's position lies above the shadow.
        // Unlike a standing body, a prone one has its shadow centred under it.
        Assert.True(new Vector2(offset.X, offset.Z).Length() < 0.05f, $"the shadow lies {offset} from the body");
        // Stretched along the body, not toward the sun.
        Assert.True(MathF.Abs(Vector3.Dot(shadow.Transform.Forward, b.W.Body.Transform.Forward)) > 0.99f);
    }

    [Fact]
    public void A_weapon_model_list_longer_than_the_inventory_is_cut_to_it()
    {
        var w = new PlainWorld();
        w.Engine.Scenes.Add("LongList", scene =>
        {
            Content.Training.LevelGeometry.Block("Floor", new Vector3(-5f, -1f, -5f), new Vector3(5f, 0f, 5f), new Engine.UI.Color(0.4f, 0.5f, 0.3f));
            var body = Content.PlayerRig.PlayerAssembly.Build(scene, Vector3.Zero);
            var list = scene.FindComponent<WeaponModelList>(includeInactive: true)!;
            // The list is replaced while the scene is still being built, so start-up already finds
            // these two entries: one without any model, and one with a bare object that has no
            // renderers. Starting must get through both without an engine error.
            list.weapons = [new MultiDimensionalWeapons(), new MultiDimensionalWeapons { weaponObject = new SceneObject("Extra") }];
        });
        w.Load("LongList", frames: 3);
        Assert.Empty(w.Engine.Errors);
        Assert.NotNull(w.Engine.Scenes.ActiveScene.FindComponent<PlayerCharacter_Krt>());
    }

    public static TheoryData<bool, float, bool, bool> RigSetups => new()
    {
        // two cameras, main near plane, weapon camera active, body sphere on
        { true, 0.22f, true, false },
        { false, 0.05f, false, true },
    };

    [Theory]
    [MemberData(nameof(RigSetups))]
    public void The_rig_switches_between_one_and_two_cameras(bool two, float near, bool weaponCamera, bool sphere)
    {
        var b = new BodyWorld();
        var rig = b.Camera.GetComponent<ReconfigureRig_Krt>()!;
        // Set to the opposite first and stepped, so that the value under test arrives as a change,
        // whichever setup the rig started with.
        rig.TwoCameraSetup = !two;
        b.W.Step();
        rig.TwoCameraSetup = two;
        b.W.Step();
        Assert.Equal(near, b.Camera.GetComponent<Engine.Rendering.Camera>()!.NearClipPlane, 4);
        Assert.NotNull(rig.WeaponCamera);
        Assert.Equal(weaponCamera, rig.WeaponCamera!.ActiveSelf);
        // The weapon camera's near plane matters only while that camera draws, so it is checked in
        // the two-camera case alone.
        if (two) Assert.Equal(0.45f, rig.WeaponCamera.GetComponent<Engine.Rendering.Camera>()!.NearClipPlane, 4);
        Assert.Equal(sphere, b.W.Body.GetComponent<SphereCollider>()!.Enabled);
        // The weapons are drawn at scale 20 by their own camera, and at scale 1 when the main
        // camera has to show them among the world's objects.
        Assert.Equal(new Vector3(two ? 20f : 1f), b.Inventory.Transform.LocalScale);
    }
}
