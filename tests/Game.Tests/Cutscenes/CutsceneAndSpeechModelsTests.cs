/*
 * Checks what the cutscene and speech models keep in their profiles and how that steers later
 * choices. The cutscene tests set activation conditions, step the host and compare the model's
 * answers with the stored ids, one of them across a restart. The speech tests report speeches
 * through OnSpeechMade, then ask for a suitable one or watch conditions that depend on what was
 * said. Both models are reached through Core, so a CutsceneKit has to exist first.
 */
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Conditions;
using Game.Scripts.Models.Cutscenes;
using Game.Scripts.Models.Speeches;
using Vellum.Conditions;
using static Game.Tests.Cutscenes.CutsceneKit;

namespace Game.Tests.Cutscenes;

/// <summary>What the two models remember: cutscenes over a restart, speeches by repeat rule and priority.</summary>
public sealed class CutsceneAndSpeechModelsTests
{
    [Fact]
    public void A_cutscene_active_when_the_game_stopped_is_completed_resumed_or_dropped_at_the_next_start()
    {
        var never = Cutscene("Cut_Never");
        // The long delay keeps a started cutscene active while the test looks at it.
        var auto = Cutscene("Cut_Auto", new Game.Scripts.Balance.Cutscenes.Actions.DelayCutsceneAction { delay = 100f });
        auto.autoCompleteAfterRestart = true;
        var resumed = Cutscene("Cut_Resumed", new Game.Scripts.Balance.Cutscenes.Actions.DelayCutsceneAction { delay = 100f });
        var dropped = Cutscene("Cut_Dropped");
        // None of the three may start by itself before the profile is edited, so all wait on a
        // cutscene that is not yet completed.
        foreach (var c in new[] { auto, resumed, dropped }) c.activationConditions = [new IsCutsceneCompletedCondition { cutscene = never }];
        using var kit = new CutsceneKit(auto, resumed, dropped);
        var profile = kit.Model.Profile!;
        // Written straight into the profile to imitate a game stopped in the middle. "Cut_Gone"
        // has no cutscene in the balance and must disappear from the list at the next start.
        profile.ActiveCutsceneIds.AddRange(["Cut_Auto", "Cut_Resumed", "Cut_Dropped", "Cut_Gone"]);
        profile.CompletedCutsceneIds.Add("Cut_Never"); // the conditions hold for all three from now on
        // The dropped one's conditions no longer hold at the next start.
        dropped.activationConditions = [new IsCutsceneCompletedCondition { cutscene = dropped }];

        // Saves the edited profile and clears the recorded events, so what is checked below comes
        // from the new launch.
        kit.Restart();
        kit.Host.Step(2);

        var model = kit.Model;
        Assert.True(model.IsCutsceneCompleted(auto));
        Assert.True(model.IsCutsceneActive(resumed));
        Assert.False(model.IsCutsceneActive(dropped));
        // Dropped does not mean lost: the cutscene is observed again and can start once its
        // conditions hold.
        Assert.Contains(dropped, model.ObservableCutscenes);
        Assert.Equal(["Cut_Resumed"], model.Profile!.ActiveCutsceneIds);
        // Only the resumed cutscene is announced; the automatic completion raises neither event.
        Assert.Equal(["started Cut_Resumed"], kit.Events);
    }

    [Fact]
    public void After_cutscenes_are_switched_off_every_one_counts_as_completed_and_none_activates()
    {
        var one = Cutscene("Cut_One");
        using var kit = new CutsceneKit();
        kit.Model.DisableForever();
        kit.Model.ActivateCutscene(one);
        kit.Host.Step(2);
        // True although the cutscene never ran: the activation after the switch-off was ignored.
        Assert.True(kit.Model.IsCutsceneCompleted(one));
        Assert.Empty(kit.Events);
    }

    [Fact]
    public void A_repeatable_cutscene_is_remembered_only_until_it_is_armed_again()
    {
        var again = Cutscene("Cut_Again");
        again.isRepeatable = true;
        again.activationConditions = [new IsTrueCondition()];
        using var kit = new CutsceneKit(again);
        kit.Host.Step(2);
        Assert.Equal(["started Cut_Again", "completed Cut_Again"], kit.Events);
        Assert.True(kit.Model.IsCutsceneCompleted(again));
        // The model knows of the completion but the profile does not list it, unlike that of a
        // cutscene that plays once.
        Assert.Empty(kit.Model.Profile!.CompletedCutsceneIds);

        kit.Model.RestartCompletedRepeatableCutscenes(); // a scene change
        kit.Host.Step(2);
        // A second started and completed pair on top of the first, 2 + 2 = 4.
        Assert.Equal(4, kit.Events.Count);
    }

    /// <summary>
    /// With holds set to false the phrase depends on a cutscene that no test here completes while
    /// using it, so it is not suitable whatever its priority.
    /// </summary>
    static PhraseBalance Phrase(string id, SpeechRepeatType repeat, int priority = 0, bool holds = true) => new()
    {
        Name = id,
        repeatType = repeat,
        priority = priority,
        conditions = holds ? [] : [new IsCutsceneCompletedCondition { cutscene = new CutsceneBalance { Name = "Cut_Never" } }],
    };

    [Fact]
    public void The_suitable_speech_is_the_fresh_one_of_highest_priority_then_a_limited_one_then_a_default()
    {
        using var kit = new CutsceneKit();
        var speeches = Core.Models.Speeches!;
        // Priority 9 would beat the others, so its absence below is due to its having been made
        // already.
        var madeNever = Phrase("Never_Made", SpeechRepeatType.Never, priority: 9);
        var low = Phrase("Low", SpeechRepeatType.Repeatable, priority: 1);
        var high = Phrase("High", SpeechRepeatType.Limited, priority: 2);
        var blocked = Phrase("Blocked", SpeechRepeatType.Repeatable, priority: 5, holds: false);
        speeches.OnSpeechMade(madeNever);

        // Of the four, one is used up and the one with priority 5 fails its condition, which
        // leaves 2 against 1.
        Assert.True(speeches.TryGetSuitableSpeech([madeNever, low, high, blocked], out var chosen));
        Assert.Same(high, chosen);

        speeches.OnSpeechMade(high); // limited: only a fallback from now on
        Assert.True(speeches.TryGetSuitableSpeech([madeNever, high], out chosen));
        Assert.Same(high, chosen);
        // Priority no longer helps the limited speech once it is made: the fresh one wins with 1
        // against 2.
        Assert.True(speeches.TryGetSuitableSpeech([high, low], out chosen));
        Assert.Same(low, chosen);

        Assert.False(speeches.TryGetSuitableSpeech([madeNever, blocked], out _));
        Assert.Contains(speeches.GetSuitableSpeechWithDefaults([madeNever]), Core.Balance.speeches.defaultSpeeches);
        // Each repeat type has its own list in the profile.
        Assert.Equal(["Never_Made"], speeches.Profile!.NeverRepeatSpeechIds);
        Assert.Equal(["High"], speeches.Profile!.LimitedSpeechIds);
    }

    [Fact]
    public void Speeches_of_equal_top_priority_are_chosen_evenly()
    {
        using var kit = new CutsceneKit();
        var a = Phrase("A", SpeechRepeatType.Repeatable, 3);
        var b = Phrase("B", SpeechRepeatType.Repeatable, 3);
        var low = Phrase("Low", SpeechRepeatType.Repeatable, 1);
        int aCount = 0;
        for (int i = 0; i < 400; i++)
        {
            Assert.True(Core.Models.Speeches!.TryGetSuitableSpeech([low, a, b], out var s));
            Assert.NotSame(low, s);
            if (s == a) aCount++;
        }
        // Even choice gives 200 of 400 with a standard deviation of 10, so the range allows four
        // deviations either way and chance alone will rarely fail it.
        Assert.InRange(aCount, 160, 240);
    }

    [Fact]
    public void A_dialog_made_counts_for_the_dialog_conditions_and_a_made_speech_condition_turns_true()
    {
        using var kit = new CutsceneKit();
        var dialog = new DialogBalance { Name = "Dialog_Counted", repeatType = SpeechRepeatType.Never };
        var phrase = Phrase("Phrase_Counted", SpeechRepeatType.Never);
        var anyTwo = new Condition[] { new MakeDialogCondition { isAnyDialog = true, count = 2 } };
        var thisOne = new Condition[] { new MakeDialogCondition { concreteDialog = dialog, count = 1 } };
        var made = new Condition[] { new IsSpeechMadeCondition { speech = dialog } };
        var states = new bool[3];
        var controller = Core.ConditionsController!;
        // Each callback writes its own slot, so the array shows the latest answer of all three
        // conditions after every speech.
        controller.StartObserving(anyTwo, m => states[0] = m);
        controller.StartObserving(thisOne, m => states[1] = m);
        controller.StartObserving(made, m => states[2] = m);

        Core.Models.Speeches!.OnSpeechMade(phrase); // not a dialog
        Assert.Equal([false, false, false], states);
        Core.Models.Speeches.OnSpeechMade(dialog);
        Assert.Equal([false, true, true], states);
        // The second dialog brings the count for any dialog to 2; the other two conditions were
        // already met by the first.
        Core.Models.Speeches.OnSpeechMade(new DialogBalance { Name = "Dialog_Other" });
        Assert.Equal([true, true, true], states);
    }
}
