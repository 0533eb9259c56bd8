using Engine.Audio;
using Engine.Hosting;
using Engine.Localization;
using Engine.Scenes;

namespace Game.App.Demo;

/// <summary>Sound and language for the demo: hub music, a UI click, and a language switch.</summary>
public static class AudioDemo
{
    sealed class State
    {
        public SceneObject? Speaker;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>Cross-fades to the hub loop on the mixer's Music group (nothing if it already plays).</summary>
    public static void PlayMusic()
    {
        var clip = AudioWorld.Current.Clips.Get("music.hub");
        Speaker().GetComponent<MusicCrossFader>()!.Play(clip, fadeSeconds: 1f);
    }

    /// <summary>A UI click on the Fx group; clicks overlap.</summary>
    public static void Click() => Speaker().GetComponent<AudioSource>()!.PlayOneShot(AudioWorld.Current.Clips.Get("ui.click"));

    /// <summary>Moves to the next loaded language and logs the new name in it.</summary>
    public static void ToggleLanguage()
    {
        var languages = Localization.Languages;
        if (languages.Count < 2) return;
        int at = 0;
        for (int i = 0; i < languages.Count; i++) if (languages[i] == Localization.CurrentLanguage) at = i;
        var next = languages[(at + 1) % languages.Count];
        Localization.CurrentLanguage = next;
        EngineLog.Info(Localization.Get("demo.language_switched", Localization.DisplayName(next)));
    }

    // One object for the whole run: it survives scene loads, and a new loop (tests, a restart) gets a new one.
    static SceneObject Speaker()
    {
        var state = Local.Value;
        var speaker = state.Speaker;
        if (speaker.IsAlive() && speaker!.GetComponent<AudioSource>() is { } s && !s.IsDestroyed) return speaker;
        var mixer = AudioWorld.Current.Mixer;
        speaker = state.Speaker = new SceneObject("Audio Demo");
        speaker.KeepAcrossLoads();
        var fx = speaker.AddComponent<AudioSource>();
        fx.OutputMixerGroup = mixer.FindGroup("Fx");
        var music = speaker.AddComponent<MusicCrossFader>();
        music.Output = mixer.FindGroup("Music");
        return speaker;
    }
}
