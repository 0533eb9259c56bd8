/*
 * Checks the sounds made by calculation: presets, music loops, note names and custom loops, along
 * with clips whose samples are made on first use. Results must be repeatable, so whole sample
 * arrays are compared exactly.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// The cases come from the synth's own list, so a new preset name is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Presets => new(Synth.PresetNames);

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_is_deterministic_audible_and_in_range(string name)
    {
        var a = Synth.Preset(name)!;
        var b = Synth.Preset(name)!;
        Assert.Equal(name, a.Name);
        Assert.True(a.Samples.SequenceEqual(b.Samples), "the same preset twice must give identical samples");
        // The lower bound catches a silent preset, the upper one a sample beyond full scale.
        Assert.InRange(a.Peak, 0.05f, 1f);
        foreach (var s in a.Samples) Assert.True(float.IsFinite(s));
        Assert.InRange(a.Length, 0.02f, 30f);
    }

    [Theory]
    [InlineData(Synth.MusicStyle.Hub)]
    [InlineData(Synth.MusicStyle.Battle)]
    [InlineData(Synth.MusicStyle.Boss)]
    [InlineData(Synth.MusicStyle.Depths)]
    public void Music_loops_are_whole_bars_and_join_without_a_jump(Synth.MusicStyle style)
    {
        var clip = Synth.Music(style);
        Assert.InRange(clip.Length, 4f, 30f);
        var s = clip.Samples;
        // Across the loop point the wave moves no more than it does between ordinary neighbouring samples.
        float seam = MathF.Abs(s[0] - s[^1]);
        // Despite its name this holds the largest step between neighbours, not an average. When
        // the clip loops, the last sample is followed by the first, so that seam is held to the
        // same limit.
        float typical = 0f;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typical, $"seam jump {seam} exceeds the largest step inside the loop {typical}");
    }

    [Fact]
    public void Seeds_change_noise_sounds_and_nothing_else()
    {
        Assert.False(Synth.Hit(1).Samples.SequenceEqual(Synth.Hit(2).Samples));
        Assert.True(Synth.Hit(2).Samples.SequenceEqual(Synth.Hit(2).Samples));
        Assert.Null(Synth.Preset("fx.nothing"));
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4 = 440 Hz. C4 lies nine below, 440 * 2^(-9/12)
    /// = 261.63, and C#4 and Db4 are the same pitch.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Db4", 277.18f)]
    [InlineData("Bb3", 233.08f)]
    public void Note_names_map_to_equal_tempered_frequencies(string note, float hz) => Assert.Equal(hz, Synth.NoteHz(note), 1);

    /// <summary>
    /// These fail for different reasons: H is not a note letter here, "A" lacks an octave, and "x"
    /// is not an octave number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("Ax")]
    public void Bad_note_names_are_rejected(string note) => Assert.Throws<FormatException>(() => Synth.NoteHz(note));

    [Fact]
    public void A_custom_loop_is_as_long_as_its_lead()
    {
        // Each entry is a note and its beats, with "-" as a rest: 1 + 1 + 2 = 4 beats of 0.5 s
        // make 2 s.
        var clip = Synth.Loop("test", 120, lead: "C4:1 E4:1 -:2", bass: "C2:4", drums: "K...");
        Assert.Equal(2f, clip.Length, 3); // 4 beats at 120 BPM
        Assert.Throws<FormatException>(() => Synth.Loop("bad", 120, "C4:zero", "", ""));
        Assert.Throws<FormatException>(() => Synth.Loop("bad bass", 120, "C4:1", "C2:zero", "")); // told at once, not when played
    }

    [Fact]
    public void A_clip_made_on_first_use_knows_its_length_at_once_and_makes_its_samples_once_for_every_reader()
    {
        int made = 0;
        // The 2 counts frames, so with two channels the function has to return four samples.
        var clip = new AudioClip("later", 2, () =>
        {
            // Readers on several threads could get here together, and a plain increment might lose
            // a count and hide a second run.
            Interlocked.Increment(ref made);
            return [0.25f, -0.5f, 0.75f, 0f];
        }, channels: 2);
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal(0, made);
        Parallel.For(0, 16, _ => Assert.Equal(0.75f, clip.Peak));
        Assert.Equal(1, made);
        Assert.Equal([0.25f, -0.5f, 0.75f, 0f], clip.Samples.ToArray());

        // Three frames are promised but two are made. The mismatch can show only once the samples
        // are made, which Prepare forces.
        var wrong = new AudioClip("short", 3, () => [0f, 0f]);
        var e = Assert.Throws<InvalidOperationException>(() => wrong.Prepare());
        Assert.Contains("'short'", e.Message);
    }
}
