/*
 * Plays rooms of a run through the phases Battle, Reward and Portal, and checks that the session's
 * stored phase and the room's state machine stay in step. The two fakes at the top replace the
 * battle and the reward pick-up: the room creates them through its providers, they record what
 * they were given, and a test drives the room on by calling Win or Take, which run the callbacks
 * the room passed in. Kit joins a run to these fakes. Tests first bring the session to the wanted
 * room and phase, then load the room, which picks up from that stored state, and then step the
 * host to let time pass.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rewards;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Phases;

namespace Game.Tests.Rooms;

/// <summary>Stands in for the battle: records its set-up and ends when the test says the battle is won.</summary>
sealed class FakeBattles : IBattleProvider
{
    public sealed class Battle : IRoomBattle
    {
        /// <summary>
        /// A count rather than a flag, so a test can tell one set-up from a repeated one.
        /// </summary>
        public int Setups;
        public BattleActivator? Activator;
        public IReadOnlyList<Transform?> SpawnPoints = [];
        public void Setup(IReadOnlyList<Transform?> spawnPoints, RoomBalance room, BattleActivator? activator)
        {
            Setups++;
            SpawnPoints = spawnPoints;
            Activator = activator;
        }
    }

    /// <summary>
    /// Keeps the room's callback and runs it only from Win; Start merely counts, so a battle lasts
    /// until the test ends it.
    /// </summary>
    public sealed class Manager(Action completed) : IBattleManager
    {
        public int Starts, AfterBattleStarts, Destroys;
        public void Start() => Starts++;
        public void StartAfterBattle() => AfterBattleStarts++;
        public void Destroy() => Destroys++;

        /// <summary>As the session's manager does: the run leaves the battle phase, then the phase ends.</summary>
        public void Win()
        {
            Core.Models.Sessions.OnBattleWon();
            Core.Models.Sessions.Current.CompleteBattlePhase();
            // Runs whether or not the session accepted the completion above. A second Win
            // therefore reaches the room again, which is how the test of a battle won twice puts
            // its question.
            completed();
        }
    }

    public readonly List<Battle> Battles = new();
    public readonly List<Manager> Managers = new();

    public IRoomBattle CreateBattle(Transform parent)
    {
        var b = new Battle();
        Battles.Add(b);
        return b;
    }

    public IBattleManager CreateSessionBattleManager(IRoomBattle battle, Action completed)
    {
        var m = new Manager(completed);
        Managers.Add(m);
        return m;
    }

    /// <summary>
    /// Shares the session path, so a challenge manager also lands in Managers and is driven the
    /// same way.
    /// </summary>
    public IBattleManager CreateChallengeBattleManager(IRoomBattle battle, Action completed) => CreateSessionBattleManager(battle, completed);
}

/// <summary>Stands in for the reward pick-up: remembers what it spawned where; the test takes them.</summary>
sealed class FakeRewardPhases : IRewardPhaseProvider
{
    public sealed class Controller(Action<int> taken, Action allTaken) : IRewardPhaseController
    {
        public List<Reward?> Rewards = new();
        public IReadOnlyList<Transform> Points = [];
        public bool Destroyed;
        /// <summary>
        /// Indexes of rewards not yet taken. They are positions in the full list, empty slots
        /// included, so they match the index the taken callback expects.
        /// </summary>
        readonly HashSet<int> _left = new();

        public void SpawnRewards(IReadOnlyList<Reward?> rewards, IReadOnlyList<Transform> points)
        {
            // Copied, so the controller's list keeps its entries and length while rewards are
            // being taken.
            Rewards = rewards.ToList();
            Points = points;
            // Null slots are not waited for. With [A, null, B] the set holds 0 and 2, and the
            // phase ends after those two are taken.
            for (int i = 0; i < rewards.Count; i++) if (rewards[i] != null) _left.Add(i);
            // With nothing to take, the end is reported at once, inside this call, because no Take
            // would ever do it.
            if (_left.Count == 0) allTaken();
        }

        public void Take(int index)
        {
            // An index already taken, or one whose slot was null, is ignored. Tests can thus loop
            // over all the slots, and allTaken cannot be raised twice by repeating the last index.
            if (!_left.Remove(index)) return;
            // The single reward is reported before the end of the whole set, so the session has
            // marked the last slot as given by the time the phase is completed.
            taken(index);
            if (_left.Count == 0) allTaken();
        }

        public void Destroy() => Destroyed = true;
    }

    public readonly List<Controller> Made = new();

    public IRewardPhaseController Create(Action<int> rewardIndexTaken, Action allTaken)
    {
        var c = new Controller(rewardIndexTaken, allTaken);
        Made.Add(c);
        return c;
    }
}

/// <summary>A room of the shipped first stage, played through its phases with a stand-in battle and reward pick-up.</summary>
public sealed class RoomPhaseTests
{
    /// <summary>
    /// One run with its fakes, made afresh by each test and disposed with it. Room, Setup and Phase
    /// look up the live scene on each read, so they follow a newly loaded room but need
    /// LoadCurrentRoom to have run first.
    /// </summary>
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run;
        public readonly FakeBattles Battles = new();
        public readonly FakeRewardPhases Rewards = new();
        public readonly List<string> Started = new();

        public Kit(bool withRewards = true)
        {
            Run = new RunKit();
            // The room gets its providers from this static holder, so they have to be in place
            // before a room is loaded.
            RoomServices.Battles = Battles;
            if (withRewards) RoomServices.RewardPhases = Rewards;
            // Subscribed once the run exists, so Started lists only rooms started from here on.
            // PlayRoom calls made by a test can add to it too.
            Run.Current.RoomStartedEvent += r => Started.Add(r.Id);
        }

        public CurrentSessionModel Current => Run.Current;
        public RoomController Room => Core.Current.Room!;
        public RoomSetup Setup => SceneObject.FindFirst<RoomSetup>()!;
        public RoomPhaseState? Phase => Setup.Machine?.CurrentState;

        /// <summary>Loads the run's current room and lets its set-up start.</summary>
        public void LoadCurrentRoom()
        {
            SceneManager.LoadSceneNow(Current.CurrentRoomBalance!.sceneName);
            // One step is enough for the set-up to enter its first phase, yet far too short for
            // the one-second wait of the reward phase.
            Run.Host.Step();
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The session is advanced before the scene is loaded, so the room has to read the stored
    /// phase. For Portal both completions run in turn; for Battle neither does, as a new run
    /// already stands there.
    /// </summary>
    [Theory]
    [InlineData(RoomPhaseId.Battle, typeof(BattlePhaseState), false)]
    [InlineData(RoomPhaseId.Reward, typeof(RewardPhaseState), false)]
    [InlineData(RoomPhaseId.Portal, typeof(PortalPhaseState), true)]
    public void A_room_loaded_again_resumes_at_the_stored_phase(RoomPhaseId stored, Type current, bool portalsOpen)
    {
        using var kit = new Kit();
        // Relies on the enum's order Battle, Reward, Portal: each comparison adds the completion
        // needed to get past one more phase.
        if (stored >= RoomPhaseId.Reward) kit.Current.CompleteBattlePhase();
        if (stored >= RoomPhaseId.Portal) kit.Current.CompleteRewardPhase(2);
        kit.LoadCurrentRoom();
        Assert.IsType(current, kit.Phase);
        Assert.Equal(stored, kit.Current.CurrentPhaseId);
        Assert.All(kit.Room.Portals, p => Assert.Equal(portalsOpen, p.Owner.ActiveSelf));
        // Only the current phase is enabled.
        foreach (var s in kit.Setup.states) Assert.Equal(s == kit.Phase, s.Enabled);
    }

    [Fact]
    public void A_combat_room_plays_battle_reward_and_portal_and_its_portal_starts_the_next_room()
    {
        using var kit = new Kit();
        kit.Run.PlayRoom();
        kit.Run.PlayRoom(); // the third combat level leads to the trader
        // Forget rooms started while getting here, so that the final check sees only the start
        // caused by the portal.
        kit.Started.Clear();
        kit.LoadCurrentRoom();
        var battle = Assert.Single(kit.Battles.Battles);
        Assert.Equal(1, battle.Setups);
        Assert.NotNull(battle.Activator);
        Assert.Equal(7, battle.SpawnPoints.Count);
        var manager = Assert.Single(kit.Battles.Managers);
        Assert.Equal(1, manager.Starts);
        Assert.IsType<BattlePhaseState>(kit.Phase);
        Assert.All(kit.Room.Portals, p => Assert.False(p.Owner.ActiveSelf));

        manager.Win();
        Assert.IsType<RewardPhaseState>(kit.Phase);
        Assert.Equal(RoomPhaseId.Reward, kit.Current.CurrentPhaseId);
        // The rewards come one second after the phase starts, each at its point.
        kit.Run.Host.Step(30);
        // 30 steps fall short of the second and 70 in all go past it; a second is about 60 steps.
        Assert.Empty(kit.Rewards.Made);
        kit.Run.Host.Step(40);
        var pickUp = Assert.Single(kit.Rewards.Made);
        var rewards = kit.Current.GetCurrentRoomRewards();
        Assert.Equal(rewards.Count, pickUp.Rewards.Count);
        Assert.Equal(kit.Setup.GetComponent<RewardPhaseState>()!.rewardSpawnPoints, pickUp.Points);

        pickUp.Take(0);
        // The list is fetched again to see the session's present state: a taken reward leaves a
        // null in its slot and the others keep their indexes.
        Assert.Null(kit.Current.GetCurrentRoomRewards()[0]);
        Assert.IsType<RewardPhaseState>(kit.Phase);
        // Index 0 is already gone. The last one taken raises allTaken, which moves on both the
        // session and the room without a further step.
        for (int i = 1; i < rewards.Count; i++) pickUp.Take(i);
        Assert.True(pickUp.Destroyed);
        Assert.Equal(RoomPhaseId.Portal, kit.Current.CurrentPhaseId);
        var portal = Assert.IsType<PortalPhaseState>(kit.Phase);
        // Open, an arrow pointing at each; the next room is the trader's, so the portals carry no reward.
        Assert.All(kit.Room.Portals, p => Assert.True(p.Owner.ActiveSelf));
        Assert.Equal(kit.Room.Portals.Count, portal.Indicators.Count);
        Assert.IsType<TraderRoomBalance>(kit.Current.NextRoomBalance);
        Assert.All(kit.Room.Portals, p => Assert.Null(p.Reward));
        // Walls and frames touching the open gates do not enter them: only the hero does.
        kit.Run.Host.Step(5);
        Assert.Empty(kit.Started);

        // Read before entering, since entering makes this room the current one and NextRoomBalance
        // would no longer mean it.
        var next = kit.Current.NextRoomBalance!;
        kit.Room.Portals[1].Enter();
        Assert.Equal([next.Id], kit.Started);
        Assert.Equal(RoomPhaseId.Battle, kit.Current.CurrentPhaseId);
        Assert.Equal(next, kit.Current.CurrentRoomBalance);
    }

    [Fact]
    public void The_portals_of_the_trader_room_carry_the_next_room_s_main_rewards_and_the_one_entered_is_paid_there()
    {
        using var kit = new Kit();
        kit.Run.PlayRoom();
        kit.Run.PlayRoom();
        kit.Run.PlayRoom(); // the three combat levels
        kit.LoadCurrentRoom();
        // After loading only one step has passed, so the pick-up normally does not exist yet and
        // the helper steps on until it does.
        var pickUp = Assert.Single(kit.Rewards.Made.Count == 0 ? StepAndGet(kit) : kit.Rewards.Made);
        for (int i = 0; i < pickUp.Rewards.Count; i++) pickUp.Take(i);
        var portal = Assert.IsType<PortalPhaseState>(kit.Phase);
        // Taken before entering a portal, while the trader's room is still current. Reward i
        // belongs to portal i, so entering portal 1 must put main[1] into slot 0 of the next room.
        var main = kit.Current.GetNextRoomMainRewards();
        Assert.Equal(kit.Room.Portals.Count, main.Count);
        for (int i = 0; i < main.Count; i++) Assert.Same(main[i], kit.Room.Portals[i].Reward);
        Assert.Equal(main.Count, portal.Indicators.Count);

        kit.Room.Portals[1].Enter();
        Assert.Equal("Room_1_3", kit.Current.CurrentRoomBalance!.Id);
        Assert.Equal(main[1]!.RewardId, kit.Current.GetCurrentRoomRewards()[0]!.RewardId);
    }

    /// <summary>
    /// 70 steps outlast the one-second delay before the rewards are spawned.
    /// </summary>
    static List<FakeRewardPhases.Controller> StepAndGet(Kit kit)
    {
        kit.Run.Host.Step(70);
        return kit.Rewards.Made;
    }

    [Fact]
    public void The_trader_room_has_no_battle_the_run_passes_to_its_reward_phase_at_creation()
    {
        using var kit = new Kit();
        kit.Run.PlayRoom();
        kit.Run.PlayRoom();
        kit.Run.PlayRoom(); // the three combat levels
        Assert.IsType<TraderRoomBalance>(kit.Current.CurrentRoomBalance);
        // Arriving in the room does not skip the battle by itself: the stored phase is still
        // Battle here and becomes Reward only when the room is loaded.
        Assert.Equal(RoomPhaseId.Battle, kit.Current.CurrentPhaseId);
        kit.LoadCurrentRoom();
        Assert.Equal(RoomPhaseId.Reward, kit.Current.CurrentPhaseId);
        Assert.IsType<RewardPhaseState>(kit.Phase);
        Assert.Empty(kit.Battles.Battles);
        Assert.Contains(kit.Run.Host.Log, l => l.message == "[CurrentSessionModel] Complete \"Battle\" phase");
    }

    [Fact]
    public void A_room_started_out_of_turn_takes_its_own_levels_rewards_and_they_fit_its_reward_points()
    {
        using var kit = new Kit();
        var first = kit.Current.GetCurrentRoomRewards().Count;
        var levels = kit.Current.DifficultyBalance!.levels;
        var traderLevel = Array.FindIndex(levels, l => l.entries.Any(r => r is TraderRoomBalance));
        var trader = levels[traderLevel].entries.Single();
        // Guards the test's own premise. If both levels gave the same number of rewards, the count
        // below would match even with the first room's rewards left in place.
        Assert.True(first > levels[traderLevel].rewards.Length, "the first room should hold more rewards than the trader's level gives");

        kit.Current.StartRoom(trader);
        Assert.Equal(levels[traderLevel].rewards.Length, kit.Current.GetCurrentRoomRewards().Count);
        kit.LoadCurrentRoom();
        kit.Run.Host.Step(90);
        Assert.True(Game.Scripts.Rooms.Layouts.RoomLayouts.Get(trader.sceneName)!.Layout.rewardPoints.Length >= kit.Rewards.Made.Single().Rewards.Count);
        // A reload resumes there.
        kit.Current.ContinueCurrentSession(static _ => { });
        Assert.Same(trader, kit.Current.CurrentRoomBalance);
    }

    [Fact]
    public void Without_a_reward_pick_up_a_room_whose_rewards_are_all_taken_ends_its_reward_phase_after_one_second()
    {
        using var kit = new Kit(withRewards: false);
        kit.Current.CompleteBattlePhase();
        // Giving a reward empties its slot without shortening the list, so the count read on each
        // pass stays the same and no index is missed.
        for (int i = 0; i < kit.Current.GetCurrentRoomRewards().Count; i++) kit.Current.OnCurrentRoomRewardGiven(i);
        kit.LoadCurrentRoom();
        Assert.IsType<RewardPhaseState>(kit.Phase);
        // 55 steps, plus the one from loading, are still under a second; the next 10 carry it
        // past.
        kit.Run.Host.Step(55);
        Assert.IsType<RewardPhaseState>(kit.Phase);
        kit.Run.Host.Step(10);
        Assert.IsType<PortalPhaseState>(kit.Phase);
        Assert.Equal(RoomPhaseId.Portal, kit.Current.CurrentPhaseId);
    }

    [Fact]
    public void Without_a_reward_pick_up_rewards_waiting_in_a_room_are_never_dropped()
    {
        using var kit = new Kit(withRewards: false);
        kit.Current.CompleteBattlePhase();
        kit.LoadCurrentRoom();
        var before = kit.Current.GetCurrentRoomRewards();
        kit.Run.Host.Step(200);
        Assert.IsType<RewardPhaseState>(kit.Phase);
        // Compares the full count with the slots still filled, so it fails if even one reward was
        // given or dropped during the 200 steps.
        Assert.Equal(before.Count, kit.Current.GetCurrentRoomRewards().Count(r => r != null));
        Assert.Contains(kit.Run.Host.Log, l => l.message.Contains("No reward pick-up"));
    }

    [Fact]
    public void Rewards_with_no_reward_points_are_skipped_with_the_error_and_the_run_moves_to_the_portals()
    {
        using var kit = new Kit();
        kit.Current.CompleteBattlePhase();
        kit.LoadCurrentRoom();
        // Leaving the phase and entering it again with the points gone.
        var reward = kit.Setup.GetComponent<RewardPhaseState>()!;
        reward.rewardSpawnPoints = [];
        // Starts the phases again from the stored one, Reward. With no points the phase completes
        // within this call, so no step is needed before the checks.
        kit.Setup.Init();
        Assert.Contains(kit.Run.Host.Log, l => l.type == LogType.Error && l.message.Contains("Room has reward, but rewardSpawnPoints length is zero. Skip reward phase"));
        Assert.IsType<PortalPhaseState>(kit.Phase);
        Assert.Equal(RoomPhaseId.Portal, kit.Current.CurrentPhaseId);
    }

    /// <summary>
    /// Pairs each completion with the two phases it does not belong to.
    /// </summary>
    public static TheoryData<string, RoomPhaseId> WrongPhaseCalls => new()
    {
        { "reward", RoomPhaseId.Battle },
        { "portal", RoomPhaseId.Battle },
        { "battle", RoomPhaseId.Reward },
        { "portal", RoomPhaseId.Reward },
        { "battle", RoomPhaseId.Portal },
        { "reward", RoomPhaseId.Portal },
    };

    [Theory]
    [MemberData(nameof(WrongPhaseCalls))]
    public void A_completion_in_the_wrong_phase_is_refused_and_the_room_stays_in_its_phase(string call, RoomPhaseId stored)
    {
        using var kit = new Kit();
        if (stored >= RoomPhaseId.Reward) kit.Current.CompleteBattlePhase();
        if (stored >= RoomPhaseId.Portal) kit.Current.CompleteRewardPhase(2);
        kit.LoadCurrentRoom();
        // Kept to compare by reference: the room must stay in the very same state object, not
        // enter an equal phase again.
        var phase = kit.Phase;
        switch (call)
        {
            case "battle": kit.Current.CompleteBattlePhase(); break;
            case "reward": kit.Current.CompleteRewardPhase(2); break;
            default: kit.Current.CompletePortalPhase(null); break;
        }
        // The enum's name goes into the text, so for a stored Battle the log must read: Current
        // phase is "Battle".
        Assert.Contains(kit.Run.Host.Log, l => l.type == LogType.Error && l.message == $"[CurrentSessionModel] Current phase is \"{stored}\"");
        Assert.Equal(stored, kit.Current.CurrentPhaseId);
        Assert.Same(phase, kit.Phase);
        Assert.Empty(kit.Started);
    }

    [Fact]
    public void A_battle_reported_won_twice_moves_the_room_on_once()
    {
        using var kit = new Kit();
        kit.LoadCurrentRoom();
        var manager = Assert.Single(kit.Battles.Managers);
        manager.Win();
        var reward = kit.Phase;
        // The session refuses this completion and logs an error, while the callback still runs;
        // the room must stay in the reward phase it already entered.
        manager.Win();
        Assert.Same(reward, kit.Phase);
        Assert.Equal(RoomPhaseId.Reward, kit.Current.CurrentPhaseId);
        Assert.Contains(kit.Run.Host.Log, l => l.message == "[CurrentSessionModel] Current phase is \"Reward\"");
    }

    [Fact]
    public void A_portal_entered_before_the_portal_phase_does_nothing()
    {
        using var kit = new Kit();
        kit.LoadCurrentRoom();
        // Called directly, although the portal's object is inactive in this phase, so it is the
        // phase that has to stop the entry.
        kit.Room.Portals[0].Enter();
        Assert.Empty(kit.Started);
        Assert.Equal(RoomPhaseId.Battle, kit.Current.CurrentPhaseId);
    }

    [Fact]
    public void Leaving_the_room_destroys_its_battle_manager_and_clears_the_current_room()
    {
        using var kit = new Kit();
        kit.LoadCurrentRoom();
        var manager = Assert.Single(kit.Battles.Managers);
        // A scene whose builder adds nothing; loading it in place of the room is what tears the
        // room down.
        SceneManager.Register("Empty", static (Scene _) => { });
        SceneManager.LoadSceneNow("Empty");
        Assert.Equal(1, manager.Destroys);
        Assert.Null(Core.Current.Room);
        Assert.False(Core.RoomCamera!.MainCamera.Owner.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false, RoomPhaseId.Battle, false)]
    [InlineData(true, RoomPhaseId.Battle, false)]
    [InlineData(true, RoomPhaseId.Reward, true)]
    [InlineData(true, RoomPhaseId.Portal, true)]
    public void The_battle_phase_is_skipped_only_when_the_run_is_past_it(bool runActive, RoomPhaseId stored, bool canSkip)
    {
        using var kit = new Kit();
        if (stored >= RoomPhaseId.Reward) kit.Current.CompleteBattlePhase();
        if (stored >= RoomPhaseId.Portal) kit.Current.CompleteRewardPhase(2);
        kit.LoadCurrentRoom();
        // The profile is removed only after loading, because LoadCurrentRoom needs the session's
        // current room.
        if (!runActive) kit.Current.SetProfile(null);
        Assert.Equal(canSkip, kit.Setup.GetComponent<BattlePhaseState>()!.CanSkip);
        Assert.False(kit.Setup.GetComponent<PortalPhaseState>()!.CanSkip);
    }
}
