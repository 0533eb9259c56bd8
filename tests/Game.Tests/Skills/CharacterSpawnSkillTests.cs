/*
 * Covers the skill that summons enemies: its limit, where the summons appear and how they count in
 * the battle. The static helpers build balances, with AtPoints for records that name room spawn
 * points, while OffsetSpawnDataHolder places a summon relative to the summoner. Use fires the
 * skill, steps until it ends and returns the newcomers by comparing BattleController.LiveEnemies
 * before and after. That list is static and shared, so minions from earlier uses stay in it until
 * they are killed.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Spawn;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills.Movers;
using static Game.Tests.Skills.MoverKit;

namespace Game.Tests.Skills;

public sealed class CharacterSpawnSkillTests
{
    /// <summary>
    /// The index is the spawn point id, so ids 0 to 4 exist and 9 does not.
    /// </summary>
    static readonly Vector3[] Points = [new(-6f, 0f, 8f), new(0f, 0f, 8f), new(6f, 0f, 8f), new(-8f, 0f, -8f), new(8f, 0f, -8f)];

    static RoomBalance.EnemySpawnData Minion(int point) =>
        new() { spawnPointId = point, characterBalance = CharacterArena.FindBalance("Enemy_Melee") };

    /// <summary>
    /// The turn of up to 180 degrees lets the skill be used whatever way the summoner faces.
    /// </summary>
    static CharacterSpawnSkillBalance Summon(SpawnDataHolder holder, int limit = 5) => new()
    {
        priority = 20, charactersLimit = limit, spawnDataHolder = holder, autoRotate = new AutoRotate { maxAngle = 180f, duration = 0.1f },
    };

    /// <summary>
    /// Each array is one variant. The tests here pass a single one, so which enemies come is
    /// certain.
    /// </summary>
    static RoomSpawnDataHolder AtPoints(params int[][] variants) => new()
    {
        spawnVariants = Array.ConvertAll(variants, v => new SpawnVariant { enemies = Array.ConvertAll(v, Minion) }),
    };

    /// <summary>Uses the skill and lets its clip end it.</summary>
    static List<CharacterOperator> Use(MoverKit kit, CharacterOperator summoner)
    {
        // Copied into a set because the live list itself changes while the skill runs.
        var before = BattleController.LiveEnemies.ToHashSet();
        Assert.True(summoner.SkillsManager.TryUseSkill(SkillId.Spawn));
        var skill = Skill<CharacterSpawnSkillBehaviour>(summoner);
        // Stops after 120 frames if the skill hangs, and the assertion below then reports it.
        for (int i = 0; i < 120 && skill.IsActive; i++) kit.Step();
        Assert.False(skill.IsActive);
        return BattleController.LiveEnemies.Where(e => !before.Contains(e)).ToList();
    }

    /// <summary>
    /// With a limit of 5, the first use brings 4. As 4 is below 5 the second brings all 3 of its
    /// variant, making 7. The skill then refuses at 7, 6 and 5 alive, and is free again at 4.
    /// </summary>
    [Fact]
    public void The_limit_is_checked_before_a_use_only_so_a_big_variant_passes_it_and_the_skill_waits_for_deaths()
    {
        using var kit = new MoverKit(Points);
        var summoner = kit.Character(new Vector3(0f, 0f, 0f), Summon(AtPoints([0, 1, 2, 3]), limit: 5));
        var skill = Skill<CharacterSpawnSkillBehaviour>(summoner);
        var first = Use(kit, summoner);
        Assert.Equal(4, first.Count);
        Assert.Equal(4, skill.GetEnemiesCount);
        // Changed on the balance between uses, so the next use brings three enemies without a
        // second summoner.
        skill.TypedBalance.spawnDataHolder = AtPoints([2, 3, 4]);
        var second = Use(kit, summoner); // 4 alive, below 5: all three come
        Assert.Equal(3, second.Count);
        Assert.Equal(7, skill.GetEnemiesCount);

        var minions = first.Concat(second).ToList();
        for (int dead = 0; dead < 3; dead++)
        {
            // Tried before each kill, so the last refusal is at exactly 5 alive: reaching the
            // limit already blocks the skill.
            Assert.False(summoner.SkillsManager.TryUseSkill(SkillId.Spawn), $"{7 - dead} alive");
            CharacterArena.Hit(minions[dead], 1e6f);
            Assert.Equal(6 - dead, skill.GetEnemiesCount);
        }
        // CanUseSkill only asks, so no new minions disturb the count checked after the repeated
        // hit.
        Assert.True(summoner.SkillsManager.CanUseSkill(skill));
        CharacterArena.Hit(minions[0], 1e6f); // a death counts once
        Assert.Equal(4, skill.GetEnemiesCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void An_offset_record_summons_along_the_world_axes_whatever_the_summoners_facing(float yaw)
    {
        using var kit = new MoverKit(Points);
        // From (-1, 0, -2) an offset of 2 along x gives (1, 0, -2) at each yaw. An offset turned
        // with the summoner would miss that point at 90 and 225 degrees.
        var holder = new OffsetSpawnDataHolder { offset = new Vector3(2f, 0f, 0f), characterBalance = CharacterArena.FindBalance("Enemy_Melee") };
        // Spawned through the arena directly because the facing has to be given.
        var summoner = kit.Chars.Arena.Spawn(MoverKit.Balance("Summoner", Summon(holder)), new Vector3(-1f, 0f, -2f), yaw);
        var minion = Assert.Single(Use(kit, summoner));
        kit.Step(60); // its spawn appearance
        Assert.True(minion.Owner.ActiveInHierarchy);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, -2f), minion.Transform.Position) < 0.05f, $"at {minion.Transform.Position}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-8f, 7f)]
    public void A_room_record_summons_at_the_rooms_spawn_points_wherever_the_summoner_stands(float x, float z)
    {
        using var kit = new MoverKit(Points);
        var summoner = kit.Character(new Vector3(x, 0f, z), Summon(AtPoints([4, 1])));
        var minions = Use(kit, summoner);
        // Lets the minions finish appearing before their positions are measured.
        kit.Step(60);
        Assert.Equal(2, minions.Count);
        // Each point is looked up among the minions, so the order in which they arrive does not
        // matter.
        Assert.Contains(minions, m => Vector3.Distance(m.Transform.Position, Points[4]) < 0.05f);
        Assert.Contains(minions, m => Vector3.Distance(m.Transform.Position, Points[1]) < 0.05f);
    }

    [Fact]
    public void A_point_the_room_lacks_is_left_out_and_the_rest_still_come()
    {
        using var kit = new MoverKit(Points);
        var summoner = kit.Character(Vector3.Zero, Summon(AtPoints([1, 9])));
        var skill = Skill<CharacterSpawnSkillBehaviour>(summoner);
        Assert.Single(Use(kit, summoner));
        // Only the enemy that came is counted, so a missing point does not use up the limit.
        Assert.Equal(1, skill.GetEnemiesCount);
    }

    [Fact]
    public void Summoned_enemies_join_the_battle_so_it_is_not_won_while_they_live()
    {
        using var kit = new MoverKit(Points);
        // Here the summoner is itself the only enemy of the room's only wave, so without its
        // summons its death would win the battle.
        var summonerBalance = MoverKit.Balance("Summoner", Summon(AtPoints([0, 2])));
        var room = new RoomBalance
        {
            Name = "Room_Summoner",
            enemyWaves = [new RoomBalance.Wave { enemies = [new RoomBalance.EnemySpawnData { spawnPointId = 1, characterBalance = summonerBalance, immediately = true }] }],
        };
        // Setup takes transforms, so a scene object is made for each point, in the same order, to
        // keep index and id equal.
        kit.Battle.Setup(Array.ConvertAll(Points, p => { var o = new SceneObject("Point"); o.Transform.Position = p; return (Transform?)o.Transform; }), room, kit.Activator);
        var won = 0;
        // Subscribed before the battle is activated, so an early win would be counted and fail the
        // checks for 0.
        BattleController.BattleWonEvent += () => won++;
        kit.Battle.Activate();
        kit.Activator.Activate();
        Assert.True(kit.Battle.IsBattleActive);
        var summoner = Assert.Single(BattleController.LiveEnemies);

        var minions = Use(kit, summoner);
        Assert.Equal(2, minions.Count);
        Assert.Equal(3, BattleController.LiveEnemies.Count);
        // The summoner dies first, leaving only the minions to keep the battle open; the step
        // gives a wrong win the chance to show.
        CharacterArena.Hit(summoner, 1e6f);
        kit.Step();
        Assert.True(kit.Battle.IsBattleActive);
        Assert.Equal(0, won);
        kit.Step(60);
        CharacterArena.Hit(minions[0], 1e6f);
        Assert.Equal(0, won);
        CharacterArena.Hit(minions[1], 1e6f);
        // The win is raised within the last hit itself, as no frame is stepped in between.
        Assert.Equal(1, won);
        Assert.False(kit.Battle.IsBattleActive);
    }
}
