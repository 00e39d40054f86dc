using System.Numerics;
using Corvath.Engine.Physics;

namespace Corvath.Game.Levels.Data;

public enum TargetKind { Bottle, Fruit }

/// <summary>Objective kinds, numbered as the objective handler stores them.</summary>
public enum ObjectiveType { Secure = 0, Kill = 1, Rescue = 2 }

/// <summary>
/// What every breakable target carries whatever its type: the layer (0, so a hit on it leaves the
/// marker the last-bullet camera flies to), the tag the last bullet recognises, and its hit points.
/// </summary>
public sealed record TargetDefaults(int Layer, string Tag, float HitPoints);

/// <summary>
/// One look of a bottle or a fruit. <see cref="Height"/> and <see cref="Diameter"/> bound it;
/// a bottle is turned from <see cref="Profile"/> (radius, height from its base) in <see cref="Material"/>
/// (glass) with a label band of <see cref="LabelColour"/> between <see cref="LabelFrom"/> and
/// <see cref="LabelTo"/> metres; a fruit has a <see cref="Shape"/> ("round", "pear", "long", "melon")
/// and a stem of <see cref="StemColour"/>. <see cref="Pieces"/> are the shatter-piece templates (at
/// least three, placed relative to the target's base), <see cref="CrackSounds"/> the sound names one of
/// which plays when it shatters, <see cref="BreakSound"/> the sound of the hit itself.
/// </summary>
public sealed record TargetTypeDef(
    TargetKind Kind,
    string Variant,
    float Height,
    float Diameter,
    IReadOnlyList<Vector2> Profile,
    string Shape,
    string Material,
    Vector4 LabelColour,
    float LabelFrom,
    float LabelTo,
    Vector4 StemColour,
    IReadOnlyList<PieceDef> Pieces,
    IReadOnlyList<string> CrackSounds,
    string BreakSound);

/// <summary>
/// A target placed in a level. <see cref="Position"/> is its foot point (the bottom centre, resting on
/// the top of the piece or prop named by <see cref="On"/>); <see cref="Layer"/>, <see cref="Tag"/> and
/// <see cref="HitPoints"/> come from the target defaults.
/// </summary>
public sealed record TargetDef(
    string Id,
    TargetKind Kind,
    string Variant,
    Vector3 Position,
    float Yaw,
    string On,
    TargetTypeDef Type,
    int Layer,
    string Tag,
    float HitPoints)
{
    public Vector3 Centre => Position + new Vector3(0f, Type.Height * 0.5f, 0f);
}

/// <summary>Where the player's feet start and which way (yaw, degrees) the player faces.</summary>
public sealed record SpawnDef(Vector3 Position, float Yaw);

/// <summary>
/// The intro's camera move: from <see cref="From"/> to <see cref="To"/> over <see cref="Seconds"/>,
/// always looking at <see cref="LookAt"/> (usually over the targets, ending near the player's eyes).
/// </summary>
public sealed record IntroDef(Vector3 From, Vector3 To, Vector3 LookAt, float Seconds);

/// <summary>
/// One objective of a level. For a <c>Kill</c> objective <see cref="Objects"/> lists the ids of the
/// targets whose breaking completes it, so its count is the number of kills needed.
/// </summary>
public sealed record ObjectiveDef(ObjectiveType Type, IReadOnlyList<string> Objects, bool DisableOnNext);

/// <summary>
/// The content of one level. <see cref="Environment"/> is the environment template placed under it
/// (null for a level that brings all of its ground in <see cref="Pieces"/>); <see cref="Sky"/> the sky
/// index; <see cref="Sentence"/> the HUD line shown exactly as written. <see cref="Lights"/> are added to
/// the environment's; <see cref="Ambient"/> and <see cref="Fog"/>, when given, replace the environment's
/// (a level without an environment must give them). <see cref="Intro"/> is the intro's camera move, null
/// when the level leaves it to the intro's own default.
/// <para>
/// <see cref="ActivateTemplate"/> says how the content goes live. When false, the level's content
/// template is an asset (active, outside the scene) and the copy placed at the origin is what the player
/// shoots. When true, the template is a scene object built inactive, so its copy is inactive too and
/// only the template itself, switched on by level setup, holds live targets. Either way exactly one
/// live set of targets exists.
/// </para>
/// </summary>
public sealed record LevelDef(
    int Number,
    string File,
    int? Environment,
    int Sky,
    string Sentence,
    bool ActivateTemplate,
    SpawnDef Spawn,
    IntroDef? Intro,
    Bounds? OwnBounds,
    System.Numerics.Vector4? Ambient,
    FogDef? Fog,
    IReadOnlyList<LightDef> Lights,
    IReadOnlyList<PieceDef> Pieces,
    IReadOnlyList<TargetDef> Targets,
    IReadOnlyList<ObjectiveDef> Objectives,
    LevelLoadout? Loadout = null)
{
    /// <summary>The weapons the player starts the level with: the file's <c>loadout</c>, else <see cref="LevelLoadout.Default"/>.</summary>
    public LevelLoadout Weapons => Loadout ?? LevelLoadout.Default;

    /// <summary>The level index the selection screens set for this level (number − 1).</summary>
    public int Index => Number - 1;

    /// <summary>Whether the content template is built active (see <see cref="ActivateTemplate"/>).</summary>
    public bool TemplateStartsActive => !ActivateTemplate;
}

/// <summary>
/// The weapons a level gives (ids of the weapon files, besides the empty hands, which the player always has) and the
/// one in hand when it starts. Rounds in that weapon's magazine come from the bullet budget for levels 1 to 20
/// (capped by its magazine) and from the weapon's own setting after that.
/// </summary>
public sealed record LevelLoadout(IReadOnlyList<string> Give, string InHand)
{
    /// <summary>For a level file that names none: the backup pistol and the assault rifle, the rifle raised.</summary>
    public static readonly LevelLoadout Default = new(["sidearm", "rifle"], "rifle");
}
