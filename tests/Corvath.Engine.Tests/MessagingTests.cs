/*
 * Covers messages sent to scene objects by operation name: how an argument is matched or
 * converted, who receives, how far a message travels, and what a receiver may do during delivery.
 * Make builds a parent with one child, and each test adds small Logic components that record what
 * reached them. The result of Send says whether anything took the message, and the recorded lists
 * and counts show what was run.
 */
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests;

public class MessagingTests
{
    private sealed class Receiver : Logic
    {
        public readonly List<string> Got = new();
        public void Ping() => Got.Add("Ping");
        public void Damage(float amount) => Got.Add($"Damage {amount}");
        public void Level(int n = 5, string tag = "t") => Got.Add($"Level {n} {tag}");
        private void Hidden() => Got.Add("Hidden");
        public void Named(string s) => Got.Add($"Named {s}");
    }

    private sealed class Other : Logic
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    /// <summary>
    /// The objects are created in the callback that sets up the engine. That callback must have run
    /// by the time the constructor returns, or the two null-forgiving returns would hand out null.
    /// </summary>
    private static (TestEngine, SceneObject parent, SceneObject child) Make()
    {
        SceneObject? p = null, c = null;
        var t = new TestEngine(_ =>
        {
            p = new SceneObject("parent");
            c = new SceneObject("child");
            c.Transform.SetParent(p.Transform);
        });
        return (t, p!, c!);
    }

    [Theory]
    // operation, argument, what the receiver records
    [InlineData("Ping", null, "Ping")]
    [InlineData("Ping", 3, "Ping")]             // a parameterless operation takes a message with an argument too
    [InlineData("Damage", 2.5f, "Damage 2.5")]
    [InlineData("Damage", 4, "Damage 4")]       // int converted to float
    [InlineData("Damage", "1.25", "Damage 1.25")] // text converted (scripts send text)
    [InlineData("Level", null, "Level 5 t")]    // defaults fill every parameter
    [InlineData("Level", 2, "Level 2 t")]       // the rest take their defaults
    [InlineData("Hidden", null, "Hidden")]      // private operations receive too
    [InlineData("Named", "abc", "Named abc")]
    public void MessagesReachOperationsByNameWithZeroOrOneArgument(string op, object? arg, string expected)
    {
        // Each call gets its own engine and parent, so the recorded list holds just the entry of
        // this row.
        var (_, p, _) = Make();
        var r = p.AddComponent<Receiver>();
        Assert.True(p.Send(op, arg));
        // Comparing the whole list also shows that the operation ran once.
        Assert.Equal([expected], r.Got);
    }

    [Theory]
    [InlineData("Missing", null)]
    [InlineData("Damage", null)]     // needs an argument and has no default
    [InlineData("Damage", "lots")]   // cannot be converted
    public void MessagesWithoutAFittingReceiverReachNothing(string op, object? arg)
    {
        var (_, p, _) = Make();
        var r = p.AddComponent<Receiver>();
        // No match and a failed conversion both end in false without an exception, and the
        // operation is not run with a made-up value.
        Assert.False(p.Send(op, arg));
        Assert.Empty(r.Got);
    }

    [Fact]
    public void EveryBehaviourOnAnActiveObjectReceivesEnabledOrNotButInactiveObjectsReceiveNothing()
    {
        var (_, p, _) = Make();
        var r = p.AddComponent<Receiver>();
        var o = p.AddComponent<Other>();
        // Enabled governs the component, not its mail: a disabled one still counts the message.
        // Switching off the object itself, further down, is what stops delivery.
        o.Enabled = false;
        p.Send("Ping");
        Assert.Equal(["Ping"], r.Got);
        Assert.Equal(1, o.Pings);

        p.SetActive(false);
        Assert.False(p.Send("Ping"));
        // Still 1 from the earlier send, so the inactive object was skipped and not merely
        // reported as such.
        Assert.Equal(1, o.Pings);
    }

    [Fact]
    public void UpwardMessagesReachTheObjectAndEachParentButNotChildren()
    {
        var (_, p, c) = Make();
        var onParent = p.AddComponent<Other>();
        var onChild = c.AddComponent<Other>();
        Assert.True(c.SendUpwards("Ping"));
        Assert.Equal(1, onParent.Pings);
        Assert.Equal(1, onChild.Pings);

        // Starting from the parent raises its count to 2 and leaves the child at 1. The downward
        // send after it is what brings the child to 2.
        Assert.True(p.SendUpwards("Ping"));
        Assert.Equal(2, onParent.Pings);
        Assert.Equal(1, onChild.Pings);

        Assert.True(p.SendDownwards("Ping"));
        Assert.Equal(2, onChild.Pings);
    }

    [Fact]
    public void AReceiverMayDestroyOrAddComponentsWhileTheMessageIsDelivered()
    {
        var (t, p, _) = Make();
        // Added ahead of Other so that its changes to the component list come before Other's turn.
        // Were delivery to walk the live list carelessly, Other could be missed or run twice.
        p.AddComponent<SelfDestroyer>();
        var after = p.AddComponent<Other>();
        p.Send("Ping");
        Assert.Equal(1, after.Pings);
        t.Step();
        // Destroy takes effect by the end of the next step, hence the Step before looking for the
        // component.
        Assert.Null(p.GetComponent<SelfDestroyer>());
    }

    private sealed class SelfDestroyer : Logic
    {
        public void Ping()
        {
            // One removal and one addition in the same call disturb the list both ways. The added
            // Receiver has a Ping of its own as well.
            SceneObject.Destroy(this);
            SceneObject.AddComponent<Receiver>();
        }
    }
}
