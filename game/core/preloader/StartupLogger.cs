using System.Globalization;
using Engine.Hosting;
using Vellum.Tools.Logger;

namespace Game.Scripts.Preloader;

/// <summary>Writes how long each stretch of the start-up took, in real seconds.</summary>
public static class StartupLogger
{
    sealed class State
    {
        public float Time;
    }

    // The previous call's time belongs to the running loop, so every run measures from its own start.
    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static void LogTime(string message)
    {
        var state = Local.Value;
        var now = Time.RealtimeSinceStartup;
        var seconds = now - state.Time;
        state.Time = now;
        Log.Info(typeof(StartupLogger), string.Format(CultureInfo.InvariantCulture, "{0} in {1}", message, seconds));
    }
}
