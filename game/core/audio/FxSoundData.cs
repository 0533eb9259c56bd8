using Engine.Content;
namespace Game.Scripts.Audio;

/// <summary>A sound effect as the balance states it: a clip and, optionally, its own audio-source template.</summary>
[Serializable]
public sealed class FxSoundData
{
    [Clip] public string clip = "";
    public bool overrideAudioSource;
    /// <summary>Object template of the audio source; used only with <see cref="overrideAudioSource"/>.</summary>
    [Template] public string audioSourceTemplate = "";
}
