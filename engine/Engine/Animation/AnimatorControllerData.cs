/*
 * Turns the JSON form of an animator controller into a built one. FromJson deserializes the text
 * into plain records, and FromData replays those records as calls on an AnimatorControllerBuilder
 * and returns what Build gives. Shared clips are made first, into a dictionary keyed by name,
 * because states look them up while the layers are filled in. Bad data is raised as
 * InvalidOperationException naming the controller, and FromJson rewraps that, like malformed JSON,
 * as InvalidDataException with the source in front. A property missing from the JSON keeps the
 * initial value written on its record.
 */
using System.Text.Json;

namespace Engine.Animation;

/// <summary>
/// The JSON form of a controller (content files). Clips may be listed once under <see cref="Clips"/> and named by
/// states, or a state may carry its own length, loop flag and events (its clip is then named after the state).
/// State behaviours are named and made by the resolver given to <see cref="AnimatorController.FromData"/>.
/// </summary>
public sealed record AnimatorControllerData
{
    public string Name { get; init; } = "Controller";
    public List<AnimatorParameterData> Parameters { get; init; } = new();
    public List<AnimationClipData> Clips { get; init; } = new();
    public List<AnimatorLayerData> Layers { get; init; } = new();
    public bool SpeedParametersForAllStates { get; init; }
}

public sealed record AnimatorParameterData
{
    public string Name { get; init; } = "";
    public AnimatorParameterType Type { get; init; }
    /// <summary>Float or int value; non-zero is true for bools.</summary>
    public float Default { get; init; }
}

public sealed record AnimationEventData
{
    public float Time { get; init; }
    public string Function { get; init; } = "";
    public string String { get; init; } = "";
    public int Int { get; init; }
    public float Float { get; init; }
}

public sealed record AnimationClipData
{
    public string Name { get; init; } = "";
    public float Length { get; init; } = 1f;
    public bool Loop { get; init; }
    public List<AnimationEventData> Events { get; init; } = new();
}

public sealed record AnimatorConditionData
{
    public string Parameter { get; init; } = "";
    public AnimatorConditionMode Mode { get; init; }
    public float Threshold { get; init; }
}

public sealed record AnimatorTransitionData
{
    /// <summary>Source state; null or absent in a layer's <see cref="AnimatorLayerData.AnyState"/> list.</summary>
    public string? From { get; init; }
    public string To { get; init; } = "";
    public List<AnimatorConditionData> Conditions { get; init; } = new();
    public bool HasExitTime { get; init; }
    /// <summary>
    /// Read only when HasExitTime is true, so setting this alone in the JSON has no effect.
    /// </summary>
    public float ExitTime { get; init; } = 1f;
    public float Duration { get; init; } = 0.1f;
    public float Offset { get; init; }
    public bool CanTransitionToSelf { get; init; }
}

public sealed record AnimatorStateData
{
    public string Name { get; init; } = "";
    /// <summary>A clip of the controller's <see cref="AnimatorControllerData.Clips"/>; absent for a state's own clip.</summary>
    public string? Clip { get; init; }
    /// <summary>
    /// Length and Loop are used only when Clip is absent; a state that names a shared clip plays
    /// with that clip's own length and loop flag.
    /// </summary>
    public float Length { get; init; } = 1f;
    public bool Loop { get; init; }
    /// <summary>
    /// Unlike Length and Loop, these are added through the state builder in both cases, with a
    /// shared clip or the state's own.
    /// </summary>
    public List<AnimationEventData> Events { get; init; } = new();
    public float Speed { get; init; } = 1f;
    public string? SpeedParameter { get; init; }
    public string? Tag { get; init; }
    /// <summary>
    /// From is ignored in this list: the loader takes the enclosing state as the source.
    /// </summary>
    public List<AnimatorTransitionData> Transitions { get; init; } = new();
    public List<string> Behaviours { get; init; } = new();
}

public sealed record AnimatorLayerData
{
    public string Name { get; init; } = "Base Layer";
    public string? DefaultState { get; init; }
    public float Weight { get; init; } = 1f;
    public List<AnimatorStateData> States { get; init; } = new();
    public List<AnimatorTransitionData> AnyState { get; init; } = new();
}

internal static class AnimatorControllerLoader
{
    /// <summary>
    /// Suits hand-edited files: "defaultState" and "DefaultState" both match, and comments and
    /// trailing commas are accepted.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a controller from JSON; <paramref name="source"/> names the file in error messages.</summary>
    public static AnimatorController FromJson(string json, Func<string, StateBehaviour?>? behaviours = null, string source = "controller")
    {
        AnimatorControllerData? data;
        try { data = JsonSerializer.Deserialize<AnimatorControllerData>(json, Options); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: not a valid animator controller: {e.Message}", e); }
        // The JSON literal null is valid and deserializes to null without a JsonException, so it
        // needs its own check.
        if (data == null) throw new InvalidDataException($"{source}: empty animator controller.");
        // Only InvalidOperationException gains the source name; other exception types, such as one
        // thrown by the behaviour resolver, pass through unchanged.
        try { return FromData(data, behaviours); }
        catch (InvalidOperationException e) { throw new InvalidDataException($"{source}: {e.Message}", e); }
    }

    public static AnimatorController FromData(AnimatorControllerData data, Func<string, StateBehaviour?>? behaviours = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var b = new AnimatorControllerBuilder(data.Name);
        if (data.SpeedParametersForAllStates) b.SpeedParametersForAllStates();
        // A bool default is reduced to 0 or 1, so -3 becomes 1; the other types pass their value
        // on unchanged.
        foreach (var p in data.Parameters) b.Parameter(p.Name, p.Type, p.Type == AnimatorParameterType.Bool ? (p.Default != 0f ? 1f : 0f) : p.Default);

        // Keys compare by exact case, so "Run" and "run" are two clips. The table is complete
        // before any layer is read, so a state in any layer can use any listed clip.
        var clips = new Dictionary<string, AnimationClip>();
        foreach (var c in data.Clips)
        {
            if (string.IsNullOrEmpty(c.Name)) throw new InvalidOperationException($"Animator controller '{data.Name}': a clip has no name.");
            if (clips.ContainsKey(c.Name)) throw new InvalidOperationException($"Animator controller '{data.Name}': clip '{c.Name}' is listed twice.");
            var clip = MakeClip(data.Name, c.Name, c.Length, c.Loop);
            foreach (var e in c.Events) clip.AddEvent(e.Time, e.String, e.Int, e.Float, e.Function);
            clips[c.Name] = clip;
        }

        if (data.Layers.Count == 0) throw new InvalidOperationException($"Animator controller '{data.Name}': needs at least one layer.");
        foreach (var ld in data.Layers)
        {
            b.Layer(ld.Name, l =>
            {
                // Without a default state in the data, the choice is left to the builder.
                if (ld.DefaultState != null) l.Default(ld.DefaultState);
                foreach (var sd in ld.States)
                {
                    AnimatorControllerBuilder.StateBuilder s;
                    if (sd.Clip != null)
                    {
                        if (!clips.TryGetValue(sd.Clip, out var clip))
                            throw new InvalidOperationException($"Animator controller '{data.Name}': state '{sd.Name}' plays unknown clip '{sd.Clip}'.");
                        s = l.State(sd.Name, clip);
                    }
                    else
                    {
                        // The "?" stands in for an empty name in the clip and in MakeClip's error
                        // text; the state itself is still passed its name as written.
                        s = l.State(sd.Name, MakeClip(data.Name, string.IsNullOrEmpty(sd.Name) ? "?" : sd.Name, sd.Length, sd.Loop));
                    }
                    foreach (var e in sd.Events) s.Event(e.Time, e.String, e.Int, e.Float, e.Function);
                    s.Speed(sd.Speed);
                    if (sd.SpeedParameter != null) s.SpeedParameter(sd.SpeedParameter);
                    if (sd.Tag != null) s.Tag(sd.Tag);
                    foreach (var name in sd.Behaviours)
                    {
                        // A missing resolver and a resolver that returns null end in the same
                        // error. The resolver runs once per listed name, so two states naming the
                        // same behaviour ask for it twice.
                        var made = behaviours?.Invoke(name)
                            ?? throw new InvalidOperationException($"Animator controller '{data.Name}': state '{sd.Name}' names unknown behaviour '{name}'.");
                        s.Behaviour(made);
                    }
                    // The target may be a state further down the list that has not been added yet,
                    // so the builder has to accept names ahead of their states.
                    foreach (var td in sd.Transitions) AddTransition(l.Transition(sd.Name, td.To), td);
                }
                foreach (var td in ld.AnyState)
                {
                    // An entry here that does carry a From becomes an ordinary transition out of
                    // that state, not one from any state.
                    var t = td.From == null ? l.FromAny(td.To) : l.Transition(td.From, td.To);
                    AddTransition(t, td);
                }
            }, ld.Weight);
        }
        return b.Build();
    }

    static AnimationClip MakeClip(string controller, string name, float length, bool loop)
    {
        // The finite test is needed besides the comparison: NaN <= 0 is false, so NaN would
        // otherwise get through, as would positive infinity.
        if (!float.IsFinite(length) || length <= 0f)
            throw new InvalidOperationException($"Animator controller '{controller}': clip '{name}' needs a length above 0 (got {length}).");
        return new AnimationClip(name, length, loop);
    }

    /// <summary>
    /// Copies the data onto a transition the caller has already created with its source and target.
    /// Duration, offset and the self flag are set even when the JSON omits them, so the record's
    /// defaults (0.1, 0, false) replace whatever the builder starts with.
    /// </summary>
    static void AddTransition(AnimatorControllerBuilder.TransitionBuilder t, AnimatorTransitionData td)
    {
        foreach (var c in td.Conditions) t.When(c.Parameter, c.Mode, c.Threshold);
        if (td.HasExitTime) t.ExitTime(td.ExitTime);
        t.Duration(td.Duration).Offset(td.Offset).CanTransitionToSelf(td.CanTransitionToSelf);
    }
}
