using Engine.Content;
using Engine.Input;
using Engine.Scenes;

namespace Game.Scripts.Input;

/// <summary>What the hero does on a key, a mouse button or a gamepad button; the presenters give each its meaning.</summary>
public enum PlayerAction { Melee, Projectile, Dash, AreaAttack, Potion, Interact, Pause }

public enum MouseBinding { None = -1, Left = 0, Right = 1, Middle = 2 }

/// <summary>The keys, mouse button and gamepad buttons that act like a touch on one action's button.</summary>
[Serializable]
public sealed class ActionBinding
{
    public PlayerAction action;
    /// <summary>The first key is the one the button shows.</summary>
    [NotEmpty] public List<Key> keys = new();
    /// <summary>Only a press that does not start over the on-screen controls counts.</summary>
    public MouseBinding mouseButton = MouseBinding.None;
    public List<GamepadButton> gamepadButtons = new();
}

/// <summary>
/// The desktop controls: keys, mouse and gamepad feed the same action buttons and the same stick as touches do.
/// A gamepad button may serve two actions (A dashes and, near something to use, interacts): the button shown
/// last takes it.
/// </summary>
public sealed class InputConfig : Asset, IValidatedAsset
{
    [NotEmpty] public List<Key> moveUp = new();
    [NotEmpty] public List<Key> moveDown = new();
    [NotEmpty] public List<Key> moveLeft = new();
    [NotEmpty] public List<Key> moveRight = new();
    /// <summary>Gamepad stick deflection below this counts as none.</summary>
    [Min(0), Max(0.95)] public float stickDeadZone = 0.2f;
    [NotEmpty] public List<ActionBinding> actions = new();
    /// <summary>The hub's keys for its clickable objects and its camera track.</summary>
    public HubBindings hub = new();

    /// <summary>The binding of an action; every action has one once the config has loaded.</summary>
    public ActionBinding For(PlayerAction action)
    {
        foreach (var binding in actions)
            if (binding.action == action) return binding;
        throw new KeyNotFoundException($"The input config has no binding for {action}");
    }

    public void Validate()
    {
        var keyOwners = new Dictionary<Key, string>();
        void Claim(Key key, string member)
        {
            if (key is Key.None or Key.Count) throw new ApplicationException($"\"{member}\" names no key");
            if (!keyOwners.TryAdd(key, member))
                throw new ApplicationException($"the key {key} is bound twice, in \"{keyOwners[key]}\" and in \"{member}\"");
        }
        foreach (var (list, member) in new[] { (moveUp, nameof(moveUp)), (moveDown, nameof(moveDown)), (moveLeft, nameof(moveLeft)), (moveRight, nameof(moveRight)) })
            foreach (var key in list) Claim(key, member);

        var mouseOwners = new Dictionary<MouseBinding, PlayerAction>();
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            var count = actions.Count(a => a.action == action);
            if (count != 1) throw new ApplicationException($"\"actions\" must bind {action} once, not {count} times");
        }
        foreach (var binding in actions)
        {
            var member = "actions." + binding.action;
            foreach (var key in binding.keys) Claim(key, member);
            if (binding.mouseButton != MouseBinding.None && !mouseOwners.TryAdd(binding.mouseButton, binding.action))
                throw new ApplicationException($"the mouse button {binding.mouseButton} is bound twice, to {mouseOwners[binding.mouseButton]} and to {binding.action}");
            foreach (var button in binding.gamepadButtons)
                if (button == GamepadButton.Count) throw new ApplicationException($"\"{member}.gamepadButtons\" names no button");
        }
        hub.Validate();
    }
}

/// <summary>
/// The hub's controls: cycling the selection of its objects (Shift with a next key goes back), using the
/// selected one, letting it go, and sliding the camera along its track while nothing is selected. They live
/// beside the hero's, so a key here may also move the hero.
/// </summary>
[Serializable]
public sealed class HubBindings
{
    public List<Key> next = new() { Key.Tab };
    public List<GamepadButton> nextButtons = new() { GamepadButton.DpadRight };
    public List<GamepadButton> previousButtons = new() { GamepadButton.DpadLeft };
    public List<Key> use = new() { Key.Enter };
    public List<GamepadButton> useButtons = new() { GamepadButton.South };
    /// <summary>Esc lets go through the pause button, which opens the settings when nothing is selected.</summary>
    public List<GamepadButton> backButtons = new() { GamepadButton.East };
    public List<Key> slideBack = new() { Key.A };
    public List<Key> slideForward = new() { Key.D };
    /// <summary>Track waypoints per second for the slide keys and the right stick at full deflection.</summary>
    [Min(0)] public float slideSpeed = 2.5f;

    public void Validate()
    {
        var owners = new Dictionary<Key, string>();
        foreach (var (list, member) in new[] { (next, nameof(next)), (use, nameof(use)), (slideBack, nameof(slideBack)), (slideForward, nameof(slideForward)) })
            foreach (var key in list)
            {
                if (key is Key.None or Key.Count) throw new ApplicationException($"\"hub.{member}\" names no key");
                if (!owners.TryAdd(key, member)) throw new ApplicationException($"the key {key} is bound twice, in \"hub.{owners[key]}\" and in \"hub.{member}\"");
            }
        var pads = new Dictionary<GamepadButton, string>();
        foreach (var (list, member) in new[] { (nextButtons, nameof(nextButtons)), (previousButtons, nameof(previousButtons)), (useButtons, nameof(useButtons)), (backButtons, nameof(backButtons)) })
            foreach (var button in list)
            {
                if (button == GamepadButton.Count) throw new ApplicationException($"\"hub.{member}\" names no button");
                if (!pads.TryAdd(button, member)) throw new ApplicationException($"the button {button} is bound twice, in \"hub.{pads[button]}\" and in \"hub.{member}\"");
            }
        if (!float.IsFinite(slideSpeed) || slideSpeed < 0f) throw new ApplicationException("\"hub.slideSpeed\" must be a number of at least 0");
    }

    public static bool AnyDown(List<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++) if (InputDevices.GetKeyDown(keys[i])) return true;
        return false;
    }

    public static bool AnyHeld(List<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++) if (InputDevices.GetKey(keys[i])) return true;
        return false;
    }

    public static bool AnyDown(List<GamepadButton> buttons)
    {
        if (!InputDevices.GamepadPresent) return false;
        for (int i = 0; i < buttons.Count; i++) if (InputDevices.GetButtonDown(buttons[i])) return true;
        return false;
    }
}
