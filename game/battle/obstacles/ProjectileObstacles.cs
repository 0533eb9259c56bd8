/*
 * Turns obstacle activations into projectile shots, either aimed from a muzzle or dropped as
 * falling stones. Both behaviours look up an activator in OnStart, fire on its ActivatedEvent,
 * pack an ObstacleShot and hand it to the launcher held by ObstacleProjectiles. That launcher has
 * to be set before anything can fly; without it, a missing hook is reported and the shot ends
 * there. The turret variant also works back on the activator, blocking it while the turret turns
 * and unblocking it once aimed. The rockfall spreads its stones over several frames through a
 * routine that reads its count and timer from fields.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Animation;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Battle.Obstacles;

/// <summary>One shot an obstacle asks for: what to throw, from where, toward where, with which hit.</summary>
public readonly struct ObstacleShot(ProjectileBalance projectile, Transform parent, Vector3 position, Vector3 aimPoint,
    bool level, DamageInfo damage, int penetration, Func<CharacterOperator?> target)
{
    public readonly ProjectileBalance Projectile = projectile;
    /// <summary>Where the projectile is placed in the scene (the muzzle, or the room's runtime container).</summary>
    public readonly Transform Parent = parent;
    public readonly Vector3 Position = position;
    /// <summary>
    /// Read it together with Position as a direction: a turret passes a point only one unit ahead
    /// of the muzzle, not the target's distance.
    /// </summary>
    public readonly Vector3 AimPoint = aimPoint;
    /// <summary>Thrown level at the start's height rather than straight at the aim point.</summary>
    public readonly bool Level = level;
    public readonly DamageInfo Damage = damage;
    public readonly int Penetration = penetration;
    /// <summary>
    /// A query rather than a fixed character, so each call chooses again from whoever is nearest at
    /// that moment.
    /// </summary>
    public readonly Func<CharacterOperator?> Target = target;
}

/// <summary>Throws the projectiles obstacles ask for; the projectiles' side answers it.</summary>
public interface IObstacleProjectileLauncher
{
    /// <summary>Takes a projectile from the pools, arms and throws it; returns its collider, none when nothing was thrown.</summary>
    Collider? Throw(in ObstacleShot shot);

    /// <summary>Sets a thrown projectile's velocity (a falling stone goes straight down).</summary>
    void SetVelocity(Collider projectile, Vector3 velocity);
}

public static class ObstacleProjectiles
{
    sealed class State
    {
        public IObstacleProjectileLauncher? Launcher;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>Set once per run by whoever brings the projectiles; without one obstacles aim but throw nothing.</summary>
    public static IObstacleProjectileLauncher? Launcher { get => Local.Value.Launcher; set => Local.Value.Launcher = value; }

    /// <summary>
    /// Shared by both behaviours just before a throw; null tells the caller to stop, and the unset
    /// hook has then already been reported.
    /// </summary>
    internal static IObstacleProjectileLauncher? LauncherOrReport()
    {
        var launcher = Local.Value.Launcher;
        if (launcher == null) GameHooks.ReportUnset(GameHooks.ObstacleLauncher);
        return launcher;
    }

    /// <summary>The nearest of the hero (when asked) and the active live enemies (when asked); on a tie the later one.</summary>
    public static CharacterOperator? ChooseTarget(Vector3 from, bool targetPlayer, bool targetEnemies, out float distance)
    {
        // With no candidate the result is null and distance stays 0, so a caller must test the
        // character before it trusts the distance.
        CharacterOperator? chosen = null;
        distance = 0f;
        if (targetPlayer && Core.Current.Room?.Player?.GetComponent<CharacterOperator>() is { } hero)
        {
            chosen = hero;
            distance = Vector3.Distance(from, hero.Transform.Position);
        }
        if (!targetEnemies) return chosen;
        foreach (var enemy in BattleController.LiveEnemies)
        {
            if (!enemy.IsAlive() || !enemy.Owner.ActiveInHierarchy) continue;
            var d = Vector3.Distance(from, enemy.Transform.Position);
            // The null test lets the first enemy in, since distance is still 0 then. With the hero
            // at 5 and enemies at 7 and 5, the 7 is skipped and the second enemy replaces the
            // hero.
            if (chosen != null && d > distance) continue;
            chosen = enemy;
            distance = d;
        }
        return chosen;
    }
}

/// <summary>
/// Shoots one projectile from its muzzle at each activation. With a turret it first turns toward its target
/// inside its sector and holds the activation back while it turns; it box-casts along its aim so its line shows
/// where a shot would stop.
/// </summary>
public sealed class ThrowProjectileObstacleBehaviour : DamagerObstacleBehaviour
{
    /// <summary>
    /// In degrees. It serves both as the error at which the turret counts as aimed and as the
    /// smallest step worth turning.
    /// </summary>
    public const float AngularEpsilon = 0.01f;

    [Serializable]
    public sealed class RotationInfo
    {
        /// <summary>
        /// Degrees to each side of the obstacle's forward, so 90 gives a half circle and 180 leaves
        /// the turret unrestricted.
        /// </summary>
        public float maxAngle = 180f;
        public float angularSpeed = 90f;
        /// <summary>
        /// Share of the predicted lead to apply, clamped to 0..1 on use: 0 aims at the target's
        /// present position, 1 at the full prediction.
        /// </summary>
        public float targetMovementPrediction;
    }

    /// <summary>
    /// With both target flags off no target is ever chosen: the turret stays still and shots follow
    /// the muzzle's forward.
    /// </summary>
    public bool targetPlayer = true;
    public bool targetEnemies;
    public bool hasTurret;
    [Vellum.Tools.Attributes.NotRequiredField] public Transform? turret;
    public RotationInfo rotationInfo = new();
    public float damage;
    public int penetration;
    public Transform muzzlePoint = null!;
    public ProjectileBalance projectileBalance = new();
    /// <summary>Half extents of the aim's box cast (the projectile's size) and what it stops at.</summary>
    public Vector3 aimHalfExtents = new(0.15f, 0.15f, 0.15f);
    public float aimDistance = 30f;
    /// <summary>
    /// -1 has all bits set, so by default the cast filters out no layer; triggers are still
    /// ignored.
    /// </summary>
    public int aimMask = -1;

    ActivatorObstacleBehaviour? _activator;
    /// <summary>
    /// _isActivating spans the time from activation start to the shot. _wasRotating holds the
    /// rotation state last reported to the activator, so block and unblock are sent only on a
    /// change.
    /// </summary>
    bool _isActivating, _isRotatingToTarget, _wasRotating;
    Action _onStarted = null!, _onActivated = null!;
    Func<CharacterOperator?> _targetQuery = null!;

    public bool IsRotatingToTarget => _isRotatingToTarget;
    /// <summary>The nearest hit of the last aim box cast; no collider when it reached <see cref="aimDistance"/>.</summary>
    public RaycastHit AimHit { get; private set; }
    public float AimLength { get; private set; }
    public int ShotsThrown { get; private set; }
    public event Action? ThrownEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Made once and reused as the target query of every shot, instead of a new delegate for
        // each throw.
        _targetQuery = ChooseTarget;
    }

    protected override void OnStart()
    {
        base.OnStart();
        _activator = FindActivator();
        // Without an activator the aim cast and the turret still update, but only a direct call to
        // Throw shoots.
        if (_activator == null) return;
        // Both handlers are kept in fields because OnDestroy must unsubscribe the same delegate
        // instances.
        _onStarted = () => _isActivating = true;
        _onActivated = OnActivated;
        _activator.ActivationStartedEvent += _onStarted;
        _activator.ActivatedEvent += _onActivated;
    }

    CharacterOperator? ChooseTarget() => ObstacleProjectiles.ChooseTarget(obstacle.Transform.Position, targetPlayer, targetEnemies, out _);

    void OnActivated()
    {
        _isActivating = false;
        Throw();
    }

    public void Throw()
    {
        var muzzle = muzzlePoint.Position;
        var aim = muzzle + muzzlePoint.Forward;
        // Only a turretless thrower aims at the target itself; a turret has already turned its
        // muzzle, so the shot follows the muzzle's forward.
        if (!hasTurret && ChooseTarget() is { } target) aim = target.Transform.Position;
        // Counted and announced before the launcher is looked up, so both happen even when no
        // projectile results.
        ShotsThrown++;
        ThrownEvent?.Invoke();
        var launcher = ObstacleProjectiles.LauncherOrReport();
        if (launcher == null) return;
        var shot = new ObstacleShot(projectileBalance, muzzlePoint, muzzle, aim, true,
            new DamageInfo(this, projectileBalance.attack, damage * projectileBalance.attack.damageMod), penetration, _targetQuery);
        var projectile = launcher.Throw(shot);
        // The shot leaves through the obstacle's own volume: the pair is ignored for a second, then restored
        // (the world drops the restore when either collider is gone).
        if (projectile != null && obstacle.Collider.IsAlive())
            Physics3D.IgnoreCollisionFor(projectile, obstacle.Collider, 1f);
    }

    protected override void OnUpdate()
    {
        // Runs ahead of the activation check so that the aim line stays current while a shot is
        // being prepared.
        CastAim();
        // The turret holds its direction from activation start until the shot, so the aim shown
        // during that time is the one fired along.
        if (_isActivating) return;
        if (hasTurret && turret != null && (targetPlayer || targetEnemies)) TurnTurret();
        if (_activator == null || _isRotatingToTarget == _wasRotating) return;
        _wasRotating = _isRotatingToTarget;
        if (_isRotatingToTarget) _activator.BlockActivation(this);
        else _activator.UnblockActivation(this);
    }

    void CastAim()
    {
        var origin = muzzlePoint.Position;
        var forward = muzzlePoint.Forward;
        var hit = Physics3D.BoxCast(origin, aimHalfExtents, forward, out var h, muzzlePoint.Rotation, aimDistance, aimMask, QueryTriggerInteraction.Ignore);
        AimHit = hit ? h : default;
        AimLength = hit ? h.Distance : aimDistance;
    }

    void TurnTurret()
    {
        var target = ChooseTarget();
        if (target == null) return;
        var aim = PredictAim(target);
        var up = turret!.Up;
        var dir = aim - turret.Position;
        // Height is removed relative to the turret's up axis, leaving a pure turn around it.
        dir = MathX.ProjectOnPlane(dir, up);
        // A target straight above or below the turret gives no direction to turn to.
        if (dir.LengthSquared() < 1e-10f) return;
        var a1 = MathX.SignedAngle(turret.Forward, dir, up);
        if (MathF.Abs(a1) < AngularEpsilon)
        {
            _isRotatingToTarget = false;
            return;
        }
        _isRotatingToTarget = true;
        var a2 = MathX.SignedAngle(obstacle.Transform.Forward, dir, up);
        var maxAngle = rotationInfo.maxAngle;
        // Inside the sector the turret turns by the remaining error. Outside it, 180 or -180 only
        // picks the side, and the room limit below stops the turret at that edge.
        var desired = MathF.Abs(a2) <= maxAngle ? a1 : a2 >= 0f ? 180f : -180f;
        var a3 = MathX.SignedAngle(turret.Forward, obstacle.Transform.Forward, up);
        // Degrees left before the sector's edge. With maxAngle 90 and the turret already turned
        // +30, a3 is -30, leaving 60 the positive way and 120 the negative way.
        var room = desired >= 0f ? maxAngle + a3 : maxAngle - a3;
        var step = MathF.Min(rotationInfo.angularSpeed * Time.DeltaTime, room);
        // At the sector's edge the room runs out and the method leaves here with the rotating flag
        // still set, so activation stays blocked while the target is outside.
        if (step < AngularEpsilon) return;
        turret.Rotate(Vector3.UnitY, Math.Clamp(desired, -step, step));
        // The clamp did not cut this turn, so the turret is now on target and the flag drops in
        // the same frame. At 90 degrees per second and 0.02 s the step is 1.8, so an error of 1
        // finishes here.
        if (MathF.Abs(desired) < step) _isRotatingToTarget = false;
    }

    Vector3 PredictAim(CharacterOperator? target)
    {
        if (target == null)
        {
            Log.Error(this, "aiming projectile cant find target!");
            return obstacle.Transform.Position;
        }
        var muzzle = muzzlePoint.Position;
        var p = target.Transform.Position;
        // Target and muzzle are put at one height so that the prediction is purely horizontal.
        p.Y = muzzle.Y;
        var v = target.MovementController != null ? target.MovementController.Velocity : Vector3.Zero;
        TrajectoryPrediction.TryPredictTargetPosition(p, v, muzzle, projectileBalance.speed, out var q);
        // Blends from the present to the predicted position: a predicted lead of 4 units with a
        // setting of 0.5 moves the aim by 2.
        return p + (q - p) * Math.Clamp(rotationInfo.targetMovementPrediction, 0f, 1f);
    }

    protected override void OnRelease() { }

    protected override void OnDestroy()
    {
        if (_activator.IsAlive())
        {
            _activator!.ActivationStartedEvent -= _onStarted;
            _activator.ActivatedEvent -= _onActivated;
            // Lifts a block this turret may still hold, which would otherwise outlive it on the
            // activator.
            _activator.UnblockActivation(this);
        }
        ThrownEvent = null;
        base.OnDestroy();
    }
}

/// <summary>Rains a random number of stones around the nearest chosen character at each activation.</summary>
public sealed class RockfallAttackObstacleBehaviour : DamagerObstacleBehaviour
{
    public ProjectileBalance[] projectiles = Array.Empty<ProjectileBalance>();
    public float targetSpawnRadius = 2f;
    public int countMin = 3, countMax = 5;
    public float spawnDelayMin = 0.1f, spawnDelayMax = 0.3f;
    public float spawnHeight = 8f;
    /// <summary>
    /// Seconds for a stone to cover spawnHeight. It is a divisor, so keep it above zero.
    /// </summary>
    public float fallDuration = 1f;
    public float damage;
    public int penetration;
    public string targetHighlightFx = "";
    public bool targetPlayer = true;
    public bool targetEnemies;

    ActivatorObstacleBehaviour? _activator;
    /// <summary>
    /// Taken once per attack: the stones keep falling around this spot even if the target walks
    /// away.
    /// </summary>
    Vector3 _targetPosition;
    int _projectilesToSpawnLeft;
    float _spawnTimer;
    Action _onActivated = null!;
    Func<CharacterOperator?> _targetQuery = null!;

    public int StonesLeft => _projectilesToSpawnLeft;
    public int StonesDropped { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        _targetQuery = () => ObstacleProjectiles.ChooseTarget(obstacle.Transform.Position, targetPlayer, targetEnemies, out _);
    }

    protected override void OnStart()
    {
        base.OnStart();
        _activator = FindActivator();
        if (_activator == null) return;
        _onActivated = Attack;
        _activator.ActivatedEvent += _onActivated;
    }

    public void Attack()
    {
        var target = _targetQuery();
        // With nobody to target the stones fall around the obstacle itself.
        _targetPosition = target != null ? target.Transform.Position : obstacle.Transform.Position;
        var rng = Rng.Shared;
        // Count and timer must be set before the routine starts, because Rain takes both from
        // these fields.
        _projectilesToSpawnLeft = rng.RangeInclusive(countMin, countMax);
        _spawnTimer = rng.Range(spawnDelayMin, spawnDelayMax);
        VRoutines.Instance.StartRoutine(Rain());
    }

    IEnumerator<Wait> Rain()
    {
        while (true)
        {
            if (_projectilesToSpawnLeft <= 0) yield break;
            _spawnTimer -= Time.DeltaTime;
            // At most one stone falls per frame, and each delay is drawn afresh without carrying
            // over the overshoot. Four stones at delays near 0.2 s take about 0.8 s.
            if (_spawnTimer <= 0f)
            {
                DropStone();
                _projectilesToSpawnLeft--;
                _spawnTimer = Rng.Shared.Range(spawnDelayMin, spawnDelayMax);
            }
            yield return Wait.NextFrame;
        }
    }

    void DropStone()
    {
        var rng = Rng.Shared;
        var u = rng.InsideUnitSphere;
        // Only X and Z of the random point are used, so impacts lie within targetSpawnRadius at
        // the height of the stored position.
        var impact = _targetPosition + new Vector3(u.X * targetSpawnRadius, 0f, u.Z * targetSpawnRadius);
        StonesDropped++;
        // The highlight marks the impact point before the launcher is looked up, so it appears
        // even if no stone can be thrown.
        if (!string.IsNullOrEmpty(targetHighlightFx) && Core.Current.Room is { } room)
        {
            var fx = SpawnFx(targetHighlightFx, room.RuntimeContainer);
            if (fx != null) fx.Transform.Position = impact;
        }
        if (projectiles.Length == 0) return;
        var launcher = ObstacleProjectiles.LauncherOrReport();
        if (launcher == null) return;
        var record = projectiles[rng.Range(0, projectiles.Length)];
        var parent = Core.Current.Room?.RuntimeContainer ?? obstacle.Transform;
        var shot = new ObstacleShot(record, parent, impact + new Vector3(0f, spawnHeight, 0f), impact, false,
            new DamageInfo(this, record.attack, damage * record.attack.damageMod), penetration, _targetQuery);
        var stone = launcher.Throw(shot);
        // Straight down at the speed that covers the height in the set time: 8 units in 1 second
        // gives -8 on Y.
        if (stone != null) launcher.SetVelocity(stone, new Vector3(0f, -spawnHeight / fallDuration, 0f));
    }

    protected override void OnRelease() { }

    protected override void OnDestroy()
    {
        if (_activator.IsAlive()) _activator!.ActivatedEvent -= _onActivated;
        base.OnDestroy();
    }
}
