/*
 * Checks the built scenery through the fixture, partly on the content as built and partly on a
 * placed level. The first and last tests walk the content roots directly, inactive objects
 * included. The level test calls Place, which also steps the host and syncs the physics
 * transforms, so the rays that follow meet the colliders where they now stand.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Content.LevelBuild;
using Corvath.Game.Levels.Data;
using EnginePhysics = Corvath.Engine.Physics.ScenePhysics;

namespace Corvath.Game.Tests.LevelBuild;

/// <summary>The scenery once placed: solid where the data says, tagged with its surface, drawn in few batches.</summary>
public sealed class SceneryTests
{
    private static readonly HashSet<string> SurfaceTags = Surfaces.Named.Select(Surfaces.TagOf).ToHashSet();

    [Fact]
    public void Every_collider_of_the_scenery_carries_a_surface_tag()
    {
        var f = new LevelBuildFixture();
        // Null entries are dropped here, since not every slot holds content.
        var roots = f.Content.Environments.Concat(f.Content.ActiveLevels).Where(r => r is not null).Select(r => r!);
        foreach (var root in roots)
            foreach (var o in LevelBuildFixture.All(root))
                if (o.GetComponent<Collider>() is not null && o.GetComponent<BreakableTargetInfo>() is null)
                    Assert.True(SurfaceTags.Contains(o.Tag), $"{root.Name}/{o.Name} is tagged '{o.Tag}'");
    }

    [Theory]
    [MemberData(nameof(LevelBuildFixture.LevelNumbers), MemberType = typeof(LevelBuildFixture))]
    public void The_spawn_stands_on_tagged_ground_and_every_target_is_solid_where_the_file_puts_it(int n)
    {
        var f = new LevelBuildFixture();
        var level = f.Level(n);
        var live = f.Place(n);

        var feet = level.Spawn.Position;
        // The ray starts half a metre above the feet and reaches half a metre below them; the
        // ground it finds must then lie within 5 cm of the spawn height.
        Assert.True(EnginePhysics.Raycast(feet + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var ground, 1f), $"nothing under the spawn of level {n}");
        Assert.Contains(ground.Collider!.SceneObject.Tag, SurfaceTags);
        Assert.InRange(ground.Point.Y, feet.Y - 0.05f, feet.Y + 0.05f);

        // Pairing by position works because Place returns the live targets in the level file's
        // order.
        foreach (var (def, target) in level.Targets.Zip(live))
        {
            // A short ray down onto the top of the target finds the target itself.
            var top = def.Position + new Vector3(0, def.Type.Height + 0.01f, 0);
            // For a target 0.3 m high standing at y = 1, the ray runs from 1.31 down to 1.26, so a
            // top more than 4 cm too low is missed.
            Assert.True(EnginePhysics.Raycast(top, -Vector3.UnitY, out var hit, 0.05f), $"{def.Id} of level {n} has no collider at its place");
            Assert.Same(target, hit.Collider!.SceneObject);
            // And just under its foot is what it stands on (the ray starts inside the target, which casts skip).
            Assert.True(EnginePhysics.Raycast(def.Position + new Vector3(0, 0.005f, 0), -Vector3.UnitY, out var support, 0.05f),
                $"{def.Id} of level {n} floats");
            Assert.NotSame(target, support.Collider!.SceneObject);
            // The ray reaches 4.5 cm below the foot, but the support may lie at most 2 cm below it
            // or 1 mm above.
            Assert.InRange(support.Point.Y, def.Position.Y - 0.02f, def.Position.Y + 0.001f);
            Assert.Contains(support.Collider!.SceneObject.Tag, SurfaceTags);
        }
    }

    [Fact]
    public void Environments_draw_in_a_few_batches_each_within_the_renderers_vertex_limit()
    {
        var f = new LevelBuildFixture();
        foreach (var env in f.Content.Environments)
        {
            var renderers = env!.GetComponentsDownwards<MeshRenderer>(includeInactive: true);
            var pieces = LevelBuildFixture.All(env).Count(o => o.GetComponent<Collider>() is not null);
            // One batch per look, however many pieces share it.
            Assert.InRange(renderers.Length, 1, 45);
            // Ten batches, for example, need at least 21 solid pieces, so batching has to merge
            // more than two pieces per renderer on average.
            Assert.True(pieces > renderers.Length * 2, $"{env.Name}: {renderers.Length} batches for {pieces} solid pieces");
            Assert.All(renderers, r => Assert.InRange(r.Mesh!.Vertices.Length, 3, StaticBatcher.MaxVertices));
            // As many distinct materials as renderers means that no two batches share a look and
            // could have been merged.
            Assert.Equal(renderers.Length, renderers.Select(r => r.SharedMaterial).Distinct().Count());
        }
    }
}
