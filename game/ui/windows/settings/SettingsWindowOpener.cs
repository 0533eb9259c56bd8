using Engine.Hosting;
using Game.Scripts.Graphics;
using Game.Scripts.Models.RateUs;
using Game.Scripts.Models.Sessions;
using Vellum.Cloud;
using Vellum.Consent;
using Vellum.Tools.Logger;

namespace Game.Scripts.Windows.Settings;

/// <summary>
/// Builds the settings window's setup from the live services and carries out every change the player makes; the
/// panels only show and report.
/// </summary>
public sealed class SettingsWindowOpener : WindowOpener<SettingsWindow, SettingsWindow.Setup>
{
    RateUsController? _rateUsController;

    public SettingsWindowOpener() : base(WindowId.Settings) { }

    /// <summary>A run the player is in, not the introduction, which offers no session panel.</summary>
    public static bool IsInRun()
    {
        var sessions = Core.Models.Sessions;
        return sessions != null && sessions.Current.IsActive && !sessions.IsIntro;
    }

    protected override SettingsWindow.Setup GetDefaultSetup()
    {
        _rateUsController = new RateUsController();
        var inRun = IsInRun();
        var music = Core.Audio.Music;
        var sound = Core.Audio.FxSound;
        var vibrations = Core.Vibrations;
        var graphics = Core.Graphics;
        var consent = UserConsentManager.Instance;
        var settings = new SettingsPanel.Setup
        {
            IsShowTitle = !inRun,
            IsNeedShowCMPButton = consent.ScreenPresenter != null && consent.NeedShowCMPButton(),
            // Without a screen to show the notice on (a start without the consent windows) the entry would do nothing.
            IsUserConsentAvailable = consent.ScreenPresenter != null,
            IsSoundsActive = sound == null || sound.IsEnabled,
            IsMusicActive = music == null || music.IsEnabled,
            IsVibrationActive = vibrations == null || vibrations.IsEnabled,
            IsAnalyticsActive = Game.Scripts.Analytics.GameAnalytics.IsLocalEnabled,
            CurrentGraphicsSettingsType = graphics != null ? graphics.CurrentGraphicsSettings : GraphicsSettingType.Auto,
            SoundToggleChanged = OnSoundToggleChanged,
            MusicToggleChanged = OnMusicToggleChanged,
            VibrationToggleChanged = OnVibrationToggleChanged,
            AnalyticsToggleChanged = Game.Scripts.Analytics.GameAnalytics.SetLocalEnabled,
            GraphicSettingChanged = OnGraphicsSettingsChanged,
            GetCurrentLanguageLocalizedName = OnGetCurrentLanguageLocalizedName,
            GetUserId = OnGetUserId,
            ShowUserConsent = OnShowUserConsent,
            ShowCMP = OnShowCMP,
            ShowRateUs = OnShowRateUs,
            Quit = OnQuit,
        };
        var setup = new SettingsWindow.Setup
        {
            SettingsPanelSetup = settings,
            IsTabsActive = inRun,
            DefaultPanel = inRun ? SettingsWindowPanelType.Session : SettingsWindowPanelType.Settings,
        };
        if (inRun)
            setup.SessionPanelSetup = new SessionPanel.Setup
            {
                IsShowTitle = false,
                CurrentPerks = Core.Models.Sessions.Current.Bonuses.GetActivePerks(),
                SurrenderButtonClicked = OnSurrenderButtonClicked,
            };
        return setup;
    }

    /// <summary>Sound covers the effects and the environment; the music keeps its own switch.</summary>
    public static void OnSoundToggleChanged(bool enabled)
    {
        if (Core.Audio.FxSound is { } fx) fx.IsEnabled = enabled;
        if (Core.Audio.Environment is { } environment) environment.IsEnabled = enabled;
    }

    public static void OnMusicToggleChanged(bool enabled)
    {
        if (Core.Audio.Music is { } music) music.IsEnabled = enabled;
    }

    public static void OnVibrationToggleChanged(bool enabled)
    {
        if (Core.Vibrations is { } vibrations) vibrations.IsEnabled = enabled;
    }

    public static void OnGraphicsSettingsChanged(GraphicsSettingType level) => Core.Graphics?.SetGraphicSettings(level);

    /// <summary>The current language's own name; its code when the balance does not list it.</summary>
    public static string OnGetCurrentLanguageLocalizedName()
    {
        var code = Engine.Localization.Localization.CurrentLanguage;
        var languages = Core.Balance?.localization?.languages;
        if (languages != null)
            foreach (var language in languages)
                if (string.Equals(language.code, code, StringComparison.OrdinalIgnoreCase)) return language.localizedTitle.Length > 0 ? language.localizedTitle : code;
        return code;
    }

    /// <summary>The signed-in cloud user's id; none while nobody is signed in.</summary>
    static string? OnGetUserId()
    {
        var auth = FirebaseAuthorizationManager.Instance;
        return auth.IsUserIdOk ? auth.CurrentUserId : null;
    }

    static void OnShowUserConsent() => UserConsentManager.Instance.ShowGdprFromSettings();

    static void OnShowCMP() => UserConsentManager.Instance.ShowCMPFromSettings(null);

    /// <summary>The store's review where the platform has one; elsewhere the game's own rating window stands in.</summary>
    void OnShowRateUs()
    {
        if (_rateUsController is { HasNativeReview: true } rateUs) rateUs.ShowNativeRateUs();
        else Core.Windows.Opener?.OpenDefaultWindow(WindowId.RateUs);
    }

    /// <summary>Gives the run up: through the battle while one is live, else straight as a surrendered loss.</summary>
    public static void OnSurrenderButtonClicked()
    {
        Log.Info(typeof(SettingsWindowOpener), "Surrender");
        Core.Windows.Manager?.Close<SettingsWindow>();
        if (Core.Current.Battle is { IsDestroyed: false } battle)
        {
            battle.Surrender();
            return;
        }
        if (Core.Models.Sessions is { } sessions && sessions.Current.IsActive) sessions.OnBattleLost(true);
    }

    /// <summary>Leaves the game; the profile is saved on the way out, as when the window is closed.</summary>
    static void OnQuit()
    {
        Log.Info(typeof(SettingsWindowOpener), "Quit from settings");
        Application.Quit();
    }
}
