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

    /// <summary>True while the running loop's lines also go to <c>log.txt</c>.</summary>
    public static bool IsFileOpen => Local.Peek?.File != null;

    /// <summary>Starts writing the running loop's log to <c>log.txt</c> in the folder (the previous run's log is kept as <c>log-prev.txt</c>).</summary>
    public static void OpenFile(string folder, Storage.IFileLayer? files = null)
    {
        var s = Local.Value;
        Close();
        files ??= Storage.DataFolder.Files;
        try
        {
            files.CreateDirectory(folder);
            var path = Path.Combine(folder, "log.txt");
            var prev = Path.Combine(folder, "log-prev.txt");
            if (files.KindOf(path) == Storage.EntryKind.File) files.Move(path, prev, true);
            s.File = new StreamWriter(files.Create(path), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (Storage.DataFiles.IsFileError(e)) { StdErr($"Roomfall: cannot write the log file in '{folder}': {e.Message}"); }
    }

    internal static void Close()
    {
        if (Local.Peek is not { } s) return;
        var file = s.File;
        s.File = null;
        try { file?.Dispose(); }
        catch (Exception e) when (Storage.DataFiles.IsFileError(e) || e is ObjectDisposedException) { }
    }

    // Without a running loop (before a host starts) lines go to the console only.
    static void Write(string message, string stack, LogType type, object? context)
    {
        var s = EngineLoop.HasCurrent ? Local.Value : null;
        var prefix = type switch { LogType.Info => "", LogType.Warning => "Warning: ", _ => "Error: " };
        var hasFile = s?.File != null;
        if (s == null || s.Console) WriteConsole(type, prefix, message, stack, hasFile);
        if (s?.File != null)
        {
            var stamp = $"[{Time.RealtimeSinceStartup,8:0.000}] ";
            WriteFile(s, stamp + prefix + message);
            if (stack.Length > 0) WriteFile(s, stack);
        }
        s?.MessageLogged?.Invoke(message, stack, type, context);
        if (type != LogType.Info) Debug.WriteLine(prefix + message);
    }

    // One line per entry: traces and the rest of long messages stay in log.txt, where there is one.
    static void WriteConsole(LogType type, string prefix, string message, string stack, bool hasFile)
    {
        var newline = message.IndexOf('\n');
        var line = newline < 0 ? message : message[..newline].TrimEnd('\r');
        var more = type != LogType.Info && (newline >= 0 || stack.Length > 0);
        try
        {
            var w = type == LogType.Info ? System.Console.Out : System.Console.Error;
            if (!more) w.WriteLine(prefix + line);
            else if (hasFile) w.WriteLine(prefix + line + " (details in log.txt)");
            else
            {
                w.WriteLine(prefix + message);
                if (stack.Length > 0) w.WriteLine(stack);
            }
        }
        catch (IOException) { } // a closed console must not take the game down
    }

    // Logging never takes the game down: a sink that fails (a full disk) turns itself off and says so once.
    static void WriteFile(State s, string line)
    {
        // Loaders on other cores log too; the writer takes one line at a time.
        try { lock (s) s.File?.WriteLine(line); }
        catch (Exception e) when (Storage.DataFiles.IsFileError(e) || e is ObjectDisposedException)
        {
            Close();
            StdErr($"Roomfall: the log file cannot be written any more ({e.Message}); logging to it stops.");
        }
    }

    static void StdErr(string line)
    {
        try { System.Console.Error.WriteLine(line); }
        catch (IOException) { }
    }
}
