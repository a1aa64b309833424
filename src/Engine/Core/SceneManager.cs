namespace Lanesplit.Engine.Core;

/// <summary>
/// Scenes by build index and name. A load replaces every object of the current scene, except those that survive
/// loads; it happens at the end of the frame it was asked for, or after several frames for a background load.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<int, (string Name, Action<GameEngine> Build)> _byIndex = [];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private int? _pending;
    private SceneLoad? _background;

    internal SceneManager(GameEngine engine) => _engine = engine;

    /// <summary>Frames a background load takes before it switches.</summary>
    public int BackgroundLoadFrames { get; set; } = 10;

    public Scene? Active { get; private set; }

    /// <summary>Called on the main thread after a new scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a scene's objects are gone and before the next scene is built.</summary>
    public event Action<Scene>? SceneUnloaded;

    public void Register(int buildIndex, string name, Action<GameEngine> build)
    {
        _byIndex[buildIndex] = (name, build);
        _byName[name] = buildIndex;
    }

    public bool Exists(int buildIndex) => _byIndex.ContainsKey(buildIndex);

    public int IndexOf(string name) => _byName.TryGetValue(name, out var i) ? i : -1;

    public string? NameOf(int buildIndex) => _byIndex.TryGetValue(buildIndex, out var s) ? s.Name : null;

    public IEnumerable<int> BuildIndices => _byIndex.Keys.Order();

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        if (!_byIndex.ContainsKey(buildIndex))
        {
            _engine.Log.Error($"scene {buildIndex} is not registered");
            return;
        }

        _pending = buildIndex;
    }

    public void Load(string name)
    {
        if (!_byName.TryGetValue(name, out var index))
        {
            _engine.Log.Error($"scene \"{name}\" is not registered");
            return;
        }

        Load(index);
    }

    /// <summary>Starts loading a scene in the background; the returned operation reports progress.</summary>
    public SceneLoad LoadInBackground(int buildIndex)
    {
        var op = new SceneLoad(buildIndex);
        if (!_byIndex.ContainsKey(buildIndex))
        {
            _engine.Log.Error($"scene {buildIndex} is not registered");
            op.IsDone = true;
            return op;
        }

        _background = op;
        return op;
    }

    public SceneLoad LoadInBackground(string name) => LoadInBackground(IndexOf(name));

    /// <summary>Builds a scene now, outside the frame loop (the host's first scene, tests).</summary>
    public void LoadNow(int buildIndex)
    {
        if (!_byIndex.ContainsKey(buildIndex))
        {
            _engine.Log.Error($"scene {buildIndex} is not registered");
            return;
        }

        Switch(buildIndex);
    }

    /// <summary>Runs at the end of each frame: finishes a due load.</summary>
    internal void EndOfFrame()
    {
        if (_pending is int index)
        {
            _pending = null;
            _background = null;
            Switch(index);
            return;
        }

        if (_background is { } op)
        {
            op.FramesLoaded++;
            op.Progress = MathF.Min(0.9f, 0.9f * op.FramesLoaded / Math.Max(1, BackgroundLoadFrames));
            if (op.FramesLoaded >= BackgroundLoadFrames)
            {
                _background = null;
                Switch(op.BuildIndex);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
    }

    private void Switch(int buildIndex)
    {
        var (name, build) = _byIndex[buildIndex];
        if (Active != null)
        {
            Active.IsLoaded = false;
            _engine.UnloadSceneObjects(Active);
            SceneUnloaded?.Invoke(Active);
        }

        var scene = new Scene(buildIndex, name) { IsLoaded = true };
        Active = scene;
        _engine.BuildScene(scene, build);
        _engine.Log.Info($"scene {buildIndex} \"{name}\" loaded");
        _engine.Log.MakeRoom();
        _engine.Audio.Recorder?.ReserveLog();
        SceneLoaded?.Invoke(scene);
    }
}
