/*
 * Exercises loading, applying and saving of a profile through ProfileController, on real files in
 * a headless host whose clock is pinned to one save time. A test usually puts stored files on disk
 * first and then calls Init, which registers the Coins and Levels models and steps frames until
 * the load is done. SaveAndWait drives a save to its end, after which the test compares file text,
 * log lines and the Calls lists of the models. The load sees only what was written before it, so
 * that order matters. The small models at the end serve the cases of late creation, failing
 * migration, refused records and custom converters.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Vellum.Profiles;

namespace Framework.Tests.Profiles;

public class ProfileStoreTests
{
    /// <summary>
    /// The constructor only wires up the store and reads nothing. Init is a separate step so that a
    /// test can place files, arm a fault or register other models before the load begins.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly ProfileController Store;
        public readonly FaultyFileSystem Files = new();
        /// <summary>
        /// Both models stay null until Init has run; tests that register their own models and call
        /// InitAsync themselves must not touch them.
        /// </summary>
        public CoinsModel Coins = null!;
        public LevelsModel Levels = null!;
        /// <summary>
        /// Gets one text per serialized save, even when the write that follows fails, so its count
        /// tells saves apart from writes.
        /// </summary>
        public readonly List<string> Serialized = new();

        public Fixture(string? dataPath = null)
        {
            Host = new HeadlessHost(dataPath: dataPath);
            // With the clock pinned, SaveDateTime is written as 12/25/2026 13:05:09 and a kept
            // file ends in .broken-20261225-130509, so both can be compared as literal text.
            Time.UtcNowSource = static () => ProfileSupport.SaveTime;
            Store = ProfileController.Instance;
            // Swapped in before InitAsync, because the load must already go through the fault
            // switches.
            Store.FileSystem = Files;
            Store.ProfileSerializedEvent += Serialized.Add;
        }

        public Fixture Init()
        {
            // Registered before the load so that the models are applied as part of it; a model
            // made afterwards is applied inside CreateProfileModel instead.
            Coins = Store.CreateProfileModel<CoinsModel>();
            Levels = Store.CreateProfileModel<LevelsModel>();
            // The load needs frames to finish, so it is stepped to its end here; an exception from
            // it surfaces in the test.
            Host.Complete(Store.InitAsync(null));
            return this;
        }

        /// <summary>
        /// Save only starts the work. Nothing on disk may be checked until the frames stepped here
        /// have brought IsSaving back to false.
        /// </summary>
        public void SaveAndWait()
        {
            Store.Save();
            Host.FinishSaves(Store);
        }

        public List<string> Lines(LogType type) => Host.Lines(type);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void First_start_makes_new_records_and_the_first_save_writes_the_same_text_to_both_files()
    {
        using var f = new Fixture().Init();

        Assert.Contains("[ProfileController] Profile file does not exist, create a new one", f.Lines(LogType.Info));
        Assert.Equal(["created", "applied"], f.Coins.Calls);
        Assert.Equal(["created", "applied"], f.Levels.Calls);
        // A new profile begins at session 1, while a stored one counts on from its saved number.
        Assert.Equal(1, f.Store.ProfileData!.SessionNumber);
        // The node map holds the very object the model exposes, which is why the in-place change
        // below reaches the file.
        Assert.Same(f.Coins.Profile, f.Store.ProfileData.Nodes["Coins"]);

        f.Coins.Profile!.coins = 42; // changed in place, no copy
        f.Host.Step(30);
        // Taken before the save, because waiting for it steps more frames and GameTime would move
        // past the value that was written.
        var gameTime = f.Store.GameTime;
        f.SaveAndWait();

        var mainBytes = File.ReadAllBytes(f.Host.MainFile());
        // Checked on raw bytes, since ReadAllText would silently drop a byte-order mark.
        Assert.Equal((byte)'{', mainBytes[0]); // no byte-order mark
        var main = Encoding.UTF8.GetString(mainBytes);
        Assert.Equal(main, File.ReadAllText(f.Host.BackupFile()));
        // Written through a temporary file and a rename: nothing else is left in the folder.
        Assert.Equal(["backup.json", "profile.json"], Directory.GetFiles(f.Host.ProfileDir()).Select(Path.GetFileName).Order());
        // Comparing the whole text pins the member order, the writing of null members and the
        // culture-free number format, none of which a search for fragments would catch.
        Assert.Equal(
            "{\"Nodes\":{\"Coins\":{\"coins\":42,\"items\":[]},\"Levels\":{\"level\":0,\"title\":null}}," +
            "\"UserId\":null,\"ApplicationVersion\":\"0.10.0\",\"SessionNumber\":1,\"SaveNumber\":1," +
            "\"SaveDateTime\":\"12/25/2026 13:05:09\",\"GameTime\":" + gameTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}",
            main);
        Assert.Equal([main], f.Serialized);
        Assert.Contains("[ProfileController] Save profile with number: 1", f.Lines(LogType.Info));
        // The serialize time differs from run to run, so only the text before and after it is
        // matched.
        Assert.Contains(f.Lines(LogType.Info), l => l.StartsWith("[ProfileController] Profile content length: " + main.Length + ", serialize time: ") && l.EndsWith(" ms"));
    }

    [Fact]
    public void A_second_start_reads_the_main_file_and_applies_every_node()
    {
        // The folder is named by the test because the file must lie there before the host exists;
        // the random part keeps runs from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "roomfall-profile-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            ProfileSupport.WriteProfileFile(Path.Combine(dir, "profile", "profile.json"), ProfileSupport.StoredProfile(coins: 7, level: 3));
            // Declared inside the try so that the host is disposed before the finally block
            // deletes its folder.
            using var f = new Fixture(dir).Init();

            Assert.Contains("[ProfileController] Read main profile", f.Lines(LogType.Info));
            // The stored session number 4 has become 5 by the load, whereas the stored save number
            // 11 stays until the next save writes 12.
            Assert.Contains("[ProfileController] Set profile, save number: 11, session number: 5", f.Lines(LogType.Info));
            // No "created" here: a node found in the file is applied without making a new record
            // first.
            Assert.Equal(["applied"], f.Coins.Calls);
            Assert.Equal(7, f.Coins.Profile!.coins);
            Assert.Equal(["sword"], f.Coins.Profile.items);
            Assert.Equal("Knight", f.Levels.Profile!.title);
            Assert.Equal("0.9.3", f.Store.PrevSessionApplicationVersionNumber.Version);
            // Shows that CheckForMigration ran and was given the version from the file, 0.9.3, not
            // that of the running game.
            Assert.Equal(9003, f.Coins.MigratedFrom!.Value.Number);

            // Loading applies the models but does not start them; "start" appears only after this
            // call.
            f.Store.StartProfileModels();
            Assert.Equal(["applied", "start"], f.Coins.Calls);
            f.SaveAndWait();
            Assert.Contains("\"SaveNumber\":12,", File.ReadAllText(f.Host.MainFile()));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The cases cover text that is no JSON, text cut off midway, valid JSON that is not an object,
    /// and an object whose top-level member has the wrong type. Each makes the file as a whole
    /// unusable, unlike a bad value inside a node, which costs far less.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"Nodes\":{\"Coins\":")] // torn
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"SessionNumber\":\"many\"}")]
    public void A_broken_main_file_falls_back_to_the_backup_and_the_next_save_rewrites_both(string brokenMain)
    {
        // Init is held back because the host has to exist before its file paths are known, and the
        // files have to exist before the load.
        using var f = new Fixture();
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), brokenMain);
        ProfileSupport.WriteProfileFile(f.Host.BackupFile(), ProfileSupport.StoredProfile(coins: 9, level: 2));
        f.Init();

        Assert.Contains("[ProfileController] Read backup profile", f.Lines(LogType.Info));
        // This error is kept for the case where the backup fails as well, so a successful fallback
        // must not log it.
        Assert.DoesNotContain("[ProfileController] Profile is broken!", f.Lines(LogType.Error));
        Assert.Equal(9, f.Coins.Profile!.coins);

        f.SaveAndWait();
        var main = File.ReadAllText(f.Host.MainFile());
        Assert.Contains("\"coins\":9", main);
        Assert.Equal(main, File.ReadAllText(f.Host.BackupFile()));
        // The backup held the data, but what the main file held is kept before the save replaced it.
        var kept = Assert.Single(Directory.GetFiles(f.Host.ProfileDir(), "*.broken-*"));
        Assert.Equal(f.Host.MainFile() + ".broken-20261225-130509", kept);
        Assert.Equal(brokenMain, File.ReadAllText(kept));
    }

    /// <summary>
    /// A null main means the file is absent, not empty: it is never written, so there is nothing of
    /// it to keep.
    /// </summary>
    [Theory]
    [InlineData("garbage", "{\"Nodes\":")]
    [InlineData(null, "null")]
    [InlineData("", "")]
    public void Both_files_unreadable_start_a_new_profile_and_the_broken_files_are_kept_before_the_first_save(string? main, string backup)
    {
        using var f = new Fixture();
        if (main != null) ProfileSupport.WriteProfileFile(f.Host.MainFile(), main);
        ProfileSupport.WriteProfileFile(f.Host.BackupFile(), backup);
        f.Init();

        Assert.Contains("[ProfileController] Profile is broken!", f.Lines(LogType.Error));
        Assert.Contains("[ProfileController] Profile file does not exist, create a new one", f.Lines(LogType.Info));
        // With nothing readable, the models go through the same steps as on a first start.
        Assert.Equal(["created", "applied"], f.Coins.Calls);

        f.SaveAndWait();
        var stamp = ".broken-20261225-130509";
        Assert.Equal(backup, File.ReadAllText(f.Host.BackupFile() + stamp));
        if (main != null) Assert.Equal(main, File.ReadAllText(f.Host.MainFile() + stamp));
        else Assert.False(File.Exists(f.Host.MainFile() + stamp));
        Assert.Contains("[ProfileController] Unreadable profile file kept as " + ProfileController.GetBackupProfileFilePath() + stamp, f.Lines(LogType.Warning));
        // The count begins again at 1 because the profile is new and no stored number could be
        // read.
        Assert.Contains("\"SaveNumber\":1,", File.ReadAllText(f.Host.MainFile()));

        f.SaveAndWait(); // kept once, not on every save
        // Two copies when both files were there, one when the main file was missing, and the
        // second save adds none.
        Assert.Equal(main != null ? 2 : 1, Directory.GetFiles(f.Host.ProfileDir(), "*.broken-*").Length);
    }

    [Fact]
    public void A_read_failure_is_logged_the_game_goes_on_with_a_new_profile_and_the_files_are_kept()
    {
        using var f = new Fixture();
        var stored = ProfileSupport.StoredProfile(coins: 5, level: 1);
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), stored);
        // The path comes from the controller because the switch compares it as plain text with the
        // path the controller passes in.
        f.Files.FailReadsOf = ProfileController.GetMainProfileFilePath();
        f.Init();

        // The stored text itself is valid and only the reading fails. As there is no backup
        // either, a new profile is started, and the file is still treated as one to keep.
        Assert.Contains(f.Lines(LogType.Error), l => l.StartsWith("[ProfileController] Read profile error: '" + f.Host.MainFile() + "': System.IO.IOException: injected read failure"));
        Assert.Equal(1, f.Store.ProfileData!.SessionNumber);
        f.SaveAndWait();
        // The copy equals the stored text in full, so the coins and levels that could not be read
        // survive the first save of the new profile.
        Assert.Equal(stored, File.ReadAllText(f.Host.MainFile() + ".broken-20261225-130509"));
    }

    [Fact]
    public void A_value_that_cannot_be_read_costs_only_that_member_and_the_file_is_kept()
    {
        using var f = new Fixture();
        // Turns the number into a string, so this one member no longer fits its int field while
        // its neighbours in the node stay readable.
        var stored = ProfileSupport.StoredProfile(coins: 1, level: 6).Replace("\"coins\":1", "\"coins\":\"lots\"");
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), stored);
        f.Init();

        Assert.Contains(f.Lines(LogType.Warning), l => l.StartsWith($"[CoinsModel] The stored Coins in '{f.Host.MainFile()}' holds a value that cannot be read at coins"));
        // Only "applied" is recorded, which proves that the stored record was used with coins left
        // at 0, and not swapped for a new one.
        Assert.Equal(["applied"], f.Coins.Calls);
        Assert.Equal(0, f.Coins.Profile!.coins);
        Assert.Equal(["sword"], f.Coins.Profile.items);
        Assert.Equal(6, f.Levels.Profile!.level);
        // The node map must hold the repaired record, or later changes made through the model
        // would not be saved.
        Assert.Same(f.Coins.Profile, f.Store.ProfileData!.Nodes["Coins"]);
        f.SaveAndWait();
        Assert.Equal(stored, File.ReadAllText(f.Host.MainFile() + ".broken-20261225-130509"));
    }

    [Theory]
    [InlineData("in the main file")]
    [InlineData("in both files")]
    public void A_member_twice_in_a_node_costs_that_node_alone_and_the_file_is_kept(string where)
    {
        using var f = new Fixture();
        // The text is still JSON that can be scanned, but it offers two values for coins, 1 and 2.
        // Neither is picked: the whole node is given up, while Levels loads as usual.
        var stored = ProfileSupport.StoredProfile(coins: 1, level: 6).Replace("\"coins\":1", "\"coins\":1,\"coins\":2");
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), stored);
        // With the same damage in both files the outcome does not change, and the message still
        // names the main file as the source.
        if (where == "in both files") ProfileSupport.WriteProfileFile(f.Host.BackupFile(), stored);
        f.Init();

        Assert.Contains(f.Lines(LogType.Error), l => l == $"[CoinsModel] The stored Coins in '{f.Host.MainFile()}' cannot be read (the whole node: it holds the member 'coins' twice); it starts anew");
        // "created" comes first here, in contrast to a single unreadable value, where the stored
        // record is kept.
        Assert.Equal(["created", "applied"], f.Coins.Calls);
        Assert.Equal(["applied"], f.Levels.Calls);
        Assert.Equal(6, f.Levels.Profile!.level);
        f.SaveAndWait();
        Assert.Equal(stored, File.ReadAllText(f.Host.MainFile() + ".broken-20261225-130509"));
        Assert.Contains("\"level\":6", File.ReadAllText(f.Host.BackupFile()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_node_replaced_by_a_new_record_is_kept_in_a_copy_of_the_file_it_came_from(bool fromBackup)
    {
        using var f = new Fixture();
        var stored = ProfileSupport.StoredProfile(coins: 1, level: 6).Replace("\"coins\":1", "\"coins\":\"lots\"");
        // A torn main file forces the load to take its data from the backup, so the damaged node
        // then comes from there.
        if (fromBackup) ProfileSupport.WriteProfileFile(f.Host.MainFile(), "torn");
        ProfileSupport.WriteProfileFile(fromBackup ? f.Host.BackupFile() : f.Host.MainFile(), stored);
        f.Init();
        Assert.Equal(0, f.Coins.Profile!.coins);

        f.SaveAndWait();
        // The copy must be made of the file the data was read from; a copy of the main file would
        // not hold the lost value.
        var kept = (fromBackup ? f.Host.BackupFile() : f.Host.MainFile()) + ".broken-20261225-130509";
        Assert.Equal(stored, File.ReadAllText(kept));
        Assert.Equal(fromBackup ? 2 : 1, Directory.GetFiles(f.Host.ProfileDir(), "*.broken-*").Length); // and the torn main file
    }

    [Fact]
    public void An_unreadable_file_that_could_not_be_copied_is_not_overwritten_until_a_copy_is_kept()
    {
        using var f = new Fixture();
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), "garbage");
        ProfileSupport.WriteProfileFile(f.Host.BackupFile(), "{\"Nodes\":");
        f.Init();

        // While no copy can be made, a save must leave both files alone, since they are the last
        // place where the old data exists.
        f.Files.FailCopies = true;
        // The save still comes to an end: IsSaving drops although neither file was touched.
        f.SaveAndWait();
        Assert.Equal("garbage", File.ReadAllText(f.Host.MainFile()));
        Assert.Equal("{\"Nodes\":", File.ReadAllText(f.Host.BackupFile()));
        Assert.Contains(f.Lines(LogType.Error), l => l.StartsWith("[ProfileController] Could not keep unreadable profile file"));

        f.Files.FailCopies = false;
        f.SaveAndWait();
        Assert.Equal("garbage", File.ReadAllText(f.Host.MainFile() + ".broken-20261225-130509"));
        Assert.Equal("{\"Nodes\":", File.ReadAllText(f.Host.BackupFile() + ".broken-20261225-130509"));
        // The held-back save used up number 1, so the first one that reaches the disk carries 2.
        Assert.Contains("\"SaveNumber\":2,", File.ReadAllText(f.Host.MainFile()));
        Assert.Equal(File.ReadAllText(f.Host.MainFile()), File.ReadAllText(f.Host.BackupFile()));
    }

    [Fact]
    public void Converting_to_a_type_that_is_not_a_record_reports_failure()
    {
        // Only the host is needed, to collect the log lines; the store takes no part in the
        // conversion.
        using var host = new HeadlessHost();
        // The node is a proper object, so the target type alone causes the failure, which is
        // reported by the return value and a log line and not by an exception.
        var ok = ProfileUtils.TryConvertToProfile(new JsonObject { ["a"] = 1 }, typeof(object), out var profile);
        Assert.False(ok);
        Assert.Null(profile);
        Assert.Contains("[ProfileUtils] Converting object to profile System.Object error: the node gave no record", host.Lines(LogType.Error));
    }

    [Fact]
    public void A_node_named_after_no_model_survives_load_and_save_unchanged()
    {
        using var f = new Fixture();
        // The values are picked to show any rewriting: 2.50 would lose its zero if it went through
        // a double, the accented letters could come out escaped, and the small negative number
        // could turn into exponent form.
        const string mystery = "\"Mystery\":{\"a\":[1,2.50,{\"b\":null}],\"c\":\"été\",\"d\":-0.000125,\"e\":true}";
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), ProfileSupport.StoredProfile(coins: 3, level: 4, extraNodes: "," + mystery));
        f.Init();
        f.SaveAndWait();

        var saved = File.ReadAllText(f.Host.MainFile());
        // The node must also keep its place after Levels; the closing brace and comma at the end
        // show that it is the last one inside Nodes.
        Assert.Contains("\"Levels\":{\"level\":4,\"title\":\"Knight\"}," + mystery + "},", saved);
    }

    [Fact]
    public void Three_saves_in_one_frame_make_two_writes_one_after_the_other()
    {
        using var f = new Fixture().Init();
        f.Store.Save();
        f.Store.Save();
        f.Store.Save();
        // Save marks the store as busy at once, before a frame has passed, so FinishSaves cannot
        // return too early.
        Assert.True(f.Store.IsSaving);
        f.Host.FinishSaves(f.Store);

        // The first call starts a save, and the two that arrive while it runs are merged into one
        // that follows. Two saves of two files give four writes, main before backup each time.
        Assert.Equal(["profile.json", "backup.json", "profile.json", "backup.json"], f.Files.Writes);
        Assert.Equal(2, f.Serialized.Count);
        Assert.Contains("\"SaveNumber\":2,", File.ReadAllText(f.Host.MainFile()));
    }

    [Fact]
    public void When_the_main_write_fails_the_backup_keeps_the_last_good_text_and_the_game_goes_on()
    {
        using var f = new Fixture().Init();
        f.Coins.Profile!.coins = 10;
        f.SaveAndWait();
        // The backup now holds coins 10, the text that must outlive the failing write.
        var good = File.ReadAllText(f.Host.BackupFile());

        f.Files.FailWritesTo = ProfileController.GetMainProfileFilePath();
        f.Coins.Profile.coins = 11;
        f.SaveAndWait();

        Assert.Contains(f.Lines(LogType.Error), l => l.StartsWith("[ProfileController] Main profile write exception: System.IO.IOException: injected write failure"));
        // The backup is written only after the main file succeeded. Were it written regardless, a
        // failure halfway could leave no good file at all.
        Assert.Equal(good, File.ReadAllText(f.Host.BackupFile()));
        Assert.Equal(good, File.ReadAllText(f.Host.MainFile()));
        Assert.Equal(2, f.Serialized.Count); // a failed write does not fail the save
        // The second text was serialized with the new value even though it reached neither file.
        Assert.Contains("\"coins\":11", f.Serialized[1]);

        f.Files.FailWritesTo = null;
        f.Host.Step(10);
        f.SaveAndWait();
        Assert.Contains("\"coins\":11", File.ReadAllText(f.Host.BackupFile()));
        // Save 1 was written, save 2 failed and still counted, so this one is number 3.
        Assert.Contains("\"SaveNumber\":3,", File.ReadAllText(f.Host.MainFile()));
    }

    [Fact]
    public void A_failed_backup_write_is_logged_and_the_main_file_holds_the_new_text()
    {
        using var f = new Fixture().Init();
        f.Files.FailWritesTo = ProfileController.GetBackupProfileFilePath();
        f.SaveAndWait();
        Assert.Contains(f.Lines(LogType.Error), l => l.StartsWith("[ProfileController] Backup profile write exception: "));
        Assert.Contains("\"SaveNumber\":1,", File.ReadAllText(f.Host.MainFile()));
        // There was no earlier backup, so the failed write leaves none, while the main file
        // written before it stands.
        Assert.False(File.Exists(f.Host.BackupFile()));
    }

    [Fact]
    public void Play_time_counts_unscaled_frames_but_not_while_paused_nor_the_first_frame_after_resuming()
    {
        using var f = new Fixture().Init();
        f.Host.Step(2); // the first frame after the data was set is skipped
        var start = f.Store.GameTime;
        Time.TimeScale = 0f; // a paused game still counts: the time is unscaled
        f.Host.Step(60);
        // Sixty frames of 1/60 s make one second in spite of a time scale of 0; three decimals
        // allow for float rounding in the sum.
        Assert.Equal(start + 1f, f.Store.GameTime, 3);

        f.Host.Loop.SetPaused(true);
        var paused = f.Store.GameTime;
        f.Host.Step(120);
        Assert.Equal(paused, f.Store.GameTime);

        f.Host.Loop.SetPaused(false);
        // The first frame after a resume can span the time spent away, so its 0.3 s must not be
        // counted as play.
        f.Host.DeltaTime = 0.3f; // the long frame that follows a resume
        f.Host.Step();
        Assert.Equal(paused, f.Store.GameTime);
        f.Host.DeltaTime = 1f / 60f;
        f.Host.Step(30);
        // Thirty ordinary frames add half a second, which shows that only the one frame was
        // dropped.
        Assert.Equal(paused + 0.5f, f.Store.GameTime, 3);
    }

    [Fact]
    public void Replacing_the_data_while_started_applies_and_starts_every_model_again_then_says_so()
    {
        using var f = new Fixture().Init();
        f.Store.StartProfileModels();
        f.Coins.Calls.Clear();
        // Writes into the same list as the model, so that one comparison proves the event comes
        // after apply and start.
        f.Store.ProfileSetEvent += () => f.Coins.Calls.Add("set");

        var data = f.Store.DeserializeProfileData(ProfileSupport.StoredProfile(coins: 70, level: 8))!;
        f.Store.ProfileData = data;
        Assert.Equal(["applied", "start", "set"], f.Coins.Calls);
        Assert.Equal(70, f.Coins.Profile!.coins);
        // The stored 4 counts up to 5 here just as it does when the file is read at start.
        Assert.Equal(5, data.SessionNumber);

        // After a reset the models wait for the next start.
        f.Store.Reset();
        Assert.False(f.Store.IsStarted);
        f.Coins.Calls.Clear();
        f.Store.ProfileData = data;
        // Without a start in between, new data is applied and announced, but no model is started.
        Assert.Equal(["applied", "set"], f.Coins.Calls);
        f.Store.StartProfileModels();

        // The same typed records set a second time are applied as they are.
        f.Coins.Calls.Clear();
        f.Store.ProfileData = data;
        Assert.Equal(["applied", "start", "set"], f.Coins.Calls);
        // The second and third time the nodes are already typed records, so the same object must
        // come back and not a converted copy.
        Assert.Same(data.Nodes["Coins"], f.Coins.Profile);
    }

    [Fact]
    public void Models_come_only_from_the_store_once_per_type_and_a_late_one_is_applied_and_started_at_once()
    {
        using var f = new Fixture().Init();
        // Creation outside the store is stopped in the constructor, as such a model would be
        // unknown to the store and never be applied or saved.
        var e = Assert.Throws<ApplicationException>(() => new CoinsModel());
        Assert.Equal("Creating an instance of " + typeof(CoinsModel).FullName + " is prohibited.\nUse ProfileController.Instance.CreateProfileModel() instead.", e.Message);
        Assert.Throws<ArgumentException>(() => f.Store.CreateProfileModel<CoinsModel>());

        f.Store.StartProfileModels();
        var late = f.Store.CreateProfileModel<LateModel>();
        // The data is loaded and the models are running, so creation catches up on all the steps
        // at once. "created" is among them because the new profile has no Late node.
        Assert.Equal(["created", "applied", "start"], late.Calls);
    }

    [Fact]
    public void Save_and_start_before_the_data_is_read_log_an_error_and_do_nothing()
    {
        using var f = new Fixture();
        f.Store.StartProfileModels();
        f.Store.Save();
        // One line for each of the two calls: both refuse with the same message.
        Assert.Equal(["[ProfileController] Profile data must be set", "[ProfileController] Profile data must be set"], f.Lines(LogType.Error));
        Assert.False(f.Store.IsStarted);
        Assert.Equal(0f, f.Store.GameTime);
    }

    [Fact]
    public void A_throwing_migration_or_apply_gives_that_model_a_new_record()
    {
        using var f = new Fixture();
        // Init is not used, as only these two models matter. The stored x values are not 0, so a
        // fresh record can be told from a stored one.
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), "{\"Nodes\":{\"Late\":{\"x\":1},\"Fussy\":{\"x\":2}},\"ApplicationVersion\":\"0.9.3\"}");
        var late = f.Store.CreateProfileModel<LateModel>();
        late.ThrowInMigration = true;
        var fussy = f.Store.CreateProfileModel<FussyModel>();
        f.Host.Complete(f.Store.InitAsync(null));

        // The exception came before apply, so the stored record is never applied and the model
        // sees a new one only.
        Assert.Equal(["created", "applied"], late.Calls);
        Assert.Contains(f.Lines(LogType.Error), l => l.StartsWith("[LateModel] Migration error: System.InvalidOperationException: old shape"));
        Assert.Contains(f.Lines(LogType.Error), l => l.StartsWith("[FussyModel] Apply FussyProfile error: System.InvalidOperationException: rejected"));
        Assert.True(fussy.ApplyFailed);
        // Apply is tried twice: the stored record with x = 2 is refused, then the new one with x =
        // 0 is accepted.
        Assert.Equal(0, fussy.Profile!.x);
    }

    /// <summary>
    /// The values bring their own quotes, because they replace the quoted version in the stored
    /// text and the last one has to be a bare null.
    /// </summary>
    [Theory]
    [InlineData("\"1.x\"")]
    [InlineData("\"\"")]
    [InlineData("\"99999999.1.1\"")]
    [InlineData("null")]
    public void A_stored_version_that_is_not_a_version_is_said_once_kept_and_never_migrates(string version)
    {
        using var f = new Fixture();
        var stored = ProfileSupport.StoredProfile(coins: 2, level: 2).Replace("\"0.9.3\"", version);
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), stored);
        f.Init();
        // CheckForMigration is not called without a usable version, so the field keeps its null,
        // yet the records load normally.
        Assert.Null(f.Coins.MigratedFrom);
        Assert.Equal(2, f.Coins.Profile!.coins);
        Assert.Single(f.Lines(LogType.Warning), l => l.Contains("application version") && l.Contains("nothing is migrated"));
        f.SaveAndWait();
        // Although every record could be read, the file is kept, since the save replaces the
        // version text it held.
        Assert.Equal(stored, File.ReadAllText(f.Host.MainFile() + ".broken-20261225-130509"));
    }

    [Fact]
    public void The_game_converters_write_and_read_the_records()
    {
        using var f = new Fixture();
        ProfileSupport.WriteProfileFile(f.Host.MainFile(), "{\"Nodes\":{\"Wallet\":{\"gold\":\"12 gold\"}}}");
        var wallet = f.Store.CreateProfileModel<WalletModel>();
        // The converters are handed over once, at the load, and serve the later save as well.
        f.Host.Complete(f.Store.InitAsync([new MoneyConverter()]));
        Assert.Equal(12, wallet.Profile!.gold.Amount);

        wallet.Profile.gold = new Money(30);
        f.SaveAndWait();
        Assert.StartsWith("{\"Nodes\":{\"Wallet\":{\"gold\":\"30 gold\"}},", File.ReadAllText(f.Host.MainFile()));
    }

    [Fact]
    public void Counting_play_time_allocates_nothing_per_frame()
    {
        using var f = new Fixture().Init();
        // Init comes first so that the allocations of the load itself lie outside the measured
        // frames.
        Assert.Equal(0, Support.AllocatedOver(f.Host, 600));
    }

    public readonly record struct Money(int Amount);

    sealed class MoneyConverter : System.Text.Json.Serialization.JsonConverter<Money>
    {
        /// <summary>
        /// Takes the text in front of the first space, so "12 gold" gives 12; text that does not
        /// begin with a number throws.
        /// </summary>
        public override Money Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options) =>
            new(int.Parse(reader.GetString()!.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
        /// <summary>
        /// Must stay the mirror of Read, number first and then a space, or a saved wallet could not
        /// be loaded again.
        /// </summary>
        public override void Write(System.Text.Json.Utf8JsonWriter writer, Money value, System.Text.Json.JsonSerializerOptions options) =>
            writer.WriteStringValue(value.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " gold");
    }

    public sealed class WalletProfile : Profile { public Money gold; }
    public sealed class WalletModel : ProfileModel<WalletProfile>
    {
        public WalletModel() : base("Wallet") { }
        public override void OnProfileCreated() { }
        public override void OnProfileApplied() { }
    }

    public sealed class LateProfile : Profile { public int x; }
    public sealed class LateModel : ProfileModel<LateProfile>
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Has to be set before InitAsync, because the migration check runs during the load.
        /// </summary>
        public bool ThrowInMigration;
        public LateModel() : base("Late") { }
        public override void OnProfileCreated() => Calls.Add("created");
        public override void OnProfileApplied() => Calls.Add("applied");
        public override void Start() => Calls.Add("start");
        public override void CheckForMigration(JsonObject node, Vellum.Tools.Version.VersionNumber applicationVersionNumber)
        {
            if (ThrowInMigration) throw new InvalidOperationException("old shape");
        }
    }

    public sealed class FussyProfile : Profile { public int x; }
    /// <summary>
    /// Refuses a record unless it was told of its creation first, so a stored record fails and the
    /// new one that replaces it passes.
    /// </summary>
    public sealed class FussyModel : ProfileModel<FussyProfile>
    {
        public bool ApplyFailed;
        bool _created;
        public FussyModel() : base("Fussy") { }
        public override void OnProfileCreated() => _created = true;
        public override void OnProfileApplied()
        {
            if (!_created) throw new InvalidOperationException("rejected");
        }
        public override void OnProfileApplyFailed() => ApplyFailed = true;
    }
}
