/*
 * Opens and closes windows by id through WindowOpenersManager on a headless host, and checks what
 * openers, buttons and keys do on the way. A window needs its template added to the WindowsManager
 * and its opener registered under an id before it can be opened. The tests also put the manager in
 * Core.Windows.Opener, which is shared state, so a WindowButton that knows only an id has a
 * manager to reach. Opening and closing take time: states move on only as the host is stepped, so
 * each step count below decides which state is seen.
 */
using Engine.Hosting;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Perks;
using Engine.Input;
using Vellum.Tools.Buttons;
using Vellum.Windows;
using Button = Vellum.Tools.Buttons.Button;

namespace Game.Tests.UI;

public class WindowOpenersTests
{
    /// <summary>
    /// Counts the passes through OpenWindow before handing on to the base, which shows that opening
    /// by id goes through an opener's own override and not around it.
    /// </summary>
    sealed class RewardsTestOpener() : WindowOpener<FadingWindow, WindowSetup.Empty>(WindowId.Rewards)
    {
        public int Opens;
        protected override WindowSetup.Empty GetDefaultSetup() => WindowSetup.Empty.Instance;
        protected override void OpenWindow(WindowSetup.Empty setup)
        {
            Opens++;
            base.OpenWindow(setup);
        }
    }

    /// <summary>
    /// Registers an opener for Rewards alone, so any other id is one without an opener. The caller
    /// owns the host and must dispose it.
    /// </summary>
    static (HeadlessHost host, WindowsManager windows, WindowOpenersManager openers, RewardsTestOpener opener) Setup()
    {
        var host = StartupKit.NewHost(throwOnCallbackError: false);
        var windows = StartupKit.NewWindowsManager();
        windows.AddWindowTemplate(FadingWindow.CreateTemplate());
        var openers = new WindowOpenersManager();
        var opener = new RewardsTestOpener();
        openers.Register(opener);
        Core.Windows.Opener = openers;
        return (host, windows, openers, opener);
    }

    [Fact]
    public void An_opener_opens_by_id_through_its_override_reopens_the_shown_window_and_reports_its_states()
    {
        var (host, windows, openers, opener) = Setup();
        using (host)
        {
            Assert.Equal(WindowState.Closed, openers.GetState(WindowId.Rewards));
            Assert.Equal(typeof(FadingWindow), openers.GetWindowType(WindowId.Rewards));
            openers.OpenDefaultWindow(WindowId.Rewards);
            Assert.Equal(1, opener.Opens);
            Assert.Equal(WindowState.Opening, openers.GetState(WindowId.Rewards));
            // Right after the call the state is still Opening; thirty steps are enough for the
            // window to finish.
            host.Step(30);
            Assert.Equal(WindowState.Opened, openers.GetState(WindowId.Rewards));
            var window = windows.GetCurrentWindow<FadingWindow>();

            var states = new List<WindowState>();
            // Subscribed only after the first opening is done, so the list holds the states of the
            // second call alone.
            windows.WindowStateChangedEvent += (_, s) => states.Add(s);
            openers.OpenDefaultWindow(WindowId.Rewards);
            host.Step(30);
            Assert.Equal(new[] { WindowState.ReOpening, WindowState.Opened }, states);
            // Reopening keeps the instance: same object, and still one current window rather than
            // a second on top.
            Assert.Same(window, windows.GetCurrentWindow<FadingWindow>());
            Assert.Equal(1, windows.CurrentWindowsCount);

            openers.CloseWindow(WindowId.Rewards);
            // Three steps are few enough to catch the window still Closing; the thirty after them
            // let it end as Closed.
            host.Step(3);
            Assert.Equal(WindowState.Closing, openers.GetState(WindowId.Rewards));
            host.Step(30);
            Assert.Equal(WindowState.Closed, openers.GetState(WindowId.Rewards));
        }
    }

    [Theory]
    [InlineData(WindowId.Unknown, "Unknown")]
    [InlineData(WindowId.Cheats, "Cheats")]
    [InlineData((WindowId)99, "99")]
    public void An_id_without_an_opener_is_closed_has_no_type_and_a_button_for_it_logs_each_click(WindowId id, string printed)
    {
        var (host, windows, openers, _) = Setup();
        using (host)
        {
            Assert.Equal(WindowState.Closed, openers.GetState(id));
            Assert.Null(openers.GetWindowType(id));
            var o = UiFactory.Button("Open", UiFactory.Canvas("Ui").Transform, "Open").Owner;
            // Switched off while the component is added, so button and windowId are both set by
            // the time the object becomes active.
            o.SetActive(false);
            var windowButton = o.AddComponent<WindowButton>();
            windowButton.button = o.GetComponent<Button>() ?? o.AddComponent<Button>();
            windowButton.windowId = id;
            o.SetActive(true);
            host.Step();
            host.Input.Click(((RectTransform)o.Transform).LocalPointToScreenPoint(((RectTransform)o.Transform).Rect.Center));
            host.Step(3);
            host.Input.Click(((RectTransform)o.Transform).LocalPointToScreenPoint(((RectTransform)o.Transform).Rect.Center));
            host.Step(3);
            // An enum value without a name prints as its number, so (WindowId)99 ends the message
            // with 99.
            var message = "[WindowOpenersManager] No registered opener for window " + printed;
            // Two clicks must give exactly two errors, so the GetState and GetWindowType calls
            // above may not log this message.
            Assert.Equal(2, host.Log.Count(l => l.type == LogType.Error && l.message == message));
            Assert.False(windows.HasAnyCurrentWindow);
        }
    }

    [Fact]
    public void The_perk_choice_is_made_by_keys_and_esc_cannot_skip_it()
    {
        using var run = new RunKit();
        var windows = StartupKit.NewWindowsManager();
        PerkWindowLook.RegisterTemplates();
        windows.AddWindowTemplate(PerkSelectionWindow.CreateTemplate());
        var openers = new WindowOpenersManager();
        openers.Register(new PerkSelectionWindowOpener());
        Core.Windows.Opener = openers;
        openers.OpenDefaultWindow(WindowId.PerkSelection);
        run.Host.Step(30);
        var window = windows.GetCurrentWindow<PerkSelectionWindow>()!;
        Assert.Equal(3, window.Cards.Count);

        // Steps the host after the key, since input takes effect only as the host runs.
        void Press(Key key)
        {
            run.Host.Input.Press(key);
            run.Host.Step(2);
        }

        Press(Key.Escape); // a choice without a way out: it stays
        Assert.True(windows.IsOpened<PerkSelectionWindow>());
        Press(Key.Tab);
        Press(Key.Right);
        var ringed = window.Cards.Where(c => c.button.Owner.GetComponent<ButtonFocusLook>()!.IsRingShown).ToList();
        // Assert.Single also fails when no card or more than one shows a ring, so focus has to be
        // on this card alone.
        Assert.Same(window.Cards[1], Assert.Single(ringed)); // the second card, right of the first
        Press(Key.Enter);
        run.Host.Step(30);
        Assert.False(windows.IsOpened<PerkSelectionWindow>());
    }
}
