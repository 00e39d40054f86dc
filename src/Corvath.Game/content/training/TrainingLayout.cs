using System.Numerics;

namespace Corvath.Game.Content.Training;

/// <summary>
/// Where things are in the "Training" scene. The player starts at the origin facing +Z with the lane
/// x ∈ [−3, 3], z ∈ [0, 40] flat and clear; the stations stand to both sides of it. Tests and the level
/// builder share these numbers.
/// </summary>
public static class TrainingLayout
{
    public static readonly Vector3 Spawn = Vector3.Zero;
    public const float SpawnYaw = 0f;
    public const float LaneHalfWidth = 3f, LaneLength = 40f;

    /// <summary>Slopes rise along +Z from z = <see cref="SlopeStartZ"/>, each 3 m wide, centred at these x.</summary>
    public static readonly (float degrees, float x)[] Slopes = [(20f, 8f), (35f, 12f), (40f, 16f), (50f, 20f)];
    public const float SlopeStartZ = 6f, SlopeLength = 8f;

    /// <summary>Steps (blocks) with their front face at z = <see cref="StepFrontZ"/>, 2.5 m wide, centred at these x.</summary>
    public static readonly (float height, float x)[] Steps = [(0.3f, -6f), (0.6f, -9.5f), (1.0f, -13f)];
    public const float StepFrontZ = 6f, StepDepth = 3f;

    /// <summary>A tunnel whose ceiling is 1.5 m high: crouched players fit, standing ones do not.</summary>
    public static readonly Vector3 TunnelEntrance = new(-17.5f, 0f, 4f);
    public const float TunnelCeiling = 1.5f, TunnelLength = 6f, TunnelHalfWidth = 1.5f;

    /// <summary>The tower for falls: its top is 6 m up; a deck 1 m high on its north side (a 5 m drop); its west face
    /// stands at the pool's edge (a drop into water). A ladder on its south face leads up.</summary>
    public static readonly Vector3 TowerMin = new(-28f, 0f, 10f), TowerMax = new(-21f, 6f, 16f);
    public static readonly Vector3 DeckMin = new(-28f, 0f, 16f), DeckMax = new(-21f, 1f, 22f);
    public static readonly Vector3 LadderMin = new(-25.5f, 0f, 9.2f), LadderMax = new(-23.5f, 7f, 10f);

    /// <summary>The pool: a pit 5 m deep whose water surface is 0.4 m below the ground; a ladder on its south wall.</summary>
    public static readonly Vector3 PoolMin = new(-40f, -5f, 10f), PoolMax = new(-28f, 0f, 22f);
    public const float WaterSurface = -0.4f;
    public static readonly Vector3 PoolLadderMin = new(-36f, -5f, 10f), PoolLadderMax = new(-34f, 1f, 10.8f);

    /// <summary>A platform (top 0.5 m) that travels 8 m along +Z, and a lift that rises 5 m beside a high deck.</summary>
    public static readonly Vector3 PlatformStart = new(28f, 0.25f, 6f), PlatformSize = new(3f, 0.5f, 3f);
    public static readonly Vector3 PlatformTravel = new(0f, 0f, 8f);
    public static readonly Vector3 ElevatorStart = new(36f, 0.25f, 6f), ElevatorSize = new(3f, 0.5f, 3f);
    public static readonly Vector3 ElevatorTravel = new(0f, 5f, 0f);
    public static readonly Vector3 HighDeckMin = new(37.5f, 0f, 3f), HighDeckMax = new(44f, 5.5f, 9f);

    /// <summary>Loose crates, 0.8 m cubes.</summary>
    public static readonly Vector3[] Crates =
        [new(-6f, 0.4f, 14f), new(-7f, 0.4f, 15.2f), new(-5.2f, 0.4f, 15.6f), new(-6.2f, 1.2f, 14.6f), new(-8f, 0.4f, 13f)];
}
