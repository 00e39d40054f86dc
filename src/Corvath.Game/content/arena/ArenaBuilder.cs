/*
 * Builds the free-battle arena from code: ground and cover first, then light and weather,
 * creatures with their pool and spawners, and last the player, HUD and exit. Build runs the steps
 * in dependency order, since cover is set on the finished terrain, the weather looks share one
 * sun, the spawners need the creature template and pool, and the player's menu needs the three
 * spawner groups. HeightAt is the single source of the ground's shape; Ground samples it into a
 * grid, and Cover then reads heights back from the terrain. The level's ArenaRules set the
 * creatures' health and the pack sizes, and the wave director receives the same rules.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Content.Training;
using Corvath.Game.Content.UI;
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game.Levels.Menu;
using Corvath.Game.Targets.Enemies;

namespace Corvath.Game.Content.Arena;

/// <summary>
/// The free-battle arena: rolling terrain inside a ring of cliffs, rocks, crates, low walls and a ruined hut for
/// cover, the player with every weapon in the middle, the tusked creatures and their spawners in three groups (one
/// per play mode; the options menu shows the stored one), a score and kill count, and the four environments of the
/// mission screen's weather choice.
/// </summary>
public static class ArenaBuilder
{
    /// <summary>
    /// The field is centred on the origin, so x and z run from -80 to 80. FieldRadius is where the
    /// ground starts to rise towards the cliffs, so keep play objects inside it.
    /// </summary>
    public const float Size = 160f, Half = Size / 2f, FieldRadius = 60f;
    /// <summary>
    /// 40 cells over 160 units give a grid step of 4; detail in HeightAt finer than that is lost.
    /// </summary>
    public const int Cells = 40;
    /// <summary>
    /// Lies 8 from the centre, inside the radius of 10 where HeightAt returns 0, so a y of 0 is
    /// exactly ground level. Moving it farther out needs a sampled height.
    /// </summary>
    public static readonly Vector3 Spawn = new(0f, 0f, -8f);
    /// <summary>Spare creatures the pool makes for dead bodies still lying while the living are at their most.</summary>
    public const int BodiesLying = 4;

    private static readonly Color Rock = new(0.46f, 0.43f, 0.4f), DarkRock = new(0.34f, 0.32f, 0.3f), Timber = new(0.5f, 0.36f, 0.22f),
        Crate = new(0.6f, 0.46f, 0.26f), Brick = new(0.56f, 0.4f, 0.33f);

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var rules = ArenaRules.For(GlobalScripts.CurrLevelIndex);
        var terrain = Ground();
        Cliffs();
        Cover(terrain);
        var sun = LevelGeometry.Sun(scene, new Vector3(45f, 30f, 0f), new Color(1f, 0.96f, 0.88f));
        Environments(sun);

        var score = new SceneObject("GameManager").AddComponent<GameManager>();
        var hunt = new SceneObject("Hunt");
        hunt.SetActive(false);
        // Spans the whole grid and from below the ground to above the 30-high cliffs, so the
        // player is inside it anywhere on the field. The hunt object it is given starts inactive.
        var zone = LevelGeometry.Volume("AttackZone", new Vector3(-Half, -20f, -Half), new Vector3(Half, 60f, Half), GameLayers.IgnoreRaycast);
        zone.AddComponent<triggerattack>().fireset = hunt;

        var creature = CreatureKit.Template(engine, hunt);
        var health = creature.GetComponent<CreatureHealth>()!;
        // Current and maximum health are both set on the template before the pool is filled from
        // it, so the pooled creatures start at full health for this level.
        health.health = health.maximumHealth = rules.CreatureHealth;

        // The creatures are made with the scene: the most any group has out at once, and room for bodies lying.
        var pool = new SceneObject("CreaturePool").AddComponent<CreaturePool>();
        pool.template = creature;
        // Takes the largest need of the three groups, not their sum, as one group is in play at a
        // time. With a PackSize of 6 and a WaveAlive of 10 the terms are 3 * 3 = 9, 13 and 10, so
        // 13 + 4 = 17 are made. The first term repeats the number of dens and their MaxObject
        // below; change them together.
        pool.warmUp = Math.Max(3 * Math.Max(1, rules.PackSize / 2), Math.Max(rules.PackSize * 2 + 1, rules.WaveAlive)) + BodiesLying;
        // Must follow the template and warmUp assignments, which tell it what to make and how
        // many.
        pool.Fill();

        var story = new SceneObject("Story Group");
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-28f, 26f), (30f, 18f), (0f, -34f)])
        {
            var s = Child<EnemySpawner1>(story, "Den", new Vector3(x, 3f, z));
            s.Transform.LocalScale = new Vector3(30f, 1f, 24f);
            s.Objectman = [creature];
            s.TimeSpawn = 4f;
            s.MaxObject = Math.Max(1, rules.PackSize / 2);
            s.pool = pool;
        }
        var faction = new SceneObject("Faction Group");
        foreach (var x in (ReadOnlySpan<float>)[-40f, 40f])
        {
            var s = Child<Spawner1>(faction, x < 0 ? "West Pack" : "East Pack", new Vector3(x, 0f, 20f));
            s.Objectman = creature;
            s.enemyCount = rules.PackSize * 2;
            s.timeSpawn = 3f;
            s.radiun = 12;
            s.pool = pool;
        }
        var waves = new SceneObject("Wave Group");
        var director = waves.AddComponent<WaveDirector>();
        director.rules = rules;
        director.score = score;
        // The farthest points are about 51 from the centre, short of the rim at 60. The array of
        // spawners is sized from this list, so a point can be added here alone.
        var points = (ReadOnlySpan<(float X, float Z)>)[(-36f, 36f), (36f, 36f), (0f, 46f), (-44f, -20f), (44f, -20f)];
        director.spawners = new Spawner1[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var s = Child<Spawner1>(waves, "Wave Spawner " + (i + 1), new Vector3(points[i].X, 0f, points[i].Z));
            s.Objectman = creature;
            s.timeSpawn = 1.5f;
            s.radiun = 6;
            s.pool = pool;
            director.spawners[i] = s;
        }

        var body = PlayerAssembly.Build(scene, Spawn, 0f, PlayerLoadout.ShippedEverything());
        body.AddComponent<FlightPlayerManager>();
        var player = body.GetComponent<Player.FPSPlayer_Krt>()!;
        director.player = player;
        // The camera object carries the options menu. The lookups here assume that PlayerAssembly
        // has put these components on the player; a missing one stops the build with a null
        // reference.
        var rig = body.GetComponent<Player.FPSRigidBodyWalker_Krt>()!.CameraObj!;
        var menu = rig.GetComponent<MainMunu_Krt>()!;
        // The order is the play mode's index, and stage.groups below must list the same groups in
        // the same order. Build leaves all three active and does not choose between them.
        menu.NpcGroups = [story, faction, waves];

        new SceneObject("ArenaRespawn").AddComponent<ArenaRespawn>().player = player;
        var stage = new SceneObject("ArenaStage").AddComponent<ArenaStage>();
        stage.creature = creature;
        stage.groups = [story, faction, waves];
        Hud(score);
        new SceneObject("ArenaExit").AddComponent<ArenaExit>().scene = Content.Menus.MenuScenes.MainMenu;
    }

    private static T Child<T>(SceneObject parent, string name, Vector3 position) where T : Component, new()
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Set after parenting and in world space, so the coordinates in the tables above are arena
        // positions whatever the parent's transform is.
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    /// <summary>Height of the arena's ground at (x, z): flat in the middle, rolling across the field, rising at the rim.</summary>
    public static float HeightAt(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        // The three waves add up to at most 3.2 above or below zero, and their different periods
        // keep the pattern from visibly repeating.
        float hills = 1.6f * MathF.Sin(x / 11f) * MathF.Cos(z / 14f) + 1.1f * MathF.Sin((x + 2f * z) / 17f) + 0.5f * MathF.Cos((x - z) / 6f);
        // Scales the hills from 0 at a radius of 10 to full height at 24; at 17 they have half
        // their height.
        float middle = Mathx.Clamp01((r - 10f) / 14f);   // the player's ground is level
        // Squared below, so the slope starts gently: a radius of 67 gives 0.5 and adds 3.5, while
        // 74 gives 1 and adds the full 14. Beyond that the clamp keeps the rise at 14.
        float rim = Mathx.Clamp01((r - FieldRadius) / 14f);
        return hills * middle + rim * rim * 14f;
    }

    private static ArenaTerrain Ground()
    {
        // A grid of 40 cells has 41 corners a side, hence the + 1 and the <= in the loops; index 0
        // falls on -80 and index 40 on 80.
        var heights = new float[Cells + 1, Cells + 1];
        float step = Size / Cells;
        for (int x = 0; x <= Cells; x++)
            for (int z = 0; z <= Cells; z++)
                heights[x, z] = HeightAt(-Half + x * step, -Half + z * step);
        var look = new Material("Lit", "Arena Grass") { Color = new Color(0.38f, 0.5f, 0.27f) };
        // Size and origin must match the coordinates sampled above, or the terrain would no longer
        // agree with HeightAt.
        return ArenaTerrain.Build(heights, new Vector2(Size, Size), new Vector3(-Half, 0f, -Half), look, GameTags.Grass);
    }

    /// <summary>Walls of rock just inside the grid's edge, so nobody leaves the field.</summary>
    private static void Cliffs()
    {
        // The inner faces stand at 74, where the rim reaches its full height on the axes. Ground
        // there is at most 14 + 3.2 = 17.2 high, which leaves the walls nearly 13 above it. All
        // four run the full length and overlap at the corners, so there is no gap.
        const float t = 4f, h = 30f, e = Half - 2f;
        LevelGeometry.Block("Cliff North", new Vector3(-e, -2f, e - t), new Vector3(e, h, e), DarkRock, GameTags.Stone);
        LevelGeometry.Block("Cliff South", new Vector3(-e, -2f, -e), new Vector3(e, h, -e + t), DarkRock, GameTags.Stone);
        LevelGeometry.Block("Cliff West", new Vector3(-e, -2f, -e), new Vector3(-e + t, h, e), DarkRock, GameTags.Stone);
        LevelGeometry.Block("Cliff East", new Vector3(e - t, -2f, -e), new Vector3(e, h, e), DarkRock, GameTags.Stone);
    }

    private static void Cover(ArenaTerrain terrain)
    {
        // Rocks: leaning boulders sunk a little into the ground.
        var rocks = (ReadOnlySpan<(float X, float Z, float S, float Yaw)>)[(-14f, 12f, 2.6f, 20f), (16f, 9f, 3.2f, -35f), (-22f, -10f, 2.2f, 60f),
            (24f, -16f, 3.6f, 10f), (-6f, 30f, 2.8f, -15f), (34f, 30f, 4f, 45f), (-38f, 8f, 3.4f, 80f), (8f, -28f, 2.4f, 30f), (-30f, 40f, 3f, -50f)];
        int n = 0;
        foreach (var (x, z, s, yaw) in rocks)
        {
            // Asks the built terrain and not HeightAt, because the surface between grid corners
            // differs from the formula.
            float y = terrain.ground!.SampleHeight(new Vector3(x, 0f, z));
            // The centre is 0.35 of the size above ground, so before the tilt 0.15 of it is
            // buried: a rock of size 4 goes 0.6 deep. The name's ++n runs before the colour test,
            // so odd-numbered rocks are dark.
            LevelGeometry.Solid("Rock " + ++n, SolidShape.Box, new Vector3(x, y + s * 0.35f, z), Quat.Euler(8f, yaw, -6f),
                new Vector3(s * 1.3f, s, s), n % 2 == 0 ? Rock : DarkRock, GameTags.Stone);
        }
        // Crate stacks.
        var crates = (ReadOnlySpan<(float X, float Z)>)[(6f, 6f), (-9f, 4f), (12f, 22f), (-18f, 22f), (20f, -4f)];
        n = 0;
        foreach (var (x, z) in crates)
        {
            float y = terrain.ground!.SampleHeight(new Vector3(x, 0f, z));
            // Half the side of 1.2 puts the crate's base on the ground and its top at 1.2. The
            // upper crate, 0.8 high and centred at 1.6, starts exactly there. The angle grows by
            // 17 degrees per stack, so no two stand alike.
            LevelGeometry.Solid("Crate " + ++n, SolidShape.Box, new Vector3(x, y + 0.6f, z), Quat.Euler(0f, n * 17f, 0f), new Vector3(1.2f), Crate, GameTags.Wood);
            LevelGeometry.Solid("Crate " + n + " Top", SolidShape.Box, new Vector3(x + 0.2f, y + 1.6f, z - 0.1f), Quat.Euler(0f, n * 17f + 25f, 0f),
                new Vector3(0.8f), Crate, GameTags.Wood);
        }
        // Low walls of brick across the field.
        var walls = (ReadOnlySpan<(float X, float Z, float L, float Yaw)>)[(0f, 16f, 8f, 0f), (-26f, 0f, 10f, 70f), (28f, 4f, 9f, -60f), (-4f, -20f, 7f, 20f)];
        n = 0;
        foreach (var (x, z, l, yaw) in walls)
        {
            float y = terrain.ground!.SampleHeight(new Vector3(x, 0f, z));
            // Centred at 0.5 with a height of 1.4, the wall stands 1.2 above ground and 0.2 below,
            // which covers small dips along its length.
            LevelGeometry.Solid("Wall " + ++n, SolidShape.Box, new Vector3(x, y + 0.5f, z), Quat.Euler(0f, yaw, 0f), new Vector3(l, 1.4f, 0.5f), Brick, GameTags.Stone);
        }
        // A ruined hut north of the start: three walls and a broken roof beam.
        var hut = new Vector3(-8f, terrain.ground!.SampleHeight(new Vector3(-8f, 0f, 40f)), 40f);
        LevelGeometry.Block("Hut Back", hut + new Vector3(-3f, -0.5f, 2.5f), hut + new Vector3(3f, 3f, 3f), Brick, GameTags.Stone);
        LevelGeometry.Block("Hut West", hut + new Vector3(-3f, -0.5f, -2.5f), hut + new Vector3(-2.5f, 2.6f, 3f), Brick, GameTags.Stone);
        LevelGeometry.Block("Hut East", hut + new Vector3(2.5f, -0.5f, -0.5f), hut + new Vector3(3f, 1.8f, 3f), Brick, GameTags.Stone);
        LevelGeometry.Solid("Hut Beam", SolidShape.Box, hut + new Vector3(0f, 2.7f, 0.5f), Quat.Euler(0f, 0f, 12f), new Vector3(6.4f, 0.25f, 0.3f), Timber, GameTags.Wood);
    }

    /// <summary>The mission screen's four weather choices, picked by the stored "Enviroment" through the backdrop switcher.</summary>
    private static void Environments(Light sun)
    {
        var root = new SceneObject("Environment");
        var switcher = root.AddComponent<SpaceBackdropSwitcher>();
        // The length must equal the number of rows in looks, as the loop writes one entry per row
        // and a fifth would run past the end.
        switcher.backdrops = new SceneObject[4];
        (Color Top, Color Horizon, Color Ambient, Color Fog, Color Sun, float Density, float Intensity, Vector3 Angles)[] looks =
        [
            (new(0.26f, 0.48f, 0.82f), new(0.72f, 0.82f, 0.92f), new(0.42f, 0.44f, 0.48f), new(0.7f, 0.78f, 0.86f), new(1f, 0.96f, 0.88f), 0.003f, 1.1f, new(45f, 30f, 0f)),
            (new(0.2f, 0.16f, 0.36f), new(0.92f, 0.56f, 0.36f), new(0.36f, 0.3f, 0.32f), new(0.72f, 0.5f, 0.42f), new(1f, 0.66f, 0.4f), 0.005f, 0.9f, new(12f, -60f, 0f)),
            (new(0.03f, 0.04f, 0.1f), new(0.12f, 0.16f, 0.26f), new(0.16f, 0.18f, 0.26f), new(0.08f, 0.1f, 0.16f), new(0.6f, 0.68f, 0.9f), 0.008f, 0.45f, new(55f, 140f, 0f)),
            (new(0.22f, 0.24f, 0.28f), new(0.42f, 0.45f, 0.48f), new(0.3f, 0.32f, 0.35f), new(0.4f, 0.43f, 0.46f), new(0.8f, 0.82f, 0.85f), 0.012f, 0.6f, new(60f, 10f, 0f)),
        ];
        for (int i = 0; i < looks.Length; i++)
        {
            var go = new SceneObject("SpaceScene" + (i + 1));
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            var w = go.AddComponent<ArenaWeather>();
            var l = looks[i];
            (w.skyTop, w.skyHorizon, w.ambient, w.fog, w.sunColour, w.fogDensity, w.sunIntensity, w.sunAngles, w.sun) =
                (l.Top, l.Horizon, l.Ambient, l.Fog, l.Sun, l.Density, l.Intensity, l.Angles, sun);
            // Only the first look starts active. Its sun colour and angles equal those given to
            // LevelGeometry.Sun in Build, so the light agrees with it from the start; keep the two
            // in step.
            go.SetActive(i == 0);
            switcher.backdrops[i] = go;
        }
        // Added once the switcher's array is filled, so the backdrops are in place for it.
        root.AddComponent<ChangeEnviroment>();
    }

    /// <summary>Score and kills in the top-right corner, with the way out under them.</summary>
    private static void Hud(GameManager score)
    {
        var canvas = UiKit.Canvas("ArenaHud", 5);
        // The two lines take 6 to 42 and 44 to 80 of the panel's 86. The panel ends 106 below the
        // screen's top, so the hint at 112 clears it; a taller panel needs the hint moved down.
        var panel = UiKit.Panel("ScorePanel", canvas, UiKit.TopRight, new Vector2(250, 86), new Vector2(-24, -20), new Color(0f, 0f, 0f, 0.45f), 10f);
        panel.RaycastTarget = false;
        var hud = canvas.AddComponent<ArenaScoreHud>();
        hud.score = score;
        hud.scoreText = UiKit.Label("Score", panel.SceneObject, "SCORE  0", 26, UiKit.TopLeft, new Vector2(230, 36), new Vector2(14, -6),
            new Color(1f, 0.86f, 0.4f), TextPlacement.MiddleLeft);
        hud.killsText = UiKit.Label("Kills", panel.SceneObject, "KILLS  0", 26, UiKit.TopLeft, new Vector2(230, 36), new Vector2(14, -44),
            Color.White, TextPlacement.MiddleLeft);
        UiKit.Label("ArenaHint", canvas, "M  options   ·   Backspace  main menu", 16, UiKit.TopRight, new Vector2(330, 24), new Vector2(-24, -112),
            new Color(1f, 1f, 1f, 0.75f), TextPlacement.MiddleRight);
    }
}
