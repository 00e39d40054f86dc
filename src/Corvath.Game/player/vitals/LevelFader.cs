using System.Reflection;
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// The full-screen fader the player drives: at its start it fades the level in from black; on a hunger or thirst
/// death and on a restart it fades to black, and the fader then reloads the level.
/// </summary>
public interface ILevelFader
{
    /// <summary>Fades in (clears the cover) or out (covers the screen, then reloads the current scene).</summary>
    void FadeAndLoadLevel(Color color, float fadeLength, bool fadeIn);

    /// <summary>Stops a fade under way.</summary>
    void StopFades();

    /// <summary>Hands the fader the object and image it animates, where it has none yet.</summary>
    void UseCover(SceneObject cover, Image image);
}

/// <summary>
/// Finds the level fader for the player. The game-flow fader component is looked up by its type name, so the
/// player does not depend on it at build time: a component implementing <see cref="ILevelFader"/> wins; a
/// component named <see cref="FaderTypeName"/> that does not implement it yet is driven through its public
/// operation and fields. The lookup runs once at start and its members are cached; nothing here runs per frame.
/// </summary>
public static class LevelFaders
{
    public const string FaderTypeName = "LevelLoadFade_Krt";

    /// <summary>The fader on <paramref name="fadeObject"/>, else on the scene object named like the fader, else any live one.</summary>
    public static ILevelFader? Find(SceneObject? fadeObject)
    {
        if (FromObject(fadeObject) is { } own) return own;
        if (FromObject(SceneObject.Find(FaderTypeName)) is { } named) return named;
        foreach (var b in SceneObject.FindComponents<Logic>(includeInactive: true))
            if (Wrap(b) is { } any) return any;
        return null;
    }

    /// <summary>
    /// <see cref="Find"/>, and when the scene has no fader but the game has the fader component, one added to
    /// the player's cover <paramref name="fadeObject"/>, so scenes without their own fader still fade.
    /// </summary>
    public static ILevelFader? FindOrAdd(SceneObject? fadeObject)
    {
        if (Find(fadeObject) is { } found) return found;
        if (!fadeObject.Alive()) return null;
        var type = typeof(LevelFaders).Assembly.GetType("Corvath.Game.Flow." + FaderTypeName);
        if (type is null || !typeof(Logic).IsAssignableFrom(type)) return null;
        // On the cover's parent (the canvas), which stays active while the cover is switched off and on.
        var host = fadeObject!.Transform.Parent?.SceneObject ?? fadeObject;
        return Wrap((Logic)host.AddComponent(type));
    }

    private static ILevelFader? FromObject(SceneObject? go)
    {
        if (!go.Alive()) return null;
        foreach (var b in go!.GetComponents<Logic>())
            if (Wrap(b) is { } f) return f;
        return null;
    }

    private static ILevelFader? Wrap(Logic b) => b switch
    {
        ILevelFader f => f,
        _ when b.GetType().Name == FaderTypeName => NamedFader.TryCreate(b),
        _ => null,
    };

    /// <summary>Drives a fader component that has the operation and fields but not the interface.</summary>
    private sealed class NamedFader : ILevelFader
    {
        private readonly Logic _fader;
        private readonly MethodInfo _fade;
        private readonly FieldInfo? _coverField, _imageField;

        private NamedFader(Logic fader, MethodInfo fade, FieldInfo? cover, FieldInfo? image)
        {
            _fader = fader;
            _fade = fade;
            _coverField = cover;
            _imageField = image;
        }

        public static NamedFader? TryCreate(Logic b)
        {
            var t = b.GetType();
            var fade = t.GetMethod("FadeAndLoadLevel", [typeof(Color), typeof(float), typeof(bool)]);
            if (fade is null)
            {
                b.Engine.Log.Warn($"{t.Name} on '{b.Name}' has no FadeAndLoadLevel(Color, float, bool); the player will not fade.");
                return null;
            }
            var cover = t.GetField("LevelLoadFadeobj");
            var image = t.GetField("fadeImage");
            return new NamedFader(b, fade, cover?.FieldType == typeof(SceneObject) ? cover : null,
                image?.FieldType == typeof(Image) ? image : null);
        }

        public void FadeAndLoadLevel(Color color, float fadeLength, bool fadeIn)
        {
            if (_fader.Alive()) _fade.Invoke(_fader, [color, fadeLength, fadeIn]);
        }

        public void StopFades()
        {
            if (_fader.Alive()) _fader.StopAllRoutines();
        }

        public void UseCover(SceneObject cover, Image image)
        {
            if (_coverField is not null && !((SceneObject?)_coverField.GetValue(_fader)).Alive()) _coverField.SetValue(_fader, cover);
            if (_imageField is not null && !((Image?)_imageField.GetValue(_fader)).Alive()) _imageField.SetValue(_fader, image);
        }
    }
}
