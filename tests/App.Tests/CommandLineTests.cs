/*
 * Checks how command-line options become LaunchOptions, and what happens when they can't.
 * CommandLine.Parse judges the arguments alone and returns either options with a null error, or
 * null with a reason. CheckAgainst then compares names with the loaded balance and database,
 * returning null when they are known. The later tests go through Program.Main with redirected
 * console streams and a temporary data folder, reading the exit code, the error text and the saved
 * profile. RunHeadless does that setup for several of them and leaves the folder for its caller to
 * read and delete.
 */
using Game.App;

namespace App.Tests;

public class CommandLineTests
{
    [Fact]
    public void All_options_parse()
    {
        // The value after --seed starts with a dash and is still read as a number, -4, whereas a
        // value position filled by another option, as in "--screenshot --headless", is refused in
        // the theory below.
        var o = CommandLine.Parse(new[] { "--headless", "--frames", "600", "--data-dir", "/tmp/x", "--seed", "-4", "--window", "1920x1080", "--demo" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-4, o.Seed);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.True(o.Demo);
        // The same flag is read from a command line without it, so the test would also notice Demo
        // being on by default.
        Assert.False(CommandLine.Parse(new[] { "--headless" }, out _)!.Demo);
        Assert.Contains("--demo", CommandLine.Usage);
    }

    [Fact]
    public void Render_options_parse()
    {
        // The word after --demo is taken as the scene name, and a known name is needed:
        // "nosuchscene" is refused below. "Low" becomes level 0, and a later test passes "low", so
        // both spellings must keep working.
        var o = CommandLine.Parse(new[] { "--demo", "room", "--quality", "Low", "--uncapped", "--frames", "10" }, out var error);
        Assert.Null(error);
        Assert.Equal(("room", 0, true, 10), (o!.DemoName, o.Quality, o.Uncapped, o.Frames));
        Assert.True(o.Demo);
        var plain = CommandLine.Parse(new[] { "--demo", "--frames", "5" }, out _)!;
        Assert.Null(plain.DemoName); // a following option is not taken for a scene name
        Assert.Null(plain.Quality);
    }

    [Fact]
    public void Scripted_presses_parse_as_keys_frames_and_held_counts_in_order()
    {
        // One --press holds several entries split at commas, and a second --press adds to the same
        // list. The space before "q" is dropped and the lower-case letter still gives Key.Q.
        // "Space@300+12" means frame 300 with a held count of 12; entries without "+" must equal a
        // ScriptedPress built without its third argument.
        var o = CommandLine.Parse(new[] { "--press", "J@200, q@260,Space@300+12", "--press", "K@330" }, out var error);
        Assert.Null(error);
        Assert.Equal(
            [new ScriptedPress(Engine.Input.Key.J, 200), new ScriptedPress(Engine.Input.Key.Q, 260), new ScriptedPress(Engine.Input.Key.Space, 300, 12), new ScriptedPress(Engine.Input.Key.K, 330)],
            o!.Presses);
        // Without --press the list is empty rather than null, so it can be walked without a check.
        Assert.Empty(CommandLine.Parse(new[] { "--frames", "5" }, out _)!.Presses);
        Assert.Contains("--press", CommandLine.Usage);
    }

    [Fact]
    public void Developer_room_options_parse()
    {
        // These options depend on each other. --kill-wave and --crowd are accepted here because
        // --room and the fight phase are given, and --last-kill-scene because --kill-wave is; the
        // theory below refuses each of them when that company is missing.
        var o = CommandLine.Parse(new[] { "--room", "Room_1_1", "--room-phase", "fight", "--kill-wave", "30", "--hero-states", "--last-kill-scene", "--crowd", "30" }, out var error);
        Assert.Null(error);
        Assert.Equal(("Room_1_1", "fight", 30, true, true, 30), (o!.Room, o.RoomPhase, o.KillWaveAfter, o.HeroStates, o.LastKillScene, o.Crowd));
        var plain = CommandLine.Parse(new[] { "--room", "Room_1_1" }, out _)!;
        // Options that were not given read as null, which keeps "not asked for" apart from any
        // number.
        Assert.Equal((null, false, false, null), ((int?)plain.KillWaveAfter, plain.HeroStates, plain.LastKillScene, plain.Crowd));
    }

    /// <summary>
    /// The cases cover unknown options, missing or malformed values, numbers out of range and
    /// options that do not go together. Some differ from an accepted form by one detail: "J@200"
    /// parses but "J@0" does not, "Rewards:mixed" parses but "Death:mixed" does not, and "5@10"
    /// shows that a bare number is not taken for a key. An empty item inside a list, as in
    /// "10,,30", refuses the whole list instead of being skipped.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--window", "100x100")]
    [InlineData("--window", "1280")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--demo", "nosuchscene")]
    [InlineData("--quality", "ultra")]
    [InlineData("--headless", "--uncapped")]
    [InlineData("--room-phase", "midway")]
    [InlineData("--press", "J")]
    [InlineData("--press", "J@0")]
    [InlineData("--press", "J@-5")]
    [InlineData("--press", "Jay@10")]
    [InlineData("--press", "5@10")]
    [InlineData("--press", "J@10+0")]
    [InlineData("--press", "J@10+x")]
    [InlineData("--press", ",")]
    [InlineData("--headless", "--press", "J@10")]
    [InlineData("--perk", "Perk_Blaze")]
    [InlineData("--room", "Room_1_1", "--perk")]
    [InlineData("--equip", "Item_Axe")]
    [InlineData("--kill-wave", "-5")]
    [InlineData("--kill-wave", "soon")]
    [InlineData("--room", "Room_1_1", "--room-phase", "fight", "--crowd", "0")]
    [InlineData("--room", "Room_1_1", "--crowd", "30")]
    [InlineData("--kill-wave", "30")]
    [InlineData("--room", "Room_1_1", "--kill-wave", "30")]
    [InlineData("--room", "Room_1_1", "--room-phase", "reward", "--kill-wave", "30")]
    [InlineData("--room", "Room_1_1", "--room-phase", "fight", "--last-kill-scene")]
    [InlineData("--open-window", "Rewards:lots")]
    [InlineData("--open-window", "Death:mixed")]
    [InlineData("--open-window", "Nowhere:mixed")]
    [InlineData("--flush", "sometimes")]
    [InlineData("--flush", "0")]
    [InlineData("--bench-crowds", "10,0")]
    [InlineData("--bench-crowds", "10,,30")]
    [InlineData("--headless", "--bench-crowds")]
    [InlineData("--headless", "--bench-windows")]
    [InlineData("--bench-windows", "--room", "Room_1_1")]
    [InlineData("--room", "Room_1_1", "--room-phase", "fight", "--crowd", "30", "--measure", "5")]
    [InlineData("--room", "Room_1_1", "--room-phase", "fight", "--measure", "300")]
    [InlineData("--building", "Building_Trainer")]
    [InlineData("--building", "Building_Trainer:two")]
    [InlineData("--building", ":2")]
    [InlineData("--chest", "open")]
    public void Wrong_options_are_refused_with_a_reason(params string[] args)
    {
        // A refusal has two halves, a null result and a non-empty reason. The wording is not
        // compared here, so a new case needs only its arguments.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Hub_options_parse_and_name_buildings_of_the_balance()
    {
        // Each --building is a name, a colon and a level, and repeats are kept in the order given.
        // Level 0 is valid, while a missing name, a missing level or a level in words is refused
        // in the theory above.
        var o = CommandLine.Parse(new[] { "--building", "Building_Trainer:2", "--building", "Building_Shop:0", "--upgrade", "Building_Shop", "--chest", "locked" }, out var error);
        Assert.Null(error);
        Assert.Equal(new[] { ("Building_Trainer", 2), ("Building_Shop", 0) }, o!.Buildings);
        Assert.Equal(("Building_Shop", "locked"), (o.Upgrade, o.Chest));
        using var host = new Engine.Hosting.HeadlessHost();
        var content = ShippedContent.Use();
        Assert.Null(CommandLine.CheckAgainst(o, content.Balance, content.Database));
        // Parse accepts an invented building because the name can be judged only against the
        // balance. CheckAgainst then gives the reason, and its one sentence covers both --building
        // and --upgrade.
        var wrong = CommandLine.Parse(new[] { "--building", "Building_Nowhere:1" }, out _)!;
        Assert.Equal("--building and --upgrade know no building 'Building_Nowhere'", CommandLine.CheckAgainst(wrong, content.Balance, content.Database));
    }

    /// <summary>
    /// The value is split at the colon. Without one the sample is null; "none" is a sample name
    /// like the others and must arrive as text, not as null.
    /// </summary>
    [Theory]
    [InlineData("Rewards", "Rewards", null)]
    [InlineData("Rewards:mixed", "Rewards", "mixed")]
    [InlineData("ItemInformation:none", "ItemInformation", "none")]
    [InlineData("Dialog:Dialog_Guide", "Dialog", "Dialog_Guide")]
    public void A_window_to_open_may_name_a_sample_to_fill_it(string value, string window, string? sample)
    {
        var o = CommandLine.Parse(new[] { "--open-window", value }, out var error);
        Assert.Null(error);
        Assert.Equal((window, sample), (o!.OpenWindow, o.OpenWindowSample));
    }

    /// <summary>
    /// The second argument is the reason CheckAgainst should return, with null meaning that the
    /// name was found.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--cutscene", "Cutscene_Demo" }, null)]
    [InlineData(new[] { "--cutscene", "Cutscene_Nowhere" }, "--cutscene knows no cutscene 'Cutscene_Nowhere'")]
    [InlineData(new[] { "--open-window", "Dialog:Dialog_Guide" }, null)]
    [InlineData(new[] { "--open-window", "Dialog:Dialog_Nowhere" }, "--open-window has no dialog 'Dialog_Nowhere'")]
    public void A_cutscene_or_a_dialog_to_show_must_be_in_the_content(string[] args, string? expected)
    {
        var o = CommandLine.Parse(args, out var error);
        // Even the unknown names must pass this first stage; otherwise the comparison below would
        // not be testing the check against the content.
        Assert.Null(error);
        using var host = new Engine.Hosting.HeadlessHost();
        var content = ShippedContent.Use();
        Assert.Equal(expected, CommandLine.CheckAgainst(o!, content.Balance, content.Database));
    }

    [Fact]
    public void Perks_for_the_developer_room_add_up_in_order()
    {
        // Another option stands between the two --perk options, so the list has to build up over
        // the whole command line and not only from neighbouring arguments.
        var o = CommandLine.Parse(new[] { "--room", "Room_1_1", "--perk", "Perk_FireRing", "--room-phase", "fight", "--perk", "Perk_Bulwark" }, out var error);
        Assert.Null(error);
        Assert.Equal(["Perk_FireRing", "Perk_Bulwark"], o!.Perks);
        Assert.Empty(CommandLine.Parse(new[] { "--room", "Room_1_1" }, out _)!.Perks);
        Assert.Contains("--perk", CommandLine.Usage);
    }

    [Fact]
    public void Wrong_option_exits_2_and_help_exits_0()
    {
        // The console writers belong to the whole process. They are kept here and put back in the
        // finally block, or the output of later tests would vanish into these StringWriters.
        var err = Console.Error;
        var outw = Console.Out;
        try
        {
            Console.SetError(new StringWriter());
            Console.SetOut(new StringWriter());
            Assert.Equal(2, Program.Main(new[] { "--nope" }));
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally { Console.SetError(err); Console.SetOut(outw); }
    }

    [Fact]
    public void A_quality_level_from_the_command_line_applies_to_the_run()
    {
        var err = Console.Error;
        var outw = Console.Out;
        // The random part gives each run a folder of its own, so no profile left by an earlier run
        // can affect it.
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-quality-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            Console.SetError(new StringWriter());
            Console.SetOut(new StringWriter());
            Assert.Equal(0, Program.Main(new[] { "--headless", "--demo", "room", "--quality", "low", "--frames", "3", "--data-dir", dataDir }));
        }
        finally
        {
            Console.SetError(err);
            Console.SetOut(outw);
            // Deleting a missing folder throws, and that would hide the real failure if Main
            // stopped before creating it.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }

    // Names only the loaded content can tell are checked once it is loaded, before anything plays.
    [Theory]
    [InlineData("--room NoSuchRoom", "--room knows no room 'NoSuchRoom' in the stages")]
    [InlineData("--room Room_1_1 --perk Perk_FireRing --perk Perk_Nope", "--perk knows no perk 'Perk_Nope'")]
    [InlineData("--room Room_1_1 --equip Item_Axe --equip Item_Nope", "--equip knows no item 'Item_Nope'")]
    [InlineData("--kill-wave 30", "--kill-wave needs --room and --room-phase fight")]
    [InlineData("--challenge Challenge_Nope", "--challenge knows no challenge 'Challenge_Nope' (one of: Challenge_Rush,")]
    [InlineData("--challenge Challenge_Rush --room Room_1_1", "--challenge and --room or --scene both name where the game goes")]
    [InlineData("--challenge Challenge_Rush --room-phase reward", "--challenge opens at battle or fight only")]
    public void A_developer_option_naming_what_the_game_lacks_exits_2_with_the_reason(string options, string reason)
    {
        // The short frame count keeps the run brief should a wrong option be let through. The case
        // with --kill-wave alone is refused by Parse already and the unknown names only later, yet
        // both must end in exit code 2.
        var (code, err, dataDir) = RunHeadless(options + " --frames 5");
        try
        {
            Assert.Equal(2, code);
            // Only the beginning is compared because the text goes on: the usage follows, and for
            // an unknown challenge a list of the known ids comes first.
            Assert.StartsWith("Roomfall: " + reason, err);
            Assert.Contains("Usage: Roomfall", err);
        }
        finally { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void The_developer_room_becomes_the_run_records_current_room()
    {
        var (code, err, dataDir) = RunHeadless("--room Room_1_3 --frames 240");
        try
        {
            // The captured error output is the assertion's message, so a failed run shows its own
            // reason and not just a wrong code.
            Assert.True(code == 0, err);
            // The room is read from the saved profile on disk, which proves that it reached the
            // save and not only the memory of the run.
            var record = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "profile", "profile.json")))!["Nodes"]!["Sessions"]!["CurrentSession"]!;
            Assert.Equal("Room_1_3", (string?)record["CurrentRoom"]!["RoomId"]);
            Assert.Equal(4, (int)record["CurrentRoom"]!["LevelIndex"]!); // Level_1_3, the fifth of Stage_1
        }
        finally { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void The_developer_challenge_passes_the_intro_over_and_is_started_from_the_hub()
    {
        var (code, err, dataDir) = RunHeadless("--challenge Challenge_Survival --frames 400");
        try
        {
            Assert.True(code == 0, err);
            var nodes = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "profile", "profile.json")))!["Nodes"]!;
            // Indexing a JSON object by a missing key gives null, so this passes only if the
            // challenge has an entry among the started ones.
            Assert.NotNull(nodes["Challenges"]!["GameTimeByStartedChallengeId"]!["Challenge_Survival"]);
            // Exit code 0 alone would not show an error that was logged while the run carried on,
            // so the captured text is searched too.
            Assert.DoesNotContain("Error", err);
        }
        finally { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// Runs the game in this process and returns its exit code, its captured error text and its
    /// data folder. The options are split at single spaces, so a value cannot contain a space and a
    /// doubled space would produce an empty argument. The caller deletes the folder, after reading
    /// any profile it needs.
    /// </summary>
    static (int code, string err, string dataDir) RunHeadless(string options)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-options-" + Guid.NewGuid().ToString("N")[..10]);
        var err = Console.Error;
        var outw = Console.Out;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            Console.SetOut(new StringWriter());
            var code = Program.Main(["--headless", "--data-dir", dataDir, .. options.Split(' ')]);
            return (code, captured.ToString(), dataDir);
        }
        finally { Console.SetError(err); Console.SetOut(outw); }
    }
}
