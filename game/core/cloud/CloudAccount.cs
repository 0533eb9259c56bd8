using Vellum.Auth;
using Vellum.Cloud;
using Vellum.Consent;

namespace Game.Scripts.Cloud;

/// <summary>
/// What the settings offer about the cloud save and consent: sign in or out (the local account), the cloud user's
/// id, and the two consent screens. The settings window calls these and shows what they read.
/// </summary>
public static class CloudAccount
{
    public const AuthenticationPlatform Platform = AuthenticationPlatform.Facebook;

    public static bool IsSignedIn
    {
        get
        {
            var manager = AuthenticationManager.Instance;
            foreach (var p in manager.LoggedInPlatforms)
                if (p == Platform) return true;
            return false;
        }
    }

    /// <summary>The cloud user's id, or none while nobody is signed in to the cloud.</summary>
    public static string? UserId => FirebaseAuthorizationManager.Instance.IsUserIdOk ? FirebaseAuthorizationManager.Instance.CurrentUserId : null;

    /// <summary>False when the cloud save is off in this run (no cloud folder): there is nothing to sign in to.</summary>
    public static bool IsAvailable => FirebaseStorageController.Instance.IsEnabled && AuthenticationManager.Instance.Controllers.Count > 0;

    public static void SignIn()
    {
        if (IsAvailable) AuthenticationManager.Instance.LoginPlatform(Platform);
    }

    public static void SignOut()
    {
        if (IsAvailable) AuthenticationManager.Instance.LogoutPlatform(Platform);
    }

    public static void ShowConsentNotice() => UserConsentManager.Instance.ShowGdprFromSettings();

    public static bool NeedShowConsentFormButton => UserConsentManager.Instance.NeedShowCMPButton();

    public static void ShowConsentForm(Action<bool>? wasShown = null) => UserConsentManager.Instance.ShowCMPFromSettings(wasShown);
}
