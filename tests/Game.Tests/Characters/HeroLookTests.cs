/*
 * Equips and removes items on a hero in a loaded combat room and compares the looks found in his
 * transform tree with the expected ones. Looks edits the balance before the room exists, Room
 * builds the kit and loads the room, Give adds an item to the player's items, and Worn turns the
 * tree into sorted text. After each change of equipment the host is stepped once before the look
 * is read.
 */
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Operator;
using Game.Tests.Battle;

namespace Game.Tests.Characters;

/// <summary>The hero in a room wears what the player has equipped, and changes the moment an item goes on or off.</summary>
public sealed class HeroLookTests
{
    const string IronShoulder = "Item_Shoulder_Iron";

    /// <summary>The axe and the leather shoulders get their own looks; an iron shoulder item joins the balance.</summary>
    static void Looks(GameBalance b)
    {
        b.items.GetEntryById("Item_Axe")!.weaponTemplate = "Weapon_Axe";
        var leather = b.items.GetEntryById("Item_Shoulder_Leather")!;
        leather.equipmentTemplate = "Armour_Pauldron_Leather";
        // Takes the same Shoulder slot as the leather, so equipping one pushes out the other, and
        // shares the leather's stat and quality tables by reference.
        var iron = new ItemBalance
        {
            Name = IronShoulder, equipmentId = ItemEquipmentId.Shoulder, equipmentTemplate = "Armour_Pauldron_Iron",
            statValuesByLevel = leather.statValuesByLevel, qualities = leather.qualities,
        };
        b.items.entries = [.. b.items.entries, iron];
    }

    static CombatRoomTests.Kit Room()
    {
        var kit = new CombatRoomTests.Kit(Looks);
        kit.LoadCurrentRoom();
        return kit;
    }

    /// <summary>Names of the item looks alive on the hero, with the bones their parts hang from.</summary>
    static List<string> Worn(CharacterOperator hero)
    {
        var found = new List<string>();
        void Walk(Transform t)
        {
            // Leaves out a destroyed object with all below it, so a look that is replaced but
            // still attached to the tree does not count as worn.
            if (t.Owner.IsDestroyed) return;
            var name = t.Owner.Name;
            // A weapon is counted by its root and armour by its parts, because the parts are what
            // hang from the bones.
            if (name.StartsWith("Weapon_", StringComparison.Ordinal) && !name.EndsWith(" Part", StringComparison.Ordinal)) found.Add(name + " in " + t.Parent!.Owner.Name);
            else if (name.StartsWith("Armour_", StringComparison.Ordinal) && name.EndsWith(" Part", StringComparison.Ordinal))
            {
                // Cuts the five characters of " Part": "Armour_Pauldron_Iron Part" under ArmL
                // becomes "Armour_Pauldron_Iron on ArmL". Several parts on one bone give a single
                // entry.
                var entry = name[..^5] + " on " + t.Parent!.Owner.Name;
                if (!found.Contains(entry)) found.Add(entry);
            }
            foreach (var child in t.Children) Walk(child);
        }
        Walk(hero.Transform);
        // Makes the result independent of the order of children in the tree; the expected lists
        // must be in ordinal order too.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// The item is owned but not yet worn; EquipItem does that. An id missing from the balance
    /// makes First throw.
    /// </summary>
    static ItemInfo Give(CombatRoomTests.Kit kit, string id) =>
        kit.Run.Items.AddItem(kit.Run.Balance.items.entries.First(e => e.Id == id), ItemQualityId.Common, 0);

    [Fact]
    public void An_equipped_weapon_replaces_the_sword_in_the_hand_and_taking_it_off_brings_the_sword_back()
    {
        using var kit = Room();
        Assert.Equal(["Weapon_Sword in WeaponContainer 0"], Worn(kit.Hero));

        kit.Run.Items.EquipItem(Give(kit, "Item_Axe"));
        kit.Run.Host.Step();
        Assert.Equal(["Weapon_Axe in WeaponContainer 0"], Worn(kit.Hero));
        // The weapon shown and the weapon the manager holds in slot 0 must be one object, not two
        // of the same kind.
        Assert.Same(kit.Hero.EquipmentController.WeaponVisuals[0], kit.Hero.WeaponsManager.GetWeaponAt(0));

        kit.LoadCurrentRoom(); // the next room's hero starts out wearing it
        Assert.Equal(["Weapon_Axe in WeaponContainer 0"], Worn(kit.Hero));

        kit.Run.Items.UnequippItemByEquipmentId(ItemEquipmentId.Weapon);
        kit.Run.Host.Step();
        Assert.Equal(["Weapon_Sword in WeaponContainer 0"], Worn(kit.Hero));
        Assert.Same(kit.Hero.EquipmentController.WeaponVisuals[0], kit.Hero.WeaponsManager.GetWeaponAt(0));
    }

    [Fact]
    public void Armour_binds_to_both_arms_a_replacement_leaves_only_itself_and_taking_it_off_leaves_the_shoulders_bare()
    {
        using var kit = Room();
        var leather = Give(kit, "Item_Shoulder_Leather");
        var iron = Give(kit, IronShoulder);

        kit.Run.Items.EquipItem(leather);
        kit.Run.Host.Step();
        Assert.Equal(["Armour_Pauldron_Leather on ArmL", "Armour_Pauldron_Leather on ArmR", "Weapon_Sword in WeaponContainer 0"], Worn(kit.Hero));

        // The leather is not taken off first, so the replacement itself has to clear it from both
        // arms.
        kit.Run.Items.EquipItem(iron);
        kit.Run.Host.Step();
        Assert.Equal(["Armour_Pauldron_Iron on ArmL", "Armour_Pauldron_Iron on ArmR", "Weapon_Sword in WeaponContainer 0"], Worn(kit.Hero));
        Assert.NotNull(kit.Hero.EquipmentController.GetEquipment(ItemEquipmentId.Shoulder));

        kit.Run.Items.UnequippItemByEquipmentId(ItemEquipmentId.Shoulder);
        kit.Run.Host.Step();
        Assert.Equal(["Weapon_Sword in WeaponContainer 0"], Worn(kit.Hero));
        Assert.Null(kit.Hero.EquipmentController.GetEquipment(ItemEquipmentId.Shoulder));
    }
}
