using Engine.Audio;
using Engine.Scenes;
using Vellum.Tools.Logger;

namespace Vellum.Audio;

/// <summary>A clip with the key it is played by.</summary>
[Serializable]
public abstract class AudioClipData
{
    public AudioClip? clip;

    public abstract string Key { get; }
}

/// <summary>Clips by key for one audio channel; the lookup table is made on first use.</summary>
public abstract class AudioConfig : Asset
{
    readonly Dictionary<string, AudioClip?> _audioClipsByKey = new(StringComparer.Ordinal);

    public abstract void PrepareDict();

    protected void PrepareDict<T>(IReadOnlyList<T>? sourceList) where T : AudioClipData
    {
        if (sourceList == null) return;
        for (int i = 0; i < sourceList.Count; i++)
        {
            var entry = sourceList[i];
            if (entry == null) continue;
            var key = entry.Key;
            if (key == null) continue;
            // The first entry of a key wins.
            if (!_audioClipsByKey.TryAdd(key, entry.clip)) Log.Error(this, "Clip with key \"" + key + "\" already added");
        }
    }

    /// <summary>The clip stored under the key, or null.</summary>
    public AudioClip? GetClip(string key)
    {
        if (_audioClipsByKey.Count == 0) PrepareDict();
        return key != null && _audioClipsByKey.TryGetValue(key, out var clip) ? clip : null;
    }
}

/// <summary>A channel's clips as plain (key, clip) pairs.</summary>
public class AudioConfigDefault : AudioConfig
{
    [Serializable]
    public class AudioClipDataDefault : AudioClipData
    {
        public string key = "";

        public override string Key => key;
    }

    public List<AudioClipDataDefault> audioClips = new();

    public override void PrepareDict() => PrepareDict(audioClips);
}

/// <summary>A channel's clips as records of the game's own kind (keyed by an enumeration, say).</summary>
public abstract class AudioConfigCustom<T> : AudioConfig where T : AudioClipData
{
    public abstract List<T> AudioClips { get; }

    public override void PrepareDict() => PrepareDict(AudioClips);
}

/// <summary>The music channel's clips and how long a track takes to fade out before the next one starts.</summary>
public abstract class MusicConfig : AudioConfig
{
    public float defaultFadeOutDuration;
}
