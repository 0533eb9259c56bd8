using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.Scripts.Characters.Operator;

/// <summary>
/// Moves a character's body: steering and stepping its navigation agent on the walkable area, direct
/// collision-aware moves of its capsule (the dash), a fall step while airborne, knock-backs as short pushes over the floor,
/// and the measured velocity. Death switches both off; resurrection switches them back on.
/// </summary>
public sealed class CharacterMovementController : CharacterOperatorComponent
{
    public const float GravityValue = -9.81f;

    public CharacterMover characterController = null!;
    public NavAgent navMeshAgent = null!;
    /// <summary>Keeps the agent off for characters that never navigate.</summary>
    public bool isAgentDisabled;
    public float knockBackDuration = 0.2f;
    public float speedMod = 1f;

    Transform _characterTransform = null!;
    Vector3 _prevFramePosition;
    readonly Action<CharacterOperator> _onDied, _onResurrected;
    readonly KnockBackAccessor _knockBackAccessor;
    Tween<Vector3> _knockBack;
    Vector3 _knockBackTravel;

    public CharacterMovementController()
    {
        _onDied = _ => SwitchOff();
        _onResurrected = _ => SwitchOn();
        _knockBackAccessor = new KnockBackAccessor(this);
    }

    public Vector3 Velocity { get; private set; }
    public NavAgent NavMeshAgent => navMeshAgent;

    protected override void OnInit()
    {
        _characterTransform = characterController.Transform;
        _prevFramePosition = Transform.Position;
        Velocity = Vector3.Zero;
        Operator.DiedEvent += _onDied;
        Operator.ResurrectedEvent += _onResurrected;
        SwitchOn();
    }

    protected override void OnDeinit()
    {
        Operator.DiedEvent -= _onDied;
        Operator.ResurrectedEvent -= _onResurrected;
        SwitchOff();
    }

    void SwitchOn()
    {
        characterController.Enabled = true;
        navMeshAgent.Enabled = !isAgentDisabled;
    }

    void SwitchOff()
    {
        _characterTransform?.KillTweens();
        characterController.Enabled = false;
        navMeshAgent.Enabled = false;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        var p = Transform.Position;
        Velocity = dt > 0f ? (p - _prevFramePosition) / dt : Vector3.Zero;
        _prevFramePosition = p;
    }

    public void Run(float speed)
    {
        if (!IsInited) return;
        var dir = Operator.runDirection;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() > 1e-8f) _characterTransform.Rotation = MathX.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        var step = speedMod * speed * Time.DeltaTime;
        Move(new Vector3(dir.X * step, 0f, dir.Z * step));
    }

    public void Move(Vector3 motion)
    {
        if (!IsInited) return;
        var vertical = characterController.IsGrounded ? 0f : GravityValue * Time.DeltaTime;
        if (navMeshAgent.IsActiveAndEnabled && navMeshAgent.IsOnNavMesh) navMeshAgent.Move(new Vector3(motion.X, vertical, motion.Z));
    }

    public void SimpleMove(Vector3 motion)
    {
        if (!IsInited) return;
        characterController.Move(motion);
    }

    /// <summary>
    /// Steers to the target. A target at the world origin is a real point of the floor, so only a target that
    /// is not a number or infinite is ignored.
    /// </summary>
    public void RunToTarget(Vector3 target, float speed)
    {
        if (!IsInited) return;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return;
        if (navMeshAgent.IsActiveAndEnabled && navMeshAgent.IsOnNavMesh) navMeshAgent.SetDestination(target);
        navMeshAgent.Speed = speedMod * speed;
    }

    public void Stay()
    {
        if (!IsInited) return;
        navMeshAgent.Warp(Transform.Position);
    }

    /// <summary>Puts the body at the point and the agent on the walkable area there (initialised or not: spawners place before they init).</summary>
    public void Warp(Vector3 position)
    {
        if (navMeshAgent.IsActiveAndEnabled) navMeshAgent.Warp(position);
        else Transform.Position = position;
        _prevFramePosition = Transform.Position;
    }

    /// <summary>
    /// Pushes the body away from <paramref name="from"/> over the floor. The push moves the agent, so it stops and
    /// slides at walls, cover and pit edges and ends on the walkable area; it is flat, so a blow from above never
    /// drives the body into the floor. Without an agent on the walkable area it ends at once.
    /// </summary>
    public void KnockBack(float distance, Vector3 from)
    {
        if (!IsInited) return;
        var d = _characterTransform.Position - from;
        d.Y = 0f;
        var dir = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        _characterTransform.KillTweens();
        _knockBackTravel = Vector3.Zero;
        _knockBack = Tweens.To(_characterTransform, _knockBackAccessor, dir * distance, knockBackDuration);
    }

    void StepKnockBack(Vector3 travel)
    {
        var step = travel - _knockBackTravel;
        _knockBackTravel = travel;
        if (!navMeshAgent.IsActiveAndEnabled || !navMeshAgent.IsOnNavMesh)
        {
            _knockBack.Kill();
            return;
        }
        navMeshAgent.Move(step);
    }

    /// <summary>Tweens the distance pushed so far; the body it targets is what kills the tween on death or release.</summary>
    sealed class KnockBackAccessor(CharacterMovementController owner) : ITweenAccessor<Vector3>
    {
        public Vector3 Get(object target) => owner._knockBackTravel;
        public void Set(object target, Vector3 value) => owner.StepKnockBack(value);
    }

    public void SetCharacterControllerEnabled(bool isEnabled) => characterController.Enabled = isEnabled;
}
