using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Vellum.Tools.Attributes;
using Vellum.Tools.Buttons;
using Button = Vellum.Tools.Buttons.Button;
using Vellum.Tools.Interactive;
using Vellum.Tools.Pool;

namespace Game.Scripts.Input;

/// <summary>
/// An on-screen action button that keys, a mouse button and gamepad buttons work like a touch. Every control
/// refuses input while the game is blocked (<see cref="CanInteract"/>).
/// </summary>
public abstract class ActionButton : PoolableBehaviour
{
    public Button button = null!;
    public Key keyCode;
    /// <summary>The config's full binding (more keys, mouse, gamepad); only <see cref="keyCode"/> when none.</summary>
    public ActionBinding? binding;
    /// <summary>Shows the key that works the button.</summary>
    [NotRequiredField] public Label? keyLabel;

    bool _isBindingHeld, _wasBindingHeld, _ignoreMouse, _ownsGamepad, _showsGamepad;

    /// <summary>True when no blocker is registered and no window is shown.</summary>
    public static bool CanInteract() =>
        !InteractiveBlockers.Counter.Any && !(Core.Windows.Manager?.HasAnyCurrentWindow ?? false);

    /// <summary>A key, mouse or gamepad button of this action went down this frame.</summary>
    protected bool IsKeyPressed => _isBindingHeld && !_wasBindingHeld;
    /// <summary>The last of them came up this frame.</summary>
    protected bool IsKeyReleased => !_isBindingHeld && _wasBindingHeld;

    /// <summary>Takes the config's binding for the action and shows its first key.</summary>
    public void Bind(ActionBinding actionBinding)
    {
        ArgumentNullException.ThrowIfNull(actionBinding);
        if (_ownsGamepad) GamepadClaims.Remove(this);
        _ownsGamepad = false;
        binding = actionBinding;
        keyCode = actionBinding.keys.Count > 0 ? actionBinding.keys[0] : Key.None;
        _showsGamepad = !InputDevices.UsingGamepad;
        UpdateKeyLabel();
        if (IsActiveAndEnabled) ClaimGamepad();
    }

    /// <summary>The gamepad's button while the gamepad was the last device used, the key otherwise.</summary>
    void UpdateKeyLabel()
    {
        var pad = InputDevices.UsingGamepad && binding is { gamepadButtons.Count: > 0 };
        if (pad == _showsGamepad || keyLabel == null) return;
        _showsGamepad = pad;
        keyLabel.Text = pad ? KeyNames.Of(binding!.gamepadButtons[0]) : KeyNames.Of(keyCode);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ClaimGamepad();
        // Whatever is held when the button appears is not a press.
        _isBindingHeld = _wasBindingHeld = ReadHeld();
    }

    protected override void OnDisable()
    {
        if (_ownsGamepad) GamepadClaims.Remove(this);
        _ownsGamepad = false;
        base.OnDisable();
    }

    void ClaimGamepad()
    {
        if (binding == null || binding.gamepadButtons.Count == 0) return;
        GamepadClaims.Add(this);
        _ownsGamepad = true;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        _wasBindingHeld = _isBindingHeld;
        _isBindingHeld = ReadHeld();
        UpdateKeyLabel();
        OnFrame();
    }

    /// <summary>Each frame after the binding's state is read.</summary>
    protected virtual void OnFrame() { }

    bool ReadHeld()
    {
        bool held = keyCode != Key.None && InputDevices.GetKey(keyCode);
        var b = binding;
        if (b == null) return held;
        for (int i = 0; i < b.keys.Count && !held; i++) held = InputDevices.GetKey(b.keys[i]);
        if (b.mouseButton != MouseBinding.None)
        {
            var m = (int)b.mouseButton;
            // A press over the on-screen controls belongs to them (the mouse is also the touch).
            if (InputDevices.GetMouseButtonDown(m)) _ignoreMouse = UiEventSystem.IsPointerOverUi();
            if (InputDevices.GetMouseButton(m) && !_ignoreMouse) held = true;
        }
        if (_ownsGamepad && InputDevices.GamepadPresent)
            for (int i = 0; i < b.gamepadButtons.Count && !held; i++)
            {
                var g = b.gamepadButtons[i];
                held = InputDevices.GetButton(g) && GamepadClaims.Owner(g) == this;
            }
        return held;
    }

    /// <summary>Per gamepad button, the buttons bound to it in the order they were shown; the last one takes it.</summary>
    static class GamepadClaims
    {
        sealed class State
        {
            public readonly List<ActionButton>[] ByButton = CreateLists();
        }

        static List<ActionButton>[] CreateLists()
        {
            var lists = new List<ActionButton>[(int)GamepadButton.Count];
            for (int i = 0; i < lists.Length; i++) lists[i] = new List<ActionButton>(4);
            return lists;
        }

        static readonly LoopLocal<State> Local = new(static _ => new State());

        public static void Add(ActionButton b)
        {
            var lists = Local.Value.ByButton;
            foreach (var g in b.binding!.gamepadButtons)
            {
                var list = lists[(int)g];
                list.Remove(b);
                list.Add(b);
            }
        }

        public static void Remove(ActionButton b)
        {
            var lists = Local.Value.ByButton;
            for (int i = 0; i < lists.Length; i++) lists[i].Remove(b);
        }

        public static ActionButton? Owner(GamepadButton g)
        {
            var list = Local.Value.ByButton[(int)g];
            return list.Count == 0 ? null : list[^1];
        }
    }
}

/// <summary>Short names of keys as a button shows them.</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        Key.None => "",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Escape => "Esc",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        _ => key.ToString(),
    };

    /// <summary>The face buttons by their common letters, the others by short names.</summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Start => "Start",
        GamepadButton.Select => "Back",
        _ => button.ToString(),
    };
}
