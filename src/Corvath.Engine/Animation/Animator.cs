using Corvath.Engine.Core;
using Corvath.Engine.Maths;

namespace Corvath.Engine.Animation;

/// <summary>What a layer is playing, as game code reads it.</summary>
public readonly record struct AnimationStatus(string Name, float NormalizedTime, float Length, float Speed)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Runs an <see cref="AnimationGraph"/> on its object: parameters (floats with optional damping, ints, bools,
/// triggers), layer weights, playback speed, states played by name, transitions driven by the parameters, and each
/// state's clip posing the object's children and component members. Evaluated by the animation stage after the
/// frame updates. Enabling the animator starts every layer in its default state with default parameters.
/// </summary>
public sealed partial class Animator : Logic, IEnableHook, IDisableHook, ICopyHook
{
    private AnimationGraph? _controller;
    private Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    private ParameterType[] _types = [];
    private float[] _values = [];
    private float[] _velocity = [];
    private HashSet<string> _reported = new(StringComparer.Ordinal);

    public AnimationGraph? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            if (HasObject && IsActiveAndEnabled) Rebuild();
        }
    }

    /// <summary>Playback speed of every layer (0 freezes the pose where it is).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Kept for scene code that switches it off; the engine never applies root motion.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>True while the animator has a controller and is enabled on an active object.</summary>
    public bool IsInitialized => _layers.Length > 0 && IsActiveAndEnabled;

    public void OnEnabled()
    {
        Rebuild();
        AnimationSystem.For(Engine).Add(this);
    }

    public void OnDisabled() => Engine.GetService<AnimationSystem>()?.Remove(this);

    public void OnCopied(Component source)
    {
        _paramIndex = new(StringComparer.Ordinal);
        _types = [];
        _values = [];
        _velocity = [];
        _reported = new(StringComparer.Ordinal);
        _layers = [];
        _binder = null;
        _bones = null;
        _restBones = null;
    }

    private void Rebuild()
    {
        _paramIndex.Clear();
        var c = _controller;
        int n = c?.Parameters.Count ?? 0;
        _types = new ParameterType[n];
        _values = new float[n];
        _velocity = new float[n];
        for (int i = 0; i < n; i++)
        {
            var (name, type, value) = c!.Parameters[i];
            _paramIndex[name] = i;
            _types[i] = type;
            _values[i] = value;
        }
        BuildLayers();
    }

    // ---- parameters ----

    private int Index(string name, ParameterType expected)
    {
        if (_paramIndex.TryGetValue(name, out int i))
        {
            bool ok = _types[i] == expected || (expected == ParameterType.Bool && _types[i] == ParameterType.Trigger);
            if (ok) return i;
        }
        if (_reported.Add(name))
            Engine.Log.Warn($"Animator on '{Name}' has no {expected.ToString().ToLowerInvariant()} parameter '{name}'.");
        return -1;
    }

    public void SetFloat(string name, float value)
    {
        int i = Index(name, ParameterType.Float);
        if (i >= 0) { _values[i] = value; _velocity[i] = 0f; }
    }

    /// <summary>Moves the parameter toward <paramref name="value"/> with damped smoothing of time <paramref name="dampTime"/>; call it every frame.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Index(name, ParameterType.Float);
        if (i < 0) return;
        if (dampTime <= 0f) { _values[i] = value; _velocity[i] = 0f; return; }
        _values[i] = Mathx.DampedSmooth(_values[i], value, ref _velocity[i], dampTime, deltaTime);
    }

    public float GetFloat(string name) { int i = Index(name, ParameterType.Float); return i >= 0 ? _values[i] : 0f; }

    public void SetInteger(string name, int value) { int i = Index(name, ParameterType.Int); if (i >= 0) _values[i] = value; }

    public int GetInteger(string name) { int i = Index(name, ParameterType.Int); return i >= 0 ? (int)_values[i] : 0; }

    public void SetBool(string name, bool value) { int i = Index(name, ParameterType.Bool); if (i >= 0) _values[i] = value ? 1f : 0f; }

    public bool GetBool(string name) { int i = Index(name, ParameterType.Bool); return i >= 0 && _values[i] != 0f; }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name) { int i = Index(name, ParameterType.Trigger); if (i >= 0) _values[i] = 1f; }

    public void ResetTrigger(string name) { int i = Index(name, ParameterType.Trigger); if (i >= 0) _values[i] = 0f; }

    public bool HasParameter(string name) => _paramIndex.ContainsKey(name);

    /// <summary>The value at a parameter's place in the controller's list; 0 for none (−1) and for a parameter added to
    /// the controller after this animator was built, as an unknown name reads.</summary>
    private float ValueAt(int slot) => (uint)slot < (uint)_values.Length ? _values[slot] : 0f;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool Holds(in Condition c, int slot)
    {
        float v = ValueAt(slot);
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => (int)v == (int)c.Threshold,
            _ => (int)v != (int)c.Threshold,
        };
    }

    /// <summary>A taken transition uses up the triggers it tested.</summary>
    private void Consume(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (_paramIndex.TryGetValue(c.Parameter, out int i) && _types[i] == ParameterType.Trigger) _values[i] = 0f;
    }
}
