using System.Globalization;
using System.Text;
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Localization;

/// <summary>How <see cref="Localization.GetTranslation"/> shapes a text.</summary>
public readonly record struct TranslationOptions
{
    public TranslationOptions() { }

    /// <summary>For right-to-left languages, put each line in display order for a left-to-right renderer.</summary>
    public bool FixRightToLeft { get; init; } = true;
    /// <summary>Wrap at spaces so no line is longer than this (0: no limit).</summary>
    public int MaxLineLength { get; init; }
    /// <summary>With <see cref="FixRightToLeft"/>, also reverse digit runs (off keeps numbers readable).</summary>
    public bool ReverseNumbers { get; init; }
    /// <summary>Replace <c>{@name}</c> with the values given to <see cref="Localization.SetParameter"/>.</summary>
    public bool ApplyParameters { get; init; } = true;

    public static TranslationOptions Default => new();
}

/// <summary>
/// The loop's localisation: the loaded tables, the current language (kept in prefs), and lookups.
/// Reach it through <see cref="Localization"/>.
/// </summary>
public sealed class LocalizationService
{
    static readonly LoopLocal<LocalizationService> Local = new(static _ => new LocalizationService());
    public static LocalizationService Current => Local.Value;

    readonly Dictionary<string, LocalizationTable> _tables = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> _languages = new();
    readonly HashSet<(string language, string key)> _warned = new();
    readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);
    readonly List<string> _loadErrors = new();
    LocalizationTable? _table;
    string _current = Localization.DefaultLanguage;
    bool _loaded;
    CultureInfo _culture = CultureInfo.InvariantCulture;

    public event Action<string>? LanguageChanged;

    /// <summary>Codes of the loaded languages, in file-name order.</summary>
    public IReadOnlyList<string> Languages { get { EnsureLoaded(); return _languages; } }
    /// <summary>What went wrong in the last load (also logged as errors).</summary>
    public IReadOnlyList<string> LoadErrors => _loadErrors;
    public string? Folder { get; private set; }
    public CultureInfo Culture { get { EnsureLoaded(); return _culture; } }

    public string CurrentLanguage
    {
        get { EnsureLoaded(); return _current; }
        set => SetLanguage(value);
    }

    public LocalizationTable? GetTable(string code) { EnsureLoaded(); return _tables.GetValueOrDefault(code); }

    /// <summary>Loads every <c>&lt;code&gt;.json</c> in the folder, replacing what was loaded before.</summary>
    public void Load(string folder)
    {
        _loaded = true;
        Folder = folder;
        _tables.Clear();
        _languages.Clear();
        _loadErrors.Clear();
        _warned.Clear();
        if (!Directory.Exists(folder))
        {
            EngineLog.Warning($"No localisation folder at '{folder}'; texts will show their keys.");
        }
        else
        {
            var files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var path in files)
            {
                var code = Path.GetFileNameWithoutExtension(path);
                if (!IsLanguageCode(code))
                {
                    EngineLog.Warning($"Localisation file '{Path.GetFileName(path)}' is not named after a language code (like en.json or pt-BR.json); ignored.");
                    continue;
                }
                var table = LocalizationTable.Load(path, code, _loadErrors);
                if (table != null) Add(table);
            }
        }
        ChooseStartLanguage();
    }

    /// <summary>Adds or replaces one language's table (tests and tools build tables in code).</summary>
    public void AddTable(LocalizationTable table)
    {
        if (!_loaded) { _loaded = true; }
        Add(table);
        if (_table == null || string.Equals(_table.Code, table.Code, StringComparison.OrdinalIgnoreCase)) ChooseStartLanguage();
    }

    void Add(LocalizationTable table)
    {
        if (!_tables.ContainsKey(table.Code)) _languages.Add(table.Code);
        _tables[table.Code] = table;
    }

    void ChooseStartLanguage()
    {
        var previous = _table == null ? null : _current;
        string? pick = null;
        if (Prefs.HasKey(Localization.PrefsKey)) pick = Resolve(Prefs.GetString(Localization.PrefsKey));
        pick ??= Resolve(Application.LanguageCode);
        pick ??= Resolve(Localization.DefaultLanguage);
        pick ??= _languages.Count > 0 ? _languages[0] : null;
        Apply(pick ?? Localization.DefaultLanguage);
        if (previous != null && !string.Equals(previous, _current, StringComparison.Ordinal)) Raise();
    }

    /// <summary>The loaded language a code stands for: exact, else its base language ("de-AT" → "de").</summary>
    public string? Resolve(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        if (_tables.TryGetValue(code, out var t)) return t.Code;
        int dash = code.IndexOfAny(['-', '_']);
        if (dash > 0 && _tables.TryGetValue(code[..dash], out t)) return t.Code;
        return null;
    }

    /// <summary>Switches language, stores the choice and raises <see cref="LanguageChanged"/>. False for an unknown code.</summary>
    public bool SetLanguage(string code)
    {
        EnsureLoaded();
        var resolved = Resolve(code);
        if (resolved == null)
        {
            EngineLog.Warning($"Unknown language '{code}'; staying with '{_current}'.");
            return false;
        }
        Prefs.SetString(Localization.PrefsKey, resolved);
        Prefs.Save();
        if (string.Equals(resolved, _current, StringComparison.Ordinal) && _table != null) return true;
        Apply(resolved);
        Raise();
        return true;
    }

    void Apply(string code)
    {
        _current = code;
        _table = _tables.GetValueOrDefault(code);
        try { _culture = CultureInfo.GetCultureInfo(code); }
        catch (CultureNotFoundException) { _culture = CultureInfo.InvariantCulture; }
    }

    void Raise()
    {
        var handlers = LanguageChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(_current); }
            catch (Exception e)
            {
                EngineLog.Exception(e, d.Target);
                if (EngineLoop.HasCurrent) EngineLoop.Current.OnCallbackError(e);
            }
        }
    }

    public bool HasTerm(string key) { EnsureLoaded(); return _table != null && _table.Contains(key); }

    public bool TryGet(string key, out string text)
    {
        EnsureLoaded();
        if (_table != null && _table.TryGet(key, out text)) return true;
        text = "";
        return false;
    }

    /// <summary>The text in the current language, else in English, else the key itself; a miss is warned about once.</summary>
    public string Get(string key)
    {
        EnsureLoaded();
        if (_table != null && _table.TryGet(key, out var text)) return text;
        if (!string.Equals(_current, Localization.DefaultLanguage, StringComparison.Ordinal)
            && _tables.TryGetValue(Localization.DefaultLanguage, out var fallback) && fallback.TryGet(key, out text))
        {
            if (FirstMiss(key)) EngineLog.Warning($"Missing localisation term \"{key}\" in '{_current}'; showing the English text.");
            return text;
        }
        if (FirstMiss(key)) EngineLog.Warning($"Missing localisation term \"{key}\" in '{_current}'.");
        return key;
    }

    /// <summary>The text used as a composite format with <paramref name="args"/>; a text that cannot be formatted is shown as it is.</summary>
    public string Format(string key, object?[] args)
    {
        var text = ApplyParams(Get(key));
        if (args.Length == 0) return text;
        try { return string.Format(_culture, text, args); }
        catch (FormatException e)
        {
            if (FirstMiss("format:" + key)) EngineLog.Warning($"Localisation term \"{key}\" in '{_current}' could not be formatted with {args.Length} argument(s): {e.Message}");
            return text;
        }
    }

    public bool TryGetTranslation(string key, out string text, in TranslationOptions options)
    {
        if (!TryGet(key, out text)) return false;
        text = Shape(text, options);
        return true;
    }

    public string GetTranslation(string key, in TranslationOptions options) => Shape(Get(key), options);

    public void SetParameter(string name, string? value)
    {
        if (value == null) _parameters.Remove(name);
        else _parameters[name] = value;
    }

    string Shape(string text, in TranslationOptions options)
    {
        if (options.ApplyParameters) text = ApplyParams(text);
        if (options.MaxLineLength > 0) text = Wrap(text, options.MaxLineLength);
        if (options.FixRightToLeft && Localization.IsRightToLeft(_current)) text = ToVisualOrder(text, options.ReverseNumbers);
        return text;
    }

    string ApplyParams(string text)
    {
        if (_parameters.Count == 0 || !text.Contains("{@", StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text);
        foreach (var (name, value) in _parameters) sb.Replace("{@" + name + "}", value);
        return sb.ToString();
    }

    /// <summary>Breaks lines at spaces; a word longer than the limit stays whole.</summary>
    internal static string Wrap(string text, int max)
    {
        var sb = new StringBuilder(text.Length + 8);
        foreach (var line in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            int lineLength = 0;
            foreach (var word in line.Split(' '))
            {
                if (lineLength > 0 && lineLength + 1 + word.Length > max)
                {
                    sb.Append('\n');
                    lineLength = 0;
                }
                else if (lineLength > 0) { sb.Append(' '); lineLength++; }
                sb.Append(word);
                lineLength += word.Length;
            }
        }
        return sb.ToString();
    }

    /// <summary>Reverses each line for a left-to-right renderer; digit runs keep their order unless asked.</summary>
    internal static string ToVisualOrder(string text, bool reverseNumbers)
    {
        var lines = text.Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            var chars = lines[l].ToCharArray();
            Array.Reverse(chars);
            if (!reverseNumbers)
            {
                for (int i = 0; i < chars.Length; i++)
                {
                    if (!char.IsAsciiDigit(chars[i])) continue;
                    int j = i;
                    while (j + 1 < chars.Length && (char.IsAsciiDigit(chars[j + 1]) || chars[j + 1] is '.' or ',')) j++;
                    Array.Reverse(chars, i, j - i + 1);
                    i = j;
                }
            }
            lines[l] = new string(chars);
        }
        return string.Join('\n', lines);
    }

    // Misses are warned about once per language and key, so a label redrawn every frame does not flood the log.
    bool FirstMiss(string key) => _warned.Add((_current, key));

    void EnsureLoaded()
    {
        if (!_loaded) Load(Path.Combine(Application.ContentPath, "localization"));
    }

    /// <summary>"en", "pt-BR", "zh-Hans", "es-419": two or three letters, then an optional region or script.</summary>
    static bool IsLanguageCode(string code)
    {
        int dash = code.IndexOfAny(['-', '_']);
        var lang = dash < 0 ? code : code[..dash];
        if (lang.Length is < 2 or > 3) return false;
        foreach (var c in lang) if (!char.IsAsciiLetter(c)) return false;
        if (dash < 0) return true;
        var rest = code[(dash + 1)..];
        if (rest.Length is < 2 or > 4) return false;
        foreach (var c in rest) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
