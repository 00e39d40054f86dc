using Corvath.Engine;
using Corvath.Engine.Diagnostics;

namespace Corvath.Game.Levels;

/// <summary>A checkpoint marker that switches itself off when the player touches it. It reports nothing.</summary>
public sealed class CheckPoint : Behaviour, ICollisionEnter
{
    public void OnCollisionEnter(Collision collision) => ContactBegan(collision.GameObject);

    /// <summary>A collision with <paramref name="other"/> began.</summary>
    public void ContactBegan(GameObject? other)
    {
        if (other is null || !other.CompareTag("Player")) return;
        Log.Info("checkpoint");
        GameObject.SetActive(false);
    }
}
