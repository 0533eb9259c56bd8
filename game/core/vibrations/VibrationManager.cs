using Engine.Input;
using Vellum.Tools.Prefs;
using Vellum.Tools.Singleton;

namespace Game.Scripts.Vibrations;

/// <summary>The strengths of the three vibrations, low, medium and high.</summary>
public sealed class VibrationConfiguration
{
    public float[] hapticIntensity = [0.1f, 0.5f, 1f];
    public float[] hapticSharpness = [0.1f, 0.5f, 1f];
    public float[] hapticDuration = [0.1f, 0.1f, 0.1f];
    public ushort[] generalIntensity = [64, 128, 255];
    public ushort[] generalDuration = [100, 100, 100];

    public IReadOnlyList<float> HapticIntensity => hapticIntensity;
    public IReadOnlyList<float> HapticSharpness => hapticSharpness;
    public IReadOnlyList<float> HapticDuration => hapticDuration;
    public IReadOnlyList<ushort> GeneralIntensity => generalIntensity;
    public IReadOnlyList<ushort> GeneralDuration => generalDuration;
}

/// <summary>
/// Plays the game's vibrations, at most one of each strength a frame, honouring the player's setting. On the
/// desktop the gamepad rumbles where there is one; the last vibration played is kept either way.
/// </summary>
public sealed class VibrationManager : BehaviourSingleton<VibrationManager>
{
    public const string IsEnabledPrefsKey = "Vibrations.IsEnabled";

    public VibrationConfiguration config = new();

    State _state = null!;
    bool _isEnabled;
    bool _lowVibrationRequested, _mediumVibrationRequested, _highVibrationRequested;

    /// <summary>The platform's way of vibrating; the base plays nothing.</summary>
    public class State
    {
        public VibrationConfiguration Config = null!;

        /// <summary>The index (0 low, 1 medium, 2 high) of the last vibration played, -1 before any; and how many.</summary>
        public int LastIndex { get; private set; } = -1;
        public int PlayedCount { get; private set; }

        public virtual void Vibrate(int index)
        {
            LastIndex = index;
            PlayedCount++;
        }

        public void VibrateLow() => Vibrate(0);
        public void VibrateMedium() => Vibrate(1);
        public void VibrateHigh() => Vibrate(2);
    }

    /// <summary>The gamepad's two motors: the sharper the vibration, the more of it goes to the light right motor.</summary>
    public sealed class HapticState : State
    {
        public override void Vibrate(int index)
        {
            base.Vibrate(index);
            var intensity = Config.HapticIntensity[index];
            var sharpness = Config.HapticSharpness[index];
            GamepadRumble.TryRumble(intensity * (1f - 0.5f * sharpness), intensity * (0.5f + 0.5f * sharpness), Config.HapticDuration[index]);
        }
    }

    public State CurrentState => _state;

    protected override void Init()
    {
        _isEnabled = PlayerBoolPrefs.GetValue(IsEnabledPrefsKey, true);
        _state = new HapticState { Config = config };
    }

    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            if (_isEnabled == value) return;
            _isEnabled = value;
            PlayerBoolPrefs.SetValue(IsEnabledPrefsKey, value);
        }
    }

    public void RequestVibrationLow() => _lowVibrationRequested = true;
    public void RequestVibrationMedium() => _mediumVibrationRequested = true;
    public void RequestVibrationHigh() => _highVibrationRequested = true;

    public void VibrateLow()
    {
        _lowVibrationRequested = false;
        if (_isEnabled) _state.VibrateLow();
    }

    public void VibrateMedium()
    {
        _mediumVibrationRequested = false;
        if (_isEnabled) _state.VibrateMedium();
    }

    public void VibrateHigh()
    {
        _highVibrationRequested = false;
        if (_isEnabled) _state.VibrateHigh();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_lowVibrationRequested) VibrateLow();
        if (_mediumVibrationRequested) VibrateMedium();
        if (_highVibrationRequested) VibrateHigh();
    }
}
