using Engine.Hosting;
using Game.App;
using Game.Scripts;
using Game.Scripts.Battle;

namespace App.Tests;

/// <summary>The first room's fight filled up as <c>--crowd</c> fills it, the room bench's crowds.</summary>
public class CrowdFightAllocationTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(100)]
    public void A_crowded_fight_allocates_nothing_from_its_first_frame(int enemies)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-crowd-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = new HeadlessHost(seed: 1, dataPath: dataDir) { RenderEachFrame = false };
            Assert.Null(Program.Boot(new LaunchOptions { Headless = true, Room = "Room_1_1", RoomPhase = "fight", Crowd = enemies, Seed = 1 }, dataDir));
            Assert.True(host.RunUntil(() => Core.Current.Battle is { IsBattleActive: true } && BattleController.LiveEnemies.Count >= enemies, 30_000));
            var hero = Core.Current.Battle!.PlayerOperator!;

            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.Equal(enemies, BattleController.LiveEnemies.Count);
            Assert.False(hero.IsDead);
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
