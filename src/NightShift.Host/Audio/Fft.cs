/*
 * Overwrites the paired real and imaginary arrays with their unscaled forward transform, first
 * reordering the samples, then combining them in passes of doubling length.
 */
namespace NightShift.Host;

/// <summary>In-place radix-2 complex FFT (the spectrum queries; length a power of two).</summary>
public static class Fft
{
    public static void Forward(float[] re, float[] im)
    {
        int n = re.Length;
        // j follows i with its bits reversed, by carrying from the top bit down: for n = 8 it runs
        // 4, 2, 6, 1. Testing i < j swaps a pair once, not back again.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                int half = len >> 1;
                for (int k = 0; k < half; k++)
                {
                    int a = i + k, b = a + half;
                    float xr = (float)(re[b] * cr - im[b] * ci), xi = (float)(re[b] * ci + im[b] * cr);
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                    // t holds the new real part because ci still needs the old cr.
                    double t = cr * wr - ci * wi; ci = cr * wi + ci * wr; cr = t;
                }
            }
        }
    }
}
