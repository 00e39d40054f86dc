using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;
using Corvath.Game.Targets.Enemies;

namespace Corvath.Game.Content.Arena;

/// <summary>
/// A photo set-up for the arena, reached by message (a script's <c>send ArenaStage Showcase</c>): the spawning
/// groups go quiet, the creatures about are removed, and four creatures stand in front of the player, idle,
/// walking, running and dying, their wandering off so they hold their places.
/// </summary>
public sealed class ArenaStage : Logic
{
    public SceneObject? creature;
    public SceneObject?[] groups = [];

    public static readonly string[] Poses = ["Idle", "Walk", "Run", Props.DestroyObject.DiedState];
    // Where each stands: metres ahead and to the right of the player, and its turn from facing the player.
    private static readonly float[] Distances = [4.5f, 7f, 10f, 5.5f], Sideways = [-0.7f, -3.4f, -0.6f, -4.6f], Turns = [20f, 95f, -80f, 60f];

    public void Showcase()
    {
        foreach (var g in groups) g?.SetActive(false);
        var scene = Engine.Scenes.ActiveScene;
        foreach (var e in scene.FindComponents<Enemy>())
            if (!CreaturePool.Return(e.SceneObject)) SceneObject.Destroy(e.SceneObject);
        if (creature is null || scene.FindTagged(GameTags.Player) is not { } body) return;
        var eye = body.Transform;
        var forward = eye.Forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vec.Forward;
        var right = Vector3.Cross(Vec.Up, forward);
        for (int i = 0; i < Poses.Length; i++)
        {
            var at = eye.Position + forward * Distances[i] + right * Sideways[i];
            at.Y = ArenaBuilder.HeightAt(at.X, at.Z);
            float facing = Quat.ToEuler(Quat.LookRotation(-forward)).Y + Turns[i];
            var copy = SceneObject.Copy(creature, at, Quat.Euler(0f, facing, 0f));
            copy.GetComponent<Enemy>()!.Enabled = false;
            copy.GetComponent<CreatureAttack>()!.Enabled = false;
            copy.GetComponent<ClipPlayer>()!.Play(Poses[i]);
        }
    }
}
