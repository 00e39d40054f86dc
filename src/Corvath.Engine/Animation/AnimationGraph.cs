using Corvath.Engine.Core;

namespace Corvath.Engine.Animation;

public enum ParameterType { Float, Int, Bool, Trigger }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test a transition makes on a parameter (If/IfNot for bools and triggers, comparisons for numbers).</summary>
public readonly record struct Condition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A state of a layer: the clip it plays and its speed (optionally times a float parameter).</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, int index)
    {
        Name = name;
        Clip = clip;
        Index = index;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter multiplying <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }
    internal int Index { get; }
    internal readonly List<AnimatorTransition> Transitions = new();

    private ParameterSlots? _speedSlot;

    /// <summary>The place of <see cref="SpeedParameter"/> in <paramref name="parameters"/>, −1 without one (see <see cref="ParameterSlots"/>).</summary>
    internal int SpeedSlotIn(List<(string name, ParameterType type, float value)> parameters)
    {
        var name = SpeedParameter;
        var s = _speedSlot;
        if (s is null || !ReferenceEquals(s.Name, name) || s.Count != parameters.Count) _speedSlot = s = ParameterSlots.Of(name, parameters);
        return s.Slots[0];
    }

    /// <summary>Adds a transition from this state, taken when every condition holds (and the exit time is reached, when set).</summary>
    public AnimatorTransition To(AnimatorState target, float duration = 0.25f, params Condition[] conditions)
    {
        var t = new AnimatorTransition(target, duration, conditions);
        Transitions.Add(t);
        return t;
    }
}

/// <summary>A move from one state to another, cross-fading over <see cref="Duration"/> seconds.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState target, float duration, Condition[] conditions)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
        Conditions = conditions;
    }

    public AnimatorState Target { get; }
    public float Duration { get; }
    public Condition[] Conditions { get; }
    /// <summary>Normalised time of the source state after which the transition may be taken; null for "any time".
    /// A transition without conditions always waits for its exit time (1 when unset).</summary>
    public float? ExitTime { get; set; }
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    // PERF: where each condition's parameter sits in the graph's parameter list, so testing a transition every frame
    // indexes the animator's values instead of looking every name up (the conditions are fixed when the transition
    // is made). Graphs are shared by animators (and engines), so the slots are one immutable object swapped in whole.
    private ParameterSlots? _slots;

    /// <summary>The condition parameters' places in <paramref name="parameters"/> (−1 where it has no such name).</summary>
    internal int[] SlotsIn(List<(string name, ParameterType type, float value)> parameters)
    {
        var s = _slots;
        if (s is null || s.Count != parameters.Count) _slots = s = ParameterSlots.Of(Conditions, parameters);
        return s.Slots;
    }
}

/// <summary>
/// Places of parameter names in a graph's parameter list, as it stood: the list only grows and names in it are
/// unique, so a place stays right until the list grows (a name missing before may have been added).
/// </summary>
internal sealed class ParameterSlots
{
    private ParameterSlots(int[] slots, int count, string? name = null)
    {
        Slots = slots;
        Count = count;
        Name = name;
    }

    public int[] Slots { get; }

    /// <summary>The one name looked up, for a single place (a state's speed parameter).</summary>
    public string? Name { get; }

    /// <summary>How many parameters the list had.</summary>
    public int Count { get; }

    public static ParameterSlots Of(Condition[] conditions, List<(string name, ParameterType type, float value)> parameters)
    {
        var slots = new int[conditions.Length];
        for (int i = 0; i < conditions.Length; i++) slots[i] = Find(parameters, conditions[i].Parameter);
        return new ParameterSlots(slots, parameters.Count);
    }

    public static ParameterSlots Of(string? name, List<(string name, ParameterType type, float value)> parameters) =>
        new([Find(parameters, name)], parameters.Count, name);

    private static int Find(List<(string name, ParameterType type, float value)> parameters, string? name)
    {
        if (name is null) return -1;
        for (int i = 0; i < parameters.Count; i++)
            if (string.Equals(parameters[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}

/// <summary>A layer: states, the one it starts in, transitions from any state, and its starting weight.</summary>
public sealed class AnimatorLayer
{
    internal AnimatorLayer(string name, float weight)
    {
        Name = name;
        DefaultWeight = weight;
    }

    public string Name { get; }
    public float DefaultWeight { get; }
    internal readonly List<AnimatorState> States = new();
    internal readonly List<AnimatorTransition> AnyState = new();
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) is { } existing)
        {
            Diagnostics.Log.Warn($"Layer '{Name}' already has a state '{name}'; the first one is kept.");
            return existing;
        }
        var s = new AnimatorState(name, clip, States.Count);
        States.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);

    /// <summary>A transition that may be taken from whatever state the layer is in.</summary>
    public AnimatorTransition FromAnyState(AnimatorState target, float duration = 0.25f, params Condition[] conditions)
    {
        var t = new AnimatorTransition(target, duration, conditions);
        AnyState.Add(t);
        return t;
    }

    private AnyStateIndex? _anyIndex;

    /// <summary>The transitions from any state sorted by the value of one integer parameter (see <see cref="AnyStateIndex"/>).</summary>
    internal AnyStateIndex AnyStateIn(List<(string name, ParameterType type, float value)> parameters)
    {
        var i = _anyIndex;
        if (i is null || i.TransitionCount != AnyState.Count || i.ParameterCount != parameters.Count)
            _anyIndex = i = AnyStateIndex.Of(AnyState, parameters);
        return i;
    }
}

/// <summary>
/// PERF: a layer's transitions from any state are tested every frame, in order, until one can be taken; a body's
/// layers have a hundred and more, most of them waiting for one value of one integer parameter ("MoveState == 2").
/// This picks the parameter most of them test for equality and lists, for each value, the transitions that value
/// leaves possible, in their order: those that test for that value and those that do not test that parameter for
/// equality at all. The others' equality test fails, so skipping them takes the same transition. Immutable: graphs are
/// shared by animators and engines.
/// </summary>
internal sealed class AnyStateIndex
{
    private readonly Dictionary<int, int[]> _byValue;
    private readonly int[] _untested;

    private AnyStateIndex(int transitions, int parameters, int keySlot, Dictionary<int, int[]> byValue, int[] untested)
    {
        TransitionCount = transitions;
        ParameterCount = parameters;
        KeySlot = keySlot;
        _byValue = byValue;
        _untested = untested;
    }

    public int TransitionCount { get; }
    public int ParameterCount { get; }

    /// <summary>The place of the parameter the transitions are sorted by, −1 for none (then every transition is listed).</summary>
    public int KeySlot { get; }

    /// <summary>Indices into the layer's transitions from any state that may be taken while the key parameter reads <paramref name="value"/>.</summary>
    public int[] Candidates(int value) => _byValue.TryGetValue(value, out var list) ? list : _untested;

    public static AnyStateIndex Of(List<AnimatorTransition> any, List<(string name, ParameterType type, float value)> parameters)
    {
        // The parameter tested for equality by the most transitions.
        var counts = new Dictionary<int, int>();
        foreach (var t in any)
        {
            var slots = t.SlotsIn(parameters);
            int seen = -1;
            for (int c = 0; c < t.Conditions.Length; c++)
            {
                if (t.Conditions[c].Mode != ConditionMode.Equals || slots[c] < 0 || slots[c] == seen) continue;
                seen = slots[c];
                counts[seen] = counts.GetValueOrDefault(seen) + 1;
            }
        }
        int key = -1, best = 0;
        foreach (var (slot, n) in counts)
            if (n > best || (n == best && slot < key)) { key = slot; best = n; }

        var untested = new List<int>();
        var byValue = new Dictionary<int, List<int>>();
        var keyOf = new int?[any.Count];
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            var slots = t.SlotsIn(parameters);
            for (int c = 0; c < t.Conditions.Length && key >= 0; c++)
                if (t.Conditions[c].Mode == ConditionMode.Equals && slots[c] == key) { keyOf[i] = (int)t.Conditions[c].Threshold; break; }
            if (keyOf[i] is { } v) byValue.TryAdd(v, new List<int>());
            else untested.Add(i);
        }
        // Each value's list: its own transitions and the untested ones, in the layer's order.
        var lists = new Dictionary<int, int[]>();
        foreach (var (v, list) in byValue)
        {
            for (int i = 0; i < any.Count; i++)
                if (keyOf[i] is not { } k || k == v) list.Add(i);
            lists[v] = list.ToArray();
        }
        return new AnyStateIndex(any.Count, parameters.Count, key, lists, untested.ToArray());
    }
}

/// <summary>
/// The definition an <see cref="Animator"/> runs: parameters with their defaults and the layers with their states
/// and transitions. Built in code once and shared by every animator that uses it.
/// </summary>
[SharedByCopies]
public sealed class AnimationGraph
{
    internal readonly List<(string name, ParameterType type, float value)> Parameters = new();
    internal readonly List<AnimatorLayer> Layers = new();

    public AnimationGraph(string name = "Controller")
    {
        Name = name;
        Layers.Add(new AnimatorLayer("Base Layer", 1f));
    }

    public string Name { get; }
    public AnimatorLayer BaseLayer => Layers[0];
    public int LayerCount => Layers.Count;
    public AnimatorLayer GetLayer(int index) => Layers[index];

    public AnimatorLayer AddLayer(string name, float defaultWeight = 0f)
    {
        var l = new AnimatorLayer(name, Math.Clamp(defaultWeight, 0f, 1f));
        Layers.Add(l);
        return l;
    }

    public AnimationGraph Float(string name, float value = 0f) => Param(name, ParameterType.Float, value);
    public AnimationGraph Int(string name, int value = 0) => Param(name, ParameterType.Int, value);
    public AnimationGraph Bool(string name, bool value = false) => Param(name, ParameterType.Bool, value ? 1f : 0f);
    public AnimationGraph Trigger(string name) => Param(name, ParameterType.Trigger, 0f);

    private AnimationGraph Param(string name, ParameterType type, float value)
    {
        if (Parameters.Exists(p => p.name == name))
        {
            Diagnostics.Log.Warn($"Controller '{Name}' already has a parameter '{name}'; the first one is kept.");
            return this;
        }
        Parameters.Add((name, type, value));
        return this;
    }

    // Condition helpers for readable controller code.
    public static Condition If(string p) => new(p, ConditionMode.If);
    public static Condition IfNot(string p) => new(p, ConditionMode.IfNot);
    public static Condition Greater(string p, float v) => new(p, ConditionMode.Greater, v);
    public static Condition Less(string p, float v) => new(p, ConditionMode.Less, v);
    public static Condition EqualTo(string p, int v) => new(p, ConditionMode.Equals, v);
    public static Condition NotEqualTo(string p, int v) => new(p, ConditionMode.NotEqual, v);
}
