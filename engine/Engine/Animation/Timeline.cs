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
        var t = new TimelineTrack(name);
        TrackList.Add(t);
        return t;
    }
}

/// <summary>A row of a timeline: markers (a callback at a time) and spans (begin, per-frame progress, end).</summary>
public sealed class TimelineTrack
{
    internal readonly List<Marker> Markers = new();
    internal readonly List<Span> Spans = new();

    internal TimelineTrack(string name) { Name = name ?? ""; }

    public string Name { get; }
    /// <summary>A muted track fires nothing.</summary>
    public bool Muted { get; set; }
    public int MarkerCount => Markers.Count;
    public int SpanCount => Spans.Count;

    internal readonly record struct Marker(float Time, Action<Timeline> Callback, string Label);
    internal readonly record struct Span(float Start, float End, Action<Timeline>? Begin, Action<Timeline, float>? Update, Action<Timeline>? Finish);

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
        FinishOpenSpans();
        Time = 0f;
        Stopped?.Invoke(this);
        if (DestroyOnStop && !Owner.IsDestroyed) SceneObject.Destroy(Owner);
    }

    internal void Tick(float dt)
    {
        if (State != TimelineState.Playing || Asset == null) return;
        float prev = Time;
        float length = Asset.Length;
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
