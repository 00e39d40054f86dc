using System.Numerics;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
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
/// a pool deep enough to dive, a moving platform, a lift, loose crates to carry and throw, and a weapon table with two
/// pick-ups and the weapon keys' card; the player carries every weapon. It is dressed like the levels' environments
/// (<see cref="TrainingLooks"/>: patterned surfaces, sky, haze, ladders, trees) with a sign naming each station.
/// </summary>
public static class TrainingSceneBuilder
{
    public const string SceneName = "Training";

    private static readonly Color WaterLook = new(0.16f, 0.42f, 0.58f, 0.62f);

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
        TrainingLooks.Atmosphere(scene);
        Signs();
        Trees();
        LevelGeometry.Sun(scene, new Vector3(50f, 30f, 0f), new Color(1f, 0.96f, 0.88f));
        var loadout = PlayerLoadout.ShippedEverything();
        TrainingWeapons.Build(loadout?.Catalog);
        PlayerAssembly.Build(scene, Spawn, SpawnYaw, loadout);
        new Engine.Core.SceneObject(TrainingStations.ObjectName).AddComponent<TrainingStations>();
        Game.Weapons.ShotTally.Install(scene.Engine);   // the run report's "shots"
        // The way back to the main menu, as in the arena: Backspace (Escape pauses, B crouches in play).
        new Engine.Core.SceneObject("TrainingExit").AddComponent<Arena.ArenaExit>().scene = Menus.MenuScenes.MainMenu;
        var canvas = UI.UiKit.Canvas("TrainingHud", 5);
        UI.UiKit.Label("TrainingHint", canvas, "M  options   ·   Backspace  main menu", 16, UI.UiKit.TopRight, new System.Numerics.Vector2(330, 24),
            new System.Numerics.Vector2(-24, -164), new Engine.UI.Color(1f, 1f, 1f, 0.75f), Engine.UI.TextPlacement.MiddleRight);
    }

    private static void Ground()
    {
        const float e = 80f;
        // Around the pool's pit: south, north, west and east of it.
        var grass = TrainingLooks.Grass;
        LevelGeometry.SurfacedBlock("Ground South", new Vector3(-e, -1f, -e), new Vector3(e, 0f, PoolMin.Z), grass, GameTags.Grass);
        LevelGeometry.SurfacedBlock("Ground North", new Vector3(-e, -1f, PoolMax.Z), new Vector3(e, 0f, e), grass, GameTags.Grass);
        LevelGeometry.SurfacedBlock("Ground West", new Vector3(-e, -1f, PoolMin.Z), new Vector3(PoolMin.X, 0f, PoolMax.Z), grass, GameTags.Grass);
        LevelGeometry.SurfacedBlock("Ground East", new Vector3(PoolMax.X, -1f, PoolMin.Z), new Vector3(e, 0f, PoolMax.Z), grass, GameTags.Grass);
        // The lane: a gravel strip laid a hair over the grass (drawn only; the grass is the ground it walks on).
        Strip("Lane", new Vector3(-LaneHalfWidth, 0f, -2f), new Vector3(LaneHalfWidth, 0f, LaneLength), TrainingLooks.Dirt);
    }

    /// <summary>A flat patterned strip just above the ground, with no collider.</summary>
    private static void Strip(string name, Vector3 min, Vector3 max, SurfaceLook look)
    {
        var strip = new Engine.Core.SceneObject(name);
        strip.Transform.Position = new Vector3((min.X + max.X) * 0.5f, min.Y + 0.006f, (min.Z + max.Z) * 0.5f);
        var r = strip.AddComponent<MeshRenderer>();
        r.Mesh = TrainingLooks.MetreBox(new Vector3(max.X - min.X, 0.01f, max.Z - min.Z), look.TileMetres);
        r.SharedMaterial = look.Material;
        r.IsStatic = true;
    }

    private static void Slopes()
    {
        foreach (var (degrees, x) in TrainingLayout.Slopes)
            LevelGeometry.SurfacedRamp($"Slope {degrees:0}", x, SlopeStartZ, 3f, SlopeLength, degrees, TrainingLooks.Rock, GameTags.Stone);
    }

    private static void Steps()
    {
        foreach (var (height, x) in TrainingLayout.Steps)
            LevelGeometry.SurfacedBlock($"Step {height:0.0}", new Vector3(x - 1.25f, 0f, StepFrontZ),
                new Vector3(x + 1.25f, height, StepFrontZ + StepDepth), TrainingLooks.Concrete, GameTags.Stone);
    }

    private static void Tunnel()
    {
        var a = TunnelEntrance;
        float x0 = a.X - TunnelHalfWidth, x1 = a.X + TunnelHalfWidth, z1 = a.Z + TunnelLength;
        LevelGeometry.SurfacedBlock("Tunnel Ceiling", new Vector3(x0 - 0.5f, TunnelCeiling, a.Z), new Vector3(x1 + 0.5f, TunnelCeiling + 0.3f, z1), TrainingLooks.Concrete, GameTags.Stone);
        LevelGeometry.SurfacedBlock("Tunnel Wall West", new Vector3(x0 - 0.5f, 0f, a.Z), new Vector3(x0, TunnelCeiling, z1), TrainingLooks.Bricks, GameTags.Stone);
        LevelGeometry.SurfacedBlock("Tunnel Wall East", new Vector3(x1, 0f, a.Z), new Vector3(x1 + 0.5f, TunnelCeiling, z1), TrainingLooks.Bricks, GameTags.Stone);
    }

    private static void Tower()
    {
        LevelGeometry.SurfacedBlock("Tower", TowerMin, TowerMax, TrainingLooks.Concrete, GameTags.Stone);
        LevelGeometry.SurfacedBlock("Tower Deck", DeckMin, DeckMax, TrainingLooks.Planks, GameTags.Wood);
        LevelGeometry.Volume("Tower Ladder", LadderMin, LadderMax, GameLayers.IgnoreRaycast).AddComponent<LadderVolume>();
        TrainingLooks.Ladder("Tower Ladder", new Vector3((LadderMin.X + LadderMax.X) * 0.5f, 0f, TowerMin.Z - 0.06f), 0.7f, TowerMax.Y + 0.9f);
    }

    private static void Pool()
    {
        var tiles = TrainingLooks.Concrete;
        LevelGeometry.SurfacedBlock("Pool Floor", new Vector3(PoolMin.X, PoolMin.Y - 1f, PoolMin.Z), new Vector3(PoolMax.X, PoolMin.Y, PoolMax.Z), tiles, GameTags.Stone);
        LevelGeometry.SurfacedBlock("Pool Wall South", new Vector3(PoolMin.X, PoolMin.Y, PoolMin.Z - 1f), new Vector3(PoolMax.X, -1f, PoolMin.Z), tiles, GameTags.Stone);
        LevelGeometry.SurfacedBlock("Pool Wall North", new Vector3(PoolMin.X, PoolMin.Y, PoolMax.Z), new Vector3(PoolMax.X, -1f, PoolMax.Z + 1f), tiles, GameTags.Stone);
        LevelGeometry.SurfacedBlock("Pool Wall West", new Vector3(PoolMin.X - 1f, PoolMin.Y, PoolMin.Z), new Vector3(PoolMin.X, -1f, PoolMax.Z), tiles, GameTags.Stone);
        LevelGeometry.SurfacedBlock("Pool Wall East", new Vector3(PoolMax.X, PoolMin.Y, PoolMin.Z), new Vector3(PoolMax.X + 1f, -1f, PoolMax.Z), tiles, GameTags.Stone);
        var water = LevelGeometry.Volume("Water", PoolMin, new Vector3(PoolMax.X, WaterSurface, PoolMax.Z), GameLayers.Water, WaterLook);
        water.Tag = GameTags.Water;
        water.AddComponent<WaterVolume>();
        // Ripples that drift across the surface.
        water.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial = new Engine.Rendering.Material("Lit", "Pool Water")
        {
            Color = WaterLook, Blend = Engine.Rendering.BlendMode.Transparent,
            MainTexture = LevelBuild.PatternTextures.Paint("Pool Water", "noise", new Vector4(1f, 1f, 1f, 1f), new Vector4(0.75f, 0.88f, 1f, 1f)),
        };
        water.AddComponent<Props.Water_Movement>();
        LevelGeometry.Volume("Pool Ladder", PoolLadderMin, PoolLadderMax, GameLayers.IgnoreRaycast).AddComponent<LadderVolume>();
        TrainingLooks.Ladder("Pool Ladder", new Vector3((PoolLadderMin.X + PoolLadderMax.X) * 0.5f, PoolMin.Y, PoolMin.Z + 0.04f), 0.7f, -PoolMin.Y + 0.9f);
    }

    private static void Movers()
    {
        var platform = LevelGeometry.SurfacedSolid("Moving Platform", SolidShape.Box, PlatformStart, Quaternion.Identity, PlatformSize, TrainingLooks.Hazard, GameTags.Metal);
        var mover = platform.AddComponent<MovingPlatform>();
        mover.travel = PlatformTravel;
        mover.speed = 1.5f;

        var lift = LevelGeometry.SurfacedSolid("Elevator", SolidShape.Box, ElevatorStart, Quaternion.Identity, ElevatorSize, TrainingLooks.Hazard, GameTags.Metal);
        var elevator = lift.AddComponent<MovingElevator>();
        elevator.travel = ElevatorTravel;
        elevator.speed = 1.2f;
        elevator.waitTime = 2f;
        LevelGeometry.SurfacedBlock("High Deck", HighDeckMin, HighDeckMax, TrainingLooks.Planks, GameTags.Wood);
    }

    /// <summary>Kilograms of a loose crate: light enough that the carrying spring holds it about a third of a metre low.</summary>
    public const float CrateMass = 2.5f;

    private static void Crates()
    {
        for (int i = 0; i < TrainingLayout.Crates.Length; i++)
        {
            var crate = LevelGeometry.SurfacedSolid($"Crate {i + 1}", SolidShape.Box, TrainingLayout.Crates[i], Quaternion.Identity,
                new Vector3(0.8f), TrainingLooks.CrateWood, GameTags.Wood);
            crate.AddComponent<RigidBody>().Mass = CrateMass;
        }
    }

    /// <summary>A sign at each station, facing the spawn (the lane's signs stand beside it, clear of the walking line).</summary>
    private static void Signs()
    {
        TrainingLooks.Sign("Slopes", "SLOPES", "20° 35° 40° 50° · STEEP ONES SLIDE", new Vector3(14f, 0f, SlopeStartZ - 1.4f));
        TrainingLooks.Sign("Steps", "STEPS", "0.3 M · 0.6 M · 1.0 M", new Vector3(-9.5f, 0f, StepFrontZ - 1.4f));
        TrainingLooks.Sign("Tunnel", "TUNNEL", "1.5 M · CROUCH WITH C", new Vector3(TunnelEntrance.X, 0f, TunnelEntrance.Z - 1.3f));
        TrainingLooks.Sign("Tower", "TOWER", "LADDER UP · FALLS OF 6 M AND 5 M", new Vector3(-20f, 0f, TowerMin.Z - 1.2f), yaw: 20f);
        TrainingLooks.Sign("Pool", "POOL", "SWIM · DIVE · HOLD YOUR BREATH", new Vector3(-31f, 0f, PoolMin.Z - 1.4f));
        TrainingLooks.Sign("Platform", "MOVING PLATFORM", "RIDE IT", new Vector3(PlatformStart.X, 0f, PlatformStart.Z - 2.6f));
        TrainingLooks.Sign("Lift", "LIFT", "UP TO THE HIGH DECK", new Vector3(ElevatorStart.X, 0f, ElevatorStart.Z - 2.6f));
        var crates = TrainingLayout.Crates[0];
        TrainingLooks.Sign("Crates", "CRATES", "HOLD F TO CARRY · CLICK TO THROW", new Vector3(crates.X + 1.6f, 0f, crates.Z - 2.6f), yaw: -15f);
        TrainingLooks.Sign("Weapons", "WEAPONS", "F TO PICK UP", new Vector3(TrainingWeapons.TableTop.X + 1.6f, 0f, TrainingWeapons.TableTop.Z - 1.6f));
        TrainingLooks.Sign("Fire", "FIRE", "IT BURNS", new Vector3(7f, 0f, 22.6f), height: 0.5f, lift: 0.6f);
        TrainingLooks.Sign("Sparring", "SPARRING", "AIM TO BLOCK", new Vector3(-4.6f, 0f, 24.4f), yaw: 30f, height: 0.5f, lift: 0.6f);
    }

    /// <summary>Trees round the ground's edge, clear of every station.</summary>
    private static void Trees()
    {
        for (int i = 0; i < 14; i++)
        {
            float x = -46f + i * 7.1f;
            TrainingLooks.Tree(new Vector3(x, 0f, 52f + (i % 3) * 2.5f), 0.9f + (i % 4) * 0.12f);
            if (i % 2 == 0) TrainingLooks.Tree(new Vector3(x + 2f, 0f, -14f - (i % 3) * 2f), 0.85f + (i % 3) * 0.15f);
        }
        for (int i = 0; i < 6; i++)
        {
            TrainingLooks.Tree(new Vector3(-50f - (i % 2) * 3f, 0f, -6f + i * 9f), 1f + (i % 3) * 0.1f);
            TrainingLooks.Tree(new Vector3(50f + (i % 2) * 3f, 0f, -4f + i * 9.5f), 0.95f + (i % 2) * 0.15f);
        }
    }
}
