/*
 * Checks that prefs survive from one host to the next through prefs.json, that an unreadable file
 * is set aside with a warning, and that a value of the wrong type yields the caller's default. A
 * separate class checks that changes are saved without a quit once they settle. Folders carry a
 * new GUID, so tests do not share a file.
 */
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Tests.Core;

public class PrefsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "roomfall-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A test that never creates the folder ends here with DirectoryNotFoundException, which is an
    /// IOException and so is swallowed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Values_round_trip_through_the_file()
    {
        using (var host = new HeadlessHost(dataPath: _dir, persistentPrefs: true))
        {
            Prefs.SetInt("i", 42);
            Prefs.SetFloat("f", 0.25f);
            Prefs.SetString("s", "héllo \"q\"");
            Prefs.SetBool("b", true);
            Prefs.SetInt("gone", 1);
            Prefs.DeleteKey("gone");
            Prefs.Save();
        }
        using (var host = new HeadlessHost(dataPath: _dir, persistentPrefs: true))
        {
            Assert.Equal(42, Prefs.GetInt("i"));
            Assert.Equal(0.25f, Prefs.GetFloat("f"));
            Assert.Equal("héllo \"q\"", Prefs.GetString("s"));
            Assert.True(Prefs.GetBool("b"));
            Assert.False(Prefs.HasKey("gone"));
            Assert.Equal(7, Prefs.GetInt("missing", 7));
        }
        Assert.False(File.Exists(Path.Combine(_dir, ".prefs.json.tmp")));
    }

    /// <summary>
    /// Three ways to be unusable: text that is not JSON, valid JSON whose root is an array, and an
    /// empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_corrupt_file_warns_naming_it_uses_defaults_and_is_kept(string text)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, text);
        using var host = new HeadlessHost(dataPath: _dir);
        var store = new FilePrefsStore(_dir);
        Assert.False(store.HasKey("anything"));
        Assert.Contains(host.Log, l => l.type == LogType.Warning && l.message.Contains(path));
        // Exactly one copy set aside must hold the old text unchanged; the store then goes on to
        // write a new prefs.json.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.broken-*"))));
        store.Set("k", System.Text.Json.Nodes.JsonValue.Create(1));
        store.Save();
        Assert.Contains("\"k\"", File.ReadAllText(path));
    }

    [Fact]
    public void Type_mismatches_fall_back_instead_of_throwing()
    {
        using var host = new HeadlessHost();
        Prefs.SetString("x", "text");
        Assert.Equal(5, Prefs.GetInt("x", 5));
        Assert.Equal(1.5f, Prefs.GetFloat("x", 1.5f));
        Prefs.SetInt("n", 3);
        Assert.Equal("d", Prefs.GetString("n", "d"));
        // A stored integer may be read as a float, but text and numbers do not convert into each
        // other.
        Assert.Equal(3f, Prefs.GetFloat("n"));
    }
}

public class PrefsSavingTests
{
    [Fact]
    public void Changes_reach_the_file_once_they_settle_without_waiting_for_quit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "roomfall-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(dataPath: dir, persistentPrefs: true);
            var file = Path.Combine(dir, "prefs.json");
            host.Step();
            // Each write comes one step after the last, so the delay never gets to run out during
            // the loop.
            for (int i = 0; i < 10; i++) { Prefs.SetInt("volume", i); host.Step(); }
            Assert.False(File.Exists(file)); // still being changed: nothing written yet
            // Turns the delay from seconds into steps at 60 a second, plus one to get past the
            // boundary. The last value set was 9.
            host.Step((int)(FilePrefsStore.SaveDelay * 60) + 1);
            Assert.Contains("\"volume\": 9", File.ReadAllText(file));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
