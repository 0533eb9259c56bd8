/*
 * Checks the window animators by opening and closing one test window whose template builds a
 * different animator for each kind name. Scene ties together a host, a window manager and the list
 * of states the manager reports, so a test steps frames and compares that list with the alpha,
 * scale and input flags on the window. Durations are turned into frames at 60 per second, and most
 * checks sit a frame or two either side of the expected end. Some tests call the animator
 * directly, which moves the visuals without the window's controller or its states being involved.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Effects;
using Game.Scripts.Windows.Animators;
using Game.Scripts.Windows.Common;
using Game.Tests.Startup;
using Vellum.Tools.Interactive;
using Vellum.Windows;
using Color = Engine.Rendering.Color;

namespace Game.Tests.UI;

/// <summary>A window with a panel, a gradient background and a content group, animated as the test asks.</summary>
public sealed class AnimatedWindow : Window<WindowSetup.Empty>
{
    /// <summary>
    /// These are filled by the template. Gradient and Content stay null for the framed kinds, which
    /// return before they are made.
    /// </summary>
    public WindowAnimator Animator = null!;
    public RectTransform Panel = null!;
    public CanvasGroup Group = null!;
    public CanvasGroup Content = null!;
    public UIGradientSimple Gradient = null!;

    public override void Init(WindowSetup.Empty setup) { }

    public static readonly Color Color1 = new(1f, 0.2f, 0.1f, 0.5f);
    public static readonly Color Color2 = new(0.1f, 0.3f, 1f, 0.8f);

    /// <summary>
    /// Kinds starting with "frame" take the animator that WindowFrame.Build makes, and any of them
    /// but "frame scale" fades. The others share a plain panel over a gradient background, and the
    /// switch adds the animator under test. An unknown kind throws, so a misspelt test case cannot
    /// pass quietly.
    /// </summary>
    public static WindowTemplate CreateTemplate(string kind) => WindowTemplate.Create<AnimatedWindow>((w, c, r) =>
    {
        if (kind.StartsWith("frame"))
        {
            var parts = WindowFrame.Build(r, c, "ui.perks.choose", new Vector2(900, 600),
                animation: kind == "frame scale" ? WindowAnimation.Scale : WindowAnimation.Fade);
            w.Animator = parts.Animator;
            w.Panel = parts.Panel.RectTransform;
            // The frame has already put a group on the root, so it is looked up and not added.
            w.Group = r.Owner.GetComponent<CanvasGroup>()!;
            return;
        }
        var back = UiFactory.Panel("Back", r, Color.White);
        back.RectTransform.Stretch();
        w.Gradient = back.Owner.AddComponent<UIGradientSimple>();
        w.Gradient.m_color1 = Color1;
        w.Gradient.m_color2 = Color2;
        w.Panel = UiFactory.Panel("Panel", r).RectTransform;
        w.Panel.SizeDelta = new Vector2(600, 400);
        // There are two groups: this one on the panel alone, and Group on the root, which covers
        // the background as well. The gradient animator works on the panel's, so its background
        // can fade by its own colours.
        w.Content = w.Panel.Owner.AddComponent<CanvasGroup>();
        w.Group = r.Owner.AddComponent<CanvasGroup>();
        switch (kind)
        {
            case "alpha": w.Animator = r.Owner.AddComponent<AlphaWindowAnimator>(); break;
            case "scale":
                var scale = r.Owner.AddComponent<AlphaAndScaleWindowAnimator>();
                // The scale goes to the panel and not to the root, so the background keeps
                // covering the screen while the panel grows.
                scale.windowTransform = w.Panel;
                w.Animator = scale;
                break;
            case "gradient":
                var gradient = r.Owner.AddComponent<GradientWindowAnimator>();
                gradient.uiGradient = w.Gradient;
                gradient.contentCanvasGroup = w.Content;
                w.Animator = gradient;
                break;
            default: throw new ArgumentException(kind);
        }
    });

    /// <summary>The group that says whether the window takes input.</summary>
    public CanvasGroup InputGroup => Animator is GradientWindowAnimator ? Content : Group;
}

public sealed class WindowAnimatorsTests
{
    sealed class Scene : IDisposable
    {
        /// <summary>
        /// A field initialiser, so the host exists before the constructor body creates the window
        /// manager and its objects.
        /// </summary>
        public readonly HeadlessHost Host = StartupKit.NewHost();
        public readonly WindowsManager Windows;
        public readonly List<WindowState> States = new();
        public AnimatedWindow Window = null!;

        public Scene(string kind)
        {
            Windows = StartupKit.NewWindowsManager();
            Windows.AddWindowTemplate(AnimatedWindow.CreateTemplate(kind));
            // Subscribed before anything opens, so the first Opening is in the list too.
            Windows.WindowStateChangedEvent += (_, state) => States.Add(state);
        }

        public void Open()
        {
            Windows.Open<AnimatedWindow>();
            // Keeps the first window found. Tests go on reading it after it closes, and a
            // reopening during the close is checked on that same instance.
            Window ??= Windows.GetCurrentWindow<AnimatedWindow>()!;
        }

        public void Frames(int frames) => Host.Step(frames);
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Rounds to the nearest frame: 0.28 s is 16.8 frames and becomes 17.
    /// </summary>
    static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    // kind, open seconds, close seconds
    public static TheoryData<string, float, float, float> Timings => new()
    {
        { "alpha", 0.3f, 0.2f, 1f },
        { "scale", 0.5f, 0.3f, 1f },
        { "gradient", 0.7f, 0.6f, 1f },
        { "frame fade", 0.25f, 0.2f, 1f },
        { "frame scale", 0.28f, 0.2f, 1f },
        // A paused or slowed game still opens and closes its windows in real time.
        { "alpha", 0.3f, 0.2f, 0f },
        { "scale", 0.5f, 0.3f, 0.25f },
        { "gradient", 0.7f, 0.6f, 0f },
        { "frame scale", 0.28f, 0.2f, 0f },
    };

    /// <summary>
    /// The last value of each case is the game's time scale. The expected frames are the same at 1,
    /// 0.25 and 0, which is how the cases show that the animations run on real time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timings))]
    public void A_window_opens_and_closes_in_its_time_reports_each_once_and_blocks_input_only_meanwhile(string kind, float open, float close, float timeScale)
    {
        using var s = new Scene(kind);
        Time.TimeScale = timeScale;
        s.Open();
        // Two frames short of the end the window must still be opening, and three more put it one
        // frame past. For "alpha", 0.3 s is 18 frames, so the checks fall at 16 and 19.
        s.Frames(Frames(open) - 2);
        Assert.Equal([WindowState.Opening], s.States);
        Assert.True(InteractiveBlockers.Counter.Any);
        Assert.False(s.Window.InputGroup.Interactable);
        s.Frames(3);
        Assert.Equal([WindowState.Opening, WindowState.Opened], s.States);
        Assert.False(InteractiveBlockers.Counter.Any);
        Assert.True(s.Window.InputGroup.Interactable);
        Assert.Equal(1f, s.Window.InputGroup.Alpha, 3);
        Assert.Equal(Vector3.One, s.Window.Panel.LocalScale);

        s.Window.Controller.Close();
        s.Frames(Frames(close) - 2);
        Assert.Equal(WindowState.Closing, s.States[^1]);
        Assert.True(InteractiveBlockers.Counter.Any);
        Assert.False(s.Window.InputGroup.Interactable);
        s.Frames(3);
        // A further second gives a second Closed report the time to appear, and the list below
        // would show it.
        s.Frames(60);
        Assert.Equal([WindowState.Opening, WindowState.Opened, WindowState.Closing, WindowState.Closed], s.States);
        Assert.False(InteractiveBlockers.Counter.Any);
        Assert.True(s.Window.IsDestroyed);
    }

    [Theory]
    [InlineData("frame fade")]
    [InlineData("frame scale")]
    public void Framed_windows_open_and_close_in_under_three_tenths_of_a_second(string kind)
    {
        using var s = new Scene(kind);
        s.Open();
        // 17 frames, one less than 0.3 s. The slower opening, "frame scale" at 0.28 s, needs just
        // those 17.
        s.Frames(Frames(0.3f) - 1);
        Assert.Equal(WindowState.Opened, s.States[^1]);
        s.Window.Controller.Close();
        s.Frames(Frames(0.3f) - 1);
        Assert.Equal(WindowState.Closed, s.States[^1]);
    }

    [Theory]
    [InlineData("alpha")]
    [InlineData("scale")]
    [InlineData("gradient")]
    public void A_window_opened_again_while_it_closes_stays_shown_and_its_close_is_never_reported(string kind)
    {
        using var s = new Scene(kind);
        s.Open();
        s.Frames(60);
        s.Window.Controller.Close();
        // 6 frames are 0.1 s, inside even the shortest close of 0.2 s, so the reopening always
        // interrupts it.
        s.Frames(6);
        s.Open();
        // The open starts over from hidden, with no jump back to the half-faded look.
        Assert.Equal(0f, s.Window.InputGroup.Alpha);
        s.Frames(120);
        // The interrupted close leaves no Closed, and the second opening is reported as ReOpening
        // before the usual Opened.
        Assert.Equal([WindowState.Opening, WindowState.Opened, WindowState.Closing, WindowState.ReOpening, WindowState.Opened], s.States);
        Assert.False(s.Window.IsDestroyed);
        Assert.True(s.Windows.IsOpened<AnimatedWindow>());
        Assert.True(s.Window.InputGroup.Interactable);
        Assert.Equal(1f, s.Window.InputGroup.Alpha, 3);
        Assert.False(InteractiveBlockers.Counter.Any);
    }

    [Theory]
    [InlineData("alpha")]
    [InlineData("scale")]
    [InlineData("gradient")]
    public void An_animator_plays_without_a_callback_and_a_close_mid_open_never_makes_it_interactive(string kind)
    {
        using var s = new Scene(kind);
        s.Open();
        s.Frames(120);
        var animator = s.Window.Animator;
        var group = s.Window.InputGroup;

        // Played directly with no callback. The window is hidden and takes no input, yet it is
        // neither closed nor destroyed.
        animator.AnimateClose(null);
        s.Frames(120);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);

        animator.AnimateOpen(null);
        // Three frames are well short of any opening time, so the close below starts from a partly
        // shown window.
        s.Frames(3);
        var partial = group.Alpha;
        // Closed halfway through: it fades from where it got to and never takes input.
        var closes = 0;
        animator.AnimateClose(() => closes++);
        s.Frames(1);
        // The close may only lower the alpha from where the opening left it. A close that began
        // again from 1 would go above partial.
        Assert.InRange(group.Alpha, 0f, partial);
        s.Frames(120);
        // The opening that was cut off must not finish later and switch input back on, and the
        // close's callback runs exactly once.
        Assert.Equal((0f, false, 1), (group.Alpha, group.Interactable, closes));

        animator.AnimateOpen(null);
        s.Frames(120);
        Assert.Equal((1f, true), (group.Alpha, group.Interactable));
        // The controller never heard of these plays: the window is still just open.
        Assert.Equal(WindowState.Opened, s.States[^1]);
    }

    [Fact]
    public void A_gradient_returns_to_its_own_alphas_and_keeps_its_colours()
    {
        using var s = new Scene("gradient");
        s.Open();
        var g = s.Window.Gradient;
        s.Frames(1);
        // One frame in, the first colour is almost clear and the second below its full 0.8, so the
        // opening fades both from lower alphas.
        Assert.True(g.m_color1.A < 0.05f && g.m_color2.A < AnimatedWindow.Color2.A);
        s.Frames(60);
        Assert.Equal(AnimatedWindow.Color1, g.m_color1);
        Assert.Equal(AnimatedWindow.Color2, g.m_color2);

        s.Window.Controller.Close();
        // 12 frames are 0.2 s of the 0.6 s close, so the alphas are partly faded when the window
        // is opened again. If the animator took those as its targets, the colours would not come
        // back to 0.5 and 0.8. Red, green and blue stay put meanwhile.
        s.Frames(12);
        Assert.Equal((AnimatedWindow.Color1.R, AnimatedWindow.Color1.G, AnimatedWindow.Color1.B), (g.m_color1.R, g.m_color1.G, g.m_color1.B));
        s.Open();
        s.Frames(60);
        Assert.Equal(AnimatedWindow.Color1, g.m_color1);
        Assert.Equal(AnimatedWindow.Color2, g.m_color2);
    }

    [Fact]
    public void The_scale_animator_pops_the_panel_past_full_size_and_shrinks_it_away()
    {
        using var s = new Scene("scale");
        s.Open();
        var panel = s.Window.Panel;
        // Read before any frame has run: opening hides the panel at once, so it cannot flash at
        // full size for a frame.
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        var largest = 0f;
        var alphaAtHalf = 0f;
        for (int i = 1; i <= Frames(0.5f) + 2; i++)
        {
            s.Frames(1);
            largest = MathF.Max(largest, panel.LocalScale.X);
            // Frame 16, just past half of the 0.5 s opening. The fade is over by then while the
            // scale is still moving.
            if (i == Frames(0.25f) + 1) alphaAtHalf = s.Window.Group.Alpha;
        }
        Assert.True(largest > 1.02f, $"no overshoot: {largest}");
        Assert.Equal(1f, alphaAtHalf);
        Assert.Equal(Vector3.One, panel.LocalScale);
        s.Window.Controller.Close();
        // 9 frames, half of the 0.3 s close, so the panel is caught between full size and nothing.
        s.Frames(Frames(0.15f));
        Assert.InRange(panel.LocalScale.X, 0.05f, 0.95f);
        Assert.Equal(Vector3.One, s.Window.Transform.LocalScale);
    }

    [Theory]
    [InlineData("alpha")]
    [InlineData("scale")]
    [InlineData("gradient")]
    [InlineData("frame scale")]
    public void An_open_window_and_its_animator_played_away_and_back_allocate_nothing_once_warm(string kind)
    {
        using var s = new Scene(kind);
        s.Host.RenderEachFrame = false;
        s.Open();
        s.Frames(60);
        var animator = s.Window.Animator;
        // One full round that ends open again. 40 frames outlast the longest close, 0.6 s or 36
        // frames, and 50 outlast the longest opening, 0.7 s or 42 frames, so each play finishes
        // before the next begins.
        void AwayAndBack()
        {
            animator.AnimateClose(null);
            s.Frames(40);
            animator.AnimateOpen(null);
            s.Frames(50);
        }
        // The first round is left out of the measurement, because what the animators set up on
        // first use may allocate.
        AwayAndBack();
        Assert.Equal(0, AllocationProbe.MinOver(() => s.Frames(120)));
        Assert.Equal(0, AllocationProbe.MinOver(AwayAndBack));
        Assert.True(s.Window.InputGroup.Interactable);
    }
}
