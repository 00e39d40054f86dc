using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Physics;
using Corvath.Engine;

namespace Corvath.Game.Levels;

/// <summary>A checkpoint marker that switches itself off when the player touches it. It reports nothing.</summary>
public sealed class CheckPoint : Logic, IContactBeginHook
{
    public void OnContactBegin(Collision collision) => ContactBegan(collision.SceneObject);

    /// <summary>A collision with <paramref name="other"/> began.</summary>
    public void ContactBegan(SceneObject? other)
    {
        if (other is null || !other.HasTag(GameTags.Player)) return;
        Log.Info("checkpoint");
        SceneObject.SetActive(false);
    }
}
