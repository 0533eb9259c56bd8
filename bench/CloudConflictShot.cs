using System.Numerics;
using Engine.Input;
using Engine.Raylib;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Windows.Cheats;
using GameTestSupport;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Bench;

/// <summary>
/// A second device of one player: a fresh data folder sharing the cloud folder of a game played before plays its
/// intro a while, then signs in from the testers' console; the cloud holds the other device's save, so the game asks
/// which to keep. The picture is of that question.
/// </summary>
public static class CloudConflictShot
{
    const int FrameBudget = 40_000;

    /// <summary>Plays the second device in the window; the picture goes to <paramref name="file"/>. Null, or why it failed.</summary>
    public static string? Run(string cloudDir, string file, int seed) => Device(cloudDir, file, seed);

    /// <summary>Both devices on a new cloud folder, the first playing only its intro: the question alone, quickly.</summary>
    public static string? RunAlone(string file, int seed)
    {
        var cloud = Path.Combine(Path.GetTempPath(), "roomfall-shots-cloud-" + Guid.NewGuid().ToString("N")[..8]);
        try { return Device(cloud, null, seed) ?? Device(cloud, file, seed + 1); }
        finally { try { Directory.Delete(cloud, true); } catch (IOException) { } }
    }

    // With no file the device only signs in and plays on a while, so its saves reach the cloud.
    static string? Device(string cloudDir, string? file, int seed)
    {
        Director? director = null;
        var failure = WindowedPlay.Run(new Game.App.LaunchOptions { Cheats = true, CloudDir = cloudDir }, seed, FrameBudget, uncapped: true, "clouddevice",
            host => director = new Director(host, seed, file));
        return failure ?? (file == null || director!.Shot ? null : "the conflict window never opened: " + WholeGamePlayer.Screen());
    }

    /// <summary>The sign-in on the testers' console: its first button captioned with the platform's name.</summary>
    public static IEnumerable<int> SignIn(IPlayHost host)
    {
        host.Input.Press(Key.F10);
        yield return 60;
        if (SceneObject.FindFirst<CheatsWindow>() is { Owner.ActiveInHierarchy: true } cheats && Captioned(cheats.Owner, "Facebook") is { } login)
        {
            foreach (var w in WheelTo(host, login)) yield return w;
            host.Input.Click(HubScriptedPlayer.ScreenPoint(login));
            yield return 60;
        }
        for (int tries = 0; tries < 4 && SceneObject.FindFirst<CheatsWindow>() is { Owner.ActiveInHierarchy: true }; tries++)
        {
            host.Input.Press(Key.Escape);
            yield return 40;
        }
    }

    static readonly List<FrameworkButton> Buttons = new();
    static readonly List<Engine.UI.Label> Labels = new();

    /// <summary>The first usable button under <paramref name="root"/> whose caption reads <paramref name="caption"/>.</summary>
    public static FrameworkButton? Captioned(SceneObject root, string caption)
    {
        root.GetComponentsInChildren(Buttons);
        foreach (var b in Buttons)
        {
            b.Owner.GetComponentsInChildren(Labels);
            if (Labels.Any(l => l.Text == caption) && HubScriptedPlayer.Usable(b)) return b;
        }
        return null;
    }

    /// <summary>The mouse over the list that holds the button, the wheel turned until it shows.</summary>
    public static IEnumerable<int> WheelTo(IPlayHost host, FrameworkButton button) => WheelTo(host, button.Owner.Rect()!);

    /// <summary>The mouse over the list that holds the control, the wheel turned until its centre shows.</summary>
    public static IEnumerable<int> WheelTo(IPlayHost host, RectTransform control)
    {
        for (int notch = 0; notch < 40; notch++)
        {
            var scroll = control.Owner.GetComponentInParent<ScrollRect>();
            if ((scroll?.Viewport ?? scroll?.Owner.Rect()) is not { } view) yield break;
            var a = view.LocalPointToScreenPoint(view.Rect.Min);
            var b = view.LocalPointToScreenPoint(view.Rect.Max);
            var (min, max) = (Vector2.Min(a, b), Vector2.Max(a, b));
            var p = Centre(control);
            if (HubScriptedPlayer.OnScreen(p) && p.Y >= min.Y && p.Y <= max.Y) yield break;
            host.Input.MoveMouse((min + max) / 2f);
            host.Input.Wheel(p.Y > max.Y ? -1f : 1f);
            yield return 6;
        }
    }

    public static Vector2 Centre(RectTransform rect) => rect.LocalPointToScreenPoint(rect.Rect.Center);

    static readonly List<Dropdown> Dropdowns = new();
    static readonly List<Engine.UI.Button> ListItems = new();

    /// <summary>The console's drop-down list that offers <paramref name="option"/>, opened by a click and the option clicked.</summary>
    public static IEnumerable<int> Choose(IPlayHost host, SceneObject root, string option)
    {
        root.GetComponentsInChildren(Dropdowns);
        var dropdown = Dropdowns.Find(d => d.Options.Exists(o => o.Text == option));
        if (dropdown == null) yield break;
        var index = dropdown.Options.FindIndex(o => o.Text == option);
        if (dropdown.Value == index) yield break;
        var rect = (RectTransform)dropdown.Transform;
        foreach (var w in WheelTo(host, rect)) yield return w;
        host.Input.Click(Centre(rect));
        yield return 20;
        // The open list lies over the whole screen, one button per option named by its place and text.
        SceneObject.FindAll(ListItems);
        if (ListItems.Find(b => b.Owner.Name == $"Item {index}: {option}") is { } item)
        {
            host.Input.Click(Centre(item.Owner.Rect()!));
            yield return 20;
        }
    }

    sealed class Director(IPlayHost host, int seed, string? file) : IWindowDirector
    {
        readonly WholeGamePlayer _player = new(host, seed);
        IEnumerator<int>? _signIn;
        int _frame, _wait, _openFor, _signedInAt;
        bool _shoot;

        public bool Shot { get; private set; }
        public bool Done { get; private set; }
        public string? Failure => _player.Failure;

        public void BeforeFrame()
        {
            _frame++;
            var manager = Core.Windows.Manager;
            if (file != null && manager != null && manager.GetCurrentState<Game.Scripts.Windows.Cloud.CloudSaveConflictWindow>() == WindowState.Opened)
            {
                // The question stands open a moment before the picture.
                if (++_openFor == 20) _shoot = true;
                return;
            }
            if (_wait > 0) { _wait--; return; }
            if (_signedInAt > 0)
            {
                // Signed in, the device plays on: its saves go to the cloud, or the question comes.
                if (file == null && _frame > _signedInAt + 1200) Done = true;
                if (_frame > FrameBudget - 10) Done = true;
                _player.Step();
                return;
            }
            // The intro a while first: this device's save is one of its own.
            if (_frame < 2400 || (_signIn == null && manager is { HasAnyCurrentWindow: true }))
            {
                _player.Step();
                return;
            }
            _signIn ??= SignIn(host).GetEnumerator();
            if (_signIn.MoveNext()) _wait = Math.Max(0, _signIn.Current - 1);
            else _signedInAt = _frame;
        }

        public void AfterDraw()
        {
            if (!_shoot || file == null) return;
            _shoot = false;
            RaylibHost.SaveScreenshot(file);
            Shot = true;
            Done = true;
        }
    }
}
