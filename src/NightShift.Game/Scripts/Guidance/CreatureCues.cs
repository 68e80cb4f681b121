using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The first time each creature shows itself in a night (one of its own sounds that mean it is coming
/// is heard), a cue the player cannot miss: a sting from where that sound comes, the lamps flickering a
/// moment, and, with captions on, its words saying what the creature wants. Each creature's cue comes once.
/// </summary>
public sealed class CreatureCues : Behaviour
{
    /// <summary>One creature: its name, the sounds that mean it shows itself, and what its cue says.</summary>
    public sealed class Cue
    {
        public string creature = "";
        public List<AudioClip> signs = new();
        public string caption = "";
        public bool given;
        public double givenAt = -1;
    }

    public List<Cue> cues = new();
    public AudioSource? voice;
    public AudioClip? sting;
    public LightManager? lights;
    public float flickerSeconds = 1.2f;

    /// <summary>The words of the cue sounding now (the sting's caption).</summary>
    public string current = "";

    double flickerUntil = -1;

    protected override void LateUpdate()
    {
        double now = Time.TimeAsDouble;
        if (flickerUntil >= 0 && now >= flickerUntil) EndFlicker();
        bool pending = false;
        foreach (var cue in cues) pending |= !cue.given;
        if (!pending) return;
        var sources = World.GetSystem<AudioSystem>().Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsActiveAndEnabled || s == voice) continue;
            if (s.IsPlaying && s.Clip != null) Heard(s, s.Clip);
            for (int k = 0; k < s.OneShotCount; k++) Heard(s, s.GetOneShot(k).Clip);
        }
    }

    void Heard(AudioSource from, AudioClip clip)
    {
        foreach (var cue in cues)
        {
            if (cue.given || !cue.signs.Contains(clip)) continue;
            Give(cue, from.Transform.Position);
            return;
        }
    }

    /// <summary>Gives a creature's cue now, from <paramref name="where"/>.</summary>
    public void Give(Cue cue, System.Numerics.Vector3 where)
    {
        cue.given = true;
        cue.givenAt = Time.TimeAsDouble;
        current = cue.caption;
        if (voice != null)
        {
            voice.Transform.Position = where;
            voice.PlayOneShot(sting);
        }
        if (lights != null && !lights.isFlickering)
        {
            lights.StartFlicker();
            flickerUntil = Time.TimeAsDouble + flickerSeconds;
        }
        Log.Info($"[Cue] {cue.creature} shows itself: {cue.caption}");
    }

    void EndFlicker()
    {
        flickerUntil = -1;
        // A creature close by keeps the lamps stuttering.
        foreach (var d in FindAll<LightsDisturbance>())
            if (d.disturbing) return;
        lights?.StopFlicker();
    }
}
