namespace Corvath.Engine.Core;

/// <summary>
/// The time scale as named requests, resolved in one place. Every writer keeps at most one request under its own
/// name. The request set most recently wins; clearing it falls back to the most recent one left, and with none
/// left the scale is 1. <see cref="Set"/> makes a request the most recent; <see cref="Adjust"/> changes its scale
/// where it stands, so a writer that updates its scale every frame never rises above a request made after its own.
/// A scene load clears every request. Nothing here allocates once the list has room for the writers.
/// </summary>
public sealed class TimeScaleRequests
{
    /// <summary>The request behind a direct write of <see cref="TimeState.TimeScale"/> and the script command.</summary>
    public const string Script = "script";

    private readonly struct Entry(string name, float scale)
    {
        public readonly string Name = name;
        public readonly float Scale = scale;
    }

    // Oldest first: the last entry is the one that counts.
    private readonly List<Entry> _live = new(8);

    /// <summary>The effective time scale: the most recent live request's, or 1 when there is none.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The name of the request that sets the scale, or null when none is live.</summary>
    public string? Winner => _live.Count > 0 ? _live[^1].Name : null;

    /// <summary>Live requests.</summary>
    public int Count => _live.Count;

    /// <summary>Sets the request and makes it the most recent: it decides the scale until a later one is made.</summary>
    public void Set(string name, float scale)
    {
        Check(name, scale);
        int i = IndexOf(name);
        if (i == _live.Count - 1 && i >= 0)
        {
            _live[i] = new Entry(name, scale);
        }
        else
        {
            if (i >= 0) _live.RemoveAt(i);
            _live.Add(new Entry(name, scale));
        }
        Scale = scale;
    }

    /// <summary>
    /// Changes the scale of a live request without moving it: it only counts while no later request is live.
    /// A request that is not live is made as by <see cref="Set"/>.
    /// </summary>
    public void Adjust(string name, float scale)
    {
        Check(name, scale);
        int i = IndexOf(name);
        if (i < 0)
        {
            _live.Add(new Entry(name, scale));
            Scale = scale;
            return;
        }
        _live[i] = new Entry(name, scale);
        if (i == _live.Count - 1) Scale = scale;
    }

    /// <summary>Ends the request; true when it was live.</summary>
    public bool Clear(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        _live.RemoveAt(i);
        Scale = _live.Count > 0 ? _live[^1].Scale : 1f;
        return true;
    }

    /// <summary>Ends every request: the scale is 1.</summary>
    public void ClearAll()
    {
        _live.Clear();
        Scale = 1f;
    }

    /// <summary>True when the request is live; <paramref name="scale"/> is its own scale, whether it wins or not.</summary>
    public bool TryGet(string name, out float scale)
    {
        int i = IndexOf(name);
        scale = i >= 0 ? _live[i].Scale : 1f;
        return i >= 0;
    }

    public bool IsLive(string name) => IndexOf(name) >= 0;

    /// <summary>The live requests, oldest first, as "name=scale" (for logs and reports).</summary>
    public override string ToString() =>
        _live.Count == 0 ? "(none)" : string.Join(", ", _live.Select(e => $"{e.Name}={e.Scale.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));

    private int IndexOf(string name)
    {
        for (int i = 0; i < _live.Count; i++)
            if (string.Equals(_live[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private static void Check(string name, float scale)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(scale) || scale < 0f)
            throw new ArgumentOutOfRangeException(nameof(scale), scale, $"The time scale of '{name}' must be a finite number, 0 or more.");
    }
}
