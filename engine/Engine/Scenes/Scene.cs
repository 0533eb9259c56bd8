namespace Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    internal Scene(string name, int handle) { Name = name; Handle = handle; }

    public string Name { get; }
    /// <summary>Unique per load, so a reloaded scene is told apart from its earlier copy.</summary>
    public int Handle { get; }
    /// <summary>Asset-style path of the scene; empty for scenes made in code at run time.</summary>
    public string Path => IsKept || Name.Length == 0 ? "" : $"Scenes/{Name}";
    public bool IsLoaded { get; internal set; } = true;
    public bool IsKept { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public int RootCount => _roots.Count;

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public void GetRootObjects(List<SceneObject> results) { results.Clear(); results.AddRange(_roots); }

    public override string ToString() => Name;
}

public enum LoadMode { Single, Additive }

/// <summary>Progress of an asynchronous scene load; advanced by the loop once a frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, LoadMode mode) { SceneName = name; Mode = mode; }
    public string SceneName { get; }
    public LoadMode Mode { get; }
    /// <summary>0 to 1; holds at 0.9 while <see cref="AllowActivation"/> is false.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>What the scene's builder threw; such a load never becomes done.</summary>
    public Exception? Error { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public Scene? Scene { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
    internal IEnumerator<float>? Steps;
    internal bool Activated;
    internal bool Started;
}
