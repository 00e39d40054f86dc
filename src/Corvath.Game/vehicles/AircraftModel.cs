/*
 * Builds a complete jet out of generated meshes and returns the flight script that will drive it.
 * Build makes a root with physics, sound and script, hangs a turned model under it, and has the
 * Airframe, Nozzle, Gear and Bay steps fill that model through one shared PartKit. Moving parts
 * are empty hinge nodes carrying their panels, and the animation clips reach those nodes by name,
 * so the strings in the part builders and in the graphs must agree. The script then sets graph
 * parameters, and the layers pick poses from them. Both graphs are built on first request and kept
 * in static fields.
 */
using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Weapons.Models;

namespace Corvath.Game.Vehicles;

/// <summary>
/// The jet, made in code: fuselage, canopy, swept wings with ailerons and flaps, tail with elevators and rudder,
/// a nozzle with its afterburner flame and smoke, three gear legs that fold, a weapons bay whose doors open and two
/// cannons that drop out of it. The aircraft's root flies nose toward −x (right wing toward +z); the model under it
/// is built nose toward +z and turned a quarter round.
/// </summary>
public static class AircraftModel
{
    public const string ModelName = "Airframe";
    /// <summary>Seconds the gear, the bay doors and the cannons take to move.</summary>
    public const float GearTime = 1.4f, BayTime = 0.6f, SurfaceTime = 0.15f;

    private static readonly Material Hull = Look("Hull", new Color(0.5f, 0.54f, 0.58f));
    private static readonly Material HullDark = Look("Hull Dark", new Color(0.3f, 0.33f, 0.37f));
    private static readonly Material Trim = Look("Trim", new Color(0.78f, 0.2f, 0.12f));
    private static readonly Material Glass = Look("Canopy", new Color(0.16f, 0.3f, 0.42f));
    private static readonly Material Tyre = Look("Tyre", new Color(0.07f, 0.07f, 0.08f));
    private static readonly Material Metal = Look("Bare Metal", new Color(0.7f, 0.72f, 0.75f));
    private static readonly Material Flame = new("Unlit", "Afterburner") { Color = new Color(1f, 0.62f, 0.25f, 0.85f), Blend = BlendMode.Additive, Unlit = true };
    private static readonly Material Smoke = new("Unlit", "Exhaust Smoke")
    {
        Color = new Color(0.8f, 0.8f, 0.82f, 0.4f), Blend = BlendMode.Transparent, Unlit = true, MainTexture = Weapons.Effects.EffectTextures.Soft,
    };

    private static Material Look(string name, Color c) => new("Lit", "Aircraft " + name) { Color = c };

    /// <summary>
    /// Filled on first use by PlaneGraph and CannonGraph. Later calls return the same graph, so
    /// both cannons, and any further aircraft, are given one definition while each object has its
    /// own Animator.
    /// </summary>
    private static AnimationGraph? _plane, _cannon;

    /// <summary>Builds the aircraft "SPARTA PLANE" at <paramref name="position"/> with its flight script, body and engine sound.</summary>
    public static SPARTA_PLANE_SCRIPT Build(Vector3 position, AudioClip? engineSound)
    {
        var root = new SceneObject("SPARTA PLANE");
        // This is only the first placement. After a contact the script moves the root to its own
        // StartPoint, whatever position was passed here.
        root.Transform.Position = position;
        var model = new SceneObject(ModelName);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The turn takes the model's +z to the root's −x and its +x to the root's +z. Part
        // positions are therefore written in model axes, while the colliders below are written in
        // root axes.
        model.Transform.LocalRotation = Engine.Maths.Quat.Euler(0f, -90f, 0f);
        var kit = new PartKit(model.Transform);

        Airframe(kit);
        var smoke = Nozzle(kit, model.Transform);
        Gear(kit);
        Bay(kit);
        // The script looks for its Animator downwards from the root. This one sits above the
        // cannons' own Animators, and its clips name nodes that lie under the model.
        var animator = model.AddComponent<Animator>();
        animator.Controller = PlaneGraph();

        // The solid: the fuselage and the wings, in the root's frame (length along x, span along z).
        var hull = root.AddComponent<BoxCollider>();
        // Half the length is 4.3, so the box ends level with the tail pipe at model z −4.3 and
        // leaves the last 0.3 of the nose cone, which runs to 4.6, outside. The half width of 1
        // takes in the intakes, whose outer faces are at 0.98.
        hull.Size = new Vector3(8.6f, 1.5f, 2f);
        var wings = new SceneObject("Wing Span");
        wings.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Root +x points aft, so 0.6 puts the box behind the centre: it covers root x from −0.6 to
        // 1.8, which is model z from 0.6 back to −1.8.
        wings.Transform.LocalPosition = new Vector3(0.6f, -0.1f, 0f);
        wings.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 0.3f, 8.6f);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1200f;
        // The script moves the transform itself each frame and applies its own drag, so gravity or
        // body drag would add a second motion on top. The body is there for contacts, which the
        // script answers with a reset.
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;

        var audio = root.AddComponent<AudioSource>();
        audio.Clip = engineSound;
        audio.Loop = true;
        audio.Group = AudioGroup.Effects;

        var plane = root.AddComponent<SPARTA_PLANE_SCRIPT>();
        // OnStarted looks up the other objects it needs but not this one. Without the assignment
        // the smoke would stay at its emission rate of zero.
        plane.exhaust_particles = smoke;
        return plane;
    }

    private static void Airframe(PartKit kit)
    {
        // Fuselage: a turned body from the tail pipe to the nose cone.
        kit.Turned([new(0.42f, -4.3f), new(0.62f, -3.6f), new(0.74f, -2f), new(0.78f, 0f), new(0.72f, 1.6f), new(0.55f, 2.9f), new(0.3f, 3.9f), new(0.04f, 4.6f)], Vector3.Zero, 18)
           .Part("Fuselage", Hull, Vector3.Zero);
        // Each pair is a radius and a z along the body. Taking straight lines between rings, the
        // band has radius 0.3075 at z 3.9, where the fuselage has 0.3, and so shows just outside
        // the skin.
        kit.Turned([new(0.3f, 3.75f), new(0.31f, 3.95f)], Vector3.Zero, 18).Part("Nose Band", Trim, Vector3.Zero);
        // Intakes either side under the wing root.
        kit.Box(new Vector3(0.4f, 0.6f, 2.4f), new Vector3(-0.78f, -0.12f, 0.7f)).Box(new Vector3(0.4f, 0.6f, 2.4f), new Vector3(0.78f, -0.12f, 0.7f))
           .Part("Intakes", HullDark, Vector3.Zero);
        // Canopy: a long bubble over the cockpit.
        kit.Turned([new(0.02f, -0.9f), new(0.3f, -0.5f), new(0.36f, 0.2f), new(0.3f, 0.9f), new(0.02f, 1.4f)], Vector3.Zero, 14)
           .Part("Canopy", Glass, new Vector3(0f, 0.62f, 1.9f));
        // Swept wings with a red tip each.
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The suffix becomes part of the node names, such as "Aileron Left", that the clips in
            // PlaneGraph look up. Changing it here alone would leave those surfaces unanimated.
            string side = s < 0 ? "Left" : "Right";
            kit.Box(new Vector3(3.6f, 0.14f, 2.2f), new Vector3(s * 2.4f, -0.15f, -0.2f), new Vector3(0f, s * -22f, 0f))
               .Part("Wing " + side, Hull, Vector3.Zero);
            kit.Box(new Vector3(0.5f, 0.16f, 1.2f), new Vector3(s * 4.1f, -0.15f, -0.95f), new Vector3(0f, s * -22f, 0f)).Part("Wing Tip " + side, Trim, Vector3.Zero);
            // Aileron (outer) and flap (inner) hang from their hinges at the trailing edge.
            var aileron = kit.Node("Aileron " + side, new Vector3(s * 3.2f, -0.15f, -1.55f));
            // The panel is 0.5 deep and centred 0.25 behind the node, so its front edge lies on
            // the node's origin. Rotating the node then swings the panel about that edge and not
            // about its middle. Flap, elevator and rudder panels are offset the same way.
            kit.Box(new Vector3(1.3f, 0.1f, 0.5f), new Vector3(0f, 0f, -0.25f)).Part("Aileron " + side + " Panel", HullDark, Vector3.Zero, aileron.Transform);
            var flap = kit.Node("Flap " + side, new Vector3(s * 1.75f, -0.15f, -1.05f));
            kit.Box(new Vector3(1.3f, 0.1f, 0.5f), new Vector3(0f, 0f, -0.25f)).Part("Flap " + side + " Panel", HullDark, Vector3.Zero, flap.Transform);
            // Tailplane and its elevator.
            kit.Box(new Vector3(1.7f, 0.1f, 1.1f), new Vector3(s * 1.35f, 0.05f, -3.55f), new Vector3(0f, s * -30f, 0f)).Part("Stabiliser " + side, Hull, Vector3.Zero);
            var elevator = kit.Node("Elevator " + side, new Vector3(s * 1.2f, 0.05f, -4.15f));
            kit.Box(new Vector3(1.4f, 0.08f, 0.4f), new Vector3(0f, 0f, -0.2f)).Part("Elevator " + side + " Panel", HullDark, Vector3.Zero, elevator.Transform);
        }
        // Fin and rudder.
        kit.Box(new Vector3(0.12f, 1.7f, 1.5f), new Vector3(0f, 1.35f, -3.3f), new Vector3(-28f, 0f, 0f)).Part("Fin", Hull, Vector3.Zero);
        // Tilted by the same −28° as the fin, and 0.02 thicker, so its side faces stand 0.01 clear
        // of the fin's and do not flicker against them.
        kit.Box(new Vector3(0.14f, 0.35f, 0.6f), new Vector3(0f, 2.05f, -3.75f), new Vector3(-28f, 0f, 0f)).Part("Fin Tip", Trim, Vector3.Zero);
        var rudder = kit.Node("Rudder", new Vector3(0f, 1.1f, -4.05f));
        kit.Box(new Vector3(0.1f, 1.1f, 0.4f), new Vector3(0f, 0.2f, -0.2f)).Part("Rudder Panel", HullDark, Vector3.Zero, rudder.Transform);
    }

    private static ParticleSystem Nozzle(PartKit kit, Transform model)
    {
        kit.Tube(0.44f, 0.5f, new Vector3(0f, 0f, -4.45f)).Part("Nozzle", Metal, Vector3.Zero);
        // The node sits at the rear end of the nozzle, whose centre is −4.45 and length 0.5.
        // Scaling works about the node's origin, so the flame grows backwards while its base stays
        // at the mouth.
        var flame = kit.Node("Afterburner", new Vector3(0f, 0f, -4.7f));
        kit.Turned([new(0.36f, 0f), new(0.3f, -0.6f), new(0.12f, -1.6f), new(0f, -2.2f)], Vector3.Zero, 12).Part("Afterburner Flame", Flame, Vector3.Zero, flame.Transform);
        // Must equal the "Burner Off" pose in PlaneGraph, or the flame would jump when the
        // animator first takes over. At this scale the 2.2 long flame is 0.55 long.
        flame.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.25f);

        var go = new SceneObject("Exhaust Smoke");
        go.Transform.SetParent(model, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -4.9f);
        go.Transform.LocalRotation = Engine.Maths.Quat.Euler(0f, 180f, 0f);   // out of the back
        var smoke = go.AddComponent<ParticleSystem>();
        // Puffs stay where they were released, so they trail behind the aircraft and do not move
        // along with it.
        smoke.SimulationSpace = SimulationSpace.World;
        // The script overwrites this each unfrozen frame with its exhaust level, less 0.2 and not
        // below zero, times 60. A full level of about 2 gives some 108 particles a second.
        smoke.EmissionRate = 0f;
        smoke.StartLifetime = new Vector2(0.8f, 1.4f);
        smoke.StartSpeed = new Vector2(3f, 5f);
        smoke.StartSize = new Vector2(0.5f, 0.8f);
        smoke.SizeOverLifetime = new Vector2(1f, 3.5f);
        smoke.ConeAngle = 6f;
        smoke.ColorOverLifetimeStart = new Color(1f, 1f, 1f, 0.5f);
        smoke.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        // Leaves headroom: about 108 particles a second living at most 1.4 seconds makes roughly
        // 151 alive at once.
        smoke.MaxParticles = 240;
        smoke.Material = Smoke;
        return smoke;
    }

    private static void Gear(PartKit kit)
    {
        // Pivot height and leg length are chosen together so that all three wheel centres hang
        // level: −0.55 − 1.1 and −0.35 − 1.3 both give −1.65. Change one and the other has to
        // follow.
        foreach (var (name, at, length) in (ReadOnlySpan<(string, Vector3, float)>)[("Gear Nose", new(0f, -0.55f, 2.9f), 1.1f),
                     ("Gear Left", new(-1.25f, -0.35f, -0.5f), 1.3f), ("Gear Right", new(1.25f, -0.35f, -0.5f), 1.3f)])
        {
            var leg = kit.Node(name, at);
            kit.Rod(Vector3.Zero, new Vector3(0f, -length, 0f), 0.07f).Part(name + " Strut", Metal, Vector3.Zero, leg.Transform);
            // A tube lies along z, so the quarter turn lays the wheel's axle across the aircraft.
            kit.Tube(0.3f, 0.22f, new Vector3(0f, -length, 0f), new Vector3(0f, 90f, 0f)).Part(name + " Wheel", Tyre, Vector3.Zero, leg.Transform);
        }
    }

    private static void Bay(PartKit kit)
    {
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The hinge is at the outer edge and the 0.5 wide panel reaches inward from it, so the
            // two closed doors meet at x = 0.
            var door = kit.Node(s < 0 ? "Bay Door Left" : "Bay Door Right", new Vector3(s * 0.5f, -0.66f, 0.6f));
            kit.Box(new Vector3(0.5f, 0.06f, 1.8f), new Vector3(-s * 0.25f, 0f, 0f)).Part(door.Name + " Panel", HullDark, Vector3.Zero, door.Transform);
        }
        // The names come from the script's constants because OnStarted finds the cannons by them.
        foreach (var (name, x) in (ReadOnlySpan<(string, float)>)[(SPARTA_PLANE_SCRIPT.CannonName1, -0.22f), (SPARTA_PLANE_SCRIPT.CannonName2, 0.22f)])
        {
            var cannon = kit.Node(name, new Vector3(x, -0.35f, 0.6f));
            // The clips set the position of this child, not of the cannon node. The two cannons
            // can then share one clip and still keep their different x offsets on the parent.
            var mount = kit.Node("Mount", Vector3.Zero, cannon.Transform);
            kit.Box(new Vector3(0.16f, 0.2f, 0.8f), Vector3.Zero).Tube(0.05f, 1.2f, new Vector3(0f, 0f, 0.9f)).Part("Cannon", HullDark, Vector3.Zero, mount.Transform);
            var a = cannon.AddComponent<Animator>();
            a.Controller = CannonGraph();
        }
    }

    /// <summary>The aircraft's graph: one layer per moving group, each with the poses its parameter picks.</summary>
    public static AnimationGraph PlaneGraph()
    {
        if (_plane is not null) return _plane;
        // The wheels parameter starts true to match the gear layer's default state. If the two
        // disagreed, the gear would begin to fold as soon as the graph ran. The script's first
        // gear press sends false, which raises it.
        var g = new AnimationGraph("Aircraft")
            .Float(SPARTA_PLANE_SCRIPT.PitchFloat).Float(SPARTA_PLANE_SCRIPT.RollFloat)
            .Bool(SPARTA_PLANE_SCRIPT.FlyingFastBool).Bool(SPARTA_PLANE_SCRIPT.WeaponsDoorBool)
            .Bool(SPARTA_PLANE_SCRIPT.YawLeftBool).Bool(SPARTA_PLANE_SCRIPT.YawRightBool)
            .Bool(SPARTA_PLANE_SCRIPT.ExhaustBool).Bool(SPARTA_PLANE_SCRIPT.WheelsBool, true);

        // Gear: down at start; up folds each leg into the belly.
        Toggle(g.BaseLayer, SPARTA_PLANE_SCRIPT.WheelsBool, GearTime, startsOn: true,
            ("Gear Down", c => c.Rotation("Gear Nose", (0f, Vector3.Zero)).Rotation("Gear Left", (0f, Vector3.Zero)).Rotation("Gear Right", (0f, Vector3.Zero))),
            ("Gear Up", c => c.Rotation("Gear Nose", (0f, new Vector3(-95f, 0f, 0f))).Rotation("Gear Left", (0f, new Vector3(0f, 0f, -95f))).Rotation("Gear Right", (0f, new Vector3(0f, 0f, 95f)))));
        // The panels reach inward from their hinges, so −85° on the left and +85° on the right
        // both swing the free edge down.
        Toggle(g.AddLayer("Bay", 1f), SPARTA_PLANE_SCRIPT.WeaponsDoorBool, BayTime, startsOn: false,
            ("Bay Open", c => c.Rotation("Bay Door Left", (0f, new Vector3(0f, 0f, -85f))).Rotation("Bay Door Right", (0f, new Vector3(0f, 0f, 85f)))),
            ("Bay Closed", c => c.Rotation("Bay Door Left", (0f, Vector3.Zero)).Rotation("Bay Door Right", (0f, Vector3.Zero))));
        // Flaps hang down while slow, fold away in fast flight.
        Toggle(g.AddLayer("Flaps", 1f), SPARTA_PLANE_SCRIPT.FlyingFastBool, 0.8f, startsOn: false,
            ("Flaps Up", c => c.Rotation("Flap Left", (0f, Vector3.Zero)).Rotation("Flap Right", (0f, Vector3.Zero))),
            ("Flaps Down", c => c.Rotation("Flap Left", (0f, new Vector3(25f, 0f, 0f))).Rotation("Flap Right", (0f, new Vector3(25f, 0f, 0f)))));
        // The script switches this on above an exhaust level of 1.3. Rising 0.1 a frame, the
        // burner lights only after some 13 or 14 frames of held throttle; falling 0.2 a frame from
        // 2, it goes out after four.
        Toggle(g.AddLayer("Afterburner", 1f), SPARTA_PLANE_SCRIPT.ExhaustBool, 0.25f, startsOn: false,
            ("Burner On", c => c.Scale("Afterburner", (0f, Vector3.One))),
            ("Burner Off", c => c.Scale("Afterburner", (0f, new Vector3(0.6f, 0.6f, 0.25f)))));
        // The rudder: the right bumper's layer lies over the left one's and adds nothing while idle.
        Toggle(g.AddLayer("Rudder Left", 1f), SPARTA_PLANE_SCRIPT.YawLeftBool, SurfaceTime, startsOn: false,
            ("Rudder Left", c => c.Rotation("Rudder", (0f, new Vector3(0f, -20f, 0f)))),
            ("Rudder Centre", c => c.Rotation("Rudder", (0f, Vector3.Zero))));
        // The idle state has no clip on purpose: a centred pose here would cover the layer below
        // and hide left rudder. With both bumpers held the right one wins, as it does for
        // yaw_speed in the script.
        Toggle(g.AddLayer("Rudder Right", 1f), SPARTA_PLANE_SCRIPT.YawRightBool, SurfaceTime, startsOn: false,
            ("Rudder Right", c => c.Rotation("Rudder", (0f, new Vector3(0f, 20f, 0f)))),
            ("Rudder Idle", null));

        // Stick: elevators follow the pitch input, ailerons the roll input (opposite each side).
        Three(g.AddLayer("Elevators", 1f), SPARTA_PLANE_SCRIPT.PitchFloat, "Elevators",
            a => Clip("Elevators " + a, c => c.Rotation("Elevator Left", (0f, new Vector3(a, 0f, 0f))).Rotation("Elevator Right", (0f, new Vector3(a, 0f, 0f)))), 20f);
        Three(g.AddLayer("Ailerons", 1f), SPARTA_PLANE_SCRIPT.RollFloat, "Ailerons",
            a => Clip("Ailerons " + a, c => c.Rotation("Aileron Left", (0f, new Vector3(-a, 0f, 0f))).Rotation("Aileron Right", (0f, new Vector3(a, 0f, 0f)))), 20f);
        // Stored only once every layer is in place, so an exception while building leaves the
        // field null and the next call starts afresh.
        return _plane = g;
    }

    /// <summary>The cannon's graph: stowed in the bay, or lowered out of it.</summary>
    public static AnimationGraph CannonGraph()
    {
        if (_cannon is not null) return _cannon;
        var g = new AnimationGraph("Cannon").Bool(SPARTA_PLANE_SCRIPT.CannonBool);
        // Takes 0.9 seconds against the doors' 0.6, though the script sets both bools together, so
        // the doors are fully open before the cannon is fully down. The drop takes the housing's
        // top from −0.25 to −0.7, below the door hinges at −0.66.
        Toggle(g.BaseLayer, SPARTA_PLANE_SCRIPT.CannonBool, BayTime * 1.5f, startsOn: false,
            ("Cannon Out", c => c.Position("Mount", (0f, new Vector3(0f, -0.45f, 0f)))),
            ("Cannon Stowed", c => c.Position("Mount", (0f, Vector3.Zero))));
        return _cannon = g;
    }

    private static AnimationClip Clip(string name, Action<AnimationClip> keys)
    {
        // Each clip here holds a single key at time 0, so it is a still pose, and looping keeps it
        // held. The visible movement comes from the blend between two states, whose length is the
        // transition time.
        var c = new AnimationClip(name, 1f, loop: true);
        keys(c);
        return c;
    }

    /// <summary>Two poses on one layer, the first shown while the bool is set, the second while it is clear.</summary>
    private static void Toggle(AnimatorLayer layer, string parameter, float time, bool startsOn,
        (string Name, Action<AnimationClip> Keys) on, (string Name, Action<AnimationClip>? Keys) off)
    {
        var set = layer.AddState(on.Name, Clip(on.Name, on.Keys));
        // A null key list gives a state without a clip, which lets the layers below show through.
        var clear = layer.AddState(off.Name, off.Keys is null ? null : Clip(off.Name, off.Keys));
        layer.DefaultState = startsOn ? set : clear;
        // The two conditions are opposites, so whichever state is current, only a change of the
        // bool leads out of it.
        clear.To(set, time, new Condition(parameter, ConditionMode.If));
        set.To(clear, time, new Condition(parameter, ConditionMode.IfNot));
    }

    /// <summary>Centre, up and down poses picked by a float past ±0.3.</summary>
    private static void Three(AnimatorLayer layer, string parameter, string name, Func<float, AnimationClip> pose, float degrees)
    {
        var centre = layer.AddState(name + " Centre", pose(0f));
        var plus = layer.AddState(name + " Plus", pose(degrees));
        var minus = layer.AddState(name + " Minus", pose(-degrees));
        // The poses are steps, not proportional: an input of 0.4 already gives the full angle.
        // There is no direct way between Plus and Minus, so a stick thrown from 1 to −1 passes
        // through Centre, first by being under 0.3 and then under −0.3.
        centre.To(plus, SurfaceTime, new Condition(parameter, ConditionMode.Greater, 0.3f));
        centre.To(minus, SurfaceTime, new Condition(parameter, ConditionMode.Less, -0.3f));
        plus.To(centre, SurfaceTime, new Condition(parameter, ConditionMode.Less, 0.3f));
        minus.To(centre, SurfaceTime, new Condition(parameter, ConditionMode.Greater, -0.3f));
    }
}
