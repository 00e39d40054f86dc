using Corvath.Engine.Core;

namespace Corvath.Engine.Rendering;

/// <summary>
/// One hand-off of the view to a camera. It lasts until <see cref="End"/> is called, a newer hand-off of the same
/// name replaces it, or its camera is destroyed; while its camera is switched off the view falls back to the one
/// it was handed from, and comes back when the camera is switched on again.
/// </summary>
public sealed class CameraHandoff
{
    private readonly CameraDirector _director;
    private bool _ended;

    internal CameraHandoff(CameraDirector director, Camera camera, string? name)
    {
        _director = director;
        Camera = camera;
        Name = name;
    }

    public Camera Camera { get; }
    public string? Name { get; }

    /// <summary>Ended by a call, replaced by a newer hand-off of the same name, or its camera is gone.</summary>
    public bool Ended => _ended || !Camera.Alive();

    /// <summary>Gives the view back to whatever had it before this hand-off. Ending twice does nothing.</summary>
    public void End() => _director.Remove(this);

    internal void MarkEnded() => _ended = true;
}

/// <summary>
/// Which camera is the view: what <see cref="Camera.Main"/> answers and what the renderer draws as the main
/// picture. Without hand-offs the view is the enabled camera on the first active object tagged "MainCamera".
/// <see cref="HandTo"/> gives the view to another camera (the bullet camera, a cinema camera, a level intro's
/// sweep) and the newest live hand-off wins; ending it gives the view back to the one below. Nested hand-offs
/// unwind in any order, and a hand-off whose camera is destroyed ends by itself.
/// <para>
/// The renderer draws the view first, then the overlay cameras by depth: cameras that clear only depth or
/// nothing (a weapon camera over the world) or cover part of the screen (a picture-in-picture). Every other
/// full-screen camera stays dark, so only one camera paints the whole screen. Cameras on the object of a view
/// that was handed away from, or under it, stand down with it: the weapon camera under the player's camera is
/// not drawn over the bullet camera. With no view at all every enabled camera draws, by depth.
/// </para>
/// </summary>
public sealed class CameraDirector
{
    private readonly EngineContext _engine;
    private readonly List<CameraHandoff> _handoffs = new(4);
    private readonly List<Camera> _sorted = new(8);

    private CameraDirector(EngineContext engine) => _engine = engine;

    /// <summary>The engine's director, created on first use.</summary>
    public static CameraDirector Of(EngineContext engine)
    {
        var d = engine.GetService<CameraDirector>();
        if (d is null)
        {
            d = new CameraDirector(engine);
            engine.SetService(d);
        }
        return d;
    }

    /// <summary>The camera the view belongs to now, or null when there is none.</summary>
    public Camera? View
    {
        get
        {
            Prune();
            for (int i = _handoffs.Count - 1; i >= 0; i--)
            {
                var c = _handoffs[i].Camera;
                if (c.IsActiveAndEnabled) return c;
            }
            return BaseView;
        }
    }

    /// <summary>The view when nothing is handed off: the enabled camera on the first active object tagged "MainCamera".</summary>
    public Camera? BaseView
    {
        get
        {
            // PERF: the registry holds only enabled cameras, usually two or three; the scene is scanned only
            // when several carry the tag, to pick the first in creation order as a find by tag would.
            Camera? found = null;
            int count = 0;
            foreach (var c in RenderRegistry.Of(_engine).Cameras)
            {
                if (!c.IsActiveAndEnabled || !c.HasTag(Camera.MainCameraTag)) continue;
                found ??= c;
                count++;
            }
            if (count <= 1) return found;
            var objects = _engine.Scenes.ActiveScene.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (!o.HasTag(Camera.MainCameraTag) || !o.ActiveInHierarchy) continue;
                var cam = o.GetComponent<Camera>();
                if (cam is not null && cam.Enabled) return cam;
            }
            return found;
        }
    }

    /// <summary>Hand-offs that have not ended, oldest first.</summary>
    public IReadOnlyList<CameraHandoff> Handoffs
    {
        get { Prune(); return _handoffs; }
    }

    /// <summary>
    /// Gives the view to <paramref name="camera"/> until the returned hand-off ends. A named hand-off replaces an
    /// earlier one of the same name, so a toggle that hands off again cannot pile them up.
    /// </summary>
    public CameraHandoff HandTo(Camera camera, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (name is not null) Return(name);
        var h = new CameraHandoff(this, camera, name);
        _handoffs.Add(h);
        return h;
    }

    /// <summary>Ends the hand-off of that name; false when there is none.</summary>
    public bool Return(string name)
    {
        for (int i = _handoffs.Count - 1; i >= 0; i--)
        {
            if (_handoffs[i].Name != name) continue;
            RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Ends the newest hand-off to <paramref name="camera"/>; false when there is none.</summary>
    public bool Return(Camera camera)
    {
        for (int i = _handoffs.Count - 1; i >= 0; i--)
        {
            if (_handoffs[i].Camera != camera) continue;
            RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Ends every hand-off: the tagged camera is the view again.</summary>
    public void ReturnAll()
    {
        for (int i = _handoffs.Count - 1; i >= 0; i--) RemoveAt(i);
    }

    internal void Remove(CameraHandoff h)
    {
        int i = _handoffs.IndexOf(h);
        if (i >= 0) RemoveAt(i);
        else h.MarkEnded();
    }

    private void RemoveAt(int i)
    {
        _handoffs[i].MarkEnded();
        _handoffs.RemoveAt(i);
    }

    private void Prune()
    {
        for (int i = _handoffs.Count - 1; i >= 0; i--)
            if (!_handoffs[i].Camera.Alive()) RemoveAt(i);
    }

    /// <summary>
    /// The cameras to draw this frame, in drawing order: the view first, then the overlays by depth (see the
    /// type's summary). Fills <paramref name="into"/>.
    /// </summary>
    /// <remarks>PERF: runs every frame over a handful of cameras and hand-offs; no allocation once warm.</remarks>
    public void CamerasToDraw(List<Camera> into)
    {
        into.Clear();
        var registry = RenderRegistry.Of(_engine);
        var view = View;
        if (view is null)
        {
            registry.SortedCameras(into);
            return;
        }
        into.Add(view);
        // Where the view sits on the hand-off stack; below it are the views it was handed from.
        int top = _handoffs.Count - 1;
        while (top >= 0 && _handoffs[top].Camera != view) top--;
        var handedFrom = top >= 0 ? BaseView : null;
        registry.SortedCameras(_sorted);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (c != view && IsOverlay(c) && !StandsDown(c, view, top, handedFrom)) into.Add(c);
        }
    }

    /// <summary>Clears only depth or nothing, or covers part of the screen.</summary>
    public static bool IsOverlay(Camera c)
    {
        if (c.ClearFlags is ClearMode.DepthOnly or ClearMode.Nothing) return true;
        var r = c.Rect;
        return r.X > 0f || r.Y > 0f || r.X + r.Width < 1f || r.Y + r.Height < 1f;
    }

    /// <summary>
    /// The camera sits on or under the object of a view that was handed away from: the tagged camera or a live
    /// hand-off below the view's own (<paramref name="top"/>). Anything under the view itself stays.
    /// </summary>
    private bool StandsDown(Camera c, Camera view, int top, Camera? handedFrom)
    {
        if (top < 0) return false;
        var t = c.Transform;
        if (t.IsChildOf(view.Transform)) return false;
        if (handedFrom is not null && t.IsChildOf(handedFrom.Transform)) return true;
        for (int i = 0; i < top; i++)
        {
            var below = _handoffs[i].Camera;
            if (below.IsActiveAndEnabled && t.IsChildOf(below.Transform)) return true;
        }
        return false;
    }
}
