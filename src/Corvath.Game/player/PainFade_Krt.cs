using System.Collections;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Scheduling;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// The red flash over the screen when the player is hurt. <see cref="FadeIn"/> shows the flash colour at once and
/// lets it fade: the time runs 1.15 times faster than game time and the flash is gone after the given length; the
/// routine itself lasts three lengths. A new flash replaces one under way.
/// </summary>
public sealed class PainFade_Krt : Logic, ICreateHook
{
    /// <summary>Game time runs this much faster through a flash.</summary>
    public const float Speed = 1.15f;

    public Image? painImageComponent;
    private Routine? _running;
    // PERF: one routine and one body, taken up again by every flash, so a hit allocates nothing.
    [NotCopied] private FlashSteps? _steps;

    public void OnCreated() => painImageComponent ??= GetComponent<Image>();

    /// <summary>Starts a flash of <paramref name="color"/> (its alpha is the peak) fading over <paramref name="fadeLength"/>.</summary>
    public void FadeIn(Color color, float fadeLength)
    {
        var steps = _steps ??= new FlashSteps(this);
        // A flash still under way is stopped by the restart before its body starts over.
        steps.Begin(color, fadeLength);
        _running = RestartRoutine(_running, steps);
    }

    /// <summary>
    /// The flash as a routine body: the colour at alpha 0, then every frame the time goes on and the alpha falls
    /// from the peak to 0 over the length, until three lengths have passed.
    /// </summary>
    private sealed class FlashSteps(PainFade_Krt owner) : IEnumerator
    {
        private Color _color;
        private float _length, _peak, _t;
        private Image? _image;
        private bool _begun;

        public void Begin(Color color, float fadeLength)
        {
            _color = color;
            _length = fadeLength;
            _begun = false;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                owner.painImageComponent ??= owner.GetComponent<Image>();
                if (owner.painImageComponent is not { } image) return false;
                _image = image;
                image.Color = _color.WithAlpha(0f);
                _peak = Mathx.Clamp01(_color.A);
                _t = 0f;
            }
            if (!(_t < 3f * _length)) return false;
            _t += Time.DeltaTime * Speed;
            _image!.Color = _color.WithAlpha(Mathx.InverseLerp(_length, 0f, _t) * _peak);
            return true;
        }

        public void Reset() => _begun = false;
    }
}
