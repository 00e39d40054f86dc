using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Game.Weapons;

/// <summary>
/// The bob rig's four animated vectors, on the camera rig next to its animator. Only the rig's clips write them;
/// the camera controller reads the camera pair, the aiming component the weapon position and the pitch
/// (<see cref="weapAngleAnim"/>.y), the weapon pivot the yaw (<see cref="weapAngleAnim"/>.x) and the weapon its
/// roll (<see cref="weapAngleAnim"/>.z). It has no behaviour of its own.
/// </summary>
public sealed class CamAndWeapAnimsKrt : Logic
{
    public Vector3 camPosAnim, camAngleAnim, weapPosAnim, weapAngleAnim;
}
