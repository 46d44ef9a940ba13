using System.Numerics;

namespace Engine;

/// <summary>
/// The one seedable source of random numbers: integers in [a, b), floats in [a, b] inclusive,
/// points inside the unit sphere. Same seed, same sequence on every machine.
/// </summary>
public sealed class GameRandom
{
    private ulong _state;

    public GameRandom(ulong seed = 1) => Reseed(seed);

    public void Reseed(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    private ulong NextULong()
    {
        // splitmix64: small, fast and fully specified.
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextULong() % span));
    }

    /// <summary>A float in [min, max], both bounds reachable.</summary>
    public float Range(float min, float max) => Between(min, max, Value);

    /// <summary>A float in [0, 1], both bounds reachable.</summary>
    public float Value => UnitFromBits(NextULong());

    /// <summary>The top 24 bits over 2^24 - 1, so all-zero bits give 0 and all-one bits give 1.</summary>
    internal static float UnitFromBits(ulong bits) => (bits >> 40) / (float)((1UL << 24) - 1);

    /// <summary>Maps [0, 1] onto [min, max]; float rounding of min + (max - min) · u may not step past either bound.</summary>
    internal static float Between(float min, float max, float unit)
    {
        if (unit <= 0f) return min;
        if (unit >= 1f) return max;
        var v = min + (max - min) * unit;
        return Math.Clamp(v, MathF.Min(min, max), MathF.Max(min, max));
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
