using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Player;

namespace Corvath.Game.Tests.Player;

/// <summary>
/// The player on the controls range with a loose crate placed on the floor to the left, out of the way of the use
/// boxes, and the weapon's line of sight turned onto it.
/// </summary>
internal sealed class DragWorld
{
    public readonly ControlsWorld W = new();
    public readonly DragRigidbody_Krt Drag;
    public RigidBody Crate = null!;

    public DragWorld(float crateDistance = 1.6f, float mass = 2f, bool kinematic = false, bool gravity = true)
    {
        Drag = W.Player.GetComponent<DragRigidbody_Krt>()!;
        PlaceCrate(crateDistance, mass, kinematic, gravity);
    }

    public Vector3 Eye => W.Player.mainCamTransform!.Position;

    /// <summary>A 0.4 m crate whose near face is <paramref name="distance"/> from the eye, below it and to the left.</summary>
    public void PlaceCrate(float distance, float mass = 2f, bool kinematic = false, bool gravity = true)
    {
        var dir = Vector3.Normalize(new Vector3(-0.8f, -0.45f, 0.4f));
        var crate = new SceneObject("Crate");
        crate.Transform.Position = Eye + dir * (distance + 0.2f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        crate.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(0.4f, 0.4f, 0.4f);
        Crate = crate.AddComponent<RigidBody>();
        Crate.Mass = mass;
        Crate.IsKinematic = kinematic;
        Crate.UseGravity = gravity;
        Crate.Drag = 0.3f;
        Crate.AngularDrag = 0.1f;
        W.Step();
        LookAtCrate();
    }

    public void LookAtCrate() => W.Weapon.weaponLookDirection = Vector3.Normalize(Crate.Position - Eye);

    public bool Holding => Drag.dragState && W.Walker.holdingObject && Drag.HeldBody == Crate;

    /// <summary>Holds the use key for <paramref name="seconds"/>, keeping the line of sight on the crate until it is grabbed.</summary>
    public void HoldUse(float seconds, bool aimAtCrate = true)
    {
        W.Hold("F");
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (!Drag.dragState && aimAtCrate) LookAtCrate();
            W.Step();
        }
    }
}

public sealed class DragTests
{
    [Theory]
    [InlineData(0.2f, false)]   // a tap stays the use action
    [InlineData(0.28f, false)]
    [InlineData(0.45f, true)]
    [InlineData(1.0f, true)]
    public void Only_a_use_press_held_past_three_tenths_of_a_second_grabs(float held, bool grabs)
    {
        var d = new DragWorld();
        d.HoldUse(held);
        Assert.Equal(grabs, d.Holding);
        d.W.Release("F");
        d.W.Step(2);
        Assert.False(d.Drag.dragState);
        Assert.False(d.W.Walker.holdingObject);
        Assert.Equal(grabs ? 1 : 0, d.Drag.Grabs);
    }

    [Fact]
    public void The_reach_is_corrected_for_the_players_height_once_the_walker_has_started()
    {
        var d = new DragWorld();
        float heightMod = d.W.Walker.playerHeightMod;
        Assert.NotEqual(0f, heightMod);
        Assert.Equal(2.5f / (1f - heightMod / d.W.Walker.capsule.Height), d.Drag.reachDistanceAmt, 4);
        Assert.InRange(d.Drag.reachDistanceAmt, 2.23f, 2.235f);
    }

    [Theory]
    [InlineData(-0.25f, true)]
    [InlineData(0.2f, false)]
    public void A_crate_is_grabbed_only_within_reach(float beyondReach, bool grabs)
    {
        var d = new DragWorld();
        d.PlaceCrate(d.Drag.reachDistanceAmt + beyondReach);
        d.Crate.UseGravity = false;   // stays where it was put
        d.Crate.Velocity = Vector3.Zero;
        d.HoldUse(0.6f);
        Assert.Equal(grabs, d.Holding);
        // A miss bars the held button until it is let go.
        Assert.Equal(!grabs, d.W.Player.pressButtonUpState);
    }

    public static TheoryData<string> Refusals => new() { "empty layer mask", "kinematic body", "no rigid body" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Nothing_is_grabbed_without_a_loose_body_on_a_draggable_layer(string refusal)
    {
        var d = new DragWorld(kinematic: refusal == "kinematic body");
        if (refusal == "empty layer mask") d.Drag.layersToDrag = 0;
        if (refusal == "no rigid body") d.W.Weapon.weaponLookDirection = Vector3.UnitZ; // the use box ahead has a collider only
        d.HoldUse(1f, aimAtCrate: refusal != "no rigid body");
        Assert.False(d.Drag.dragState);
        Assert.False(d.W.Walker.holdingObject);
        Assert.Equal(0, d.Drag.Grabs);
    }

    [Fact]
    public void A_held_crate_gets_the_carry_drags_follows_the_view_and_gets_its_own_drags_back()
    {
        var d = new DragWorld();
        d.HoldUse(0.5f);
        Assert.True(d.Holding);
        Assert.Equal(10f, d.Crate.Drag);
        Assert.Equal(5f, d.Crate.AngularDrag);
        var dragger = d.W.ActiveScene.Find(DragRigidbody_Krt.DraggerName);
        Assert.NotNull(dragger);
        Assert.True(dragger!.GetComponent<RigidBody>()!.IsKinematic);

        // Turn the line of sight to the right and up: the crate is pulled round in front of the eye.
        var dir = Vector3.Normalize(new Vector3(0.7f, 0.1f, 0.7f));
        d.W.Weapon.weaponLookDirection = dir;
        d.W.RunFor(2f);
        Assert.True(d.Holding);
        var target = dragger.Transform.Position;
        Assert.True(Vector3.Distance(target, d.Eye + dir * Vector3.Distance(target, d.Eye)) < 1e-3f);
        Assert.True(Vector3.Distance(d.Crate.Position, target) < 0.6f, $"crate at {d.Crate.Position}, held at {target}");

        d.W.Release("F");
        d.W.Step(2);
        Assert.False(d.Drag.dragState);
        Assert.Null(d.Drag.HeldBody);
        Assert.Equal(0.3f, d.Crate.Drag);
        Assert.Equal(0.1f, d.Crate.AngularDrag);
    }

    [Theory]
    [InlineData(2f, 7f)]
    [InlineData(0.2f, 17.5f)]   // under a kilogram: thrown as if it weighed 0.5
    [InlineData(5f, 7f)]
    public void Fire_throws_the_crate_along_the_line_of_sight(float mass, float expectedSpeedGain)
    {
        var d = new DragWorld(mass: mass);
        d.HoldUse(0.5f);
        Assert.True(d.Holding);
        d.W.RunFor(1f);   // settle on the spring
        var dir = d.W.Weapon.weaponLookDirection;
        float before = Vector3.Dot(d.Crate.Velocity, dir);
        d.W.Keys.SetMouseButton(0, true);
        d.W.Step();
        d.W.Keys.SetMouseButton(0, false);
        float after = Vector3.Dot(d.Crate.Velocity, dir);
        Assert.InRange(after - before, expectedSpeedGain - 0.6f, expectedSpeedGain + 0.6f);
        Assert.False(d.Drag.dragState);
        Assert.False(d.W.Walker.holdingObject);
        Assert.Equal(1, d.Drag.Throws);
        // The held use button does not grab again until it is let go.
        d.LookAtCrate();
        d.W.RunFor(0.5f);
        Assert.False(d.Drag.dragState);
    }

    public static TheoryData<string> DropCauses => new() { "aim", "death", "out of reach", "release" };

    [Theory]
    [MemberData(nameof(DropCauses))]
    public void The_crate_is_dropped_at_once(string cause)
    {
        var d = new DragWorld();
        // A carried body lowers the weapon (and so refuses the aim) unless the walker is set to keep it up.
        d.W.Walker.lowerGunForHold = false;
        d.HoldUse(0.5f);
        Assert.True(d.Holding);
        switch (cause)
        {
            case "aim": d.W.HoldAim(); break;
            // Half a hit point is dead for every player part, not only below zero.
            case "death": d.W.Player.hitPoints = 0.5f; break;
            case "out of reach":
                d.Crate.Position = d.Eye + new Vector3(0f, 0f, -4f);
                d.Crate.Velocity = Vector3.Zero;
                break;
            case "release": d.W.Release("F"); break;
        }
        d.W.Step(2);
        Assert.False(d.Drag.dragState);
        Assert.False(d.W.Walker.holdingObject);
        Assert.Null(d.Drag.HeldBody);
        Assert.Equal(0.3f, d.Crate.Drag);
    }

    [Fact]
    public void A_floating_body_keeps_its_gravity_after_the_drop()
    {
        var d = new DragWorld(gravity: false);
        d.HoldUse(0.5f);
        Assert.True(d.Holding);
        Assert.True(d.Crate.UseGravity);
        d.W.Release("F");
        d.W.Step(2);
        Assert.True(d.Crate.UseGravity);
        float y = d.Crate.Position.Y;
        d.W.RunFor(0.3f);
        Assert.True(d.Crate.Position.Y < y - 0.1f, "the dropped crate did not fall");
    }

    [Fact]
    public void The_hud_hint_offers_the_carry_and_then_the_throw()
    {
        var d = new DragWorld();
        var hint = d.W.Player.GetComponent<DragHint>()!;
        d.W.Step();
        Assert.Equal(DragHint.CarryHint, hint.hint);
        Assert.True(hint.hintText!.SceneObject.ActiveSelf);
        d.HoldUse(0.5f);
        Assert.Equal(DragHint.CarryingHint, hint.hint);
        d.W.Release("F");
        d.W.Weapon.weaponLookDirection = Vector3.Normalize(new Vector3(1f, 0.5f, -1f));  // at the sky
        d.W.Step(2);
        Assert.Equal("", hint.hint);
        Assert.False(hint.hintText.SceneObject.ActiveSelf);
    }
}
