/*
 * Checks how WindowsManager opens, re-opens, stacks, queues and closes windows, and how drawn
 * windows share input with the HUD. WindowsScene sets up a host and a manager, registers the basic
 * templates and records state events in one ordered list that the tests compare. Windows without
 * an animator pass through their states inside the Open or Close call, whereas AnimatedWindow
 * waits until the test calls Finish on its ManualAnimator. Destruction, layout and input still
 * need frames, so those checks come after a Step or a Click. InteractiveBlockers.Counter is shared
 * static state, which is why tests check that it is empty again.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Buttons;
using Vellum.Tools.Interactive;
using Vellum.Windows;
using Button = Vellum.Tools.Buttons.Button;

namespace Framework.Tests.Ui;

sealed class NoteSetup : WindowSetup
{
    public NoteSetup(string text) => Text = text;
    public string Text { get; }
}

sealed class NoteWindow : Window<NoteSetup>
{
    /// <summary>
    /// Keeps first set-ups and repeated ones in a single ordered list, so a test can tell a reused
    /// window from a newly created one.
    /// </summary>
    public readonly List<string> Calls = new();
    public override void Init(NoteSetup setup) => Calls.Add("init " + setup.Text);
    public override void ReInit(NoteSetup setup) => Calls.Add("reinit " + setup.Text);
}

/// <summary>
/// Left unsealed as the base of the empty window types below. They exist because the manager finds
/// templates, current windows and queue entries by type, so each role in a test needs a type of its
/// own.
/// </summary>
class PlainWindow : Window<WindowSetup.Empty>
{
    public int Inits;
    public override void Init(WindowSetup.Empty setup) => Inits++;
}

sealed class QueuedA : PlainWindow;
sealed class QueuedB : PlainWindow;
sealed class QueuedC : PlainWindow;
sealed class AnimatedWindow : PlainWindow;
/// <summary>
/// WindowsScene adds no template for this type, which the test of missing templates depends on.
/// </summary>
sealed class UnregisteredWindow : PlainWindow;

/// <summary>Open and close animations that end when the test says so; a new one drops the running one.</summary>
sealed class ManualAnimator : WindowAnimator
{
    /// <summary>
    /// Holds one callback at most. Starting another animation overwrites it, so the dropped
    /// animation never reports completion, and the manager must cope without that call.
    /// </summary>
    Action? _pending;
    public string Running = "";

    public override void AnimateOpen(Action? completeCallback) { _pending = completeCallback; Running = "open"; }
    public override void AnimateClose(Action? completeCallback) { _pending = completeCallback; Running = "close"; }

    public void Finish()
    {
        // The field is cleared before the callback runs, because the callback may start another
        // animation and store a new one. Clearing it afterwards would wipe that out. With nothing
        // pending, Finish has no effect beyond resetting Running.
        var p = _pending;
        _pending = null;
        Running = "";
        p?.Invoke();
    }
}

sealed class WindowsScene : IDisposable
{
    public readonly UiTestScene Ui;
    public readonly WindowsManager Manager;
    public readonly List<string> States = new();
    public int AllClosed;

    public WindowsScene()
    {
        Ui = new UiTestScene();
        Manager = WindowsManager.Create();
        // Both events write to the same list, so their relative order can be checked, for instance
        // that "all closed" comes after the last Closed. They are subscribed before any window
        // opens, so nothing is missed.
        Manager.WindowStateChangedEvent += (type, state) => States.Add(type.Name + " " + state);
        Manager.AllWindowsClosedEvent += () => { AllClosed++; States.Add("all closed"); };
        Add<PlainWindow>();
        Add<NoteWindow>();
        Manager.AddWindowTemplate(WindowTemplate.Create<AnimatedWindow>((w, c, root) => root.Owner.AddComponent<ManualAnimator>()));
    }

    public void Add<T>(float weight = 0f) where T : BaseWindow, new() =>
        Manager.AddWindowTemplate(WindowTemplate.Create<T>((w, c, root) => { }, weight));

    /// <summary>
    /// Assumes that the window is current; after it has closed there is nothing to return, so tests
    /// that look at a closed window fetch it beforehand.
    /// </summary>
    public T Window<T>() where T : BaseWindow => Manager.GetCurrentWindow<T>()!;

    public List<string> Lines => Ui.Host.Lines(LogType.Info);

    public void Dispose() => Ui.Dispose();
}

public class WindowsManagerTests
{
    [Fact]
    public void A_window_without_animation_opens_and_closes_through_every_state_then_all_closed_follows()
    {
        using var s = new WindowsScene();
        Assert.False(s.Manager.Owner.ActiveSelf); // the window layer is hidden while nothing is shown
        // No frame runs between Open and the checks, so the window must already be set up and
        // Opened when the call returns. Close likewise reaches Closed and hides the layer at once,
        // but the object itself is destroyed only by the time a frame has run.
        s.Manager.Open<PlainWindow>();
        var w = s.Window<PlainWindow>();
        Assert.Equal(1, w.Inits);
        Assert.True(s.Manager.Owner.ActiveSelf);
        Assert.True(s.Manager.IsOpened<PlainWindow>());
        Assert.Equal(1, s.Manager.CurrentWindowsCount);

        s.Manager.Close<PlainWindow>();
        Assert.Equal(new[] { "PlainWindow Opening", "PlainWindow Opened", "PlainWindow Closing", "PlainWindow Closed", "all closed" }, s.States);
        Assert.False(s.Manager.HasAnyCurrentWindow);
        Assert.False(s.Manager.Owner.ActiveSelf);
        Assert.Equal(WindowState.Closed, s.Manager.GetCurrentState<PlainWindow>());
        s.Ui.Step();
        Assert.True(w.Owner.IsDestroyed);
        Assert.False(InteractiveBlockers.Counter.Any);
        Assert.Contains(s.Lines, l => l.StartsWith("[WindowsManager] Open PlainWindow"));
        Assert.Contains(s.Lines, l => l.StartsWith("[WindowsManager] Close PlainWindow"));
    }

    /// <summary>
    /// Each script is a list of calls and the expected text is the list of states they raise. In
    /// "open close open finish" the animated window goes Opening, Closing, ReOpening, Opened: the
    /// first two animations are cut off, so neither Opened nor Closed appears for them. A repeated
    /// close adds nothing, and closing a window that was never opened raises no event.
    /// </summary>
    [Theory]
    [InlineData("close", "")]
    [InlineData("open", "Opening Opened")]
    [InlineData("open close", "Opening Opened Closing Closed | all closed")]
    [InlineData("open open", "Opening Opened ReOpening Opened")]
    [InlineData("open close close", "Opening Opened Closing Closed | all closed")]
    [InlineData("animated: open finish close finish", "Opening Opened Closing Closed | all closed")]
    [InlineData("animated: open open finish", "Opening ReOpening Opened")]
    [InlineData("animated: open close open finish", "Opening Closing ReOpening Opened")]
    [InlineData("animated: open finish close close finish", "Opening Opened Closing Closed | all closed")]
    public void State_events_follow_each_sequence_of_calls(string script, string expected)
    {
        using var s = new WindowsScene();
        var animated = script.StartsWith("animated: ");
        foreach (var step in script.Replace("animated: ", "").Split(' '))
        {
            switch (step)
            {
                // The guarded cases must come before the plain ones of the same word, since a
                // switch takes the first match.
                case "open" when animated: s.Manager.Open<AnimatedWindow>(); break;
                case "open": s.Manager.Open<PlainWindow>(); break;
                case "close" when animated: s.Manager.Close<AnimatedWindow>(); break;
                case "close": s.Manager.Close<PlainWindow>(); break;
                // Needs a current window, so a script may use "finish" only after an "open" that
                // has not yet run to Closed.
                case "finish": s.Window<AnimatedWindow>().Owner.GetComponent<ManualAnimator>()!.Finish(); break;
            }
        }
        var name = animated ? "AnimatedWindow " : "PlainWindow ";
        // Removes the type name to leave bare state words, and puts a bar before "all closed" so
        // that it stands apart from the states in the expected text.
        var got = string.Join(" ", s.States.Select(x => x == "all closed" ? "| all closed" : x.Replace(name, "")));
        Assert.Equal(expected, got);
        // The window layer should be hidden in exactly two outcomes: everything closed again, or
        // nothing opened at all. The next check asks both types for Opened, which covers plain and
        // animated scripts with one expression.
        Assert.Equal(expected.EndsWith("all closed") || expected.Length == 0, !s.Manager.Owner.ActiveSelf);
        Assert.Equal(expected.EndsWith("Opened"), s.Manager.GetCurrentState<AnimatedWindow>() == WindowState.Opened || s.Manager.GetCurrentState<PlainWindow>() == WindowState.Opened);
    }

    [Fact]
    public void Windows_stretch_over_the_layer_and_stack_on_their_own_canvases()
    {
        using var s = new WindowsScene();
        s.Manager.Open<PlainWindow>();
        s.Manager.Open<NoteWindow, NoteSetup>(new NoteSetup("a"));
        var plain = s.Window<PlainWindow>();
        var note = s.Window<NoteWindow>();
        // Checks that a window fills the layer, with anchors from 0 to 1 and zero offsets, and
        // takes over its sorting layer and object layer. OverrideSorting has to be on for a
        // window's own sort order to count.
        foreach (var w in new BaseWindow[] { plain, note })
        {
            var canvas = w.Controller.Canvas!;
            Assert.True(canvas.OverrideSorting);
            Assert.Equal(s.Manager.Owner.GetComponent<Canvas>()!.SortingLayer, canvas.SortingLayer);
            var rt = w.Rect()!;
            Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero),
                (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.OffsetMin, rt.OffsetMax));
            Assert.Equal(s.Manager.Owner.Layer, w.Owner.Layer);
        }
        Assert.Equal((0, 1), (plain.Controller.Canvas!.SortOrder, note.Controller.Canvas!.SortOrder));
        // Sorted by name because the order in which the manager lists its current windows is not
        // part of what is checked.
        Assert.Equal(new[] { typeof(NoteWindow), typeof(PlainWindow) }, s.Manager.GetCurrentWindowTypes().OrderBy(t => t.Name));
    }

    [Fact]
    public void Opening_a_shown_window_again_re_sets_it_up_and_brings_it_to_the_front()
    {
        using var s = new WindowsScene();
        s.Manager.Open<NoteWindow, NoteSetup>(new NoteSetup("first"));
        s.Manager.Open<PlainWindow>();
        // Drops the events of the two first openings, so the later comparison sees the re-opening
        // alone.
        s.States.Clear();
        s.Manager.Open<NoteWindow, NoteSetup>(new NoteSetup("second"));
        var note = s.Window<NoteWindow>();
        Assert.Equal(new[] { "init first", "reinit second" }, note.Calls);
        Assert.Equal(new[] { "NoteWindow ReOpening", "NoteWindow Opened" }, s.States);
        // The order number keeps counting and is not swapped: Note had 0 and Plain 1, so the
        // re-opened Note gets 2 and Plain keeps 1.
        Assert.Equal(2, note.Controller.Canvas!.SortOrder);
        Assert.True(note.Controller.Canvas.SortOrder > s.Window<PlainWindow>().Controller.Canvas!.SortOrder);
        Assert.Contains(s.Lines, l => l.StartsWith("[WindowsManager] Bring to front and re-setup: NoteWindow"));
    }

    [Fact]
    public void The_sorting_order_starts_again_once_every_window_has_closed()
    {
        using var s = new WindowsScene();
        s.Manager.Open<PlainWindow>();
        s.Manager.Open<NoteWindow, NoteSetup>(new NoteSetup("a"));
        // Closing two windows together raises the all-closed event once, not once per window. It
        // also starts the order numbers again at 0, and the next Open creates a new window, which
        // therefore gets Init and not ReInit.
        s.Manager.CloseAll();
        Assert.Contains(s.Lines, l => l.StartsWith("[WindowsManager] Close all windows, count: 2"));
        Assert.Equal(1, s.AllClosed);
        s.Manager.Open<NoteWindow, NoteSetup>(new NoteSetup("b"));
        Assert.Equal(0, s.Window<NoteWindow>().Controller.Canvas!.SortOrder);
        Assert.Equal(new[] { "init b" }, s.Window<NoteWindow>().Calls); // a fresh window
    }

    [Fact]
    public void Animated_windows_hold_the_blocker_while_they_move_and_a_reopen_during_the_close_keeps_them()
    {
        using var s = new WindowsScene();
        s.Manager.Open<AnimatedWindow>();
        var w = s.Window<AnimatedWindow>();
        var animator = w.Owner.GetComponent<ManualAnimator>()!;
        Assert.True(s.Manager.IsOpening<AnimatedWindow>());
        // The blocker is registered under the window's controller, so it can be released for this
        // window alone when its animation ends.
        Assert.True(InteractiveBlockers.Counter.Contains(w.Controller));
        animator.Finish();
        Assert.True(s.Manager.IsOpened<AnimatedWindow>());
        Assert.False(InteractiveBlockers.Counter.Any);

        s.Manager.Close<AnimatedWindow>();
        Assert.Equal(WindowState.Closing, s.Manager.GetCurrentState<AnimatedWindow>());
        Assert.Equal(new[] { typeof(AnimatedWindow) }, s.Manager.GetCurrentWindowTypes(WindowState.Closing));
        Assert.True(InteractiveBlockers.Counter.Any);
        // The dangerous case is a leftover from the abandoned close, which could destroy a window
        // that is shown again. The frame after Finish gives such a destruction time to happen
        // before the window is checked.
        s.Manager.Open<AnimatedWindow>(); // the close animation is dropped, its callback never comes
        Assert.Equal("open", animator.Running);
        animator.Finish();
        s.Ui.Step();
        Assert.False(w.Owner.IsDestroyed);
        Assert.True(s.Manager.IsOpened<AnimatedWindow>());
        Assert.Equal(new[] { "AnimatedWindow Opening", "AnimatedWindow Opened", "AnimatedWindow Closing", "AnimatedWindow ReOpening", "AnimatedWindow Opened" }, s.States);
        Assert.Equal(0, s.AllClosed);
    }

    /// <summary>
    /// Weights 1, 5 and 3 for A, B and C give the order B, C, A. In the last row A and B tie at 0,
    /// so just the leading QueuedC is compared and the order of the tied pair is left open.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 3f, "QueuedB,QueuedC,QueuedA")]
    [InlineData(5f, 1f, 3f, "QueuedA,QueuedC,QueuedB")]
    [InlineData(0f, 0f, 9f, "QueuedC")]
    public void Queued_windows_open_one_at_a_time_by_weight_once_nothing_is_shown(float a, float b, float c, string expectedOrder)
    {
        using var s = new WindowsScene();
        s.Add<QueuedA>(a);
        s.Add<QueuedB>(b);
        s.Add<QueuedC>(c);
        s.Manager.Open<PlainWindow>();
        s.Manager.AddWindowToQueue<QueuedA>();
        s.Manager.AddWindowToQueue<QueuedB>();
        s.Manager.AddWindowToQueue<QueuedC>();
        Assert.Equal(1, s.Manager.CurrentWindowsCount); // they wait
        Assert.Equal(new[] { a, b, c }.OrderByDescending(x => x), s.Manager.PendingWindows.Select(p => p.Weight));

        var opened = new List<string>();
        // Subscribed after PlainWindow has opened, so the list holds openings that come from the
        // queue.
        s.Manager.WindowStateChangedEvent += (t, st) => { if (st == WindowState.Opening) opened.Add(t.Name); };
        s.Manager.Close<PlainWindow>();
        for (int i = 0; i < 3; i++)
        {
            // Closing the shown window opens the next queued one within the same call, so one
            // window is current at the top of each pass. All-closed must hold back while the queue
            // still has entries, and comes after the third close.
            Assert.Equal(1, s.Manager.CurrentWindowsCount);
            Assert.Equal(0, s.AllClosed);
            s.Manager.CloseAll();
        }
        Assert.StartsWith(expectedOrder, string.Join(",", opened));
        Assert.Equal(3, opened.Count);
        Assert.Equal(1, s.AllClosed);
        Assert.False(s.Manager.Owner.ActiveSelf);
    }

    [Fact]
    public void Queueing_while_nothing_is_shown_opens_at_once_and_logs_the_opening_before_the_addition()
    {
        using var s = new WindowsScene();
        var made = 0;
        // The counter shows how often the factory runs: "made 1" after opening means it was called
        // once, with no trial call when the window was queued.
        s.Manager.AddWindowToQueue<NoteWindow, NoteSetup>(() => new NoteSetup("made " + ++made));
        Assert.True(s.Manager.IsOpened<NoteWindow>());
        Assert.Equal(new[] { "init made 1" }, s.Window<NoteWindow>().Calls);
        // Keeps the first line of each message, since a log entry may carry further lines after
        // it. The window opens from inside the queueing call, which is why the line about the
        // addition comes last.
        var lines = s.Lines.Select(l => l.Split('\n')[0]).Where(l => l.StartsWith("[WindowsManager]")).ToList();
        Assert.Equal(new[] { "[WindowsManager] Auto open NoteWindow from queue", "[WindowsManager] Open NoteWindow", "[WindowsManager] Add NoteWindow to queue" }, lines);
    }

    [Fact]
    public void A_setup_is_made_when_the_window_opens_not_when_it_is_queued()
    {
        using var s = new WindowsScene();
        var text = "at queue time";
        s.Manager.Open<PlainWindow>();
        // The lambda captures the variable and not its value at this point. Close opens the queued
        // window, so the factory runs after the reassignment and reads the new text.
        s.Manager.AddWindowToQueue<NoteWindow, NoteSetup>(() => new NoteSetup(text));
        text = "at open time";
        s.Manager.Close<PlainWindow>();
        Assert.Equal(new[] { "init at open time" }, s.Window<NoteWindow>().Calls);
    }

    [Fact]
    public void With_the_queue_switched_off_windows_wait_until_it_is_allowed_again()
    {
        using var s = new WindowsScene();
        // With the queue off, a queued window waits even though nothing is shown. All-closed then
        // fires despite the waiting entry, unlike with the queue on, and switching it on again
        // opens the window without a further call.
        s.Manager.SetQueueAllowed(false);
        s.Manager.AddWindowToQueue<PlainWindow>();
        Assert.False(s.Manager.HasAnyCurrentWindow);
        s.Manager.Open<NoteWindow, NoteSetup>(new NoteSetup("x"));
        s.Manager.Close<NoteWindow>();
        Assert.Equal(1, s.AllClosed); // the queue stays shut
        Assert.False(s.Manager.HasAnyCurrentWindow);

        s.Manager.SetQueueAllowed(true);
        Assert.True(s.Manager.IsOpened<PlainWindow>());
        Assert.Empty(s.Manager.PendingWindows);
    }

    [Fact]
    public void The_next_queued_window_can_be_forced_open_over_a_shown_one_and_the_queue_switch()
    {
        using var s = new WindowsScene();
        s.Manager.Open<PlainWindow>();
        s.Manager.SetQueueAllowed(false);
        s.Manager.AddWindowToQueue<NoteWindow, NoteSetup>(() => new NoteSetup("forced"));
        // A direct request ignores both conditions that hold the queue back, a shown window and
        // the switch. Called on an empty queue it changes nothing.
        s.Manager.OpenNextWindowFromQueue();
        Assert.Equal(2, s.Manager.CurrentWindowsCount);
        s.Manager.OpenNextWindowFromQueue(); // empty: nothing
        Assert.Equal(2, s.Manager.CurrentWindowsCount);
    }

    [Fact]
    public void Removing_from_the_queue_drops_every_entry_of_the_type()
    {
        using var s = new WindowsScene();
        s.Add<QueuedA>();
        s.Manager.Open<PlainWindow>();
        s.Manager.AddWindowToQueue<QueuedA>();
        s.Manager.AddWindowToQueue<NoteWindow, NoteSetup>(() => new NoteSetup("n"));
        s.Manager.AddWindowToQueue<QueuedA>();
        // QueuedA is queued twice, on either side of NoteWindow, and one call removes both entries
        // with a single log line. Removing QueuedB, which was never queued, must neither fail nor
        // log.
        s.Manager.RemoveWindowFromQueue<QueuedA>();
        s.Manager.RemoveWindowFromQueue<QueuedB>();
        Assert.Equal(new[] { typeof(NoteWindow) }, s.Manager.PendingWindows.Select(p => p.WindowType));
        Assert.Single(s.Lines, l => l.StartsWith("[WindowsManager] Remove "));
        Assert.Contains(s.Lines, l => l.StartsWith("[WindowsManager] Remove QueuedA from queue"));
    }

    [Fact]
    public void Windows_without_a_template_throw_when_opened_and_are_refused_by_the_queue()
    {
        using var s = new WindowsScene();
        // The two routes fail differently: Open throws to its caller, while queueing logs an error
        // and leaves the queue as it was. Asking for the state of an unknown type is allowed and
        // gives Closed.
        var e = Assert.Throws<InvalidOperationException>(() => s.Manager.Open<UnregisteredWindow>());
        Assert.Equal("No prefab for window " + typeof(UnregisteredWindow), e.Message);
        s.Manager.AddWindowToQueue<UnregisteredWindow>();
        Assert.Empty(s.Manager.PendingWindows);
        Assert.Contains(s.Ui.Host.Lines(LogType.Error), l => l.StartsWith("[WindowsManager] No prefab for window: " + typeof(UnregisteredWindow)));
        Assert.Equal(WindowState.Closed, s.Manager.GetCurrentState<UnregisteredWindow>());
        Assert.False(s.Manager.IsOpening<UnregisteredWindow>());
    }

    [Fact]
    public void Templates_registered_for_the_game_open_in_any_manager_and_a_later_template_replaces_an_earlier()
    {
        using var s = new WindowsScene();
        // The manager already exists when these are registered, so it has to consult the shared
        // templates when a window is opened. The second registration replaces the first by type,
        // weight included, so one entry remains.
        WindowTemplates.Register<QueuedA>((w, c, root) => root.Owner.Name = "first");
        WindowTemplates.Register<QueuedA>((w, c, root) => root.Owner.Name = "second", weightInQueue: 4);
        s.Manager.Open<QueuedA>();
        Assert.Equal("second", s.Window<QueuedA>().Owner.Name);
        Assert.Equal(4, s.Window<QueuedA>().WeightInQueue);
        Assert.Single(WindowTemplates.All);
    }

    [Fact]
    public void Extra_templates_need_a_manager_first()
    {
        using var ui = new UiTestScene();
        var early = new SceneObject("Extra");
        // The component is added to an active object while there is no manager, and the error is
        // expected without a frame being run.
        var extra = early.AddComponent<AdditionalWindowTemplates>();
        Assert.Contains(ui.Host.Lines(LogType.Error), l => l.StartsWith("[AdditionalWindowTemplates] WindowsManager must be instantiated first"));

        var manager = WindowsManager.Create();
        var o = new SceneObject("Extra 2");
        // Kept inactive until its list is filled, because the component hands over its templates
        // when it becomes active. AdditionalWindows has no such moment and needs the explicit
        // AddWindowTemplates call.
        o.SetActive(false);
        o.AddComponent<AdditionalWindowTemplates>().windowTemplates.Add(WindowTemplate.Create<QueuedB>((w, c, r) => { }));
        o.SetActive(true);
        var asset = new AdditionalWindows();
        asset.windowTemplates.Add(WindowTemplate.Create<QueuedC>((w, c, r) => { }));
        asset.AddWindowTemplates();
        manager.Open<QueuedB>();
        manager.Open<QueuedC>();
        Assert.Equal(2, manager.CurrentWindowsCount);
    }

    [Fact]
    public void A_window_torn_down_mid_animation_releases_the_blocker()
    {
        using var s = new WindowsScene();
        s.Manager.Open<AnimatedWindow>();
        Assert.True(InteractiveBlockers.Counter.Any);
        // Destroys the window without going through Close, so no animation callback arrives. The
        // blocker must still be released, or buttons would stay dead, and the type must count as
        // Closed so that the next Open gives Opening and not ReOpening.
        SceneObject.Destroy(s.Window<AnimatedWindow>().Owner);
        s.Ui.Step();
        Assert.False(InteractiveBlockers.Counter.Any);
        Assert.Equal(WindowState.Closed, s.Manager.GetCurrentState<AnimatedWindow>());
        s.Manager.Open<AnimatedWindow>(); // opens afresh
        Assert.True(s.Manager.IsOpening<AnimatedWindow>());
    }

    // ---- drawn windows ----

    /// <summary>A window like the game's message boxes: backdrop, panel, title, text, an action and a close button.</summary>
    sealed class MessageWindow : Window<WindowSetup.Empty>
    {
        public Label? Title;
        public Button? Action;
        public Button? CloseButton;
        public int Actions;

        public static WindowTemplate Template(bool closeAllowed = true) => WindowTemplate.Create<MessageWindow>((w, controller, root) =>
        {
            controller.isCloseButtonsAllowed = closeAllowed;
            // The backdrop is stretched over the whole window and is created first, so the panel
            // and its contents lie above it.
            UiFactory.Panel("Backdrop", root, new Engine.Rendering.Color(0, 0, 0, 0.5f)).RectTransform.Stretch();
            var panel = UiFactory.Panel("Panel", root).RectTransform;
            panel.SizeDelta = new Vector2(600, 400);
            w.Title = UiFactory.Label("Title", panel, "Hello", 40, TextAnchor.MiddleCenter);
            w.Title.RectTransform.AnchoredPosition = new Vector2(0, 140);
            UiFactory.Label("Text", panel, "Some text", 26, TextAnchor.MiddleCenter);
            w.Action = ButtonFactory.Create("Action", panel, "Do it");
            w.Action.Rect()!.AnchoredPosition = new Vector2(-140, -130);
            w.CloseButton = ButtonFactory.Create("Close", panel, "Close");
            w.CloseButton.Rect()!.AnchoredPosition = new Vector2(140, -130);
            controller.closeButtons.Add(w.CloseButton);
        });

        /// <summary>
        /// Relies on the template having assigned Action already. The close button needs no handler
        /// here, as the controller works the buttons listed in closeButtons.
        /// </summary>
        public override void Init(WindowSetup.Empty setup) => Action!.ClickedEvent += () => Actions++;
    }

    [Fact]
    public void A_window_draws_above_the_hud_and_takes_the_clicks_over_it()
    {
        using var s = new WindowsScene();
        var hudButton = s.Ui.MakeButton("HUD Button");
        var hudClicks = 0;
        hudButton.ClickedEvent += () => hudClicks++;
        s.Manager.AddWindowTemplate(MessageWindow.Template());
        s.Manager.Open<MessageWindow>();
        s.Ui.Step();
        var w = s.Window<MessageWindow>();

        // Single requires one batch per canvas, and a later position in the list means drawn on
        // top. The window's labels have to sit in the window's own batch, not in that of the HUD.
        var batches = UiSystem.Current.Batches;
        var hud = batches.Single(b => b.Canvas == s.Ui.Canvas);
        var window = batches.Single(b => b.Canvas == w.Controller.Canvas);
        Assert.True(batches.ToList().IndexOf(window) > batches.ToList().IndexOf(hud));
        Assert.Contains(window.Nodes, n => n.Graphic == w.Title);
        Assert.Contains(window.Nodes, n => n.Graphic is Label { Text: "Some text" });
        Assert.Equal(2, window.Nodes.Count(n => n.Graphic is Label l && (l.Text == "Do it" || l.Text == "Close")));

        // Put the HUD button right under the window's close button.
        var under = UiTestScene.ScreenOf(w.CloseButton!);
        // Turns a screen point, counted from the top left, into canvas units from the centre with
        // Y upwards. A point at (780, 490) becomes (140, −130).
        hudButton.Rect()!.AnchoredPosition = new Vector2(under.X - 640, 360 - under.Y);
        s.Ui.Step();
        Assert.True(hudButton.Rect()!.ContainsScreenPoint(under));

        s.Ui.Click(w.Action!);
        Assert.Equal(1, w.Actions);
        Assert.Equal(0, hudClicks);
        // The button closes the window on this click, with the HUD button directly beneath. The
        // HUD count must stay 0, so the click may not fall through to what the closing window
        // uncovers.
        s.Ui.Click(w.CloseButton!); // over the HUD button too
        Assert.Equal(0, hudClicks);
        Assert.False(s.Manager.HasAnyCurrentWindow);
        s.Ui.Step();
        Assert.DoesNotContain(UiSystem.Current.Batches, b => b.Canvas == w.Controller.Canvas);
        // Takes the pointer off the spot first, so that the last click is a new approach to the
        // HUD button. It shows that the HUD reacts again once the window is gone.
        s.Ui.Host.Input.MoveMouse(Vector2.Zero);
        s.Ui.Step();
        s.Ui.Click(hudButton);
        Assert.Equal(1, hudClicks);
    }

    [Fact]
    public void Close_buttons_can_be_switched_off()
    {
        using var s = new WindowsScene();
        s.Manager.AddWindowTemplate(MessageWindow.Template(closeAllowed: false));
        s.Manager.Open<MessageWindow>();
        s.Ui.Step();
        var w = s.Window<MessageWindow>();
        Assert.False(w.CloseButton!.IsInteractable);
        s.Ui.Click(w.CloseButton);
        Assert.True(s.Manager.IsOpened<MessageWindow>());

        // The call is made twice to catch a doubled subscription: one click must then produce a
        // single Closing event.
        w.Controller.SetCloseButtonsAllowed(true);
        w.Controller.SetCloseButtonsAllowed(true); // subscribing twice still closes once
        Assert.True(w.CloseButton.IsInteractable);
        s.Ui.Click(w.CloseButton);
        Assert.False(s.Manager.HasAnyCurrentWindow);
        Assert.Single(s.States, x => x == "MessageWindow Closing");
    }

    [Fact]
    public void No_button_reacts_while_a_window_opens_reopens_or_closes()
    {
        using var s = new WindowsScene();
        var hudButton = s.Ui.MakeButton("HUD Button", -400, 200);
        var clicks = 0;
        hudButton.ClickedEvent += () => clicks++;
        s.Ui.Step();
        // This window's template adds an animator and no graphics, so nothing covers the HUD
        // button. What stops the clicks is the blocker held during the animation, tried here while
        // opening, re-opening and closing.
        s.Manager.Open<AnimatedWindow>();
        var animator = s.Window<AnimatedWindow>().Owner.GetComponent<ManualAnimator>()!;
        s.Ui.Click(hudButton);
        animator.Finish();
        s.Manager.Open<AnimatedWindow>(); // re-opening
        s.Ui.Click(hudButton);
        animator.Finish();
        s.Manager.Close<AnimatedWindow>();
        s.Ui.Click(hudButton);
        Assert.Equal(0, clicks);
        // Completing the close releases the blocker, and the same button then counts its first
        // click, which shows that the earlier ones were refused and not saved up.
        animator.Finish();
        s.Ui.Host.Input.MoveMouse(Vector2.Zero);
        s.Ui.Step();
        s.Ui.Click(hudButton);
        Assert.Equal(1, clicks);
    }
}
