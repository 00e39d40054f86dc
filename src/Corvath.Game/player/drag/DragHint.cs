using Corvath.Engine;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.UI;

namespace Corvath.Game.Player;

/// <summary>
/// The HUD line that tells the player a loose body in reach can be carried ("Hold F  Carry") and, while one is
/// carried, how to throw or drop it. The text changes only when the hint does, so steady play writes nothing.
/// </summary>
public sealed class DragHint : Logic, IFrameHook
{
    public const string CarryHint = "Hold F  Carry";
    public const string CarryingHint = "Click  Throw   ·   Let go of F  Drop";

    public DragRigidbody_Krt? DragComponent;
    /// <summary>The HUD text the hint is written to (optional: without it the hint is only kept in <see cref="hint"/>).</summary>
    public Text? hintText;
    /// <summary>The hint shown now ("" when none).</summary>
    public string hint = "";

    public void OnFrame()
    {
        string next = "";
        if (DragComponent is { } drag && drag.FPSPlayerComponent is { } player && drag.mainCamTransform is { } cam
            && PlayerLife.IsAlive(player.hitPoints) && Time.TimeScale > 0f)
        {
            if (drag.dragState) next = CarryingHint;
            else if (!player.zoomed && drag.layersToDrag != 0 && drag.FPSWalkerComponent is not { hideWeapon: true }
                && ScenePhysics.Raycast(cam.Position, drag.GrabDirection(cam), out var hit, drag.GrabReach, drag.layersToDrag, TriggerQuery.Ignore)
                && hit.Rigidbody is { IsKinematic: false })
                next = CarryHint;
        }
        if (ReferenceEquals(next, hint)) return;
        hint = next;
        if (hintText is null) return;
        hintText.Value = next;
        hintText.SceneObject.SetActive(next.Length > 0);
    }
}
