/*
 * Checks how loading hints are gathered from localized texts and handed out. Collect registers
 * numbered texts and activates a controller, which fills a static list; GetHint then serves from
 * that list without needing the controller. Each test takes a new host first, and the logged
 * errors tell a list that was not filled from one that is empty.
 */
using Game.Scripts.Preloader;

namespace Game.Tests.Startup;

public class HintsTests
{
    static HintsController Collect(params int[] numbers)
    {
        StartupKit.UseTexts(numbers.Select(n => ($"hint.{n}", $"Hint {n}")).ToArray());
        var o = new Engine.Scenes.SceneObject("Hints");
        // Kept inactive until the key format is set, because the hints are gathered on activation.
        // The texts must be registered by then too.
        o.SetActive(false);
        var hints = o.AddComponent<HintsController>();
        hints.locKeyFormat = "hint.{0}";
        o.SetActive(true);
        return hints;
    }

    /// <summary>
    /// With 1, 2 and 4 present the search stops at the missing 3 and yields two; with 2 and 3 it
    /// stops at once and yields none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 3)]
    [InlineData(new[] { 1, 2, 4 }, 2)]
    [InlineData(new[] { 2, 3 }, 0)]
    [InlineData(new int[0], 0)]
    public void Hints_are_numbered_from_one_and_the_first_gap_ends_the_list(int[] present, int expected)
    {
        using var host = StartupKit.NewHost();
        Collect(present);
        Assert.Equal(expected, HintsController.Hints!.Count);
        Assert.All(HintsController.Hints, h => Assert.Matches(@"^hint\.[1-3]$", h.key));
    }

    [Fact]
    public void Hints_come_one_after_another_in_one_shuffled_order_and_start_over_at_the_end()
    {
        using var host = StartupKit.NewHost();
        Collect(1, 2, 3);
        var first = new[] { HintsController.GetHint(), HintsController.GetHint(), HintsController.GetHint() };
        // Sorted before comparing, since the shuffled order is not known. The fourth and fifth
        // requests must then repeat the first and second.
        Assert.Equal(new[] { "Hint 1", "Hint 2", "Hint 3" }, first.OrderBy(h => h));
        Assert.Equal(first[0], HintsController.GetHint());
        Assert.Equal(first[1], HintsController.GetHint());
    }

    [Fact]
    public void Without_hints_every_request_logs_why_and_gives_an_empty_text()
    {
        using var host = StartupKit.NewHost();
        // Asked before any controller has run, which gives a different message from the two
        // requests after an empty collection.
        Assert.Equal("", HintsController.GetHint());
        Collect();
        Assert.Equal("", HintsController.GetHint());
        Assert.Equal("", HintsController.GetHint());
        var errors = host.Lines(Engine.Hosting.LogType.Error);
        Assert.Equal(new[] { "[HintsController] Hints are not initialized", "[HintsController] Hints count is zero", "[HintsController] Hints count is zero" }, errors);
    }

    [Fact]
    public void A_format_without_a_number_finds_its_one_term_once()
    {
        using var host = StartupKit.NewHost();
        StartupKit.UseTexts(("hint", "The only hint"));
        var o = new Engine.Scenes.SceneObject("Hints");
        o.SetActive(false);
        // Without a placeholder, every number formats to the same key, which exists. Counting up
        // until a key is missing would therefore not end, so the term must be taken once.
        o.AddComponent<HintsController>().locKeyFormat = "hint";
        o.SetActive(true);
        Assert.Single(HintsController.Hints!);
    }
}
