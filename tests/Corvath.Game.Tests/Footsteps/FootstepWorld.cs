using System.Numerics;
using Corvath.Engine;
using Corvath.Engine.Audio;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;
using Corvath.Game.Tests.Player;

namespace Corvath.Game.Tests.Footsteps;

/// <summary>
/// The Training scene with a recorder on the player's footsteps and a tagged floor laid out in the open east
/// field, clear of the stations, so a test can walk on any surface it names.
/// </summary>
internal sealed class FootstepWorld
{
    public readonly TrainingWorld W = new();
    public readonly List<(AudioClip clip, float volume, float time)> Steps = [];

    /// <summary>South-west corner of the test floor; it runs 30 m north, its top a little above the ground.</summary>
    public static readonly Vector3 FloorStart = new(60f, 0.02f, -40f);

    public FootstepWorld()
    {
        Feet = W.Walker.FootstepsComponent ?? throw new InvalidOperationException("The walker has no footsteps.");
        Feet.StepPlayed += (clip, volume) => Steps.Add((clip, volume, W.Now));
    }

    public Footsteps_Krt Feet { get; }
    public SoundBank Bank => AudioSystem.For(W.Engine).Sounds;

    /// <summary>Lays a floor tagged <paramref name="tag"/> and puts the player at its south end, facing north.</summary>
    public void StandOn(string tag)
    {
        LevelGeometry.Block($"Test Floor {tag}", new Vector3(FloorStart.X - 5f, -0.5f, FloorStart.Z - 2f),
            new Vector3(FloorStart.X + 5f, FloorStart.Y, FloorStart.Z + 30f), default, tag);
        W.PlaceAt(FloorStart);
    }

    /// <summary>Holds <paramref name="keys"/> for <paramref name="seconds"/> after a short run-up and returns the
    /// steps recorded over that time.</summary>
    public List<(AudioClip clip, float volume, float time)> Walk(float seconds, params string[] keys)
    {
        W.Hold(keys);
        W.RunFor(0.6f);
        Steps.Clear();
        W.RunFor(seconds);
        W.Release(keys);
        return [.. Steps];
    }

    /// <summary>Footfalls per second over a recording, from the first step to the last.</summary>
    public static float Rate(List<(AudioClip clip, float volume, float time)> steps) =>
        steps.Count < 2 ? 0f : (steps.Count - 1) / (steps[^1].time - steps[0].time);
}
