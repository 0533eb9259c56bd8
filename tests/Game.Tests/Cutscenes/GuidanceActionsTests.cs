/*
 * Runs the actions that guide the player, give rewards or change scene objects, each inside a real
 * cutscene in a CutsceneKit. Play activates a cutscene built from the given actions and steps far
 * enough for instant ones to finish. The tests then look at the view, the models, the registered
 * objects, the logged errors and the event list. An action that cannot find its object must not
 * stop the cutscene, so two events, started and completed, show that it went on.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.Conditions;
using Game.Scripts.Cutscenes.View;
using Game.Scripts.Rewards;
using Vellum.Tools.Interactive;
using static Game.Tests.Cutscenes.CutsceneKit;

namespace Game.Tests.Cutscenes;

/// <summary>The guidance, progression and scene-object actions run inside a cutscene.</summary>
public sealed class GuidanceActionsTests
{
    static CutsceneView ViewOf(CutsceneKit kit) => (CutsceneView)kit.Controller.view!;

    /// <summary>
    /// The frame before activation lets the kit settle, and the two after it cover the choice of
    /// the cutscene and its start. Actions that end at once are over on return, a delay is still
    /// running. A test may call this twice, with a different id each time.
    /// </summary>
    static void Play(CutsceneKit kit, string id, params CutsceneAction[] actions)
    {
        kit.Host.Step(1);
        kit.Model.ActivateCutscene(Cutscene(id, actions));
        kit.Host.Step(2);
    }

    [Fact]
    public void A_tap_on_a_registered_object_resets_the_input_shows_the_hand_and_goes_on_at_once_and_a_plain_popup_stays()
    {
        using var kit = new CutsceneKit();
        var resets = 0;
        kit.Controller.InputResetRequestedEvent += () => resets++;
        var view = ViewOf(kit);
        Registered("Target");
        Play(kit, "Cut_Tap",
            new ShowTapPointerCutsceneAction { objectId = "Target", moveFrom = DirectionType.Up },
            new ShowPopupCutsceneAction { setup = new() { textKey = new LocalizationKey("guide.room.walk") } },
            new DelayCutsceneAction { delay = 5f });

        // Three performed actions mean that the first two have ended, since the delay is the
        // third. The logged errors serve as the message should one of them have failed.
        Assert.True(3 == kit.Performed().Count, string.Join("\n", kit.Errors())); // the tap and the popup ended at once
        Assert.True(resets >= 3, $"{resets} input resets: the start, the tap and the popup each ask for one");
        // The hand and the popup outlive the actions that showed them, as the cutscene is already
        // in its delay here.
        Assert.True(view.objectPointer.IsHandShown);
        Assert.True(view.popup.IsActive);
    }

    /// <summary>
    /// Blocking does not add up: two blocks need one unblock, not two.
    /// </summary>
    [Fact]
    public void Blocking_twice_and_unblocking_once_gives_the_controls_back()
    {
        using var kit = new CutsceneKit();
        Play(kit, "Cut_Block",
            new SetInteractiveCutsceneAction { isInteractive = false },
            new SetInteractiveCutsceneAction { isInteractive = false },
            new DelayCutsceneAction { delay = 1f });
        Assert.True(InteractiveBlockers.Counter.Any);
        // Ninety frames outlast the 1 s delay, so the first cutscene has completed and the second
        // can start at once.
        kit.Host.Step(90);
        Assert.True(InteractiveBlockers.Counter.Any); // the cutscene's end alone does not unblock

        Play(kit, "Cut_Unblock", new SetInteractiveCutsceneAction { isInteractive = true });
        Assert.False(InteractiveBlockers.Counter.Any);
    }

    [Fact]
    public void Earned_keys_with_no_building_to_fly_to_say_so_and_the_cutscene_goes_on()
    {
        using var kit = new CutsceneKit();
        Play(kit, "Cut_Keys", new ShowEarnedChestKeysCutsceneAction { buildingObjectId = "Building_Nowhere" });
        Assert.Contains(kit.Errors(), e => e.Contains("Building_Nowhere", StringComparison.Ordinal));
        Assert.Equal(["started Cut_Keys", "completed Cut_Keys"], kit.Events);
    }

    [Fact]
    public void No_keys_earned_flies_nothing_and_takes_half_the_time()
    {
        using var kit = new CutsceneKit();
        Registered("Building_KeyMaster");
        Play(kit, "Cut_NoKeys", new ShowEarnedChestKeysCutsceneAction { buildingObjectId = "Building_KeyMaster", duration = 2f });
        // With no keys earned the 2 s duration becomes 1 s. After 50 frames the cutscene has just
        // its start event, and 20 more take it past the halved time, well before the full one.
        kit.Host.Step(50);
        Assert.Single(kit.Events);
        kit.Host.Step(20); // past 1 s
        Assert.Equal(["started Cut_NoKeys", "completed Cut_NoKeys"], kit.Events);
    }

    [Fact]
    public void An_inactive_object_is_found_and_shown_and_hiding_an_unknown_id_changes_nothing()
    {
        using var kit = new CutsceneKit();
        var hidden = Registered("Gate");
        hidden.SetActive(false); // no longer registered
        // Three cases in one run: an inactive object is found and shown, hiding an unknown id
        // passes, and showing an unknown id logs an error.
        Play(kit, "Cut_Show",
            new SetObjectActiveCutsceneAction { objectId = "Gate", isActive = true },
            new SetObjectActiveCutsceneAction { objectId = "Nobody", isActive = false },
            new SetObjectActiveCutsceneAction { objectId = "Nowhere", isActive = true });
        Assert.True(hidden.ActiveSelf);
        Assert.Contains(kit.Errors(), e => e.Contains("There is no object with id \"Nowhere\"", StringComparison.Ordinal));
        Assert.Equal(2, kit.Events.Count); // it went on past the missing one
    }

    [Fact]
    public void An_object_moves_onto_its_target_only_once_both_are_there()
    {
        using var kit = new CutsceneKit();
        var target = Registered("Mark", o => o.Transform.Position = new Vector3(4, 0, 2));
        Play(kit, "Cut_Move", new MoveObjectCutsceneAction { objectId = "Crate", targetPositionObjectId = "Mark" });
        // The target is there but the crate is not, so the action is still waiting and the start
        // is the one event.
        Assert.Single(kit.Events);
        // Registering the crate is what resumes the action: it moves the crate and completes the
        // cutscene within this call, with no frame stepped.
        var crate = Registered("Crate");
        Assert.Equal(target.Transform.Position, crate.Transform.Position);
        Assert.Equal(2, kit.Events.Count);
    }

    [Fact]
    public void Given_rewards_reach_the_player_from_the_cutscene()
    {
        using var kit = new CutsceneKit();
        // Compared with the amount held before, as the starting balance may not be zero.
        var before = Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        Play(kit, "Cut_Gift", new GiveRewardsCutsceneAction { rewards = [new CurrencyReward { currencyId = CurrencyId.Gold, amount = 25 }] });
        Assert.Equal(before + 25, Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Gold));
    }

    [Theory]
    [InlineData("give none", "Give ")]
    [InlineData("give two", "Give Currency, Currency")]
    [InlineData("interactive", "Set Interactive = False")]
    [InlineData("active", "Set \"Gate\" active = True")]
    [InlineData("point", "Dark except \"<10, -20>\"")]
    [InlineData("tap", "Show Tap on \"Controls_Melee\"")]
    [InlineData("resurrections", "Set Resurrections = 2")]
    [InlineData("keys", "Show Earned Chest Keys")]
    public void Each_action_names_itself_for_the_log(string which, string label)
    {
        // Labels are read from bare actions, with no host or cutscene running, so a label must
        // cope with fields left at their defaults: without rewards it is the word and its space,
        // with nothing after. The last arm serves "keys".
        CutsceneAction action = which switch
        {
            "give none" => new GiveRewardsCutsceneAction(),
            "give two" => new GiveRewardsCutsceneAction { rewards = [new CurrencyReward(), new CurrencyReward()] },
            "interactive" => new SetInteractiveCutsceneAction(),
            "active" => new SetObjectActiveCutsceneAction { objectId = "Gate", isActive = true },
            "point" => new DarkenScreenExceptPointCutsceneAction { position = new Vector2(10, -20) },
            "tap" => new ShowTapPointerCutsceneAction { objectId = "Controls_Melee" },
            "resurrections" => new SetResurrectionsLeftCutsceneAction { resurrectionsLeft = 2 },
            _ => new ShowEarnedChestKeysCutsceneAction(),
        };
        Assert.Equal(label, action.Label);
    }

    [Fact]
    public void A_wait_on_any_of_several_conditions_one_met_already_ends_cleanly()
    {
        using var kit = new CutsceneKit();
        // Both alternatives hold from the outset, and still the wait must end once: the list
        // allows a single completion, after the short delay that follows.
        Play(kit, "Cut_Any",
            new WaitConditionsCutsceneAction { conditions = [new AnyCondition { anyOfConditions = [new IsTrueCondition(), new IsTrueCondition()] }] },
            new DelayCutsceneAction { delay = 0.1f });
        kit.Host.Step(30);
        Assert.Equal(["started Cut_Any", "completed Cut_Any"], kit.Events);
        Assert.Empty(kit.Errors());
    }
}
