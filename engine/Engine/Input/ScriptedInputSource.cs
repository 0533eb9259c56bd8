using System.Numerics;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>
/// Input for tests: actions scheduled by frame number. Frames count from the loop's <see cref="Time.FrameCount"/>
/// of the frame being polled; "now" means the next frame to run.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly List<(int from, int to, Key key)> _keys = new();
    readonly List<(int from, int to, int button)> _buttons = new();
    readonly List<(int from, int to, Vector2 a, Vector2 b)> _pointer = new();
    readonly List<(int frame, string text)> _typed = new();
    readonly List<(int frame, float notches)> _wheel = new();
    readonly List<(int from, int to, Vector2 stick)> _sticks = new();
    readonly List<(int from, int to, Vector2 stick)> _rightSticks = new();
    readonly List<(int from, int to, GamepadButton button)> _pad = new();
    Vector2 _mouse;

    /// <summary>A gamepad plugged in though idle; without it the pad is there only while something of it is held.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The frame the next <see cref="EngineLoop.Frame"/> call will be.</summary>
    static int Next => EngineLoop.HasCurrent ? Time.FrameCount + 1 : 1;

    /// <summary>Key down for one frame, starting <paramref name="inFrames"/> frames from now.</summary>
    public void Press(Key key, int inFrames = 0) => Hold(key, 1, inFrames);

    public void Hold(Key key, int frames, int inFrames = 0)
    {
        var f = Next + inFrames;
        _keys.Add((f, f + frames - 1, key));
    }

    public void HoldMouse(int button, int frames, int inFrames = 0)
    {
        var f = Next + inFrames;
        _buttons.Add((f, f + frames - 1, button));
    }

    public void MoveMouse(Vector2 position) => _mouse = position;

    /// <summary>Pointer down at a point for one frame, then up the next.</summary>
    public void Click(Vector2 position, int inFrames = 0) => Drag(position, position, 1, inFrames);

    public void Tap(Vector2 position, int inFrames = 0) => Click(position, inFrames);

    /// <summary>Pointer down at <paramref name="from"/>, moving evenly to <paramref name="to"/> over the frames, then up.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int inFrames = 0)
    {
        var f = Next + inFrames;
        frames = Math.Max(1, frames);
        _pointer.Add((f, f + frames - 1, from, to));
        _buttons.Add((f, f + frames - 1, 0));
    }

    public void Type(string text, int inFrames = 0) => _typed.Add((Next + inFrames, text));

    /// <summary>The mouse wheel turned for one frame: positive away from the player (up), negative towards.</summary>
    public void Wheel(float notches, int inFrames = 0) => _wheel.Add((Next + inFrames, notches));

    public void Stick(Vector2 value, int frames, int inFrames = 0)
    {
        var f = Next + inFrames;
        _sticks.Add((f, f + frames - 1, value));
    }

    /// <summary>The gamepad's right stick held at a deflection for the frames; the gamepad counts as present meanwhile.</summary>
    public void RightStick(Vector2 value, int frames, int inFrames = 0)
    {
        var f = Next + inFrames;
        _rightSticks.Add((f, f + frames - 1, value));
    }

    /// <summary>A gamepad button held for the frames; the gamepad counts as present meanwhile.</summary>
    public void HoldButton(GamepadButton button, int frames, int inFrames = 0)
    {
        var f = Next + inFrames;
        _pad.Add((f, f + frames - 1, button));
    }

    public void Poll(InputState state)
    {
        var frame = Time.FrameCount;
        Array.Clear(state.Keys);
        Array.Clear(state.MouseButtons);
        foreach (var (from, to, key) in _keys) if (frame >= from && frame <= to) state.Keys[(int)key] = true;
        foreach (var (from, to, b) in _buttons) if (frame >= from && frame <= to) state.MouseButtons[b] = true;
        state.MousePosition = _mouse;
        foreach (var (from, to, a, b) in _pointer)
        {
            if (frame < from || frame > to) continue;
            var t = to == from ? 1f : (frame - from) / (float)(to - from);
            state.MousePosition = Vector2.Lerp(a, b, t);
            // The pointer rests where the drag ended, until moved again.
            if (frame == to) _mouse = b;
        }
        foreach (var (f, text) in _typed) if (f == frame) foreach (var c in text) state.Typed.Add(c);
        foreach (var (f, notches) in _wheel) if (f == frame) state.MouseWheel += notches;
        state.GamepadPresent = GamepadConnected;
        state.LeftStick = default;
        foreach (var (from, to, v) in _sticks)
            if (frame >= from && frame <= to) { state.GamepadPresent = true; state.LeftStick = v; }
        state.RightStick = default;
        foreach (var (from, to, v) in _rightSticks)
            if (frame >= from && frame <= to) { state.GamepadPresent = true; state.RightStick = v; }
        Array.Clear(state.GamepadButtons);
        foreach (var (from, to, b) in _pad)
            if (frame >= from && frame <= to) { state.GamepadPresent = true; state.GamepadButtons[(int)b] = true; }
        if (_keys.Count + _pointer.Count + _buttons.Count > 768) Prune(frame);
    }

    // Kept apart so the closure is only made when pruning, not on every poll.
    void Prune(int frame)
    {
        _keys.RemoveAll(x => x.to < frame);
        _pointer.RemoveAll(x => x.to < frame);
        _buttons.RemoveAll(x => x.to < frame);
    }
}
