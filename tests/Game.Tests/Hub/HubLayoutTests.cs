/*
 * Checks the contents of the shipped hub layout and the errors that broken copies of it give.
 * LoadEdited parses the shipped file, applies one edit, writes the result to a temporary file and
 * expects HubLayouts.LoadFile to throw. The Broken table supplies it with edits, each with the
 * member and the reason to look for in the message. One more test loads a whole copied content
 * folder through GameContent.Load, to see which error is told when two things are broken.
 */
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Hosting;
using Game.Scripts.Hub.Layout;
using GameTestSupport;

namespace Game.Tests.Hub;

/// <summary>content/hub/Hub.json: the shipped hub loads, and a broken one stops the load naming the file and the member.</summary>
public sealed class HubLayoutTests
{
    static string ShippedFile => HubLayouts.FileOf(ShippedContent.Folder);

    [Fact]
    public void The_shipped_hub_has_every_building_a_track_and_its_three_ambience_states()
    {
        using var host = new HeadlessHost();
        var hub = ShippedContent.Use().Hub!;
        var ids = hub.Layout.buildings.Select(b => b.id).ToArray();
        // The ids are sorted first, so the order of the buildings in the file is free, but a
        // missing, extra or doubled one fails. The ambience states below are compared in the order
        // of the file.
        Assert.Equal(["Building_Blacksmith", "Building_Headman", "Building_Herbalist", "Building_KeyMaster", "Building_QuestsBoard", "Building_Shop", "Building_Trainer"],
            ids.OrderBy(i => i, StringComparer.Ordinal));
        Assert.Equal(["Day", "Evening", "Night"], hub.Layout.ambience.Select(a => a.name));
        Assert.True(hub.Layout.camera.track.Length >= HubLayouts.MinTrackPoints);
        // A building has a look for every level its balance has.
        foreach (var building in ShippedContent.Use().Balance.buildings.entries)
            Assert.Equal(building.levels.Count, hub.Layout.buildings.Single(b => b.id == building.Id).levels.Length);
    }

    /// <summary>
    /// Returns the error for further checks after making sure that it names the file. Assert.Throws
    /// wants exactly ContentException, so a layout that loads, or that fails in another way, fails
    /// the test here.
    /// </summary>
    static ContentException LoadEdited(Action<JsonObject> edit)
    {
        // Each call parses the file anew, so an edit reaches neither the shipped file nor the next
        // case.
        var node = JsonNode.Parse(File.ReadAllText(ShippedFile))!.AsObject();
        edit(node);
        // Part of a new GUID keeps tests that run at the same time from writing to one file.
        var file = Path.Combine(Path.GetTempPath(), "roomfall-hub-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(file, node.ToJsonString());
        try
        {
            // The database is the shipped one, so the edit is the only thing that can break the
            // load.
            var database = ShippedContent.Use().Database;
            var error = Assert.Throws<ContentException>(() => HubLayouts.LoadFile(file, database));
            Assert.Contains(file, error.Message);
            return error;
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Hands out the node inside the tree, not a copy, so what a caller sets on it ends up in the
    /// written file.
    /// </summary>
    static JsonObject Building(JsonObject hub, int i) => hub["buildings"]![i]!.AsObject();

    /// <summary>
    /// Each row holds the member's path, the edit and a part of the reason. The edits count on the
    /// shipped file's contents: taking away one track point breaks the rule of three only because
    /// the file has exactly three. Where one id or name is copied onto another, GetValue takes the
    /// plain text, since a JSON node that already has a parent cannot be put in a second place.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Broken => new()
    {
        { "$.camera.track", h => h["camera"]!["track"]!.AsArray().RemoveAt(0), "at least 3 points" },
        { "$.buildings[1].id", h => Building(h, 1)["id"] = Building(h, 0)["id"]!.GetValue<string>(), "stands twice" },
        { "$.buildings[0].levels", h => Building(h, 0)["levels"] = new JsonArray(), "" },
        { "$.buildings[2].footprint", h => Building(h, 2)["footprint"] = new JsonObject { ["x"] = 0, ["y"] = 3 }, "must be positive" },
        { "$.ambience[1].name", h => h["ambience"]![1]!["name"] = "Day", "defined twice" },
        { "$.ambience[2].groups[0]", h => h["ambience"]![2]!["groups"]![0] = "torches", "group 'torches'" },
        { "$.props[0].size", h => h["props"]![0]!["size"] = new JsonObject { ["x"] = 1, ["y"] = -1, ["z"] = 1 }, "must be positive" },
        { "$.heroStarts[0]", h => h["heroStarts"]![0]!["position"] = new JsonObject { ["x"] = 500, ["y"] = 0, ["z"] = 0 }, "off the walkable area" },
        // a building set down over the portal's threshold leaves no place to press its button from
        { "$.portal", h => Building(h, 0)["position"] = new JsonObject { ["x"] = 0, ["y"] = 0, ["z"] = 14 }, "" },
        { "$.ground.size", h => h["ground"]!["size"] = new JsonObject { ["x"] = 5, ["y"] = 40 }, "between 10 and 300" },
        { "portal", h => h.Remove("portal"), "" },
        // a shop's stand inside the shop, a reward stand off the ground: no place to stand to use them
        { "$.buildings[2].stands[1]", h => Building(h, 2)["stands"]![1]!["position"] = new JsonObject { ["x"] = 0, ["y"] = 0, ["z"] = 0 }, "" },
        { "$.buildings[1].rewardStand", h => Building(h, 1)["rewardStand"]!["position"] = new JsonObject { ["x"] = 500, ["y"] = 0, ["z"] = 0 }, "" },
        { "$.npcs[1].id", h => h["npcs"]![1]!["id"] = h["npcs"]![0]!["id"]!.GetValue<string>(), "stands twice" },
        { "$.npcs[1].states[0].position", h => h["npcs"]![1]!["states"]![0]!["position"] = new JsonObject { ["x"] = -12.5, ["y"] = 0, ["z"] = -1.5 }, "off the walkable area" },
        { "$.npcs[1].states[1].name", h => h["npcs"]![1]!["states"]![1]!["name"] = h["npcs"]![1]!["states"]![0]!["name"]!.GetValue<string>(), "defined twice" },
        { "$.npcs[0].clickableBuilding", h => h["npcs"]![0]!["clickableBuilding"] = "Building_Castle", "no building Building_Castle" },
        { "$.npcs[0].dialogCutscene", h => h["npcs"]![0]!["dialogCutscene"] = "", "go together" },
        { "$.npcs[2].states", h => h["npcs"]![2]!["states"] = new JsonArray(), "" },
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_whole_content_load_a_broken_hub_is_told_unless_a_broken_record_comes_first(bool recordBroken)
    {
        // The whole content is copied because GameContent.Load reads a folder, and the test must
        // change files in it without touching the shipped ones.
        var folder = Balance.ContentCopy.Make(Path.Combine(Path.GetTempPath(), "roomfall-hub-" + Guid.NewGuid().ToString("N")[..10]), "*");
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder.
            using var host = new HeadlessHost();
            var hubFile = HubLayouts.FileOf(folder);
            var hub = JsonNode.Parse(File.ReadAllText(hubFile))!.AsObject();
            // The same break as in the first row of the table: two track points are left where
            // three are needed.
            hub["camera"]!["track"]!.AsArray().RemoveAt(0);
            File.WriteAllText(hubFile, hub.ToJsonString());
            if (recordBroken)
            {
                var stage = Path.Combine(folder, "balance/stages/Stage_1.json");
                var text = File.ReadAllText(stage);
                // Puts an unknown member into the stage's record. The replacement needs this exact
                // spelling and spacing in the file; without a match the record stays whole, the
                // hub's error comes instead and the check on the file name fails.
                File.WriteAllText(stage, text.Replace("\"name\": \"Room_1_1\"", "\"name\": \"Room_1_1\", \"bogus\": 1", StringComparison.Ordinal));
            }
            var e = Assert.Throws<ContentException>(() => Game.Scripts.Configs.GameContent.Load(folder));
            // With both broken, the record's file is named, so records are told before the hub;
            // with only the hub broken, its own file is.
            Assert.EndsWith(recordBroken ? "Stage_1.json" : HubLayouts.FileName, e.File);
            // A load that failed must not leave a layout published as the current one.
            Assert.Null(HubLayouts.Current);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// The member and the reason are looked for separately, so the wording between them may change.
    /// That the message names the file has already been checked in LoadEdited.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_hub_layout_is_an_error_naming_the_file_and_the_member(string member, Action<JsonObject> edit, string reason)
    {
        using var host = new HeadlessHost();
        var error = LoadEdited(edit);
        Assert.Contains(member, error.Message);
        Assert.Contains(reason, error.Message);
    }
}
