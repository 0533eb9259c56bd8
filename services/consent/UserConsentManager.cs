using Engine.Hosting;
using Engine.Storage;
using Vellum.Tools.Singleton;

namespace Vellum.Consent;

/// <summary>What the privacy notice or the consent form offers; the screen calls one of the two answers.</summary>
public sealed class ConsentRequest
{
    public ConsentRequest(ConsentScreen screen, bool fromSettings, Action accept, Action decline)
    {
        Screen = screen;
        FromSettings = fromSettings;
        Accept = accept;
        Decline = decline;
    }

    public ConsentScreen Screen { get; }
    /// <summary>Opened by the player from the settings, not by the start-up.</summary>
    public bool FromSettings { get; }
    public Action Accept { get; }
    public Action Decline { get; }
}

public enum ConsentScreen { Notice, Form }

/// <summary>Status of the consent-management platform.</summary>
public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>Settings of the consent screens; the values a build ships with.</summary>
public sealed class UserConsentSettings
{
    /// <summary>Whether the consent form (the platform's second step) applies.</summary>
    public bool isCmpEnabled = true;
    public string termsLink = "content/legal/terms.html";
    public string privacyLink = "content/legal/privacy.html";
    public string companyName = "Roomfall";
    public bool IsUnderAgeOfConsent => false;
}

/// <summary>
/// Asks for the player's consent and remembers the answer ("cons": 1 given, -1 declined or withdrawn). Start-up
/// waits on <see cref="HandleGdpr"/> for the privacy notice (never answered before) and then the consent form
/// (while it is required). The player can decline either, and give or withdraw consent later from the settings;
/// <see cref="ConsentChangedEvent"/> tells whoever passes the answer on. Both screens are shown by the game
/// through <see cref="ScreenPresenter"/>; without one (a run with no windows) nothing is asked and nothing is
/// given: the answer stays open and consent stays off.
/// </summary>
public sealed class UserConsentManager : Singleton<UserConsentManager>
{
    public const string ConsentPrefsKey = "cons";
    public const string CmpWasPrefsKey = "cmpwas";
    /// <summary>The local consent platform's status, kept as the platform itself would keep it.</summary>
    public const string CmpStatusPrefsKey = "cmpstatus";
    const string LogPrefix = "[Vellum User Consent Manager] ";
    public static readonly Version ManagerVersion = new(4, 0, 17);

    bool _cmpHadError;

    public UserConsentManager()
    {
        EngineLog.Info(LogPrefix + "CMP flow is enabled in settings.");
        EngineLog.Info(string.Format(LogPrefix + "{0}.{1}rc{2} version initialized!\nGDPR answer was received: {3}.",
            ManagerVersion.Major, ManagerVersion.Minor, ManagerVersion.Build, Prefs.HasKey(ConsentPrefsKey) ? "True" : "False"));
    }

    public UserConsentSettings Settings { get; set; } = new();

    /// <summary>Shows a consent screen; the game sets it once its windows exist.</summary>
    public Action<ConsentRequest>? ScreenPresenter { get; set; }

    /// <summary>
    /// Whether the start-up asks at all; a run the player cannot answer (headless, or one that ends by itself)
    /// leaves it off, and consent then stays off too.
    /// </summary>
    public bool AskAtStartUp { get; set; }

    /// <summary>Raised with the new answer whenever the player gives, declines or withdraws consent.</summary>
    public event Action<bool>? ConsentChangedEvent;

    public bool HasUserConsent => Prefs.GetInt(ConsentPrefsKey, 0) > 0;
    public bool HasAnswered => Prefs.HasKey(ConsentPrefsKey);

    /// <summary>The platform's status: obtained once the form was answered, otherwise required for a first answer.</summary>
    public ConsentStatus CmpStatus => (ConsentStatus)Prefs.GetInt(CmpStatusPrefsKey, (int)ConsentStatus.Unknown);

    /// <summary>The applicability follows the settings only, never the device's clock.</summary>
    public bool IsCMPEnabled => Settings.isCmpEnabled;

    bool CMPStatusIsRequired
    {
        get
        {
            EngineLog.Info(string.Format(LogPrefix + "CMP consent status = {0}", CmpStatus));
            return CmpStatus is ConsentStatus.Required or ConsentStatus.Unknown;
        }
    }

    /// <summary>The start-up flow: the notice when never answered, then the form when required; then <paramref name="onConfirmed"/>.</summary>
    public void HandleGdpr(Action onConfirmed)
    {
        ArgumentNullException.ThrowIfNull(onConfirmed);
        var presenter = ScreenPresenter;
        if (presenter == null || !AskAtStartUp)
        {
            EngineLog.Info(LogPrefix + "Nobody to ask in this run: nothing is asked and consent stays off");
            onConfirmed();
            return;
        }
        if (HasAnswered)
        {
            Cmp(presenter, onConfirmed);
            return;
        }
        Show(presenter, ConsentScreen.Notice, false, () => Cmp(presenter, onConfirmed));
    }

    // A player who declined is not asked a second time at start-up; the settings offer both screens again.
    void Cmp(Action<ConsentRequest> presenter, Action done)
    {
        if (!HasUserConsent || !IsCMPEnabled || !CMPStatusIsRequired)
        {
            done();
            return;
        }
        _cmpHadError = false;
        Show(presenter, ConsentScreen.Form, false, () =>
        {
            Prefs.SetInt(CmpStatusPrefsKey, (int)ConsentStatus.Obtained);
            Prefs.SetInt(CmpWasPrefsKey, 1);
            Prefs.Save();
            done();
        });
    }

    /// <summary>Shows a screen; either answer is recorded once, then <paramref name="then"/> runs once.</summary>
    void Show(Action<ConsentRequest> presenter, ConsentScreen screen, bool fromSettings, Action? then)
    {
        bool answered = false;
        void Answer(bool given)
        {
            if (answered) return;
            answered = true;
            SetConsent(given);
            then?.Invoke();
        }
        presenter(new ConsentRequest(screen, fromSettings, () => Answer(true), () => Answer(false)));
    }

    /// <summary>The notice again, from the settings: the player may give consent or withdraw it there.</summary>
    public void ShowGdprFromSettings()
    {
        if (ScreenPresenter is { } presenter) Show(presenter, ConsentScreen.Notice, true, null);
        else EngineLog.Error(LogPrefix + "No consent screen to show");
    }

    /// <summary>The consent form from the settings; answers whether it could be shown.</summary>
    public void ShowCMPFromSettings(Action<bool>? wasShownSuccessfully)
    {
        if (!IsCMPEnabled) return;
        var presenter = ScreenPresenter;
        if (presenter == null)
        {
            wasShownSuccessfully?.Invoke(false);
            return;
        }
        if (CmpStatus == ConsentStatus.NotRequired)
        {
            EngineLog.Info(LogPrefix + "Settings: CMP does not required!");
            return;
        }
        Show(presenter, ConsentScreen.Form, true, () => wasShownSuccessfully?.Invoke(true));
    }

    public bool NeedShowCMPButton() =>
        Prefs.HasKey(CmpWasPrefsKey) || (IsCMPEnabled && !_cmpHadError && CmpStatus is not (ConsentStatus.Unknown or ConsentStatus.NotRequired));

    public void RemoveGDPRConsent() => SetConsent(false);

    void SetConsent(bool given)
    {
        var changed = !HasAnswered || HasUserConsent != given;
        Prefs.SetInt(ConsentPrefsKey, given ? 1 : -1);
        Prefs.Save();
        EngineLog.Info(LogPrefix + (given ? "Consent given" : "Consent declined"));
        if (changed) ConsentChangedEvent?.Invoke(given);
    }
}
