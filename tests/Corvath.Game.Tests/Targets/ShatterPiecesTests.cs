/*
 * Breaks bottles with BulletRange's shots and checks what is left: how many pieces come from a
 * target's Replacements, and how those pieces end. Both tests shoot, step one frame so that Pieces
 * is filled, then let game time run. One breaks two bottles that share their templates; the other
 * follows one bottle's pieces through PieceFadeOut's life and shrink times.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Targets;

namespace Corvath.Game.Tests.Targets;

/// <summary>What a shatter leaves behind: pieces from shared templates, which settle and then go.</summary>
public sealed class ShatterPiecesTests
{
    /// <summary>
    /// With one template or more the count is templates plus one, so three give 4; an empty list
    /// gives 0, not 1.
    /// </summary>
    [Theory]
    // piece templates on the target → pieces
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    public void Short_template_lists_shatter_safely_and_the_shared_templates_survive_for_the_next_target(int templates, int pieces)
    {
        var r = new BulletRange();
        var first = r.Bottles[0];
        var second = r.Bottles[1];
        var shared = first.Replacements.Take(templates).ToArray();
        first.Replacements = shared;
        // The array is cloned but its elements are the same templates, so only the template
        // objects themselves are shared between the two bottles.
        second.Replacements = (SceneObject?[])shared.Clone();
        // A burst that is already over: the case in which the shatter once went for the templates themselves.
        foreach (var t in new[] { first, second })
        {
            var burst = t.SceneObject.AddComponent<ParticleSystem>();
            burst.EmissionRate = 0f;
            t.breakParticles = burst;
        }

        r.Shoot(first);
        r.F.Host.Step();
        Assert.Equal(pieces, first.Pieces.Count);
        r.F.Host.RunFor(1.2f);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.All(shared, s => Assert.False(s!.IsDestroyed));

        r.Shoot(second);
        r.F.Host.Step();
        Assert.Equal(pieces, second.Pieces.Count);
        Assert.All(second.Pieces, p => Assert.False(p.IsTemplate));
        Assert.Empty(r.F.Engine.Errors);
    }

    [Fact]
    public void Pieces_settle_then_shrink_away_and_are_removed()
    {
        var r = new BulletRange();
        var bottle = r.Bottles[0];
        r.Shoot(bottle);
        r.F.Host.Step();
        var pieces = bottle.Pieces.ToArray();
        Assert.NotEmpty(pieces);
        var fades = pieces.Select(p => p.GetComponent<PieceFadeOut>()!).ToArray();
        Assert.All(fades, Assert.NotNull);
        var scale = pieces[0].Transform.LocalScale;

        // The three waits add up to life - 0.1, then life + shrink / 2, then life + shrink + 0.1:
        // just before the shrinking, halfway through it and just after its end.
        r.RunGameSeconds(fades[0].life - 0.1f);
        Assert.All(pieces, p => Assert.False(p.IsDestroyed));
        Assert.All(pieces, p => Assert.Equal(scale, p.Transform.LocalScale));
        // They have come to rest on the table or the ground, not fallen through it.
        Assert.All(pieces, p => Assert.True(p.GetComponent<RigidBody>()!.Velocity.Length() < 0.2f, $"{p.Name} still moving"));
        Assert.All(pieces, p => Assert.True(p.Transform.Position.Y > -0.05f, $"{p.Name} fell through"));

        r.RunGameSeconds(0.1f + fades[0].shrink * 0.5f);
        Assert.All(fades, f => Assert.True(f.Shrinking));
        Assert.All(pieces, p => Assert.True(p.Transform.LocalScale.X < scale.X * 0.6f));
        Assert.All(pieces, p => Assert.All(p.GetComponentsDownwards<Collider>(), c => Assert.False(c.Enabled)));

        r.RunGameSeconds(fades[0].shrink * 0.5f + 0.1f);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }
}
