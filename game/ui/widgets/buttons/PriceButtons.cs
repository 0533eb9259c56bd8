using Engine.Rendering;
using Engine.UI;
using Game.Scripts.Audio;
using Game.Scripts.Balance;
using Game.Scripts.Prices;
using Vellum.Tools.Buttons;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Button = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.UI.Widgets.Buttons;

/// <summary>
/// A price inside a translated sentence ("Buy for {0}"), coloured by whether the sentence applies (the button can
/// be pressed) and whether the player can pay.
/// </summary>
public sealed class LocalizedPriceDisplay : BaseBehaviour
{
    public sealed class PriceTextSkin
    {
        public Color mainTextColor = Color.White;
        public Color priceColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    }

    public sealed class State
    {
        /// <summary>Its translation holds {0} where the price goes.</summary>
        public LocalizationKey textKey = new();
        public PriceTextSkin availablePriceSkin = new();
        public PriceTextSkin notAvailablePriceSkin = new();
    }

    public Label priceText = null!;
    public State enabledState = new();
    public State disabledState = new();

    Price? _price;

    public Price? Price => _price;
    public bool IsTextEnabled { get; private set; } = true;
    public bool IsPriceAvailable { get; private set; } = true;

    public void SetPrice(Price? price, bool isTextEnabled, bool isPriceAvailable)
    {
        _price = price;
        IsTextEnabled = isTextEnabled;
        IsPriceAvailable = isPriceAvailable;
        Rewrite();
    }

    public void SetText(LocalizationKey enabledTextKey, LocalizationKey disabledTextKey)
    {
        enabledState.textKey = enabledTextKey;
        disabledState.textKey = disabledTextKey;
        Rewrite();
    }

    public void SetTextEnabled(bool isEnabled)
    {
        IsTextEnabled = isEnabled;
        Rewrite();
    }

    public void SetIsPriceAvailable(bool isAvailable)
    {
        IsPriceAvailable = isAvailable;
        Rewrite();
    }

    /// <summary>The label's text for the current price and flags.</summary>
    public string ComposeText()
    {
        var state = IsTextEnabled ? enabledState : disabledState;
        var skin = IsPriceAvailable ? state.availablePriceSkin : state.notAvailablePriceSkin;
        var pricePart = _price == null ? "" : "<color=#" + skin.priceColor.ToHex() + ">" + PriceFormatter.Format(_price, Core.Prices.Services) + "</color>";
        return "<color=#" + skin.mainTextColor.ToHex() + ">" + FormatSentence(state.textKey, pricePart) + "</color>";
    }

    string FormatSentence(LocalizationKey key, string pricePart)
    {
        var translation = key?.GetTranslation() ?? "";
        try { return string.Format(translation, pricePart); }
        catch (FormatException)
        {
            // A stray brace in a translation must not take the window down: show the sentence and the price.
            Log.Error(this, string.Format("Translation of {0} is not a valid format: {1}", key, translation));
            return pricePart.Length == 0 ? translation : translation + " " + pricePart;
        }
    }

    void Rewrite()
    {
        if (priceText != null) priceText.Text = ComposeText();
    }
}

/// <summary>A plain price label.</summary>
public sealed class PriceDisplay : BaseBehaviour
{
    public Label priceText = null!;

    public void DisplayPrice(Price? price) => priceText.Text = PriceFormatter.Format(price, Core.Prices.Services);

    public void DisplayPrice(CurrencyAmount amount) => priceText.Text = PriceFormatter.Format(amount);
}

/// <summary>
/// Presents a price on a button: the sentence follows the button's state, the colours and the button's skin follow
/// whether the player can pay. The window that owns it listens to the click and spends the price itself.
/// </summary>
public sealed class BuyButton : BaseBehaviour
{
    public Button button = null!;
    public LocalizedPriceDisplay priceDisplay = null!;
    public ButtonSkins? buttonSkins;
    public ButtonSkins.Skin availableStateSkin = new();
    public ButtonSkins.Skin notAvailableStateSkin = new();

    Price? _price;
    PriceAvailabilityObserver? _priceObserver;
    Action<Button.State>? _onStateChanged;
    Action<bool>? _onAvailabilityChanged;

    public Button Button => button;
    public Price? Price => _price;
    public bool IsPriceAvailable => _priceObserver?.IsAvailable ?? false;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onStateChanged = OnButtonStateChanged;
        _onAvailabilityChanged = OnAvailabilityChanged;
        button.StateChangedEvent += _onStateChanged;
    }

    public void SetPrice(Price price)
    {
        _price = price;
        StopObserver();
        _priceObserver = price == null ? null : Core.Prices.Observers?.CreateObserver(price);
        if (_priceObserver != null)
        {
            _priceObserver.ChangedAvailableStateEvent += _onAvailabilityChanged;
            _priceObserver.Init(price!);
            _priceObserver.StartObserving();
        }
        var available = IsPriceAvailable;
        priceDisplay.SetPrice(price, button.CurrentState != Button.State.Disabled && button.IsInteractable, available);
        ApplySkin(available);
    }

    /// <summary>The sentences while the button can and cannot be pressed; without the second the first serves both.</summary>
    public void SetText(LocalizationKey activeText, LocalizationKey? disabledText = null) =>
        priceDisplay.SetText(activeText, disabledText ?? activeText);

    void OnButtonStateChanged(Button.State state) => priceDisplay.SetTextEnabled(state != Button.State.Disabled);

    void OnAvailabilityChanged(bool isAvailable)
    {
        priceDisplay.SetIsPriceAvailable(isAvailable);
        ApplySkin(isAvailable);
    }

    void ApplySkin(bool isAvailable)
    {
        if (buttonSkins != null) buttonSkins.ApplySkin(isAvailable ? availableStateSkin : notAvailableStateSkin);
    }

    void StopObserver()
    {
        if (_priceObserver == null) return;
        _priceObserver.ChangedAvailableStateEvent -= _onAvailabilityChanged;
        _priceObserver.StopObserving();
        _priceObserver = null;
    }

    protected override void OnDestroy()
    {
        if (button != null && _onStateChanged != null) button.StateChangedEvent -= _onStateChanged;
        StopObserver();
        base.OnDestroy();
    }
}

/// <summary>Tabs: a group of buttons where the selected one cannot be pressed again.</summary>
public sealed class ButtonsGroup : BaseBehaviour
{
    public List<Button> groupButtons = new();
    public Button? defaultButton;

    readonly List<Action> _clickHandlers = new();

    public Button? CurrentButton { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (defaultButton != null) SelectButton(defaultButton);
        foreach (var groupButton in groupButtons)
        {
            var b = groupButton;
            Action handler = () => SelectButton(b);
            _clickHandlers.Add(handler);
            if (b != null) b.ClickedEvent += handler;
        }
    }

    public void SelectButton(Button button)
    {
        CurrentButton = null;
        foreach (var b in groupButtons)
            if (b != null) b.IsInteractable = b != button;
        if (button != null && groupButtons.Contains(button)) CurrentButton = button;
    }

    /// <summary>Selects by position; an index outside the list selects nothing and leaves every button pressable.</summary>
    public void SelectButton(int index)
    {
        for (int i = 0; i < groupButtons.Count; i++)
            if (groupButtons[i] != null) groupButtons[i].IsInteractable = i != index;
        // The current button follows the selection, or it would name a tab that is no longer selected.
        CurrentButton = index >= 0 && index < groupButtons.Count ? groupButtons[index] : null;
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < groupButtons.Count && i < _clickHandlers.Count; i++)
            if (groupButtons[i] != null) groupButtons[i].ClickedEvent -= _clickHandlers[i];
        _clickHandlers.Clear();
        base.OnDestroy();
    }
}

/// <summary>Plays the press sound as the button goes down.</summary>
public sealed class ButtonSound : BaseBehaviour
{
    public Button button = null!;
    public bool overrideButtonClickSound;
    public SoundId buttonClickSound = SoundId.ButtonClick;

    Action<Button.State>? _onStateChanged;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onStateChanged = OnStateChanged;
        button.StateChangedEvent += _onStateChanged;
    }

    /// <summary>The sound a press plays.</summary>
    public SoundId PressSound => overrideButtonClickSound ? buttonClickSound : SoundId.ButtonClick;

    void OnStateChanged(Button.State state)
    {
        if (state == Button.State.Down) Core.Audio.FxSound?.Play(SoundKeys.Of(PressSound));
    }

    protected override void OnDestroy()
    {
        if (button != null && _onStateChanged != null) button.StateChangedEvent -= _onStateChanged;
        base.OnDestroy();
    }
}

/// <summary>Recolours a button's label, and changes its font, by the button's state.</summary>
public sealed class ButtonText : ButtonStateHandler
{
    public Label? targetText;
    /// <summary>The font while down; none keeps the label's own.</summary>
    public FontFace? downStateMaterial;
    public Color downStateColor = Color.White;
    public FontFace? disabledStateMaterial;
    public Color disabledStateColor = Color.White;

    FontFace? _defaultMaterial;
    Color _defaultColor = Color.White;

    protected override void OnCreate()
    {
        if (targetText != null)
        {
            _defaultColor = targetText.Color;
            _defaultMaterial = targetText.Font;
        }
        base.OnCreate();
    }

    public override void Validate()
    {
        targetText ??= Owner.GetComponent<Label>();
        if (targetText != null)
        {
            downStateMaterial ??= targetText.Font;
            disabledStateMaterial ??= targetText.Font;
        }
        base.Validate();
    }

    protected override void DisplayNormalState() => Apply(_defaultColor, _defaultMaterial);
    protected override void DisplayDownState() => Apply(downStateColor, downStateMaterial);
    protected override void DisplayDisabledState() => Apply(disabledStateColor, disabledStateMaterial);

    void Apply(Color color, FontFace? font)
    {
        if (targetText == null) return;
        targetText.Color = color;
        if (font != null) targetText.Font = font;
    }
}

/// <summary>A debug button that buys its store product and logs the outcome.</summary>
public sealed class TestInAppButton : BaseBehaviour
{
    public Button button = null!;
    public InAppBalance inApp = null!;

    Action? _onClick;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onClick = OnClick;
        button.ClickedEvent += _onClick;
    }

    void OnClick()
    {
        var store = Core.Prices.Services.InApps;
        if (store == null)
        {
            Log.Error(this, "In-app store is not created");
            return;
        }
        store.Buy(inApp, success => Log.Info(this, string.Format("is success: {0}", success)));
    }

    protected override void OnDestroy()
    {
        if (button != null && _onClick != null) button.ClickedEvent -= _onClick;
        base.OnDestroy();
    }
}
