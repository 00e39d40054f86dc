using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// On the lean collider (the head while leaning): damage it takes is the player's damage, with no attacker and
/// not melee.
/// </summary>
public sealed class LeanColliderDamage_Krt : Logic, IStartHook, IDamageReceiver
{
    public FPSPlayer_Krt? FPSPlayerComponent;

    public void OnStarted()
    {
        if (FPSPlayerComponent is not null) return;
        var cam = SceneObject.FindTagged(GameTags.MainCamera);
        var body = cam?.GetComponent<CameraControl>()?.playerObj;
        FPSPlayerComponent = body?.GetComponent<FPSPlayer_Krt>() ?? GetComponentUpwards<FPSPlayer_Krt>();
        if (FPSPlayerComponent is null) Engine.Log.Warn($"LeanColliderDamage_Krt on '{Name}' found no player; hits on it are lost.");
    }

    public void ApplyDamage(float damage) => FPSPlayerComponent?.ApplyDamage(damage, null, false);
}
