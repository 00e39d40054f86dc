namespace Corvath.Engine.Input;

/// <summary>The combined state of every entry that shares one axis or button name.</summary>
public struct NamedState
{
    public bool Held;
    public bool Pressed;
    public bool Released;
    public float Value;
    public float Raw;
    /// <summary>A script holds the axis at <see cref="OverrideValue"/> until set again.</summary>
    public bool Overridden;
    public float OverrideValue;
}

/// <summary>
/// A table of named axes and buttons evaluated once per poll. Names are looked up with a dictionary
/// (ordinal, case-sensitive, as game code spells them); an unknown name reads as 0 / not held.
/// </summary>
public sealed class AxisSet
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly List<int[]> _entriesByName = new();
    private AxisEntryState[] _entries = [];
    private NamedState[] _states = [];

    /// <summary>A gamepad button that turns plain gamepad buttons off while held (the "LB +" layer).</summary>
    public GamepadButton? PadModifier { get; private set; }

    public IReadOnlyList<string> Names => _names;

    public void Configure(IReadOnlyList<AxisDefinition> definitions, GamepadButton? padModifier)
    {
        PadModifier = padModifier;
        var old = _states;
        var oldIndex = new Dictionary<string, int>(_index, StringComparer.Ordinal);
        _index.Clear();
        _names.Clear();
        _entriesByName.Clear();
        var lists = new List<List<int>>();
        _entries = new AxisEntryState[definitions.Count];
        for (int i = 0; i < definitions.Count; i++)
        {
            var def = definitions[i];
            _entries[i] = new AxisEntryState(def);
            if (!_index.TryGetValue(def.Name, out int n))
            {
                n = _names.Count;
                _index[def.Name] = n;
                _names.Add(def.Name);
                lists.Add(new List<int>());
            }
            lists[n].Add(i);
        }
        foreach (var l in lists) _entriesByName.Add(l.ToArray());
        _states = new NamedState[_names.Count];
        // Script overrides survive a rebinding.
        foreach (var (name, i) in oldIndex)
            if (_index.TryGetValue(name, out int j) && old[i].Overridden)
            {
                _states[j].Overridden = true;
                _states[j].OverrideValue = old[i].OverrideValue;
            }
    }

    public bool Has(string name) => _index.ContainsKey(name);

    /// <summary>Reads every entry from the devices. PERF: plain arrays, no allocation per frame.</summary>
    public void Advance(DeviceState devices, float dt)
    {
        for (int i = 0; i < _entries.Length; i++) _entries[i].Advance(devices, dt, PadModifier);
        for (int n = 0; n < _states.Length; n++)
        {
            ref var s = ref _states[n];
            bool wasHeld = s.Held;
            bool held = false;
            float value = 0f, raw = 0f;
            foreach (int e in _entriesByName[n])
            {
                var entry = _entries[e];
                held |= entry.Held;
                if (MathF.Abs(entry.Value) > MathF.Abs(value)) value = entry.Value;
                if (MathF.Abs(entry.Raw) > MathF.Abs(raw)) raw = entry.Raw;
            }
            if (s.Overridden)
            {
                value = raw = s.OverrideValue;
                held |= MathF.Abs(s.OverrideValue) > 0.5f;
            }
            s.Held = held;
            s.Value = value;
            s.Raw = raw;
            s.Pressed = held && !wasHeld;
            s.Released = !held && wasHeld;
        }
    }

    /// <summary>A name's place in the table (−1 for a name it does not have); valid until <see cref="Configure"/> runs again.</summary>
    internal int IndexOf(string name) => _index.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The state at a place <see cref="IndexOf"/> gave; −1 reads as an unknown name.</summary>
    internal ref readonly NamedState At(int index)
    {
        if (index < 0) return ref Empty;
        return ref _states[index];
    }

    public ref readonly NamedState Get(string name, out bool found)
    {
        found = _index.TryGetValue(name, out int i);
        if (!found) return ref Empty;
        return ref _states[i];
    }

    public NamedState this[string name] => Get(name, out _);

    /// <summary>Holds a name at a value (scripts); false for a name the table does not have.</summary>
    public bool SetOverride(string name, float value)
    {
        if (!_index.TryGetValue(name, out int i)) return false;
        _states[i].Overridden = true;
        _states[i].OverrideValue = value;
        return true;
    }

    public void ClearOverride(string name)
    {
        if (_index.TryGetValue(name, out int i)) _states[i].Overridden = false;
    }

    private static readonly NamedState EmptyState = default;
    private static ref readonly NamedState Empty => ref EmptyState;
}
