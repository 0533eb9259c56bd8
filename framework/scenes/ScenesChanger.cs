using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Logger;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Vellum.Tools.Scenes;

/// <summary>
/// Switches from one scene to another, one change at a time. Subclasses cover the change through the hooks
/// (a splash window, say); the routine runs on the persistent host so it outlives the scene it unloads.
/// </summary>
public class ScenesChanger
{
    public delegate void SceneChangeDelegate(string sceneName);

    public event SceneChangeDelegate? SceneChangeStartedEvent;
    public event SceneChangeDelegate? SceneChangeFinishedEvent;

    bool _isChangingStarted;
    Action<Scene, LoadMode>? _onSceneLoaded;

    public bool IsSceneLoading { get; private set; }
    public string LoadingSceneName { get; private set; } = "";
    public string LoadedSceneName { get; private set; } = "";

    /// <summary>Covers the scene before the change starts; by default one frame passes.</summary>
    protected virtual IEnumerator<Wait> PrepareForSceneChange()
    {
        yield return Wait.NextFrame;
    }

    /// <summary>An override may call the base later (when its cover is up); the load waits for it.</summary>
    protected virtual void OnChangeStarted()
    {
        _isChangingStarted = true;
        SceneChangeStartedEvent?.Invoke(LoadingSceneName);
    }

    /// <summary>An override may call the base later (when its cover is down); no other change starts before it.</summary>
    protected virtual void OnChangeFinished()
    {
        var sceneName = LoadingSceneName;
        LoadedSceneName = sceneName;
        LoadingSceneName = "";
        _isChangingStarted = false;
        IsSceneLoading = false;
        SceneChangeFinishedEvent?.Invoke(sceneName);
    }

    public void GotoScene(string sceneName, bool force = false)
    {
        if ((!force && sceneName == LoadedSceneName) || sceneName == LoadingSceneName || IsSceneLoading) return;
        if (!SceneManager.IsRegistered(sceneName))
        {
            // Starting would leave the changer loading forever, with every later change refused.
            Log.Error(this, "Scene " + sceneName + " is not registered");
            return;
        }
        Log.Info(this, "Go to " + sceneName);
        IsSceneLoading = true;
        LoadingSceneName = sceneName;
        _isChangingStarted = false;
        VRoutines.Instance.StartRoutine(ChangeSceneRoutine());
    }

    public bool IsSceneActive(string sceneName) => !IsSceneLoading && SceneManager.ActiveScene.Name == sceneName;

    IEnumerator<Wait> ChangeSceneRoutine()
    {
        yield return Wait.For(PrepareForSceneChange());
        OnChangeStarted();
        while (!_isChangingStarted) yield return Wait.NextFrame;
        _onSceneLoaded ??= OnSceneLoaded;
        SceneManager.SceneLoaded += _onSceneLoaded;
        var operation = SceneManager.LoadSceneAsync(LoadingSceneName, LoadMode.Single);
        while (!operation.IsDone && operation.Error == null) yield return Wait.NextFrame;
        if (operation.Error == null) yield break;
        // A scene that broke while building never reports as loaded: without this the changer would refuse every later change.
        SceneManager.SceneLoaded -= _onSceneLoaded;
        var sceneName = LoadingSceneName;
        Log.Error(this, "Loading scene " + sceneName + " failed: " + operation.Error.Message);
        LoadingSceneName = "";
        _isChangingStarted = false;
        IsSceneLoading = false;
        OnChangeFailed(sceneName, operation.Error);
    }

    /// <summary>The scene threw while it was built; the change is over and another may start.</summary>
    protected virtual void OnChangeFailed(string sceneName, Exception error) { }

    void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        // Another scene loading meanwhile (additively, say) is not ours.
        if (scene.Name != LoadingSceneName) return;
        SceneManager.SceneLoaded -= _onSceneLoaded;
        OnChangeFinished();
    }
}
