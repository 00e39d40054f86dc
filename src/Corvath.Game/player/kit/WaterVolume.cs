using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// A body of water: a trigger box on layer 18 whose top is the surface. On every physics step the player's capsule
/// is inside it, it sets the walker's water flags again (any ended contact clears <c>inWater</c>): in the water;
/// swimming once the body's centre is below the surface; the camera below the surface; the head held under.
/// </summary>
public sealed class WaterVolume : Logic, IEnableHook, ITriggerContinueHook, ITriggerEndHook
{
    /// <summary>Depth of the body's centre under the surface at which the player swims.</summary>
    public float swimDepth = 0.1f;
    /// <summary>Depth of the camera under the surface at which the breath is held.</summary>
    public float breathDepth = 0.1f;

    private BoxCollider? _box;

    public void OnEnabled()
    {
        _box = GetComponent<BoxCollider>();
        SceneObject.Layer = GameLayers.Water;
        if (_box is null) Engine.Log.Warn($"WaterVolume on '{Name}' has no box collider; it holds no water.");
        else _box.IsTrigger = true;
    }

    /// <summary>Height of the water surface.</summary>
    public float Surface => _box?.Bounds.Max.Y ?? Transform.Position.Y;

    public void OnTriggerContinue(Collider other)
    {
        if (Walker(other) is not { } walker) return;
        float now = Time.Now, surface = Surface;
        walker.inWater = true;
        bool swim = walker.myTransform.Position.Y < surface - swimDepth;
        if (swim && !walker.swimming) walker.swimStartTime = now;
        walker.swimming = swim;
        float eye = walker.mainCamTransform is { } cam ? cam.Position.Y : walker.myTransform.Position.Y + walker.midPos;
        walker.belowWater = eye < surface;
        bool hold = eye < surface - breathDepth;
        if (hold && !walker.holdingBreath) walker.diveStartTime = now;
        walker.holdingBreath = hold;
    }

    public void OnTriggerEnd(Collider other)
    {
        if (Walker(other) is not { } walker) return;
        walker.inWater = walker.swimming = walker.belowWater = walker.holdingBreath = false;
        walker.canWaterJump = true;
    }

    /// <summary>The walker whose main capsule this is (its other colliders are left out).</summary>
    private static FPSRigidBodyWalker_Krt? Walker(Collider other) =>
        other.AttachedRigidbody?.GetComponent<FPSRigidBodyWalker_Krt>() is { } w && ReferenceEquals(w.capsule, other) ? w : null;
}
