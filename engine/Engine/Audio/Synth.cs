/*
 * Renders the game's sound effects and music as mono sample arrays wrapped in AudioClip. Preset
 * maps a name to a generator method. One-shot generators size an array with Buffer, walk it sample
 * by sample shaping Osc or Noise output with an envelope, and return a finished clip. Music picks
 * note and drum text for Loop, which parses it at once but leaves the mixing of lead, bass and
 * drums to a delegate held by the clip. Each render owns its phase counters and its Noise, a
 * mutable struct that has to travel by ref so that its state advances.
 */
namespace Engine.Audio;

/// <summary>
/// Our own little synthesiser for the game's sounds and music loops. Everything is computed from the arguments
/// and a seed (no shared randomness), so the same call always gives the same samples.
/// </summary>
public static class Synth
{
    /// <summary>Mono at 22.05 kHz: plenty for these sounds and a quarter of the memory of CD stereo.</summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Noise has no arm of its own in Osc: it is the default there, and the one waveform that
    /// ignores phase and draws from the generator.
    /// </summary>
    public enum Waveform { Sine, Square, Triangle, Saw, Noise }

    /// <summary>
    /// Boss is the default arm in Music, so a new value added here plays the boss loop until it
    /// gets its own arm.
    /// </summary>
    public enum MusicStyle { Hub, Battle, Boss, Depths }

    /// <summary>
    /// Keep this list in step with the switch in Preset: a name only listed here yields null, and
    /// one only in the switch works but is missing from PresetNames.
    /// </summary>
    static readonly string[] Presets =
    {
        "ui.click", "ui.beep", "ui.confirm", "ui.cancel", "ui.open", "ui.close",
        "fx.hit", "fx.hit.heavy", "fx.swing", "fx.whoosh", "fx.explosion", "fx.coin", "fx.pickup", "fx.powerup",
        "music.hub", "music.battle", "music.boss", "music.depths",
    };

    /// <summary>Names <see cref="Preset"/> knows, as the audio library looks them up.</summary>
    public static IReadOnlyList<string> PresetNames => Presets;

    /// <summary>A preset by name (see <see cref="PresetNames"/>), or null.</summary>
    public static AudioClip? Preset(string name) => name switch
    {
        "ui.click" => Click(),
        "ui.beep" => Beep(),
        "ui.confirm" => Confirm(),
        "ui.cancel" => Cancel(),
        "ui.open" => Tone("ui.open", Waveform.Triangle, 440f, 880f, 0.14f, 0.45f),
        "ui.close" => Tone("ui.close", Waveform.Triangle, 880f, 440f, 0.14f, 0.45f),
        "fx.hit" => Hit(),
        "fx.hit.heavy" => Hit(seed: 7, heavy: true),
        "fx.swing" => Swing(),
        "fx.whoosh" => Swing(seed: 3, seconds: 0.45f, name: "fx.whoosh"),
        "fx.explosion" => Explosion(),
        "fx.coin" => Coin(),
        "fx.pickup" => Pickup(),
        "fx.powerup" => PowerUp(),
        "music.hub" => Music(MusicStyle.Hub),
        "music.battle" => Music(MusicStyle.Battle),
        "music.boss" => Music(MusicStyle.Boss),
        "music.depths" => Music(MusicStyle.Depths),
        _ => null,
    };

    // ---- one-shot sounds ----

    /// <summary>A gliding tone with a short attack and release.</summary>
    public static AudioClip Tone(string name, Waveform wave, float startHz, float endHz, float seconds, float volume = 0.5f,
        float attack = 0.005f, float release = 0.04f, uint seed = 1)
    {
        var buf = Buffer(seconds);
        var noise = new Noise(seed);
        // Phase counts cycles, not radians, so one full wave is 1.0; a double keeps long sums
        // accurate.
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Runs from 0 at the first sample to exactly 1 at the last; the guard avoids 0/0 for a
            // one-sample buffer.
            float k = buf.Length <= 1 ? 0f : i / (float)(buf.Length - 1);
            float hz = startHz + (endHz - startHz) * k;
            // Summing the step per sample makes the pitch follow hz exactly. Using hz * t instead
            // would overshoot a glide: 440 to 880 Hz would end sounding like 1320 Hz.
            phase += hz / SampleRate;
            buf[i] = Osc(wave, phase, ref noise) * volume * Envelope(t, seconds, attack, release);
        }
        return new AudioClip(name, buf);
    }

    /// <summary>A short UI tick.</summary>
    public static AudioClip Click(uint seed = 1)
    {
        const float len = 0.035f;
        var buf = Buffer(len);
        var noise = new Noise(seed);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += 1800.0 / SampleRate;
            // The two weights sum to 0.45 at most, so this clip needs no Normalise pass.
            float body = Osc(Waveform.Square, phase, ref noise) * 0.25f + noise.Next() * 0.2f;
            // The exponential has dropped to under 1% by 35 ms; the envelope removes the step at
            // each end.
            buf[i] = body * MathF.Exp(-t * 140f) * Envelope(t, len, 0.001f, 0.005f);
        }
        return new AudioClip("ui.click", buf);
    }

    /// <summary>
    /// Equal start and end frequencies turn Tone's glide into a steady pitch. At the default length
    /// the release begins after 0.07 s.
    /// </summary>
    public static AudioClip Beep(float hz = 880f, float seconds = 0.12f) => Tone("ui.beep", Waveform.Sine, hz, hz, seconds, 0.5f, 0.004f, 0.05f);

    /// <summary>
    /// Confirm steps up a fifth and Cancel steps down one, so the two can be told apart by
    /// direction alone.
    /// </summary>
    public static AudioClip Confirm() => Sequence("ui.confirm", Waveform.Square, 0.3f, (659.25f, 0.07f), (987.77f, 0.11f));
    public static AudioClip Cancel() => Sequence("ui.cancel", Waveform.Square, 0.3f, (493.88f, 0.07f), (329.63f, 0.12f));

    /// <summary>A melee impact: a noise crack over a falling thump.</summary>
    public static AudioClip Hit(uint seed = 1, bool heavy = false)
    {
        float len = heavy ? 0.32f : 0.18f;
        var buf = Buffer(len);
        var noise = new Noise(seed);
        float low = 0f;
        double phase = 0;
        // Fraction of the gap to the new noise value closed per sample in the filter below; the
        // smaller heavy value lets less treble through and sounds duller.
        float cutoff = heavy ? 0.18f : 0.35f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            // One-pole low-pass filter: low carries over between samples, so it must be declared
            // outside the loop.
            low += cutoff * (noise.Next() - low);
            float crack = low * MathF.Exp(-t * (heavy ? 22f : 35f));
            // The pitch drops towards 40 Hz: a light hit starts at 180 Hz and is near 68 Hz by its
            // end, a heavy one starts at 135 Hz.
            float hz = (heavy ? 95f : 140f) * MathF.Exp(-t * 9f) + 40f;
            phase += hz / SampleRate;
            float thump = MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * (heavy ? 10f : 18f));
            buf[i] = (crack * 0.9f + thump * 0.7f) * Envelope(t, len, 0.001f, 0.03f);
        }
        // The level of filtered noise depends on the seed, so scaling to a fixed peak keeps hits
        // with different seeds equally loud. The clip name follows heavy, not the seed.
        return Normalise(new AudioClip(heavy ? "fx.hit.heavy" : "fx.hit", buf), 0.8f);
    }

    /// <summary>A swing or whoosh: band-limited noise whose pitch and loudness rise and fall.</summary>
    public static AudioClip Swing(uint seed = 1, float seconds = 0.28f, string name = "fx.swing")
    {
        var buf = Buffer(seconds);
        var noise = new Noise(seed);
        float fast = 0f, slow = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float k = t / seconds;
            float bell = MathF.Sin(MathF.PI * k);
            // The filter opens from 0.04 to 0.29 at the midpoint and closes again, which is heard
            // as the pitch rising and falling.
            float a = 0.04f + 0.25f * bell;
            var n = noise.Next();
            fast += a * (n - fast);
            slow += a * 0.15f * (n - slow);
            // Subtracting the slower filter removes the low end that both let through, leaving a
            // band of noise. The squared bell is zero at the start and close to zero at the end,
            // so no Envelope call is needed.
            buf[i] = (fast - slow) * bell * bell;
        }
        return Normalise(new AudioClip(name, buf), 0.7f);
    }

    /// <summary>A rumbling blast with a long tail.</summary>
    public static AudioClip Explosion(uint seed = 1)
    {
        const float len = 1.3f;
        var buf = Buffer(len);
        var noise = new Noise(seed);
        float low = 0f, lower = 0f;
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            var n = noise.Next();
            // Starts at 0.32 for a bright crack and sinks towards 0.02; at half a second it is
            // about 0.035, leaving only a dull roar.
            float cutoff = 0.02f + 0.3f * MathF.Exp(-t * 6f);
            low += cutoff * (n - low);
            // This much slower filter gives a very quiet signal, which is why the mix below
            // multiplies it by 3.
            lower += 0.01f * (n - lower);
            // The rumble slides from 55 Hz down to 35 Hz over the clip.
            phase += (55.0 - 20.0 * t / len) / SampleRate;
            float rumble = MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * 3.5f);
            buf[i] = (low * MathF.Exp(-t * 2.6f) + lower * 3f * MathF.Exp(-t * 1.8f) + rumble * 0.5f) * Envelope(t, len, 0.002f, 0.2f);
        }
        return Normalise(new AudioClip("fx.explosion", buf), 0.9f);
    }

    /// <summary>The classic two-note coin.</summary>
    public static AudioClip Coin() => Sequence("fx.coin", Waveform.Square, 0.28f, (987.77f, 0.06f), (1318.51f, 0.22f));

    /// <summary>A quick rising arpeggio.</summary>
    public static AudioClip Pickup() =>
        Sequence("fx.pickup", Waveform.Triangle, 0.5f, (523.25f, 0.05f), (659.25f, 0.05f), (783.99f, 0.05f), (1046.5f, 0.12f));

    /// <summary>
    /// A square tone climbing from 300 to 1200 Hz with a wobble of 40 Hz either way, about 9.5
    /// times a second. The noise generator is there because Osc takes one; the square wave draws
    /// nothing from it.
    /// </summary>
    public static AudioClip PowerUp()
    {
        const float len = 0.6f;
        var buf = Buffer(len);
        var noise = new Noise(1);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float hz = 300f + 900f * (t / len) + 40f * MathF.Sin(t * 60f);
            phase += hz / SampleRate;
            buf[i] = Osc(Waveform.Square, phase, ref noise) * 0.25f * Envelope(t, len, 0.01f, 0.15f);
        }
        return new AudioClip("fx.powerup", buf);
    }

    /// <summary>Notes played one after another, each with its own short envelope.</summary>
    public static AudioClip Sequence(string name, Waveform wave, float volume, params (float hz, float seconds)[] notes)
    {
        float total = 0f;
        foreach (var n in notes) total += n.seconds;
        var buf = Buffer(total);
        var noise = new Noise(1);
        int start = 0;
        foreach (var (hz, seconds) in notes)
        {
            // Truncated, while Buffer rounds the total, so a few samples can stay silent at the
            // end. Confirm's notes take 1543 and 2425 samples of a 3969-sample buffer, leaving
            // one.
            int count = (int)(seconds * SampleRate);
            // Restarting the phase gives each note the same onset; the envelope is near zero at
            // the joins, so the jump is not heard.
            double phase = 0;
            for (int i = 0; i < count && start + i < buf.Length; i++)
            {
                float t = i / (float)SampleRate;
                phase += hz / SampleRate;
                // The release is capped at a third of the note so short ones keep a body: a 0.05 s
                // note releases over about 0.017 s, a 0.22 s note over 0.03 s.
                buf[start + i] = Osc(wave, phase, ref noise) * volume * Envelope(t, seconds, 0.003f, Math.Min(0.03f, seconds / 3));
            }
            start += count;
        }
        return new AudioClip(name, buf);
    }

    // ---- music ----

    /// <summary>A seamless loop in the given style, a few bars long.</summary>
    public static AudioClip Music(MusicStyle style) => style switch
    {
        MusicStyle.Hub => Loop("music.hub", 92,
            lead: "E5:1 G5:1 A5:2 G5:1 E5:1 D5:2 C5:1 D5:1 E5:2 G4:2 -:2 " +
                  "E5:1 G5:1 A5:2 C6:1 A5:1 G5:2 E5:1 D5:1 C5:3 -:3",
            bass: "C3:4 A2:4 F2:4 G2:4 C3:4 A2:4 F2:2 G2:2 C3:4",
            drums: "K...h...K.h.h...", leadWave: Waveform.Triangle, leadVolume: 0.28f, bassVolume: 0.3f),
        MusicStyle.Battle => Loop("music.battle", 132,
            lead: "A4:0.5 C5:0.5 E5:0.5 A5:0.5 G5:1 E5:1 F5:0.5 E5:0.5 D5:0.5 C5:0.5 D5:1 E5:1 " +
                  "A4:0.5 C5:0.5 E5:0.5 A5:0.5 B5:1 G5:1 A5:2 -:2",
            bass: "A2:0.5 A2:0.5 A3:0.5 A2:0.5 A2:0.5 A2:0.5 G2:0.5 G3:0.5 F2:0.5 F2:0.5 F3:0.5 F2:0.5 G2:0.5 G2:0.5 G3:0.5 G2:0.5",
            drums: "K.h.S.h.K.KhS.hh", leadWave: Waveform.Square, leadVolume: 0.16f, bassVolume: 0.3f),
        // Slow and hollow: a minor arpeggio over a low drone, sparse drums, like water dripping in a vault.
        MusicStyle.Depths => Loop("music.depths", 104,
            lead: "E4:0.5 G4:0.5 B4:1 A4:0.5 G4:0.5 F#4:2 -:1 E4:0.5 G4:0.5 B4:1 D5:1 C5:2 -:1 " +
                  "B4:0.5 A4:0.5 G4:1 F#4:0.5 E4:0.5 D#4:2 -:1 E4:0.5 F#4:0.5 G4:1 B3:1 E4:2 -:1",
            bass: "E2:2 E2:1 B1:1 C2:2 C2:1 D2:1 A1:2 B1:2 E2:2 -:2",
            drums: "K.....h...S...h.", leadWave: Waveform.Triangle, leadVolume: 0.24f, bassVolume: 0.32f),
        _ => Loop("music.boss", 144,
            lead: "D5:0.5 D5:0.5 Eb5:1 D5:0.5 C5:0.5 Bb4:1 A4:1 Bb4:0.5 C5:0.5 D5:2 " +
                  "F5:0.5 E5:0.5 Eb5:1 D5:0.5 C5:0.5 Bb4:1 A4:2 -:2",
            bass: "D2:0.5 D2:0.5 D3:0.5 D2:0.5 Eb2:0.5 Eb2:0.5 Eb3:0.5 Eb2:0.5",
            drums: "K.KhS.hKK.KhS.SS", leadWave: Waveform.Saw, leadVolume: 0.13f, bassVolume: 0.32f),
    };

    /// <summary>
    /// Builds a loop from note lists ("C#4:1" = note and octave : beats, "-:1" = rest) and a 16-step drum pattern
    /// per bar (K kick, S snare, h hat, . rest). The loop is as long as the lead; bass and drums repeat to fill it.
    /// Notes end before their slot does and drum tails wrap round to the start, so the loop joins without a click.
    /// </summary>
    public static AudioClip Loop(string name, int bpm, string lead, string bass, string drums,
        Waveform leadWave = Waveform.Square, float leadVolume = 0.2f, float bassVolume = 0.3f)
    {
        if (bpm is < 30 or > 300) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "Tempo must be 30 to 300 BPM.");
        float beat = 60f / bpm;
        // Parsed before the delegate is created, so malformed note text throws from this call and
        // not later when the samples are rendered.
        var leadNotes = ParseNotes(lead);
        var bassNotes = ParseNotes(bass);
        float beats = 0f;
        foreach (var n in leadNotes) beats += n.beats;
        // Beat counts must be positive, so what lands here is a blank lead. A lead made only of
        // rests has a length and is accepted.
        if (beats <= 0f) throw new ArgumentException("The lead has no length.", nameof(lead));
        // The hub lead has 32 beats at 92 BPM, about 20.87 s or 460174 samples. The clip's
        // declared length and the rendered array both use this value and must stay equal.
        int length = (int)MathF.Round(beats * beat * SampleRate);
        // A loop is long to render (a few tenths of a second of a core each): made when first played.
        return new AudioClip(name, length, () =>
        {
            var buf = new float[length];
            // Created inside the delegate so that each render starts from the same state and gives
            // the same samples. Tracks and drums share it in sequence, so reordering calls that
            // draw noise changes the sound.
            var noise = new Noise(0x5EED);

            RenderTrack(buf, leadNotes, beat, leadWave, leadVolume, vibrato: true, ref noise);
            RenderTrack(buf, bassNotes, beat, Waveform.Triangle, bassVolume, vibrato: false, ref noise);
            if (drums.Length > 0)
            {
                // A step is a quarter of a beat, so 16 characters span four beats and a 32-beat
                // lead has 128 steps.
                float step = beat / 4f;
                int steps = (int)MathF.Round(beats * 4f);
                for (int s = 0; s < steps; s++)
                {
                    char c = drums[s % drums.Length];
                    // Computed from the step number instead of adding up rounded steps, so
                    // rounding errors do not build up over the loop.
                    int at = (int)MathF.Round(s * step * SampleRate);
                    // Characters without a case, '.' among them, are silent steps.
                    switch (c)
                    {
                        case 'K': Kick(buf, at); break;
                        case 'S': Snare(buf, at, ref noise); break;
                        case 'h': Hat(buf, at, ref noise); break;
                    }
                }
            }
            // Soft-clip the sum so a loud chord bends instead of wrapping.
            for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * 1.2f) * 0.8f;
            return buf;
        });
    }

    /// <summary>
    /// Mixes one track into buf by adding to what is there, repeating the notes until the buffer is
    /// full and cutting the last one at its end.
    /// </summary>
    static void RenderTrack(float[] buf, List<(float hz, float beats)> notes, float beat, Waveform wave, float volume, bool vibrato, ref Noise noise)
    {
        // An empty track stays silent; without this return the modulo below would divide by zero.
        if (notes.Count == 0) return;
        float trackBeats = 0f;
        foreach (var n in notes) trackBeats += n.beats;
        if (trackBeats <= 0f) return;
        int pos = 0;
        float clock = 0f;
        int index = 0;
        while (pos < buf.Length)
        {
            var (hz, beats) = notes[index % notes.Count];
            index++;
            float start = clock;
            clock += beats * beat;
            // Positions come from the running clock in seconds, so bass and lead stay aligned
            // however their note lengths round to samples.
            pos = (int)MathF.Round(start * SampleRate);
            int end = Math.Min((int)MathF.Round(clock * SampleRate), buf.Length);
            if (hz > 0f)
            {
                // Taken from the clipped sample range, not the written beats, so a note cut off by
                // the end of the buffer still fades out before the loop restarts.
                float seconds = (end - pos) / (float)SampleRate;
                double phase = 0;
                for (int i = pos; i < end; i++)
                {
                    float t = (i - pos) / (float)SampleRate;
                    // Vibrato waits 0.15 s, so short notes stay steady; then it bends the pitch by
                    // 0.4% either way, a little over five times a second.
                    float f = vibrato && t > 0.15f ? hz * (1f + 0.004f * MathF.Sin(t * 34f)) : hz;
                    phase += f / SampleRate;
                    // The release is at most 30% of the note. The second factor sinks from 1
                    // towards 0.75, which accents the start of each note.
                    float env = Envelope(t, seconds, 0.006f, MathF.Min(0.05f, seconds * 0.3f)) * (0.75f + 0.25f * MathF.Exp(-t * 6f));
                    buf[i] += Osc(wave, phase, ref noise) * volume * env;
                }
            }
            pos = end;
            if (clock * SampleRate >= buf.Length) break;
        }
    }

    /// <summary>
    /// Pitch falls from 155 Hz towards 45 Hz. The modulo carries a tail past the end round to the
    /// start, and capping len at the buffer size stops a hit overlapping itself in a very short
    /// loop.
    /// </summary>
    static void Kick(float[] buf, int at)
    {
        int len = Math.Min((int)(0.2f * SampleRate), buf.Length);
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SampleRate;
            phase += (45f + 110f * MathF.Exp(-t * 30f)) / SampleRate;
            buf[(at + i) % buf.Length] += MathF.Sin((float)(phase * 2 * Math.PI)) * 0.55f * MathF.Exp(-t * 16f) * Envelope(t, 0.2f, 0.001f, 0.02f);
        }
    }

    /// <summary>
    /// Noise over a 185 Hz body, with the body decaying faster so that the tail is mostly hiss. It
    /// wraps round the buffer as Kick does.
    /// </summary>
    static void Snare(float[] buf, int at, ref Noise noise)
    {
        int len = Math.Min((int)(0.16f * SampleRate), buf.Length);
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SampleRate;
            phase += 185.0 / SampleRate;
            float body = MathF.Sin((float)(phase * 2 * Math.PI)) * 0.3f * MathF.Exp(-t * 30f);
            buf[(at + i) % buf.Length] += (noise.Next() * 0.3f * MathF.Exp(-t * 22f) + body) * Envelope(t, 0.16f, 0.001f, 0.02f);
        }
    }

    static void Hat(float[] buf, int at, ref Noise noise)
    {
        int len = Math.Min((int)(0.05f * SampleRate), buf.Length);
        float prev = 0f;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SampleRate;
            var n = noise.Next();
            // The difference between neighbouring noise samples cancels slow movement and keeps
            // the treble, a simple high-pass filter.
            buf[(at + i) % buf.Length] += (n - prev) * 0.09f * MathF.Exp(-t * 70f);
            prev = n;
        }
    }

    /// <summary>"C4:1 Eb4:0.5 -:2" → (frequency or 0 for a rest, beats).</summary>
    internal static List<(float hz, float beats)> ParseNotes(string text)
    {
        var list = new List<(float, float)>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token.StartsWith('-'))
            {
                // A lone "-" rests for one beat. With anything after the dash a colon is required:
                // "-:2" rests for two beats, while "-2" throws.
                list.Add((0f, token.Length == 1 ? 1f : ParseBeats(token, token.IndexOf(':'))));
                continue;
            }
            int colon = token.IndexOf(':');
            var note = colon < 0 ? token : token[..colon];
            // A note without a colon lasts one beat, so "C4" equals "C4:1".
            list.Add((NoteHz(note), colon < 0 ? 1f : ParseBeats(token, colon)));
        }
        return list;
    }

    /// <summary>
    /// colon is the index of ':' in token, or -1 if there is none, which is rejected. Invariant
    /// culture makes "0.5" parse alike on systems that write decimals with a comma.
    /// </summary>
    static float ParseBeats(string token, int colon)
    {
        if (colon < 0 || !float.TryParse(token.AsSpan(colon + 1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var b) || b <= 0f)
            throw new FormatException($"'{token}' has no positive beat count after ':'.");
        return b;
    }

    /// <summary>Equal-tempered frequency of a note name such as "A4" (440 Hz), "C#5" or "Bb3".</summary>
    public static float NoteHz(string note)
    {
        if (note.Length < 2) throw new FormatException($"'{note}' is not a note.");
        // The letter may be in either case, but a flat is only a lower-case 'b' in second place,
        // so "bb3" reads as B flat 3.
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note."),
        };
        int i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        // Also catches names that stop after the accidental, such as "C#", because the remaining
        // text is empty.
        if (!int.TryParse(note.AsSpan(i), out var octave) || octave is < 0 or > 9) throw new FormatException($"'{note}' has no octave 0-9.");
        // MIDI numbering, where C4 is 60 and A4 is 69. An accidental may cross the octave: "Cb4"
        // gives 59, the same as "B3".
        int midi = 12 * (octave + 1) + semitone;
        // Twelve semitones double the frequency: "Bb3" is 58, eleven below A4, so about 233.1 Hz.
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    // ---- building blocks ----

    static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];

    /// <summary>Linear attack, flat body, linear release over the last <paramref name="release"/> seconds.</summary>
    static float Envelope(float t, float length, float attack, float release)
    {
        float a = attack <= 0f ? 1f : MathF.Min(1f, t / attack);
        // Reaches 0 at length and is clamped there for later t. Where attack and release overlap,
        // the product stays below full level instead of jumping.
        float r = release <= 0f ? 1f : MathF.Min(1f, MathF.Max(0f, (length - t) / release));
        return a * r;
    }

    static float Osc(Waveform wave, double phase, ref Noise noise)
    {
        // Keeps only the position within the cycle, from 0 up to but not including 1. The triangle
        // starts at -1, crosses 0 at 0.25 and peaks at 0.5.
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => MathF.Sin((float)(p * 2 * Math.PI)),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Saw => (float)(2 * p - 1),
            _ => noise.Next(),
        };
    }

    /// <summary>
    /// Scales to the given peak in a new clip, leaving the one passed in unchanged.
    /// </summary>
    static AudioClip Normalise(AudioClip clip, float peak)
    {
        var p = clip.Peak;
        // A silent clip has nothing to scale and would divide by zero below.
        if (p <= 0f) return clip;
        var s = clip.Samples.ToArray();
        float k = peak / p;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return new AudioClip(clip.Name, s, clip.Channels, clip.SampleRate);
    }

    /// <summary>xorshift32 white noise in [-1, 1): our own, so sounds never depend on the game's random stream.</summary>
    struct Noise(uint seed)
    {
        /// <summary>
        /// Xorshift never leaves an all-zero state, so seed 0 is swapped for a nonzero constant.
        /// </summary>
        uint _state = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>
        /// Advances the state, so calling it on a copy of the struct would repeat the same values
        /// in the caller.
        /// </summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            // The top 24 bits fit a float exactly. Dividing by 2^23 gives 0 up to just under 2, so
            // the result can be -1 but never 1.
            return (_state >> 8) / 8388608f - 1f;
        }
    }
}
