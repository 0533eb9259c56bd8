using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Audio;
using Game.Scripts.Balance;
using Game.Scripts.UI.Widgets.Effects;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Speeches;

/// <summary>
/// A dialog shown one page at a time between two portraits: the speaker lit and in place, the listener dimmed
/// and pushed aside, the message typed out in the speaker's box. The page button first finishes the typing,
/// then turns the page; after the last page, or on skip, the window closes.
/// </summary>
public sealed class DialogWindow : Window<DialogWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public DialogBalance DialogBalance = null!;
    }

    [Serializable]
    public sealed class SpeakerMessage
    {
        public SpeakerTypeId speakerTypeId;
        public DialogSpeakerMessageView messageView = null!;
    }

    public DialogCharacterView leftCharacterView = null!;
    public DialogCharacterView rightCharacterView = null!;
    public SpeakerMessage[] messageViews = Array.Empty<SpeakerMessage>();
    public FrameworkButton nextPageButton = null!;
    public FrameworkButton skipButton = null!;

    readonly Dictionary<SpeakerTypeId, DialogSpeakerMessageView> _messagesBySpeakerTypeId = new();
    DialogPage[] _pages = Array.Empty<DialogPage>();
    int _currentPageIndex;
    DialogSpeakerMessageView? _currentSpeakerMessageView;
    Action? _onNext, _onSkip;

    public int CurrentPageIndex => _currentPageIndex;
    public int PageCount => _pages.Length;
    public DialogPage? CurrentPage => _currentPageIndex < _pages.Length ? _pages[_currentPageIndex] : null;
    public DialogSpeakerMessageView? CurrentMessageView => _currentSpeakerMessageView;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var entry in messageViews)
        {
            _messagesBySpeakerTypeId[entry.speakerTypeId] = entry.messageView;
            entry.messageView.Owner.SetActive(false);
        }
        _onNext = TryShowNextPage;
        _onSkip = Close;
        nextPageButton.ClickedEvent += _onNext;
        skipButton.ClickedEvent += _onSkip;
    }

    protected override void OnDestroy()
    {
        if (nextPageButton != null) nextPageButton.ClickedEvent -= _onNext;
        if (skipButton != null) skipButton.ClickedEvent -= _onSkip;
        base.OnDestroy();
    }

    public override void Init(Setup setup)
    {
        // A window set up again while open shows the new dialog from its first page.
        _currentPageIndex = 0;
        _pages = setup.DialogBalance?.pages ?? Array.Empty<DialogPage>();
        if (_pages.Length > 0)
        {
            ShowCurrentPage();
            return;
        }
        Log.Error(this, "No pages in dialog");
        // Set up before it opens: it closes as soon as it has opened, or the opening would show it again.
        if (Controller.State != WindowState.Closed)
        {
            Controller.Close();
            return;
        }
        _closeOnOpened ??= CloseOnOpened;
        Controller.StateChangedEvent += _closeOnOpened;
    }

    WindowController.StateChangedDelegate? _closeOnOpened;

    void CloseOnOpened(WindowState state)
    {
        if (state != WindowState.Opened) return;
        Controller.StateChangedEvent -= _closeOnOpened;
        Controller.Close();
    }

    void ShowCurrentPage()
    {
        var page = _pages[_currentPageIndex];
        if (page.speaker?.typeId == SpeakerTypeId.Player)
        {
            leftCharacterView.Speak(page);
            rightCharacterView.Listen(page);
        }
        else
        {
            rightCharacterView.Speak(page);
            leftCharacterView.Listen(page);
        }
        _messagesBySpeakerTypeId.TryGetValue(page.speaker?.typeId ?? SpeakerTypeId.Unknown, out var view);
        if (_currentSpeakerMessageView != null && _currentSpeakerMessageView != view)
        {
            _currentSpeakerMessageView.Hide();
            _currentSpeakerMessageView.Owner.SetActive(false);
        }
        _currentSpeakerMessageView = view;
        if (view == null) return;
        view.Owner.SetActive(true);
        view.Show(page);
    }

    public void TryShowNextPage()
    {
        if (_currentSpeakerMessageView != null && !_currentSpeakerMessageView.IsCompleted)
        {
            _currentSpeakerMessageView.ForceComplete();
            return;
        }
        _currentPageIndex++;
        if (_currentPageIndex < _pages.Length) ShowCurrentPage();
        else Close();
        Core.Audio.FxSound?.Play(SoundKeys.Of(SoundId.DialogButtonClick));
    }

    public void Close()
    {
        _currentSpeakerMessageView?.Hide();
        leftCharacterView.Hide();
        rightCharacterView.Hide();
        Controller.Close();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<DialogWindow>(DialogWindowLook.Build);
}

/// <summary>One portrait of the dialog.</summary>
public sealed class DialogCharacterView : BaseBehaviour
{
    public const float TweenSeconds = 0.3f;
    public static readonly Color DefaultInactiveColor = new(0.2f, 0.2f, 0.2f, 1f);
    /// <summary>The listener's likeness is dimmed less than the plate behind it, so one still sees who listens.</summary>
    public static readonly Color ListenerPortraitColor = new(0.5f, 0.5f, 0.55f, 1f);

    public Image characterImage = null!;
    /// <summary>The speaker's own likeness, drawn once from their model, over <see cref="characterImage"/>.</summary>
    public RawImage portraitImage = null!;
    /// <summary>The emotion's picture, shown on the portrait for any mood but the neutral one.</summary>
    public Image emotionImage = null!;
    public Vector2 hiddenOffset;
    public Vector2 listenerOffset;
    public Color inactiveColor = DefaultInactiveColor;

    Vector2 _initialPosition;

    public Vector2 InitialPosition => _initialPosition;

    protected override void OnCreate()
    {
        base.OnCreate();
        characterImage.Color = inactiveColor;
        portraitImage.Color = new Color(0, 0, 0, 0);
        _initialPosition = characterImage.RectTransform.AnchoredPosition;
        characterImage.RectTransform.AnchoredPosition = _initialPosition + hiddenOffset;
    }

    public void Speak(DialogPage page)
    {
        SetPortrait(page.speaker, page.speakerEmotionId);
        characterImage.TweenColor(DialogWindowLook.TintOf(page.speaker), TweenSeconds);
        portraitImage.TweenColor(Color.White, TweenSeconds);
        characterImage.RectTransform.TweenAnchoredPosition(_initialPosition, TweenSeconds);
    }

    public void Listen(DialogPage page)
    {
        if (page.listener == null)
        {
            Hide();
            return;
        }
        SetPortrait(page.listener, page.listenerEmotionId);
        characterImage.TweenColor(inactiveColor, TweenSeconds);
        portraitImage.TweenColor(ListenerPortraitColor, TweenSeconds);
        characterImage.RectTransform.TweenAnchoredPosition(_initialPosition + listenerOffset, TweenSeconds);
    }

    public void Hide()
    {
        characterImage.TweenColor(new Color(0, 0, 0, 0), TweenSeconds);
        portraitImage.TweenColor(new Color(0, 0, 0, 0), TweenSeconds);
        characterImage.RectTransform.TweenAnchoredPosition(_initialPosition + hiddenOffset, TweenSeconds);
    }

    void SetPortrait(SpeakerBalance? speaker, SpeakerEmotionId emotion)
    {
        var sprite = emotion != SpeakerEmotionId.Neutral ? speaker?.GetSprite(emotion) : null;
        emotionImage.Sprite = sprite != null && SpriteAtlas.Default.TryGet(sprite, out var s) ? s : null;
        emotionImage.Enabled = emotionImage.Sprite != null;
        portraitImage.Texture = speaker != null ? DialogPortraits.Current.Get(speaker) : null;
        portraitImage.Enabled = portraitImage.Texture != null;
    }
}

/// <summary>The message box of one kind of speaker: the name, the typed message and a continue mark.</summary>
public sealed class DialogSpeakerMessageView : BaseBehaviour
{
    // The continue mark fades in, then nudges sideways and back once a second until the page turns.
    const float IconFadeSeconds = 0.3f, IconNudgeDelay = 0.3f, IconNudgeSeconds = 1f, IconNudge = 5f;

    public Label speakerNameText = null!;
    public Label messageText = null!;
    public TypingTextEffect textEffect = null!;
    public Image continueIcon = null!;

    Action? _onTyped;
    // Seconds since the typing ended, on unscaled time; negative while the mark is not shown.
    float _iconTime = -1f;
    Vector2 _iconStart;

    public bool IsCompleted => textEffect.IsCompleted;

    protected override void OnCreate()
    {
        base.OnCreate();
        messageText.Text = "";
        // Hidden by its alpha rather than switched off: its first switching on would allocate as a page is typed.
        SetIconAlpha(0f);
        _onTyped = OnTypingCompleted;
        textEffect.CompletedEvent += _onTyped;
    }

    protected override void OnDestroy()
    {
        if (textEffect != null) textEffect.CompletedEvent -= _onTyped;
        StopIcon();
        base.OnDestroy();
    }

    public void Show(DialogPage page)
    {
        StopIcon();
        speakerNameText.Text = page.speaker != null ? page.speaker.speakerNameLoc.GetTranslation() : "";
        messageText.Text = page.textKey.GetTranslation();
        textEffect.Begin();
    }

    public void Hide() => StopIcon();

    public void ForceComplete() => textEffect.CompleteImmediately();

    void OnTypingCompleted()
    {
        StopIcon();
        _iconStart = continueIcon.RectTransform.AnchoredPosition;
        _iconTime = 0f;
        ShowIcon();
    }

    protected override void OnUpdate()
    {
        if (_iconTime < 0f) return;
        _iconTime += Engine.Hosting.Time.UnscaledDeltaTime;
        ShowIcon();
    }

    void ShowIcon()
    {
        SetIconAlpha(EaseFunctions.Evaluate(Ease.OutQuad, Math.Min(_iconTime / IconFadeSeconds, 1f)));
        float nudge = 0f;
        if (_iconTime > IconNudgeDelay)
        {
            float phase = (_iconTime - IconNudgeDelay) % IconNudgeSeconds / IconNudgeSeconds;
            nudge = IconNudge * (1f - Math.Abs(2f * phase - 1f));
        }
        continueIcon.RectTransform.AnchoredPosition = _iconStart + new Vector2(nudge, 0f);
    }

    void SetIconAlpha(float alpha)
    {
        var color = continueIcon.Color;
        continueIcon.Color = new Color(color.R, color.G, color.B, alpha);
    }

    void StopIcon()
    {
        if (_iconTime < 0f) return;
        _iconTime = -1f;
        if (continueIcon == null) return;
        continueIcon.RectTransform.AnchoredPosition = _iconStart;
        SetIconAlpha(0f);
    }
}

/// <summary>Opens the dialog window: by id with the balance's default dialog, and for the speeches with theirs.</summary>
public sealed class DialogWindowOpener : WindowOpener<DialogWindow, DialogWindow.Setup>
{
    public DialogWindowOpener() : base(WindowId.Dialog) { }

    protected override DialogWindow.Setup GetDefaultSetup() => new() { DialogBalance = Core.Balance.speeches.defaultDialog! };

    /// <summary>The speeches' way to show a dialog; gives the window's kind, whose closing counts the dialog made.</summary>
    public static Type? OpenDialog(DialogBalance dialog)
    {
        var windows = Core.Windows.Manager;
        if (windows == null || dialog == null) return null;
        windows.Open<DialogWindow, DialogWindow.Setup>(new DialogWindow.Setup { DialogBalance = dialog });
        return typeof(DialogWindow);
    }
}
