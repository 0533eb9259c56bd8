/*
 * Runs a controller's layered state machine for one object and reports its progress through
 * behaviours, C# events and clip event receivers. Setting Controller binds it: parameter arrays,
 * resolved clips, cloned behaviours and layer slots are built to match the controller's indices.
 * Tick then takes the layers in order, and for each runs pending enter callbacks, advances time,
 * fires the clip events crossed, calls update callbacks, and finally moves a fade along or looks
 * for a transition. Callbacks may switch states or rebind in the middle of this, so the work in
 * progress compares saved copies of Gen and _bindVersion through Stale and stops when either has
 * moved.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>When an animator advances.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Once a frame in the animation phase, with scaled time.</summary>
    Normal,
    /// <summary>Once per physics step, with the step's time (follows the time scale).</summary>
    AnimatePhysics,
    /// <summary>Once a frame in the animation phase, ignoring the time scale.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays a controller's state machine on an object: per-layer current state and cross-fade target, parameters,
/// state behaviours, and clip events delivered to every enabled <see cref="IAnimationEventReceiver"/> on the object.
/// Play and CrossFade switch the state at once (state info reflects it immediately); the new state's enter
/// callbacks run at the animator's next update. No allocation per update.
/// </summary>
public sealed class Animator : Component
{
    struct Slot
    {
        /// <summary>
        /// Index into the root's StateArray, _clips and _behaviours; -1 means no state.
        /// </summary>
        public int State;
        /// <summary>
        /// Normalised time that is not wrapped: 2.25 in a looping clip is a quarter of the way
        /// through its third pass. It can go below 0 when played backwards.
        /// </summary>
        public float Time;
        public bool EnterPending;
        /// <summary>
        /// Set once enter callbacks have begun. Exit callbacks depend on it, so a state replaced
        /// before its first update gets neither enter nor exit.
        /// </summary>
        public bool Entered;
        /// <summary>The next advance also fires events sitting exactly at the start time.</summary>
        public bool Inclusive;

        public static Slot Start(int state, float time) => new() { State = state, Time = time, EnterPending = true, Inclusive = true };
        /// <summary>
        /// The -1 has to be written out, because a default Slot would have State 0 and point at a
        /// real state.
        /// </summary>
        public static readonly Slot None = new() { State = -1 };
    }

    struct LayerRuntime
    {
        /// <summary>
        /// During a fade Current is the source and Next the target; outside one, Current is the
        /// only state and Next is Slot.None.
        /// </summary>
        public Slot Current, Next;
        public bool InTransition;
        /// <summary>
        /// Seconds of fade, with Elapsed counted after the animator's Speed is applied.
        /// </summary>
        public float Elapsed, Duration;
        public float Weight;
        /// <summary>Bumped on every state change, so callbacks that switch states stop the work in progress.</summary>
        public int Gen;
    }

    RuntimeAnimatorController? _controller;
    AnimatorController? _root;
    LayerRuntime[] _layers = Array.Empty<LayerRuntime>();
    /// <summary>
    /// The three value arrays have the same length and share the parameter's Index; its type
    /// decides which one holds the value. Triggers are kept in _bools.
    /// </summary>
    float[] _floats = Array.Empty<float>();
    int[] _ints = Array.Empty<int>();
    bool[] _bools = Array.Empty<bool>();
    AnimationClip[] _clips = Array.Empty<AnimationClip>();
    StateBehaviour[][] _behaviours = Array.Empty<StateBehaviour[]>();
    /// <summary>
    /// Controller version that _clips was resolved from; int.MinValue is set to ask for a fresh
    /// read.
    /// </summary>
    int _clipVersion = int.MinValue;
    /// <summary>
    /// Raised on every bind, Rebind or controller removal. Gen cannot show these, because
    /// ResetLayers sets it back to 0, which may equal a saved value.
    /// </summary>
    int _bindVersion;
    /// <summary>
    /// Reused between dispatches to avoid allocating; it holds receivers only while an outermost
    /// Dispatch runs.
    /// </summary>
    readonly List<IAnimationEventReceiver> _receivers = new(4);
    int _dispatchDepth;
    HashSet<long>? _warned;
    /// <summary>
    /// Owned by AnimationWorld, which sets and clears it together with the animator's place in its
    /// list.
    /// </summary>
    internal bool Registered;

    /// <summary>The hash animators use for state, tag and parameter names (32-bit FNV-1a over the UTF-16 text).</summary>
    public static int StringToHash(string? name)
    {
        if (name == null) return 0;
        uint h = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            // Mixes in a whole 16-bit char per step, so ASCII names give the same result as
            // byte-wise FNV-1a, while other text may not.
            h ^= name[i];
            h *= 16777619;
        }
        return (int)h;
    }

    /// <summary>
    /// The controller played. Swapping to one with the same state machine (an override of it, or back) keeps the
    /// states and parameters and only re-reads clips; any other controller starts over from its default states.
    /// </summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            _controller = value;
            _clipVersion = int.MinValue;
            if (value == null)
            {
                _root = null;
                _layers = Array.Empty<LayerRuntime>();
                // Tells a Tick further up the stack to stop, since its layer indices no longer
                // point at anything.
                _bindVersion++;
                return;
            }
            // After a null controller _root is null, so putting the same controller back goes
            // through Bind and starts over.
            if (ReferenceEquals(value.Root, _root)) { EnsureClips(); return; }
            Bind(value.Root);
        }
    }

    public AnimatorController? Root => _root;
    public bool HasController => _root != null;
    /// <summary>Playback speed multiplier: 0 freezes states, events and fades; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public int LayerCount => _layers.Length;

    /// <summary>Raised for every clip event, before the receivers on the object.</summary>
    public event AnimatorEventHandler? EventFired;
    public event AnimatorStateHandler? StateEntered;
    public event AnimatorStateHandler? StateExited;

    protected internal override void OnEnable() => AnimationWorld.Current.Add(this);
    protected internal override void OnDisable() => AnimationWorld.Current.Remove(this);

    // ---- binding ----

    void Bind(AnimatorController root)
    {
        _root = root;
        var ps = root.ParameterArray;
        // The arrays must be sized before ResetParameterValues fills them, and _root must be set
        // before that, as the reset reads its parameters.
        _floats = new float[ps.Length];
        _ints = new int[ps.Length];
        _bools = new bool[ps.Length];
        ResetParameterValues();
        var states = root.StateArray;
        _clips = new AnimationClip[states.Length];
        _behaviours = new StateBehaviour[states.Length][];
        for (int i = 0; i < states.Length; i++)
        {
            var protos = states[i].BehaviourPrototypes;
            if (protos.Length == 0) { _behaviours[i] = Array.Empty<StateBehaviour>(); continue; }
            var copies = new StateBehaviour[protos.Length];
            // Behaviours are cloned per animator, so fields they keep are not those of the
            // controller's prototypes.
            for (int b = 0; b < protos.Length; b++) copies[b] = protos[b].Clone();
            _behaviours[i] = copies;
        }
        _layers = new LayerRuntime[root.LayerArray.Length];
        ResetLayers();
        _bindVersion++;
        // Comes last because it writes into _clips, which must already have one entry per state.
        // The setter has just cleared _clipVersion, so the clips are read here.
        EnsureClips();
    }

    void ResetParameterValues()
    {
        var ps = _root!.ParameterArray;
        for (int i = 0; i < ps.Length; i++)
        {
            // Slots of the other types are cleared as well, and triggers start unset whatever
            // their default value, as only Bool reads it into _bools.
            _floats[i] = ps[i].Type == AnimatorParameterType.Float ? ps[i].DefaultValue : 0f;
            _ints[i] = ps[i].Type == AnimatorParameterType.Int ? (int)ps[i].DefaultValue : 0;
            _bools[i] = ps[i].Type == AnimatorParameterType.Bool && ps[i].DefaultValue != 0f;
        }
    }

    void ResetLayers()
    {
        var layers = _root!.LayerArray;
        for (int i = 0; i < layers.Length; i++)
        {
            _layers[i] = new LayerRuntime
            {
                Current = Slot.Start(layers[i].DefaultState.GlobalIndex, 0f),
                Next = Slot.None,
                Weight = i == 0 ? 1f : layers[i].DefaultWeight,
            };
        }
    }

    /// <summary>Back to the default states and parameter values, as when the controller was first set; no exit callbacks.</summary>
    public void Rebind()
    {
        if (_root == null) return;
        ResetParameterValues();
        ResetLayers();
        // Gen restarts at 0 with the new layer values, so this bump is what lets a running update
        // notice the reset.
        _bindVersion++;
    }

    void EnsureClips()
    {
        var c = _controller;
        if (c == null) return;
        var v = c.Version;
        // A cheap comparison in the usual case, which lets this be called before clips are read in
        // ticks, queries and state changes.
        if (v == _clipVersion) return;
        _clipVersion = v;
        var states = _root!.StateArray;
        // A state keeps its own clip when the controller resolves it to null.
        for (int i = 0; i < states.Length; i++) _clips[i] = c.Resolve(states[i].Clip) ?? states[i].Clip;
    }

    // ---- playback control ----

    /// <summary>Switches to the state at once, at <paramref name="normalizedTime"/>; layer -1 finds the first layer that has it.</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateHash, layer, null, out var li, out var state)) return;
        // Clips are refreshed before the switch because the exit callbacks it runs build their
        // info from _clips.
        EnsureClips();
        SwitchTo(li, state.GlobalIndex, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(StringToHash(stateName), layer, stateName, out var li, out var state)) return;
        EnsureClips();
        SwitchTo(li, state.GlobalIndex, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>Cross-fades to the state over <paramref name="durationSeconds"/> of fixed time (0 plays it at once).</summary>
    public void CrossFade(int stateHash, float durationSeconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateHash, layer, null, out var li, out var state)) return;
        CrossFadeCore(li, state, durationSeconds, normalizedTimeOffset);
    }

    /// <summary>The same as <see cref="CrossFade(int, float, int, float)"/>: fades always run in seconds, never in clip lengths.</summary>
    public void CrossFadeInFixedTime(int stateHash, float fixedDurationSeconds, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(stateHash, fixedDurationSeconds, layer, normalizedTimeOffset);

    public void CrossFade(string stateName, float durationSeconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(StringToHash(stateName), layer, stateName, out var li, out var state)) return;
        CrossFadeCore(li, state, durationSeconds, normalizedTimeOffset);
    }

    void CrossFadeCore(int li, AnimatorState state, float duration, float offset)
    {
        EnsureClips();
        if (!float.IsFinite(offset)) offset = 0f;
        // Written as a negated test so that NaN, like zero and negative durations, switches at
        // once instead of starting a fade that could never finish.
        if (!(duration > 0f)) { SwitchTo(li, state.GlobalIndex, offset); return; }
        BeginFade(li, state.GlobalIndex, duration, offset);
    }

    bool FindState(int hash, int layer, string? name, out int layerIndex, out AnimatorState state)
    {
        layerIndex = -1;
        state = null!;
        if (_root == null)
        {
            WarnOnce(1L << 40, $"Animator on '{Owner?.Name}' has no controller; cannot play '{name ?? hash.ToString()}'.");
            return false;
        }
        var found = _root.FindState(hash, layer);
        if (found == null)
        {
            // The number above bit 40 separates kinds of warning, and the hash fills the low 32
            // bits. The uint cast stops a negative hash from extending its sign into the kind.
            WarnOnce((2L << 40) ^ (uint)hash, $"Animator on '{Owner?.Name}': state '{name ?? hash.ToString()}' could not be found{(layer >= 0 ? $" on layer {layer}" : "")}.");
            return false;
        }
        // Taken from the state found, so a request for layer -1 ends up with a real layer index.
        layerIndex = found.Layer.Index;
        state = found;
        return true;
    }

    public bool HasState(int layer, int stateHash) => _root?.FindState(stateHash, layer) != null;

    // ---- state queries ----

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        // The unsigned comparison rejects negative and too large indices in one test: -1 becomes
        // 4294967295.
        if ((uint)layer >= (uint)_layers.Length) return default;
        EnsureClips();
        return Info(_layers[layer].Current.State, _layers[layer].Current.Time);
    }

    /// <summary>The cross-fade target; the empty info when not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0)
    {
        if ((uint)layer >= (uint)_layers.Length || !_layers[layer].InTransition) return default;
        EnsureClips();
        return Info(_layers[layer].Next.State, _layers[layer].Next.Time);
    }

    public bool IsInTransition(int layer = 0) => (uint)layer < (uint)_layers.Length && _layers[layer].InTransition;

    /// <summary>0 to 1 through the cross-fade; 0 when not in one.</summary>
    public float GetTransitionProgress(int layer = 0)
    {
        if ((uint)layer >= (uint)_layers.Length || !_layers[layer].InTransition) return 0f;
        ref var l = ref _layers[layer];
        return l.Duration <= 0f ? 1f : Math.Clamp(l.Elapsed / l.Duration, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;
    public void SetLayerWeight(int layer, float weight) { if ((uint)layer < (uint)_layers.Length) _layers[layer].Weight = Math.Clamp(weight, 0f, 1f); }
    public string GetLayerName(int layer) => _root != null && (uint)layer < (uint)_root.LayerArray.Length ? _root.LayerArray[layer].Name : "";
    public int GetLayerIndex(string name)
    {
        if (_root == null) return -1;
        for (int i = 0; i < _root.LayerArray.Length; i++) if (_root.LayerArray[i].Name == name) return i;
        return -1;
    }

    AnimatorStateInfo Info(int state, float time)
    {
        if (state < 0) return default;
        var s = _root!.StateArray[state];
        // Reads the speed parameter at the moment of the query, so the reported multiplier follows
        // later SetFloat calls.
        var mul = s.SpeedParameter == null ? 1f : _floats[s.SpeedParameter.Index];
        return new AnimatorStateInfo(s, _clips[state], time, mul);
    }

    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        // Searches in state order, then in prototype order within a state, and returns this
        // animator's own clone.
        foreach (var arr in _behaviours)
            foreach (var b in arr)
                if (b is T t) return t;
        return null;
    }

    public void GetBehaviours<T>(List<T> results) where T : StateBehaviour
    {
        results.Clear();
        foreach (var arr in _behaviours)
            foreach (var b in arr)
                if (b is T t) results.Add(t);
    }

    // ---- parameters ----

    public int ParameterCount => _root?.ParameterArray.Length ?? 0;
    public AnimatorParameter GetParameter(int index) => _root!.ParameterArray[index];
    public bool HasParameter(int id) => _root?.FindParameter(id) != null;
    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public void SetFloat(int id, float value) => SetFloatCore(id, value, null);
    public void SetFloat(string name, float value) => SetFloatCore(StringToHash(name), value, name);
    /// <summary>
    /// A missing or wrongly typed parameter reads as 0 after a single warning; the setters do
    /// nothing in the same case.
    /// </summary>
    public float GetFloat(int id) => Param(id, null, AnimatorParameterType.Float, out var i) ? _floats[i] : 0f;
    public float GetFloat(string name) => Param(StringToHash(name), name, AnimatorParameterType.Float, out var i) ? _floats[i] : 0f;

    public void SetInt(int id, int value) => SetIntCore(id, value, null);
    public void SetInt(string name, int value) => SetIntCore(StringToHash(name), value, name);
    public int GetInt(int id) => Param(id, null, AnimatorParameterType.Int, out var i) ? _ints[i] : 0;
    public int GetInt(string name) => Param(StringToHash(name), name, AnimatorParameterType.Int, out var i) ? _ints[i] : 0;

    public void SetBool(int id, bool value) => SetBoolCore(id, value, null);
    public void SetBool(string name, bool value) => SetBoolCore(StringToHash(name), value, name);
    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(int id) => Param(id, null, AnimatorParameterType.Bool, out var i) && _bools[i];
    public bool GetBool(string name) => Param(StringToHash(name), name, AnimatorParameterType.Bool, out var i) && _bools[i];

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(int id) => SetTriggerCore(id, true, null);
    public void SetTrigger(string name) => SetTriggerCore(StringToHash(name), true, name);
    public void ResetTrigger(int id) => SetTriggerCore(id, false, null);
    public void ResetTrigger(string name) => SetTriggerCore(StringToHash(name), false, name);
    public bool GetTrigger(int id) => Param(id, null, AnimatorParameterType.Trigger, out var i) && _bools[i];
    public bool GetTrigger(string name) => Param(StringToHash(name), name, AnimatorParameterType.Trigger, out var i) && _bools[i];

    void SetFloatCore(int id, float value, string? name) { if (Param(id, name, AnimatorParameterType.Float, out var i)) _floats[i] = value; }
    void SetIntCore(int id, int value, string? name) { if (Param(id, name, AnimatorParameterType.Int, out var i)) _ints[i] = value; }
    void SetBoolCore(int id, bool value, string? name) { if (Param(id, name, AnimatorParameterType.Bool, out var i)) _bools[i] = value; }
    void SetTriggerCore(int id, bool value, string? name) { if (Param(id, name, AnimatorParameterType.Trigger, out var i)) _bools[i] = value; }

    /// <summary>Finds a parameter of a fitting type (bools and triggers answer for each other); warns once per id otherwise.</summary>
    bool Param(int id, string? name, AnimatorParameterType type, out int index)
    {
        index = -1;
        var p = _root?.FindParameter(id);
        if (p == null)
        {
            // Without a controller this stays silent, so parameters may be set before one is
            // assigned, but those values are not kept.
            if (_root != null) WarnOnce((3L << 40) ^ (uint)id, $"Animator on '{Owner?.Name}': parameter '{name ?? id.ToString()}' does not exist.");
            return false;
        }
        bool fits = p.Type == type
            || (type == AnimatorParameterType.Bool && p.Type == AnimatorParameterType.Trigger)
            || (type == AnimatorParameterType.Trigger && p.Type == AnimatorParameterType.Bool);
        if (!fits)
        {
            WarnOnce((4L << 40) ^ (uint)id, $"Animator on '{Owner?.Name}': parameter '{p.Name}' is a {p.Type}, not a {type}.");
            return false;
        }
        index = p.Index;
        return true;
    }

    void WarnOnce(long key, string message)
    {
        // Created on the first warning. The set is not cleared on a controller change, so a
        // warning already given stays muted for this animator's lifetime.
        _warned ??= new HashSet<long>();
        if (_warned.Add(key)) EngineLog.Warning(message, this);
    }

    // ---- update ----

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now (times <see cref="Speed"/>), whatever the update mode.</summary>
    public void Update(float deltaTime) => Tick(deltaTime);

    internal void Tick(float deltaTime)
    {
        if (_root == null) return;
        EnsureClips();
        float dt = deltaTime * Speed;
        // An infinite or NaN step becomes 0 rather than ending the tick, so pending enter
        // callbacks and update callbacks still run.
        if (!float.IsFinite(dt)) dt = 0f;
        int bind = _bindVersion;
        // Layers run one after another and share parameters: a trigger consumed by a transition on
        // layer 0 is already cleared when layer 1 tests it.
        for (int li = 0; li < _layers.Length; li++)
        {
            UpdateLayer(li, dt);
            // After a rebind _layers may be a different array, so the remaining layers wait for
            // the next tick.
            if (bind != _bindVersion) return;
        }
    }

    /// <summary>
    /// The bind version must be tested first. If a callback removed the controller, _layers is
    /// empty and reading the layer would throw.
    /// </summary>
    bool Stale(int li, int gen, int bind) => bind != _bindVersion || _layers[li].Gen != gen;

    void UpdateLayer(int li, float dt)
    {
        int bind = _bindVersion;
        // Saved once before any callback. When a callback changes the state, the rest of this
        // layer's tick is given up and the new state first advances on the next one.
        int gen = _layers[li].Gen;
        ref var l = ref _layers[li];

        if (l.Current.EnterPending)
        {
            // Both flags change before the callback runs. If the callback switches state, SwitchTo
            // then sees the state as entered and sends its exit, and the enter is not repeated.
            l.Current.EnterPending = false;
            l.Current.Entered = true;
            CallEnter(li, l.Current);
            if (Stale(li, gen, bind)) return;
        }
        if (l.InTransition && l.Next.EnterPending)
        {
            l.Next.EnterPending = false;
            l.Next.Entered = true;
            CallEnter(li, l.Next);
            if (Stale(li, gen, bind)) return;
        }

        // source (or the only state)
        float prev = l.Current.Time;
        // Read before advancing and cleared only once time has moved, so an event at the start
        // point still fires if the first updates have a zero step.
        bool inclusive = l.Current.Inclusive;
        float cur = Advance(ref l.Current, dt);
        if (cur != prev)
        {
            l.Current.Inclusive = false;
            if (FireEvents(li, l.Current.State, prev, cur, inclusive, gen, bind)) return;
        }
        CallUpdate(li, l.Current);
        if (Stale(li, gen, bind)) return;

        if (l.InTransition)
        {
            float nPrev = l.Next.Time;
            bool nInclusive = l.Next.Inclusive;
            float nCur = Advance(ref l.Next, dt);
            if (nCur != nPrev)
            {
                l.Next.Inclusive = false;
                if (FireEvents(li, l.Next.State, nPrev, nCur, nInclusive, gen, bind)) return;
            }
            CallUpdate(li, l.Next);
            if (Stale(li, gen, bind)) return;
            // Uses the size of the step, so fades also finish when playing backwards. With a
            // duration of 0.2 and steps of 0.1, the second step completes it.
            l.Elapsed += MathF.Abs(dt);
            if (l.Elapsed >= l.Duration) CompleteTransition(li);
            // Transitions are not looked for during a fade, so a fade in progress is interrupted
            // only through Play or CrossFade calls.
            return;
        }

        // A frozen animator (speed 0, or time scale 0) holds its state: nothing is taken.
        if (dt == 0f) return;
        var t = FindTransition(li, prev, cur, inclusive);
        if (t != null) TakeTransition(li, t);
    }

    float Advance(ref Slot s, float dt)
    {
        if (dt == 0f) return s.Time;
        var st = _root!.StateArray[s.State];
        var mul = st.SpeedParameter == null ? 1f : _floats[st.SpeedParameter.Index];
        // Turns seconds into a share of the clip: 0.5 s at state speed 2 on a 4 s clip adds 0.25.
        // Length is at least 0.001, so the division is never by zero.
        var step = dt * st.Speed * mul / _clips[s.State].Length;
        // An overflowing or NaN step, for example from a bad speed parameter, leaves the time
        // where it was instead of spoiling it for good.
        if (float.IsFinite(step)) s.Time += step;
        return s.Time;
    }

    AnimatorTransition? FindTransition(int li, float prev, float cur, bool inclusive)
    {
        ref var l = ref _layers[li];
        var layer = _root!.LayerArray[li];
        var state = _root.StateArray[l.Current.State];
        var loop = _clips[l.Current.State].Loop;
        var any = layer.AnyStateArray;
        // Any-state transitions are tested before the state's own, and the first that passes wins,
        // so array order is priority.
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            // Without this, an any-state transition whose condition stays true would restart its
            // destination again and again.
            if (ReferenceEquals(t.Destination, state) && !t.CanTransitionToSelf) continue;
            if (Passes(t, prev, cur, inclusive, loop)) return t;
        }
        var own = state.TransitionArray;
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i], prev, cur, inclusive, loop)) return own[i];
        return null;
    }

    bool Passes(AnimatorTransition t, float prev, float cur, bool inclusive, bool loop)
    {
        // The exit time and all conditions must hold together. With neither set, the transition
        // passes on the first update that moves time.
        if (t.HasExitTime && !ExitReached(t.ExitTime, prev, cur, inclusive, loop)) return false;
        var conds = t.ConditionArray;
        for (int i = 0; i < conds.Length; i++)
        {
            var c = conds[i];
            int p = c.ParameterIndex;
            var type = c.Parameter.Type;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => _bools[p],
                AnimatorConditionMode.IfNot => !_bools[p],
                AnimatorConditionMode.Greater => type == AnimatorParameterType.Float ? _floats[p] > c.Threshold : _ints[p] > c.Threshold,
                AnimatorConditionMode.Less => type == AnimatorParameterType.Float ? _floats[p] < c.Threshold : _ints[p] < c.Threshold,
                AnimatorConditionMode.Equal => _ints[p] == (int)MathF.Round(c.Threshold),
                AnimatorConditionMode.NotEqual => _ints[p] != (int)MathF.Round(c.Threshold),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// A looping state with an exit time below 1 may leave each time a loop crosses that point; otherwise it may
    /// leave from the moment it reaches the exit time on.
    /// </summary>
    static bool ExitReached(float exit, float prev, float cur, bool inclusive, bool loop)
    {
        if (loop && exit < 1f)
        {
            if (cur <= prev) return false;
            // Finds the first pass of the exit point at or after prev. With exit 0.75, prev 1.7
            // and cur 1.8, the ceiling of 0.95 is 1, p is 1.75 and the exit is reached.
            var p = exit + MathF.Ceiling(prev - exit);
            // A point exactly at prev belonged to the previous step, so the next loop's is used:
            // prev 1.75 gives 2.75. On a state's first step it still counts.
            if (p == prev && !inclusive) p += 1f;
            return p <= cur;
        }
        return cur >= exit;
    }

    void TakeTransition(int li, AnimatorTransition t)
    {
        var conds = t.ConditionArray;
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].Parameter.Type == AnimatorParameterType.Trigger) _bools[conds[i].ParameterIndex] = false;
        if (t.Duration <= 0f) SwitchTo(li, t.Destination.GlobalIndex, t.Offset);
        else BeginFade(li, t.Destination.GlobalIndex, t.Duration, t.Offset);
    }

    void SwitchTo(int li, int state, float time)
    {
        ref var l = ref _layers[li];
        // Copied by value before the slots are overwritten, since the exit callbacks below need
        // the old states and times.
        var oldCurrent = l.Current;
        var oldNext = l.InTransition ? l.Next : Slot.None;
        l.Current = Slot.Start(state, time);
        l.Next = Slot.None;
        l.InTransition = false;
        l.Elapsed = l.Duration = 0f;
        // The new state and Gen are in place before any exit callback, so callbacks see the new
        // state and may switch again themselves.
        l.Gen++;
        int bind = _bindVersion;
        if (oldCurrent.Entered) CallExit(li, oldCurrent);
        // If the first exit callback rebound the animator, the old index may belong to another
        // controller, so the second exit is dropped.
        if (oldNext.Entered && bind == _bindVersion) CallExit(li, oldNext);
    }

    void BeginFade(int li, int state, float duration, float offset)
    {
        ref var l = ref _layers[li];
        if (l.InTransition)
        {
            // Asking again for the target already being faded to lets the fade run on; the new
            // duration and offset are ignored. This makes it harmless to call CrossFade every
            // frame.
            if (l.Next.State == state) return;
            // Interrupted: go on from whichever side shows more, so the pose does not jump back.
            Slot dropped;
            // With a duration of 0.4, an interruption at 0.25 makes the old target the new source
            // and drops the old source; at 0.1 the old target is dropped instead.
            if (l.Elapsed >= l.Duration * 0.5f) { dropped = l.Current; l.Current = l.Next; }
            else dropped = l.Next;
            l.Next = Slot.Start(state, offset);
            l.Elapsed = 0f;
            l.Duration = duration;
            l.Gen++;
            if (dropped.Entered) CallExit(li, dropped);
            return;
        }
        // The source stays in Current and keeps advancing, so its exit callbacks wait until the
        // fade completes or is interrupted.
        l.Next = Slot.Start(state, offset);
        l.InTransition = true;
        l.Elapsed = 0f;
        l.Duration = duration;
        l.Gen++;
    }

    void CompleteTransition(int li)
    {
        ref var l = ref _layers[li];
        var old = l.Current;
        // The target moves over with the time and flags it gathered during the fade, so it is not
        // entered a second time.
        l.Current = l.Next;
        l.Next = Slot.None;
        l.InTransition = false;
        l.Elapsed = l.Duration = 0f;
        l.Gen++;
        if (old.Entered) CallExit(li, old);
    }

    // ---- callbacks ----

    void CallEnter(int li, in Slot s)
    {
        // Info and the behaviour array are fetched before any callback, because s may refer to the
        // live slot, which a callback can overwrite.
        var info = Info(s.State, s.Time);
        var arr = _behaviours[s.State];
        int bind = _bindVersion;
        for (int i = 0; i < arr.Length; i++)
        {
            // A failing behaviour is reported and the next one still runs; a CallbackException is
            // let through to the caller.
            try { arr[i].OnStateEnter(this, in info, li); }
            catch (Exception e) when (e is not CallbackException) { Report(e); }
            // Only a rebind ends the loop. If a behaviour merely switches state, the remaining
            // behaviours and StateEntered still hear of this enter.
            if (bind != _bindVersion) return;
        }
        var h = StateEntered;
        if (h != null)
        {
            try { h(this, in info, li); }
            catch (Exception e) when (e is not CallbackException) { Report(e); }
        }
    }

    void CallUpdate(int li, in Slot s)
    {
        var arr = _behaviours[s.State];
        // Updates have no C# event, so a state without behaviours can skip building the info.
        if (arr.Length == 0) return;
        var info = Info(s.State, s.Time);
        int bind = _bindVersion;
        for (int i = 0; i < arr.Length; i++)
        {
            try { arr[i].OnStateUpdate(this, in info, li); }
            catch (Exception e) when (e is not CallbackException) { Report(e); }
            if (bind != _bindVersion) return;
        }
    }

    void CallExit(int li, in Slot s)
    {
        // The callers pass a copy of the slot that was left, so the info shows the old state at
        // its last time, while queries on the animator already show the new one.
        var info = Info(s.State, s.Time);
        var arr = _behaviours[s.State];
        int bind = _bindVersion;
        for (int i = 0; i < arr.Length; i++)
        {
            try { arr[i].OnStateExit(this, in info, li); }
            catch (Exception e) when (e is not CallbackException) { Report(e); }
            if (bind != _bindVersion) return;
        }
        var h = StateExited;
        if (h != null)
        {
            try { h(this, in info, li); }
            catch (Exception e) when (e is not CallbackException) { Report(e); }
        }
    }

    /// <summary>Fires the clip events between two normalised times (wrap-aware for loops); true when a callback changed the state.</summary>
    bool FireEvents(int li, int state, float prev, float cur, bool inclusive, int gen, int bind)
    {
        var clip = _clips[state];
        // AddEvent and ClearEvents replace the clip's array rather than change it, so a callback
        // that edits the clip does not disturb this loop.
        var events = clip.EventArray;
        if (events.Length == 0) return false;
        // Every event of this step carries the time at the end of the step, not the event's own
        // time.
        var info = Info(state, cur);
        bool loop = clip.Loop;
        if (cur > prev)
        {
            // The whole part of the time is the loop number. For an event at 0.25, going from 0.9
            // to 1.3 tests 0.25 and 1.25 and fires the second; a jump to 3.3 would fire three
            // times. A clip that does not loop has pass 0 alone.
            int k0 = loop ? (int)MathF.Floor(prev) : 0, k1 = loop ? (int)MathF.Floor(cur) : 0;
            for (int k = k0; k <= k1; k++)
            {
                for (int e = 0; e < events.Length; e++)
                {
                    float p = k + events[e].Time;
                    // The start point is left out because the previous step, which includes its
                    // end point, has already fired it.
                    if (p < prev || (p == prev && !inclusive)) continue;
                    if (p > cur) break;
                    if (Dispatch(li, in events[e], clip, in info, gen, bind)) return true;
                }
            }
        }
        else
        {
            int k0 = loop ? (int)MathF.Floor(prev) : 0, k1 = loop ? (int)MathF.Floor(cur) : 0;
            // Backwards, both passes and events are walked from last to first, so events fire in
            // the order playback meets them. Going from 1.3 to 0.9 fires an event at 0.25 once, at
            // 1.25.
            for (int k = k0; k >= k1; k--)
            {
                for (int e = events.Length - 1; e >= 0; e--)
                {
                    float p = k + events[e].Time;
                    if (p > prev || (p == prev && !inclusive)) continue;
                    if (p < cur) break;
                    if (Dispatch(li, in events[e], clip, in info, gen, bind)) return true;
                }
            }
        }
        return false;
    }

    bool Dispatch(int li, in AnimationEvent e, AnimationClip clip, in AnimatorStateInfo info, int gen, int bind)
    {
        var args = new AnimationEventArgs(this, in e, clip, in info, li);
        var h = EventFired;
        if (h != null)
        {
            try { h(in args); }
            catch (Exception ex) when (ex is not CallbackException) { Report(ex); }
        }
        // A receiver may make another animator fire events; only a nested dispatch on this one needs a fresh list.
        var list = _dispatchDepth == 0 ? _receivers : new List<IAnimationEventReceiver>(4);
        _dispatchDepth++;
        try
        {
            // Receivers are gathered afresh for each event, after EventFired, so components that a
            // handler added or removed are taken into account.
            Owner.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                // Checked right before the call, since an earlier receiver may have disabled or
                // destroyed this one.
                if (r is Component c && (!c.Enabled || c.IsDestroyed)) continue;
                try { r.OnAnimationEvent(in args); }
                catch (Exception ex) when (ex is not CallbackException) { Report(ex); }
            }
        }
        finally
        {
            _dispatchDepth--;
            // Clearing keeps the reused list from holding on to components between events, and the
            // finally block restores the depth even when a CallbackException passes through.
            list.Clear();
        }
        // Everyone hears the event in hand; if someone switched state, the old clip's later events are dropped.
        return Stale(li, gen, bind);
    }

    void Report(Exception e)
    {
        EngineLog.Exception(e, this);
        // An animator can be updated by hand with no engine loop running, in which case the log
        // entry is the only report.
        if (EngineLoop.HasCurrent) EngineLoop.Current.OnCallbackError(e);
    }
}
