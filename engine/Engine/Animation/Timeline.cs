using Engine.Scenes;

namespace Engine.Animation;

/// <summary>What a timeline does when it reaches its end.</summary>
public enum TimelineWrapMode
{
    /// <summary>Stops (raising <see cref="Timeline.Stopped"/>) and rewinds.</summary>
    None,
    /// <summary>Stays on the last moment, still playing, until stopped.</summary>
    Hold,
    /// <summary>Starts over; markers fire again each pass.</summary>
    Loop,
}

public enum TimelineState { Stopped, Playing, Paused }

/// <summary>What an activation track leaves its object as when playback stops.</summary>
public enum ActivationPostPlayback
{
    /// <summary>As the track had it at the moment playback stopped.</summary>
    LeaveAsIs,
    Active,
    Inactive,
    /// <summary>As it was before playback started.</summary>
    Revert,
}

/// <summary>A cutscene-style sequence: a length and tracks of timed callbacks. Shared; <see cref="Timeline"/> plays it.</summary>
public sealed class TimelineAsset
{
    internal readonly List<TimelineTrack> TrackList = new();

    public TimelineAsset(string name, float length)
    {
        Name = string.IsNullOrEmpty(name) ? "Timeline" : name;
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, $"Timeline '{Name}' needs a length of 0 or more.");
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }
    public IReadOnlyList<TimelineTrack> Tracks => TrackList;

    public TimelineTrack AddTrack(string name)
    {
        var t = new TimelineTrack(name, TrackList.Count);
        TrackList.Add(t);
        return t;
    }

    /// <summary>The first track with this name, or null.</summary>
    public TimelineTrack? FindTrack(string name)
    {
        foreach (var t in TrackList) if (t.Name == name) return t;
        return null;
    }
}

/// <summary>
/// A row of a timeline: markers (a callback at a time), spans (begin, per-frame progress, end) and activation
/// clips (the object bound to the track is active exactly while playback is inside one of them).
/// </summary>
public sealed class TimelineTrack
{
    internal readonly List<Marker> Markers = new();
    internal readonly List<Span> Spans = new();

    internal TimelineTrack(string name, int index) { Name = name ?? ""; Index = index; }

    public string Name { get; }
    internal int Index { get; }
    internal bool HasActivations { get; private set; }
    /// <summary>What the bound object is left as when playback stops (activation clips only).</summary>
    public ActivationPostPlayback PostPlayback { get; set; }
    /// <summary>A muted track fires nothing.</summary>
    public bool Muted { get; set; }
    public int MarkerCount => Markers.Count;
    public int SpanCount => Spans.Count;

    internal readonly record struct Marker(float Time, Action<Timeline> Callback, string Label);
    internal readonly record struct Span(float Start, float End, Action<Timeline>? Begin, Action<Timeline, float>? Update, Action<Timeline>? Finish,
        bool Activation = false);

    /// <summary>Calls <paramref name="callback"/> once each time playback crosses <paramref name="time"/> seconds.</summary>
    public TimelineTrack At(float time, Action<Timeline> callback, string label = "")
    {
        ArgumentNullException.ThrowIfNull(callback);
        int i = 0;
        while (i < Markers.Count && Markers[i].Time <= time) i++;
        Markers.Insert(i, new Marker(MathF.Max(0f, time), callback, label ?? ""));
        return this;
    }

    /// <summary>A stretch of time: begin when entered, update with progress 0..1 each frame inside, finish when left or stopped.</summary>
    public TimelineTrack During(float start, float duration, Action<Timeline, float>? update, Action<Timeline>? begin = null, Action<Timeline>? finish = null)
    {
        start = MathF.Max(0f, start);
        Spans.Add(new Span(start, start + MathF.Max(0f, duration), begin, update, finish));
        return this;
    }

    /// <summary>
    /// Keeps the object bound to this track (<see cref="Timeline.SetBinding(TimelineTrack, object?)"/>) active from
    /// <paramref name="start"/> for <paramref name="duration"/> seconds and inactive elsewhere while playing.
    /// </summary>
    public TimelineTrack Activation(float start, float duration)
    {
        start = MathF.Max(0f, start);
        Spans.Add(new Span(start, start + MathF.Max(0f, duration), null, null, null, Activation: true));
        HasActivations = true;
        return this;
    }
}

/// <summary>Timeline assets by name, for content that names the one to play. Per loop, like templates.</summary>
public static class TimelineLibrary
{
    sealed class State
    {
        public readonly Dictionary<string, TimelineAsset> Assets = new(StringComparer.Ordinal);
    }

    static readonly Hosting.LoopLocal<State> Local = new(static _ => new State());

    /// <summary>Registers the asset under its name, replacing one registered before under that name.</summary>
    public static void Register(TimelineAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Local.Value.Assets[asset.Name] = asset;
    }

    public static bool Exists(string name) => Local.Value.Assets.ContainsKey(name);
    public static bool TryGet(string name, out TimelineAsset? asset) => Local.Value.Assets.TryGetValue(name, out asset);
    public static IEnumerable<string> Names => Local.Value.Assets.Keys;

    public static TimelineAsset Get(string name) =>
        Local.Value.Assets.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"No timeline is registered as '{name}'.");
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/> (the director of a cutscene): play, pause, resume, stop, a stopped event.
/// Advances in the animation phase, in scaled time unless told otherwise. Markers fire once per crossing.
/// </summary>
public sealed class Timeline : Component
{
    // Per span: 0 not reached yet this pass, 1 open, 2 finished.
    byte[] _spans = Array.Empty<byte>();
    bool _inclusive;
    bool _registered;
    readonly Dictionary<TimelineTrack, object> _bindings = new();
    // Per track: its bound object's own active flag before playback (for Revert).
    bool[] _wasActive = Array.Empty<bool>();

    public TimelineAsset? Asset { get; set; }
    public TimelineState State { get; private set; }
    public bool IsPlaying => State == TimelineState.Playing;
    /// <summary>Seconds into the asset.</summary>
    public float Time { get; private set; }
    public float Length => Asset?.Length ?? 0f;
    public float Speed { get; set; } = 1f;
    public TimelineWrapMode WrapMode { get; set; } = TimelineWrapMode.None;
    public bool UnscaledTime { get; set; }
    public bool PlayOnEnable { get; set; }
    /// <summary>Destroys the object when playback stops (a one-shot cutscene object).</summary>
    public bool DestroyOnStop { get; set; }

    public event Action<Timeline>? Played;
    public event Action<Timeline>? Paused;
    public event Action<Timeline>? Stopped;

    /// <summary>Binds an object (a scene object or a component, whose object is meant) to a track, or unbinds it with null.</summary>
    public void SetBinding(TimelineTrack track, object? value)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (value == null) _bindings.Remove(track);
        else _bindings[track] = value;
    }

    /// <summary>Binds to the asset's first track with this name; false when the asset has none.</summary>
    public bool SetBinding(string trackName, object? value)
    {
        var track = Asset?.FindTrack(trackName);
        if (track == null) return false;
        SetBinding(track, value);
        return true;
    }

    public object? GetBinding(TimelineTrack track) => _bindings.TryGetValue(track, out var v) ? v : null;

    /// <summary>What the asset's track of this name is bound to, if it is a <typeparamref name="T"/>.</summary>
    public T? GetBinding<T>(string trackName) where T : class
    {
        var track = Asset?.FindTrack(trackName);
        return track != null && _bindings.TryGetValue(track, out var v) ? v as T : null;
    }

    SceneObject? BoundObject(TimelineTrack track) =>
        _bindings.TryGetValue(track, out var v) ? v switch { SceneObject o => o, Component c => c.Owner, _ => null } : null;

    /// <summary>Plays the asset registered under <paramref name="assetName"/> on a new object; see the other overload.</summary>
    public static Timeline PlayOnNewObject(string assetName, Transform? parent = null, Action<Timeline>? stopped = null) =>
        PlayOnNewObject(TimelineLibrary.Get(assetName), parent, stopped);

    /// <summary>Makes a new object named like the asset (under <paramref name="parent"/>), plays the asset on it and destroys it when it stops.</summary>
    public static Timeline PlayOnNewObject(TimelineAsset asset, Transform? parent = null, Action<Timeline>? stopped = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var o = new SceneObject(asset.Name);
        if (parent != null) o.Transform.SetParent(parent, false);
        var t = o.AddComponent<Timeline>();
        t.DestroyOnStop = true;
        if (stopped != null) t.Stopped += stopped;
        t.Play(asset);
        return t;
    }

    protected internal override void OnEnable()
    {
        if (!_registered) { _registered = true; AnimationWorld.Current.Timelines.Add(this); }
        if (PlayOnEnable && State == TimelineState.Stopped && Asset != null) Play();
    }

    protected internal override void OnDisable()
    {
        if (_registered) { _registered = false; AnimationWorld.Current.Timelines.Remove(this); }
    }

    public void Play(TimelineAsset asset)
    {
        if (!ReferenceEquals(asset, Asset) && State != TimelineState.Stopped) Stop();
        Asset = asset;
        Play();
    }

    /// <summary>Starts from the beginning when stopped, resumes when paused, does nothing while playing.</summary>
    public void Play()
    {
        if (Asset == null) throw new InvalidOperationException($"Timeline on '{Owner.Name}' has no asset to play.");
        if (State == TimelineState.Playing) return;
        if (State == TimelineState.Stopped)
        {
            Time = 0f;
            _inclusive = true;
            var spans = 0;
            foreach (var tr in Asset.TrackList) spans += tr.Spans.Count;
            if (_spans.Length != spans) _spans = new byte[spans];
            else Array.Clear(_spans);
            StartActivations();
        }
        State = TimelineState.Playing;
        Played?.Invoke(this);
    }

    public void Pause()
    {
        if (State != TimelineState.Playing) return;
        State = TimelineState.Paused;
        Paused?.Invoke(this);
    }

    public void Resume() { if (State == TimelineState.Paused) Play(); }

    /// <summary>Stops and rewinds; open spans finish; raises <see cref="Stopped"/> (once).</summary>
    public void Stop()
    {
        if (State == TimelineState.Stopped) return;
        State = TimelineState.Stopped;
        if (Asset != null) SyncActivations();
        FinishOpenSpans();
        EndActivations();
        Time = 0f;
        Stopped?.Invoke(this);
        if (DestroyOnStop && !Owner.IsDestroyed) SceneObject.Destroy(Owner);
    }

    internal void Tick(float dt)
    {
        if (State != TimelineState.Playing || Asset == null) return;
        Step(dt);
        if (State == TimelineState.Playing) SyncActivations();
    }

    void Step(float dt)
    {
        float prev = Time;
        float length = Asset!.Length;
        float next = prev + dt * Speed;
        if (next >= length)
        {
            Advance(prev, length);
            if (State != TimelineState.Playing) return;
            switch (WrapMode)
            {
                case TimelineWrapMode.None:
                    Time = length;
                    Stop();
                    return;
                case TimelineWrapMode.Hold:
                    Time = length;
                    return;
                case TimelineWrapMode.Loop:
                    if (length <= 0f) { Time = 0f; return; }
                    FinishOpenSpans();
                    Array.Clear(_spans);
                    float rest = (next - length) % length;
                    _inclusive = true;
                    Time = 0f;
                    Advance(0f, rest);
                    return;
            }
        }
        Advance(prev, next);
    }

    /// <summary>Moves from <paramref name="from"/> to <paramref name="to"/>, firing what lies between.</summary>
    void Advance(float from, float to)
    {
        Time = to;
        bool inclusive = _inclusive;
        _inclusive = false;
        var asset = Asset!;
        int spanIndex = 0;
        foreach (var track in asset.TrackList)
        {
            var spans = track.Spans;
            if (track.Muted) { spanIndex += spans.Count; continue; }
            var markers = track.Markers;
            for (int i = 0; i < markers.Count; i++)
            {
                var m = markers[i];
                if (m.Time < from || (m.Time == from && !inclusive)) continue;
                if (m.Time > to) break;
                m.Callback(this);
                if (State != TimelineState.Playing || !ReferenceEquals(asset, Asset)) return;
            }
            for (int i = 0; i < spans.Count && spanIndex < _spans.Length; i++, spanIndex++)
            {
                var s = spans[i];
                if (_spans[spanIndex] == 0 && to >= s.Start && from <= s.End)
                {
                    _spans[spanIndex] = 1;
                    s.Begin?.Invoke(this);
                }
                if (_spans[spanIndex] == 1)
                {
                    float progress = s.End <= s.Start ? 1f : Math.Clamp((to - s.Start) / (s.End - s.Start), 0f, 1f);
                    s.Update?.Invoke(this, progress);
                    if (to >= s.End)
                    {
                        _spans[spanIndex] = 2;
                        s.Finish?.Invoke(this);
                    }
                }
                if (State != TimelineState.Playing || !ReferenceEquals(asset, Asset)) return;
            }
        }
    }

    /// <summary>Notes each bound object's state and sets it as the clips at time 0 want it.</summary>
    void StartActivations()
    {
        var tracks = Asset!.TrackList;
        if (_wasActive.Length != tracks.Count) _wasActive = new bool[tracks.Count];
        foreach (var track in tracks)
        {
            if (!track.HasActivations || BoundObject(track) is not { } o) continue;
            _wasActive[track.Index] = o.ActiveSelf;
            if (track.Muted) continue;
            bool active = false;
            foreach (var s in track.Spans) if (s.Activation && s.Start <= 0f) active = true;
            if (!o.IsDestroyed) o.SetActive(active);
        }
    }

    /// <summary>Each bound object is active exactly while one of its track's clips is open.</summary>
    void SyncActivations()
    {
        int spanIndex = 0;
        foreach (var track in Asset!.TrackList)
        {
            var spans = track.Spans;
            if (!track.HasActivations || track.Muted || BoundObject(track) is not { } o)
            {
                spanIndex += spans.Count;
                continue;
            }
            bool active = false;
            for (int i = 0; i < spans.Count; i++, spanIndex++)
                if (spans[i].Activation && spanIndex < _spans.Length && _spans[spanIndex] == 1) active = true;
            if (!o.IsDestroyed && o.ActiveSelf != active) o.SetActive(active);
        }
    }

    void EndActivations()
    {
        if (Asset == null) return;
        foreach (var track in Asset.TrackList)
        {
            if (!track.HasActivations || BoundObject(track) is not { } o || o.IsDestroyed) continue;
            switch (track.PostPlayback)
            {
                case ActivationPostPlayback.Active: o.SetActive(true); break;
                case ActivationPostPlayback.Inactive: o.SetActive(false); break;
                case ActivationPostPlayback.Revert:
                    if (track.Index < _wasActive.Length) o.SetActive(_wasActive[track.Index]);
                    break;
            }
        }
    }

    void FinishOpenSpans()
    {
        if (Asset == null) return;
        int spanIndex = 0;
        foreach (var track in Asset.TrackList)
        {
            foreach (var s in track.Spans)
            {
                if (spanIndex < _spans.Length && _spans[spanIndex] == 1)
                {
                    _spans[spanIndex] = 2;
                    s.Finish?.Invoke(this);
                }
                spanIndex++;
            }
        }
    }
}
