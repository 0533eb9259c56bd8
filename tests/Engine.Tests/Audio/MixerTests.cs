/*
 * Pins down the mixer's decibel arithmetic and how its group tree becomes the gain of a voice.
 * Parameters such as MusicVolume lay an override over a group's own volume, and a group's gain is
 * multiplied by those of its parents. The last test follows that path to the end: it changes the
 * world's mixer, steps a frame and reads the gain at the recording backend.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Gain is 10 to the power dB / 20, so -20 gives 0.1. At -80 the formula would still give
    /// 0.0001, but the result must be a true 0; four decimals are just enough to tell them apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(40f, 10f)] // clamped at +20 dB
    public void DbToLinear_maps_decibels_with_minus_80_silent(float db, float linear) =>
        Assert.Equal(linear, AudioMixer.DbToLinear(db), 4);

    /// <summary>
    /// Zero has no finite logarithm and a negative number has none at all, so both have to be
    /// caught and given the floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    public void LinearToDb_floors_at_minus_80(float linear, float db) =>
        Assert.Equal(db, AudioMixer.LinearToDb(linear), 3);

    [Fact]
    public void Exposed_parameters_set_read_and_clear_back_to_the_groups_own_value()
    {
        var m = AudioMixer.CreateDefault();
        var music = m.FindGroup("Music")!;
        // The group's own value differs from the override set below, so clearing can be seen to
        // bring back -3 and not a default.
        music.VolumeDb = -3f;

        Assert.True(m.GetFloat("MusicVolume", out var v));
        Assert.Equal(-3f, v);
        Assert.True(m.SetFloat("MusicVolume", -80f));
        Assert.True(m.GetFloat("MusicVolume", out v));
        Assert.Equal(-80f, v);
        Assert.Equal(0f, music.Gain);

        Assert.True(m.ClearFloat("MusicVolume"));
        Assert.True(m.GetFloat("MusicVolume", out v));
        Assert.Equal(-3f, v);
        Assert.False(music.IsOverridden);
    }

    [Theory]
    [InlineData("EnvironmentVolume")]
    [InlineData("musicvolume")] // names are exact
    [InlineData("")]
    public void A_missing_parameter_reads_false_and_cannot_be_set_or_cleared(string name)
    {
        var m = AudioMixer.CreateDefault();
        Assert.False(m.GetFloat(name, out var v));
        Assert.Equal(0f, v);
        Assert.False(m.SetFloat(name, -10f));
        Assert.False(m.ClearFloat(name));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(-80f, 0f, 0f)]   // master muted silences every child
    [InlineData(0f, -80f, 0f)]
    [InlineData(-20f, 20f, 1f)]
    public void Group_gain_is_the_product_down_the_tree(float masterDb, float fxDb, float expected)
    {
        // With master at -20 dB and Fx at +20 dB the gain is 0.1 * 10 = 1. Music sits beside Fx,
        // so it must follow the master alone.
        var m = AudioMixer.CreateDefault();
        m.SetFloat("MasterVolume", masterDb);
        m.SetFloat("FxVolume", fxDb);
        Assert.Equal(expected, m.FindGroup("Master/Fx")!.Gain, 4);
        Assert.Equal(AudioMixer.DbToLinear(masterDb), m.FindGroup("Music")!.Gain, 4);
    }

    [Fact]
    public void Values_are_clamped_and_NaN_is_refused()
    {
        var m = AudioMixer.CreateDefault();
        m.SetFloat("FxVolume", -500f);
        Assert.True(m.GetFloat("FxVolume", out var v));
        Assert.Equal(-80f, v);
        m.SetFloat("FxVolume", 99f);
        m.GetFloat("FxVolume", out v);
        Assert.Equal(20f, v);
        // Out-of-range numbers are clamped and stored, but NaN is turned down and the earlier 20
        // stays.
        Assert.False(m.SetFloat("FxVolume", float.NaN));
        m.GetFloat("FxVolume", out v);
        Assert.Equal(20f, v);
    }

    [Fact]
    public void A_parameter_name_cannot_be_exposed_twice()
    {
        var m = AudioMixer.CreateDefault();
        Assert.Throws<ArgumentException>(() => m.ExposeVolume("FxVolume", m.Master));
    }

    [Fact]
    public void Mixer_and_mute_reach_the_backend_as_voice_gain()
    {
        using var kit = new AudioKit();
        var src = kit.Source(clip: AudioKit.Clip("loop", 1f));
        src.Loop = true;
        src.Volume = 0.5f;
        src.OutputMixerGroup = kit.World.Mixer.FindGroup("Music");
        src.Play();
        kit.Step();
        // The same voice object is read after each step, so the world must update its parameters
        // in place, without a restart.
        var voice = kit.Backend.Find("loop")!;
        Assert.Equal(0.5f, voice.Params.Gain, 4);

        kit.World.Mixer.SetFloat("MusicVolume", -6.0206f);
        kit.Step();
        Assert.Equal(0.25f, voice.Params.Gain, 4);

        kit.World.Mixer.SetFloat("MasterVolume", -80f); // how the game switches a channel off
        kit.Step();
        Assert.Equal(0f, voice.Params.Gain);
        Assert.True(src.IsPlaying); // muting goes through the mixer; the source keeps playing

        // Only the master override goes. Music stays at half, so the unmuted gain returns to 0.5 *
        // 0.5 = 0.25 and not to 0.5.
        kit.World.Mixer.ClearFloat("MasterVolume");
        src.Mute = true;
        kit.Step();
        Assert.Equal(0f, voice.Params.Gain);
        src.Mute = false;
        kit.Step();
        Assert.Equal(0.25f, voice.Params.Gain, 4);
    }
}
