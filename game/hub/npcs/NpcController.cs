using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Models.Speeches;
using Game.Scripts.UI.Hud;
using Vellum.Conditions;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub.Npcs;

/// <summary>
/// A character of the hub: speaks a phrase or a dialog of its balance when talked to, keeps at most one dialog
/// pending (the first of the highest priority whose conditions hold) with an indicator over its head, and gives
/// way to a story quest's indicator while one is shown.
/// </summary>
public sealed class NpcController : BaseBehaviour, IQuestTarget
{
    /// <summary>A way of talking to the character: a button by it, a panel's talk button.</summary>
    public interface INpcController
    {
        event Action<INpcController>? SpeakEvent;
        void IsDialogAvailable(bool isAvailable);
        void OnSpeechMade();
    }

    [NotRequiredField] public Animator? animator;
    public NpcBalance balance = null!;
    /// <summary>Where its phrases show; its own origin when none.</summary>
    [NotRequiredField] public Transform? speechPoint;

    readonly List<DialogBalance> _observingDialogs = new();
    // Each dialog is observed through a copy of its conditions: the controller keys observers by the array, and a
    // dialog without conditions shares the one empty array with every other.
    readonly Dictionary<DialogBalance, Condition[]> _observed = new();
    readonly List<INpcController> _controllers = new();
    SpeechesModel? _speechesModel;
    SpeechBalance? _currentSpeechBalance;
    DialogBalance? _possibleNextDialog;
    SceneObject? _dialogIndicator, _questIndicator;
    Action<SpeechBalance>? _onSpeechMade;
    Action<INpcController>? _onSpeak;

    public DialogBalance? PendingDialog => _possibleNextDialog;
    public SceneObject? DialogIndicator => _dialogIndicator;
    public SceneObject? QuestIndicator => _questIndicator;
    public SpeechBalance? CurrentSpeech => _currentSpeechBalance;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onSpeechMade = OnSpeechMade;
        _onSpeak = _ => Speak();
        _speechesModel = Core.Models.Speeches;
        if (_speechesModel != null) _speechesModel.SpeechMadeEvent += _onSpeechMade;
        var found = new List<INpcController>();
        Owner.GetComponents(found);
        foreach (var c in found)
        {
            _controllers.Add(c);
            c.SpeakEvent += _onSpeak;
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        SetIsDialogAvailable(false);
        StartObservingForPossibleDialog();
    }

    protected override void OnDestroy()
    {
        if (_speechesModel != null && _onSpeechMade != null) _speechesModel.SpeechMadeEvent -= _onSpeechMade;
        foreach (var dialog in _observingDialogs)
            if (_observed.TryGetValue(dialog, out var conditions)) Core.ConditionsController?.StopObserving(conditions);
        _observingDialogs.Clear();
        _observed.Clear();
        foreach (var c in _controllers) c.SpeakEvent -= _onSpeak;
        _controllers.Clear();
        base.OnDestroy();
    }

    void StartObservingForPossibleDialog()
    {
        var conditions = Core.ConditionsController;
        if (_speechesModel == null || balance == null) return;
        foreach (var speech in balance.speeches)
        {
            if (speech is not DialogBalance dialog || _speechesModel.IsSpeechMade(dialog) || _observed.ContainsKey(dialog)) continue;
            if (conditions == null)
            {
                if (dialog.conditions.Length == 0) TrySetNextDialog(dialog);
                continue;
            }
            var copy = (Condition[])dialog.conditions.Clone();
            _observingDialogs.Add(dialog);
            _observed[dialog] = copy;
            conditions.StartObserving(copy, met =>
            {
                // A dialog said once for good is not offered again when its conditions come back.
                if (!met) TryUnsetNextDialog(dialog);
                else if (!_speechesModel.IsSpeechMade(dialog)) TrySetNextDialog(dialog);
            });
        }
    }

    /// <summary>Speaks the pending dialog, or else a suitable phrase of its balance (or a default speech).</summary>
    public void Speak()
    {
        var speech = _possibleNextDialog ?? _speechesModel?.GetSuitableSpeechWithDefaults(balance?.speeches);
        _currentSpeechBalance = speech;
        _possibleNextDialog = null;
        RemoveDialogIndicator();
        var room = Core.Current.Room;
        if (speech == null || room == null)
        {
            // Nothing to say: the ways of talking come back at once instead of waiting for a speech never made.
            Log.Warning(this, "Npc " + (balance?.Id ?? Owner.Name) + " has nothing to say");
            _currentSpeechBalance = null;
            foreach (var c in _controllers) c.OnSpeechMade();
            UpdateActualDialog();
            return;
        }
        room.Speeches.Speak(speech, speechPoint ?? Transform);
    }

    void SetIsDialogAvailable(bool isAvailable)
    {
        foreach (var c in _controllers) c.IsDialogAvailable(isAvailable);
    }

    public SceneObject CreateQuestIndicator(string template, float positionY)
    {
        RemoveDialogIndicator();
        _questIndicator = Indicator(template, "QuestIndicator", positionY);
        return _questIndicator;
    }

    public void RemoveQuestIndicator()
    {
        _questIndicator = null;
        if (_possibleNextDialog != null) CreateDialogIndicator();
    }

    public void UnsetNextDialog()
    {
        _possibleNextDialog = null;
        RemoveDialogIndicator();
    }

    void TrySetNextDialog(DialogBalance dialog)
    {
        if (_possibleNextDialog == null || _possibleNextDialog.priority < dialog.priority) SetNextDialog(dialog);
    }

    void SetNextDialog(DialogBalance dialog)
    {
        _possibleNextDialog = dialog;
        if (_dialogIndicator == null && _questIndicator == null) CreateDialogIndicator();
    }

    void CreateDialogIndicator()
    {
        var speeches = Core.Balance?.speeches;
        _dialogIndicator = Indicator(speeches?.dialogIndicatorTemplate ?? "", "DialogIndicator", speeches?.dialogIndicatorY ?? 3f);
        SetIsDialogAvailable(true);
    }

    void TryUnsetNextDialog(DialogBalance dialog)
    {
        if (!ReferenceEquals(dialog, _possibleNextDialog)) return;
        _possibleNextDialog = null;
        RemoveDialogIndicator();
    }

    void RemoveDialogIndicator()
    {
        if (_dialogIndicator == null) return;
        if (_dialogIndicator.IsAlive()) SceneObject.Destroy(_dialogIndicator);
        _dialogIndicator = null;
        SetIsDialogAvailable(false);
    }

    /// <summary>An instance of the template over the character, upright; an empty marker when there is no such template.</summary>
    SceneObject Indicator(string template, string fallbackName, float positionY)
    {
        var at = Transform.Position + new Vector3(0f, positionY, 0f);
        if (template.Length > 0 && Templates.Exists(template)) return Templates.Instantiate(template, at, Quaternion.Identity, Transform);
        var o = new SceneObject(fallbackName);
        o.Transform.SetParent(Transform, false);
        o.Transform.Position = at;
        return o;
    }

    void OnSpeechMade(SpeechBalance speech)
    {
        _possibleNextDialog = null;
        RemoveDialogIndicator();
        if (ReferenceEquals(speech, _currentSpeechBalance))
            foreach (var c in _controllers) c.OnSpeechMade();
        UpdateActualDialog();
    }

    void UpdateActualDialog()
    {
        _possibleNextDialog = null;
        RemoveDialogIndicator();
        if (_speechesModel == null || balance == null) return;
        var conditions = Core.ConditionsController;
        foreach (var speech in balance.speeches)
        {
            if (speech is not DialogBalance dialog || _speechesModel.IsSpeechMade(dialog)) continue;
            // Without a conditions controller only a dialog without conditions is offered, as at start.
            if (conditions == null ? dialog.conditions.Length > 0 : !conditions.GetCurrentState(dialog.conditions)) continue;
            TrySetNextDialog(dialog);
        }
    }
}
