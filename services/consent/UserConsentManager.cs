using Engine.Hosting;
using Engine.Storage;
using Vellum.Tools.Singleton;

namespace Vellum.Consent;

/// <summary>
/// Asks for the player's consent once and remembers the answer ("cons": 1 accepted, -1 removed). Start-up waits
/// on <see cref="HandleGdpr"/>. A build that has a notice screen sets <see cref="NoticePresenter"/>; without one
/// (the desktop build, which sends nothing anywhere) the answer is recorded at once, so start-up never waits.
/// </summary>
public sealed class UserConsentManager : Singleton<UserConsentManager>
{
    public const string ConsentPrefsKey = "cons";
    public const string CmpWasPrefsKey = "cmpwas";
    const string LogPrefix = "[Vellum User Consent Manager] ";

    /// <summary>Shows the privacy notice and calls the given accept action when the player accepts.</summary>
    public Action<Action>? NoticePresenter { get; set; }

    public bool HasUserConsent => Prefs.GetInt(ConsentPrefsKey, 0) > 0;

    /// <summary>Calls <paramref name="onConfirmed"/> once the player has accepted (at once when accepted before).</summary>
    public void HandleGdpr(Action onConfirmed)
    {
        ArgumentNullException.ThrowIfNull(onConfirmed);
        if (HasUserConsent)
        {
            EngineLog.Info(LogPrefix + "Consent was given before");
            onConfirmed();
            return;
        }
        var presenter = NoticePresenter;
        if (presenter == null)
        {
            EngineLog.Info(LogPrefix + "No consent screen on this platform; nothing is collected");
            SetConsent();
            onConfirmed();
            return;
        }
        bool answered = false;
        presenter(() =>
        {
            // A notice that reports twice must not run start-up twice.
            if (answered) return;
            answered = true;
            SetConsent();
            onConfirmed();
        });
    }

    public void RemoveGDPRConsent()
    {
        Prefs.SetInt(ConsentPrefsKey, -1);
        Prefs.Save();
        EngineLog.Info(LogPrefix + "Consent removed");
    }

    void SetConsent()
    {
        Prefs.SetInt(ConsentPrefsKey, 1);
        Prefs.Save();
        EngineLog.Info(LogPrefix + "Consent given");
    }
}
