namespace NightShift.Host;

/// <summary>
/// The one seeded random source of a run (PCG32, so a seed gives the same night on every machine).
/// A real draw between a and b can yield both ends; an integer draw between a and b yields a to b − 1;
/// <see cref="Value"/> is uniform in 0..1 with both ends possible.
/// </summary>
public sealed class GameRandom
{
    ulong state;
    const ulong Multiplier = 6364136223846793005UL;
    const ulong Increment = 1442695040888963407UL;

    public GameRandom(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        state = 0;
        NextUInt();
        state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = state;
        state = old * Multiplier + Increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>Uniform in 0..1, both ends included (24-bit resolution).</summary>
    public float Value => ToUnit(NextUInt());

    /// <summary>Maps 32 random bits onto 0..1: all-zero bits give 0, all-one bits give exactly 1.</summary>
    public static float ToUnit(uint bits) => (bits >> 8) / 16777215f;

    /// <summary>Uniform real in a..b, both ends included.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>Uniform integer in a..b − 1; returns a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        ulong span = (ulong)((long)b - a);
        // Lemire's multiply-shift is close enough to uniform for spans this small.
        return (int)(a + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>A uniform index into a list of the given count.</summary>
    public int Index(int count) => Range(0, count);
}
