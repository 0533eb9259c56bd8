using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Hub.Clickable;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub.Npcs;

/// <summary>Starts the character's dialog cutscene from the talk button of a clickable object's panel, enabled while a dialog is pending.</summary>
public sealed class NpcClickableController : BaseBehaviour, NpcController.INpcController
{
    public HubClickableObject clickableObject = null!;
    public CutsceneBalance dialogCutscene = null!;

    Action<HubClickableObject>? _onTalk;

    /// <summary>Never raised: the cutscene speaks for this controller.</summary>
    public event Action<NpcController.INpcController>? SpeakEvent { add { } remove { } }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onTalk = OnTalk;
        if (clickableObject != null) clickableObject.TalkEvent += _onTalk;
    }

    protected override void OnDestroy()
    {
        if (clickableObject != null) clickableObject.TalkEvent -= _onTalk;
        base.OnDestroy();
    }

    void OnTalk(HubClickableObject _)
    {
        var cutscenes = Core.Models.Cutscenes;
        if (cutscenes == null || dialogCutscene == null)
        {
            Log.Error(this, "No dialog cutscene to start for " + Owner.Name);
            return;
        }
        cutscenes.ActivateCutscene(dialogCutscene);
    }

    public void IsDialogAvailable(bool isAvailable) => clickableObject?.SetIsDialogAvailable(isAvailable);

    public void OnSpeechMade() { }
}
