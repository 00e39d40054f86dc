using System.Collections;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Scheduling;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Flow;

/// <summary>
/// Covers the screen with a full-screen image and fades it: a fade in clears the screen (holding full cover for
/// the first 0.8 s after the scene load), a fade out covers it and then reloads the current scene. Both count
/// scaled time, so they stand still while the world is frozen. A new fade replaces one under way.
/// </summary>
public sealed class LevelLoadFade_Krt : Logic, ILevelFader
{
    /// <summary>A fade in keeps full cover until the scene has been loaded this long.</summary>
    public const float CoverAfterLoad = 0.8f;

    /// <summary>The object that holds the full-screen image.</summary>
    public SceneObject? LevelLoadFadeobj;
    /// <summary>The image whose colour and alpha are animated.</summary>
    public Image? fadeImage;

    private Routine? _fade;

    public void FadeAndLoadLevel(Color color, float fadeLength, bool fadeIn)
    {
        if (!LevelLoadFadeobj.Alive() || !fadeImage.Alive())
        {
            Log.Warn("LevelLoadFade_Krt has no fade object or image; the fade is skipped.");
            if (!fadeIn) ReloadScene();
            return;
        }
        StopRoutine(_fade);
        LevelLoadFadeobj!.Layer = GameLayers.Fade;
        fadeImage!.Color = color;
        LevelLoadFadeobj.SetActive(true);
        _fade = StartRoutine(fadeIn ? FadeIn(fadeLength) : FadeOut(fadeLength));
    }

    /// <summary>Stops the fade under way (and any other routine of the fader).</summary>
    public void StopFades()
    {
        StopAllRoutines();
        _fade = null;
    }

    SceneObject? ILevelFader.LevelLoadFadeobj { get => LevelLoadFadeobj; set => LevelLoadFadeobj = value; }
    Image? ILevelFader.fadeImage { get => fadeImage; set => fadeImage = value; }

    private IEnumerator FadeIn(float fadeLength)
    {
        float t = 0f;
        while (true)
        {
            if (t >= fadeLength)
            {
                LevelLoadFadeobj!.SetActive(false);
                yield break;
            }
            if (Time.SceneTime > CoverAfterLoad)
            {
                t += Time.DeltaTime;
                SetAlpha(1f - t / fadeLength);
            }
            yield return null;
        }
    }

    private IEnumerator FadeOut(float fadeLength)
    {
        SetAlpha(0f);
        float t = 0f;
        while (t < fadeLength)
        {
            t += Time.DeltaTime;
            SetAlpha(t / fadeLength);
            yield return null;
        }
        ReloadScene();
        yield return Wait.Seconds(1f);
        LevelLoadFadeobj!.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (fadeImage.Alive()) fadeImage!.Color = fadeImage.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    private void ReloadScene() => Engine.Scenes.Load(Engine.Scenes.ActiveScene.Name);
}

/// <summary>
/// Fades the gameplay scene in from black at its start (black, 1.5 s). The player component does this from its
/// own start once the player is in the scene; until then this stands in for it.
/// </summary>
public sealed class FadeFromBlackAtStart : Logic, IStartHook
{
    public const float FadeLength = 1.5f;

    public LevelLoadFade_Krt? fade;

    public void OnStarted() => fade?.FadeAndLoadLevel(Color.Black, FadeLength, true);
}
