namespace Engine.Animation;

/// <summary>
/// Script attached to a state of a controller. The controller keeps a prototype; every animator gets its own
/// copy (a member-wise clone), so per-entry flags never leak between characters.
/// Enter runs at the first animator update after the state became current (or the target of a fade), update on
/// every animator update while it plays, exit when it is left.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, in AnimatorStateInfo state, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, in AnimatorStateInfo state, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, in AnimatorStateInfo state, int layerIndex) { }

    /// <summary>The per-animator copy; override when a field must not be shared.</summary>
    protected internal virtual StateBehaviour Clone() => (StateBehaviour)MemberwiseClone();
}

/// <summary>What an animator reports for a clip event.</summary>
public readonly struct AnimationEventArgs
{
    internal AnimationEventArgs(Animator animator, in AnimationEvent e, AnimationClip clip, in AnimatorStateInfo state, int layer)
    {
        Animator = animator;
        Event = e;
        Clip = clip;
        State = state;
        Layer = layer;
    }

    public Animator Animator { get; }
    public AnimationEvent Event { get; }
    /// <summary>The clip playing (after overrides) that holds the event.</summary>
    public AnimationClip Clip { get; }
    /// <summary>The state that played it, as it was when the event fired.</summary>
    public AnimatorStateInfo State { get; }
    public int Layer { get; }

    public string StringParameter => Event.StringParameter;
    public int IntParameter => Event.IntParameter;
    public float FloatParameter => Event.FloatParameter;
    public string Function => Event.Function;
    /// <summary>Short-name hash of the state that played the clip.</summary>
    public int StateHash => State.ShortNameHash;
}

/// <summary>A component that hears the clip events of the animator on its own object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(in AnimationEventArgs e);
}

public delegate void AnimatorEventHandler(in AnimationEventArgs e);
public delegate void AnimatorStateHandler(Animator animator, in AnimatorStateInfo state, int layerIndex);

/// <summary>A snapshot of a playing state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, AnimationClip clip, float normalizedTime, float speedMultiplier)
    {
        State = state;
        Clip = clip;
        NormalizedTime = normalizedTime;
        SpeedMultiplier = speedMultiplier;
    }

    /// <summary>The state definition; null in the empty info (no state, or no next state).</summary>
    public AnimatorState? State { get; }
    /// <summary>The clip being played (an override's when one is set).</summary>
    public AnimationClip? Clip { get; }
    public bool IsValid => State != null;
    public int ShortNameHash => State?.ShortNameHash ?? 0;
    public int FullPathHash => State?.FullPathHash ?? 0;
    public int TagHash => State?.TagHash ?? 0;
    public string Name => State?.Name ?? "";
    /// <summary>Whole part = completed loops, fraction = position in the clip; keeps growing past 1.</summary>
    public float NormalizedTime { get; }
    /// <summary>Clip length in seconds at speed 1.</summary>
    public float Length => Clip?.Length ?? 0f;
    public bool Loop => Clip?.Loop ?? false;
    /// <summary>The value of the state's speed parameter (1 without one).</summary>
    public float SpeedMultiplier { get; }
    /// <summary>The state's own speed times its multiplier (not the animator's playback speed).</summary>
    public float Speed => (State?.Speed ?? 0f) * SpeedMultiplier;
    /// <summary>Position in the clip in [0, 1]: wrapped for loops, clamped otherwise.</summary>
    public float ClipTime
    {
        get
        {
            var t = NormalizedTime;
            if (Loop) { t -= MathF.Floor(t); return t; }
            return Math.Clamp(t, 0f, 1f);
        }
    }

    public bool IsName(string name)
    {
        var h = Animator.StringToHash(name);
        return State != null && (h == State.ShortNameHash || h == State.FullPathHash);
    }

    public bool IsTag(string tag) => State != null && State.TagHash != 0 && Animator.StringToHash(tag) == State.TagHash;

    public override string ToString() => State == null ? "(none)" : $"{State.Name} @ {NormalizedTime:0.###}";
}
