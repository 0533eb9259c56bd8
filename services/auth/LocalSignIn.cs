using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Vellum.Tools.Logger;

namespace Vellum.Auth;

/// <summary>
/// The player's local account: a name kept in "account.json" of the data folder, made from the system user's
/// name at the first sign-in. Both sign-ins of the desktop build answer with this account.
/// </summary>
public static class LocalAccount
{
    public const string FileName = "account.json";
    const string DefaultName = "player";

    public static string FilePath => Application.PersistentDataPath.Length == 0 ? "" : Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The account's name; an unreadable file is reported and left as it is, and the sign-in fails.</summary>
    public static bool TryGetName(out string name, out string error)
    {
        name = "";
        error = "";
        var path = FilePath;
        if (path.Length == 0)
        {
            name = SystemUserName();
            return true;
        }
        try
        {
            if (!File.Exists(path))
            {
                name = SystemUserName();
                File.WriteAllText(path, new JsonObject { ["name"] = name }.ToJsonString());
                return true;
            }
            var read = JsonNode.Parse(File.ReadAllText(path))?["name"]?.GetValue<string>();
            if (string.IsNullOrWhiteSpace(read))
            {
                error = string.Format("'{0}' has no \"name\" text", path);
                return false;
            }
            name = read.Trim();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            error = string.Format("'{0}' cannot be read: {1}", path, e.Message);
            return false;
        }
    }

    static string SystemUserName()
    {
        var user = Environment.UserName;
        return string.IsNullOrWhiteSpace(user) ? DefaultName : user;
    }

    /// <summary>A fresh opaque token; what it stands for is known only to the sign-in that gave it out.</summary>
    internal static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
}

/// <summary>How the next sign-in answers; tests and the headless host choose, the player answers in a window build.</summary>
public enum SignInAnswer { Accept, Cancel, Fail }

/// <summary>
/// The social sign-in as the game uses it, over the local account. A login hands out an opaque access token kept in
/// memory only; the cloud sign-in learns the account behind it from <see cref="SubjectOf"/>. Its state belongs to
/// the running loop.
/// </summary>
public static class FacebookSdk
{
    public readonly record struct LoginResult(string? Error, bool Cancelled, string? RawResult);

    sealed class State
    {
        public bool IsInitialized;
        public bool IsAdvertiserTrackingEnabled;
        public string AccessToken = "";
        public readonly Dictionary<string, string> SubjectsByToken = new(StringComparer.Ordinal);
        public SignInAnswer NextAnswer = SignInAnswer.Accept;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static bool IsInitialized => Local.Value.IsInitialized;
    public static bool IsAdvertiserTrackingEnabled => Local.Value.IsAdvertiserTrackingEnabled;
    public static bool IsLoggedIn => Local.Value.AccessToken.Length > 0;
    public static string AccessToken => Local.Value.AccessToken;

    /// <summary>The answer the next login gets (accepted unless a test or the player says otherwise).</summary>
    public static SignInAnswer NextAnswer { get => Local.Value.NextAnswer; set => Local.Value.NextAnswer = value; }

    public static void Init(Action? onInitComplete)
    {
        Local.Value.IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public static void ActivateApp() { }

    public static void SetAdvertiserTrackingEnabled(bool enabled) => Local.Value.IsAdvertiserTrackingEnabled = enabled;

    public static void LogInWithReadPermissions(Action<LoginResult> completion) => LogIn(completion);

    public static void LogInWithTrackingPreference(bool tracking, Action<LoginResult> completion)
    {
        Local.Value.IsAdvertiserTrackingEnabled = tracking;
        LogIn(completion);
    }

    static void LogIn(Action<LoginResult> completion)
    {
        var s = Local.Value;
        var answer = s.NextAnswer;
        s.NextAnswer = SignInAnswer.Accept;
        if (answer == SignInAnswer.Cancel)
        {
            completion(new LoginResult(null, true, "{\"cancelled\":true}"));
            return;
        }
        if (answer == SignInAnswer.Fail)
        {
            completion(new LoginResult("sign-in refused", false, null));
            return;
        }
        if (!LocalAccount.TryGetName(out var name, out var error))
        {
            completion(new LoginResult(error, false, null));
            return;
        }
        var token = LocalAccount.NewToken();
        s.SubjectsByToken[token] = name;
        s.AccessToken = token;
        completion(new LoginResult(null, false, "{\"access_token\":\"" + token + "\"}"));
    }

    public static void LogOut() => Local.Value.AccessToken = "";

    /// <summary>The account a token was given out for, or none for a token this sign-in never gave.</summary>
    public static string? SubjectOf(string token) => Local.Value.SubjectsByToken.TryGetValue(token, out var s) ? s : null;
}

/// <summary>The games-platform sign-in over the local account: it authenticates silently and answers server codes.</summary>
public static class GamesPlatformSdk
{
    sealed class State
    {
        public bool DebugLogEnabled;
        public bool IsActivated;
        public string? UserName;
        public readonly Dictionary<string, string> SubjectsByCode = new(StringComparer.Ordinal);
        public SignInAnswer NextAnswer = SignInAnswer.Accept;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static bool DebugLogEnabled { get => Local.Value.DebugLogEnabled; set => Local.Value.DebugLogEnabled = value; }
    public static bool IsActivated => Local.Value.IsActivated;
    public static SignInAnswer NextAnswer { get => Local.Value.NextAnswer; set => Local.Value.NextAnswer = value; }

    public static void Activate() => Local.Value.IsActivated = true;

    public static void Authenticate(Action<bool, string> completion)
    {
        var s = Local.Value;
        var answer = s.NextAnswer;
        s.NextAnswer = SignInAnswer.Accept;
        if (answer != SignInAnswer.Accept)
        {
            completion(false, answer == SignInAnswer.Cancel ? "Authentication cancelled" : "Authentication failed");
            return;
        }
        if (!LocalAccount.TryGetName(out var name, out var error))
        {
            Log.Error(typeof(GamesPlatformSdk), error);
            completion(false, "Authentication failed");
            return;
        }
        s.UserName = name;
        completion(true, "Authenticated");
    }

    /// <summary>A one-time code the cloud sign-in trades for the account; none while nobody is authenticated.</summary>
    public static void RequestServerSideAccess(bool forceRefreshToken, Action<string?> completion)
    {
        var s = Local.Value;
        if (s.UserName == null)
        {
            completion(null);
            return;
        }
        var code = LocalAccount.NewToken();
        s.SubjectsByCode[code] = s.UserName;
        completion(code);
    }

    public static string? SubjectOf(string code) => Local.Value.SubjectsByCode.TryGetValue(code, out var s) ? s : null;
}
