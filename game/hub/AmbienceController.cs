using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Vellum.Conditions;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;

namespace Game.Scripts.Hub;

/// <summary>
/// The hub's mood, chosen once each time the hub is loaded: a random one of the eligible states of the highest
/// priority (the first state when none is eligible). The state shows its own objects, sets the ambient light,
/// fog and sun, and may hang a precipitation effect under the main camera.
/// </summary>
public sealed class AmbienceController : BaseBehaviour
{
    [Serializable]
    public sealed class AmbientSettings
    {
        public Color skyColor, equatorColor, groundColor;
        public Color fogColor;
        public float fogDensity;
        public Color sunColor = Color.White;
        public float sunIntensity = 1f;
        /// <summary>Pitch (down from the horizon) and yaw of the sun, in degrees.</summary>
        public System.Numerics.Vector2 sunDirection = new(50f, -30f);
        public Color background;
    }

    [Serializable]
    public sealed class State
    {
        public string name = "";
        public Condition[] conditions = Array.Empty<Condition>();
        public int priority;
        public AmbientSettings settings = new();
        public SceneObject[] activeObjects = Array.Empty<SceneObject>();
        public bool hasPrecipitation;
        public string precipitationTemplate = "";
    }

    sealed class Shared
    {
        public AmbienceController? Current;
        public string? Forced;
        public Action<string?>? Changed;
    }

    static readonly LoopLocal<Shared> Local = new(static _ => new Shared());

    /// <summary>The hub's controller while a hub is loaded.</summary>
    public static AmbienceController? Current => Local.Value.Current;

    /// <summary>A state the next hub takes whatever its conditions (a developer's screenshots); none chooses.</summary>
    public static string? ForcedStateName { get => Local.Value.Forced; set => Local.Value.Forced = value; }

    /// <summary>Raised with the state's name when a hub applies a state, and with none when the hub goes.</summary>
    public static event Action<string?>? CurrentStateChangedEvent
    {
        add => Local.Value.Changed += value;
        remove => Local.Value.Changed -= value;
    }

    public State[] states = Array.Empty<State>();
    /// <summary>The hub's sun, which each state colours and turns.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Light? sun;

    readonly List<State> _candidates = new();
    SceneObject? _currentPrecipitationObject;

    public string? CurrentStateName { get; private set; }
    public SceneObject? Precipitation => _currentPrecipitationObject;

    protected override void OnCreate()
    {
        base.OnCreate();
        Local.Value.Current = this;
        SetSuitableState();
    }

    public void SetSuitableState()
    {
        if (states.Length == 0) return;
        var forced = ForcedStateName;
        if (!string.IsNullOrEmpty(forced))
        {
            var state = Array.Find(states, s => s.name == forced);
            if (state != null)
            {
                SetState(state);
                return;
            }
            Log.Warning(this, "No ambience state named " + forced + "; one is chosen by the conditions");
        }
        SetState(GetSuitableState());
    }

    public State GetSuitableState()
    {
        _candidates.Clear();
        var conditions = Core.ConditionsController;
        foreach (var state in states)
        {
            var holds = state.conditions.Length == 0 || (conditions != null && conditions.GetCurrentState(state.conditions));
            if (!holds) continue;
            if (_candidates.Count > 0 && _candidates[0].priority < state.priority) _candidates.Clear();
            if (_candidates.Count > 0 && _candidates[0].priority != state.priority) continue;
            _candidates.Add(state);
        }
        return _candidates.Count == 0 ? states[0] : _candidates.GetRandom();
    }

    public void SetState(State state)
    {
        CurrentStateName = state.name;
        foreach (var s in states)
            foreach (var o in s.activeObjects)
                if (o != null) o.SetActive(false);
        foreach (var o in state.activeObjects)
            if (o != null) o.SetActive(true);
        var world = RenderWorld.Current;
        var settings = state.settings;
        world.AmbientSky = settings.skyColor;
        world.AmbientEquator = settings.equatorColor;
        world.AmbientGround = settings.groundColor;
        world.FogColor = settings.fogColor;
        world.FogDensity = settings.fogDensity;
        if (sun != null)
        {
            sun.Color = settings.sunColor;
            sun.Intensity = settings.sunIntensity;
            sun.Transform.Rotation = MathX.Euler(settings.sunDirection.X, settings.sunDirection.Y, 0f);
        }
        if (Core.Current.Room?.Camera?.MainCamera is { } camera) camera.ClearColor = settings.background;
        SetPrecipitation(state.hasPrecipitation ? state.precipitationTemplate : null);
        Local.Value.Changed?.Invoke(state.name);
    }

    public void SetPrecipitation(string? template)
    {
        if (_currentPrecipitationObject != null)
        {
            if (_currentPrecipitationObject.IsAlive()) SceneObject.Destroy(_currentPrecipitationObject);
            _currentPrecipitationObject = null;
        }
        if (string.IsNullOrEmpty(template)) return;
        if (!Templates.Exists(template))
        {
            Log.Error(this, "No precipitation template named " + template);
            return;
        }
        var camera = Core.Current.Room?.Camera?.MainCamera;
        _currentPrecipitationObject = Templates.Instantiate(template, camera?.Transform);
    }

    protected override void OnDestroy()
    {
        SetPrecipitation(null);
        if (Local.Value.Current == this)
        {
            Local.Value.Current = null;
            Local.Value.Changed?.Invoke(null);
        }
        base.OnDestroy();
    }
}
