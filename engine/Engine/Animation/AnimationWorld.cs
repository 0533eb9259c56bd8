/*
 * Keeps the lists of registered animators, timelines, particle systems, trails and lines, and
 * drives them by frame phase and draw pass. Tick picks the lists that belong to the phase, and its
 * walks sit between BeginWalk and EndWalk, so a component's own code may register or unregister
 * items while the walk runs. Draw is reached through the render world's drawers, where the
 * constructor enlists the instance. Null slots and inactive or disabled components are skipped in
 * both paths.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A list that tolerates removal while it is being walked: removed slots are nulled and swept afterwards, and items
/// added meanwhile wait for the next walk.
/// </summary>
internal sealed class TickList<T> where T : class
{
    readonly List<T?> _items = new(64);
    /// <summary>
    /// Depth of walks in progress, not a flag, so nested walks over the same list are allowed.
    /// </summary>
    int _walking;
    bool _holes;

    /// <summary>
    /// Counts nulled slots too until they are swept, so callers of the indexer must check for null.
    /// </summary>
    public int Count => _items.Count;
    public T? this[int i] => _items[i];

    public void Add(T item) => _items.Add(item);

    public void Remove(T item)
    {
        int i = _items.IndexOf(item);
        if (i < 0) return;
        // Removing the slot during a walk would shift later items down and make the walker skip
        // one, so the index is kept and the slot nulled.
        if (_walking > 0) { _items[i] = null; _holes = true; }
        else _items.RemoveAt(i);
    }

    /// <summary>
    /// The returned count is the walk's fixed upper bound; items appended later lie past it. Pair
    /// each call with EndWalk in a finally block, or removals would keep leaving holes.
    /// </summary>
    public int BeginWalk() { _walking++; return _items.Count; }

    public void EndWalk()
    {
        // Sweeping waits for the outermost walk to end, since an inner sweep would move items
        // under the outer walker's index.
        if (--_walking > 0 || !_holes) return;
        _holes = false;
        _items.RemoveAll(static x => x == null);
    }
}

/// <summary>
/// The animation module's per-loop state: advances animators (per frame, per physics step or unscaled),
/// timelines and particle systems in the animation phase, samples trails after the frame's late updates, and
/// draws particles, trails and lines through the render world's drawers.
/// </summary>
internal sealed class AnimationWorld : IFrameSystem, IWorldDrawer
{
    static readonly LoopLocal<AnimationWorld> Local = new(static _ => new AnimationWorld());

    public static AnimationWorld Current => Local.Value;
    public static AnimationWorld? Peek => Local.Peek;

    internal readonly TickList<Animator> Animators = new();
    internal readonly TickList<Timeline> Timelines = new();
    internal readonly TickList<ParticleSystem> Particles = new();
    internal readonly TickList<TrailRenderer> Trails = new();
    internal readonly TickList<LineRenderer> Lines = new();
    internal Vector3 ParticleGravity = new(0f, -9.81f, 0f);

    AnimationWorld()
    {
        RenderWorld.Current.Drawers.Add(this);
    }

    public void Add(Animator a)
    {
        // The flag lives on the animator, so a repeated Add cannot list it twice and have it
        // ticked twice a frame.
        if (a.Registered) return;
        a.Registered = true;
        Animators.Add(a);
    }

    public void Remove(Animator a)
    {
        if (!a.Registered) return;
        a.Registered = false;
        Animators.Remove(a);
    }

    public void Tick(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.FixedStep:
                TickAnimators(fixedStep: true);
                break;
            case FramePhase.Animation:
                // Animators go first, so timelines and particles ticked in this phase see the
                // states animators have just reached.
                TickAnimators(fixedStep: false);
                TickTimelines();
                TickParticles();
                break;
            case FramePhase.AfterFrame:
                TickTrails();
                break;
        }
    }

    void TickAnimators(bool fixedStep)
    {
        int n = Animators.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = Animators[i];
                if (a == null || !a.IsActiveAndEnabled) continue;
                var mode = a.UpdateMode;
                if (fixedStep)
                {
                    // Animators in other modes are passed over here and picked up in the animation
                    // phase, so no mode is advanced by both phases.
                    if (mode == AnimatorUpdateMode.AnimatePhysics) a.Tick(Time.DeltaTime);
                }
                else if (mode == AnimatorUpdateMode.Normal) a.Tick(Time.DeltaTime);
                else if (mode == AnimatorUpdateMode.UnscaledTime) a.Tick(Time.UnscaledDeltaTime);
            }
        }
        finally { Animators.EndWalk(); }
    }

    void TickTimelines()
    {
        int n = Timelines.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = Timelines[i];
                if (t != null && t.IsActiveAndEnabled) t.Tick(t.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            }
        }
        finally { Timelines.EndWalk(); }
    }

    void TickParticles()
    {
        int n = Particles.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var p = Particles[i];
                if (p != null && p.IsActiveAndEnabled) p.Tick(p.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            }
        }
        finally { Particles.EndWalk(); }
    }

    void TickTrails()
    {
        int n = Trails.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = Trails[i];
                if (t != null && t.IsActiveAndEnabled) t.Sample(Time.DeltaTime);
            }
        }
        finally { Trails.EndWalk(); }
    }

    public void Draw(IDrawSink sink)
    {
        var cam = Camera.Main;
        for (int i = 0; i < Particles.Count; i++)
        {
            var p = Particles[i];
            if (p != null && p.IsActiveAndEnabled) p.Draw(sink, cam);
        }
        for (int i = 0; i < Trails.Count; i++)
        {
            var t = Trails[i];
            if (t != null && t.IsActiveAndEnabled) t.Draw(sink);
        }
        for (int i = 0; i < Lines.Count; i++)
        {
            var l = Lines[i];
            if (l != null && l.IsActiveAndEnabled) l.Draw(sink);
        }
    }
}
