using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Profiles;
using Game.Scripts.Rewards;
using Vellum.Profiles;
using Vellum.Tools.Events;
using Vellum.Tools.Logger;
using Engine.Scenes;

namespace Game.Scripts.Models.Challenges;

public sealed class ChallengesProfile : Profile
{
    public DateTime NextUpdateDateTime = DateTime.MinValue;
    public List<string> ActiveChallengeIds = new();
    public List<string> CompletedChallengeIds = new();
    public Dictionary<string, float> GameTimeByStartedChallengeId = new();
}

/// <summary>
/// The challenges offered this period (drawn by weight on a fixed grid of hours from the epoch, never the
/// previous set again when there are enough others), those completed in it, and the one being played.
/// </summary>
public sealed class ChallengesModel : ProfileModel<ChallengesProfile>, ISaveBlockingChallenges
{
    readonly HashSet<ChallengeBalance> _active = new();
    readonly HashSet<ChallengeBalance> _completed = new();
    readonly List<ChallengeBalance> _candidates = new();
    readonly Action _onUpdate;
    ChallengesBalanceSection? _section;
    readonly Game.Scripts.Conditions.ConditionsUnlock _unlock = new();
    bool _subscribed;

    public event Action<ChallengeBalance>? ChallengeStartedEvent;
    public event Action<ChallengeBalance>? ChallengeCompletedEvent;
    public event Action? ChallengeFinishedEvent;

    public ChallengesModel() : base("Challenges")
    {
        _onUpdate = CheckPeriod;
        Random01 = () => (_random ??= new Rng(unchecked(Rng.Shared.Seed * 486187739 + 0x43484C))).Value;
    }

    public IReadOnlyCollection<ChallengeBalance> ActiveChallenges => _active;
    public IReadOnlyCollection<ChallengeBalance> CompletedChallenges => _completed;
    public ChallengeBalance? CurrentChallenge { get; private set; }
    public bool IsActive => CurrentChallenge != null;
    public TimeSpan TimeToUpdate => Profile!.NextUpdateDateTime - Time.UtcNow;

    /// <summary>
    /// Draws from a stream of its own, seeded from the game's, unless a test gives one: the period's draw then
    /// never shifts what a run picks from the shared source (its rooms, its loot).
    /// </summary>
    public Func<float> Random01 { get; set; }

    Rng? _random;

    public override void OnProfileCreated() { }

    public override void OnProfileApplied() => _section = Core.Balance.challenges;

    public override void Start()
    {
        var section = _section ?? Core.Balance.challenges;
        _section = section;
        _unlock.Start(section.activationConditions, Activate);
    }

    public override void Reset()
    {
        _unlock.Stop();
        if (_subscribed) EngineEventsObserver.Instance.UpdateEvent -= _onUpdate;
        _subscribed = false;
        CurrentChallenge = null;
        _active.Clear();
        _completed.Clear();
    }

    void Activate()
    {
        Fill(_active, Profile!.ActiveChallengeIds);
        Fill(_completed, Profile.CompletedChallengeIds);
        if (!_subscribed)
        {
            EngineEventsObserver.Instance.UpdateEvent += _onUpdate;
            _subscribed = true;
        }
        CheckPeriod();
    }

    void Fill(HashSet<ChallengeBalance> set, List<string> ids)
    {
        set.Clear();
        for (int i = ids.Count - 1; i >= 0; i--)
        {
            if (_section!.TryGetEntryById(ids[i], out var challenge)) { set.Add(challenge); continue; }
            // A challenge the balance no longer has cannot be played or shown: it leaves the period.
            Log.Warning(this, "Stored challenge \"" + ids[i] + "\" is not in the balance; dropped");
            ids.RemoveAt(i);
        }
    }

    void CheckPeriod()
    {
        var now = Time.UtcNow;
        if (now < Profile!.NextUpdateDateTime) return;
        Profile.NextUpdateDateTime = NextBoundary(now, _section!.hoursBetweenUpdates);
        DrawNewSet();
    }

    /// <summary>The next boundary of the grid of <paramref name="hours"/> laid from the Unix epoch.</summary>
    public static DateTime NextBoundary(DateTime utcNow, float hours)
    {
        // A zero period would draw every frame; an hour is the finest grid that makes sense.
        double step = hours > 0f ? hours : 1.0;
        double elapsed = (utcNow - DateTime.UnixEpoch).TotalHours;
        return DateTime.UnixEpoch.AddHours((Math.Floor(elapsed / step) + 1) * step);
    }

    void DrawNewSet()
    {
        var section = _section!;
        _candidates.Clear();
        var conditions = Core.ConditionsController;
        foreach (var challenge in section.entries)
        {
            if (challenge == null) continue;
            if (conditions != null && challenge.conditions.Length > 0 && !conditions.GetCurrentState(challenge.conditions)) continue;
            _candidates.Add(challenge);
        }
        if (_candidates.Count > section.activeChallengesCount)
            foreach (var previous in _active) _candidates.Remove(previous);

        Profile!.ActiveChallengeIds.Clear();
        Profile.CompletedChallengeIds.Clear();
        Profile.GameTimeByStartedChallengeId.Clear();
        _active.Clear();
        _completed.Clear();

        int count = Math.Min(section.activeChallengesCount, _candidates.Count);
        for (int n = 0; n < count; n++)
        {
            // Only challenges with a weight are offered: a zero weight switches one off.
            if (PickByWeight(_candidates, Random01()) is not { } picked) break;
            _candidates.Remove(picked);
            Profile.ActiveChallengeIds.Add(picked.Id);
            _active.Add(picked);
        }
    }

    /// <summary>The candidate drawn by r in [0, 1], by weight; none when no candidate has a weight.</summary>
    public static ChallengeBalance? PickByWeight(IReadOnlyList<ChallengeBalance> candidates, float r)
    {
        var index = Vellum.Tools.Utils.WeightedPick.IndexAt(candidates, static c => c.weight, r);
        return index < 0 ? null : candidates[index];
    }

    public void StartChallenge(ChallengeBalance challenge)
    {
        if (CurrentChallenge != null)
        {
            Log.Error(this, "Cannot start a new challenge while a current is not completed");
            return;
        }
        CurrentChallenge = challenge;
        Log.Info(this, "Start challenge \"" + challenge.Id + "\"");
        Profile!.GameTimeByStartedChallengeId[challenge.Id] = (float)Core.Profile.GameTime;
        ChallengeStartedEvent?.Invoke(challenge);
    }

    public void CompleteCurrentChallenge()
    {
        var challenge = CurrentChallenge;
        if (challenge == null)
        {
            Log.Error(this, "Cannot complete the current challenge because it is null");
            return;
        }
        Log.Info(this, "Complete challenge \"" + challenge.Id + "\"");
        // A challenge pays once a period: played again, it is only played.
        var firstTime = !Profile!.CompletedChallengeIds.Contains(challenge.Id);
        if (firstTime)
        {
            Profile.CompletedChallengeIds.Add(challenge.Id);
            Core.RewardsController?.Give(challenge.rewards, RewardSource.Challenge);
        }
        _completed.Add(challenge);
        ChallengeCompletedEvent?.Invoke(challenge);
        FinishCurrentChallenge();
    }

    public void FinishCurrentChallenge()
    {
        // Listeners still see the challenge as current while they hear of its end.
        ChallengeFinishedEvent?.Invoke();
        CurrentChallenge = null;
    }

    public void RestartCurrentChallenge() { }
}
