using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Game.Player;

namespace Corvath.Game.Content.PlayerRig;

/// <summary>
/// The camera hand-off of a player scene: "MovePlayerAndCamera" with its cinema camera ("CinemaCameraObj",
/// inactive, high behind the spawn looking over it) and its teleport mark ("movePos", the spawn's feet point), so
/// Insert brings the player back to the start, Delete lends the main camera to the cinema view, End does that and
/// brings the player back to the start on return, and Home switches to the cinema camera.
/// </summary>
public static class CinemaCameraSetup
{
    /// <summary>Where the cinema camera stands and what it looks at, relative to the spawn facing +Z.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 9f, -14f), LookOffset = new(0f, 1f, 10f);

    public static MovePlayerAndCamera_Krt Add(Scene scene, SceneObject mainCamera, Vector3 feet, float yaw)
    {
        var turn = Quat.Euler(0f, yaw, 0f);
        var cinema = new SceneObject("CinemaCameraObj");
        Vector3 at = feet + Vector3.Transform(CameraOffset, turn);
        cinema.Transform.Position = at;
        cinema.Transform.Rotation = Quat.LookRotation(feet + Vector3.Transform(LookOffset, turn) - at);
        cinema.SetActive(false);
        var view = cinema.AddComponent<Camera>();
        view.FieldOfView = 60f;
        view.NearClipPlane = 0.1f;
        view.FarClipPlane = 1000f;

        var mark = new SceneObject("movePos");
        mark.Transform.Position = feet;
        mark.Transform.Rotation = turn;

        var handoff = new SceneObject("MovePlayerAndCamera").AddComponent<MovePlayerAndCamera_Krt>();
        handoff.CinemaCameraObj = cinema;
        handoff.movePos = mark.Transform;
        handoff.moveCamYaw = yaw;
        handoff.MainCameraObj = mainCamera;
        return handoff;
    }
}
