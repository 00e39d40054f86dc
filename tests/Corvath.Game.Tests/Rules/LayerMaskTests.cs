/*
 * Checks the layer masks and the layer table by testing single bits. Each mask row lists layers
 * that must be in it and layers that must not; layers in neither list are not checked.
 */
namespace Corvath.Game.Tests.Rules;

/// <summary>The ready masks include and leave out the layers the rules say.</summary>
public sealed class LayerMaskTests
{
    public static TheoryData<string, int, int[], int[]> Masks => new()
    {
        { "walker probes", GameLayers.PlayerClip, [0, 1, 9, 13], [GameLayers.Player, GameLayers.IgnoreRaycast, GameLayers.Water] },
        { "shots", GameLayers.Shots, [0, 1, 9, 13, GameLayers.Water], [GameLayers.Player, GameLayers.IgnoreRaycast] },
        { "shots below water", GameLayers.ShotsBelowWater, [0, 1, 13], [GameLayers.Water, GameLayers.Player, GameLayers.IgnoreRaycast] },
        { "use ray", GameLayers.UseRay, [0, 1, 13], [GameLayers.Player, GameLayers.IgnoreRaycast] },
        { "no marks", GameLayers.NoMarks, [GameLayers.NoBulletMarks, GameLayers.Npc], [0, 1, 2, 11, 18] },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_mask_holds_exactly_what_it_should_of_the_named_layers(string name, int mask, int[] inside, int[] outside)
    {
        // Layer n is bit n of the mask, so layer 9 is tested with 1 << 9 = 512.
        foreach (int layer in inside) Assert.True((mask & (1 << layer)) != 0, $"{name} leaves out layer {layer}");
        foreach (int layer in outside) Assert.True((mask & (1 << layer)) == 0, $"{name} takes in layer {layer}");
    }

    [Fact]
    public void Every_layer_of_the_table_is_a_distinct_layer_number()
    {
        var layers = GameLayers.All.Select(l => l.Layer).ToArray();
        Assert.Equal(layers.Length, layers.Distinct().Count());
        // An int mask has 32 bits, and C# wraps the shift count: layer 32 would silently give the
        // bit of layer 0.
        Assert.All(layers, l => Assert.InRange(l, 0, 31));
        // Both layers of a never-colliding pair must themselves be in the table.
        Assert.All(GameLayers.NeverCollide, p => Assert.True(GameLayers.IsKnown(p.A) && GameLayers.IsKnown(p.B)));
    }
}
