using System.Diagnostics;
using System.Globalization;

namespace Engine.Hosting;

public enum PlatformKind { Desktop, Android, IPhone }

/// <summary>Facts about the running application and the machine, set by the host; each loop has its own.</summary>
public static class Application
{
    sealed class State
    {
        public string Version = "0.10.0";
        public string PersistentDataPath = "";
        public string ContentPath = DefaultContentPath;
        public PlatformKind Platform;
        public int TargetFrameRate = 60;
        public bool VSync, IsDevelopmentBuild, IsPaused, IsQuitting, QuitRequested, InternetReachable;
        public bool IsFocused = true;
        public CultureInfo Locale = CultureInfo.CurrentCulture;
        public string? DeviceId;
        public Action? Quitting;
        public Action<bool>? PauseChanged, FocusChanged;
        public Action<string> UrlOpener = static url => EngineLog.Info($"Open URL: {url}");
    }

    static readonly LoopLocal<State> Local = new(static loop =>
    {
        var o = loop.Options;
        var s = new State { Version = o.Version, PersistentDataPath = o.DataPath ?? "", Platform = o.Platform };
        if (o.ContentPath != null) s.ContentPath = o.ContentPath;
        if (s.PersistentDataPath.Length > 0)
        {
            try { Directory.CreateDirectory(s.PersistentDataPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the data-folder check reports it
        }
        return s;
    });

    static State S => Local.Value;

    static string DefaultContentPath => Path.Combine(AppContext.BaseDirectory, "content");

    public static string Version => S.Version;
    public static string ProductName => "Roomfall";
    /// <summary>The folder for the player's data (prefs, profile, logs); made on first use.</summary>
    public static string PersistentDataPath => S.PersistentDataPath;
    /// <summary>Where the game's shipped content (balance, texts, fonts) is found; without a loop, next to the program.</summary>
    public static string ContentPath
    {
        get => EngineLoop.HasCurrent ? S.ContentPath : DefaultContentPath;
        set => S.ContentPath = value ?? throw new ArgumentNullException(nameof(value));
    }
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static bool VSync { get => S.VSync; set => S.VSync = value; }
    /// <summary>The store build this run stands for (the host's option; the desktop build unless a test says otherwise).</summary>
    public static PlatformKind Platform => S.Platform;
    public static bool IsEditor => false;
    public static bool IsDevelopmentBuild { get => S.IsDevelopmentBuild; set => S.IsDevelopmentBuild = value; }
    public static bool IsPaused { get => S.IsPaused; internal set => S.IsPaused = value; }
    public static bool IsFocused { get => S.IsFocused; internal set => S.IsFocused = value; }
    public static bool IsQuitting { get => S.IsQuitting; internal set => S.IsQuitting = value; }
    public static bool QuitRequested => S.QuitRequested;
    /// <summary>No network is used unless the player switches it on; hosts set this from the config.</summary>
    public static bool InternetReachable { get => S.InternetReachable; set => S.InternetReachable = value; }
    public static CultureInfo Locale { get => S.Locale; set => S.Locale = value ?? throw new ArgumentNullException(nameof(value)); }
    public static string LanguageCode => Locale.TwoLetterISOLanguageName is { Length: 2 } c && c != "iv" ? c : "en";
    public static string CountryCode
    {
        get
        {
            try { return Locale.Name.Length > 0 ? new RegionInfo(Locale.Name).TwoLetterISORegionName : "US"; }
            catch (ArgumentException) { return "US"; }
        }
    }

    public static event Action? Quitting { add => S.Quitting += value; remove => S.Quitting -= value; }
    public static event Action<bool>? PauseChanged { add => S.PauseChanged += value; remove => S.PauseChanged -= value; }
    public static event Action<bool>? FocusChanged { add => S.FocusChanged += value; remove => S.FocusChanged -= value; }
    /// <summary>Where <see cref="OpenUrl"/> sends addresses; the window host opens the browser, headless runs log them.</summary>
    public static Action<string> UrlOpener { get => S.UrlOpener; set => S.UrlOpener = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>
    /// A stable id for this install: a GUID stored once in the data folder. When it cannot be stored the id
    /// still holds for this run; the next run tries again.
    /// </summary>
    public static string DeviceId
    {
        get
        {
            var s = S;
            if (s.DeviceId != null) return s.DeviceId;
            var file = s.PersistentDataPath.Length == 0 ? null : Path.Combine(s.PersistentDataPath, "device-id");
            var files = Storage.DataFolder.Files;
            if (file != null && files.KindOf(file) != Storage.EntryKind.Missing)
            {
                try
                {
                    var text = Storage.DataFiles.ReadText(file, 4096, files, out _).Trim();
                    if (Guid.TryParse(text, out _)) return s.DeviceId = text;
                }
                catch (Exception e) when (Storage.DataFiles.IsFileError(e)) { EngineLog.Warning($"Could not read the device id from '{file}': {e.Message}"); }
            }
            s.DeviceId = Guid.NewGuid().ToString("N");
            if (file != null && !Storage.DataFolder.SavingDisabled)
            {
                try { Storage.AtomicFile.WriteAllText(file, s.DeviceId, files); }
                catch (Exception e) when (Storage.DataFiles.IsFileError(e)) { EngineLog.Warning($"Could not store the device id in '{file}': {e.Message}"); }
            }
            return s.DeviceId;
        }
    }

    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != "mailto"))
        {
            EngineLog.Warning($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return;
        }
        UrlOpener(uri.AbsoluteUri);
    }

    /// <summary>Opens an address in the desktop's browser without a shell, so the address cannot run commands.</summary>
    public static void OpenInBrowser(string url)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            Process.Start(psi);
        }
        catch (Exception e) { EngineLog.Warning($"Could not open {url}: {e.Message}"); }
    }

    public static void Quit() => S.QuitRequested = true;

    internal static void RaisePause(bool p) => S.PauseChanged?.Invoke(p);
    internal static void RaiseFocus(bool f) => S.FocusChanged?.Invoke(f);
    internal static void RaiseQuitting() => S.Quitting?.Invoke();

    /// <summary>The default data folder: $XDG_DATA_HOME/roomfall, else ~/.local/share/roomfall.</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "roomfall");
    }
}
