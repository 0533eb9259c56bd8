using Engine.Content;
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;

namespace Game.App;

/// <summary>Developer starts that show the cutscene machinery over a scene: a cutscene played at once, a dialog of the balance.</summary>
public static class DeveloperCutscene
{
    /// <summary>Once the scene is shown the cutscene is made active, as its conditions would; the controller then plays it.</summary>
    public static void PlayOnceShown(AssetDatabase assets, string id, bool afterRoom) => DeveloperRoom.OnceShown(afterRoom, () =>
    {
        if (!assets.TryGet<CutsceneBalance>(id, out var cutscene) || cutscene == null) EngineLog.Error("--cutscene: no cutscene named " + id);
        else if (Core.Models.Cutscenes is not { } model) EngineLog.Error("--cutscene: there are no cutscenes in this game");
        else model.ActivateCutscene(cutscene);
    });

    public static void ShowDialogOnceShown(AssetDatabase assets, string id, bool afterRoom) => DeveloperRoom.OnceShown(afterRoom, () =>
    {
        if (!assets.TryGet<DialogBalance>(id, out var dialog) || dialog == null) EngineLog.Error("--open-window Dialog: no dialog named " + id);
        else Game.Scripts.Windows.Speeches.DialogWindowOpener.OpenDialog(dialog);
    });
}
