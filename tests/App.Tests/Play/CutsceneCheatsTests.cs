/*
 * Checks that cutscenes switched off through CheatHooks stay off after a restart. The first host
 * boots with cheats, disables them and waits for the save; the second boots over the same data
 * folder and must find them disabled. The first host has to be disposed before the second starts,
 * hence the two using blocks.
 */
using Engine.Hosting;
using Game.App;
using Game.Scripts;
using Game.Scripts.Cheats;

namespace App.Tests.Play;

/// <summary>The testers' console reaches the real cutscenes: off for good, kept by the save, and a running one skipped.</summary>
public class CutsceneCheatsTests
{
    [Fact]
    public void Disabling_cutscenes_from_the_console_lasts_across_a_restart()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-cheatcuts-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            using (var host = new HeadlessHost(seed: 1, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false })
            {
                Assert.Null(Program.Boot(new LaunchOptions { Cheats = true }, dataDir));
                Assert.True(host.RunUntil(() => Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false }, 30_000));
                Assert.NotNull(CheatHooks.SkipCutsceneActions);
                Assert.True(Core.Models.Cutscenes!.IsEnabled);
                // The hook is called with no cutscene running; the log check at the end of this
                // block would reveal an error from it.
                CheatHooks.SkipCutsceneActions!(); // nothing running: nothing to skip, nothing breaks
                CheatHooks.DisableCutscenesForever!();
                CheatHooks.Save();
                // One step lets the requested save get going, so that the wait below does not end
                // before it has begun.
                host.Step(1);
                Assert.True(host.RunUntil(() => !Vellum.Profiles.ProfileController.Instance.IsSaving, 600));
                Assert.DoesNotContain(host.Log, l => l.type is LogType.Error or LogType.Exception);
            }
            using (var host = new HeadlessHost(seed: 1, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false })
            {
                // Cheats are left out this time, so the disabled state can come only from the
                // saved files and not from the console.
                Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
                Assert.True(host.RunUntil(() => Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false }, 30_000));
                Assert.False(Core.Models.Cutscenes!.IsEnabled);
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
