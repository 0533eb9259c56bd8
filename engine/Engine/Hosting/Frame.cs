using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering.Rig;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>Where a frame system runs; the frame's order is written once in <see cref="FrameOrder"/>.</summary>
public enum FramePhase
{
    /// <summary>Inside each fixed step, after the physics-step callbacks: animators on the physics step, physics and triggers.</summary>
    FixedStep,
    /// <summary>After routines: navigation, then animators and other per-frame simulations.</summary>
    Animation,
    /// <summary>After animation: tweens.</summary>
    Tweens,
    /// <summary>After the after-frame callbacks: camera rigs, then trails.</summary>
    AfterFrame,
    /// <summary>UI layout, pointer routing and widget callbacks.</summary>
    Ui,
    /// <summary>Audio update.</summary>
    Audio,
    /// <summary>Last, after deferred destroys and scene loads: storage.</summary>
    EndOfFrame,
    /// <summary>Once, when the loop shuts down, after every scene has been torn down.</summary>
    Shutdown,
}

/// <summary>An engine module that runs at a phase of every frame.</summary>
public interface IFrameSystem
{
    void Tick(FramePhase phase);
}

/// <summary>One step of the frame: the loop's own work, or a frame system (run if this loop has made it).</summary>
internal sealed class FrameStep
{
    FrameStep(string name, Action<EngineLoop>? run, FramePhase phase, Type? system, Action? makeAtStart)
    {
        Name = name; Run = run; Phase = phase; System = system; MakeAtStart = makeAtStart;
    }

    public string Name { get; }
    public Action<EngineLoop>? Run { get; }
    public FramePhase Phase { get; }
    public Type? System { get; }
    /// <summary>Makes the system when the loop is built; other systems are made on first use.</summary>
    public Action? MakeAtStart { get; }

    public static FrameStep Loop(string name, Action<EngineLoop> run) => new(name, run, default, null, null);

    public static FrameStep For<T>(FramePhase phase, string name, Action? makeAtStart = null) where T : class, IFrameSystem =>
        new(name, null, phase, typeof(T), makeAtStart);
}

/// <summary>
/// The frame, in the order it runs. Both hosts drive it through <see cref="EngineLoop.Frame"/>; the window host
/// then renders the 3D world and the canvases by sort order. Everything runs on the main thread.
/// </summary>
internal static class FrameOrder
{
    /// <summary>One fixed step (1/60 s; at most 5 a frame, the rest dropped).</summary>
    public static readonly FrameStep[] FixedStep =
    [
        FrameStep.Loop("physics-step callbacks", static l => l.Registry.RunFixedUpdate()),
        FrameStep.For<AnimationWorld>(FramePhase.FixedStep, "animators on the physics step"),
        FrameStep.For<PhysicsWorld>(FramePhase.FixedStep, "physics and triggers"),
        FrameStep.Loop("fixed-step waits", static l => l.RoutineScheduler.TickFixed()),
    ];

    public static readonly FrameStep[] Frame =
    [
        // 1. time: clamp the raw delta, scale it
        FrameStep.Loop("time", static l => l.AdvanceClock()),
        // 2. input: poll, derive edges, touch 0 from the left mouse button
        FrameStep.Loop("input", static l => InputDevices.BeginFrame(l.InputSource)),
        // 3. fixed steps
        FrameStep.Loop("fixed steps", static l => l.RunFixedSteps()),
        // 4. file continuations, pending starts, per-frame callbacks
        FrameStep.Loop("main-thread continuations", static l => l.SyncContext.Pump()),
        FrameStep.Loop("starts", static l => { l.Registry.FlushRegistrations(); l.Registry.RunStarts(); }),
        FrameStep.Loop("per-frame callbacks", static l => { l.Registry.FlushRegistrations(); l.Registry.RunUpdate(); }),
        // 5. routines
        FrameStep.Loop("routines", static l => l.RoutineScheduler.Tick()),
        // 6. agents move before animators read their velocity; then tweens
        FrameStep.For<NavWorld>(FramePhase.Animation, "navigation"),
        FrameStep.For<AnimationWorld>(FramePhase.Animation, "animators, timelines and particles"),
        FrameStep.For<TweenWorld>(FramePhase.Tweens, "tweens"),
        // 7. after-frame callbacks, then what follows the moved objects
        FrameStep.Loop("after-frame callbacks", static l => l.Registry.RunLateUpdate()),
        FrameStep.For<CameraRigWorld>(FramePhase.AfterFrame, "camera rig"),
        FrameStep.For<AnimationWorld>(FramePhase.AfterFrame, "trails"),
        // 8. UI
        FrameStep.For<UiSystem>(FramePhase.Ui, "ui"),
        // 9. audio
        FrameStep.For<AudioWorld>(FramePhase.Audio, "audio"),
        // 10. end of frame
        FrameStep.Loop("end-of-frame waits", static l => l.RoutineScheduler.TickEndOfFrame()),
        FrameStep.Loop("deferred destroys", static l => l.Registry.RunDestroys()),
        FrameStep.Loop("scene load", static l => l.Scenes.EndOfFrame()),
        FrameStep.For<PrefsStorage>(FramePhase.EndOfFrame, "prefs saving", static () => _ = PrefsStorage.Current),
    ];

    /// <summary>The loop's last act.</summary>
    public static readonly FrameStep[] Shutdown =
    [
        FrameStep.Loop("quit hooks", static l => l.RunQuitHooks()),
        FrameStep.Loop("teardown", static l => l.TearDownScenes()),
        // After the teardown, so what disable and destroy hooks store is kept too.
        FrameStep.For<PrefsStorage>(FramePhase.Shutdown, "prefs saving"),
        FrameStep.Loop("close the log", static _ => EngineLog.Close()),
    ];

    /// <summary>The frame's step names in order, followed where they run by those of one fixed step.</summary>
    public static IEnumerable<string> Names()
    {
        foreach (var s in Frame)
        {
            yield return s.Name;
            if (s.Name == "fixed steps") foreach (var f in FixedStep) yield return f.Name;
        }
    }
}
