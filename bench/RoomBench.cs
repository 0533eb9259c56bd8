using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game.App;
using Game.Scripts;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Operator;

namespace Game.Bench;

/// <summary>
/// One frame of the real game headless in the first combat room mid-fight, filled up to 30 enemies: their brains,
/// navigation, skills, the battle and its manager, the room and its HUD. The hero stands and is kept alive.
/// </summary>
[MemoryDiagnoser]
public class RoomBench
{
    HeadlessHost _host = null!;
    string _dataDir = null!;
    CharacterOperator _hero = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "roomfall-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_dataDir);
        _host = new HeadlessHost(seed: 1, dataPath: _dataDir) { RenderEachFrame = false };
        var error = Game.App.Program.Boot(new LaunchOptions { Headless = true, Room = "Room_1_1", RoomPhase = "fight" }, _dataDir);
        if (error != null) throw new InvalidOperationException(error);
        if (!_host.RunUntil(static () => Core.Current.Battle is { IsBattleActive: true }, 30_000))
            throw new InvalidOperationException("the room's battle never started");
        var battle = Core.Current.Battle!;
        _hero = battle.PlayerOperator!;
        var kinds = new List<Game.Scripts.Balance.Characters.CharacterBalance>();
        foreach (var e in BattleController.LiveEnemies) kinds.Add(e.balance);
        for (int i = 0; BattleController.LiveEnemies.Count < 30; i++)
            battle.SpawnEnemy(kinds[i % kinds.Count], battle.GetSpawnPointPosition(i % battle.SpawnPointsCount), immediately: true);
        for (int i = 0; i < 600; i++) Frame();
        Console.WriteLine($"// RoomBench: {BattleController.LiveEnemies.Count} live enemies, battle active {battle.IsBattleActive}, hero at {_hero.Transform.Position}");
    }

    [Benchmark]
    public void Frame()
    {
        _hero.StatsController.SetCurrentHealth(_hero.StatsController.GetStatValue(Game.Scripts.Characters.Stats.StatId.Health));
        _host.Loop.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
