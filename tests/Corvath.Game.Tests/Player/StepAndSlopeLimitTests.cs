using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Game.Content.Training;

namespace Corvath.Game.Tests.Player;

/// <summary>Running onto steps and up slopes too steep to walk: the limits hold at every gait.</summary>
public sealed class StepAndSlopeLimitTests
{
    public static TheoryData<float, string> StepsAndGaits => new()
    {
        { 0.3f, "W" }, { 0.6f, "W" }, { 0.3f, "W+LeftShift" }, { 0.6f, "W+LeftShift" },
    };

    [Theory]
    [MemberData(nameof(StepsAndGaits))]
    public void Running_onto_a_step_carries_the_player_onto_it_not_over_it(float height, string keys)
    {
        var w = new TrainingWorld();
        float x = Array.Find(TrainingLayout.Steps, s => s.height == height).x;
        w.PlaceAt(new Vector3(x, 0f, TrainingLayout.StepFrontZ - 8f));
        w.Hold(keys.Split('+'));
        float highest = float.MinValue, fastestUp = 0f;
        bool onTop = false;
        for (int i = 0; i < 240 && !onTop; i++)
        {
            w.Host.Step();
            if (w.Position.Z > TrainingLayout.StepFrontZ - 0.6f)
            {
                highest = MathF.Max(highest, w.FeetY - height);
                fastestUp = MathF.Max(fastestUp, w.Rb.Velocity.Y);
            }
            onTop = w.Position.Z > TrainingLayout.StepFrontZ + 2f;
        }
        Assert.True(onTop, $"never got onto the {height} m step");
        Assert.True(highest <= 0.1f, $"feet {highest:0.00} m above the step's top, {fastestUp:0.0} m/s upward");
    }
}
