using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Maths;

namespace Corvath.Game.Player.Touch;

/// <summary>
/// Rolls its camera with the scroll axis "Mouse ScrollWheel" (on the desktop: Ctrl + wheel, so the plain wheel stays
/// free for the zoom slider and weapon cycling), never past 45° either way, keeping the camera's own pitch and yaw.
/// Its world rotation is cleared when it starts.
/// </summary>
public sealed class CamLook : Logic, IStartHook, IFrameHook
{
    public const string ScrollAxis = "Mouse ScrollWheel";
    public const float RollLimit = 45f;

    /// <summary>The roll now, degrees.</summary>
    public float rotationZ;
    public float sensitivityZ = 5f;

    public void OnStarted() => Transform.Rotation = Quaternion.Identity;

    public void OnFrame() => CameraRotate();

    public void CameraRotate()
    {
        rotationZ = Math.Clamp(rotationZ + VirtualInput.Axis(ScrollAxis) * sensitivityZ * 10f, -RollLimit, RollLimit);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, -rotationZ);
    }
}
