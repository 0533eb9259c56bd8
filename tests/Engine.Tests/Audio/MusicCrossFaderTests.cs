/*
 * Checks that the music fader blends two tracks by moving the gains of their voices, seen through
 * the recording backend. Play makes a track current and fades the others out, Stop fades to
 * nothing, and a track that has faded out loses its voice. Fades advance as the kit is stepped.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Audio;

public class MusicCrossFaderTests
{
    /// <summary>
    /// A clip without a voice counts as gain 0, so a stopped track and a silent one look alike
    /// here; tests that need the difference ask IsPlaying.
    /// </summary>
    static float Gain(AudioKit kit, string clip) => kit.Backend.Find(clip)?.Params.Gain ?? 0f;

    [Fact]
    public void A_new_track_fades_in_while_the_old_one_fades_out_then_stops()
    {
        using var kit = new AudioKit();
        var music = new SceneObject("Music").AddComponent<MusicCrossFader>();
        var a = AudioKit.Clip("a", 10f);
        var b = AudioKit.Clip("b", 10f);
        music.Play(a, fadeSeconds: 0f);
        kit.Step();
        Assert.Equal(1f, Gain(kit, "a"), 3);

        music.Play(b, fadeSeconds: 1f);
        // 30 steps are half of the one-second fade. One decimal allows for a frame of offset at
        // the start.
        kit.Step(30);
        Assert.Equal(0.5f, Gain(kit, "a"), 1);
        Assert.Equal(0.5f, Gain(kit, "b"), 1);
        Assert.True(music.IsFading);
        kit.Step(31);
        Assert.False(kit.Backend.IsPlaying("a"));
        Assert.Equal(1f, Gain(kit, "b"), 3);
        Assert.Same(b, music.CurrentClip);
        Assert.False(music.IsFading);
    }

    [Fact]
    public void The_same_track_again_does_nothing_and_going_back_fades_it_in_without_a_restart()
    {
        using var kit = new AudioKit();
        var music = new SceneObject("Music").AddComponent<MusicCrossFader>();
        var a = AudioKit.Clip("a", 10f);
        music.Play(a, 0f);
        kit.Step(5);
        music.Play(a, 1f);
        Assert.Equal(1, kit.Backend.Count(AudioEventKind.Play, "a"));

        music.Play(AudioKit.Clip("b", 10f), 1f);
        // A third of the fade leaves "a" quieter but still live, so going back can raise the same
        // voice; the Play count of 1 below proves it.
        kit.Step(20);
        music.Play(a, 1f);
        kit.Step(70);
        Assert.Equal(1, kit.Backend.Count(AudioEventKind.Play, "a"));
        Assert.Equal(1f, Gain(kit, "a"), 3);
        Assert.False(kit.Backend.IsPlaying("b"));
    }

    [Fact]
    public void Stop_fades_to_silence_even_with_the_game_paused()
    {
        using var kit = new AudioKit();
        var music = new SceneObject("Music").AddComponent<MusicCrossFader>();
        music.Output = kit.World.Mixer.FindGroup("Music");
        music.Volume = 0.8f;
        music.Play(AudioKit.Clip("a", 10f), 0f);
        kit.Step();
        Assert.Equal(0.8f, Gain(kit, "a"), 3);
        Time.TimeScale = 0f;
        music.Stop(0.5f);
        // The current clip is cleared at once, although its voice goes on fading for about 30 more
        // frames.
        Assert.Null(music.CurrentClip);
        kit.Step(32);
        Assert.Empty(kit.Backend.Live);
    }
}
