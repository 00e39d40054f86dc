using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// One object per solid piece (every role but decor), placed and turned like the piece, with a static
/// collider of its shape and the piece's surface tag ("Wood", "Metal", "Grass" ...) as the object's tag, so
/// footsteps, landings and bullet impacts read the surface from whatever they touch. Boxes get box
/// colliders; a plane gets a 0.2 m slab under its face; spheres and capsules their own shapes; cylinders,
/// cones and lathes the convex hull of their drawn shape (shared per shape, stretched by the object's scale).
/// </summary>
internal sealed class PieceColliders(PieceShapes shapes)
{
    public const float GroundSlab = 0.2f;

    private readonly Dictionary<Mesh, CollisionMesh> _collision = new();

    public SceneObject? Add(SceneObject parent, in PlacedPiece placed, SceneryMaterials materials, Func<string, SceneObject> makeChild)
    {
        var piece = placed.Piece;
        if (!piece.HasCollider || piece.Kind == PieceKind.Prop) return null;
        var surface = piece.Surface ?? materials.Def(piece.Material)?.Surface;
        string name = placed.Owner ?? piece.Id ?? piece.Kind.ToString();
        var go = makeChild(name);
        go.Tag = Surfaces.TagOf(surface ?? Surface.Default);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = placed.Centre;
        go.Transform.LocalRotation = placed.Rotation;
        var size = placed.HalfSize * 2f;
        switch (piece.Kind)
        {
            case PieceKind.Box:
                go.AddComponent<BoxCollider>().Size = size;
                break;
            case PieceKind.Plane:
            {
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(size.X, GroundSlab, size.Z);
                box.Center = new Vector3(0f, -GroundSlab * 0.5f, 0f);
                break;
            }
            case PieceKind.Sphere:
            {
                // A stretched sphere keeps a round collider of its largest radius only when it is nearly round.
                float r = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
                if (MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f > r * 0.8f) go.AddComponent<SphereCollider>().Radius = r;
                else go.AddComponent<BoxCollider>().Size = size;
                break;
            }
            case PieceKind.Capsule:
            {
                var cap = go.AddComponent<CapsuleCollider>();
                cap.Radius = MathF.Max(size.X, size.Z) * 0.5f;
                cap.Height = size.Y;
                break;
            }
            default:
            {
                var (mesh, scale) = shapes.For(placed);
                go.Transform.LocalScale = scale;
                // Round pieces are convex: one hull shape each instead of a triangle per facet.
                var collider = go.AddComponent<MeshCollider>();
                collider.Convex = true;
                collider.Mesh = Collision(mesh);
                break;
            }
        }
        return go;
    }

    private CollisionMesh Collision(Mesh mesh)
    {
        if (_collision.TryGetValue(mesh, out var c)) return c;
        c = new CollisionMesh(mesh.Vertices, mesh.Triangles);
        _collision[mesh] = c;
        return c;
    }
}
