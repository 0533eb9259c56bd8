using Game.Scripts.Configs;
using Game.Scripts.Rooms.Layouts;

namespace GameTestSupport;

/// <summary>
/// The shipped content, read and checked once per test process and shared by every test's loop, which still
/// registers what the content names and keeps its own runtime state. The shared records must not change:
/// <see cref="CheckUnchanged"/> (the kits call it when they are disposed) fails a test that changed them, and drops
/// them so the tests after it load afresh. A test that edits the content takes a <see cref="Copy"/>.
/// </summary>
public static class ShippedContent
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content");

    sealed record Snapshot(GameContent Content, IReadOnlyDictionary<string, LoadedRoomLayout> Rooms, List<string> Fingerprint);

    static readonly Dictionary<string, Snapshot> Shared = new(StringComparer.Ordinal);

    /// <summary>The shipped content as it is, readied for the running loop.</summary>
    public static GameContent Use() => Use("", null);

    /// <summary>
    /// The shipped content with <paramref name="edit"/> made once, the first time a kit asks for it by
    /// <paramref name="name"/>, and shared from then on like the content as it is.
    /// </summary>
    public static GameContent Use(string name, Action<GameContent>? edit)
    {
        lock (Shared)
        {
            if (Shared.TryGetValue(name, out var shared)) return GameContent.Reuse(shared.Content, Folder, shared.Rooms);
            var content = GameContent.Load(Folder);
            edit?.Invoke(content);
            var rooms = RoomLayouts.Loaded;
            Shared[name] = new Snapshot(content, rooms, Fingerprint(content, rooms));
            return content;
        }
    }

    /// <summary>A private load of the shipped content, for a test to change as it likes.</summary>
    public static GameContent Copy() => GameContent.Load(Folder);

    /// <summary>Throws if a test changed any shared content since it was loaded, naming the first value changed.</summary>
    public static void CheckUnchanged()
    {
        lock (Shared)
        {
            foreach (var (name, shared) in Shared)
            {
                var difference = ObjectFingerprint.FirstDifference(shared.Fingerprint, Fingerprint(shared.Content, shared.Rooms));
                if (difference == null) continue;
                Shared.Remove(name);
                throw new InvalidOperationException(
                    $"A test changed the shipped content{(name.Length > 0 ? " (" + name + ")" : "")} every test shares: {difference}. Give the kit the edit, or change a ShippedContent.Copy().");
            }
        }
    }

    static List<string> Fingerprint(GameContent content, IReadOnlyDictionary<string, LoadedRoomLayout> rooms)
    {
        var lines = ObjectFingerprint.Of(content.Balance, "balance");
        lines.AddRange(ObjectFingerprint.Of(content.Config, "config"));
        // The walkable areas keep their path searches' scratch; the layouts are what the content says.
        foreach (var (id, room) in rooms.OrderBy(r => r.Key, StringComparer.Ordinal)) lines.AddRange(ObjectFingerprint.Of(room.Layout, "rooms." + id));
        return lines;
    }
}
