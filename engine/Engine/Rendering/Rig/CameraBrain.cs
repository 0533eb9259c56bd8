using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Rendering.Rig;

/// <summary>How a brain moves from one virtual camera to the next: over a duration with an ease, or a cut.</summary>
public readonly struct CameraBlend
{
    public CameraBlend(float duration, Ease ease = Ease.InOutSine)
    {
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        Ease = ease;
        Curve = null;
    }

    /// <summary>A blend shaped by a curve from 0 to 1 over its time span.</summary>
    public CameraBlend(float duration, AnimationCurve curve) : this(duration, Ease.Linear) { Curve = curve; }

    public float Duration { get; }
    public Ease Ease { get; }
    public AnimationCurve? Curve { get; }
    public bool IsCut => Duration <= 0f;

    public static CameraBlend Cut => new(0f, Ease.Linear);

    public float Evaluate(float t) =>
        Curve != null ? EaseFunctions.Evaluate(Curve, t) : EaseFunctions.Evaluate(Ease == Ease.Unset ? Ease.InOutSine : Ease, t);
}

/// <summary>A blend for one pair of cameras; a null end matches any camera.</summary>
public readonly record struct CameraBlendRule(VirtualCamera? From, VirtualCamera? To, CameraBlend Blend);

/// <summary>What a brain is blending right now.</summary>
public readonly struct CameraBlendInfo
{
    internal CameraBlendInfo(VirtualCamera? a, VirtualCamera b, float elapsed, float duration, float progress)
    {
        CameraA = a;
        CameraB = b;
        Elapsed = elapsed;
        Duration = duration;
        Progress = progress;
    }

    /// <summary>The camera blended from (the one that was live before).</summary>
    public VirtualCamera? CameraA { get; }
    /// <summary>The camera blended to.</summary>
    public VirtualCamera? CameraB { get; }
    public float Elapsed { get; }
    public float Duration { get; }
    /// <summary>Eased progress, 0 to 1.</summary>
    public float Progress { get; }
    public bool IsValid => CameraB != null;
}

/// <summary>
/// Sits on the real <see cref="Camera"/>'s object and drives it from the live virtual camera: position, rotation and
/// lens. A change of live camera blends (<see cref="DefaultBlend"/> or a rule in <see cref="CustomBlends"/>) or cuts.
/// The first camera is taken with a cut. <see cref="BlendFinished"/> is raised once, in the first frame after a
/// blend ended; a blend replaced by another one raises nothing for its own part.
/// </summary>
public sealed class CameraBrain : Component
{
    struct Blend
    {
        public bool Active;
        public VirtualCamera? From;
        public VirtualCamera To;
        public bool FromSnapshot;
        public CameraPose Snapshot;
        public float Elapsed;
        public float Duration;
        public CameraBlend Definition;
    }

    Blend _blend;
    bool _cutNext;
    bool _finishPending;
    VirtualCamera? _finishedFrom;
    VirtualCamera? _finishedTo;
    bool _hasPose;
    CameraPose _pose;
    Camera? _camera;

    public CameraBlend DefaultBlend { get; set; } = new(2f, Ease.InOutSine);
    /// <summary>Per-pair blends; exact pairs win over "any → to", then "from → any".</summary>
    public List<CameraBlendRule> CustomBlends { get; } = new();
    /// <summary>Write field of view and orthographic size into the camera (on by default).</summary>
    public bool ApplyLens { get; set; } = true;

    /// <summary>The live virtual camera being shown or blended to.</summary>
    public VirtualCamera? ActiveCamera { get; private set; }
    public bool IsBlending => _blend.Active;
    public CameraBlendInfo ActiveBlend => _blend.Active
        ? new CameraBlendInfo(_blend.From, _blend.To, _blend.Elapsed, _blend.Duration, _blend.Definition.Evaluate(_blend.Elapsed / _blend.Duration))
        : default;
    /// <summary>The pose written into the camera last frame.</summary>
    public CameraPose CurrentPose => _pose;

    /// <summary>(from, to) whenever the live camera changes, cuts included.</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? LiveCameraChanged;
    /// <summary>(from, to) when a blend begins.</summary>
    public event Action<VirtualCamera?, VirtualCamera>? BlendStarted;
    /// <summary>(from, to) once, in the first frame after a blend ended.</summary>
    public event Action<VirtualCamera?, VirtualCamera>? BlendFinished;

    /// <summary>Ends a running blend now (it still reports finished next frame); with none running, the next change cuts.</summary>
    public void Cut()
    {
        if (_blend.Active) _blend.Elapsed = _blend.Duration;
        else _cutNext = true;
    }

    protected internal override void OnCreate() => _camera = GetComponent<Camera>();
    protected internal override void OnEnable() => CameraRigWorld.Current.Brains.Add(this);
    protected internal override void OnDisable() => CameraRigWorld.Current.Brains.Remove(this);

    internal void Tick(float dt)
    {
        if (_finishPending)
        {
            _finishPending = false;
            var from = _finishedFrom;
            var to = _finishedTo!;
            _finishedFrom = _finishedTo = null;
            Raise(BlendFinished, from, to);
        }

        var live = CameraRigWorld.Current.ChooseLive();
        if (live != ActiveCamera) Switch(live);

        if (_blend.Active)
        {
            _blend.Elapsed += dt;
            if (_blend.Elapsed >= _blend.Duration)
            {
                _finishPending = true;
                _finishedFrom = _blend.From;
                _finishedTo = _blend.To;
                _blend = default;
            }
        }

        if (ActiveCamera == null) return; // nothing live: the camera stays where it is
        var pose = ActiveCamera.State;
        if (_blend.Active)
        {
            var from = _blend.FromSnapshot || _blend.From == null ? _blend.Snapshot : _blend.From.State;
            pose = CameraPose.Lerp(from, pose, _blend.Definition.Evaluate(_blend.Elapsed / _blend.Duration));
        }
        _pose = pose;
        _hasPose = true;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        _camera ??= GetComponent<Camera>();
        if (ApplyLens && _camera != null)
        {
            _camera.FieldOfView = pose.FieldOfView;
            _camera.OrthographicSize = pose.OrthographicSize;
        }
    }

    void Switch(VirtualCamera? live)
    {
        var prev = ActiveCamera;
        ActiveCamera = live;
        Raise(LiveCameraChanged, prev, live);
        if (live == null || prev == null || !_hasPose)
        {
            _blend = default;
            _cutNext = false;
            return;
        }
        var def = _cutNext ? CameraBlend.Cut : BlendFor(prev, live);
        _cutNext = false;
        if (def.IsCut)
        {
            _blend = default;
            return;
        }
        var duration = def.Duration;
        var snapshot = _blend.Active;
        // Going back to where an unfinished blend came from takes no longer than the way out took.
        if (snapshot && live == _blend.From) duration = MathF.Min(duration, MathF.Max(_blend.Elapsed, 1e-4f));
        _blend = new Blend
        {
            Active = true,
            From = prev,
            To = live,
            FromSnapshot = snapshot,
            Snapshot = _pose,
            Duration = duration,
            Definition = def,
        };
        Raise(BlendStarted, prev, live);
    }

    CameraBlend BlendFor(VirtualCamera from, VirtualCamera to)
    {
        CameraBlend? anyFrom = null, anyTo = null;
        foreach (var r in CustomBlends)
        {
            if (r.From == from && r.To == to) return r.Blend;
            if (r.From == null && r.To == to) anyFrom ??= r.Blend;
            else if (r.From == from && r.To == null) anyTo ??= r.Blend;
        }
        return anyFrom ?? anyTo ?? DefaultBlend;
    }

    void Raise<TFrom, TTo>(Action<TFrom, TTo>? handler, TFrom from, TTo to)
    {
        if (handler == null) return;
        try { handler(from, to); }
        catch (Exception e)
        {
            EngineLog.Exception(e, this);
            EngineLoop.Current.OnCallbackError(e);
        }
    }
}
