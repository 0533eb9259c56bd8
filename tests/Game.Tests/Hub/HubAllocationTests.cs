/*
 * Measures the memory that whole hub frames allocate, first with a selected building and then with
 * the stick sliding the camera. Each case runs some steps before the probe, so the work of
 * starting up is not counted.
 */
using System.Numerics;
using Engine.Input;

namespace Game.Tests.Hub;

public sealed class HubAllocationTests
{
    [Fact]
    public void A_hub_with_a_selected_building_its_panels_and_the_camera_sliding_allocates_nothing_per_frame()
    {
        using var kit = new ClickableHubKit(-6f, 0f, 6f);
        // Drawing is left out, so the count covers the hub's own updates.
        kit.Host.RenderEachFrame = false;
        kit.Objects[1].ShowButtonsPanel(true, true);
        kit.Click(kit.Objects[1]);
        kit.Host.Step(60);
        Assert.NotNull(kit.Selected);
        // the pointer rests over the scene, the camera is slid by the stick while a panel waits
        kit.Host.Input.MoveMouse(new Vector2(300f, 650f));
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));

        kit.Controller.DeselectAll();
        // The hold is long enough to keep the stick pushed through the measured steps; the changed
        // path position then proves that the camera was really moving.
        kit.Host.Input.RightStick(new Vector2(0.5f, 0f), 10_000);
        kit.Host.Step(10);
        var before = kit.Dolly.PathPosition;
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(120)));
        Assert.NotEqual(before, kit.Dolly.PathPosition);
    }
}
