/*
 * Produces repeatable random numbers from two 64-bit state words. Reseed spreads a seed over both
 * through SplitMix, NextULong advances them, and the float, double and integer forms are cut from
 * its output, so the order of calls decides what each caller gets. The static class forwards to
 * the current runtime's source, or to a clock-seeded fallback when there is none.
 */
using Rampart.Engine.Audio;

namespace Rampart.Engine.Core;

/// <summary>The seeded random source of one runtime (xorshift128+: fast, repeatable for a seed).</summary>
public sealed class RandomSource
{
    private ulong _s0, _s1;

    public RandomSource(int seed) { Reseed(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        // Going through uint stops sign extension: seed -1 enters as 4294967295, not as 64 set
        // bits.
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        // From an all-zero state the shifts and xors would yield zero forever.
        if (_s0 == 0 && _s1 == 0) _s1 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        // Also advances the caller's x, so the second call in Reseed gives a different word.
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        var s1 = _s0;
        var s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        // Widened to long because the full int range spans 4294967295, which overflows an int.
        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextULong() % span));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * NextFloat();
}

/// <summary>Random numbers from the current runtime's seeded source.</summary>
public static class Random
{
    private static RandomSource Source => Runtime.Current?.Random ?? s_fallback;
    private static readonly RandomSource s_fallback = new(Environment.TickCount);

    public static float value => Source.NextFloat();
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);
    public static void InitState(int seed) => Source.Reseed(seed);
}
