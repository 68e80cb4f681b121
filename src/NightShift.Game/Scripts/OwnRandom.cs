using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Random streams for what only looks and sounds random (lamps, the sky): each component draws from
/// its own, so a flickering bulb never moves the draws that decide the night. A stream is seeded from
/// the object's place, the same on every run and different for every lamp.
/// </summary>
public static class OwnRandom
{
    public static GameRandom For(Component owner, ulong salt)
    {
        Vector3 p = owner.Transform.Position;
        ulong seed = salt;
        seed = Mix(seed ^ (uint)BitConverter.SingleToInt32Bits(p.X));
        seed = Mix(seed ^ (uint)BitConverter.SingleToInt32Bits(p.Y));
        seed = Mix(seed ^ (uint)BitConverter.SingleToInt32Bits(p.Z));
        return new GameRandom(seed);
    }

    // SplitMix64's finaliser: nearby positions still give unrelated seeds.
    static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
