using Corvath.Engine.Core;
using Corvath.Engine.Scheduling;

namespace Corvath.Engine.Scenes;

/// <summary>A scene in the build order: a name and the code that builds its content.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>The handle of an asynchronous scene load: progress climbs over a few frames, then the scene switches.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(int buildIndex, int frames)
    {
        BuildIndex = buildIndex;
        FramesNeeded = Math.Max(1, frames);
    }

    public int BuildIndex { get; }
    internal int FramesNeeded;
    internal int FramesDone;

    /// <summary>0..0.9 while loading, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 until this is set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    bool IYieldInstruction.KeepWaiting => !IsDone;
}

/// <summary>
/// The build order of scenes and the loads between them. A load takes effect at the start of the next frame
/// (the rest of the current frame still runs); of several requests in one frame the last wins.
/// </summary>
public sealed class SceneDirector
{
    private readonly EngineContext _engine;
    private readonly List<SceneDefinition> _build = new();
    private int? _pendingIndex;
    private SceneLoadOperation? _pendingAsync;

    internal SceneDirector(EngineContext engine)
    {
        _engine = engine;
        ActiveScene = new Scene(engine, "", -1);
    }

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<SceneDefinition> BuildOrder => _build;

    /// <summary>Frames an asynchronous load takes before it switches (the progress the loading screens show).</summary>
    public int AsyncLoadFrames { get; set; } = 6;

    /// <summary>Raised after a scene is built and its creation hooks ran.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before a scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    public void Add(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the build order.");
        _build.Add(new SceneDefinition(name, build));
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++)
            if (_build[i].Name == name) return i;
        return -1;
    }

    public bool Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build order.");
            return false;
        }
        return Load(i);
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            _engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build order has {_build.Count} scenes.");
            return false;
        }
        _pendingIndex = buildIndex;
        _pendingAsync = null;
        return true;
    }

    public SceneLoadOperation? LoadAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build order.");
            return null;
        }
        return LoadAsync(i);
    }

    public SceneLoadOperation? LoadAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            _engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build order has {_build.Count} scenes.");
            return null;
        }
        var op = new SceneLoadOperation(buildIndex, AsyncLoadFrames);
        _pendingAsync = op;
        _pendingIndex = null;
        return op;
    }

    public bool HasPendingLoad => _pendingIndex is not null || _pendingAsync is not null;

    /// <summary>Frame phase 1: a requested load takes effect.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pendingAsync is { } op)
        {
            op.FramesDone++;
            op.Progress = Math.Min(0.9f, 0.9f * op.FramesDone / op.FramesNeeded);
            if (op.FramesDone < op.FramesNeeded || !op.AllowSceneActivation) return;
            _pendingAsync = null;
            Switch(op.BuildIndex);
            op.Progress = 1f;
            op.IsDone = true;
            return;
        }
        if (_pendingIndex is { } index)
        {
            _pendingIndex = null;
            Switch(index);
        }
    }

    private void Switch(int index)
    {
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        _engine.Lifecycle.DestroyScene(old);
        old.IsLoaded = false;
        _engine.Preferences.Save();

        var def = _build[index];
        var scene = new Scene(_engine, def.Name, index);
        ActiveScene = scene;
        _engine.Time.MarkLevelLoaded();
        _engine.Log.Info($"Loading scene '{def.Name}' (build index {index}).");

        var lc = _engine.Lifecycle;
        lc.Suspended = true;
        try
        {
            def.Build(scene);
        }
        catch (Exception e)
        {
            _engine.ReportException(null, $"building scene '{def.Name}'", e);
        }
        finally
        {
            lc.Suspended = false;
        }
        // Every object of the scene exists: creation and enable hooks, roots in creation order.
        foreach (var root in scene.RootObjects())
            if (!root.IsDestroyed) lc.ActivateTree(root);
        SceneLoaded?.Invoke(scene);
    }
}
