using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Vellum.Tools.Logger;

namespace Game.Scripts.Preloader;

/// <summary>Writes how long each stretch of the start-up took, in real seconds; the first entry counts from the launch of the process.</summary>
public static class StartupLogger
{
    sealed class State
    {
        // Double: a process that has run for minutes would leave a float's difference only a few digits.
        public double Time;
        // Process age when the loop's clock read 0: the loop's clock is what headless runs step by.
        public double LaunchOffset = double.NaN;
    }

    // The previous call's time belongs to the running loop, so every run measures from its own start.
    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static void LogTime(string message)
    {
        var state = Local.Value;
        var loopTime = Time.RealtimeSinceStartupAsDouble;
        if (double.IsNaN(state.LaunchOffset)) state.LaunchOffset = Math.Max(0, SecondsSinceLaunch() - loopTime);
        var now = state.LaunchOffset + loopTime;
        var seconds = (float)(now - state.Time);
        state.Time = now;
        Log.Info(typeof(StartupLogger), string.Format(CultureInfo.InvariantCulture, "{0} in {1}", message, seconds));
    }

    /// <summary>Wall-clock seconds since the process started; 0 where the system does not tell.</summary>
    public static double SecondsSinceLaunch()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - process.StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return 0; }
    }
}
