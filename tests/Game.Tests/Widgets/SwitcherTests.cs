/*
 * Tests a switcher, a slider with a few fixed positions, by clicking its handle, dragging along
 * its track, pressing keys and setting values from code. A Kit builds one on a canvas and keeps in
 * Raised the values its change event reports, so a test can tell a change made by the player from
 * a silent one made in code. Positions count from 0, and a switcher starts at 0. The last tests
 * cover the sound and label components placed beside the switcher and the clean-up when it is
 * destroyed.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Audio;
using Game.Scripts.Balance;
using Game.Scripts.UI.Widgets.Switchers;
using Game.Tests.Startup;
using Game.Tests.Sessions;

namespace Game.Tests.Widgets;

public sealed class SwitcherTests
{
    sealed class Kit : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly SwitcherSlider Switcher;
        public readonly List<int> Raised = new();

        /// <summary>
        /// Uses the given host or makes its own. Dispose ends the host in either case, so a caller
        /// that passes one in should leave the disposing to that host's owner.
        /// </summary>
        public Kit(int positions, HeadlessHost? host = null)
        {
            Host = host ?? StartupKit.NewHost(throwOnCallbackError: false);
            var canvas = UiFactory.Canvas("Canvas");
            Switcher = SwitcherSlider.Build("Switch", canvas.Transform, positions, new Vector2(240, 80));
            Switcher.OnValueChangedEvent += Raised.Add;
            Host.Step(2);
        }

        /// <summary>
        /// Takes the centre of the rect instead of its origin, so the click lands in the middle
        /// wherever the pivot is.
        /// </summary>
        static Vector2 Centre(RectTransform rt) => rt.LocalPointToScreenPoint(rt.Rect.Center);

        public void ClickHandle()
        {
            Host.Input.Click(Centre(Switcher.handleButton.Owner.Rect()!));
            Host.Step(3);
        }

        /// <summary>A drag along the track from its left end to a share of its length.</summary>
        public void DragTrack(float to)
        {
            // The handle's parent is the area the handle moves in, so shares of its width match
            // shares of the slider's range.
            var track = (RectTransform)Switcher.Slider.HandleRect!.Parent!;
            var r = track.Rect;
            // Starts one unit inside the left edge so that the press lands on the track.
            var from = track.LocalPointToScreenPoint(new Vector2(r.Min.X + 1, r.Center.Y));
            var end = track.LocalPointToScreenPoint(new Vector2(r.Min.X + r.Size.X * to, r.Center.Y));
            Host.Input.Drag(from, end, 8);
            Host.Step(12);
        }

        public void Press(Key key)
        {
            Host.Input.Press(key);
            Host.Step(2);
        }

        public List<string> Errors => Host.Lines(Engine.Hosting.LogType.Error);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_click_on_the_handle_steps_through_the_positions_and_wraps_raising_each_change()
    {
        using var kit = new Kit(positions: 2);
        kit.ClickHandle();
        kit.ClickHandle();
        kit.ClickHandle();
        // With two positions the steps run 0 to 1, back to 0 and to 1 again, each raised once.
        Assert.Equal(new[] { 1, 0, 1 }, kit.Raised);
        Assert.Equal(1, kit.Switcher.CurrentValue);
    }

    [Fact]
    public void Setting_a_value_from_code_is_silent_and_the_next_click_steps_on_from_it()
    {
        using var kit = new Kit(positions: 2);
        kit.Switcher.SetValue(true);
        Assert.Equal(1, kit.Switcher.CurrentValue);
        Assert.Equal(1f, kit.Switcher.Slider.Value);
        Assert.Empty(kit.Raised);
        kit.ClickHandle();
        // The click starts from the value set in code: 1 is the last position, so it wraps to 0.
        // Had the click kept a count of its own, it would have raised 1.
        Assert.Equal(new[] { 0 }, kit.Raised);
    }

    [Theory]
    [InlineData(3, "Value 3 is greater than sliders max value (2)")]
    [InlineData(-1, "Value -1 is less than sliders min value (0)")]
    public void A_value_off_the_track_is_refused_with_an_error_and_the_old_value_kept(int value, string error)
    {
        using var kit = new Kit(positions: 3);
        // Position 1 lies between the ends, so a value clamped to 2 or 0 would be told apart from
        // one that was refused.
        kit.Switcher.SetValue(1);
        kit.Switcher.SetValue(value);
        Assert.Equal(1, kit.Switcher.CurrentValue);
        Assert.Equal(1f, kit.Switcher.Slider.Value);
        Assert.Contains(kit.Errors, e => e.Contains(error));
    }

    [Fact]
    public void With_the_focus_the_arrows_move_it_and_enter_steps_on()
    {
        using var kit = new Kit(positions: 3);
        kit.Press(Key.Tab);
        Assert.Equal(kit.Switcher.Owner, UiEventSystem.Current.CurrentSelected);
        kit.Press(Key.Right);
        kit.Host.Step(30);
        kit.Press(Key.Right);
        kit.Host.Step(30);
        kit.Press(Key.Right); // at the end: stays
        kit.Host.Step(30);
        kit.Press(Key.Left);
        kit.Press(Key.Enter);
        // Right gives 1 and 2, the third Right raises nothing because arrows do not wrap, Left
        // gives 1 and Enter steps on to 2.
        Assert.Equal(new[] { 1, 2, 1, 2 }, kit.Raised);
    }

    [Fact]
    public void A_drag_along_the_track_picks_the_position_under_the_pointer()
    {
        using var kit = new Kit(positions: 3);
        kit.DragTrack(1f);
        Assert.Equal(2, kit.Switcher.CurrentValue);
        // Looks only at the last value raised, since the drag may pass position 1 on its way.
        Assert.Equal(2, kit.Raised[^1]);
        // 0.45 of a range from 0 to 2 is about 0.9, and the nearest position is 1.
        kit.DragTrack(0.45f);
        Assert.Equal(1, kit.Switcher.CurrentValue);
    }

    [Fact]
    public void Its_sound_plays_on_each_change_and_its_label_names_the_position_in_the_language_shown()
    {
        using var run = new RunKit();
        var fx = new SceneObject("FxSound").AddComponent<FxSoundController>();
        Core.Audio.FxSound = fx;
        // Not in a using, because the host belongs to run, which disposes it.
        var kit = new Kit(positions: 2, run.Host);
        var o = kit.Switcher.Owner;
        // The switcher is switched off while the sound and text components are added, so that they
        // become active with their fields already filled.
        o.SetActive(false);
        var sound = o.AddComponent<SwitcherSliderSound>();
        sound.overrideButtonClickSound = true;
        sound.buttonClickSound = SoundId.CollectGoldReward;
        var label = UiFactory.Label("Caption", o.Transform, "");
        var text = o.AddComponent<SwitcherSliderText>();
        text.targetText = label;
        // One key for each position, in order: the first names position 0, the second position 1.
        text.localizationKeys = [new LocalizationKey("ui.perks.choose"), new LocalizationKey("ui.perks.improve")];
        o.SetActive(true);
        run.Host.Step(2);
        Assert.Equal("Choose a perk", label.Text);

        kit.ClickHandle();
        Assert.Equal(SoundKeys.Of(SoundId.CollectGoldReward), fx.LastKey);
        Assert.Equal("Improve a perk", label.Text);
        Engine.Localization.Localization.CurrentLanguage = "de";
        // The label follows a change of language at once, with no step and no new click.
        Assert.Equal("Verbessere eine Gabe", label.Text);
        // Cleared so that the last check can only see a sound played by SetValue.
        fx.LastKey = null;
        kit.Switcher.SetValue(0); // silent: no click, the label stays until the player moves it
        Assert.Null(fx.LastKey);
    }

    [Fact]
    public void Destroying_the_switcher_drops_every_listener_of_its_slider()
    {
        using var kit = new Kit(positions: 2);
        var slider = kit.Switcher.Slider;
        // A listener from outside the switcher, to show that the clean-up drops all listeners and
        // not only the switcher's own.
        slider.OnValueChanged.AddListener(_ => { });
        SceneObject.Destroy(kit.Switcher);
        kit.Host.Step();
        Assert.Equal(0, slider.OnValueChanged.ListenerCount);
    }
}
