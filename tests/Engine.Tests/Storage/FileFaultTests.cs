/*
 * Checks that file trouble stays contained: a full disk, a read-only folder, a slow disk or a bad
 * path must end in a report or an exception, not in damaged files or a stopped game.
 * FaultyFileLayer stands between the engine and the disk and refuses or holds back work on demand,
 * while the tests look at the results with plain File calls that bypass it. Tests that need
 * frames, the log or the async loop start a HeadlessHost on the same folder. Those that read
 * stderr swap Console.Error first and put it back in a finally block.
 */
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class FileFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder, and leftovers
    /// of one case cannot upset another's directory listing.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "roomfall-faults-" + Guid.NewGuid().ToString("N")[..10]);

    public FileFaultTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Console.Error belongs to the whole process, so the caller must hand old back to
    /// Console.SetError even when an assertion fails.
    /// </summary>
    static (StringWriter err, TextWriter old) CaptureStdErr()
    {
        var old = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        return (err, old);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_turns_itself_off_with_one_line_and_the_game_goes_on()
    {
        var (err, old) = CaptureStdErr();
        try
        {
            var files = new FaultyFileLayer { Under = _dir };
            // OpenFile takes no file layer, so the host has to be created with files first for the
            // fault to reach the log file.
            using var host = new HeadlessHost(dataPath: _dir, files: files);
            EngineLog.OpenFile(_dir);
            EngineLog.Info("written");
            files.Mode = FaultyFileLayer.Fault.DiskFull;
            for (int i = 0; i < 50; i++) EngineLog.Error("not written " + i);
            host.Step(5);

            // Fifty refused messages must give one line in total: the first failure closes the
            // file, and later messages no longer try it.
            var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(["Roomfall: the log file cannot be written any more (No space left on device : '" + Path.Combine(_dir, "log.txt") + "'); logging to it stops."],
                lines.Select(l => l.TrimEnd('\r')));
            Assert.False(EngineLog.IsFileOpen);
            // Losing the file costs only the file: the host's own log still receives all 50
            // messages.
            Assert.Equal(50, host.Log.Count(l => l.message.StartsWith("not written")));
            files.Mode = FaultyFileLayer.Fault.None;
            Assert.Contains("written", File.ReadAllText(Path.Combine(_dir, "log.txt")));
        }
        finally { Console.SetError(old); }
    }

    [Fact]
    public void A_handled_error_is_one_line_on_stderr_while_its_trace_stays_in_the_log_file()
    {
        var (err, old) = CaptureStdErr();
        try
        {
            using var host = new HeadlessHost(dataPath: _dir, logToConsole: true);
            EngineLog.OpenFile(_dir);
            // The exception is really thrown, not just constructed, because only a throw fills in
            // the stack trace that is looked for in the log below.
            try { throw new InvalidOperationException("boom"); }
            catch (InvalidOperationException e)
            {
                EngineLog.Exception(e);
                EngineLog.Error("Read profile error: " + e);
            }
            EngineLog.Close();
            // Both ways of logging are cut to their first line. The type name is short in the
            // first because Exception formats it, and full in the second because the text comes
            // from e.ToString().
            Assert.Equal(["Error: InvalidOperationException: boom (details in log.txt)", "Error: Read profile error: System.InvalidOperationException: boom (details in log.txt)"],
                err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
            var log = File.ReadAllText(Path.Combine(_dir, "log.txt"));
            // The trace names the method that threw, which is this test, so finding its name
            // proves that the trace reached the file.
            Assert.Contains(nameof(A_handled_error_is_one_line_on_stderr_while_its_trace_stays_in_the_log_file), log);
        }
        finally { Console.SetError(old); }
    }

    [Theory]
    [InlineData(FaultyFileLayer.Fault.DiskFull)]
    [InlineData(FaultyFileLayer.Fault.ReadOnly)]
    public void A_failed_atomic_write_leaves_the_old_file_whole_and_no_temporary_file(FaultyFileLayer.Fault fault)
    {
        var path = Path.Combine(_dir, "data.json");
        File.WriteAllText(path, "old");
        var files = new FaultyFileLayer { Under = _dir, Mode = fault };
        // ThrowsAny accepts whatever exception type the fault raises, as the two faults need not
        // share one.
        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(path, "new", files));
        var async = AtomicFile.WriteAllTextAsync(path, "new", files);
        Assert.ThrowsAny<Exception>(() => async.GetAwaiter().GetResult());
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["data.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        // GetResult above rethrew the bare exception, but Task.Exception wraps it in an
        // AggregateException, hence InnerException. It is set by now because GetResult waited for
        // the task to end.
        Assert.True(DataFiles.IsFileError(async.Exception!.InnerException!));
    }

    [Fact]
    public void An_unwritable_data_folder_is_found_by_the_check_and_a_writable_one_is_left_clean()
    {
        // Null means that the folder can be used. The empty listing afterwards shows that the
        // check removes whatever it created to find out.
        Assert.Null(DataFolder.Check(_dir, RealFileLayer.Instance));
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
        var problem = DataFolder.Check(_dir, new FaultyFileLayer { Mode = FaultyFileLayer.Fault.ReadOnly });
        Assert.StartsWith($"the data folder '{_dir}' cannot be written: Access to the path", problem);
        Assert.NotNull(DataFolder.Check(_dir, new FaultyFileLayer { Mode = FaultyFileLayer.Fault.DiskFull }));
        // Not a folder at all: a file is where it should be.
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "x");
        Assert.NotNull(DataFolder.Check(file, RealFileLayer.Instance));
    }

    [Fact]
    public void A_real_read_only_folder_is_found_too_where_permissions_bind()
    {
        if (Environment.UserName == "root" || OperatingSystem.IsWindows()) return; // root ignores the mode; the layer test covers it
        // Read and execute still let the folder be listed and entered, but nothing can be created
        // in it. Write permission has to return in the finally block, since Dispose needs it to
        // delete anything inside.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try { Assert.NotNull(DataFolder.Check(_dir, RealFileLayer.Instance)); }
        finally { File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void A_headless_frame_waits_for_file_work_so_its_result_arrives_at_the_same_frame_however_slow_the_disk()
    {
        // The disk finishes before the next frame, or only while that frame already waits for it.
        foreach (var whileTheFrameWaits in new[] { false, true })
        {
            var files = new FaultyFileLayer();
            files.Hold();
            // Each pass has its own host, disposed at the end of the pass, so frame counting
            // starts over and both passes can expect the same numbers.
            using var host = new HeadlessHost(dataPath: _dir, files: files);
            int? writtenAt = null, readAt = null;
            async Task Work()
            {
                await AtomicFile.WriteAllTextAsync(Path.Combine(_dir, "x.txt"), "hello");
                writtenAt = Time.FrameCount;
                var text = await DataFiles.ReadTextAsync(Path.Combine(_dir, "x.txt"), 100, DataFolder.Files);
                Assert.Equal("hello", text);
                readAt = Time.FrameCount;
            }
            host.Step(3);
            var work = Work();
            // Work ran on this thread up to its first await, so the held write is already counted
            // as pending before another frame starts.
            Assert.Equal(1, host.Loop.SyncContext.PendingOperations);
            // This must be arranged before Step, because Step blocks this very thread and nothing
            // after it could release the disk.
            if (whileTheFrameWaits) files.ReleaseOnceBlocked(Thread.CurrentThread);
            else files.Release();
            host.Step(3);
            // An assertion that fails inside Work only faults its task; this line is what brings
            // that failure into the test.
            Assert.True(work.IsCompletedSuccessfully);
            // Three frames have passed when Work starts. The write is awaited into frame 4 and the
            // read begun there into frame 5, whichever way the disk was released.
            Assert.Equal((4, 5), (writtenAt, readAt));
        }
    }

    [Fact]
    public void Reads_refuse_what_is_too_big_or_not_a_file_and_drop_a_byte_order_mark()
    {
        var path = Path.Combine(_dir, "t.txt");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", DataFiles.ReadText(path, 100, RealFileLayer.Instance, out var repaired));
        Assert.False(repaired);
        // The limit counts bytes in the file, mark included: 3 for the mark and 2 for the text
        // make 5, which is over 4 although the text has only two characters.
        Assert.Contains("larger than", Assert.Throws<InvalidDataException>(() => DataFiles.ReadText(path, 4, RealFileLayer.Instance, out _)).Message);
        Assert.Contains("folder", Assert.Throws<InvalidDataException>(() => DataFiles.ReadText(_dir, 100, RealFileLayer.Instance, out _)).Message);
        Assert.Throws<FileNotFoundException>(() => DataFiles.ReadText(path + ".no", 100, RealFileLayer.Instance, out _));
    }
}
