using Engine.Animation;
using Game.Scripts.Rewards.Views;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub.Npcs;

/// <summary>Offers a talk button while the hero stands by the character, and tells its animator when the hero is near.</summary>
public sealed class NpcInteractableController : BaseBehaviour, NpcController.INpcController
{
    public const string IsPlayerNearName = "IsPlayerNear";
    public static readonly int IsPlayerNearHash = Animator.StringToHash(IsPlayerNearName);

    public InteractiveObject interactiveObject = null!;
    public string talkButtonTemplate = Game.Scripts.Input.PlayerControls.InstantButtonTemplate;
    /// <summary>The localisation key of the text beside the talk button.</summary>
    public string captionKey = "hub.npc.talk";
    [NotRequiredField] public Animator? animator;

    Action? _onTalk;
    Action<bool>? _onInteractionActiveChanged;

    public event Action<NpcController.INpcController>? SpeakEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onTalk = OnTalk;
        interactiveObject?.AddButtonPrefab(talkButtonTemplate, _onTalk, caption: Engine.Localization.Localization.Get(captionKey));
    }

    protected override void OnStart()
    {
        base.OnStart();
        _onInteractionActiveChanged = OnInteractionActiveChanged;
        if (interactiveObject != null) interactiveObject.InteractionActiveChangedEvent += _onInteractionActiveChanged;
    }

    protected override void OnDestroy()
    {
        if (interactiveObject != null)
        {
            interactiveObject.InteractionActiveChangedEvent -= _onInteractionActiveChanged;
            interactiveObject.ClearButtonPrefabs();
        }
        base.OnDestroy();
    }

    void OnInteractionActiveChanged(bool isActive)
    {
        if (animator != null && animator.HasController) animator.SetBool(IsPlayerNearHash, isActive);
    }

    void OnTalk()
    {
        interactiveObject.HideButtons();
        SpeakEvent?.Invoke(this);
    }

    /// <summary>The talk button is always offered, pending dialog or not.</summary>
    public void IsDialogAvailable(bool isAvailable) { }

    public void OnSpeechMade()
    {
        // Shows again at once when the hero is still within reach, else when it comes back.
        interactiveObject.ShowButtons();
    }

    public void SetAnimatorController(RuntimeAnimatorController? controller)
    {
        if (animator == null) return;
        animator.Controller = controller;
        if (controller != null) animator.SetBool(IsPlayerNearHash, interactiveObject != null && interactiveObject.IsShown);
    }
}
