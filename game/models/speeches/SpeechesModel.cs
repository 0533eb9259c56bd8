/*
 * Chooses what a speaker says and keeps the record that enforces the repeat rules. StartObserving
 * watches the triggers of speech groups, and when they are met TryGetSuitableSpeech picks a speech
 * and hands it to the callback. Picking records nothing: OnSpeechMade has to be called for the
 * speech actually made, or it will be offered again as new. Picking and recording need a profile
 * to be in place.
 */
using Engine.Scenes;
using Game.Scripts.Balance;
using Vellum.Conditions;
using Vellum.Profiles;

namespace Game.Scripts.Models.Speeches;

public sealed class SpeechesProfile : Profile
{
    /// <summary>
    /// Speeches listed here are not picked again; those in LimitedSpeechIds return only when no
    /// fresh speech qualifies.
    /// </summary>
    public List<string> NeverRepeatSpeechIds = new();
    public List<string> LimitedSpeechIds = new();
}

/// <summary>
/// Picks a speech of a group by its conditions, priority and repeat rule, remembers the speeches that must not
/// come again, and watches the triggers of speech groups for the hero and the characters.
/// </summary>
public sealed class SpeechesModel : ProfileModel<SpeechesProfile>
{
    /// <summary>
    /// Scratch lists for TryGetSuitableSpeech, emptied as it starts and ends, so a call must not
    /// run inside another.
    /// </summary>
    readonly List<SpeechBalance> _best = new();
    readonly List<SpeechBalance> _fallback = new();

    public SpeechesModel() : base("Speeches") { }

    public event Action<SpeechBalance>? SpeechMadeEvent;

    public override void OnProfileCreated() { }
    public override void OnProfileApplied() { }

    public bool IsSpeechMade(SpeechBalance speech)
    {
        var p = Profile!;
        // Speeches of other repeat types are not recorded, so for them the answer stays false.
        return p.NeverRepeatSpeechIds.Contains(speech.Id) || p.LimitedSpeechIds.Contains(speech.Id);
    }

    public void OnSpeechMade(SpeechBalance speech)
    {
        ArgumentNullException.ThrowIfNull(speech);
        var p = Profile!;
        var list = speech.repeatType switch
        {
            SpeechRepeatType.Never => p.NeverRepeatSpeechIds,
            SpeechRepeatType.Limited => p.LimitedSpeechIds,
            _ => null,
        };
        if (list != null && !list.Contains(speech.Id)) list.Add(speech.Id);
        // Raised at each telling, including those that add nothing to the lists.
        SpeechMadeEvent?.Invoke(speech);
    }

    public bool TryGetSuitableSpeech(IReadOnlyList<SpeechBalance>? speeches, out SpeechBalance? speech)
    {
        speech = null;
        _best.Clear();
        _fallback.Clear();
        if (speeches == null) return false;
        var p = Profile!;
        var conditions = Core.ConditionsController;
        int bestPriority = int.MinValue;
        for (int i = 0; i < speeches.Count; i++)
        {
            var s = speeches[i];
            if (s == null || p.NeverRepeatSpeechIds.Contains(s.Id)) continue;
            if (conditions != null && !conditions.GetCurrentState(s.conditions)) continue;
            // Set aside whatever its priority, so even a high-priority limited speech yields to
            // any fresh one.
            if (p.LimitedSpeechIds.Contains(s.Id))
            {
                _fallback.Add(s);
                continue;
            }
            // Priorities 1, 5, 5, 3 leave the two speeches of 5: the first 5 clears the list, the
            // second joins it and the 3 is ignored.
            if (s.priority > bestPriority)
            {
                _best.Clear();
                bestPriority = s.priority;
            }
            if (s.priority == bestPriority) _best.Add(s);
        }
        var pool = _best.Count > 0 ? _best : _fallback;
        // A single candidate takes no draw, so what is random elsewhere does not shift.
        if (pool.Count > 0) speech = pool.Count == 1 ? pool[0] : pool[Rng.Shared.Range(0, pool.Count)];
        _best.Clear();
        _fallback.Clear();
        return speech != null;
    }

    /// <summary>The suitable speech, or one of the balance's default speeches when none qualifies.</summary>
    public SpeechBalance? GetSuitableSpeechWithDefaults(IReadOnlyList<SpeechBalance>? speeches)
    {
        if (TryGetSuitableSpeech(speeches, out var speech)) return speech;
        var defaults = Core.Balance?.speeches?.defaultSpeeches;
        // Defaults are drawn without regard to conditions or repeat rules.
        return defaults is { Length: > 0 } ? defaults[Rng.Shared.Range(0, defaults.Length)] : null;
    }

    public void StartObserving(IReadOnlyList<SpeechesBalance> groups, Action<SpeechBalance> callback)
    {
        ArgumentNullException.ThrowIfNull(groups);
        ArgumentNullException.ThrowIfNull(callback);
        var conditions = Core.ConditionsController;
        if (conditions == null) return;
        foreach (var group in groups)
        {
            // A group whose speeches are all used up for good is not watched.
            if (group == null || !HasFreshSpeech(group)) continue;
            var observed = group;
            conditions.StartObserving(observed.triggers, met =>
            {
                // The speech is picked when the triggers are met, not when watching starts, so it
                // reflects the conditions and records of that moment.
                if (met && TryGetSuitableSpeech(observed.speeches, out var speech) && speech != null) callback(speech);
            });
        }
    }

    public void StopObserving(IReadOnlyList<SpeechesBalance> groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        // Watching is ended by the group's triggers, so pass the same groups that were given to
        // StartObserving.
        foreach (var group in groups)
            if (group != null) Core.ConditionsController?.StopObserving(group.triggers);
    }

    bool HasFreshSpeech(SpeechesBalance group)
    {
        foreach (var s in group.speeches)
            if (s != null && !Profile!.NeverRepeatSpeechIds.Contains(s.Id)) return true;
        return false;
    }
}
