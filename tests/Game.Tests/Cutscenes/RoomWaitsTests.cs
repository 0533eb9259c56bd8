/*
 * Plays short cutscenes in the first room to check when a wait action lets its cutscene go on.
 * Waiting builds a cutscene of the wait and one trailing action and reports whether it has
 * completed; the test then activates it, steps the host and changes the HUD or presses keys.
 * StartToFirstRoom has to come first, since Waiting subscribes to a controller that must already
 * exist.
 */
using Engine.Hosting;
using Engine.Input;
using Game.Scripts;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Cutscenes.Actions;
using Vellum.Tools.Hud;

namespace Game.Tests.Cutscenes;

/// <summary>Cutscene waits on the room's HUD, its hero's start and the hero's skills, in the game's first room.</summary>
public sealed class RoomWaitsTests
{
    static void StartToFirstRoom(HeadlessHost host)
    {
        Game.Tests.Hub.HubNpcsTests.StartToFirstRoom(host);
        host.Step(5);
    }

    /// <summary>
    /// Call it before activating the cutscene, or a wait that ends at once could complete unheard.
    /// The flag compares the finished cutscene with its own and stays true once set, so another
    /// cutscene's end does not count.
    /// </summary>
    static (CutsceneBalance cutscene, Func<bool> done) Waiting(CutsceneAction wait)
    {
        var after = new TrackTutorialEventCutsceneAction { stepName = "after" };
        var cutscene = CutsceneKit.Cutscene("Cut_Wait", wait, after);
        var done = false;
        Core.Cutscenes.Controller!.CutsceneCompletedEvent += c => done |= c == cutscene;
        return (cutscene, () => done);
    }

    [Fact]
    public void Waits_for_the_hud_and_the_hero_end_at_once_when_they_are_there_and_the_hud_wait_otherwise_ends_when_it_is_all_shown()
    {
        using var host = new HeadlessHost(seed: 3) { RenderEachFrame = false };
        StartToFirstRoom(host);
        var hud = Core.Current.Room!.UiRoot!.HudController!.GetComponent<HudController>()!;
        hud.Show();
        // The first half needs the HUD fully shown beforehand; otherwise two frames would not be
        // enough.
        Assert.True(host.RunUntil(() => hud.IsAllElementsActive, 120));
        foreach (var wait in new CutsceneAction[] { new WaitHudShownCutsceneAction(), new WaitPlayerStartedCutsceneAction() })
        {
            var (cutscene, done) = Waiting(wait);
            Core.Models.Cutscenes!.ActivateCutscene(cutscene);
            host.Step(2);
            Assert.True(done(), wait.Label);
        }

        hud.Hide();
        Assert.True(host.RunUntil(() => !hud.IsAllElementsActive, 120));
        var (again, finished) = Waiting(new WaitHudShownCutsceneAction());
        Core.Models.Cutscenes!.ActivateCutscene(again);
        host.Step(30);
        // Half a second with the HUD hidden must not end the wait, which shows it is not just slow
        // to finish.
        Assert.False(finished());
        hud.Show();
        Assert.True(host.RunUntil(finished, 120));
        Assert.Empty(host.Lines(LogType.Error));
    }

    [Fact]
    public void A_wait_for_the_dash_lets_walking_go_by_and_ends_on_the_dash()
    {
        using var host = new HeadlessHost(seed: 3) { RenderEachFrame = false };
        StartToFirstRoom(host);
        var (cutscene, done) = Waiting(new WaitSkillActivatedCutsceneAction { skillId = SkillId.Dash });
        Assert.Equal("Wait Skill \"Dash\"", cutscene.actions[0].Label);
        Core.Models.Cutscenes!.ActivateCutscene(cutscene);
        host.Step(2);
        // Walking is an input too, so a wait that ended on any action of the hero would fail here.
        host.Input.Hold(Key.W, 30);
        host.Step(40);
        Assert.False(done());
        host.Input.Press(Key.Space);
        Assert.True(host.RunUntil(done, 30));
        Assert.Empty(host.Lines(LogType.Error));
    }
}
