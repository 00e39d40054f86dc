/*
 * Tests what SceneObject.Copy does with the fields of components. Template builds a small
 * hierarchy whose Holder refers both to a child inside it and to an object outside, so that
 * references moved to the copy can be told from those kept. Further tests cover fields marked as
 * shared or not copied, types refused with CopyRefusedException, and object fields judged by their
 * value. The last test runs ObjectCopier.Verify over the engine's own components, so one with a
 * field that cannot be copied fails here.
 */
using System.Text;
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests;

/// <summary>A copy owns every collection and data object its components hold; what it cannot own it refuses.</summary>
public class CopyOwnershipTests
{
    /// <summary>A plain data class of game code: copied field by field.</summary>
    private sealed class Entry
    {
        public SceneObject? Target;
        public int Count;
        public Entry? Next;
    }

    /// <summary>
    /// Gathers the field shapes the copier must handle: readonly and plain collections, arrays with
    /// two dimensions and arrays of arrays, a tuple, data objects and a delegate. The readonly
    /// fields must also end up with collections of their own.
    /// </summary>
    private sealed class Holder : Logic
    {
        public readonly Dictionary<string, SceneObject> ByName = new();
        public readonly HashSet<Transform> Seen = new();
        /// <summary>
        /// The comparer is part of the set's state; a copy made with the default one would no
        /// longer find "WOOD".
        /// </summary>
        public readonly HashSet<string> Tags = new(StringComparer.OrdinalIgnoreCase);
        public readonly List<Entry> Entries = new();
        public Queue<SceneObject> Waiting = new();
        public Stack<int> Undo = new();
        public SortedDictionary<int, Component> Ranked = new();
        public LinkedList<SceneObject> Chain = new();
        public int[,] Grid = new int[2, 2];
        public SceneObject[][] Rows = [];
        public (SceneObject? obj, float weight) Pair;
        public Entry? Shared;
        public Entry? SharedAgain;
        public Action? Callback;
        public int Calls;
        public void Call() => Calls++;
    }

    /// <summary>
    /// Returns the engine along with the objects so that tests can reach each of them. The engine
    /// is created first, since its callback makes the outside object; the template and child
    /// follow, and the child is parented before anything refers to it.
    /// </summary>
    private static (TestEngine t, SceneObject template, SceneObject child, SceneObject outside, Holder h) Template()
    {
        SceneObject? outside = null;
        var t = new TestEngine(_ => outside = new SceneObject("outside"));
        var template = SceneObject.CreateTemplate("template");
        var child = SceneObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform);
        var h = template.AddComponent<Holder>();
        h.ByName["child"] = child;
        h.ByName["outside"] = outside!;
        h.Seen.Add(child.Transform);
        h.Tags.Add("Wood");
        h.Entries.Add(new Entry { Target = child, Count = 2 });
        h.Entries.Add(new Entry { Target = outside, Count = 3 });
        h.Waiting.Enqueue(child);
        h.Waiting.Enqueue(outside!);
        h.Undo.Push(1);
        h.Undo.Push(2);
        // A reference to the component itself, which must become the copied component in the copy.
        h.Ranked[1] = h;
        h.Chain.AddLast(child);
        h.Grid[1, 1] = 7;
        h.Rows = [[child, outside!]];
        h.Pair = (child, 0.5f);
        // One entry held by two fields, which must not turn into two separate entries when copied.
        h.Shared = h.SharedAgain = new Entry { Target = child };
        h.Shared.Next = h.Shared; // a cycle ends
        // Bound to this instance, so a copied delegate needs a new target as well.
        h.Callback = h.Call;
        return (t, template, child, outside!, h);
    }

    [Fact]
    public void ACopyOwnsItsCollectionsAndTheirReferencesPointIntoTheCopy()
    {
        var (_, template, _, outside, h) = Template();
        var copy = SceneObject.Copy(template);
        var c = copy.GetComponent<Holder>()!;
        // The counterpart of the template's child, against which the moved references are checked.
        var copiedChild = copy.Transform.GetChild(0).SceneObject;

        // References inside the copied hierarchy point at the copies, others are kept.
        Assert.Same(copiedChild, c.ByName["child"]);
        Assert.Same(outside, c.ByName["outside"]);
        Assert.Equal([copiedChild.Transform], c.Seen);
        Assert.Same(copiedChild, c.Entries[0].Target);
        Assert.Same(outside, c.Entries[1].Target);
        Assert.Equal([copiedChild, outside], c.Waiting);
        Assert.Same(c, c.Ranked[1]);
        Assert.Same(copiedChild, c.Chain.First!.Value);
        Assert.Same(copiedChild, c.Rows[0][0]);
        Assert.Same(copiedChild, c.Pair.obj);
        Assert.Equal(0.5f, c.Pair.weight);
        // Order and comparers survive.
        Assert.Equal([2, 1], c.Undo);
        Assert.Contains("WOOD", c.Tags);
        Assert.Equal(7, c.Grid[1, 1]);
        // One data object held twice is one copy held twice, cycles included.
        Assert.NotSame(h.Shared, c.Shared);
        Assert.Same(c.Shared, c.SharedAgain);
        // The entry points to itself. Copying it can only end if an entry already copied is looked
        // up instead of being copied again.
        Assert.Same(c.Shared, c.Shared!.Next);
        Assert.Same(copiedChild, c.Shared.Target);

        // Changing the copy leaves the template alone.
        c.ByName.Clear();
        c.Seen.Clear();
        c.Tags.Add("Stone");
        // Changed before the list is cleared, to show that the entries are separate objects and
        // not just the list around them.
        c.Entries[0].Count = 99;
        c.Entries.Clear();
        c.Waiting.Clear();
        c.Undo.Pop();
        c.Ranked.Clear();
        c.Chain.Clear();
        c.Grid[1, 1] = 0;
        // Writes into an inner array: copying only the outer one would let this reach the
        // template.
        c.Rows[0][0] = null!;
        c.Shared.Count = 5;
        Assert.Equal(2, h.ByName.Count);
        Assert.Single(h.Seen);
        Assert.Single(h.Tags);
        Assert.Equal(2, h.Entries.Count);
        Assert.Equal(2, h.Entries[0].Count);
        Assert.Equal(2, h.Waiting.Count);
        Assert.Equal(2, h.Undo.Count);
        Assert.Single(h.Ranked);
        Assert.Single(h.Chain);
        Assert.Equal(7, h.Grid[1, 1]);
        Assert.NotNull(h.Rows[0][0]);
        Assert.Equal(0, h.Shared!.Count);
    }

    [Fact]
    public void ADelegateBoundToACopiedComponentCallsTheCopy()
    {
        var (_, template, _, _, h) = Template();
        var c = SceneObject.Copy(template).GetComponent<Holder>()!;
        c.Callback!();
        // Had the delegate kept its old target, the call would have been counted on the template
        // instead.
        Assert.Equal(1, c.Calls);
        Assert.Equal(0, h.Calls);
    }

    private sealed class Scratch
    {
        public int Uses = 1;
    }

    /// <summary>
    /// One field for each treatment: shared with the copy, left out of it, or owned by it when
    /// unmarked.
    /// </summary>
    private sealed class Marked : Logic
    {
        [SharedByCopies] public List<int> Table = [1, 2, 3];
        [NotCopied] public List<int>? Running = [4];
        [NotCopied] public int Handle = 9;
        public Scratch Own = new();
    }

    [Fact]
    public void MarkedFieldsAreSharedOrStartEmptyAndTheRestIsOwned()
    {
        var t = new TestEngine();
        var template = SceneObject.CreateTemplate("t");
        var m = template.AddComponent<Marked>();
        var c = SceneObject.Copy(template).GetComponent<Marked>()!;
        Assert.Same(m.Table, c.Table);
        // Fields marked NotCopied hold null and 0 in the copy, not the template's values and not
        // the [4] and 9 of their initializers.
        Assert.Null(c.Running);
        Assert.Equal(0, c.Handle);
        Assert.NotSame(m.Own, c.Own);
        Assert.Empty(t.Engine.Errors);
    }

    /// <summary>
    /// StringBuilder serves as a mutable type the copier refuses. These classes hold it directly,
    /// as a list element, as a dictionary value, and inside a plain data class.
    /// </summary>
    private sealed class HoldsBuilder : Logic { public StringBuilder? Text = null; }
    private sealed class HoldsBuilders : Logic { public List<StringBuilder> Parts = new(); }
    private sealed class HoldsBuilderByKey : Logic { public Dictionary<string, StringBuilder> Notes = new(); }
    /// <summary>
    /// The refusal must look through this class to its field, which is why the expected message
    /// names both HoldsWrapper.Box and Wrapper.Inner.
    /// </summary>
    private sealed class Wrapper { public StringBuilder Inner = new(); }
    private sealed class HoldsWrapper : Logic { public Wrapper? Box = null; }

    [Theory]
    [InlineData(typeof(HoldsBuilder), "HoldsBuilder.Text (StringBuilder)")]
    [InlineData(typeof(HoldsBuilders), "HoldsBuilders.Parts (List<StringBuilder>)")]
    [InlineData(typeof(HoldsBuilderByKey), "HoldsBuilderByKey.Notes (Dictionary<String, StringBuilder>)")]
    [InlineData(typeof(HoldsWrapper), "HoldsWrapper.Box (Wrapper): Wrapper.Inner")]
    public void AMutableFieldACopyCannotOwnIsRefusedAtTheFirstCopyNamingIt(Type component, string named)
    {
        var t = new TestEngine();
        var template = SceneObject.CreateTemplate("t");
        var child = SceneObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform);
        // The field is refused even while it holds nothing: the type decides.
        child.AddComponent(component);
        // Taken before the attempt, so that a partly built copy left in the scene would show as a
        // higher count.
        int objects = t.Engine.Scenes.ActiveScene.Objects.Count;

        var e = Assert.Throws<CopyRefusedException>(() => SceneObject.Copy(template));
        Assert.StartsWith("Cannot copy " + named, e.Message);
        Assert.Contains("[SharedByCopies]", e.Message);
        // Nothing half-made is left in the scene, and the next copy says the same.
        Assert.Equal(objects, t.Engine.Scenes.ActiveScene.Objects.Count);
        // Verify gets only the type, with no instance to look at, and must reach the same verdict
        // in the same words.
        Assert.Equal(e.Message, Assert.Throws<CopyRefusedException>(() => ObjectCopier.Verify(component)).Message);
    }

    /// <summary>
    /// The declared type tells nothing about the content, so the value held at the time of the copy
    /// decides.
    /// </summary>
    private sealed class HoldsAnything : Logic { public object? Payload; }

    [Fact]
    public void AFieldTypedAsObjectIsJudgedByWhatItHolds()
    {
        var t = new TestEngine();
        var template = SceneObject.CreateTemplate("t");
        var child = SceneObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform);
        var h = template.AddComponent<HoldsAnything>();
        h.Payload = new List<int> { 1 };
        var c = SceneObject.Copy(template).GetComponent<HoldsAnything>()!;
        Assert.NotSame(h.Payload, c.Payload);
        Assert.Equal([1], (List<int>)c.Payload!);

        // A boxed struct: the copy's box points into the copy, the template's box is untouched.
        h.Payload = (child, 2f);
        var copy = SceneObject.Copy(template);
        var (obj, weight) = ((SceneObject, float))copy.GetComponent<HoldsAnything>()!.Payload!;
        Assert.Same(copy.Transform.GetChild(0).SceneObject, obj);
        Assert.Equal(2f, weight);
        // Changing the boxed tuple in place would have altered the template too, since a box is an
        // object that both could share.
        Assert.Same(child, (((SceneObject, float))h.Payload).Item1);

        // The same field was copied twice above and is refused now, because only its value has
        // changed. The message names the held type and not the declared one.
        h.Payload = new StringBuilder("x");
        var e = Assert.Throws<CopyRefusedException>(() => SceneObject.Copy(template));
        Assert.StartsWith("Cannot copy HoldsAnything.Payload: it holds a StringBuilder", e.Message);
        _ = t;
    }

    [Fact]
    public void EveryEngineComponentCanBeCopied()
    {
        // Abstract classes and open generic types are left out, since no component can be an
        // instance of either.
        var types = typeof(Component).Assembly.GetTypes()
            .Where(x => typeof(Component).IsAssignableFrom(x) && !x.IsAbstract && !x.ContainsGenericParameters);
        // Assert.All runs through the full list before it fails, so one run reports each component
        // that is refused.
        Assert.All(types, ObjectCopier.Verify);
    }
}
