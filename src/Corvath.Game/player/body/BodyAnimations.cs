/*
 * Turns pose functions into animation clips and wires the clips into state graphs. A pose function
 * maps a phase from 0 to 1 to bone turns, Clip samples it into key tracks, and the graph builders
 * attach each clip to a state. Locomotion fills the base layer of both graphs, and FullModel adds
 * the torso and off-hand layers on top. Base and torso states are entered by from-any-state rules
 * whose conditions exclude one another, so one set of parameter values picks at most one state per
 * layer. Pose functions return a new Pose that callers may change; the shared Dead pose is only
 * read.
 */
using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Maths;

namespace Corvath.Game.Player.Body;

/// <summary>
/// The body's two animation graphs, with every clip built in code on the bones of <see cref="BodyRig"/>:
/// <list type="bullet">
/// <item>the full model (<see cref="FullModel"/>): the legs and the whole figure on the base layer, chosen by
/// "MoveState", "MoveDir" and "Climbing" (idle, walk forward and back, strafe, run, crouch and crouch-walk, jump,
/// swim, prone and crawl, climb, dead); the arms on layer 1 (the torso, weighted by the body model), chosen by
/// "WeaponType" and "ArmsState" (lowered, raised, firing, reloading, switching, for each kind of weapon); the
/// melee swings and the off-hand throw on layer 2, started by the weapon's triggers;</item>
/// <item>the first-person body (<see cref="FirstPersonBody"/>): the base layer only, since its arms are shrunk away.</item>
/// </list>
/// Angles are Euler degrees on each bone (pitch, yaw, roll); at rest every limb hangs straight down, a negative
/// pitch swings it forward.
/// </summary>
public static class BodyAnimations
{
    // Parameter names the body model writes.
    public const string MoveX = "MoveX", MoveY = "MoveY", StrafeAmt = "StrafeAmt", MoveDir = "MoveDir",
        ProneTransition = "ProneTransition", SwimBlend = "SwimBlend", MoveState = "MoveState", ForwardSpeed = "ForwardSpeed",
        ShotgunAnim = "ShotgunAnim", OffhandMeleeBash = "OffhandMeleeBash", ArmsState = "ArmsState", WeaponType = "WeaponType",
        Climbing = "Climbing";

    /// <summary>Triggers the weapons and the body model set on the full model.</summary>
    public static readonly string[] Triggers =
        ["Fire", "Pull", "Throw", "BowPull", "SwingLeft", "SwingRight", "OffhandMelee", "ReloadSingle", "ReloadLast"];

    /// <summary>
    /// Decides which tracks a base-layer clip gets: a bone turned in a pose but absent from this
    /// list is silently left out. The arms are listed too, since the unarmed gaits swing them and
    /// Carrying writes the weapon poses into them.
    /// </summary>
    private static readonly string[] BaseBones =
        ["Hips", "Spine", "Neck", "LeftUpperLeg", "LeftLowerLeg", "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot",
         "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand"];

    /// <summary>
    /// How the base layer carries each kind of weapon: (the group's own type for its arm poses, the weapon types in
    /// the group). Unarmed (type 0) swings its arms; the others hold the weapon lowered while the legs move.
    /// </summary>
    private static readonly (int pose, int[] types)[] CarryGroups =
        [(0, [0]), (1, [1, 2]), (3, [3]), (5, [4, 5]), (6, [6]), (7, [7])];
    /// <summary>
    /// Serves twice: as the track list of every clip on layers 1 and 2, and as the set of bones
    /// Carrying overwrites in a base-layer pose. A bone added here therefore also loses its gait
    /// motion whenever a weapon is carried.
    /// </summary>
    private static readonly string[] ArmBones =
        ["LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand"];

    /// <summary>A pose: bone turns, and the hips' place (only base-layer clips move the hips).</summary>
    private sealed class Pose
    {
        /// <summary>
        /// Keyed by bone name. The key "Hips" is the turn of the hip bone, separate from the Hips
        /// field, which is its position.
        /// </summary>
        public readonly Dictionary<string, Vector3> Turns = new();
        public Vector3 Hips = BodyRig.RestPositions["Hips"];
        /// <summary>
        /// Changes this pose and returns it for chaining; a second call for the same bone replaces
        /// the first turn whole, yaw and roll included.
        /// </summary>
        public Pose Set(string bone, float pitch, float yaw = 0f, float roll = 0f) { Turns[bone] = new Vector3(pitch, yaw, roll); return this; }
        public Pose Both(string limb, float pitch, float yaw = 0f, float roll = 0f) =>
            Set("Left" + limb, pitch, -yaw, -roll).Set("Right" + limb, pitch, yaw, roll);
        /// <summary>
        /// Takes an absolute height, not an offset from the rest position: Crouch passes 0.5
        /// outright, while the gaits subtract a small dip from BodyRig.HipsHeight. A pose that
        /// skips this call keeps the rest position.
        /// </summary>
        public Pose At(float y, float z = 0f) { Hips = new Vector3(0f, y, z); return this; }
    }

    /// <summary>
    /// Samples the pose function at evenly spaced phases, both ends included, and writes one
    /// rotation track per listed bone. With 13 keys over 1.2 seconds the phase advances by 1/12 and
    /// the keys lie 0.1 seconds apart. For a loop without a jump, the function must give the same
    /// pose at phase 0 and phase 1.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, int keys, Func<float, Pose> at, string[] bones, bool moveHips)
    {
        var clip = new AnimationClip(name, length, loop);
        var poses = new Pose[keys];
        // Each pose is computed once here and then read for every bone. The single-key case is
        // split off because 0 / 0 in floating point would hand the pose function NaN as its phase.
        for (int k = 0; k < keys; k++) poses[k] = at(keys == 1 ? 0f : k / (float)(keys - 1));
        foreach (var bone in bones)
        {
            var track = new (float, Vector3)[keys];
            // A bone the pose does not mention still gets keys, all of zero turn, so the clip
            // holds it at rest instead of leaving it without a track.
            for (int k = 0; k < keys; k++)
                track[k] = (length * k / Math.Max(1, keys - 1), poses[k].Turns.TryGetValue(bone, out var e) ? e : Vector3.Zero);
            clip.Rotation(BodyRig.Paths[bone], track);
        }
        // Arm clips pass false and so carry no hip track; the height of the body is left to the
        // base layer.
        if (moveHips)
        {
            var track = new (float, Vector3)[keys];
            for (int k = 0; k < keys; k++) track[k] = (length * k / Math.Max(1, keys - 1), poses[k].Hips);
            clip.Position(BodyRig.Paths["Hips"], track);
        }
        return clip;
    }

    /// <summary>
    /// Both keys are the same pose object, so the looping clip does not move.
    /// </summary>
    private static AnimationClip Still(string name, Pose pose, string[] bones, bool hips) => Clip(name, 1f, true, 2, _ => pose, bones, hips);
    /// <summary>
    /// Thirteen keys make twelve steps, which puts keys exactly on the quarter phases where the
    /// sines peak. It also fits the triple-speed kick in Swim: each kick spans four steps, with its
    /// first peak at key 1.
    /// </summary>
    private static AnimationClip Cycle(string name, float length, Func<float, Pose> at, string[] bones, bool hips = true) => Clip(name, length, true, 13, at, bones, hips);

    /// <summary>
    /// Phase is counted in whole cycles, not radians: 0.25 gives 1, 0.5 gives 0, 0.75 gives −1, and
    /// 1 comes back to the value at 0.
    /// </summary>
    private static float S(float phase, float shift = 0f) => MathF.Sin((phase + shift) * MathF.Tau);
    private static float C(float phase, float shift = 0f) => MathF.Cos((phase + shift) * MathF.Tau);

    // ---- the base layer: the whole figure ----

    private static Pose Gait(float p, float stride, float knee, float arms, float lean, float bob, float dir = 1f)
    {
        // The sine swings the thighs in opposition, and the cosine, a quarter cycle ahead, bends
        // the knee of the leg that is coming forward. For the walk (stride 26, knee 42, arms 18),
        // phase 0 has the left knee at 48 and both thighs at 0; phase 0.25 has the left thigh at
        // −26, the right at 26 and the left knee back at 6. Each upper arm takes the opposite sign
        // to the thigh on its side, so the left arm is then at 18.
        float s = S(p) * dir, c = C(p) * dir;
        float hipsY = BodyRig.HipsHeight - bob * (1f - MathF.Abs(s));
        return new Pose()
            .At(hipsY)
            .Set("Spine", lean)
            .Set("LeftUpperLeg", -stride * s).Set("RightUpperLeg", stride * s)
            .Set("LeftLowerLeg", 6f + knee * MathF.Max(0f, c)).Set("RightLowerLeg", 6f + knee * MathF.Max(0f, -c))
            .Set("LeftFoot", -6f * s).Set("RightFoot", 6f * s)
            .Set("LeftUpperArm", arms * s, 0f, -6f).Set("RightUpperArm", -arms * s, 0f, 6f)
            .Set("LeftLowerArm", -18f - arms * 0.6f).Set("RightLowerArm", -18f - arms * 0.6f);
    }

    private static Pose Idle(float p) => new Pose()
        .At(BodyRig.HipsHeight - 0.01f)
        .Set("Spine", 1.5f * S(p))
        .Set("LeftUpperLeg", 0f, 0f, -3f).Set("RightUpperLeg", 0f, 0f, 3f)
        .Set("LeftLowerLeg", 3f).Set("RightLowerLeg", 3f)
        .Set("LeftUpperArm", 2f * S(p), 0f, -7f).Set("RightUpperArm", 2f * S(p), 0f, 7f)
        .Set("LeftLowerArm", -14f).Set("RightLowerArm", -14f);

    private static Pose Strafe(float p, float side)
    {
        // Each leg has half the cycle to itself: the left moves sideways while the sine is
        // positive, the right while it is negative. With side 1 the left leg's roll goes from −4
        // to 12 at phase 0.25 and the right leg's from 4 to 20 at phase 0.75; the moving leg's
        // knee bends from 8 to 30.
        float s = S(p);
        return new Pose().At(BodyRig.HipsHeight - 0.02f * (1f - MathF.Abs(s)))
            .Set("LeftUpperLeg", -8f * s, 0f, -4f + side * 16f * MathF.Max(0f, s))
            .Set("RightUpperLeg", 8f * s, 0f, 4f + side * 16f * MathF.Max(0f, -s))
            .Set("LeftLowerLeg", 8f + 22f * MathF.Max(0f, s)).Set("RightLowerLeg", 8f + 22f * MathF.Max(0f, -s))
            .Set("LeftUpperArm", 0f, 0f, -8f).Set("RightUpperArm", 0f, 0f, 8f)
            .Set("LeftLowerArm", -20f).Set("RightLowerArm", -20f);
    }

    private static Pose Crouch(float p, float stride)
    {
        // A stride of 0 removes the leg swing and the hip dip together, so one function gives both
        // the still crouch and the crouch-walk. The foot turns roughly cancel thigh and shin to
        // keep the soles near level: left −88 + 122 − 32 = 2, right −70 + 128 − 50 = 8. The neck
        // likewise undoes most of the spine's forward lean.
        float s = S(p), c = C(p);
        return new Pose().At(0.5f - 0.02f * MathF.Abs(s) * (stride > 0f ? 1f : 0f), -0.1f)
            .Set("Spine", 28f)
            .Set("Neck", -22f)
            .Set("LeftUpperLeg", -88f - stride * s, 0f, -6f).Set("RightUpperLeg", -70f + stride * s, 0f, 6f)
            .Set("LeftLowerLeg", 122f + stride * MathF.Max(0f, c)).Set("RightLowerLeg", 128f + stride * MathF.Max(0f, -c))
            .Set("LeftFoot", -32f).Set("RightFoot", -50f)
            .Set("LeftUpperArm", -25f, 0f, -10f).Set("RightUpperArm", -25f, 0f, 10f)
            .Set("LeftLowerArm", -50f).Set("RightLowerArm", -50f);
    }

    private static Pose Prone(float p, float crawl)
    {
        // Crawl scales the sine, so 0 lies still and 1 crawls. The 88-degree hip turn tips the
        // whole figure face down, and the neck turns back 62 so the head looks ahead. At full sine
        // the left leg draws out to the side: roll −22, knee 48.
        float s = S(p) * crawl;
        return new Pose().At(0.16f, 0.05f)
            .Set("Hips", 88f)
            .Set("Neck", -62f)
            .Set("LeftUpperLeg", 4f + 14f * s, 0f, -10f - 12f * MathF.Max(0f, s)).Set("RightUpperLeg", 4f - 14f * s, 0f, 10f + 12f * MathF.Max(0f, -s))
            .Set("LeftLowerLeg", 8f + 40f * MathF.Max(0f, s)).Set("RightLowerLeg", 8f + 40f * MathF.Max(0f, -s))
            .Set("LeftFoot", 50f).Set("RightFoot", 50f)
            .Set("LeftUpperArm", -150f + 20f * s, 0f, -25f).Set("RightUpperArm", -150f - 20f * s, 0f, 25f)
            .Set("LeftLowerArm", -70f).Set("RightLowerArm", -70f);
    }

    private static Pose Swim(float p, float stroke)
    {
        // The legs kick three times for each arm stroke, in opposition, while both arms move
        // together. Stroke scales the motion but not the posture: treading at 0.25 kicks by 3
        // degrees where swimming kicks by 12. The multiplier 3 must stay a whole number, or the
        // kick would jump where the clip loops.
        float s = S(p), fast = S(p * 3f);
        return new Pose().At(0.55f, 0f)
            .Set("Hips", 62f)
            .Set("Neck", -45f)
            .Set("LeftUpperLeg", 12f * fast * stroke + 6f, 0f, -8f).Set("RightUpperLeg", -12f * fast * stroke + 6f, 0f, 8f)
            .Set("LeftLowerLeg", 18f).Set("RightLowerLeg", 18f)
            .Set("LeftFoot", 40f).Set("RightFoot", 40f)
            .Set("LeftUpperArm", -150f + 40f * s * stroke, 0f, -35f - 30f * s * stroke).Set("RightUpperArm", -150f + 40f * s * stroke, 0f, 35f + 30f * s * stroke)
            .Set("LeftLowerArm", -30f - 30f * MathF.Max(0f, s) * stroke).Set("RightLowerArm", -30f - 30f * MathF.Max(0f, s) * stroke);
    }

    private static Pose Climb(float p)
    {
        // Opposite hand and foot rise together. At phase 0.25 the left thigh is up at −75 with its
        // knee at 100, while the right arm reaches to −178, almost straight overhead, and the left
        // arm is down at −142.
        float s = S(p);
        return new Pose().At(BodyRig.HipsHeight - 0.05f, -0.05f)
            .Set("Spine", 6f)
            .Set("LeftUpperLeg", -45f - 30f * s).Set("RightUpperLeg", -45f + 30f * s)
            .Set("LeftLowerLeg", 70f + 30f * s).Set("RightLowerLeg", 70f - 30f * s)
            .Set("LeftUpperArm", -160f + 18f * s, 0f, -12f).Set("RightUpperArm", -160f - 18f * s, 0f, 12f)
            .Set("LeftLowerArm", -30f).Set("RightLowerArm", -30f);
    }

    private static Pose Airborne() => new Pose().At(BodyRig.HipsHeight - 0.06f)
        .Set("Spine", 8f)
        .Set("LeftUpperLeg", -45f, 0f, -5f).Set("RightUpperLeg", -15f, 0f, 5f)
        .Set("LeftLowerLeg", 70f).Set("RightLowerLeg", 45f)
        .Set("LeftUpperArm", -20f, 0f, -28f).Set("RightUpperArm", -20f, 0f, 28f)
        .Set("LeftLowerArm", -40f).Set("RightLowerArm", -40f);

    /// <summary>
    /// One shared instance, which works because it is only read while its clip is built. It must
    /// not go through Carrying, which writes arm turns into the pose it receives.
    /// </summary>
    private static readonly Pose Dead = new Pose().At(0.14f, -0.3f)
        .Set("Hips", -86f)
        .Set("Neck", 20f)
        .Set("LeftUpperLeg", 4f, 0f, -12f).Set("RightUpperLeg", 10f, 0f, 8f)
        .Set("LeftLowerLeg", 10f).Set("RightLowerLeg", 20f)
        .Set("LeftFoot", -40f).Set("RightFoot", -40f)
        .Set("LeftUpperArm", -10f, 0f, -70f).Set("RightUpperArm", -30f, 0f, 80f)
        .Set("LeftLowerArm", -30f).Set("RightLowerArm", -10f);

    // ---- layer 1: the arms holding the weapon ----

    /// <summary>
    /// The hand's turn that points the held model the way the body faces: the list under the hand lays the barrel
    /// along the fingers (the hand's −Y), so the hand is turned until −Y points <paramref name="pitch"/> degrees below
    /// the model's forward (−90 is level), whatever the arm's turns above it.
    /// </summary>
    private static Vector3 HandFor(Pose pose, string side, float pitch, float yaw = 0f)
    {
        // Needs the arm turns already in the pose; a missing one counts as zero. The target turn
        // is multiplied by the inverse of upper times lower arm, so upper, lower and hand together
        // give exactly the target. Turns of the spine or hips are not undone.
        var upper = pose.Turns.TryGetValue(side + "UpperArm", out var u) ? u : Vector3.Zero;
        var lower = pose.Turns.TryGetValue(side + "LowerArm", out var l) ? l : Vector3.Zero;
        var arm = Quat.Euler(upper) * Quat.Euler(lower);
        var e = Quat.ToEuler(Quaternion.Inverse(arm) * Quat.Euler(pitch, yaw, 0f));
        // Brings each angle into the half turn either side of zero, so a small turn back is keyed
        // as −10 and not as 350.
        return new Vector3(Mathx.WrapAngle180(e.X), Mathx.WrapAngle180(e.Y), Mathx.WrapAngle180(e.Z));
    }

    /// <summary>Arm poses by weapon group (lowered, raised, reloading), the holding hand turned to point the weapon.</summary>
    private static Pose Arms(int type, int arms, float p)
    {
        // The arm turns come first because HandFor reads them; its result then replaces the turn
        // ArmTurns gave that hand. The raised thrown weapon (type 7) is left out and keeps the
        // plain hand turn, and the bow (type 6) corrects the left hand. Only the default branch,
        // for pistol and long guns, has a separate angle for reloading.
        var pose = ArmTurns(type, arms, p);
        bool raised = arms == 1;
        switch (type)
        {
            case 0: break;
            case 6: pose.Turns["LeftHand"] = HandFor(pose, "Left", raised ? -90f : -30f); break;
            case 7: if (!raised) pose.Turns["RightHand"] = HandFor(pose, "Right", -40f); break;
            case 1 or 2: pose.Turns["RightHand"] = HandFor(pose, "Right", raised ? -100f : -60f); break;
            default: pose.Turns["RightHand"] = HandFor(pose, "Right", raised ? -90f : arms == 3 ? -75f : -62f, raised ? 0f : -12f); break;
        }
        return pose;
    }

    private static Pose ArmTurns(int type, int arms, float p)
    {
        // The phase matters only for reloading (arms 3) with a pistol or long gun, where the left
        // arm works back and forth; for long guns the left forearm moves between −75 and −115.
        // Knives, bows and thrown weapons have no case 3, so their reload falls to the lowered
        // pose and stands still.
        var pose = new Pose();
        float s = S(p);
        switch (type)
        {
            case 3: // pistol
                return arms switch
                {
                    1 => pose.Set("RightUpperArm", -80f, -8f, 4f).Set("RightLowerArm", -8f).Set("RightHand", 0f)
                             .Set("LeftUpperArm", -78f, 28f, -4f).Set("LeftLowerArm", -22f).Set("LeftHand", 0f),
                    3 => pose.Set("RightUpperArm", -35f, -10f, 10f).Set("RightLowerArm", -60f).Set("RightHand", 0f)
                             .Set("LeftUpperArm", -30f + 10f * s, 20f, -8f).Set("LeftLowerArm", -80f - 15f * s).Set("LeftHand", 0f),
                    _ => pose.Set("RightUpperArm", -25f, -5f, 8f).Set("RightLowerArm", -40f).Set("RightHand", 20f)
                             .Set("LeftUpperArm", 0f, 0f, -8f).Set("LeftLowerArm", -20f).Set("LeftHand", 0f),
                };
            case 1 or 2: // knife and other swung weapons
                return arms switch
                {
                    1 => pose.Set("RightUpperArm", -60f, -10f, 15f).Set("RightLowerArm", -70f).Set("RightHand", 10f)
                             .Set("LeftUpperArm", -60f, 20f, -10f).Set("LeftLowerArm", -80f).Set("LeftHand", 0f),
                    _ => pose.Set("RightUpperArm", -15f, 0f, 10f).Set("RightLowerArm", -60f).Set("RightHand", 10f)
                             .Set("LeftUpperArm", -5f, 0f, -8f).Set("LeftLowerArm", -25f).Set("LeftHand", 0f),
                };
            case 6: // bow, held in the left hand
                return arms switch
                {
                    1 => pose.Set("LeftUpperArm", -88f, -8f, 0f).Set("LeftLowerArm", -4f).Set("LeftHand", 0f, 0f, 0f)
                             .Set("RightUpperArm", -88f, 45f, 30f).Set("RightLowerArm", -125f).Set("RightHand", 0f),
                    _ => pose.Set("LeftUpperArm", -20f, 0f, -8f).Set("LeftLowerArm", -30f).Set("LeftHand", 0f)
                             .Set("RightUpperArm", 0f, 0f, 8f).Set("RightLowerArm", -20f).Set("RightHand", 0f),
                };
            case 7: // thrown
                return arms switch
                {
                    1 => pose.Set("RightUpperArm", -150f, 0f, 25f).Set("RightLowerArm", -70f).Set("RightHand", 0f)
                             .Set("LeftUpperArm", -70f, 15f, -10f).Set("LeftLowerArm", -20f).Set("LeftHand", 0f),
                    _ => pose.Set("RightUpperArm", -20f, 0f, 8f).Set("RightLowerArm", -70f).Set("RightHand", 0f)
                             .Set("LeftUpperArm", 0f, 0f, -8f).Set("LeftLowerArm", -20f).Set("LeftHand", 0f),
                };
            default: // long guns: rifle, carbine, shotgun
                return arms switch
                {
                    1 => pose.Set("RightUpperArm", -40f, -20f, 55f).Set("RightLowerArm", -95f, 0f, 0f).Set("RightHand", 0f, 0f, -40f)
                             .Set("LeftUpperArm", -72f, 42f, -6f).Set("LeftLowerArm", -30f).Set("LeftHand", 0f, 0f, 40f),
                    3 => pose.Set("RightUpperArm", -25f, -20f, 30f).Set("RightLowerArm", -100f).Set("RightHand", 0f, 0f, -40f)
                             .Set("LeftUpperArm", -35f + 12f * s, 30f, -6f).Set("LeftLowerArm", -95f - 20f * s).Set("LeftHand", 0f),
                    _ => pose.Set("RightUpperArm", -20f, -25f, 30f).Set("RightLowerArm", -85f).Set("RightHand", 30f, 0f, -40f)
                             .Set("LeftUpperArm", -50f, 40f, -6f).Set("LeftLowerArm", -55f).Set("LeftHand", 0f, 0f, 40f),
                };
        }
    }

    private static Pose Unarmed() => new Pose()
        .Set("LeftUpperArm", 0f, 0f, -7f).Set("RightUpperArm", 0f, 0f, 7f).Set("LeftLowerArm", -14f).Set("RightLowerArm", -14f);

    private static Pose Switching() => new Pose()
        .Set("RightUpperArm", 5f, 0f, 12f).Set("RightLowerArm", -45f).Set("LeftUpperArm", 0f, 0f, -10f).Set("LeftLowerArm", -25f);

    /// <summary>The raised pose with the arms kicked back by a shot at the start, then settling.</summary>
    private static Pose Firing(int type, float p)
    {
        // The hand has been aimed against the arms before the kick, so adding the kick afterwards
        // tips the weapon along with the forearm. Kicking first would let HandFor cancel it.
        var pose = Arms(type, 1, 0f);
        // Falls from 8 degrees to 0 in the first third of the clip: with keys 1/12 apart the
        // values run 8, 6, 4, 2, 0 and then stay 0. The clip loops every 0.13 seconds, so the kick
        // repeats for as long as the firing state lasts.
        float kick = MathF.Max(0f, 1f - p * 3f) * 8f;
        foreach (var bone in (string[])["RightLowerArm", "LeftLowerArm"])
            if (pose.Turns.TryGetValue(bone, out var e)) pose.Turns[bone] = e + new Vector3(kick, 0f, 0f);
        if (pose.Turns.TryGetValue("RightUpperArm", out var u)) pose.Turns["RightUpperArm"] = u + new Vector3(kick * 0.5f, 0f, 0f);
        return pose;
    }

    private static Pose Swing(float p, float side)
    {
        // Rises from 0 to 1 at half phase and returns to 0, so a full swing ends where it began.
        // Side 1 carries the upper arm's yaw from 40 to −50 and back, −1 mirrors that, and 0 gives
        // a straight thrust without yaw.
        float a = MathF.Sin(MathF.Min(1f, p) * MathF.PI);
        return new Pose()
            .Set("RightUpperArm", -60f - 60f * a, side * (40f - 90f * a), 30f).Set("RightLowerArm", -80f + 60f * a).Set("RightHand", 0f)
            .Set("LeftUpperArm", -40f, 20f, -10f).Set("LeftLowerArm", -80f).Set("LeftHand", 0f);
    }

    private static Pose ThrowArm(float p)
    {
        // Reaches 1 at phase 0.625 and stays there: the arm comes down from −160 to −50 and holds
        // its follow-through to the end of the clip.
        float a = MathF.Min(1f, p * 1.6f);
        return new Pose()
            .Set("RightUpperArm", -160f + 110f * a, 0f, 25f).Set("RightLowerArm", -80f + 60f * a).Set("RightHand", 0f)
            .Set("LeftUpperArm", -70f + 50f * a, 15f, -10f).Set("LeftLowerArm", -20f).Set("LeftHand", 0f);
    }

    // ---- the graphs ----

    private static AnimationGraph Parameters(string name)
    {
        // Declares every parameter Locomotion tests, so it has to run before it; parameters that
        // only the arm layers or weapons use are added in FullModel.
        var g = new AnimationGraph(name)
            .Float(MoveX).Float(MoveY).Float(StrafeAmt).Int(MoveDir).Int(ProneTransition).Float(SwimBlend).Int(MoveState)
            .Float(ForwardSpeed).Int(WeaponType).Bool(Climbing);
        return g;
    }

    /// <summary>The arms of a base-layer pose replaced by the group's carrying pose (raised along the ground when prone).</summary>
    private static Func<float, Pose> Carrying(Func<float, Pose> legs, int group, bool prone = false)
    {
        // Group 0 keeps the arm swing of the gait itself. For the others the arms are taken at
        // phase 0 whatever the leg phase, so the weapon is held steady while the legs move, and an
        // arm bone the carrying pose leaves out is set to zero so that no gait swing shows
        // through. The legs function must return a new pose on each call, because this one is
        // changed.
        if (group == 0) return legs;
        return p =>
        {
            var pose = legs(p);
            var arms = Arms(group, prone ? 1 : 0, 0f);
            foreach (var bone in ArmBones) pose.Turns[bone] = arms.Turns.TryGetValue(bone, out var e) ? e : Vector3.Zero;
            return pose;
        };
    }

    private static void Locomotion(AnimatorLayer layer, bool armed)
    {
        var notClimbing = AnimationGraph.IfNot(Climbing);
        Condition State(int v) => AnimationGraph.EqualTo(MoveState, v);
        Condition Dir(int v) => AnimationGraph.EqualTo(MoveDir, v);
        var moving = AnimationGraph.NotEqualTo(MoveDir, 0);

        // Swimming, climbing and lying dead look the same whatever is carried (the weapon is lowered or gone).
        var swim = layer.AddState("Swim", Cycle("Swim", 1.6f, p => Swim(p, 1f), BaseBones));
        var tread = layer.AddState("Tread", Cycle("Tread", 2f, p => Swim(p, 0.25f), BaseBones));
        var climb = layer.AddState("Climb", Cycle("Climb", 1.2f, Climb, BaseBones));
        var dead = layer.AddState("Dead", Still("Dead", Dead, BaseBones, true));
        layer.FromAnyState(dead, 0.35f, State(7));
        // Climbing may still be set when the player dies; without the test against state 7, both
        // this rule and the one for the dead state would hold.
        layer.FromAnyState(climb, 0.2f, AnimationGraph.If(Climbing), AnimationGraph.NotEqualTo(MoveState, 7));
        // Move states 4 and 5 share the same two clips, and only MoveDir decides between treading
        // and swimming.
        layer.FromAnyState(tread, 0.4f, notClimbing, State(4), Dir(0));
        layer.FromAnyState(swim, 0.4f, notClimbing, State(4), moving);
        layer.FromAnyState(tread, 0.4f, notClimbing, State(5), Dir(0));
        layer.FromAnyState(swim, 0.4f, notClimbing, State(5), moving);

        // The unarmed graph takes just the first entry, so group 0 has to stay first in
        // CarryGroups; it also supplies the layer's default state. Each group gets its own eleven
        // states, with the group number as suffix, such as "Walk5" for types 4 and 5.
        foreach (var (group, types) in armed ? CarryGroups : CarryGroups[..1])
        {
            string g = group == 0 ? "" : group.ToString();
            var idle = layer.AddState("Idle" + g, Cycle("Idle" + g, 3f, Carrying(Idle, group), BaseBones));
            var walk = layer.AddState("Walk" + g, Cycle("Walk" + g, 1.05f, Carrying(p => Gait(p, 26f, 42f, 18f, 3f, 0.03f), group), BaseBones));
            var back = layer.AddState("WalkBack" + g, Cycle("WalkBack" + g, 1.1f, Carrying(p => Gait(p, 20f, 34f, 10f, -2f, 0.025f, -1f), group), BaseBones));
            var left = layer.AddState("StrafeLeft" + g, Cycle("StrafeLeft" + g, 0.9f, Carrying(p => Strafe(p, -1f), group), BaseBones));
            var right = layer.AddState("StrafeRight" + g, Cycle("StrafeRight" + g, 0.9f, Carrying(p => Strafe(p, 1f), group), BaseBones));
            var run = layer.AddState("Run" + g, Cycle("Run" + g, 0.66f, Carrying(p => Gait(p, 46f, 85f, 42f, 14f, 0.06f), group), BaseBones));
            var crouch = layer.AddState("Crouch" + g, Cycle("Crouch" + g, 3f, Carrying(p => Crouch(p, 0f), group), BaseBones));
            var crouchWalk = layer.AddState("CrouchWalk" + g, Cycle("CrouchWalk" + g, 1.1f, Carrying(p => Crouch(p, 18f), group), BaseBones));
            var air = layer.AddState("Airborne" + g, Still("Airborne" + g, Carrying(_ => Airborne(), group)(0f), BaseBones, true));
            var prone = layer.AddState("Prone" + g, Cycle("Prone" + g, 2f, Carrying(p => Prone(p, 0f), group, prone: true), BaseBones));
            var crawl = layer.AddState("Crawl" + g, Cycle("Crawl" + g, 1.4f, Carrying(p => Prone(p, 1f), group, prone: true), BaseBones));
            if (group == 0) layer.DefaultState = idle;
            // Without arms to show, all eight weapon types lead to the one unarmed set of states.
            // A new weapon type needs an entry here, in CarryGroups and in the torso loop of
            // FullModel, since a type matched by no rule leaves the layer in the state it was in.
            foreach (int type in armed ? types : [0, 1, 2, 3, 4, 5, 6, 7])
            {
                var t = AnimationGraph.EqualTo(WeaponType, type);
                layer.FromAnyState(idle, 0.25f, notClimbing, t, State(0), Dir(0));
                layer.FromAnyState(walk, 0.2f, notClimbing, t, State(0), Dir(1));
                layer.FromAnyState(back, 0.2f, notClimbing, t, State(0), Dir(4));
                layer.FromAnyState(left, 0.2f, notClimbing, t, State(0), Dir(2));
                layer.FromAnyState(right, 0.2f, notClimbing, t, State(0), Dir(3));
                // No MoveDir condition: running plays the forward gait in every direction.
                layer.FromAnyState(run, 0.2f, notClimbing, t, State(1));
                layer.FromAnyState(crouch, 0.25f, notClimbing, t, State(2), Dir(0));
                layer.FromAnyState(crouchWalk, 0.25f, notClimbing, t, State(2), moving);
                layer.FromAnyState(air, 0.15f, notClimbing, t, State(3));
                // Going down to the ground or getting up takes the whole prone transition.
                layer.FromAnyState(prone, 0.6f, notClimbing, t, State(6), Dir(0));
                layer.FromAnyState(crawl, 0.3f, notClimbing, t, State(6), moving);
            }
        }
    }

    /// <summary>The full model's graph: locomotion, the arms (layer 1) and the swings and throws (layer 2).</summary>
    public static AnimationGraph FullModel()
    {
        var g = Parameters("Body").Bool(ShotgunAnim).Bool(OffhandMeleeBash).Int(ArmsState);
        foreach (var t in Triggers) g.Trigger(t);
        Locomotion(g.BaseLayer, armed: true);

        // Layers are numbered in the order they are added, so the torso must come before the
        // off-hand layer to be layer 1.
        var torso = g.AddLayer("Torso", 1f);
        var unarmed = torso.AddState("Unarmed", Still("ArmsUnarmed", Unarmed(), ArmBones, false));
        var switching = torso.AddState("Switch", Still("ArmsSwitch", Switching(), ArmBones, false));
        torso.DefaultState = unarmed;
        // Type 0 ignores ArmsState altogether; the rules below each demand a type from 1 to 7, so
        // none of them can compete with this one.
        torso.FromAnyState(unarmed, 0.2f, AnimationGraph.EqualTo(WeaponType, 0));
        foreach (int type in (int[])[1, 2, 3, 4, 5, 6, 7])
        {
            var isType = AnimationGraph.EqualTo(WeaponType, type);
            var low = torso.AddState($"Lowered{type}", Still($"ArmsLowered{type}", Arms(type, 0, 0f), ArmBones, false));
            var aim = torso.AddState($"Raised{type}", Still($"ArmsRaised{type}", Arms(type, 1, 0f), ArmBones, false));
            var fire = torso.AddState($"Firing{type}", Cycle($"ArmsFiring{type}", 0.13f, p => Firing(type, p), ArmBones, false));
            var reload = torso.AddState($"Reload{type}", Cycle($"ArmsReload{type}", 0.8f, p => Arms(type, 3, p), ArmBones, false));
            torso.FromAnyState(low, 0.25f, isType, AnimationGraph.EqualTo(ArmsState, 0));
            torso.FromAnyState(aim, 0.15f, isType, AnimationGraph.EqualTo(ArmsState, 1));
            // ArmsState 5 shows the same raised pose as 1.
            torso.FromAnyState(aim, 0.15f, isType, AnimationGraph.EqualTo(ArmsState, 5));
            torso.FromAnyState(fire, 0.05f, isType, AnimationGraph.EqualTo(ArmsState, 2));
            torso.FromAnyState(reload, 0.2f, isType, AnimationGraph.EqualTo(ArmsState, 3));
            // The switching state is shared by all types, so a weapon type that changes midway
            // through a switch does not restart the pose.
            torso.FromAnyState(switching, 0.15f, isType, AnimationGraph.EqualTo(ArmsState, 4));
        }

        var offhand = g.AddLayer("Offhand", 0f);
        var rest = offhand.AddState("Rest", Still("OffhandRest", Arms(5, 1, 0f), ArmBones, false));
        offhand.DefaultState = rest;
        var swingR = offhand.AddState("SwingRight", Clip("SwingRight", 0.3f, false, 7, p => Swing(p, 1f), ArmBones, false));
        var swingL = offhand.AddState("SwingLeft", Clip("SwingLeft", 0.3f, false, 7, p => Swing(p, -1f), ArmBones, false));
        // Phase is scaled to 0.6, so the clip stops just past the peak with the arm still about 95
        // percent out; the blend back to Rest does the withdrawal.
        var bash = offhand.AddState("Bash", Clip("Bash", 0.25f, false, 5, p => Swing(p * 0.6f, 0f), ArmBones, false));
        var toss = offhand.AddState("Throw", Clip("Throw", 0.5f, false, 7, ThrowArm, ArmBones, false));
        offhand.FromAnyState(swingR, 0.05f, AnimationGraph.If("SwingRight"));
        offhand.FromAnyState(swingL, 0.05f, AnimationGraph.If("SwingLeft"));
        offhand.FromAnyState(bash, 0.05f, AnimationGraph.If("OffhandMelee"));
        offhand.FromAnyState(toss, 0.05f, AnimationGraph.If("Pull"));
        offhand.FromAnyState(toss, 0.05f, AnimationGraph.If("Throw"));
        // The way back has no condition, only an exit time of 1, so a swing plays to its end
        // unless another trigger cuts in. These clips do not loop, which lets them reach that end
        // once.
        foreach (var s in (AnimatorState[])[swingR, swingL, bash, toss]) s.To(rest, 0.1f).WithExitTime(1f);
        return g;
    }

    /// <summary>The first-person body's graph: the same locomotion, no arm layers.</summary>
    public static AnimationGraph FirstPersonBody()
    {
        var g = Parameters("FirstPersonBody");
        // Base-layer clips still contain arm tracks here, as BaseBones is the same for both
        // graphs; only the weapon-carrying variants are dropped, leaving 15 states.
        Locomotion(g.BaseLayer, armed: false);
        return g;
    }
}
