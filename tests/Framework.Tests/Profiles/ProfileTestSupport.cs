/*
 * Supplies what the profile tests share: models that record the calls they get, a file system that
 * can fail on demand, and helpers that drive a HeadlessHost. Files are read and written
 * asynchronously and the results come back on stepped frames, so Complete and FinishSaves run the
 * loop instead of blocking on it. The path helpers and StoredProfile let a test lay out the files
 * by hand before the store reads them.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Vellum.Profiles;
using Vellum.Tools.Version;

namespace Framework.Tests.Profiles;

public sealed class CoinsProfile : Profile
{
    /// <summary>
    /// The field names are the member names in the JSON text, so renaming one breaks the stored
    /// texts and the expected strings of the tests.
    /// </summary>
    public int coins;
    public List<string> items = new();
}

public sealed class CoinsModel : ProfileModel<CoinsProfile>
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Stays null as long as CheckForMigration has not run, which is how a test tells that no
    /// migration was tried.
    /// </summary>
    public VersionNumber? MigratedFrom;

    public CoinsModel() : base("Coins") { }

    public override void OnProfileCreated() => Calls.Add("created");
    public override void OnProfileApplied() => Calls.Add("applied");
    public override void Start() => Calls.Add("start");
    public override void CheckForMigration(JsonObject node, VersionNumber applicationVersionNumber) => MigratedFrom = applicationVersionNumber;
}

public sealed class LevelsProfile : Profile
{
    public int level;
    public string? title;
}

/// <summary>
/// Does not record Start, so its list shows creation and apply only, even after the models were
/// started.
/// </summary>
public sealed class LevelsModel : ProfileModel<LevelsProfile>
{
    public readonly List<string> Calls = new();
    public LevelsModel() : base("Levels") { }
    public override void OnProfileCreated() => Calls.Add("created");
    public override void OnProfileApplied() => Calls.Add("applied");
}

/// <summary>The real files, with a switch to make writes of one file fail and counters of what was written.</summary>
public sealed class FaultyFileSystem : IProfileFileSystem
{
    /// <summary>
    /// Compared with the path as exact text; null lets every write through.
    /// </summary>
    public string? FailWritesTo;
    public string? FailReadsOf;
    public bool FailCopies;
    /// <summary>
    /// Holds bare file names in the order the writes were begun; a write made to fail is not
    /// listed.
    /// </summary>
    public readonly List<string> Writes = new();

    public bool FileExists(string path) => ProfileFileSystem.Default.FileExists(path);
    /// <summary>
    /// The failure is put into the returned task and not thrown at the call, as a real asynchronous
    /// read error would surface.
    /// </summary>
    public Task<string> ReadAllTextAsync(string path) =>
        path == FailReadsOf ? Task.FromException<string>(new IOException("injected read failure")) : ProfileFileSystem.Default.ReadAllTextAsync(path);
    public Task WriteAllTextAsync(string path, string text)
    {
        // Returns before the real write, so the file keeps its former content untouched.
        if (path == FailWritesTo) return Task.FromException(new IOException("injected write failure"));
        Writes.Add(Path.GetFileName(path));
        return ProfileFileSystem.Default.WriteAllTextAsync(path, text);
    }
    public void CreateDirectory(string path) => ProfileFileSystem.Default.CreateDirectory(path);
    public string KeepAside(string path)
    {
        if (FailCopies) throw new IOException("injected copy failure");
        return ProfileFileSystem.Default.KeepAside(path);
    }
}

static class ProfileSupport
{
    public static readonly DateTime SaveTime = new(2026, 12, 25, 13, 5, 9, DateTimeKind.Utc);

    /// <summary>Steps frames until the task is done: file continuations come back through the loop's main-thread context.</summary>
    public static void Complete(this HeadlessHost host, Task task)
    {
        // Limits the wait in real time, so a task that hangs fails the assertion after 20 seconds
        // and does not block the run.
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(20)) host.Step();
        Assert.True(task.IsCompleted, "the task did not complete");
        // Rethrows the task's own exception, unwrapped; the check above passes for a failed task
        // too.
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Waits on the flag alone, so a save queued behind the running one is waited for as well.
    /// Failed writes do not throw here and must be looked for in the log.
    /// </summary>
    public static void FinishSaves(this HeadlessHost host, ProfileController store)
    {
        var clock = Stopwatch.StartNew();
        while (store.IsSaving && clock.Elapsed < TimeSpan.FromSeconds(20)) host.Step();
        Assert.False(store.IsSaving, "the save did not finish");
    }

    public static string ProfileDir(this HeadlessHost host) => Path.Combine(host.DataPath, "profile");
    public static string MainFile(this HeadlessHost host) => Path.Combine(host.ProfileDir(), "profile.json");
    public static string BackupFile(this HeadlessHost host) => Path.Combine(host.ProfileDir(), "backup.json");

    public static void WriteProfileFile(string path, string text)
    {
        // The folder may not exist yet when a test places a file before the store has saved
        // anything.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A valid stored profile as an earlier version of the game wrote it.</summary>
    public static string StoredProfile(int coins, int level, string extraNodes = "") =>
        "{\"Nodes\":{\"Coins\":{\"coins\":" + coins + ",\"items\":[\"sword\"]},\"Levels\":{\"level\":" + level + ",\"title\":\"Knight\"}" + extraNodes +
        "},\"UserId\":null,\"ApplicationVersion\":\"0.9.3\",\"SessionNumber\":4,\"SaveNumber\":11,\"SaveDateTime\":\"01/02/2026 03:04:05\",\"GameTime\":120.5}";
}
