using System.Reflection;
using Corvath.Engine;
using Corvath.Engine.UI;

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
    void UseCover(GameObject cover, Image image);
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
    public static ILevelFader? Find(GameObject? fadeObject)
    {
        if (FromObject(fadeObject) is { } own) return own;
        if (FromObject(GameObject.Find(FaderTypeName)) is { } named) return named;
        foreach (var b in GameObject.FindObjectsOfType<Behaviour>(includeInactive: true))
            if (Wrap(b) is { } any) return any;
        return null;
    }

    /// <summary>
    /// <see cref="Find"/>, and when the scene has no fader but the game has the fader component, one added to
    /// the player's cover <paramref name="fadeObject"/>, so scenes without their own fader still fade.
    /// </summary>
    public static ILevelFader? FindOrAdd(GameObject? fadeObject)
    {
        if (Find(fadeObject) is { } found) return found;
        if (!fadeObject.Alive()) return null;
        var type = typeof(LevelFaders).Assembly.GetType("Corvath.Game.Flow." + FaderTypeName);
        if (type is null || !typeof(Behaviour).IsAssignableFrom(type)) return null;
        // On the cover's parent (the canvas), which stays active while the cover is switched off and on.
        var host = fadeObject!.Transform.Parent?.GameObject ?? fadeObject;
        return Wrap((Behaviour)host.AddComponent(type));
    }

    private static ILevelFader? FromObject(GameObject? go)
    {
        if (!go.Alive()) return null;
        foreach (var b in go!.GetComponents<Behaviour>())
            if (Wrap(b) is { } f) return f;
        return null;
    }

    private static ILevelFader? Wrap(Behaviour b) => b switch
    {
        ILevelFader f => f,
        _ when b.GetType().Name == FaderTypeName => NamedFader.TryCreate(b),
        _ => null,
    };

    /// <summary>Drives a fader component that has the operation and fields but not the interface.</summary>
    private sealed class NamedFader : ILevelFader
    {
        private readonly Behaviour _fader;
        private readonly MethodInfo _fade;
        private readonly FieldInfo? _coverField, _imageField;

        private NamedFader(Behaviour fader, MethodInfo fade, FieldInfo? cover, FieldInfo? image)
        {
            _fader = fader;
            _fade = fade;
            _coverField = cover;
            _imageField = image;
        }

        public static NamedFader? TryCreate(Behaviour b)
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
            return new NamedFader(b, fade, cover?.FieldType == typeof(GameObject) ? cover : null,
                image?.FieldType == typeof(Image) ? image : null);
        }

        public void FadeAndLoadLevel(Color color, float fadeLength, bool fadeIn)
        {
            if (_fader.Alive()) _fade.Invoke(_fader, [color, fadeLength, fadeIn]);
        }

        public void StopFades()
        {
            if (_fader.Alive()) _fader.StopAllCoroutines();
        }

        public void UseCover(GameObject cover, Image image)
        {
            if (_coverField is not null && !((GameObject?)_coverField.GetValue(_fader)).Alive()) _coverField.SetValue(_fader, cover);
            if (_imageField is not null && !((Image?)_imageField.GetValue(_fader)).Alive()) _imageField.SetValue(_fader, image);
        }
    }
}
