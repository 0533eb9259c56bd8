/*
 * Checks that the HUD and the hero's views run without allocating once they are warm. Each test
 * builds a kit, turns off per-frame rendering, steps past the first-use work and then expects
 * AllocationProbe.MinOver to report 0 for a block of frames.
 */
using Engine.Input;
using Game.Scripts.Balance;

namespace Game.Tests.UI;

public class HudAllocationTests
{
    [Fact]
    public void The_shown_hud_with_its_counters_and_a_temporary_counter_allocates_nothing_per_frame()
    {
        using var kit = new HudKit();
        kit.Host.RenderEachFrame = false;
        kit.Add(CurrencyId.GoldenKey, 1);
        var temp = kit.Counters.GetTempCounter(CurrencyId.GoldenKey)!;
        temp.lifetime = 1000f; // counting down the whole time
        kit.Add(CurrencyId.Gold, 5); // a pulse, then steady
        kit.Seconds(2f);
        Assert.True(kit.Row.IsActive);
        Assert.True(temp.hudElement.IsActive);

        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(600)));
        Assert.True(temp.IsActive);
    }

    [Fact]
    public void Hiding_and_showing_the_hud_again_and_again_allocates_nothing_once_warm()
    {
        using var kit = new HudKit();
        kit.Host.RenderEachFrame = false;
        // One cycle is ten hides and shows, 700 frames in all. It runs once unmeasured, so that
        // allocations made on first use are not counted.
        void Cycle()
        {
            for (int i = 0; i < 10; i++)
            {
                kit.Hud.Hide();
                kit.Host.Step(30);
                kit.Hud.Show();
                kit.Host.Step(40);
            }
        }
        kit.Seconds(1f);
        Cycle();
        Assert.Equal(0, AllocationProbe.MinOver(Cycle));
        Assert.True(kit.Row.IsActive);
    }

    [Fact]
    public void The_heros_views_with_an_effect_icon_and_the_charge_circle_shown_allocate_nothing_per_frame()
    {
        using var kit = new HeroRoomKit();
        kit.Host.RenderEachFrame = false;
        kit.Hero.EffectsManager.AddEffect(kit.Effect("Effect_BonusStats"), null, null); // 8 s: on for the whole window
        // The key stays down for 5000 frames. After the 60 warm-up frames that still covers
        // sixteen runs of 300, so the release cannot fall inside the measurement.
        kit.Host.Input.Hold(Key.Q, 5000);
        kit.Host.Step(60);
        Assert.NotNull(kit.Area.Circle);
        Assert.Single(kit.Effects.Views);

        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));
        Assert.NotNull(kit.Area.Circle);
    }
}
