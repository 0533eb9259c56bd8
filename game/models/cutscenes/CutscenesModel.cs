/*
 * Decides when a cutscene may play and remembers which ones have played. Start restores the stored
 * active ones and watches the rest. A watched cutscene whose conditions come true goes through
 * ActivateCutscene, then either ends in CompleteCutscene or returns to waiting through
 * PutOffCutscene. The profile keeps ids across restarts, while the sets of balance records last
 * only until Reset. A repeatable cutscene is never written to the profile, so what is known of it
 * is gone after a restart.
 */
using Game.Scripts.Balance.Cutscenes;
using Vellum.Profiles;
using Vellum.Tools.Logger;

namespace Game.Scripts.Models.Cutscenes;

public sealed class CutscenesProfile : Profile
{
    public List<string> CompletedCutsceneIds = new();
    public List<string> ActiveCutsceneIds = new();
    public bool IsDisabled;
}

/// <summary>
/// Which cutscenes the player has seen: watches the activation conditions of the others, marks one active when
/// they hold and remembers it completed. A repeatable cutscene is remembered only until the next re-arming.
/// </summary>
public sealed class CutscenesModel : ProfileModel<CutscenesProfile>
{
    readonly HashSet<CutsceneBalance> _observable = new();
    readonly HashSet<CutsceneBalance> _active = new();
    readonly HashSet<CutsceneBalance> _completedRepeatable = new();
    readonly List<CutsceneBalance> _putOff = new();
    readonly List<CutsceneBalance> _copy = new();

    public CutscenesModel() : base("Cutscenes") { }

    public event Action<CutsceneBalance>? CutsceneActivatedEvent;
    public event Action<CutsceneBalance>? CutsceneCompletedEvent;

    public IReadOnlyCollection<CutsceneBalance> ObservableCutscenes => _observable;
    public IReadOnlyCollection<CutsceneBalance> ActiveCutscenes => _active;

    public bool IsEnabled => !Profile!.IsDisabled;
    /// <summary>
    /// Counts stored ids, and ActivateCutscene stores only non-repeatable cutscenes, so an active
    /// repeatable one alone leaves this false.
    /// </summary>
    public bool HasActiveCutscene => Profile!.ActiveCutsceneIds.Count > 0;
    public bool IsAnyCutsceneActive => IsEnabled && HasActiveCutscene;

    static CutscenesBalanceSection? Section => Core.Balance?.cutscenes;

    public override void OnProfileCreated() { }
    public override void OnProfileApplied() { }

    public override void Start()
    {
        var profile = Profile!;
        if (profile.IsDisabled) return;
        var section = Section;
        // Walks a copy, because completing or dropping a cutscene removes its id from the stored
        // list during the loop.
        foreach (var id in profile.ActiveCutsceneIds.ToArray())
        {
            CutsceneBalance? cutscene = null;
            if (section != null && section.TryGetEntryById(id, out var found)) cutscene = found;
            if (cutscene == null)
            {
                profile.ActiveCutsceneIds.Remove(id);
                continue;
            }
            // A stored cutscene was cut short by the restart. It is either completed without
            // playing, activated again if its conditions still hold (with no conditions controller
            // they count as held), or dropped from the stored list.
            if (cutscene.autoCompleteAfterRestart) CompleteCutscene(cutscene);
            else if (Core.ConditionsController?.GetCurrentState(cutscene.activationConditions) ?? true) ActivateCutscene(cutscene);
            else profile.ActiveCutsceneIds.Remove(id);
        }
        if (section == null) return;
        // A cutscene dropped above is in neither the completed nor the active set, so it is picked
        // up here and waits for its conditions again.
        foreach (var cutscene in section.Entries)
            if (cutscene != null && !IsCutsceneCompleted(cutscene) && !_active.Contains(cutscene)) Watch(cutscene);
    }

    /// <summary>
    /// Ends the observations and forgets the runtime sets, but leaves the profile alone, so a later
    /// Start can rebuild from the stored ids.
    /// </summary>
    public override void Reset()
    {
        foreach (var cutscene in _observable) Core.ConditionsController?.StopObserving(cutscene.activationConditions);
        _observable.Clear();
        _active.Clear();
        _completedRepeatable.Clear();
        _putOff.Clear();
    }

    void Watch(CutsceneBalance cutscene)
    {
        // The set doubles as a guard: a cutscene already watched is not subscribed a second time.
        if (!_observable.Add(cutscene)) return;
        var conditions = Core.ConditionsController;
        if (conditions == null) return;
        conditions.StartObserving(cutscene.activationConditions, met =>
        {
            // A report that the conditions do not hold leaves the watch running. The set check
            // ignores a report for a cutscene that StopWatching or Reset has already let go.
            if (!met || !_observable.Contains(cutscene)) return;
            conditions.StopObserving(cutscene.activationConditions);
            ActivateCutscene(cutscene);
        });
    }

    void StopWatching(CutsceneBalance cutscene)
    {
        if (_observable.Remove(cutscene)) Core.ConditionsController?.StopObserving(cutscene.activationConditions);
    }

    public void ActivateCutscene(CutsceneBalance cutscene)
    {
        ArgumentNullException.ThrowIfNull(cutscene);
        var profile = Profile!;
        if (profile.IsDisabled) return;
        Log.Info(this, "Activate cutscene \"" + cutscene.Id + "\"");
        // The id may already be stored when Start activates a cutscene again, hence the check
        // against a duplicate.
        if (!cutscene.isRepeatable && !profile.ActiveCutsceneIds.Contains(cutscene.Id)) profile.ActiveCutsceneIds.Add(cutscene.Id);
        _active.Add(cutscene);
        StopWatching(cutscene);
        CutsceneActivatedEvent?.Invoke(cutscene);
    }

    /// <summary>
    /// Takes back an activation that can no longer be played (its scene was left before its turn): it waits for its
    /// conditions again, from the end of the scene change under way if there is one (until then they still read
    /// as held).
    /// </summary>
    public void PutOffCutscene(CutsceneBalance cutscene)
    {
        ArgumentNullException.ThrowIfNull(cutscene);
        if (!_active.Remove(cutscene)) return;
        Log.Info(this, "Put off cutscene \"" + cutscene.Id + "\"");
        Profile!.ActiveCutsceneIds.Remove(cutscene.Id);
        if (Core.ScenesChanger is { IsSceneLoading: true }) _putOff.Add(cutscene);
        else Watch(cutscene);
    }

    /// <summary>Watches again the cutscenes put off during the scene change that has just finished.</summary>
    public void WatchPutOffCutscenes()
    {
        // The waiting list is moved to the copy and emptied first, so a cutscene put off while
        // Watch runs waits for the next call and does not disturb this loop.
        _copy.Clear();
        _copy.AddRange(_putOff);
        _putOff.Clear();
        foreach (var cutscene in _copy) Watch(cutscene);
        _copy.Clear();
    }

    public void CompleteCutscene(CutsceneBalance cutscene)
    {
        ArgumentNullException.ThrowIfNull(cutscene);
        var profile = Profile!;
        if (profile.IsDisabled) return;
        Log.Info(this, "Complete cutscene \"" + cutscene.Id + "\"");
        StopWatching(cutscene);
        if (profile.ActiveCutsceneIds.Remove(cutscene.Id)) _active.Remove(cutscene);
        if (cutscene.isRepeatable) _completedRepeatable.Add(cutscene);
        else if (!profile.CompletedCutsceneIds.Contains(cutscene.Id)) profile.CompletedCutsceneIds.Add(cutscene.Id);
        CutsceneCompletedEvent?.Invoke(cutscene);
    }

    public bool IsCutsceneCompleted(CutsceneBalance cutscene)
    {
        var profile = Profile!;
        // With cutscenes disabled each one counts as completed, which is why DisableForever can
        // empty the completed list without any of them looking unseen.
        return profile.IsDisabled || profile.CompletedCutsceneIds.Contains(cutscene.Id) || _completedRepeatable.Contains(cutscene);
    }

    public bool IsCutsceneActive(CutsceneBalance cutscene) => IsEnabled && _active.Contains(cutscene);

    public void DisableForever()
    {
        var profile = Profile!;
        profile.IsDisabled = true;
        profile.ActiveCutsceneIds.Clear();
        profile.CompletedCutsceneIds.Clear();
        _active.Clear();
    }

    /// <summary>Watches again every repeatable cutscene completed since the last call (after scene and arena room changes).</summary>
    public void RestartCompletedRepeatableCutscenes()
    {
        _copy.Clear();
        _copy.AddRange(_completedRepeatable);
        // Must be emptied before watching: IsCutsceneCompleted reads this set, and a cutscene
        // completed again during the loop has to be remembered for the next call.
        _completedRepeatable.Clear();
        foreach (var cutscene in _copy) Watch(cutscene);
        _copy.Clear();
    }
}
