/*
 * Activation takes spawn entries for the character's position, has the battle spawn an enemy for
 * each, and tracks those that appear. A tracked enemy's death takes it off both the list and the
 * count, and CanActivate compares that count with the record's limit. Destroying the behaviour
 * unsubscribes from the enemies still tracked.
 */
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Logger;

namespace Game.Scripts.Characters.Skills.Movers;

/// <summary>
/// Summons the enemies of its spawn record through the room's battle, so they count as the battle's live enemies
/// (the room is not won while they live); refused while as many as the record's limit of them are alive.
/// </summary>
public sealed class CharacterSpawnSkillBehaviour : SkillBehavior<CharacterSpawnSkillBalance>
{
    int _spawnedEnemiesAlive;
    readonly List<CharacterOperator> _spawned = new();
    /// <summary>
    /// Made once in the constructor, so subscribing an enemy creates no new delegate.
    /// </summary>
    readonly Action<CharacterOperator> _onSpawnedDied;

    public CharacterSpawnSkillBehaviour() => _onSpawnedDied = OnSpawnedDied;

    public int GetEnemiesCount => _spawnedEnemiesAlive;

    /// <summary>
    /// Checked before activation, not per entry: with a limit of 3 and 2 alive, a record of 4
    /// entries brings the count to 6.
    /// </summary>
    public override bool CanActivate => _spawnedEnemiesAlive < TypedBalance.charactersLimit;
    public override int GetAnimationStateHashCode() => AnimationHash.Spawn;

    protected override void OnActivate()
    {
        var b = TypedBalance;
        var battle = Core.Current.Battle;
        var entries = b.spawnDataHolder?.GetSpawnInfo(Transform.Position) ?? Array.Empty<Balance.Characters.Skills.Spawn.SpawnInfo>();
        // With no entries a missing battle is no error, and the loop never touches it. The
        // animation and the turn below happen in either case.
        if (battle == null && entries.Length > 0) Log.Error(this, "No battle to spawn enemies in");
        else
        {
            for (int i = 0; i < entries.Length; i++)
            {
                var enemy = battle!.SpawnEnemy(entries[i].CharacterBalance, entries[i].Position, false);
                if (enemy == null) continue;
                _spawnedEnemiesAlive++;
                _spawned.Add(enemy);
                enemy.DiedEvent += _onSpawnedDied;
            }
        }
        Operator.View?.PlayAnimation(AnimationHash.Spawn, false);
        if (MoverSkills.HasTarget(Operator)) CharacterSkillsHelper.TryRotateToNearestTarget(Operator, b.autoRotate);
    }

    protected override void OnUpdate()
    {
        if (IsActive && TypedBalance.autoRotate.everyFrame) CharacterSkillsHelper.TryRotateToNearestTarget(Operator, TypedBalance.autoRotate);
    }

    void OnSpawnedDied(CharacterOperator enemy)
    {
        enemy.DiedEvent -= _onSpawnedDied;
        // The count drops only if the enemy was still listed, which keeps it in step with the
        // list.
        if (_spawned.Remove(enemy)) _spawnedEnemiesAlive--;
    }

    protected override void OnDestroy()
    {
        foreach (var e in _spawned) e.DiedEvent -= _onSpawnedDied;
        _spawned.Clear();
        base.OnDestroy();
    }
}
