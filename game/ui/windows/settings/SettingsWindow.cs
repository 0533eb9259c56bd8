/*
 * Shows a pause and settings window whose two panels share one frame, with a tab switcher, a title
 * and a footer that follow the chosen panel. Init takes a Setup, picks the starting panel, hands
 * each panel its own setup and sizes the frame for tabs or no tabs. From then on a tab change goes
 * through SetPanels, while each panel's widgets call back into the delegates of the setup it was
 * given, so the panels store no settings themselves. The widget fields are filled by the window's
 * builder and must be set before OnCreate, which subscribes to them. OnDestroy takes those
 * subscriptions off and lets the game's time run again.
 */
using Engine.UI;
using Game.Scripts.Graphics;
using Game.Scripts.Models.Sessions;
using Vellum.Tools.Attributes;
using Game.Scripts.UI.Widgets.Switchers;
using Vellum.Tools.Components;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Settings;

/// <summary>The window's panels; the value is also the tab switcher's position.</summary>
public enum SettingsWindowPanelType { Session = 0, Settings = 1 }

/// <summary>
/// The settings panel and, during a run, the session panel with the run's perks and the surrender. The game's time
/// stands still while the window exists; it steps aside while the language list is open.
/// </summary>
public sealed class SettingsWindow : Window<SettingsWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        /// <summary>
        /// When this is null, Init does not touch the settings panel, so its widgets keep the state
        /// they were built with.
        /// </summary>
        public SettingsPanel.Setup? SettingsPanelSetup;
        /// <summary>None outside a run.</summary>
        public SessionPanel.Setup? SessionPanelSetup;
        public SettingsWindowPanelType DefaultPanel = SettingsWindowPanelType.Settings;
        /// <summary>
        /// Init does not derive this from SessionPanelSetup: whoever fills the setup decides it.
        /// Besides the tabs it picks the title term and the height of the window's panel.
        /// </summary>
        public bool IsTabsActive;
    }

    /// <summary>
    /// Plays the window out and back in around the language list; the window stays open underneath
    /// all the while.
    /// </summary>
    public WindowAnimator windowsAnimator = null!;
    public SwitcherSlider tabSwitcher = null!;
    public SettingsPanel settingsPanel = null!;
    public SessionPanel sessionPanel = null!;
    /// <summary>The footer's actions of each panel, shown with their panel.</summary>
    [NotRequiredField] public SceneObjectList settingsFooter = new();
    /// <summary>
    /// A button that belongs to neither footer list, such as the one that continues the game, stays
    /// visible on both panels.
    /// </summary>
    [NotRequiredField] public SceneObjectList sessionFooter = new();
    /// <summary>The window's title: the game stands paused in a run, it is the settings elsewhere.</summary>
    [NotRequiredField] public LocalizedLabel? titleLabel;

    /// <summary>The tab switcher's labels by position, the chosen one lit.</summary>
    [NotRequiredField] public List<Label> tabLabels = new();
    public Engine.Rendering.Color selectedTabColor = new(1f, 0.86f, 0.45f), tabColor = new(0.6f, 0.62f, 0.7f);

    /// <summary>The height the tabs take above the panels; the panels have it too when there are no tabs.</summary>
    public float tabsHeight;
    /// <summary>The window's panel, grown by the tabs' height when they show so the settings rows keep their room.</summary>
    [NotRequiredField] public RectTransform? panelRect;
    /// <summary>
    /// The panel's height without tabs. Init adds tabsHeight to this stored base and not to the
    /// current size, so a repeated Init does not make the panel grow again.
    /// </summary>
    public float panelHeight;

    public const string SettingsTitleTerm = "ui.settings", PausedTitleTerm = "ui.pause";

    /// <summary>
    /// Both delegates are kept so that OnDestroy removes the very ones OnCreate added; they are
    /// null until OnCreate has run.
    /// </summary>
    Action<int>? _onTab;
    WindowStateChangedDelegate? _onWindowsState;
    /// <summary>
    /// The animator's calls take a callback, and nothing has to follow either animation here.
    /// </summary>
    static readonly Action NoCallback = static () => { };

    public SettingsWindowPanelType CurrentPanel { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onTab = OnTabValueChanged;
        tabSwitcher.OnValueChangedEvent += _onTab;
        _onWindowsState = OnWindowsStateChangedEvent;
        if (Core.Windows.Manager is { } manager) manager.WindowStateChangedEvent += _onWindowsState;
        // The window itself is the key of the pause, so the release in OnDestroy must pass the
        // same object.
        Core.TimeManager?.SetPause(this, true);
    }

    /// <summary>
    /// Start counts once the window is fully open, so a press during the opening or closing
    /// animation is ignored. Without a window manager the count is taken as 0 and the state alone
    /// decides.
    /// </summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Start opened the window, so Start closes it too; with the language list above it, B closes that first.
        if (Controller.State != WindowState.Opened || (Core.Windows.Manager?.CurrentWindowsCount ?? 0) > 1) return;
        if (Engine.Input.InputDevices.GetButtonDown(Engine.Input.GamepadButton.Start)) Controller.Cancel();
    }

    public override void Init(Setup setup)
    {
        // The switcher is moved first and SetPanels is then called directly, so the right panel
        // shows even if the switcher already stood at this position and reports no change.
        tabSwitcher.SetValue((int)setup.DefaultPanel);
        SetPanels((int)setup.DefaultPanel);
        if (setup.SettingsPanelSetup != null) settingsPanel.Init(setup.SettingsPanelSetup);
        if (setup.SessionPanelSetup != null) sessionPanel.Init(setup.SessionPanelSetup);
        // The switcher's parent holds the tab labels as well, so switching the parent off hides
        // the whole strip.
        tabSwitcher.Owner.Transform.Parent!.Owner.SetActive(setup.IsTabsActive);
        // The panels' common parent gives up its top strip to the tabs, or takes it back. With a
        // tabsHeight of 84 its top edge lies 84 below the content's top with tabs and level with
        // it without.
        if (settingsPanel.Transform.Parent is RectTransform body) body.OffsetMax = new System.Numerics.Vector2(0, setup.IsTabsActive ? -tabsHeight : 0);
        // The width is kept and the height is worked out anew: a panelHeight of 900 with tabs of
        // 84 gives 984, and 900 without tabs. The extra height makes up for the strip taken from
        // the body above.
        if (panelRect != null) panelRect.SizeDelta = new System.Numerics.Vector2(panelRect.SizeDelta.X, panelHeight + (setup.IsTabsActive ? tabsHeight : 0));
        if (titleLabel != null) titleLabel.Key = setup.IsTabsActive ? PausedTitleTerm : SettingsTitleTerm;
    }

    /// <summary>
    /// Shows the panel whose PanelType equals the value, together with its footer buttons, and
    /// lights the label at that index. The value is a switcher position and an enum value at once,
    /// so the two numberings must stay equal; a value that matches neither panel would hide both.
    /// </summary>
    public void SetPanels(int value)
    {
        CurrentPanel = (SettingsWindowPanelType)value;
        settingsPanel.Owner.SetActive(value == (int)settingsPanel.PanelType);
        sessionPanel.Owner.SetActive(value == (int)sessionPanel.PanelType);
        settingsFooter.SetActive(value == (int)settingsPanel.PanelType);
        sessionFooter.SetActive(value == (int)sessionPanel.PanelType);
        for (int i = 0; i < tabLabels.Count; i++) tabLabels[i].Color = i == value ? selectedTabColor : tabColor;
    }

    void OnTabValueChanged(int value) => SetPanels(value);

    /// <summary>
    /// Follows the language list through the manager's event. This window leaves when the list
    /// starts to open and returns when it starts to close, so the two animations overlap; the other
    /// states need no reaction.
    /// </summary>
    void OnWindowsStateChangedEvent(Type windowType, WindowState state)
    {
        if (windowType != typeof(LanguageSelectionWindow)) return;
        if (state == WindowState.Opening) windowsAnimator.AnimateClose(NoCallback);
        else if (state == WindowState.Closing)
        {
            // The language may have changed in the list, so the label is read again before the
            // window comes back into view.
            settingsPanel.UpdateCurrentLanguage();
            windowsAnimator.AnimateOpen(NoCallback);
        }
    }

    protected override void OnDestroy()
    {
        // The null tests let the teardown go through when the switcher is gone or OnCreate did not
        // get as far as the subscription. The pause below is released whatever their outcome.
        if (tabSwitcher != null && _onTab != null) tabSwitcher.OnValueChangedEvent -= _onTab;
        if (Core.Windows.Manager is { } manager && _onWindowsState != null) manager.WindowStateChangedEvent -= _onWindowsState;
        Core.TimeManager?.SetPause(this, false);
        base.OnDestroy();
    }
}

/// <summary>Objects switched on and off together.</summary>
public sealed class SceneObjectList
{
    /// <summary>
    /// Filled by the window's builder. An empty list is valid, and SetActive then does nothing.
    /// </summary>
    public readonly List<Engine.Scenes.SceneObject> Objects = new();

    public void Add(Engine.Scenes.SceneObject o) => Objects.Add(o);

    public void SetActive(bool active)
    {
        for (int i = 0; i < Objects.Count; i++) Objects[i].SetActive(active);
    }
}

public class PanelSetup
{
    /// <summary>
    /// Acts on titleObject, so it has no effect on a panel built without one.
    /// </summary>
    public bool IsShowTitle;
}

/// <summary>A panel of the settings window, filled from its own setup.</summary>
public abstract class BaseSettingsWindowPanel<TSetup> : BaseBehaviour where TSetup : PanelSetup
{
    [NotRequiredField] public Engine.Scenes.SceneObject? titleObject;

    /// <summary>
    /// Null until Init, and null again if Init is given a setup of another type. Widget handlers
    /// therefore reach it through null-conditional calls.
    /// </summary>
    protected TSetup? setup;

    public abstract SettingsWindowPanelType PanelType { get; }

    /// <summary>
    /// Stores the setup before OnInit runs, so a change event raised while OnInit moves the widgets
    /// already finds the new setup's callbacks. The title reads the argument itself, which must not
    /// be null, while a setup of the wrong type reaches OnInit as null.
    /// </summary>
    public void Init(PanelSetup panelSetup)
    {
        setup = panelSetup as TSetup;
        titleObject?.SetActive(panelSetup.IsShowTitle);
        OnInit(setup);
    }

    protected abstract void OnInit(TSetup? panelSetup);
}

/// <summary>Sound, music, vibration, local analytics, graphics level, language, version, cloud user and the consent screens.</summary>
public sealed class SettingsPanel : BaseSettingsWindowPanel<SettingsPanel.Setup>
{
    public sealed class Setup : PanelSetup
    {
        public bool IsNeedShowCMPButton;
        /// <summary>Whether the consent notice can be shown at all (the consent services are there).</summary>
        public bool IsUserConsentAvailable = true;
        /// <summary>
        /// Starting states. OnInit turns each into a switcher position, true into 0 and false into
        /// 1.
        /// </summary>
        public bool IsSoundsActive, IsMusicActive, IsVibrationActive, IsAnalyticsActive;
        public GraphicsSettingType CurrentGraphicsSettingsType = GraphicsSettingType.Auto;
        /// <summary>
        /// Each receives true when its switch has moved to on. The panel keeps no copy of the new
        /// value, so storing and applying it is up to these callbacks.
        /// </summary>
        public Action<bool>? SoundToggleChanged, MusicToggleChanged, VibrationToggleChanged, AnalyticsToggleChanged;
        public Action<GraphicsSettingType>? GraphicSettingChanged;
        /// <summary>
        /// A function and not a fixed text, because the name is asked for again after the language
        /// list closes.
        /// </summary>
        public Func<string>? GetCurrentLanguageLocalizedName;
        /// <summary>The signed-in cloud user's id, none when nobody is signed in.</summary>
        public Func<string?>? GetUserId;
        public Action? ShowUserConsent, ShowCMP, ShowRateUs, Quit;
    }

    public SwitcherSlider soundsSlider = null!, musicSlider = null!, vibrationSlider = null!;
    /// <summary>Whether the game keeps its figures on this machine.</summary>
    [NotRequiredField] public SwitcherSlider? analyticsSlider;
    public GraphicsSettingsView graphicSettingsView = null!;
    public Label currentLanguageLabel = null!, versionLabel = null!, userIdLabel = null!;
    public FrameworkButton userConsentButton = null!, cmpButton = null!;
    [NotRequiredField] public FrameworkButton? rateUsButton;
    [NotRequiredField] public FrameworkButton? quitButton;
    /// <summary>The row of the consent buttons, hidden when it has none to show.</summary>
    [NotRequiredField] public Engine.Scenes.SceneObject? consentRow;

    /// <summary>
    /// Assigned in the same statement that subscribes them in OnCreate. Those of optional widgets
    /// stay null when the widget is missing.
    /// </summary>
    Action<int>? _onSounds, _onMusic, _onVibration, _onAnalytics;
    Action<GraphicsSettingType>? _onGraphics;
    Action? _onConsent, _onCmp, _onRateUs, _onQuit;

    public override SettingsWindowPanelType PanelType => SettingsWindowPanelType.Settings;

    public Setup? Current => setup;

    /// <summary>
    /// Widgets without a null test here are required and must be assigned before this runs. The
    /// optional ones must be assigned by then too, or their clicks and changes will go unheard.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        userConsentButton.ClickedEvent += _onConsent = OnUserConsentButtonClicked;
        cmpButton.ClickedEvent += _onCmp = OnCMPButtonClicked;
        if (rateUsButton != null) rateUsButton.ClickedEvent += _onRateUs = OnRateUsButtonClicked;
        if (quitButton != null) quitButton.ClickedEvent += _onQuit = OnQuitButtonClicked;
        soundsSlider.OnValueChangedEvent += _onSounds = OnSoundsToggle;
        musicSlider.OnValueChangedEvent += _onMusic = OnMusicToggle;
        vibrationSlider.OnValueChangedEvent += _onVibration = OnVibrationToggle;
        if (analyticsSlider != null) analyticsSlider.OnValueChangedEvent += _onAnalytics = OnAnalyticsToggle;
        graphicSettingsView.GraphicsSettingsChangedEvent += _onGraphics = OnGraphicSettingsChanged;
    }

    /// <summary>
    /// Fills the widgets from the setup; a null setup leaves them as they stand. The consent row
    /// stays while at least one of its two buttons is shown, so no empty row with a lone caption is
    /// left.
    /// </summary>
    protected override void OnInit(Setup? panelSetup)
    {
        if (panelSetup == null) return;
        cmpButton.Owner.SetActive(panelSetup.IsNeedShowCMPButton);
        userConsentButton.Owner.SetActive(panelSetup.IsUserConsentAvailable);
        consentRow?.SetActive(panelSetup.IsNeedShowCMPButton || panelSetup.IsUserConsentAvailable);
        soundsSlider.SetValue(panelSetup.IsSoundsActive ? 0 : 1);
        musicSlider.SetValue(panelSetup.IsMusicActive ? 0 : 1);
        vibrationSlider.SetValue(panelSetup.IsVibrationActive ? 0 : 1);
        analyticsSlider?.SetValue(panelSetup.IsAnalyticsActive ? 0 : 1);
        graphicSettingsView.SetGraphicSettings(panelSetup.CurrentGraphicsSettingsType);
        UpdateCurrentLanguage();
        // The version goes in as an argument of the localized text, so the words around it can
        // follow the language.
        versionLabel.Owner.GetOrAddComponent<LocalizedLabel>().SetArguments(Engine.Hosting.Application.Version);
        CheckUser();
    }

    /// <summary>
    /// Called on Init and by the window when the language list closes. Without a setup or a name
    /// function the label keeps its text.
    /// </summary>
    public void UpdateCurrentLanguage()
    {
        if (setup?.GetCurrentLanguageLocalizedName is { } name) currentLanguageLabel.Text = name();
    }

    /// <summary>
    /// Asks the setup for the id anew on each call. A null or empty id, or a setup without the
    /// function, hides the label; otherwise the id becomes the argument of its localized text.
    /// </summary>
    public void CheckUser()
    {
        var id = setup?.GetUserId?.Invoke();
        var signedIn = !string.IsNullOrEmpty(id);
        userIdLabel.Owner.SetActive(signedIn);
        if (signedIn) userIdLabel.Owner.GetOrAddComponent<LocalizedLabel>().SetArguments(id);
    }

    // Position 0 is on.
    void OnSoundsToggle(int position) => setup?.SoundToggleChanged?.Invoke(position == 0);
    void OnMusicToggle(int position) => setup?.MusicToggleChanged?.Invoke(position == 0);
    void OnVibrationToggle(int position) => setup?.VibrationToggleChanged?.Invoke(position == 0);
    void OnAnalyticsToggle(int position) => setup?.AnalyticsToggleChanged?.Invoke(position == 0);
    /// <summary>
    /// Like the handlers around it, this looks up setup at the moment of the event, so a second
    /// Init redirects the widgets without subscribing them again.
    /// </summary>
    void OnGraphicSettingsChanged(GraphicsSettingType level) => setup?.GraphicSettingChanged?.Invoke(level);
    void OnUserConsentButtonClicked() => setup?.ShowUserConsent?.Invoke();
    void OnCMPButtonClicked() => setup?.ShowCMP?.Invoke();
    void OnRateUsButtonClicked() => setup?.ShowRateUs?.Invoke();
    void OnQuitButtonClicked() => setup?.Quit?.Invoke();

    /// <summary>
    /// Each widget is tested because it may be optional or already gone. Removing a delegate that
    /// is still null changes nothing, so the delegate fields need no test of their own.
    /// </summary>
    protected override void OnDestroy()
    {
        if (userConsentButton != null) userConsentButton.ClickedEvent -= _onConsent;
        if (cmpButton != null) cmpButton.ClickedEvent -= _onCmp;
        if (rateUsButton != null) rateUsButton.ClickedEvent -= _onRateUs;
        if (quitButton != null) quitButton.ClickedEvent -= _onQuit;
        if (soundsSlider != null) soundsSlider.OnValueChangedEvent -= _onSounds;
        if (musicSlider != null) musicSlider.OnValueChangedEvent -= _onMusic;
        if (vibrationSlider != null) vibrationSlider.OnValueChangedEvent -= _onVibration;
        if (analyticsSlider != null) analyticsSlider.OnValueChangedEvent -= _onAnalytics;
        if (graphicSettingsView != null) graphicSettingsView.GraphicsSettingsChangedEvent -= _onGraphics;
        base.OnDestroy();
    }
}

/// <summary>The run's perks with the selected one's description, and the surrender.</summary>
public sealed class SessionPanel : BaseSettingsWindowPanel<SessionPanel.Setup>
{
    public sealed class Setup : PanelSetup
    {
        /// <summary>
        /// The first entry is the one selected when the panel is filled. An empty list is valid and
        /// brings up the label for no perks.
        /// </summary>
        public List<PerkInfo> CurrentPerks = new();
        public Action? SurrenderButtonClicked;
    }

    public PerksPanel perksPanel = null!;
    public PerkDescriptionPanel _perkDescriptionPanel = null!;
    public Label _noPerksLabel = null!;
    public FrameworkButton surrenderButton = null!;

    Action? _onSurrender;
    Action<PerkInfo>? _onPerk;

    public override SettingsWindowPanelType PanelType => SettingsWindowPanelType.Session;

    /// <summary>
    /// Both widgets are required here. The surrender button sits in the window's footer and not
    /// under this panel, so the builder has to assign it separately before this runs.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        surrenderButton.ClickedEvent += _onSurrender = OnSurrenderButtonClicked;
        perksPanel.PerkSelectedEvent += _onPerk = OnPerkSelected;
    }

    /// <summary>
    /// Shows either the perk list with its description or the label for no perks. A null setup, a
    /// null list and an empty list all end in the label.
    /// </summary>
    protected override void OnInit(Setup? panelSetup)
    {
        var perks = panelSetup?.CurrentPerks;
        var any = perks is { Count: > 0 };
        if (any)
        {
            perksPanel.Setup(perks!);
            perksPanel.SelectPerk(perks![0]);
            // The description is filled directly too, so it is right even if selecting the first
            // perk raises no PerkSelectedEvent.
            _perkDescriptionPanel.Setup(perks[0]);
        }
        perksPanel.Owner.SetActive(any);
        _perkDescriptionPanel.Owner.SetActive(any);
        _noPerksLabel.Owner.SetActive(!any);
    }

    public void OnPerkSelected(PerkInfo perk) => _perkDescriptionPanel.Setup(perk);

    public void OnSurrenderButtonClicked() => setup?.SurrenderButtonClicked?.Invoke();

    protected override void OnDestroy()
    {
        if (surrenderButton != null) surrenderButton.ClickedEvent -= _onSurrender;
        if (perksPanel != null) perksPanel.PerkSelectedEvent -= _onPerk;
        base.OnDestroy();
    }
}
