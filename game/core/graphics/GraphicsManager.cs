using Engine.Hosting;
using Engine.Rendering;
using Engine.Storage;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Singleton;

namespace Game.Scripts.Graphics;

public enum GraphicsSettingType { Undefined = 0, Auto = 1, Low = 2, Med = 3, High = 4 }

/// <summary>What one quality level asks of the renderer.</summary>
public readonly record struct RenderQuality(int AntiAliasingSamples, bool Shadows, float ParticleDensity, float ResolutionScale);

/// <summary>
/// Lowers the render resolution while frames take longer than the target allows and raises it again when they
/// are quick; reads the host's real frame time.
/// </summary>
public sealed class DynamicFrameRate : BaseBehaviour
{
    public int targetFps = 45;
    public int targetStaticCameraFps = 30;
    public float changeSpeedUp = 0.5f;
    public float changeSpeedDown = 1f;
    public float minResolutionFactor = 0.5f;

    /// <summary>The resolution factor in use, 1 for full resolution.</summary>
    public float CurrentResolutionFactor { get; set; } = 1f;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var frameTime = Time.UnscaledDeltaTime;
        if (frameTime <= 0f || targetFps <= 0) return;
        var budget = 1f / targetFps;
        if (frameTime > budget * 1.05f) CurrentResolutionFactor -= changeSpeedDown * frameTime;
        else if (frameTime < budget * 0.9f) CurrentResolutionFactor += changeSpeedUp * frameTime;
        CurrentResolutionFactor = Math.Clamp(CurrentResolutionFactor, minResolutionFactor, 1f);
    }
}

/// <summary>Applies and remembers the player's graphics quality choice.</summary>
public sealed class GraphicsManager : BehaviourSingleton<GraphicsManager>
{
    public const string GraphicsSettingsPrefsKey = "GraphicsSettings";

    /// <summary>The quality levels in the order Auto, Low, Med, High.</summary>
    public static readonly RenderQuality[] QualityLevels =
    [
        new(4, true, 1f, 1f),
        new(0, false, 0.4f, 0.75f),
        new(2, true, 0.7f, 1f),
        new(4, true, 1f, 1f),
    ];

    public DynamicFrameRate? frameRate;

    int _defaultFrameRateTargetFPS;
    int _defaultFrameRateTargetStaticCameraFPS;
    float _defaultFrameRateChangeSpeedUp;
    float _defaultFrameRateChangeSpeedDown;

    public GraphicsSettingType CurrentGraphicsSettings { get; private set; }
    public int QualityLevel { get; private set; }
    public RenderQuality CurrentRenderQuality { get; private set; }

    protected override void Init()
    {
        CurrentGraphicsSettings = (GraphicsSettingType)Prefs.GetInt(GraphicsSettingsPrefsKey, (int)GraphicsSettingType.Auto);
        if (frameRate != null)
        {
            _defaultFrameRateTargetFPS = frameRate.targetFps;
            _defaultFrameRateTargetStaticCameraFPS = frameRate.targetStaticCameraFps;
            _defaultFrameRateChangeSpeedUp = frameRate.changeSpeedUp;
            _defaultFrameRateChangeSpeedDown = frameRate.changeSpeedDown;
        }
        // A stored value outside the list (a hand-edited file) falls back to Auto instead of failing the start.
        if (!Enum.IsDefined(CurrentGraphicsSettings) || CurrentGraphicsSettings == GraphicsSettingType.Undefined)
            CurrentGraphicsSettings = GraphicsSettingType.Auto;
        SetGraphicSettings(CurrentGraphicsSettings);
    }

    public void SetGraphicSettings(GraphicsSettingType type)
    {
        if (type == GraphicsSettingType.Undefined || !Enum.IsDefined(type))
        {
            Log.Error(this, string.Format("Wrong Graphic Settings type: {0}", type));
            return;
        }
        CurrentGraphicsSettings = type;
        Prefs.SetInt(GraphicsSettingsPrefsKey, (int)type);
        if (frameRate != null) frameRate.Enabled = type == GraphicsSettingType.Auto;
        QualityLevel = (int)type - 1;
        CurrentRenderQuality = QualityLevels[QualityLevel];
        // The renderer knows fewer steps than the choices: Auto starts at its default level, the one meant to hold
        // the frame rate on a software renderer; Low, Med and High are its three levels.
        var rendererLevel = type == GraphicsSettingType.Auto ? QualitySettings.DefaultLevel : Math.Clamp(QualityLevel - 1, 0, QualitySettings.Names.Length - 1);
        QualitySettings.SetLevel(rendererLevel, applyExpensiveChanges: true);
    }
}
