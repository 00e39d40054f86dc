using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Engine.Animation;

/// <summary>
/// Binds clip curves to the children and components of one animated object, and blends what several clips and
/// layers sample into one pose per frame: each layer's clips are averaged by weight, then the layer is laid over
/// what lies below it by the layer weight (the object's current values lie at the bottom). Only channels some
/// clip animates are written.
/// </summary>
[NotCopied]
internal sealed class PoseBinder
{
    private sealed class Target
    {
        public Transform? Transform;
        public object? Component;
        public MemberAccess.Accessor? Member;
        public ChannelKind Kind;
    }

    private readonly SceneObject _root;
    private readonly Dictionary<ClipCurve, int> _curveTarget = new(ReferenceEqualityComparer.Instance);
    // PERF: each clip's curves' targets side by side with its curve list, so a frame looks up a clip, not every curve.
    private readonly Dictionary<AnimationClip, int[]> _clipTargets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Transform, ChannelKind, Type?, string?), int> _byChannel = new();
    private readonly List<Target> _targets = new();
    private Vector4[] _out = [];
    private Vector4[] _acc = [];
    private float[] _wsum = [];
    private bool[] _touched = [];

    public PoseBinder(SceneObject root) => _root = root;

    private int TargetOf(ClipCurve curve)
    {
        if (_curveTarget.TryGetValue(curve, out int t)) return t;
        t = Resolve(curve);
        _curveTarget[curve] = t;
        return t;
    }

    private int Resolve(ClipCurve c)
    {
        var tr = Find(_root.Transform, c.Path);
        if (tr is null)
        {
            _root.Engine.Log.Warn($"Animation on '{_root.Name}': no child '{c.Path}'; that curve is ignored.");
            return -1;
        }
        var key = (tr, c.Kind, c.ComponentType, c.Member);
        if (_byChannel.TryGetValue(key, out int existing)) return existing;
        var target = new Target { Transform = tr, Kind = c.Kind };
        if (c.Kind is ChannelKind.Float or ChannelKind.Vector3)
        {
            var comp = c.ComponentType is null ? null : tr.SceneObject.GetComponent(c.ComponentType);
            var member = c.ComponentType is null || c.Member is null ? null : MemberAccess.For(c.ComponentType, c.Member, c.Kind);
            if (comp is null || member is null)
            {
                _root.Engine.Log.Warn($"Animation on '{_root.Name}': no {(c.Kind == ChannelKind.Float ? "float" : "vector")} " +
                    $"'{c.Member}' on a {c.ComponentType?.Name} at '{c.Path}'; that curve is ignored.");
                return -1;
            }
            target.Component = comp;
            target.Member = member;
        }
        _targets.Add(target);
        int index = _targets.Count - 1;
        _byChannel[key] = index;
        Grow();
        return index;
    }

    private static Transform? Find(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var t = root;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t.Children)
                if (child.SceneObject.Name == part) { next = child; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    private void Grow()
    {
        int n = _targets.Count;
        if (_out.Length >= n) return;
        int size = Math.Max(8, n * 2);
        Array.Resize(ref _out, size);
        Array.Resize(ref _acc, size);
        Array.Resize(ref _wsum, size);
        Array.Resize(ref _touched, size);
    }

    /// <summary>Binds every curve of a clip ahead of time (so a first frame does not resolve mid-blend).</summary>
    public void Prepare(AnimationClip clip) => TargetsOf(clip);

    /// <summary>The target of each of the clip's curves, in curve order (−1 for a curve that binds to nothing).</summary>
    private int[] TargetsOf(AnimationClip clip)
    {
        var curves = clip.CurveList;
        if (_clipTargets.TryGetValue(clip, out var targets) && targets.Length == curves.Count) return targets;
        // Curves are only ever added to a clip, so a longer list is the one case to bind again.
        targets = new int[curves.Count];
        for (int i = 0; i < targets.Length; i++) targets[i] = TargetOf(curves[i]);
        _clipTargets[clip] = targets;
        return targets;
    }

    public void BeginPose()
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            _out[i] = Read(_targets[i]);
            _touched[i] = false;
        }
    }

    public void BeginLayer()
    {
        Array.Clear(_acc, 0, _targets.Count);
        Array.Clear(_wsum, 0, _targets.Count);
    }

    /// <summary>Adds a clip sampled at <paramref name="time"/> (seconds, already wrapped or clamped) with a weight.</summary>
    public void Sample(AnimationClip clip, float time, float weight)
    {
        if (weight <= 0f) return;
        var curves = clip.CurveList;
        var targets = TargetsOf(clip);
        for (int k = 0; k < targets.Length; k++)
        {
            int t = targets[k];
            if (t < 0) continue;
            var c = curves[k];
            var v = c.Evaluate(time);
            if (c.Kind == ChannelKind.Rotation && _wsum[t] > 0f && Vector4.Dot(_acc[t], v) < 0f) v = -v;
            _acc[t] += v * weight;
            _wsum[t] += weight;
        }
    }

    public void EndLayer(float layerWeight)
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            float w = _wsum[i];
            if (w <= 0f) continue;
            var sample = _acc[i] / w;
            float f = Math.Clamp(layerWeight * MathF.Min(1f, w), 0f, 1f);
            if (f <= 0f) continue;
            if (_targets[i].Kind == ChannelKind.Rotation)
            {
                var q = Quaternion.Slerp(ClipCurve.ToQuat(_out[i]), Quaternion.Normalize(ClipCurve.ToQuat(sample)), f);
                _out[i] = new Vector4(q.X, q.Y, q.Z, q.W);
            }
            else _out[i] = Vector4.Lerp(_out[i], sample, f);
            _touched[i] = true;
        }
    }

    public void Write()
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            if (!_touched[i]) continue;
            var t = _targets[i];
            if (t.Transform is null || t.Transform.IsDestroyed) continue;
            var v = _out[i];
            switch (t.Kind)
            {
                case ChannelKind.Position: t.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case ChannelKind.Scale: t.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case ChannelKind.Rotation: t.Transform.LocalRotation = ClipCurve.ToQuat(v); break;
                default: t.Member!.Set(t.Component!, v); break;
            }
        }
    }

    private static Vector4 Read(Target t)
    {
        var tr = t.Transform!;
        switch (t.Kind)
        {
            case ChannelKind.Position: return new Vector4(tr.LocalPosition, 0);
            case ChannelKind.Scale: return new Vector4(tr.LocalScale, 0);
            case ChannelKind.Rotation: { var q = tr.LocalRotation; return new Vector4(q.X, q.Y, q.Z, q.W); }
            default: return t.Member!.Get(t.Component!);
        }
    }
}

/// <summary>Calls a clip's events whose times the playback passed, once per pass through each loop.</summary>
internal static class ClipEvents
{
    /// <summary>Fires events with times in [from, to) of unwrapped playback time (a looping clip repeats them each cycle).</summary>
    public static void Fire(AnimationClip clip, double from, double to, Component owner)
    {
        var events = clip.EventList;
        if (events.Count == 0 || to <= from) return;
        double len = clip.Length;
        if (!clip.Loop)
        {
            double b = Math.Min(to, len);
            foreach (var e in events)
                if ((e.Time >= from && e.Time < b) || (e.Time >= len && to >= len && from < len)) Call(owner, e);
            return;
        }
        long c0 = (long)Math.Floor(from / len), c1 = (long)Math.Floor(to / len);
        if (c1 - c0 > 64) c0 = c1 - 64; // a huge step (a stall) does not replay hundreds of cycles
        for (long c = c0; c <= c1; c++)
        {
            double lo = c == c0 ? from - c * len : 0, hi = c == c1 ? to - c * len : len;
            foreach (var e in events)
                if (e.Time >= lo && e.Time < hi) Call(owner, e);
        }
    }

    private static void Call(Component owner, in ClipEvent e)
    {
        if (!owner.Alive() || !owner.SceneObject.ActiveInHierarchy) return;
        try
        {
            if (e.Argument is null) owner.SceneObject.Send(e.Operation);
            else owner.SceneObject.SendWithArgument(e.Operation, e.Argument);
        }
        catch (Exception ex)
        {
            owner.Engine.ReportException(owner, $"animation event {e.Operation}", ex);
        }
    }
}
