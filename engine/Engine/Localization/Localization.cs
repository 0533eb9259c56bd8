using System.Globalization;

namespace Engine.Localization;

/// <summary>
/// Texts in the player's language. Tables come from <c>content/localization/&lt;code&gt;.json</c> (loaded on first
/// use); the chosen language is kept in prefs under "language". A missing term shows its key.
/// </summary>
public static class Localization
{
    public const string PrefsKey = "language";
    public const string DefaultLanguage = "en";

    public static LocalizationService Service => LocalizationService.Current;

    /// <summary>Loads every table in the folder (normally <c>Application.ContentPath/localization</c>, done on first use).</summary>
    public static void Load(string folder) => Service.Load(folder);

    public static IReadOnlyList<string> Languages => Service.Languages;

    /// <summary>The current language code. Setting an unknown code keeps the current one (with a warning).</summary>
    public static string CurrentLanguage { get => Service.CurrentLanguage; set => Service.SetLanguage(value); }

    /// <summary>Culture of the current language, used to format arguments.</summary>
    public static CultureInfo Culture => Service.Culture;

    /// <summary>Raised with the new code after the current language changed.</summary>
    public static event Action<string>? LanguageChanged
    {
        add => Service.LanguageChanged += value;
        remove => Service.LanguageChanged -= value;
    }

    public static string Get(string key) => Service.Get(key);
    public static string Get(string key, object? arg0) => Service.Format(key, [arg0]);
    public static string Get(string key, object? arg0, object? arg1) => Service.Format(key, [arg0, arg1]);
    public static string Get(string key, params object?[] args) => Service.Format(key, args);

    /// <summary>The text in the current language only (no fallback, no warning).</summary>
    public static bool TryGet(string key, out string text) => Service.TryGet(key, out text);

    /// <summary>Whether the current language has the term.</summary>
    public static bool HasTerm(string key) => Service.HasTerm(key);

    public static bool TryGetTranslation(string key, out string text, in TranslationOptions options) => Service.TryGetTranslation(key, out text, options);
    public static string GetTranslation(string key, in TranslationOptions options) => Service.GetTranslation(key, options);

    /// <summary>A value for <c>{@name}</c> in texts (null removes it).</summary>
    public static void SetParameter(string name, string? value) => Service.SetParameter(name, value);

    /// <summary>The language's own name ("English", "Deutsch"), else its code.</summary>
    public static string DisplayName(string code) => Service.GetTable(code)?.DisplayName ?? code;

    public static bool IsRightToLeft(string code)
    {
        var baseCode = code.Length > 2 && (code[2] == '-' || code[2] == '_') ? code[..2] : code;
        return baseCode is "ar" or "he" or "fa" or "ur" or "yi" or "ps";
    }
}
