using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Maths;
using Corvath.Engine.UI;

namespace Corvath.Engine.Rendering;

public enum ClearMode { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>A normalised rectangle: x and y of the lower-left corner, width and height, all 0..1 of the screen.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// A perspective camera. The view (<see cref="Main"/>, chosen by the engine's <see cref="CameraDirector"/>) draws
/// first; overlay cameras then draw over it in ascending <see cref="Depth"/>, so a weapon camera with
/// <see cref="ClearMode.DepthOnly"/> draws over the world camera. Screen points are pixels
/// from the bottom-left; viewport points are 0..1 of the camera's rectangle with z the distance along its forward.
/// </summary>
public sealed class Camera : Logic, IEnableHook, IDisableHook
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public ClearMode ClearFlags { get; set; } = ClearMode.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    /// <summary>Bit per layer; only renderers on set layers are drawn.</summary>
    public int CullingMask { get; set; } = -1;
    public float Depth { get; set; }
    public ViewportRect Rect { get; set; } = ViewportRect.Full;

    void IEnableHook.OnEnabled() => RenderRegistry.Of(Engine).Cameras.Add(this);
    void IDisableHook.OnDisabled() => RenderRegistry.Of(Engine).Cameras.Remove(this);

    /// <summary>
    /// The view: the camera the view is handed to (<see cref="CameraDirector.HandTo"/>), else the enabled camera on
    /// the first active object tagged "MainCamera"; null when there is neither.
    /// </summary>
    public static Camera? Main => MainOf(EngineContext.Current);

    public static Camera? MainOf(EngineContext engine) => CameraDirector.Of(engine).View;

    private ScreenState ScreenOf => ScreenState.Of(Engine);

    public float PixelWidth => MathF.Max(1f, Rect.Width * ScreenOf.Width);
    public float PixelHeight => MathF.Max(1f, Rect.Height * ScreenOf.Height);
    public float Aspect => PixelWidth / PixelHeight;

    private float TanHalfFov => MathF.Tan(Mathx.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * Mathx.Deg2Rad);

    // ---- conversions ----

    public Vector3 WorldToViewportPoint(Vector3 world) =>
        Projection.WorldToViewport(world, Transform.Position, Transform.Rotation, TanHalfFov, Aspect);

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Projection.ViewportToWorld(viewport, Transform.Position, Transform.Rotation, TanHalfFov, Aspect);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var s = ScreenOf;
        return new Vector3((Rect.X + v.X * Rect.Width) * s.Width, (Rect.Y + v.Y * Rect.Height) * s.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var s = ScreenOf;
        return new Vector3((p.X / s.Width - Rect.X) / MathF.Max(Rect.Width, 1e-6f),
            (p.Y / s.Height - Rect.Y) / MathF.Max(Rect.Height, 1e-6f), p.Z);
    }

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var dir = Projection.ViewportDirection(viewport, Transform.Rotation, TanHalfFov, Aspect);
        var local = Vector3.Transform(dir, Quaternion.Inverse(Transform.Rotation));
        return new Ray(Transform.Position + dir * (NearClipPlane / MathF.Max(local.Z, 1e-6f)), dir);
    }

    /// <summary>A ray through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>True when the sphere may be visible (in front of the near plane and inside the side planes).</summary>
    public bool SphereVisible(Vector3 center, float radius) =>
        Projection.SphereInFrustum(center, radius, Transform.Position, Transform.Rotation, TanHalfFov, Aspect, NearClipPlane, FarClipPlane);
}
