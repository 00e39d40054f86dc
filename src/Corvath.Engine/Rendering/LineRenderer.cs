/*
 * Supplies the points and bounding sphere of two kinds of ribbon. LineRenderer holds an array that
 * callers fill, and its size has to be set through PositionCount or SetPositions before
 * SetPosition can store anything. TrailRenderer fills its own list from its object's position in
 * the after-frame hook, oldest point first, and drops points by age. WorldBounds is computed
 * afresh from the current points at each read.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.UI;

namespace Corvath.Engine.Rendering;

/// <summary>A polyline of camera-facing ribbons (tracers, laser lines). Points are world positions unless
/// <see cref="UseWorldSpace"/> is off.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = [];

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => _points.Length;
        // Resizing keeps the points that still fit and fills new slots with zero; a negative count
        // gives an empty line.
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 p)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        // A write outside the array is ignored and does not grow it.
        if ((uint)index < (uint)_points.Length) _points[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_points.Length ? _points[index] : Vector3.Zero;

    /// <summary>
    /// Cloned, so later edits to the caller's array do not move the line.
    /// </summary>
    public void SetPositions(Vector3[] points) => _points = (Vector3[])points.Clone();

    /// <summary>World position of point i.</summary>
    public Vector3 WorldPoint(int i) => UseWorldSpace ? _points[i] : Transform.TransformPoint(_points[i]);

    public override (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            if (_points.Length == 0) return (Transform.Position, 0);
            Vector3 min = WorldPoint(0), max = min;
            for (int i = 1; i < _points.Length; i++) { var p = WorldPoint(i); min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            // Sphere around the points' box, padded by the wider end: (0,0,0) and (2,0,0) at width
            // 0.05 give centre (1,0,0) and radius 1.05.
            return ((min + max) * 0.5f, (max - min).Length() * 0.5f + MathF.Max(StartWidth, EndWidth));
        }
    }
}

/// <summary>A ribbon that follows its object for <see cref="Time"/> seconds (bullet trails, streaks).</summary>
public sealed class TrailRenderer : Renderer, IAfterFrameHook
{
    private readonly List<(Vector3 Point, float Born)> _points = new();

    public float Time { get; set; } = 0.3f;
    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>A new point is added once the object has moved this far from the last.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    public bool Emitting { get; set; } = true;

    public int PointCount => _points.Count;
    public Vector3 PointAt(int i) => _points[i].Point;
    /// <summary>0 for the newest point, 1 for one about to vanish.</summary>
    public float AgeAt(int i) => Time <= 0 ? 1 : Math.Clamp((Core.Time.Now - _points[i].Born) / Time, 0, 1);

    public void Clear() => _points.Clear();

    void IAfterFrameHook.OnAfterFrame()
    {
        float now = Core.Time.Now;
        // Points lie in birth order, so the expired ones form a prefix that a single RemoveRange
        // can cut.
        int dead = 0;
        while (dead < _points.Count && now - _points[dead].Born > Time) dead++;
        if (dead > 0) _points.RemoveRange(0, dead);
        // Expiry has already run, so a trail that stops emitting still dies away.
        if (!Emitting) return;
        var p = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Point, p) >= MinVertexDistance) _points.Add((p, now));
        else _points[^1] = (p, _points[^1].Born);
    }

    public override (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            if (_points.Count == 0) return (Transform.Position, 0);
            Vector3 min = _points[0].Point, max = min;
            foreach (var (pt, _) in _points) { min = Vector3.Min(min, pt); max = Vector3.Max(max, pt); }
            return ((min + max) * 0.5f, (max - min).Length() * 0.5f + StartWidth);
        }
    }
}
