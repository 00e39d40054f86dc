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

    public void OnCreated() => painImageComponent ??= GetComponent<Image>();

    /// <summary>Starts a flash of <paramref name="color"/> (its alpha is the peak) fading over <paramref name="fadeLength"/>.</summary>
    public void FadeIn(Color color, float fadeLength)
    {
        StopRoutine(_running);
        _running = StartRoutine(Flash(color, fadeLength));
    }

    private IEnumerator Flash(Color color, float fadeLength)
    {
        painImageComponent ??= GetComponent<Image>();
        if (painImageComponent is not { } image) yield break;
        image.Color = color.WithAlpha(0f);
        float peak = Mathx.Clamp01(color.A);
        float t = 0f;
        while (t < 3f * fadeLength)
        {
            t += Time.DeltaTime * Speed;
            image.Color = color.WithAlpha(Mathx.InverseLerp(fadeLength, 0f, t) * peak);
            yield return null;
        }
    }
}
