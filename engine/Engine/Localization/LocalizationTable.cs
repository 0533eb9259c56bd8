/*
 * Holds the texts of one language, built either from a JSON file or from pairs supplied in code.
 * Both routes collect the terms first, run each text through the brace checker at the bottom, and
 * hand the constructor the terms plus the set of keys whose text failed. A failed check only marks
 * the key, so the text can still be looked up. An unreadable or malformed file is reported and
 * gives null instead of an exception, which lets LocalizationService go on to the next file. No
 * member changes the terms after construction; a language is updated by putting a new table in its
 * place.
 */
using System.Text.Json;
using Engine.Hosting;

namespace Engine.Localization;

/// <summary>One language's terms, read from <c>&lt;code&gt;.json</c>: a flat object of key → text.</summary>
public sealed class LocalizationTable
{
    readonly Dictionary<string, string> _terms;
    /// <summary>
    /// Keys whose text failed the format check. A key that is in no table is not in here either, so
    /// IsValidFormat answers true for it.
    /// </summary>
    readonly HashSet<string> _badFormats;

    /// <summary>
    /// Keeps the collections it is given without copying, so a caller must not change them
    /// afterwards.
    /// </summary>
    internal LocalizationTable(string code, Dictionary<string, string> terms, HashSet<string> badFormats, string? source)
    {
        Code = code;
        _terms = terms;
        _badFormats = badFormats;
        Source = source;
    }

    /// <summary>Builds a table in code (tests, tools).</summary>
    public static LocalizationTable FromTerms(string code, IEnumerable<KeyValuePair<string, string>> terms)
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        var bad = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (k, v) in terms)
        {
            // A repeated key takes the later text here, whereas Load keeps the first.
            dict[k] = v;
            if (FormatCheck.FindError(v) != null) bad.Add(k);
        }
        return new LocalizationTable(code, dict, bad, null);
    }

    /// <summary>
    /// LocalizationService finds tables by this code ignoring case, but this spelling is the one it
    /// reports and stores as the current language.
    /// </summary>
    public string Code { get; }
    /// <summary>The file the table came from, if any.</summary>
    public string? Source { get; }
    public int Count => _terms.Count;
    public IEnumerable<string> Keys => _terms.Keys;
    /// <summary>The language's own name (the "language.name" term), else its code.</summary>
    public string DisplayName => _terms.TryGetValue("language.name", out var n) && n.Length > 0 ? n : Code;

    public bool Contains(string key) => _terms.ContainsKey(key);
    /// <summary>
    /// On a miss the text comes out null despite its non-nullable type, so use it only after a true
    /// result.
    /// </summary>
    public bool TryGet(string key, out string text) => _terms.TryGetValue(key, out text!);
    /// <summary>False for a text that would break when used as a composite format (a stray brace).</summary>
    public bool IsValidFormat(string key) => !_badFormats.Contains(key);

    /// <summary>
    /// Reads a table file. A file that is not a JSON object gives null and an error naming the file; a bad entry
    /// (not a text, empty key, duplicate) is reported and skipped, and the rest of the file is kept.
    /// </summary>
    public static LocalizationTable? Load(string path, string code, List<string>? errors = null)
    {
        var file = Path.GetFileName(path);
        void Report(string message)
        {
            // Without a list from the caller, the message still reaches the log.
            errors?.Add(message);
            EngineLog.Error(message);
        }

        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"Localisation table '{file}' could not be read: {e.Message}");
            return null;
        }

        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, as these files are edited by hand.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Report($"Localisation table '{file}' is not valid JSON ({e.Message}); the language '{code}' is not loaded.");
            return null;
        }

        // The document must stay open while its elements are read; the terms outlive it because
        // GetString returns separate strings.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Report($"Localisation table '{file}' must be an object of key → text, not {Describe(doc.RootElement.ValueKind)}; the language '{code}' is not loaded.");
                return null;
            }
            var terms = new Dictionary<string, string>(StringComparer.Ordinal);
            var bad = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name.Length == 0) { Report($"Localisation table '{file}': an entry has an empty key; skipped."); continue; }
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Report($"Localisation table '{file}': \"{p.Name}\" is {Describe(p.Value.ValueKind)}, not a text; skipped.");
                    continue;
                }
                // JsonDocument hands over repeated names as separate properties, and Add below
                // would throw on the second one.
                if (terms.ContainsKey(p.Name)) { Report($"Localisation table '{file}': \"{p.Name}\" appears twice; the first is kept."); continue; }
                var value = p.Value.GetString()!;
                terms.Add(p.Name, value);
                if (FormatCheck.FindError(value) is { } why)
                {
                    // The text is already in the terms and stays there: it still displays when no
                    // arguments are formatted into it.
                    bad.Add(p.Name);
                    Report($"Localisation table '{file}': \"{p.Name}\" cannot be used as a format ({why}); write '{{{{' and '}}}}' for literal braces.");
                }
            }
            return new LocalizationTable(code, terms, bad, path);
        }
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}

/// <summary>
/// Checks a text against the composite-format rules of <see cref="string.Format(string, object?[])"/>, allowing
/// our <c>{@name}</c> parameters.
/// </summary>
public static class FormatCheck
{
    /// <summary>Null when the text is a valid format; else what is wrong and where.</summary>
    public static string? FindError(string text)
    {
        // Each branch that accepts something leaves i on its last character, and the loop's own
        // step moves past it. For "{0:N2}}" the placeholder ends at 5, so the brace at 6 is
        // reported as a lone one.
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { i++; continue; }
                return $"a lone '}}' at {i}";
            }
            if (c != '{') continue;
            if (i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
            // Remembered because i moves on while the messages name the opening brace.
            int start = i;
            i++;
            if (i < text.Length && text[i] == '@')
            {
                // {@name}: a parameter, replaced before formatting.
                i++;
                int n = 0;
                while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] is '_' or '.' or '-')) { i++; n++; }
                if (n == 0 || i >= text.Length || text[i] != '}') return $"the parameter at {start} is not written {{@name}}";
                continue;
            }
            int digits = 0;
            while (i < text.Length && char.IsAsciiDigit(text[i])) { i++; digits++; }
            // Rejects "{name}" and "{ 0}", which have no digit right after the brace, and numbers
            // of seven digits or more. Whether enough arguments are passed cannot be known here;
            // LocalizationService.Format catches that failure.
            if (digits == 0 || digits > 6) return $"'{{' at {start} is not followed by an argument number";
            while (i < text.Length && text[i] == ' ') i++;
            if (i < text.Length && text[i] == ',')
            {
                i++;
                while (i < text.Length && text[i] == ' ') i++;
                // One minus sign is allowed, as in "{0,-5}"; the digits after it are still
                // required.
                if (i < text.Length && text[i] == '-') i++;
                int w = 0;
                while (i < text.Length && char.IsAsciiDigit(text[i])) { i++; w++; }
                if (w == 0) return $"the alignment after '{{' at {start} has no number";
                while (i < text.Length && text[i] == ' ') i++;
            }
            if (i < text.Length && text[i] == ':')
            {
                i++;
                // Everything up to the first closing brace counts as the format, and its content
                // is not checked.
                while (i < text.Length && text[i] != '}')
                {
                    if (text[i] == '{') return $"a '{{' inside the format at {i}";
                    i++;
                }
            }
            // Catches both text that ends early, such as "{0", and stray characters after the
            // number, such as "{0x}".
            if (i >= text.Length || text[i] != '}') return $"'{{' at {start} is never closed";
        }
        return null;
    }
}
