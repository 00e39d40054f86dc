using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;

namespace Corvath.Engine.Animation;

/// <summary>What a curve drives: a transform channel of a child, or a float or vector member of a component on it.</summary>
public enum ChannelKind { Position, Rotation, Scale, Float, Vector3 }

/// <summary>
/// Keyframes for one channel. Values are held in a Vector4: xyz for positions, scales and vectors, x for floats,
/// a quaternion (xyzw) for rotations. Between keys the value is interpolated linearly (spherically for rotations);
/// before the first and after the last key it holds.
/// </summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, ChannelKind kind, Type? componentType, string? member, float[] times, Vector4[] values)
    {
        Path = path;
        Kind = kind;
        ComponentType = componentType;
        Member = member;
        Times = times;
        Values = values;
    }

    /// <summary>Child path from the animated object, names joined by '/'; "" is the object itself.</summary>
    public string Path { get; }
    public ChannelKind Kind { get; }
    public Type? ComponentType { get; }
    public string? Member { get; }
    internal float[] Times { get; }
    internal Vector4[] Values { get; }

    /// <summary>PERF: binary search, no allocation; called for every curve of every playing clip each frame.</summary>
    public Vector4 Evaluate(float t)
    {
        var times = Times;
        if (times.Length == 1 || t <= times[0]) return Values[0];
        if (t >= times[^1]) return Values[^1];
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        float f = span > 0 ? (t - times[lo]) / span : 0f;
        if (Kind == ChannelKind.Rotation)
        {
            var q = Quaternion.Slerp(ToQuat(Values[lo]), ToQuat(Values[hi]), f);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(Values[lo], Values[hi], f);
    }

    internal static Quaternion ToQuat(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>An operation called by name on the animated object when the clip's time passes <see cref="Time"/>.</summary>
public readonly record struct ClipEvent(float Time, string Operation, object? Argument = null);

/// <summary>
/// An animation made in code: keyframed curves on child transforms and on component members, a length, looping,
/// and events. Clips are definitions and may be shared by many animators.
/// </summary>
[SharedByCopies]
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<ClipEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(length, 1e-4f);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<ClipCurve> Curves => _curves;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    // PERF: the per-frame loops walk the lists themselves (struct enumerators), not the interfaces, so they do not allocate.
    internal List<ClipCurve> CurveList => _curves;
    internal List<ClipEvent> EventList => _events;

    /// <summary>Local position keys of the child at <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) =>
        Add(path, ChannelKind.Position, null, null, keys, static v => new Vector4(v, 0));

    /// <summary>Local rotation keys as Euler angles in degrees (applied roll, pitch, yaw as everywhere in the game).</summary>
    public AnimationClip Rotation(string path, params (float time, Vector3 euler)[] keys) =>
        Add(path, ChannelKind.Rotation, null, null, keys, static e =>
        {
            var q = Quat.Euler(e);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        });

    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) =>
        Add(path, ChannelKind.Scale, null, null, keys, static v => new Vector4(v, 0));

    /// <summary>A float field or property of the component <typeparamref name="T"/> on the child at <paramref name="path"/>.</summary>
    public AnimationClip Float<T>(string path, string member, params (float time, float value)[] keys) where T : Component =>
        Add(path, ChannelKind.Float, typeof(T), member, keys, static v => new Vector4(v, 0, 0, 0));

    /// <summary>A Vector3 field or property of the component <typeparamref name="T"/> on the child at <paramref name="path"/>.</summary>
    public AnimationClip Vector<T>(string path, string member, params (float time, Vector3 value)[] keys) where T : Component =>
        Add(path, ChannelKind.Vector3, typeof(T), member, keys, static v => new Vector4(v, 0));

    /// <summary>Calls <paramref name="operation"/> (with an optional argument) on the animated object at that clip time.</summary>
    public AnimationClip Event(float time, string operation, object? argument = null)
    {
        _events.Add(new ClipEvent(Math.Clamp(time, 0f, Length), operation, argument));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    private AnimationClip Add<TV>(string path, ChannelKind kind, Type? type, string? member, (float time, TV value)[] keys, Func<TV, Vector4> pack)
    {
        if (keys.Length == 0)
        {
            Diagnostics.Log.Warn($"Clip '{Name}': a curve on '{path}' has no keys; it is left out.");
            return this;
        }
        var sorted = keys.OrderBy(k => k.time).ToArray();
        var times = new float[sorted.Length];
        var values = new Vector4[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].time;
            values[i] = pack(sorted[i].value);
        }
        _curves.Add(new ClipCurve(path ?? "", kind, type, member, times, values));
        return this;
    }
}
