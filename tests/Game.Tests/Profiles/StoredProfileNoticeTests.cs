/*
 * Feeds deliberately altered profiles to a new game and checks what it logs, loads and keeps.
 * PlayerWithGold plays and saves a profile in memory, EditBoth alters the stored text, and a
 * second RunKit on the same files loads it. The tests save that kit before they look for the copy
 * with the ".broken" ending.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Vellum.Profiles;

namespace Game.Tests.Profiles;

/// <summary>What a stored profile holds that this version cannot place is said once and kept in a copy, never lost silently.</summary>
public class StoredProfileNoticeTests
{
    static MemoryProfileFiles PlayerWithGold(out string main)
    {
        var files = new MemoryProfileFiles();
        using var kit = new RunKit(files: files);
        kit.Sessions.OnBattleWon();
        kit.Sessions.OnBattleLost(false); // the intro: one battle won, one lost
        // The tests later expect 777 in the wallet: these 727 and 50 that the player has besides.
        kit.Currencies.AddCurrency(CurrencyId.Gold, 727, CurrencyChangeReasonId.Unknown);
        kit.Save();
        main = ProfileController.GetMainProfileFilePath();
        return files;
    }

    /// <summary>
    /// Alters every stored file alike, so no intact copy is left to load from. The keys are copied
    /// into a list first because the entries are reassigned inside the loop.
    /// </summary>
    static void EditBoth(MemoryProfileFiles files, Func<string, string> edit)
    {
        foreach (var path in files.Files.Keys.ToList()) files.Files[path] = edit(files.Files[path]);
    }

    [Fact]
    public void A_damaged_member_name_is_said_once_and_the_file_keeps_what_it_held()
    {
        var files = PlayerWithGold(out var main);
        // Only the case of one letter changes, so names must be matched case-sensitively for this
        // member to count as unknown.
        EditBoth(files, t => t.Replace("\"CurrenciesById\"", "\"CurreNciesById\""));
        var stored = files.Files[main];
        using var kit = new RunKit(files: files);

        var line = Assert.Single(kit.Host.Log, l => l.type == LogType.Warning);
        Assert.Equal($"[CurrenciesModel] The stored Currencies in '{main}' has members the game does not know, left out: CurreNciesById", line.message);
        kit.Save();
        Assert.Equal(stored, files.Files[main + ".broken"]);
        Assert.Contains("\"Amount\":777", files.Files[main + ".broken"]);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("\"\"")]
    [InlineData("\"nightly\"")]
    public void An_unreadable_version_never_migrates_current_data(string version)
    {
        var files = PlayerWithGold(out var main);
        // The version is read from the file, so the replacement fits whatever this build writes.
        // The assertion after the edit catches a replacement that matched nothing.
        var written = (string)JsonNode.Parse(files.Files[main])!["ApplicationVersion"]!;
        EditBoth(files, t => t.Replace("\"ApplicationVersion\":\"" + written + "\"", "\"ApplicationVersion\":" + version));
        Assert.Contains("\"ApplicationVersion\":" + version, files.Files[main]);
        using var kit = new RunKit(files: files);

        Assert.Equal(1, kit.Sessions.WonBattlesCount);
        Assert.Equal(1, kit.Sessions.LostBattlesCount);
        Assert.Equal(777, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        Assert.Single(kit.Host.Log, l => l.type == LogType.Warning && l.message.Contains("nothing is migrated"));
        kit.Save();
        Assert.True(files.Files.ContainsKey(main + ".broken"));
        Assert.Equal(written, (string)JsonNode.Parse(files.Files[main])!["ApplicationVersion"]!);
    }
}
