/*
 * Builds first-person weapon models out of simple shapes and keeps the tables of part names and
 * rest positions that go with them. Build makes a root object and hands one PartKit to the method
 * for the kind, which gathers shapes in the kit and closes each named part with Part; the arms
 * follow through the same kit. Because shapes pile up until Part is called, each builder has to
 * end with Part, or its leftovers would join the next part made. A position listed in RestOf is
 * read from there by the builders too, so model and animation share one number. Part names are
 * plain strings, so a rename must be made in PartsOf, RestOf and the builder together.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Game.Weapons.Data;
using L = Corvath.Game.Weapons.Models.WeaponLooks;

namespace Corvath.Game.Weapons.Models;

/// <summary>
/// The first-person models, built in code: each weapon is a root object (the weapon mesh the animations move as a
/// whole) with its named parts as direct children, so clips reach them by name: "Receiver", "Barrel", "Grip",
/// "Magazine", "Sights", "Slide", "Bolt", "Pump", "Shell", "Scope", "Stock", "Riser", "UpperLimb", "LowerLimb",
/// "String", "Arrow", "Blade", "Handle", "Body", "Lever", "Pin", and the arms "RightHand" and "LeftHand" (each a
/// sleeve and a glove). The model frame is X right, Y up, Z along the barrel, the origin at the firing hand.
/// </summary>
public static class WeaponModels
{
    /// <summary>The parts every model of a kind has (what the animations of that kind move).</summary>
    public static IReadOnlyList<string> PartsOf(WeaponModelKind kind) => kind switch
    {
        WeaponModelKind.Hands => ["RightHand", "LeftHand"],
        WeaponModelKind.Knife => ["Handle", "Blade", "RightHand", "LeftHand"],
        WeaponModelKind.Sidearm or WeaponModelKind.Pistol => ["Grip", "Slide", "Barrel", "Magazine", "Sights", "RightHand", "LeftHand"],
        WeaponModelKind.Smg => ["Receiver", "Barrel", "Grip", "Magazine", "Bolt", "Stock", "Sights", "RightHand", "LeftHand"],
        WeaponModelKind.Rifle => ["Receiver", "Barrel", "Grip", "Magazine", "Bolt", "Stock", "Sights", "RightHand", "LeftHand"],
        WeaponModelKind.Shotgun => ["Receiver", "Barrel", "Grip", "Pump", "Shell", "Stock", "Sights", "RightHand", "LeftHand"],
        WeaponModelKind.Sniper => ["Receiver", "Barrel", "Grip", "Magazine", "Bolt", "Stock", "Scope", "RightHand", "LeftHand"],
        WeaponModelKind.Bow => ["Riser", "UpperLimb", "LowerLimb", "String", "Arrow", "RightHand", "LeftHand"],
        WeaponModelKind.Grenade => ["Body", "Lever", "Pin", "RightHand", "LeftHand"],
        _ => [],
    };

    /// <summary>
    /// Where a moving part rests in the model of a kind (the animations start and end there); zero for a part the
    /// kind does not have or that sits at the origin.
    /// </summary>
    public static Vector3 RestOf(WeaponModelKind kind, string part) => (kind, part) switch
    {
        (WeaponModelKind.Sidearm, "Slide") => new Vector3(0f, 0.04f, 0.068f),
        (WeaponModelKind.Pistol, "Slide") => new Vector3(0f, 0.0448f, 0.0896f),
        (WeaponModelKind.Sidearm, "Magazine") => new Vector3(0f, -0.05f, -0.008f),
        (WeaponModelKind.Pistol, "Magazine") => new Vector3(0f, -0.056f, -0.009f),
        (WeaponModelKind.Smg, "Bolt") => new Vector3(-0.026f, 0.06f, 0.14f),
        (WeaponModelKind.Smg, "Magazine") => new Vector3(0f, -0.05f, 0.14f),
        (WeaponModelKind.Rifle, "Bolt") => new Vector3(0.032f, 0.065f, 0.13f),
        (WeaponModelKind.Rifle, "Magazine") => new Vector3(0f, 0.02f, 0.14f),
        (WeaponModelKind.Shotgun, "Pump") => new Vector3(0f, 0.03f, 0.36f),
        (WeaponModelKind.Shotgun, "Shell") => new Vector3(0.018f, 0.01f, 0.05f),
        (WeaponModelKind.Sniper, "Bolt") => new Vector3(0.025f, 0.06f, 0.01f),
        (WeaponModelKind.Sniper, "Magazine") => new Vector3(0f, 0f, 0.12f),
        (WeaponModelKind.Bow, "String") => new Vector3(0f, 0f, -0.1f),
        (WeaponModelKind.Bow, "Arrow") => new Vector3(0.02f, 0.03f, -0.1f),
        (WeaponModelKind.Bow, "RightHand") => new Vector3(0.02f, 0f, -0.08f),
        (WeaponModelKind.Grenade, "Pin") => new Vector3(0.005f, 0.04f, 0.09f),
        (WeaponModelKind.Hands, "RightHand") => new Vector3(0.05f, -0.02f, 0.05f),
        (WeaponModelKind.Hands, "LeftHand") => new Vector3(-0.23f, -0.02f, 0.05f),
        (WeaponModelKind.Sidearm or WeaponModelKind.Pistol, "LeftHand") => new Vector3(-0.02f, -0.04f, -0.01f),
        (WeaponModelKind.Smg, "LeftHand") => new Vector3(0f, -0.06f, 0.14f),
        (WeaponModelKind.Rifle, "LeftHand") => new Vector3(0f, -0.01f, 0.33f),
        (WeaponModelKind.Shotgun, "LeftHand") => new Vector3(0f, -0.02f, 0.36f),
        (WeaponModelKind.Sniper, "LeftHand") => new Vector3(0f, -0.015f, 0.34f),
        (WeaponModelKind.Knife or WeaponModelKind.Grenade, "LeftHand") => new Vector3(-0.22f, -0.1f, 0.02f),
        _ => Vector3.Zero,
    };

    /// <summary>Builds the model of a kind in the active scene; <paramref name="arms"/> false leaves the arms off (pick-ups).</summary>
    public static SceneObject Build(WeaponModelKind kind, bool arms = true, string? name = null)
    {
        // The sum binds tighter than ??, so a given name is used whole and " Model" is added only
        // to the kind's own name.
        var root = new SceneObject(name ?? kind + " Model");
        var k = new PartKit(root.Transform);
        // There is no default case: a kind without one gets no weapon parts, only the arms if they
        // are asked for, both resting at the origin because RestOf falls through to zero.
        switch (kind)
        {
            case WeaponModelKind.Hands: Hands(k); break;
            case WeaponModelKind.Knife: Knife(k); break;
            case WeaponModelKind.Sidearm: Pistol(k, 1f, compact: true); break;
            case WeaponModelKind.Pistol: Pistol(k, 1.12f, compact: false); break;
            case WeaponModelKind.Smg: Smg(k); break;
            case WeaponModelKind.Rifle: Rifle(k); break;
            case WeaponModelKind.Shotgun: Shotgun(k); break;
            case WeaponModelKind.Sniper: Sniper(k); break;
            case WeaponModelKind.Bow: Bow(k); break;
            case WeaponModelKind.Grenade: Grenade(k); break;
        }
        // Hands has already made its own two arms, so it is left out here; otherwise the model
        // would hold two children of each hand name. It also means that arms: false has no effect
        // on the Hands kind.
        if (arms && kind != WeaponModelKind.Hands) Arms(k, kind);
        return root;
    }

    /// <summary>
    /// Takes the shape from the definition's model kind but names the root after the weapon, so two
    /// weapons that share a kind still get different root names.
    /// </summary>
    public static SceneObject Build(WeaponDefinition weapon, bool arms = true) => Build(weapon.Model, arms, weapon.Name + " Model");

    /// <summary>Where the support hand rests and where each forearm runs to (toward the bottom corners of the view).</summary>
    private static void Arms(PartKit k, WeaponModelKind kind)
    {
        // A hand that RestOf does not list rests at the origin. That is the firing hand for most
        // kinds, but for the bow it is the left hand, which holds the riser, while the right hand
        // rests back by the string.
        var right = RestOf(kind, "RightHand");
        var left = RestOf(kind, "LeftHand");
        Arm(k, "RightHand", right, new Vector3(0.09f, -0.16f, -0.36f));
        // These offsets run from the hand, not from the model origin. With the rifle, the left
        // hand at (0, -0.01, 0.33) puts the elbow at (-0.14, -0.17, -0.03). Knife and grenade
        // leave the left hand free, far out at x = -0.22, so its elbow needs less sideways reach.
        Arm(k, "LeftHand", left, kind is WeaponModelKind.Knife or WeaponModelKind.Grenade
            ? new Vector3(-0.06f, -0.18f, -0.3f) : new Vector3(-0.14f, -0.16f, -0.36f));
    }

    /// <summary>
    /// Makes one arm as a node with two parts under it, since a part carries a single look and the
    /// glove and sleeve differ. The name also picks the side: "LeftHand" gives the mirrored shape,
    /// and any other string gives the right-hand one.
    /// </summary>
    private static void Arm(PartKit k, string name, Vector3 hand, Vector3 elbowOffset)
    {
        // The node sits at the hand's rest position and both parts sit at zero beneath it, so
        // moving or turning the node carries glove and sleeve together.
        var node = k.Node(name, hand);
        // The tilt and the small side box change sign with the hand, which puts that box on the
        // inner side of each: x = +0.03 on the left hand, -0.03 on the right.
        k.Box(new Vector3(0.05f, 0.06f, 0.09f), Vector3.Zero, new Vector3(0f, 0f, name == "LeftHand" ? -20f : 20f))
            .Box(new Vector3(0.02f, 0.02f, 0.05f), new Vector3(name == "LeftHand" ? 0.03f : -0.03f, 0.015f, 0.03f))
            .Part("Glove", L.Glove, Vector3.Zero, node.Transform);
        // The sleeve starts at z = -0.04, just inside the glove's back face at -0.045, so no gap
        // shows at the wrist.
        k.Rod(new Vector3(0f, -0.01f, -0.04f), elbowOffset, 0.034f).Part("Sleeve", L.Sleeve, Vector3.Zero, node.Transform);
    }

    /// <summary>
    /// Builds the bare-handed model, whose only parts are the arms. It calls Arm directly rather
    /// than Arms because both elbows here use a narrower sideways offset of 0.06.
    /// </summary>
    private static void Hands(PartKit k)
    {
        // Two relaxed hands low in the view, fingers forward.
        Arm(k, "RightHand", RestOf(WeaponModelKind.Hands, "RightHand"), new Vector3(0.06f, -0.16f, -0.36f));
        Arm(k, "LeftHand", RestOf(WeaponModelKind.Hands, "LeftHand"), new Vector3(-0.06f, -0.16f, -0.36f));
    }

    private static void Knife(PartKit k)
    {
        // The profile begins and ends at radius zero, which closes both ends of the handle. It
        // runs from z = -0.06 to 0.04; the blade part's cross-guard spans 0.039 to 0.047 in the
        // model, so it overlaps the handle's front end.
        k.Turned([new(0f, -0.06f), new(0.014f, -0.06f), new(0.014f, -0.06f), new(0.016f, -0.02f), new(0.013f, 0.04f),
            new(0.013f, 0.04f), new(0f, 0.04f)], Vector3.Zero).Part("Handle", L.Polymer, Vector3.Zero);
        // Blade: a flat body and a tapered point, edge down.
        k.Box(new Vector3(0.004f, 0.028f, 0.12f), new Vector3(0f, 0.002f, 0.06f))
            .Box(new Vector3(0.0035f, 0.02f, 0.045f), new Vector3(0f, 0.006f, 0.13f), new Vector3(-14f, 0f, 0f))
            .Box(new Vector3(0.05f, 0.012f, 0.008f), new Vector3(0f, 0f, -0.002f))
            .Part("Blade", L.Steel, new Vector3(0f, 0f, 0.045f));
    }

    /// <summary>
    /// Serves both Sidearm and Pistol: s scales the shape, while compact picks the base length and
    /// the RestOf rows. The two must agree, because those rows hold finished numbers rather than
    /// formulas.
    /// </summary>
    private static void Pistol(PartKit k, float s, bool compact)
    {
        var kind = compact ? WeaponModelKind.Sidearm : WeaponModelKind.Pistol;
        // The length already includes the scale: 0.17 for the sidearm and 0.2 * 1.12 = 0.224 for
        // the pistol. RestOf's slide sits at 0.4 of it, 0.068 and 0.0896, so a change to a length
        // or scale has to be carried into that table by hand.
        float len = (compact ? 0.17f : 0.2f) * s;
        k.Box(new Vector3(0.03f, 0.11f, 0.045f) * s, new Vector3(0f, -0.045f, -0.005f) * s, new Vector3(-14f, 0f, 0f))
            .Box(new Vector3(0.028f, 0.025f, len * 0.8f), new Vector3(0f, 0.012f * s, len * 0.35f))
            .Box(new Vector3(0.006f, 0.03f, 0.035f) * s, new Vector3(0f, -0.012f, 0.028f) * s)
            .Part("Grip", L.Polymer, Vector3.Zero);
        // The Z factor is 1 because len is scaled already; multiplying by s again would stretch
        // the pistol's slide from 0.224 to about 0.251.
        k.Box(new Vector3(0.03f, 0.032f, len) * new Vector3(s, s, 1f), Vector3.Zero)
            .Box(new Vector3(0.031f, 0.02f, 0.004f) * s, new Vector3(0f, 0.004f, -len * 0.38f))
            .Part("Slide", L.Gunmetal, RestOf(kind, "Slide"));
        // The slide is centred at 0.4 of the length and reaches half a length further, so 0.9 is
        // its front face. The barrel is centred there, at z = 0.153 on the sidearm, and half of
        // its 0.03 shows.
        k.Tube(0.0075f * s, 0.03f, Vector3.Zero).Part("Barrel", L.Steel, new Vector3(0f, 0.042f * s, len * 0.4f + len * 0.5f));
        k.Box(new Vector3(0.024f, 0.11f, 0.035f) * s, Vector3.Zero, new Vector3(-14f, 0f, 0f))
            .Box(new Vector3(0.03f, 0.01f, 0.045f) * s, new Vector3(0f, -0.057f * s, -0.013f * s))
            .Part("Magazine", L.Gunmetal, RestOf(kind, "Magazine"));
        // Centred at the same Z as the slide, so the offsets of 0.44 put the two sights just
        // inside its ends. The part hangs from the root, not from the slide, and so moves
        // separately.
        k.Box(new Vector3(0.004f, 0.01f, 0.006f) * s, new Vector3(0f, 0f, len * 0.44f))
            .Box(new Vector3(0.022f, 0.01f, 0.006f) * s, new Vector3(0f, 0f, -len * 0.44f))
            .Part("Sights", L.Polymer, new Vector3(0f, 0.06f * s, len * 0.4f));
    }

    private static void Smg(PartKit k)
    {
        // The body spans z = -0.035 to 0.235, and the barrel below starts at 0.23, so the two
        // overlap slightly instead of meeting edge to edge.
        k.Box(new Vector3(0.045f, 0.06f, 0.27f), Vector3.Zero)
            .Box(new Vector3(0.046f, 0.03f, 0.1f), new Vector3(0f, -0.04f, 0.08f))
            .Box(new Vector3(0.006f, 0.03f, 0.04f), new Vector3(0f, -0.05f, 0.005f))
            .Part("Receiver", L.Gunmetal, new Vector3(0f, 0.05f, 0.1f));
        k.Tube(0.011f, 0.1f, Vector3.Zero).Part("Barrel", L.Steel, new Vector3(0f, 0.055f, 0.28f));
        k.Box(new Vector3(0.03f, 0.1f, 0.04f), Vector3.Zero, new Vector3(-12f, 0f, 0f)).Part("Grip", L.Polymer, new Vector3(0f, -0.02f, 0f));
        k.Box(new Vector3(0.026f, 0.17f, 0.034f), Vector3.Zero, new Vector3(-5f, 0f, 0f))
            .Part("Magazine", L.Polymer, RestOf(WeaponModelKind.Smg, "Magazine"));
        // The 90 degree turn about Y lays the tube across the gun, and the negative X puts this
        // handle on the left; the rifle and sniper bolts sit on the right.
        k.Box(new Vector3(0.015f, 0.012f, 0.03f), Vector3.Zero).Tube(0.006f, 0.02f, new Vector3(-0.014f, 0f, 0f), new Vector3(0f, 90f, 0f))
            .Part("Bolt", L.Steel, RestOf(WeaponModelKind.Smg, "Bolt"));
        // With round: false the rods become square bars, 0.01 thick, and the butt plate covers
        // their rear ends.
        k.Rod(new Vector3(0.015f, 0.02f, 0f), new Vector3(0.015f, -0.01f, -0.22f), 0.005f, round: false)
            .Rod(new Vector3(-0.015f, 0.02f, 0f), new Vector3(-0.015f, -0.01f, -0.22f), 0.005f, round: false)
            .Box(new Vector3(0.04f, 0.07f, 0.012f), new Vector3(0f, -0.01f, -0.225f))
            .Part("Stock", L.Gunmetal, new Vector3(0f, 0.05f, -0.04f));
        k.Box(new Vector3(0.004f, 0.018f, 0.01f), new Vector3(0f, 0f, 0.12f))
            .Box(new Vector3(0.026f, 0.016f, 0.012f), new Vector3(0f, 0f, -0.11f))
            .Part("Sights", L.Polymer, new Vector3(0f, 0.088f, 0.1f));
    }

    private static void Rifle(PartKit k)
    {
        // The second box is the handguard: its centre offset of 0.28 less its half length of 0.12
        // is 0.16, exactly where the first box ends. The underside of the first box is at y =
        // 0.055 - 0.035 = 0.02, the same height as the magazine's rest position, so the magazine
        // hangs down from its own origin.
        k.Box(new Vector3(0.05f, 0.07f, 0.32f), Vector3.Zero)
            .Box(new Vector3(0.056f, 0.056f, 0.24f), new Vector3(0f, 0.003f, 0.28f))
            .Box(new Vector3(0.006f, 0.03f, 0.045f), new Vector3(0f, -0.052f, -0.02f))
            .Part("Receiver", L.Gunmetal, new Vector3(0f, 0.055f, 0.08f));
        k.Tube(0.0095f, 0.22f, Vector3.Zero).Tube(0.014f, 0.05f, new Vector3(0f, 0f, 0.11f))
            .Part("Barrel", L.Steel, new Vector3(0f, 0.058f, 0.58f));
        k.Box(new Vector3(0.032f, 0.1f, 0.042f), Vector3.Zero, new Vector3(-18f, 0f, 0f)).Part("Grip", L.Polymer, new Vector3(0f, -0.02f, 0f));
        // A curved magazine: three boxes bending forward.
        k.Box(new Vector3(0.028f, 0.07f, 0.06f), new Vector3(0f, -0.03f, 0f), new Vector3(-8f, 0f, 0f))
            .Box(new Vector3(0.028f, 0.07f, 0.06f), new Vector3(0f, -0.095f, 0.015f), new Vector3(-20f, 0f, 0f))
            .Box(new Vector3(0.028f, 0.06f, 0.06f), new Vector3(0f, -0.155f, 0.04f), new Vector3(-32f, 0f, 0f))
            .Part("Magazine", L.Polymer, RestOf(WeaponModelKind.Rifle, "Magazine"));
        k.Box(new Vector3(0.02f, 0.014f, 0.035f), Vector3.Zero).Part("Bolt", L.Steel, RestOf(WeaponModelKind.Rifle, "Bolt"));
        k.Box(new Vector3(0.045f, 0.075f, 0.24f), Vector3.Zero, new Vector3(6f, 0f, 0f))
            .Box(new Vector3(0.048f, 0.11f, 0.02f), new Vector3(0f, -0.02f, -0.12f))
            .Part("Stock", L.Polymer, new Vector3(0f, 0.035f, -0.19f));
        k.Box(new Vector3(0.006f, 0.04f, 0.012f), new Vector3(0f, 0f, 0.4f))
            .Box(new Vector3(0.03f, 0.02f, 0.11f), new Vector3(0f, 0f, 0.02f))
            .Box(new Vector3(0.02f, 0.015f, 0.015f), new Vector3(0f, 0.012f, -0.03f))
            .Part("Sights", L.Gunmetal, new Vector3(0f, 0.1f, 0.1f));
    }

    private static void Shotgun(PartKit k)
    {
        k.Box(new Vector3(0.05f, 0.065f, 0.22f), Vector3.Zero)
            .Box(new Vector3(0.006f, 0.03f, 0.04f), new Vector3(0f, -0.045f, -0.04f))
            .Part("Receiver", L.Gunmetal, new Vector3(0f, 0.05f, 0.06f));
        // Both tubes start at z = 0.16, inside the receiver, whose front is at 0.17. The lower one
        // is at y = 0.032, and the pump, resting at y = 0.03, encloses it, so moving the pump
        // along Z looks like sliding on that tube.
        k.Tube(0.014f, 0.5f, Vector3.Zero).Tube(0.011f, 0.46f, new Vector3(0f, -0.03f, -0.02f))
            .Part("Barrel", L.Gunmetal, new Vector3(0f, 0.062f, 0.41f));
        k.Box(new Vector3(0.032f, 0.09f, 0.045f), Vector3.Zero, new Vector3(-25f, 0f, 0f)).Part("Grip", L.Wood, new Vector3(0f, -0.015f, -0.02f));
        k.Box(new Vector3(0.052f, 0.048f, 0.15f), Vector3.Zero).Part("Pump", L.Wood, RestOf(WeaponModelKind.Shotgun, "Pump"));
        // Scale zero hides the shell but leaves the object in place to be found by name, so a clip
        // has to raise the scale as well as move it. The band at its rear is 0.0003 wider than the
        // case so that their surfaces do not coincide.
        k.Tube(0.0095f, 0.065f, Vector3.Zero).Tube(0.0098f, 0.012f, new Vector3(0f, 0f, -0.032f))
            .Part("Shell", L.Shell, RestOf(WeaponModelKind.Shotgun, "Shell")).Transform.LocalScale = Vector3.Zero; // shown only while loading
        k.Box(new Vector3(0.045f, 0.07f, 0.28f), Vector3.Zero, new Vector3(10f, 0f, 0f))
            .Box(new Vector3(0.048f, 0.12f, 0.02f), new Vector3(0f, -0.03f, -0.14f))
            .Part("Stock", L.Wood, new Vector3(0f, 0.02f, -0.2f));
        // The bead's centre is 0.004 above the barrel's top at y = 0.076, so its 0.005 radius
        // sinks slightly into the barrel near the muzzle.
        k.Ball(0.005f, Vector3.Zero, 8).Part("Sights", L.Brass, new Vector3(0f, 0.08f, 0.65f));
    }

    private static void Sniper(PartKit k)
    {
        k.Box(new Vector3(0.05f, 0.06f, 0.3f), Vector3.Zero).Part("Receiver", L.Gunmetal, new Vector3(0f, 0.05f, 0.08f));
        k.Tube(0.011f, 0.56f, Vector3.Zero).Tube(0.016f, 0.06f, new Vector3(0f, 0f, 0.28f))
            .Part("Barrel", L.Gunmetal, new Vector3(0f, 0.055f, 0.5f));
        k.Box(new Vector3(0.032f, 0.1f, 0.045f), Vector3.Zero, new Vector3(-20f, 0f, 0f)).Part("Grip", L.Wood, new Vector3(0f, -0.02f, 0f));
        k.Box(new Vector3(0.028f, 0.05f, 0.07f), Vector3.Zero).Part("Magazine", L.Gunmetal, RestOf(WeaponModelKind.Sniper, "Magazine"));
        // The part's origin lies on the receiver's right face, x = 0.025, with the handle reaching
        // outward from it, so turning the part swings the knob about the handle's inner end.
        k.Tube(0.005f, 0.05f, new Vector3(0.025f, 0f, 0f), new Vector3(0f, 90f, 0f)).Ball(0.011f, new Vector3(0.052f, 0f, 0f), 10)
            .Part("Bolt", L.Steel, RestOf(WeaponModelKind.Sniper, "Bolt"));
        k.Box(new Vector3(0.05f, 0.09f, 0.3f), Vector3.Zero, new Vector3(5f, 0f, 0f))
            .Box(new Vector3(0.04f, 0.03f, 0.14f), new Vector3(0f, 0.055f, -0.02f))
            .Box(new Vector3(0.052f, 0.13f, 0.02f), new Vector3(0f, -0.02f, -0.15f))
            .Part("Stock", L.Wood, new Vector3(0f, 0.02f, -0.22f));
        // The outline runs from the back, radius 0.026, through a thin tube to a wider front of
        // 0.03. The two small boxes are mounts that reach down to y = 0.07, below the receiver's
        // top at 0.08, so the scope does not float.
        k.Turned([new(0f, -0.17f), new(0.026f, -0.17f), new(0.026f, -0.17f), new(0.026f, -0.12f), new(0.017f, -0.09f),
                new(0.017f, 0.07f), new(0.03f, 0.12f), new(0.03f, 0.17f), new(0.03f, 0.17f), new(0f, 0.17f)], Vector3.Zero)
            .Box(new Vector3(0.012f, 0.04f, 0.02f), new Vector3(0f, -0.035f, -0.05f))
            .Box(new Vector3(0.012f, 0.04f, 0.02f), new Vector3(0f, -0.035f, 0.06f))
            .Part("Scope", L.Polymer, new Vector3(0f, 0.125f, 0.1f));
        // A separate part because it needs its own look. The scope's front face is at z = 0.1 +
        // 0.17 = 0.27 and this disc covers 0.27 to 0.274. It is a sibling of the scope, not a
        // child, so moving "Scope" does not carry it, and PartsOf does not list it.
        k.Tube(0.027f, 0.004f, Vector3.Zero).Part("Lens", L.Lens, new Vector3(0f, 0.125f, 0.272f));
    }

    private static void Bow(PartKit k)
    {
        // Held upright in the support hand at the origin; the limbs sweep back toward the tips, the string joins them.
        k.Box(new Vector3(0.03f, 0.16f, 0.04f), Vector3.Zero).Box(new Vector3(0.012f, 0.03f, 0.02f), new Vector3(0.018f, 0.05f, 0.01f))
            .Part("Riser", L.Wood, Vector3.Zero);
        // The first point meets the riser's top at y = 0.08. The last is the tip, where the string
        // must end: the string rests at z = -0.1 and its halves reach 0.02 forward, giving -0.08.
        // Moving the tip means changing the string too.
        var up = new[] { new Vector3(0f, 0.08f, 0f), new Vector3(0f, 0.25f, -0.03f), new Vector3(0f, 0.42f, -0.1f), new Vector3(0f, 0.5f, -0.08f) };
        // Four points give three rods, thinning toward the tip with radii 0.011, 0.009 and 0.007.
        for (int i = 0; i + 1 < up.Length; i++) k.Rod(up[i], up[i + 1], 0.011f - i * 0.002f);
        // Closes the upper limb before the lower one is started; without this the rods of both
        // would end up in one mesh and could not bend separately.
        k.Part("UpperLimb", L.Polymer, Vector3.Zero);
        // Flipping the sign of Y mirrors the same points, so both limbs follow any change made to
        // the array.
        for (int i = 0; i + 1 < up.Length; i++) k.Rod(up[i] * new Vector3(1f, -1f, 1f), up[i + 1] * new Vector3(1f, -1f, 1f), 0.011f - i * 0.002f);
        k.Part("LowerLimb", L.Polymer, Vector3.Zero);
        // The string's origin is the nocking point, so the draw moves it back; its halves reach the tips from there.
        k.Rod(Vector3.Zero, new Vector3(0f, 0.5f, 0.02f), 0.0018f).Rod(Vector3.Zero, new Vector3(0f, -0.5f, 0.02f), 0.0018f)
            .Part("String", L.Cord, RestOf(WeaponModelKind.Bow, "String"));
        // The arrow's origin is its rear end: the shaft covers z = 0 to 0.7 and the head continues
        // to 0.735. Its rest Z of -0.1 equals the string's, so a draw has to move both parts back
        // by the same amount to keep them together.
        k.Tube(0.0035f, 0.7f, new Vector3(0f, 0f, 0.35f), segments: 8)
            .Turned([new(0f, 0f), new(0.008f, 0f), new(0.008f, 0f), new(0f, 0.035f)], new Vector3(0f, 0f, 0.7f), 8)
            .Box(new Vector3(0.001f, 0.018f, 0.06f), new Vector3(0f, 0.008f, 0.05f))
            .Box(new Vector3(0.018f, 0.001f, 0.06f), new Vector3(0.008f, -0.004f, 0.05f))
            .Part("Arrow", L.Brass, RestOf(WeaponModelKind.Bow, "Arrow"));
    }

    private static void Grenade(PartKit k)
    {
        // The profile is closed by radius zero at both ends. The widest radius, 0.033, puts the
        // body's top at y = 0.053, and the lever's height of 0.056 lays it on that surface.
        k.Turned([new(0f, -0.045f), new(0.025f, -0.04f), new(0.033f, -0.015f), new(0.033f, 0.015f), new(0.025f, 0.04f),
            new(0.013f, 0.05f), new(0.013f, 0.062f), new(0f, 0.062f)], Vector3.Zero, 16)
            .Part("Body", L.Olive, new Vector3(0f, 0.02f, 0.03f));
        // The body lies along the view with its fuse forward, as a thrower holds it; the lever runs back over it.
        k.Box(new Vector3(0.012f, 0.006f, 0.075f), new Vector3(0f, 0f, -0.03f), new Vector3(-8f, 0f, 0f))
            .Part("Lever", L.Steel, new Vector3(0f, 0.056f, 0.06f));
        // No Part call follows here on purpose: the tube waits in the kit so that the ring's rods
        // join it in the single "Pin" mesh.
        k.Tube(0.002f, 0.03f, Vector3.Zero, new Vector3(0f, 90f, 0f), 6);
        for (int i = 0; i < 10; i++)
        {
            // Ten rods approximate a circle of radius 0.013 facing along X. The first runs from
            // angle 0 to 36 degrees, (y, z) = (0, 0.013) to about (0.0076, 0.0105), and the last
            // ends at a full turn, which closes the ring.
            float a = MathF.Tau * i / 10f, b = MathF.Tau * (i + 1) / 10f;
            k.Rod(new Vector3(0.03f, MathF.Sin(a) * 0.013f, MathF.Cos(a) * 0.013f), new Vector3(0.03f, MathF.Sin(b) * 0.013f, MathF.Cos(b) * 0.013f),
                0.0016f);
        }
        k.Part("Pin", L.Steel, RestOf(WeaponModelKind.Grenade, "Pin"));
    }
}
