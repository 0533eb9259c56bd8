using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models;
using Game.Scripts.Windows.Forge;

namespace Game.App;

/// <summary>
/// The developer start of <c>--open-window Forge:fuse</c> and <c>Forge:top</c>: the profile gets items worth forging and ore, the forge opens and
/// shows a fuse ready (three equal swords in its boxes), the refine panel holding an item at its top level, or
/// one whose next level the player cannot pay.
/// </summary>
static class DeveloperForge
{
    public const string Fuse = "fuse";
    public const string Top = "top";
    public const string Poor = "poor";

    public static void Show(string state)
    {
        var items = Core.Models.Items;
        var balance = Core.Balance.items;
        ItemBalance Kind(string id) => balance.GetEntryById(id) ?? throw new InvalidOperationException("--open-window Forge: no item " + id);
        var swords = new List<ItemInfo>();
        for (int level = 1; level <= 3; level++) swords.Add(items.AddItem(Kind("Item_Sword"), ItemQualityId.Common, level));
        var axe = Kind("Item_Axe");
        var top = items.AddItem(axe, ItemQualityId.Good, axe.MaxLevel);
        items.AddItem(Kind("Item_Boots_Leather"), ItemQualityId.Good, 2);
        items.AddItem(Kind("Item_Gloves_Leather"), ItemQualityId.Rare, 1);
        items.AddItem(Kind("Item_Shoulder_Leather"), ItemQualityId.Common, 0);
        if (state != Poor) Core.Models.Currencies.AddCurrency(CurrencyId.Ore, 120, CurrencyChangeReasonId.Cheats);

        Core.Windows.Opener.OpenDefaultWindow(Game.Scripts.Windows.WindowId.Forge);
        var window = Engine.Scenes.SceneObject.FindFirst<ForgeWindow>();
        if (window == null)
        {
            EngineLog.Error("--open-window Forge: the forge did not open");
            return;
        }
        // Buttons take no clicks while the window opens.
        Vellum.Windows.WindowController.StateChangedDelegate? onState = null;
        onState = s =>
        {
            if (s != Vellum.Windows.WindowState.Opened) return;
            window.Controller.StateChangedEvent -= onState;
            if (state == Fuse)
            {
                window.ShowFuse();
                foreach (var sword in swords) Tap(window, sword);
            }
            else Tap(window, state == Top ? top : swords[^1]);
        };
        window.Controller.StateChangedEvent += onState;
    }

    // As the player's click on the item's inventory slot.
    static void Tap(ForgeWindow window, ItemInfo item)
    {
        if (window.itemsPanel.TryGetSlot(item.SerialNumber, out var slot)) slot.slotButton.Click();
        else EngineLog.Error("--open-window Forge: item " + item.SerialNumber + " is not listed");
    }
}
