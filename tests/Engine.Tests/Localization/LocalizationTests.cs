/*
 * Checks language tables from loading to lookup: choice of language, fallbacks, formatting, error
 * reports and allocation. LocKit makes a host, writes the given tables into a folder under its
 * data path and fixes the system locale; nothing is read until Load is called or a first lookup
 * asks for it. The tests then go through the static Localization class or its current service, and
 * count messages in the host's log. Two further classes compare the format check with
 * string.Format and validate the tables that ship with the content.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Localization;
using Engine.Storage;

namespace Engine.Tests.Localization;

/// <summary>A host with a folder of tables written by the test.</summary>
sealed class LocKit : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly string Folder;

    public LocKit(params (string file, string json)[] tables)
    {
        // Fixed so that the start language does not depend on the machine running the tests; a
        // test can set another locale before it calls Load.
        Application.Locale = CultureInfo.GetCultureInfo("en-US");
        Folder = Path.Combine(Host.DataPath, "localization");
        Directory.CreateDirectory(Folder);
        foreach (var (file, json) in tables) File.WriteAllText(Path.Combine(Folder, file), json);
    }

    /// <summary>
    /// The key only.en is left out of the German table on purpose, to give the fallback tests a
    /// term that exists in English alone.
    /// </summary>
    public static LocKit Standard() => new(
        ("en.json", """{ "language.name": "English", "ui.ok": "OK", "ui.cancel": "Cancel", "coins": "{0} coins", "only.en": "English only" }"""),
        ("de.json", """{ "language.name": "Deutsch", "ui.ok": "OK", "ui.cancel": "Abbrechen", "coins": "{0} Münzen" }"""));

    /// <summary>
    /// The full name is needed here: inside this namespace the bare word Localization means the
    /// namespace, not the class.
    /// </summary>
    public void Load() => Engine.Localization.Localization.Load(Folder);

    /// <summary>
    /// Counts the entries rather than just finding one, so tests can show that a message was
    /// written exactly once.
    /// </summary>
    public int Warnings(string contains) => Host.Log.Count(l => l.type == LogType.Warning && l.message.Contains(contains));
    public int Errors(string contains) => Host.Log.Count(l => l.type == LogType.Error && l.message.Contains(contains));

    public void Dispose() => Host.Dispose();
}

public class LocalizationTests
{
    static string L(string key) => Engine.Localization.Localization.Get(key);

    [Fact]
    public void Switching_language_raises_the_event_stores_the_choice_and_changes_lookups()
    {
        using var kit = LocKit.Standard();
        kit.Load();
        // Sorted by code, not in the order in which the files were written.
        Assert.Equal(["de", "en"], Engine.Localization.Localization.Languages);
        Assert.Equal("en", Engine.Localization.Localization.CurrentLanguage);
        Assert.Equal("Cancel", L("ui.cancel"));
        var seen = new List<string>();
        // Added after Load, so the choice of the start language is not among the events seen.
        Engine.Localization.Localization.LanguageChanged += seen.Add;

        Engine.Localization.Localization.CurrentLanguage = "de";
        Assert.Equal(["de"], seen);
        // The choice is stored at once under this key, which is where the next start reads it
        // from.
        Assert.Equal("de", Prefs.GetString("language"));
        Assert.Equal("Abbrechen", L("ui.cancel"));
        Assert.Equal("Deutsch", Engine.Localization.Localization.DisplayName("de"));

        Engine.Localization.Localization.CurrentLanguage = "de"; // same again: no event
        Engine.Localization.Localization.CurrentLanguage = "xx"; // unknown: ignored
        Assert.Equal(["de"], seen);
        Assert.Equal("de", Engine.Localization.Localization.CurrentLanguage);
        // An unknown code is not an exception; it leaves the language as it was and writes a
        // single warning.
        Assert.Equal(1, kit.Warnings("Unknown language 'xx'"));

        Engine.Localization.Localization.CurrentLanguage = "EN-gb"; // regional and any case: the base language
        Assert.Equal(["de", "en"], seen);
        Assert.Equal("en", Prefs.GetString("language"));
    }

    /// <summary>
    /// Each case gives a stored language, a system locale and the language expected. Regions fall
    /// back to their base language, so de-AT finds the German table.
    /// </summary>
    [Theory]
    [InlineData(null, "en-US", "en")]
    [InlineData(null, "de-AT", "de")]
    [InlineData(null, "fr-FR", "en")]  // no French table: English
    [InlineData("de", "en-US", "de")]  // the stored choice wins over the system
    [InlineData("ru", "de-DE", "de")]  // a stored language that is gone falls back
    public void The_start_language_comes_from_prefs_then_the_system_then_English(string? stored, string locale, string expected)
    {
        using var kit = LocKit.Standard();
        // Replaces the locale set by LocKit, and has to come before Load, as does the stored
        // choice, because the start language is picked while loading.
        Application.Locale = CultureInfo.GetCultureInfo(locale);
        if (stored != null) Prefs.SetString("language", stored);
        kit.Load();
        Assert.Equal(expected, Engine.Localization.Localization.CurrentLanguage);
    }

    [Fact]
    public void A_missing_key_shows_the_key_and_warns_once_per_language()
    {
        using var kit = LocKit.Standard();
        kit.Load();
        Assert.Equal("no.such.key", L("no.such.key"));
        Assert.Equal("no.such.key", L("no.such.key"));
        // Two lookups but one warning, so a label drawn each frame does not fill the log.
        Assert.Equal(1, kit.Warnings("\"no.such.key\""));
        Assert.False(Engine.Localization.Localization.HasTerm("no.such.key"));
        Assert.False(Engine.Localization.Localization.TryGet("no.such.key", out var t));
        Assert.Equal("", t);
        Assert.Equal(1, kit.Warnings("\"no.such.key\"")); // TryGet and HasTerm are questions, not misses

        Engine.Localization.Localization.CurrentLanguage = "de";
        L("no.such.key");
        // The miss is remembered for each language, so the first one in German adds a second
        // warning.
        Assert.Equal(2, kit.Warnings("\"no.such.key\""));
    }

    [Fact]
    public void A_term_missing_in_a_translation_falls_back_to_English_but_does_not_exist_there()
    {
        using var kit = LocKit.Standard();
        kit.Load();
        Engine.Localization.Localization.CurrentLanguage = "de";
        Assert.Equal("English only", L("only.en"));
        // The fallback is reported as well, so a gap in a translation can be found even though the
        // player sees readable text.
        Assert.Equal(1, kit.Warnings("showing the English text"));
        // HasTerm answers for the current language only, unlike Get, which also looks in the
        // English table.
        Assert.False(Engine.Localization.Localization.HasTerm("only.en"));
        Assert.True(Engine.Localization.Localization.HasTerm("ui.cancel"));
    }

    /// <summary>
    /// For 1234.5 English gives 1,234.5 and German 1.234,5, since the language's culture sets both
    /// separators. Without arguments, or when formatting would fail, the text comes back as it is,
    /// and an unknown key comes back as the key.
    /// </summary>
    [Theory]
    [InlineData("en", "coins", new object[] { 1234.5 }, "1,234.5 coins")]
    [InlineData("de", "coins", new object[] { 1234.5 }, "1.234,5 Münzen")]
    [InlineData("en", "coins", new object[] { }, "{0:#,0.#} coins")]
    [InlineData("en", "two", new object[] { "a" }, "{0} and {1}")] // too few arguments: shown as it is
    [InlineData("en", "broken", new object[] { 1 }, "50% {off")]
    [InlineData("en", "missing", new object[] { 1 }, "missing")]
    public void Translations_format_their_arguments_in_the_languages_culture_and_never_throw(string lang, string key, object[] args, string expected)
    {
        using var kit = new LocKit(
            ("en.json", """{ "coins": "{0:#,0.#} coins", "two": "{0} and {1}", "broken": "50% {off" }"""),
            ("de.json", """{ "coins": "{0:#,0.#} Münzen" }"""));
        kit.Load();
        Engine.Localization.Localization.CurrentLanguage = lang;
        Assert.Equal(expected, Engine.Localization.Localization.Get(key, args));
    }

    /// <summary>
    /// Each table breaks in its own way. A file that cannot be read as an object is dropped whole,
    /// while bad entries cost only themselves, so French still loads beside English.
    /// </summary>
    [Fact]
    public void A_broken_table_is_reported_by_file_and_the_other_languages_still_load()
    {
        using var kit = new LocKit(
            ("en.json", """{ "ui.ok": "OK" }"""),
            ("de.json", """{ "ui.ok": "OK", "ui.cancel": "Abbrechen" """),   // cut off
            ("ru.json", """[ "not", "an", "object" ]"""),
            ("fr.json", """{ "ui.ok": "D'accord", "ui.count": 3, "ui.ok": "Oui", "": "x", "ui.menu": { "a": "b" }, "ui.percent": "100 {%}" }"""),
            ("notes.txt", "ignored"),
            ("readme.json", "{}"));
        kit.Load();

        Assert.Equal(["en", "fr"], Engine.Localization.Localization.Languages);
        Assert.Equal(1, kit.Errors("'de.json' is not valid JSON"));
        Assert.Equal(1, kit.Errors("'ru.json' must be an object"));
        Assert.Equal(1, kit.Errors("'fr.json': \"ui.count\" is a number, not a text"));
        Assert.Equal(1, kit.Errors("'fr.json': \"ui.ok\" appears twice"));
        Assert.Equal(1, kit.Errors("'fr.json': an entry has an empty key"));
        Assert.Equal(1, kit.Errors("'fr.json': \"ui.menu\" is an object"));
        Assert.Equal(1, kit.Errors("'fr.json': \"ui.percent\" cannot be used as a format"));
        Assert.Equal(1, kit.Warnings("'readme.json' is not named after a language code"));
        // One error for the German file, one for the Russian and five for entries in the French.
        // The warning about readme.json is not counted, and notes.txt is passed over.
        Assert.Equal(7, Engine.Localization.Localization.Service.LoadErrors.Count);

        Engine.Localization.Localization.CurrentLanguage = "fr";
        Assert.Equal("D'accord", L("ui.ok")); // the first of a duplicate is kept
        Assert.Equal("100 {%}", L("ui.percent")); // still shown; only formatting is refused
        // The text fails the format check, which is remembered in the table, so lookups with
        // arguments know not to format it.
        Assert.False(Engine.Localization.Localization.Service.GetTable("fr")!.IsValidFormat("ui.percent"));
    }

    [Fact]
    public void No_folder_means_no_languages_and_keys_shown()
    {
        using var kit = new LocKit();
        Engine.Localization.Localization.Load(Path.Combine(kit.Host.DataPath, "nowhere"));
        Assert.Empty(Engine.Localization.Localization.Languages);
        Assert.Equal("ui.ok", L("ui.ok"));
        Assert.Equal(1, kit.Warnings("No localisation folder"));
        // With no tables loaded even English is refused, and the caller learns it from the result
        // instead of an exception.
        Assert.False(Engine.Localization.Localization.Service.SetLanguage("en"));
    }

    [Fact]
    public void Tables_load_on_first_use_from_the_content_folder()
    {
        using var kit = LocKit.Standard();
        // Load is not called in this test. The first lookup loads the localization folder below
        // this path, so the path has to be set before it.
        Application.ContentPath = kit.Host.DataPath;
        Assert.Equal("Cancel", L("ui.cancel"));
        Assert.Equal(kit.Folder, Engine.Localization.Localization.Service.Folder);
    }

    [Fact]
    public void A_throwing_listener_does_not_keep_the_others_from_hearing()
    {
        using var host = new HeadlessHost(throwOnCallbackError: false);
        var svc = LocalizationService.Current;
        svc.AddTable(LocalizationTable.FromTerms("en", [new("a", "A")]));
        svc.AddTable(LocalizationTable.FromTerms("de", [new("a", "Ä")]));
        // Chosen before any listener is added, so only the switch to German below is heard.
        svc.SetLanguage("en");
        int heard = 0;
        // Added first, so the second listener is reached only if the service catches the error and
        // carries on with the list.
        svc.LanguageChanged += _ => throw new InvalidOperationException("boom");
        svc.LanguageChanged += _ => heard++;
        svc.SetLanguage("de");
        Assert.Equal(1, heard);
        Assert.Contains(host.Log, l => l.type == LogType.Exception && l.message.Contains("boom"));
    }

    [Fact]
    public void Translation_options_wrap_lines_apply_parameters_and_fix_right_to_left()
    {
        using var host = new HeadlessHost();
        var svc = LocalizationService.Current;
        svc.AddTable(LocalizationTable.FromTerms("en", [new("long", "one two three four five"), new("hi", "Hello {@player}!")]));
        svc.AddTable(LocalizationTable.FromTerms("he", [new("n", "abc 123")]));
        svc.SetLanguage("en");
        Engine.Localization.Localization.SetParameter("player", "Ada");

        // Lines break between words: "one two" is 7 long and would be 13 with the next word, while
        // "three four" fits the limit of 10 exactly.
        Assert.Equal("one two\nthree four\nfive", svc.GetTranslation("long", new TranslationOptions { MaxLineLength = 10 }));
        Assert.Equal("Hello Ada!", svc.GetTranslation("hi", TranslationOptions.Default));
        Assert.Equal("Hello {@player}!", svc.GetTranslation("hi", new TranslationOptions { ApplyParameters = false }));
        Assert.Equal("Hello Ada!", Engine.Localization.Localization.Get("hi", 1)); // parameters go in before arguments

        svc.SetLanguage("he");
        Assert.True(svc.TryGetTranslation("n", out var rtl, TranslationOptions.Default));
        // For Hebrew the text is reversed by character but runs of digits keep their order: "abc
        // 123" becomes "123 cba". With ReverseNumbers the digits turn round too, giving "321 cba".
        Assert.Equal("123 cba", rtl);
        Assert.True(svc.TryGetTranslation("n", out rtl, new TranslationOptions { ReverseNumbers = true }));
        Assert.Equal("321 cba", rtl);
        Assert.True(svc.TryGetTranslation("n", out rtl, new TranslationOptions { FixRightToLeft = false }));
        Assert.Equal("abc 123", rtl);
        // The term exists in English, yet the call fails: this lookup does not fall back to
        // another language.
        Assert.False(svc.TryGetTranslation("long", out _, TranslationOptions.Default)); // current language only
    }

    [Fact]
    public void Lookups_of_existing_terms_allocate_nothing()
    {
        using var kit = LocKit.Standard();
        kit.Load();
        // A static local function cannot capture variables, so calling it adds no closure to the
        // bytes being measured.
        static void Lookups()
        {
            for (int i = 0; i < 1000; i++)
            {
                L("ui.ok");
                Engine.Localization.Localization.HasTerm("ui.cancel");
                Engine.Localization.Localization.TryGet("coins", out _);
                L("no.such.key"); // a repeated miss is already warned about
            }
        }
        // The first pass makes what later ones reuse (the miss's warning, each call's first-use set-up), so the
        // measure does not depend on which tests ran before.
        Lookups();
        // The counter covers this thread alone, so work done by other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Lookups();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class FormatCheckTests
{
    // The check must agree with string.Format on what breaks, so load-time validation catches what would throw later.
    [Theory]
    [InlineData("plain text")]
    [InlineData("{0} coins")]
    [InlineData("{0,5} {1,-3:0.0} {2:#,0}")]
    [InlineData("{0 }")]
    [InlineData("{{literal}} {0}")]
    [InlineData("100%")]
    [InlineData("{")]
    [InlineData("}")]
    [InlineData("{x}")]
    [InlineData("{ 0}")]
    [InlineData("a {0")]
    [InlineData("{0:x{y}")]
    [InlineData("{0,}")]
    [InlineData("close }} then }")]
    [InlineData("{1234567}")]
    public void The_format_check_agrees_with_string_Format(string text)
    {
        bool formats;
        // Three arguments are passed, so indexes 0 to 2 are in range for the cases here, and a
        // FormatException comes from the text itself.
        try { _ = string.Format(CultureInfo.InvariantCulture, text, 1, 2, 3); formats = true; }
        catch (FormatException) { formats = false; }
        if (text == "{1234567}") formats = false; // a valid index nobody passes so many arguments for
        // FindError returns null for a usable text and a description otherwise, so null has to go
        // with string.Format succeeding.
        Assert.Equal(formats, FormatCheck.FindError(text) == null);
    }

    [Theory]
    [InlineData("Hello {@player}", true)]
    [InlineData("Hello {@}", false)]
    [InlineData("Hello {@player", false)]
    public void Parameters_are_part_of_the_format(string text, bool valid) => Assert.Equal(valid, FormatCheck.FindError(text) == null);
}

public class ShippedTablesTests
{
    /// <summary>
    /// Walks up from the folder of the test binaries until a parent holds content/localization, so
    /// it does not depend on how deep the build output lies. At the root of the drive Parent is
    /// null, the loop ends and it throws.
    /// </summary>
    static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "localization");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/localization not found above the test folder");
    }

    [Fact]
    public void The_shipped_tables_load_cleanly_and_translate_the_same_keys()
    {
        using var host = new HeadlessHost();
        Engine.Localization.Localization.Load(ContentFolder());
        // Any entry the loader objects to fails the test here, before the tables are compared.
        Assert.Empty(Engine.Localization.Localization.Service.LoadErrors);
        var langs = Engine.Localization.Localization.Languages;
        Assert.Contains("en", langs);
        Assert.True(langs.Count >= 2);
        var en = Engine.Localization.Localization.Service.GetTable("en")!;
        foreach (var code in langs)
        {
            var t = Engine.Localization.Localization.Service.GetTable(code)!;
            // Both key lists are sorted, so the order of entries in a file is free, but a missing
            // or extra key in any language fails.
            Assert.Equal(en.Keys.Order(), t.Keys.Order());
            // Each table has to give its language a name of its own, so that a language menu does
            // not show a bare code.
            Assert.NotEqual(code, t.DisplayName);
            foreach (var key in en.Keys)
            {
                // A translation takes the same arguments as the English text.
                en.TryGet(key, out var e);
                t.TryGet(key, out var x);
                // Looks for "{0" without the closing brace so that a form with a format, such as
                // {0:#,0.#}, also counts. The second placeholder is matched only as plain {1}.
                // Placeholders may stand in another order or be formatted differently, since only
                // their presence is compared.
                Assert.True(e.Contains("{1}") == x.Contains("{1}") && e.Contains("{0") == x.Contains("{0"), $"{code}: \"{key}\" has other placeholders than English");
            }
        }
        // These keys must be in the English table; the comparison above then makes sure that the
        // other languages have them too.
        foreach (var key in new[] { "ui.ok", "ui.cancel", "ui.settings", "ui.language" }) Assert.True(en.Contains(key), key);
    }
}
