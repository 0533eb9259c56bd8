/*
 * Spends, returns and reports the charges of a character's projectile attack while running the
 * attack itself. Activation marks the operator as attacking, turns it towards its nearest target
 * and starts the animation. From then on the projectile manager's events drive the state: a
 * created projectile takes a charge, a thrown one ends the wait and, for the hero, is watched
 * until it collides or is released. OnInit must run first, since it subscribes to those events and
 * fills the charges; OnDestroy undoes the subscriptions.
 */
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Engine.Tweening;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Weapon;
using Vellum.Tools.Pool;
using Vellum.Tools.Utils;
using Vellum.Tools.ValueHolder;

namespace Game.Scripts.Balance.Characters.Skills
{
    public sealed partial class ProjectileAttackSkillBalance
    {
        public string animation = CharacterAnimationName.ProjectileAttack1;
        public AutoRotate autoRotate = new();
        /// <summary>
        /// When true, charges are neither checked before an attack nor taken by one.
        /// </summary>
        public bool isInfiniteCharges = true;
        /// <summary>
        /// The limit before the extra charges from the character's stat are added.
        /// </summary>
        [Min(0)] public int charges;

        /// <summary>The animations a projectile attack may play.</summary>
        public static IReadOnlyList<string> Names => CharacterAnimationName.ProjectileAttack;
    }
}

namespace Game.Scripts.Characters.Skills
{
    /// <summary>
    /// Throws the character's projectile: the animation's action groups prepare it at the muzzle and throw it, while
    /// the character turns towards its target. For the hero each prepared projectile costs a charge, and each thrown
    /// one drops a pick-up on walkable ground where it ends.
    /// </summary>
    public sealed class ProjectileAttackSkillBehavior : SkillBehavior<ProjectileAttackSkillBalance>, Game.Scripts.Loot.IProjectileChargeCollector
    {
        /// <summary>Beyond this distance from its last walkable point a spent projectile drops its pick-up there.</summary>
        const float PickupOffGroundDistance = 2f;

        /// <summary>
        /// Both counts move together: a change in the extra charges shifts the current number by
        /// the same amount, so spent charges stay spent.
        /// </summary>
        int _currentChargesNumber, _extraChargesNumber;
        IReadonlyValueHolder<float>? _extraChargesValueHolder;
        /// <summary>
        /// True from activation until the throw; still true at deactivation means that the attack
        /// was cut short.
        /// </summary>
        bool _isWaitingForThrow;
        CharacterProjectilesManager? _projectiles;
        /// <summary>
        /// Kept as fields so that subscribing to each thrown projectile reuses one delegate instead
        /// of allocating a new one.
        /// </summary>
        readonly Action<ProjectileController> _onCreated, _onThrown, _onThrownEnded;
        readonly Action<float> _onExtraChargesChanged;
        /// <summary>
        /// Thrown hero projectiles whose end has not been handled yet; being in this list is what
        /// entitles one to drop a pick-up.
        /// </summary>
        readonly List<ProjectileController> _watched = new();

        public event Action? ChargesNumberChangedEvent;

        public ProjectileAttackSkillBehavior()
        {
            _onCreated = OnProjectileCreated;
            _onThrown = OnProjectileThrown;
            _onThrownEnded = OnThrownProjectileEnded;
            _onExtraChargesChanged = OnExtraChargesChanged;
        }

        public int CurrentChargesNumber => _currentChargesNumber;
        public int ChargesLimit => TypedBalance.charges + _extraChargesNumber;
        public bool IsWaitingForThrow => _isWaitingForThrow;

        /// <summary>
        /// IsAttack sits on the operator, so an attack already under way blocks this one even when
        /// charges are left.
        /// </summary>
        public override bool CanActivate => !Operator.IsAttack && (TypedBalance.isInfiniteCharges || _currentChargesNumber > 0);

        // Hashed as the character comes rather than at its first throw.
        int _stateHash;

        public override int GetAnimationStateHashCode() => _stateHash;

        /// <summary>
        /// Halves go to the even neighbour: 0.5 gives 0, while 1.5 and 2.5 both give 2.
        /// </summary>
        static int RoundCharges(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

        protected override void OnInit()
        {
            _stateHash = AnimationHash.GetHash(TypedBalance.animation);
            _projectiles = Operator.ProjectilesManager;
            _projectiles.ProjectileCreatedEvent += _onCreated;
            _projectiles.ProjectileThrownEvent += _onThrown;
            // Without initialised stats there is no holder to follow, and the extra charges stay
            // at 0.
            _extraChargesValueHolder = Operator.StatsController.IsInited ? Operator.StatsController.GetStatValueHolder(StatId.ProjectileExtraCharges) : null;
            if (_extraChargesValueHolder != null) _extraChargesValueHolder.ValueChangedEvent += _onExtraChargesChanged;
            _extraChargesNumber = _extraChargesValueHolder == null ? 0 : RoundCharges(_extraChargesValueHolder.Value);
            _currentChargesNumber = TypedBalance.charges + _extraChargesNumber;
            ChargesNumberChangedEvent?.Invoke();
        }

        /// <summary>One charge back from a pick-up; a full quiver stays at its limit.</summary>
        public void CollectCharge()
        {
            if (_currentChargesNumber >= ChargesLimit) return;
            _currentChargesNumber++;
            ChargesNumberChangedEvent?.Invoke();
        }

        protected override void OnActivate()
        {
            Operator.IsAttack = true;
            // With no target the attack still goes ahead, in the direction the character already
            // faces.
            if (Operator.nearestTarget.character != null) CharacterSkillsHelper.TryRotateToNearestTarget(Operator, TypedBalance.autoRotate);
            Operator.View?.PlayAnimation(GetAnimationStateHashCode(), false);
            _isWaitingForThrow = true;
        }

        protected override void OnUpdate()
        {
            if (!IsActive) return;
            var rotate = TypedBalance.autoRotate;
            var target = Operator.nearestTarget;
            // Without everyFrame the helper is called on each update and turns the character at
            // once, if the target is within maxAngle. With it, the turn below is limited by
            // angularSpeed instead.
            if (!rotate.everyFrame)
            {
                if (target.character != null) CharacterSkillsHelper.TryRotateToNearestTarget(Operator, rotate);
                return;
            }
            if (!target.IsExist) return;
            var t = Operator.Transform;
            // Taking the character's own height keeps the turn level when the target stands higher
            // or lower.
            var aim = target.character!.Transform.Position with { Y = t.Position.Y };
            var to = aim - t.Position;
            // Normalising a zero vector would give NaN, so a target at the same spot causes no
            // turn.
            if (to.LengthSquared() < 1e-10f) return;
            // Degrees per second become this frame's radians: 360 at a 0.02 s frame allows 7.2
            // degrees, about 0.126 radians.
            var maxRadians = rotate.angularSpeed * Engine.Hosting.Time.DeltaTime * (MathF.PI / 180f);
            t.Forward = MathX.RotateTowards(t.Forward, Vector3.Normalize(to), maxRadians, 0f);
        }

        public override void CompleteAttack() => Deactivate();

        protected override void OnDeactivate()
        {
            // The attack ended before its throw, so the projectile prepared at the muzzle has to
            // be given back.
            if (_isWaitingForThrow)
            {
                _projectiles?.ReleaseProjectiles();
                _isWaitingForThrow = false;
            }
            Operator.IsAttack = false;
        }

        /// <summary>
        /// The charge goes at preparation, not at the throw, and only isInfiniteCharges decides
        /// this, not the character type. Two projectiles prepared in one attack take 3 charges down
        /// to 1.
        /// </summary>
        void OnProjectileCreated(ProjectileController _)
        {
            if (TypedBalance.isInfiniteCharges) return;
            _currentChargesNumber--;
            ChargesNumberChangedEvent?.Invoke();
        }

        void OnProjectileThrown(ProjectileController projectile)
        {
            _isWaitingForThrow = false;
            if (Operator.CharacterType != CharacterType.Player) return;
            projectile.CollisionEvent += _onThrownEnded;
            projectile.ReleasingEvent += _onThrownEnded;
            _watched.Add(projectile);
        }

        // The first of the collision and the release: one pick-up per thrown hero projectile.
        void OnThrownProjectileEnded(ProjectileController projectile)
        {
            // Whichever event comes second finds the projectile no longer in the list and stops
            // here.
            if (!Unwatch(projectile)) return;
            // With a last walkable point of (3, 0, 0), ending at (4, 1, 0) is about 1.41 away and
            // gives (4, 0, 0); ending at (4, 3, 0) is about 3.16 away and gives (3, 0, 0).
            var drop = GetPickupPoint(projectile.Transform.Position, projectile.LastNavMeshPos);
            if (Core.Balance?.loots == null || !Core.Balance.loots.TryGetEntryById(LootId.ProjectileCharge, out var loot)) return;
            Core.Current.Room?.LootSpawner?.GetComponent<Game.Scripts.Loot.LootSpawner>()?.Spawn(loot, drop);
        }

        /// <summary>Under the spent projectile at ground height, or its last walkable point when it ended far from that (over a gap).</summary>
        public static Vector3 GetPickupPoint(Vector3 position, Vector3 lastNavMeshPos) =>
            Vector3.Distance(position, lastNavMeshPos) > PickupOffGroundDistance ? lastNavMeshPos : new Vector3(position.X, lastNavMeshPos.Y, position.Z);

        bool Unwatch(ProjectileController projectile)
        {
            projectile.CollisionEvent -= _onThrownEnded;
            projectile.ReleasingEvent -= _onThrownEnded;
            return _watched.Remove(projectile);
        }

        void OnExtraChargesChanged(float value)
        {
            var n = RoundCharges(value);
            // Stat changes that round to the same whole number are not announced.
            if (n == _extraChargesNumber) return;
            // With 2 of 5 charges left, a bonus going from 0 to 2 gives 4 of 7.
            _currentChargesNumber += n - _extraChargesNumber;
            _extraChargesNumber = n;
            ChargesNumberChangedEvent?.Invoke();
        }

        protected override bool TryReplaceBalanceInternal(CharacterSkillBalance balance)
        {
            if (balance is not ProjectileAttackSkillBalance next) return false;
            // Runs while TypedBalance is still the old record, because the caller swaps it only
            // after true is returned. With 1 of 3 left, a record with 5 charges gives 3 of 5.
            _currentChargesNumber += next.charges - TypedBalance.charges;
            return true;
        }

        protected override void OnDestroy()
        {
            // The manager may already have been destroyed, and then there is nothing to
            // unsubscribe from.
            if (_projectiles.IsAlive())
            {
                _projectiles!.ProjectileCreatedEvent -= _onCreated;
                _projectiles.ProjectileThrownEvent -= _onThrown;
            }
            if (_extraChargesValueHolder != null) _extraChargesValueHolder.ValueChangedEvent -= _onExtraChargesChanged;
            // Goes backwards because Unwatch removes from the list. Projectiles still in flight
            // would otherwise call back into a destroyed skill.
            for (int i = _watched.Count - 1; i >= 0; i--) Unwatch(_watched[i]);
            ChargesNumberChangedEvent = null;
            base.OnDestroy();
        }
    }
}
