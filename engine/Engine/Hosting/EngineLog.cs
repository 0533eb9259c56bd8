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
    static StreamWriter? _file;
    static bool _console = true;

    /// <summary>(message, stack trace, type, context object or null)</summary>
    public static event Action<string, string, LogType, object?>? MessageLogged;

    public static void Info(object message, object? context = null) => Write(message?.ToString() ?? "null", "", LogType.Info, context);
    public static void Warning(object message, object? context = null) => Write(message?.ToString() ?? "null", "", LogType.Warning, context);
    public static void Error(object message, object? context = null) => Write(message?.ToString() ?? "null", "", LogType.Error, context);
    public static void Exception(Exception e, object? context = null) =>
        Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogType.Exception, context);

    /// <summary>Starts writing to <c>log.txt</c> in the folder (the previous run's log is kept as <c>log-prev.txt</c>).</summary>
    public static void OpenFile(string folder)
    {
        Close();
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "log.txt");
            if (File.Exists(path)) File.Copy(path, Path.Combine(folder, "log-prev.txt"), true);
            _file = new StreamWriter(path, false) { AutoFlush = true };
        }
        catch (IOException e) { Console.Error.WriteLine($"Cannot write log file in {folder}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"Cannot write log file in {folder}: {e.Message}"); }
    }

    internal static void Close()
    {
        _file?.Dispose();
        _file = null;
    }

    internal static void Reset(bool console)
    {
        Close();
        _console = console;
        MessageLogged = null;
    }

    static void Write(string message, string stack, LogType type, object? context)
    {
        var prefix = type switch { LogType.Info => "", LogType.Warning => "Warning: ", _ => "Error: " };
        var stamp = EngineLoop.HasCurrent ? $"[{Time.RealtimeSinceStartup,8:0.000}] " : "";
        if (_console)
        {
            var w = type == LogType.Info ? Console.Out : Console.Error;
            w.WriteLine(prefix + message);
            if (stack.Length > 0) w.WriteLine(stack);
        }
        _file?.WriteLine(stamp + prefix + message);
        if (stack.Length > 0) _file?.WriteLine(stack);
        MessageLogged?.Invoke(message, stack, type, context);
        if (type != LogType.Info) Debug.WriteLine(prefix + message);
    }
}
