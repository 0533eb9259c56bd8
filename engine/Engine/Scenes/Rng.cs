using System.Numerics;

namespace Engine.Scenes;

/// <summary>Seeded random numbers (xoshiro128**). One per host, so a run replays exactly from its seed.</summary>
public sealed class Rng
{
    uint _s0, _s1, _s2, _s3;

    public Rng(int seed) { Reseed(seed); }

    /// <summary>The host's generator; game code draws from it unless it keeps its own.</summary>
    public static Rng Shared => Hosting.EngineLoop.Current.Random;

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        _s0 = (uint)SplitMix(ref x); _s1 = (uint)SplitMix(ref x); _s2 = (uint)SplitMix(ref x); _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>Integer in [min, max], both ends included.</summary>
    public int RangeInclusive(int min, int max) => max <= min ? min : (int)(min + (long)(NextUInt() * (ulong)((long)max - min + 1) >> 32));

    /// <summary>Float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    // Draws even for a certain chance, so the sequence does not depend on the probability asked.
    public bool Chance(float probability) => Value < probability || probability >= 1f;

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                var l = v.LengthSquared();
                if (l > 1e-6f) return v / MathF.Sqrt(l);
            }
        }
    }

    public Quaternion Rotation => Quaternion.Normalize(new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f)));
}
