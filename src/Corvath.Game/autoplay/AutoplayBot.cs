using System.Globalization;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Maths;
using Corvath.Engine.Scenes;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game.Targets;
using Corvath.Game.Weapons;

namespace Corvath.Game.Autoplay;

/// <summary>What the bot is doing.</summary>
public enum BotPhase { WaitingForPlay, Intro, Playing, Done }

/// <summary>
/// The autoplay bot ("--autoplay"): plays the level in "Game_Scene" as a player at the keyboard and mouse would. At the
/// end of each frame it looks at the scene (the Play button, the objective handler's count, the targets still
/// standing, the view, the weapon's magazine and reload) and decides what its hands do in the next one: keys, mouse
/// movement and mouse buttons, written to the input layer like a script's <c>key</c>, <c>mouse</c> and <c>click</c>
/// lines. It never calls a weapon's, a target's or a dialog's operations.
/// <para>
/// It presses Enter on the Play button, waits out the intro, picks the target in sight that needs the least turning
/// (or walks to a place that sees the nearest one, and moves up on one too far for its weapon), takes the steadiest
/// weapon it owns for the target and single fire, crouches, holds the aim button, turns with a reaction delay and a
/// limited turn rate onto a point a little off the target's middle (<see cref="BotLimits"/>), fires one round when
/// the sights are steady, reloads before the magazine's last round, changes weapon when the one in hand is empty or
/// cannot shoot straight, and waits for the last-bullet camera and the result dialog. The run's report gains the
/// section "autoplay"; a headless run ends shortly after the result.
/// </para>
/// </summary>
public sealed class AutoplayBot : IEndOfFrameStage, ISceneListener, IReportContributor
{
    public const string SceneName = "Game_Scene";

    /// <summary>Unscaled seconds the result dialog stays up before the bot ends the run.</summary>
    public const float QuitDelay = 2f;

    /// <summary>
    /// Unscaled seconds in one scene after which the level counts as lost: a level that never shows a result, or a
    /// run that never reaches the gameplay scene (the bot does not go through menus), still ends.
    /// </summary>
    public const float GiveUpSeconds = 240f;

    private static readonly string[] NumberKeys = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private readonly EngineContext _engine;
    private readonly BotAim _aim;
    private readonly BotWorld _world = new();
    private readonly int _seed;
    private BotRandom _random;

    // Hands: what is held now, so a key is written only when it changes; when the toggling keys were last tapped.
    private bool _forward, _sprint, _zoom, _fire;
    private float _crouchTapAt = -1f, _zoomSince, _zoomMismatchSince;
    private double _modeAskedAt = double.NegativeInfinity, _reloadAskedAt = double.NegativeInfinity,
        _switchAskedAt = double.NegativeInfinity, _firePressedAt, _lastShotAt = double.NegativeInfinity;
    private int _roundsBeforeShot;

    // Clocks (unscaled seconds since the bot was installed).
    private float _clock, _pressAt = -1f, _doneAt, _sceneStartedAt, _playStartedAt, _newTargetAt;
    private bool _toldScene;

    // The target in the sights, its aim error (a point in the unit disc), frames on the point, and the target
    // crouching hides (stood up for).
    private BreakableObject_Krt? _target, _standFor;
    private float _errorX, _errorY;
    private int _steady, _inSightFrames;

    // A walk: to see a hidden target, or (approach) to move up on a far one.
    private BreakableObject_Krt? _walkTarget;
    private Vector3 _goal;
    private bool _walking, _arrived, _approach;
    private float _walkSince;
    private readonly List<BreakableObject_Krt> _approached = new(32);
    private readonly List<BreakableObject_Krt> _unreachable = new(8);

    public AutoplayBot(EngineContext engine, BotLimits? limits = null, int seed = 1)
    {
        _engine = engine;
        Limits = limits ?? BotLimits.Default;
        _aim = new BotAim(Limits);
        _seed = seed;
        _random = new BotRandom(seed);
    }

    /// <summary>Adds the bot to the engine (as an end-of-frame stage, scene listener and report section).</summary>
    public static AutoplayBot Install(EngineContext engine, BotLimits? limits = null, int seed = 1)
    {
        var bot = new AutoplayBot(engine, limits, seed);
        engine.AddSystem(bot);
        engine.SetService(bot);
        return bot;
    }

    public BotLimits Limits { get; }
    public BotPhase Phase { get; private set; }

    /// <summary>Ends the run (<see cref="EngineContext.Quit"/>) <see cref="QuitDelay"/> after the result.</summary>
    public bool QuitWhenDone { get; set; } = true;

    // ---- the outcome ----

    public bool Finished => Phase == BotPhase.Done;
    public bool Won { get; private set; }
    /// <summary>Seconds left on the level's countdown when the result came.</summary>
    public float TimeLeft { get; private set; }
    /// <summary>Rounds fired (the shot tally's count; only the bot's hands pull the trigger).</summary>
    public int Shots { get; private set; }
    /// <summary>Damaging hits (the shot tally's count).</summary>
    public int Hits { get; private set; }
    /// <summary>The target the bot is aiming at, if any.</summary>
    public BreakableObject_Krt? Target => _target;
    /// <summary>Rounds left in the magazine and reserve of the weapon in hand at the result.</summary>
    public int RoundsLeft { get; private set; }
    /// <summary>Rounds the level started with in the magazine of the weapon in hand.</summary>
    public int StartingRounds { get; private set; }
    public int Level { get; private set; }
    /// <summary>The weapon in hand at the result (its object's name).</summary>
    public string? WeaponName { get; private set; }
    /// <summary>Unscaled seconds from Play to the result.</summary>
    public float PlaySeconds { get; private set; }
    /// <summary>The largest turn the bot asked of the mouse in one frame, in degrees, and that frame's length.</summary>
    public float LargestTurn { get; private set; }
    public float LargestTurnFrame { get; private set; }
    /// <summary>Frames in which the bot turned toward a new target sooner than its reaction time allows (always 0).</summary>
    public int ReactionBreaches { get; private set; }

    // ---- frame ----

    public void OnSceneUnloading(Scene scene) => ReleaseAll();

    public void OnSceneLoaded(Scene scene)
    {
        _world.Clear();
        _target = _walkTarget = _standFor = null;
        _walking = _arrived = false;
        _unreachable.Clear();
        _approached.Clear();
        _approach = false;
        _pressAt = -1f;
        _sceneStartedAt = _clock;
        if (Phase != BotPhase.Done) Phase = BotPhase.WaitingForPlay;
    }

    public void EndOfFrame()
    {
        float dt = _engine.Time.UnscaledDeltaTime;
        _clock += dt;
        if (Phase == BotPhase.Done)
        {
            if (QuitWhenDone && _clock - _doneAt >= QuitDelay) _engine.Quit();
            return;
        }
        bool gameplay = _engine.Scenes.ActiveScene.Name == SceneName;
        if (!gameplay && !_toldScene)
        {
            _toldScene = true;
            _engine.Log.Info($"Autoplay: the bot plays \"{SceneName}\" only (start there with --scene {SceneName} --level N); it waits.");
        }
        if (_clock - _sceneStartedAt > GiveUpSeconds)
        {
            _engine.Log.Warn($"Autoplay: no result {GiveUpSeconds.ToString(CultureInfo.InvariantCulture)} s into \"{_engine.Scenes.ActiveScene.Name}\"; the level counts as lost.");
            Finish(false);
            return;
        }
        if (!gameplay || Input is null) return;

        if (ResultShown(out bool won))
        {
            Finish(won);
            return;
        }
        switch (Phase)
        {
            case BotPhase.WaitingForPlay: PressPlay(); break;
            case BotPhase.Intro: WaitForIntro(); break;
            case BotPhase.Playing: Play(dt); break;
        }
    }

    private IScriptInputSink? Input => _engine.GetService<IScriptInputSink>();

    private static bool ResultShown(out bool won)
    {
        won = false;
        if (Game_Panels_Krt.instance is not { } panels || !panels.Alive()) return false;
        if (panels.successPanel is { ActiveInHierarchy: true })
        {
            won = true;
            return true;
        }
        return panels.failedPanel is { ActiveInHierarchy: true } || panels.TimesUpShown;
    }

    /// <summary>Once the world is frozen behind Play, press Enter after the reaction time (again if it did not take).</summary>
    private void PressPlay()
    {
        if (Game_Script_Krt.instance is not { Phase: GamePhase.Ready } script || script.PlayButton is not { ActiveInHierarchy: true }) return;
        if (_pressAt < 0f) _pressAt = _clock + Limits.ReactionTime;
        if (_clock < _pressAt) return;
        Tap("enter");
        _pressAt = _clock + 1f;
        Level = _engine.Preferences.GetInt(Levels_Handler_Krt.LevelKey);
        Phase = BotPhase.Intro;
    }

    private void WaitForIntro()
    {
        var script = Game_Script_Krt.instance;
        if (script is { Phase: GamePhase.Ready })
        {
            // The press did not take (the button was not ready yet): press again.
            if (_clock >= _pressAt) Phase = BotPhase.WaitingForPlay;
            return;
        }
        if (Objective_Handler_Krt.instance is not { Started: true } || script is not { Phase: GamePhase.Playing }) return;
        if (!_world.Bind(_engine.Scenes.ActiveScene)) return;
        StartingRounds = _world.Weapon?.bulletsLeft ?? 0;
        _playStartedAt = _clock;
        _lastShotAt = double.NegativeInfinity;
        Phase = BotPhase.Playing;
        _engine.Log.Info($"Autoplay: level {Level}, {_world.LiveCount} targets, {StartingRounds} rounds in the magazine.");
    }

    private void Play(float dt)
    {
        if (ShotTally.Of(_engine) is { } tally)
        {
            Shots = tally.Fired;
            Hits = tally.Hits;
        }
        var handler = Objective_Handler_Krt.instance;
        // The target camera (or a dialog) holds the world; the last bullet is on its way.
        if (handler is null || handler.Enemies == 0 || _engine.Time.TimeScale < 0.01f || _world.Look is null || _world.Eye is null)
        {
            ReleaseAll();
            return;
        }
        var inventory = _world.Inventory;
        var weapon = _world.Weapon;
        double now = _engine.Time.Now;
        if (inventory is null || weapon is null || inventory.switching || now - _switchAskedAt < 0.3)
        {
            Hold(ref _fire, 0);
            return;
        }
        // A weapon that cannot shoot straight, or whose last round would be the magazine's last with no reserve to
        // reload from (an empty magazine with targets left loses the level), is changed for one with rounds.
        bool lastRound = weapon.doReload && weapon.bulletsLeft <= 1 && weapon.ammo == 0;
        if ((!WeaponChoice.Shoots(weapon) || WeaponChoice.Rounds(weapon) == 0 || lastRound) && OtherWeapon(inventory) is int other and >= 0)
        {
            SwitchWeapon(other, now);
            return;
        }
        if (Ironsights_Krt.reloading || now - _reloadAskedAt < 0.3)
        {
            Hold(ref _fire, 0);
            Hold(ref _zoom, 1);
            return;
        }
        // The magazine's last round is kept: an empty magazine with targets left loses the level.
        if (weapon.doReload && weapon.bulletsLeft <= 1 && weapon.ammo > 0 && !_fire)
        {
            Hold(ref _zoom, 1);
            Tap("r");
            _reloadAskedAt = now;
            return;
        }

        // On the way to a nearer place to shoot from: go on until there.
        if (_approach && _walking && BotWorld.IsLive(_walkTarget))
        {
            Walk(dt);
            return;
        }
        _approach = false;

        if (!BreakableObjectInSight(_target))
        {
            _target = _world.BestInSight();
            // On the way to a firing place a target must stay in sight a moment (not a glimpse past an edge).
            _inSightFrames = _target is null ? 0 : _inSightFrames + 1;
            if (_walking && _inSightFrames < 6) _target = null;
            if (_target is not null)
            {
                OnNewTarget();
                // A weapon that would scatter its rounds round this target is changed for a steadier one.
                int better = WeaponChoice.Better(inventory, weapon, _world.Eye!.Position, _target);
                if (better >= 0)
                {
                    SwitchWeapon(better, now);
                    return;
                }
            }
        }
        if (_target is null)
        {
            Walk(dt);
            return;
        }
        StopWalking();
        if (Approach(weapon)) return;
        // Single shots scatter less than a burst or automatic fire: the fire-mode key until the weapon is on single.
        if (weapon.fireModeSelectable && !weapon.semiAuto && !_fire)
        {
            if (now - _modeAskedAt > 0.35)
            {
                Tap("b");
                _modeAskedAt = now;
            }
            return;
        }
        Crouch();
        Aim(weapon, dt, now);
    }

    /// <summary>A shot lands this seldom from here: walk closer first, if the countdown leaves time for it.</summary>
    public const float ApproachBelow = 0.5f;
    /// <summary>The chance of a place to shoot from that the bot walks to.</summary>
    public const float ApproachTo = 0.75f;

    /// <summary>
    /// When an aimed shot would land on the target less often than <see cref="ApproachBelow"/>, walks (once per
    /// target, time allowing) to a place in sight of it from which it lands at least as often as
    /// <see cref="ApproachTo"/>, as a player moves up on a far target rather than spend the magazine on it.
    /// </summary>
    private bool Approach(WeaponBehavior_Krt weapon)
    {
        var target = _target!;
        if (_approached.Contains(target)) return false;
        _approached.Add(target);
        var eye = _world.Eye!.Position;
        if (WeaponChoice.HitChance(weapon, eye, target) >= ApproachBelow || !TimeToSpare()) return false;
        float distance = Vector3.Distance(eye, BotWorld.CentreOf(target));
        float range = WeaponChoice.RangeFor(weapon, target, ApproachTo, 3f, distance);
        if (!_world.FindFiringPoint(target, range, out var goal)) return false;
        if (Vector3.Distance(goal, BotWorld.CentreOf(target)) > 0.8f * distance) return false;
        _goal = goal;
        _walkTarget = target;
        _walking = _approach = true;
        _arrived = false;
        _walkSince = _clock;
        _target = null;
        OnNewTarget();
        return true;
    }

    /// <summary>Whether the countdown leaves time to walk: ten seconds and a few more per target left.</summary>
    private bool TimeToSpare() =>
        Game_Script_Krt.instance?.Countdown is not { } clock
        || clock.timeToCompleteLevel > 10f + 3f * _world.LiveCount;

    private bool BreakableObjectInSight(BreakableObject_Krt? t) => BotWorld.IsLive(t) && BotWorld.Sees(_world.Eye!.Position, t!);

    private void OnNewTarget()
    {
        _aim.NewTarget();
        _newTargetAt = _clock;
        _steady = 0;
        DrawAimError();
    }

    private void DrawAimError() => (_errorX, _errorY) = _random.InDisc();



    /// <summary>The number key of the first other weapon the player owns that shoots straight and has rounds, or −1.</summary>
    private static int OtherWeapon(PlayerWeapons_Krt inventory)
    {
        int last = Math.Min(9, inventory.LastWeapon);
        for (int i = 1; i <= last; i++)
            if (i != inventory.currentWeapon && inventory.BehaviorAt(i) is { } w && WeaponChoice.Shoots(w) && WeaponChoice.Rounds(w) > 0) return i;
        return -1;
    }

    /// <summary>Raises weapon <paramref name="number"/> by its number key.</summary>
    private void SwitchWeapon(int number, double now)
    {
        ReleaseAll();
        Tap(NumberKeys[number]);
        _switchAskedAt = now;
        _target = null;
    }

    /// <summary>
    /// Crouches to shoot (the hand is steadier), unless the target is then hidden: then stands for the rest of that
    /// target. The crouch key toggles the stance, so it is tapped while the stance is not the one wanted.
    /// </summary>
    private void Crouch()
    {
        var target = _target!;
        if (_standFor != target && _world.Walker is { crouched: true } && !BotWorld.Sees(_world.Eye!.Position, target))
            _standFor = target;
        WantCrouch(_standFor != target);
    }

    private void WantCrouch(bool want)
    {
        if (_world.Walker is not { } walker || walker.crouched == want || _clock - _crouchTapAt < 0.5f) return;
        Tap("c");
        _crouchTapAt = _clock;
    }

    /// <summary>
    /// Holds the aim button while aiming is wanted and lets it go otherwise; when the sights do not follow within a
    /// moment (a toggling aim mode, or aiming that was refused for a while), the button is pressed again.
    /// </summary>
    private void WantZoom(bool want)
    {
        bool zoomed = _world.Player is { zoomed: true };
        if (zoomed == want) _zoomMismatchSince = _clock;
        if (want)
        {
            if (!_zoom)
            {
                Hold(ref _zoom, 1, true);
                _zoomSince = _zoomMismatchSince = _clock;
            }
            else if (_clock - _zoomMismatchSince >= 0.6f)
            {
                Hold(ref _zoom, 1, false);   // pressed again next frame
                _zoomMismatchSince = _clock;
            }
            return;
        }
        if (_zoom)
        {
            Hold(ref _zoom, 1, false);
            _zoomMismatchSince = _clock;
        }
        else if (zoomed && _clock - _zoomMismatchSince >= 0.6f)
        {
            // A toggling aim mode: one more press puts the sights down.
            LeavingSights();
            Input?.SetMouseButton(1, true);
            Input?.SetMouseButton(1, false);
            _zoomMismatchSince = _clock;
        }
    }

    // ---- aiming and firing ----

    private void Aim(WeaponBehavior_Krt weapon, float dt, double now)
    {
        var target = _target!;
        var eye = _world.Eye!.Position;
        var to = BotWorld.CentreOf(target) - eye;
        float distance = MathF.Max(0.1f, to.Length());
        float apparent = MathF.Atan(BotWorld.RadiusOf(target) / distance) * Mathx.Rad2Deg;
        float error = MathF.Max(apparent * Limits.AimError, Limits.MinAimErrorDegrees);
        var (wantYaw, wantPitch) = BotWorld.Angles(to);
        wantYaw += _errorX * error;
        wantPitch += _errorY * error;
        // Shots leave along the weapon's line (the sights), which sway and kick move against the view.
        var (haveYaw, havePitch) = BotWorld.Angles(weapon.Transform.Forward);
        float yawOff = Mathx.DeltaAngle(haveYaw, wantYaw), pitchOff = wantPitch - havePitch;
        WantZoom(true);
        var (turnYaw, turnPitch) = _aim.Step(yawOff, pitchOff, dt);
        Turn(turnYaw, turnPitch, dt);

        if (_fire)
        {
            // Held until the round leaves; a shot that does not come (the weapon was not ready) is tried again.
            if (weapon.bulletsLeft < _roundsBeforeShot)
            {
                Hold(ref _fire, 0);
                _lastShotAt = now;
                _steady = 0;
                DrawAimError();
            }
            else if (now - _firePressedAt > 0.4) Hold(ref _fire, 0);
            return;
        }

        float tolerance = MathF.Max(apparent * Limits.FireTolerance, Limits.MinAimErrorDegrees);
        bool onPoint = yawOff * yawOff + pitchOff * pitchOff <= tolerance * tolerance;
        _steady = onPoint ? _steady + 1 : 0;
        bool sightsUp = _world.Player is { zoomed: true } || _clock - _zoomSince > 0.8f;
        bool still = _world.Body is not { } body || body.Velocity.Length() < 0.3f;
        // A quick string of shots widens the spread; past its first rounds the bot lets the weapon settle first.
        double pause = weapon.useRecoilIncrease && weapon.bulletsJustFired >= weapon.shotsBeforeRecoil ? weapon.fireRate + 0.25 : weapon.fireRate + 0.02;
        bool crouching = _world.Walker is not { } walker || walker.crouched == (_standFor != target);
        if (_steady >= Limits.SteadyFrames && sightsUp && still && crouching && now - _lastShotAt >= pause)
        {
            _roundsBeforeShot = weapon.bulletsLeft;
            _firePressedAt = now;
            Hold(ref _fire, 0, true);
        }
    }

    /// <summary>
    /// Turns the view by mouse movement: degrees become pixels at the look's sensitivity in use. The sights can drop
    /// between this frame and the next without the bot's doing (a sprint, a reload, a toggling aim mode), and with
    /// them the sensitivity jumps back to its base; so the hand never moves the mouse further than the turn rate
    /// allows at the base sensitivity (through the sights, big turns are that much slower).
    /// </summary>
    private void Turn(float yaw, float pitch, float dt)
    {
        if (yaw == 0f && pitch == 0f || _sightsChangeFrame == _engine.Time.FrameCount) return;
        var look = _world.Look!;
        float degreesPerPixel = DefaultBindings.MouseSensitivity * look.sensitivityAmt;
        float worstPerPixel = DefaultBindings.MouseSensitivity * MathF.Max(look.sensitivity, look.sensitivityAmt);
        if (degreesPerPixel <= 0f) return;
        float turn = MathF.Sqrt(yaw * yaw + pitch * pitch);
        float most = Limits.TurnRate * dt * degreesPerPixel / worstPerPixel;
        if (turn > most)
        {
            yaw *= most / turn;
            pitch *= most / turn;
            turn = most;
        }
        if (turn > LargestTurn)
        {
            LargestTurn = turn;
            LargestTurnFrame = dt;
        }
        if (_clock - _newTargetAt < Limits.ReactionTime - 1e-4f) ReactionBreaches++;
        float dy = pitch / degreesPerPixel;
        Input?.MoveMouse(yaw / degreesPerPixel, look.invertY ? -dy : dy);
    }

    // ---- walking ----

    /// <summary>
    /// No target in sight: walk to a place that sees the nearest one, turning toward it at the same limited rate
    /// and holding W once facing it (with Shift on long stretches); stop when there, or when a target comes into sight.
    /// </summary>
    private void Walk(float dt)
    {
        Hold(ref _fire, 0);
        WantZoom(false);
        WantCrouch(false);
        var body = _world.Walker!.Transform.Position;
        if (!_walking || !BotWorld.IsLive(_walkTarget))
        {
            if (!PlanWalk()) return;
        }
        var flat = new Vector2(_goal.X - body.X, _goal.Z - body.Z);
        float left = flat.Length();
        if (_arrived || left < 0.35f)
        {
            // There: stop and let the body come to rest, then look again.
            _arrived = true;
            Hold(ref _forward, "w", false);
            Hold(ref _sprint, "left shift", false);
            if (_world.Body is not { } rb || rb.Velocity.Length() < 0.1f)
            {
                _walking = _arrived = false;
                if (!BotWorld.Sees(_world.Eye!.Position, _walkTarget!)) Skip(_walkTarget!);
            }
            return;
        }
        if (_clock - _walkSince > 12f)
        {
            _engine.Log.Info($"Autoplay: the walk toward {_walkTarget!.SceneObject.Name} got stuck.");
            Skip(_walkTarget!);
            _walking = false;
            return;
        }
        var (wantYaw, _) = BotWorld.Angles(new Vector3(flat.X, 0f, flat.Y));
        var (haveYaw, havePitch) = BotWorld.Angles(_world.Eye!.Forward);
        float yawOff = Mathx.DeltaAngle(haveYaw, wantYaw);
        var (turnYaw, turnPitch) = _aim.Step(yawOff, -havePitch, dt);
        Turn(turnYaw, turnPitch, dt);
        bool facing = !_aim.Reacting && MathF.Abs(yawOff) < 20f;
        Hold(ref _forward, "w", facing);
        Hold(ref _sprint, "left shift", facing && left > 4f && MathF.Abs(yawOff) < 8f);
    }

    private bool PlanWalk()
    {
        _walking = false;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var target = NearestReachable();
            if (target is null) return false;
            float range = _world.Weapon is { } weapon && WeaponChoice.Shoots(weapon)
                ? WeaponChoice.RangeFor(weapon, target, ApproachTo, 3f, 16f)
                : 16f;
            if (_world.FindFiringPoint(target, range, out _goal))
            {
                _walkTarget = target;
                _walking = true;
                _arrived = false;
                _walkSince = _clock;
                OnNewTarget();
                return true;
            }
            _engine.Log.Info($"Autoplay: no place in reach sees {target.SceneObject.Name}.");
            Skip(target);
        }
        return false;
    }

    private BreakableObject_Krt? NearestReachable()
    {
        var best = _world.Nearest(_unreachable);
        // Every target skipped once: try them all again from where the player now stands.
        if (best is null && _unreachable.Count > 0)
        {
            _unreachable.Clear();
            return _world.Nearest();
        }
        return best;
    }

    private void Skip(BreakableObject_Krt target)
    {
        if (!_unreachable.Contains(target)) _unreachable.Add(target);
    }

    private void StopWalking()
    {
        _walking = _arrived = false;
        Hold(ref _forward, "w", false);
        Hold(ref _sprint, "left shift", false);
    }

    // ---- hands ----

    private void Tap(string key)
    {
        if (Input is not { } input) return;
        input.SetKey(key, true);
        input.SetKey(key, false);
    }

    private void Hold(ref bool held, string key, bool down)
    {
        if (held == down) return;
        held = down;
        Input?.SetKey(key, down);
    }

    private void Hold(ref bool held, int mouseButton, bool down = false)
    {
        if (held == down) return;
        held = down;
        if (mouseButton == 1) LeavingSights();
        Input?.SetMouseButton(mouseButton, down);
    }

    private int _sightsChangeFrame = -1;

    /// <summary>
    /// The aim button changes: the look's sensitivity changes with the sights in the next frame (more than threefold
    /// when they go down), so mouse movement measured at this frame's sensitivity would turn the view too far (or
    /// short). The hand holds still for this frame.
    /// </summary>
    private void LeavingSights() => _sightsChangeFrame = _engine.Time.FrameCount;

    private void ReleaseAll()
    {
        Hold(ref _forward, "w", false);
        Hold(ref _sprint, "left shift", false);
        Hold(ref _zoom, 1);
        Hold(ref _fire, 0);
    }

    private void Finish(bool won)
    {
        ReleaseAll();
        Won = won;
        TimeLeft = Game_Script_Krt.instance?.Countdown is { } clock ? MathF.Max(0f, clock.timeToCompleteLevel) : 0f;
        if (ShotTally.Of(_engine) is { } tally)
        {
            Shots = tally.Fired;
            Hits = tally.Hits;
        }
        var weapon = _world.Weapon;
        RoundsLeft = weapon is null ? 0 : weapon.bulletsLeft + weapon.ammo;
        WeaponName = _world.Inventory is { } inventory && (uint)inventory.currentWeapon < (uint)inventory.weaponOrder.Length
            ? inventory.weaponOrder[inventory.currentWeapon]?.Name
            : null;
        PlaySeconds = _clock - _playStartedAt;
        Phase = BotPhase.Done;
        _doneAt = _clock;
        _engine.Log.Info(Summary);
    }

    /// <summary>One line on how the level went.</summary>
    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"Autoplay: level {Level} {(Won ? "won" : "lost")} with {TimeLeft:0.0} s left, {Shots} shots, {Hits} hits, {RoundsLeft} rounds left (seed {_seed}).");

    public void Contribute(IDictionary<string, object?> report)
    {
        report["autoplay"] = new Dictionary<string, object?>
        {
            ["level"] = Level,
            ["finished"] = Finished,
            ["won"] = Won,
            ["timeLeft"] = MathF.Round(TimeLeft, 2),
            ["shots"] = Shots,
            ["hits"] = Hits,
            ["roundsAtStart"] = StartingRounds,
            ["roundsLeft"] = RoundsLeft,
            ["weapon"] = WeaponName,
            ["seconds"] = MathF.Round(PlaySeconds, 2),
            ["seed"] = _seed,
        };
    }
}
