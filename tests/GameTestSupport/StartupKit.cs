/*
 * Lets start-up tests run the game's preloader, initializer and hub scenes with code-made content,
 * an in-memory profile store and a scripted network. A test makes a host, registers the scenes,
 * then starts the preloader scene, which is looked up by name and so must be registered first. The
 * profile store, window manager and internet settings are set through static access points, so the
 * game code finds them there and a later call replaces what an earlier one set.
 */
using Engine.Hosting;
using Engine.Localization;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Configs;
using Game.Scripts.Hub;
using Game.Scripts.Preloader;
using Game.Scripts.Scenes;
using Game.Scripts.Windows.Loading;
using Vellum.Profiles;
using Vellum.Tools.Internet;
using Vellum.Windows;

namespace Game.Tests.Startup;

/// <summary>Hosts and scenes for the start-up tests.</summary>
public static class StartupKit
{
    /// <summary>A host whose profile store writes to memory, so every save is done when <c>Save</c> returns.</summary>
    public static HeadlessHost NewHost(bool throwOnCallbackError = true, PlatformKind platform = PlatformKind.Desktop)
    {
        var host = new HeadlessHost(throwOnCallbackError: throwOnCallbackError, platform: platform);
        // Each host gets a new, empty store, so a profile saved under an earlier host is not found
        // under this one.
        ProfileController.Instance.FileSystem = new MemoryProfileFiles();
        return host;
    }

    /// <summary>
    /// Keeps log order and returns a copy, so messages logged later need another call.
    /// </summary>
    public static List<string> Lines(this HeadlessHost host, LogType type) =>
        host.Log.Where(l => l.type == type).Select(l => l.message).ToList();

    public static List<string> Infos(this HeadlessHost host) => host.Lines(LogType.Info);

    /// <summary>A window manager with the loading windows, bound as the game's.</summary>
    public static WindowsManager NewWindowsManager()
    {
        var manager = WindowsManager.Create("Windows");
        manager.AddWindowTemplate(PreloaderWindow.CreateTemplate());
        manager.AddWindowTemplate(SplashScreenWindow.CreateTemplate());
        manager.AddWindowTemplate(PlainWindow.CreateTemplate());
        manager.Owner.KeepAcrossLoads(); // as the first scene keeps it
        Core.Windows.Manager = manager;
        return manager;
    }

    /// <summary>The configuration and balance the initializer reads, made in code: services off, the real time texts.</summary>
    public static (GameConfig config, GameBalance balance) NewContent(float cloudConnectTimeout = 10f, bool cloud = false)
    {
        // The storage settings have no "new": the initializer sets the flag on the object
        // CloudConfig already made, which therefore must not be null.
        var config = new GameConfig
        {
            Name = "GameConfig",
            ad = new AdConfig(),
            analytics = new AnalyticsConfig(),
            cloud = new CloudConfig { cloudConnectTimeout = cloudConnectTimeout, firebaseStorage = { isEnabled = cloud } },
        };
        var balance = new GameBalance
        {
            Name = "GameBalance",
            stages = new StagesBalance(),
            perks = new Game.Scripts.Balance.Perks.PerksBalance(),
            currencies = new CurrenciesBalance(),
            contentLocks = new ContentLocksBalanceSection(),
            battle = new BattleBalanceSection(),
            localization = new LocalizationBalance
            {
                daysKey = new LocalizationKey("time.days"),
                hoursKey = new LocalizationKey("time.hours"),
                minutesKey = new LocalizationKey("time.minutes"),
                secondsKey = new LocalizationKey("time.seconds"),
            },
        };
        return (config, balance);
    }

    /// <summary>The game's own three scenes over code-made content.</summary>
    public static void RegisterGameScenes(float cloudConnectTimeout = 10f, bool cloud = false)
    {
        // The config and balance go straight to the initializer scene; a test that must hold or
        // edit them calls NewContent and registers the scenes itself.
        var (config, balance) = NewContent(cloudConnectTimeout, cloud);
        PreloaderScene.Register();
        InitializerScene.Register(config, balance);
        HubScene.Register();
    }

    /// <summary>
    /// Steps the host once between the load and the lookup, and throws unless exactly one Preloader
    /// exists by then.
    /// </summary>
    public static Preloader StartPreloaderScene(HeadlessHost host)
    {
        SceneManager.LoadScene(PreloaderScene.Name);
        host.Step();
        return Find<Preloader>();
    }

    /// <summary>
    /// Searches inactive objects too. Single throws on no match as well as on several, so a
    /// duplicate fails the test instead of being picked at random.
    /// </summary>
    public static T Find<T>() where T : class
    {
        var found = new List<T>();
        SceneObject.FindAll(found, includeInactive: true);
        return found.Single();
    }

    /// <summary>Replaces the texts with these terms in English.</summary>
    public static void UseTexts(params (string key, string text)[] terms) =>
        Localization.Service.AddTable(LocalizationTable.FromTerms("en", terms.Select(t => KeyValuePair.Create(t.key, t.text))));

    public static void GoOnline(IWebClient client)
    {
        InternetSettings.Current.Online = true;
        InternetSettings.Current.Client = client;
    }
}

/// <summary>Profile files in memory; every operation completes at once.</summary>
public sealed class MemoryProfileFiles : IProfileFileSystem
{
    /// <summary>
    /// Keyed by the path exactly as passed, case included; two spellings of one path are two files.
    /// </summary>
    public readonly Dictionary<string, string> Files = new();

    public bool FileExists(string path) => Files.ContainsKey(path);
    /// <summary>
    /// An absent path throws KeyNotFoundException from the call itself, not through the returned
    /// task.
    /// </summary>
    public Task<string> ReadAllTextAsync(string path) => Task.FromResult(Files[path]);
    public Task WriteAllTextAsync(string path, string text)
    {
        Files[path] = text;
        return Task.CompletedTask;
    }
    public void CreateDirectory(string path) { }
    /// <summary>
    /// Copies the text under the first free name and leaves the source entry in place. With
    /// "p.broken" and "p.broken-2" taken, "p" is kept as "p.broken-3". An absent path throws.
    /// </summary>
    public string KeepAside(string path)
    {
        var kept = path + ".broken";
        for (int i = 2; Files.ContainsKey(kept); i++) kept = path + ".broken-" + i;
        Files[kept] = Files[path];
        return kept;
    }
}

/// <summary>A window that opens and closes at once.</summary>
public sealed class PlainWindow : Window<WindowSetup.Empty>
{
    public override void Init(WindowSetup.Empty setup) { }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<PlainWindow>(static (_, _, _) => { });
}

/// <summary>A network that answers every request with the given result, or never.</summary>
public sealed class FakeWebClient(WebResult? answer) : IWebClient
{
    /// <summary>
    /// Counts requests as they arrive, including those that never get an answer.
    /// </summary>
    public int Requests;

    public Task<WebResult> GetAsync(string url, TimeSpan timeout)
    {
        Requests++;
        // With a null answer nothing holds the completion source, so the task stays pending
        // forever. The timeout is not applied here; a caller that must move on needs its own
        // limit.
        return answer is { } a ? Task.FromResult(a) : new TaskCompletionSource<WebResult>().Task;
    }
}
