/*
 * Boots the game twice over one temporary data directory and checks that a damaged saved run still
 * opens. The first host starts a run, notes its room and saves. With that host disposed, the
 * stored JSON is edited by hand, and a second host must then load it into the same room with a
 * warning but no error. The directory is deleted at the end even when an assertion fails.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Scenes;
using Game.App;
using Game.Scripts;
using Vellum.Profiles;

namespace App.Tests;

/// <summary>The whole start, hero and room included, over a stored run holding values no play could produce.</summary>
public class StoredRunStartTests
{
    static bool InRoom() => SceneManager.ActiveScene.Name.StartsWith("Room_", StringComparison.Ordinal);

    [Fact]
    public void A_run_with_no_bonus_list_and_a_perk_quality_its_table_lacks_starts_in_its_room()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-run-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            string room;
            using (var host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true, throwOnCallbackError: false))
            {
                Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
                Assert.True(host.RunUntil(InRoom, 300));
                room = SceneManager.ActiveScene.Name;
                Core.Profile.Save();
                // Saving can span frames, so the host is stepped until it ends; otherwise the
                // edits below could hit missing or half-written files.
                Assert.True(host.RunUntil(() => !ProfileController.Instance.IsSaving, 60));
            }
            // Both files get the same edit, so the second boot meets the bad values whichever one
            // it reads.
            foreach (var name in new[] { "profile.json", "backup.json" })
            {
                var path = Path.Combine(dataDir, "profile", name);
                var root = JsonNode.Parse(File.ReadAllText(path))!;
                var run = root["Nodes"]!["Sessions"]!["CurrentSession"]!;
                run["Bonuses"] = null;
                run["Perks"] = new JsonObject { ["Perk_Blaze"] = 99 };
                File.WriteAllText(path, root.ToJsonString());
            }

            using (var host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true, throwOnCallbackError: false))
            {
                Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
                Assert.True(host.RunUntil(InRoom, 300));
                host.Step(60);
                // With throwOnCallbackError off, a failing callback does not stop the run, so the
                // recorded error is checked here.
                Assert.Null(host.Loop.LastCallbackError);
                Assert.Equal(room, SceneManager.ActiveScene.Name);
                Assert.DoesNotContain(host.Log, l => l.type == LogType.Error);
                Assert.Contains(host.Log, l => l.type == LogType.Warning && l.message.Contains("perk \"Perk_Blaze\" has no quality 99"));
                var current = Core.Models.Sessions.Current;
                Assert.True(current.IsActive);
                // The null list must come back as an empty one, while the perk with the unknown
                // quality stays active.
                Assert.Empty(current.Bonuses.Bonuses);
                Assert.Single(current.Bonuses.GetActivePerks());
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
