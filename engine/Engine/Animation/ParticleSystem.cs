/*
 * Simulates and draws a component's particles, and defines the value ranges, bursts and shapes
 * that configure it. An enabled system is listed in AnimationWorld.Current.Particles; Tick
 * advances it through Step, which ages and moves living particles and then runs the emission
 * clock, where EmitBetween turns cycle time into EmitOne calls. Live particles fill the first
 * _count slots of a pooled array, in an order that changes as dead ones are replaced. Draw reads
 * the same slots and sends primitives to the sink. Play, Pause, Clear, Stop and Simulate reach the
 * systems of child objects too unless told otherwise.
 */
using System.Buffers;
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>A constant, or a uniform random pick between two values.</summary>
public struct MinMaxFloat
{
    public float Min, Max;
    public MinMaxFloat(float value) { Min = Max = value; }
    public MinMaxFloat(float min, float max) { Min = min; Max = max; }
    public static implicit operator MinMaxFloat(float value) => new(value);
    /// <summary>
    /// Equal ends return without using the generator, so turning a constant into a range shifts the
    /// later random values of a fixed seed.
    /// </summary>
    public readonly float Sample(Rng rng) => Min == Max ? Min : rng.Range(Min, Max);
    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>A constant colour, or a random blend between two.</summary>
public struct MinMaxColor
{
    public Color Min, Max;
    public MinMaxColor(Color value) { Min = Max = value; }
    public MinMaxColor(Color min, Color max) { Min = min; Max = max; }
    public static implicit operator MinMaxColor(Color value) => new(value);
    /// <summary>
    /// One random value blends all the channels together, so the result lies on the straight line
    /// between the two colours.
    /// </summary>
    public readonly Color Sample(Rng rng) => Min == Max ? Min : Color.Lerp(Min, Max, rng.Value);
}

/// <summary><see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle, repeated <see cref="Cycles"/> times <see cref="Interval"/> apart.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public int Cycles;
    public float Interval;
    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        // Fields can also be set directly, or left at zero by default(ParticleBurst), so
        // EmitBetween applies the same minimum to Cycles again.
        Time = time; Count = count; Cycles = Math.Max(1, cycles); Interval = interval;
    }
}

public enum ParticleShapeKind { Point, Sphere, Hemisphere, Cone, Box, MeshBounds }
public enum ParticleRenderMode { None, Sphere, Billboard, Cube, Mesh }
public enum ParticleSimulationSpace { Local, World }
public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>Where particles start and which way they fly. Axes are the system's local ones; cones open along +Y.</summary>
public sealed class ParticleShape
{
    public bool Enabled { get; set; } = true;
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;
    /// <summary>
    /// Used by Sphere, Hemisphere and Cone; Box takes BoxSize and MeshBounds takes the mesh.
    /// </summary>
    public float Radius { get; set; } = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>For <see cref="ParticleShapeKind.MeshBounds"/>: particles start inside this mesh's bounds.</summary>
    public Mesh? Mesh { get; set; }
    public bool EmitFromShell { get; set; }
    /// <summary>
    /// Added to the chosen start position last, without changing the direction. It has no effect
    /// when Enabled is false.
    /// </summary>
    public Vector3 Offset { get; set; }
}

public struct Particle
{
    /// <summary>
    /// Position and Velocity are in the system's local space or in world space, depending on
    /// SimulationSpace when the particle was born.
    /// </summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public int MeshIndex;
    /// <summary>
    /// A lifetime of zero or less counts as finished, which also avoids dividing by zero.
    /// </summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>
/// A simple particle emitter: rate over time, bursts, a duration that may loop, random start values, gravity and an
/// emission shape. Particles live in a pooled array sized by <see cref="MaxParticles"/> and are drawn as small
/// primitives through the render world's drawers. Simulation runs in the animation phase.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>
    /// Scratch lists for walking child systems, shared by all instances. A stack lets a nested walk
    /// take a second list while the first is in use. There is no lock, so these calls belong on one
    /// thread.
    /// </summary>
    static readonly Stack<List<ParticleSystem>> ListPool = new();
    static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// Rented, so it may be longer than asked for and hold stale data beyond _count. Loops must
    /// stop at _count, not at the array's length.
    /// </summary>
    Particle[]? _particles;
    int _count;
    int _maxParticles = 1000;
    /// <summary>
    /// _playing stays true after a non-looping duration ends, until the last particle dies;
    /// _emitting goes false at once.
    /// </summary>
    bool _playing, _paused, _emitting, _durationEnded;
    /// <summary>
    /// _emitAccumulator carries the fraction of a particle still owed from one step to the next.
    /// </summary>
    float _time, _delayLeft, _emitAccumulator;
    /// <summary>
    /// How many repeats of the burst at the same index in Bursts have fired in the current cycle.
    /// </summary>
    int[] _burstFired = Array.Empty<int>();
    Rng? _rng;
    bool _registered;
    Mesh[] _meshes = Array.Empty<Mesh>();
    Vector3[] _meshSizes = Array.Empty<Vector3>();
    Mesh? _boundsMesh;
    int _boundsVersion;
    Bounds _meshBounds;

    /// <summary>Gravity that <see cref="GravityModifier"/> scales, for the running loop.</summary>
    public static Vector3 Gravity { get => AnimationWorld.Current.ParticleGravity; set => AnimationWorld.Current.ParticleGravity = value; }

    // main
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    /// <summary>
    /// Read when playback starts, so a change during play waits for the next start, and loops don't
    /// repeat the delay.
    /// </summary>
    public float StartDelay { get; set; }
    /// <summary>Starts playing whenever the component becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public MinMaxFloat StartLifetime { get; set; } = 5f;
    public MinMaxFloat StartSpeed { get; set; } = 5f;
    public MinMaxFloat StartSize { get; set; } = 1f;
    public MinMaxColor StartColor { get; set; } = Color.White;
    public float GravityModifier { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public bool UseUnscaledTime { get; set; }
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            // Negative values become 0. Lowering the limit drops the live particles in the last
            // slots at once, while the array keeps its size.
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles) _count = _maxParticles;
        }
    }

    // emission
    public bool EmissionEnabled { get; set; } = true;
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    // shape and lifetime
    public ParticleShape Shape { get; } = new();
    /// <summary>Size multiplier reached at the end of a particle's life (1 keeps it).</summary>
    public float SizeOverLifetime { get; set; } = 1f;
    /// <summary>Colour multiplier reached at the end of a particle's life (white keeps it; clear fades out).</summary>
    public Color EndTint { get; set; } = Color.White;

    // renderer
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Sphere;
    public bool Unlit { get; set; }
    public ReadOnlySpan<Mesh> Meshes => _meshes;

    // randomness
    /// <summary>When true (default) the seed is drawn from the host's generator; set false and <see cref="RandomSeed"/> for a fixed pattern.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;
    public int RandomSeed { get; set; }

    // state
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsEmitting => _playing && !_paused && _emitting;
    /// <summary>
    /// After Stop, while particles are still dying out, IsPlaying and IsStopped are both false.
    /// </summary>
    public bool IsStopped => !_playing && _count == 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        var list = Rent();
        Owner.GetComponentsInChildren(list);
        bool alive = false;
        foreach (var p in list) if (p._playing || p._count > 0) { alive = true; break; }
        Return(list);
        return alive;
    }

    /// <summary>Copies live particles into <paramref name="buffer"/>; returns how many.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        // The array is null until the first particle is emitted; a positive _count guarantees that
        // it exists.
        if (n > 0) _particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    // ---- renderer and shape helpers ----

    /// <summary>Emit from inside the mesh's bounds.</summary>
    public void SetMeshShape(Mesh mesh)
    {
        Shape.Kind = ParticleShapeKind.MeshBounds;
        Shape.Mesh = mesh;
    }

    /// <summary>Draw particles as these meshes (approximated by boxes of their bounds), each particle picking one.</summary>
    public void SetMeshes(Mesh[] meshes)
    {
        _meshes = meshes ?? Array.Empty<Mesh>();
        _meshSizes = new Vector3[_meshes.Length];
        for (int i = 0; i < _meshes.Length; i++)
        {
            // Sizes are copied here, so a mesh whose bounds change later needs another call. A
            // null mesh or empty bounds count as a unit cube, which keeps the particle visible.
            var s = _meshes[i]?.Bounds.Size ?? Vector3.One;
            _meshSizes[i] = s.LengthSquared() > 0f ? s : Vector3.One;
        }
        RenderMode = ParticleRenderMode.Mesh;
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        // The flag keeps the system from being listed twice, and OnDisable removes it only if it
        // was added.
        if (!_registered) { _registered = true; AnimationWorld.Current.Particles.Add(this); }
        if (PlayOnAwake) PlayOne();
    }

    protected internal override void OnDisable()
    {
        if (_registered) { _registered = false; AnimationWorld.Current.Particles.Remove(this); }
        // Disabling drops the live particles and the playback state but keeps the rented array,
        // ready for the next enable.
        _playing = _paused = _emitting = false;
        _count = 0;
    }

    protected internal override void OnDestroy()
    {
        if (_particles != null) ArrayPool<Particle>.Shared.Return(_particles);
        // Cleared so that the array can't be returned twice, which would let two renters share it.
        _particles = null;
        _count = 0;
    }

    // ---- control ----

    public void Play(bool withChildren = true) => ForTree(withChildren, static p => p.PlayOne());
    /// <summary>
    /// Affects only a playing system; particles left over after Stop keep moving.
    /// </summary>
    public void Pause(bool withChildren = true) => ForTree(withChildren, static p => { if (p._playing) p._paused = true; });
    public void Clear(bool withChildren = true) => ForTree(withChildren, static p => p._count = 0);

    /// <summary>Stops emitting; living particles finish their lives unless <paramref name="behavior"/> clears them.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ForTree(withChildren, static p => { p.StopOne(); p._count = 0; });
        else ForTree(withChildren, static p => p.StopOne());
    }

    /// <summary>
    /// Fast-forwards by <paramref name="t"/> seconds (from the start when <paramref name="restart"/>) and leaves the
    /// system paused; <see cref="Play"/> then goes on from there. <c>Simulate(0, false, true)</c> then <c>Play()</c> restarts it.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        if (!withChildren) { SimulateOne(t, restart, fixedTimeStep); return; }
        var list = Rent();
        Owner.GetComponentsInChildren(list);
        foreach (var p in list) p.SimulateOne(t, restart, fixedTimeStep);
        Return(list);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        // Emit may come before any Play, and EmitOne relies on the generator being there. On a
        // stopped system the new particles still age, because Tick goes on while _count is above
        // zero.
        EnsureRng();
        for (int i = 0; i < count; i++) EmitOne();
    }

    void ForTree(bool withChildren, Action<ParticleSystem> op)
    {
        if (!withChildren) { op(this); return; }
        var list = Rent();
        Owner.GetComponentsInChildren(list);
        foreach (var p in list) op(p);
        Return(list);
    }

    static List<ParticleSystem> Rent() => ListPool.Count > 0 ? ListPool.Pop() : new List<ParticleSystem>(4);
    static void Return(List<ParticleSystem> list) { list.Clear(); ListPool.Push(list); }

    void PlayOne()
    {
        if (_playing && !_paused) return;
        // Resuming keeps the clock, delay and burst counts. Only a stopped system reaches
        // StartCycle, and any particles still alive stay alongside the new ones.
        if (_paused) { _paused = false; return; }
        StartCycle();
        _playing = true;
        _emitting = true;
        _durationEnded = false;
    }

    void StopOne()
    {
        _playing = false;
        _paused = false;
        _emitting = false;
    }

    void SimulateOne(float t, bool restart, bool fixedTimeStep)
    {
        if (restart)
        {
            _count = 0;
            // Dropping the generator makes StartCycle seed a new one, so a fixed RandomSeed
            // replays the same pattern.
            _rng = null;
        }
        // A stopped system begins a new cycle even without restart, but then keeps its living
        // particles.
        if (restart || !_playing)
        {
            StartCycle();
            _playing = true;
            _emitting = true;
            _durationEnded = false;
        }
        _paused = false;
        if (t > 0f)
        {
            const float step = 1f / 60f;
            if (fixedTimeStep)
            {
                // Advances in slices of at most 1/60 s: 0.04 s runs as 0.0167, 0.0167 and 0.0067.
                // The 1e-6 limit keeps a rounding remainder from causing one more step.
                while (t > 1e-6f) { var d = MathF.Min(step, t); Step(d); t -= d; }
            }
            else Step(t);
        }
        _paused = true;
    }

    void StartCycle()
    {
        _time = 0f;
        _delayLeft = StartDelay;
        _emitAccumulator = 0f;
        if (_burstFired.Length != Bursts.Count) _burstFired = new int[Bursts.Count];
        else Array.Clear(_burstFired);
        // With a fixed seed, each start begins the random sequence again; with an automatic seed
        // the existing generator carries on.
        if (!UseAutoRandomSeed) _rng = null;
        EnsureRng();
    }

    void EnsureRng()
    {
        if (_rng != null) return;
        _rng = new Rng(UseAutoRandomSeed ? (int)Rng.Shared.NextUInt() : RandomSeed);
    }

    // ---- simulation ----

    internal void Tick(float dt)
    {
        if (_paused || (_count == 0 && !_playing)) return;
        if (dt > 0f) Step(dt);
    }

    void Step(float dt)
    {
        // age and move
        var g = Gravity * (GravityModifier * dt);
        // Local particles store local velocities, so world gravity has to be turned into the
        // system's axes first.
        if (SimulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero) g = Transform.InverseTransformDirection(g);
        var arr = _particles;
        for (int i = 0; i < _count;)
        {
            ref var p = ref arr![i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap and i stays put, so that the moved one is
                // processed too. With three alive and slot 0 dead, slot 2 moves to slot 0, _count
                // becomes 2 and slot 0 is looked at again.
                arr[i] = arr[--_count];
                continue;
            }
            // Velocity changes before position, so this step's gravity already counts in this
            // step's movement.
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (_playing && _emitting)
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= dt;
                if (_delayLeft > 0f) return;
                // The part of the step beyond the delay goes to emission: a delay of 0.1 s and a
                // step of 0.25 s leave 0.15 s.
                dt = -_delayLeft;
                _delayLeft = 0f;
            }
            // Kept above zero because the loop branch takes a remainder by it.
            float duration = MathF.Max(Duration, 0.0001f);
            float end = _time + dt;
            if (end < duration)
            {
                EmitBetween(_time, end, dt, duration);
                _time = end;
            }
            else
            {
                // The old cycle is finished up to its exact end first, so bursts timed there still
                // fire before the loop or stop.
                EmitBetween(_time, duration, duration - _time, duration);
                if (Loop)
                {
                    // With a duration of 1, _time 0.9 and a step of 0.3, the old cycle gets 0.1 s
                    // and the new one 0.2 s. The remainder keeps _time inside one cycle however
                    // long the step is.
                    float rest = (end - duration) % duration;
                    // Must come before the next EmitBetween, or bursts early in the new cycle
                    // would count as already fired.
                    Array.Clear(_burstFired);
                    _time = 0f;
                    EmitBetween(0f, rest, rest, duration);
                    _time = rest;
                }
                else
                {
                    _time = duration;
                    _emitting = false;
                    _durationEnded = true;
                }
            }
        }
        // Waits for the last particle, so that a finished one-shot system still reports IsPlaying
        // while anything is visible.
        if (_playing && _durationEnded && _count == 0) _playing = false;
    }

    /// <summary>Emits for the cycle time from <paramref name="a"/> to <paramref name="b"/>, <paramref name="span"/> seconds long.</summary>
    void EmitBetween(float a, float b, float span, float duration)
    {
        // b falls below a when Duration is shortened to less than the time already played; nothing
        // is emitted for that span.
        if (!EmissionEnabled || b < a) return;
        EnsureRng();
        _emitAccumulator += RateOverTime * MathF.Max(0f, span);
        // A hair of slack so 10/s at 0.1 s frames gives one a frame despite rounding.
        int n = (int)(_emitAccumulator + 1e-4f);
        if (n > 0)
        {
            // The slack above can leave this slightly negative, for example 0.99999 - 1, and the
            // next step makes up the difference.
            _emitAccumulator -= n;
            for (int i = 0; i < n; i++) EmitOne();
        }
        var bursts = Bursts;
        // Bursts can be edited during play. Resizing keeps the counts of existing indexes and
        // starts added ones at zero.
        if (_burstFired.Length != bursts.Count) Array.Resize(ref _burstFired, bursts.Count);
        bool atEnd = b >= duration;
        for (int j = 0; j < bursts.Count; j++)
        {
            var burst = bursts[j];
            int cycles = Math.Max(1, burst.Cycles);
            while (_burstFired[j] < cycles)
            {
                float at = burst.Time + _burstFired[j] * MathF.Max(0f, burst.Interval);
                // A burst exactly at b is left for the next step, except at the cycle's end, where
                // no later step would catch it. Past times are judged by the fired count, not by
                // a. With Time 0.5, three cycles and Interval 0.1, a step ending at 0.65 fires the
                // repeats at 0.5 and 0.6 and leaves 0.7 for later.
                if (at > duration || at > b || (at == b && !atEnd)) break;
                _burstFired[j]++;
                for (int i = 0; i < burst.Count; i++) EmitOne();
            }
        }
    }

    void EmitOne()
    {
        // At the limit the particle is dropped, not postponed: the caller has already counted it
        // as emitted.
        if (_count >= _maxParticles) return;
        EnsureCapacity();
        var rng = _rng!;
        // Random values are drawn in a fixed order: shape, speed, lifetime, size, colour, mesh.
        // Reordering them changes the pattern that a given seed produces.
        SampleShape(rng, out var pos, out var dir);
        var speed = StartSpeed.Sample(rng);
        var p = new Particle
        {
            Lifetime = MathF.Max(0.0001f, StartLifetime.Sample(rng)),
            StartSize = StartSize.Sample(rng),
            StartColor = StartColor.Sample(rng),
            MeshIndex = _meshes.Length > 1 ? rng.Range(0, _meshes.Length) : 0,
        };
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            // Converted once at birth, so moving the system later leaves world particles behind,
            // while local ones follow it when drawn.
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        p.Position = pos;
        p.Velocity = dir * speed;
        _particles![_count++] = p;
    }

    /// <summary>
    /// Grows the array when MaxParticles exceeds it and never shrinks it. Live particles are copied
    /// across before the old array goes back to the pool, since another renter may then overwrite
    /// it.
    /// </summary>
    void EnsureCapacity()
    {
        if (_particles != null && _particles.Length >= _maxParticles) return;
        var bigger = ArrayPool<Particle>.Shared.Rent(Math.Max(_maxParticles, 16));
        if (_particles != null)
        {
            Array.Copy(_particles, bigger, _count);
            ArrayPool<Particle>.Shared.Return(_particles);
        }
        _particles = bigger;
    }

    void SampleShape(Rng rng, out Vector3 pos, out Vector3 dir)
    {
        var shape = Shape;
        pos = Vector3.Zero;
        // The start at the origin, flying up, stands for a disabled shape, for Point and for
        // MeshBounds without a mesh; Box changes only the position.
        dir = Up;
        if (!shape.Enabled) return;
        switch (shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                var v = shape.EmitFromShell ? rng.OnUnitSphere : rng.InsideUnitSphere;
                // Folds the lower half of the sphere onto the upper one.
                if (shape.Kind == ParticleShapeKind.Hemisphere) v.Y = MathF.Abs(v.Y);
                pos = v * shape.Radius;
                var l = v.Length();
                // Too close to the centre there is no usable outward direction, so a random one is
                // taken instead of dividing by almost zero.
                dir = l > 1e-5f ? v / l : rng.OnUnitSphere;
                break;
            }
            case ParticleShapeKind.Cone:
            {
                var d = rng.InsideUnitCircle;
                // Pushes the point out to the rim; a point at the very centre has no direction to
                // push along and goes to (1, 0).
                if (shape.EmitFromShell) { var dl = d.Length(); d = dl > 1e-5f ? d / dl : new Vector2(1f, 0f); }
                var len = d.Length();
                pos = new Vector3(d.X * shape.Radius, 0f, d.Y * shape.Radius);
                // The tilt grows with distance from the centre: with Angle 25, a point halfway out
                // leans 12.5 degrees and one at the centre flies straight up.
                var a = shape.Angle * MathX.Deg2Rad * len;
                var radial = len > 1e-5f ? new Vector3(d.X / len, 0f, d.Y / len) : Vector3.Zero;
                dir = Vector3.Normalize(Up * MathF.Cos(a) + radial * MathF.Sin(a));
                break;
            }
            case ParticleShapeKind.Box:
            {
                var s = shape.BoxSize;
                pos = new Vector3((rng.Value - 0.5f) * s.X, (rng.Value - 0.5f) * s.Y, (rng.Value - 0.5f) * s.Z);
                break;
            }
            case ParticleShapeKind.MeshBounds:
            {
                if (shape.Mesh == null) break;
                // Bounds are read again only when a different mesh is set or its Version changes.
                if (!ReferenceEquals(shape.Mesh, _boundsMesh) || shape.Mesh.Version != _boundsVersion)
                {
                    _boundsMesh = shape.Mesh;
                    _boundsVersion = shape.Mesh.Version;
                    _meshBounds = shape.Mesh.Bounds;
                }
                var b = _meshBounds;
                var e = b.Extents;
                // Extents are half sizes, so the random value is spread over -1 to 1 to cover the
                // whole box. Particles then fly away from its centre.
                var off = new Vector3((rng.Value * 2f - 1f) * e.X, (rng.Value * 2f - 1f) * e.Y, (rng.Value * 2f - 1f) * e.Z);
                pos = b.Center + off;
                var l = off.Length();
                dir = l > 1e-5f ? off / l : Up;
                break;
            }
        }
        pos += shape.Offset;
    }

    // ---- drawing ----

    internal void Draw(IDrawSink sink, Camera? camera)
    {
        if (_count == 0 || RenderMode == ParticleRenderMode.None) return;
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var world = local ? Transform.WorldMatrix : Matrix4x4.Identity;
        var facing = camera != null ? camera.Transform.Rotation : Quaternion.Identity;
        var kind = RenderMode switch
        {
            ParticleRenderMode.Billboard => PrimitiveKind.Quad,
            ParticleRenderMode.Cube or ParticleRenderMode.Mesh => PrimitiveKind.Cube,
            _ => PrimitiveKind.Sphere,
        };
        // Billboards take the camera's rotation, or none without a camera; other kinds stay
        // aligned to the world axes.
        var rot = RenderMode == ParticleRenderMode.Billboard ? Matrix4x4.CreateFromQuaternion(facing) : Matrix4x4.Identity;
        var tint = EndTint;
        var arr = _particles!;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref arr[i];
            var life = p.NormalizedAge;
            // Blends from 1 at birth to SizeOverLifetime at death: with 0 as the target, a start
            // size of 2 is 1.5 at a quarter of its life. A negative target can bring the size to
            // zero early, and the particle is then skipped.
            var size = p.StartSize * (1f + (SizeOverLifetime - 1f) * life);
            if (size <= 0f) continue;
            var c = p.StartColor;
            // Each channel is multiplied by a factor going from 1 to the tint's value, so a tint
            // alpha of 0 halves the opacity at mid-life.
            var color = new Color(c.R * (1f + (tint.R - 1f) * life), c.G * (1f + (tint.G - 1f) * life), c.B * (1f + (tint.B - 1f) * life),
                c.A * (1f + (tint.A - 1f) * life));
            var scale = new Vector3(size);
            // The index was picked at birth, and SetMeshes may have installed a shorter list
            // since, so it is limited to the last entry.
            if (RenderMode == ParticleRenderMode.Mesh && _meshSizes.Length > 0) scale *= _meshSizes[Math.Min(p.MeshIndex, _meshSizes.Length - 1)];
            // In local mode the system's transform moves the particle's position only; its scale
            // and rotation don't change the size or orientation of the drawn primitive.
            var pos = local ? Vector3.Transform(p.Position, world) : p.Position;
            var m = Matrix4x4.CreateScale(scale) * rot * Matrix4x4.CreateTranslation(pos);
            sink.DrawPrimitive(kind, m, color, Unlit);
        }
    }
}
