/*
 * Each frame either moves the nav agent straight from the movement axes or, once input has been
 * absent long enough, sends it to a random spot on the grid. Both branches report a speed to the
 * animator, and the attack and dash keys are read afterwards in the same update. OnStart needs a
 * NavAgent and an Animator already on the object.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Scenes;
using Key = Engine.Input.Key;
using Engine.Input;

namespace Game.App.Demo;

/// <summary>
/// Steers the demo hero: the movement axes walk it over the nav grid, Space swings (with a spark burst) and
/// Shift dashes. Left alone for a moment it wanders between random points, so the demo moves by itself.
/// </summary>
public sealed class DemoHero : Behaviour
{
    const float IdleBeforeWander = 1.5f;
    NavAgent _agent = null!;
    Animator _animator = null!;
    Rng _rng = null!;
    /// <summary>
    /// Starts at the threshold, so the hero wanders from the first idle frames instead of waiting.
    /// </summary>
    float _idle = IdleBeforeWander;
    float _dash;

    protected override void OnStart()
    {
        _agent = GetComponent<NavAgent>()!;
        _animator = GetComponent<Animator>()!;
        _rng = new Rng(Rng.Shared.Range(0, int.MaxValue));
    }

    protected override void OnUpdate()
    {
        var steer = new Vector3(InputDevices.GetAxis(InputDevices.HorizontalAxis), 0f, InputDevices.GetAxis(InputDevices.VerticalAxis));
        if (steer.LengthSquared() > 0.01f)
        {
            _idle = 0f;
            // Drops any wander path, which would otherwise keep pulling the hero while the player
            // steers.
            _agent.ResetPath();
            // Clamping stops a diagonal (length 1.41) from outrunning a straight walk, yet a
            // half-pushed stick still walks slowly.
            var step = MathX.ClampMagnitude(steer, 1f) * _agent.Speed * Time.DeltaTime;
            _agent.Move(_dash > 0 ? step * 3f : step);
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(steer), 900f * Time.DeltaTime);
            _animator.SetFloat(CharacterControllers.SpeedId, steer.Length() * _agent.Speed);
        }
        else
        {
            _idle += Time.DeltaTime;
            if (_idle > IdleBeforeWander && !_agent.HasPath) Wander();
            _animator.SetFloat(CharacterControllers.SpeedId, _agent.Velocity.Length());
        }
        if (_dash > 0) _dash -= Time.DeltaTime;
        if (InputDevices.GetKeyDown(Key.Space) || InputDevices.GetButtonDown(Engine.Input.GamepadButton.South))
        {
            _animator.SetTrigger("Attack");
            AnimationDemo.SpawnBurst(Transform.Position + Transform.Forward * 0.9f + Vector3.UnitY);
        }
        if (InputDevices.GetKeyDown(Key.LeftShift) || InputDevices.GetButtonDown(Engine.Input.GamepadButton.East))
        {
            _animator.SetTrigger("Dash");
            // Triples steered steps for a quarter second: at speed 4 that covers about 3 units.
            _dash = 0.25f;
        }
    }

    void Wander()
    {
        // If eight tries fail, _idle stays above the threshold, so the next idle frame tries
        // again.
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3(_rng.Range(-8f, 8f), 0f, _rng.Range(-8f, 8f));
            if (NavMesh.SamplePosition(p, 1f, NavMesh.AllAreas, out var hit) && _agent.SetDestination(hit.Position)) return;
        }
    }
}
