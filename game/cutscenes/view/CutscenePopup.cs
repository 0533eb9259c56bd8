using System.Numerics;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.UI.Widgets.Effects;
using Vellum.Tools.Attributes;
using Button = Engine.UI.Button;

namespace Game.Scripts.Cutscenes.View;

/// <summary>
/// A short text with an icon, typed out, sliding and fading in; closed by its close button or, when the setup asks
/// for it, by any tap. All its animations run on unscaled time, so it also closes while a cutscene stops the game.
/// </summary>
public sealed class CutscenePopup : CutsceneElement
{
    const float AnimationTime = 0.3f, SlideDistance = 50f, BgAlpha = 0.6f, BgTime = 0.2f;

    public Button selfCloseButton = null!;
    public CanvasGroup contentCanvasGroup = null!;
    public RectTransform contentTransform = null!;
    public Label descriptionText = null!;
    public TypingTextEffect typeTextEffect = null!;
    public Label continueHintText = null!;
    [NotRequiredField] public Image? icon;
    [NotRequiredField] public Image? bgImage;

    /// <summary>On the desktop a tap is a click or this key.</summary>
    public const Key CloseKey = Key.Enter;

    bool _selfClose, _fadeBg, _closeByAnyTap, _wasTouchingScreen;
    bool _listening;
    float _restY;
    Tween<float> _slideTween, _fadeTween, _bgTween;
    Action? _onClose, _onFadedIn, _onFadedOut;
    Action? _showComplete, _hideComplete;

    /// <summary>Closing by a tap is on.</summary>
    public bool ClosesByTap => _closeByAnyTap && _selfClose;
    public bool DimsBackground => _fadeBg;
    public bool IsCloseButtonListening => _listening;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onClose = OnSelfCloseButtonClick;
        _onFadedIn = OnFadedIn;
        _onFadedOut = OnFadedOut;
        contentCanvasGroup.Alpha = 0f;
    }

    public void Init(ShowPopupCutsceneAction.Setup setup)
    {
        var height = contentTransform.SizeDelta.Y;
        contentTransform.AnchoredPosition = setup.position;
        contentTransform.SizeDelta = new Vector2(setup.width, height);
        _restY = setup.position.Y;
        _closeByAnyTap = setup.freeTap;
        // A popup that waits for a tap closes on one; the dimmer is its own choice. Otherwise a waiting popup
        // with neither a button nor taps could never close.
        _selfClose = setup.freeTap;
        _fadeBg = setup.fadeBg;
        selfCloseButton.Owner.SetActive(setup.waitForClose && !setup.freeTap);
        continueHintText.Owner.SetActive(setup.waitForClose);
        if (icon != null)
        {
            var sprite = setup.icon.Length > 0 && Engine.UI.SpriteAtlas.Default.TryGet(setup.icon, out var s) ? s : null;
            icon.Sprite = sprite;
            icon.Owner.SetActive(sprite != null);
        }
        // Kept in the current language: a switch while the popup shows rewords it.
        if (setup.textKey is { key.Length: > 0 } key) descriptionText.Localize(key.key);
        else descriptionText.Text = "";
    }

    public override void EmulateClick() => OnSelfCloseButtonClick();

    protected override void OnShow(Action onComplete)
    {
        _showComplete = onComplete;
        typeTextEffect.Begin();
        _slideTween.Kill();
        contentTransform.AnchoredPosition = new Vector2(contentTransform.AnchoredPosition.X, _restY - SlideDistance);
        _slideTween = contentTransform.TweenAnchoredPositionY(_restY, AnimationTime).SetEase(Ease.OutQuad).SetUnscaled();
        _fadeTween.Kill();
        _fadeTween = contentCanvasGroup.TweenAlpha(1f, AnimationTime).SetEase(Ease.OutQuad).SetUnscaled().OnComplete(_onFadedIn!);
        if (_fadeBg && bgImage != null)
        {
            _bgTween.Kill();
            bgImage.Owner.SetActive(true);
            _bgTween = bgImage.TweenAlpha(BgAlpha, BgTime).SetUnscaled();
        }
    }

    void OnFadedIn()
    {
        Listen(true);
        var complete = _showComplete;
        _showComplete = null;
        complete?.Invoke();
    }

    void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on) selfCloseButton.OnClick.AddListener(_onClose!);
        else selfCloseButton.OnClick.RemoveListener(_onClose!);
    }

    protected override void OnHide(Action onComplete)
    {
        Listen(false);
        _showComplete = null;
        _selfClose = _closeByAnyTap = _wasTouchingScreen = false;
        if (!typeTextEffect.IsCompleted) typeTextEffect.CompleteImmediately();
        _hideComplete = onComplete;
        _slideTween.Kill();
        _slideTween = contentTransform.TweenAnchoredPositionY(contentTransform.AnchoredPosition.Y + SlideDistance, AnimationTime).SetEase(Ease.InQuad).SetUnscaled();
        _fadeTween.Kill();
        _fadeTween = contentCanvasGroup.TweenAlpha(0f, AnimationTime).SetEase(Ease.InQuad).SetUnscaled().OnComplete(_onFadedOut!);
        if (_fadeBg && bgImage != null)
        {
            _bgTween.Kill();
            _bgTween = bgImage.TweenAlpha(0f, BgTime).SetUnscaled();
        }
    }

    void OnFadedOut()
    {
        var complete = _hideComplete;
        _hideComplete = null;
        complete?.Invoke();
    }

    void OnSelfCloseButtonClick()
    {
        if (typeTextEffect.IsCompleted) Hide();
        else typeTextEffect.CompleteImmediately();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_listening && selfCloseButton.Owner.ActiveSelf && InputDevices.GetKeyDown(CloseKey))
        {
            OnSelfCloseButtonClick();
            return;
        }
        if (!ClosesByTap) return;
        // Two fingers are not a tap; a press that began before tap closing was on is not one either.
        if (InputDevices.TouchCount > 1)
        {
            _wasTouchingScreen = false;
            return;
        }
        if (!_wasTouchingScreen)
        {
            _wasTouchingScreen = InputDevices.GetMouseButtonDown(0) || InputDevices.GetKeyDown(CloseKey);
            return;
        }
        if (!InputDevices.GetMouseButtonUp(0) && !InputDevices.GetKeyUp(CloseKey)) return;
        _wasTouchingScreen = false;
        OnSelfCloseButtonClick();
    }

    protected override void OnDestroy()
    {
        Listen(false);
        _slideTween.Kill();
        _fadeTween.Kill();
        _bgTween.Kill();
        base.OnDestroy();
    }
}

/// <summary>A button that fades in with a running cutscene and reports each click; it ignores clicks until faded in.</summary>
public sealed class CutsceneSkipButton : CutsceneElement
{
    public event Action? ButtonClickEvent;

    public float animateDuration = 0.3f;

    Button _button = null!;
    CanvasGroup _canvasGroup = null!;
    Tween<float> _fade;
    Action? _onClick, _showDone, _hideDone;
    Action? _showComplete, _hideComplete;

    public bool IsInteractable => _button.Interactable;

    protected override void OnCreate()
    {
        base.OnCreate();
        _button = Owner.GetComponent<Button>() ?? throw new InvalidOperationException("The skip button needs a button on its object");
        _canvasGroup = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        _button.Interactable = false;
        _onClick = OnButtonClick;
        _button.OnClick.AddListener(_onClick);
        _showDone = OnShowFaded;
        _hideDone = OnHideFaded;
        _canvasGroup.Alpha = 0f;
    }

    protected override void OnShow(Action onComplete)
    {
        _showComplete = onComplete;
        _fade.Kill();
        // Unscaled: a cutscene that stops the game is the one most worth skipping.
        _fade = _canvasGroup.TweenAlpha(1f, animateDuration).SetUnscaled().OnComplete(_showDone!);
    }

    void OnShowFaded()
    {
        _button.Interactable = true;
        var complete = _showComplete;
        _showComplete = null;
        complete?.Invoke();
    }

    protected override void OnHide(Action onComplete)
    {
        _button.Interactable = false;
        _hideComplete = onComplete;
        _fade.Kill();
        _fade = _canvasGroup.TweenAlpha(0f, animateDuration).SetUnscaled().OnComplete(_hideDone!);
    }

    void OnHideFaded()
    {
        var complete = _hideComplete;
        _hideComplete = null;
        complete?.Invoke();
    }

    void OnButtonClick() => ButtonClickEvent?.Invoke();

    protected override void OnDestroy()
    {
        _fade.Kill();
        if (_onClick != null) _button?.OnClick.RemoveListener(_onClick);
        base.OnDestroy();
    }
}
