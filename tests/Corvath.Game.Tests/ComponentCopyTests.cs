using Corvath.Engine.Core;

namespace Corvath.Game.Tests;

public class ComponentCopyTests
{
    /// <summary>A copy owns or deliberately shares every field of every component the game has; none is refused.</summary>
    [Fact]
    public void EveryGameComponentCanBeCopied()
    {
        var types = typeof(GameSetup).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .ToList();
        Assert.NotEmpty(types);
        Assert.All(types, ObjectCopier.Verify);
    }
}
