using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Levels;

namespace Corvath.Game.Flow;

/// <summary>
/// A level's introduction: when switched on it shows the intro objects (the intro camera rig, banners), hands the
/// view to the intro camera, optionally turns it like a marker, and after <see cref="delay"/> seconds of scaled time
/// hides them again, gives the view back and starts the level's objectives. It runs once and then removes itself.
/// </summary>
public sealed class LevelIntro_Krt : Logic, IEnableHook
{
    /// <summary>The intro camera.</summary>
    public SceneObject? Cam;
    /// <summary>Objects shown during the intro.</summary>
    public SceneObject?[] ToEnable = [];
    /// <summary>Marker whose rotation the camera takes when <see cref="DontRotate"/> is true; may be unassigned.</summary>
    public SceneObject? CamDummie;
    public bool DontRotate;
    /// <summary>Length of the intro in seconds.</summary>
    public float delay = 3f;

    /// <summary>The name of the view's hand-off to the intro camera.</summary>
    public const string ViewHandoff = "level intro";

    private CameraHandoff? _view;

    public void OnEnabled()
    {
        if (CamDummie.Alive() && DontRotate && Cam.Alive()) Cam!.Transform.Rotation = CamDummie!.Transform.Rotation;
        foreach (var go in ToEnable)
            if (go.Alive()) go!.SetActive(true);
        if (Cam.Alive() && Cam!.GetComponentDownwards<Camera>(includeInactive: true) is { } camera)
            _view = CameraDirector.Of(Engine).HandTo(camera, ViewHandoff);
        Schedule(nameof(EndIt), delay);
    }

    public void EndIt()
    {
        _view?.End();
        _view = null;
        foreach (var go in ToEnable)
            if (go.Alive()) go!.SetActive(false);
        Objective_Handler_Krt.instance?.InitObjeiveMech();
        SceneObject.Destroy(this);
    }
}
