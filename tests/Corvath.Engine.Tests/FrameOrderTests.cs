using Corvath.Engine;

namespace Corvath.Engine.Tests;

public class FrameOrderTests
{
    private sealed class Recorder : Behaviour, IAwake, IOnEnable, IStart, IFixedUpdate, IUpdate, ILateUpdate, IOnGui, IOnDisable, IOnDestroy
    {
        public static List<string> Log = new();
        public string Id = "a";
        public void Awake() => Log.Add(Id + ":awake");
        public void OnEnable() => Log.Add(Id + ":enable");
        public void Start() => Log.Add(Id + ":start");
        public void FixedUpdate() => Log.Add(Id + ":fixed");
        public void Update() => Log.Add(Id + ":update");
        public void LateUpdate() => Log.Add(Id + ":late");
        public void OnGUI() => Log.Add(Id + ":gui");
        public void OnDisable() => Log.Add(Id + ":disable");
        public void OnDestroy() => Log.Add(Id + ":destroy");
    }

    [Fact]
    public void HooksRunInTheDocumentedOrder()
    {
        Recorder.Log = new();
        // 0.02 s frames: exactly one physics step per frame.
        var t = new TestEngine(_ => new GameObject("r").AddComponent<Recorder>(), frameDelta: 0.02f);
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
            var go = new GameObject("x");
            go.AddComponent<Probe>().OnAwake = p => sawSibling = p.GetComponent<Recorder>() is not null;
            second = go.AddComponent<Recorder>();
        });
        Assert.True(sawSibling);
        Assert.NotNull(second);
    }

    private sealed class Probe : Behaviour, IAwake
    {
        public Action<Probe>? OnAwake;
        public void Awake() => OnAwake?.Invoke(this);
    }

    private sealed class Spawner : Behaviour, IUpdate
    {
        public GameObject? Template;
        public GameObject? Copy;
        public void Update()
        {
            if (Copy is null && Template is not null)
            {
                Recorder.Log.Add("spawn");
                Copy = GameObject.Instantiate(Template);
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
            var template = GameObject.CreateTemplate("tpl");
            template.AddComponent<Recorder>().Id = "c";
            new GameObject("spawner").AddComponent<Spawner>().Template = template;
        });
        Assert.Equal(["spawn", "c:awake", "c:enable", "spawned"], Recorder.Log);
        Recorder.Log.Clear();
        t.Step();
        Assert.Equal(["c:start", "c:update", "c:late", "c:gui"], Recorder.Log);
    }

    [Fact]
    public void DeactivationDisablesAndDestroyRemovesAtTheEndOfTheFrame()
    {
        Recorder.Log = new();
        GameObject? go = null;
        var t = new TestEngine(_ => go = new GameObject("r"));
        go!.AddComponent<Recorder>();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["a:awake", "a:enable", "a:disable", "a:enable"], Recorder.Log);
        Recorder.Log.Clear();
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed); // still there for the rest of the frame
        t.Step();
        Assert.True(go.IsDestroyed);
        Assert.False(go.Alive());
        Assert.Contains("a:destroy", Recorder.Log);
        Assert.Null(t.Engine.Scenes.ActiveScene.Find("r"));
    }

    private sealed class Activator : Behaviour, IUpdate
    {
        public GameObject? Target;
        public void Update()
        {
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
            var sleeper = new GameObject("sleeper");
            sleeper.AddComponent<Recorder>().Id = "s";
            sleeper.SetActive(false);
            new GameObject("waker").AddComponent<Activator>().Target = sleeper;
        });
        Assert.Equal(["activate", "s:awake", "s:enable", "activated"], Recorder.Log);
        Recorder.Log.Clear();
        t.Step();
        Assert.Equal(["s:start", "s:update", "s:late", "s:gui"], Recorder.Log);
    }
}
