using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Engine.Tests;

public class TimeScaleRequestTests
{
    /// <summary>
    /// Runs a sequence of requests: "a=0.5" sets a, "a~0.5" adjusts a where it stands, "-a" clears a, "*" clears
    /// them all.
    /// </summary>
    private static TimeScaleRequests Apply(string sequence)
    {
        var r = new TimeScaleRequests();
        foreach (var op in sequence.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (op == "*") r.ClearAll();
            else if (op[0] == '-') r.Clear(op[1..]);
            else if (op.Split('=') is [var set, var s]) r.Set(set, float.Parse(s, CultureInfo.InvariantCulture));
            else if (op.Split('~') is [var adjust, var a]) r.Adjust(adjust, float.Parse(a, CultureInfo.InvariantCulture));
            else throw new ArgumentException(op);
        }
        return r;
    }

    [Theory]
    // sequence → effective scale, winning request ("" for none)
    [InlineData("", 1f, "")]
    [InlineData("pause=0", 0f, "pause")]
    [InlineData("slow=0.3 pause=0", 0f, "pause")]                 // the most recent wins
    [InlineData("pause=0 slow=0.3", 0.3f, "slow")]
    [InlineData("slow=0.3 pause=0 -pause", 0.3f, "slow")]         // clearing falls back to what was there
    [InlineData("slow=0.3 pause=0 -slow", 0f, "pause")]           // clearing an older one changes nothing
    [InlineData("slow=0.3 pause=0 -pause -slow", 1f, "")]         // none left: 1
    [InlineData("slow=0.3 pause=0 slow=0.5", 0.5f, "slow")]       // setting again makes it the most recent
    [InlineData("slow=0.3 pause=0 slow~0.5", 0f, "pause")]        // adjusting keeps its place under the later one
    [InlineData("slow=0.3 pause=0 slow~0.5 -pause", 0.5f, "slow")]
    [InlineData("pause=0 slow~0.5", 0.5f, "slow")]                // adjusting a new one makes it
    [InlineData("slow=0.3 slow~0.6", 0.6f, "slow")]
    [InlineData("a=0 b=0.5 c=2 -b", 2f, "c")]                     // faster than real time is a scale too
    [InlineData("a=0 b=0.5 c=2 -c", 0.5f, "b")]
    [InlineData("a=0 b=0.5 -nobody", 0.5f, "b")]
    [InlineData("a=0 b=0.5 * c=0.25", 0.25f, "c")]
    [InlineData("a=0 b=0.5 *", 1f, "")]
    [InlineData("a=0 -a -a", 1f, "")]
    public void TheMostRecentLiveRequestDecides(string sequence, float scale, string winner)
    {
        var r = Apply(sequence);
        Assert.Equal(scale, r.Scale);
        Assert.Equal(winner == "" ? null : winner, r.Winner);
    }

    [Fact]
    public void EveryRequestKeepsItsOwnScaleWhetherItWinsOrNot()
    {
        var r = Apply("slow=0.3 pause=0 slow~0.5");
        Assert.True(r.TryGet("slow", out float slow));
        Assert.Equal(0.5f, slow);
        Assert.True(r.IsLive("pause"));
        Assert.False(r.TryGet("ready", out _));
        Assert.Equal(2, r.Count);
        Assert.Equal("pause=0, slow=0.5", Apply("pause=0 slow=0.5").ToString());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.01f)]
    [InlineData(float.PositiveInfinity)]
    public void AScaleThatIsNoTimeScaleIsRefusedAndChangesNothing(float bad)
    {
        var r = Apply("slow=0.3");
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Set("pause", bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Adjust("slow", bad));
        Assert.Throws<ArgumentException>(() => r.Set("", 0f));
        Assert.Equal(0.3f, r.Scale);
        Assert.Equal(1, r.Count);

        var t = new TestEngine();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.Time.TimeScale = bad);
        Assert.Equal(1f, t.Engine.Time.TimeScale);
    }

    [Fact]
    public void ADirectWriteIsTheScriptRequestMadeTheMostRecent()
    {
        var t = new TestEngine();
        var r = t.Engine.Time.ScaleRequests;
        r.Set("pause", 0f);
        t.Engine.Time.TimeScale = 0.5f;
        Assert.Equal(0.5f, t.Engine.Time.TimeScale);
        Assert.Equal(TimeScaleRequests.Script, r.Winner);

        r.Set("camera", 0.001f);
        Assert.Equal(0.001f, t.Engine.Time.TimeScale);
        r.Clear("camera");
        r.Clear(TimeScaleRequests.Script);
        Assert.Equal(0f, t.Engine.Time.TimeScale); // the pause was there all along
    }

    private sealed class Freezer : Logic, ICreateHook
    {
        public void OnCreated() => Time.ScaleRequests.Set("intro", 0.5f);
    }

    [Fact]
    public void ASceneLoadEndsEveryRequestBeforeTheNewSceneIsMade()
    {
        var t = new TestEngine();
        t.Engine.Scenes.Add("Frozen", _ => new SceneObject("f").AddComponent<Freezer>());
        var r = t.Engine.Time.ScaleRequests;
        r.Set("pause", 0f);
        r.Set("camera", 0.001f);

        t.Engine.Scenes.Load("Other");
        t.Step();
        Assert.Equal(1f, t.Engine.Time.TimeScale);
        Assert.Equal(0, r.Count);

        // A request made while the new scene is created is the new scene's and stays.
        r.Set("pause", 0f);
        t.Engine.Scenes.Load("Frozen");
        t.Step();
        Assert.Equal(0.5f, t.Engine.Time.TimeScale);
        Assert.Equal("intro", r.Winner);
    }
}
