using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game.Levels;

/// <summary>
/// The objectives of the level being played: picks the level's list by <see cref="GlobalScripts.CurrLevelIndex"/>,
/// counts kills against the current objective, fades the objective banner while it swaps objectives, switches to
/// the slow-motion target camera once only the last objective is left, and hands success to the scene controller.
/// Tracking starts with <see cref="InitObjeiveMech"/>, which the level intro calls when it ends.
/// One per load of the gameplay scene, reached through <see cref="instance"/>.
/// </summary>
public sealed partial class Objective_Handler_Krt : Logic, ICreateHook, IStartHook, IFrameHook, IDestroyHook
{
    /// <summary>Time scale of the target camera.</summary>
    public const float TargetCameraTimeScale = 0.001f;

    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public Objective_Handler_Krt? instance;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static Objective_Handler_Krt? instance { get => HeldState.instance; set => HeldState.instance = value; }

    /// <summary>One objective list per level index.</summary>
    public Level[] AllObjectives = [];
    /// <summary>The banner that fades in and out between objectives.</summary>
    public Image? toFade;
    /// <summary>The highlighted message line; its parent object is shown and hidden as a unit.</summary>
    public Text? lastcheckpointtext;
    /// <summary>The player's camera and the slow-motion target camera.</summary>
    public SceneObject? MainCam, AnimCam;

    public int currentLevel;
    public bool Started;
    /// <summary>Index of the current objective.</summary>
    public int Progress;
    /// <summary>Kills still needed for the current Kill objective.</summary>
    public int Enemies;
    public int Kills; // kills counted against a Kill objective since the scene loaded (the run report's "kills")
    public bool fading, fadeIn, fadeOut;

    private bool _missingListLogged;

    public void OnCreated() => instance = this;

    public void OnStarted()
    {
        Started = false;
        currentLevel = GlobalScripts.CurrLevelIndex;
    }

    /// <summary>Starts tracking at objective 0. Its objects are left as the scene gives them.</summary>
    public void InitObjeiveMech()
    {
        Started = true;
        Progress = 0;
        var all = CurrentList();
        if (all is null) return;
        if (all[0].type == ObjectiveTypes.Kill)
        {
            Enemies = all[0].AsociatedObjects.Length;
            Log.Info("current level : " + currentLevel + " enemies : " + Enemies);
        }
    }

    /// <summary>One kill. Also re-arms the ballistic hit receivers 3 s later, whatever else happens.</summary>
    public void EnemyKilled()
    {
        if (CurrentList() is { } counted && Progress < counted.Length && counted[Progress].type == ObjectiveTypes.Kill) Kills++;
        Schedule(nameof(setcheck), 3f);
        var all = CurrentList();
        // Reports after the last objective was met change nothing.
        if (all is null || Progress >= all.Length) return;
        if (all[Progress].type != ObjectiveTypes.Kill) return;
        Enemies -= 1;
        if (Enemies > 0) return;

        Progress += 1;
        if (Progress >= all.Length - 1)
        {
            // Only the last objective is left (or none): the target camera takes over in slow motion.
            SetActive(MainCam, false);
            SetActive(AnimCam, true);
            HandViewToTargetCamera();
            GameTimeScale.Set(GameTimeScale.TargetCamera, TargetCameraTimeScale);
        }
        if (Progress < all.Length) StartBannerFade();
        else Game_Script_Krt.instance?.OnSuccessAfter();
    }

    /// <summary>
    /// Every objective of the level has been met (the last one completed). A kill that turns this true is the
    /// level's last; <see cref="Enemies"/> alone cannot tell, as it reads 0 between two Kill objectives until the
    /// banner fade refills it.
    /// </summary>
    public bool AllObjectivesMet => CurrentList() is { } all && Progress >= all.Length;

    /// <summary>Completes the current objective whatever its kind.</summary>
    public void Progressed()
    {
        var all = CurrentList();
        if (all is null || Progress >= all.Length) return;
        Progress += 1;
        if (Progress >= all.Length) Game_Script_Krt.instance?.OnSuccessAfter();
        else StartBannerFade();
    }

    public void OnFrame()
    {
        if (!Started || !fading) return;
        if (!toFade.Alive())
        {
            // No banner in the scene: the change of objective happens at once.
            fading = fadeIn = fadeOut = false;
            ChangeObjective();
            return;
        }
        var color = toFade!.Color;
        if (fadeIn)
        {
            if (color.A < 1f) toFade.Color = color.WithAlpha(color.A + Time.DeltaTime);
            else
            {
                fadeIn = false;
                fadeOut = true;
                ChangeObjective();
            }
        }
        else if (fadeOut)
        {
            if (color.A > 0f) toFade.Color = color.WithAlpha(color.A - Time.DeltaTime);
            else
            {
                fadeOut = fading = fadeIn = false;
                toFade.SceneObject.SetActive(false);
            }
        }
    }

    private void StartBannerFade()
    {
        if (toFade.Alive()) toFade!.SceneObject.SetActive(true);
        fading = true;
        fadeIn = true;
        fadeOut = false;
    }

    /// <summary>At the top of the banner fade: the previous objective's objects go, the current one's come.</summary>
    private void ChangeObjective()
    {
        var all = CurrentList();
        if (all is null || Progress < 1 || Progress >= all.Length) return;
        foreach (var a in all[Progress - 1].AsociatedObjects)
            if (a is { DisableOnNext: true }) SetActive(a.AObject, false);
        var current = all[Progress];
        foreach (var a in current.AsociatedObjects) SetActive(a?.AObject, true);
        if (current.type == ObjectiveTypes.Kill) Enemies = current.AsociatedObjects.Length;
    }

    /// <summary>The level's objectives, or null (with one log line) when the scene has none for it.</summary>
    private Objective[]? CurrentList()
    {
        if ((uint)currentLevel < (uint)AllObjectives.Length && AllObjectives[currentLevel] is { All.Length: > 0 } level)
            return level.All;
        if (!_missingListLogged)
        {
            _missingListLogged = true;
            Log.Warn($"Objectives: the scene has no objective list for level index {currentLevel} " +
                     $"({AllObjectives.Length} lists); kills are not counted in this level.");
        }
        return null;
    }

    /// <summary>The name of the view's hand-off to the target camera (it lasts until the scene goes).</summary>
    public const string TargetCameraHandoff = "target camera";

    /// <summary>The target camera set-up's camera (on it or under it) becomes the view.</summary>
    private void HandViewToTargetCamera()
    {
        if (AnimCam.Alive() && AnimCam!.GetComponentDownwards<Camera>(includeInactive: true) is { } camera)
            CameraDirector.Of(Engine).HandTo(camera, TargetCameraHandoff);
    }

    private static void SetActive(SceneObject? go, bool active)
    {
        if (go.Alive()) go!.SetActive(active);
    }

    public void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
