using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Scenes;

/// <summary>Registered scene builders, the active scene, the kept objects and background loads.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> _loads = [];
    private Scene? _incoming;

    internal SceneManager()
    {
        ActiveScene = new Scene("(empty)");
        KeptScene = new Scene("(kept)");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Roots that survive scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>The scene being activated while the old one is torn down, else the active one.</summary>
    internal Scene SceneForNewObjects => _incoming ?? ActiveScene;

    public event Action<Scene>? SceneActivated;

    public void Register(SceneBuilder builder) => _builders[builder.Name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>The registered scene names, in order.</summary>
    public IEnumerable<string> Names => _builders.Keys.Order(StringComparer.Ordinal);

    /// <summary>Prepares and activates a scene at once.</summary>
    public void LoadScene(string name)
    {
        var load = new SceneLoad(GetBuilder(name));
        using (var prep = load.Builder.Prepare())
            while (prep.MoveNext()) { }
        Activate(load);
    }

    /// <summary>
    /// Starts a background load; it advances once per frame, its first step inside this call (as
    /// a routine's does), so a scene with nothing to prepare is ready in the frame that asks for it.
    /// </summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(GetBuilder(name));
        _loads.Add(load);
        Prepare(load);
        return load;
    }

    internal void Advance()
    {
        for (var i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (!load.IsPrepared) Prepare(load);
            if (load.IsPrepared && load.AllowSceneActivation)
            {
                _loads.RemoveAt(i);
                Activate(load);
                return; // one activation per frame; a later load waits for the next
            }
        }
    }

    private static void Prepare(SceneLoad load)
    {
        load.Preparation ??= load.Builder.Prepare();
        bool more;
        try { more = load.Preparation.MoveNext(); }
        catch (Exception e)
        {
            Log.Error($"Scene '{load.SceneName}' failed to prepare: {e.Message}", e);
            more = false;
        }
        if (more)
        {
            load.Progress = Math.Clamp(load.Preparation.Current, 0f, 1f) * 0.9f;
            return;
        }
        load.Preparation.Dispose();
        load.IsPrepared = true;
        load.Progress = 0.9f;
    }

    private void Activate(SceneLoad load)
    {
        // Whatever the old scene's destroy steps create joins the new scene, so it is found,
        // and destroyed in turn, like anything else the new scene holds.
        var next = new Scene(load.SceneName);
        _incoming = next;
        try { DestroyRoots(ActiveScene); }
        finally { _incoming = null; }
        ActiveScene = next;
        try { load.Builder.Build(); }
        catch (Exception e) { Log.Error($"Scene '{load.SceneName}' failed to build: {e.Message}", e); }
        load.Progress = 1f;
        load.IsDone = true;
        Log.Info($"Scene '{load.SceneName}' is active.");
        // Listeners are the app's code: one that fails is logged and the frame goes on.
        try { load.RaiseCompleted(); }
        catch (Exception e) { Log.Error($"A listener of the load of scene '{load.SceneName}' failed: {e.Message}", e); }
        try { SceneActivated?.Invoke(ActiveScene); }
        catch (Exception e) { Log.Error($"A listener of the activation of scene '{load.SceneName}' failed: {e.Message}", e); }
    }

    internal SceneObject? Find(string name, bool includeInactive)
    {
        return Search(ActiveScene.Roots) ?? Search(KeptScene.Roots);

        SceneObject? Search(List<SceneObject> roots)
        {
            foreach (var root in roots)
                if (FindIn(root) is { } found) return found;
            return null;
        }

        SceneObject? FindIn(SceneObject obj)
        {
            if (!includeInactive && !obj.ActiveInHierarchy) return null;
            if (obj.Name == name) return obj;
            foreach (var child in obj.Children)
                if (FindIn(child) is { } found) return found;
            return null;
        }
    }

    internal void DestroyAll()
    {
        DestroyRoots(ActiveScene);
        DestroyRoots(KeptScene);
        _loads.Clear();
    }

    /// <summary>
    /// Destroys the roots from a copy of the list, last first: a root's destroy step may destroy
    /// other roots, which leaves the live list shorter than the index that walks it.
    /// </summary>
    private static void DestroyRoots(Scene scene)
    {
        var roots = scene.Roots.ToArray();
        for (var i = roots.Length - 1; i >= 0; i--) roots[i].Destroy();
    }

    private SceneBuilder GetBuilder(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
}
