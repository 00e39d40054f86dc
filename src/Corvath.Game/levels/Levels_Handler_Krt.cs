using System.Globalization;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game.Levels;

/// <summary>
/// Switches on what makes the stored level ("CurrentLevel", counted from 1) in the one gameplay scene: a copy of
/// its environment template, a copy of its content template (levels 9 to 24 also switch the template itself on),
/// its objective sentence and its sky. While the level runs it keeps the HUD's target counter equal to the
/// objective handler's count of kills still needed.
/// <para>
/// Templates are placed as copies at the origin with no rotation. A template built active (an asset outside the
/// scene) gives a live copy; a template built inactive in the scene gives an inactive copy, and only switching
/// the template on makes its targets live. Either way a level has one live set of targets.
/// </para>
/// </summary>
public sealed class Levels_Handler_Krt : Logic, IStartHook, IFrameHook, IDestroyHook
{
    public const string LevelKey = "CurrentLevel";

    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public Levels_Handler_Krt? Inatance;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static Levels_Handler_Krt? Inatance { get => HeldState.Inatance; set => HeldState.Inatance = value; }

    /// <summary>Sky materials; elements 0, 1, 2, 3 and 7 are used.</summary>
    public object?[] skybox = [];
    /// <summary>Content template of level n at element n − 1.</summary>
    public SceneObject?[] ActiveLevels = [];
    /// <summary>Environment templates; elements 0 to 4 are used.</summary>
    public SceneObject?[] Environments = [];
    /// <summary>
    /// The scene's objective lists (the objective handler's). Their entries name objects of the content templates;
    /// when the live targets are a copy of the template, the entries are pointed at the copy once it is placed.
    /// </summary>
    public Level[] Objectives = [];
    public Text? textStatment;
    /// <summary>The HUD counter of targets left; may be unassigned.</summary>
    public Text? texttarget;
    /// <summary>Played by <see cref="playSound"/>.</summary>
    public string? clip;
    public int totalenemies;
    public bool totalcheck = true;

    /// <summary>The copies placed for this level (null when none was placed).</summary>
    public SceneObject? PlacedEnvironment { get; private set; }
    public SceneObject? PlacedContent { get; private set; }

    /// <summary>The objective sentence on the HUD (for reports: <c>--field Levels_Handler_Krt.Statement</c>).</summary>
    public string? Statement => textStatment?.Value;

    private int _shownTargets = int.MinValue;

    private readonly record struct Row(string Sentence, bool ActivateTemplate, int Sky);

    /// <summary>Level n at element n − 1: the objective sentence, whether the template itself goes live, the sky.</summary>
    private static readonly Row[] Rows =
    [
        new("Shoot 3 Bottles", false, 0), new("Shoot 4 Bottles", false, 0), new("Shoot 6 Bottles", false, 0),
        new("Shoot 6 Bottles", false, 0), new("Shoot 6 Bottles", false, 0), new("Shoot 6 Bottles", false, 0),
        new("Shoot 8 Bottles", false, 2), new("Shoot 5 Bottles", false, 2), new("Shoot 5 Bottles", true, 2),
        new("Shoot 5 Bottles", true, 2), new("Shoot 4 Bottles", true, 2), new("Shoot 4 Bottles", true, 7),
        new("Shoot 10 Bottles", true, 2), new("Shoot 8 Bottles", true, 2), new("Shoot 8 Bottles", true, 7),
        new("Shoot 8 Bottles", true, 7), new("Shoot 6 Bottles", true, 7), new("Shoot 12 Bottles", true, 7),
        new("Shoot 8 Bottles", true, 7), new("Shoot 8 Bottles", true, 7), new("Shoot 5 Fruits", true, 0),
        new("Shoot 4 Fruits", true, 1), new("Shoot 10 bottles", true, 2), new("Shoot 4 bottles", true, 3),
    ];

    /// <summary>The objective sentence of level n, or null outside 1..24.</summary>
    public static string? SentenceOf(int level) => level is >= 1 and <= LevelTables.LevelCount ? Rows[level - 1].Sentence : null;

    /// <summary>The sky element level n uses, or null outside 1..24.</summary>
    public static int? SkyOf(int level) => level is >= 1 and <= LevelTables.LevelCount ? Rows[level - 1].Sky : null;

    /// <summary>The environment element level n uses; null for level 7 (it brings its own ground) and unknown levels.</summary>
    public static int? EnvironmentOf(int level) => level switch
    {
        >= 1 and <= 3 => 0,
        >= 4 and <= 5 => 1,
        6 => 1,
        7 => null,
        >= 8 and <= 10 => 2,
        >= 11 and <= 12 => 3,
        >= 13 and <= 14 => 3,
        >= 15 and <= 20 => 3,
        >= 21 and <= 24 => 4,
        _ => null,
    };

    private static int StoredLevel => Preferences.GetInt(LevelKey);

    public void OnStarted()
    {
        Log.Info($"Level setup: level {StoredLevel} (level index {GlobalScripts.CurrLevelIndex}).");
        StartGame();
        Active_Levels();
        totalcheck = true;
        Inatance = this;
    }

    /// <summary>Places a copy of the level's environment.</summary>
    public void StartGame()
    {
        if (EnvironmentOf(StoredLevel) is not int element) return;
        var template = Element(Environments, element, nameof(Environments));
        if (template is not null) PlacedEnvironment = Place(template);
    }

    /// <summary>Places a copy of the level's content, writes its sentence and sets its sky.</summary>
    public void Active_Levels()
    {
        int level = StoredLevel;
        if (level < 1 || level > LevelTables.LevelCount)
        {
            Log.Warn($"Level setup: no content for level {level} (levels are 1 to {LevelTables.LevelCount}).");
            return;
        }
        var row = Rows[level - 1];
        var template = Element(ActiveLevels, level - 1, nameof(ActiveLevels));
        if (template is null) return;
        PlacedContent = Place(template);
        if (textStatment.Alive()) textStatment!.Value = row.Sentence;
        if (row.ActivateTemplate) template.SetActive(true);
        else RetargetToCopy(Objectives, template, PlacedContent);
        if ((uint)row.Sky >= (uint)skybox.Length)
        {
            Log.Error($"Level setup: {nameof(skybox)} has no element {row.Sky} (it has {skybox.Length}); the sky is unchanged.");
            return;
        }
        var material = skybox[row.Sky];
        if (material is Material sky) SceneLook.Of(SceneObject.Scene!).Skybox = sky;
        SceneSky.Of(SceneObject.Scene!).Set(row.Sky, material);
    }

    public void playSound() => FlowSounds.PlayOneShot(this, clip);

    /// <summary>The targets counter before the objectives start.</summary>
    public const string NotCountedText = "–";
    private const int NotCounted = int.MinValue;

    public void OnFrame()
    {
        var handler = Objective_Handler_Krt.instance;
        int enemies = handler.Alive() ? handler!.Enemies : 0;
        if (totalcheck)
        {
            totalenemies = enemies;
            totalcheck = false;
        }
        // PERF: the counter text is rebuilt only when the count changes, not every frame.
        if (!texttarget.Alive()) return;
        if (handler is not { Started: true })
        {
            // Nothing is counted before the objectives start (behind Play, during the intro): no "0" that reads
            // as if the level were already cleared.
            if (_shownTargets == NotCounted) return;
            _shownTargets = NotCounted;
            texttarget!.Value = NotCountedText;
            return;
        }
        if (enemies != _shownTargets)
        {
            _shownTargets = enemies;
            texttarget!.Value = enemies.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnDestroyed()
    {
        if (Inatance == this) Inatance = null;
    }

    /// <summary>
    /// Points every objective entry that names an object inside <paramref name="template"/> at the object in the
    /// same place of <paramref name="copy"/>, so the objectives work on the targets the player sees.
    /// </summary>
    internal static void RetargetToCopy(Level[] lists, SceneObject template, SceneObject copy)
    {
        foreach (var level in lists)
        foreach (var objective in level?.All ?? [])
        foreach (var entry in objective?.AsociatedObjects ?? [])
        {
            if (entry?.AObject is not { } original || !original.Transform.IsChildOf(template.Transform)) continue;
            var counterpart = Counterpart(original.Transform, template.Transform, copy.Transform);
            if (counterpart is null)
                Log.Warn($"Level setup: the copy of '{template.Name}' has no counterpart of '{original.Name}'; its objective entry is left on the template.");
            else entry.AObject = counterpart.SceneObject;
        }
    }

    // The copy keeps the template's hierarchy and child order: follow the sibling indices from the root down.
    private static Transform? Counterpart(Transform original, Transform root, Transform copy)
    {
        var path = new Stack<int>();
        for (var t = original; t != root; t = t.Parent!) path.Push(t.GetSiblingIndex());
        var current = copy;
        while (path.Count > 0)
        {
            int index = path.Pop();
            if (index >= current.ChildCount) return null;
            current = current.GetChild(index);
        }
        return current.SceneObject.Name == original.SceneObject.Name ? current : null;
    }

    private static SceneObject Place(SceneObject template) => SceneObject.Copy(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>The array element, or null with an error line naming the array when the scene lacks it.</summary>
    private static SceneObject? Element(SceneObject?[] array, int index, string name)
    {
        var element = (uint)index < (uint)array.Length ? array[index] : null;
        if (element is null)
            Log.Error($"Level setup: {name} has no element {index} (it has {array.Length}); that part of the level is not placed.");
        return element;
    }
}
