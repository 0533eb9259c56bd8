using Engine.Scenes;

namespace Engine.Hosting;

public enum WaitKind : byte { NextFrame, Seconds, SecondsRealtime, EndOfFrame, FixedStep, Until, While, Routine, Handle }

/// <summary>What a routine waits for before its next step. A struct, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly double Amount;
    public readonly Func<bool>? Predicate;
    public readonly IEnumerator<Wait>? Inner;
    public readonly RoutineHandle Target;

    Wait(WaitKind kind, double amount = 0, Func<bool>? predicate = null, IEnumerator<Wait>? inner = null, RoutineHandle target = default)
    { Kind = kind; Amount = amount; Predicate = predicate; Inner = inner; Target = target; }

    /// <summary>Resume next frame, after the per-frame callbacks.</summary>
    public static Wait NextFrame => default;
    /// <summary>Resume once this many seconds of scaled time have passed (never while time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);
    /// <summary>Resume once this many seconds of unscaled time have passed.</summary>
    public static Wait SecondsRealtime(float seconds) => new(WaitKind.SecondsRealtime, seconds);
    /// <summary>Resume at the end of this frame, after everything else has run.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);
    /// <summary>Resume after the next physics step.</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep);
    /// <summary>Resume on the first frame the predicate holds (checked each frame).</summary>
    public static Wait Until(Func<bool> predicate) => new(WaitKind.Until, predicate: predicate);
    /// <summary>Resume on the first frame the predicate no longer holds.</summary>
    public static Wait While(Func<bool> predicate) => new(WaitKind.While, predicate: predicate);
    /// <summary>Run a nested routine to its end, then resume.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Routine, inner: routine);
    /// <summary>Resume once another running routine has ended.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Handle, target: routine);
}

/// <summary>Identifies a started routine; stays safe to use after the routine ended (generation check).</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly RoutineState? State;
    internal readonly int Generation;
    internal RoutineHandle(RoutineState state) { State = state; Generation = state.Generation; }

    public bool IsValid => State != null;
    public bool IsRunning => State != null && State.Generation == Generation && State.Alive;
    public Component? Owner => IsRunning ? State!.Owner : null;

    public bool Equals(RoutineHandle other) => State == other.State && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(State, Generation);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
