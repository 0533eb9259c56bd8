/*
 * Carries out what balance records ask of a projectile when it hits something or times out: area
 * attacks, auras, effect areas, visual effects, further projectiles, or a nested list with a
 * chance and a delay. The records hold data only; a performer bound to the record's type does the
 * work. ProjectileActionsController finds or makes that performer and calls one of two Perform
 * overloads, with the collider and point for a hit or with the projectile alone for a timeout.
 * Nested lists go back through Core.Actions.Projectiles. A new kind needs registering both in
 * ProjectileActionKinds and in the controller's constructor.
 */
using System.Numerics;
using Engine.Content;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.ProjectileActions;
using Game.Scripts.Battle.Entities;
using Game.Scripts.Characters;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Skills.ProjectileActions;
using Game.Scripts.Characters.Weapon;
using Vellum.Tools.DataHandlers;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;
using Vellum.Tools.Routines;
using Vellum.Tools.Utils;

namespace Game.Scripts.Balance.Characters.Skills.ProjectileActions
{
    [Serializable]
    public sealed class AttackAreaProjectileAction : ProjectileAction
    {
        public override string Label => "Attack Area";
        /// <summary>
        /// Turned into damage by the attacker's own controller while that is usable, otherwise
        /// combined with the damage the projectile already carries.
        /// </summary>
        public AttackBalance attack = new();
        [Min(0)] public float aoeRadius;
        /// <summary>Object template of the one-time area attacker.</summary>
        [Template] public string template = "";
    }

    [Serializable]
    public sealed class CreateDamagingAuraProjectileAction : ProjectileAction
    {
        public override string Label => "Create Damaging Aura";
        public DamageType damageType;
        /// <summary>
        /// Multiplies the attacker's Damage stat as read when the aura is made: a stat of 40 and a
        /// modifier of 0.5 give the aura 20.
        /// </summary>
        public float dpsMod;
        [Min(0)] public float aoeRadius;
        [Min(0)] public float lifetime = 2f;
        public int layerMask;
        [Template] public string template = "";
    }

    [Serializable]
    public sealed class CreateEffectAreaProjectileAction : ProjectileAction
    {
        public override string Label => "Create Effect Area";
        [Min(0)] public float aoeRadius;
        [Min(0)] public float lifetime = 2f;
        public int layerMask;
        [Template] public string template = "";
        public EffectBalance? effect;
    }

    [Serializable]
    public sealed class PerformActionProjectileAction : ProjectileAction
    {
        public override string Label => "Perform Projectile Action";
        /// <summary>
        /// Run in array order through the controller, so an entry may itself be another nested
        /// list; an empty array does nothing.
        /// </summary>
        public ProjectileAction[] actions = Array.Empty<ProjectileAction>();
        public bool withChance;
        /// <summary>
        /// Read only when withChance is set: at 0.25 a roll of 0.1 performs the list and a roll of
        /// 0.4 skips it.
        /// </summary>
        public float chance = 0.5f;
        public bool withDelay;
        [Min(0)] public float delay = 1f;
    }

    [Serializable]
    public sealed class PlayFxProjectileAction : ProjectileAction
    {
        public override string Label => "Play Fx";
        /// <summary>
        /// Tested against the layer of what was hit; a timeout has no collider to test and plays
        /// the effect regardless.
        /// </summary>
        public int collisionMask;
        [Template] public string fx = "";
    }

    [Serializable]
    public sealed class ThrowNewProjectileAction : ProjectileAction
    {
        public override string Label => "Throw New Projectile";
        public AttackBalance attack = new();
        [Template] public string template = "";
        /// <summary>Kept for the records that carry it; the launch speed comes from <see cref="projectile"/>.</summary>
        public float speed;
        public ProjectileBalance projectile = new();
        /// <summary>Degrees about the world up axis from the old projectile's direction.</summary>
        public float angle;
    }

    /// <summary>The projectile action kinds a balance file names in "$kind".</summary>
    public static class ProjectileActionKinds
    {
        /// <summary>
        /// Performers are bound separately, in the constructor of ProjectileActionsController; a
        /// kind listed here without a performer there is logged and skipped when it comes up.
        /// </summary>
        public static void Register(AssetDatabase db)
        {
            db.RegisterKind<AttackAreaProjectileAction>();
            db.RegisterKind<CreateDamagingAuraProjectileAction>();
            db.RegisterKind<CreateEffectAreaProjectileAction>();
            db.RegisterKind<PerformActionProjectileAction>();
            db.RegisterKind<PlayFxProjectileAction>();
            db.RegisterKind<ThrowNewProjectileAction>();
        }
    }
}

namespace Game.Scripts.Characters.Skills.ProjectileActions
{
    /// <summary>Performs one kind of projectile action, at a collision or at a timeout.</summary>
    public abstract class ProjectileActionPerformer : IDataHandler<ProjectileAction>
    {
        /// <summary>
        /// Has to run before either Perform, because the performers read their settings from the
        /// record stored here.
        /// </summary>
        public abstract void Init(ProjectileAction action);
        /// <summary>
        /// The hit form. The collider may be null, so a performer that needs one checks for it.
        /// </summary>
        public abstract void Perform(ProjectileController projectile, Collider? other, Vector3 collisionPosition);
        /// <summary>
        /// The timeout form: with no collision point given, the performers work from the
        /// projectile's own position.
        /// </summary>
        public abstract void Perform(ProjectileController projectile);

        /// <summary>True when it keeps nothing of one perform after the call, so one performer serves every hit of its record.</summary>
        public virtual bool IsReusable => true;

        /// <summary>
        /// Drops the height instead of searching for a floor: (3, 1.4, -2) becomes (3, 0, -2),
        /// which relies on the floor lying at Y 0.
        /// </summary>
        protected static Vector3 OnGround(Vector3 p) => p with { Y = 0f };

        /// <summary>A pooled object of the template under the room's runtime container at the point, unturned.</summary>
        protected static T? Place<T>(string template, Vector3 point) where T : PoolableBehaviour
        {
            // The pool may give nothing; the null is passed on, and the caller has to stop there.
            var o = Core.Pools.GetObject<T>(template, RuntimeContainer.Transform);
            o?.Transform.SetPositionAndRotation(point, Quaternion.Identity);
            return o;
        }
    }

    /// <summary>
    /// Hands subclasses the record in its own type. A record of the wrong type fails at the cast in
    /// Init rather than later, in the middle of a Perform.
    /// </summary>
    public abstract class ProjectileActionPerformer<T> : ProjectileActionPerformer where T : ProjectileAction
    {
        protected T Action { get; private set; } = null!;
        public override void Init(ProjectileAction action) => Action = (T)action;
    }

    /// <summary>Actions that do the same thing at the collision's ground point and at the projectile's.</summary>
    public abstract class GroundPointProjectileActionPerformer<T> : ProjectileActionPerformer<T> where T : ProjectileAction
    {
        /// <summary>
        /// Both overloads are sealed and meet in PerformAt, so a subclass cannot tell a hit from a
        /// timeout and the collider is dropped here.
        /// </summary>
        public sealed override void Perform(ProjectileController projectile, Collider? other, Vector3 collisionPosition) =>
            PerformAt(projectile, OnGround(collisionPosition));

        public sealed override void Perform(ProjectileController projectile) => PerformAt(projectile, OnGround(projectile.Transform.Position));

        protected abstract void PerformAt(ProjectileController projectile, Vector3 point);
    }

    public sealed class AttackAreaProjectileActionPerformer : GroundPointProjectileActionPerformer<AttackAreaProjectileAction>
    {
        protected override void PerformAt(ProjectileController projectile, Vector3 point)
        {
            var area = Place<OneTimeAreaAttacker>(Action.template, point);
            if (area == null) return;
            var info = projectile.DamageInfo;
            // With a living attacker whose damage controller is active, the controller works out
            // new damage from the record's attack. Otherwise the area falls back on the damage
            // stored in the projectile, so a shot still has its area attack after the shooter has
            // died.
            var damage = projectile.DamageInfo.HasAttackInfo && info.AttackInfo.Attacker is { } attacker && attacker.IsAlive()
                && attacker.DamageController is { IsActiveAndEnabled: true } controller
                ? controller.CreateDamageInfo(area, Action.attack, AttackType.Area)
                : new DamageInfo(area, Action.attack, info.Damage);
            area.SetDamageInfo(damage);
            area.SetRadius(Action.aoeRadius);
        }
    }

    public sealed class CreateDamagingAuraProjectileActionPerformer : GroundPointProjectileActionPerformer<CreateDamagingAuraProjectileAction>
    {
        protected override void PerformAt(ProjectileController projectile, Vector3 point)
        {
            var attacker = projectile.DamageInfo.AttackInfo.Attacker;
            // Unlike the area attack there is no fallback: the strength comes from the attacker's
            // stats, so without a living attacker and ready stats no aura appears. The check
            // stands before Place so that nothing is taken from the pool in vain.
            if (!attacker.IsAlive() || attacker!.StatsController is not { IsActiveAndEnabled: true, IsInited: true } stats) return;
            var aura = Place<DamagingAura>(Action.template, point);
            if (aura == null) return;
            // The product is worked out once and passed as a number, so this code does not carry
            // later changes of the attacker's stat over to the aura.
            aura.Init(Action.damageType, stats.GetStatValue(Stats.StatId.Damage) * Action.dpsMod, Action.aoeRadius);
            aura.SetTimer(Action.lifetime);
            aura.SetLayerMask(Action.layerMask);
        }
    }

    public sealed class CreateEffectAreaProjectileActionPerformer : GroundPointProjectileActionPerformer<CreateEffectAreaProjectileAction>
    {
        /// <summary>
        /// The projectile is not consulted beyond the point, so the area appears whether or not the
        /// attacker is still alive.
        /// </summary>
        protected override void PerformAt(ProjectileController projectile, Vector3 point)
        {
            var area = Place<EffectArea>(Action.template, point);
            if (area == null || Action.effect == null) return;
            area.Init(Action.effect, Action.lifetime, Action.aoeRadius);
            area.SetLayerMask(Action.layerMask);
        }
    }

    public sealed class PerformActionProjectileActionPerformer : ProjectileActionPerformer<PerformActionProjectileAction>
    {
        public override void Perform(ProjectileController projectile, Collider? other, Vector3 collisionPosition)
        {
            // One roll decides for the whole list, before any waiting: either the full list goes
            // ahead or none of it does.
            if (IsSkipped) return;
            var actions = Action.actions;
            if (!Action.withDelay) { Core.Actions.Projectiles.Perform(actions, projectile, other, collisionPosition); return; }
            // Remembered so that the callback can compare it with the room current after the wait.
            // A different room or a dead one cancels the actions; having no room both before and
            // after does not.
            var room = Core.Current.Room;
            // The array, the room and the collision point are captured per call, not stored in
            // fields. Overlapping waits therefore do not disturb each other, which lets this
            // performer be reused, and a hit's actions keep the point of that hit.
            Routines.WaitForSeconds(Action.delay, () =>
            {
                if (RoomIsGone(room)) return;
                Core.Actions.Projectiles.Perform(actions, projectile, other, collisionPosition);
            });
        }

        public override void Perform(ProjectileController projectile)
        {
            // The same gate as for a hit, but what follows uses the overload without a collider,
            // so nested actions also see a timeout.
            if (IsSkipped) return;
            var actions = Action.actions;
            if (!Action.withDelay) { Core.Actions.Projectiles.Perform(actions, projectile); return; }
            var room = Core.Current.Room;
            Routines.WaitForSeconds(Action.delay, () =>
            {
                if (RoomIsGone(room)) return;
                Core.Actions.Projectiles.Perform(actions, projectile);
            });
        }

        /// <summary>
        /// Rolls anew at each read, so read it once per Perform. Without withChance no random
        /// number is drawn; a roll equal to the chance still performs.
        /// </summary>
        bool IsSkipped => Action.withChance && Rng.Shared.Value > Action.chance;

        // The wait outlives its projectile on purpose, but not the room it was meant for.
        static bool RoomIsGone(Rooms.RoomController? room) => !ReferenceEquals(room, Core.Current.Room) || (room != null && !room.IsAlive());
    }

    public sealed class PlayFxProjectileActionPerformer : ProjectileActionPerformer<PlayFxProjectileAction>
    {
        public override void Perform(ProjectileController projectile, Collider? other, Vector3 collisionPosition)
        {
            // A hit without a collider, or on a layer outside the mask, shows no effect.
            if (other == null || !PhysicsUtils.CheckLayer(Action.collisionMask, other.Owner)) return;
            Play(collisionPosition);
        }

        public override void Perform(ProjectileController projectile) => Play(projectile.Transform.Position);

        void Play(Vector3 at)
        {
            var fx = Core.Pools.GetObject<PoolableBehaviour>(Action.fx, RuntimeContainer.Transform);
            if (fx == null) return;
            // Keeps the full height of the point, unlike the ground actions, so the effect appears
            // where the hit was. The rotation is set too, so a pooled object does not depend on
            // how it was last turned.
            fx.Transform.Position = at;
            fx.Transform.Rotation = Quaternion.Identity;
        }
    }

    public sealed class ThrowNewProjectileActionPerformer : ProjectileActionPerformer<ThrowNewProjectileAction>
    {
        /// <summary>
        /// The pair whose collisions are switched off, held until the new projectile is released so
        /// that the same pair can be switched on again.
        /// </summary>
        Collider? _other, _newProjectileCollider;
        Action<IPoolableObject>? _onReleased;

        // It watches the new projectile until it is released: a performer per throw.
        public override bool IsReusable => false;

        public override void Perform(ProjectileController projectile, Collider? other, Vector3 collisionPosition)
        {
            // The new projectile starts at the hit point, so without the ignored pair below it
            // could at once strike the very collider the old one hit.
            var created = Throw(projectile, collisionPosition);
            // With no collider on either side there is no pair to ignore and nothing to watch; the
            // new projectile flies on all the same.
            if (created?.WeaponCollider is not { } collider || other == null || other.IsDestroyed) return;
            _other = other;
            _newProjectileCollider = collider;
            Physics3D.IgnoreCollision(collider, other, true);
            _onReleased = OnNewProjectileReleased;
            created.ReleasedEvent += _onReleased;
        }

        public override void Perform(ProjectileController projectile) => Throw(projectile, projectile.Transform.Position);

        ProjectileController? Throw(ProjectileController old, Vector3 position)
        {
            var attacker = old.DamageInfo.AttackInfo.Attacker;
            // The new projectile is made by the attacker's own manager, so a dead attacker or a
            // manager that is not ready means no throw.
            if (!attacker.IsAlive() || attacker!.ProjectilesManager is not { IsActiveAndEnabled: true, IsInited: true } manager) return null;
            var info = manager.CreateProjectileInfo(Action.projectile);
            var created = manager.CreateProjectile(Action.template, Action.attack, info, position);
            if (created == null) return null;
            // Only the heading turns, about the vertical axis. From (2, 1, 3) with direction (0,
            // 0, 1) and an angle of 180, the point passed to Throw is (2, 1, 2).
            var direction = Vector3.Transform(old.Direction, MathX.AngleAxis(Action.angle, Vector3.UnitY));
            created.Throw(position + direction, true);
            return created;
        }

        void OnNewProjectileReleased(IPoolableObject released)
        {
            // Pooled projectiles are used again, so a handler left subscribed would run at the
            // release of a later, unrelated throw.
            released.ReleasedEvent -= _onReleased;
            // Undoes the ignored pair, or a reused projectile would go on passing through this
            // collider. Either side may have been destroyed in the meantime, and then there is
            // nothing to restore.
            if (_newProjectileCollider != null && _other != null && !_newProjectileCollider.IsDestroyed && !_other.IsDestroyed)
                Physics3D.IgnoreCollision(_newProjectileCollider, _other, false);
            _other = _newProjectileCollider = null;
        }
    }

    /// <summary>
    /// Runs projectile actions through the performer bound to each record's exact kind, in array order; a record of
    /// no bound kind is logged ("No bound handler for …") and skipped.
    /// </summary>
    public sealed class ProjectileActionsController
    {
        readonly DataHandlersFactory<ProjectileAction, ProjectileActionPerformer> _projectileActionsFactory = new();
        // Projectile hits come mid-fight, when nothing may allocate: a performer that keeps no state is made once per record.
        readonly Dictionary<ProjectileAction, ProjectileActionPerformer> _reusable = new(ReferenceEqualityComparer.Instance);

        public ProjectileActionsController()
        {
            _projectileActionsFactory.Register<PlayFxProjectileActionPerformer>();
            _projectileActionsFactory.Register<AttackAreaProjectileActionPerformer>();
            _projectileActionsFactory.Register<ThrowNewProjectileActionPerformer>();
            _projectileActionsFactory.Register<CreateDamagingAuraProjectileActionPerformer>();
            _projectileActionsFactory.Register<CreateEffectAreaProjectileActionPerformer>();
            _projectileActionsFactory.Register<PerformActionProjectileActionPerformer>();
        }

        public void Perform(ProjectileAction[]? actions, ProjectileController projectile, Collider? other, Vector3 collisionPosition)
        {
            if (actions == null) return;
            for (int i = 0; i < actions.Length; i++) Perform(actions[i], projectile, other, collisionPosition);
        }

        public void Perform(ProjectileAction? action, ProjectileController projectile, Collider? other, Vector3 collisionPosition)
        {
            // A null entry in an array is passed over silently, and the entries after it still
            // run.
            if (action == null) return;
            PerformerFor(action)?.Perform(projectile, other, collisionPosition);
        }

        public void Perform(ProjectileAction[]? actions, ProjectileController projectile)
        {
            if (actions == null) return;
            for (int i = 0; i < actions.Length; i++) Perform(actions[i], projectile);
        }

        public void Perform(ProjectileAction? action, ProjectileController projectile)
        {
            if (action == null) return;
            PerformerFor(action)?.Perform(projectile);
        }

        ProjectileActionPerformer? PerformerFor(ProjectileAction action)
        {
            // Looked up by reference, so two records with equal contents still get a performer
            // each, initialised with its own record.
            if (_reusable.TryGetValue(action, out var performer)) return performer;
            performer = _projectileActionsFactory.Create(action);
            // A performer that is not reusable is made anew for each call. A null result is not
            // stored either, so an unbound kind goes back to the factory each time it comes up.
            if (performer != null && performer.IsReusable) _reusable[action] = performer;
            return performer;
        }
    }
}
