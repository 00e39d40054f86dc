/*
 * Builds a scene holding one target per catalog entry, breaks a target by damage and checks the
 * particle burst and crack sounds it gives. EveryVariantWorld fills its Targets map from inside
 * the scene's build callback, so targets can be looked up only once its constructor has opened the
 * scene. Test cases come from the catalog's keys, so a new variant gets its own case without an
 * edit here. Each case makes a fresh world, because breaking changes the target.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Game.Content.LevelBuild;
using Corvath.Game.Levels.Data;
using Corvath.Game.Targets;

namespace Corvath.Game.Tests.LevelBuild;

/// <summary>One target of every bottle and fruit variant in the shipped catalog, made by the level builder's factory.</summary>
internal sealed class EveryVariantWorld : HeadlessWorld
{
    public readonly Dictionary<string, SceneObject> Targets = new();

    public EveryVariantWorld()
    {
        // An earlier test's scene may have left its objective handler behind; these targets have none, so all shatter.
        Game.Levels.Objective_Handler_Krt.instance = null;
        var catalog = LevelCatalog.Load().Catalog!;
        Engine.Scenes.Add("Variants", s =>
        {
            var factory = new TargetFactory(s.Engine, new SceneryMaterials(catalog.Materials), new PieceShapes());
            float x = 0f;
            foreach (var (key, type) in catalog.Targets.All)
            {
                // Targets stand one unit apart along X (0, 1, 2 and so on), so no two share a
                // place.
                var def = new TargetDef(key, type.Kind, type.Variant, new Vector3(x, 0f, 0f), 0f, "ground", type,
                    catalog.Targets.Defaults.Layer, catalog.Targets.Defaults.Tag, 10f);
                Targets[key] = factory.Make(def, name => new SceneObject(name));
                x += 1f;
            }
        });
        Open(0);
        Step(1);
    }

    /// <summary>
    /// Yields the root first, then the systems on its direct children; deeper descendants are not
    /// visited. The walk is lazy, so callers that need a fixed set must copy it to a list.
    /// </summary>
    public static IEnumerable<ParticleSystem> Systems(ParticleSystem root)
    {
        yield return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            if (root.Transform.GetChild(i).SceneObject.GetComponent<ParticleSystem>() is { } ps) yield return ps;
    }
}

public class TargetBreakBurstTests
{
    public static TheoryData<string> Variants()
    {
        var data = new TheoryData<string>();
        foreach (var key in LevelCatalog.Load().Catalog!.Targets.All.Keys) data.Add(key);
        return data;
    }

    [Fact]
    public void The_catalog_has_bottles_and_fruit_to_check()
    {
        // The theory below covers only what the catalog holds, so a catalog without fruit would
        // pass it; this check makes a missing kind fail.
        var all = LevelCatalog.Load().Catalog!.Targets.All.Values;
        Assert.Contains(all, t => t.Kind == TargetKind.Bottle);
        Assert.Contains(all, t => t.Kind == TargetKind.Fruit);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Every_variant_bursts_in_its_own_colours_when_it_breaks_and_has_its_crack_sounds(string key)
    {
        var w = new EveryVariantWorld();
        var target = w.Targets[key];
        var breakable = target.GetComponent<BreakableObject_Krt>()!;
        var info = target.GetComponent<BreakableTargetInfo>()!;
        var burst = breakable.breakParticles!;
        Assert.NotNull(burst);
        Assert.Same(target.Transform, burst.Transform.Parent);
        Assert.True(burst.BurstsChildren);
        // The list is taken before the damage, so the same systems are checked while bursting and
        // again when they should be empty.
        var systems = EveryVariantWorld.Systems(burst).ToList();
        Assert.True(systems.Count >= 3, "a break should mix several looks (solid bits, liquid, glints or mist)");

        // Bottles crack, fruit squish: every named crack sound resolves to a clip.
        Assert.NotEmpty(breakable.CrackSoundClips);
        Assert.All(breakable.CrackSoundClips, c => Assert.NotNull(c));
        Assert.All(info.CrackSoundNames, n => Assert.Contains(info.Kind == TargetKind.Bottle ? "crack" : "squish", n));

        // The particle counts are read straight after this call with no frame run between, so the
        // burst must happen within the damage call itself.
        breakable.ApplyDamage(100f);
        foreach (var ps in systems)
        {
            Assert.True(ps.ParticleCount > 0, $"{ps.SceneObject.Name} did not burst");
            Assert.True(ps.StartLifetime.Y <= TargetFactory.BreakParticleLife);
            Assert.NotNull(ps.Material?.MainTexture);
        }
        // The burst starts at the target's middle, in the variant's colours, not white.
        var first = burst.LiveParticles[0];
        Assert.True(Vector3.Distance(first.Position, target.Transform.Position) < 0.3f);
        // White sums to 3, so the limit turns away white and near-white; a colour of (1, 0.9, 0.8)
        // sums to 2.7 and passes.
        Assert.True(first.StartColor.R + first.StartColor.G + first.StartColor.B < 2.95f);

        // Every particle is gone before the broken target is removed (1.1 s), so none vanish in flight.
        w.RunFor(TargetFactory.BreakParticleLife + 0.02f);
        // The target must still exist here, so that the zero counts below come from particles
        // running out and not from the target being removed.
        Assert.True(target.Alive());
        foreach (var ps in systems) Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Fruit_bursts_take_the_colour_of_their_flesh()
    {
        var w = new EveryVariantWorld();
        var orange = w.Targets["fruit.orange"].GetComponent<BreakableObject_Krt>()!.breakParticles!;
        var melon = w.Targets["fruit.melon"].GetComponent<BreakableObject_Krt>()!.breakParticles!;
        // Grey and white have equal channels, so the margins here and on the next line demand a
        // real tint, not just any colour.
        Assert.True(orange.StartColor.G > orange.StartColor.B + 0.2f, "orange juice should be orange");
        Assert.True(melon.StartColor.R > melon.StartColor.G + 0.3f, "melon juice should be red");
        Assert.True(melon.StartSize.Y > orange.StartSize.Y, "a melon throws bigger bits than an orange");
    }
}
