/*
 * Runs each layer's state machine and turns the result into one pose per frame. BuildLayers makes
 * a LayerRun per controller layer and binds the clips. On each Evaluate call, Advance moves the
 * clocks, fires clip events and takes transitions for all layers before any sampling, so the pose
 * reflects what those steps decided. The layers are then blended in index order through one
 * PoseBinder. Play and transitions both work by changing a run's Current and Next, and a non-null
 * Next is what marks a cross-fade.
 */
using Corvath.Engine.Core;

namespace Corvath.Engine.Animation;

// The running state machine of each layer: the current state and its time, a cross-fade in progress, and the pose.
public sealed partial class Animator
{
    [NotCopied]
    private sealed class LayerRun
    {
        public required AnimatorLayer Def;
        public float Weight;
        public AnimatorState? Current;
        /// <summary>
        /// Seconds spent in the state, not wrapped for looping clips, so loops can be counted and
        /// events matched to each cycle.
        /// </summary>
        public double Time;
        /// <summary>
        /// Null except during a cross-fade; NextTime, Elapsed and Duration mean something only
        /// while it is set.
        /// </summary>
        public AnimatorState? Next;
        public double NextTime;
        public float Elapsed;
        public float Duration;
    }

    private LayerRun[] _layers = [];
    private PoseBinder? _binder;

    private void BuildLayers()
    {
        var c = _controller;
        if (c is null) { _layers = []; return; }
        // Kept across rebuilds so curves already bound are not resolved again; OnCopied clears it,
        // so a copy binds to its own object.
        _binder ??= new PoseBinder(SceneObject);
        _layers = new LayerRun[c.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var def = c.Layers[i];
            // Layer 0 starts at weight 1 whatever its DefaultWeight says.
            _layers[i] = new LayerRun { Def = def, Weight = i == 0 ? 1f : def.DefaultWeight, Current = def.DefaultState };
            foreach (var s in def.States) if (s.Clip is not null) _binder.Prepare(s.Clip);
        }
    }

    public int LayerCount => _layers.Length;

    /// <summary>The base layer always weighs 1; others 0..1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends of the range.
        if ((uint)layer >= (uint)_layers.Length || layer == 0) return;
        // Clamp would let NaN through, so NaN and either infinity become 0 first.
        _layers[layer].Weight = Math.Clamp(float.IsFinite(weight) ? weight : 0f, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;

    /// <summary>Jumps to a state by name at a normalised time (0 = its start); layer -1 finds the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = _layers[i].Def.FindState(stateName);
            if (s is null) continue;
            var run = _layers[i];
            run.Current = s;
            // For example, 0.5 in a 2 second clip starts at 1 second.
            run.Time = normalizedTime * LengthOf(s);
            // Dropping Next cancels a cross-fade in progress, so the jump is immediate.
            run.Next = null;
            return;
        }
        // Warns once per name; the prefix keeps state names apart from parameter names in the
        // shared set.
        if (_reported.Add("state:" + stateName)) Engine.Log.Warn($"Animator on '{Name}' has no state '{stateName}'.");
    }

    public AnimationStatus GetCurrentStateInfo(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].Current is not { } s) return default;
        float len = LengthOf(s);
        // Unwrapped: 5 seconds into a 2 second loop reads 2.5.
        return new AnimationStatus(s.Name, (float)(_layers[layer].Time / len), len, s.Speed);
    }

    public AnimationStatus GetNextStateInfo(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].Next is not { } s) return default;
        float len = LengthOf(s);
        return new AnimationStatus(s.Name, (float)(_layers[layer].NextTime / len), len, s.Speed);
    }

    public bool IsInTransition(int layer) => (uint)layer < (uint)_layers.Length && _layers[layer].Next is not null;

    /// <summary>A state without a clip lasts one second, so exit times read as seconds there.</summary>
    private static float LengthOf(AnimatorState s) => s.Clip?.Length ?? 1f;

    /// <summary>
    /// A speed parameter that has no slot reads 0, which holds the state's time still.
    /// </summary>
    private float StateSpeed(AnimatorState s) => s.Speed * (s.SpeedParameter is not null ? ValueAt(s.SpeedSlotIn(_controller!.Parameters)) : 1f);

    /// <summary>One frame: advance every layer, take transitions, fire clip events, write the blended pose.</summary>
    internal void Evaluate(float deltaTime)
    {
        if (_layers.Length == 0 || _binder is null) return;
        // A negative product counts as 0, so a negative Speed freezes the layers instead of
        // reversing them.
        float dt = MathF.Max(0f, deltaTime * Speed);
        foreach (var run in _layers) Advance(run, dt);
        if (!this.Alive() || !IsActiveAndEnabled) return; // an event may have switched us off

        RestoreBones();
        _binder.BeginPose();
        for (int i = 0; i < _layers.Length; i++)
        {
            var run = _layers[i];
            float layerWeight = i == 0 ? 1f : run.Weight;
            if (layerWeight <= 0f) continue; // PERF: a layer of no weight would leave every channel as it is
            _binder.BeginLayer();
            // Elapsed 0.1 of Duration 0.4 gives 0.25, so the current clip weighs 0.75 and the next
            // 0.25. A channel only one of them animates gets just that share and leans toward the
            // pose below.
            float f = run.Next is null ? 0f : (run.Duration > 0f ? Math.Clamp(run.Elapsed / run.Duration, 0f, 1f) : 1f);
            if (run.Current?.Clip is { } a) _binder.Sample(a, SampleTime(a, run.Time), 1f - f);
            if (run.Next?.Clip is { } b) _binder.Sample(b, SampleTime(b, run.NextTime), f);
            _binder.EndLayer(layerWeight);
        }
        _binder.Write();
    }

    private static float SampleTime(AnimationClip clip, double t) =>
        clip.Loop ? (float)(t % clip.Length) : (float)Math.Min(t, clip.Length);

    private void Advance(LayerRun run, float dt)
    {
        // A layer without a current state tries its default again each frame and stays idle while
        // there is none.
        run.Current ??= run.Def.DefaultState;
        if (run.Current is not { } cur) return;

        double before = run.Time;
        run.Time += dt * StateSpeed(cur);
        if (cur.Clip is { } clip) ClipEvents.Fire(clip, before, run.Time, this);

        // While a cross-fade runs, and on the frame it ends, no transition is tested, so a fade is
        // not interrupted by another.
        if (run.Next is { } next)
        {
            double nb = run.NextTime;
            run.NextTime += dt * StateSpeed(next);
            if (next.Clip is { } nc) ClipEvents.Fire(nc, nb, run.NextTime, this);
            // Counts animator time without the state speeds, so a slow state does not stretch the
            // fade.
            run.Elapsed += dt;
            if (run.Elapsed >= run.Duration) Finish(run);
            return;
        }

        var t = FindTransition(run, cur);
        if (t is null) return;
        Consume(t);
        run.Next = t.Target;
        run.NextTime = 0;
        run.Elapsed = 0f;
        run.Duration = t.Duration;
        // A zero duration switches now, so this frame already poses the target at its start.
        if (t.Duration <= 0f) Finish(run);
    }

    /// <summary>
    /// Carries NextTime over so the incoming clip continues from where the fade brought it.
    /// </summary>
    private static void Finish(LayerRun run)
    {
        run.Current = run.Next;
        run.Time = run.NextTime;
        run.Next = null;
    }

    private AnimatorTransition? FindTransition(LayerRun run, AnimatorState cur)
    {
        float normalized = (float)(run.Time / LengthOf(cur));
        // Any-state transitions are tested first and so win over the state's own.
        var any = run.Def.AnyState;
        if (any.Count > 0)
        {
            // Only the transitions the key parameter's value leaves possible, in order (the same first one is found).
            var index = run.Def.AnyStateIn(_controller!.Parameters);
            var candidates = index.Candidates((int)ValueAt(index.KeySlot));
            for (int i = 0; i < candidates.Length; i++)
            {
                var t = any[candidates[i]];
                // Without the self check, a condition that stays true would restart the state
                // again and again.
                if ((t.Target != cur || t.CanTransitionToSelf) && Ready(t, normalized)) return t;
            }
        }
        foreach (var t in cur.Transitions)
            if (Ready(t, normalized)) return t;
        return null;
    }

    private bool Ready(AnimatorTransition t, float normalized)
    {
        // With neither exit time nor conditions, the transition waits for one full play: 1.5
        // seconds into a 2 second clip is 0.75, too early. With conditions alone there is no wait.
        float? exit = t.ExitTime ?? (t.Conditions.Length == 0 ? 1f : null);
        if (exit is { } e && normalized < e) return false;
        var conditions = t.Conditions;
        if (conditions.Length == 0) return true;
        // Slots run parallel to the conditions, and all of them must hold.
        var slots = t.SlotsIn(_controller!.Parameters);
        for (int i = 0; i < conditions.Length; i++) if (!Holds(conditions[i], slots[i])) return false;
        return true;
    }
}
