/*
 * Checks service lookup on EngineContext with empty marker types: GetService answers null for a
 * type that was not set, while RequireService throws.
 */
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests;

/// <summary>Services are kept per engine in places handed out per type for the whole process.</summary>
public class ServiceLookupTests
{
    private interface IProbe { }
    private sealed class Probe : IProbe { }
    private sealed class Unused { }

    [Fact]
    public void Each_engine_answers_with_its_own_service_and_the_last_one_set()
    {
        var a = new EngineContext();
        var b = new EngineContext();
        var first = new Probe();
        var second = new Probe();
        var other = new Probe();
        a.SetService(first);
        b.SetService(other);
        Assert.Same(first, a.GetService<Probe>());
        Assert.Same(other, b.GetService<Probe>());
        // Setting the same type again replaces the earlier service in this engine and leaves the
        // other engine's alone.
        a.SetService(second);
        Assert.Same(second, a.GetService<Probe>());
        Assert.Same(other, b.GetService<Probe>());
    }

    [Fact]
    public void A_service_is_found_under_the_type_it_was_set_as_and_no_other()
    {
        var e = new EngineContext();
        var p = new Probe();
        // The type argument is the key, not the object's class, so asking for Probe gives null
        // although p is one.
        e.SetService<IProbe>(p);
        Assert.Same(p, e.GetService<IProbe>());
        Assert.Null(e.GetService<Probe>());
        Assert.Null(e.GetService<Unused>());
        Assert.Throws<InvalidOperationException>(() => e.RequireService<Unused>());
    }
}
