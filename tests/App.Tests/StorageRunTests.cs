/*
 * Runs the game's start, play and quit over a file layer that can refuse writes, report a full
 * disk or answer slowly. Each test aims a FaultyFileLayer at a temp folder and passes it to a
 * headless host or to Program.RunHeadless. It then checks the exit code, the log or console output
 * and what is left on disk. Tests that read the console swap its process-wide writers through
 * Capture and must call the returned restore action in their finally block.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Game.App;
using Game.Scripts;
using Game.Scripts.Scenes;

namespace App.Tests;

/// <summary>The game's start and quit over data folders that cannot be written, fill up, or are slow.</summary>
public class StorageRunTests
{
    /// <summary>
    /// Gives each caller a new empty folder, so what a test finds in it afterwards was put there by
    /// that test or its game. The caller deletes it.
    /// </summary>
    static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "roomfall-storage-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Collects the error output and drops the standard output until the returned action is called.
    /// The old writers are read before they are replaced, so restoring brings back exactly what was
    /// set before.
    /// </summary>
    static (StringWriter err, Action restore) Capture()
    {
        var (err, oldErr, oldOut) = (new StringWriter(), Console.Error, Console.Out);
        Console.SetError(err);
        Console.SetOut(new StringWriter());
        return (err, () => { Console.SetError(oldErr); Console.SetOut(oldOut); });
    }

    /// <summary>
    /// Splits on the newline and trims a trailing carriage return, so the line checks hold on
    /// Windows and elsewhere.
    /// </summary>
    static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// Starts the game with seed 7 and returns the frame at which its first scene became the active one: the hub, or
    /// the room a new player's first run starts in.
    /// </summary>
    static int FrameTheHubIsReached(HeadlessHost host, string dataDir)
    {
        Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
        // Stops at the first frame on which the scene is active, without waiting for loading or
        // windows to finish, so the number returned is an exact mark for comparing runs.
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneName.Hub || SceneManager.ActiveScene.Name.StartsWith("Room_", StringComparison.Ordinal), 300));
        return Time.FrameCount;
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_data_folder_name_is_a_usage_error(string dir)
    {
        var (err, restore) = Capture();
        try { Assert.Equal(2, Program.Main(["--headless", "--data-dir", dir])); }
        finally { restore(); }
        // The writer keeps its text after the console is restored. Just the first line is
        // compared, so further output after it does not matter.
        Assert.Equal("Roomfall: --data-dir needs a folder, not an empty name", Lines(err)[0]);
    }

    [Theory]
    [InlineData(FaultyFileLayer.Fault.ReadOnly, "Access to the path")]
    [InlineData(FaultyFileLayer.Fault.DiskFull, "No space left on device")]
    public void A_headless_run_on_a_data_folder_that_cannot_be_written_ends_at_once_with_one_line_and_touches_nothing(FaultyFileLayer.Fault fault, string reason)
    {
        var dataDir = NewFolder();
        var (err, restore) = Capture();
        try
        {
            // A file from an earlier session shows that the refused run neither changes nor
            // removes what was there.
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{\"volume\":3}");
            var files = new FaultyFileLayer { Mode = fault, Under = dataDir };
            // Exit code 2 stands for a folder that cannot be used, while content that cannot be
            // loaded ends with 1. The run must stop before its 60 frames are played.
            Assert.Equal(2, Program.RunHeadless(new LaunchOptions { Headless = true, Frames = 60 }, dataDir, 1, files: files));
            var line = Assert.Single(Lines(err));
            Assert.StartsWith($"Roomfall: the data folder '{dataDir}' cannot be written: ", line);
            Assert.Contains(reason, line);
            // The old file has to be the only entry, so the attempt to write leaves no trial or
            // temporary file behind.
            Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(dataDir).Select(Path.GetFileName));
            Assert.Equal("{\"volume\":3}", File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        }
        finally { restore(); Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void With_saving_off_the_game_still_reaches_the_hub_says_so_once_and_writes_nothing()
    {
        var dataDir = NewFolder();
        try
        {
            var files = new FaultyFileLayer { Mode = FaultyFileLayer.Fault.ReadOnly, Under = dataDir };
            using (var host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true, throwOnCallbackError: false, files: files))
            {
                // Switched off before the boot inside FrameTheHubIsReached, so the start-up's own
                // saves are already covered.
                DataFolder.DisableSaving("the data folder cannot be written");
                FrameTheHubIsReached(host, dataDir);
                host.Step(120);
                // Exactly one entry above the info level is allowed: the notice checked below,
                // with no complaint for each save that is skipped.
                Assert.Single(host.Log, l => l.type != LogType.Info);
                Assert.Contains(host.Log, l => l.message == "Nothing will be saved this session: the data folder cannot be written");
            }
            // Zero refusals means that no write was even attempted, not merely that the attempts
            // failed quietly.
            Assert.Equal(0, files.Refused);
            Assert.Empty(Directory.GetFileSystemEntries(dataDir));
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void A_disk_that_fills_during_play_crashes_nothing_the_quit_still_tries_to_save_and_the_last_good_save_survives()
    {
        var dataDir = NewFolder();
        var (err, restore) = Capture();
        try
        {
            // The faults start switched off, so the game can start and save normally before the
            // disk fills.
            var files = new FaultyFileLayer { Under = dataDir };
            string lastGood;
            using (var host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true, throwOnCallbackError: false, logToConsole: true, files: files))
            {
                // The log file lies in the same folder, so it meets the full disk as well as the
                // preferences and the profile.
                EngineLog.OpenFile(dataDir);
                FrameTheHubIsReached(host, dataDir);
                host.Step(30);
                // Taken before the disk fills; after the failed quit both the profile and its
                // backup must still equal this text.
                lastGood = File.ReadAllText(Path.Combine(dataDir, "profile", "profile.json"));
                files.Mode = FaultyFileLayer.Fault.DiskFull;
                // Gives the preferences a change to store, so that their save is also tried and
                // fails.
                Prefs.SetInt("volume", 4);
                host.Step(120);
                Assert.Null(host.Loop.LastCallbackError);
            }
            // The quit tried the profile too, and failed without taking anything down.
            Assert.Contains(Lines(err), l => l.Contains("Main profile write exception"));
            // The log and the preferences each complain once, although 120 frames were stepped and
            // a quit followed.
            Assert.Single(Lines(err), l => l.Contains("the log file cannot be written any more"));
            Assert.Single(Lines(err), l => l.Contains("Could not save preferences"));
            Assert.Equal(lastGood, File.ReadAllText(Path.Combine(dataDir, "profile", "profile.json")));
            Assert.Equal(lastGood, File.ReadAllText(Path.Combine(dataDir, "profile", "backup.json")));
            // A save that failed midway must not leave its temporary file in the folder.
            Assert.DoesNotContain(Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp"));

            // With the disk working again, a new start proves that the surviving save can really
            // be loaded: its session number is one above the stored one.
            files.Mode = FaultyFileLayer.Fault.None;
            using (var host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true, throwOnCallbackError: false, files: files))
            {
                FrameTheHubIsReached(host, dataDir);
                var saved = JsonNode.Parse(lastGood)!;
                Assert.Equal((int)saved["SessionNumber"]! + 1, Core.Profile.ProfileData!.SessionNumber);
            }
        }
        finally { restore(); Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// A constant, so that the runs compared below all read the same profile.
    /// </summary>
    const string StoredProfile =
        "{\"Nodes\":{},\"UserId\":null,\"ApplicationVersion\":\"0.10.0\",\"SessionNumber\":1,\"SaveNumber\":2,\"SaveDateTime\":\"01/02/2026 03:04:05\",\"GameTime\":3.5}";

    [Fact]
    public void Two_headless_runs_of_one_seed_reach_the_hub_at_the_same_frame_also_on_a_slow_disk()
    {
        var frames = new List<int>();
        // The two runs without delay show that the seed alone fixes the frame. The third adds 40
        // ms to the file layer and must still match, so waiting for the disk may cost real time
        // but no frames.
        foreach (var delay in new[] { 0, 0, 40 })
        {
            var dataDir = NewFolder();
            try
            {
                // A returning player: the start-up reads a profile from the disk.
                Directory.CreateDirectory(Path.Combine(dataDir, "profile"));
                File.WriteAllText(Path.Combine(dataDir, "profile", "profile.json"), StoredProfile);
                var files = new FaultyFileLayer { Delay = TimeSpan.FromMilliseconds(delay) };
                using var host = new HeadlessHost(seed: 7, dataPath: dataDir, persistentPrefs: true, throwOnCallbackError: false, files: files);
                frames.Add(FrameTheHubIsReached(host, dataDir));
            }
            finally { Directory.Delete(dataDir, true); }
        }
        Assert.Equal(frames[0], frames[1]);
        Assert.Equal(frames[0], frames[2]);
    }
}
