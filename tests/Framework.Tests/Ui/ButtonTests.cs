/*
 * Checks the button family: plain and holdable buttons, toggles, and the handlers that turn button
 * state into sprites, colours, positions and sizes. Tests reach a button either through simulated
 * mouse input, which needs frames stepped to take effect, or by calling its OnPointer methods
 * directly, which act at once. Record and RecordHold write events into one list, so many
 * assertions compare order as well as content. Where start-up matters, the object is switched off
 * while components are added and configured, then switched on so they start with the finished
 * set-up.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Buttons;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;
using Button = Vellum.Tools.Buttons.Button;
using Toggle = Vellum.Tools.Buttons.Toggle;

namespace Framework.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// Subscribes one shared list to the state, press, release and click events, so their relative
    /// order is kept. States are logged by enum name, such as "Down", and events in lower case.
    /// Only what happens after the call is logged, which is why most tests step once before
    /// recording.
    /// </summary>
    static List<string> Record(Button b)
    {
        var log = new List<string>();
        b.StateChangedEvent += s => log.Add(s.ToString());
        b.PressedEvent += () => log.Add("pressed");
        b.ReleasedEvent += () => log.Add("released");
        b.ClickedEvent += () => log.Add("clicked");
        return log;
    }

    [Fact]
    public void A_tap_goes_down_then_back_to_normal_and_clicks()
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton();
        ui.Step();
        var log = Record(b);
        ui.Click(b);
        // The state changes before the matching event fires: Down comes before pressed, Normal
        // before released, and the click is last.
        Assert.Equal(new[] { "Down", "pressed", "Normal", "released", "clicked" }, log);
        Assert.Equal(Button.State.Normal, b.CurrentState);
    }

    [Fact]
    public void Leaving_with_the_pointer_down_shows_normal_and_coming_back_shows_down()
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton();
        ui.Step();
        var log = Record(b);
        var over = UiTestScene.ScreenOf(b);
        var away = over + new Vector2(400, 0);
        ui.Host.Input.MoveMouse(over);
        // The hold of 6 frames outlasts the three single steps below, so the moves away and back
        // happen with the button still pressed. The release then falls within the final five
        // steps, while the pointer is away.
        ui.Host.Input.HoldMouse(0, 6);
        ui.Step();
        Assert.Equal(Button.State.Down, b.CurrentState);
        ui.Host.Input.MoveMouse(away);
        ui.Step();
        Assert.Equal(Button.State.Normal, b.CurrentState);
        ui.Host.Input.MoveMouse(over);
        ui.Step();
        Assert.Equal(Button.State.Down, b.CurrentState);
        ui.Host.Input.MoveMouse(away);
        ui.Step(5);
        // Coming back restores Down without a second "pressed": the state follows the pointer,
        // while the press is reported once per hold.
        Assert.Equal(new[] { "Down", "pressed", "Normal", "Down", "Normal", "released" }, log); // released away: no click
    }

    [Fact]
    public void While_a_blocker_is_held_press_and_click_are_refused_but_release_still_reports()
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton();
        ui.Step();
        var log = Record(b);
        InteractiveBlockers.Counter.Add("cutscene");
        ui.Click(b);
        // No "Down" or "Normal" appears either, so a refused press leaves the state alone. The
        // release is still reported, so a listener can get "released" with no "pressed" before it.
        Assert.Equal(new[] { "released" }, log);
        Assert.Equal(Button.State.Normal, b.CurrentState);

        InteractiveBlockers.Counter.Remove("cutscene");
        // Drops the earlier "released" so that the last assertion sees only what follows the
        // unblocking.
        log.Clear();
        ui.Host.Input.MoveMouse(Vector2.Zero); // leave and come back, as a finger would
        ui.Step();
        ui.Click(b);
        Assert.Contains("clicked", log);
    }

    /// <summary>
    /// One finger gets through with multitouch off, two are refused with it off, and two get
    /// through with it on. Press and click must agree in each case.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    public void A_second_finger_on_the_screen_refuses_input_unless_multitouch_is_allowed(int touches, bool allowMultitouch, bool reacts)
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton();
        b.isAllowMultitouch = allowMultitouch;
        ui.Step();
        var log = Record(b);
        // Replaces the static touch count, so the mouse click below is judged as if that many
        // fingers were on the screen.
        Button.TouchCountSource = () => touches;
        ui.Click(b);
        Assert.Equal(reacts, log.Contains("pressed"));
        Assert.Equal(reacts, log.Contains("clicked"));
    }

    [Fact]
    public void Other_mouse_buttons_are_ignored()
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton();
        ui.Step();
        var log = Record(b);
        ui.Host.Input.MoveMouse(UiTestScene.ScreenOf(b));
        ui.Step();
        // Holds mouse button 1 rather than 0. Four steps cover both its press and its release, and
        // because recording began before the pointer arrived, the empty log also shows that
        // hovering alone raises none of these events.
        ui.Host.Input.HoldMouse(1, 2);
        ui.Step(4);
        Assert.Empty(log);
    }

    [Fact]
    public void Switching_interactability_off_forgets_the_pointer()
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton();
        ui.Step();
        ui.Host.Input.MoveMouse(UiTestScene.ScreenOf(b));
        ui.Host.Input.HoldMouse(0, 10);
        ui.Step(2);
        Assert.Equal(Button.State.Down, b.CurrentState);
        // Disabling takes effect at once, without a step, and clears what the button remembers of
        // the pointer. Re-enabling therefore gives Normal rather than Down although the mouse is
        // still held over it.
        b.IsInteractable = false;
        Assert.Equal(Button.State.Disabled, b.CurrentState);
        b.IsInteractable = true;
        Assert.Equal(Button.State.Normal, b.CurrentState); // still held and inside, but forgotten
        var log = Record(b);
        // Runs past the rest of the 10-frame hold, so neither the continued hold nor its release
        // may count as a new press.
        ui.Step(12);
        Assert.DoesNotContain("pressed", log);
    }

    [Fact]
    public void A_button_built_not_interactable_starts_disabled_and_its_handlers_show_it()
    {
        using var ui = new UiTestScene();
        var o = UiObject.Create("B", ui.Root);
        // Switched off first, so isInteractable and disabledColor are in place before the
        // components start. The button must then come up Disabled and its image coloured, with no
        // frame stepped.
        o.SetActive(false);
        var img = o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.isInteractable = false;
        var skin = o.AddComponent<ButtonImage>();
        skin.disabledColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        o.SetActive(true);
        Assert.Equal(Button.State.Disabled, b.CurrentState);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), img.Color);
    }

    [Fact]
    public void Destruction_drops_state_and_click_listeners_but_keeps_press_and_release()
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton();
        var log = Record(b);
        SceneObject.Destroy(b);
        // Lets the destruction run before the handlers are called by hand.
        ui.Step();
        var e = new PointerEventData();
        b.OnPointerEnter(e);
        b.OnPointerDown(e);
        b.OnPointerUp(e);
        b.OnPointerClick(e);
        // The missing "Down", "Normal" and "clicked" show that those listeners were dropped, while
        // the press and release listeners still answer on a destroyed button.
        Assert.Equal(new[] { "pressed", "released" }, log);
    }

    // ---- holding ----

    static List<string> RecordHold(HoldableButton b, List<float>? progress = null)
    {
        var log = Record(b);
        b.HoldStartedEvent += () => log.Add("hold-started");
        b.HoldCompletedEvent += () => log.Add("hold-completed");
        b.HoldCanceledEvent += () => log.Add("hold-canceled");
        if (progress != null) b.HoldProgressEvent += progress.Add;
        return log;
    }

    [Fact]
    public void A_full_hold_completes_once_swallows_its_click_and_the_next_tap_clicks_again()
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton<HoldableButton>();
        b.isHoldAllowed = true;
        b.holdTime = 0.5f;
        ui.Step();
        var progress = new List<float>();
        var log = RecordHold(b, progress);
        ui.Host.Input.MoveMouse(UiTestScene.ScreenOf(b));
        // The 45-frame hold is longer than the 0.5 second hold time, and 50 steps also take in the
        // release, where the click has to be swallowed.
        ui.Host.Input.HoldMouse(0, 45);
        ui.Step(50);
        Assert.Equal(1, log.Count(x => x == "hold-completed"));
        Assert.DoesNotContain("clicked", log);
        Assert.DoesNotContain("hold-canceled", log);
        // Progress is reported about once per frame until completion: 25 to 31 reports over half a
        // second fit frames of about a sixtieth of a second. The range leaves room for where the
        // first and last reports fall.
        Assert.InRange(progress.Count, 25, 31);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        // Comparing the list with its sorted copy shows that progress never falls.
        Assert.Equal(progress.OrderBy(p => p), progress);

        log.Clear();
        ui.Click(b);
        // Swallowing applies to the completed hold only. This short tap starts a hold, cancels it
        // on release and then clicks, with the cancel reported before the click.
        Assert.Equal(new[] { "Down", "pressed", "hold-started", "Normal", "released", "hold-canceled", "clicked" }, log);
    }

    [Fact]
    public void A_hold_completes_while_the_game_is_paused()
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton<HoldableButton>();
        b.isHoldAllowed = true;
        ui.Step();
        var log = RecordHold(b);
        // A hold has to advance on unscaled time, since scaled time stands still here. The scale
        // is static, so the finally block restores it even when a step throws.
        Time.TimeScale = 0f;
        try
        {
            ui.Host.Input.MoveMouse(UiTestScene.ScreenOf(b));
            ui.Host.Input.HoldMouse(0, 45);
            ui.Step(50);
        }
        finally { Time.TimeScale = 1f; }
        Assert.Contains("hold-completed", log);
    }

    /// <summary>
    /// With holds allowed, 10 frames start a hold that the release cancels. With holds off there is
    /// no start and, even after 45 frames, no completion, yet the release still reports a cancel.
    /// Listeners must therefore accept "hold-canceled" without "hold-started".
    /// </summary>
    [Theory]
    [InlineData(true, 10, "hold-started,hold-canceled,clicked")]
    [InlineData(false, 10, "hold-canceled,clicked")]
    [InlineData(false, 45, "hold-canceled,clicked")]
    public void Releasing_before_a_hold_completes_cancels_it_and_clicks(bool holdAllowed, int frames, string expected)
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton<HoldableButton>();
        b.isHoldAllowed = holdAllowed;
        ui.Step();
        var log = RecordHold(b);
        ui.Host.Input.MoveMouse(UiTestScene.ScreenOf(b));
        ui.Host.Input.HoldMouse(0, frames);
        // Three extra steps leave time for the release and its events.
        ui.Step(frames + 3);
        // Filters out state, press and release entries, so the expected text names only hold
        // events and the click.
        Assert.Equal(expected.Split(','), log.Where(x => x.StartsWith("hold") || x == "clicked"));
    }

    // ---- toggles ----

    [Fact]
    public void Clicks_flip_the_toggle_and_writes_report_only_changes()
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton();
        var toggle = b.Owner.AddComponent<Toggle>();
        ui.Step();
        var seen = new List<bool>();
        toggle.IsOnChangedEvent += seen.Add;
        ui.Click(b);
        ui.Click(b);
        toggle.IsOn = false;
        toggle.IsOn = true;
        // The two clicks give true and then false. Writing false again changes nothing and is not
        // reported, and writing true is, so four actions leave three entries.
        Assert.Equal(new[] { true, false, true }, seen);
    }

    /// <summary>
    /// Keeps only the latest look asked for, so a test can read which of the three display methods
    /// ran last.
    /// </summary>
    sealed class ShownLook : ToggleStateHandler
    {
        public string Last = "";
        protected override void DisplayNormalState() => Last = "normal";
        protected override void DisplayDownState() => Last = "down";
        protected override void DisplayDisabledState() => Last = "disabled";
    }

    /// <summary>
    /// The look is "down" when exactly one of "toggle on" and "button held" is true: off and held
    /// gives down, on and held gives normal. Disabled wins over both, whatever the toggle says.
    /// </summary>
    [Theory]
    [InlineData(false, "up", "normal")]
    [InlineData(false, "held", "down")]
    [InlineData(true, "up", "down")]
    [InlineData(true, "held", "normal")]
    [InlineData(false, "disabled", "disabled")]
    [InlineData(true, "disabled", "disabled")]
    public void A_toggle_look_combines_its_state_with_the_buttons(bool isOn, string button, string look)
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton();
        var toggle = b.Owner.AddComponent<Toggle>();
        var shown = b.Owner.AddComponent<ShownLook>();
        // For the row that is off and up, nothing changes after this step, so "normal" must
        // already have been shown during start-up.
        ui.Step();
        toggle.IsOn = isOn;
        var e = new PointerEventData();
        // The enter is sent before the press because a button shows Down only while the pointer is
        // inside it.
        if (button == "held") { b.OnPointerEnter(e); b.OnPointerDown(e); }
        if (button == "disabled") b.IsInteractable = false;
        Assert.Equal(look, shown.Last);
    }

    // ---- state handlers ----

    [Fact]
    public void Image_content_and_size_handlers_follow_the_states()
    {
        using var ui = new UiTestScene();
        var up = new Sprite("Up", new UiTexture("t", 4, 4), new Rect(0, 0, 4, 4));
        var down = new Sprite("Down", up.Texture, new Rect(0, 0, 2, 2));
        var off = new Sprite("Off", up.Texture, new Rect(2, 2, 2, 2));
        var o = UiObject.Create("B", ui.Root);
        o.SetActive(false);
        var img = o.AddComponent<Image>();
        img.Sprite = up;
        img.Color = new Color(0.2f, 0.4f, 0.8f);
        var content = UiObject.Create("Content", o.Rect);
        content.Rect.AnchoredPosition = new Vector2(5, 10);
        content.Rect.SizeDelta = new Vector2(50, 20);
        var b = o.AddComponent<Button>();
        var image = o.AddComponent<ButtonImage>();
        image.downStateSprite = down;
        image.disabledSprite = off;
        var move = o.AddComponent<ButtonContent>();
        move.targetContentTransform = content.Rect;
        var size = o.AddComponent<ButtonContentSize>();
        size.targetContentTransform = content.Rect;
        // Size settings are added to the resting size, not used in place of it: 50 - 4 = 46 and 20
        // - 2 = 18 while down, 50 + 10 = 60 and 20 + 0 = 20 while disabled.
        size.downedStateSizeDelta = new Vector2(-4, -2);
        size.disabledStateSizeDelta = new Vector2(10, 0);
        o.SetActive(true);

        var e = new PointerEventData();
        b.OnPointerEnter(e);
        b.OnPointerDown(e);
        Assert.Same(down, img.OverrideSprite);
        // No pressed colour or content offset is set above, so this grey and the drop from y 10 to
        // y 4 come from the handlers' defaults.
        Assert.Equal(Color.FromBytes(200, 200, 200, 128), img.Color);
        Assert.Equal(new Vector2(5, 4), content.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(46, 18), content.Rect.SizeDelta);

        b.OnPointerUp(e);
        // Release must bring back the starting values exactly: the image's own sprite and colour,
        // and the content's position and size.
        Assert.Null(img.OverrideSprite);
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f), img.Color);
        Assert.Equal(new Vector2(5, 10), content.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(50, 20), content.Rect.SizeDelta);

        b.IsInteractable = false;
        Assert.Same(off, img.OverrideSprite);
        Assert.Equal(new Vector2(5, 10), content.Rect.AnchoredPosition);
        // Worked out from the resting width of 50, not from the pressed 46, so changes of state do
        // not pile up. The position stays at rest, as only the pressed state moves the content.
        Assert.Equal(new Vector2(60, 20), content.Rect.SizeDelta);
    }

    [Fact]
    public void A_button_image_left_unset_uses_the_image_and_sprite_of_its_object()
    {
        using var ui = new UiTestScene();
        var sprite = new Sprite("Plate", new UiTexture("t", 2, 2), new Rect(0, 0, 2, 2));
        var o = UiObject.Create("B", ui.Root);
        o.SetActive(false);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        var b = o.AddComponent<Button>();
        var handler = o.AddComponent<ButtonImage>();
        o.SetActive(true);
        // With no target set, the handler picks the Image on its own object when it starts.
        Assert.Same(img, handler.targetImage);
        b.IsInteractable = false;
        // With no disabled sprite set, the override falls back to the sprite the image already
        // had.
        Assert.Same(sprite, img.OverrideSprite);
    }

    [Fact]
    public void Skins_swap_at_run_time_and_show_the_current_state()
    {
        using var ui = new UiTestScene();
        var tex = new UiTexture("t", 2, 2);
        var plain = new Sprite("Plain", tex, new Rect(0, 0, 1, 1));
        var gold = new Sprite("Gold", tex, new Rect(1, 1, 1, 1));
        var goldDown = new Sprite("GoldDown", tex, new Rect(0, 1, 1, 1));
        var o = UiObject.Create("Tab", ui.Root);
        o.SetActive(false);
        var img = o.AddComponent<Image>();
        img.Sprite = plain;
        var b = o.AddComponent<Button>();
        var skins = o.AddComponent<ButtonSkins>();
        skins.targetImage = img;
        o.SetActive(true);
        // The default skin is current from the start, and the white and half-grey colours checked
        // next are its normal and disabled ones.
        Assert.Same(skins.defaultSkin, skins.CurrentSkin);
        Assert.Equal(Color.White, img.Color);
        b.IsInteractable = false;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), img.Color);
        b.IsInteractable = true;

        var selected = new ButtonSkins.Skin();
        selected.normal.sprite = gold;
        selected.normal.color = new Color(1f, 0.9f, 0.4f);
        selected.down.sprite = goldDown;
        // Applied while the button is enabled and at rest, so the new normal look must appear at
        // once, without waiting for a change of state.
        skins.ApplySkin(selected);
        // A skin's normal sprite replaces the image's base sprite and leaves the override empty;
        // the pressed sprite goes into the override instead.
        Assert.Same(gold, img.Sprite);
        Assert.Null(img.OverrideSprite);
        Assert.Equal(new Color(1f, 0.9f, 0.4f), img.Color);
        var e = new PointerEventData();
        b.OnPointerEnter(e);
        b.OnPointerDown(e);
        Assert.Same(goldDown, img.OverrideSprite);
    }

    [Fact]
    public void Toggle_image_shows_on_as_the_pressed_sprite_and_greys_when_disabled()
    {
        using var ui = new UiTestScene();
        var on = new Sprite("On", new UiTexture("t", 2, 2), new Rect(0, 0, 2, 2));
        var o = UiObject.Create("Switch", ui.Root);
        o.SetActive(false);
        var img = o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        var toggle = o.AddComponent<Toggle>();
        var look = o.AddComponent<ToggleImage>();
        look.downStateSprite = on;
        o.SetActive(true);
        Assert.Null(img.OverrideSprite);
        // Switching on shows the pressed sprite without any pointer input, and the colour stays
        // white.
        toggle.IsOn = true;
        Assert.Same(on, img.OverrideSprite);
        Assert.Equal(Color.White, img.Color);
        b.IsInteractable = false;
        // The toggle is still on here, but disabled takes precedence: the override is cleared and
        // the image turns grey.
        Assert.Null(img.OverrideSprite);
        Assert.Equal(Color.FromBytes(200, 200, 200, 128), img.Color);
    }

    [Fact]
    public void Toggle_content_sinks_while_on_or_pressed_rises_when_pressed_while_on_and_rests_when_disabled()
    {
        using var ui = new UiTestScene();
        var o = UiObject.Create("Switch", ui.Root);
        o.SetActive(false);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        var toggle = o.AddComponent<Toggle>();
        var content = UiObject.Create("Content", o.Rect);
        content.Rect.AnchoredPosition = new Vector2(10, 20);
        var look = o.AddComponent<ToggleContent>();
        look.targetContentTransform = content.Rect;
        o.SetActive(true);
        var e = new PointerEventData();
        // Collects five positions in turn: off at rest, off and pressed, on and released, on and
        // pressed, on and disabled.
        var seen = new List<Vector2> { content.Rect.AnchoredPosition };
        b.OnPointerEnter(e);
        b.OnPointerDown(e);
        seen.Add(content.Rect.AnchoredPosition);
        b.OnPointerUp(e);
        toggle.IsOn = true;
        seen.Add(content.Rect.AnchoredPosition);
        // Needs no new enter, because no exit was sent and the pointer still counts as inside.
        b.OnPointerDown(e);
        seen.Add(content.Rect.AnchoredPosition);
        b.OnPointerUp(e);
        b.IsInteractable = false;
        seen.Add(content.Rect.AnchoredPosition);
        // Sinking lowers y by the default 6, from 20 to 14, and leaves x alone.
        Vector2 rest = new(10, 20), sunk = new(10, 14);
        Assert.Equal([rest, sunk, sunk, rest, rest], seen);
    }

    [Fact]
    public void Button_graphics_grey_the_colour_changer_while_disabled()
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton();
        var caption = ButtonFactory.GetCaption(b)!;
        var changer = b.Owner.AddComponent<GraphicsColorChanger>();
        // Only the graphic is given, so the disabled colour checked below comes from defaults.
        changer.states.Add(new GraphicsColorChanger.GraphicColorInfo { graphic = caption });
        // Added after the changer has its entry and while the object is active, so the handler
        // must also work when attached to a running button.
        b.Owner.AddComponent<ButtonGraphics>();
        b.IsInteractable = false;
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 0.5f), caption.Color);
        b.IsInteractable = true;
        Assert.Equal(Color.White, caption.Color);
    }

    [Fact]
    public void Destroying_the_button_before_its_handlers_is_safe()
    {
        using var ui = new UiTestScene();
        var b = ui.MakeButton();
        var toggle = b.Owner.AddComponent<Toggle>();
        b.Owner.AddComponent<ShownLook>();
        // Destroys only the button component and steps, so the toggle and its look live on without
        // it until their object is destroyed in turn. Their own teardown must then log no error.
        SceneObject.Destroy(b);
        ui.Step();
        SceneObject.Destroy(b.Owner);
        ui.Step();
        Assert.True(toggle.IsDestroyed);
        Assert.Empty(ui.Host.Lines(LogType.Error));
    }
}
