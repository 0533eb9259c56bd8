using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Rewards;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.Rooms.Phases;
using Game.Tests.Sessions;
using Vellum.Conditions;

namespace Game.Tests.Rooms;

public sealed class RoomHelpersTests
{
    [Theory]
    // requesters hiding (+) and showing (-) in order, and whether the battle buttons show at the end
    [InlineData("+a", false)]
    [InlineData("+a -a", true)]
    [InlineData("+a +b -a", false)]
    [InlineData("+a +b -a -b", true)]
    [InlineData("+a +a -a", true)]
    [InlineData("-a", true)]
    public void The_action_buttons_stay_hidden_while_any_requester_hides_them(string steps, bool shown)
    {
        using var host = new HeadlessHost();
        var ui = RoomUi.Build().GetComponent<RoomUi>()!;
        ui.SetBattleActionButtonsActive(true);
        var requesters = new Dictionary<char, object> { ['a'] = new(), ['b'] = new() };
        foreach (var step in steps.Split(' '))
        {
            if (step[0] == '+') ui.TryHideActionButtons(requesters[step[1]]);
            else ui.TryShowActionButtons(requesters[step[1]]);
        }
        Assert.Equal(shown, ui.AreBattleActionButtonsShown);
    }

    [Fact]
    public void Battle_buttons_and_interaction_buttons_take_turns()
    {
        using var host = new HeadlessHost();
        var ui = RoomUi.Build().GetComponent<RoomUi>()!;
        ui.SetBattleActionButtonsActive(false);
        Assert.False(ui.AreBattleActionButtonsShown);
        Assert.True(ui.InteractionButtonsContainer.Owner.ActiveSelf);
        ui.SetBattleActionButtonsActive(true);
        Assert.True(ui.AreBattleActionButtonsShown);
        Assert.False(ui.InteractionButtonsContainer.Owner.ActiveSelf);
    }

    [Fact]
    public void An_indicator_for_a_reward_without_a_room_view_points_at_it_showing_nothing()
    {
        using var host = new HeadlessHost();
        var indicator = RoomDirectionIndicator.Build().GetComponent<RoomDirectionIndicator>()!;
        indicator.SetRewardTarget(new CurrencyReward { currencyId = CurrencyId.Gold, amount = 5 });
        Assert.Contains(host.Log, l => l.type == LogType.Error && l.message.Contains("No prefab for reward CurrencyReward with id Currency"));
        Assert.False(indicator.objectContainer!.Owner.ActiveSelf);
    }

    [Fact]
    public void An_indicator_shows_the_reward_s_room_view_when_the_reward_has_one()
    {
        using var host = new HeadlessHost();
        Templates.Register("GoldView", () => new SceneObject("GoldView"));
        RewardViews.RoomTemplateOf = r => r.RewardId == RewardId.Currency ? "GoldView" : null;
        var indicator = RoomDirectionIndicator.Build().GetComponent<RoomDirectionIndicator>()!;
        indicator.SetRewardTarget(new CurrencyReward { currencyId = CurrencyId.Gold, amount = 5 });
        Assert.True(indicator.objectContainer!.Owner.ActiveSelf);
        Assert.Equal("GoldView", Assert.Single(indicator.objectContainer.Children).Owner.Name);
        Assert.Equal(indicator.minDistanceWithTarget, indicator.minDistance);
    }

    sealed class Always(bool holds) : Condition
    {
        public bool Holds = holds;
    }

    sealed class FixedConditions : IConditionsController
    {
        public void StartObserving(Condition[] conditions, AllConditionsStateChangedDelegate stateChangedCallback) { }
        public void StopObserving(Condition[] conditions) { }
        public bool GetCurrentState(Condition[] conditions) => conditions.All(c => ((Always)c).Holds);
        public ConditionObserver? CreateObserver(Condition condition) => null;
    }

    [Theory]
    [InlineData(new bool[0], -1, "There is no spawn point")]
    [InlineData(new[] { true, true }, 0, null)]
    [InlineData(new[] { false, true }, 1, null)]
    [InlineData(new[] { false, false }, 0, "No suitable spawn point")]
    public void The_hub_places_the_hero_at_the_first_spawn_point_whose_conditions_hold(bool[] holds, int chosen, string? error)
    {
        using var kit = new RunKit();
        Core.ConditionsController = new FixedConditions();
        var room = new SceneObject("Room");
        room.SetActive(false);
        room.AddComponent<RoomController>();
        room.SetActive(true);
        var setupObject = new SceneObject("HubSetup");
        setupObject.SetActive(false);
        var setup = setupObject.AddComponent<HubSetup>();
        setup.playerSpawnPoints = holds.Select((h, i) =>
        {
            var point = new SceneObject("Spawn " + i);
            point.Transform.Position = new Vector3(i * 3f + 1f, 0f, 0f);
            return new SpawnData { conditions = [new Always(h)], spawnPoint = point.Transform };
        }).ToArray();
        setupObject.SetActive(true);
        var hero = Core.Current.Room!.Player;
        if (chosen < 0) Assert.Null(hero);
        else Assert.Equal(new Vector3(chosen * 3f + 1f, 0f, 0f), hero!.Transform.Position);
        if (error != null) Assert.Contains(kit.Host.Log, l => l.type == LogType.Error && l.message.Contains(error));
        else Assert.DoesNotContain(kit.Host.Log, l => l.type == LogType.Error && l.message.Contains("spawn point"));
    }
}
