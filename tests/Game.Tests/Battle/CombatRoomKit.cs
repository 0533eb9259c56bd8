using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Pools;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Phases;
using Game.Tests.Rooms;
using Vellum.Tools.Components;

namespace Game.Tests.Battle;

/// <summary>A combat room of a run with the real hero, battle and waves; rewards are taken by a fake.</summary>
class CombatRoomKit : IDisposable
{
    public readonly RunKit Run;
    public readonly FakeRewardPhases Rewards = new();

    public CombatRoomKit(Action<GameBalance>? editBalance = null)
    {
        Run = new RunKit(editBalance: editBalance);
        var pools = new SceneObject("PoolsManager");
        pools.KeepAcrossLoads();
        Core.Pools = pools.AddComponent<PoolsManager>();
        RoomServices.RewardPhases = Rewards;
        RoomServices.Battles = new Game.Scripts.Battle.BattleProvider();
        // The stick walks the hero through his movement skill, the one skill every kit's characters get.
        SkillBehaviourKinds.Bind<MovementSkillBalance, MovementSkillBehavior>();
    }

    public CurrentSessionModel Current => Run.Current;
    public RoomController Room => Core.Current.Room!;
    public BattleController Battle => Core.Current.Battle!;
    public CharacterOperator Hero => Room.Player!.GetComponent<CharacterOperator>()!;
    public RoomPhaseState? Phase => SceneObject.FindFirst<RoomSetup>()!.Machine?.CurrentState;

    public void LoadCurrentRoom()
    {
        SceneManager.LoadSceneNow(Current.CurrentRoomBalance!.sceneName);
        Run.Host.Step();
    }

    /// <summary>Holds W until the battle starts (the hero walks into the activator).</summary>
    public void WalkIntoActivator()
    {
        for (int i = 0; i < 60 && !Battle.IsBattleActive; i++)
        {
            Run.Host.Input.Hold(Key.W, 6);
            Run.Host.Step(5);
        }
        Assert.True(Battle.IsBattleActive, $"the hero never reached the battle activator: {Hero.Transform.Position} input {Room.Input} dir {Hero.runDirection} agent {Hero.MovementController.NavMeshAgent.IsOnNavMesh}");
    }

    public List<CharacterOperator> KillWave()
    {
        Run.Host.Step(60); // the spawn effects play
        var wave = BattleController.LiveEnemies.ToList();
        foreach (var e in wave)
        {
            Assert.True(e.Owner.ActiveInHierarchy);
            CharacterArena.Hit(e, 1e6f);
        }
        Run.Host.Step();
        return wave;
    }

    public void Dispose() => Run.Dispose();
}
