using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

public sealed partial class PlayerWeapons_Krt
{
    // Forward push of a dropped weapon: walking forward, backward, standing; at death forward, otherwise.
    public const float DropForward = 8f, DropBack = 2f, DropStanding = 4f, DeathDropForward = 4f, DeathDropOther = 2f;
    /// <summary>Spin given to a dropped weapon about its up and its right axis (sign drawn at random).</summary>
    public const float DropSpin = 7f;

    /// <summary>
    /// Throws weapon <paramref name="weapon"/> out of the inventory (a copy of its <c>weaponDropObj</c> flies off in
    /// front of the player) and chooses what to hold next: at death the empty hands; after the last counted weapon
    /// the backup weapon (owned, and the player above 1 hit point) or the empty hands; otherwise the next counted
    /// weapon, which the frame routine's next-weapon search takes. A weapon not owned is not dropped; nor are the
    /// empty hands.
    /// </summary>
    public void DropWeapon(int weapon)
    {
        if (weapon == 0 || BehaviorAt(weapon) is not { haveWeapon: true } dropped) return;
        dropped.haveWeapon = false;
        if (aSources.Length > 1) aSources[1]?.Stop();

        float hitPoints = FPSPlayerComponent?.hitPoints ?? 100f;
        bool atDeath = deadDropped && PlayerLife.IsDead(hitPoints);
        float strength = DropStrength(FPSWalkerComponent?.inputY ?? 0f, atDeath);

        if (currentWeapon != 0 && (currentWeapon != backupWeapon || deadDropped)) dropWeapon = true;
        UpdateTotalWeapons();

        if (dropped.weaponDropObj is { } template) ThrowCopy(template, strength);

        if (atDeath) StartRoutine(SelectWeapon(0));
        else if (totalWeapons == 0 && currentWeapon != 0 && currentWeapon != backupWeapon)
        {
            bool takeBackup = _backupBehavior is { haveWeapon: true } && PlayerLife.IsAlive(hitPoints);
            StartRoutine(SelectWeapon(takeBackup ? backupWeapon : 0));
        }
    }

    /// <summary>The forward push of a drop for the walker's forward input.</summary>
    public static float DropStrength(float inputY, bool atDeath) =>
        atDeath ? (inputY > 0f ? DeathDropForward : DeathDropOther)
            : inputY > 0f ? DropForward : inputY < 0f ? DropBack : DropStanding;

    private void ThrowCopy(SceneObject template, float strength)
    {
        var body = playerObj?.Transform;
        var cam = mainCamTransform;
        Vector3 forward = body?.Forward ?? Vector3.UnitZ;
        Vector3 from = CameraControlComponent is { thirdPerson: true } && body is not null ? body.Position
            : cam?.Position ?? myTransform.Position;
        Vector3 at = from + forward * 0.25f - Vector3.UnitY * 0.25f;
        var copy = SceneObject.Copy(template, at, cam?.Rotation ?? Quaternion.Identity);
        if (copy.GetComponent<RigidBody>() is not { } rb) return;
        rb.AddForce(forward * strength, ForceKind.Impulse);
        rb.AddRelativeTorque(Vector3.UnitY * (Engine.Random.Value > 0.5f ? DropSpin : -DropSpin), ForceKind.Impulse);
        rb.AddRelativeTorque(Vector3.UnitX * (Engine.Random.Value > 0.5f ? DropSpin : -DropSpin), ForceKind.Impulse);
    }
}
