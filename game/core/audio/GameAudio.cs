using System.Numerics;
using Engine.Audio;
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
    public void Init()
    {
        Core.ScenesChanger.SceneChangeFinishedEvent += OnSceneChangeFinished;
    }

    void OnSceneChangeFinished(string sceneName)
    {
        if (sceneName == SceneName.Hub)
        {
            Log.Info(this, "Play hub music");
            Core.Audio.Music.Play(MusicId.Hub);
            return;
        }
        PlayRoomMusic();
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

/// <summary>A pooled object playing one clip; it goes back to its pool when the clip has played.</summary>
public sealed class PoolableAudioSource : Vellum.Tools.Pool.PoolableBehaviour
{
    public AudioSource? source;

    public void Play(AudioClip clip)
    {
        if (source == null)
        {
            Log.Warning(this, "Trying to play clip without AudioSource template");
            source = Owner.AddComponent<AudioSource>();
        }
        source.Clip = clip;
        source.Play();
        Vellum.Tools.Routines.Routines.WaitForSeconds(clip.Length, Release);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (source != null) source.Pitch = Core.TimeManager?.TimeScale ?? 1f;
    }

    protected override void OnRelease()
    {
        if (source == null) return;
        source.Stop();
        source.Clip = null;
    }
}

/// <summary>Short sound effects at a point of the world, through pooled audio sources.</summary>
public sealed class FxSoundController : SoundController
{
    /// <summary>The clip looked up for a sound's name; the engine's clip library by default.</summary>
    public Func<string, AudioClip?> ResolveClip = static name => AudioWorld.Current.Clips.Get(name);

    public void PlayAt(AudioClip? clip, Vector3 position)
    {
        if (clip == null) return;
        // Without a room (the hub, a cutscene) the sound is played where the listener is rather than nowhere.
        var listener = AudioWorld.Current.ActiveListener;
        var at = float.IsFinite(position.X) ? position : listener?.Owner.Transform.Position ?? Vector3.Zero;
        var sound = new SceneObject("FxSound");
        sound.Transform.Position = at;
        var audio = sound.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.PlayOneShot(clip);
        SceneObject.Destroy(sound, clip.Length + 0.05f);
    }

    public void PlayAt(SoundId soundId, Vector3 position) => PlayAt(config?.GetClip(soundId.ToString()), position);

    public void Play(FxSoundData data)
    {
        var position = Owner.Transform.Position;
        PlayAt(ResolveClip(data.clip), position);
    }

    public void PlayRandomAt(FxSoundData[]? variants, Vector3 position)
    {
        if (variants == null || variants.Length == 0) return;
        var data = variants[Rng.Shared.Range(0, variants.Length)];
        if (data != null) PlayAt(ResolveClip(data.clip), position);
    }

    public void PlayRandom(FxSoundData[]? variants)
    {
        if (variants == null || variants.Length == 0) return;
        var data = variants[Rng.Shared.Range(0, variants.Length)];
        if (data != null) Play(data);
    }
}
