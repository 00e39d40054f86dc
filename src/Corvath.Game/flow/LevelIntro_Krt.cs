using Corvath.Engine.Core;
using Corvath.Engine;
using Corvath.Game.Levels;

namespace Corvath.Game.Flow;

/// <summary>
/// A level's introduction: when switched on it shows the intro objects (the intro camera rig, banners), optionally
/// turns the intro camera like a marker, and after <see cref="delay"/> seconds of scaled time hides them again and
/// starts the level's objectives. It runs once and then removes itself.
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

    public void OnEnabled()
    {
        if (CamDummie.Alive() && DontRotate && Cam.Alive()) Cam!.Transform.Rotation = CamDummie!.Transform.Rotation;
        foreach (var go in ToEnable)
            if (go.Alive()) go!.SetActive(true);
        Schedule(nameof(EndIt), delay);
    }

    public void EndIt()
    {
        foreach (var go in ToEnable)
            if (go.Alive()) go!.SetActive(false);
        Objective_Handler_Krt.instance?.InitObjeiveMech();
        SceneObject.Destroy(this);
    }
}
