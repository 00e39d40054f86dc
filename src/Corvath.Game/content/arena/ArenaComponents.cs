using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Levels;
using Corvath.Game.Player;
using Corvath.Game.Targets.Enemies;

namespace Corvath.Game.Content.Arena;

/// <summary>
/// What the arena takes from the level index the mission screens set: the mission within its list (index mod 10)
/// makes the creatures tougher and the packs and waves bigger. Free battle (index 10) plays as mission 0.
/// </summary>
public readonly record struct ArenaRules(int Mission)
{
    public static ArenaRules For(int levelIndex) => new(((levelIndex % 10) + 10) % 10);

    public float CreatureHealth => 60f + 10f * Mission;
    public int PackSize => 4 + Mission / 2;
    /// <summary>Creatures in wave <paramref name="wave"/> (from 1).</summary>
    public int WaveSize(int wave) => 2 + wave + Mission / 2;
    /// <summary>Most of a wave alive at once.</summary>
    public int WaveAlive => 4 + Mission / 3;
}

/// <summary>
/// Wave survival: a warm-up, then a wave of creatures from the group's timed spawners, and once the whole wave
/// is dead the next warm-up. The wave and warm-up texts of the player's HUD say where it stands (they show only
/// in this play mode). Spawners run only while a wave still has creatures to send.
/// </summary>
public sealed class WaveDirector : Logic, IStartHook, IFrameHook
{
    public Spawner1[] spawners = [];
    public FPSPlayer_Krt? player;
    public GameManager? score;
    public float warmupTime = 8f;
    public ArenaRules rules;
    public string creatureTag = GameTags.Flesh;

    public int wave;
    public bool warmingUp = true;
    public float warmupEnds;
    /// <summary>Creatures this wave has sent and how many it sends.</summary>
    public int sent, quota;
    /// <summary>Waves whose creatures were all killed.</summary>
    public int cleared;

    private int _killsAtStart, _shownWave = -1, _shownLeft = -1, _shownCount = -1;
    private Text? _waveText, _waveShadow, _warmupText, _warmupShadow;

    public void OnStarted()
    {
        player ??= Engine.Scenes.ActiveScene.FindComponent<FPSPlayer_Krt>();
        score ??= Engine.Scenes.ActiveScene.FindComponent<GameManager>();
        _waveText = player?.waveUiObj?.GetComponent<Text>();
        _waveShadow = player?.waveUiObjShadow?.GetComponent<Text>();
        _warmupText = player?.warmupUiObj?.GetComponent<Text>();
        _warmupShadow = player?.warmupUiObjShadow?.GetComponent<Text>();
        BeginWarmup();
    }

    public void OnFrame()
    {
        float now = Time.Now;
        int alive = Engine.Scenes.ActiveScene.CountWithTag(creatureTag);
        if (warmingUp)
        {
            if (now >= warmupEnds) BeginWave(alive);
        }
        else
        {
            int killed = (score?.Killed ?? 0) - _killsAtStart;
            sent = Math.Max(sent, killed + alive);
            bool more = sent < quota;
            int cap = more ? Math.Min(rules.WaveAlive, alive + quota - sent) : 0;
            for (int i = 0; i < spawners.Length; i++) spawners[i].enemyCount = cap;
            if (!more && alive == 0)
            {
                cleared++;
                BeginWarmup();
            }
        }
        ShowTexts(now, alive);
    }

    private void BeginWarmup()
    {
        warmingUp = true;
        warmupEnds = Time.Now + warmupTime;
        for (int i = 0; i < spawners.Length; i++) spawners[i].enemyCount = 0;
    }

    private void BeginWave(int alive)
    {
        warmingUp = false;
        wave++;
        quota = rules.WaveSize(wave);
        sent = alive;
        _killsAtStart = score?.Killed ?? 0;
        // The first of the wave comes at once.
        for (int i = 0; i < spawners.Length; i++) spawners[i].timetemp = Time.Now - spawners[i].timeSpawn;
        Engine.Log.Info($"WaveDirector: wave {wave}, {quota} creatures.");
    }

    // PERF: the texts change only when a number they show changes, so steady frames make no strings.
    private void ShowTexts(float now, int alive)
    {
        int left = warmingUp ? -1 : quota - ((score?.Killed ?? 0) - _killsAtStart);
        int count = warmingUp ? (int)MathF.Ceiling(warmupEnds - now) : -1;
        if (wave != _shownWave || left != _shownLeft)
        {
            _shownWave = wave;
            _shownLeft = left;
            Set(_waveText, _waveShadow, wave == 0 ? "Wave survival"
                : warmingUp ? string.Create(CultureInfo.InvariantCulture, $"Wave {wave} cleared")
                : string.Create(CultureInfo.InvariantCulture, $"Wave {wave}  ·  {Math.Max(left, 0)} left"));
        }
        if (count != _shownCount)
        {
            _shownCount = count;
            Set(_warmupText, _warmupShadow, count >= 0 ? string.Create(CultureInfo.InvariantCulture, $"Warm-up  ·  wave {wave + 1} in {count}") : "");
        }
    }

    private static void Set(Text? a, Text? b, string value)
    {
        if (a is not null) a.Value = value;
        if (b is not null) b.Value = value;
    }
}

/// <summary>The arena's score and kill count in the top-right corner, from the score keeper.</summary>
public sealed class ArenaScoreHud : Logic, IFrameHook
{
    public GameManager? score;
    public Text? scoreText, killsText;
    private int _score = -1, _kills = -1;

    public void OnFrame()
    {
        if (score is null) return;
        if (score.Score != _score && scoreText is not null)
        {
            _score = score.Score;
            scoreText.Value = string.Create(CultureInfo.InvariantCulture, $"SCORE  {_score}");
        }
        if (score.Killed != _kills && killsText is not null)
        {
            _kills = score.Killed;
            killsText.Value = string.Create(CultureInfo.InvariantCulture, $"KILLS  {_kills}");
        }
    }
}

/// <summary>One of the arena's four environments: while active it sets the scene's sky, light, fog and sun.</summary>
public sealed class ArenaWeather : Logic, IEnableHook
{
    public Color skyTop, skyHorizon, ambient, fog, sunColour;
    public float fogDensity = 0.004f, sunIntensity = 1f;
    public System.Numerics.Vector3 sunAngles;
    public Light? sun;

    public void OnEnabled()
    {
        var look = SceneLook.Of(Engine.Scenes.ActiveScene);
        look.Skybox = SkyFactory.Gradient(skyTop, skyHorizon, new Color(0.3f, 0.28f, 0.24f), sunColour);
        look.AmbientLight = ambient;
        look.Fog = true;
        look.FogColor = fog;
        look.FogDensity = fogDensity;
        if (sun is not null)
        {
            sun.Color = sunColour;
            sun.Intensity = sunIntensity;
            sun.Transform.EulerAngles = sunAngles;
        }
    }
}

/// <summary>Backspace leaves the arena for the main menu (the arena has no pause dialog to do it).</summary>
public sealed class ArenaExit : Logic, IFrameHook
{
    /// <summary>Whether the way out was asked for this frame (tests replace it).</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public Func<bool> Pressed = DefaultPressed;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static Func<bool> Pressed { get => HeldState.Pressed; set => HeldState.Pressed = value; }

    public string scene = "Main_Menu";

    public static void Reset() => Pressed = DefaultPressed;

    private static bool DefaultPressed() => PlayerInput.WasPressed(Key.Backspace);

    public void OnFrame()
    {
        if (Pressed()) Engine.Scenes.Load(scene);
    }
}

/// <summary>
/// The arena has no failure dialog: <see cref="delay"/> seconds after the player dies the map restarts (a fade and a
/// reload, the play mode kept), once.
/// </summary>
public sealed class ArenaRespawn : Logic, IFrameHook
{
    public FPSPlayer_Krt? player;
    public float delay = 3f;
    public float diedAt = -1f;
    public bool restarted;

    public void OnFrame()
    {
        if (restarted || player is null || PlayerLife.IsAlive(player.hitPoints)) return;
        float now = Time.Now;
        if (diedAt < 0f) diedAt = now;
        if (now < diedAt + delay) return;
        restarted = true;
        Engine.Log.Info("ArenaRespawn: the player died; the arena starts again.");
        player.RestartMap();
    }
}
