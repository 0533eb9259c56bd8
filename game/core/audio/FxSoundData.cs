namespace Game.Scripts.Audio;

/// <summary>A sound effect as the balance states it: a clip and, optionally, its own audio-source template.</summary>
[Serializable]
public sealed class FxSoundData
{
    public string clip = "";
    public bool overrideAudioSource;
    /// <summary>Object template of the audio source; used only with <see cref="overrideAudioSource"/>.</summary>
    public string audioSourceTemplate = "";
}
