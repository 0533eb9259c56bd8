using Engine.Animation;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Components;
using Vellum.Tools.Events;
using Vellum.Tools.Pool;
using Routines = Vellum.Tools.Routines.Routines;
using Vellum.Tools.ValueHolder;

namespace Game.Scripts.Characters.Animation;

/// <summary>Keeps an animation's speed at its base speed scaled by a stat relative to the stat's base value.</summary>
public sealed class AnimationSpeedStatBinder
{
    public delegate void AnimationSpeedCalculatedHandler(string parameterName, float speed);

    readonly float _baseStatValue;
    readonly float _animationSpeedBaseValue;
    readonly string _animationParameterName;
    readonly IReadonlyValueHolder<float> _currentValueHolder;
    readonly Action<float> _onValueChanged;

    public event AnimationSpeedCalculatedHandler? AnimationSpeedCalculatedEvent;

    public AnimationSpeedStatBinder(float baseStatValue, float animationSpeedBaseValue, string animationParameterName, IReadonlyValueHolder<float> currentValueHolder)
    {
        _baseStatValue = baseStatValue;
        _animationSpeedBaseValue = animationSpeedBaseValue;
        _animationParameterName = animationParameterName;
        _currentValueHolder = currentValueHolder;
        _onValueChanged = OnValueChanged;
        CurrentAnimationSpeed = Calculate(currentValueHolder.Value);
        currentValueHolder.ValueChangedEvent += _onValueChanged;
    }

    public float CurrentAnimationSpeed { get; private set; }
    public string ParameterName => _animationParameterName;

    float Calculate(float value) => value / _baseStatValue * _animationSpeedBaseValue;

    void OnValueChanged(float value)
    {
        CurrentAnimationSpeed = Calculate(value);
        AnimationSpeedCalculatedEvent?.Invoke(_animationParameterName, CurrentAnimationSpeed);
    }

    public void Destroy()
    {
        _currentValueHolder.ValueChangedEvent -= _onValueChanged;
        AnimationSpeedCalculatedEvent = null;
    }
}

/// <summary>(replaced clip, override clip) pairs, looked up by the replaced clip's name.</summary>
public sealed class AnimationClipOverrides : List<KeyValuePair<AnimationClip, AnimationClip?>>
{
    public AnimationClipOverrides(int capacity) : base(capacity) { }

    public AnimationClip? this[string name]
    {
        get
        {
            for (int i = 0; i < Count; i++) if (this[i].Key.Name == name) return this[i].Value;
            return null;
        }
        set
        {
            for (int i = 0; i < Count; i++)
            {
                if (this[i].Key.Name != name) continue;
                this[i] = new KeyValuePair<AnimationClip, AnimationClip?>(this[i].Key, value);
                return;
            }
        }
    }
}

/// <summary>
/// Characters' animators advance with the physics step normally, and every rendered frame in slow motion (time
/// scale below 0.9), so slowed animation stays smooth. Registered controllers are switched only when that flips.
/// </summary>
public static class AnimatorsUpdateModeSetter
{
    sealed class State
    {
        public readonly HashSet<Animator> Animators = new();
        public bool IsSubscribedForUpdate;
        public bool IsSlow;
        public readonly List<Animator> Dead = new();
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static IReadOnlyCollection<Animator> Animators => Local.Value.Animators;

    public static void Register(Animator animator)
    {
        var s = Local.Value;
        s.Animators.Add(animator);
        SetMode(animator, s.IsSlow);
        if (s.IsSubscribedForUpdate) return;
        s.IsSubscribedForUpdate = true;
        EngineEventsObserver.Instance.UpdateEvent += OnUpdate;
    }

    public static void Unregister(Animator animator) => Local.Value.Animators.Remove(animator);

    static void SetMode(Animator a, bool slow) => a.UpdateMode = slow ? AnimatorUpdateMode.Normal : AnimatorUpdateMode.AnimatePhysics;

    static void OnUpdate()
    {
        var s = Local.Value;
        bool slow = Time.TimeScale < 0.9f;
        if (slow == s.IsSlow) return;
        s.IsSlow = slow;
        foreach (var a in s.Animators)
        {
            if (a.IsDestroyed) { s.Dead.Add(a); continue; }
            SetMode(a, slow);
        }
        foreach (var a in s.Dead) s.Animators.Remove(a);
        s.Dead.Clear();
    }
}

/// <summary>
/// A pooled one-shot effect. When its life ends it stops its particles and returns to its pool once they have
/// faded (<see cref="stopEmissionDuration"/>), at once when it has none or the fade is shorter than 0.1 s.
/// </summary>
public class FxView : TimeLimitedObject
{
    public float stopEmissionDuration;
    ParticleSystemsController? _particleSystemsController;
    TrailsController? _trailsController;
    RoutineHandle _pendingRelease;
    bool _hasPendingRelease;
    System.Numerics.Vector3 _defaultScale;
    Action? _release;

    protected override void OnCreate()
    {
        base.OnCreate();
        _defaultScale = Transform.LocalScale;
        _particleSystemsController = Owner.GetOrAddComponent<ParticleSystemsController>();
        _trailsController = Owner.GetOrAddComponent<TrailsController>();
        _release = Release;
    }

    public void SetMeshShape(Engine.Rendering.Mesh mesh) => _particleSystemsController?.SetMeshShape(mesh);
    public void SetMeshesToRenderer(Engine.Rendering.Mesh[] meshes) => _particleSystemsController?.SetMeshesToRenderer(meshes);

    protected override void OnDeactivate()
    {
        if (_particleSystemsController == null || _particleSystemsController.ParticleSystemsCount == 0 || stopEmissionDuration < 0.1f)
        {
            Release();
            return;
        }
        _particleSystemsController.StopEmitting();
        // Trails end with the emission: a fading effect must not keep drawing a tail behind it.
        _trailsController?.StopEmitting();
        _pendingRelease = Routines.WaitForSeconds(stopEmissionDuration, _release);
        _hasPendingRelease = true;
    }

    protected override void OnRelease()
    {
        if (_hasPendingRelease) Routines.Stop(_pendingRelease);
        _hasPendingRelease = false;
        Transform.LocalScale = _defaultScale;
        base.OnRelease();
    }
}
