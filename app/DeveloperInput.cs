using System.Globalization;
using Engine.Hosting;
using Engine.Input;

namespace Game.App;

/// <summary>A key the developer start presses by itself: held from a frame of the run for some frames.</summary>
public readonly record struct ScriptedPress(Key Key, int Frame, int Frames = 1)
{
    /// <summary>
    /// "KEY@FRAME" or "KEY@FRAME+HELD", comma-separated (e.g. "J@200,Space@300,W@100+60"); frames count from the
    /// run's first frame. Null and the reason for a malformed list.
    /// </summary>
    public static IReadOnlyList<ScriptedPress>? ParseList(string text, out string? error)
    {
        error = null;
        var list = new List<ScriptedPress>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var at = part.IndexOf('@');
            var keyName = at < 0 ? part : part[..at];
            if (!Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || key is Key.None or Key.Count || int.TryParse(keyName, out _))
            {
                error = $"--press knows no key '{keyName}'";
                return null;
            }
            if (at < 0)
            {
                error = $"--press needs KEY@FRAME, not '{part}'";
                return null;
            }
            var when = part[(at + 1)..];
            var plus = when.IndexOf('+');
            var held = 1;
            if (!int.TryParse(plus < 0 ? when : when[..plus], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1
                || plus >= 0 && (!int.TryParse(when[(plus + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out held) || held < 1))
            {
                error = $"--press needs a frame of 1 or more (and a held count of 1 or more after '+'), not '{part}'";
                return null;
            }
            list.Add(new ScriptedPress(key, frame, held));
        }
        if (list.Count == 0) error = "--press needs at least one KEY@FRAME";
        return list.Count == 0 ? null : list;
    }
}

/// <summary>
/// The developer start's scripted presses on top of the window's own input: what the device reports comes
/// through, and the scripted keys are held down in their frames as well, so a shot can catch a skill mid-use.
/// </summary>
sealed class ScriptedPressesInput(IInputSource device, ScriptedInputSource script) : IInputSource
{
    readonly InputState _scripted = new();

    public static void Install(EngineLoop loop, IReadOnlyList<ScriptedPress> presses)
    {
        var script = new ScriptedInputSource();
        // Scheduled before the first frame runs, "now" is frame 1.
        foreach (var p in presses) script.Hold(p.Key, p.Frames, p.Frame - 1);
        loop.InputSource = new ScriptedPressesInput(loop.InputSource, script);
    }

    public void Poll(InputState state)
    {
        device.Poll(state);
        script.Poll(_scripted);
        var keys = _scripted.Keys;
        for (int i = 0; i < keys.Length; i++) if (keys[i]) state.Keys[i] = true;
    }
}
