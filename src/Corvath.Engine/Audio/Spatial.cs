using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Engine.Audio;

public enum AudioGroup { Effects, Music, Interface }

/// <summary>How a positional sound fades with distance beyond its minimum distance.</summary>
public enum Rolloff
{
    /// <summary>min / distance (halving per doubling of distance), silent past the maximum distance.</summary>
    Logarithmic,
    /// <summary>Straight from full volume at the minimum distance to silence at the maximum.</summary>
    Linear,
}

/// <summary>Where the ears are (the listener's world pose).</summary>
public readonly record struct ListenerPose(Vector3 Position, Quaternion Rotation)
{
    public static readonly ListenerPose Origin = new(Vector3.Zero, Quaternion.Identity);
}

/// <summary>Turns a source's volume, pan and 3D settings into left and right gains.</summary>
public static class Spatial
{
    /// <summary>How far a positional sound may pull toward one ear (1 = fully to one side).</summary>
    public const float MaxSpatialPan = 0.8f;

    public static float Attenuation(float distance, float minDistance, float maxDistance, Rolloff rolloff)
    {
        minDistance = MathF.Max(0.0001f, minDistance);
        maxDistance = MathF.Max(minDistance, maxDistance);
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        return rolloff == Rolloff.Linear
            ? 1f - (distance - minDistance) / (maxDistance - minDistance)
            : minDistance / distance;
    }

    /// <summary>Balance-style pan: centre gives (1, 1), fully left (1, 0), fully right (0, 1).</summary>
    public static (float l, float r) Pan(float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (MathF.Min(1f, 1f - pan), MathF.Min(1f, 1f + pan));
    }

    /// <summary>
    /// Gains for a source: the flat part (volume and stereo pan) blended by <paramref name="spatialBlend"/> with the
    /// positional part (distance attenuation and a pan toward the side the sound comes from).
    /// </summary>
    public static (float l, float r) Gains(float volume, float pan, float spatialBlend, Vector3 position,
        in ListenerPose listener, float minDistance, float maxDistance, Rolloff rolloff)
    {
        var (fl, fr) = Pan(pan);
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f) return (fl * volume, fr * volume);

        Vector3 rel = position - listener.Position;
        float d = rel.Length();
        float att = Attenuation(d, minDistance, maxDistance, rolloff);
        float side = 0f;
        if (d > 1e-4f)
        {
            var local = Vector3.Transform(rel / d, Quaternion.Inverse(listener.Rotation));
            side = Math.Clamp(local.X, -1f, 1f) * MaxSpatialPan;
        }
        var (sl, sr) = Pan(side);
        float l = (1f - blend) * fl + blend * sl * att;
        float r = (1f - blend) * fr + blend * sr * att;
        return (l * volume, r * volume);
    }
}
