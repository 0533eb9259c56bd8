using Engine.Rendering;
using Game.Scripts.Scenes;
using Vellum.Tools.Components;

namespace Game.Scripts.Graphics;

/// <summary>
/// Gives the dynamic frame rate a target per scene and switches the cameras' post-processing off while the
/// resolution had to drop below <see cref="minQuality"/>, and back on a limited number of times when it recovers.
/// </summary>
public sealed class FrameRateObserver : BaseBehaviour
{
    public DynamicFrameRate frameRate = null!;
    public float minQuality = 0.6f;
    public float postProcessReturnChances;
    public Camera[] cameras = Array.Empty<Camera>();
    public int targetFpsAtHubScene = 25;
    public int targetFpsAtOtherScenes = 45;

    float _postProcessReturnAttempts;
    bool _isQualityOk;
    GameScenesChanger? _changer;

    /// <summary>Whether the cameras draw with post-processing; the renderer reads it.</summary>
    public bool IsPostProcessingOn { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        _isQualityOk = true;
        SetPostProcessing(true);
        _changer = Core.ScenesChanger;
        if (_changer != null) _changer.SceneLoadedEvent += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        RenderWorld.Current.PostProcessing = false;
        RenderWorld.Current.ResolutionScale = 1f;
        if (_changer != null) _changer.SceneLoadedEvent -= OnSceneLoaded;
        _changer = null;
        base.OnDestroy();
    }

    void OnSceneLoaded(string sceneName) =>
        frameRate.targetFps = sceneName == SceneName.Hub ? targetFpsAtHubScene : targetFpsAtOtherScenes;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // The renderer draws the scene at the package's factor (while it works) times the quality level's own.
        var package = frameRate is { Enabled: true } ? frameRate : null;
        var level = GraphicsManager.Instance is { } graphics ? graphics.CurrentRenderQuality.ResolutionScale : 1f;
        RenderWorld.Current.ResolutionScale = (package?.CurrentResolutionFactor ?? 1f) * (level > 0f ? level : 1f);
        if (package == null) return;
        var ok = package.CurrentResolutionFactor >= minQuality;
        if (ok == _isQualityOk) return;
        _isQualityOk = ok;
        if (!ok) SetPostProcessing(false);
        else if (_postProcessReturnAttempts < postProcessReturnChances)
        {
            SetPostProcessing(true);
            _postProcessReturnAttempts++;
        }
    }

    void SetPostProcessing(bool on)
    {
        IsPostProcessingOn = on;
        RenderWorld.Current.PostProcessing = on;
        foreach (var camera in cameras)
            if (camera != null) camera.PostProcessing = on;
    }
}
