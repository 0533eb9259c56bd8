/*
 * Checks that the preferences file survives bad content, odd file kinds and a failing disk, and
 * that a later save still works. Host() starts a headless host on the test's folder, fixes the
 * clock and makes the first read, so a test must put its file in place before calling it. What
 * went wrong is judged from host.Log, and the state on disk by reading the folder directly, past
 * the FaultyFileLayer. Copies of broken files end in Stamp, which the fixed clock lets the tests
 * know in advance.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PrefsFileTests : IDisposable
{
    static readonly DateTime Now = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    /// <summary>
    /// Now in the form year, month, day, dash, hour, minute, second: 2026-03-04 05:06:07 gives
    /// 20260304-050607. The two must be changed together.
    /// </summary>
    const string Stamp = ".broken-20260304-050607";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "roomfall-prefsfile-" + Guid.NewGuid().ToString("N")[..10]);
    string File_ => Path.Combine(_dir, "prefs.json");

    public PrefsFileTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    HeadlessHost Host(IFileLayer? files = null)
    {
        var host = new HeadlessHost(dataPath: _dir, persistentPrefs: true, files: files);
        // The clock has to be replaced before the first use of Prefs. That use reads the file and
        // names the copy of a broken one by the time, so with the order reversed the name would
        // not match Stamp.
        Time.UtcNowSource = static () => Now;
        Prefs.HasKey("first use reads the file");
        return host;
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>File bytes, the keys that survive, and a piece of the warning that must name the fault.</summary>
    public static TheoryData<string, byte[], string[], string> Malformed => new()
    {
        { "duplicate key", Utf8("{\"cons\":1,\"cons\":2}"), [], "Duplicate property 'cons'" },
        { "duplicate nested key", Utf8("{\"k\":1,\"o\":{\"a\":1,\"a\":2}}"), [], "Duplicate property 'a'" },
        { "truncated", Utf8("{\"volume\": 0.5, \"name\": \"ab"), [], "unreadable" },
        { "top level not an object", Utf8("[1, 2]"), [], "the top level is not an object" },
        { "empty", [], [], "it is empty or not a regular file" },
        { "deep nesting", Utf8("{\"k\":" + new string('[', 200) + new string(']', 200) + "}"), [], "depth" },
        { "huge", Utf8("{\"k\":\"" + new string('x', (int)FilePrefsStore.MaxFileBytes) + "\"}"), [], "larger than 1024 KiB" },
        { "list and object values", Utf8("{\"a\":[1],\"b\":{\"c\":1},\"k\":3}"), ["k"], "the value of 'a' was dropped: it is a list or an object" },
        { "number beyond a double", Utf8("{\"big\":1e400,\"k\":3}"), ["k"], "the value of 'big' was dropped: it is not a finite number" },
        { "unpaired surrogate in a value", Utf8("{\"name\":\"e\\ud800n\",\"k\":3}"), ["k"], "the value of 'name' was dropped: its text is not valid Unicode" },
        { "unpaired surrogate in a key", Utf8("{\"e\\udc00n\":1,\"k\":3}"), [], "Invalid surrogate value" },
        { "not UTF-8", [.. Utf8("{\"name\":\"caf"), 0xFF, .. Utf8("\",\"k\":3}")], ["name", "k"], "is not valid UTF-8" },
    };

    /// <summary>
    /// Two outcomes are covered. Where the file cannot be parsed as a whole, no key survives, even
    /// a good one beside a nested duplicate; where only a value is unusable, that value is dropped
    /// and k stays. Bytes that are not UTF-8 are repaired, so both keys remain. The huge row is 8
    /// bytes over the limit, the JSON around a string of MaxFileBytes characters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed), DisableDiscoveryEnumeration = true)]
    public void A_malformed_file_warns_naming_it_keeps_a_copy_the_game_runs_and_the_next_save_succeeds(string name, byte[] bytes, string[] kept, string warning)
    {
        File.WriteAllBytes(File_, bytes);
        using var host = Host();

        Assert.True(host.Log.Any(l => l.type == LogType.Warning && l.message.Contains(File_) && l.message.Contains(warning)), string.Join("\n", host.Log));
        var store = (FilePrefsStore)Prefs.Store;
        foreach (var key in kept) Assert.True(store.HasKey(key), name + ": " + key);
        // The copy must match byte for byte, not as text, or invalid UTF-8 would already have been
        // altered in it.
        Assert.Equal(bytes, File.ReadAllBytes(File_ + Stamp));
        host.Step(10);

        Prefs.SetInt("after", 5);
        Prefs.Save();
        var saved = JsonNode.Parse(File.ReadAllText(File_))!.AsObject();
        Assert.Equal(5, (int)saved["after"]!);
        // The saved file holds the surviving keys plus "after", so the row with bad UTF-8 gives 3
        // and a truncated file gives 1. A dropped value that came back would raise the count.
        Assert.Equal(kept.Length + 1, saved.Count);
        Assert.DoesNotContain(host.Log, l => l.type == LogType.Error);
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_and_never_written()
    {
        File.WriteAllBytes(File_, [0xEF, 0xBB, 0xBF, .. Utf8("{\"k\":3}")]);
        using var host = Host();
        Assert.Equal(3, Prefs.GetInt("k"));
        // A byte order mark is no fault: it gives no warning and, as checked at the end, no broken
        // copy.
        Assert.DoesNotContain(host.Log, l => l.type != LogType.Info);
        Prefs.SetInt("k", 4);
        Prefs.Save();
        Assert.Equal((byte)'{', File.ReadAllBytes(File_)[0]);
        Assert.Empty(Directory.GetFiles(_dir, "*.broken-*"));
    }

    /// <summary>
    /// Opening a named pipe for reading normally blocks until something opens it for writing, so a
    /// load that simply opened the path would hang here. The entry is moved whole, which is why the
    /// folder's content and the pipe's kind are looked for under the stamped name.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void A_folder_or_pipe_named_like_the_file_is_moved_aside_without_blocking_and_saving_works(string kind)
    {
        if (kind == "folder")
        {
            Directory.CreateDirectory(File_);
            File.WriteAllText(Path.Combine(File_, "inside.txt"), "mine");
        }
        else if (!MakeFifo(File_)) return; // no mkfifo on this machine

        using var host = Host();
        Assert.Contains(host.Log, l => l.type == LogType.Warning && l.message.Contains(File_) &&
            l.message.Contains(kind == "folder" ? "it is a folder, not a file" : "it is empty or not a regular file"));
        if (kind == "folder") Assert.Equal("mine", File.ReadAllText(Path.Combine(File_ + Stamp, "inside.txt")));
        else Assert.Equal(EntryKind.EmptyOrSpecial, RealFileLayer.Instance.KindOf(File_ + Stamp));
        Prefs.SetInt("k", 1);
        Prefs.Save();
        Assert.Equal(1, (int)JsonNode.Parse(File.ReadAllText(File_))!["k"]!);
    }

    /// <summary>
    /// Returns false when the pipe cannot be made, so that callers can skip. Process.Start throws
    /// Win32Exception if there is no mkfifo program to run, and a nonzero exit code covers a
    /// refusal by the program itself.
    /// </summary>
    internal static bool MakeFifo(string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [Fact]
    public void Every_broken_file_gets_its_own_copy_even_where_a_folder_has_the_first_name()
    {
        Directory.CreateDirectory(File_ + Stamp); // a folder in the way of the copy
        File.WriteAllText(File_, "first");
        // Host() has already read the file and made the copy when it returns, so the body can stay
        // empty.
        using (Host()) { }
        File.WriteAllText(File_, "second");
        using (Host()) { }
        // The clock stands still, so all three names want the same stamp. The folder holds the
        // plain one, the first copy moves on to -2, and the second finds that taken as well and
        // gets -3.
        Assert.Equal("first", File.ReadAllText(File_ + Stamp + "-2"));
        Assert.Equal("second", File.ReadAllText(File_ + Stamp + "-3"));
    }

    [Fact]
    public void Values_that_cannot_be_written_are_refused_or_repaired_when_set()
    {
        using var host = Host();
        Prefs.SetFloat("f", float.NaN);
        Prefs.SetFloat("g", float.PositiveInfinity);
        Prefs.SetString("s", "a\ud800b");
        Prefs.Save();
        var saved = JsonNode.Parse(File.ReadAllText(File_))!.AsObject();
        // A number that is not finite leaves no key at all and gives one warning, two for the
        // pair. The lone surrogate is kept as text with U+FFFD in its place.
        Assert.False(saved.ContainsKey("f"));
        Assert.False(saved.ContainsKey("g"));
        Assert.Equal("a\uFFFDb", (string)saved["s"]!);
        Assert.Equal(2, host.Log.Count(l => l.type == LogType.Warning && l.message.Contains("not a finite number")));
    }

    [Theory]
    [InlineData(FaultyFileLayer.Fault.DiskFull)]
    [InlineData(FaultyFileLayer.Fault.ReadOnly)]
    public void A_write_that_cannot_happen_is_reported_once_retried_ever_less_often_and_lands_once_the_disk_allows(FaultyFileLayer.Fault fault)
    {
        File.WriteAllText(File_, "{\"volume\":3}");
        var files = new FaultyFileLayer { Under = _dir };
        using var host = Host(files);
        // The fault starts only after Host() has read the file, so the load succeeds and just the
        // writing fails.
        files.Mode = fault;
        Prefs.SetInt("volume", 7);
        // Nothing calls Save here: stepping the frames alone must bring about the first try and
        // the retries.
        host.Step(60 * 30); // half a minute

        Assert.Single(host.Log, l => l.type == LogType.Error);
        Assert.Contains(host.Log, l => l.type == LogType.Error && l.message.StartsWith($"Could not save preferences to '{File_}'"));
        // With those waits the tries fall about 0, 1, 3, 7 and 15 s after the first, five in all;
        // the next, at 31 s, lies beyond the half minute. The range leaves some room around that.
        Assert.InRange(files.Refused, 3, 8); // 1, 2, 4, 8, 16 s apart, not every frame
        Assert.Equal("{\"volume\":3}", File.ReadAllText(File_));
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName)); // no temporary file left

        files.Mode = FaultyFileLayer.Fault.None;
        // The wait still running ends about 31 s after the first try, well within these 61 s, so
        // the value lands without a new change or a call to Save.
        host.Step(60 * 61);
        Assert.Equal(7, (int)JsonNode.Parse(File.ReadAllText(File_))!["volume"]!);
        Assert.Contains(host.Log, l => l.message == $"Preferences are saved to '{File_}' again.");
        // Still the one error from the start: neither the retries nor the recovery may add
        // another.
        Assert.Single(host.Log, l => l.type == LogType.Error);
    }

    [Fact]
    public void A_broken_file_that_could_not_be_kept_is_not_replaced_until_it_is()
    {
        File.WriteAllText(File_, "{ broken");
        var files = new FaultyFileLayer { Under = _dir, Mode = FaultyFileLayer.Fault.DiskFull };
        using var host = Host(files);
        Assert.Contains(host.Log, l => l.type == LogType.Warning && l.message.Contains("could not be kept aside"));
        Prefs.SetInt("k", 1);
        Prefs.Save();
        // The broken text is the user's only copy while none could be set aside, so a save must
        // leave it alone.
        Assert.Equal("{ broken", File.ReadAllText(File_));

        files.Mode = FaultyFileLayer.Fault.None;
        // The same call now does both steps in order: the broken text goes to its stamped copy,
        // then the new value takes its place. The copy has no number because the failed attempt
        // left nothing under that name.
        Prefs.Save();
        Assert.Equal("{ broken", File.ReadAllText(File_ + Stamp));
        Assert.Equal(1, (int)JsonNode.Parse(File.ReadAllText(File_))!["k"]!);
    }
}
