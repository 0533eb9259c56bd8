using Engine.Scenes;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Models.Items;

namespace Game.Scripts.Player;

/// <summary>
/// Keeps the hero's worn look to the player's items while a room lives: an item put on shows at once; an item
/// taken off gives its slot back to the hero's own default item, or leaves it bare when he has none there.
/// </summary>
public sealed class PlayerEquipmentLook
{
    readonly Action<ItemInfo> _onEquipped;
    readonly Action<ItemInfo> _onUnEquipped;
    ItemsModel? _items;
    CharacterOperator? _hero;

    public PlayerEquipmentLook()
    {
        _onEquipped = OnEquipped;
        _onUnEquipped = OnUnEquipped;
    }

    public void Attach(CharacterOperator hero, ItemsModel items)
    {
        Detach();
        _hero = hero;
        _items = items;
        items.ItemEquippedEvent += _onEquipped;
        items.ItemUnEquippedEvent += _onUnEquipped;
    }

    public void Detach()
    {
        if (_items != null)
        {
            _items.ItemEquippedEvent -= _onEquipped;
            _items.ItemUnEquippedEvent -= _onUnEquipped;
        }
        _items = null;
        _hero = null;
    }

    void OnEquipped(ItemInfo info)
    {
        if (_hero.IsAlive()) Show(_hero!, info.ItemBalance);
    }

    void OnUnEquipped(ItemInfo info)
    {
        if (!_hero.IsAlive()) return;
        var slot = info.ItemBalance.equipmentId;
        var fallback = DefaultOf(_hero!, slot);
        if (fallback != null) Show(_hero!, fallback);
        else if (slot == ItemEquipmentId.Weapon) _hero!.EquipmentController.UnEquipWeaponAt(0);
        else _hero!.EquipmentController.UnEquipItem(slot);
    }

    static ItemBalance? DefaultOf(CharacterOperator hero, ItemEquipmentId slot)
    {
        foreach (var initial in hero.balance.equippedItems)
            if (initial?.item != null && initial.item.equipmentId == slot) return initial.item;
        return null;
    }

    /// <summary>One weapon in the hand: the one held goes before the next is made.</summary>
    public static void Show(CharacterOperator hero, ItemBalance item)
    {
        var equipment = hero.EquipmentController;
        if (item.equipmentId == ItemEquipmentId.Weapon) equipment.UnEquipWeaponAt(0);
        equipment.EquipItem(item);
    }
}
