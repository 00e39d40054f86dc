using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine;

namespace Corvath.Game.Tests.Props;

/// <summary>A headless engine with an empty "Props" scene loaded (build position 0) and a second "Other" scene.</summary>
internal sealed class PropsFixture : HeadlessWorld
{
    public PropsFixture(float frameDelta = 0.25f) : base(frameDelta: frameDelta)
    {
        Engine.Scenes.Add("Props", _ => { });
        Engine.Scenes.Add("Other", _ => { });
        Open(0);
    }

    public float Now => (float)Engine.Time.Now;

    /// <summary>A new object in the active scene carrying a component of type T.</summary>
    public T Spawn<T>(Vector3 position = default, string name = "prop") where T : Component, new()
    {
        Engine.MakeCurrent();
        var go = new SceneObject(name);
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
