using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Pool;

namespace Game.Scripts.Characters.Effects;

/// <summary>The look of an effect on a character, taken from its pool under the effect's node and given back when the effect ends.</summary>
public class EffectView : PoolableBehaviour
{
    /// <summary>Degrees per second the view turns about its up axis (rings, orbiting stars); 0 keeps it still.</summary>
    public float spinSpeed;
    /// <summary>Relative size swing per second (a flicker or a pulse); 0 keeps the size.</summary>
    public float pulse;
    float _age;

    protected override void OnEnable()
    {
        base.OnEnable();
        _age = 0f;
    }

    protected override void OnUpdate()
    {
        if (spinSpeed == 0f && pulse == 0f) return;
        _age += Time.DeltaTime;
        if (spinSpeed != 0f) Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, _age * spinSpeed * MathX.Deg2Rad);
        if (pulse != 0f) Transform.LocalScale = new System.Numerics.Vector3(1f + pulse * MathF.Sin(_age * 11f));
    }

    protected override void OnRelease()
    {
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Transform.LocalScale = System.Numerics.Vector3.One;
    }
}

/// <summary>An effect view that turns projectiles back; its carrier's own projectiles pass.</summary>
public class ReflectProjectileEffectView : EffectView
{
    readonly HashSet<CharacterOperator> _ignored = new();

    public event Action? ReflectedEvent;

    public void AddAttackerToIgnore(CharacterOperator attacker) => _ignored.Add(attacker);
    public void RemoveAttackerFromIgnore(CharacterOperator attacker) => _ignored.Remove(attacker);
    public bool IsIgnored(CharacterOperator? attacker) => attacker != null && _ignored.Contains(attacker);

    /// <summary>Called by a projectile it turned back.</summary>
    public void OnReflected() => ReflectedEvent?.Invoke();

    protected override void OnRelease()
    {
        _ignored.Clear();
        base.OnRelease();
    }
}
