/*
 * Checks the templates, targets, environments, skies and spawns that the level builder makes from
 * level data. TemplateTests compares the shipped content, built through LevelBuildFixture, with
 * the parsed level definitions, then places, copies and reloads templates to see what is shared
 * and what belongs to one copy or scene. BrokenContentTests swaps one environment file for
 * unreadable JSON and calls the builder directly, expecting null in the slots that did not load.
 * Per-level arrays are indexed by level number minus one, so level 9 is at index 8.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine;
using Corvath.Game.Content.LevelBuild;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Tests.LevelBuild;

/// <summary>The templates the builder makes from the shipped content: complete, shaped as level setup indexes them.</summary>
public sealed class TemplateTests
{
    [Fact]
    public void Every_environment_level_and_sky_builds_without_a_logged_problem()
    {
        var f = new LevelBuildFixture();
        Assert.Empty(f.Problems);
        Assert.All(f.Content.Environments, e => Assert.NotNull(e));
        Assert.All(f.Content.ActiveLevels, l => Assert.NotNull(l));
        Assert.All(f.Content.Skyboxes, s => Assert.NotNull(s));
        Assert.All(f.Content.Spawns, s => Assert.NotNull(s));
        Assert.NotNull(f.Content.Sun?.GetComponent<SkySun>());
        // Environments are assets: outside the scene, never live.
        Assert.All(f.Content.Environments, e => Assert.True(e!.IsTemplate));
    }

    [Theory]
    [MemberData(nameof(LevelBuildFixture.LevelNumbers), MemberType = typeof(LevelBuildFixture))]
    public void Level_template_holds_the_files_targets_as_breakable_objects(int n)
    {
        var f = new LevelBuildFixture();
        var level = f.Level(n);
        var template = f.Content.ActiveLevels[n - 1]!;
        var targets = f.Content.LevelTargets[n - 1]!;

        // LevelTargets and the targets found in the template itself must both match the file's
        // count; the loop below also relies on this to index both lists.
        Assert.Equal(level.Targets.Count, targets.Length);
        Assert.Equal(level.Targets.Count, LevelBuildFixture.Targets(template).Length);
        // Targets are paired with definitions by index, so the builder has to keep the file's
        // order.
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            var def = level.Targets[i];
            Assert.Equal(def.Id, t.Name);
            Assert.Equal(0, t.Layer);
            Assert.Equal("BreakableGlass", t.Tag);
            Assert.NotNull(t.GetComponent<BoxCollider>());
            Assert.NotNull(t.GetComponent<MeshRenderer>()?.Mesh);
            Assert.NotNull(t.GetComponent<Engine.Audio.AudioSource>()?.Clip);
            var info = t.GetComponent<BreakableTargetInfo>()!;
            Assert.Equal(def.HitPoints, info.HitPoints);
            Assert.Equal(def.Type.Pieces.Count, info.Pieces.Length);
            // Pieces are held as templates, so they are not live objects while the target is
            // whole.
            Assert.All(info.Pieces, p => Assert.True(p.IsTemplate));
            Assert.All(info.CrackSounds, c => Assert.NotNull(c));
            Assert.Equal(def.Position, t.Transform.Position);
        }
        // The activation rule: an asset template whose copy is live, or an inactive scene object switched on later.
        Assert.Equal(level.ActivateTemplate, f.Content.TemplateInScene[n - 1]);
        if (level.ActivateTemplate)
        {
            Assert.False(template.IsTemplate);
            Assert.False(template.ActiveSelf);
        }
        else
        {
            Assert.True(template.IsTemplate);
            Assert.True(template.ActiveSelf);
        }
        Assert.Equal(level.Spawn, f.Content.Spawns[n - 1]);
    }

    [Fact]
    public void Placing_a_level_gives_exactly_one_live_set_of_targets()
    {
        foreach (int n in new[] { 1, 9 })   // one level played as a copy, one whose template is switched on
        {
            var f = new LevelBuildFixture();
            var live = f.Place(n);
            // The search covers the whole scene: if a template were live beside its copy, the
            // count would be twice the level's.
            var tagged = f.Scene.FindAllTagged("BreakableGlass");
            Assert.Equal(f.Level(n).Targets.Count, tagged.Length);
            // Both sides are sorted by name because the order of the search does not matter, only
            // that it finds the same objects.
            Assert.Equal(live.OrderBy(t => t.Name), tagged.OrderBy(t => t.Name));
        }
    }

    [Fact]
    public void Copies_of_a_level_template_have_their_own_targets()
    {
        var f = new LevelBuildFixture();
        var template = f.Content.ActiveLevels[0]!;
        var a = SceneObject.Copy(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var b = SceneObject.Copy(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var ta = LevelBuildFixture.Targets(a);
        var tb = LevelBuildFixture.Targets(b);
        Assert.Equal(ta.Length, tb.Length);
        // No object may appear in both copies; the changes below then test the state held inside
        // those objects.
        Assert.Empty(ta.Intersect(tb));

        // One copy is changed in each way that could leak through a shared reference: transform,
        // component field, array element, material and a destroyed object.
        ta[0].Transform.Position += new System.Numerics.Vector3(0, 5, 0);
        ta[0].GetComponent<BreakableTargetInfo>()!.HitPoints = 1f;
        ta[0].GetComponent<BreakableTargetInfo>()!.Pieces[0] = ta[1];
        ta[0].GetComponent<MeshRenderer>()!.Material!.Color = Engine.UI.Color.Black;
        SceneObject.Destroy(ta[1]);
        // A frame runs so that the destroy has taken effect before the checks.
        f.Host.Step();

        var untouched = LevelBuildFixture.Targets(template)[0];
        Assert.Equal(f.Level(1).Targets[0].Position, tb[0].Transform.Position);
        Assert.Equal(10f, tb[0].GetComponent<BreakableTargetInfo>()!.HitPoints);
        // The first copy's slot now holds one of its live targets, which is no template, so a
        // shared Pieces array would fail here or on the template below.
        Assert.True(tb[0].GetComponent<BreakableTargetInfo>()!.Pieces[0].IsTemplate);
        Assert.True(untouched.GetComponent<BreakableTargetInfo>()!.Pieces[0].IsTemplate);
        // The colour was written through the first copy's Material, so black here would mean that
        // both renderers draw with one material.
        Assert.NotEqual(Engine.UI.Color.Black, tb[0].GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.True(tb[1].Alive());
        // Exactly one target is gone from the changed copy, so the destroy took nothing else with
        // it.
        Assert.Equal(ta.Length - 1, LevelBuildFixture.Targets(a).Count(t => t.Alive()));
    }

    [Fact]
    public void Templates_outside_the_scene_are_made_once_per_engine_and_in_scene_ones_per_scene()
    {
        var f = new LevelBuildFixture();
        var first = f.Content;
        // Loading the same scene again runs its build a second time in the same engine, which
        // gives a new content object to compare with the first.
        f.Engine.Scenes.Load(LevelBuildFixture.SceneName);
        f.Host.Step();
        var second = f.Content;
        Assert.NotSame(first, second);
        Assert.Same(first.Environments[0], second.Environments[0]);
        Assert.Same(first.ActiveLevels[0], second.ActiveLevels[0]);
        Assert.Same(first.Skyboxes[7], second.Skyboxes[7]);
        // Level 9 switches its template on, so the template belongs to the scene it was built in.
        Assert.NotSame(first.ActiveLevels[8], second.ActiveLevels[8]);
        // The rebuilt template must belong to the current scene, not to the one that was replaced.
        Assert.Same(f.Scene, second.ActiveLevels[8]!.Scene);
        Assert.Empty(f.Problems);
    }
}

/// <summary>Content with a broken file: the builder leaves out what did not load and builds the rest.</summary>
public sealed class BrokenContentTests
{
    [Fact]
    public void A_broken_environment_leaves_its_template_and_its_levels_out_and_the_rest_builds()
    {
        // The JSON stops after its first property, so parsing this file fails, while the other
        // files still come from the embedded content.
        var source = new MemoryContent(EmbeddedContent.Instance).With("environments/env2-warehouse.json", "{ \"schema\": 1, ");
        var result = LevelCatalog.Load(source);
        var catalog = result.Catalog!;
        var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        LevelContent? content = null;
        // The callback assigns content when the scene is built, so it stays null until the load
        // below.
        host.Engine.Scenes.Add("Built", s => content = LevelContentBuilder.Build(s, catalog));
        host.Engine.Scenes.Load("Built");
        host.Step();

        Assert.Null(content!.Environments[2]);
        Assert.NotNull(content.Environments[3]);
        for (int n = 1; n <= LevelCatalog.LevelCount; n++)
        {
            // The expected result is taken from the catalog, so the loop needs no list of the
            // levels that use the broken environment. The checks after it pin one missing and one
            // built level, so it cannot pass with all levels alike.
            bool loaded = catalog.GetLevel(n) is not null;
            Assert.Equal(loaded, content.ActiveLevels[n - 1] is not null);
            Assert.Equal(loaded, content.LevelTargets[n - 1] is not null);
        }
        Assert.Null(content.ActiveLevels[8]);   // level 9 stands in the warehouse
        Assert.NotNull(content.ActiveLevels[0]);
        // EnvironmentFor takes the level number itself, unlike the arrays, which are indexed from
        // zero.
        Assert.Null(content.EnvironmentFor(9));
    }
}
