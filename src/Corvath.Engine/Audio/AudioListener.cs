using Corvath.Engine.Core;

namespace Corvath.Engine.Audio;

/// <summary>The ears of the scene, usually on the main camera. The first enabled listener is the one used.</summary>
public sealed class AudioListener : Logic, IEnableHook, IDisableHook
{
    public void OnEnabled() => AudioSystem.For(Engine).AddListener(this);
    public void OnDisabled() => Engine.GetService<AudioSystem>()?.RemoveListener(this);
}
