/*
 * Boots the game headless into the hub, then opens each registered window id in sorted order,
 * waits for the opened state, closes it and waits until no window is left. Problems go into one
 * list that is asserted empty at the end, so a single run names every id that failed instead of
 * stopping at the first.
 */
using Engine.Hosting;
using Game.App;
using Game.Scripts;
using Game.Scripts.Scenes;
using Game.Scripts.Windows;
using Vellum.Windows;

namespace App.Tests.Play;

/// <summary>Every window the game can open by id (the developer option, the window bench, the cheats) opens in the hub as it stands.</summary>
public class WindowsByIdTests
{
    [Fact]
    public void Every_window_opens_by_id_in_the_hub_without_an_error_and_closes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "roomfall-byid-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(seed: 1, dataPath: dir, persistentPrefs: true) { RenderEachFrame = false };
            Assert.Null(Program.Boot(new LaunchOptions { Scene = "Hub" }, dir));
            Assert.True(host.RunUntil(() => Engine.Scenes.SceneManager.ActiveScene.Name == SceneName.Hub
                && Core.ScenesChanger is { IsSceneLoading: false } && !Core.Windows.Manager.HasAnyCurrentWindow, 30_000));
            host.Step(30);
            var failures = new List<string>();
            foreach (var id in Core.Windows.Opener.RegisteredIds.Order())
            {
                // The host's log runs on through the whole test, so its length before opening
                // marks where this window's entries begin: with 12 entries already there, Skip(12)
                // leaves only the newer ones to blame on this id.
                var logged = host.Log.Count;
                Core.Windows.Opener.OpenDefaultWindow(id);
                if (!host.RunUntil(() => Core.Windows.Opener.GetState(id) == WindowState.Opened, 300)) failures.Add($"{id} never opened");
                failures.AddRange(host.Log.Skip(logged).Where(l => l.type is LogType.Error or LogType.Exception).Select(l => $"{id}: {l.message}"));
                Core.Windows.Manager.CloseAll();
                if (!host.RunUntil(() => !Core.Windows.Manager.HasAnyCurrentWindow, 300)) failures.Add($"{id} never closed");
                host.Step(5);
            }
            Assert.Empty(failures);
        }
        finally { Directory.Delete(dir, true); }
    }
}
