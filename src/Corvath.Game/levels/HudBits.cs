using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Levels;

/// <summary>Copies another text's value whenever this object is switched on (the intro banner repeats the objective sentence).</summary>
public sealed class TextMirror : Logic, IEnableHook
{
    public Text? source, target;

    public void OnEnabled()
    {
        if (source.Alive() && target.Alive()) target!.Value = source!.Value;
    }
}

/// <summary>Keeps a text as transparent as an image (the caption of a fading banner).</summary>
public sealed class AlphaFollower : Logic, IFrameHook
{
    public Image? image;
    public Text? text;

    public void OnFrame()
    {
        if (image.Alive() && text.Alive() && text!.Color.A != image!.Color.A) text.Color = text.Color.WithAlpha(image.Color.A);
    }
}

/// <summary>
/// Moves the intro camera from one point to another over the level in <see cref="duration"/> seconds of scaled
/// time, always facing <see cref="lookAt"/>. Starts over each time its object is switched on.
/// </summary>
public sealed class IntroCameraSweep : Logic, IEnableHook, IFrameHook
{
    public System.Numerics.Vector3 from, to, lookAt;
    public float duration = 3f;

    private float _t;

    public void OnEnabled()
    {
        _t = 0f;
        Place();
    }

    public void OnFrame()
    {
        _t += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        float k = duration > 0f ? Math.Clamp(_t / duration, 0f, 1f) : 1f;
        k = k * k * (3f - 2f * k); // ease in and out
        Transform.Position = System.Numerics.Vector3.Lerp(from, to, k);
        Transform.LookAt(lookAt);
    }
}
