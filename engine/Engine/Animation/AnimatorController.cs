using System.Text.Json.Serialization;

namespace Engine.Animation;

[JsonConverter(typeof(JsonStringEnumConverter<AnimatorParameterType>))]
public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition tests its parameter.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AnimatorConditionMode>))]
public enum AnimatorConditionMode
{
    /// <summary>Bool true or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    Equal,
    NotEqual,
}

/// <summary>A named value the state machine reads; addressed at run time by <see cref="Id"/> (the name's hash).</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Id = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }
    public int Id { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Float value, int value, or 0/1 for bools (triggers start unset).</summary>
    public float DefaultValue { get; }
    public int Index { get; }
    public override string ToString() => $"{Name} ({Type})";
}

public readonly struct AnimatorCondition
{
    internal AnimatorCondition(AnimatorParameter parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public AnimatorParameter Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }
    internal int ParameterIndex => Parameter.Index;
}

/// <summary>A way out of a state (or out of any state): conditions, exit time, a fixed-seconds cross-fade.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? source, AnimatorState destination, AnimatorCondition[] conditions, bool hasExitTime,
        float exitTime, float duration, float offset, bool canTransitionToSelf)
    {
        Source = source;
        Destination = destination;
        ConditionArray = conditions;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Duration = duration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    internal readonly AnimatorCondition[] ConditionArray;
    public ReadOnlySpan<AnimatorCondition> Conditions => ConditionArray;
    public bool HasExitTime { get; }
    /// <summary>Normalised time of the source at which the transition may start.</summary>
    public float ExitTime { get; }
    /// <summary>Cross-fade length in seconds (fixed time); 0 switches at once.</summary>
    public float Duration { get; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; }
    /// <summary>For transitions from any state: whether it may restart the state it would leave.</summary>
    public bool CanTransitionToSelf { get; }
    public bool IsFromAnyState => Source == null;

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}

/// <summary>A node of a layer's state machine: a clip played at a speed, with transitions and behaviours.</summary>
public sealed class AnimatorState
{
    internal AnimatorTransition[] TransitionArray = Array.Empty<AnimatorTransition>();
    internal StateBehaviour[] BehaviourPrototypes = Array.Empty<StateBehaviour>();

    internal AnimatorState(string name, AnimatorLayer layer, AnimationClip clip, float speed, AnimatorParameter? speedParameter, string tag, int index)
    {
        Name = name;
        Layer = layer;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
        Tag = tag;
        TagHash = string.IsNullOrEmpty(tag) ? 0 : Animator.StringToHash(tag);
        GlobalIndex = index;
    }

    public string Name { get; }
    public AnimatorLayer Layer { get; }
    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    /// <summary>The original clip; an override controller may play another in its place.</summary>
    public AnimationClip Clip { get; }
    public float Speed { get; }
    /// <summary>Float parameter the speed is multiplied by, or null.</summary>
    public AnimatorParameter? SpeedParameter { get; }
    public string Tag { get; }
    public int TagHash { get; }
    /// <summary>Index among all states of the controller, every layer included.</summary>
    public int GlobalIndex { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionArray;
    public IReadOnlyList<StateBehaviour> Behaviours => BehaviourPrototypes;

    public override string ToString() => $"{Layer.Name}.{Name}";
}

public sealed class AnimatorLayer
{
    internal AnimatorState[] StateArray = Array.Empty<AnimatorState>();
    internal AnimatorTransition[] AnyStateArray = Array.Empty<AnimatorTransition>();
    internal readonly Dictionary<int, AnimatorState> ByHash = new();

    internal AnimatorLayer(string name, int index, float defaultWeight)
    {
        Name = name;
        Index = index;
        DefaultWeight = defaultWeight;
    }

    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; }
    public AnimatorState DefaultState { get; internal set; } = null!;
    public IReadOnlyList<AnimatorState> States => StateArray;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateArray;

    /// <summary>By short-name hash or full-path hash ("Layer.State").</summary>
    public AnimatorState? FindState(int hash) => ByHash.TryGetValue(hash, out var s) ? s : null;
    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));
}

/// <summary>
/// What an <see cref="Animator"/> plays: an <see cref="AnimatorController"/> or an override of one that swaps
/// some of its clips.
/// </summary>
public abstract class RuntimeAnimatorController
{
    public abstract string Name { get; }
    /// <summary>The state machine underneath (an override controller's base, followed to the end).</summary>
    public abstract AnimatorController Root { get; }
    /// <summary>The clip played in place of <paramref name="original"/>.</summary>
    public abstract AnimationClip Resolve(AnimationClip original);
    /// <summary>Changes whenever <see cref="Resolve"/> may answer differently; animators re-read clips then.</summary>
    public abstract int Version { get; }
    public override string ToString() => Name;
}

/// <summary>
/// A shared, immutable state machine definition: parameters, layers, states, transitions, clips. Build it with
/// <see cref="AnimatorControllerBuilder"/> or from an <see cref="AnimatorControllerData"/> record.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    internal readonly AnimatorParameter[] ParameterArray;
    internal readonly AnimatorLayer[] LayerArray;
    internal readonly AnimatorState[] StateArray;
    internal readonly AnimationClip[] ClipArray;
    readonly Dictionary<int, AnimatorParameter> _parametersById = new();
    readonly Dictionary<string, AnimationClip> _clipsByName = new();

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers, AnimatorState[] states)
    {
        Name = name;
        ParameterArray = parameters;
        LayerArray = layers;
        StateArray = states;
        foreach (var p in parameters)
        {
            if (!_parametersById.TryAdd(p.Id, p))
                throw new InvalidOperationException($"Animator controller '{name}': parameters '{_parametersById[p.Id].Name}' and '{p.Name}' share a hash.");
        }
        var clips = new List<AnimationClip>();
        foreach (var s in states)
        {
            if (_clipsByName.TryGetValue(s.Clip.Name, out var known))
            {
                if (!ReferenceEquals(known, s.Clip))
                    throw new InvalidOperationException($"Animator controller '{name}': two different clips are named '{s.Clip.Name}'.");
                continue;
            }
            _clipsByName[s.Clip.Name] = s.Clip;
            clips.Add(s.Clip);
        }
        ClipArray = clips.ToArray();
    }

    /// <summary>Builds a controller from its record form.</summary>
    public static AnimatorController FromData(AnimatorControllerData data, Func<string, StateBehaviour?>? behaviours = null) =>
        AnimatorControllerLoader.FromData(data, behaviours);

    /// <summary>Reads a controller from JSON; errors throw <see cref="InvalidDataException"/> naming <paramref name="source"/>.</summary>
    public static AnimatorController FromJson(string json, Func<string, StateBehaviour?>? behaviours = null, string source = "controller") =>
        AnimatorControllerLoader.FromJson(json, behaviours, source);

    public override string Name { get; }
    public override AnimatorController Root => this;
    public override AnimationClip Resolve(AnimationClip original) => original;
    public override int Version => 0;

    public IReadOnlyList<AnimatorParameter> Parameters => ParameterArray;
    public IReadOnlyList<AnimatorLayer> Layers => LayerArray;
    /// <summary>Every state, every layer, by <see cref="AnimatorState.GlobalIndex"/>.</summary>
    public IReadOnlyList<AnimatorState> States => StateArray;
    /// <summary>The distinct clips the states play, in first-use order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => ClipArray;

    public AnimatorParameter? FindParameter(int id) => _parametersById.TryGetValue(id, out var p) ? p : null;
    public AnimatorParameter? FindParameter(string name) => FindParameter(Animator.StringToHash(name));
    public AnimationClip? FindClip(string name) => _clipsByName.TryGetValue(name, out var c) ? c : null;

    /// <summary>A state by hash on a layer; layer -1 searches every layer in order.</summary>
    public AnimatorState? FindState(int hash, int layer = -1)
    {
        if (layer >= 0) return layer < LayerArray.Length ? LayerArray[layer].FindState(hash) : null;
        foreach (var l in LayerArray)
        {
            var s = l.FindState(hash);
            if (s != null) return s;
        }
        return null;
    }

    public AnimatorState? FindState(string name, int layer = -1) => FindState(Animator.StringToHash(name), layer);
}
