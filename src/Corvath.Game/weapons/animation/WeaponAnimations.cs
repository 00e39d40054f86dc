using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Game.Weapons.Data;
using Corvath.Game.Weapons.Models;
using static Corvath.Engine.Animation.AnimationGraph;

namespace Corvath.Game.Weapons.Animation;

/// <summary>
/// The two animation graphs of one weapon and the clips they play. <see cref="ModelGraph"/> runs on the model root
/// (the weapon mesh) and moves it and its named parts: draw, idle, recoil, reloads, pump, melee swings, the pull and
/// release. <see cref="ObjectGraph"/> runs on the weapon object and moves its "Pose" child (the model hangs under
/// it): sprint pose, lowering and raising on a switch. Every trigger either graph declares leads somewhere from
/// any state, so no trigger is left set for a later, unrelated moment.
/// </summary>
public sealed record WeaponAnimationSet(AnimationGraph ModelGraph, AnimationGraph ObjectGraph, IReadOnlyDictionary<string, AnimationClip> Clips)
{
    /// <summary>The triggers the weapon code sets on the model's animator.</summary>
    public static readonly string[] ModelTriggers = ["Ready", "Reload", "Neutral", "Fire", "Melee", "MeleeSwingLeft", "MeleeSwingRight", "Pull"];
    /// <summary>The triggers the weapon code and the inventory set on the weapon object's animator.</summary>
    public static readonly string[] ObjectTriggers = ["Sprinting", "SprintingReverse", "SprintBack", "Switch", "SwitchReverse", "IdleForward"];
    /// <summary>The child of the weapon object the object graph moves.</summary>
    public const string PosePath = "Pose";
}

/// <summary>Builds a weapon's clips and graphs from its definition (timings follow its ready, fire and reload times).</summary>
public static class WeaponAnimations
{
    public static WeaponAnimationSet For(WeaponDefinition w)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        AnimationClip Add(AnimationClip c) { clips[c.Name] = c; return c; }
        string n = w.Id + "_";
        var kind = w.Model;

        var idle = Add(Idle(n + "Idle", kind));
        var ready = Add(Ready(n + "Ready", w));
        var fire = Add(Fire(n + "Fire", w));
        var melee = Add(Bash(n + "Melee", kind));
        var swingL = Add(Swing(n + "MeleeSwingLeft", 1f));
        var swingR = Add(Swing(n + "MeleeSwingRight", -1f));
        // Weapons without a magazine or a pump still answer the triggers, with a small move of the whole model.
        var reload = Add(w.IsShellByShell && Has(kind, "Shell") ? ShellIn(n + "Reload", w.reloadTime)
            : w.doReload && Has(kind, "Magazine") ? MagazineReload(n + "Reload", w) : Nudge(n + "Reload"));
        var pump = Add(Has(kind, "Pump") ? Pump(n + "Pump", MathF.Max(0.3f, w.reloadLastTime)) : Nudge(n + "Pump"));
        var pull = Add(Pull(n + "Pull", w));

        var model = new AnimationGraph(w.Id + " model");
        foreach (var t in WeaponAnimationSet.ModelTriggers) model.Trigger(t);
        var layer = model.BaseLayer;
        var sIdle = layer.AddState("Idle", idle);
        var sReady = layer.AddState("Ready", ready);
        var sFire = layer.AddState("Fire", fire);
        var sReload = layer.AddState("Reload", reload);
        var sPump = layer.AddState("Pump", pump);
        var sMelee = layer.AddState("Melee", melee);
        var sSwingL = layer.AddState("MeleeSwingLeft", swingL);
        var sSwingR = layer.AddState("MeleeSwingRight", swingR);
        var sPull = layer.AddState("Pull", pull);
        layer.DefaultState = sIdle;

        Any(layer, sReady, "Ready", 0f);
        Any(layer, sFire, "Fire", 0.02f);
        // A shell-by-shell reload sets "Reload" for every shell, so each restarts the shell clip.
        Any(layer, sReload, "Reload", 0.08f);
        // After the last shell the weapon code asks for "Neutral": for a pump gun that is the pump.
        Any(layer, w.IsShellByShell ? sPump : sIdle, "Neutral", 0.1f);
        Any(layer, sMelee, "Melee", 0.05f);
        Any(layer, sSwingL, "MeleeSwingLeft", 0.03f);
        Any(layer, sSwingR, "MeleeSwingRight", 0.03f);
        Any(layer, sPull, "Pull", 0.08f);
        // The one-shot clips return to idle at their end; the pull holds its drawn pose until "Fire" or "Neutral".
        foreach (var s in new[] { sReady, sFire, sReload, sPump, sMelee, sSwingL, sSwingR })
            s.To(sIdle, 0.12f).WithExitTime(1f);

        var still = Add(Still(n + "PoseIdle"));
        var sprintIn = Add(SprintIn(n + "SprintIn", w.PistolSprintAnim));
        var sprint = Add(Sprint(n + "Sprint", w.PistolSprintAnim));
        var sprintOut = Add(SprintOut(n + "SprintOut", w.PistolSprintAnim));
        var lower = Add(Lower(n + "Holster", w.verticalWeapon));
        var raise = Add(Raise(n + "Draw", w.verticalWeapon, MathF.Max(0.2f, w.readyTime)));

        var obj = new AnimationGraph(w.Id + " object");
        foreach (var t in WeaponAnimationSet.ObjectTriggers) obj.Trigger(t);
        var ol = obj.BaseLayer;
        var oIdle = ol.AddState("Idle", still);
        var oSprintIn = ol.AddState("SprintIn", sprintIn);
        var oSprint = ol.AddState("Sprint", sprint);
        var oSprintOut = ol.AddState("SprintOut", sprintOut);
        var oLowered = ol.AddState("Lowered", lower);
        var oRaise = ol.AddState("Raise", raise);
        ol.DefaultState = oIdle;
        Any(ol, oSprintIn, "Sprinting", 0.1f);
        Any(ol, oSprintOut, "SprintingReverse", 0.1f);
        Any(ol, oSprint, "SprintBack", 0.15f);
        Any(ol, oLowered, "Switch", 0.05f);
        Any(ol, oRaise, "SwitchReverse", 0f);
        Any(ol, oIdle, "IdleForward", 0f);
        oSprintIn.To(oSprint, 0.1f).WithExitTime(1f);
        oSprintOut.To(oIdle, 0.1f).WithExitTime(1f);
        oRaise.To(oIdle, 0.1f).WithExitTime(1f);

        return new WeaponAnimationSet(model, obj, clips);
    }

    private static void Any(AnimatorLayer layer, AnimatorState to, string trigger, float fade) =>
        layer.FromAnyState(to, fade, If(trigger)).CanTransitionToSelf = true;

    private static readonly Vector3 Zero = Vector3.Zero;

    private static bool Has(WeaponModelKind kind, string part) => WeaponModels.PartsOf(kind).Contains(part);

    private static AnimationClip Nudge(string name) =>
        new AnimationClip(name, 0.3f).Position("", (0f, Zero), (0.12f, new Vector3(0f, -0.01f, -0.01f)), (0.3f, Zero))
            .Rotation("", (0f, Zero), (0.12f, new Vector3(4f, 0f, 3f)), (0.3f, Zero));

    private static AnimationClip Idle(string name, WeaponModelKind kind)
    {
        // Breathing: a slow rise and fall of the whole model, a little more for the heavy long guns.
        float a = kind is WeaponModelKind.Sniper or WeaponModelKind.Shotgun ? 0.003f : 0.002f;
        return new AnimationClip(name, 3f, loop: true)
            .Position("", (0f, Zero), (1.5f, new Vector3(0f, -a, 0.0005f)), (3f, Zero))
            .Rotation("", (0f, Zero), (1.5f, new Vector3(0.4f, 0.2f, -0.3f)), (3f, Zero));
    }

    private static AnimationClip Ready(string name, WeaponDefinition w)
    {
        float len = MathF.Max(0.2f, w.readyTime);
        var c = new AnimationClip(name, len)
            .Position("", (0f, new Vector3(0.04f, -0.2f, -0.06f)), (len * 0.6f, new Vector3(0f, 0.005f, 0f)), (len, Zero))
            .Rotation("", (0f, new Vector3(35f, -12f, 25f)), (len * 0.6f, new Vector3(-2f, 0f, 0f)), (len, Zero));
        // A firearm is made ready on the way up: the slide, bolt or pump cycles once.
        switch (w.Model)
        {
            case WeaponModelKind.Sidearm or WeaponModelKind.Pistol:
                Cycle(c, w.Model, "Slide", new Vector3(0f, 0f, -0.035f), len * 0.55f, len * 0.15f);
                break;
            case WeaponModelKind.Smg or WeaponModelKind.Rifle:
                Cycle(c, w.Model, "Bolt", new Vector3(0f, 0f, -0.06f), len * 0.5f, len * 0.2f);
                break;
            case WeaponModelKind.Shotgun:
                Cycle(c, w.Model, "Pump", new Vector3(0f, 0f, -0.07f), len * 0.45f, len * 0.3f);
                break;
            case WeaponModelKind.Sniper:
                BoltAction(c, len * 0.4f, len * 0.5f);
                break;
        }
        return c;
    }

    private static AnimationClip Fire(string name, WeaponDefinition w)
    {
        var kind = w.Model;
        if (w.fireOnRelease) return Release(name, kind);
        if (w.IsMelee) return Swing(name, 1f);
        // The kick grows with the weapon: a sidearm flicks, a shotgun or a sniper rifle shoves.
        (float back, float pitch) = kind switch
        {
            WeaponModelKind.Sidearm => (0.02f, -5f),
            WeaponModelKind.Pistol => (0.03f, -9f),
            WeaponModelKind.Smg => (0.012f, -1.5f),
            WeaponModelKind.Rifle => (0.018f, -2.5f),
            WeaponModelKind.Shotgun => (0.06f, -10f),
            WeaponModelKind.Sniper => (0.07f, -8f),
            _ => (0.01f, -1f),
        };
        bool cycled = kind is WeaponModelKind.Shotgun or WeaponModelKind.Sniper;
        // An automatic's kick ends before the next shot is due, so every shot shows.
        float len = cycled ? MathF.Max(0.5f, w.fireRate * 0.9f) : Math.Clamp(w.fireRate * 0.9f, 0.05f, 0.3f);
        float kick = MathF.Min(0.04f, len * 0.3f);
        var c = new AnimationClip(name, len)
            .Position("", (0f, Zero), (kick, new Vector3(0f, 0.004f, -back)), (cycled ? 0.25f : len, Zero))
            .Rotation("", (0f, Zero), (kick, new Vector3(pitch, 0.5f, 1f)), (cycled ? 0.3f : len, Zero));
        switch (kind)
        {
            case WeaponModelKind.Sidearm or WeaponModelKind.Pistol:
                Cycle(c, w.Model, "Slide", new Vector3(0f, 0f, -0.03f), 0f, MathF.Min(len * 0.7f, 0.08f));
                break;
            case WeaponModelKind.Smg or WeaponModelKind.Rifle:
                Cycle(c, w.Model, "Bolt", new Vector3(0f, 0f, -0.025f), 0f, len * 0.7f);
                break;
            case WeaponModelKind.Shotgun:
                Cycle(c, w.Model, "Pump", new Vector3(0f, 0f, -0.07f), len * 0.35f, len * 0.4f);
                c.Position("LeftHand", (0f, SupportHandRest(kind)), (len * 0.35f, SupportHandRest(kind)),
                    (len * 0.55f, SupportHandRest(kind) + new Vector3(0f, 0f, -0.07f)), (len * 0.75f, SupportHandRest(kind)));
                break;
            case WeaponModelKind.Sniper:
                BoltAction(c, len * 0.35f, len * 0.5f);
                break;
        }
        return c;
    }

    /// <summary>Drops the magazine, brings the next one up with the support hand, seats it and works the action.</summary>
    private static AnimationClip MagazineReload(string name, WeaponDefinition w)
    {
        float len = MathF.Max(0.4f, w.reloadTime);
        var magRest = MagazineRest(w.Model);
        var handRest = SupportHandRest(w.Model);
        var tilt = w.PistolSprintAnim ? new Vector3(8f, 10f, 30f) : new Vector3(10f, -15f, 28f);
        var c = new AnimationClip(name, len)
            .Position("", (0f, Zero), (len * 0.15f, new Vector3(0f, -0.03f, 0f)), (len * 0.85f, new Vector3(0f, -0.03f, 0f)), (len, Zero))
            .Rotation("", (0f, Zero), (len * 0.15f, tilt), (len * 0.85f, tilt), (len, Zero));
        if (w.Model == WeaponModelKind.Sniper) BoltAction(c, len * 0.05f, len * 0.15f);
        var down = magRest + new Vector3(0f, -0.3f, -0.05f);
        c.Position("Magazine", (0f, magRest), (len * 0.2f, magRest), (len * 0.35f, down), (len * 0.45f, down + new Vector3(-0.1f, 0f, 0f)),
            (len * 0.55f, magRest + new Vector3(0f, -0.08f, 0f)), (len * 0.68f, magRest), (len, magRest));
        c.Position("LeftHand", (0f, handRest), (len * 0.25f, handRest), (len * 0.4f, magRest + new Vector3(-0.06f, -0.3f, -0.05f)),
            (len * 0.55f, magRest + new Vector3(0f, -0.12f, 0f)), (len * 0.68f, magRest + new Vector3(0f, -0.06f, 0f)),
            (len * 0.85f, handRest), (len, handRest));
        switch (w.Model)
        {
            case WeaponModelKind.Sidearm or WeaponModelKind.Pistol:
                Cycle(c, w.Model, "Slide", new Vector3(0f, 0f, -0.035f), len * 0.75f, len * 0.12f);
                break;
            case WeaponModelKind.Smg or WeaponModelKind.Rifle:
                Cycle(c, w.Model, "Bolt", new Vector3(0f, 0f, -0.06f), len * 0.74f, len * 0.14f);
                break;
            case WeaponModelKind.Sniper:
                BoltAction(c, len * 0.78f, len * 0.17f);
                break;
        }
        return c;
    }

    /// <summary>One shell: the support hand brings it to the port and thumbs it in; it vanishes into the tube.</summary>
    private static AnimationClip ShellIn(string name, float reloadTime)
    {
        float len = MathF.Max(0.25f, reloadTime);
        var port = WeaponModels.RestOf(WeaponModelKind.Shotgun, "Shell");
        var below = port + new Vector3(0.02f, -0.12f, -0.02f);
        var hand = SupportHandRest(WeaponModelKind.Shotgun);
        var tilt = new Vector3(-5f, 0f, -35f);
        return new AnimationClip(name, len)
            .Rotation("", (0f, Zero), (len * 0.2f, tilt), (len * 0.8f, tilt), (len, Zero))
            .Position("Shell", (0f, below), (len * 0.3f, below + new Vector3(0f, 0.06f, 0f)), (len * 0.6f, port), (len * 0.75f, port + new Vector3(0f, 0f, 0.05f)), (len, port))
            .Scale("Shell", (0f, Zero), (len * 0.05f, Vector3.One), (len * 0.72f, Vector3.One), (len * 0.78f, Zero), (len, Zero))
            .Position("LeftHand", (0f, hand), (len * 0.2f, below + new Vector3(0f, -0.03f, -0.02f)), (len * 0.6f, port + new Vector3(0f, -0.04f, -0.02f)),
                (len * 0.8f, port + new Vector3(0f, -0.05f, 0.04f)), (len, hand));
    }

    private static AnimationClip Pump(string name, float len)
    {
        var hand = SupportHandRest(WeaponModelKind.Shotgun);
        var c = new AnimationClip(name, len)
            .Position("", (0f, Zero), (len * 0.3f, new Vector3(0f, 0f, -0.01f)), (len * 0.6f, Zero), (len, Zero))
            .Rotation("", (0f, Zero), (len * 0.3f, new Vector3(-3f, 0f, -4f)), (len, Zero))
            .Position("LeftHand", (0f, hand), (len * 0.15f, hand), (len * 0.4f, hand + new Vector3(0f, 0f, -0.07f)), (len * 0.65f, hand), (len, hand));
        Cycle(c, WeaponModelKind.Shotgun, "Pump", new Vector3(0f, 0f, -0.07f), len * 0.15f, len * 0.5f);
        return c;
    }

    /// <summary>The offhand bash: the whole weapon shoved forward and turned flat.</summary>
    private static AnimationClip Bash(string name, WeaponModelKind kind)
    {
        float len = 0.45f;
        var c = new AnimationClip(name, len)
            .Position("", (0f, Zero), (0.1f, new Vector3(-0.08f, 0.02f, 0.12f)), (0.2f, new Vector3(-0.06f, 0.01f, 0.08f)), (len, Zero))
            .Rotation("", (0f, Zero), (0.1f, new Vector3(-10f, -30f, 45f)), (0.2f, new Vector3(-6f, -20f, 35f)), (len, Zero));
        if (kind == WeaponModelKind.Hands)
            c.Position("RightHand", (0f, new Vector3(0.05f, -0.02f, 0.05f)), (0.1f, new Vector3(0f, 0.02f, 0.25f)), (len, new Vector3(0.05f, -0.02f, 0.05f)));
        return c;
    }

    /// <summary>A slash across the view; <paramref name="side"/> 1 sweeps right to left, −1 left to right.</summary>
    private static AnimationClip Swing(string name, float side)
    {
        float len = 0.42f;
        return new AnimationClip(name, len)
            .Position("", (0f, Zero), (0.08f, new Vector3(0.12f * side, 0.06f, -0.02f)), (0.2f, new Vector3(-0.18f * side, -0.02f, 0.12f)),
                (len, Zero))
            .Rotation("", (0f, Zero), (0.08f, new Vector3(-20f, 35f * side, -30f * side)), (0.2f, new Vector3(10f, -55f * side, -60f * side)),
                (len, Zero));
    }

    /// <summary>
    /// The draw: the bow's string and arrow come back to the cheek over the bow's whole draw (<c>maxHoldTime</c>), so
    /// how far they are back shows how far it is drawn; a grenade's pin comes out as the arm winds up.
    /// </summary>
    private static AnimationClip Pull(string name, WeaponDefinition w)
    {
        float len = w.Model == WeaponModelKind.Bow ? MathF.Max(0.3f, w.maxHoldTime) : MathF.Max(0.3f, w.fireOnRelease ? w.pullTime * 1.5f : 0.4f);
        var c = new AnimationClip(name, len);
        switch (w.Model)
        {
            case WeaponModelKind.Bow:
                c.Position("String", (0f, new Vector3(0f, 0f, -0.1f)), (len, new Vector3(0f, 0f, -0.42f)))
                    .Position("Arrow", (0f, new Vector3(0.02f, 0.03f, -0.1f)), (len, new Vector3(0.02f, 0.03f, -0.42f)))
                    .Position("RightHand", (0f, new Vector3(0.02f, 0f, -0.08f)), (len, new Vector3(0.02f, 0f, -0.4f)))
                    .Rotation("", (0f, Zero), (len, new Vector3(0f, 0f, -8f)));
                break;
            case WeaponModelKind.Grenade:
                var pin = new Vector3(0.005f, 0.04f, 0.09f);
                c.Position("Pin", (0f, pin), (len * 0.4f, pin + new Vector3(-0.12f, -0.02f, -0.02f)), (len, pin + new Vector3(-0.2f, -0.08f, -0.05f)))
                    .Scale("Pin", (0f, Vector3.One), (len * 0.6f, Vector3.One), (len * 0.7f, Zero))
                    .Position("LeftHand", (0f, new Vector3(-0.22f, -0.1f, 0.02f)), (len * 0.3f, pin + new Vector3(-0.03f, -0.03f, 0f)),
                        (len * 0.6f, pin + new Vector3(-0.15f, -0.05f, -0.02f)), (len, new Vector3(-0.25f, -0.12f, 0f)))
                    .Position("", (0f, Zero), (len, new Vector3(0.05f, 0.06f, -0.1f)))
                    .Rotation("", (0f, Zero), (len, new Vector3(-30f, 10f, 0f)));
                break;
            default:
                c.Position("", (0f, Zero), (len, new Vector3(0f, 0f, -0.03f)));
                break;
        }
        return c;
    }

    /// <summary>The release after a pull: the string snaps forward and the arrow flies; the grenade leaves the hand.</summary>
    private static AnimationClip Release(string name, WeaponModelKind kind)
    {
        float len = 0.6f;
        var c = new AnimationClip(name, len);
        if (kind == WeaponModelKind.Bow)
        {
            var nock = new Vector3(0.02f, 0.03f, -0.1f);
            c.Position("String", (0f, new Vector3(0f, 0f, -0.42f)), (0.04f, new Vector3(0f, 0f, -0.06f)), (0.1f, new Vector3(0f, 0f, -0.12f)),
                    (0.16f, new Vector3(0f, 0f, -0.1f)))
                .Position("Arrow", (0f, new Vector3(0.02f, 0.03f, -0.42f)), (0.05f, new Vector3(0.02f, 0.03f, 0.6f)), (0.35f, nock + new Vector3(0.05f, -0.2f, 0f)),
                    (len, nock))
                .Scale("Arrow", (0f, Vector3.One), (0.05f, Vector3.One), (0.06f, Zero), (0.35f, Zero), (0.45f, Vector3.One))
                .Position("RightHand", (0f, new Vector3(0.02f, 0f, -0.4f)), (0.08f, new Vector3(0.06f, 0.02f, -0.45f)), (0.3f, new Vector3(0.05f, -0.15f, -0.1f)),
                    (len, new Vector3(0.02f, 0f, -0.08f)))
                .Rotation("", (0f, new Vector3(0f, 0f, -8f)), (0.05f, new Vector3(-4f, 0f, -8f)), (len, Zero));
        }
        else
        {
            // Thrown: the arm comes over, the grenade goes, the next one comes up from below.
            c.Position("", (0f, new Vector3(0.05f, 0.06f, -0.1f)), (0.12f, new Vector3(-0.05f, 0.02f, 0.25f)), (0.3f, new Vector3(0f, -0.3f, 0.05f)),
                    (len, Zero))
                .Rotation("", (0f, new Vector3(-30f, 10f, 0f)), (0.12f, new Vector3(40f, -10f, 0f)), (0.3f, new Vector3(50f, 0f, 0f)), (len, Zero))
                .Scale("Body", (0f, Vector3.One), (0.12f, Vector3.One), (0.13f, Zero), (0.4f, Zero), (0.45f, Vector3.One))
                .Scale("Lever", (0f, Vector3.One), (0.12f, Vector3.One), (0.13f, Zero), (0.4f, Zero), (0.45f, Vector3.One))
                .Scale("Pin", (0f, Zero), (0.4f, Zero), (0.45f, Vector3.One))
                .Position("Pin", (0f, new Vector3(0.005f, 0.04f, 0.09f)), (len, new Vector3(0.005f, 0.04f, 0.09f)));
        }
        return c;
    }

    private static AnimationClip Still(string name) =>
        new AnimationClip(name, 1f, loop: true).Position(WeaponAnimationSet.PosePath, (0f, Zero)).Rotation(WeaponAnimationSet.PosePath, (0f, Zero));

    /// <summary>
    /// The sprint pose: a long gun swings across the chest, muzzle down and left; a pistol is carried raised, muzzle up.
    /// </summary>
    private static (Vector3 Position, Vector3 Euler) SprintPose(bool pistol) =>
        pistol ? (new Vector3(-0.02f, -0.02f, -0.06f), new Vector3(-45f, 10f, -10f)) : (new Vector3(-0.06f, -0.07f, -0.02f), new Vector3(22f, -40f, 20f));

    private static AnimationClip SprintIn(string name, bool pistol)
    {
        var (p, e) = SprintPose(pistol);
        return new AnimationClip(name, 0.25f).Position(WeaponAnimationSet.PosePath, (0f, Zero), (0.25f, p))
            .Rotation(WeaponAnimationSet.PosePath, (0f, Zero), (0.25f, e));
    }

    private static AnimationClip Sprint(string name, bool pistol)
    {
        var (p, e) = SprintPose(pistol);
        var bob = new Vector3(0.01f, 0.012f, 0f);
        return new AnimationClip(name, 0.6f, loop: true)
            .Position(WeaponAnimationSet.PosePath, (0f, p), (0.15f, p + bob), (0.3f, p), (0.45f, p + bob * new Vector3(-1f, 1f, 1f)), (0.6f, p))
            .Rotation(WeaponAnimationSet.PosePath, (0f, e), (0.3f, e + new Vector3(3f, 2f, 0f)), (0.6f, e));
    }

    private static AnimationClip SprintOut(string name, bool pistol)
    {
        var (p, e) = SprintPose(pistol);
        return new AnimationClip(name, 0.2f).Position(WeaponAnimationSet.PosePath, (0f, p), (0.2f, Zero))
            .Rotation(WeaponAnimationSet.PosePath, (0f, e), (0.2f, Zero));
    }

    /// <summary>Lowered out of view (a grenade, held upright, goes further down).</summary>
    private static AnimationClip Lower(string name, bool vertical)
    {
        var down = new Vector3(0.02f, vertical ? -0.45f : -0.3f, -0.05f);
        return new AnimationClip(name, 0.3f).Position(WeaponAnimationSet.PosePath, (0f, Zero), (0.3f, down))
            .Rotation(WeaponAnimationSet.PosePath, (0f, Zero), (0.3f, new Vector3(40f, -10f, 15f)));
    }

    private static AnimationClip Raise(string name, bool vertical, float len)
    {
        var down = new Vector3(0.02f, vertical ? -0.45f : -0.3f, -0.05f);
        return new AnimationClip(name, len).Position(WeaponAnimationSet.PosePath, (0f, down), (len, Zero))
            .Rotation(WeaponAnimationSet.PosePath, (0f, new Vector3(40f, -10f, 15f)), (len, Zero));
    }

    /// <summary>A part pulled back by <paramref name="travel"/> and let go, starting at <paramref name="at"/>.</summary>
    private static void Cycle(AnimationClip c, WeaponModelKind kind, string part, Vector3 travel, float at, float duration)
    {
        var rest = WeaponModels.RestOf(kind, part);
        c.Position(part, (0f, rest), (at, rest), (at + duration * 0.4f, rest + travel), (at + duration, rest), (c.Length, rest));
    }

    /// <summary>A bolt action: handle up, back, forward, down.</summary>
    private static void BoltAction(AnimationClip c, float at, float duration)
    {
        var rest = WeaponModels.RestOf(WeaponModelKind.Sniper, "Bolt");
        float q = duration / 4f;
        c.Rotation("Bolt", (0f, Zero), (at, Zero), (at + q, new Vector3(0f, 0f, 60f)), (at + q * 3f, new Vector3(0f, 0f, 60f)), (at + duration, Zero), (c.Length, Zero))
            .Position("Bolt", (0f, rest), (at + q, rest), (at + q * 2f, rest + new Vector3(0f, 0f, -0.07f)), (at + q * 3f, rest), (c.Length, rest));
    }

    private static Vector3 MagazineRest(WeaponModelKind kind) => WeaponModels.RestOf(kind, "Magazine");

    private static Vector3 SupportHandRest(WeaponModelKind kind) => WeaponModels.RestOf(kind, "LeftHand");
}
