using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Game.Content.LevelBuild;

namespace Corvath.Game.Content.Training;

/// <summary>A patterned surface: its material and how many metres one copy of its texture covers.</summary>
public sealed record SurfaceLook(Material Material, float TileMetres);

/// <summary>
/// How the training ground looks: the levels' own patterned surfaces (grass, gravel, concrete, rock, planks, steel,
/// painted with the same pattern painter and colours as the environments' materials) on boxes whose texture
/// coordinates run in metres, so a pattern keeps its size on every face; a clear morning sky with its ambient light
/// and haze; ladders with rails and rungs; trees round the edge; and a sign naming each station.
/// </summary>
public static class TrainingLooks
{
    private static SurfaceLook Pattern(string name, string pattern, Vector4 colour, Vector4 patternColour, float scale) =>
        new(new Material("Lit", "Training " + name)
        {
            MainTexture = PatternTextures.Paint("Training " + name, pattern, colour, patternColour),
            Color = Color.White,
        }, PatternTextures.TileMetres(pattern, scale));

    public static readonly SurfaceLook Grass = Pattern("grass", "grass", new(0.33f, 0.52f, 0.22f, 1f), new(0.27f, 0.44f, 0.18f, 1f), 0.5f);
    public static readonly SurfaceLook Gravel = Pattern("gravel", "noise", new(0.6f, 0.57f, 0.52f, 1f), new(0.47f, 0.45f, 0.42f, 1f), 0.2f);
    public static readonly SurfaceLook Dirt = Pattern("dirt", "noise", new(0.5f, 0.39f, 0.26f, 1f), new(0.41f, 0.31f, 0.2f, 1f), 0.7f);
    public static readonly SurfaceLook Concrete = Pattern("concrete", "noise", new(0.66f, 0.65f, 0.62f, 1f), new(0.55f, 0.55f, 0.53f, 1f), 1f);
    public static readonly SurfaceLook Rock = Pattern("rock", "noise", new(0.52f, 0.48f, 0.44f, 1f), new(0.41f, 0.38f, 0.35f, 1f), 0.6f);
    public static readonly SurfaceLook Bricks = Pattern("bricks", "bricks", new(0.6f, 0.3f, 0.22f, 1f), new(0.75f, 0.72f, 0.65f, 1f), 0.25f);
    public static readonly SurfaceLook Planks = Pattern("planks", "planks", new(0.58f, 0.4f, 0.23f, 1f), new(0.46f, 0.31f, 0.17f, 1f), 0.15f);
    public static readonly SurfaceLook CrateWood = Pattern("crate", "planks", new(0.66f, 0.47f, 0.26f, 1f), new(0.5f, 0.34f, 0.18f, 1f), 0.2f);
    public static readonly SurfaceLook Steel = Pattern("steel", "stripes", new(0.5f, 0.55f, 0.6f, 1f), new(0.42f, 0.46f, 0.5f, 1f), 0.4f);
    public static readonly SurfaceLook Hazard = Pattern("hazard", "stripes", new(0.92f, 0.74f, 0.12f, 1f), new(0.12f, 0.12f, 0.12f, 1f), 0.15f);

    private static readonly Material Bark = new("Lit", "Training bark") { Color = new Color(0.36f, 0.25f, 0.16f) };
    private static readonly Material Leaves = new("Lit", "Training leaves") { Color = new Color(0.22f, 0.42f, 0.18f) };
    private static readonly Material LadderMetal = new("Lit", "Training ladder") { Color = new Color(0.85f, 0.68f, 0.16f) };
    private static readonly Material Post = new("Lit", "Training sign post") { Color = new Color(0.3f, 0.24f, 0.18f) };

    /// <summary>A box whose faces carry their texture once per <paramref name="tile"/> metres.</summary>
    public static Mesh MetreBox(Vector3 size, float tile)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        float t = MathF.Max(tile, 0.01f);
        void Face(Vector3 centre, Vector3 u, Vector3 v, Vector3 n) =>
            b.Quad(centre, u, v, n, Vector2.Zero, new Vector2(u.Length() * 2f / t, v.Length() * 2f / t));
        Face(new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ);
        Face(new Vector3(0, 0, -h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ);
        Face(new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX);
        Face(new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX);
        Face(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), Vector3.UnitY);
        Face(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), -Vector3.UnitY);
        return b.Build("Metre Box");
    }

    /// <summary>The sky, ambient light and haze of a clear morning, like the levels' outdoor environments.</summary>
    public static void Atmosphere(Scene scene)
    {
        var look = SceneLook.Of(scene);
        look.Skybox = SkyFactory.Gradient(new Color(0.22f, 0.45f, 0.85f), new Color(0.72f, 0.83f, 0.95f), new Color(0.42f, 0.4f, 0.36f),
            new Color(1f, 0.96f, 0.86f), sunSize: 0.045f, name: "Training Sky");
        look.AmbientLight = new Color(0.46f, 0.5f, 0.55f);
        look.Fog = true;
        look.FogMode = FogMode.ExponentialSquared;
        look.FogColor = new Color(0.72f, 0.82f, 0.92f);
        look.FogDensity = 0.007f;
    }

    /// <summary>A square of grass <paramref name="half"/> metres each way round the origin, its top at y = 0.</summary>
    public static void Ground(Scene scene, float half)
    {
        Atmosphere(scene);
        LevelGeometry.SurfacedBlock("Ground", new Vector3(-half, -1f, -half), new Vector3(half, 0f, half), Grass, GameTags.Grass);
    }

    /// <summary>
    /// A station sign: a painted board on two posts, its foot at <paramref name="foot"/>, facing along
    /// <paramref name="yaw"/> (0 faces −Z: toward a player at the spawn looking +Z), <paramref name="height"/> metres tall.
    /// </summary>
    public static SceneObject Sign(string name, string title, string line, Vector3 foot, float yaw = 0f, float height = 0.62f, float lift = 1.1f)
    {
        var tex = SignPainter.Paint(title, line);
        float width = height * tex.Width / tex.Height;
        var sign = new SceneObject("Sign " + name);
        sign.Transform.SetPositionAndRotation(foot, Quat.Euler(0f, yaw, 0f));
        var board = new SceneObject("Board");
        board.Transform.SetParent(sign.Transform, worldPositionStays: false);
        board.Transform.LocalPosition = new Vector3(0f, lift + height * 0.5f, 0f);
        var back = board.AddComponent<MeshRenderer>();
        back.Mesh = MeshFactory.Box(width + 0.08f, height + 0.08f, 0.05f);
        back.SharedMaterial = Post;
        var face = new SceneObject("Face");
        face.Transform.SetParent(board.Transform, worldPositionStays: false);
        face.Transform.LocalPosition = new Vector3(0f, 0f, -0.03f);
        var front = face.AddComponent<MeshRenderer>();
        var mb = new MeshBuilder();
        // Seen from the front (−Z), the texture's left edge is on the viewer's left.
        mb.Quad(Vector3.Zero, new Vector3(width * 0.5f, 0f, 0f), new Vector3(0f, height * 0.5f, 0f), -Vector3.UnitZ,
            new Vector2(0f, 0f), new Vector2(1f, 1f));
        front.Mesh = mb.Build("Sign Face");
        front.SharedMaterial = new Material("Lit", "Sign " + title) { MainTexture = tex, Color = Color.White };
        foreach (float x in (float[])[-width * 0.5f + 0.08f, width * 0.5f - 0.08f])
        {
            var post = new SceneObject("Post");
            post.Transform.SetParent(sign.Transform, worldPositionStays: false);
            post.Transform.LocalPosition = new Vector3(x, (lift + height * 0.5f) * 0.5f, 0.04f);
            var r = post.AddComponent<MeshRenderer>();
            r.Mesh = MeshFactory.Box(0.07f, lift + height * 0.5f, 0.07f);
            r.SharedMaterial = Post;
        }
        return sign;
    }

    /// <summary>A ladder's rails and rungs from <paramref name="bottom"/> up <paramref name="height"/> metres, across X
    /// <paramref name="width"/> wide (drawn only; the climbing volume is the ladder's trigger).</summary>
    public static void Ladder(string name, Vector3 bottom, float width, float height)
    {
        var root = new SceneObject(name + " Rungs");
        root.Transform.Position = bottom;
        var rail = MeshFactory.Box(0.06f, height, 0.06f);
        var rung = MeshFactory.Box(width, 0.04f, 0.04f);
        foreach (float x in (float[])[-width * 0.5f, width * 0.5f]) Part(root, rail, LadderMetal, new Vector3(x, height * 0.5f, 0f));
        for (float y = 0.3f; y < height - 0.1f; y += 0.32f) Part(root, rung, LadderMetal, new Vector3(0f, y, 0f));
    }

    /// <summary>A round tree: trunk and two stacked crowns, <paramref name="size"/> times a 5 m tree.</summary>
    public static void Tree(Vector3 at, float size)
    {
        var root = new SceneObject("Tree");
        root.Transform.Position = at;
        root.Transform.LocalScale = new Vector3(size);
        Part(root, TrunkMesh, Bark, new Vector3(0f, 1.2f, 0f));
        Part(root, CrownMesh, Leaves, new Vector3(0f, 3.1f, 0f));
        Part(root, CrownTopMesh, Leaves, new Vector3(0.2f, 4.2f, -0.1f));
    }

    private static readonly Mesh TrunkMesh = MeshFactory.Cylinder(0.16f, 2.4f, 8);
    private static readonly Mesh CrownMesh = MeshFactory.Sphere(1.5f, 12, 8);
    private static readonly Mesh CrownTopMesh = MeshFactory.Sphere(1f, 10, 7);

    private static void Part(SceneObject root, Mesh mesh, Material look, Vector3 at)
    {
        var part = new SceneObject(root.Name + " Part");
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = at;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = look;
        r.IsStatic = true;
    }
}
