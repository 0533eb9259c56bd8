using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Game.App;
using Game.Scripts;
using GameTestSupport;

namespace Game.Bench;

/// <summary>
/// The whole first stage played headless by the scripted player from a fresh profile: start-up to the first room,
/// the five levels, and the return to the hub. One op is one stage.
/// </summary>
[MemoryDiagnoser]
public class StageBench
{
    [Benchmark]
    public int Stage()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-stagebench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = new HeadlessHost(seed: 1, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            var error = Game.App.Program.Boot(new LaunchOptions { Headless = true }, dataDir);
            if (error != null) throw new InvalidOperationException(error);
            var player = new ScriptedPlayer(host, 1);
            if (!player.PlayUntil(static () => Core.Current.Room != null && Core.Models.Sessions.Current.IsActive, 30_000)
                || !player.PlayUntil(static () => !Core.Models.Sessions.Current.IsActive && SceneManager.ActiveScene.Name == Game.Scripts.Scenes.SceneName.Hub, 40_000))
                throw new InvalidOperationException(player.Failure);
            return player.Stats.RoomFrames;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
