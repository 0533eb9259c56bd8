using System.Diagnostics;
using System.Globalization;
using Engine.Content;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Scenes;
using Game.App.Demo;
using Game.Scripts;
using Game.Scripts.Configs;
using Game.Scripts.Hub;
using Game.Scripts.Preloader;
using Game.Scripts.Scenes;
using Vellum.Tools.Internet;

namespace Game.App;

public static class Program
{
    public const int UsageExitCode = 2;

    public static int Main(string[] args)
    {
        HoldCollections();
        GameContent.PreloadTypes();
        try { return Run(args); }
        catch (Exception e)
        {
            // The trace goes to log.txt; the player gets one line.
            EngineLog.Exception(e);
            Console.Error.WriteLine($"Roomfall: unexpected error: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        finally { ReleaseCollections(); }
    }

    // The start-up makes some 50 MB of short-lived objects on every core; a collection on the way stops them all
    // (twice a full one, 35-40 ms in all). Collections wait until the first scene shows, or until this much is made.
    const long StartupAllocationBudget = 128L << 20;

    static void HoldCollections()
    {
        try { GC.TryStartNoGCRegion(StartupAllocationBudget); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { } // collections as usual
    }

    static void ReleaseCollections()
    {
        // Gone already if the start-up made more than the budget: the collector then ended it itself.
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }

    static int Run(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null) return UsageError(error!);
        if (options.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        string dataDir;
        try { dataDir = Path.GetFullPath(options.DataDir ?? Application.DefaultDataPath()); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"Roomfall: --data-dir '{options.DataDir}' is not a usable folder name: {e.Message}");
            return UsageExitCode;
        }
        if (options.BenchCrowds != null) return CrowdBench.Run(options);
        var seed = options.Seed ?? Environment.TickCount;
        return options.Headless ? RunHeadless(options, dataDir, seed) : RunWindow(options, dataDir, seed);
    }

    static int UsageError(string error)
    {
        Console.Error.WriteLine($"Roomfall: {error}");
        Console.Error.WriteLine(CommandLine.Usage);
        return UsageExitCode;
    }

    /// <summary>
    /// A developer option naming a room or a perk the content lacks: it would start a game that quietly ignores it.
    /// Waits for the content only when such an option is given; a content error is left for the boot to tell.
    /// </summary>
    static string? DeveloperOptionError(LaunchOptions options, Task<GameContent>? loading)
    {
        if (loading == null || (options.Room == null && options.Challenge == null && options.Perks.Count == 0 && options.Equip.Count == 0 && options.Cutscene == null
            && !(options.OpenWindow == nameof(Game.Scripts.Windows.WindowId.Dialog) && options.OpenWindowSample != null))) return null;
        GameContent content;
        try { content = loading.GetAwaiter().GetResult(); }
        catch (ContentException) { return null; }
        return CommandLine.CheckAgainst(options, content.Balance, content.Database);
    }

    /// <summary>The version the profile records; migrations compare against it, so it must stay strictly "x.y.z".</summary>
    public static string Version
    {
        get
        {
            var v = typeof(Program).Assembly.GetName().Version;
            return v == null ? "0.10.0" : string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", v.Major, v.Minor, Math.Max(0, v.Build));
        }
    }

    /// <summary>Registers the scenes and loads the first one; returns why the game cannot start, or null.</summary>
    internal static string? Boot(LaunchOptions options, string dataDir, string? contentPath = null, GameContent.Ahead? ahead = null) =>
        FinishBoot(options, dataDir, BeginBoot(options, contentPath, inBackground: false, ahead));

    static string ContentPathOf(string? contentPath) => contentPath ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Starts reading the game's content before the engine loop exists (null for a demo): the host and the window
    /// are made meanwhile, and <see cref="BeginBoot"/> takes what was read.
    /// </summary>
    static GameContent.Ahead? ReadAhead(LaunchOptions options, string? contentPath) =>
        options.Demo ? null : GameContent.BeginReading(ContentPathOf(contentPath));

    /// <summary>
    /// Sets where the content is and starts loading the game's content (null for a demo). In the background the
    /// window opens meanwhile: the two are independent, and the loader touches nothing the window uses.
    /// </summary>
    internal static Task<GameContent>? BeginBoot(LaunchOptions options, string? contentPath, bool inBackground, GameContent.Ahead? ahead = null)
    {
        Application.ContentPath = ContentPathOf(contentPath);
        if (options.Demo) return null;
        var path = Application.ContentPath;
        // The loader also registers the templates and scenes content names; the window's opening touches neither.
        if (inBackground) return Task.Run(() => ahead != null ? GameContent.Load(ahead) : GameContent.Load(path));
        try { return Task.FromResult(ahead != null ? GameContent.Load(ahead) : GameContent.Load(path)); }
        catch (Exception e) { return Task.FromException<GameContent>(e); }
    }

    /// <summary>Takes the loaded content, registers the scenes and loads the first one; returns why the game cannot start, or null.</summary>
    internal static string? FinishBoot(LaunchOptions options, string dataDir, Task<GameContent>? loading)
    {
        if (options.Demo && options.DemoName == ArenaDemo.DemoName)
        {
            var arenaError = ArenaDemo.Register(Application.ContentPath);
            if (arenaError != null) return arenaError;
            SceneManager.LoadScene(ArenaDemo.Name);
            return null;
        }
        if (loading == null)
        {
            if (options.DemoName != null) { RenderDemos.Register(); SceneManager.LoadScene(RenderDemos.SceneName(options.DemoName)); return null; }
            DemoScene.Register();
            SceneManager.LoadScene(DemoScene.Name);
            return null;
        }
        GameContent content;
        try { content = loading.GetAwaiter().GetResult(); }
        catch (ContentException e)
        {
            var message = "cannot load the game's content: " + e.Message;
            EngineLog.Error(message);
            return message;
        }
        ServiceKeys.Apply(content.Config, dataDir);
        if (options.CloudDir != null) content.Config.cloud.firebaseStorage.BucketUrl = Path.GetFullPath(options.CloudDir);
        content.Config.ApplyTo(InternetSettings.Current);
        PreloaderScene.Register();
        InitializerScene.Register(content.Config, content.Balance);
        HubScene.Register();
        ReportWhenTheFirstSceneIsReached();
        if (options.Room != null) DeveloperRoom.GoThereOnceStarted(options.Room, options.RoomPhase, options.KillWaveAfter, options.LastKillScene, options.Perks, options.Crowd, options.Equip);
        Game.Scripts.Windows.Shop.ShopDebug.IsShown = options.ShopDebug;
        if (options.Challenge != null) DeveloperChallenge.StartOnceShown(options.Challenge, options.RoomPhase);
        if (options.HeroStates) DeveloperRoom.ShowHeroStatesOnceShown(options.Room != null);
        DeveloperHub.Apply(options);
        if (options.Scene != null) DeveloperRoom.GoToHubOnceShown();
        if (options.Ambience != null) Game.Scripts.Hub.AmbienceController.ForcedStateName = options.Ambience;
        if (options.HubView != null) Game.Scripts.Hub.HubTrackView.ForcedTrackPosition = options.HubView;
        if (options.HeroPresentation) DeveloperRoom.ShowHeroPresentationOnceShown(options.Room != null || options.Scene != null);
        // The testers' console: a developer build, or a start that asks for it; never a normal start.
        if (Game.Scripts.Windows.Cheats.CheatsAccess.IsAllowed(options.Cheats)) DeveloperRoom.OnceShown(false, Game.Scripts.Windows.Cheats.CheatsAccess.Install);
        if (options.Cutscene != null) DeveloperCutscene.PlayOnceShown(content.Database, options.Cutscene, options.Room != null || options.Scene != null);
        if (options.OpenWindow == nameof(Game.Scripts.Windows.WindowId.Dialog) && options.OpenWindowSample != null)
            DeveloperCutscene.ShowDialogOnceShown(content.Database, options.OpenWindowSample, options.Room != null || options.Scene != null);
        else if (options.OpenWindow != null) DeveloperRoom.OpenWindowOnceShown(Enum.Parse<Game.Scripts.Windows.WindowId>(options.OpenWindow), options.OpenWindowSample, options.Room != null || options.Scene != null);
        if (options.ForgeSample is { } forgeSample) DeveloperRoom.OnceShown(options.Room != null || options.Scene != null, () => DeveloperForge.Show(forgeSample));
        SceneManager.LoadScene(PreloaderScene.Name);
        return null;
    }

    // The start-up's cost as the player feels it: wall-clock time since the process began, to the first scene
    // the player plays in (the hub, or the room of a run in progress or a new player's first run).
    static void ReportWhenTheFirstSceneIsReached()
    {
        Action<Scene, LoadMode>? onLoaded = null;
        onLoaded = (scene, _) =>
        {
            if (scene.Name == PreloaderScene.Name || scene.Name == SceneName.Initializer || Core.ScenesChanger == null) return;
            SceneManager.SceneLoaded -= onLoaded;
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "{0} loaded at frame {1}, {2:0} ms after launch", scene.Name, Time.FrameCount, MsSinceLaunch()));
            Core.ScenesChanger.SceneChangeFinishedEvent += OnChangeFinished;
        };
        SceneManager.SceneLoaded += onLoaded;

        static void OnChangeFinished(string sceneName)
        {
            Core.ScenesChanger.SceneChangeFinishedEvent -= OnChangeFinished;
            ReleaseCollections();
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Start-up done, {0} shown at frame {1}, {2:0} ms after launch", sceneName, Time.FrameCount, MsSinceLaunch()));
        }
    }

    static double MsSinceLaunch()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return double.NaN; }
    }

    /// <summary>A headless run with a data folder that cannot be written ends at once: it would only pretend to play.</summary>
    internal static int RunHeadless(LaunchOptions o, string dataDir, int seed, string? contentPath = null, Engine.Storage.IFileLayer? files = null)
    {
        var ahead = ReadAhead(o, contentPath); // nothing is told or registered before the load
        var unwritable = Engine.Storage.DataFolder.Check(dataDir, files ?? Engine.Storage.RealFileLayer.Instance)
            ?? Vellum.Profiles.ProfileController.CheckFolder(dataDir, files ?? Engine.Storage.RealFileLayer.Instance);
        if (unwritable != null)
        {
            Console.Error.WriteLine("Roomfall: " + unwritable);
            return UsageExitCode;
        }
        using var host = new HeadlessHost(seed, dataPath: dataDir, persistentPrefs: true, throwOnCallbackError: false, logToConsole: true,
            width: o.Width, height: o.Height, files: files);
        EngineLog.OpenFile(dataDir);
        ApplyQuality(o);
        var loading = BeginBoot(o, contentPath, inBackground: false, ahead);
        if (DeveloperOptionError(o, loading) is { } wrong) return UsageError(wrong);
        var error = FinishBoot(o, dataDir, loading);
        if (error != null)
        {
            Console.Error.WriteLine("Roomfall: " + error);
            return 1;
        }
        var frames = o.Frames > 0 ? o.Frames : 600;
        int frame = 0;
        while (frame < frames && StartupFailure.Message == null && !Application.QuitRequested)
        {
            host.Step();
            frame++;
        }
        if (StartupFailure.Message != null)
        {
            Console.Error.WriteLine("Roomfall: the game could not start: " + StartupFailure.Message);
            return 1;
        }
        EngineLog.Info($"Headless run finished after {frame} frames in the scene {SceneManager.ActiveScene.Name}.");
        if (SceneManager.ActiveScene.Name == PreloaderScene.Name) EngineLog.Warning("The run ended before the game left the preloader.");
        return host.Loop.LastCallbackError == null ? 0 : 1;
    }

    // Quality lives with the loop, so it is set once the host has made one; pinned, so the game's stored
    // graphics choice, applied as it starts, does not undo it.
    internal static void ApplyQuality(LaunchOptions o)
    {
        if (o.Quality is { } quality) Engine.Rendering.QualitySettings.Pin(quality);
    }

    /// <summary>In a window, a data folder that cannot be written does not stop the game: it plays, saying once that nothing is saved.</summary>
    static int RunWindow(LaunchOptions o, string dataDir, int seed)
    {
        var ahead = ReadAhead(o, null); // nothing is told or registered before the load
        var unwritable = Engine.Storage.DataFolder.Check(dataDir, Engine.Storage.RealFileLayer.Instance)
            ?? Vellum.Profiles.ProfileController.CheckFolder(dataDir, Engine.Storage.RealFileLayer.Instance);
        if (!RaylibHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"Roomfall: cannot open a window: {why}");
            return RaylibHost.NoDisplayExitCode;
        }
        using var host = new RaylibHost(new WindowOptions
        {
            Width = o.Width, Height = o.Height, Seed = seed, DataPath = dataDir,
            Frames = o.Frames, Screenshot = o.Screenshot, Version = Version, Uncapped = o.Uncapped,
            Flush = o.Flush, FlushTriangles = o.FlushTriangles,
        });
        if (o.Measure is { } measured) CrowdBench.TimeOnceFilled(host, o.Crowd!.Value, measured);
        if (o.BenchWindows) WindowBench.Install(host);
        host.Overlays.Add(new UiOverlay(backgroundFonts: o.Frames == 0));
        if (o.Presses.Count > 0) ScriptedPressesInput.Install(host.Loop, o.Presses);
        if (unwritable != null)
        {
            Engine.Storage.DataFolder.DisableSaving(unwritable); // the one line that says so
            StorageNotice.Show("Your progress will not be saved: " + unwritable + ".");
        }
        ApplyQuality(o); // before Run: multisampling is chosen when the window opens
        // A player is there to answer the consent notice, unless the run ends by itself.
        Vellum.Consent.UserConsentManager.Instance.AskAtStartUp = (o.Frames == 0 && !o.BenchWindows) || o.AskConsent;
        // A window plays the music: its samples are made meanwhile. Headless, they are never made.
        if (!o.Demo) Game.Scripts.Audio.AudioContent.SynthesizeAhead();
        var loading = BeginBoot(o, null, inBackground: true, ahead);
        if (DeveloperOptionError(o, loading) is { } wrong) return UsageError(wrong); // before the window shows
        string? failure = null;
        host.WindowReady += () =>
        {
            failure = FinishBoot(o, dataDir, loading);
            if (failure != null) StartupErrorScreen.Show(failure);
            else StartupFailure.ReportedEvent += message =>
            {
                failure ??= message;
                StartupErrorScreen.Show("The game could not start: " + message);
            };
        };
        var code = host.Run();
        return failure != null ? 1 : code;
    }
}
