/*
 * Plays the hero's death in a battle of the second stage, and checks the death window, the offer
 * of a revive after it and what each answer costs. Kit sets up the windows and a running battle;
 * its Die method kills the hero and steps through the staged sequence until the offer is open. The
 * tests then answer by key, gamepad button or the setup's callback, step on, and read the gold,
 * the revives left and the state of the battle. The last test opens the death window by itself to
 * measure its allocations.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Models;
using Game.Scripts.Windows.Death;
using Game.Tests.Battle;
using Vellum.Tools.Buttons;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The hero's death in a run's battle: the death window, then the offer to come back for gold.</summary>
public sealed class DeathWindowsTests
{
    sealed class Kit : CombatRoomKit
    {
        public readonly WindowsManager Windows;

        public Kit()
        {
            Windows = StartupKit.NewWindowsManager();
            DeathWindows.Register();
            // The first stage is the introduction, which offers no revive: the second stage's run does.
            Run.Sessions.StartNewSessionAtStage(Run.Stage(2), StageDifficultyId.Normal);
            // Has to follow the start of the new session, as it loads the room of whichever
            // session is current.
            LoadCurrentRoom();
            WalkIntoActivator();
            // Gives the battle time to get going before a test kills the hero.
            Run.Host.Step(60);
        }

        public int Gold => Run.Currencies.GetCurrencyAmount(CurrencyId.Gold);

        /// <summary>Kills the hero and waits for the offer: the staged death (3.5 s), the check delay (1.5 s).</summary>
        public ResurrectionWindow Die()
        {
            // The frames add up to 60, 240 and 390 after the hit: the first check falls inside the
            // staged death, the second after it, and the third after the check delay too.
            CharacterArena.Hit(Hero, 1e6f);
            Assert.True(Hero.IsDead);
            Run.Host.Step(60);
            Assert.False(Windows.IsOpened<DeathWindow>()); // the camera still circles
            Run.Host.Step(180);
            // Either state will do, because the window may still be animating in on this frame.
            Assert.True(Windows.IsOpened<DeathWindow>() || Windows.IsOpening<DeathWindow>());
            Run.Host.Step(150);
            Assert.True(Windows.IsOpened<ResurrectionWindow>());
            return SceneObject.FindFirst<ResurrectionWindow>()!;
        }

        public void Press(Key key)
        {
            Run.Host.Input.Press(key);
            // The press takes effect only as the host steps, so callers can read the outcome
            // straight after this method.
            Run.Host.Step(2);
        }
    }

    /// <summary>
    /// A button without a ButtonFocusLook throws here, so a missing component cannot pass as an
    /// unfocused button.
    /// </summary>
    static bool Ringed(Component button) => button.Owner.GetComponent<ButtonFocusLook>()!.IsRingShown;

    [Fact]
    public void The_offers_buttons_click_as_they_go_down_and_their_caption_follows_the_button()
    {
        using var kit = new Kit();
        var fx = new SceneObject("FxSound").AddComponent<Game.Scripts.Audio.FxSoundController>();
        // Set before the death, so that the offer's buttons play their sounds on this controller,
        // whose LastKey is read below.
        Core.Audio.FxSound = fx;
        var window = kit.Die();
        foreach (var button in new[] { window.buyButton.button, window.cancelButton })
        {
            // Cleared for each button, so the second cannot pass on the sound left by the first.
            fx.LastKey = null;
            button.SetState(Vellum.Tools.Buttons.Button.State.Down);
            // Checked while the button is still down, before any release, which pins the click to
            // the press.
            Assert.Equal(Game.Scripts.Audio.SoundKeys.Of(Game.Scripts.Audio.SoundId.ButtonClick), fx.LastKey);
            button.SetState(Vellum.Tools.Buttons.Button.State.Normal);
        }
        var caption = window.cancelButton.Owner.Transform.Find("Text")!.Owner.GetComponent<Label>()!;
        var normal = caption.Color;
        window.cancelButton.SetState(Vellum.Tools.Buttons.Button.State.Down);
        Assert.NotEqual(normal, caption.Color);
        window.cancelButton.SetState(Vellum.Tools.Buttons.Button.State.Normal);
        Assert.Equal(normal, caption.Color);
        // The caption has to take the disabled colour from this assignment alone, as no frame is
        // stepped before the check.
        window.cancelButton.IsInteractable = false;
        Assert.Equal(window.cancelButton.Owner.GetComponent<Game.Scripts.UI.Widgets.Buttons.ButtonText>()!.disabledStateColor, caption.Color);
    }

    [Fact]
    public void Tab_shows_which_button_has_the_focus_before_enter_spends_the_gold()
    {
        using var kit = new Kit();
        // Makes sure that the price of 30 can be paid; the balance is recorded after this, so the
        // later figures are differences from it.
        kit.Run.Currencies.AddCurrency(CurrencyId.Gold, 100, CurrencyChangeReasonId.Cheats);
        var gold = kit.Gold;
        var window = kit.Die();
        Assert.False(Ringed(window.buyButton) || Ringed(window.cancelButton)); // nothing is focused until asked

        kit.Press(Key.Tab);
        Assert.True(Ringed(window.buyButton));
        Assert.False(Ringed(window.cancelButton));
        kit.Press(Key.Tab);
        Assert.False(Ringed(window.buyButton));
        Assert.True(Ringed(window.cancelButton));
        kit.Press(Key.Tab); // round to the revive again
        Assert.True(Ringed(window.buyButton));

        kit.Press(Key.Enter);
        kit.Run.Host.Step(150);
        Assert.False(kit.Hero.IsDead);
        // The revive costs 30 gold.
        Assert.Equal(gold - 30, kit.Gold);
        Assert.False(kit.Battle.IsBattleLost);
    }

    /// <summary>
    /// False answers with Escape on the keyboard, true with the gamepad's east button; both must
    /// end the run in the same way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_or_b_gives_up_the_revive_as_its_button_does(bool gamepad)
    {
        using var kit = new Kit();
        kit.Run.Currencies.AddCurrency(CurrencyId.Gold, 100, CurrencyChangeReasonId.Cheats);
        var gold = kit.Gold;
        kit.Die();
        if (gamepad)
        {
            kit.Run.Host.Input.HoldButton(GamepadButton.East, 1);
            kit.Run.Host.Step(2);
        }
        else kit.Press(Key.Escape);
        Assert.False(kit.Windows.IsOpened<ResurrectionWindow>());
        kit.Run.Host.Step(240); // the way back to the hub is staged
        Assert.True(kit.Battle.IsBattleLost);
        Assert.True(kit.Hero.IsDead);
        Assert.Equal(gold, kit.Gold); // nothing paid: the run ends as a loss
        // Giving up also closes the session, not just the battle.
        Assert.False(kit.Current.IsActive);
    }

    [Fact]
    public void A_revive_is_paid_once_and_with_none_left_a_second_death_offers_only_giving_up()
    {
        using var kit = new Kit();
        kit.Run.Currencies.AddCurrency(CurrencyId.Gold, 100, CurrencyChangeReasonId.Cheats);
        var gold = kit.Gold;
        Assert.Equal(1, kit.Current.ResurrectionsLeft);

        var window = kit.Die();
        Assert.True(window.CurrentSetup!.CanResurrect);
        Assert.True(window.buyButton.Owner.ActiveSelf);
        Assert.False(window.noReviveButton.Owner.ActiveSelf);
        // Calls what the offer was set up with directly, so this test does not depend on focus or
        // clicks.
        window.CurrentSetup.OnTryResurrect!();
        kit.Run.Host.Step(150); // the camera flies back, the hero stands up
        Assert.False(kit.Hero.IsDead);
        Assert.Equal(gold - 30, kit.Gold);
        Assert.Equal(0, kit.Current.ResurrectionsLeft);
        Assert.False(kit.Windows.IsOpened<ResurrectionWindow>());
        Assert.True(kit.Battle.IsBattleActive);
        // Without this wait the shield would stop the next hit, and Die would fail on its check
        // that the hero is dead.
        kit.Run.Host.Step(190); // the revive's shield wears off

        window = kit.Die();
        Assert.False(window.CurrentSetup!.CanResurrect);
        Assert.False(window.buyButton.Owner.ActiveSelf);
        Assert.True(window.noReviveButton.Owner.ActiveSelf);
        Assert.True(window.cancelButton.Owner.ActiveSelf);
        // Asked anyway (a stale window, a second click): nothing is paid and the count stays at 0.
        window.CurrentSetup.OnTryResurrect!();
        // As many frames as the first revive needed, so a second one granted by mistake would have
        // had time to show.
        kit.Run.Host.Step(150);
        Assert.True(kit.Hero.IsDead);
        Assert.Equal(gold - 30, kit.Gold);
        Assert.Equal(0, kit.Current.ResurrectionsLeft);
    }

    [Fact]
    public void The_death_window_allocates_nothing_while_its_title_and_phrase_fade_in()
    {
        using var kit = new GameTestSupport.RunKit();
        StartupKit.NewWindowsManager();
        Core.Windows.Opener = new Game.Scripts.Windows.WindowOpenersManager();
        DeathWindows.Register();
        // Drawn as the window draws it: a hidden text's mesh is only asked for once it shows.
        var list = new UiDrawList();
        // Steps and draws in turn, building into the one list made above, so the measured frames
        // do not create a list of their own.
        void Frames(int n) { for (int i = 0; i < n; i++) { kit.Host.Step(); list.Build(UiSystem.Current); } }
        Core.Windows.Opener.OpenDefaultWindow(Game.Scripts.Windows.WindowId.Death);
        // Warms the window up, so that allocations made on opening and first drawing fall before
        // the measurement starts.
        Frames(30);
        var window = SceneObject.FindFirst<DeathWindow>()!;
        // Proves that the title's fade is still ahead and so falls inside the measured frames.
        Assert.Equal(0f, window.titleGroup.Alpha);
        // Counts this thread's allocations only, so the host has to step on the thread that runs
        // the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(180); // the title shows at 2 s, the phrase at 2.5 s
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this the test could pass on a window that had stopped before its phrase
        // appeared.
        Assert.Equal(1f, window.phraseGroup.Alpha);
    }
}
