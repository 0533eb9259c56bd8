/*
 * Registers the recipe for the Initializer scene and builds it in code. Register only stores a
 * callback; when the scene manager runs it, Build makes the pools, the audio channels and the core
 * services, then passes them to an Initializer whose activation binds Core. Whatever reads Core,
 * such as the pools controller, therefore has to come after that activation. Objects whose
 * components need their fields filled first are kept inactive until the fields are set.
 */
using Engine.Audio;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Audio;
using Game.Scripts.Configs;
using Game.Scripts.Graphics;
using Game.Scripts.Pools;
using Game.Scripts.Preloader;
using Game.Scripts.Scenes;
using Game.Scripts.TimeTools;
using Game.Scripts.Utils;
using Game.Scripts.Vibrations;
using Vellum.Audio;

namespace Game.Scripts;

/// <summary>
/// The scene "Initializer": the services that <see cref="Core"/> refers to and the behaviour that binds them.
/// Its objects are kept across loads, since the first scene change replaces every loaded scene.
/// </summary>
public static class InitializerScene
{
    /// <summary>
    /// Both arguments are checked here, so a missing one fails at registration and not later inside
    /// the scene build. The callback keeps these same two instances for each build.
    /// </summary>
    public static void Register(GameConfig config, GameBalance balance)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(balance);
        SceneManager.Register(SceneName.Initializer, scene => Build(scene, config, balance));
    }

    static void Build(Scene scene, GameConfig config, GameBalance balance)
    {
        GameTemplates.Register();
        var pools = new SceneObject("PoolsManager").AddComponent<PoolsManager>();

        var audio = new SceneObject("Audio");
        var music = AddAudioChannel<MusicController>(audio, "Music", AudioMixer.MusicVolume, "Music");
        var environment = AddAudioChannel<EnvironmentController>(audio, "Environment", AudioMixer.EnvVolume, "Env");
        var sound = AddAudioChannel<FxSoundController>(audio, "Sound", AudioMixer.FxVolume, "Fx");
        // AddAudioChannel has already activated the channels, so the configs reach controllers
        // that are running. They are still set before the Initializer, which receives the
        // controllers, is switched on.
        music.config = AudioContent.CreateMusicConfig();
        environment.config = AudioContent.CreateEnvironmentConfig();
        sound.config = AudioContent.CreateSoundConfig();
        sound.poolableTemplate = AudioContent.PoolableAudioSourceTemplate;
        sound.defaultAudioSourceTemplate = AudioContent.FxAudioSourceTemplate;
        // Looked up at each call, because rooms come and go while the sound controller stays. With
        // no room, or one no longer alive, it yields null.
        sound.RoomContainer = static () => Core.Current.Room is { } room && room.IsAlive() ? room.RuntimeContainer : null;

        var services = new SceneObject("CoreServices");
        var timeManager = services.AddComponent<TimeManager>();
        var vibrations = services.AddComponent<VibrationManager>();
        var frameRate = services.AddComponent<DynamicFrameRate>();
        var graphicsObject = new SceneObject("GraphicsManager");
        graphicsObject.Transform.SetParent(services.Transform, false);
        // Switched off so that GraphicsManager has its frameRate before it becomes active.
        // FrameRateObserver is given the same DynamicFrameRate instance below.
        graphicsObject.SetActive(false);
        var graphics = graphicsObject.AddComponent<GraphicsManager>();
        graphics.frameRate = frameRate;
        graphicsObject.SetActive(true);

        var initializerObject = new SceneObject("Initializer");
        initializerObject.SetActive(false);
        var initializer = initializerObject.AddComponent<Initializer>();
        initializer.gameConfig = config;
        initializer.gameBalance = balance;
        initializer.poolsManager = pools;
        initializer.musicController = music;
        initializer.environmentController = environment;
        initializer.soundController = sound;
        initializer.vibrationManager = vibrations;
        initializer.graphicsManager = graphics;
        initializer.timeManager = timeManager;
        initializer.cutscenesController = Game.Scripts.Cutscenes.CutscenesSetup.CreateController();
        initializerObject.SetActive(true); // binds Core

        var poolsControllerObject = new SceneObject("PoolsController");
        var poolsController = poolsControllerObject.AddComponent<PoolsController>();
        // Core.Pools and Core.ScenesChanger are read as this call is made, so it must stay below
        // the Initializer's activation. RoomToWarmUp is passed as a method and reads the models
        // only when called.
        poolsController.Bind(Core.Pools, Core.ScenesChanger, Core.ScenesChanger, RoomToWarmUp);

        var frameRateObserver = new SceneObject("FrameRateObserver").AddComponent<FrameRateObserver>();
        frameRateObserver.frameRate = frameRate;

        PreloaderScene.KeepAllAcrossLoads(scene);
    }

    /// <summary>The room the next scene shows: the active challenge's, else the current run's, else none.</summary>
    static RoomBalance? RoomToWarmUp()
    {
        // A current challenge settles the answer: its room is returned as it is, and the run is
        // not consulted.
        if (Core.Models.Challenges?.CurrentChallenge is { } challenge) return challenge.room;
        var session = Core.Models.Sessions?.Current;
        return session is { IsActive: true } ? session.CurrentRoomBalance : null;
    }

    /// <summary>
    /// Each supported controller type needs its own case in the switch. A new type would compile
    /// and be activated, but without its source and volume name.
    /// </summary>
    static T AddAudioChannel<T>(SceneObject parent, string name, string exposedVolume, string mixerGroup) where T : Vellum.Tools.Components.BaseBehaviour, new()
    {
        var channel = new SceneObject(name);
        channel.Transform.SetParent(parent.Transform, false);
        var source = channel.AddComponent<AudioSource>();
        // Through its group, so the channel's switch and volume in the mixer reach what it plays.
        source.OutputMixerGroup = AudioWorld.Current.Mixer.FindGroup(mixerGroup);
        // The source is already attached; switching off here lets the controller get its fields
        // before activation.
        channel.SetActive(false);
        var controller = channel.AddComponent<T>();
        switch (controller)
        {
            case MusicController m:
                m.source = source;
                m.exposedVolumeString = exposedVolume;
                break;
            case EnvironmentController e:
                e.source = source;
                e.exposedVolumeString = exposedVolume;
                break;
            case FxSoundController f:
                f.source = source;
                f.exposedVolumeString = exposedVolume;
                break;
        }
        channel.SetActive(true);
        return controller;
    }
}
