using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Models.Challenges;
using Game.Scripts.Rewards;
using Game.Scripts.Rooms;
using Game.Tests.Battle;

namespace Game.Tests.Sessions;

public class ChallengesModelTests
{
    static ChallengeBalance Challenge(string id, float weight = 1f) => new() { Name = id, weight = weight };

    static Action<GameBalance> WithChallenges(int count, int offered) => balance =>
    {
        var room = balance.stages.entries[1].difficulties[0].levels[0].entries[0];
        balance.challenges.entries = Enumerable.Range(1, count).Select(i =>
        {
            var c = Challenge("C" + i);
            c.room = room;
            c.rewards = [new CurrencyReward { currencyId = CurrencyId.Gold, amount = 7 }];
            return c;
        }).ToArray();
        balance.challenges.activeChallengesCount = offered;
        balance.challenges.hoursBetweenUpdates = 24f;
        balance.challenges.activationConditions = [];
    };

    static void NextPeriod(RunKit kit)
    {
        var later = Time.UtcNow.AddHours(25);
        Time.UtcNowSource = () => later;
        kit.Host.Step();
    }

    [Theory]
    [InlineData(4, 3, 1)] // the previous three are left out: only the fourth is offered
    [InlineData(3, 3, 3)] // not enough others: the same three again
    [InlineData(5, 2, 2)]
    public void A_new_period_leaves_out_the_previous_set_when_there_are_enough_others(int candidates, int offered, int next)
    {
        using var kit = new RunKit(editBalance: WithChallenges(candidates, offered));
        var model = Core.Models.Challenges;
        Assert.Equal(Math.Min(candidates, offered), model.ActiveChallenges.Count);
        var first = model.ActiveChallenges.ToHashSet();

        NextPeriod(kit);

        Assert.Equal(next, model.ActiveChallenges.Count);
        if (candidates - offered >= offered) Assert.Empty(model.ActiveChallenges.Intersect(first));
        if (candidates == offered) Assert.True(first.SetEquals(model.ActiveChallenges));
        Assert.Equal(model.ActiveChallenges.Select(c => c.Id).Order(), model.Profile!.ActiveChallengeIds.Order());
        Assert.True(model.TimeToUpdate > TimeSpan.Zero);
    }

    [Theory]
    [InlineData(0f, "1,2,1", "A")]
    [InlineData(0.25f, "1,2,1", "A")]
    [InlineData(0.26f, "1,2,1", "B")]
    [InlineData(0.75f, "1,2,1", "B")]
    [InlineData(1f, "1,2,1", "C")]
    [InlineData(0f, "0,2,1", "B")] // a zero weight is never drawn, not even by the lowest draw
    [InlineData(1f, "1,1,0", "B")]
    [InlineData(0.5f, "0,0,0", null)] // nothing left with a weight: no pick
    public void Weighted_pick_walks_the_running_sum(float r, string weights, string? expected)
    {
        var w = weights.Split(',').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var candidates = new[] { Challenge("A", w[0]), Challenge("B", w[1]), Challenge("C", w[2]) };
        Assert.Equal(expected, ChallengesModel.PickByWeight(candidates, r)?.Id);
    }

    [Theory]
    [InlineData("2026-12-30T10:00:00Z", 24f, "2026-12-31T00:00:00Z")]
    [InlineData("2026-12-31T00:00:00Z", 24f, "2027-01-01T00:00:00Z")]
    [InlineData("1970-01-01T04:59:00Z", 5f, "1970-01-01T05:00:00Z")]
    [InlineData("2026-12-30T10:30:00Z", 0f, "2026-12-30T11:00:00Z")] // no period: hourly, not every frame
    public void Periods_lie_on_a_grid_from_the_epoch(string now, float hours, string expected)
    {
        var parse = (string s) => DateTime.Parse(s, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(parse(expected), ChallengesModel.NextBoundary(parse(now), hours));
    }

    [Fact]
    public void Playing_a_challenge_starts_completes_and_finishes_it_paying_once_a_period()
    {
        using var kit = new RunKit(editBalance: WithChallenges(2, 2));
        var model = Core.Models.Challenges;
        var c = model.ActiveChallenges.First();
        ChallengeBalance? seenAtFinish = null;
        model.ChallengeFinishedEvent += () => seenAtFinish = model.CurrentChallenge;
        int gold = kit.Currencies.GetCurrencyAmount(CurrencyId.Gold);

        model.CompleteCurrentChallenge();
        Assert.Contains(kit.Host.Log, l => l.message.Contains("Cannot complete the current challenge because it is null"));

        for (int round = 0; round < 2; round++)
        {
            model.StartChallenge(c);
            Assert.True(model.IsActive);
            model.StartChallenge(model.ActiveChallenges.Last());
            Assert.Same(c, model.CurrentChallenge);
            model.CompleteCurrentChallenge();
            Assert.Same(c, seenAtFinish);
            Assert.False(model.IsActive);
        }
        Assert.Contains(kit.Host.Log, l => l.message.Contains("Cannot start a new challenge while a current is not completed"));
        Assert.Equal([c.Id], model.Profile!.CompletedChallengeIds);
        Assert.Contains(c, model.CompletedChallenges);
        Assert.Equal(gold + 7, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        Assert.True(model.Profile.GameTimeByStartedChallengeId.ContainsKey(c.Id));

        NextPeriod(kit); // a new period pays again
        model.StartChallenge(c);
        model.CompleteCurrentChallenge();
        Assert.Equal(gold + 14, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
    }

    [Fact]
    public void The_period_survives_a_restart_and_a_challenge_the_balance_lost_is_dropped()
    {
        var files = new MemoryProfileFiles();
        using var kit = new RunKit(files: files, editBalance: WithChallenges(3, 2));
        var model = Core.Models.Challenges;
        var offered = model.Profile!.ActiveChallengeIds.ToList();
        model.Profile.ActiveChallengeIds.Add("Gone");
        kit.Restart();
        model = Core.Models.Challenges;
        Assert.Equal(offered, model.Profile!.ActiveChallengeIds);
        Assert.Equal(offered.Order(), model.ActiveChallenges.Select(c => c.Id).Order());
        Assert.Contains(kit.Host.Log, l => l.message.Contains("\"Gone\""));
    }
}

/// <summary>A challenge played in a room of the first stage: its time limit, survival and rush rules.</summary>
public class ChallengeBattleTests
{
    static CombatRoomTests.Kit Start(Action<ChallengeBalance> setup)
    {
        var kit = new CombatRoomTests.Kit();
        // No run: the room is played as the challenge.
        kit.Run.Sessions.OnBattleLost(true);
        RoomServices.Challenges = Core.Models.Challenges;
        var room = kit.Run.Stage(1).difficulties[0].levels[0].entries[0];
        var challenge = new ChallengeBalance { Name = "Test", room = room, rewards = [new CurrencyReward { currencyId = CurrencyId.Gold, amount = 3 }] };
        setup(challenge);
        Core.Models.Challenges.StartChallenge(challenge);
        Engine.Scenes.SceneManager.LoadSceneNow(room.sceneName);
        kit.Run.Host.Step();
        return kit;
    }

    [Fact]
    public void A_survival_challenge_kills_what_is_left_at_its_time_limit_and_completes()
    {
        using var kit = Start(c => { c.hasTimeLimit = true; c.isSurvival = true; c.timeLimit = 5f; });
        int gold = kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        kit.Run.Host.Step(120); // the battle is not active yet: this time does not count
        Assert.False(kit.Battle.IsBattleActive);
        kit.WalkIntoActivator();
        Assert.True(kit.Battle.IsSurvival);
        kit.Run.Host.Step(60 * 4);
        Assert.True(Core.Models.Challenges.IsActive);
        kit.Run.Host.Step(80);
        Assert.False(Core.Models.Challenges.IsActive);
        Assert.Empty(BattleController.LiveEnemies);
        Assert.Equal(gold + 3, kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        Assert.Contains("Test", Core.Models.Challenges.Profile!.CompletedChallengeIds);
    }

    [Fact]
    public void A_time_limit_without_survival_kills_the_hero_and_finishes_the_challenge_unrewarded()
    {
        using var kit = Start(c => { c.hasTimeLimit = true; c.timeLimit = 2f; });
        int gold = kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60 * 3);
        Assert.True(kit.Hero.IsDead);
        Assert.False(Core.Models.Challenges.IsActive);
        Assert.Empty(Core.Models.Challenges.Profile!.CompletedChallengeIds);
        Assert.Equal(gold, kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold));
    }

    [Fact]
    public void A_rush_is_won_at_a_portal_not_by_clearing_the_room()
    {
        using var kit = Start(c => c.isRush = true);
        kit.WalkIntoActivator();
        kit.KillWave();
        Assert.True(Core.Models.Challenges.IsActive);
        foreach (var e in BattleController.LiveEnemies.ToList()) CharacterArena.Hit(e, 1e6f);
        kit.Run.Host.Step(5);
        Assert.True(Core.Models.Challenges.IsActive);

        kit.Hero.SetPosition(kit.Room.Portals[0].Transform.Position);
        kit.Run.Host.Step(5);
        Assert.False(Core.Models.Challenges.IsActive);
        Assert.Contains("Test", Core.Models.Challenges.Profile!.CompletedChallengeIds);
    }
}
