/*
 * Pins the order in which component hooks run over an object's life. Recorder appends each hook to
 * a static log that tests compare with an expected list, and the other components act from inside
 * a hook to test creation, copying and activation midway through a frame. Building a TestEngine
 * sets up the scene and already runs one frame, so the log has entries before the first Step.
 */
using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Engine.Tests;

public class FrameOrderTests
{
    private sealed class Recorder : Logic, ICreateHook, IEnableHook, IStartHook, IPhysicsStepHook, IFrameHook, IAfterFrameHook, IGuiPassHook, IDisableHook, IDestroyHook
    {
        /// <summary>
        /// Shared by all recorders so that hooks of different objects land in one sequence. Each
        /// test that reads it puts in a new list first, or entries of an earlier test would remain.
        /// </summary>
        public static List<string> Log = new();
        public string Id = "a";
        public void OnCreated() => Log.Add(Id + ":awake");
        public void OnEnabled() => Log.Add(Id + ":enable");
        public void OnStarted() => Log.Add(Id + ":start");
        public void OnPhysicsStep() => Log.Add(Id + ":fixed");
        public void OnFrame() => Log.Add(Id + ":update");
        public void OnAfterFrame() => Log.Add(Id + ":late");
        public void OnGuiPass() => Log.Add(Id + ":gui");
        public void OnDisabled() => Log.Add(Id + ":disable");
        public void OnDestroyed() => Log.Add(Id + ":destroy");
    }

    [Fact]
    public void HooksRunInTheDocumentedOrder()
    {
        Recorder.Log = new();
        // 0.02 s frames: exactly one physics step per frame.
        var t = new TestEngine(_ => new SceneObject("r").AddComponent<Recorder>(), frameDelta: 0.02f);
        // The frame run during construction has no physics step; the first one comes with the Step
        // below.
        Assert.Equal(["a:awake", "a:enable", "a:start", "a:update", "a:late", "a:gui"], Recorder.Log);
        Recorder.Log.Clear();
        t.Step();
        Assert.Equal(["a:fixed", "a:update", "a:late", "a:gui"], Recorder.Log);
    }

    [Fact]
    public void SiblingComponentsAllExistBeforeAnyCreationHook()
    {
        Recorder? second = null;
        bool sawSibling = false;
        var t = new TestEngine(_ =>
        {
            var go = new SceneObject("x");
            // The callback is set after AddComponent has returned and still gets called, because
            // creation hooks wait until the scene has been built. By then the Recorder added on
            // the next line exists too.
            go.AddComponent<Probe>().OnAwake = p => sawSibling = p.GetComponent<Recorder>() is not null;
            second = go.AddComponent<Recorder>();
        });
        Assert.True(sawSibling);
        Assert.NotNull(second);
    }

    private sealed class Probe : Logic, ICreateHook
    {
        public Action<Probe>? OnAwake;
        public void OnCreated() => OnAwake?.Invoke(this);
    }

    private sealed class Spawner : Logic, IFrameHook
    {
        public SceneObject? Template;
        public SceneObject? Copy;
        /// <summary>
        /// Copies once, as Copy is set from then on. The two log entries enclose the copying, so
        /// whatever hooks run inside the call appear between them.
        /// </summary>
        public void OnFrame()
        {
            if (Copy is null && Template is not null)
            {
                Recorder.Log.Add("spawn");
                Copy = SceneObject.Copy(Template);
                Recorder.Log.Add("spawned");
            }
        }
    }

    [Fact]
    public void ObjectCopiedInsideAHookIsCreatedAtOnceAndStartsInALaterFrame()
    {
        Recorder.Log = new();
        var t = new TestEngine(_ =>
        {
            var template = SceneObject.CreateTemplate("tpl");
            template.AddComponent<Recorder>().Id = "c";
            new SceneObject("spawner").AddComponent<Spawner>().Template = template;
        });
        // The template logs nothing of its own. The copy takes over the Id "c" and is awake and
        // enabled before Copy returns, but its start waits for the next frame.
        Assert.Equal(["spawn", "c:awake", "c:enable", "spawned"], Recorder.Log);
        Recorder.Log.Clear();
        t.Step();
        Assert.Equal(["c:start", "c:update", "c:late", "c:gui"], Recorder.Log);
    }

    [Fact]
    public void DeactivationDisablesAndDestroyRemovesAtTheEndOfTheFrame()
    {
        Recorder.Log = new();
        SceneObject? go = null;
        var t = new TestEngine(_ => go = new SceneObject("r"));
        // The scene is already built here, so the creation hooks run within AddComponent, and both
        // SetActive calls log at once without a step.
        go!.AddComponent<Recorder>();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["a:awake", "a:enable", "a:disable", "a:enable"], Recorder.Log);
        Recorder.Log.Clear();
        SceneObject.Destroy(go);
        Assert.False(go.IsDestroyed); // still there for the rest of the frame
        t.Step();
        Assert.True(go.IsDestroyed);
        Assert.False(go.Alive());
        // Only the presence of the entry is checked, since the step may log other hooks before it.
        Assert.Contains("a:destroy", Recorder.Log);
        Assert.Null(t.Engine.Scenes.ActiveScene.Find("r"));
    }

    private sealed class Activator : Logic, IFrameHook
    {
        public SceneObject? Target;
        public void OnFrame()
        {
            // Acts only while the target is inactive, so the activation is logged once.
            if (Target is null || Target.ActiveSelf) return;
            Recorder.Log.Add("activate");
            Target.SetActive(true);
            Recorder.Log.Add("activated");
        }
    }

    [Fact]
    public void ObjectActivatedInsideAHookIsCreatedAtOnceAndStartsInALaterFrame()
    {
        Recorder.Log = new();
        var t = new TestEngine(_ =>
        {
            var sleeper = new SceneObject("sleeper");
            sleeper.AddComponent<Recorder>().Id = "s";
            // Switched off while the scene is still being built, before any creation hook, so even
            // "s:awake" waits for the activation.
            sleeper.SetActive(false);
            new SceneObject("waker").AddComponent<Activator>().Target = sleeper;
        });
        Assert.Equal(["activate", "s:awake", "s:enable", "activated"], Recorder.Log);
        Recorder.Log.Clear();
        t.Step();
        Assert.Equal(["s:start", "s:update", "s:late", "s:gui"], Recorder.Log);
    }
}
