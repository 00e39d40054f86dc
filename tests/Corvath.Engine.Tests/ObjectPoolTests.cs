/*
 * Exercises ObjectPool, which copies a template ahead of time and hands the copies out in turn.
 * Take goes round and takes over the oldest copy when all are out, whereas TakeIdle skips copies
 * in use and grows the pool. The tests follow a copy through warm-up, taking, return, reuse and
 * loss, including a destroyed target, an unloaded scene and a destroyed idle parent. Fixture
 * builds the engine, template and pool, and Mark's journal shows the order in which hooks ran.
 */
using System.Collections;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Pooling;

namespace Corvath.Engine.Tests;

public class ObjectPoolTests
{
    /// <summary>A mark that records its hooks in one shared journal, and fades with a routine and a schedule.</summary>
    private sealed class Mark : Logic, ICreateHook, IEnableHook, IDisableHook, IReuseHook
    {
        /// <summary>
        /// Entries are kept across uses of the same copy, so one list shows a whole history of
        /// takes and returns.
        /// </summary>
        public List<string> Journal = new();
        public float Alpha = 1f;
        public int Faded;

        public void OnCreated() => Journal.Add("created");
        public void OnEnabled() => Journal.Add("enabled");
        public void OnDisabled() => Journal.Add("disabled");

        public void OnReused()
        {
            // Recording ActiveSelf at this moment shows that the reset runs while the copy is
            // still inactive, before OnEnabled.
            Journal.Add($"reused (active {SceneObject.ActiveSelf})");
            // Alpha is this component's own state, so the component restores it here. Without this
            // line a reused mark would start half faded.
            Alpha = 1f;
        }

        public void Fade() => Faded++;

        /// <summary>
        /// Has no end of its own, so if Alpha holds steady after a reuse, the pool must have
        /// stopped the routine.
        /// </summary>
        public IEnumerator Dim()
        {
            while (true)
            {
                Alpha -= 0.1f;
                yield return null;
            }
        }
    }

    /// <summary>On the mark's child, inactive in the template: reset along with the rest.</summary>
    private sealed class Decal : Logic, IReuseHook
    {
        /// <summary>
        /// Counts on a child that is never activated, which shows whether the reset reaches
        /// inactive objects.
        /// </summary>
        public int Resets;
        public void OnReused() => Resets++;
    }

    private sealed class Fixture
    {
        public readonly TestEngine T;
        public readonly SceneObject Template;
        public readonly ObjectPool Pool;

        /// <summary>
        /// The order matters: the template gets its scale, components and child before WarmUp,
        /// because copies are made from its state at that time. Without idleParent the pool has no
        /// parent for idle copies, and they sit at the top level.
        /// </summary>
        public Fixture(int size, bool idleParent = true)
        {
            SceneObject? holder = null;
            T = new TestEngine(_ => holder = new SceneObject("pool"));
            Template = SceneObject.CreateTemplate("mark");
            Template.Transform.LocalScale = new Vector3(2, 2, 2);
            Template.AddComponent<Mark>();
            var decal = SceneObject.CreateTemplate("decal");
            decal.Transform.SetParent(Template.Transform);
            decal.AddComponent<Decal>();
            // Copies inherit this, so their decal starts inactive too.
            decal.SetActive(false);
            Pool = new ObjectPool(Template, idleParent ? holder!.Transform : null);
            Pool.WarmUp(size);
        }

        /// <summary>
        /// Gives the slot of a copy, or -1 for an object the pool does not hold. The tests use it
        /// to name copies by number.
        /// </summary>
        public int Index(SceneObject copy) => Pool.Copies.ToList().IndexOf(copy);
    }

    [Fact]
    public void WarmUpMakesInactiveCopiesThatRunNoHookUntilTaken()
    {
        var f = new Fixture(4);
        // WarmUp takes a total and not an increase: asking for 2 when there are 4 adds nothing and
        // removes nothing.
        f.Pool.WarmUp(2); // already holds more
        Assert.Equal(4, f.Pool.Count);
        Assert.All(f.Pool.Copies, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Same(f.Pool.IdleParent, c.Transform.Parent);
            // Not even the created hook has run, so a component cannot count on OnCreated before
            // the first take.
            Assert.Empty(c.GetComponent<Mark>()!.Journal);
            Assert.Same(f.Pool, ObjectPool.Of(c));
        });
        Assert.Null(ObjectPool.Of(f.Template));
    }

    [Fact]
    public void TakesGoRoundInTurnAndAReturnDoesNotMoveTheTurn()
    {
        var f = new Fixture(3);
        var order = new List<int>();
        // Four takes from three copies: the last comes back to copy 0 although it was not
        // returned.
        for (int i = 0; i < 4; i++) order.Add(f.Index(f.Pool.Take()));
        Assert.Equal([0, 1, 2, 0], order);

        f.Pool.Return(f.Pool.Copies[2]);
        Assert.False(f.Pool.IsOut(2));
        // Four takes left the turn at 1, and returning copy 2 does not pull it there. A pool that
        // favoured idle copies would hand out 2 next.
        Assert.Equal(1, f.Pool.NextIndex);
        // Copy 1 is still out and is the oldest: it is taken over, though copy 2 waits idle.
        Assert.Equal(1, f.Index(f.Pool.Take()));
        Assert.Equal(2, f.Index(f.Pool.Take()));
    }

    [Fact]
    public void AReusedCopyIsResetBeforeItIsActivatedAgain()
    {
        var f = new Fixture(1);
        var first = f.Pool.Take(new Vector3(1, 2, 3), Quaternion.Identity);
        var mark = first.GetComponent<Mark>()!;
        mark.StartRoutine(mark.Dim());
        mark.Schedule(nameof(Mark.Fade), 0.5f);
        // Disturbs the scale so that the check for (2, 2, 2) below proves it is restored from the
        // template.
        first.Transform.LocalScale = Vector3.One; // placed on something scaled
        // The first take is not a reuse, so no "reused" entry appears.
        Assert.Equal(["created", "enabled"], mark.Journal);
        f.T.Step();
        Assert.True(mark.Alpha < 1f);

        // All are out: the next take takes this one over.
        var again = f.Pool.Take(new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Same(first, again);
        // A takeover first ends the old use (disabled), then resets the inactive copy, then
        // enables it. Created is not repeated.
        Assert.Equal(["created", "enabled", "disabled", "reused (active False)", "enabled"], mark.Journal);
        Assert.Equal(1f, mark.Alpha);
        // The decal was inactive the whole time and was still reset, exactly once for one reuse.
        Assert.Equal(1, again.Transform.GetChild(0).SceneObject.GetComponent<Decal>()!.Resets);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.LocalScale);
        // The earlier use's routine and schedule ended with it.
        f.T.Step(60);
        // A surviving Dim would take 0.1 off in each frame, so sixty steps would make it plain.
        Assert.Equal(1f, mark.Alpha);
        Assert.Equal(0, mark.Faded);
        Assert.False(mark.IsScheduled());
    }

    private sealed class Target : Logic;

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)] // destroyed inside a hook, at once
    public void AMarkOnADestroyedTargetGoesBackToItsPoolAndIsReusedSafely(bool idleParent, bool immediate)
    {
        var f = new Fixture(1, idleParent);
        var bottle = new SceneObject("bottle");
        bottle.AddComponent<Target>();
        bottle.Transform.LocalScale = new Vector3(2, 2, 2);
        var mark = f.Pool.Take(new Vector3(0, 1, 0), Quaternion.Identity);
        // As a child of the bottle, the mark would be destroyed along with it if the pool did not
        // get it out first.
        mark.Transform.SetParent(bottle.Transform);

        if (immediate) SceneObject.DestroyImmediate(bottle);
        else SceneObject.Destroy(bottle);
        // Destroy is carried out during this step. After DestroyImmediate the bottle is already
        // gone, and the step shows that nothing catches up with the mark later.
        f.T.Step();

        Assert.True(bottle.IsDestroyed);
        Assert.False(mark.IsDestroyed);
        Assert.False(mark.ActiveSelf);
        Assert.False(f.Pool.IsOut(0));
        // Holds for both set-ups: with no idle parent, both sides are null.
        Assert.Same(f.Pool.IdleParent, mark.Transform.Parent);

        // Next frame the slot comes round again: the same copy, alive, reset and active, on no target.
        var again = f.Pool.Take();
        Assert.Same(mark, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(f.Pool.IdleParent, again.Transform.Parent);
        Assert.Contains("reused (active False)", again.GetComponent<Mark>()!.Journal);
        // One more step would reveal a destruction still pending on the copy that has just been
        // handed out.
        f.T.Step();
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void ACopyDestroyedDirectlyIsReplacedWhenItsTurnComes()
    {
        var f = new Fixture(2);
        var a = f.Pool.Take();
        SceneObject.Destroy(a);
        f.T.Step();
        // Uses copy 1, so that the turn comes back to slot 0, whose copy was destroyed.
        f.Pool.Take();
        var fresh = f.Pool.Take();
        Assert.NotSame(a, fresh);
        Assert.False(fresh.IsDestroyed);
        // The replacement goes into the same slot, so the other copies keep their numbers and the
        // turn is not disturbed.
        Assert.Same(fresh, f.Pool.Copies[0]);
        Assert.Equal(["created", "enabled"], fresh.GetComponent<Mark>()!.Journal); // a new copy, not a reused one
        Assert.Contains(f.T.Engine.Log.Lines, l => l.Text.Contains("A pooled copy of 'mark' was destroyed"));
    }

    [Fact]
    public void APoolClosesWithItsSceneAndRefusesToHandOutDestroyedCopies()
    {
        var f = new Fixture(2);
        var taken = f.Pool.Take();
        // The pool belongs to the scene it was made in, and the change of scene has taken effect
        // after the next Step.
        f.T.Engine.Scenes.Load("Other");
        f.T.Step();
        Assert.True(taken.IsDestroyed);
        Assert.False(f.Pool.IsOpen);
        Assert.Equal(0, f.Pool.Count);
        // The link from a copy back to its pool is dropped as well, so a stale reference does not
        // lead to a closed pool.
        Assert.Null(ObjectPool.Of(taken));
        var e = Assert.Throws<InvalidOperationException>(() => f.Pool.Take());
        Assert.Equal("The pool of 'mark' is closed: its scene 'Test' was unloaded.", e.Message);
    }

    [Fact]
    public void APoolClosesWhenItsIdleParentIsDestroyedAndItsCopiesGoWithIt()
    {
        var f = new Fixture(2);
        var wall = new SceneObject("wall");
        var onWall = f.Pool.Take();
        // Moves the taken copy out from under the idle parent, so its destruction below cannot
        // come from the hierarchy. The pool itself takes it down, and the wall is left standing.
        onWall.Transform.SetParent(wall.Transform);
        SceneObject.Destroy(f.Pool.IdleParent!.SceneObject);
        f.T.Step();
        Assert.False(f.Pool.IsOpen);
        Assert.True(onWall.IsDestroyed);
        Assert.False(wall.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => f.Pool.Take());
    }

    [Fact]
    public void ReturnTakesOnlyLiveCopiesOfThisPool()
    {
        var f = new Fixture(1);
        // Both pools share a template, so membership has to be decided by pool and not by what was
        // copied.
        var other = new ObjectPool(f.Template);
        other.WarmUp(1);
        Assert.False(f.Pool.Return(other.Copies[0]));
        Assert.False(f.Pool.Return(new SceneObject("stranger")));
        // Returning a copy that was not out still gives true: the answer tells whether the copy
        // belongs here, not whether it was in use.
        Assert.True(f.Pool.Return(f.Pool.Copies[0]));
        // Take does not create the first copy by itself, so an empty pool throws until WarmUp has
        // been called.
        Assert.Throws<InvalidOperationException>(() => new ObjectPool(f.Template).Take());
    }

    /// <summary>
    /// Its hooks do nothing but arithmetic, so memory used during a round would have to come from
    /// the pool or the engine.
    /// </summary>
    private sealed class Casing : Logic, IEnableHook, IDisableHook, IReuseHook, IFrameHook
    {
        public int Enables, Reuses;
        public float Spin;
        public void OnEnabled() => Enables++;
        public void OnDisabled() => Spin = 0;
        public void OnReused() => Reuses++;
        public void OnFrame() => Spin += Time.DeltaTime;
    }

    [Fact]
    public void TakingAndReturningAllocateNothingOnceWarm()
    {
        var t = new TestEngine();
        var template = SceneObject.CreateTemplate("casing");
        template.AddComponent<Casing>();
        SceneObject.CreateTemplate("smoke").Transform.SetParent(template.Transform);
        var pool = new ObjectPool(template, new SceneObject("pool").Transform);
        pool.WarmUp(8);
        var wall = new SceneObject("wall");
        // Returns some copies and leaves the rest out, so that both idle copies and takeovers are
        // measured. A turn standing at 3 or 6, for example, returns copy 2 or 5.
        void Round()
        {
            var copy = pool.Take(new Vector3(1, 0, 0), Quaternion.Identity);
            copy.Transform.SetParent(wall.Transform);
            if (pool.NextIndex % 3 == 0) pool.Return(copy);
        }
        // Lets the work of the first frame happen before the measurement starts.
        t.Step();
        Assert.Equal(0, Allocations.FewestBytes(Round));
        // Guards against a measurement that did nothing: copy 0 comes up once in eight takes, so
        // more than 200 reuses mean over 1600 rounds.
        Assert.True(pool.Copies[0].GetComponent<Casing>()!.Reuses > 200);
    }

    [Fact]
    public void TakingAnIdleCopySkipsTheOnesOutAndGrowsThePoolInsteadOfTakingOneOver()
    {
        var f = new Fixture(3);
        // Copies 0 and 1 go out and the turn stands at 2. Once copy 0 is returned, 2 and 0 are
        // idle and 1 is in use.
        var a = f.Pool.TakeIdle(Vector3.Zero, Quaternion.Identity);
        var b = f.Pool.TakeIdle(Vector3.Zero, Quaternion.Identity);
        f.Pool.Return(a);
        // The turn is at copy 2, idle: it goes first, then copy 0 (back), never copy 1 (still out).
        Assert.Equal(2, f.Index(f.Pool.TakeIdle(Vector3.Zero, Quaternion.Identity)));
        Assert.Equal(0, f.Index(f.Pool.TakeIdle(Vector3.Zero, Quaternion.Identity)));
        Assert.True(b.ActiveSelf);
        var grown = f.Pool.TakeIdle(new Vector3(4, 0, 0), Quaternion.Identity);
        // With all three out, a fourth copy is added at the end, so the count is 4, its index is 3
        // and existing indices stay valid.
        Assert.Equal((4, 3), (f.Pool.Count, f.Index(grown)));
        Assert.True(grown.ActiveSelf && b.ActiveSelf && a.ActiveSelf);
        Assert.Equal(new Vector3(4, 0, 0), grown.Transform.Position);
        // Copy 0 was taken twice and the others once each. The count goes up with each take, which
        // tells one use of a copy from the next.
        Assert.Equal((2, 1, 1, 1), (f.Pool.Takes(0), f.Pool.Takes(1), f.Pool.Takes(2), f.Pool.Takes(3)));
        Assert.Equal(-1, f.Pool.IndexOf(f.Template));
        Assert.Equal(3, f.Pool.IndexOf(grown));
    }

    /// <summary>Counts its start hooks; the game switches it off and turns the object's child about.</summary>
    private sealed class Beast : Logic, IStartHook, IFrameHook
    {
        public int Starts, Frames;
        public void OnStarted() => Starts++;
        public void OnFrame() => Frames++;
    }

    [Fact]
    public void ACopyStartedAgainOnReuseGetsItsTemplatesStateBackAndStartsAsAFreshCopy()
    {
        var t = new TestEngine(_ => new SceneObject("pool"));
        var template = SceneObject.CreateTemplate("beast");
        template.Tag = "Flesh";
        template.AddComponent<Beast>();
        var leg = SceneObject.CreateTemplate("leg");
        leg.Transform.SetParent(template.Transform);
        leg.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The child's component is off in the template, so the restore has to work both ways:
        // beast back on, this one back off.
        leg.AddComponent<Beast>().Enabled = false;
        var pool = new ObjectPool(template, t.Engine.Scenes.ActiveScene.Find("pool")!.Transform) { StartAgainOnReuse = true };
        pool.WarmUp(1);

        var copy = pool.TakeIdle(Vector3.Zero, Quaternion.Identity);
        var beast = copy.GetComponent<Beast>()!;
        var child = copy.Transform.GetChild(0);
        t.Step(3);
        // Three steps give one start and three frames, the first frame hook falling in the same
        // step as the start.
        Assert.Equal((1, 3), (beast.Starts, beast.Frames));
        // A life changes it wholesale: untagged, switched off, the child moved, turned and switched on.
        copy.Tag = SceneObject.Untagged;
        beast.Enabled = false;
        child.LocalPosition = new Vector3(3, 0, 0);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.5f);
        child.SceneObject.GetComponent<Beast>()!.Enabled = true;
        pool.Return(copy);

        // The sole copy comes back, so the references held in beast and child are still the ones
        // to check.
        Assert.Same(copy, pool.TakeIdle(Vector3.Zero, Quaternion.Identity));
        Assert.Equal("Flesh", copy.Tag);
        Assert.True(beast.Enabled);
        Assert.False(child.SceneObject.GetComponent<Beast>()!.Enabled);
        Assert.Equal((new Vector3(0, 1, 0), Quaternion.Identity), (child.LocalPosition, child.LocalRotation));
        // As a fresh copy: its frame hook waits for its start hook, which comes at the next frame's start.
        Assert.Equal(1, beast.Starts);
        t.Step();
        // The new step adds one start and one frame: 1 + 1 and 3 + 1. The counters are the
        // component's own fields, which the restore leaves as they are.
        Assert.Equal((2, 4), (beast.Starts, beast.Frames));
        Assert.Equal(1, t.Engine.Scenes.ActiveScene.CountWithTag("Flesh"));
        pool.Return(copy);
        Assert.Equal(0, t.Engine.Scenes.ActiveScene.CountWithTag("Flesh"));   // a parked copy is not counted
    }
}
