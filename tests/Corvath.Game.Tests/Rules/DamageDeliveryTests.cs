using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine;
using Corvath.Game.Tests.Vitals;

namespace Corvath.Game.Tests.Rules;

/// <summary>
/// Damage reaches every receiver of the object hit exactly once, whether it is delivered by the interface or sent
/// by name; upwards it stops at the nearest receiver; an object without one takes nothing.
/// </summary>
public sealed class DamageDeliveryTests
{
    /// <summary>Takes damage through the interface; its public operation is the same method, so messages reach it too.</summary>
    private sealed class Crate : Logic, IDamageReceiver
    {
        public readonly List<float> Hits = [];
        public void ApplyDamage(float damage) => Hits.Add(damage);
    }

    /// <summary>Written for the message only (as a script component or a package's receiver would be).</summary>
    private sealed class ByNameOnly : Logic
    {
        public readonly List<float> Hits = [];
        public void ApplyDamage(float damage) => Hits.Add(damage);
    }

    /// <summary>Two entries: the interface one and a by-name one. A delivery must take only the interface.</summary>
    private sealed class BothEntries : Logic, IDamageReceiver
    {
        public int ViaInterface, ViaName;
        void IDamageReceiver.ApplyDamage(float damage) => ViaInterface++;
        public void ApplyDamage(float damage) => ViaName++;
    }

    private sealed class Bystander : Logic
    {
        public void OnHit() { }
    }

    /// <summary>Passes its damage on to another object while the delivery to its own object is still under way.</summary>
    private sealed class Relay : Logic, IDamageReceiver
    {
        public SceneObject? Next;
        public void ApplyDamage(float damage) => Damage.Deliver(Next, damage * 2f);
    }

    /// <summary>Destroys the receiver after it on the same object, as a receiver that breaks its object might.</summary>
    private sealed class Breaker : Logic, IDamageReceiver
    {
        public Component? Victim;
        public void ApplyDamage(float damage) => SceneObject.DestroyImmediate(Victim);
    }

    private static HeadlessHost Engine()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        host.Engine.Scenes.Add("Damage", _ => { });
        host.Engine.Scenes.Load("Damage");
        host.Step();
        return host;
    }

    [Fact]
    public void Every_receiver_of_the_object_takes_the_damage_once_by_either_way()
    {
        Engine();
        var target = new SceneObject("target");
        var crate = target.AddComponent<Crate>();
        var scripted = target.AddComponent<ByNameOnly>();
        var both = target.AddComponent<BothEntries>();
        target.AddComponent<Bystander>();

        Assert.True(Damage.Deliver(target, 10f));
        Assert.Equal([10f], crate.Hits);
        Assert.Equal([10f], scripted.Hits);
        Assert.Equal((1, 0), (both.ViaInterface, both.ViaName));

        // The message by name, as content and scripts send it, reaches the public operations once each.
        Assert.True(target.Send(Damage.Operation, "4"));
        Assert.Equal([10f, 4f], crate.Hits);
        Assert.Equal([10f, 4f], scripted.Hits);
        Assert.Equal((1, 1), (both.ViaInterface, both.ViaName));
    }

    [Fact]
    public void The_player_takes_a_delivered_hit_and_a_scripted_one_once_each()
    {
        var w = new VitalsWorld();
        Assert.True(Damage.Deliver(w.Body, 20f));
        Assert.Equal(80f, w.Player.hitPoints, 3);

        // send Player ApplyDamage 30, as a run script writes it.
        w.Engine.RethrowExceptions = false;
        new ScriptRunner(w.Engine, Script.Parse($"f{w.Engine.Time.FrameCount + 1} send Player ApplyDamage 30", "test")).BeforeFrame(w.Host.FrameDelta);
        w.Engine.RethrowExceptions = true;
        Assert.Empty(w.Engine.Errors);
        Assert.Equal(50f, w.Player.hitPoints, 3);
    }

    [Fact]
    public void Upwards_the_nearest_receiver_takes_it_and_the_object_hit_alone_does_not_reach_its_parent()
    {
        Engine();
        var body = new SceneObject("body");
        var bodyCrate = body.AddComponent<Crate>();
        var limb = new SceneObject("limb");
        limb.Transform.SetParent(body.Transform);
        var tip = new SceneObject("tip");
        tip.Transform.SetParent(limb.Transform);
        tip.AddComponent<Bystander>();

        Assert.False(Damage.Deliver(tip, 5f));
        Assert.Empty(bodyCrate.Hits);
        Assert.True(Damage.DeliverUpwards(tip, 5f));
        Assert.Equal([5f], bodyCrate.Hits);

        // A receiver on the way up takes it instead of the parent, not as well.
        var limbCrate = limb.AddComponent<Crate>();
        Assert.True(Damage.DeliverUpwards(tip, 7f));
        Assert.Equal([7f], limbCrate.Hits);
        Assert.Equal([5f], bodyCrate.Hits);
    }

    [Fact]
    public void A_hit_on_the_lean_collider_hurts_the_player_once_though_the_body_above_it_is_a_receiver_too()
    {
        var w = new VitalsWorld();
        Assert.True(Damage.DeliverUpwards(w.Walker.leanObj, 15f));
        Assert.Equal(85f, w.Player.hitPoints, 3);
    }

    public static TheoryData<string> Harmless => ["nothing", "no receiver", "inactive", "destroyed", "under an inactive parent"];

    [Theory]
    [MemberData(nameof(Harmless))]
    public void Damage_to_an_object_that_cannot_take_it_does_nothing(string what)
    {
        var host = Engine();
        SceneObject? target = null;
        Crate? crate = null;
        switch (what)
        {
            case "no receiver":
                target = new SceneObject("rock");
                target.AddComponent<Bystander>();
                break;
            case "inactive":
                target = new SceneObject("crate");
                crate = target.AddComponent<Crate>();
                target.SetActive(false);
                break;
            case "destroyed":
                target = new SceneObject("crate");
                crate = target.AddComponent<Crate>();
                SceneObject.Destroy(target);
                host.Step();
                break;
            case "under an inactive parent":
                var parent = new SceneObject("shelf");
                crate = parent.AddComponent<Crate>();
                target = new SceneObject("crate");
                target.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
        }
        Assert.False(Damage.Deliver(target, 10f));
        Assert.False(Damage.DeliverUpwards(target, 10f));
        Assert.Empty(crate?.Hits ?? []);
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void A_receiver_that_passes_damage_on_or_destroys_another_does_not_upset_the_delivery_under_way()
    {
        Engine();
        var barrel = new SceneObject("barrel");
        var neighbour = new SceneObject("neighbour");
        var neighbourCrate = neighbour.AddComponent<Crate>();
        barrel.AddComponent<Relay>().Next = neighbour;
        var barrelCrate = barrel.AddComponent<Crate>();
        var breaker = barrel.AddComponent<Breaker>();
        var doomed = barrel.AddComponent<Crate>();
        breaker.Victim = doomed;

        Assert.True(Damage.Deliver(barrel, 3f));
        Assert.Equal([6f], neighbourCrate.Hits); // the inner delivery
        Assert.Equal([3f], barrelCrate.Hits);    // the outer one went on after it
        Assert.Empty(doomed.Hits);               // destroyed before its turn
    }
}
