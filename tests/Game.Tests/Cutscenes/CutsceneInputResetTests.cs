/*
 * Checks that starting a cutscene clears the direction held on the player's joystick, using the
 * real controls template and simulated pointer input.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Input;
using static Game.Tests.Cutscenes.CutsceneKit;

namespace Game.Tests.Cutscenes;

public sealed class CutsceneInputResetTests
{
    [Fact]
    public void A_starting_cutscene_lets_go_of_the_heros_stick()
    {
        using var kit = new CutsceneKit();
        Core.Config = ShippedContent.Use().Config;
        var controls = Templates.Instantiate(PlayerControls.TemplateName).GetComponent<PlayerControls>()!;
        kit.Host.Step();
        var input = controls.direction;
        var stick = input.joystick.Rect()!;
        var centre = stick.LocalPointToScreenPoint(stick.Rect.Center);
        kit.Host.Input.Drag(centre, centre + new Vector2(200, 0), 30);
        kit.Host.Step(10);
        // Ten steps after the drag the direction is still held, so its loss below is the
        // cutscene's doing.
        Assert.True(input.HasDirection);

        // The five-second delay keeps the cutscene running, so the reset belongs to its start and
        // not its end.
        kit.Model.ActivateCutscene(Cutscene("Cut_Hold", new Game.Scripts.Balance.Cutscenes.Actions.DelayCutsceneAction { delay = 5f }));
        kit.Host.Step(1);

        Assert.Equal(["started Cut_Hold"], kit.Events);
        Assert.False(input.HasDirection);
    }
}
