/*
 * Checks that WAV data is written and read back faithfully, and that broken input is refused with
 * a useful message. Round trips use the library's own writer, while the reading tests build their
 * bytes with the Wav helper, which can produce headers the writer is not asked for. Patch then
 * spoils a single field where a case needs it.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class WavFileTests
{
    static AudioClip Stereo()
    {
        // 2000 samples are 1000 stereo frames. The channels differ in size and sign, so swapped
        // channels would be noticed, and one frame is set to both extremes of full scale.
        var s = new float[2000];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 0.9f : -0.4f);
        s[10] = 1f;
        s[11] = -1f;
        return new AudioClip("tone", s, 2, 44100);
    }

    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 1f / 32767f)]
    [InlineData(WavSampleFormat.Float32, 0f)]
    public void Clips_survive_a_write_and_read(WavSampleFormat format, float tolerance)
    {
        // 16-bit storage may move a sample by up to one step, 1/32767, while float storage has to
        // return it exactly.
        var clip = Stereo();
        var back = WavFile.Parse(WavFile.ToBytes(clip, format), "tone");
        Assert.Equal(clip.Channels, back.Channels);
        Assert.Equal(clip.SampleRate, back.SampleRate);
        Assert.Equal(clip.FrameCount, back.FrameCount);
        for (int i = 0; i < clip.Samples.Length; i++) Assert.True(MathF.Abs(clip.Samples[i] - back.Samples[i]) <= tolerance, $"sample {i}");
    }

    [Fact]
    public void Synth_clips_round_trip_through_a_file()
    {
        var dir = Directory.CreateTempSubdirectory("roomfall-wav-");
        try
        {
            var path = Path.Combine(dir.FullName, "fx.coin.wav");
            WavFile.Write(path, Synth.Coin(), WavSampleFormat.Float32);
            var back = WavFile.Read(path);
            // The clip takes its name from the file, and only the last extension is removed, so
            // the dot inside "fx.coin" stays.
            Assert.Equal("fx.coin", back.Name);
            Assert.True(back.Samples.SequenceEqual(Synth.Coin().Samples));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Builds a WAV file in memory field by field. Values are written as given, even impossible
    /// ones such as zero channels, so that the parser has to find them. Block size and byte rate
    /// are worked out from the other arguments.
    /// </summary>
    static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool extensible = false, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The size says 3 but four bytes follow, because RIFF chunks start on even offsets. A
        // reader that skips only three would miss the format chunk.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        // 0xFFFE marks an extensible header; the real format code then comes in the first two
        // bytes of the 16-byte subformat below.
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write(channels); w.Write(rate); w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8)); w.Write(bits);
        if (extensible)
        {
            // 22 is the size of what follows: 2 bytes of valid bits, 4 of channel mask and 16 of
            // subformat. With the 16 basic bytes and this 2-byte field that makes the 40 stated
            // above.
            w.Write((ushort)22); w.Write(bits); w.Write(0);
            w.Write(format); w.Write(new byte[14]);
        }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        var bytes = ms.ToArray();
        // The total is known only now, so it replaces the zero written at offset 4. It leaves out
        // the first 8 bytes, the tag and the size itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Theory]
    [InlineData(8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 0.9921875f })]
    [InlineData(16, new byte[] { 0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F }, new[] { -1f, 0f, 0.99997f })]
    [InlineData(24, new byte[] { 0x00, 0x00, 0x80, 0x00, 0x00, 0x40 }, new[] { -1f, 0.5f })]
    [InlineData(32, new byte[] { 0x00, 0x00, 0x00, 0xC0 }, new[] { -0.5f })]
    public void Integer_PCM_of_every_width_is_read(ushort bits, byte[] data, float[] expected)
    {
        // 8-bit samples are unsigned around 128, so 255 gives 127 / 128 = 0.9921875. Wider ones
        // are signed and little-endian: the 24-bit bytes 00 00 40 are 0x400000, and divided by
        // 0x800000 they give 0.5.
        var clip = WavFile.Parse(Wav(1, 1, 8000, bits, data), "x");
        Assert.Equal(expected.Length, clip.FrameCount);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Samples[i], 4);
    }

    [Fact]
    public void Extensible_headers_and_unknown_chunks_are_understood()
    {
        var data = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(data, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4), float.NaN); // poison is silenced
        var clip = WavFile.Parse(Wav(3, 2, 48000, 32, data, extensible: true, extraChunk: true), "x");
        Assert.Equal(2, clip.Channels);
        Assert.Equal(48000, clip.SampleRate);
        Assert.Equal(0.25f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[1]);
    }

    [Fact]
    public void A_data_chunk_cut_short_keeps_the_whole_frames_it_has()
    {
        var bytes = Wav(1, 2, 8000, 16, new byte[16]);
        // The header still claims 16 bytes, so the reader has to go by what is there and drop the
        // two bytes left over.
        var cut = bytes.AsSpan(0, bytes.Length - 6).ToArray(); // 10 bytes of data left: 2 whole stereo frames
        Assert.Equal(2, WavFile.Parse(cut, "x").FrameCount);
    }

    [Theory]
    [InlineData("not-riff", "RIFF/WAVE header")]
    [InlineData("no-fmt", "no format chunk")]
    [InlineData("no-data", "no data chunk")]
    [InlineData("mp3", "encoding 85")]
    [InlineData("12-bit", "12-bit samples")]
    [InlineData("zero-channels", "0 channels")]
    [InlineData("block", "block size")]
    public void Broken_files_name_the_file_and_the_problem(string kind, string expected)
    {
        // Slicing to 36 bytes keeps the 12-byte RIFF header and the 24-byte format chunk but no
        // data chunk. The last arm serves "block": offset 32 holds the block size, which becomes 3
        // where two 16-bit channels need 4.
        byte[] bytes = kind switch
        {
            "not-riff" => Encoding.ASCII.GetBytes("ID3\u0004 this is an mp3"),
            "no-fmt" => [.. "RIFF"u8, 12, 0, 0, 0, .. "WAVE"u8, .. "data"u8, 0, 0, 0, 0],
            "no-data" => Wav(1, 1, 8000, 16, [])[..36],
            "mp3" => Wav(85, 1, 8000, 16, new byte[4]),
            "12-bit" => Wav(1, 1, 8000, 12, new byte[4]),
            "zero-channels" => Wav(1, 0, 8000, 16, new byte[4]),
            _ => Patch(Wav(1, 2, 8000, 16, new byte[8]), 32, 3),
        };
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Parse(bytes, "x", "sounds/broken.wav"));
        Assert.Contains("sounds/broken.wav", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Overwrites two bytes in the array it is given and returns that same array, so the call fits
    /// inside an expression.
    /// </summary>
    static byte[] Patch(byte[] b, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), value);
        return b;
    }
}
