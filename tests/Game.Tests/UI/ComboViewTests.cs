/*
 * Plays battles in a combat room on a headless host and reads the combo panel through
 * ComboSystemView, to pin down which battle's combo it follows and when it leaves the screen. Each
 * test makes its own CombatRoomKit, loads the current room, walks the hero into the activator and
 * only then looks up the view. Time moves through Host.Step, so what an assertion sees depends on
 * the frames stepped before it. Hits of 1e6 are large enough to kill whatever they land on.
 */
using Engine.Scenes;
using Game.Scripts.Battle;
using Game.Scripts.Battle.Combo;
using Game.Scripts.Characters.Arena;
using Game.Scripts.UI.Widgets.Combo;
using Game.Tests.Battle;
using Vellum.Tools.Hud;

namespace Game.Tests.UI;

/// <summary>The combo panel of the room HUD over two rooms of a run, each with its own battle.</summary>
public sealed class ComboViewTests
{
    [Fact]
    public void The_panel_follows_the_combo_of_the_current_battle_not_only_the_first()
    {
        // No trader between the two rooms: the second room has a battle of its own.
        using var kit = new CombatRoomKit(b =>
        {
            // One trader entry is enough to drop a whole level, and the levels that stay keep
            // their order.
            foreach (var d in b.stages.entries[1].difficulties)
                d.levels = d.levels.Where(l => !l.Entries.Any(r => r is Game.Scripts.Balance.TraderRoomBalance)).ToArray();
        });
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        var view = SceneObject.FindFirst<ComboSystemView>()!;
        var first = kit.Battle.ComboSystem;
        Assert.Same(first, view.FollowedCombo);
        Assert.Equal("Combo_TierFine_Label", view.rankLabelImage.Sprite?.Name); // the rank's own badge, not a bare frame
        kit.Run.Host.Step(60);
        // First throws on an empty list, so the 60 frames above must have brought in at least one
        // enemy.
        var enemy = BattleController.LiveEnemies.First();
        CharacterArena.Hit(enemy, 1e6f); // a trap's kill: shown as its action
        kit.Run.Host.Step();
        Assert.Equal("Trapper", view.comboActionText.Text);
        kit.Battle.ForceWin();
        kit.Run.Host.Step(70);
        var pickUp = Assert.Single(kit.Rewards.Made);
        for (int i = 0; i < pickUp.Rewards.Count; i++) pickUp.Take(i);
        // Standing on the portal for a few frames moves the run on, so the next LoadCurrentRoom
        // loads the second room.
        kit.Hero.SetPosition(kit.Room.Portals[0].Transform.Position);
        kit.Run.Host.Step(5);
        kit.LoadCurrentRoom();

        kit.WalkIntoActivator();
        // Looked up again, since the view found in the first room need not be the one now on
        // screen.
        view = SceneObject.FindFirst<ComboSystemView>()!;
        // Guards the next assertion: with one combo system shared by both battles, a panel stuck
        // on the first would pass it.
        Assert.NotSame(first, kit.Battle.ComboSystem);
        Assert.Same(kit.Battle.ComboSystem, view.FollowedCombo);
        kit.Run.Host.Step(60);
        // The first room's kill left the same word, so the text is cleared to prove that this kill
        // writes it.
        view.comboActionText.Text = "";
        CharacterArena.Hit(BattleController.LiveEnemies.First(), 1e6f);
        kit.Run.Host.Step();
        Assert.Equal("Trapper", view.comboActionText.Text);
    }

    [Fact]
    public void The_panel_leaves_when_the_hero_falls_in_the_middle_of_a_combo()
    {
        using var kit = new CombatRoomKit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        var view = SceneObject.FindFirst<ComboSystemView>()!;
        kit.Run.Host.Step(60);
        CharacterArena.Hit(BattleController.LiveEnemies.First(), 1e6f);
        kit.Run.Host.Step();
        Assert.Equal(HudState.Shown, view.panelHudElement.CurrentState);
        Assert.Equal(HudState.Shown, view.comboActionHudElement.CurrentState);
        CharacterArena.Hit(kit.Hero, 1e6f);
        kit.Run.Host.Step(30);
        Assert.Equal(HudState.Hidden, view.panelHudElement.CurrentState);
        Assert.Equal(HudState.Hidden, view.comboActionHudElement.CurrentState);
    }

    [Fact]
    public void A_won_battle_takes_the_caption_with_the_panel_and_rates_in_one_figure()
    {
        using var kit = new CombatRoomKit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        var view = SceneObject.FindFirst<ComboSystemView>()!;
        var results = view.resultView!;
        ComboRatingInfo? rating = null;
        // Subscribed before the win, because the rating is only caught from the event; it stays
        // null if the event is not raised.
        kit.Battle.ComboSystem.RatingCalculatedEvent += r => rating = r;
        kit.Run.Host.Step(60);
        CharacterArena.Hit(BattleController.LiveEnemies.First(), 1e6f);
        kit.Run.Host.Step();
        Assert.Equal(HudState.Shown, view.comboActionHudElement.CurrentState);
        kit.Battle.ForceWin();
        kit.Run.Host.Step(HudKit.Frames(0.6f)); // well before the caption's own time is up
        Assert.Equal(HudState.Hidden, view.panelHudElement.CurrentState);
        Assert.Equal(HudState.Hidden, view.comboActionHudElement.CurrentState);

        kit.Run.Host.Step(HudKit.Frames(2.6f)); // the rating counts up
        Assert.NotNull(rating);
        var points = rating!.Value.Points;
        Assert.True(points > 0f);
        // Halves go to the even neighbour, 2.5 to 2 and 3.5 to 4, so the panel has to round the
        // same way.
        Assert.Equal(MathF.Round(points, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture), results.pointsText.Text);
        Assert.True(results.pointsText.Owner.ActiveInHierarchy);
        Assert.False(results.pointsTextWithZeros.Owner.ActiveInHierarchy);
    }
}
