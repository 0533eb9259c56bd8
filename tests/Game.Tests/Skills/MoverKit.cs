/*
 * Sets up a small arena battle in which tests drive skills by hand. The kit's constructor binds
 * the leap, teleport and summon behaviours and registers the impact performer before a test spawns
 * its characters, then turns the given positions into the spawn points of a battle controller. A
 * test spawns characters through the kit, fetches a behaviour with Skill, points it at a target
 * with Aim and advances time with Step. Landing blows go to a static list that each new kit
 * empties, so a test reads only its own impacts.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Skills.Actions;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Templates;
using Game.Tests.Characters;

namespace Game.Tests.Skills;

/// <summary>A landing blow for tests: hits every other character within its radius of where the source stands, and notes when and where.</summary>
sealed class TestImpactAction : SkillAction
{
    public float radius = 2f, damage = 25f;
    public override string Label => "Test impact";
}

sealed class TestImpactPerformer : SkillActionPerformer<TestImpactAction>
{
    /// <summary>
    /// Static, so a test can read the impacts without holding the performer, which is registered by
    /// type alone. The list outlives a kit, which is why the kit's constructor clears it.
    /// </summary>
    public static readonly List<(int frame, Vector3 at)> Impacts = new();
    static readonly List<CharacterOperator> Scratch = new();

    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        // Read once before any hit, so the recorded place and all the distances share one centre.
        var at = source!.Transform.Position;
        Impacts.Add((Engine.Hosting.Time.FrameCount, at));
        // The scratch list is shared between calls, so the characters of the previous blow are
        // dropped before the search fills it.
        Scratch.Clear();
        SceneObject.FindAll(Scratch);
        foreach (var c in Scratch)
        {
            if (c == source || c.IsDead) continue;
            // Height is ignored: only X and Z count, and the edge is included. With the default
            // radius of 2, a character exactly 2 away across the floor is hit and one 2.1 away is
            // not.
            var d = c.Transform.Position - at;
            if (new Vector2(d.X, d.Z).Length() <= Action.radius) CharacterArena.Hit(c, Action.damage);
        }
    }
}

/// <summary>
/// The characters' arena with the leap, teleport and summon skills bound, a room battle over a few spawn points,
/// and characters made of just the skills a test gives them (no brain), aimed by hand.
/// </summary>
sealed class MoverKit : IDisposable
{
    public readonly CharacterKit Chars = new();
    public readonly BattleController Battle;
    public readonly BattleActivator Activator;

    public MoverKit(params Vector3[] spawnPoints)
    {
        SkillBehaviourKinds.Bind<JumpAttackSkillBalance, Game.Scripts.Characters.Skills.Movers.JumpAttackSkillBehaviour>();
        SkillBehaviourKinds.Bind<TeleportSkillBalance, Game.Scripts.Characters.Skills.Movers.TeleportSkillBehaviour>();
        SkillBehaviourKinds.Bind<CharacterSpawnSkillBalance, Game.Scripts.Characters.Skills.Movers.CharacterSpawnSkillBehaviour>();
        Core.Actions.Skills.Register<TestImpactPerformer>();
        TestImpactPerformer.Impacts.Clear();
        // The points keep the order of the arguments, and the teleport records name them by
        // zero-based index in that order.
        var points = new List<Transform?>();
        foreach (var p in spawnPoints)
        {
            var o = new SceneObject("Spawn Point");
            o.Transform.Position = p;
            points.Add(o.Transform);
        }
        var battle = new SceneObject("Battle");
        Battle = battle.AddComponent<BattleController>();
        Activator = battle.AddComponent<BattleActivator>();
        Battle.Setup(points, new RoomBalance { Name = "Room_Test" }, Activator);
    }

    public CharacterOperator Hero(float x, float z) => Chars.Spawn("Hero", x, z);

    public static CharacterBalance Balance(string name, params CharacterSkillBalance[] skills)
    {
        var b = new CharacterBalance
        {
            Name = name, viewTemplate = BossTemplates.Boss1AView, operatorTemplate = BossTemplates.BossOperator,
            baseStats = [new StatValue(StatId.Health, 100f), new StatValue(StatId.MovementSpeed, 3f)],
            skills = skills,
        };
        b.Validate();
        return b;
    }

    public CharacterOperator Character(Vector3 at, params CharacterSkillBalance[] skills) => Chars.Arena.Spawn(Balance("Mover", skills), at);

    public static T Skill<T>(CharacterOperator op) where T : SkillBehavior
    {
        // Fails the test here when the character was not given the skill, so callers can use the
        // result without a null check.
        Assert.True(op.SkillsManager.TryGetBehavior<T>(out var s));
        return s!;
    }

    /// <summary>Points the character at the target as the battle would each frame.</summary>
    public static void Aim(CharacterOperator op, CharacterOperator target)
    {
        // The position and distance are a snapshot: call this again after either character has
        // moved, or the skill works with old values.
        op.nearestTarget.character = target;
        op.nearestTarget.aimingPosition = target.Transform.Position;
        op.nearestTarget.distance = Vector3.Distance(op.Transform.Position, target.Transform.Position);
    }

    public void Step(int frames = 1) => Chars.Step(frames);

    public void Dispose() => Chars.Dispose();
}
