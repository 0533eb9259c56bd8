/*
 * Checks how AudioLibrary turns a name into a clip: registered clips, WAV files under its folder,
 * and built-in synth presets, with the result kept for later look-ups. The tests write small WAV
 * files into the host's own data folder and tell the sources apart by their frame counts. They
 * also cover names that are refused, misses and unreadable files, which give null and a log entry,
 * and look-ups from many threads at once.
 */
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioLibraryTests
{
    [Fact]
    public void Registered_clips_win_then_wav_files_then_synth_presets()
    {
        using var host = new HeadlessHost();
        var lib = AudioWorld.Current.Clips;
        lib.Folder = Path.Combine(host.DataPath, "audio");
        // Named like a preset but with 100 frames, so the length of the clip that comes back shows
        // which source won.
        var custom = new AudioClip("fx.coin", new float[100], 1, 8000);
        WavFile.Write(Path.Combine(lib.Folder, "fx.coin.wav"), custom);
        WavFile.Write(Path.Combine(lib.Folder, "music", "hub.wav"), new AudioClip("hub", new float[50], 1, 8000));

        Assert.Equal(100, lib.Get("fx.coin")!.FrameCount);     // the file, not the preset
        Assert.Equal(50, lib.Get("music/hub")!.FrameCount);    // sub-folders are fine
        Assert.Equal(Synth.Hit().FrameCount, lib.Get("fx.hit")!.FrameCount);
        var mine = new AudioClip("mine", new float[10]);
        lib.Register(mine);
        // No file or preset is needed for this name; the library hands back the very object it was
        // given.
        Assert.Same(mine, lib.Get("mine"));
        Assert.Same(lib.Get("fx.hit"), lib.Get("fx.hit")); // cached
    }

    /// <summary>
    /// The cases climb out directly, start at the root, use a backslash, and go down one folder but
    /// up two. Each gives null and a warning, not an exception.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/abs")]
    [InlineData("a\\b")]
    [InlineData("fx/../../x")]
    public void Names_that_leave_the_folder_are_refused(string name)
    {
        using var host = new HeadlessHost();
        Assert.Null(AudioWorld.Current.Clips.Get(name));
        Assert.Contains(host.Log, l => l.type == LogType.Warning && l.message.Contains("not allowed"));
    }

    [Fact]
    public void A_missing_clip_warns_once_and_a_broken_file_is_an_error()
    {
        using var host = new HeadlessHost();
        var lib = AudioWorld.Current.Clips;
        lib.Folder = host.DataPath;
        File.WriteAllText(Path.Combine(host.DataPath, "bad.wav"), "not a wave");
        Assert.Null(lib.Get("nothing"));
        Assert.Null(lib.Get("nothing"));
        Assert.False(lib.TryGet("nothing", out _));
        // The miss is remembered, so three look-ups, TryGet included, leave one message.
        Assert.Single(host.Log, l => l.message.Contains("No audio clip named 'nothing'"));
        Assert.Null(lib.Get("bad"));
        // A file that exists but cannot be read is logged as an error with its file name, unlike a
        // missing clip, which only warns.
        Assert.Contains(host.Log, l => l.type == LogType.Error && l.message.Contains("bad.wav"));
    }

    [Fact]
    public void Clips_looked_up_on_many_threads_at_once_are_found_once_each_and_the_same_for_all()
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataPath, "audio");
        // Files, presets and misses: every kind of look-up stores its result.
        var names = new List<string>();
        for (int i = 0; i < 24; i++)
        {
            names.Add("file" + i);
            // Each file has a length of its own, from 8 to 31 frames.
            WavFile.Write(Path.Combine(folder, "file" + i + ".wav"), new AudioClip("file" + i, new float[8 + i], 1, 8000));
            names.Add("missing" + i);
        }
        names.Add("fx.coin");
        names.Add("ui.click");
        const int threads = 8;
        for (int round = 0; round < 40; round++)
        {
            // A new library each round starts with nothing stored, so the threads compete for the
            // first look-up 40 times, not once.
            var lib = new AudioLibrary { Folder = folder };
            // Each thread writes only its own row, so the results need no lock.
            var found = new AudioClip?[threads, names.Count];
            TestSupport.Together.Run(threads, t =>
            {
                // Each thread walks the names from another place, so they meet on different names.
                for (int k = 0; k < names.Count; k++)
                {
                    // There are 50 names, so thread 3 starts at index 21 and wraps round to 0
                    // after 49.
                    var n = (k + t * 7) % names.Count;
                    lib.TryGet(names[n], out var clip);
                    found[t, n] = clip;
                }
            });
            for (int n = 0; n < names.Count; n++)
            {
                lib.TryGet(names[n], out var kept);
                // Compares with what the library holds after the threads are done. Two threads
                // that each loaded a file and kept their own copy would fail here; for a miss both
                // sides are null.
                for (int t = 0; t < threads; t++) Assert.Same(kept, found[t, n]);
                Assert.Equal(names[n].StartsWith("missing", StringComparison.Ordinal), kept == null);
            }
        }
    }
}
