using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Input;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;

namespace Game.Scripts.Player;

/// <summary>
/// Drives the hero's skills from the room's controls: the stick (seen from the room's camera) runs the movement
/// skill; attack swings the melee combo, or strikes the dash attack while a dash allows it; dash and potion use
/// their skills. The area attack is a charged hold: its presenter fires it when the charge completes. Keys, mouse
/// and gamepad reach it through the same buttons.
/// </summary>
public sealed class HeroInputMover : BaseBehaviour
{
    CharacterOperator? _operator;
    PlayerControls? _controls;
    SceneObject? _controlsOwner;
    bool _isStaying = true;
    readonly Action _onAttack, _onDash, _onPotion;

    public HeroInputMover()
    {
        _onAttack = OnAttack;
        _onDash = OnDash;
        _onPotion = () => TryUse<UsePotionSkillBehaviour>();
    }

    CharacterSkillsManager? Skills => _operator != null && _operator.SkillsManager.IsInited ? _operator.SkillsManager : null;

    protected override void OnUpdate()
    {
        _operator ??= GetComponent<CharacterOperator>();
        var op = _operator;
        var room = Core.Current.Room;
        if (op == null || room == null || op.IsDead || !op.StatsController.IsInited) return;
        if (_controlsOwner != room.Input) Listen(room.Input?.GetComponent<PlayerControls>(), room.Input);
        var skills = Skills;
        if (skills == null) return;
        // A hero without a movement skill (a bare test set-up) still walks, straight through its operator.
        skills.TryGetBehavior<MovementSkillBehavior>(out var movement);
        var input = _controls?.Direction;
        if (input == null || !input.HasDirection || InteractiveBlockers.Counter.Any)
        {
            if (!_isStaying)
            {
                if (movement != null) movement.Stay();
                else op.Stay();
            }
            _isStaying = true;
            if (movement != null) movement.SetDirection(Vector3.Zero);
            else op.runDirection = Vector3.Zero;
            return;
        }
        _isStaying = false;
        var d = input.Direction;
        var forward = Vector3.UnitZ;
        var cam = room.Camera?.MainCamera;
        if (cam != null)
        {
            var f = cam.Transform.Forward;
            f.Y = 0f;
            if (f.LengthSquared() > 1e-6f) forward = Vector3.Normalize(f);
        }
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var dir = right * d.X + forward * d.Y;
        if (dir.LengthSquared() > 1f) dir = Vector3.Normalize(dir);
        if (movement == null)
        {
            op.runDirection = dir;
            op.Run(op.StatsController.GetStatValue(Game.Scripts.Characters.Stats.StatId.MovementSpeed));
            return;
        }
        skills.TryUseSkill<MovementSkillBehavior>();
        movement.SetDirection(dir);
        movement.Run();
    }

    void Listen(PlayerControls? controls, SceneObject? owner)
    {
        Unlisten();
        _controlsOwner = owner;
        _controls = controls;
        if (controls == null) return;
        controls.melee.InstantActionEvent += _onAttack;
        controls.dash.InstantActionEvent += _onDash;
        controls.dash.ChargeActionEvent += _onDash;
        controls.potion.InstantActionEvent += _onPotion;
    }

    void Unlisten()
    {
        var c = _controls;
        _controls = null;
        _controlsOwner = null;
        if (c == null || c.IsDestroyed) return;
        c.melee.InstantActionEvent -= _onAttack;
        c.dash.InstantActionEvent -= _onDash;
        c.dash.ChargeActionEvent -= _onDash;
        c.potion.InstantActionEvent -= _onPotion;
    }

    bool TryUse<T>() where T : SkillBehavior => Skills?.TryUseSkill<T>() ?? false;

    void OnAttack()
    {
        var skills = Skills;
        if (skills == null) return;
        // Right after a dash the attack is the dash attack.
        if (skills.TryUseSkill<DashAttackSkillBehavior>()) return;
        if (!skills.TryGetBehavior<MeleeAttackSkillBehavior>(out var melee)) return;
        if (melee!.IsActive) melee.RequestNextComboAttack();
        else skills.TryUseSkill<MeleeAttackSkillBehavior>();
    }

    void OnDash() => TryUse<DashSkillBehavior>();

    protected override void OnDisable()
    {
        Unlisten();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unlisten();
        base.OnDestroy();
    }
}
