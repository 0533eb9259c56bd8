using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// Named scene builders and the loaded scenes. Loads happen at the end of a frame: a synchronous load
/// completes at the end of the frame it was asked in, an asynchronous one over several frames.
/// </summary>
public static class SceneManager
{
    static SceneState S => EngineLoop.Current.Scenes;

    public static event Action<Scene, LoadMode>? SceneLoaded { add => S.Loaded += value; remove => S.Loaded -= value; }
    public static event Action<Scene>? SceneUnloaded { add => S.Unloaded += value; remove => S.Unloaded -= value; }
    public static event Action<Scene, Scene>? ActiveSceneChanged { add => S.ActiveChanged += value; remove => S.ActiveChanged -= value; }

    /// <summary>Registers a builder that makes the whole scene in one step.</summary>
    public static void Register(string name, Action<Scene> build) => S.Builders[name] = scene => Once(build, scene);

    /// <summary>Registers a builder that makes the scene in steps, yielding its progress (0–1) between frames.</summary>
    public static void Register(string name, Func<Scene, IEnumerable<float>> build) => S.Builders[name] = scene => build(scene).GetEnumerator();

    static IEnumerator<float> Once(Action<Scene> build, Scene scene)
    {
        yield return 0.5f;
        build(scene);
    }

    public static bool IsRegistered(string name) => S.Builders.ContainsKey(name);
    public static IEnumerable<string> RegisteredNames => S.Builders.Keys;

    public static Scene ActiveScene => S.Active;
    public static IReadOnlyList<Scene> LoadedScenes => S.LoadedScenes;
    public static Scene KeptScene => S.Kept;
    public static int SceneCount => S.LoadedScenes.Count;

    /// <summary>The scene new objects go into: the one being built, else the active one.</summary>
    public static Scene CreationScene => S.Building ?? S.Active;

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in S.LoadedScenes) if (s.Name == name && !s.IsKept) return s;
        return null;
    }

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        var old = S.Active;
        if (old == scene) return;
        S.Active = scene;
        S.RaiseActiveChanged(old, scene);
    }

    /// <summary>Loads the scene at the end of this frame.</summary>
    public static void LoadScene(string name, LoadMode mode = LoadMode.Single)
    {
        S.CheckKnown(name);
        S.PendingSync.Add((name, mode));
    }

    public static SceneLoadOperation LoadSceneAsync(string name, LoadMode mode = LoadMode.Single)
    {
        S.CheckKnown(name);
        var op = new SceneLoadOperation(name, mode);
        S.PendingAsync.Add(op);
        return op;
    }

    /// <summary>Unloads a loaded scene at once: its objects are destroyed with their hooks.</summary>
    public static void UnloadScene(Scene scene) => S.Unload(scene);

    /// <summary>Builds a scene right now (tests and tools); the loaded event fires as for a normal load.</summary>
    public static Scene LoadSceneNow(string name, LoadMode mode = LoadMode.Single)
    {
        S.CheckKnown(name);
        return S.BuildNow(name, mode);
    }

    /// <summary>Makes an empty scene at once, additive; handy for tests.</summary>
    public static Scene CreateScene(string name) => S.Create(name);
}

/// <summary>The per-loop state behind <see cref="SceneManager"/>.</summary>
internal sealed class SceneState
{
    readonly EngineLoop _loop;
    int _nextHandle = 1;
    public readonly Dictionary<string, Func<Scene, IEnumerator<float>>> Builders = new();
    public readonly List<Scene> LoadedScenes = new();
    public readonly List<(string name, LoadMode mode)> PendingSync = new();
    public readonly List<SceneLoadOperation> PendingAsync = new();
    public Scene Active;
    public Scene Kept;
    public Scene? Building;
    public event Action<Scene, LoadMode>? Loaded;
    public event Action<Scene>? Unloaded;
    public event Action<Scene, Scene>? ActiveChanged;

    public SceneState(EngineLoop loop)
    {
        _loop = loop;
        Kept = new Scene("KeepAcrossLoads", 0) { IsKept = true };
        LoadedScenes.Add(Kept);
        Active = Create("Untitled");
    }

    public void RaiseActiveChanged(Scene a, Scene b) => ActiveChanged?.Invoke(a, b);

    public void CheckKnown(string name)
    {
        if (!Builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
    }

    public Scene Create(string name)
    {
        var s = new Scene(name, _nextHandle++);
        LoadedScenes.Add(s);
        return s;
    }

    public void Unload(Scene scene)
    {
        if (scene.IsKept || !scene.IsLoaded) return;
        // The next active scene is chosen first, so objects made by the destroy hooks land in a scene that stays.
        var wasActive = Active == scene;
        if (wasActive)
        {
            Scene? next = null;
            foreach (var s in LoadedScenes) if (!s.IsKept && s != scene) { next = s; break; }
            Active = next ?? Create("Untitled");
        }
        var roots = new List<SceneObject>(scene.Roots);
        foreach (var r in roots) SceneObject.DestroyImmediate(r);
        scene.IsLoaded = false;
        LoadedScenes.Remove(scene);
        if (wasActive) ActiveChanged?.Invoke(scene, Active);
        Unloaded?.Invoke(scene);
    }

    void UnloadAllBut(Scene keep)
    {
        for (int i = LoadedScenes.Count - 1; i >= 0; i--)
        {
            var s = LoadedScenes[i];
            if (s != keep && !s.IsKept && i < LoadedScenes.Count) Unload(s);
        }
    }

    public Scene BuildNow(string name, LoadMode mode)
    {
        var scene = Begin(name, mode);
        var steps = Builders[name](scene);
        Building = scene;
        try { while (steps.MoveNext()) { } }
        finally { Building = null; }
        Finish(scene, mode);
        return scene;
    }

    Scene Begin(string name, LoadMode mode)
    {
        var scene = Create(name);
        if (mode == LoadMode.Single)
        {
            // The old scenes go before the new one is built, so their singletons and listeners are gone when it wakes.
            var old = Active;
            Active = scene;
            UnloadAllBut(scene);
            if (old != scene) ActiveChanged?.Invoke(old, scene);
        }
        return scene;
    }

    void Finish(Scene scene, LoadMode mode)
    {
        if (mode == LoadMode.Additive && Active.Name == "Untitled" && Active.RootCount == 0 && Active != scene)
        {
            var old = Active;
            LoadedScenes.Remove(old);
            old.IsLoaded = false;
            Active = scene;
            ActiveChanged?.Invoke(old, scene);
        }
        Loaded?.Invoke(scene, mode);
    }

    /// <summary>Runs at the end of each frame: the synchronous loads asked for, then one step of each async load.</summary>
    public void EndOfFrame()
    {
        if (PendingSync.Count > 0)
        {
            // Only the last single load matters; additive ones all happen.
            var batch = PendingSync.ToArray();
            PendingSync.Clear();
            var lastSingle = Array.FindLastIndex(batch, static x => x.mode == LoadMode.Single);
            for (int i = 0; i < batch.Length; i++)
            {
                var (name, mode) = batch[i];
                if (mode == LoadMode.Single && i != lastSingle) continue;
                // A broken builder is reported like a broken hook; the other loads still happen.
                try { BuildNow(name, mode); }
                catch (Exception e) when (e is not CallbackException) { EngineLog.Exception(e); _loop.OnCallbackError(e); }
            }
        }
        if (PendingAsync.Count == 0) return;
        for (int i = 0; i < PendingAsync.Count; i++)
        {
            var op = PendingAsync[i];
            try
            {
                Step(op);
                if (op.IsDone) { PendingAsync.RemoveAt(i); i--; op.RaiseCompleted(); }
            }
            catch (Exception e) when (e is not CallbackException)
            {
                if (!op.IsDone)
                {
                    PendingAsync.RemoveAt(i--);
                    op.Error = e;
                }
                EngineLog.Exception(e);
                _loop.OnCallbackError(e);
            }
        }
    }

    void Step(SceneLoadOperation op)
    {
        if (!op.Started)
        {
            // First frame: nothing built yet, so the old scene is still whole while the caller shows progress.
            op.Progress = 0.1f;
            op.Started = true;
            return;
        }
        if (!op.Activated)
        {
            if (op.Steps == null)
            {
                op.Progress = Math.Max(op.Progress, 0.5f);
                if (!op.AllowActivation) { op.Progress = 0.9f; return; }
                var scene = Begin(op.SceneName, op.Mode);
                op.Scene = scene;
                op.Steps = Builders[op.SceneName](scene);
            }
            Building = op.Scene;
            bool more;
            try { more = op.Steps.MoveNext(); }
            finally { Building = null; }
            if (more)
            {
                op.Progress = Math.Clamp(0.5f + 0.4f * op.Steps.Current, op.Progress, 0.9f);
                return;
            }
            op.Activated = true;
            op.Progress = 1f;
            op.IsDone = true;
            Finish(op.Scene!, op.Mode);
        }
    }
}
