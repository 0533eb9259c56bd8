using System.Globalization;

namespace Game.App;

/// <summary>The options the game takes on its command line.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    /// <summary>The cloud folder; by default "cloud" in the data folder. Data folders sharing one act as two devices.</summary>
    public string? CloudDir { get; init; }
    /// <summary>Shows the consent notice on a first start even in a run that ends by itself (<c>--frames</c>).</summary>
    public bool AskConsent { get; init; }
    public int? Seed { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Help { get; init; }
    /// <summary>Opens the engine demo scene instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>Developer start: once the game has started, the run goes to this room.</summary>
    public string? Room { get; init; }
    /// <summary>Developer start: once the game has started, this challenge is started (as the testers' console does).</summary>
    public string? Challenge { get; init; }
    /// <summary>The phase the developer room opens at: battle, reward or portal.</summary>
    public string RoomPhase { get; init; } = "battle";
    /// <summary>Which demo scene (null: the engine demo); see <c>--demo NAME</c>.</summary>
    public string? DemoName { get; init; }
    /// <summary>Draws as fast as it can and prints frame times at the end.</summary>
    public bool Uncapped { get; init; }
    /// <summary>Graphics quality level (0 low, 1 medium, 2 high) for this run; null keeps the default.</summary>
    public int? Quality { get; init; }
    /// <summary>Developer start: once a scene is shown, opens this window by its id with its default setup.</summary>
    public string? OpenWindow { get; init; }
    /// <summary>Developer start: the shop shows its debug buttons.</summary>
    public bool ShopDebug { get; init; }
    /// <summary>The made-up data the window opens with; none: its default setup.</summary>
    public string? OpenWindowSample { get; init; }
    /// <summary>Developer start (<c>--open-window Forge:SAMPLE</c>): the forge opens over sample items, with a fuse ready ("fuse") or an item at its top level ("top").</summary>
    public string? ForgeSample { get; init; }
    /// <summary>Developer start: once started, the game goes to this scene (only the hub so far).</summary>
    public string? Scene { get; init; }
    /// <summary>Developer start: the hub takes this ambience state (Day, Evening, Night) whatever its conditions.</summary>
    public string? Ambience { get; init; }
    /// <summary>Developer start: the hub shows its track camera at this place along the track (0 to 1).</summary>
    public float? HubView { get; init; }
    /// <summary>Developer start: keys pressed by themselves at given frames (window only).</summary>
    public IReadOnlyList<ScriptedPress> Presses { get; init; } = Array.Empty<ScriptedPress>();
    /// <summary>Developer start: perks the run of the developer room gives its hero from the start, by id.</summary>
    public IReadOnlyList<string> Perks { get; init; } = [];
    /// <summary>Developer start: items the player is given and wears before the developer room's hero is made, by id.</summary>
    public IReadOnlyList<string> Equip { get; init; } = [];
    /// <summary>Developer start: N frames after the developer room's fight has its first enemies, they all fall (loot flies).</summary>
    public int? KillWaveAfter { get; init; }
    /// <summary>Developer start: the testers' console (F10, or <c>--open-window Cheats</c>) is reachable in a release build too.</summary>
    public bool Cheats { get; init; }
    /// <summary>Developer start: the hero carries stacked effects and holds its whirl button once the room is shown.</summary>
    public bool HeroStates { get; init; }
    /// <summary>Developer start: once a scene is shown, this cutscene (a balance asset's name) plays, as if its conditions had come true.</summary>
    public string? Cutscene { get; init; }
    /// <summary>Developer start: once a scene is shown, the hero presentation of the equipment window fills the screen.</summary>
    public bool HeroPresentation { get; init; }
    /// <summary>Developer start: the last enemy <c>--kill-wave</c> fells gets the enemy death scene.</summary>
    public bool LastKillScene { get; init; }
    /// <summary>Developer start: once the developer room's fight has begun, it is filled up to this many enemies and the hero is kept alive.</summary>
    public int? Crowd { get; init; }
    /// <summary>When draws go to the GL driver before the frame ends (by amount of work on a software renderer by default).</summary>
    public Engine.Rendering.FlushMode Flush { get; init; }
    /// <summary>The triangles between two flushes when flushing by amount of work.</summary>
    public int FlushTriangles { get; init; } = Engine.Rendering.DrawFlush.DefaultTriangles;
    /// <summary>Developer start: once <see cref="Crowd"/> fills the fight and it settles, time this many frames, print them and quit.</summary>
    public int? Measure { get; init; }
    /// <summary>Runs the crowd bench instead of the game: fights of these many enemies at each quality level.</summary>
    public IReadOnlyList<int>? BenchCrowds { get; init; }
    /// <summary>Developer start: in the hub, time the hub and then every window opened in turn, print them and quit.</summary>
    public bool BenchWindows { get; init; }
    /// <summary>Developer start: hub buildings stored at these levels before the hub is built (<c>--building ID:LEVEL</c>).</summary>
    public IReadOnlyList<(string Id, int Level)> Buildings { get; init; } = [];
    /// <summary>Developer start: once the hub is shown, the headman shows the upgrade of this building, paid for.</summary>
    public string? Upgrade { get; init; }
    /// <summary>Developer start: the key master's chest in the hub, "locked" or "openable", the hero standing at it.</summary>
    public string? Chest { get; init; }
}

public static class CommandLine
{
    public const string Usage = """
        Usage: Roomfall [options]
          --headless          run without a window or sound
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as PNG (window only)
          --data-dir DIR      folder for prefs, profile and logs (default: $XDG_DATA_HOME/roomfall or ~/.local/share/roomfall)
          --cloud-dir DIR     folder the cloud save is kept in (default: "cloud" in the data folder); two data
                              folders sharing one cloud folder act as two devices of one player
          --ask-consent       show the consent notice on a first start even with --frames (a window run without
                              --frames always asks)
          --seed N            seed for randomness
          --window WxH        window size, e.g. 1920x1080 (default 1280x720)
          --demo [NAME]       open the engine demo scene (or a rendering scene: shadows, effects, deathcam,
                              rtwindow, tag, outline, room; or arena, the characters' arena) instead of the game
          --quality LEVEL     graphics quality for this run: low, medium or high
          --uncapped          draw as fast as possible and print frame times at the end (window only)
          --flush MODE        when draws go to the GL driver: auto (the default: every 30,000 triangles on a
                              software renderer, never on a hardware one), off, on (each draw) or a triangle count
          --bench-crowds [N,..] play the fight of Room_1_1 with 10, 30, 60 and 100 enemies (or the counts given) at
                              each quality level, each in a fresh window, and print median and 95th-percentile frame
                              times with where the frame goes (update, plan, draw, UI, swap); Medium runs a second
                              time without flushes
          --bench-windows     in the hub, time the hub alone and then every window opened one after another
                              (its opening's longest frame, then median, 95th percentile, bytes per frame) and quit
          --measure N         (developer, with --crowd) once the crowd has settled, time N frames, print them and quit
          --room NAME         (developer) once started, go to the run's room NAME
          --room-phase P      (developer) open that room at battle, fight (the battle started), death (the hero falls in the fight), reward or portal
          --challenge ID      (developer) once started, start that challenge (e.g. Challenge_Rush); with --room-phase fight
                              its battle is started; the intro of a fresh profile is passed over first
          --open-window ID    (developer) once a scene is shown, open the window of that id (e.g. PerkSelection);
                              ID:SAMPLE opens it with made-up data: Rewards:mixed, ItemInformation:item, ItemInformation:none,
                              Forge:fuse (sample items, a fuse ready), Forge:top (an item at its top level in the refine panel),
                              Forge:poor (a level the player cannot pay), QuestsBoard:ready (a daily quest to hand in, a boss quest),
                              BuildingUpgrades:village (a village part built), Shop:full (the village shop's full window),
                              Shop:rich (the same with gold, silver and keys to spend)
                              Dialog:SAMPLE shows a dialog of the balance (e.g. Dialog:Dialog_Guide)
          --cutscene ID       (developer) once a scene is shown (the --room's if given), play that cutscene (e.g. Cutscene_Demo)
          --scene NAME        (developer) once started, go to that scene: Hub (between runs)
          --ambience NAME     (developer) the hub shows that ambience state (Day, Evening or Night)
          --hub-view T        (developer) the hub shows its track camera at T along the track (0 its start, 1 its end)
          --building ID:LEVEL (developer) the hub's building ID stands at LEVEL (e.g. Building_Trainer:2); may repeat
          --upgrade ID        (developer) once the hub is shown, the headman shows the upgrade of building ID, paid for
          --chest STATE       (developer) the hero stands at the key master's chest, locked or openable
          --press LIST        (developer, window only) press keys by themselves: KEY@FRAME or KEY@FRAME+HELD,
                              comma-separated, frames from the start (e.g. J@200,Q@260,Space@300,W@100+60)
          --kill-wave N       (developer) with --room-phase fight, the first wave's enemies all fall N frames after they stand
          --last-kill-scene   (developer) with --kill-wave, the last enemy felled gets the enemy death scene
          --crowd N           (developer) with --room-phase fight, the fight is filled up to N enemies of its kinds and the hero
                              does not fall (for measuring frame rates)
          --cheats            (developer) the testers' console opens with F10 (always so in a debug build)
          --shop-debug        (developer) the shop shows buttons for the advertisement debug view and a test store purchase
          --hero-states       (developer) once the room is shown, the hero carries stacked effects and holds its whirl button
          --hero-presentation (developer) once a scene is shown, the equipment window's hero presentation alone on screen
          --perk ID           (developer, with --room) the run gives its hero that perk from the start (e.g. Perk_FireRing); may repeat
          --equip ID          (developer, with --room) the player is given that item and wears it (e.g. Item_Axe); may repeat
          --help              show this text
        """;

    /// <summary>
    /// What the developer options name that only the loaded content can tell (a room, a perk); the reason when one
    /// is not there, else null.
    /// </summary>
    public static string? CheckAgainst(LaunchOptions o, Game.Scripts.Balance.GameBalance balance, Engine.Content.AssetDatabase? assets = null)
    {
        if (o.Cutscene != null && assets != null && !assets.TryGet<Game.Scripts.Balance.Cutscenes.CutsceneBalance>(o.Cutscene, out _))
            return $"--cutscene knows no cutscene '{o.Cutscene}'";
        if (o.OpenWindow == nameof(Game.Scripts.Windows.WindowId.Dialog) && o.OpenWindowSample != null && assets != null
            && !assets.TryGet<Game.Scripts.Balance.DialogBalance>(o.OpenWindowSample, out _))
            return $"--open-window has no dialog '{o.OpenWindowSample}'";
        if (o.Room != null && DeveloperRoom.Find(balance, o.Room, out _) == null) return $"--room knows no room '{o.Room}' in the stages";
        foreach (var id in o.Buildings.Select(b => b.Id).Append(o.Upgrade))
            if (id != null && !balance.buildings.TryGetEntryById(id, out _)) return $"--building and --upgrade know no building '{id}'";
        if (o.Challenge != null && !balance.challenges.TryGetEntryById(o.Challenge, out _))
            return $"--challenge knows no challenge '{o.Challenge}' (one of: {string.Join(", ", balance.challenges.entries.Select(c => c.Id))})";
        foreach (var perk in o.Perks)
            if (!balance.perks.TryGetEntryById(perk, out _)) return $"--perk knows no perk '{perk}'";
        foreach (var item in o.Equip)
            if (!balance.items.TryGetEntryById(item, out _)) return $"--equip knows no item '{item}'";
        return null;
    }

    /// <summary>Parses the arguments; on a wrong option or value, returns null and the reason.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--headless": o = o with { Headless = true }; break;
                    case "--help" or "-h": o = o with { Help = true }; break;
                    case "--demo":
                        string? name = null;
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) name = args[++i];
                        if (name != null && !Demo.RenderDemos.Names.Contains(name) && name != Demo.ArenaDemo.DemoName)
                            throw new FormatException($"--demo knows no scene '{name}' (one of: {string.Join(", ", Demo.RenderDemos.Names)}, {Demo.ArenaDemo.DemoName})");
                        o = o with { Demo = true, DemoName = name };
                        break;
                    case "--hero-states": o = o with { HeroStates = true }; break;
                    case "--cheats": o = o with { Cheats = true }; break;
                    case "--shop-debug": o = o with { ShopDebug = true }; break;
                    case "--hero-presentation": o = o with { HeroPresentation = true }; break;
                    case "--last-kill-scene": o = o with { LastKillScene = true }; break;
                    case "--uncapped": o = o with { Uncapped = true }; break;
                    case "--bench-windows": o = o with { BenchWindows = true }; break;
                    case "--flush":
                        var fm = Value();
                        if (int.TryParse(fm, NumberStyles.None, CultureInfo.InvariantCulture, out var triangles) && triangles > 0)
                            o = o with { Flush = Engine.Rendering.FlushMode.ByWork, FlushTriangles = triangles };
                        else
                            o = o with
                            {
                                Flush = fm switch
                                {
                                    "auto" => Engine.Rendering.FlushMode.Auto,
                                    "on" => Engine.Rendering.FlushMode.EachDraw,
                                    "off" => Engine.Rendering.FlushMode.Never,
                                    _ => throw new FormatException($"--flush needs auto, on, off or a number of triangles, not '{fm}'"),
                                },
                            };
                        break;
                    case "--measure":
                        var mf = Value();
                        if (!int.TryParse(mf, NumberStyles.None, CultureInfo.InvariantCulture, out var measure) || measure < 10)
                            throw new FormatException($"--measure needs a whole number of frames, 10 or more, not '{mf}'");
                        o = o with { Measure = measure };
                        break;
                    case "--bench-crowds":
                        var counts = CrowdBench.DefaultCounts;
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            var list = args[++i];
                            counts = [];
                            foreach (var item in list.Split(','))
                            {
                                if (!int.TryParse(item, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                                    throw new FormatException($"--bench-crowds needs positive enemy counts separated by commas, not '{list}'");
                                counts = [.. counts, n];
                            }
                        }
                        o = o with { BenchCrowds = counts };
                        break;
                    case "--quality":
                        var q = Value();
                        var level = Array.FindIndex(Engine.Rendering.QualitySettings.Names, n => string.Equals(n, q, StringComparison.OrdinalIgnoreCase));
                        if (level < 0) throw new FormatException($"--quality needs low, medium or high, not '{q}'");
                        o = o with { Quality = level };
                        break;
                    case "--frames":
                        var f = Value();
                        if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                            throw new FormatException($"--frames needs a positive whole number, not '{f}'");
                        o = o with { Frames = frames };
                        break;
                    case "--screenshot": o = o with { Screenshot = Value() }; break;
                    case "--room": o = o with { Room = Value() }; break;
                    case "--challenge": o = o with { Challenge = Value() }; break;
                    case "--scene":
                        var scene = Value();
                        if (scene != "Hub") throw new FormatException($"--scene knows no scene '{scene}' (Hub)");
                        o = o with { Scene = scene };
                        break;
                    case "--ambience": o = o with { Ambience = Value() }; break;
                    case "--hub-view":
                        var t = Value();
                        if (!float.TryParse(t, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var at) || at < 0f || at > 1f)
                            throw new FormatException($"--hub-view needs a place along the track from 0 to 1, not '{t}'");
                        o = o with { HubView = at };
                        break;
                    case "--press":
                        var presses = ScriptedPress.ParseList(Value(), out var pressError) ?? throw new FormatException(pressError);
                        o = o with { Presses = [.. o.Presses, .. presses] };
                        break;
                    case "--perk": o = o with { Perks = [.. o.Perks, Value()] }; break;
                    case "--building":
                        var b = Value();
                        var buildingColon = b.LastIndexOf(':');
                        if (buildingColon <= 0 || !int.TryParse(b.AsSpan(buildingColon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var buildingLevel))
                            throw new FormatException($"--building needs ID:LEVEL (e.g. Building_Trainer:2), not '{b}'");
                        o = o with { Buildings = [.. o.Buildings, (b[..buildingColon], buildingLevel)] };
                        break;
                    case "--upgrade": o = o with { Upgrade = Value() }; break;
                    case "--chest":
                        var chest = Value();
                        if (chest is not ("locked" or "openable")) throw new FormatException($"--chest needs locked or openable, not '{chest}'");
                        o = o with { Chest = chest };
                        break;
                    case "--equip": o = o with { Equip = [.. o.Equip, Value()] }; break;
                    case "--open-window":
                        var id = Value();
                        string? sample = null;
                        var colon = id.IndexOf(':');
                        if (colon >= 0) (id, sample) = (id[..colon], id[(colon + 1)..]);
                        if (!Enum.TryParse<Game.Scripts.Windows.WindowId>(id, false, out var windowId) || int.TryParse(id, out _))
                            throw new FormatException($"--open-window knows no window '{id}'");
                        if (windowId == Game.Scripts.Windows.WindowId.Forge && sample is DeveloperForge.Fuse or DeveloperForge.Top or DeveloperForge.Poor)
                        {
                            o = o with { ForgeSample = sample };
                            break;
                        }
                        // A dialog's sample is a dialog of the balance, checked once the content is there.
                        if (sample != null && windowId != Game.Scripts.Windows.WindowId.Dialog && !Game.Scripts.Windows.Rewards.RewardWindowSamples.Has(windowId, sample))
                            throw new FormatException($"--open-window has no sample '{sample}' of window {id}");
                        o = o with { OpenWindow = id, OpenWindowSample = sample };
                        break;
                    case "--cutscene": o = o with { Cutscene = Value() }; break;
                    case "--room-phase":
                        var p = Value();
                        if (p is not ("battle" or "fight" or "death" or "reward" or "portal")) throw new FormatException($"--room-phase needs battle, fight, death, reward or portal, not '{p}'");
                        o = o with { RoomPhase = p };
                        break;
                    case "--kill-wave":
                        var k = Value();
                        if (!int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out var kf) || kf < 0)
                            throw new FormatException($"--kill-wave needs a whole number of frames, not '{k}'");
                        o = o with { KillWaveAfter = kf };
                        break;
                    case "--crowd":
                        var c = Value();
                        if (!int.TryParse(c, NumberStyles.None, CultureInfo.InvariantCulture, out var crowd) || crowd <= 0)
                            throw new FormatException($"--crowd needs a positive whole number of enemies, not '{c}'");
                        o = o with { Crowd = crowd };
                        break;
                    case "--data-dir":
                        var d = Value();
                        if (d.Trim().Length == 0) throw new FormatException("--data-dir needs a folder, not an empty name");
                        if (d.Contains('\0')) throw new FormatException("--data-dir holds a character no folder name can hold");
                        o = o with { DataDir = d };
                        break;
                    case "--cloud-dir":
                        var cd = Value();
                        if (cd.Trim().Length == 0) throw new FormatException("--cloud-dir needs a folder, not an empty name");
                        if (cd.Contains('\0')) throw new FormatException("--cloud-dir holds a character no folder name can hold");
                        o = o with { CloudDir = cd };
                        break;
                    case "--ask-consent": o = o with { AskConsent = true }; break;
                    case "--seed":
                        var s = Value();
                        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                            throw new FormatException($"--seed needs a whole number, not '{s}'");
                        o = o with { Seed = seed };
                        break;
                    case "--window":
                        var w = Value();
                        var parts = w.Split('x', 'X');
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
                            || width < 320 || height < 240 || width > 7680 || height > 4320)
                            throw new FormatException($"--window needs WIDTHxHEIGHT between 320x240 and 7680x4320, not '{w}'");
                        o = o with { Width = width, Height = height };
                        break;
                    default: throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException e) { error = e.Message; return null; }
        }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; it cannot be used with --headless"; return null; }
        if (o.Scene != null && o.Room != null) { error = "--scene and --room both name where the game goes: give one"; return null; }
        if (o.Challenge != null && (o.Room != null || o.Scene != null)) { error = "--challenge and --room or --scene both name where the game goes: give one"; return null; }
        if (o.Challenge != null && o.RoomPhase is not ("battle" or "fight")) { error = "--challenge opens at battle or fight only: a challenge's room is played to its end"; return null; }
        if (o.Perks.Count > 0 && o.Room == null) { error = "--perk needs --room: the perk goes to the hero of that room's run"; return null; }
        if (o.Equip.Count > 0 && o.Room == null) { error = "--equip needs --room: the item is worn by that room's hero"; return null; }
        if (o.Crowd != null && (o.Room == null || o.RoomPhase != "fight")) { error = "--crowd needs --room and --room-phase fight: it fills that room's fight"; return null; }
        if (o.KillWaveAfter != null && (o.Room == null || o.RoomPhase != "fight")) { error = "--kill-wave needs --room and --room-phase fight: it fells that room's first wave"; return null; }
        if (o.LastKillScene && o.KillWaveAfter == null) { error = "--last-kill-scene needs --kill-wave: it shows the last enemy that one fells"; return null; }
        if (o.Headless && o.Uncapped) { error = "--uncapped measures the window; it cannot be used with --headless"; return null; }
        if (o.Measure != null && o.Crowd == null) { error = "--measure needs --crowd: it times the filled fight"; return null; }
        if (o.Headless && (o.Measure != null || o.BenchCrowds != null)) { error = "--measure and --bench-crowds time the window; they cannot be used with --headless"; return null; }
        if (o.BenchWindows && o.Headless) { error = "--bench-windows times the window; it cannot be used with --headless"; return null; }
        if (o.BenchWindows && o.Room != null) { error = "--bench-windows opens the windows in the hub; it cannot be used with --room"; return null; }
        if (o.BenchWindows) o = o with { Scene = "Hub", Uncapped = true };
        if (o.Headless && o.Presses.Count > 0) { error = "--press plays into the window; it cannot be used with --headless"; return null; }
        return o;
    }
}
