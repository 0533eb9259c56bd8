/*
 * Checks the balance sections, the number ranges and the localisation key by means of small entry
 * and section types declared first. Those types cover text, enumeration and integer ids, asset
 * entries named after their asset, and sections nested in a section. Numbers builds most of the
 * sections, and Errors reads what a failed look-up left in the host's log. A section builds its id
 * table on the first look-up, so a test has to fill in the entries before asking for one.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using BalanceRange = Game.Scripts.Balance.Range;

namespace Game.Tests.Balance;

public sealed class NumberEntry : SerializableClassBalanceEntry<string>
{
    /// <summary>
    /// Numbers sets this to the entry's position, which tells two entries with the same id apart.
    /// </summary>
    public int value;

    // Equal by content, so a look-up by identity is told apart from one by equality.
    public override bool Equals(object? obj) => obj is NumberEntry other && other.id == id && other.value == value;
    /// <summary>
    /// Uses the same two fields as Equals, so equal entries have equal hash codes.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(id, value);
}

public sealed class NumbersSection : SerializableClassesBalanceSection<string, NumberEntry> { }

public enum Element { Fire, Ice, Poison }
public sealed class ElementEntry : SerializableClassBalanceEntry<Element> { }
public sealed class ElementsSection : SerializableClassesBalanceSection<Element, ElementEntry> { }

public sealed class ItemBalance : AssetBalanceEntry
{
    /// <summary>
    /// Counts the calls to Validate, so a test can see that an item was reached, and reached only
    /// once.
    /// </summary>
    public int validated;
    public override void Validate() { base.Validate(); validated++; }
}
public sealed class ItemsSection : AssetsBalanceSection<ItemBalance> { }
/// <summary>
/// Its entries are themselves sections, which makes a two-level tree: a look-up gives a section,
/// which is then asked for an item.
/// </summary>
public sealed class ShopSection : AssetsBalanceSection<ItemsSection> { }

/// <summary>
/// A common base for entries of different kinds, so one section can hold both and be searched by
/// concrete type.
/// </summary>
public abstract class ActionEntry : SerializableClassBalanceEntry<int> { }
public sealed class HealAction : ActionEntry { }
public sealed class HitAction : ActionEntry { }
public sealed class ActionsSection : SerializableReferencesBalanceSection<int, ActionEntry> { }

public sealed class BalanceFrameworkTests : IDisposable
{
    /// <summary>
    /// The fixed seed keeps the host's random numbers the same from run to run.
    /// </summary>
    readonly HeadlessHost _host = new(seed: 7);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The value of each entry is its position in ids, and no ids at all gives an empty section.
    /// </summary>
    static NumbersSection Numbers(bool allowNotUnique, params string[] ids) => new()
    {
        Name = "Numbers",
        allowNotUniqEntries = allowNotUnique,
        entries = ids.Select((id, i) => new NumberEntry { id = id, value = i }).ToArray(),
    };

    /// <summary>
    /// Read from the log anew on each use, so it includes errors logged since the last look.
    /// Warnings are left out.
    /// </summary>
    List<string> Errors => _host.Log.Where(l => l.type == LogType.Error).Select(l => l.message).ToList();

    /// <summary>
    /// Both ways give null for an unknown id, but only GetEntryById logs. The count is still one
    /// after the two Try calls.
    /// </summary>
    [Fact]
    public void An_unknown_id_is_logged_with_the_section_and_gives_nothing_but_trying_logs_nothing()
    {
        var section = Numbers(false, "A", "B");

        Assert.Null(section.GetEntryById("C"));
        Assert.Equal(["[NumbersSection] Entry with Id \"C\" is not found\nat Numbers"], Errors);

        Assert.False(section.TryGetEntryById("C", out var missing));
        Assert.Null(missing);
        Assert.True(section.TryGetEntryById("B", out var b));
        Assert.Equal(1, b.value);
        Assert.Single(Errors);
    }

    /// <summary>
    /// Validation clears or sets the flags one by one and throws at the first repeat. A and B are
    /// cleared and the second A is flagged, while D keeps its old flag because the check never got
    /// that far.
    /// </summary>
    [Fact]
    public void Repeated_ids_fail_validation_naming_the_id_and_the_section_and_flag_the_repeat()
    {
        var section = Numbers(false, "A", "B", "A", "D");
        section.entries[3].IsIdNotUnique = true; // left from an earlier check
        // Flags the first three wrongly beforehand, so the false values expected below prove that
        // validation clears them.
        foreach (var e in section.entries.Take(3)) e.IsIdNotUnique = true;

        var e1 = Assert.Throws<ApplicationException>(section.Validate);
        Assert.Equal("Duplicated entry \"A\" in Numbers", e1.Message);
        Assert.Equal([false, false, true, true], section.entries.Select(IsFlagged));
    }

    /// <summary>
    /// Allowing repeats stops the exception but not the flag. A look-up for "A" gives the entry at
    /// position 2, as a later one replaces an earlier one in the table.
    /// </summary>
    [Fact]
    public void Sections_that_allow_repeats_validate_and_the_last_repeat_wins_a_look_up()
    {
        var section = Numbers(true, "A", "B", "A");
        section.Validate();
        Assert.Equal([false, false, true], section.entries.Select(IsFlagged));
        Assert.Same(section.entries[2], section.GetEntryById("A"));
        Numbers(false).Validate(); // an empty section passes
    }

    [Fact]
    public void Enumeration_ids_are_named_in_messages()
    {
        var section = new ElementsSection
        {
            Name = "Elements",
            entries = [new() { id = Element.Fire }, new() { id = Element.Ice }, new() { id = Element.Fire }],
        };
        Assert.Null(section.GetEntryById(Element.Poison));
        Assert.Equal(["[ElementsSection] Entry with Id \"Poison\" is not found\nat Elements"], Errors);
        Assert.Equal("Duplicated entry \"Fire\" in Elements", Assert.Throws<ApplicationException>(section.Validate).Message);
    }

    /// <summary>
    /// Covers an index below zero, one equal to the number of entries, and the largest int. Each is
    /// logged and gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_entries_is_logged_and_gives_nothing(int index)
    {
        var section = Numbers(false, "A", "B");
        Assert.Null(section.GetEntryByIndex(index));
        Assert.Equal([$"[NumbersSection] Entry with index \"{index}\" is out of range\nat Numbers"], Errors);
        Assert.Same(section.entries[1], section.GetEntryByIndex(1));
    }

    /// <summary>
    /// The twin equals the second entry by content, yet its index is -1 because it is another
    /// object. NumberEntry overrides Equals to make this difference visible.
    /// </summary>
    [Fact]
    public void The_index_of_an_entry_is_found_by_identity_not_equality()
    {
        var section = Numbers(false, "A", "B");
        var twin = new NumberEntry { id = "B", value = 1 };
        Assert.Equal(section.entries[1], twin);
        Assert.Equal(-1, section.GetIndexOfEntry(twin));
        Assert.Equal(1, section.GetIndexOfEntry(section.entries[1]));
    }

    /// <summary>
    /// After the first look-up the table stays as it was: "Z" is not found in the new array and "A"
    /// still is, though it has left the entries.
    /// </summary>
    [Fact]
    public void The_id_table_is_built_once_and_not_rebuilt_when_entries_change()
    {
        var section = Numbers(false, "A");
        Assert.NotNull(section.GetEntryById("A"));
        section.entries = [new NumberEntry { id = "Z" }];
        Assert.False(section.TryGetEntryById("Z", out _));
        Assert.True(section.TryGetEntryById("A", out _));
    }

    [Fact]
    public void An_asset_entry_takes_its_asset_name_as_id()
    {
        var item = new ItemBalance();
        // With no asset name set, the id reads "Missing" and not null.
        Assert.Equal("Missing", item.Id);
        item.Name = "Sword";
        Assert.Equal("Sword", item.Id);
        Assert.Equal("Sword", item.ToString());

        // Registering gives the asset its name from the last part of the path, and the id follows
        // from that.
        Resources.Register("Balance/Items/Axe", new ItemBalance());
        Assert.Equal("Axe", Resources.Load<ItemBalance>("Balance/Items/Axe")!.Id);
    }

    /// <summary>
    /// One call on the outer section goes down both levels, and a count of 1 shows that no item was
    /// validated twice.
    /// </summary>
    [Fact]
    public void Asset_sections_validate_their_entries_and_are_entries_of_other_sections_by_name()
    {
        var weapons = new ItemsSection { Name = "Weapons", entries = [new() { Name = "Sword" }, new() { Name = "Axe" }] };
        var armour = new ItemsSection { Name = "Armour", entries = [new() { Name = "Helmet" }] };
        var shop = new ShopSection { Name = "Shop", entries = [weapons, armour] };

        shop.Validate(); // validating the shop validates its sections and their items
        Assert.Equal([1, 1], weapons.entries.Select(e => e.validated));
        Assert.Same(armour, shop.GetEntryById("Armour"));
        Assert.Same(weapons.entries[1], shop.GetEntryById("Weapons")!.GetEntryById("Axe"));
    }

    [Fact]
    public void Entries_of_several_kinds_are_found_by_kind()
    {
        var section = new ActionsSection { Name = "Actions", entries = [new HealAction { id = 1 }, new HitAction { id = 2 }] };
        Assert.Same(section.entries[1], section.GetEntryByType<HitAction>());
        Assert.Same(section.entries[0], section.GetEntryById(1));
    }

    /// <summary>
    /// Both ends can be drawn, so there is one value more than GetLength says: -2 to 2 has length 4
    /// and five values, and 3 to 3 has length 0 and one value.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 1)]
    public void Integer_ranges_yield_every_value_from_min_to_max(int min, int max)
    {
        var range = new BalanceRange.Int(min, max);
        Assert.Equal(max - min, range.GetLength());
        var seen = new HashSet<int>();
        // Enough draws for each of the at most five values to turn up, so a missing end would show
        // in the set.
        for (int i = 0; i < 2000; i++) seen.Add(range.GetRandom());
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Fact]
    public void Float_ranges_stay_within_both_ends()
    {
        var range = new BalanceRange.Float(1.5f, 2.5f);
        Assert.Equal(1f, range.GetLength());
        for (int i = 0; i < 2000; i++) Assert.InRange(range.GetRandom(), 1.5f, 2.5f);
        // Equal ends are allowed and give that very number.
        Assert.Equal(4f, new BalanceRange.Float(4f, 4f).GetRandom());
    }

    [Fact]
    public void A_localisation_key_reads_as_its_term_and_translates_through_the_tables()
    {
        var key = new LocalizationKey("shop.title");
        Assert.Equal("shop.title", key.ToString());
        Assert.Equal("shop.title", key.GetTranslation()); // no running loop: the term itself
        using var host = new HeadlessHost();
        // Until a translation is supplied here the key can only give back its own term.
        LocalizationKey.Translate = term => term == "shop.title" ? "Shop" : term;
        Assert.Equal("Shop", key.GetTranslation());
    }

    [Fact]
    public void Look_ups_after_the_first_allocate_nothing()
    {
        var section = Numbers(false, "A", "B", "C");
        // Builds the id table before the measuring starts, since that first look-up does allocate.
        section.GetEntryById("A");
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result. The loop asks for known ids, because an unknown one would make GetEntryById
        // build a log message.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            section.GetEntryById("B");
            section.TryGetEntryById("C", out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The flag has no getter in the entry interface; read it from the record.
    static bool IsFlagged(NumberEntry e) => e.IsIdNotUnique;
}
