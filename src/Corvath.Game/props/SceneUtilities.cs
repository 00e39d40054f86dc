using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Input;
using Corvath.Engine.Pooling;
using Corvath.Engine;

namespace Corvath.Game.Props;

/// <summary>
/// Removes a dead body after six seconds and slows its "died" animation to 0.3 of its speed meanwhile. A body that
/// came from a pool goes back to it instead of being destroyed, and its "died" clip gets its template's speed again
/// when it is reused.
/// </summary>
public sealed class DestroyObject : Logic, IStartHook, IReuseHook
{
    public const float Lifetime = 6f;
    public const string DiedState = "died";
    public const float DiedSpeed = 0.3f;

    public ClipPlayer? anim;

    public void OnStarted()
    {
        anim = GetComponent<ClipPlayer>();
        if (ObjectPool.Of(SceneObject) is not null) Schedule(nameof(HandBack), Lifetime);
        else SceneObject.Destroy(SceneObject, Lifetime);
        if (anim?[DiedState] is { } died) died.Speed = DiedSpeed;
        else Log.Warn($"DestroyObject on '{SceneObject.Name}' has no \"{DiedState}\" animation to slow down.");
    }

    private void HandBack()
    {
        if (ObjectPool.Of(SceneObject) is { } pool) pool.Return(SceneObject);
        else SceneObject.Destroy(SceneObject);
    }

    public void OnReused()
    {
        var model = ObjectPool.Of(SceneObject)?.Template.GetComponent<ClipPlayer>();
        if (GetComponent<ClipPlayer>()?[DiedState] is { } died) died.Speed = model?[DiedState]?.Speed ?? 1f;
    }
}

/// <summary>Scene shortcut: pressing left Alt goes back to the first scene of the build.</summary>
public sealed class AS_basicSceneKeys : Logic, IFrameHook
{
    public void OnFrame()
    {
        if (PlayerInput.WasPressed(Key.LeftAlt)) Engine.Scenes.Load(0);
    }
}
