/*
 * Gathers a state machine description through chained calls and turns it into the linked,
 * index-based objects that an AnimatorController holds. The nested builders keep states,
 * transitions and parameters apart, tied together only by name, so a call may name a state that is
 * added later. Build resolves those names layer by layer: parameters first, then the layer's
 * states, then its transitions, because each step looks up what the earlier ones registered.
 * Settings are read when Build runs, except clip events, which go to the clip as soon as they are
 * added.
 */
namespace Engine.Animation;

/// <summary>
/// Builds an <see cref="AnimatorController"/> in code:
/// <code>
/// new AnimatorControllerBuilder("Hero").Float("Speed").Trigger("Attack")
///     .Layer("Base Layer", l => {
///         l.State("Idle", 2f, loop: true);
///         l.State("Attack", 0.6f).Event(0.45f, "Strike");
///         l.FromAny("Attack").WhenTrigger("Attack").Duration(0.05f);
///         l.Transition("Attack", "Idle").ExitTime(1f);
///     }).Build();
/// </code>
/// Names are checked when <see cref="Build"/> runs; a mistake throws naming the controller and what is wrong.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    readonly string _name;
    /// <summary>
    /// Order matters: a parameter's position here becomes its Index in the built controller.
    /// </summary>
    readonly List<(string name, AnimatorParameterType type, float value)> _parameters = new();
    readonly List<LayerBuilder> _layers = new();
    /// <summary>
    /// Read only in Build, so the switch covers states added before as well as after it is set.
    /// </summary>
    bool _speedParametersForAll;

    /// <summary>
    /// The fallback name gives error messages something to print when the caller passes null or an
    /// empty string.
    /// </summary>
    public AnimatorControllerBuilder(string name) { _name = string.IsNullOrEmpty(name) ? "Controller" : name; }

    public AnimatorControllerBuilder Float(string name, float defaultValue = 0f) => Parameter(name, AnimatorParameterType.Float, defaultValue);
    /// <summary>
    /// The default is stored as a float, which holds whole numbers exactly up to 16,777,216 in
    /// size.
    /// </summary>
    public AnimatorControllerBuilder Int(string name, int defaultValue = 0) => Parameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorControllerBuilder Bool(string name, bool defaultValue = false) => Parameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorControllerBuilder Trigger(string name) => Parameter(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorControllerBuilder Parameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Animator controller '{_name}': a parameter needs a name.", nameof(name));
        // Duplicates are refused at the call, not in Build, so the name lookup Build fills from
        // this list never has one declared parameter replacing another.
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].name == name) throw new InvalidOperationException($"Animator controller '{_name}': parameter '{name}' is declared twice.");
        _parameters.Add((name, type, defaultValue));
        return this;
    }

    /// <summary>Gives every state a float "&lt;state name&gt; Speed" multiplier (default 1) unless it names its own.</summary>
    public AnimatorControllerBuilder SpeedParametersForAllStates(bool on = true) { _speedParametersForAll = on; return this; }

    public AnimatorControllerBuilder Layer(string name, Action<LayerBuilder> build, float weight = 1f)
    {
        var l = new LayerBuilder(this, string.IsNullOrEmpty(name) ? "Base Layer" : name, weight);
        // The layer is listed before its callback runs, so layer indices follow the order of the
        // Layer calls, and BaseLayer used inside the first callback returns this same layer.
        _layers.Add(l);
        build(l);
        return this;
    }

    /// <summary>The first layer, "Base Layer", made on first use.</summary>
    public LayerBuilder BaseLayer
    {
        get
        {
            // A layer is made only when none exists. After Layer("Upper", ...) this property
            // returns "Upper", not a new "Base Layer".
            if (_layers.Count == 0) _layers.Add(new LayerBuilder(this, "Base Layer", 1f));
            return _layers[0];
        }
    }

    /// <summary>
    /// Reads the recorded lists without changing them and creates new parameter, layer, state and
    /// transition objects on each call. Clips and behaviour prototypes are passed on by reference,
    /// so two controllers built from one builder share them.
    /// </summary>
    public AnimatorController Build()
    {
        string Err(string what) => $"Animator controller '{_name}': {what}";
        if (_layers.Count == 0) throw new InvalidOperationException(Err("needs at least one layer."));

        var paramList = new List<AnimatorParameter>();
        var paramByName = new Dictionary<string, AnimatorParameter>();
        AnimatorParameter AddParam(string n, AnimatorParameterType t, float v)
        {
            // The count before the add is the new parameter's position, which keeps Index equal to
            // its place in the final array; conditions rely on that through ParameterIndex.
            var p = new AnimatorParameter(n, t, v, paramList.Count);
            paramList.Add(p);
            paramByName[n] = p;
            return p;
        }
        // Declared parameters go in first and take the lowest indices. With two declared, the
        // first speed parameter created on demand gets index 2.
        foreach (var (n, t, v) in _parameters) AddParam(n, t, v);

        // Finds or creates a state's speed multiplier. States naming the same parameter share one
        // object, and a declared Float keeps its own default; one created here starts at 1, which
        // leaves the speed unchanged when multiplied.
        AnimatorParameter SpeedParam(string stateName, string paramName)
        {
            if (paramByName.TryGetValue(paramName, out var p))
            {
                if (p.Type != AnimatorParameterType.Float)
                    throw new InvalidOperationException(Err($"state '{stateName}' uses '{paramName}' as its speed parameter, but it is a {p.Type}, not a Float."));
                return p;
            }
            return AddParam(paramName, AnimatorParameterType.Float, 1f);
        }

        var layers = new AnimatorLayer[_layers.Count];
        var allStates = new List<AnimatorState>();
        var layerNames = new HashSet<string>();
        for (int li = 0; li < _layers.Count; li++)
        {
            var lb = _layers[li];
            if (!layerNames.Add(lb.Name)) throw new InvalidOperationException(Err($"layer '{lb.Name}' is declared twice."));
            // Also guarantees that states[0] exists when it is needed as the default state below.
            if (lb.States.Count == 0) throw new InvalidOperationException(Err($"layer '{lb.Name}' has no states."));
            var layer = new AnimatorLayer(lb.Name, li, lb.Weight);
            layers[li] = layer;
            var states = new AnimatorState[lb.States.Count];
            var byName = new Dictionary<string, AnimatorState>();
            for (int si = 0; si < lb.States.Count; si++)
            {
                var sb = lb.States[si];
                if (byName.ContainsKey(sb.Name)) throw new InvalidOperationException(Err($"layer '{lb.Name}' has two states named '{sb.Name}'."));
                // A name set on the state wins over the controller-wide switch. With the switch on
                // and no name set, state "Run" gets "Run Speed"; with it off, null means no
                // multiplier.
                string? speedName = sb.SpeedParameterName ?? (_speedParametersForAll ? sb.Name + " Speed" : null);
                var speedParam = speedName == null ? null : SpeedParam(sb.Name, speedName);
                // GlobalIndex counts across layers, unlike si: if the first layer has three
                // states, the first state of the second layer gets 3. It must be taken before the
                // state joins allStates.
                var state = new AnimatorState(sb.Name, layer, sb.Clip, sb.SpeedValue, speedParam, sb.TagValue, allStates.Count)
                {
                    BehaviourPrototypes = sb.Behaviours.ToArray(),
                };
                // Both hashes share one dictionary so that FindState accepts either form. A short
                // name can therefore clash with another state's full path: on layer "Base", a
                // state named "Base.Idle" collides with the path of "Idle".
                if (!layer.ByHash.TryAdd(state.ShortNameHash, state) || !layer.ByHash.TryAdd(state.FullPathHash, state))
                    throw new InvalidOperationException(Err($"state '{sb.Name}' on layer '{lb.Name}' has the same hash as another state."));
                byName[sb.Name] = state;
                states[si] = state;
                allStates.Add(state);
            }
            layer.StateArray = states;
            // Resolved only after the layer's states are all registered, so Default may be called
            // before the state it names is added.
            if (lb.DefaultStateName != null)
            {
                if (!byName.TryGetValue(lb.DefaultStateName, out var def))
                    throw new InvalidOperationException(Err($"layer '{lb.Name}' has unknown default state '{lb.DefaultStateName}'."));
                layer.DefaultState = def;
            }
            else layer.DefaultState = states[0];

            // Groups transitions by source state while keeping the order in which they were added.
            // States that never appear as a key keep their empty array.
            var own = new Dictionary<AnimatorState, List<AnimatorTransition>>();
            var any = new List<AnimatorTransition>();
            foreach (var tb in lb.Transitions)
            {
                AnimatorState? from = null;
                // A null From means any state and skips the lookup, leaving from null. Names are
                // looked up in this layer alone, so a transition cannot leave or enter a state of
                // another layer.
                if (tb.From != null && !byName.TryGetValue(tb.From, out from))
                    throw new InvalidOperationException(Err($"a transition on layer '{lb.Name}' leaves unknown state '{tb.From}'."));
                if (!byName.TryGetValue(tb.To, out var to))
                    throw new InvalidOperationException(Err($"the transition from '{tb.From ?? "Any State"}' on layer '{lb.Name}' goes to unknown state '{tb.To}'."));
                var conds = new AnimatorCondition[tb.Conditions.Count];
                for (int ci = 0; ci < conds.Length; ci++)
                {
                    var (pn, mode, th) = tb.Conditions[ci];
                    // Known here are the declared parameters and the speed parameters created for
                    // this layer and earlier ones. One that only a later layer's state would
                    // create still counts as unknown.
                    if (!paramByName.TryGetValue(pn, out var p))
                        throw new InvalidOperationException(Err($"the transition {tb.From ?? "Any State"} -> {tb.To} tests unknown parameter '{pn}'."));
                    if (!ModeFits(p.Type, mode))
                        throw new InvalidOperationException(Err($"the transition {tb.From ?? "Any State"} -> {tb.To} tests {p.Type} '{pn}' with {mode}."));
                    conds[ci] = new AnimatorCondition(p, mode, th);
                }
                // A transition needs something to wait for, so at least one condition or an exit
                // time is required.
                if (conds.Length == 0 && !tb.HasExitTime)
                    throw new InvalidOperationException(Err($"the transition {tb.From ?? "Any State"} -> {tb.To} has neither conditions nor an exit time."));
                // A negative duration becomes 0, an immediate switch; exit time and offset are
                // passed on as given.
                var t = new AnimatorTransition(from, to, conds, tb.HasExitTime, tb.ExitTimeValue, MathF.Max(0f, tb.DurationValue), tb.OffsetValue,
                    tb.CanTransitionToSelfValue);
                if (from == null) any.Add(t);
                else
                {
                    if (!own.TryGetValue(from, out var list)) own[from] = list = new List<AnimatorTransition>();
                    list.Add(t);
                }
            }
            layer.AnyStateArray = any.ToArray();
            // Transitions are attached last because each one needs its source and destination as
            // finished state objects.
            foreach (var (s, list) in own) s.TransitionArray = list.ToArray();
        }
        // The constructor makes the final checks: parameter names with equal hashes, and different
        // clips with one name. Two layers that each call State("Idle", 2f) create two clips named
        // "Idle" and fail here; passing one clip to both states avoids that.
        return new AnimatorController(_name, paramList.ToArray(), layers, allStates.ToArray());
    }

    /// <summary>
    /// Says which tests suit a parameter type. Triggers can only be tested as set, and floats only
    /// by Greater or Less; the last arm serves Int, which also allows equality.
    /// </summary>
    static bool ModeFits(AnimatorParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorParameterType.Trigger => mode == AnimatorConditionMode.If,
        AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equal or AnimatorConditionMode.NotEqual,
    };

    public sealed class LayerBuilder
    {
        /// <summary>
        /// Needed only for the controller's name in error messages.
        /// </summary>
        readonly AnimatorControllerBuilder _owner;
        /// <summary>
        /// The first entry is the starting state when no default is named, and the order sets the
        /// states' global indices.
        /// </summary>
        internal readonly List<StateBuilder> States = new();
        internal readonly List<TransitionBuilder> Transitions = new();
        internal string? DefaultStateName;

        internal LayerBuilder(AnimatorControllerBuilder owner, string name, float weight)
        {
            _owner = owner;
            Name = name;
            Weight = weight;
        }

        public string Name { get; }
        internal float Weight { get; }

        /// <summary>A state with its own clip of the same name.</summary>
        public StateBuilder State(string name, float length = 1f, bool loop = false) => State(name, new AnimationClip(name, length, loop));

        /// <summary>A state playing a given clip (clips may be shared between states).</summary>
        public StateBuilder State(string name, AnimationClip clip)
        {
            // Only a missing name is refused here; a repeated one is found in Build.
            if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Animator controller '{_owner._name}': a state needs a name.", nameof(name));
            var s = new StateBuilder(name, clip ?? throw new ArgumentNullException(nameof(clip)));
            States.Add(s);
            return s;
        }

        /// <summary>The state the layer starts in (the first state when not set).</summary>
        public LayerBuilder Default(string stateName) { DefaultStateName = stateName; return this; }

        public TransitionBuilder Transition(string from, string to)
        {
            // Null is refused because a null source would silently mean "from any state".
            var t = new TransitionBuilder(from ?? throw new ArgumentNullException(nameof(from)), to);
            Transitions.Add(t);
            return t;
        }

        /// <summary>A transition from any state; it never restarts the state it would leave unless asked.</summary>
        public TransitionBuilder FromAny(string to)
        {
            var t = new TransitionBuilder(null, to);
            Transitions.Add(t);
            return t;
        }
    }

    public sealed class StateBuilder
    {
        internal readonly List<StateBehaviour> Behaviours = new();

        internal StateBuilder(string name, AnimationClip clip)
        {
            Name = name;
            Clip = clip;
        }

        public string Name { get; }
        internal AnimationClip Clip { get; }
        internal float SpeedValue = 1f;
        internal string? SpeedParameterName;
        /// <summary>
        /// An empty tag gives the built state a TagHash of 0 instead of a hash of the text.
        /// </summary>
        internal string TagValue = "";

        public StateBuilder Speed(float speed) { SpeedValue = speed; return this; }
        /// <summary>Multiplies the speed by a float parameter (declared on use, default 1); "&lt;state&gt; Speed" when no name is given.</summary>
        public StateBuilder SpeedParameter(string? parameter = null) { SpeedParameterName = parameter ?? Name + " Speed"; return this; }
        public StateBuilder Tag(string tag) { TagValue = tag ?? ""; return this; }
        /// <summary>Adds an event to the state's clip.</summary>
        public StateBuilder Event(float normalizedTime, string stringParameter = "", int intParameter = 0, float floatParameter = 0f, string function = "")
        {
            // Changes the clip object itself, so an event added through one state also belongs to
            // other states given the same clip.
            Clip.AddEvent(normalizedTime, stringParameter, intParameter, floatParameter, function);
            return this;
        }
        /// <summary>
        /// The instance is stored as it is, so passing one object to two states makes both refer to
        /// it; the generic overload creates a new one per call.
        /// </summary>
        public StateBuilder Behaviour(StateBehaviour prototype) { Behaviours.Add(prototype ?? throw new ArgumentNullException(nameof(prototype))); return this; }
        public StateBuilder Behaviour<T>() where T : StateBehaviour, new() => Behaviour(new T());
    }

    public sealed class TransitionBuilder
    {
        internal readonly List<(string parameter, AnimatorConditionMode mode, float threshold)> Conditions = new();

        internal TransitionBuilder(string? from, string to)
        {
            From = from;
            To = to ?? throw new ArgumentNullException(nameof(to));
        }

        internal string? From { get; }
        internal string To { get; }
        internal bool HasExitTime;
        /// <summary>
        /// Has an effect on the Build check and the timing only together with HasExitTime, which
        /// ExitTime sets; 1 is the end of the source's first pass.
        /// </summary>
        internal float ExitTimeValue = 1f;
        internal float DurationValue = 0.1f;
        internal float OffsetValue;
        internal bool CanTransitionToSelfValue;

        public TransitionBuilder When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
        {
            // Each call adds another condition, whereas repeating ExitTime, Duration or Offset
            // replaces the earlier value.
            Conditions.Add((parameter, mode, threshold));
            return this;
        }
        public TransitionBuilder WhenTrue(string boolParameter) => When(boolParameter, AnimatorConditionMode.If);
        public TransitionBuilder WhenFalse(string boolParameter) => When(boolParameter, AnimatorConditionMode.IfNot);
        /// <summary>
        /// Records the same If test as WhenTrue; the parameter's declared type decides whether it
        /// reads a bool or a trigger.
        /// </summary>
        public TransitionBuilder WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);
        /// <summary>May start only once the source reaches this normalised time (each loop, for looping sources and times below 1).</summary>
        public TransitionBuilder ExitTime(float normalizedTime = 1f) { HasExitTime = true; ExitTimeValue = normalizedTime; return this; }
        /// <summary>Cross-fade length in seconds; 0 switches at once. Default 0.1 s.</summary>
        public TransitionBuilder Duration(float seconds) { DurationValue = seconds; return this; }
        /// <summary>
        /// Given as a fraction of the destination, not in seconds: 0.5 starts it halfway through.
        /// </summary>
        public TransitionBuilder Offset(float normalizedTime) { OffsetValue = normalizedTime; return this; }
        public TransitionBuilder CanTransitionToSelf(bool allowed = true) { CanTransitionToSelfValue = allowed; return this; }
    }
}
