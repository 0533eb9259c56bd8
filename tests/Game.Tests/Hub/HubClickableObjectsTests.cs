using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Audio;
using Game.Scripts.Hub.Clickable;
using Game.Scripts.UI.Hud;
using Vellum.Tools.Interactive;

namespace Game.Tests.Hub;

public sealed class HubClickableObjectsTests
{
    static float[] Alphas(ClickableHubKit kit) => kit.Objects.Select(o => MathF.Round(o.Panel!.Alpha, 2)).ToArray();

    [Fact]
    public void A_click_selects_its_building_dims_the_other_panels_and_a_second_click_or_the_background_lets_go()
    {
        using var kit = new ClickableHubKit(-6f, 0f, 6f);
        var (a, b, c) = (kit.Objects[0], kit.Objects[1], kit.Objects[2]);
        var changes = new List<string>();
        foreach (var o in kit.Objects) o.SelectedStateChangedEvent += (x, s) => changes.Add(x.Owner.Name[..^10] + (s ? "+" : "-"));
        Assert.Equal(new[] { 1f, 1f, 1f }, Alphas(kit));

        kit.Click(a);
        Assert.Same(a, kit.Selected);
        kit.Host.Step(40);
        Assert.Equal(new[] { 1f, 0.3f, 0.3f }, Alphas(kit));
        Assert.True(a.Panel!.selectedMark.ActiveSelf);
        // drawn over the other panels
        Assert.Equal(a.Panel.Transform.Parent!.ChildCount - 1, a.Panel.Transform.GetSiblingIndex());

        kit.Click(c);
        kit.Host.Step(40);
        Assert.Same(c, kit.Selected);
        Assert.False(a.IsSelected);
        Assert.Equal(new[] { 0.3f, 0.3f, 1f }, Alphas(kit));

        kit.Click(c);
        kit.Host.Step(40);
        Assert.Null(kit.Selected);
        Assert.Equal(new[] { 1f, 1f, 1f }, Alphas(kit));

        kit.Click(b);
        kit.ClickAt(new Vector2(640f, 700f)); // the ground in front of them
        kit.Host.Step(40);
        Assert.Null(kit.Selected);
        Assert.Equal(new[] { 1f, 1f, 1f }, Alphas(kit));
        // each real change once: the new selection comes first, then the old one lets go
        Assert.Equal(["Building-6+", "Building6+", "Building-6-", "Building6-", "Building0+", "Building0-"], changes);
    }

    [Fact]
    public void While_a_blocker_is_held_a_click_does_nothing_and_a_button_made_meanwhile_answers_only_once_it_is_let_go()
    {
        using var kit = new ClickableHubKit(-4f);
        var fx = new SceneObject("FxSound").AddComponent<FxSoundController>();
        Core.Audio.FxSound = fx;
        var window = new object();
        InteractiveBlockers.Counter.Add(window);
        // made while the window blocks: it must not answer through it
        var late = kit.AddBuilding(4f);
        kit.Controller.SetClickableObjects([kit.Objects[0], late]);
        kit.Host.Step(40);
        var clicks = 0;
        kit.Objects[0].ClickedEvent += _ => clicks++;
        late.ClickedEvent += _ => clicks++;

        kit.Click(kit.Objects[0]);
        kit.Click(late);
        // as the cutscene's proxy button clicks them, past the pointer's own check
        kit.Objects[0].colliderButton.Click();
        late.colliderButton.Click();
        Assert.Equal(0, clicks);
        Assert.Null(kit.Selected);
        Assert.Null(fx.LastKey);

        InteractiveBlockers.Counter.Remove(window);
        kit.Click(late);
        Assert.Equal(1, clicks);
        Assert.Same(late, kit.Selected);
        Assert.Equal(nameof(SoundId.ButtonClick), fx.LastKey);
    }

    [Theory]
    [InlineData(false, SoundId.ButtonClick)]
    [InlineData(true, SoundId.BuildingButtonClick)]
    public void A_collider_button_plays_the_common_click_unless_it_names_its_own(bool overrideSound, SoundId expected)
    {
        using var kit = new ClickableHubKit(0f);
        var fx = new SceneObject("FxSound").AddComponent<FxSoundController>();
        Core.Audio.FxSound = fx;
        var sound = kit.Objects[0].colliderButton.GetComponent<ColliderButtonSound>()!;
        sound.overrideButtonClickSound = overrideSound;
        sound.buttonClickSound = SoundId.BuildingButtonClick;
        kit.Click(kit.Objects[0]);
        Assert.Equal(expected.ToString(), fx.LastKey);
    }

    [Fact]
    public void A_hidden_panel_keeps_its_alpha_when_dimmed_and_a_focus_camera_tells_once_when_the_blend_to_it_ends()
    {
        using var kit = new ClickableHubKit(-4f, 4f);
        var (a, b) = (kit.Objects[0], kit.Objects[1]);
        b.Panel!.Hide(false);
        b.SetOpaque(true);
        kit.Host.Step(40);
        Assert.Equal(0f, b.Panel.Alpha);

        var focused = new List<string>();
        a.CameraFocusedOnObjectEvent += o => focused.Add(o.Owner.Name);
        b.CameraFocusedOnObjectEvent += o => focused.Add(o.Owner.Name);
        a.FocusCamera(true);
        Assert.Equal(HubClickableObject.FocusedPriority, a.focusCamera!.Priority);
        kit.Host.Step(60);
        Assert.Equal([a.Owner.Name], focused);
        kit.Host.Step(60);
        Assert.Single(focused);
        // back to the hub camera: a blend to a camera that frames no object tells nothing
        a.FocusCamera(false);
        kit.Host.Step(60);
        Assert.Single(focused);
    }

    [Fact]
    public void A_panel_follows_its_title_point_within_the_screen_and_leaves_it_when_the_point_is_behind_the_camera()
    {
        using var kit = new ClickableHubKit(0f, -3f);
        var (front, behind) = (kit.Objects[0], kit.Objects[1]);
        behind.Owner.Transform.Parent!.Position = new Vector3(0f, 0f, -40f); // behind the camera at z -18
        kit.Host.Step(2);
        var rect = (RectTransform)front.Panel!.Transform;
        var point = kit.Camera.WorldToScreenPoint(front.titlePoint.Position);
        Assert.Equal(point.X, rect.LocalPointToScreenPoint(Vector2.Zero).X, 0);
        var away = ((RectTransform)behind.Panel!.Transform).LocalPointToScreenPoint(Vector2.Zero);
        Assert.True(away.Y > 10_000f || away.Y < -10_000f, "panel at " + away);

        // a point far above the top of the screen: a building at the back, its panel out of sight...
        front.titlePoint.LocalPosition = new Vector3(0f, 30f, 0f);
        kit.Host.Step(2);
        var hidden = rect.LocalPointToScreenPoint(Vector2.Zero);
        Assert.True(hidden.Y > 10_000f || hidden.Y < -10_000f, "panel at " + hidden);
        // ...unless it is selected: then the whole panel stays in sight, below the counters along the top
        front.SetSelected(true);
        kit.Host.Step(2);
        var top = rect.LocalPointToScreenPoint(new Vector2(0f, rect.Size.Y));
        Assert.InRange(top.Y, 20f, 200f);

        // a building at the side of the view: its whole panel stays within the left and the right edge
        foreach (var side in new[] { -40f, 40f })
        {
            front.titlePoint.LocalPosition = new Vector3(side, 0f, 0f);
            kit.Host.Step(2);
            var left = rect.LocalPointToScreenPoint(new Vector2(-rect.Pivot.X * rect.Size.X, 0f)).X;
            var right = rect.LocalPointToScreenPoint(new Vector2((1f - rect.Pivot.X) * rect.Size.X, 0f)).X;
            Assert.InRange(left, 0f, Engine.Rendering.Screen.Width);
            Assert.InRange(right, 0f, Engine.Rendering.Screen.Width);
        }
    }

    [Fact]
    public void Tab_and_the_d_pad_cycle_the_active_objects_left_to_right_and_enter_uses_the_selected_one()
    {
        // made in an order that is not the screen's; the middle one is switched off
        using var kit = new ClickableHubKit(6f, -6f, 0f, 3f);
        var (right, left, middle, off) = (kit.Objects[0], kit.Objects[1], kit.Objects[2], kit.Objects[3]);
        off.Activate(false);
        var order = new List<HubClickableObject?>();
        void Press(Key key, bool shift = false)
        {
            kit.Host.Input.Press(key);
            if (shift) kit.Host.Input.Hold(Key.LeftShift, 1);
            kit.Host.Step(2);
            order.Add(kit.Selected);
        }
        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Tab, shift: true);
        Press(Key.Tab, shift: true);
        Assert.Equal([left, middle, right, left, right, middle], order);
        kit.Host.Input.HoldButton(GamepadButton.DpadRight, 1);
        kit.Host.Step(2);
        Assert.Same(right, kit.Selected);
        kit.Host.Input.HoldButton(GamepadButton.DpadLeft, 1);
        kit.Host.Step(2);
        Assert.Same(middle, kit.Selected);

        var used = new List<string>();
        middle.InteractEvent += _ => used.Add("interact");
        middle.ClickedEvent += _ => used.Add("clicked");
        // no action shown: the title answers, which toggles the selection off
        Press(Key.Enter);
        Assert.Equal(["clicked"], used);
        Assert.Null(kit.Selected);

        middle.ShowButtonsPanel(true, false);
        // from nothing, back goes to the rightmost and on to the left
        kit.Host.Input.HoldButton(GamepadButton.DpadLeft, 1);
        kit.Host.Step(2);
        Assert.Same(right, kit.Selected);
        kit.Host.Input.HoldButton(GamepadButton.DpadLeft, 1);
        kit.Host.Step(2);
        Assert.Same(middle, kit.Selected);
        kit.Host.Input.HoldButton(GamepadButton.South, 1);
        kit.Host.Step(2);
        Assert.Equal(["clicked", "interact"], used);
        Assert.Same(middle, kit.Selected);
        // B lets go
        kit.Host.Input.HoldButton(GamepadButton.East, 1);
        kit.Host.Step(2);
        Assert.Null(kit.Selected);

        // switching the selected object off lets it go too
        Press(Key.Tab);
        Assert.Same(left, kit.Selected);
        left.Activate(false);
        Assert.Null(kit.Selected);

        // objects at one place on screen take turns in their order, both ways
        middle.Activate(false);
        left.Activate(true);
        off.Activate(true);
        static float SamePlace(HubClickableObject _) => 0f;
        var turns = new List<HubClickableObject?>();
        for (int i = 0; i < 4; i++) turns.Add(kit.Controller.Cycle(1, SamePlace));
        for (int i = 0; i < 3; i++) turns.Add(kit.Controller.Cycle(-1, SamePlace));
        Assert.Equal([right, left, off, right, off, left, right], turns);
    }

    [Fact]
    public void Beside_the_hub_strip_the_keys_go_to_the_buildings_and_esc_lets_go_before_it_opens_the_settings()
    {
        using var kit = new ClickableHubKit(-4f, 4f);
        var strip = Game.Scripts.UI.Hud.HubMenuButtons.Build(UiFactory.Canvas("Hud", sortOrder: 5).Transform);
        var settings = strip.row.Owner.GetComponentInChildren<RoomPauseButton>()!;
        kit.Host.Step(2);

        kit.Host.Input.Press(Key.Tab);
        kit.Host.Step(2);
        Assert.Same(kit.Objects[0], kit.Selected);
        // the interface's focus did not move to the strip with the same key
        Assert.Null(UiEventSystem.Current.CurrentSelected);
        kit.Host.Input.Press(Key.Enter);
        kit.Host.Step(2);
        Assert.Null(UiEventSystem.Current.CurrentSelected);

        kit.Controller.Select(kit.Objects[1]);
        kit.Host.Input.Press(Key.Escape);
        kit.Host.Step(3);
        Assert.Null(kit.Selected);

        // a click on the settings button itself is not a way back: the selection stays
        kit.Controller.Select(kit.Objects[1]);
        settings.button.button.Click();
        kit.Host.Step();
        Assert.Same(kit.Objects[1], kit.Selected);

        // with no building to go to, Tab is the interface's again
        foreach (var o in kit.Objects) o.Activate(false);
        kit.Host.Input.Press(Key.Tab);
        kit.Host.Step(2);
        Assert.NotNull(UiEventSystem.Current.CurrentSelected);
    }

    [Fact]
    public void The_buttons_fade_in_and_out_and_a_show_that_interrupts_a_hide_keeps_them_on()
    {
        using var kit = new ClickableHubKit(0f);
        var o = kit.Objects[0];
        var buttons = o.Panel!.buttonPanels;
        Assert.False(buttons.ActiveSelf);
        Assert.False(o.HasMainAction);

        o.ShowButtonsPanel(true, true);
        kit.Host.Step(20);
        Assert.True(o.IsButtonsShow);
        Assert.True(o.HasMainAction);
        o.ShowButtonsPanel(false, true);
        // the hide animation switches the still shown buttons off at its end
        Assert.True(buttons.ActiveSelf);
        kit.Host.Step(20);
        Assert.False(buttons.ActiveSelf);

        o.ShowButtonsPanel(true, true);
        kit.Host.Step(20);
        o.ShowButtonsPanel(false, true);
        kit.Host.Step(5);
        o.ShowButtonsPanel(true, true);
        kit.Host.Step(30);
        Assert.True(buttons.ActiveSelf);
        Assert.Equal(1f, buttons.GetComponent<CanvasGroup>()!.Alpha);

        o.SetIsMainActionAvailable(false);
        Assert.False(o.HasMainAction);
    }

    [Fact]
    public void The_hub_is_published_while_its_controller_exists_and_its_parts_miss_no_required_reference()
    {
        using var kit = new ClickableHubKit(0f);
        Assert.Same(kit.Hub, Core.Current.Hub);
        var parts = new List<Vellum.Tools.Components.BaseBehaviour>();
        SceneObject.FindAll(parts, includeInactive: true);
        foreach (var part in parts) part.Validate();
        Assert.DoesNotContain(kit.Host.Log, l => l.message.Contains("is not set"));
        SceneObject.Destroy(kit.Hub.Owner);
        kit.Host.Step();
        Assert.Null(Core.Current.Hub);
    }
}
