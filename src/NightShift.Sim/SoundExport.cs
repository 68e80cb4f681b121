/*
 * Renders sounds to WAV files in one folder, so they can be judged by ear. It first writes one
 * file per known sound path, straight from the built clip and without a mixer. Then it plays
 * footsteps and a moving growl in short-lived game worlds, each with its own headless runner and
 * audio capture, and writes what the mixer gave.
 */
using System.Numerics;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>
/// Writes every game sound, and a few played through the mixer, as WAV files for listening:
/// footsteps heard plainly and through the floor, and a growl passing from left to right.
/// </summary>
public static class SoundExport
{
    public static void Write(string dir, TextWriter log)
    {
        Directory.CreateDirectory(dir);
        foreach (var path in SoundPaths.All)
        {
            var clip = SoundLibrary.Build(path)!;
            WavWriter.Write(Path.Combine(dir, FileName(path)), clip);
        }
        var footstep = SoundLibrary.Build(SoundPaths.Footstep)!;
        foreach (var occluded in new[] { false, true })
        {
            // A fresh world for each pass, disposed when the pass ends, keeps the plain mix out of
            // the occluded one.
            using var world = new GameWorld();
            var runner = new HeadlessRunner(world);
            var audio = world.GetSystem<AudioSystem>();
            var feet = world.CreateObject("Feet").AddComponent<AudioSource>();
            feet.OutputGroup = occluded ? audio.OccludedGroup : audio.NormalGroup;
            var capture = new AudioCapture(world);
            for (int step = 0; step < 6; step++)
            {
                feet.PlayOneShot(footstep);
                capture.Continue(runner, 0.45);
            }
            capture.WriteWav(Path.Combine(dir, occluded ? "mix_footsteps_occluded.wav" : "mix_footsteps_normal.wav"));
        }
        {
            using var world = new GameWorld();
            var runner = new HeadlessRunner(world);
            world.CreateObject("Ears").AddComponent<AudioListener>();
            var wolf = world.CreateObject("Wolf", new Vector3(-6, 0, 2)).AddComponent<AudioSource>();
            wolf.Clip = SoundLibrary.Build(SoundPaths.VozezaGrowl);
            // The growl is made fully spatial, so its place relative to the listener shapes the
            // mix.
            wolf.SpatialBlend = 1;
            wolf.Loop = true;
            wolf.Play();
            var capture = new AudioCapture(world);
            const int frames = 72 * 4;
            for (int f = 0; f < frames; f++)
            {
                // The product with 12f is a float before the division, so x moves smoothly: -6 at
                // f = 0, 0 at f = 144, about 5.96 at f = 287.
                wolf.Transform.Position = new Vector3(-6 + 12f * f / frames, 0, 2);
                runner.Step();
                capture.Capture();
            }
            capture.WriteWav(Path.Combine(dir, "mix_growl_passing.wav"));
        }
        // The 3 counts the two footstep mixes and the growl.
        log.WriteLine($"nightshift-sim: wrote {SoundPaths.All.Count() + 3} sound files to {dir}");
    }

    /// <summary>"Sounds/VHS/Tape 1" → "VHS_Tape_1.wav": the file name is made of the path's letters, never the path itself.</summary>
    static string FileName(string path)
    {
        var name = path.StartsWith("Sounds/", StringComparison.Ordinal) ? path["Sounds/".Length..] : path;
        // Separators become underscores too, so the result is a single name inside the folder.
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray();
        return new string(chars) + ".wav";
    }
}
