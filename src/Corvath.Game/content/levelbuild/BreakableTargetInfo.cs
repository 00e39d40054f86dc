using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// What the content says about one breakable target, on the target object for the code that breaks it:
/// its id in the level file, bottle or fruit and variant, hit points, the shatter-piece templates (asset
/// templates, copied at the target when it shatters), the crack sounds (one plays when it shatters) and
/// the break sound (also the clip of the target's audio source).
/// </summary>
public sealed class BreakableTargetInfo : Component
{
    public string Id = "";
    public TargetKind Kind;
    public string Variant = "";
    public float HitPoints = 10f;
    public SceneObject[] Pieces = [];
    public AudioClip?[] CrackSounds = [];
    public string[] CrackSoundNames = [];
    public AudioClip? BreakSound;
    public string BreakSoundName = "";
}
