using System.Numerics;
using Corvath.Engine.Physics;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Player;
using static Corvath.Game.Content.Training.TrainingLayout;

namespace Corvath.Game.Content.Training;

/// <summary>
/// The "Training" scene: flat ground with a clear lane ahead of the player, slopes of 20°, 35°, 40° and 50°,
/// steps of 0.3, 0.6 and 1.0 m, a low tunnel, a tower with a ladder for falls of 6 m and 5 m and into the pool,
/// a pool deep enough to dive, a moving platform, a lift, loose crates, and a weapon table with two pick-ups and
/// the weapon keys' card; the player carries every weapon.
/// </summary>
public static class TrainingSceneBuilder
{
    public const string SceneName = "Training";

    private static readonly Color Grass = new(0.36f, 0.52f, 0.30f), Concrete = new(0.62f, 0.62f, 0.60f),
        Timber = new(0.55f, 0.40f, 0.25f), Steel = new(0.45f, 0.50f, 0.56f), Rock = new(0.50f, 0.47f, 0.44f),
        WaterLook = new(0.20f, 0.45f, 0.70f, 0.45f), LadderLook = new(0.95f, 0.80f, 0.20f, 0.35f);

    public static void Build(Scene scene)
    {
        Ground();
        Slopes();
        Steps();
        Tunnel();
        Tower();
        Pool();
        Movers();
        Crates();
        TrainingHazards.Build();
        LevelGeometry.Sun(scene, new Vector3(50f, 30f, 0f), new Color(1f, 0.96f, 0.88f));
        var loadout = PlayerLoadout.ShippedEverything();
        TrainingWeapons.Build(loadout?.Catalog);
        PlayerAssembly.Build(scene, Spawn, SpawnYaw, loadout);
        Game.Weapons.ShotTally.Install(scene.Engine);   // the run report's "shots"
    }

    private static void Ground()
    {
        const float e = 80f;
        // Around the pool's pit: south, north, west and east of it.
        LevelGeometry.Block("Ground South", new Vector3(-e, -1f, -e), new Vector3(e, 0f, PoolMin.Z), Grass, GameTags.Grass);
        LevelGeometry.Block("Ground North", new Vector3(-e, -1f, PoolMax.Z), new Vector3(e, 0f, e), Grass, GameTags.Grass);
        LevelGeometry.Block("Ground West", new Vector3(-e, -1f, PoolMin.Z), new Vector3(PoolMin.X, 0f, PoolMax.Z), Grass, GameTags.Grass);
        LevelGeometry.Block("Ground East", new Vector3(PoolMax.X, -1f, PoolMin.Z), new Vector3(e, 0f, PoolMax.Z), Grass, GameTags.Grass);
    }

    private static void Slopes()
    {
        foreach (var (degrees, x) in TrainingLayout.Slopes)
            LevelGeometry.Ramp($"Slope {degrees:0}", x, SlopeStartZ, 3f, SlopeLength, degrees, Rock, GameTags.Stone);
    }

    private static void Steps()
    {
        foreach (var (height, x) in TrainingLayout.Steps)
            LevelGeometry.Block($"Step {height:0.0}", new Vector3(x - 1.25f, 0f, StepFrontZ),
                new Vector3(x + 1.25f, height, StepFrontZ + StepDepth), Concrete, GameTags.Stone);
    }

    private static void Tunnel()
    {
        var a = TunnelEntrance;
        float x0 = a.X - TunnelHalfWidth, x1 = a.X + TunnelHalfWidth, z1 = a.Z + TunnelLength;
        LevelGeometry.Block("Tunnel Ceiling", new Vector3(x0 - 0.5f, TunnelCeiling, a.Z), new Vector3(x1 + 0.5f, TunnelCeiling + 0.3f, z1), Concrete, GameTags.Stone);
        LevelGeometry.Block("Tunnel Wall West", new Vector3(x0 - 0.5f, 0f, a.Z), new Vector3(x0, TunnelCeiling, z1), Concrete, GameTags.Stone);
        LevelGeometry.Block("Tunnel Wall East", new Vector3(x1, 0f, a.Z), new Vector3(x1 + 0.5f, TunnelCeiling, z1), Concrete, GameTags.Stone);
    }

    private static void Tower()
    {
        LevelGeometry.Block("Tower", TowerMin, TowerMax, Concrete, GameTags.Stone);
        LevelGeometry.Block("Tower Deck", DeckMin, DeckMax, Timber, GameTags.Wood);
        LevelGeometry.Volume("Tower Ladder", LadderMin, LadderMax, GameLayers.IgnoreRaycast, LadderLook).AddComponent<LadderVolume>();
    }

    private static void Pool()
    {
        LevelGeometry.Block("Pool Floor", new Vector3(PoolMin.X, PoolMin.Y - 1f, PoolMin.Z), new Vector3(PoolMax.X, PoolMin.Y, PoolMax.Z), Rock, GameTags.Stone);
        LevelGeometry.Block("Pool Wall South", new Vector3(PoolMin.X, PoolMin.Y, PoolMin.Z - 1f), new Vector3(PoolMax.X, -1f, PoolMin.Z), Rock, GameTags.Stone);
        LevelGeometry.Block("Pool Wall North", new Vector3(PoolMin.X, PoolMin.Y, PoolMax.Z), new Vector3(PoolMax.X, -1f, PoolMax.Z + 1f), Rock, GameTags.Stone);
        LevelGeometry.Block("Pool Wall West", new Vector3(PoolMin.X - 1f, PoolMin.Y, PoolMin.Z), new Vector3(PoolMin.X, -1f, PoolMax.Z), Rock, GameTags.Stone);
        LevelGeometry.Block("Pool Wall East", new Vector3(PoolMax.X, PoolMin.Y, PoolMin.Z), new Vector3(PoolMax.X + 1f, -1f, PoolMax.Z), Rock, GameTags.Stone);
        var water = LevelGeometry.Volume("Water", PoolMin, new Vector3(PoolMax.X, WaterSurface, PoolMax.Z), GameLayers.Water, WaterLook);
        water.Tag = GameTags.Water;
        water.AddComponent<WaterVolume>();
        LevelGeometry.Volume("Pool Ladder", PoolLadderMin, PoolLadderMax, GameLayers.IgnoreRaycast, LadderLook).AddComponent<LadderVolume>();
    }

    private static void Movers()
    {
        var platform = LevelGeometry.Solid("Moving Platform", SolidShape.Box, PlatformStart, Quaternion.Identity, PlatformSize, Steel, GameTags.Metal);
        var mover = platform.AddComponent<MovingPlatform>();
        mover.travel = PlatformTravel;
        mover.speed = 1.5f;

        var lift = LevelGeometry.Solid("Elevator", SolidShape.Box, ElevatorStart, Quaternion.Identity, ElevatorSize, Steel, GameTags.Metal);
        var elevator = lift.AddComponent<MovingElevator>();
        elevator.travel = ElevatorTravel;
        elevator.speed = 1.2f;
        elevator.waitTime = 2f;
        LevelGeometry.Block("High Deck", HighDeckMin, HighDeckMax, Timber, GameTags.Wood);
    }

    /// <summary>Kilograms of a loose crate: light enough that the carrying spring holds it about a third of a metre low.</summary>
    public const float CrateMass = 2.5f;

    private static void Crates()
    {
        for (int i = 0; i < TrainingLayout.Crates.Length; i++)
        {
            var crate = LevelGeometry.Solid($"Crate {i + 1}", SolidShape.Box, TrainingLayout.Crates[i], Quaternion.Identity,
                new Vector3(0.8f), Timber, GameTags.Wood);
            crate.AddComponent<RigidBody>().Mass = CrateMass;
        }
    }
}
