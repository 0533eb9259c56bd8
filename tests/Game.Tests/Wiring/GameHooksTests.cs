/*
 * Starts the whole game without a display, from the preloader to its first room, and checks
 * connections that exist only once all parts run together. StartToFirstRoom does the start for
 * most tests and hands its host to the caller, who disposes it. The tests then look at the shared
 * state in Core: hooks, audio, pools, windows and models. The test of an unset hook instead uses
 * bare hosts, where no start has set anything.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Audio;
using Game.Scripts.Balance;
using Game.Scripts.Configs;
using Game.Scripts.Hub;
using Game.Scripts.Preloader;
using Game.Scripts.Rewards;
using Game.Scripts.Rooms;
using Game.Scripts.Windows.Loading;
using Vellum.Profiles;
using Vellum.Windows;

namespace Game.Tests.Wiring;

/// <summary>The game started over the shipped content from a fresh profile, up to its first room.</summary>
public sealed class GameHooksTests
{
    /// <summary>
    /// The shipped content is expected in a folder next to the test binaries.
    /// </summary>
    static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The order matters: the profile files and content path are set and the scenes registered
    /// before the preloader is loaded. Memory files give a fresh profile and keep the test off the
    /// disk, and the fixed seed keeps the run repeatable.
    /// </summary>
    static HeadlessHost StartToFirstRoom()
    {
        var host = new HeadlessHost(seed: 3) { RenderEachFrame = false };
        ProfileController.Instance.FileSystem = new MemoryProfileFiles();
        Application.ContentPath = ContentFolder;
        var content = GameContent.Load(ContentFolder);
        PreloaderScene.Register();
        InitializerScene.Register(content.Config, content.Balance);
        HubScene.Register();
        SceneManager.LoadScene(PreloaderScene.Name);
        // A new player's first run starts at once.
        Assert.True(host.RunUntil(() => Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false }, 5000));
        return host;
    }

    static List<string> Errors(HeadlessHost host) => host.Lines(LogType.Error);

    [Fact]
    public void After_a_start_and_a_room_load_only_the_hooks_waiting_for_a_later_feature_are_unset()
    {
        using var host = StartToFirstRoom();

        var unset = GameHooks.All.Where(h => !h.IsSet).Select(h => h.Name).ToList();
        var waiting = GameHooks.All.Where(h => h.WaitsFor != null).Select(h => h.Name).ToList();
        // Both lists come from GameHooks.All in the same order, so they must match name for name.
        // This works both ways: a hook nobody set fails, and so does one that is set but still
        // marked as waiting.
        Assert.True(unset.SequenceEqual(waiting),
            "unset but not waiting: " + string.Join(", ", unset.Except(waiting)) + "; waiting but set: " + string.Join(", ", waiting.Except(unset)));
        // The comparison above goes by name, so two hooks sharing one would blur it.
        Assert.Equal(GameHooks.All.Count, GameHooks.All.Select(h => h.Name).Distinct().Count());
        Assert.Empty(Errors(host));
    }

    [Fact]
    public void A_hook_used_unset_tells_its_name_and_what_it_waits_for_once_per_run_and_the_caller_goes_on()
    {
        using (var host = new HeadlessHost())
        {
            var chest = new ChestRewardGiver();
            chest.Init(new ChestReward { chest = new ChestBalance() });
            // An unset hook makes Give return false instead of throwing, and the second call must
            // add no further error.
            Assert.False(chest.Give(RewardSource.Level));
            Assert.False(chest.Give(RewardSource.Level));
            var error = Assert.Single(Errors(host));
            Assert.Contains("ChestRewardGiver.TakeChest is not set", error);
            Assert.Contains("set by Initializer (the chests model)", error);
        }
        // The first host is disposed before this one starts, so the report made there must not
        // silence this one.
        using (var host = new HeadlessHost())
        {
            GameHooks.ReportUnset(GameHooks.TakeChest); // a new run tells it again
            Assert.Single(Errors(host));
        }
    }

    [Fact]
    public void A_rooms_sounds_are_pooled_under_the_room_and_sound_where_they_are_made()
    {
        using var host = StartToFirstRoom();
        var room = Core.Current.Room!;
        // A clip made only for this test, so the sound can be found among all pooled sources by
        // its reference.
        var clip = Synth.Tone("test.wiring", Synth.Waveform.Sine, 440f, 440f, 0.5f);

        Core.Audio.FxSound!.PlayAt(clip, new Vector3(3f, 0f, 4f));

        var sounds = new List<PoolableAudioSource>();
        SceneObject.FindAll(sounds);
        var sound = Assert.Single(sounds, s => s.source?.Clip == clip);
        Assert.Same(room.RuntimeContainer, sound.Transform.Parent);
        Assert.Equal(new Vector3(3f, 0f, 4f), sound.Transform.Position);
    }

    [Fact]
    public void The_next_rooms_enemies_are_pooled_while_the_splash_covers_its_load()
    {
        using var host = StartToFirstRoom();
        var room = Core.Models.Sessions.Current.CurrentRoomBalance!;
        // Several waves can use the same enemy; Distinct leaves one entry for each template and so
        // one pool to check.
        var enemies = room.enemyWaves.SelectMany(w => w.enemies).Select(e => e.characterBalance.operatorTemplate).Distinct().ToList();
        Assert.NotEmpty(enemies);
        var windows = (WindowsManager)Core.Windows.Manager;
        Assert.True(host.RunUntil(() => !windows.HasAnyCurrentWindow, 600)); // the preloader gone
        WindowState? splash = null;
        var pooled = new List<int>();
        // The state is captured inside the event because it is gone soon after: the splash closes
        // and the room may take enemies from the pools. Only the first load counts, hence the
        // early return.
        Core.ScenesChanger.SceneLoadedEvent += _ =>
        {
            if (splash != null) return;
            splash = windows.GetCurrentState<SplashScreenWindow>();
            foreach (var template in enemies) pooled.Add(Core.Pools.GetOrCreatePool(template)!.FreeCount);
        };

        // The scene asked for is the one of the current room, so force is passed to load it again.
        Core.ScenesChanger.GotoScene(room.sceneName, force: true);
        Assert.True(host.RunUntil(() => splash != null, 2000));

        Assert.Equal(WindowState.Opened, splash);
        Assert.All(pooled, free => Assert.True(free >= 3, "free enemies pooled: " + string.Join(", ", pooled)));
    }

    [Fact]
    public void The_talents_see_the_trainers_level_in_the_buildings_model()
    {
        using var host = StartToFirstRoom();
        var talents = Core.Models.Talents!;
        var trainer = Core.Balance.talents.trainerBuilding;
        Assert.Same(Core.Models.Buildings, talents.Buildings);
        // The test reads index 1 of both lists, so each needs at least two entries.
        Assert.True(trainer.levels.Count > 1 && trainer.playerMaxLevels.Count > 1);
        // Read before the upgrade; it is compared with the first entry only after the level has
        // changed.
        var first = talents.GetCurrentLevelUpInfo().MaxPlayerLevelByTrainer;

        // Adds exactly the price of the next level, so the upgrade below can be paid whatever the
        // new profile holds.
        Core.Models.Currencies.AddCurrency(trainer.levels[1].price.currencyId, trainer.levels[1].price.amount, Game.Scripts.Models.CurrencyChangeReasonId.Cheats);
        Assert.True(Core.Models.Buildings.TryLevelUpBuilding(trainer));

        Assert.Equal(trainer.playerMaxLevels[0].level, first);
        // The talents were told nothing: they see the new limit because they read the same
        // buildings model that was just upgraded.
        Assert.Equal(trainer.playerMaxLevels[1].level, talents.GetCurrentLevelUpInfo().MaxPlayerLevelByTrainer);
    }
}
