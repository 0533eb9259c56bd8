using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Vellum.Tools.Routines;

namespace Game.Scripts.Windows.Talents;

/// <summary>
/// Developer samples of the talents windows: "rich" with shards, essence and a few talents bought, "swipe" caught
/// half way to the next board, "stats" with the stats unfolded; the confirmation's "empty" shows an empty board.
/// </summary>
public static class TalentsWindowSamples
{
    public static readonly string[] WindowSamples = { "rich", "swipe", "stats" };
    public static readonly string[] ConfirmSamples = { "empty" };

    public static string[]? For(WindowId id) => id switch
    {
        WindowId.PlayerTalents => WindowSamples,
        WindowId.TalentEquipConfirmation => ConfirmSamples,
        _ => null,
    };

    public static void Open(WindowId id, string sample)
    {
        var talents = Core.Models.Talents;
        if (talents == null) return;
        if (id == WindowId.TalentEquipConfirmation)
        {
            talents.CurrentTalentsGrid.Clear();
            Core.Windows.Opener.OpenDefaultWindow(id);
            return;
        }
        var wallet = Core.Models.Currencies;
        wallet?.SetCurrencyAmount(CurrencyId.SoulShards, 400, CurrencyChangeReasonId.Cheats);
        wallet?.SetCurrencyAmount(CurrencyId.SoulEssence, 3, CurrencyChangeReasonId.Cheats);
        if (talents.PlayerLevel < 2) talents.TryLevelUpPlayer();
        var grid = talents.CurrentTalentsGrid;
        if (grid.Count > 1 && grid[0].Count > 3 && grid[0][3] is { IsEquipped: false } might) talents.TryEquipTalent(might);
        if (grid.Count > 1 && grid[1].Count > 3 && grid[1][3] is { IsEquipped: false } backstab) talents.TryEquipTalent(backstab);
        Core.Windows.Opener.OpenDefaultWindow(id);
        if (sample == "rich") return;
        Routines.WaitForSecondsRealtime(0.5f, () =>
        {
            var window = SceneObject.FindFirst<PlayerTalentsWindow>();
            if (window == null) return;
            if (sample == "stats") SceneObject.FindFirst<StatsPanelController>()?.Open();
            else
            {
                // Slow enough to be caught half way.
                window.pageSwiper.easingDuration = 6f;
                window.pageSwiper.SelectPage(window.pageSwiper.CurrentPageId + 1);
            }
        });
    }
}
