/*
 * Defines the skill actions that make projectiles and the performers that carry them out. Creating
 * and throwing are separate instant steps on the target's projectile manager, so an animation can
 * prepare a projectile first and throw it later. The fireball launcher and the rockfall share a
 * timed base, which checks CanStart, draws a count and a delay, then calls ThrowOne from a routine
 * until the count is used up or the run is over. Every projectile comes from the manager of the
 * character performing the action.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Range = Game.Scripts.Balance.Range;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Weapon;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;
using Vellum.Tools.Utils;

namespace Game.Scripts.Balance.Characters.Skills.Actions
{
    [Serializable]
    public sealed class CreateProjectileSkillAction : SkillAction
    {
        public override string Label => "Create Projectile";
        public ProjectileBalance projectile = new();
    }

    [Serializable]
    public sealed class ThrowProjectileSkillAction : SkillAction
    {
        public override string Label => "Throw Projectile";
    }

    [Serializable]
    public sealed class FireballLauncherSkillAction : SkillAction
    {
        public override string Label => "Fireball Launcher";
        public ProjectileBalance projectileBalance = new();
        /// <summary>
        /// Drawn once per run; the delay below is drawn again before each throw.
        /// </summary>
        public Range.Int count = new();
        public Range.Float spawnDelay = new();
        public float spawnHeight = 1f;
        [Template] public string spawnFx = "";
        /// <summary>Ids of the room's spawn points the fireballs start above.</summary>
        public int[] spawnPoints = Array.Empty<int>();
    }

    [Serializable]
    public sealed class RockfallAttackSkillAction : SkillAction
    {
        public override string Label => "Rockfall";
        /// <summary>
        /// One is picked at random for each rock, so repeating an entry makes it more likely; an
        /// empty array stops the run from starting.
        /// </summary>
        public ProjectileBalance[] projectiles = Array.Empty<ProjectileBalance>();
        /// <summary>
        /// Radius of the level disc around the aim point in which rocks land; 0 drops them all on
        /// that point.
        /// </summary>
        [Min(0)] public float targetSpawnRadius;
        public Range.Int count = new();
        public Range.Float spawnDelay = new();
        /// <summary>
        /// Height above the landing point; divided by fallDuration it gives the falling speed.
        /// </summary>
        public float spawnHeight;
        [Min(0)] public float fallDuration;
        [Template] public string targetHighlightFx = "";
    }
}

namespace Game.Scripts.Characters.Skills.Actions
{
    public sealed class CreateProjectileSkillActionPerformer : InstantSkillActionPerformer<CreateProjectileSkillAction>
    {
        /// <summary>
        /// Only prepares the projectile; it waits in the manager until a throw action is performed.
        /// </summary>
        public override void Perform(CharacterOperator? target, CharacterOperator? source)
        {
            if (target.IsAlive()) target!.ProjectilesManager.CreateProjectile(Action.projectile);
        }
    }

    public sealed class ThrowProjectileSkillActionPerformer : InstantSkillActionPerformer<ThrowProjectileSkillAction>
    {
        public override void Perform(CharacterOperator? target, CharacterOperator? source)
        {
            if (target.IsAlive()) target!.ProjectilesManager.ThrowProjectile();
        }
    }

    /// <summary>
    /// Throws a random number of projectiles one after another, a random delay apart, on the routine runner. The run
    /// ends early when its character goes back to its pool, or when the room it started in is gone.
    /// </summary>
    public abstract class TimedProjectilesPerformer<T> : SkillActionPerformer<T> where T : SkillAction
    {
        protected CharacterOperator Attacker { get; private set; } = null!;
        /// <summary>
        /// The room at the start of the run, compared by reference to notice a change of room.
        /// </summary>
        Rooms.RoomController? _room;
        int _left;
        float _timer;

        protected abstract Range.Int Count { get; }
        protected abstract Range.Float SpawnDelay { get; }

        /// <summary>
        /// The run's state lives in this performer's fields, so one instance can carry only one run
        /// at a time.
        /// </summary>
        public override void Perform(CharacterOperator? target, CharacterOperator? source)
        {
            if (!target.IsAlive() || !CanStart(target!)) return;
            Attacker = target!;
            _room = Core.Current.Room;
            _left = Count.GetRandom();
            // The first projectile waits for a delay too, rather than starting with the action.
            _timer = SpawnDelay.GetRandom();
            if (_left > 0) Routines.Start(Run());
        }

        /// <summary>
        /// Called before Attacker is set, so an override has to use its parameter.
        /// </summary>
        protected virtual bool CanStart(CharacterOperator attacker) => true;

        /// <summary>
        /// A character returned to its pool may still be alive as an object, hence the separate
        /// IsReleased test. Starting without a room is allowed, and the run then lasts while there
        /// is still none.
        /// </summary>
        bool IsOver => !Attacker.IsAlive() || Attacker.IsReleased || !ReferenceEquals(_room, Core.Current.Room)
            || (_room != null && !_room.IsAlive());

        /// <summary>
        /// Throws at most one projectile per frame, however short the delay. With a count of 3 and
        /// a delay fixed at 0.5 s, they come at about 0.5, 1 and 1.5 s.
        /// </summary>
        IEnumerator<Wait> Run()
        {
            while (_left > 0 && !IsOver)
            {
                _timer -= Time.DeltaTime;
                if (_timer <= 0f)
                {
                    ThrowOne();
                    // Counts attempts: a ThrowOne that returns without a projectile still uses up
                    // one.
                    _left--;
                    _timer = SpawnDelay.GetRandom();
                }
                yield return Wait.NextFrame;
            }
        }

        protected abstract void ThrowOne();

        /// <summary>
        /// An empty template means no effect.
        /// </summary>
        protected static void PlayFx(string template, Vector3 at)
        {
            if (string.IsNullOrEmpty(template)) return;
            var fx = Core.Pools.GetObject<PoolableBehaviour>(template, RuntimeContainer.Transform);
            if (fx != null) fx.Transform.Position = at;
        }
    }

    public sealed class FireballLauncherSkillActionPerformer : TimedProjectilesPerformer<FireballLauncherSkillAction>
    {
        protected override Range.Int Count => Action.count;
        protected override Range.Float SpawnDelay => Action.spawnDelay;

        protected override bool CanStart(CharacterOperator attacker)
        {
            // Checked up front because ThrowOne picks a random index, which needs at least one
            // entry.
            if (Action.spawnPoints.Length > 0) return true;
            Log.Error(this, "Fireball launcher has no spawn points");
            return false;
        }

        protected override void ThrowOne()
        {
            var battle = Core.Current.Battle;
            // Looked up at each throw, so fireballs follow a change of target during the run; with
            // no living target this throw is skipped.
            var target = Attacker.nearestTarget.character;
            if (battle == null || !target.IsAlive()) return;
            var id = Action.spawnPoints[Rng.Shared.Range(0, Action.spawnPoints.Length)];
            // The unsigned comparison catches both ends at once: -1 turns into 4294967295 and is
            // refused like an id past the last spawn point.
            if ((uint)id >= (uint)battle.SpawnPointsCount) return;
            var at = battle.GetSpawnPointPosition(id) + new Vector3(0f, Action.spawnHeight, 0f);
            Attacker.ProjectilesManager.CreateProjectile(Action.projectileBalance, at)?.Throw(target!.Transform.Position, true);
            PlayFx(Action.spawnFx, at);
        }
    }

    public sealed class RockfallAttackSkillActionPerformer : TimedProjectilesPerformer<RockfallAttackSkillAction>
    {
        /// <summary>
        /// Where the target stood when the run began. Rocks keep falling around this point even if
        /// the target moves away or dies.
        /// </summary>
        Vector3 _aim;

        protected override Range.Int Count => Action.count;
        protected override Range.Float SpawnDelay => Action.spawnDelay;

        protected override bool CanStart(CharacterOperator attacker)
        {
            var target = attacker.nearestTarget.character;
            if (Action.projectiles.Length == 0 || !target.IsAlive()) return false;
            _aim = target!.Transform.Position;
            return true;
        }

        protected override void ThrowOne()
        {
            // Only X and Z of the random point are used, which keeps the landing point at the
            // aim's height and within targetSpawnRadius.
            var u = Rng.Shared.InsideUnitSphere;
            var landing = _aim + new Vector3(u.X * Action.targetSpawnRadius, 0f, u.Z * Action.targetSpawnRadius);
            var balance = Action.projectiles[Rng.Shared.Range(0, Action.projectiles.Length)];
            var rock = Attacker.ProjectilesManager.CreateProjectile(balance, landing + new Vector3(0f, Action.spawnHeight, 0f));
            if (rock != null)
            {
                rock.Throw(landing, false);
                // Written after Throw so that the rock comes straight down at this speed: a height
                // of 10 and a duration of 0.5 give -20.
                rock.Velocity = new Vector3(0f, -Action.spawnHeight / Action.fallDuration, 0f);
            }
            // Marks the landing point, not the start above it, and does so even when no rock was
            // created.
            PlayFx(Action.targetHighlightFx, landing);
        }
    }
}
