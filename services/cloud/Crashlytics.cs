using Engine.Hosting;

namespace Vellum.Cloud;

/// <summary>
/// The crash reporter. Nothing is sent from the desktop build: the last lines and non-fatal reports are kept in
/// memory, where a crash handler or a bug report can read them.
/// </summary>
public static class Crashlytics
{
    public const int KeptEntries = 200;

    sealed class State
    {
        public string? UserId;
        public readonly Queue<string> Lines = new();
        public readonly Queue<string> NonFatals = new();
        public int NonFatalCount;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static string? UserId => Local.Value.UserId;
    public static IReadOnlyCollection<string> Lines => Local.Value.Lines;
    public static IReadOnlyCollection<string> NonFatals => Local.Value.NonFatals;
    public static int NonFatalCount => Local.Value.NonFatalCount;

    public static void SetUserId(string? userId) => Local.Value.UserId = userId;

    public static void Log(string message) => Keep(Local.Value.Lines, message);

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var state = Local.Value;
        state.NonFatalCount++;
        Keep(state.NonFatals, exception.Message);
    }

    static void Keep(Queue<string> queue, string text)
    {
        if (queue.Count == KeptEntries) queue.Dequeue();
        queue.Enqueue(text);
    }
}
