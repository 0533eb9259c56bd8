using System.Numerics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Balance.Perks.Actions;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Player;
using Game.Scripts.Pools;
using Game.Scripts.Rewards;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Phases;
using Game.Scripts.Windows.Perks;
using Vellum.Windows;

namespace Game.Tests.Talents;

/// <summary>A perk offer on the first room's pedestal, played through with the real hero, reward phase and windows.</summary>
public sealed class PerkRewardRunTests
{
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run;
        public WindowsManager Windows = null!;

        // The first level's only lot: three fire perks, drawn from those that hold no logic, so with the run's seed one
        // of the two plain stat perks among them is offered.
        public Kit() : this(b =>
        {
            b.stages.entries[1].GetDifficulty(StageDifficultyId.Normal)!.levels[0].rewards =
                [new RewardLot { rewardVariants = [new RewardVariant { reward = new RandomPerksReward { elementId = PerkElementFlag.Fire } }] }];
            b.perks.entries = b.perks.entries.Where(p => p.elementId != PerkElementId.Fire || !p.qualities[0].actions.OfType<AddBehaviorPerkAction>().Any()).ToArray();
        }) { }

        Kit(Action<GameBalance> editBalance)
        {
            Run = new RunKit(editBalance: editBalance);
            Launched();
        }

        /// <summary>What the scenes of a launch bring: pools, the reward phases, the windows.</summary>
        void Launched()
        {
            var pools = new SceneObject("PoolsManager");
            pools.KeepAcrossLoads();
            Core.Pools = pools.AddComponent<PoolsManager>();
            RoomServices.RewardPhases = new RewardPhaseProvider();
            RoomServices.Battles = new Game.Scripts.Battle.BattleProvider();
            PerkWindowLook.RegisterTemplates();
            Windows = StartupKit.NewWindowsManager();
            Windows.AddWindowTemplate(PerkSelectionWindow.CreateTemplate());
        }

        public void Restart()
        {
            Run.Restart();
            Launched();
        }

        public CurrentSessionModel Current => Run.Current;
        public CharacterOperator Hero => Core.Current.Room!.Player!.GetComponent<CharacterOperator>()!;
        public float Stat(StatId id) => Hero.StatsController.GetStatValue(id);

        public void LoadCurrentRoom()
        {
            SceneManager.LoadSceneNow(Current.CurrentRoomBalance!.sceneName);
            Run.Host.Step();
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void A_perk_offer_on_a_pedestal_opens_the_choice_applies_the_pick_keeps_it_in_the_run_and_rebuilds_it_after_a_reload()
    {
        using var kit = new Kit();
        var offer = Assert.IsType<SelectablePerkReward>(Assert.Single(kit.Current.GetCurrentRoomRewards()));
        Assert.Equal(3, offer.perks.Count);
        // The pick: the first offered perk that only adds to stats, so its change can be read off the hero.
        var index = offer.perks.FindIndex(p => p.qualities[0].actions is [BonusStatsPerkAction { bonusStats.addStats: { Length: > 0 } }]);
        var perk = offer.perks[index];
        var added = ((BonusStatsPerkAction)perk.qualities[0].actions[0]).bonusStats.addStats![0];

        kit.Current.CompleteBattlePhase();
        kit.LoadCurrentRoom();
        kit.Run.Host.Step(70);
        var phase = Assert.IsType<RewardPhaseState>(SceneObject.FindFirst<RoomSetup>()!.Machine!.CurrentState);
        var pedestal = Assert.IsType<RewardPhaseController>(phase.Controller).LyingContainer(0);
        Assert.NotEmpty(((RoomRewardView)pedestal.View!).Title);
        var before = kit.Stat(added.statId);
        kit.Hero.MovementController.Warp(pedestal.Transform.Position + new Vector3(0f, 0f, -1f));
        kit.Hero.Transform.Position = pedestal.Transform.Position + new Vector3(0f, 0f, -1f);
        kit.Run.Host.Step(2);
        Assert.True(pedestal.interactiveObject!.Press(0));
        kit.Run.Host.Step(30);

        var window = kit.Windows.GetCurrentWindow<PerkSelectionWindow>();
        Assert.NotNull(window);
        Assert.Equal(offer.perks.Count, window.Cards.Count);
        Assert.Equal(before, kit.Stat(added.statId)); // nothing before the pick
        window.Select(index);
        kit.Run.Host.Step(30);
        Assert.False(kit.Windows.IsOpened<PerkSelectionWindow>());
        Assert.Equal(before + added.value, kit.Stat(added.statId), 4);
        Assert.Equal(PerkQualityId.Common, kit.Current.Bonuses.ConsumedPerkQualitiesByBalance[perk]);
        Assert.Equal([perk.Id], kit.Run.Record.CurrentSession!.Perks.Keys);
        Assert.DoesNotContain(kit.Current.GetCurrentRoomRewards(), r => r != null);
        Assert.Equal(RoomPhaseId.Portal, kit.Current.CurrentPhaseId);

        // Closed mid-run: the next launch reads the pick back and the hero of the room has it again, once.
        kit.Restart();
        Assert.True(kit.Current.IsActive);
        Assert.Equal(PerkQualityId.Common, kit.Current.Bonuses.ConsumedPerkQualitiesByBalance[kit.Run.Balance.perks.GetEntryById(perk.Id)!]);
        kit.LoadCurrentRoom();
        Assert.Equal(before + added.value, kit.Stat(added.statId), 4);
        Assert.DoesNotContain(kit.Current.GetCurrentRoomRewards(), r => r != null);
        Assert.Equal(RoomPhaseId.Portal, kit.Current.CurrentPhaseId);
        Assert.False(kit.Windows.HasAnyCurrentWindow);
    }
}
