namespace Engine.Animation;

/// <summary>
/// A point on a clip, at a normalised time in [0, 1], that the animator reports to the object's event receivers
/// when playback crosses it. <see cref="Function"/> names the handler (receivers may filter on it); the three
/// parameters carry the payload.
/// </summary>
public readonly struct AnimationEvent
{
    public AnimationEvent(float time, string stringParameter = "", int intParameter = 0, float floatParameter = 0f, string function = "")
    {
        if (!float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "Event time must be a number.");
        Time = Math.Clamp(time, 0f, 1f);
        StringParameter = stringParameter ?? "";
        IntParameter = intParameter;
        FloatParameter = floatParameter;
        Function = function ?? "";
    }

    public float Time { get; }
    public string StringParameter { get; }
    public int IntParameter { get; }
    public float FloatParameter { get; }
    public string Function { get; }

    public override string ToString() => $"{Function}({StringParameter}, {IntParameter}, {FloatParameter}) @ {Time:0.###}";
}

/// <summary>
/// What a state plays: a named length of time, looping or not, with events. Art here is procedural (rigs pose
/// themselves from state and time), so a clip carries timing and events rather than curves.
/// </summary>
public sealed class AnimationClip
{
    AnimationEvent[] _events = Array.Empty<AnimationEvent>();
    float _length;

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1; at least a millisecond so normalised time stays finite.</summary>
    public float Length
    {
        get => _length;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, $"Clip '{Name}' needs a length above 0.");
            _length = MathF.Max(value, 0.001f);
        }
    }

    public bool Loop { get; set; }

    /// <summary>Events sorted by time (stable for equal times).</summary>
    public ReadOnlySpan<AnimationEvent> Events => _events;
    public int EventCount => _events.Length;

    public AnimationClip AddEvent(in AnimationEvent e)
    {
        var arr = new AnimationEvent[_events.Length + 1];
        int i = 0, j = 0;
        while (i < _events.Length && _events[i].Time <= e.Time) arr[j++] = _events[i++];
        arr[j++] = e;
        while (i < _events.Length) arr[j++] = _events[i++];
        _events = arr;
        return this;
    }

    public AnimationClip AddEvent(float time, string stringParameter = "", int intParameter = 0, float floatParameter = 0f, string function = "") =>
        AddEvent(new AnimationEvent(time, stringParameter, intParameter, floatParameter, function));

    public void ClearEvents() => _events = Array.Empty<AnimationEvent>();

    internal AnimationEvent[] EventArray => _events;

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
