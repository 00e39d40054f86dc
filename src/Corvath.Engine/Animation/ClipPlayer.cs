using Corvath.Engine.Core;
using Corvath.Engine.Maths;

namespace Corvath.Engine.Animation;

public enum WrapMode
{
    /// <summary>Plays to the end and stops (the last pose stays).</summary>
    Once,
    Loop,
    /// <summary>Plays to the end and holds the last pose, still counted as playing.</summary>
    ClampForever,
}

/// <summary>One clip of a <see cref="ClipPlayer"/>, with its own speed, weight and time.</summary>
public sealed class ClipState
{
    internal ClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        Wrap = clip.Loop ? WrapMode.Loop : WrapMode.Once;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Playback speed of this clip alone (a dying pose at 0.3, say).</summary>
    public float Speed { get; set; } = 1f;
    public WrapMode Wrap { get; set; }
    public float Weight { get; internal set; }
    public double Time { get; set; }
    public bool Enabled { get; internal set; }
    public float Length => Clip.Length;
    public float NormalizedTime => (float)(Time / Clip.Length);
    internal float TargetWeight;
    internal float FadeRate;
}

/// <summary>
/// The simple clip player: named clips played directly, cross-faded over a time, or queued to follow what is
/// playing, each with its own speed. A queued clip starts when every other clip has finished, or at the end of
/// the current cycle of a looping one.
/// </summary>
public sealed class ClipPlayer : Logic, IEnableHook, IDisableHook, ICopyHook
{
    private List<ClipState> _states = new();
    private List<string> _queue = new();
    private PoseBinder? _binder;

    public AnimationClip? DefaultClip { get; set; }
    /// <summary>Plays the default clip when the player is enabled.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public void OnEnabled()
    {
        AnimationSystem.For(Engine).Add(this);
        if (PlayAutomatically && DefaultClip is not null)
        {
            if (this[DefaultClip.Name] is null) AddClip(DefaultClip);
            Play(DefaultClip.Name);
        }
    }

    public void OnDisabled() => Engine.GetService<AnimationSystem>()?.Remove(this);

    public void OnCopied(Component source)
    {
        var old = _states;
        _states = new List<ClipState>();
        foreach (var s in old) _states.Add(new ClipState(s.Name, s.Clip) { Speed = s.Speed, Wrap = s.Wrap });
        _queue = new List<string>();
        _binder = null;
    }

    public ClipState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        _states.RemoveAll(s => s.Name == name);
        var state = new ClipState(name, clip);
        _states.Add(state);
        if (HasObject) Binder.Prepare(clip);
        return state;
    }

    // A copy binds all its clips when it first poses, as the template did when they were added, so a clip played for
    // the first time later (a creature's first bite) binds nothing then.
    private PoseBinder Binder => _binder ?? PrepareAll(_binder = new PoseBinder(SceneObject));

    /// <summary>
    /// Binds every clip now instead of at the first pose: a pool warming its copies calls it, so that a copy's first
    /// pose in play binds nothing.
    /// </summary>
    public void Prepare()
    {
        if (HasObject) _ = Binder;
    }

    private PoseBinder PrepareAll(PoseBinder binder)
    {
        foreach (var s in _states) binder.Prepare(s.Clip);
        return binder;
    }

    public ClipState? this[string name]
    {
        get
        {
            foreach (var s in _states) if (s.Name == name) return s;
            return null;
        }
    }

    public int ClipCount => _states.Count;

    private ClipState? Find(string name)
    {
        var s = this[name];
        if (s is null) Engine.Log.Warn($"Clip player on '{Name}' has no clip '{name}'.");
        return s;
    }

    /// <summary>Plays the clip at full weight and stops every other one; a clip already playing is not rewound.</summary>
    public bool Play(string name)
    {
        if (Find(name) is not { } target) return false;
        foreach (var s in _states)
            if (s != target) Halt(s);
        if (!target.Enabled) { target.Time = 0; target.Enabled = true; }
        target.Weight = target.TargetWeight = 1f;
        target.FadeRate = 0f;
        _queue.Clear();
        return true;
    }

    /// <summary>Fades the clip in to full weight over <paramref name="fadeLength"/> seconds and the others out.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (Find(name) is not { } target) return false;
        if (fadeLength <= 0f) return Play(name);
        float rate = 1f / fadeLength;
        foreach (var s in _states)
        {
            if (s == target || !s.Enabled) continue;
            s.TargetWeight = 0f;
            s.FadeRate = rate;
        }
        if (!target.Enabled) { target.Time = 0; target.Enabled = true; target.Weight = 0f; }
        target.TargetWeight = 1f;
        target.FadeRate = rate;
        return true;
    }

    /// <summary>Plays the clip after the ones playing now; at once when nothing plays.</summary>
    public bool PlayQueued(string name)
    {
        if (Find(name) is null) return false;
        if (!IsPlaying()) return Play(name);
        _queue.Add(name);
        return true;
    }

    public void Stop()
    {
        foreach (var s in _states) Halt(s);
        _queue.Clear();
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) Halt(s);
    }

    private static void Halt(ClipState s)
    {
        s.Enabled = false;
        s.Weight = s.TargetWeight = 0f;
        s.Time = 0;
    }

    public bool IsPlaying()
    {
        foreach (var s in _states) if (s.Enabled) return true;
        return false;
    }

    public bool IsPlaying(string name) => this[name] is { Enabled: true };

    internal void Evaluate(float deltaTime)
    {
        float dt = MathF.Max(0f, deltaTime);
        bool cycleEnded = false;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            double before = s.Time;
            s.Time += dt * s.Speed;
            ClipEvents.Fire(s.Clip, before, s.Wrap == WrapMode.Loop ? s.Time : Math.Min(s.Time, s.Clip.Length + 1e-9), this);
            if (s.Wrap == WrapMode.Loop && Math.Floor(s.Time / s.Length) > Math.Floor(before / s.Length)) cycleEnded = true;
            if (s.FadeRate > 0f)
            {
                s.Weight = Mathx.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt);
                if (s.Weight == s.TargetWeight) s.FadeRate = 0f;
            }
        }
        if (!this.Alive() || !IsActiveAndEnabled) return;

        var binder = Binder;
        binder.BeginPose();
        binder.BeginLayer();
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            float t = s.Wrap == WrapMode.Loop ? (float)(s.Time % s.Length) : (float)Math.Min(s.Time, s.Length);
            binder.Sample(s.Clip, t, s.Weight);
        }
        binder.EndLayer(1f);
        binder.Write();

        // After posing: clips that ran out stop, faded-out ones stop, and the queue moves on.
        bool anyLeft = false;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            if ((s.Wrap == WrapMode.Once && s.Time >= s.Length) || (s.TargetWeight == 0f && s.Weight == 0f)) { Halt(s); continue; }
            if (s.Wrap != WrapMode.Loop || !cycleEnded) anyLeft = true;
        }
        if (_queue.Count > 0 && !anyLeft)
        {
            string next = _queue[0];
            _queue.RemoveAt(0);
            var rest = _queue.ToArray();
            Play(next);
            _queue.AddRange(rest);
        }
    }
}
