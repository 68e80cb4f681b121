using System.Numerics;
using NightShift.Game;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>The sounds of "3 Attic" a player learns to tell apart.</summary>
public enum AtticSound
{
    None,
    WolfUnderTrapdoor, WolfInAttic, WolfGaveUp, WolfFlashed,
    EagleFar, EagleAtWindow, EagleInside, EagleRetreat, EagleFlashed,
    KingAnnounced, KingFlashed,
    Trapdoor, Jumpscare,
}

/// <summary>A sound that began, where it came from and when.</summary>
public readonly record struct HeardSound(AtticSound Sound, Vector3 Where, double At);

/// <summary>
/// What a player in "3 Attic" can perceive, and nothing more: the sounds that begin within earshot
/// (which sound, and where it comes from), what lies in the head's field of view without anything in
/// the way, and what they feel of their own body and tools (where they stand, what their hands hold,
/// the flashlight's beam and its battery light). The creatures' inner state is never read: a
/// creature is known only by its sounds and by being seen.
/// </summary>
public sealed class AtticSenses
{
    /// <summary>Half the headset's field of view, in degrees: what lies further off the gaze is not seen.</summary>
    public const float FieldOfView = 45f;
    public const float SightRange = 30f;

    readonly GameWorld world;
    readonly PlayerRig rig;
    readonly AudioSystem audio;
    readonly PhysicsWorld physics;
    readonly Dictionary<AudioClip, AtticSound> known = new();
    readonly List<HeardSound> heard = new();
    // What each source's main voice was playing at the last listen.
    readonly Dictionary<AudioSource, (AudioClip? Clip, float Time, bool Playing)> last = new();
    double lastListen = double.NegativeInfinity;

    public AtticSenses(GameWorld world, PlayerRig rig)
    {
        this.world = world;
        this.rig = rig;
        audio = world.GetSystem<AudioSystem>();
        physics = world.GetSystem<PhysicsWorld>();
        void Learn(string path, AtticSound sound)
        {
            if (world.Assets.Load<AudioClip>(path) is AudioClip clip) known[clip] = sound;
        }
        Learn(SoundPaths.VozezaPhase3, AtticSound.WolfUnderTrapdoor);
        Learn(SoundPaths.VozezaPhase4, AtticSound.WolfInAttic);
        Learn(SoundPaths.VozezaGrowl, AtticSound.WolfGaveUp);
        Learn(SoundPaths.VozezaFlash, AtticSound.WolfFlashed);
        Learn(SoundPaths.RevadActivation1, AtticSound.EagleFar);
        Learn(SoundPaths.RevadActivation2, AtticSound.EagleAtWindow);
        Learn(SoundPaths.RevadActivation3, AtticSound.EagleInside);
        Learn(SoundPaths.RevadRetreat, AtticSound.EagleRetreat);
        Learn(SoundPaths.RevadFlash, AtticSound.EagleFlashed);
        Learn(SoundPaths.KingVentilation, AtticSound.KingAnnounced);
        Learn(SoundPaths.KingFlash, AtticSound.KingFlashed);
        Learn(SoundPaths.TrapdoorCreak1, AtticSound.Trapdoor);
        Learn(SoundPaths.TrapdoorCreak2, AtticSound.Trapdoor);
        Learn(SoundPaths.TrapdoorCreak3, AtticSound.Trapdoor);
        Learn(SoundPaths.VozezaJumpscare, AtticSound.Jumpscare);
        Learn(SoundPaths.RevadJumpscare, AtticSound.Jumpscare);
        Learn(SoundPaths.KingJumpscare, AtticSound.Jumpscare);
    }

    /// <summary>The known sounds that began since the last <see cref="Listen"/>.</summary>
    public IReadOnlyList<HeardSound> Heard => heard;

    public Vector3 Eye => rig.Head.Transform.Position;
    public Vector3 Gaze => rig.Head.Transform.Forward;

    /// <summary>Notes the known sounds that began within earshot since the last call.</summary>
    public void Listen()
    {
        heard.Clear();
        double now = world.Time.TimeAsDouble;
        // A one-shot voice that has played no longer than the time since the last listen began since then.
        float fresh = (float)Math.Min(now - lastListen, 1.0) * 1.01f;
        lastListen = now;
        var ear = Eye;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            bool playing = s.IsPlaying;
            var clip = s.Clip;
            float time = s.Time;
            bool began = playing && (!last.TryGetValue(s, out var before) || !before.Playing || before.Clip != clip || time < before.Time);
            last[s] = (clip, time, playing);
            bool audible = Audible(s, ear);
            if (began && audible && clip != null && known.TryGetValue(clip, out var sound)) heard.Add(new HeardSound(sound, s.Transform.Position, now));
            for (int k = 0; k < s.OneShotCount; k++)
            {
                var (shot, played) = s.GetOneShot(k);
                if (played <= fresh && audible && known.TryGetValue(shot, out var shotSound)) heard.Add(new HeardSound(shotSound, s.Transform.Position, now));
            }
        }
    }

    static bool Audible(AudioSource s, Vector3 ear)
    {
        if (s.Mute || s.Volume <= 0f || !s.IsActiveAndEnabled) return false;
        return s.SpatialBlend <= 0f || Vector3.Distance(s.Transform.Position, ear) <= s.MaxDistance;
    }

    /// <summary>
    /// Whether the body is in view: a point of it (its middle, or higher or lower on it) lies within
    /// the field of view and nothing stands between the eye and that point.
    /// </summary>
    public bool Sees(Collider? body, out Vector3 point)
    {
        point = default;
        if (body == null || !body.IsActiveAndEnabled) return false;
        var b = body.Bounds;
        var eye = Eye;
        var gaze = Gaze;
        for (int i = 0; i < 3; i++)
        {
            var p = b.Center + new Vector3(0f, (i == 0 ? 0f : i == 1 ? 0.5f : -0.5f) * b.Extents.Y, 0f);
            var to = p - eye;
            float d = to.Length();
            if (d < 1e-3f || d > SightRange) continue;
            float cos = Vector3.Dot(to / d, gaze);
            if (cos < MathF.Cos(FieldOfView * MathUtil.Deg2Rad)) continue;
            if (!physics.Raycast(eye, to, out var hit, d + 0.5f) || hit.Collider != body) continue;
            point = p;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Whether nothing but the body lies on the line from the flashlight's lens to a point of the body
    /// (the first few centimetres are the flashlight itself).
    /// </summary>
    public bool ClearLine(Vector3 lens, Collider body, Vector3 point, float range)
    {
        var to = point - lens;
        float d = to.Length();
        if (d > range || d < 0.2f) return false;
        var dir = to / d;
        return physics.Raycast(lens + dir * 0.15f, dir, out var hit, d) && hit.Collider == body;
    }

    /// <summary>Whether the player stands inside the box of a hiding place (the player's feel of being tucked in).</summary>
    public bool Inside(Collider? zone) => zone != null && zone.Bounds.Contains(rig.Root.Transform.Position);

    /// <summary>The flashlight's battery from its light: green full, red empty (0..100).</summary>
    public static float Battery(Flashlight flashlight) =>
        flashlight.batteryLight is Light l ? MathUtil.Clamp01(l.Intensity) * 100f : flashlight.batteryLife;

    /// <summary>Whether the beam shines.</summary>
    public static bool BeamOn(Flashlight flashlight) => flashlight.spotlight is Light l ? l.Enabled : flashlight.isFlashlightOn;
}
