/*
 * Tests handing the player's camera away and taking it back, and moving the player by teleport.
 * Insert teleports to a mark, Delete and End lend out the main camera, with End also moving the
 * player, and Home gives the view to the cinema camera. Each test builds a Rig over a fresh
 * training world, taps these keys or calls MovePlayer, then checks the body, weapons, camera and
 * control components together. The lending keys share one toggleState, so whichever comes second
 * gives everything back. A return must also leave the player standing and idle.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Player;

/// <summary>The camera hand-off in the training scene: teleports, lending the main camera, the cinema camera.</summary>
public sealed class CameraHandoffTests
{
    private sealed class Rig
    {
        public readonly TrainingWorld W;
        public readonly MovePlayerAndCamera_Krt Handoff;
        public readonly PlayerCharacter_Krt Model;
        public readonly SceneObject ModelMesh;

        public Rig(bool pastStartDelays = true)
        {
            // Passing false leaves the scene's clock near zero, which the test of the key delay
            // needs.
            W = new TrainingWorld(pastStartDelays: pastStartDelays);
            Handoff = W.Engine.Scenes.ActiveScene.FindComponent<MovePlayerAndCamera_Krt>()!;
            // A body model with one mesh and a first-person body, as the hand-off finds it through the controller.
            var model = new SceneObject("Body Model");
            Model = model.AddComponent<PlayerCharacter_Krt>();
            ModelMesh = new SceneObject("Body Mesh");
            ModelMesh.Transform.SetParent(model.Transform);
            ModelMesh.AddComponent<MeshRenderer>();
            Model.fpBodyObj = new SceneObject("First-person Body");
            // The hand-off is pointed at this small model, so its one mesh and its first-person
            // body are what it hides and shows in these tests.
            Handoff.PlayerCharacterObj = model;
            Handoff.PlayerCharacterComponent = Model;
        }

        public Transform RigTransform => W.Walker.CameraObj!.Transform;
        public SceneObject MainCamera => Handoff.MainCameraObj!;
        public Camera View => MainCamera.GetComponent<Camera>()!;
        /// <summary>
        /// The camera the director currently shows, which differs from View while the cinema camera
        /// has the picture.
        /// </summary>
        public Camera? Drawn => CameraDirector.Of(W.Engine).View;

        /// <summary>Crouched, sprinting and aimed: everything a hand-off must put back.</summary>
        public void Busy()
        {
            W.Hold("W", "LeftShift");
            W.RunFor(1f);
            Assert.True(W.Walker.sprintActive);
            // These two are written straight into the player after the sprint has been confirmed,
            // so all three states stand together when the next key arrives.
            W.Walker.crouched = true;
            W.Player.zoomed = true;
        }

        public void AssertStandingAndIdle()
        {
            Assert.False(W.Walker.crouched);
            Assert.False(W.Walker.prone);
            Assert.False(W.Walker.sprintActive);
            Assert.False(W.Player.zoomed);
            Assert.False(W.Walker.jumping);
            // This flag is static, so it is shared by every world in the process and not just this
            // one.
            Assert.False(Ironsights_Krt.reloading);
        }
    }

    [Fact]
    public void The_keys_wait_for_the_level_to_have_run_a_moment()
    {
        var r = new Rig(pastStartDelays: false);
        var elsewhere = new SceneObject("Elsewhere");
        elsewhere.Transform.Position = new Vector3(0f, 0f, -20f);
        r.Handoff.movePos = elsewhere.Transform;
        // Checked before and again after the taps, to prove that both fell inside the delay.
        // Without that, a slow start could make the test pass or fail for the wrong reason.
        Assert.True(r.W.Engine.Time.SceneTime < MovePlayerAndCamera_Krt.KeyDelay);
        r.W.Tap("Insert");
        r.W.Tap("Delete");
        Assert.True(r.W.Engine.Time.SceneTime < MovePlayerAndCamera_Krt.KeyDelay);
        Assert.InRange(r.W.Position.Z, -0.1f, 0.1f);
        Assert.False(r.Handoff.toggleState);

        r.W.RunFor(0.3f);
        r.W.Tap("Insert");
        Assert.InRange(r.W.Position.Z, -20.1f, -19.9f);
        // The key target is the mark's feet point raised by half the capsule.
        Assert.InRange(r.W.FeetY, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f)]      // yaw 0 keeps the view
    [InlineData(0f, 30f)]     // ... even with a pitch given
    [InlineData(90f, 20f)]
    [InlineData(200f, -10f)]
    public void A_teleport_puts_body_rig_weapons_and_model_at_the_point(float yaw, float pitch)
    {
        var r = new Rig();
        // A view other than zero is set first, so that the rows with yaw 0 can tell a kept view
        // (45, 10) from one that was reset.
        r.W.Look.SetView(45f, 10f);
        r.W.Host.Step();
        var p = new Vector3(3f, 1f, -25f);
        r.Handoff.MovePlayer(p, yaw, pitch);

        Assert.Equal(p, r.W.Position);
        Assert.Equal(p + Vector3.UnitY * r.W.Walker.standingCamHeight, r.RigTransform.Position);
        Assert.Equal(r.RigTransform.Position, r.W.Walker.weaponObj!.Transform.Position);
        // The point given is the body's centre, so the model, whose origin is at the feet, goes
        // one unit lower.
        Assert.Equal(p - Vector3.UnitY * 1f, r.Model.Transform.Position);
        float expectYaw = yaw == 0f ? 45f : yaw, expectPitch = yaw == 0f ? 10f : pitch;
        r.W.Host.Step();
        Assert.Equal(expectYaw, r.W.Look.inputX, 2);
        Assert.Equal(expectPitch, r.W.Look.inputY, 2);
        Assert.Equal(expectYaw, r.W.Body.Transform.EulerAngles.Y, 1);
        // The camera lands there at once and stays: no smoothing glides it from the old place.
        r.W.RunFor(0.5f);
        Assert.True(Vector3.Distance(p, r.W.Position) < 0.05f, $"body at {r.W.Position}");
        // The rig must settle at standing eye height above the body, so a smoothing step still on
        // its way from the old place would fall outside this range.
        Assert.InRange(r.RigTransform.Position.Y - r.W.Position.Y, 0.85f, 0.93f);
    }

    [Fact]
    public void A_teleport_of_a_falling_player_is_not_a_fall()
    {
        var r = new Rig();
        // Dropped from a height of 30 and left for 0.8 seconds, the player is still falling when
        // the teleport comes. If the start of that fall were remembered, landing at the new place
        // would cost hit points.
        r.W.PlaceAt(new Vector3(0f, 30f, -20f), settle: 0.8f);
        Assert.True(r.W.Walker.falling);
        r.Handoff.MovePlayer(new Vector3(0f, 1f, -25f), 0f, 0f);
        r.W.RunFor(1f);
        Assert.Equal(100f, r.W.Player.hitPoints);
    }

    [Fact]
    public void Moving_an_inactive_player_changes_nothing()
    {
        var r = new Rig();
        r.W.Tap("Delete");
        Assert.True(r.Handoff.toggleState);
        Assert.False(r.W.Body.ActiveInHierarchy);
        Vector3 body = r.W.Position, rig = r.RigTransform.Position;
        // Set by hand as a marker: a teleport that went ahead would clear the zoom, so finding it
        // still set shows that the call stopped before changing anything.
        r.W.Player.zoomed = true;
        r.Handoff.MovePlayer(new Vector3(5f, 1f, 5f), 90f, 0f);
        Assert.Equal(body, r.W.Position);
        Assert.Equal(rig, r.RigTransform.Position);
        Assert.True(r.W.Player.zoomed);
    }

    [Theory]
    [InlineData("Delete", false)]
    [InlineData("End", true)]
    public void Releasing_the_main_camera_and_getting_it_back(string key, bool teleports)
    {
        var r = new Rig();
        r.Handoff.movePos!.Position = new Vector3(2f, 0f, -18f);
        var cinema = r.Handoff.CinemaCameraObj!;
        r.Busy();
        // The run is ended and half a second passes, so that the body is at rest and its place can
        // be compared later. The crouch and the zoom are then set again, because those frames may
        // have changed them.
        r.W.Release("W", "LeftShift");
        r.W.RunFor(0.5f);
        r.W.Walker.crouched = true;
        r.W.Player.zoomed = true;
        r.W.Tap(key);
        Assert.True(r.Handoff.toggleState);
        // The main camera is moved to the cinema camera's place, though it stays the one that
        // draws. This is what sets Delete and End apart from Home.
        Assert.Equal(cinema.Transform.Position, r.MainCamera.Transform.Position);
        Assert.True(Quaternion.Dot(cinema.Transform.Rotation, r.MainCamera.Transform.Rotation) > 0.9999f);
        Assert.Equal(r.Handoff.IronsightsComponent!.defaultFov, r.View.FieldOfView);
        Assert.False(r.W.Body.ActiveInHierarchy);
        Assert.False(r.W.Walker.weaponObj!.ActiveInHierarchy);
        Assert.False(r.ModelMesh.ActiveSelf);
        Assert.False(r.Model.fpBodyObj!.ActiveSelf);
        Assert.False(r.W.Look.Enabled);
        // Held there while released: nothing carries the camera back to the rig.
        r.W.RunFor(0.5f);
        Assert.Equal(cinema.Transform.Position, r.MainCamera.Transform.Position);
        Vector3 bodyBefore = r.W.Position;

        r.W.Tap(key);
        Assert.False(r.Handoff.toggleState);
        Assert.True(r.W.Body.ActiveInHierarchy);
        Assert.True(r.ModelMesh.ActiveSelf);
        Assert.True(r.Model.fpBodyObj.ActiveSelf);
        Assert.True(r.W.Look.Enabled);
        Assert.True(r.Handoff.CameraControlComponent!.Enabled);
        r.AssertStandingAndIdle();
        // No weapon has the number -1, so the model cannot take the weapon in hand for one it
        // already shows.
        Assert.Equal(-1, r.Model.lastWeapon);
        r.W.RunFor(0.5f);
        Assert.True(Vector3.Distance(r.MainCamera.Transform.Position, r.RigTransform.Position) < 0.2f);
        // End brings the player to the mark at (2, 0, -18), raised by 1 to the body's centre.
        // Delete leaves the player in place, and only the ground position is compared because
        // standing up from the crouch changes the height.
        if (teleports) Assert.True(Vector3.Distance(new Vector3(2f, 1f, -18f), r.W.Position) < 0.1f, $"body at {r.W.Position}");
        // Where it was, standing up again from the crouch.
        else Assert.True(Vector2.Distance(new(bodyBefore.X, bodyBefore.Z), new(r.W.Position.X, r.W.Position.Z)) < 0.1f,
            $"body moved from {bodyBefore} to {r.W.Position}");
        // A standing capsule is about 2 high, so a crouch that was cleared only as a flag would
        // show up here.
        Assert.InRange(r.W.Walker.capsule.Height, 1.95f, 2.01f);
    }

    [Fact]
    public void The_cinema_camera_takes_the_view_and_gives_it_back()
    {
        var r = new Rig();
        var cinema = r.Handoff.CinemaCameraObj!;
        Assert.False(cinema.ActiveSelf);
        Assert.Same(r.View, r.Drawn);
        r.Busy();
        r.W.Tap("Home");
        Assert.True(cinema.ActiveSelf);
        Assert.Same(cinema.GetComponent<Camera>(), r.Drawn);
        // Here the whole camera rig goes inactive, since the cinema camera draws in its place.
        Assert.False(r.W.Walker.CameraObj!.ActiveInHierarchy);
        Assert.False(r.W.Body.ActiveInHierarchy);
        r.W.RunFor(0.3f);
        r.W.Tap("Home");
        Assert.False(cinema.ActiveSelf);
        Assert.Same(r.View, r.Drawn);
        Assert.True(r.W.Body.ActiveInHierarchy);
        r.AssertStandingAndIdle();
    }

    [Theory]
    [InlineData("Delete", "Home")]
    [InlineData("Home", "Delete")]
    [InlineData("End", "Home")]
    [InlineData("Home", "End")]
    public void Any_toggle_gives_back_what_another_one_took(string first, string second)
    {
        // The first key decides what was taken and the second must undo exactly that, even though
        // its own way of taking differs. A return that undid only its own kind would leave the
        // look, the controller or the rig switched off.
        var r = new Rig();
        r.W.Tap(first);
        Assert.True(r.Handoff.toggleState);
        r.W.Tap(second);
        Assert.False(r.Handoff.toggleState);
        Assert.True(r.W.Look.Enabled, "the mouse look stayed off");
        Assert.True(r.Handoff.CameraControlComponent!.Enabled, "the camera controller stayed off");
        Assert.True(r.W.Walker.CameraObj!.ActiveInHierarchy);
        Assert.True(r.W.Body.ActiveInHierarchy);
        Assert.False(r.Handoff.CinemaCameraObj!.ActiveSelf);
        Assert.Same(r.View, r.Drawn);
        r.W.RunFor(0.3f);
        Assert.True(Vector3.Distance(r.MainCamera.Transform.Position, r.RigTransform.Position) < 0.2f);
        // And it keeps working: the player walks and looks again.
        r.W.Hold("W");
        float z = r.W.Position.Z;
        r.W.RunFor(1f);
        // More than 2 units in a second of walking shows that input reaches the body again, which
        // the enabled flags alone would not prove.
        Assert.True(r.W.Position.Z > z + 2f);
    }

    [Fact]
    public void The_crosshair_comes_back_unless_the_player_never_had_one()
    {
        var r = new Rig();
        var crosshair = r.W.Player.crosshairUiImage!;
        r.W.Tap("Delete");
        // Switched off by hand while the camera is away, so that only the return can turn it on.
        // With noCrosshair set, the same steps must leave it off.
        crosshair.Enabled = false;
        r.W.Tap("Delete");
        Assert.True(crosshair.Enabled);

        r.Handoff.noCrosshair = true;
        r.W.Tap("Delete");
        crosshair.Enabled = false;
        r.W.Tap("Delete");
        Assert.False(crosshair.Enabled);
    }

    [Fact]
    public void A_teleport_in_the_middle_of_a_weapon_switch_leaves_a_weapon_in_hand_that_still_switches()
    {
        var r = new Rig();
        var inventory = r.Handoff.PlayerWeaponsComponent!;
        // The starting weapon gets 1.5 seconds to come into the hand, so that the switch below
        // begins from a settled state.
        r.W.RunFor(1.5f);
        int before = inventory.currentWeapon;
        Assert.NotEqual(0, before);
        r.W.Tap("1");
        Assert.True(inventory.switching);
        r.Handoff.MovePlayer(new Vector3(0f, 1f, -20f), 0f, 0f);
        r.W.RunFor(1.5f);
        Assert.False(inventory.switching);
        // Either the old weapon or the new one may end up in hand. What counts is that the number,
        // the active object and the current weapon component agree.
        int held = inventory.currentWeapon;
        var inHand = inventory.weaponOrder[held];
        Assert.True(inHand.ActiveSelf, $"weapon {held} is not in hand");
        Assert.Same(inventory.CurrentWeaponBehaviorComponent, inHand.GetComponent<WeaponBehavior_Krt>());
        // The key is chosen to differ from the weapon held: 3 when 2 is in hand, otherwise 2.
        // Asking for the same weapon again would prove nothing.
        r.W.Tap(held == 2 ? "3" : "2");
        r.W.RunFor(1.5f);
        Assert.NotEqual(held, inventory.currentWeapon);
        Assert.True(inventory.weaponOrder[inventory.currentWeapon].ActiveSelf);
    }
}
