using Engine.Hosting;

namespace Game.Scripts.Preloader;

/// <summary>
/// A start-up step that cannot go on reports here, so the application can tell the player (and a headless
/// run can end with an error) instead of showing the preloader for ever.
/// </summary>
public static class StartupFailure
{
    sealed class State
    {
        public string? Message;
        public Action<string>? Reported;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>The first failure of this run, or null.</summary>
    public static string? Message => Local.Value.Message;

    public static event Action<string>? ReportedEvent
    {
        add => Local.Value.Reported += value;
        remove => Local.Value.Reported -= value;
    }

    public static void Report(string message)
    {
        var state = Local.Value;
        state.Message ??= message;
        state.Reported?.Invoke(message);
    }
}
