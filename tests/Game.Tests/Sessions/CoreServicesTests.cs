/*
 * Checks two services that live as components on scene objects and keep the player's choice in
 * Prefs. VibrationManager collects requests and plays them on the next frame, so its test makes
 * requests, steps the host and reads the count. GraphicsManager reads the stored choice when its
 * object becomes active, so its test writes the pref first and activates the object last.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Game.Scripts.Graphics;
using Game.Scripts.Vibrations;

namespace Game.Tests.Sessions;

/// <summary>Vibrations and graphics settings: requests per frame, the player's settings kept in the prefs.</summary>
public sealed class CoreServicesTests
{
    [Fact]
    public void Vibrations_play_once_per_strength_a_frame_in_order_and_not_while_switched_off()
    {
        using var host = new HeadlessHost();
        var manager = new SceneObject("Vibrations").AddComponent<VibrationManager>();
        Assert.True(manager.IsEnabled); // a new install vibrates
        var state = manager.CurrentState;
        // Ten high requests and one low in the same frame count as two plays, one per strength.
        for (int i = 0; i < 10; i++) manager.RequestVibrationHigh();
        manager.RequestVibrationLow();
        host.Step();
        Assert.Equal(2, state.PlayedCount);
        Assert.Equal(2, state.LastIndex); // low first, then high

        manager.IsEnabled = false;
        // The default passed here is 1, so reading 0 proves that the setter stored the value at
        // once.
        Assert.Equal(0, Prefs.GetInt(VibrationManager.IsEnabledPrefsKey, 1));
        manager.RequestVibrationMedium();
        host.Step();
        manager.IsEnabled = true;
        host.Step();
        Assert.Equal(2, state.PlayedCount); // dropped, not kept for later
    }

    /// <summary>
    /// Stored 4, 3 and 2 give High, Med and Low with quality levels 3, 2 and 1, and the renderer's
    /// level is one lower each time. With nothing stored or an unknown number the choice is Auto,
    /// which is also the only one here with the dynamic frame rate on.
    /// </summary>
    [Theory]
    [InlineData(null, GraphicsSettingType.Auto, true, 0, QualitySettings.DefaultLevel)]
    [InlineData(4, GraphicsSettingType.High, false, 3, 2)]
    [InlineData(3, GraphicsSettingType.Med, false, 2, 1)]
    [InlineData(2, GraphicsSettingType.Low, false, 1, 0)]
    [InlineData(77, GraphicsSettingType.Auto, true, 0, QualitySettings.DefaultLevel)] // a hand-edited value falls back
    public void Graphics_settings_start_from_the_stored_choice(int? stored, GraphicsSettingType expected, bool dynamicFrameRate, int level, int rendererLevel)
    {
        using var host = new HeadlessHost();
        if (stored is { } s) Prefs.SetInt(GraphicsManager.GraphicsSettingsPrefsKey, s);
        var owner = new SceneObject("Graphics");
        // Kept inactive while the components are added, so that frameRate is assigned before
        // GraphicsManager starts up and applies the stored choice to it.
        owner.SetActive(false);
        var frameRate = owner.AddComponent<DynamicFrameRate>();
        var graphics = owner.AddComponent<GraphicsManager>();
        graphics.frameRate = frameRate;
        owner.SetActive(true);
        Assert.Equal(expected, graphics.CurrentGraphicsSettings);
        Assert.Equal(dynamicFrameRate, frameRate.Enabled);
        Assert.Equal(level, graphics.QualityLevel);
        Assert.Equal(rendererLevel, QualitySettings.Level);
        // The choice in force is written back, so a missing or unknown value is replaced in the
        // prefs by that of Auto.
        Assert.Equal((int)expected, Prefs.GetInt(GraphicsManager.GraphicsSettingsPrefsKey));

        // An Undefined type is refused with an error in the log, and the current setting stays as
        // it was.
        graphics.SetGraphicSettings(GraphicsSettingType.Undefined);
        Assert.Equal(expected, graphics.CurrentGraphicsSettings);
        Assert.Contains(host.Log, l => l.type == LogType.Error && l.message.Contains("Wrong Graphic Settings type: Undefined"));
    }
}
