namespace Corvath.Engine.Audio;

/// <summary>The ears of the scene, usually on the main camera. The first enabled listener is the one used.</summary>
public sealed class AudioListener : Behaviour, IOnEnable, IOnDisable
{
    public void OnEnable() => AudioSystem.For(Engine).AddListener(this);
    public void OnDisable() => Engine.GetService<AudioSystem>()?.RemoveListener(this);
}
