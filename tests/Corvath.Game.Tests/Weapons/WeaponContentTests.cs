/*
 * Checks the shipped weapon content by building it and measuring the result: models and pickups by
 * geometry, sounds by their samples, rigs by playing them. Theories receive only ids (or an id, a
 * graph and a trigger) from static data properties and look the definition up again in the shared
 * catalog. Tests that build objects first create a world, so a scene is open to hold them. The
 * animation tests then set a trigger, advance the world and read the animator's state or the
 * position of a part.
 */
using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Audio;
using Corvath.Game.Weapons.Animation;
using Corvath.Game.Weapons.Data;
using Corvath.Game.Weapons.Models;
using Corvath.Game.Weapons.Sounds;
using Corvath.Testing;

namespace Corvath.Game.Tests.Weapons;

/// <summary>A headless engine with an empty scene to build weapons in.</summary>
internal sealed class WeaponBench : HeadlessWorld
{
    public WeaponBench()
    {
        // The scene has to be registered before Open, which throws for an unknown name. Its
        // builder does nothing, so each test adds its own objects.
        Engine.Scenes.Add("Weapons", _ => { });
        Open("Weapons");
    }
}

/// <summary>The models, sounds and animations of every shipped weapon.</summary>
public class WeaponContentTests
{
    /// <summary>
    /// Read by the test bodies, while WeaponIds loads a catalog of its own; just the id string
    /// passes from one to the other.
    /// </summary>
    private static readonly WeaponCatalog Weapons = WeaponCatalog.Load().Catalog!;

    public static TheoryData<string> WeaponIds
    {
        get
        {
            // Plain strings let the runner list and name one case per weapon, so a failure points
            // at its weapon.
            var data = new TheoryData<string>();
            foreach (var w in WeaponCatalog.Load().Catalog!.Order) data.Add(w!.Id);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(WeaponIds))]
    public void Every_model_has_its_named_parts_and_no_degenerate_mesh(string id)
    {
        var world = new WeaponBench();
        var def = Weapons.Find(id)!;
        var model = WeaponModels.Build(def);
        foreach (var part in WeaponModels.PartsOf(def.Model))
            Assert.True(model.Transform.Find(part) is not null, $"{id}: no part \"{part}\"");
        // Inactive renderers are included, so a part that starts hidden is checked like the rest.
        var renderers = model.GetComponentsDownwards<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            string where = $"{id}/{r.SceneObject.Name}";
            Assert.True(mesh.TriangleCount > 0, where + ": no triangles");
            Assert.NotNull(r.SharedMaterial);
            // Triangles hold indices into Vertices and InRange includes both ends, hence the -1:
            // with 24 vertices the allowed indices are 0 to 23.
            Assert.All(mesh.Triangles, t => Assert.InRange(t, 0, mesh.Vertices.Length - 1));
            // One sum covers three components, since a NaN or an infinity in any of them leaves
            // the sum non-finite.
            Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X + v.Y + v.Z), where));
            Assert.All(mesh.Normals!, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
            var size = mesh.Bounds.Max - mesh.Bounds.Min;
            // A flat quad fails here because its extent along one axis is zero.
            Assert.True(size.X > 1e-3f && size.Y > 1e-3f && size.Z > 1e-3f, $"{where}: flat ({size})");
            // Extent alone does not prove a visible mesh: triangles whose corners lie on one line
            // can span a wide box and still cover nothing.
            Assert.True(Area(mesh) > 1e-6f, where + ": no surface");
        }
        // First-person scale, arms included: from a hand-held grenade to a bow a metre tall.
        var (min, max) = WeaponRig.BoundsOf(model);
        // The measure is the diagonal of the bounding box, so a model of 0.3 by 0.4 by 1.2 counts
        // as 1.3.
        Assert.InRange((max - min).Length(), 0.1f, 1.8f);
        // The world rethrows exceptions, so a component that throws in its first frame fails the
        // test.
        world.Step();
    }

    private static float Area(Mesh mesh)
    {
        float sum = 0f;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Half the length of the cross product of two edges is a triangle's area: perpendicular
        // edges of 2 and 3 give 6, so 3. The loop relies on the index count being a multiple of
        // three.
        for (int i = 0; i < t.Length; i += 3) sum += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5f;
        return sum;
    }

    [Fact]
    public void A_pickup_is_the_model_without_arms_inside_a_collider()
    {
        var world = new WeaponBench();
        foreach (var def in Weapons.Droppable)
        {
            var pickup = WeaponRig.BuildPickup(def)!;
            Assert.Equal(def.Pickup!.Name, pickup.Name);
            // The right hand stands for the arms as a whole, and the search goes by that name.
            Assert.Null(pickup.Transform.FindDeep("RightHand"));
            var box = pickup.GetComponent<BoxCollider>()!;
            var (min, max) = WeaponRig.BoundsOf(pickup);
            // Compares sizes only, to within 0.001; where the collider is centred is not checked.
            Assert.True(Vector3.Distance(box.Size, max - min) < 1e-3f, def.Id);
            Assert.Equal(def.Id, pickup.GetComponent<WeaponPickupData>()!.weaponId);
        }
        // A weapon without a pickup yields null, so callers must be ready for it.
        Assert.Null(WeaponRig.BuildPickup(Weapons.Find("sidearm")!));
        world.Step();
    }

    [Fact]
    public void Every_sound_is_audible_and_of_a_sensible_length()
    {
        foreach (var (name, clip) in WeaponSounds.All)
        {
            Assert.InRange(clip.Length, 0.04, 3.0);
            float peak = 0f;
            // A double, because adding thousands of tiny squares in single precision would lose
            // the small ones.
            double energy = 0;
            foreach (var s in clip.Samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
                energy += s * s;
            }
            Assert.True(peak > 0.3f, $"{name}: peak {peak}");
            // The root mean square catches what the peak misses: one sample of 0.5 among 44100
            // silent ones passes the peak check but averages about 0.002.
            Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.01, $"{name}: too quiet");
        }
        // Both sides are sorted, so order is ignored while a missing or an extra name fails.
        Assert.Equal(WeaponSounds.Names.Order(), WeaponSounds.All.Keys.Order());
    }

    [Fact]
    public void Registered_sounds_are_found_by_the_names_the_weapon_files_give()
    {
        var world = new WeaponBench();
        // Registration must come before the lookups below, which expect the very same clip
        // objects.
        WeaponSounds.Register(world.Engine);
        var audio = AudioSystem.For(world.Engine);
        foreach (var w in Weapons.ById.Values)
            foreach (var sound in new[] { w.fireSnd, w.meleeSnd, w.reloadSnd, w.reloadLastSnd, w.noammoSnd, w.readySnd, w.pullSnd })
                if (sound.Length > 0) Assert.Same(WeaponSounds.All[sound], audio.FindClip(sound));
        // A magazine reload sound spans the reload, so its steps do not run past the weapon's reload time.
        foreach (var w in Weapons.ById.Values.Where(w => w.doReload && !w.IsShellByShell))
            Assert.True(WeaponSounds.All[w.reloadSnd].Length <= w.reloadTime + 0.05, w.Id);
    }

    [Theory]
    [MemberData(nameof(WeaponIds))]
    public void Every_curve_of_every_clip_reaches_a_part_of_the_rig(string id)
    {
        var world = new WeaponBench();
        var rig = WeaponRig.Build(Weapons.Find(id)!);
        foreach (var clip in rig.Animations.Clips.Values)
            foreach (var curve in clip.Curves)
            {
                // Pose clips run on the weapon object, the rest on the model.
                var root = curve.Path == WeaponAnimationSet.PosePath ? rig.WeaponObject : rig.Model;
                // An empty path addresses the root itself, so there is no child to look for.
                Assert.True(curve.Path.Length == 0 || root.Transform.Find(curve.Path) is not null, $"{clip.Name}: no \"{curve.Path}\"");
            }
        world.Step();
    }

    /// <summary>The state each trigger leads to (the shotgun's "Neutral" is its pump).</summary>
    private static string TargetOf(string id, string trigger) => trigger switch
    {
        "Neutral" => id == "shotgun" ? "Pump" : "Idle",
        "Sprinting" => "SprintIn",
        "SprintingReverse" => "SprintOut",
        "SprintBack" => "Sprint",
        "Switch" => "Lowered",
        "SwitchReverse" => "Raise",
        "IdleForward" => "Idle",
        _ => trigger,
    };

    public static TheoryData<string, string, string> Triggers
    {
        get
        {
            var data = new TheoryData<string, string, string>();
            // Each id is paired with the triggers of both graphs, and the second value tells the
            // test which animator to drive.
            foreach (var id in new[] { "rifle", "shotgun", "bow", "knife", "hands", "frag" })
            {
                foreach (var t in WeaponAnimationSet.ModelTriggers) data.Add(id, "model", t);
                foreach (var t in WeaponAnimationSet.ObjectTriggers) data.Add(id, "object", t);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Every_trigger_leads_its_graph_to_its_state_and_is_used_up(string id, string graph, string trigger)
    {
        var world = new WeaponBench();
        var rig = WeaponRig.Build(Weapons.Find(id)!);
        var animator = graph == "model" ? rig.ModelAnimator : rig.ObjectAnimator;
        // For the shotgun, "Neutral" gives "Pump", so the model starts in "Pull"; a trigger that
        // itself leads to "Pull" starts from "Melee".
        string target = TargetOf(id, trigger);
        // Start somewhere else than where the trigger leads, so the move is seen.
        animator.Play(graph == "model" ? (target == "Pull" ? "Melee" : "Pull") : (target == "Sprint" ? "Lowered" : "Sprint"));
        world.Step(2);
        Assert.True(animator.HasParameter(trigger), $"{id} {graph}: no trigger {trigger}");
        animator.SetTrigger(trigger);
        world.Step();
        // During a blend the current state is still the one being left, so the destination has to
        // be read from the next state.
        string now = animator.IsInTransition(0) ? animator.GetNextStateInfo(0).Name : animator.GetCurrentStateInfo(0).Name;
        Assert.Equal(target, now);
        // A trigger that stayed set could cause a second, unasked transition later.
        Assert.False(animator.GetBool(trigger), $"{id} {trigger}: still set");
    }

    [Fact]
    public void A_reload_takes_the_magazine_out_and_puts_it_back()
    {
        var world = new WeaponBench();
        var def = Weapons.Find("rifle")!;
        var rig = WeaponRig.Build(def);
        var mag = rig.Model.Transform.Find("Magazine")!;
        // Vector3 is a value type, so this keeps the resting position while the animation moves
        // the part.
        var rest = mag.LocalPosition;
        world.Step(2);
        rig.ModelAnimator.SetTrigger("Reload");
        world.RunFor(def.reloadTime * 0.4f);
        Assert.True(rest.Y - mag.LocalPosition.Y > 0.1f, $"magazine at {mag.LocalPosition}, rests at {rest}");
        // Completes the reload and adds 0.3 s for the return to idle: a 2 s reload is read at 0.8
        // s and again at 2.3 s.
        world.RunFor(def.reloadTime * 0.6f + 0.3f);
        Assert.True(Vector3.Distance(rest, mag.LocalPosition) < 1e-3f, $"magazine left at {mag.LocalPosition}");
        Assert.Equal("Idle", rig.ModelAnimator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void The_last_shell_pumps_and_the_pump_comes_home()
    {
        var world = new WeaponBench();
        var def = Weapons.Find("shotgun")!;
        var rig = WeaponRig.Build(def);
        var pump = rig.Model.Transform.Find("Pump")!;
        var shell = rig.Model.Transform.Find("Shell")!;
        var rest = pump.LocalPosition;
        world.Step(2);
        rig.ModelAnimator.SetTrigger("Reload");
        world.RunFor(def.reloadTime * 0.5f);
        // The shell's scale tells whether it shows: near full size in the hand, almost zero once
        // loaded.
        Assert.True(shell.LocalScale.X > 0.5f, "no shell in the hand");
        world.RunFor(def.reloadTime * 0.5f + 0.1f);
        Assert.True(shell.LocalScale.X < 0.01f, "the shell did not go in");
        // On the shotgun this trigger leads to the pump stroke instead of straight to idle.
        rig.ModelAnimator.SetTrigger("Neutral");
        world.RunFor(def.reloadLastTime * 0.35f);
        Assert.Equal("Pump", rig.ModelAnimator.GetCurrentStateInfo(0).Name);
        // The pump slides back along negative Z, so the resting Z is the larger one.
        Assert.True(rest.Z - pump.LocalPosition.Z > 0.03f, $"pump at {pump.LocalPosition}");
        world.RunFor(def.reloadLastTime + 0.3f);
        Assert.True(Vector3.Distance(rest, pump.LocalPosition) < 1e-3f);
    }
}
