using Game.Scripts.Battle;
using Game.Scripts.Characters.Operator;

namespace Game.Scripts.Characters.Logic;

/// <summary>
/// How a hero's logic (a perk's or a talent's) reaches the enemies of the battle: at its start every enemy alive
/// and then each one spawned, at its end every enemy still alive.
/// </summary>
public sealed class BattleEnemiesHook
{
    readonly Action<CharacterOperator> _attach;
    readonly Action<CharacterOperator>? _detach;
    readonly List<CharacterOperator> _scratch = new();

    /// <param name="detach">Called at <see cref="Stop"/> for each live enemy; none leaves them to the logic.</param>
    public BattleEnemiesHook(Action<CharacterOperator> attach, Action<CharacterOperator>? detach = null)
    {
        _attach = attach;
        _detach = detach;
    }

    public void Start()
    {
        foreach (var enemy in LiveEnemies()) _attach(enemy);
        BattleController.EnemySpawnedEvent += _attach;
    }

    public void Stop()
    {
        BattleController.EnemySpawnedEvent -= _attach;
        if (_detach == null) return;
        foreach (var enemy in LiveEnemies()) _detach(enemy);
    }

    /// <summary>The live enemies, copied: handlers may change the set (a death inside a processor).</summary>
    public List<CharacterOperator> LiveEnemies()
    {
        _scratch.Clear();
        _scratch.AddRange(BattleController.LiveEnemies);
        return _scratch;
    }
}
