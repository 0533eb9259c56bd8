using System.Diagnostics;
using System.Globalization;

namespace Engine.Hosting;

public enum PlatformKind { Desktop }

/// <summary>Facts about the running application and the machine, set by the host.</summary>
public static class Application
{
    static string? _deviceId;

    public static string Version { get; private set; } = "0.10.0";
    public static string ProductName => "Roomfall";
    /// <summary>The folder for the player's data (prefs, profile, logs); made on first use.</summary>
    public static string PersistentDataPath { get; private set; } = "";
    /// <summary>Where the game's shipped content (balance, texts, fonts) is found.</summary>
    public static string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
    public static int TargetFrameRate { get; set; } = 60;
    public static bool VSync { get; set; }
    public static PlatformKind Platform => PlatformKind.Desktop;
    public static bool IsEditor => false;
    public static bool IsDevelopmentBuild { get; set; }
    public static bool IsPaused { get; internal set; }
    public static bool IsFocused { get; internal set; } = true;
    public static bool IsQuitting { get; internal set; }
    public static bool QuitRequested { get; private set; }
    /// <summary>No network is used unless the player switches it on; hosts set this from the config.</summary>
    public static bool InternetReachable { get; set; }
    public static CultureInfo Locale { get; set; } = CultureInfo.CurrentCulture;
    public static string LanguageCode => Locale.TwoLetterISOLanguageName is { Length: 2 } c && c != "iv" ? c : "en";
    public static string CountryCode
    {
        get
        {
            try { return Locale.Name.Length > 0 ? new RegionInfo(Locale.Name).TwoLetterISORegionName : "US"; }
            catch (ArgumentException) { return "US"; }
        }
    }

    public static event Action? Quitting;
    public static event Action<bool>? PauseChanged;
    public static event Action<bool>? FocusChanged;
    /// <summary>Where <see cref="OpenUrl"/> sends addresses; the window host opens the browser, headless runs log them.</summary>
    public static Action<string> UrlOpener { get; set; } = static url => EngineLog.Info($"Open URL: {url}");

    /// <summary>
    /// A stable id for this install: a GUID stored once in the data folder. When it cannot be stored the id
    /// still holds for this run; the next run tries again.
    /// </summary>
    public static string DeviceId
    {
        get
        {
            if (_deviceId != null) return _deviceId;
            var file = PersistentDataPath.Length == 0 ? null : Path.Combine(PersistentDataPath, "device-id");
            var files = Storage.DataFolder.Files;
            if (file != null && files.KindOf(file) != Storage.EntryKind.Missing)
            {
                try
                {
                    var text = Storage.DataFiles.ReadText(file, 4096, files, out _).Trim();
                    if (Guid.TryParse(text, out _)) return _deviceId = text;
                }
                catch (Exception e) when (Storage.DataFiles.IsFileError(e)) { EngineLog.Warning($"Could not read the device id from '{file}': {e.Message}"); }
            }
            _deviceId = Guid.NewGuid().ToString("N");
            if (file != null && !Storage.DataFolder.SavingDisabled)
            {
                try { Storage.AtomicFile.WriteAllText(file, _deviceId, files); }
                catch (Exception e) when (Storage.DataFiles.IsFileError(e)) { EngineLog.Warning($"Could not store the device id in '{file}': {e.Message}"); }
            }
            return _deviceId;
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

    public static void Quit() => QuitRequested = true;

    internal static void RaisePause(bool p) => PauseChanged?.Invoke(p);
    internal static void RaiseFocus(bool f) => FocusChanged?.Invoke(f);
    internal static void RaiseQuitting() => Quitting?.Invoke();

    internal static void Reset(string? dataPath, string version)
    {
        Version = version;
        PersistentDataPath = dataPath ?? "";
        if (PersistentDataPath.Length > 0)
        {
            try { Directory.CreateDirectory(PersistentDataPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the data-folder check reports it
        }
        _deviceId = null;
        IsPaused = false; IsFocused = true; IsQuitting = false; QuitRequested = false;
        TargetFrameRate = 60; VSync = false; InternetReachable = false;
        Quitting = null; PauseChanged = null; FocusChanged = null;
        UrlOpener = static url => EngineLog.Info($"Open URL: {url}");
    }

    /// <summary>The default data folder: $XDG_DATA_HOME/roomfall, else ~/.local/share/roomfall.</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "roomfall");
    }
}
