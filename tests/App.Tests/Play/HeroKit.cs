using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;

namespace App.Tests.Play;

/// <summary>
/// What a player has built up between runs: items worn at their forge levels, the trainer's player level and
/// talents bought on the board. Put on before the first room's hero is made, as the hub would have left it.
/// </summary>
public sealed record HeroKit(string Name, (string item, int level)[] Items, int PlayerLevel, string[] Talents)
{
    /// <summary>A hero who won the first stage once and spent nothing: the kit a new profile starts with.</summary>
    public static readonly HeroKit FirstWin = new("first win", [], 1, []);

    /// <summary>A hero of a few runs: an axe and iron raised at the forge (60 ore) and two talents (30 soul shards).</summary>
    public static readonly HeroKit Veteran = new("veteran",
        [("Item_Axe", 2), ("Item_Shoulder_Iron", 1), ("Item_Boots_Iron", 1), ("Item_Gloves_Iron", 1)], 1, ["Talent_Vigor", "Talent_Might"]);

    public override string ToString() => Name;

    /// <summary>Puts the kit on once the first scene after start-up is loaded (before a developer room's hero).</summary>
    public void PutOnOnceStarted()
    {
        Action<Scene, LoadMode>? onLoaded = null;
        onLoaded = (scene, _) =>
        {
            if (scene.Name is "Preloader" or "Initializer" || Core.Models.Items == null) return;
            SceneManager.SceneLoaded -= onLoaded;
            PutOn();
        };
        SceneManager.SceneLoaded += onLoaded;
    }

    void PutOn()
    {
        foreach (var (id, level) in Items)
        {
            Assert.True(Core.Balance.items.TryGetEntryById(id, out var item), id);
            Core.Models.Items.EquipItem(Core.Models.Items.AddItem(item!, ItemQualityId.Common, level));
        }
        Core.Models.Talents!.PlayerLevel = PlayerLevel;
        foreach (var id in Talents)
        {
            var info = Core.Models.Talents.CurrentTalentsGrid.SelectMany(row => row).FirstOrDefault(t => t?.Balance.Id == id);
            Assert.True(info is { IsReachable: true, Price: not null }, $"talent {id} is not on sale at the start of the board");
            Core.Models.Currencies.AddCurrency(info!.Price!, Game.Scripts.Models.CurrencyChangeReasonId.Cheats);
            Core.Models.Talents.TryEquipTalent(info);
            Assert.True(info.IsEquipped, id);
        }
    }
}
