using Corvath.Engine.Core;

namespace Corvath.Engine.Animation;

/// <summary>
/// Frame phase 6: advances and poses every enabled animator and clip player, after the frame updates and before
/// the after-update hooks (which may still override the pose). Animation runs on scaled time, so it stops at
/// time scale 0. Created on first use when a host has not installed it.
/// </summary>
public sealed class AnimationSystem : IAnimationStage
{
    private readonly List<Animator> _animators = new();
    private readonly List<ClipPlayer> _players = new();
    private Animator[] _animatorPass = new Animator[16];
    private ClipPlayer[] _playerPass = new ClipPlayer[16];

    public static AnimationSystem Install(EngineContext engine)
    {
        var s = new AnimationSystem();
        engine.AddSystem(s);
        engine.SetService(s);
        return s;
    }

    public static AnimationSystem For(EngineContext engine) => engine.GetService<AnimationSystem>() ?? Install(engine);

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(ClipPlayer p) { if (!_players.Contains(p)) _players.Add(p); }
    internal void Remove(ClipPlayer p) => _players.Remove(p);

    public int AnimatorCount => _animators.Count;

    public void Animate(float deltaTime)
    {
        // PERF: iterate a reused snapshot so events may enable, disable or destroy animators mid-pass without allocating.
        int n = Snapshot(_animators, ref _animatorPass);
        for (int i = 0; i < n; i++)
        {
            var a = _animatorPass[i];
            _animatorPass[i] = null!;
            if (a.Alive() && a.IsActiveAndEnabled) a.Evaluate(deltaTime);
        }
        int m = Snapshot(_players, ref _playerPass);
        for (int i = 0; i < m; i++)
        {
            var p = _playerPass[i];
            _playerPass[i] = null!;
            if (p.Alive() && p.IsActiveAndEnabled) p.Evaluate(deltaTime);
        }
    }

    private static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        if (buffer.Length < list.Count) buffer = new T[list.Count * 2];
        list.CopyTo(buffer);
        return list.Count;
    }
}
