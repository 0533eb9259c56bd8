/*
 * Starts the whole game on a headless host and checks what its scenes, services, profile files and
 * log hold afterwards. Most tests make a fresh data folder and call StartToHub, which boots the
 * game and steps frames until the first scene is shown with no window open. They then drive input
 * or frames and read the result through static state such as Core and SceneManager. That state
 * belongs to the running host, so a test that needs two starts disposes the first host before it
 * creates the second. Disposing also quits the game, which writes the save that the profile test
 * reads from disk.
 */
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Game.App;
using Game.Scripts;
using Game.Scripts.Configs;
using Game.Scripts.Preloader;
using Game.Scripts.Scenes;
using Vellum.Windows;

namespace App.Tests;

public class StartupRunTests
{
    /// <summary>
    /// Points at the content folder beside the test assembly. It is shared, so a test that needs
    /// broken content edits a copy and leaves this one as it is.
    /// </summary>
    static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Makes an empty folder under the system's temp path and hands it to the caller, who deletes
    /// it. Ten characters of a new GUID keep the tests' folders apart, so no start finds another
    /// test's profile.
    /// </summary>
    static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "roomfall-startup-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    // The stored profile is read from a real file on the thread pool, which on a busy machine can take longer than
    // a few hundred headless frames; the wait ends as soon as the first scene shows, so a high cap costs nothing.
    const int MaxFramesToHub = 30_000;

    /// <summary>The scene the game shows once started: the current run's room (a new player's first run starts at once), else the hub.</summary>
    static string? FirstScene()
    {
        // Early in the start-up these services may not exist yet. Returning null makes the
        // callers' `is { } first` pattern fail, so they keep stepping frames instead of throwing.
        if (Core.Models.Sessions == null || Core.ScenesChanger == null) return null;
        var current = Core.Models.Sessions.Current;
        // Only an active run has a room to name, which is why the null-forgiving operator sits in
        // that branch alone.
        return current.IsActive ? current.CurrentRoomBalance!.sceneName : SceneName.Hub;
    }

    /// <summary>One start of the game over the shipped content, until its first scene is shown; the host quits when disposed.</summary>
    static HeadlessHost StartToHub(string dataDir)
    {
        var host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true);
        // Boot returns an error text, or null when it succeeds, so this line fails with the reason
        // in view.
        Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
        // FirstScene is asked again on each check, because its answer goes from null to a name
        // during the start-up. The last condition also waits for the preloader window to be gone.
        // Reaching the frame cap makes RunUntil return false, so a stuck start fails here instead
        // of hanging.
        Assert.True(host.RunUntil(() => FirstScene() is { } first && SceneManager.ActiveScene.Name == first && !Core.ScenesChanger.IsSceneLoading
            && Core.Windows.Manager is { HasAnyCurrentWindow: false }, MaxFramesToHub));
        return host;
    }

    /// <summary>
    /// Each row pairs the level asked for on the command line with the level that must be in force
    /// after the start. The folder is new each time, so the game's own choice is Auto in all three
    /// rows and only the command line differs.
    /// </summary>
    [Theory]
    [InlineData(null, 1)] // the fresh install's Auto choice draws at the renderer's default level
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void The_quality_asked_for_on_the_command_line_outlasts_the_games_stored_choice(int? asked, int drawn)
    {
        var dataDir = NewFolder();
        try
        {
            var options = new LaunchOptions { Quality = asked };
            using var host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true);
            // Applied before Boot, so the whole start-up that follows has the chance to overwrite
            // the level. The level check at the end would catch that.
            Program.ApplyQuality(options);
            Assert.Null(Program.Boot(options, dataDir));
            Assert.True(host.RunUntil(() => FirstScene() is { } first && SceneManager.ActiveScene.Name == first && !Core.ScenesChanger.IsSceneLoading, MaxFramesToHub));
            // The command line changes the level in force, not the player's setting: with 2 asked
            // for, the setting still reads Auto while the level is 2.
            Assert.Equal(Game.Scripts.Graphics.GraphicsSettingType.Auto, Core.Graphics.CurrentGraphicsSettings);
            Assert.Equal(drawn, Engine.Rendering.QualitySettings.Level);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// Runs the boot in its two halves, BeginBoot and FinishBoot, first over the shipped content
    /// and then over a folder that does not exist.
    /// </summary>
    [Fact]
    public void Content_loaded_in_the_background_while_the_window_opens_starts_the_same_game_and_reports_a_broken_folder()
    {
        var dataDir = NewFolder();
        try
        {
            using (var host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true))
            {
                // A null content folder selects the shipped content. The returned handle has to be
                // passed on to FinishBoot, which completes the start and reports the outcome.
                var loading = Program.BeginBoot(new LaunchOptions(), null, inBackground: true);
                Assert.NotNull(loading);
                Assert.Null(Program.FinishBoot(new LaunchOptions(), dataDir, loading));
                Assert.True(host.RunUntil(() => FirstScene() is { } first && SceneManager.ActiveScene.Name == first && !Core.ScenesChanger.IsSceneLoading
                    && Core.Windows.Manager is { HasAnyCurrentWindow: false }, MaxFramesToHub));
            }
            using (new HeadlessHost(dataPath: dataDir))
            {
                var missing = Path.Combine(dataDir, "no-content");
                // The load fails in the background, yet BeginBoot must not throw. The failure
                // travels in the handle and comes out as the text FinishBoot returns, where the
                // two checks below look for it.
                var message = Program.FinishBoot(new LaunchOptions(), dataDir, Program.BeginBoot(new LaunchOptions(), missing, inBackground: true));
                Assert.StartsWith("cannot load the game's content: ", message);
                Assert.Contains("does not exist", message);
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void The_first_scene_is_in_play_as_soon_as_the_preloader_begins_to_fade_out_over_it()
    {
        var dataDir = NewFolder();
        try
        {
            using var host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true);
            Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
            string? finished = null;
            var finishedFrame = -1;
            // The scene changer is made during the start-up, so the test steps just until it
            // exists and subscribes then. Waiting any longer could miss the first scene's event.
            Assert.True(host.RunUntil(() => Core.ScenesChanger != null, MaxFramesToHub));
            Core.ScenesChanger.SceneChangeFinishedEvent += name =>
            {
                // Keeps the name and frame of the first event only, so a later scene change could
                // not alter what is compared below.
                finished ??= name;
                if (finishedFrame < 0) finishedFrame = Time.FrameCount;
                // Told while the preloader is still on screen, and nothing holds the player back any more.
                Assert.Equal(WindowState.Closing, ((WindowsManager)Core.Windows.Manager).GetCurrentState<Game.Scripts.Windows.Loading.PreloaderWindow>());
                Assert.False(Vellum.Tools.Interactive.InteractiveBlockers.Counter.Any);
            };
            Assert.True(host.RunUntil(() => finished != null, MaxFramesToHub));
            Assert.Equal(FirstScene(), finished);
            // The fade has to end within 60 frames of the event being seen; a preloader window
            // that never closes fails here.
            Assert.True(host.RunUntil(() => Core.Windows.Manager is { HasAnyCurrentWindow: false }, 60));
            // If the event came at frame 200, the window may be gone at frame 206 at the earliest.
            // A preloader that vanished at once would fail.
            Assert.True(Time.FrameCount > finishedFrame + 5); // the fade took its time, over a scene in play
            Assert.False(Vellum.Tools.Interactive.InteractiveBlockers.Counter.Any);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// Reads a saved profile straight from disk, past the game's own loader. A missing file, bad
    /// JSON or a root that is not an object throws and so fails the test.
    /// </summary>
    static JsonObject ReadProfile(string dataDir, string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "profile", file)))!.AsObject();

    /// <summary>
    /// Follows two counters over two starts on one folder. The save number is 1 once the preloader
    /// has closed and 2 after the quit. The session number is 1 in the first start and 2 in the
    /// second.
    /// </summary>
    [Fact]
    public void The_game_starts_into_its_first_room_saves_on_the_way_and_on_quitting_and_the_next_start_reads_the_profile_back()
    {
        var dataDir = NewFolder();
        try
        {
            long savedBeforeQuit;
            using (var host = StartToHub(dataDir))
            {
                // The start-up's steps are counted by their log lines, so adding or removing a
                // step, or rewording its message, means changing the 12 below.
                var steps = host.Log.Where(l => l.message.StartsWith("[Preloader] Start-up step ", StringComparison.Ordinal)).ToList();
                Assert.Equal(12, steps.Count);
                Assert.Null(StartupFailure.Message);
                host.Step(120);
                // Read while the host still runs, because disposing it saves once more and raises
                // the number on disk to 2.
                savedBeforeQuit = Core.Profile.ProfileData!.SaveNumber;
                Assert.Equal(1, savedBeforeQuit); // the preloader window's close
            }
            // The main file and the backup must hold the same numbers and nodes, so either can
            // stand in for the other after a quit.
            foreach (var file in new[] { "profile.json", "backup.json" })
            {
                var saved = ReadProfile(dataDir, file);
                Assert.Equal(2, (long)saved["SaveNumber"]!); // quitting saved again
                Assert.Equal(1, (int)saved["SessionNumber"]!);
                Assert.Equal("0.10.0", (string)saved["ApplicationVersion"]!);
                // The models' nodes, in the order the initializer makes them.
                Assert.Equal(["Sessions", "Currencies", "Items", "Buildings", "ContentLocks", "PlayerTalents", "Challenges", "Potions", "Chests", "Cutscenes", "Speeches", "Quests", "Ad", "InApps", "Shop"], saved["Nodes"]!.AsObject().Select(n => n.Key));
            }

            using (var host = StartToHub(dataDir))
            {
                // Save number 2 is the one the first quit wrote. Session number 2 is the stored 1
                // raised by this start.
                Assert.Contains(host.Log, l => l.message == "[ProfileController] Set profile, save number: 2, session number: 2");
            }
            Assert.Equal(2, (int)ReadProfile(dataDir, "profile.json")["SessionNumber"]!);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>What a start-up leaves behind, without the numbers that differ from run to run (times, ids).</summary>
    static List<string> Fingerprint(HeadlessHost host)
    {
        // The frame count goes in unmasked, so two starts that end alike but take a different
        // number of frames still differ.
        var print = new List<string> { $"hub at frame {Time.FrameCount}" };
        // Ids of 32 hex digits are tried before plain numbers. The other way round, an id would be
        // eaten digit by digit and its letters would stay. A text such as "took 12.5 ms" becomes
        // "took # ms".
        print.AddRange(host.Log.Select(l => l.type + " " + System.Text.RegularExpressions.Regex.Replace(l.message, "[0-9a-f]{32}|[0-9]+([.,][0-9]+)?", "#")));
        // Lists the root objects with their component types in the order they are held, so an
        // extra, missing or reordered object shows up as a difference.
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
                print.Add($"{scene.Name}/{root.Name}: {string.Join(", ", root.Components.Select(c => c.GetType().Name))}");
        print.Add($"services: {Core.Config.Name}, {Core.Balance.Name}, {Core.Profile.GetType().Name}, {Core.Analytics.GetType().Name}");
        return print;
    }

    /// <summary>
    /// Each start gets its own folder, so both are a new player's first. A shared folder would give
    /// the second one a stored profile, and the fingerprints would differ for that reason alone.
    /// </summary>
    [Fact]
    public void Two_start_ups_in_one_process_begin_from_the_same_clean_state()
    {
        var first = NewFolder();
        var second = NewFolder();
        try
        {
            List<string> a, b;
            using (var host = StartToHub(first)) a = Fingerprint(host);
            using (var host = StartToHub(second)) b = Fingerprint(host);
            // The lists are compared line by line and in order, so a failure points at the first
            // log line or object that differs.
            Assert.Equal(a, b);
        }
        finally
        {
            Directory.Delete(first, true);
            Directory.Delete(second, true);
        }
    }

    [Fact]
    public void The_objects_of_the_first_two_scenes_outlive_the_first_room_replacing_them()
    {
        var dataDir = NewFolder();
        try
        {
            using var host = StartToHub(dataDir);
            // These components came with the start-up's scenes or were made by it, and the room
            // has replaced those scenes by now. They must still be alive, since later scenes go on
            // using them.
            Assert.All(new Engine.Scenes.Component[]
            {
                StartupKitFind<Preloader>(), StartupKitFind<HintsController>(), StartupKitFind<Initializer>(),
                StartupKitFind<WindowsManager>(), Core.Pools, Core.Audio.Music, Core.Audio.Environment,
            }, c => Assert.False(c.IsDestroyed));
            // A new player's first run is the intro's yard, which plays the stage's music.
            var room = Core.Models.Sessions.Current.CurrentRoomBalance!;
            Assert.Equal("Room_0_1", room.Id);
            // Scenes marked as kept are left out; of the others only the room may remain, which
            // shows that the earlier scenes were unloaded.
            Assert.Equal(new[] { room.sceneName }, SceneManager.LoadedScenes.Where(s => !s.IsKept).Select(s => s.Name));
            // The room that Core holds must be the very instance found in the loaded scenes, not
            // one left from a scene already gone.
            Assert.Same(Core.Current.Room, SceneObject.FindFirst<Game.Scripts.Rooms.RoomController>());
            Assert.Contains(host.Log, l => l.message == "[MusicObserver] Play room music music.battle");
            Assert.Equal("music.battle", Core.Audio.Music.LastKey);
            Assert.True(Core.Audio.Music.source!.IsPlaying);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void The_room_music_stops_when_the_hero_dies_the_hub_music_follows_the_lost_run_and_the_hub_portal_leads_to_the_next()
    {
        var dataDir = NewFolder();
        try
        {
            using var host = StartToHub(dataDir);
            Assert.True(Core.Audio.Music.source!.IsPlaying);
            var hero = Core.Current.Room!.Player!.GetComponent<Game.Scripts.Characters.Operator.CharacterOperator>()!;
            // A million points of damage is meant to kill with one hit; the next line makes sure
            // it did before the music is judged.
            Game.Scripts.Characters.Arena.CharacterArena.Hit(hero, 1e6f);
            Assert.True(hero.IsDead);
            host.Step(240); // the controller fades out over half a second of game time, which the death slows
            Assert.False(Core.Audio.Music.source!.IsPlaying);
            // No key has been pressed since the death, so the game has to find its way back to the
            // hub by itself.
            Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneName.Hub && !Core.ScenesChanger.IsSceneLoading, 3000));
            host.Step(30);
            Assert.Contains(host.Log, l => l.message == "[MusicObserver] Play hub music");
            Assert.True(Core.Audio.Music.source!.IsPlaying);

            // The hub's portal: before it the interact key opens the map, and Enter on its stage and on the
            // difficulty starts the run, whose first room loads.
            Assert.False(Core.Models.Sessions.Current.IsActive);
            // Core.Current.Room now refers to the hub's room, so the portal and the hero are
            // fetched anew. The `hero` variable above belongs to the room that was left.
            var portal = (Game.Scripts.Hub.HubPortalController)Core.Current.Room!.Portals[0];
            // The hero is put right on the portal instead of walking there. The ten frames after
            // it give the game time to notice him before the interact key is pressed.
            Core.Current.Room.Player!.GetComponent<Game.Scripts.Characters.Operator.CharacterOperator>()!.SetPosition(portal.interactiveObject!.Transform.Position);
            host.Step(10);
            host.Input.Press(Engine.Input.Key.F);
            Assert.True(host.RunUntil(() => Core.Windows.Manager.IsOpened<Game.Scripts.Windows.Map.MapWindow>(), 120), "the portal opens the map");
            host.Input.Press(Engine.Input.Key.Enter);
            Assert.True(host.RunUntil(() => Core.Windows.Manager.IsOpened<Game.Scripts.Windows.Difficulty.DifficultiesWindow>(), 120), "the stage asks for its difficulty");
            host.Input.Press(Engine.Input.Key.Enter);
            // No run was active before the portal was used, so an active one here can only be the
            // run just started. The room is checked for null because it may be missing while
            // scenes are exchanged.
            Assert.True(host.RunUntil(() => Core.Current.Room != null && Core.Models.Sessions.Current.IsActive && !Core.ScenesChanger.IsSceneLoading, 3000));
            Assert.True(Core.Models.Sessions.Current.IsActive);
            Assert.Equal(Core.Models.Sessions.Current.CurrentRoomBalance!.sceneName, SceneManager.ActiveScene.Name);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void Once_started_the_first_room_and_a_shown_preloader_window_allocate_nothing_per_frame()
    {
        var dataDir = NewFolder();
        try
        {
            using var host = StartToHub(dataDir);
            // Keeps rendering out of the stepped frames, so the figures below come from the game's
            // own frame work.
            host.RenderEachFrame = false;
            // Lets the work that comes just after the start finish first, including the save made
            // when the preloader closes.
            host.Step(120);
            Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => host.Step(600)));

            // The setup's lambda captures this variable, so the loops below move the window's
            // progress by assigning to it, with no new setup or delegate per frame.
            float progress = 0f;
            Core.Windows.Manager.Open<Game.Scripts.Windows.Loading.PreloaderWindow, Game.Scripts.Windows.Loading.PreloaderWindow.Setup>(
                new Game.Scripts.Windows.Loading.PreloaderWindow.Setup { GetProgress = () => progress });
            // The warm-up takes the progress from 0 to 0.119 and the measured loop from 0.12 to
            // 0.719. The value changes on each frame and stays below 1, so the window is measured
            // while it is still loading.
            for (int i = 0; i < 120; i++) { progress = i / 1000f; host.Step(); }
            Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() =>
            {
                for (int i = 0; i < 600; i++) { progress = 0.12f + i / 1000f; host.Step(); }
            }));
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// A window opened by id and settled as the window bench settles it allocates nothing per frame: also while its
    /// countdowns tick each second (a minute before the daily renewal) and after its one-off animations ran.
    /// </summary>
    [Theory]
    [InlineData(Game.Scripts.Windows.WindowId.Death)]
    [InlineData(Game.Scripts.Windows.WindowId.Resurrection)]
    [InlineData(Game.Scripts.Windows.WindowId.Dialog)]
    [InlineData(Game.Scripts.Windows.WindowId.Shop)]
    [InlineData(Game.Scripts.Windows.WindowId.QuestsBoard)]
    public void A_window_opened_by_id_allocates_nothing_per_frame_once_settled(Game.Scripts.Windows.WindowId id)
    {
        var dataDir = NewFolder();
        try
        {
            using var host = StartToHub(dataDir);
            host.RenderEachFrame = false;
            // The clock follows the frames, so each window of frames crosses whole seconds.
            var start = new DateTime(2026, 12, 31, 23, 58, 0, DateTimeKind.Utc);
            int first = Time.FrameCount;
            // Sixty frames make one second of clock time, so the 120 measured frames span two
            // seconds. Dividing by 60.0 keeps the fraction; a whole-number division would hold the
            // clock still and then jump.
            Time.UtcNowSource = () => start.AddSeconds((Time.FrameCount - first) / 60.0);
            // Drawn as the window draws it: a hidden part's mesh is only built once it shows.
            var list = new Engine.UI.UiDrawList();
            // Steps and builds the interface n times into the one list made above, so building is
            // part of the measurement but a new list per frame is not.
            void Frames(int n) { for (int i = 0; i < n; i++) { host.Step(); list.Build(Engine.UI.UiSystem.Current); } }
            Frames(60);
            Core.Windows.Opener.OpenDefaultWindow(id);
            Frames(92);
            // Makes sure the window is fully open, so the zero below is not that of a window still
            // opening or already closed.
            Assert.Equal(WindowState.Opened, Core.Windows.Opener.GetState(id));
            Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => Frames(120)));
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void A_hub_frame_with_time_rules_keys_held_the_stick_dragged_and_sounds_playing_allocates_nothing()
    {
        var dataDir = NewFolder();
        try
        {
            using var host = StartToHub(dataDir);
            host.RenderEachFrame = false;
            var controls = StartupKitFind<Game.Scripts.Input.PlayerControls>();
            // The hero's buttons show only for skills it has: give it a dash and an attack that just stay on.
            Game.Scripts.Characters.Skills.SkillBehaviourKinds.Bind<Game.Scripts.Balance.Characters.Skills.DashSkillBalance, StayingSkill>();
            Game.Scripts.Characters.Skills.SkillBehaviourKinds.Bind<Game.Scripts.Balance.Characters.Skills.MeleeAttackSkillBalance, StayingSkill>();
            var skills = Core.Current.Room!.Player!.GetComponent<Game.Scripts.Characters.Operator.CharacterOperator>()!.SkillsManager;
            // The skills are added after both Bind calls, so that these two balance types are
            // given StayingSkill as their behaviour.
            skills.AddSkill(new Game.Scripts.Balance.Characters.Skills.DashSkillBalance { priority = 30 });
            skills.AddSkill(new Game.Scripts.Balance.Characters.Skills.MeleeAttackSkillBalance { priority = 10 });
            host.Step();
            Assert.True(controls.dash.Owner.ActiveSelf);
            // Counts what the two buttons set off. The final check needs it to prove that the
            // tapped key still acted while allocations were measured.
            int actions = 0;
            controls.dash.InstantActionEvent += () => actions++;
            controls.melee.InstantActionEvent += () => actions++;

            Core.TimeManager.ApplyRule(new Game.Scripts.TimeTools.CommonTimeRule(0.9f));
            var slowDown = new Game.Scripts.TimeTools.AnimatedTimeRule();
            Core.TimeManager.ApplyRule(slowDown);
            slowDown.Animate(0.4f, 60f, 0f, Engine.Tweening.Ease.InOutSine);

            var birds = new SceneObject("Birds");
            // The object stays inactive until the player's clips and repeat times are set, so that
            // it starts with its fields filled in.
            birds.SetActive(false);
            var player = birds.AddComponent<Game.Scripts.Audio.FxSoundPlayer>();
            player.soundVariants = [new Game.Scripts.Audio.FxSoundData { clip = "fx.coin" }, new Game.Scripts.Audio.FxSoundData { clip = "fx.swing" }];
            player.isRepeatable = true;
            player.repeatTimeMin = 0.05f;
            player.repeatTimeMax = 0.2f;
            birds.SetActive(true);

            // Held the whole time: a direction key, the stick under the mouse, and a dash key tapped every few frames.
            const int frames = 2600;
            // The input has to outlast everything stepped below: 400 frames of warm-up and 600
            // measured ones, with room to repeat the measurement. Three rounds would end at frame
            // 2200.
            host.Input.Hold(Engine.Input.Key.W, frames);
            var stick = (Engine.UI.RectTransform)controls.direction.joystick.Transform;
            // Drag works in screen positions while the rect's centre is local to the stick, hence
            // the conversion.
            var centre = stick.LocalPointToScreenPoint(stick.Rect.Center);
            host.Input.Drag(centre, centre + new System.Numerics.Vector2(120, -80), frames);
            // The key is down for 4 frames of every 12, such as 0 to 3 and 12 to 15. The 8 free
            // frames between make each hold a new press.
            for (int i = 0; i < frames; i += 12) host.Input.Hold(Engine.Input.Key.Space, 4, i);

            host.Step(400);
            Assert.True(controls.direction.HasDirection);
            // A range is checked because the scale is on the move: 0.9 is the constant rule's
            // value and 0.4 is where the animated rule is heading.
            Assert.InRange(Core.TimeManager.TimeScale, 0.4f, 0.9f);
            Assert.True(Engine.Audio.AudioWorld.Current.ActiveVoiceCount > 1);
            var before = actions;
            Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => host.Step(600)));
            // Without this, a zero could also come from frames in which the input had stopped
            // working.
            Assert.True(actions > before);
            Assert.True(controls.direction.HasDirection);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void The_version_the_profile_records_is_the_app_s_and_is_not_older_than_the_last_migration()
    {
        using var host = new HeadlessHost();
        Assert.Equal(Program.Version, Application.Version);
        var version = new Vellum.Tools.Version.VersionNumber(Application.Version);
        Assert.True(version.IsValid);
        // Compared as version numbers, because as plain text "0.9.0" would sort after "0.10.0".
        Assert.True(version >= new Vellum.Tools.Version.VersionNumber("0.10.0"));
    }

    static T StartupKitFind<T>() where T : class => StartupKit.Find<T>();

    /// <summary>
    /// Each row gives a file, a text in it, the text to put in its place and the word the error
    /// must name. The rows cover a negative timeout, an apiKey member in place of another one, and
    /// a reference to stats that do not exist.
    /// </summary>
    public static IEnumerable<object[]> BrokenContent =>
    [
        ["configs/CloudConfig.json", "\"cloudConnectTimeout\": 10", "\"cloudConnectTimeout\": -1", "cloudConnectTimeout"],
        ["configs/AnalyticsConfig.json", "\"isEnabled\": false, \"allowedCountryCodes\": \"\"", "\"isEnabled\": false, \"apiKey\": \"secret\"", "apiKey"],
        ["balance/GameBalance.json", "\"stats\": \"StatsBalance\"", "\"stats\": \"NoSuchStats\"", "NoSuchStats"],
    ];

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void A_broken_content_file_stops_the_start_naming_the_file_the_member_and_the_reason(string file, string from, string to, string named)
    {
        var content = NewFolder();
        var dataDir = NewFolder();
        // The console's writers are shared by the whole process, so they are kept here and put
        // back in the finally block even when a check fails.
        var err = Console.Error;
        var output = Console.Out;
        try
        {
            CopyFolder(ContentFolder, content);
            var path = Path.Combine(content, file);
            var text = File.ReadAllText(path);
            // Replace changes nothing when the text is not found, and the test would then run over
            // good content. This check says so at once if the shipped file has been reworded.
            Assert.Contains(from, text);
            File.WriteAllText(path, text.Replace(from, to));

            using (new HeadlessHost())
            {
                // The fault is checked twice: here as the exception the loader throws, then below
                // as what a full headless run prints before it ends with exit code 1.
                var e = Assert.Throws<ContentException>(() => GameContent.Load(content));
                Assert.EndsWith(Path.GetFileName(file), e.File);
                Assert.Contains(named, e.Message);
            }

            var errors = new StringWriter();
            Console.SetError(errors);
            Console.SetOut(new StringWriter());
            Assert.Equal(1, Program.RunHeadless(new LaunchOptions { Headless = true, Frames = 10 }, dataDir, 1, content));
            Assert.Contains("Roomfall: cannot load the game's content: ", errors.ToString());
            Assert.Contains(Path.GetFileName(file), errors.ToString());
        }
        finally
        {
            Console.SetError(err);
            Console.SetOut(output);
            Directory.Delete(content, true);
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// Copies a folder tree into a folder that already exists. Directories are made first because
    /// File.Copy does not create them. Swapping the root in each path keeps the layout below it.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }

    [Fact]
    public void Service_keys_come_from_the_data_folder_and_the_environment_never_from_the_content()
    {
        var dataDir = NewFolder();
        try
        {
            using var host = new HeadlessHost();
            File.WriteAllText(Path.Combine(dataDir, ServiceKeys.FileName),
                """{ "amplitude.apiKey": "from-file", "firebaseStorage.bucketUrl": "gs://file", "nonsense.key": "x" }""");
            var config = GameContent.Load(ContentFolder).Config;
            Assert.Equal("", config.analytics.amplitude.iOS.apiKey); // the shipped files carry none

            // The environment is passed in as a function, so the test answers for one variable and
            // leaves the real process environment alone.
            var set = ServiceKeys.Apply(config, dataDir, name => name == "ROOMFALL_CLOUD_STORAGE_URL" ? "gs://env" : null);

            // The amplitude key and the bucket address make two. The address is given in both
            // places but counts once, and the environment's value wins; the unknown name is not
            // counted and earns a warning.
            Assert.Equal(2, set);
            Assert.Equal("from-file", config.analytics.amplitude.iOS.apiKey);
            Assert.Equal("gs://env", config.cloud.firebaseStorage.BucketUrl);
            Assert.Contains(host.Log, l => l.type == LogType.Warning && l.message.Contains("nonsense.key"));
            // The log may name a key, as the warning above does, but it must not show the value of
            // one.
            Assert.DoesNotContain(host.Log, l => l.message.Contains("from-file") || l.message.Contains("gs://"));
        }
        finally { Directory.Delete(dataDir, true); }
    }
}

/// <summary>A skill that turns on when used and stays on.</summary>
public sealed class StayingSkill : Game.Scripts.Characters.Skills.SkillBehavior { }
