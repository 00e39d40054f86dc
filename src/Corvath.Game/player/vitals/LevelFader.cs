using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game.Player;

/// <summary>
/// Finds the level fader for the player, once at its start (nothing here runs per frame): the fader on the
/// player's cover object, else the one on the scene object named like the game's fader, else any in the scene,
/// inactive objects included. A scene without one gets the game's <see cref="LevelLoadFade_Krt"/> on the cover.
/// </summary>
public static class LevelFaders
{
    /// <summary>The name of the object that carries the fader in a scene that has one.</summary>
    public const string FaderObjectName = nameof(LevelLoadFade_Krt);

    /// <summary>The fader on <paramref name="fadeObject"/>, else on the scene object named like the fader, else any.</summary>
    public static ILevelFader? Find(SceneObject? fadeObject)
    {
        if (fadeObject.Alive() && fadeObject!.GetComponent<ILevelFader>() is { } own) return own;
        if (SceneObject.Find(FaderObjectName)?.GetComponent<ILevelFader>() is { } named) return named;
        return SceneObject.FindComponent<ILevelFader>(includeInactive: true);
    }

    /// <summary>
    /// <see cref="Find"/>, and when the scene has no fader, the game's fader added for the player's cover
    /// <paramref name="fadeObject"/>, so scenes without their own still fade; null when there is no cover either.
    /// </summary>
    public static ILevelFader? FindOrAdd(SceneObject? fadeObject)
    {
        if (Find(fadeObject) is { } found) return found;
        if (!fadeObject.Alive()) return null;
        // On the cover's parent (the canvas), which stays active while the cover is switched off and on.
        var host = fadeObject!.Transform.Parent?.SceneObject ?? fadeObject;
        return host.AddComponent<LevelLoadFade_Krt>();
    }

    /// <summary>Hands the fader the player's cover and its image, where it has none of its own yet.</summary>
    public static void UseCover(this ILevelFader fader, SceneObject cover, Image image)
    {
        if (!fader.LevelLoadFadeobj.Alive()) fader.LevelLoadFadeobj = cover;
        if (!fader.fadeImage.Alive()) fader.fadeImage = image;
    }
}
