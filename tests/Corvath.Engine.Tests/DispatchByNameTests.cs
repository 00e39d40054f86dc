/*
 * Tests calling a component's methods by name through messages, schedules and routines. Each test
 * builds a small hierarchy with Make, sends a name with or without an argument, and reads the
 * counters and health on Target to see which method ran. The allocation tests repeat a call and
 * compare the fewest bytes it took, which leaves out the first lookup and holds the cached path to
 * zero.
 */
using System.Collections;
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests;

/// <summary>Operations called by name (messages, schedules, routines): the choice of receiver, and its cost once cached.</summary>
public class DispatchByNameTests
{
    private sealed class Target : Logic
    {
        public float Health = 100f;
        public int Pings, Texts, Ticks, Routines;
        public void Ping() => Pings++;
        public void ApplyDamage(float amount) => Health -= amount;
        public void Hit(string text) => Texts++;
        public void Hit(float amount) => Health -= amount;
        /// <summary>
        /// With only the first argument given, Pings rises by the default of times, so a default
        /// passed as zero would show.
        /// </summary>
        public void Tagged(SceneObject by, float scale = 1f, int times = 1, bool loud = false, string why = "") => Pings += times;
        /// <summary>
        /// Private, like the two routines below, so the tests also show that lookup by name reaches
        /// non-public methods.
        /// </summary>
        private void Tick() => Ticks++;

        private IEnumerator Blink()
        {
            Routines++;
            yield break;
        }

        private IEnumerator BlinkFor(float seconds = 0.5f)
        {
            Routines++;
            yield break;
        }
    }

    /// <summary>
    /// Builds root &gt; mid &gt; leaf with a Target on mid and leaf but none on root. A message
    /// sent up from the leaf or down from the root therefore has receivers on the way. The target
    /// returned is the leaf's.
    /// </summary>
    private static (TestEngine t, SceneObject root, SceneObject leaf, Target target) Make()
    {
        SceneObject? root = null, leaf = null;
        var t = new TestEngine(_ =>
        {
            root = new SceneObject("root");
            var mid = new SceneObject("mid");
            mid.Transform.SetParent(root.Transform);
            leaf = new SceneObject("leaf");
            leaf.Transform.SetParent(mid.Transform);
            leaf.AddComponent<Target>();
            mid.AddComponent<Target>();
        });
        return (t, root!, leaf!, leaf!.GetComponent<Target>()!);
    }

    [Theory]
    // argument, what it reaches: a parameter that takes it as it is wins over one it would be converted to
    [InlineData("2.5", "text")]
    [InlineData(2.5f, "number")]
    [InlineData(3, "number")]       // converted to float
    public void TheArgumentsTypeChoosesTheOverloadAndTheChoiceIsCachedPerType(object argument, string reached)
    {
        var (_, _, leaf, target) = Make();
        // The first send makes the choice and the second uses the cached one; both must reach the
        // same overload.
        for (int i = 0; i < 2; i++) Assert.True(leaf.Send("Hit", argument));
        Assert.Equal(reached == "text" ? 2 : 0, target.Texts);
        // Two hits of 2.5 leave 95, and two of the int 3, converted to float, leave 94.
        Assert.Equal(reached == "number" ? 100f - 2 * Convert.ToSingle(argument) : 100f, target.Health);
    }

    [Fact]
    public void AFailedConversionDoesNotStopALaterOneOfTheSameType()
    {
        var (_, _, leaf, target) = Make();
        // "lots" cannot become a float, but the failure belongs to this value and not to strings
        // as such. If it were cached for the type, "10" would be refused too and health would stay
        // at 100 instead of falling to 90.
        Assert.False(leaf.Send("ApplyDamage", "lots"));
        Assert.True(leaf.Send("ApplyDamage", "10"));
        Assert.Equal(90f, target.Health);
    }

    [Fact]
    public void AnOperationWithManyDefaultedParametersReceivesThemAll()
    {
        var (_, root, leaf, target) = Make();
        Assert.True(leaf.Send("Tagged", root));
        Assert.Equal(1, target.Pings);
    }

    [Fact]
    public void MessagesAfterTheFirstAllocateNothing()
    {
        var (_, root, leaf, target) = Make();
        object damage = 0.001f; // boxed once, by the caller
        Assert.Equal(0, Allocations.FewestBytes(() => leaf.Send("Ping")));
        Assert.Equal(0, Allocations.FewestBytes(() => leaf.Send("ApplyDamage", damage)));
        Assert.Equal(0, Allocations.FewestBytes(() => leaf.Send("Hit", "text")));
        Assert.Equal(0, Allocations.FewestBytes(() => leaf.Send("Tagged", root)));
        // A name without a receiver must be remembered as well, or each such send would search
        // again.
        Assert.Equal(0, Allocations.FewestBytes(() => leaf.Send("Missing")));
        Assert.Equal(0, Allocations.FewestBytes(() => leaf.SendUpwards("ApplyDamage", damage)));
        Assert.Equal(0, Allocations.FewestBytes(() => root.SendDownwards("Ping")));
        Assert.Equal(0, Allocations.FewestBytes(() => Messaging.TryInvoke(target, "ApplyDamage", damage, hasArgument: true)));
        Assert.True(target.Pings > 0);
    }

    [Fact]
    public void SchedulingByNameAfterTheFirstAllocatesNothing()
    {
        var (t, _, _, target) = Make();
        // Scheduled, run and finished in one frame: the entries are reused.
        Assert.Equal(0, Allocations.FewestBytes(() =>
        {
            target.Schedule("Tick", 0f);
            target.Schedule("Tick", 1f);
            target.CancelScheduled("Tick");
            t.Step();
        }, calls: 200));
        Assert.Equal(0, Allocations.FewestBytes(() =>
        {
            target.Schedule("Tick", 0f);
            t.Step();
        }, calls: 200));
        // The first block cancels by name before its step, so it is the second that lets Tick run.
        // The count shows it really fired.
        Assert.True(target.Ticks >= 1000);
    }

    [Fact]
    public void StartingARoutineByNameCostsNoMoreThanStartingItsIterator()
    {
        var (_, _, _, target) = Make();
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        // Both delegates are made before measuring, so reflection does not count towards the
        // direct calls.
        var blink = typeof(Target).GetMethod("Blink", Private)!.CreateDelegate<Func<IEnumerator>>(target);
        var blinkFor = typeof(Target).GetMethod("BlinkFor", Private)!.CreateDelegate<Func<float, IEnumerator>>(target);
        // The routine's own iterator and its handle are what either way allocates.
        Assert.Equal(Allocations.FewestBytes(() => target.StartRoutine(blink())), Allocations.FewestBytes(() => target.StartRoutine("Blink")));
        Assert.Equal(Allocations.FewestBytes(() => target.StartRoutine(blinkFor(0.5f))), Allocations.FewestBytes(() => target.StartRoutine("BlinkFor")));
        // An iterator's body runs only once it is advanced, and no frame is stepped here, so the
        // count shows that StartRoutine itself runs the first part.
        Assert.True(target.Routines > 10000);
    }
}
