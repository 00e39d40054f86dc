/*
 * Exercises scene objects and scene loading on a headless engine: copying a template, refusing to
 * destroy one, deferred and asynchronous loads, and component lookup into a caller's list.
 * TestEngine's constructor opens the scene "Test" and has run its first frame by the time it
 * returns; the tests then advance with Step. Holder and Loader are small components that carry the
 * state the assertions read.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Engine.Tests;

public class SceneAndCopyTests
{
    private sealed class Holder : Logic
    {
        public SceneObject? Child;
        public Holder? Self;
        public SceneObject? Outside;
        public SceneObject[] List = [];
        public float Value;
    }

    [Fact]
    public void CopyRemapsInternalReferencesAndKeepsOutsideOnesAndTheActiveFlag()
    {
        SceneObject? outside = null;
        var t = new TestEngine(_ => outside = new SceneObject("outside"));
        var tpl = SceneObject.CreateTemplate("tpl");
        var child = new SceneObject("child", null, t.Engine);
        child.Transform.SetParent(tpl.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var h = tpl.AddComponent<Holder>();
        // Child, Self and List[0] point inside the template, Outside and List[1] beyond it, so one
        // copy covers both cases: inner references must move to the copy's own objects, outer ones
        // must stay.
        h.Child = child; h.Self = h; h.Outside = outside; h.List = [child, outside!]; h.Value = 3.5f;

        var copy = SceneObject.Copy(tpl, new Vector3(10, 0, 0), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, ch.Child);
        Assert.Same(ch, ch.Self);
        Assert.Same(outside, ch.Outside);
        Assert.Same(ch.Child, ch.List[0]);
        Assert.NotSame(h.List, ch.List);
        Assert.Equal(3.5f, ch.Value);
        // The child's local (0, 1, 0) adds to the copy's position (10, 0, 0) under an identity
        // rotation.
        Assert.Equal(new Vector3(10, 1, 0), ch.Child!.Transform.Position);

        tpl.SetActive(false);
        var inactive = SceneObject.Copy(tpl);
        Assert.False(inactive.ActiveSelf);
        Assert.True(tpl.IsTemplate && !copy.IsTemplate);
    }

    [Fact]
    public void DestroyingATemplateIsRefused()
    {
        var t = new TestEngine();
        var tpl = SceneObject.CreateTemplate("tpl");
        SceneObject.Destroy(tpl);
        t.Step();
        Assert.False(tpl.IsDestroyed);
        Assert.Contains(t.Engine.Log.Lines, l => l.Text.Contains("Refused to destroy asset template 'tpl'"));
    }

    private sealed class Loader : Logic, IFrameHook
    {
        public bool After;
        public void OnFrame()
        {
            Engine.Scenes.Load("Other");
            After = true; // the rest of the frame still runs
        }
    }

    [Fact]
    public void SceneLoadRequestedMidFrameTakesEffectNextFrame()
    {
        Loader? l = null;
        var t = new TestEngine(_ => l = new SceneObject("l").AddComponent<Loader>());
        // OnFrame already ran in the constructor's load frame, so the request is pending here, yet
        // "Test" stays active until the next Step.
        Assert.True(l!.After);
        Assert.Equal("Test", t.Engine.Scenes.ActiveScene.Name);
        t.Step();
        Assert.Equal("Other", t.Engine.Scenes.ActiveScene.Name);
        Assert.True(l.IsDestroyed);
    }

    [Fact]
    public void LastLoadRequestInAFrameWinsAndAsyncLoadReportsProgress()
    {
        var t = new TestEngine();
        t.Engine.Scenes.Load("Other");
        t.Engine.Scenes.Load("Test");
        t.Step();
        Assert.Equal("Test", t.Engine.Scenes.ActiveScene.Name);

        var op = t.Engine.Scenes.LoadAsync("Other")!;
        // One frame moves the load along without finishing it; the ten that follow must complete
        // it.
        t.Step();
        Assert.InRange(op.Progress, 0.01f, 0.9f);
        Assert.False(op.IsDone);
        t.Step(10);
        Assert.True(op.IsDone);
        Assert.Equal("Other", t.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void FillingAListOfComponentsClearsItFirstAndFollowsTheObject()
    {
        var t = new TestEngine();
        var o = new SceneObject("o");
        var a = o.AddComponent<Holder>();
        var b = o.AddComponent<Holder>();
        // Three stale entries against two real components: ending with [a, b] shows the list is
        // emptied before it is filled, and the return value is the new count.
        var list = new List<Holder> { a, a, a };
        Assert.Equal(2, o.GetComponents(list));
        Assert.Equal([a, b], list);

        SceneObject.DestroyImmediate(a);
        Assert.Equal(1, o.GetComponents(list));
        Assert.Same(b, Assert.Single(list));
        Assert.Equal(2, o.GetComponents(new List<Component>())); // the transform and the live holder
    }
}
