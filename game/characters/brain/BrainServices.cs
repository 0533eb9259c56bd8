using Engine.Hosting;
using Game.Scripts.Characters.Operator;

namespace Game.Scripts.Characters.Brain;

/// <summary>
/// What the brain reads of the fight around it: the hero it watches and the number of live enemies. The room's
/// hero is found by default; the battle sets the live-enemies count, and a fixture without a room may set both.
/// </summary>
public static class BrainServices
{
    sealed class State
    {
        public Func<CharacterOperator?>? Player;
        public Func<int>? LiveEnemiesCount;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static Func<CharacterOperator?>? PlayerSource { get => Local.Value.Player; set => Local.Value.Player = value; }
    public static Func<int>? LiveEnemiesCountSource { get => Local.Value.LiveEnemiesCount; set => Local.Value.LiveEnemiesCount = value; }

    public static CharacterOperator? Player
    {
        get
        {
            var source = Local.Value.Player;
            if (source != null) return source();
            var player = Core.Current.Room?.Player;
            return player.IsAliveObject() ? player!.GetComponent<CharacterOperator>() : null;
        }
    }

    public static int LiveEnemiesCount
    {
        get
        {
            var source = Local.Value.LiveEnemiesCount;
            if (source != null) return source();
            GameHooks.ReportUnset(GameHooks.LiveEnemiesCount);
            return 0;
        }
    }

    static bool IsAliveObject(this Engine.Scenes.SceneObject? o) => o != null && !o.IsDestroyed;
}
