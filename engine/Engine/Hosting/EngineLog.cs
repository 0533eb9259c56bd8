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

    /// <summary>True while lines also go to <c>log.txt</c>.</summary>
    public static bool IsFileOpen => _file != null;

    /// <summary>Starts writing to <c>log.txt</c> in the folder (the previous run's log is kept as <c>log-prev.txt</c>).</summary>
    public static void OpenFile(string folder, Storage.IFileLayer? files = null)
    {
        Close();
        files ??= Storage.DataFolder.Files;
        try
        {
            files.CreateDirectory(folder);
            var path = Path.Combine(folder, "log.txt");
            var prev = Path.Combine(folder, "log-prev.txt");
            if (files.KindOf(path) == Storage.EntryKind.File) files.Move(path, prev, true);
            _file = new StreamWriter(files.Create(path), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (Storage.DataFiles.IsFileError(e)) { StdErr($"Roomfall: cannot write the log file in '{folder}': {e.Message}"); }
    }

    internal static void Close()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (Storage.DataFiles.IsFileError(e) || e is ObjectDisposedException) { }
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
        if (_console) WriteConsole(type, prefix, message, stack);
        if (_file != null)
        {
            WriteFile(stamp + prefix + message);
            if (stack.Length > 0) WriteFile(stack);
        }
        MessageLogged?.Invoke(message, stack, type, context);
        if (type != LogType.Info) Debug.WriteLine(prefix + message);
    }

    // One line per entry: traces and the rest of long messages stay in log.txt, where there is one.
    static void WriteConsole(LogType type, string prefix, string message, string stack)
    {
        var newline = message.IndexOf('\n');
        var line = newline < 0 ? message : message[..newline].TrimEnd('\r');
        var more = type != LogType.Info && (newline >= 0 || stack.Length > 0);
        try
        {
            var w = type == LogType.Info ? Console.Out : Console.Error;
            if (!more) w.WriteLine(prefix + line);
            else if (_file != null) w.WriteLine(prefix + line + " (details in log.txt)");
            else
            {
                w.WriteLine(prefix + message);
                if (stack.Length > 0) w.WriteLine(stack);
            }
        }
        catch (IOException) { } // a closed console must not take the game down
    }

    // Logging never takes the game down: a sink that fails (a full disk) turns itself off and says so once.
    static void WriteFile(string line)
    {
        try { _file?.WriteLine(line); }
        catch (Exception e) when (Storage.DataFiles.IsFileError(e) || e is ObjectDisposedException)
        {
            Close();
            StdErr($"Roomfall: the log file cannot be written any more ({e.Message}); logging to it stops.");
        }
    }

    static void StdErr(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }
}
