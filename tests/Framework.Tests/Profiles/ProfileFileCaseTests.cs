/*
 * Runs the profile store against damaged files, folders or pipes in the place of files, and disks
 * that refuse writes, and checks what is loaded, what is logged and what remains on disk. A test
 * builds a Fixture, puts files in place, calls Init to load them and then usually saves once more.
 * The order matters: files written after Init would not take part in the load. Many cases edit one
 * valid stored profile, and a file that could not be taken in full is expected to survive under a
 * name ending in Stamp.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Vellum.Profiles;

namespace Framework.Tests.Profiles;

/// <summary>Malformed profile and backup files, and disks that refuse to write: the game goes on, nothing the player had is lost.</summary>
public class ProfileFileCaseTests
{
    /// <summary>
    /// Suffix expected on files moved aside. It can be a constant only because Fixture pins the
    /// clock to ProfileSupport.SaveTime.
    /// </summary>
    const string Stamp = ".broken-20261225-130509";

    /// <summary>
    /// Building the fixture loads nothing, which gives the test its chance to write files first.
    /// Init then creates the models and runs the load to its end.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly ProfileController Store;
        public readonly FaultyFileLayer Files = new();
        /// <summary>
        /// Null until Init has run; a test that starts the store by itself must not touch Coins or
        /// Levels.
        /// </summary>
        public CoinsModel Coins = null!;
        public LevelsModel Levels = null!;

        public Fixture()
        {
            Host = new HeadlessHost(files: Files);
            Time.UtcNowSource = static () => ProfileSupport.SaveTime;
            Store = ProfileController.Instance;
        }

        public Fixture Init()
        {
            // The models are created before the load so that the stored Coins and Levels nodes
            // have an owner to receive them.
            Coins = Store.CreateProfileModel<CoinsModel>();
            Levels = Store.CreateProfileModel<LevelsModel>();
            Host.Complete(Store.InitAsync(null));
            return this;
        }

        /// <summary>
        /// Waits for the save to finish, so the files can be read as soon as this returns.
        /// </summary>
        public void SaveAndWait()
        {
            Store.Save();
            Host.FinishSaves(Store);
        }

        public List<string> Errors => Host.Lines(LogType.Error);
        public void Dispose() => Host.Dispose();
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
    /// <summary>
    /// Holds 9 coins and level 2, the values later asserted as proof that stored data was used. The
    /// cases alter it with Replace, which returns the text unchanged when nothing matches, so a
    /// change in the stored format must be carried over to the search strings or a case will
    /// quietly test a valid profile.
    /// </summary>
    static readonly string Good = ProfileSupport.StoredProfile(coins: 9, level: 2);

    /// <summary>A whole file the store cannot take, and a piece of the error that names what is wrong.</summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "duplicate key", Utf8(Good.Replace("\"SaveNumber\":11", "\"SaveNumber\":11,\"SaveNumber\":12")), "Duplicate property 'SaveNumber'" },
        { "two nodes of one name", Utf8(Good.Replace("\"Levels\":{", "\"Coins\":{},\"Levels\":{")), "Duplicate property 'Coins'" },
        { "truncated", Utf8(Good[..(Good.Length / 2)]), "Deserializing profile error" },
        { "wrong type", Utf8(Good.Replace("\"SessionNumber\":4", "\"SessionNumber\":\"four\"")), "SessionNumber is not a number" },
        { "not an object", Utf8("[1,2]"), "The profile is not a JSON object" },
        { "number beyond a double", Utf8(Good.Replace("\"GameTime\":120.5", "\"GameTime\":1e400")), "GameTime is not a finite number" },
        { "unpaired surrogate in a root text", Utf8(Good.Replace("\"UserId\":null", "\"UserId\":\"a\\ud800\"")), "UserId is not valid Unicode" },
        { "unpaired surrogate in a member name", Utf8(Good.Replace("\"coins\":9", "\"coins\":9,\"\\udbff\":1")), "surrogate" },
        { "deep nesting", Utf8(Good.Replace("\"items\":[\"sword\"]", "\"items\":" + new string('[', 100) + new string(']', 100))), "depth" },
        { "huge", Utf8(Good.Replace("\"sword\"", "\"" + new string('x', (int)ProfileFileSystem.MaxFileBytes) + "\"")), "larger than" },
        { "not UTF-8", [.. Utf8(Good.Replace("Knight", "Kn")), 0xFF], "it is not UTF-8 text" },
        { "empty", [], "it is empty or not a regular file" },
    };

    /// <summary>
    /// The rows are built when the test runs, not at discovery; one of them is a file beyond
    /// MaxFileBytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles), DisableDiscoveryEnumeration = true)]
    public void A_broken_main_file_falls_back_to_the_backup_is_kept_and_the_next_save_succeeds(string name, byte[] main, string error)
    {
        using var f = new Fixture();
        File.WriteAllBytes(EnsureDir(f.Host.MainFile()), main);
        ProfileSupport.WriteProfileFile(f.Host.BackupFile(), Good);
        f.Init();

        Assert.True(f.Errors.Any(l => l.Contains(error)), name + ":\n" + string.Join("\n", f.Errors));
        Assert.Contains(f.Errors, l => l.Contains(f.Host.MainFile()));
        Assert.Equal(9, f.Coins.Profile!.coins);
        // The backup stores session 4 and loading it starts the next one, so 5 shows that the
        // backup was really taken up.
        Assert.Equal(5, f.Store.ProfileData!.SessionNumber);
        AssertNextSaveSucceeds(f);
        // Compared after the save, so the kept copy must hold the original bytes even once a new
        // main file has been written. The single match below also shows that the good backup was
        // not set aside.
        Assert.Equal(main, File.ReadAllBytes(f.Host.MainFile() + Stamp));
        Assert.Single(Directory.GetFiles(f.Host.ProfileDir(), "*.broken-*"));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles), DisableDiscoveryEnumeration = true)]
    public void A_broken_backup_with_no_main_file_starts_a_new_profile_is_kept_and_the_next_save_succeeds(string name, byte[] backup, string error)
    {
        using var f = new Fixture();
        File.WriteAllBytes(EnsureDir(f.Host.BackupFile()), backup);
        f.Init();

        Assert.True(f.Errors.Any(l => l.Contains(error)), name + ":\n" + string.Join("\n", f.Errors));
        Assert.Contains("[ProfileController] Profile is broken!", f.Errors);
        // "created" means the model started from nothing; had the broken backup been used in part,
        // the coins would have been read instead.
        Assert.Equal(["created", "applied"], f.Coins.Calls);
        AssertNextSaveSucceeds(f);
        Assert.Equal(backup, File.ReadAllBytes(f.Host.BackupFile() + Stamp));
    }

    /// <summary>
    /// File.WriteAllBytes and mkfifo do not create missing folders. Returning the path lets the
    /// call be wrapped around the argument.
    /// </summary>
    static string EnsureDir(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>
    /// Performs a real save, so callers place it where the files may change. It demands that main
    /// and backup become identical and that the number on disk equals the one in memory.
    /// </summary>
    static void AssertNextSaveSucceeds(Fixture f)
    {
        // Loading a broken file has usually logged errors already, so only the growth of the list
        // is checked, not that it is empty.
        var errorsBefore = f.Errors.Count;
        f.SaveAndWait();
        Assert.Equal(errorsBefore, f.Errors.Count);
        var main = File.ReadAllText(f.Host.MainFile());
        Assert.Equal(main, File.ReadAllText(f.Host.BackupFile()));
        Assert.Equal(f.Store.ProfileData!.SaveNumber, (long)JsonNode.Parse(main)!["SaveNumber"]!);
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_and_the_file_is_not_counted_as_broken()
    {
        using var f = new Fixture();
        File.WriteAllBytes(EnsureDir(f.Host.MainFile()), [0xEF, 0xBB, 0xBF, .. Utf8(Good)]);
        f.Init();
        Assert.Equal(9, f.Coins.Profile!.coins);
        Assert.Empty(f.Errors);
        AssertNextSaveSucceeds(f);
        // The first byte is a brace, so the mark was not carried over into the newly saved file.
        Assert.Equal((byte)'{', File.ReadAllBytes(f.Host.MainFile())[0]);
        Assert.Empty(Directory.GetFiles(f.Host.ProfileDir(), "*.broken-*"));
    }

    /// <summary>
    /// These texts are well-formed JSON, so the load gets past parsing, but the escaped lone
    /// surrogate is not valid Unicode and 1e400 lies beyond the largest double, about 1.8e308. The
    /// third value is the node the error must name.
    /// </summary>
    public static TheoryData<string, string, string> UnwritableNodes => new()
    {
        { "surrogate in a model's node", Good.Replace("\"sword\"", "\"sw\\ud800rd\""), "Coins" },
        { "surrogate in a node no model claims", ProfileSupport.StoredProfile(9, 2, ",\"Extra\":{\"t\":\"\\ud800\"}"), "Extra" },
        { "number beyond a double in a node no model claims", ProfileSupport.StoredProfile(9, 2, ",\"Extra\":{\"n\":1e400}"), "Extra" },
    };

    [Theory]
    [MemberData(nameof(UnwritableNodes))]
    public void A_node_that_could_never_be_saved_again_starts_anew_the_rest_is_kept_and_so_is_the_file(string name, string stored, string node)
    {
        using var f = new Fixture();
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), stored);
        f.Init();

        Assert.True(f.Errors.Any(l => l.Contains($"Profile node {node} in '{f.Host.MainFile()}' cannot be saved again")), name + ":\n" + string.Join("\n", f.Errors));
        Assert.Equal(2, f.Levels.Profile!.level);
        // Only the damaged node pays: if it is Coins the model is created anew, and if it is the
        // unclaimed Extra the 9 coins stay. Level 2 survives in each case.
        if (node == "Coins") Assert.Equal(["created", "applied"], f.Coins.Calls);
        else Assert.Equal(9, f.Coins.Profile!.coins);
        AssertNextSaveSucceeds(f);
        Assert.Equal(stored, File.ReadAllText(f.Host.MainFile() + Stamp));
    }

    /// <summary>
    /// Names are matched by exact case, so "cOins" is unknown. The {0} is filled in by the test,
    /// because the path is known only once a host exists.
    /// </summary>
    public static TheoryData<string, string, string> UnknownMembers => new()
    {
        { "a damaged member name in a node", Good.Replace("\"coins\":9", "\"cOins\":9"), "[CoinsModel] The stored Coins in '{0}' has members the game does not know, left out: cOins" },
        { "a member of a later version", Good.Replace("\"level\":2", "\"level\":2,\"prestige\":{\"rank\":1}"), "[LevelsModel] The stored Levels in '{0}' has members the game does not know, left out: prestige" },
        { "a damaged member name in the root", Good.Replace("\"GameTime\":120.5", "\"GameTIme\":120.5"), "[ProfileController] Profile file '{0}' has members the game does not know, left out: GameTIme" },
    };

    [Theory]
    [MemberData(nameof(UnknownMembers))]
    public void Members_the_game_does_not_know_are_said_once_and_the_file_is_kept(string name, string stored, string warning)
    {
        using var f = new Fixture();
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), stored);
        f.Init();

        // Comparing the whole list, not searching it, also proves that there is one warning and no
        // other.
        Assert.Equal([string.Format(warning, f.Host.MainFile())], f.Host.Lines(LogType.Warning));
        Assert.Empty(f.Errors);
        Assert.Equal(2, f.Levels.Profile!.level);
        AssertNextSaveSucceeds(f);
        Assert.Equal(stored, File.ReadAllText(f.Host.MainFile() + Stamp));
        f.SaveAndWait();
        Assert.Single(Directory.GetFiles(f.Host.ProfileDir(), "*.broken-*")); // said and kept once, not at every save
        // The name only labels the case in the test results; the discard counts as its use.
        _ = name;
    }

    [Fact]
    public void A_list_beyond_the_size_a_profile_may_hold_costs_only_that_list_with_an_error_naming_the_file()
    {
        using var f = new Fixture();
        // One entry above the limit is the smallest list that must be refused.
        var entries = ProfileController.MaxCollectionEntries + 1;
        var stored = Good.Replace("\"items\":[\"sword\"]", "\"items\":[" + string.Join(",", Enumerable.Repeat("\"x\"", entries)) + "]");
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), stored);
        f.Init();

        Assert.Contains($"[CoinsModel] The stored Coins in '{f.Host.MainFile()}' cannot be read in full (items: it holds {entries} entries, more than the {ProfileController.MaxCollectionEntries} a profile may hold); items is dropped, the rest is kept", f.Errors);
        Assert.Equal(9, f.Coins.Profile!.coins);
        // The list is dropped whole, not cut to the allowed size, while the coins in the same node
        // are kept.
        Assert.Empty(f.Coins.Profile.items);
        f.SaveAndWait();
        Assert.Equal(stored, File.ReadAllText(f.Host.MainFile() + Stamp));
    }

    public sealed class TallyProfile : Profile
    {
        public Dictionary<string, int> counts = new();
    }

    public sealed class TallyModel : ProfileModel<TallyProfile>
    {
        public int Drops;
        public TallyModel() : base("Tally") { }
        public override void OnProfileCreated() { }
        public override void OnProfileApplied() { }
        /// <summary>
        /// Counts the call and passes it on unchanged, so the test observes the repair without
        /// altering it.
        /// </summary>
        public override string? DropBrokenPart(JsonObject node, NodePath path, bool keepCopy)
        {
            Drops++;
            return base.DropBrokenPart(node, path, keepCopy);
        }
    }

    [Fact]
    public void A_node_with_many_unreadable_values_is_read_a_bounded_number_of_times_then_starts_anew()
    {
        using var f = new Fixture();
        // Each of the 200 values is text where the dictionary needs an int. That is far more than
        // the 16 repairs allowed, so the limit must end the work.
        var counts = string.Join(",", Enumerable.Range(0, 200).Select(i => $"\"k{i}\":\"x\""));
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), "{\"Nodes\":{\"Tally\":{\"counts\":{" + counts + "}}},\"ApplicationVersion\":\"0.9.3\"}");
        var tally = f.Store.CreateProfileModel<TallyModel>();
        // Starts the store directly instead of through Init, because only the Tally model is
        // wanted.
        f.Host.Complete(f.Store.InitAsync(null));

        Assert.Equal(16, tally.Drops); // one more read of the node after each
        // After the sixteenth repair the node is given up as a whole, so no entry remains, and the
        // store still finishes loading.
        Assert.Empty(tally.Profile!.counts);
        Assert.Contains(f.Errors, l => l.StartsWith("[ProfileUtils] Converting object to profile"));
    }

    [Fact]
    public void A_folder_in_place_of_the_backup_is_moved_aside_and_the_backup_is_written_again()
    {
        using var f = new Fixture();
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), Good);
        // A folder cannot be overwritten like a file, so it has to be renamed before a backup can
        // be written at that path.
        Directory.CreateDirectory(f.Host.BackupFile());
        f.Init();

        Assert.Equal(9, f.Coins.Profile!.coins);
        Assert.Contains(f.Host.Lines(LogType.Warning), l => l.Contains($"The backup profile '{f.Host.BackupFile()}' is a folder"));
        AssertNextSaveSucceeds(f);
        Assert.True(Directory.Exists(f.Host.BackupFile() + Stamp));
    }

    [Fact]
    public void A_file_in_place_of_the_profile_folder_is_said_once_as_for_a_folder_that_cannot_be_written()
    {
        using var f = new Fixture();
        // The file takes the path of the profile folder itself, so neither profile nor backup can
        // exist beneath it.
        File.WriteAllText(f.Host.ProfileDir(), "not a folder");
        f.Init();

        var line = Assert.Single(f.Host.Lines(LogType.Warning));
        Assert.Equal($"Nothing will be saved this session: the data folder '{f.Host.ProfileDir()}' cannot be written: it is a file, not a folder", line);
        // Saving twice must add neither an error nor a second warning, and the file in the way
        // must keep its text.
        f.SaveAndWait();
        f.SaveAndWait();
        Assert.Empty(f.Errors);
        Assert.Single(f.Host.Lines(LogType.Warning));
        Assert.Equal("not a folder", File.ReadAllText(f.Host.ProfileDir()));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void A_folder_or_pipe_in_place_of_the_main_file_is_moved_aside_without_blocking_and_the_backup_is_used(string kind)
    {
        using var f = new Fixture();
        if (kind == "folder") Directory.CreateDirectory(f.Host.MainFile());
        else if (!Fifo.Make(EnsureDir(f.Host.MainFile()))) return;
        ProfileSupport.WriteProfileFile(f.Host.BackupFile(), Good);
        f.Init();

        Assert.Equal(9, f.Coins.Profile!.coins);
        AssertNextSaveSucceeds(f);
        // Directory.Exists finds the moved folder and File.Exists the moved pipe, so one line
        // serves both cases.
        Assert.True(Directory.Exists(f.Host.MainFile() + Stamp) || File.Exists(f.Host.MainFile() + Stamp));
    }

    [Fact]
    public void Counters_at_their_maximum_stay_there_instead_of_wrapping()
    {
        using var f = new Fixture();
        // These are int.MaxValue and long.MaxValue. Loading counts a session and saving counts a
        // save, and a plain increment would wrap 2147483647 to -2147483648.
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), Good.Replace("\"SessionNumber\":4", "\"SessionNumber\":2147483647")
            .Replace("\"SaveNumber\":11", "\"SaveNumber\":9223372036854775807"));
        f.Init();
        Assert.Equal(int.MaxValue, f.Store.ProfileData!.SessionNumber);
        f.SaveAndWait();
        var saved = JsonNode.Parse(File.ReadAllText(f.Host.MainFile()))!;
        Assert.Equal(long.MaxValue, (long)saved["SaveNumber"]!);
        Assert.Equal(int.MaxValue, (int)saved["SessionNumber"]!);
    }

    /// <summary>
    /// At 524288, which is 2^19, neighbouring floats are 0.0625 apart. A frame of 1/60 s, about
    /// 0.0167, is less than half that gap and would be rounded away; a double still takes it in.
    /// </summary>
    [Theory]
    [InlineData(524288.0)] // where a float stops advancing at 60 Hz
    [InlineData(1e39)]     // beyond a float: it used to load as infinity and never save again
    public void Play_time_keeps_advancing_after_hundreds_of_hours_and_saves_as_a_plain_number(double stored)
    {
        using var f = new Fixture();
        // The invariant culture keeps the decimal separator a point, as JSON requires, whatever
        // the machine's settings.
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), Good.Replace("\"GameTime\":120.5", "\"GameTime\":" + stored.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        f.Init();
        f.Host.Step(61); // the first frame is skipped
        if (stored < 1e10) Assert.InRange(f.Store.GameTime - stored, 0.99, 1.02); // sixty frames, one second
        AssertNextSaveSucceeds(f);
        // Near 1e39 even doubles lie about 1.5e23 apart, so one second cannot show. The lower
        // bound is then the stored value itself; for the smaller case it is 0.99 s more.
        Assert.InRange((double)JsonNode.Parse(File.ReadAllText(f.Host.MainFile()))!["GameTime"]!, stored + (stored < 1e10 ? 0.99 : 0), f.Store.GameTime);
    }

    [Theory]
    [InlineData(FaultyFileLayer.Fault.DiskFull)]
    [InlineData(FaultyFileLayer.Fault.ReadOnly)]
    public void A_disk_that_refuses_writes_loses_nothing_and_the_save_after_it_recovers_succeeds(FaultyFileLayer.Fault fault)
    {
        using var f = new Fixture();
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), Good);
        ProfileSupport.WriteProfileFile(f.Host.BackupFile(), Good);
        f.Init();
        f.Coins.Profile!.coins = 77;

        // The fault is switched on after the load, so it hits only the save. The 77 coins exist in
        // memory alone until a save succeeds.
        f.Files.Mode = fault;
        f.SaveAndWait();
        Assert.Contains(f.Errors, l => l.StartsWith("[ProfileController] Main profile write exception: "));
        Assert.Equal(Good, File.ReadAllText(f.Host.MainFile()));
        Assert.Equal(Good, File.ReadAllText(f.Host.BackupFile()));
        // Exactly these two names may remain, so a failed write must not leave a partial or
        // temporary file behind.
        Assert.Equal(["backup.json", "profile.json"], Directory.GetFiles(f.Host.ProfileDir()).Select(Path.GetFileName).Order());

        f.Files.Mode = FaultyFileLayer.Fault.None;
        // The error count is taken afresh inside, so the errors of the failed save do not matter.
        // The 77 coins must now reach the disk without being set again.
        AssertNextSaveSucceeds(f);
        Assert.Contains("\"coins\":77", File.ReadAllText(f.Host.MainFile()));
    }
}

/// <summary>
/// Creates the pipe by running the mkfifo command and waiting for it. A non-zero exit code, such as
/// for a path that already exists, also gives false.
/// </summary>
static class Fifo
{
    /// <summary>Makes a named pipe; false where the machine has no mkfifo.</summary>
    public static bool Make(string path)
    {
        try
        {
            // Redirecting standard error keeps the command's complaints out of the test output.
            // Start throws Win32Exception when the command cannot be found, which the catch turns
            // into false.
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
