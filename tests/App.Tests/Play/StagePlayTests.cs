using Engine.Hosting;
using Engine.Scenes;
using Game.App;
using Game.Scripts;
using Game.Scripts.Scenes;

namespace App.Tests.Play;

public class StagePlayTests
{
    static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "roomfall-stage-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void Explore()
    {
        var dataDir = NewFolder();
        try
        {
            using var host = new HeadlessHost(seed: 1, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
            var player = new ScriptedPlayer(host, 1);
            string last = "";
            bool done = player.PlayUntil(() =>
            {
                var w = ScriptedPlayer.Where();
                var s = w.Split(", battle")[0];
                if (s != last) { Console.WriteLine($"{Time.FrameCount}: {w} hp {Core.Current.Room?.Player?.GetComponent<Game.Scripts.Characters.Operator.CharacterOperator>()?.StatsController.CurrentHealth}"); last = s; }
                return Core.Models.Sessions != null && !Core.Models.Sessions.Current.IsActive && SceneManager.ActiveScene.Name == SceneName.Hub && Time.FrameCount > 500;
            }, 60_000);
            Console.WriteLine(player.Failure);
            Console.WriteLine(player.Stats);
            foreach (var l in host.Log) if (l.type is LogType.Error or LogType.Exception or LogType.Warning) Console.WriteLine(l.type + " " + l.message);
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
