using System.Globalization;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Scenes;

/// <summary>
/// Scenes by build index and name. A load requested during a frame happens at the end of that frame:
/// every object not marked to survive is destroyed, then the new scene's builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _engine;
    private readonly SortedDictionary<int, (string Name, Func<ISceneBuilder> Factory)> _scenes = new();
    private int? _pending;

    internal SceneManager(EngineRuntime engine)
    {
        _engine = engine;
        ActiveScene = new Scene(-1, "");
    }

    /// <summary>The scene loaded last (build index -1 before the first load).</summary>
    public Scene ActiveScene { get; private set; }

    public int SceneCount => _scenes.Count;

    /// <summary>The registered build indices, in order.</summary>
    public IEnumerable<int> BuildIndices => _scenes.Keys;

    /// <summary>Raised after a scene was built and its creation steps ran.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool IsLoadPending => _pending.HasValue;

    public void Register(int buildIndex, string name, Func<ISceneBuilder> factory) => _scenes[buildIndex] = (name, factory);

    public bool Has(string name) => IndexOf(name) >= 0;

    public int IndexOf(string name)
    {
        foreach (var (index, entry) in _scenes)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                return index;
            }
        }

        return -1;
    }

    public string NameOf(int buildIndex) => _scenes.TryGetValue(buildIndex, out var e) ? e.Name : "";

    /// <summary>Requests a load at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            _engine.Log.LogError("scene " + buildIndex.ToString(CultureInfo.InvariantCulture) + " is not in the build");
            return;
        }

        _pending = buildIndex;
    }

    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.LogError("scene \"" + name + "\" is not in the build");
            return;
        }

        _pending = index;
    }

    /// <summary>Loads a scene at once (hosts use it for the first scene; tests for set-up).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        _pending = null;
        Load(buildIndex);
    }

    public void LoadSceneNow(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.LogError("scene \"" + name + "\" is not in the build");
            return;
        }

        LoadSceneNow(index);
    }

    internal void PerformPendingLoad()
    {
        if (_pending is { } index)
        {
            _pending = null;
            Load(index);
        }
    }

    private void Load(int buildIndex)
    {
        if (!_scenes.TryGetValue(buildIndex, out var entry))
        {
            _engine.Log.LogError("scene " + buildIndex.ToString(CultureInfo.InvariantCulture) + " is not in the build");
            return;
        }

        _engine.UnloadSceneObjects();
        var scene = new Scene(buildIndex, entry.Name);
        ActiveScene = scene;
        _engine.IsBuildingScene = true;
        try
        {
            entry.Factory().Build(_engine, scene);
        }
        catch (Exception e)
        {
            _engine.Log.LogException(e, "building scene \"" + entry.Name + "\"");
        }
        finally
        {
            _engine.IsBuildingScene = false;
        }

        _engine.RunDeferredCreation();
        foreach (var m in _engine.Modules)
        {
            try
            {
                m.OnSceneLoaded(scene);
            }
            catch (Exception e)
            {
                _engine.Log.LogException(e, "module " + m.GetType().Name + " scene load");
            }
        }

        SceneLoaded?.Invoke(scene);
        _engine.Log.Log("scene loaded: " + scene);
    }
}
