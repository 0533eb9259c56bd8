/*
 * Converts between WAV bytes and AudioClip objects holding interleaved float samples. Both Read
 * overloads funnel into Parse, which walks the chunks, checks the format fields together and only
 * then decodes, so the sample loop can rely on the layout it was given. In the other direction
 * Write saves what ToBytes builds in memory, with a fixed 44-byte header and either 16-bit or
 * float samples. Samples are kept within -1 to 1 both ways, and non-finite floats become silence.
 * No state is shared between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

public enum WavSampleFormat { Pcm16, Float32 }

/// <summary>
/// Reads and writes RIFF/WAVE files: PCM 8/16/24/32-bit and IEEE float 32/64, plain or extensible headers.
/// Broken files fail with an <see cref="InvalidDataException"/> that names the file and the problem.
/// </summary>
public static class WavFile
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Read(string path)
    {
        // The clip is named without the extension, while errors show the full file name.
        var name = Path.GetFileNameWithoutExtension(path);
        using var stream = File.OpenRead(path);
        return Read(stream, name, Path.GetFileName(path));
    }

    /// <summary>Reads a whole WAV stream; <paramref name="source"/> names it in error messages.</summary>
    public static AudioClip Read(Stream stream, string name, string? source = null)
    {
        source ??= name;
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // GetBuffer exposes the whole backing array, which can be longer than what was written, so
        // it is cut to Length.
        return Parse(ms.GetBuffer().AsSpan(0, (int)ms.Length), name, source);
    }

    public static AudioClip Parse(ReadOnlySpan<byte> data, string name, string? source = null)
    {
        source ??= name;
        // Only builds the exception; each caller has to throw it.
        InvalidDataException Bad(string why) => new($"'{source}' is not a readable WAV file: {why}.");

        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad("it does not start with a RIFF/WAVE header");

        int pos = 12;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> samples = default;
        // Kept apart from samples because a data chunk of zero bytes is accepted and gives an
        // empty clip, while a missing one is an error.
        bool haveData = false;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // Streaming writers leave the size unset; take what the file holds.
            long available = data.Length - body;
            // A size of 0xFFFFFFFF with 1000 bytes left gives 1000, so the slices below stay
            // inside the data.
            int len = (int)Math.Min(size, available);
            if (id.SequenceEqual("fmt "u8))
            {
                if (len < 16) throw Bad("the format chunk is too short");
                var f = data.Slice(body, len);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capped before the cast so a huge unsigned rate cannot turn negative; the range
                // check below then refuses it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (len < 40) throw Bad("the extensible format chunk is too short");
                    // The extensible header keeps the real encoding in the first two bytes of its
                    // sub-format GUID, at offset 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = data.Slice(body, len);
                haveData = true;
                // The scan ends at the first data chunk, so the format chunk has to come before
                // it.
                break;
            }
            // A 5-byte chunk advances by 6; the cap covers a last chunk whose padding byte is
            // absent.
            pos = body + (int)Math.Min(size + (size & 1), available); // chunks are padded to even sizes
            if (size > available) break;
        }
        if (!haveFormat) throw Bad("there is no format chunk");
        if (!haveData) throw Bad("there is no data chunk");
        if (channels is < 1 or > 8) throw Bad($"{channels} channels is not supported (1 to 8)");
        if (rate is < 1000 or > 384000) throw Bad($"a sample rate of {rate} Hz is not supported");
        bool ok = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!ok) throw Bad(format is FormatPcm or FormatFloat ? $"{bits}-bit samples are not supported" : $"encoding {format} is not PCM or float");
        int bytesPerSample = bits / 8;
        // Passing this also means blockAlign is at least 1, which the division below needs.
        if (blockAlign != bytesPerSample * channels) throw Bad($"block size {blockAlign} does not match {channels} channels of {bits} bits");

        // A trailing partial frame is dropped: 10 bytes of 16-bit stereo give 2 frames and leave 2
        // bytes unread.
        int frames = samples.Length / blockAlign;
        var output = new float[frames * channels];
        for (int i = 0; i < output.Length; i++)
        {
            var s = samples.Slice(i * bytesPerSample, bytesPerSample);
            // Each integer width is divided by half its range, so the lowest value maps to -1 and
            // the highest to just under 1. 8-bit samples are unsigned around 128: 0 gives -1 and
            // 255 gives 127/128. In the 24-bit case the sbyte cast on the top byte carries the
            // sign. The checks above leave only 64-bit float for the last arm.
            output[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (FormatPcm, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (FormatFloat, 32) => Sanitise(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Sanitise((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(name, output, channels, rate);
    }

    // A float file may hold NaN or infinities; they would poison every mix they touch.
    static float Sanitise(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    public static void Write(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        var dir = Path.GetDirectoryName(path);
        // A bare file name has an empty directory part, which CreateDirectory would reject.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, ToBytes(clip, format));
    }

    public static byte[] ToBytes(AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        int bytesPerSample = format == WavSampleFormat.Pcm16 ? 2 : 4;
        var samples = clip.Samples;
        int dataSize = samples.Length * bytesPerSample;
        var bytes = new byte[44 + dataSize];
        var b = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", b);
        // The RIFF size leaves out its own 8-byte tag and size field: 44 - 8 = 36, plus the
        // samples.
        BinaryPrimitives.WriteUInt32LittleEndian(b[4..], (uint)(36 + dataSize));
        Encoding.ASCII.GetBytes("WAVEfmt ", b[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], format == WavSampleFormat.Pcm16 ? FormatPcm : FormatFloat);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b[24..], (uint)clip.SampleRate);
        // Bytes per second: 44100 Hz stereo at 16 bits gives 176400.
        BinaryPrimitives.WriteUInt32LittleEndian(b[28..], (uint)(clip.SampleRate * clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], (ushort)(bytesPerSample * 8));
        Encoding.ASCII.GetBytes("data", b[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(b[40..], (uint)dataSize);
        var d = b[44..];
        for (int i = 0; i < samples.Length; i++)
        {
            var v = Math.Clamp(float.IsFinite(samples[i]) ? samples[i] : 0f, -1f, 1f);
            // Full scale 1 rounds to 32768, one more than a short holds, so it is clamped to
            // 32767; -1 fits exactly as -32768.
            if (format == WavSampleFormat.Pcm16) BinaryPrimitives.WriteInt16LittleEndian(d[(i * 2)..], (short)Math.Clamp(MathF.Round(v * 32768f), -32768f, 32767f));
            else BinaryPrimitives.WriteSingleLittleEndian(d[(i * 4)..], v);
        }
        return bytes;
    }
}
