/*
 * Checks the mapping between tags, surfaces and sound names in both directions. One test feeds
 * single tags through the lookup and back; the other walks the whole enum, so a newly added
 * surface is covered without editing the test.
 */
using Corvath.Engine.Audio;

namespace Corvath.Game.Tests.Rules;

/// <summary>Tags and content names map to surfaces in one place, spelt exactly, and every surface has its sounds.</summary>
public sealed class SurfaceTests
{
    [Theory]
    [InlineData("Wood", Surface.Wood)]
    [InlineData("Metal", Surface.Metal)]
    [InlineData("Stone", Surface.Stone)]
    [InlineData("Sand", Surface.Sand)]
    [InlineData("Grass", Surface.Grass)]
    [InlineData("Gravel", Surface.Gravel)]
    [InlineData("Dirt", Surface.Dirt)]
    [InlineData("Water", Surface.Water)]
    [InlineData("Glass", Surface.Glass)]
    [InlineData("Flesh", Surface.Flesh)]
    [InlineData("wood", Surface.Default)]     // tags compare case-sensitive
    [InlineData("Wood ", Surface.Default)]
    [InlineData("Untagged", Surface.Default)]
    [InlineData("Default", Surface.Default)]  // a sound name, not a tag
    [InlineData("", Surface.Default)]
    [InlineData(null, Surface.Default)]
    public void A_tag_names_its_surface_and_anything_else_is_the_default(string? tag, Surface surface)
    {
        Assert.Equal(surface, Surfaces.FromTag(tag));
        // FromTag hides a failed lookup behind Default, while TryParse reports it, so the two must
        // agree on null, empty and misspelt tags.
        Assert.Equal(surface != Surface.Default, Surfaces.TryParse(tag, out var parsed));
        // The way back holds only for real surfaces: "wood" gives Default, whose tag is not
        // "wood".
        if (surface != Surface.Default)
        {
            Assert.Equal(surface, parsed);
            Assert.Equal(tag, Surfaces.TagOf(surface));
            Assert.Contains(tag, GameTags.All);
        }
    }

    [Fact]
    public void Every_surface_has_footsteps_and_a_landing_of_its_own_and_the_default_is_untagged()
    {
        foreach (var surface in Enum.GetValues<Surface>())
            Assert.Contains(Surfaces.NameOf(surface), SoundBank.Surfaces);
        Assert.Equal(GameTags.Untagged, Surfaces.TagOf(Surface.Default));
        // Default is the one value left out of Named, hence the minus one; Distinct keeps a
        // duplicate from covering for a missing surface.
        Assert.Equal(Enum.GetValues<Surface>().Length - 1, Surfaces.Named.Distinct().Count());
    }
}
