using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Scenes;
using Vellum.Audio;
using Vellum.Tools.Logger;

namespace Game.Scripts.Audio;

public enum MusicId { Unknown = 0, Hub = 100, Battle1 = 200, Battle2 = 201, BossBattle = 210 }

public enum EnvironmentId { Unknown = 0, Birds1 = 101, Birds2 = 102, Birds3 = 103 }

public enum SoundId
{
    Unknown = 0, ButtonDown = 1, ButtonClick = 2, WindowOpen = 3, WindowClose = 4, LeveledUp = 5, PortalEnter = 6, PortalExit = 7,
    DialogButtonClick = 51, OpenBuildingWindowButtonClick = 52, OpenTalentWindowButtonClick = 53, OpenBlacksmithWindowButtonClick = 54,
    EnterPortalButtonClick = 55, OpenInventoryButtonClick = 56, InventoryEquipButtonClick = 57, BuildingButtonClick = 58,
    LevelUpButtonClick = 59, EquipTalentButtonClick = 60, UpgradeItemButtonClick = 61, AddItemToMergeButtonClick = 62,
    BlacksmithMergeButtonClick = 63, ComboAttack1 = 101, ComboAttack2 = 102, ComboAttack3 = 103, ComboAttack4 = 104, CritDamage = 151,
    CurrencyGainGold = 201, CurrencyGainSilver = 202, CurrencyGainOre = 203, CurrencyGainSoulShards = 204, CurrencyGainSoulEssence = 205,
    CollectPerkReward = 301, CollectGoldReward = 302, CollectSilverReward = 303, CollectOreReward = 304, CollectSoulShardsReward = 305,
    CollectSoulEssenceReward = 306, CollectChestReward = 307, CollectHealthReward = 308,
}

/// <summary>The game's music clips by <see cref="MusicId"/>.</summary>
public sealed class MusicAudioConfig : MusicConfig
{
    [Serializable]
    public sealed class ClipData : AudioClipData
    {
        public MusicId musicId;
        public override string Key => musicId.ToString();
    }

    public List<ClipData> audioClips = new();

    public override void PrepareDict() => PrepareDict(audioClips);
}

public sealed class SoundAudioConfig : AudioConfigCustom<SoundAudioConfig.ClipData>
{
    [Serializable]
    public sealed class ClipData : AudioClipData
    {
        public SoundId soundId;
        public override string Key => soundId.ToString();
    }

    public List<ClipData> audioClips = new();
    public override List<ClipData> AudioClips => audioClips;
}

public sealed class EnvironmentAudioConfig : AudioConfigCustom<EnvironmentAudioConfig.ClipData>
{
    [Serializable]
    public sealed class ClipData : AudioClipData
    {
        public EnvironmentId environmentId;
        public override string Key => environmentId.ToString();
    }

    public List<ClipData> audioClips = new();
    public override List<ClipData> AudioClips => audioClips;
}

/// <summary>Mixer volumes as linear values, stored as decibels (−80 dB is the floor).</summary>
public static class AudioMixerVolume
{
    public enum MixerGroupId { Master = 0, Music = 1, Fx = 2 }

    public const string MasterVolumeMixerParam = "MasterVolume";
    public const string MusicVolumeMixerParam = "MusicVolume";
    public const string FxVolumeMixerParam = "FxVolume";

    public static void SetVolume(AudioMixer mixer, MixerGroupId groupId, float volume)
    {
        var v = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0.0001f, 1f);
        mixer.SetFloat(GetParamByMixerGroupId(groupId), 20f * MathF.Log10(v));
    }

    public static bool GetVolume(AudioMixer mixer, MixerGroupId groupId, out float volume)
    {
        if (mixer.GetFloat(GetParamByMixerGroupId(groupId), out var db))
        {
            volume = MathF.Pow(10f, db / 20f);
            return true;
        }
        volume = db;
        return false;
    }

    public static string GetParamByMixerGroupId(MixerGroupId mixerGroupId) => mixerGroupId switch
    {
        MixerGroupId.Master => MasterVolumeMixerParam,
        MixerGroupId.Music => MusicVolumeMixerParam,
        MixerGroupId.Fx => FxVolumeMixerParam,
        _ => throw new ArgumentOutOfRangeException(nameof(mixerGroupId), string.Format("There is no mixer param for group {0}", mixerGroupId)),
    };
}

/// <summary>
/// Decides which music plays: the hub's in the hub, the level's or stage's in a room. Room battles and cutscenes
/// join it as rooms come.
/// </summary>
public sealed class MusicObserver
{
    readonly Action _onBossWon, _onBossLost;
    readonly Action<Characters.Operator.CharacterOperator> _onPlayerDied, _onPlayerResurrected;
    readonly Action<Vellum.Tools.Pool.IPoolableObject> _onPlayerReleased;
    bool _watchingBoss;

    public MusicObserver()
    {
        _onBossWon = OnBossBattleWon;
        _onBossLost = OnBossBattleLost;
        _onPlayerDied = OnPlayerDied;
        _onPlayerResurrected = OnPlayerResurrected;
        _onPlayerReleased = OnPlayerReleased;
    }

    public void Init()
    {
        Core.ScenesChanger.SceneChangeFinishedEvent += OnSceneChangeFinished;
        if (Core.Models.Cutscenes is { } cutscenes)
        {
            cutscenes.CutsceneActivatedEvent += OnCutsceneActivated;
            cutscenes.CutsceneCompletedEvent += OnCutsceneCompleted;
        }
    }

    // A boss's cutscene brings its own sound: the fight's music waits until it is over and the hero stands.
    static void OnCutsceneActivated(Balance.Cutscenes.CutsceneBalance cutscene)
    {
        if (Core.Current.Battle is { IsBossBattle: true }) Core.Audio.Music.Stop();
    }

    static void OnCutsceneCompleted(Balance.Cutscenes.CutsceneBalance cutscene)
    {
        if (Core.Current.Battle is { IsBossBattle: true } && RoomPlayer is { IsDead: false }) PlayRoomMusic();
    }

    void OnSceneChangeFinished(string sceneName)
    {
        if (sceneName == SceneName.Hub)
        {
            Log.Info(this, "Play hub music");
            Core.Audio.Music.Play(MusicId.Hub);
            return;
        }
        if (Core.Current.Battle is { IsBossBattle: true })
        {
            // The boss fight brings its own music (its cutscene or the boss controller): the room's is stopped.
            WatchBossBattle(true);
            Core.Audio.Music.Stop();
        }
        else PlayRoomMusic();
        if (RoomPlayer is { } player)
        {
            player.DiedEvent -= _onPlayerDied;
            player.DiedEvent += _onPlayerDied;
            player.ResurrectedEvent -= _onPlayerResurrected;
            player.ResurrectedEvent += _onPlayerResurrected;
            player.ReleasedEvent -= _onPlayerReleased;
            player.ReleasedEvent += _onPlayerReleased;
        }
    }

    static Characters.Operator.CharacterOperator? RoomPlayer =>
        Core.Current.Room?.Player is { IsDestroyed: false } o ? o.GetComponent<Characters.Operator.CharacterOperator>() : null;

    void WatchBossBattle(bool watch)
    {
        if (watch == _watchingBoss) return;
        _watchingBoss = watch;
        if (watch)
        {
            Battle.BattleController.BattleWonEvent += _onBossWon;
            Battle.BattleController.BattleLostEvent += _onBossLost;
        }
        else
        {
            Battle.BattleController.BattleWonEvent -= _onBossWon;
            Battle.BattleController.BattleLostEvent -= _onBossLost;
        }
    }

    void OnBossBattleWon()
    {
        WatchBossBattle(false);
        Core.Audio.Music.Stop();
    }

    void OnBossBattleLost() => WatchBossBattle(false);

    void OnPlayerDied(Characters.Operator.CharacterOperator player)
    {
        player.DiedEvent -= _onPlayerDied;
        Core.Audio.Music.Stop();
    }

    void OnPlayerResurrected(Characters.Operator.CharacterOperator player)
    {
        if (RoomPlayer is { } current)
        {
            current.DiedEvent -= _onPlayerDied;
            current.DiedEvent += _onPlayerDied;
        }
        PlayRoomMusic();
    }

    void OnPlayerReleased(Vellum.Tools.Pool.IPoolableObject released)
    {
        if (released is not Characters.Operator.CharacterOperator player) return;
        player.ResurrectedEvent -= _onPlayerResurrected;
        player.ReleasedEvent -= _onPlayerReleased;
        player.DiedEvent -= _onPlayerDied;
    }

    public static void PlayRoomMusic()
    {
        var current = Core.Models.Sessions?.Current;
        var level = current?.CurrentLevelBalance;
        if (current == null || !current.IsActive || level == null) return;
        var name = level.overrideMusic ? level.musicOverride : current.StageBalance?.music;
        // A room of its own music (the boss arena) plays it over the stage's.
        var own = Core.Current.Room?.layout?.Layout.music;
        if (!string.IsNullOrEmpty(own)) name = own;
        if (string.IsNullOrEmpty(name)) return;
        var music = Core.Audio.Music;
        var clip = music.config?.GetClip(name) ?? AudioWorld.Current.Clips.Get(name);
        Log.Info(typeof(MusicObserver), "Play room music " + name);
        music.LastKey = name;
        music.Play(clip);
    }
}

/// <summary>A pooled object playing one clip; it goes back to its pool when the clip has played, in game time.</summary>
public sealed class PoolableAudioSource : Vellum.Tools.Pool.PoolableBehaviour
{
    [Vellum.Tools.Attributes.NotRequiredField] public AudioSource? source;

    float _timeLeft;
    bool _isPlaying;

    public void Play(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (source == null)
        {
            Log.Warning(this, "Trying to play clip without AudioSource template");
            source = Owner.AddComponent<AudioSource>();
        }
        source.Pitch = Core.TimeManager?.TimeScale ?? Time.TimeScale;
        source.Clip = clip;
        source.Play();
        // Counted here rather than by a delayed call: a sound a frame must not cost a routine.
        _timeLeft = clip.Length;
        _isPlaying = true;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!_isPlaying) return;
        if (source != null) source.Pitch = Core.TimeManager?.TimeScale ?? Time.TimeScale;
        _timeLeft -= Time.DeltaTime;
        if (_timeLeft <= 0f) Release();
    }

    protected override void OnRelease()
    {
        _isPlaying = false;
        _timeLeft = 0f;
        if (source == null) return;
        source.Stop();
        source.Clip = null;
    }
}

/// <summary>
/// Short sound effects at a point of the world, through pooled audio sources: one pool per audio-source template,
/// its objects made from <see cref="poolableTemplate"/>. The pooled objects live in the current room; without a
/// room (the hub, a cutscene) they go with the listener, so the sound is heard rather than parented to nothing.
/// </summary>
public sealed class FxSoundController : SoundController
{
    [Template] public string poolableTemplate = "";
    [Template] public string defaultAudioSourceTemplate = "";

    /// <summary>Where pooled sounds live: the current room's runtime container, none outside a room.</summary>
    public Func<Transform?>? RoomContainer;

    /// <summary>The clip looked up for a sound's name; the engine's clip library by default.</summary>
    public Func<string, AudioClip?> ResolveClip = static name => AudioWorld.Current.Clips.Get(name);

    readonly Dictionary<string, PoolKey> _poolKeys = new(StringComparer.Ordinal);

    // Pools are keyed by the audio-source template, apart from any pool of that template itself.
    sealed record PoolKey(string AudioSourceTemplate);

    public void PlayAt(AudioClip? clip, Vector3 position, string? audioSourceTemplate = null)
    {
        if (clip == null) return;
        var template = string.IsNullOrEmpty(audioSourceTemplate) ? defaultAudioSourceTemplate : audioSourceTemplate;
        if (!_poolKeys.TryGetValue(template, out var key)) _poolKeys[template] = key = new PoolKey(template);
        var pools = Core.Pools;
        if (pools == null) return;
        var roomContainer = RoomContainer;
        if (roomContainer == null) GameHooks.ReportUnset(GameHooks.RoomSounds);
        var room = roomContainer?.Invoke();
        var listener = room == null ? AudioWorld.Current.ActiveListener : null;
        var pool = pools.GetOrCreatePool(key, poolableTemplate);
        var made = pool?.GetObject(room ?? listener?.Transform);
        if (made is not PoolableAudioSource sound)
        {
            if (made != null) Log.Error(this, string.Format("Template {0} gives no PoolableAudioSource", poolableTemplate));
            made?.Release();
            return;
        }
        MakeSource(sound, template);
        if (room != null || listener == null) sound.Transform.Position = position;
        else sound.Transform.LocalPosition = Vector3.Zero;
        sound.Play(clip);
    }

    static void MakeSource(PoolableAudioSource sound, string template)
    {
        if (sound.source == null && !string.IsNullOrEmpty(template) && Engine.Scenes.Templates.Exists(template))
            sound.source = Engine.Scenes.Templates.Instantiate(template, sound.Transform).GetComponent<AudioSource>();
    }

    /// <summary>
    /// Makes that many pooled sounds of the default audio source, each with its source, and room for their voices,
    /// so a fight's sounds at once are made before it rather than at their first play.
    /// </summary>
    public void Warmup(int sounds)
    {
        var template = defaultAudioSourceTemplate;
        var pools = Core.Pools;
        if (pools == null || sounds <= 0) return;
        if (!_poolKeys.TryGetValue(template, out var key)) _poolKeys[template] = key = new PoolKey(template);
        var pool = pools.GetOrCreatePool(key, poolableTemplate);
        if (pool == null) return;
        pool.WarmUp(sounds);
        var taken = new List<Vellum.Tools.Pool.PoolableBehaviour>(sounds);
        for (int i = 0; i < sounds && pool.GetObject(pool.Container) is { } made; i++)
        {
            taken.Add(made);
            if (made is PoolableAudioSource sound) MakeSource(sound, template);
        }
        foreach (var made in taken) made.Release();
        AudioWorld.Current.ReserveVoices(sounds);
    }

    public void PlayAt(SoundId soundId, Vector3 position) => PlayAt(config?.GetClip(SoundKeys.Of(soundId)), position);

    public void Play(FxSoundData data)
    {
        if (data == null) return;
        PlayAt(ResolveClip(data.clip), SourcePosition, data.overrideAudioSource ? data.audioSourceTemplate : null);
    }

    public void PlayRandomAt(FxSoundData[]? variants, Vector3 position)
    {
        if (variants == null || variants.Length == 0) return;
        var data = variants[Rng.Shared.Range(0, variants.Length)];
        if (data != null) PlayAt(ResolveClip(data.clip), position, data.overrideAudioSource ? data.audioSourceTemplate : null);
    }

    public void PlayRandom(FxSoundData[]? variants)
    {
        if (variants == null || variants.Length == 0) return;
        var data = variants[Rng.Shared.Range(0, variants.Length)];
        if (data != null) Play(data);
    }

    Vector3 SourcePosition => (source != null ? source.Transform : Transform).Position;
}

/// <summary>The declared names of the sound ids, made once (the configs store clips under them).</summary>
static class SoundKeys
{
    static readonly Dictionary<SoundId, string> Names = Enum.GetValues<SoundId>().ToDictionary(id => id, id => id.ToString());

    public static string Of(SoundId id) => Names.TryGetValue(id, out var name) ? name : id.ToString();
}
