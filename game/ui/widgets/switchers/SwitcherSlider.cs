using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Audio;
using Game.Scripts.Balance;
using Vellum.Tools.Buttons;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.UI.Widgets.Switchers;

/// <summary>
/// A toggle of a few positions made from a whole-number slider: a click on the handle (or Enter / A while it
/// has the focus) steps to the next position and wraps round, a click or drag on the track or the arrow keys
/// pick one. Only the player's changes raise <see cref="OnValueChangedEvent"/>; <see cref="SetValue(int)"/> is silent.
/// </summary>
public sealed class SwitcherSlider : BaseBehaviour, ISubmitHandler
{
    public Slider slider = null!;
    public FrameworkButton handleButton = null!;

    public event Action<int>? OnValueChangedEvent;

    Action<float>? _onSliderChanged;
    Action? _onHandleClicked;

    public Slider Slider => slider;
    public int CurrentValue { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onSliderChanged = OnSliderValueChanged;
        _onHandleClicked = OnHandleClicked;
        slider.OnValueChanged.AddListener(_onSliderChanged);
        if (handleButton != null) handleButton.ClickedEvent += _onHandleClicked;
    }

    protected override void OnStart()
    {
        base.OnStart();
        CurrentValue = (int)slider.Value;
    }

    public void SetValue(bool value) => SetValue(value ? 1 : 0);

    public void SetValue(int value)
    {
        if (value > slider.MaxValue)
        {
            Log.Error(this, string.Format("Value {0} is greater than sliders max value ({1})", value, slider.MaxValue));
            return;
        }
        // Below the track the slider would clamp and the two would disagree from then on.
        if (value < slider.MinValue)
        {
            Log.Error(this, string.Format("Value {0} is less than sliders min value ({1})", value, slider.MinValue));
            return;
        }
        CurrentValue = value;
        slider.Value = value;
    }

    /// <summary>The next position, wrapping round after the last, as the player's own change.</summary>
    public void Step() => slider.Value = (CurrentValue + 1) % ((int)slider.MaxValue + 1);

    void OnHandleClicked() => Step();

    void ISubmitHandler.OnSubmit(BaseEventData e)
    {
        if (slider.IsInteractable()) Step();
    }

    void OnSliderValueChanged(float value)
    {
        var v = (int)value;
        if (v == CurrentValue) return;
        CurrentValue = v;
        OnValueChangedEvent?.Invoke(v);
    }

    protected override void OnDestroy()
    {
        slider?.OnValueChanged.RemoveAllListeners();
        if (handleButton != null && _onHandleClicked != null) handleButton.ClickedEvent -= _onHandleClicked;
        base.OnDestroy();
    }

    /// <summary>
    /// A switcher of <paramref name="positions"/> positions: a pill track with a knob that takes the clicks, the
    /// keyboard focus on the track. Built switched off until the caller has placed it, then on.
    /// </summary>
    public static SwitcherSlider Build(string name, Transform parent, int positions, Vector2 size)
    {
        var s = UiFactory.Slider(name, parent, 0, Math.Max(1, positions - 1), 0, wholeNumbers: true);
        var o = s.Owner;
        o.SetActive(false);
        o.Rect()!.SizeDelta = size;
        var handle = s.HandleRect!;
        var area = (RectTransform)handle.Parent!;
        // The knob sits inside the track at both ends.
        area.OffsetMin = new Vector2(size.Y * 0.5f, 0);
        area.OffsetMax = new Vector2(-size.Y * 0.5f, 0);
        handle.SizeDelta = new Vector2(size.Y, 0);
        handle.Owner.GetComponent<Image>()!.Color = new Color(1f, 0.95f, 0.85f);
        // The track holds the focus; a second stop on the knob would only confuse Tab.
        handle.Owner.AddComponent<Selectable>().Navigation = NavigationMode.None;
        var button = handle.Owner.AddComponent<FrameworkButton>();
        var switcher = o.AddComponent<SwitcherSlider>();
        switcher.slider = s;
        switcher.handleButton = button;
        o.AddComponent<ButtonFocusLook>();
        o.SetActive(true);
        return switcher;
    }
}

/// <summary>Plays a click each time the player moves the switcher on this object.</summary>
public sealed class SwitcherSliderSound : BaseBehaviour
{
    public bool overrideButtonClickSound;
    public SoundId buttonClickSound = SoundId.ButtonClick;

    SwitcherSlider? _switcher;
    Action<int>? _onChanged;

    public SoundId Sound => overrideButtonClickSound ? buttonClickSound : SoundId.ButtonClick;

    protected override void OnCreate()
    {
        base.OnCreate();
        _switcher = Owner.GetComponent<SwitcherSlider>();
        _onChanged = OnValueChanged;
        if (_switcher != null) _switcher.OnValueChangedEvent += _onChanged;
    }

    void OnValueChanged(int value) => Core.Audio.FxSound?.Play(SoundKeys.Of(Sound));

    protected override void OnDestroy()
    {
        if (_switcher != null && _onChanged != null) _switcher.OnValueChangedEvent -= _onChanged;
        base.OnDestroy();
    }
}

/// <summary>Names the switcher's position in a label, one translated text per position, in the language shown.</summary>
public sealed class SwitcherSliderText : BaseBehaviour
{
    public Label targetText = null!;
    public List<LocalizationKey> localizationKeys = new();

    SwitcherSlider? _switcher;
    Action<int>? _onChanged;
    Action<string>? _onLanguage;

    protected override void OnCreate()
    {
        base.OnCreate();
        _switcher = Owner.GetComponent<SwitcherSlider>();
        _onChanged = Write;
        _onLanguage = OnLanguageChanged;
        if (_switcher != null) _switcher.OnValueChangedEvent += _onChanged;
        Engine.Localization.Localization.LanguageChanged += _onLanguage;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (_switcher != null) Write((int)_switcher.Slider.Value);
    }

    void OnLanguageChanged(string _)
    {
        if (_switcher != null) Write(_switcher.CurrentValue);
    }

    void Write(int position)
    {
        // A position without a text keeps the last one rather than failing the switch.
        if (targetText == null || position < 0 || position >= localizationKeys.Count || localizationKeys[position] == null) return;
        targetText.Text = localizationKeys[position].GetTranslation();
    }

    protected override void OnDestroy()
    {
        if (_switcher != null && _onChanged != null) _switcher.OnValueChangedEvent -= _onChanged;
        if (_onLanguage != null) Engine.Localization.Localization.LanguageChanged -= _onLanguage;
        base.OnDestroy();
    }
}
