/*
 * Edits shared balance, configuration and room layout data under a live kit and checks that
 * disposing that kit throws, so a changed value cannot pass silently into the next test. Changes
 * names the edits, Change carries one out in place, and the next RunKit must then hold a newly
 * loaded balance. The last test covers the permitted ways: kits that only read get the same
 * balance object, and a kit built with an edit gets its own.
 */
using Game.Scripts.Rooms.Layouts;
using Game.Tests.Characters;

namespace Game.Tests.Support;

/// <summary>The shipped content the kits share: a test that changes it fails, and the tests after it get it whole.</summary>
public sealed class ShippedContentTests
{
    public static TheoryData<string> Changes => ["a balance figure", "an entry dropped", "a configuration value", "a room's layout"];

    static void Change(string change)
    {
        var content = ShippedContent.Use();
        switch (change)
        {
            case "a balance figure": content.Balance.perks.entries[0].weight += 1f; break;
            case "an entry dropped": content.Balance.currencies.entries = content.Balance.currencies.entries[1..]; break;
            case "a configuration value": content.Config.cloud.cloudConnectTimeout += 1f; break;
            case "a room's layout": RoomLayouts.Loaded.Values.First().Layout.floor.size *= 2f; break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_test_that_changes_the_shared_content_fails_and_the_next_kit_loads_it_afresh(string change)
    {
        var kit = new RunKit();
        var shared = ShippedContent.Use();
        // The edit falls between creating and disposing the kit, because Dispose is the step that
        // has to notice it and throw.
        Change(change);
        var e = Assert.Throws<InvalidOperationException>(kit.Dispose);
        Assert.Contains("changed the shipped content", e.Message);

        using var next = new RunKit();
        var fresh = ShippedContent.Use();
        Assert.NotSame(shared.Balance, fresh.Balance);
        // Passes only if the reload also left nothing changed, whichever of the four edits came
        // before.
        ShippedContent.CheckUnchanged();
    }

    [Fact]
    public void A_kit_that_shares_an_edited_content_fails_too_when_a_test_changes_it()
    {
        var kit = new CharacterKit();
        kit.Balance.perks.entries[0].weight += 1f;
        var e = Assert.Throws<InvalidOperationException>(kit.Dispose);
        Assert.Contains("pinned enemies", e.Message);
    }

    [Fact]
    public void Kits_that_only_read_share_one_load_and_an_edit_gets_its_own()
    {
        Game.Scripts.Balance.GameBalance first, second, edited;
        using (var kit = new RunKit()) first = kit.Balance;
        using (var kit = new RunKit()) second = kit.Balance;
        // An edit handed to the constructor is allowed, so this kit's disposal must not throw.
        using (var kit = new RunKit(editBalance: b => b.perks.entries[0].weight += 1f)) edited = kit.Balance;
        Assert.Same(first, second);
        Assert.NotSame(first, edited);
        Assert.NotEqual(edited.perks.entries[0].weight, first.perks.entries[0].weight);
    }
}
