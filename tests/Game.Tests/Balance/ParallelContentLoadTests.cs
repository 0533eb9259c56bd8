using System.Globalization;
using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using Game.Scripts.Configs;
using Game.Scripts.Rooms.Layouts;

namespace Game.Tests.Balance;

/// <summary>
/// The start-up reads the rooms side by side while the balance is checked on the other cores, and all look clips up in
/// the loop's one library. Loaded on many cores at once with nothing cached, every layout loads and every name
/// finds the one clip.
/// </summary>
public sealed class ParallelContentLoadTests : IDisposable
{
    readonly string _folder = ContentCopy.Make(Path.Combine(Path.GetTempPath(), "roomfall-race-" + Guid.NewGuid().ToString("N")[..10]), "*");

    public void Dispose() => Directory.Delete(_folder, true);

    // Rooms enough, each with a clip of its own, that look-ups of new names meet on every round.
    const int ExtraRooms = 48;

    const string SmallRoom = """
    {
      "floor": { "size": { "x": 12, "y": 12 } },
      "portals": [ { "position": { "x": 0, "y": 0, "z": 4.4 } } ],
      "rewardPoints": [ { "position": { "x": 0, "y": 0, "z": 0 } } ],
      "heroStart": { "position": { "x": 0, "y": 0, "z": -4 } },
      "navigation": { "cellSize": 0.5 },
      "music": "MUSIC"
    }
    """;

    void AddRooms()
    {
        for (int i = 0; i < ExtraRooms; i++)
        {
            var id = "Extra_" + i.ToString("00", CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(_folder, RoomLayouts.Folder, id + ".json"), SmallRoom.Replace("MUSIC", "extra." + i.ToString(CultureInfo.InvariantCulture)));
            WavFile.Write(Path.Combine(_folder, "audio", "extra." + i.ToString(CultureInfo.InvariantCulture) + ".wav"), new AudioClip(id, new float[16], 1, 8000));
        }
    }

    [Fact]
    public void Rooms_loaded_on_many_cores_at_once_with_nothing_cached_always_load_whole()
    {
        AddRooms();
        using var host = new HeadlessHost();
        Application.ContentPath = _folder;
        GameContent.Load(_folder); // the start-up's own load registers the templates and scenes the rooms name
        Assert.Equal(Directory.GetFiles(Path.Combine(_folder, RoomLayouts.Folder)).Length, RoomLayouts.Loaded.Count);
        var files = Directory.GetFiles(Path.Combine(_folder, RoomLayouts.Folder), "Extra_*.json").Order(StringComparer.Ordinal).ToArray();

        // Each round starts with no clip found yet, as a start does; every look-up of a name must find the one clip.
        var clips = new AudioLibrary();
        var found = new System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip>(StringComparer.Ordinal);
        var names = ContentNames.Registered().Add(ContentNames.Clip, n =>
        {
            if (!Volatile.Read(ref clips).TryGet(n, out var clip)) return false;
            Assert.Same(found.GetOrAdd(n, clip), clip);
            return true;
        });
        var reader = new AssetDatabase(names, ContentJsonContext.Default);
        const int threads = 8;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int round = 0; round < 200 && watch.ElapsedMilliseconds < 1500; round++)
        {
            Volatile.Write(ref clips, new AudioLibrary { Folder = Path.Combine(_folder, "audio") });
            found.Clear();
            var loaded = new LoadedRoomLayout?[threads, files.Length];
            TestSupport.Together.Run(threads, t =>
            {
                for (int k = 0; k < files.Length; k++)
                {
                    var f = (k + t * 5) % files.Length;
                    loaded[t, f] = RoomLayouts.LoadFile(files[f], reader);
                }
            });
            for (int f = 0; f < files.Length; f++)
                for (int t = 0; t < threads; t++) Assert.Equal(Path.GetFileNameWithoutExtension(files[f]), loaded[t, f]!.Id);
        }
    }

    [Fact]
    public void Of_several_broken_rooms_read_side_by_side_the_first_by_name_is_the_error_told()
    {
        AddRooms();
        // The last by name is the smallest: read first, it would fail first.
        File.WriteAllText(Path.Combine(_folder, RoomLayouts.Folder, "Extra_03.json"), SmallRoom.Replace("MUSIC", "extra.3").Replace("\"x\": 12, \"y\": 12", "\"x\": 2, \"y\": 12"));
        File.WriteAllText(Path.Combine(_folder, RoomLayouts.Folder, "Extra_47.json"), "{ \"floor\": 3 }");
        using var host = new HeadlessHost();
        Application.ContentPath = _folder;
        for (int round = 0; round < 3; round++)
        {
            var error = Assert.Throws<ContentException>(() => GameContent.Load(_folder));
            Assert.Contains("Extra_03.json", error.Message, StringComparison.Ordinal);
            Assert.Contains("$.floor.size", error.Message, StringComparison.Ordinal);
        }
    }
}
