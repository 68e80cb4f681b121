/*
 * Checks that a clip given a delegate for its samples runs it on first use and only once, even
 * when eight loop iterations ask for its length in parallel.
 */
using NightShift.Host;

namespace NightShift.Host.Tests.Audio;

public class DeferredClipTests
{
    [Fact]
    public void A_deferred_clip_makes_its_samples_once_on_first_use_even_when_asked_from_many_threads()
    {
        int builds = 0;
        var clip = new AudioClip("Hum", () =>
        {
            Interlocked.Increment(ref builds);
            Thread.Sleep(20);
            return new float[4800];
        }, 48000);
        Assert.Equal(0, builds);
        Assert.Equal("Hum", clip.Name);
        var lengths = new float[8];
        Parallel.For(0, lengths.Length, i => lengths[i] = clip.Length);
        Assert.Equal(1, builds);
        // 4800 samples at 48000 per second last 0.1 seconds.
        Assert.All(lengths, l => Assert.Equal(0.1f, l, 4));
        Assert.Same(clip.Samples, clip.Samples);
    }
}
