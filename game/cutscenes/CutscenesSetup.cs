using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Cutscenes.View;
using Game.Scripts.Rooms.Helpers;

namespace Game.Scripts.Cutscenes;

/// <summary>Makes the cutscene machinery of the game and hooks the speeches to the dialog window and the model.</summary>
public static class CutscenesSetup
{
    /// <summary>Over the HUD and the windows: the guidance points at window controls too.</summary>
    public const int OverlaySortOrder = 30;

    /// <summary>The controller with its overlay, kept across loads.</summary>
    public static CutscenesController CreateController()
    {
        var canvas = UiFactory.Canvas("CutscenesCanvas", OverlaySortOrder);
        canvas.Owner.KeepAcrossLoads();
        var canvasRect = (RectTransform)canvas.Owner.Transform;
        var view = CutsceneView.Create(canvasRect);
        var o = new SceneObject("CutscenesController");
        o.KeepAcrossLoads();
        var controller = o.AddComponent<CutscenesController>();
        controller.view = view;
        return controller;
    }

    /// <summary>Sets <see cref="Core.Cutscenes"/> (the factory first) and the speeches' hooks, then starts the controller.</summary>
    public static void Bind(CutscenesController? controller)
    {
        Core.Cutscenes.Factory = new CutsceneActionPerformersFactory();
        Core.Cutscenes.Controller = controller;
        if (Core.Models.Speeches is { } speeches) SpeechesController.SpeechMade = speeches.OnSpeechMade;
        SpeechesController.OpenDialogWindow = Game.Scripts.Windows.Speeches.DialogWindowOpener.OpenDialog;
        controller?.Init();
        // The testers' console turns cutscenes off for good and skips the running one.
        Game.Scripts.Cheats.CheatHooks.DisableCutscenesForever = static () => Core.Models.Cutscenes?.DisableForever();
        Game.Scripts.Cheats.CheatHooks.SkipCutsceneActions = static () => Core.Cutscenes.Controller?.SkipActions(true);
    }
}
