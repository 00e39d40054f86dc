using Corvath.Engine.Core;
using Corvath.Engine.UI;

namespace Corvath.Game.Flow;

/// <summary>
/// A full-screen level fader: it covers the screen with <see cref="fadeImage"/> on <see cref="LevelLoadFadeobj"/>
/// and fades it. A fade in clears the cover; a fade out covers the screen and then reloads the current scene.
/// The player drives it: a fade in at its start, a fade out on a hunger or thirst death and on a restart.
/// </summary>
public interface ILevelFader
{
    /// <summary>The object that holds the full-screen image.</summary>
    SceneObject? LevelLoadFadeobj { get; set; }

    /// <summary>The image whose colour and alpha are animated.</summary>
    Image? fadeImage { get; set; }

    /// <summary>Fades in (clears the cover) or out (covers the screen, then reloads the current scene).</summary>
    void FadeAndLoadLevel(Color color, float fadeLength, bool fadeIn);

    /// <summary>Stops a fade under way.</summary>
    void StopFades();
}
