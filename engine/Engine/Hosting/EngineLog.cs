using System.Diagnostics;
using Engine.Scenes;

namespace Engine.Hosting;

public enum LogType { Info, Warning, Error, Exception }

/// <summary>
/// The engine's log: console, <c>log.txt</c> in the data folder, and a hook that the framework's logger and
/// the crash-report stand-in listen to.
/// </summary>
public static class EngineLog
{
    sealed class State
    {
        public StreamWriter? File;
        public bool Console = true;
        public Action<string, string, LogType, object?>? MessageLogged;
    }

    static readonly LoopLocal<State> Local = new(static loop => new State { Console = loop.Options.LogToConsole });

    /// <summary>(message, stack trace, type, context object or null)</summary>
    public static event Action<string, string, LogType, object?>? MessageLogged
    {
        add => Local.Value.MessageLogged += value;
        remove => Local.Value.MessageLogged -= value;
    }

    public static void Info(object message, object? context = null) => Write(message?.ToString() ?? "null", "", LogType.Info, context);
    public static void Warning(object message, object? context = null) => Write(message?.ToString() ?? "null", "", LogType.Warning, context);
    public static void Error(object message, object? context = null) => Write(message?.ToString() ?? "null", "", LogType.Error, context);
    public static void Exception(Exception e, object? context = null) =>
        Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogType.Exception, context);

    /// <summary>Starts writing the running loop's log to <c>log.txt</c> in the folder (the previous run's log is kept as <c>log-prev.txt</c>).</summary>
    public static void OpenFile(string folder)
    {
        var s = Local.Value;
        Close();
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "log.txt");
            if (System.IO.File.Exists(path)) System.IO.File.Copy(path, Path.Combine(folder, "log-prev.txt"), true);
            s.File = new StreamWriter(path, false) { AutoFlush = true };
        }
        catch (IOException e) { System.Console.Error.WriteLine($"Cannot write log file in {folder}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { System.Console.Error.WriteLine($"Cannot write log file in {folder}: {e.Message}"); }
    }

    internal static void Close()
    {
        if (Local.Peek is not { } s) return;
        s.File?.Dispose();
        s.File = null;
    }

    // Without a running loop (before a host starts) lines go to the console only.
    static void Write(string message, string stack, LogType type, object? context)
    {
        var s = EngineLoop.HasCurrent ? Local.Value : null;
        var prefix = type switch { LogType.Info => "", LogType.Warning => "Warning: ", _ => "Error: " };
        if (s == null || s.Console)
        {
            var w = type == LogType.Info ? System.Console.Out : System.Console.Error;
            w.WriteLine(prefix + message);
            if (stack.Length > 0) w.WriteLine(stack);
        }
        if (s?.File is { } file)
        {
            file.WriteLine($"[{Time.RealtimeSinceStartup,8:0.000}] " + prefix + message);
            if (stack.Length > 0) file.WriteLine(stack);
        }
        s?.MessageLogged?.Invoke(message, stack, type, context);
        if (type != LogType.Info) Debug.WriteLine(prefix + message);
    }
}
