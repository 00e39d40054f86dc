using System.Numerics;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;

namespace Corvath.Game.Levels.Data;

/// <summary>Primitive shapes the builder knows how to make, plus a reference to a named prop group.</summary>
public enum PieceKind { Box, Cylinder, Sphere, Capsule, Cone, Plane, Lathe, Prop }

/// <summary>
/// What a piece is to the player: walkable <c>Ground</c>, <c>Cover</c> to hide behind, any other
/// <c>Solid</c> obstacle, or <c>Decor</c> without a collider. All but decor get a static collider.
/// </summary>
public enum PieceRole { Ground, Cover, Solid, Decor }

/// <summary>
/// One piece of scenery. <see cref="Position"/> is the centre of the piece's bounding box, relative to
/// what holds it; <see cref="Rotation"/> is Euler degrees (roll, then pitch, then yaw, left-handed);
/// <see cref="Size"/> is the full extent along the piece's own X, Y and Z: a cylinder, cone or capsule
/// of size (d, h, d) stands along Y, a plane lies flat facing up. A lathe is turned about Y from its
/// <see cref="Profile"/> (radius, height) pairs, heights from its base; its size follows from the profile.
/// A piece of kind <c>Prop</c> places the named prop group <see cref="Prop"/> with its base at
/// <see cref="Position"/>, scaled uniformly by <see cref="Scale"/>.
/// </summary>
public sealed record PieceDef(
    string? Id,
    PieceKind Kind,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Size,
    IReadOnlyList<Vector2> Profile,
    string? Prop,
    float Scale,
    string? Material,
    Vector4? Colour,
    PieceRole Role,
    Surface? Surface)
{
    public Quaternion Orientation => Quat.Euler(Rotation);
    public bool HasCollider => Role != PieceRole.Decor;
}

/// <summary>A named set of pieces (fence, barrel, table...) defined once and placed many times. Origin at its base.</summary>
public sealed record PropGroupDef(string Name, string Description, IReadOnlyList<PieceDef> Pieces);

/// <summary>
/// A surface look. <see cref="Pattern"/> is a hint for procedural texturing ("planks", "bricks", "noise",
/// "stripes", "tiles", "corrugated", "grass", "none"); a renderer that does not know it draws the plain colour.
/// <see cref="Surface"/> is the tag that pieces made of it get unless they name their own.
/// </summary>
public sealed record MaterialDef(
    string Name,
    Vector4 Colour,
    Surface? Surface,
    float Roughness,
    float Metallic,
    Vector4 Emission,
    string Pattern,
    Vector4 PatternColour,
    float PatternScale);

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light of an environment. Directional and spot lights shine along the forward axis of
/// <see cref="Rotation"/>; point and spot lights sit at <see cref="Position"/> and reach <see cref="Range"/>.
/// </summary>
public sealed record LightDef(
    LightType Type,
    Vector3 Position,
    Vector3 Rotation,
    Vector4 Colour,
    float Intensity,
    float Range,
    float SpotAngle,
    bool Shadows)
{
    public Vector3 Direction => Quat.Euler(Rotation).Rotate(Vec.Forward);
}

/// <summary>
/// Exponential fog. Outdoors <see cref="FollowSky"/> is set: the fog takes the sky's horizon colour so it
/// matches the time of day, and <see cref="Colour"/> is only the fallback; indoors the colour is used as is.
/// </summary>
public sealed record FogDef(Vector4 Colour, float Density, bool FollowSky);

/// <summary>An axis-aligned box in world space (the builder places every template at the origin).</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public bool Contains(Vector3 p, float margin = 0f) =>
        p.X >= Min.X - margin && p.X <= Max.X + margin && p.Y >= Min.Y - margin && p.Y <= Max.Y + margin
        && p.Z >= Min.Z - margin && p.Z <= Max.Z + margin;
}

/// <summary>
/// A finished place: ground, cover and props (<see cref="Pieces"/>), its own lights, fog and ambient
/// colour, and the box the player and every target must stay inside. The sun comes from the sky, except
/// <see cref="Indoors"/>, where the sky is seen through the openings only and lights nothing.
/// </summary>
public sealed record EnvironmentDef(
    int Index,
    string Name,
    string File,
    string Description,
    bool Indoors,
    Bounds Bounds,
    Vector4 Ambient,
    FogDef Fog,
    IReadOnlyList<LightDef> Lights,
    IReadOnlyList<PieceDef> Pieces);

/// <summary>
/// A sky (one time of day): a gradient from <see cref="Zenith"/> through <see cref="Horizon"/> to
/// <see cref="Ground"/> below the horizon, and the sun (or the moon at night) that lights the scene.
/// Elevation is degrees above the horizon, azimuth degrees clockwise from +Z (north) seen from above.
/// </summary>
public sealed record SkyDef(
    int Index,
    string Name,
    string TimeOfDay,
    Vector4 Zenith,
    Vector4 Horizon,
    Vector4 Ground,
    float SunElevation,
    float SunAzimuth,
    Vector4 SunColour,
    float SunIntensity,
    float SunSize,
    bool Stars)
{
    /// <summary>Euler angles of the directional light: pitched down by the elevation, turned away from the sun.</summary>
    public Vector3 SunRotation => new(SunElevation, SunAzimuth + 180f, 0f);

    /// <summary>Unit direction in which the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 SunDirection => Quat.Euler(SunRotation).Rotate(Vec.Forward);
}
