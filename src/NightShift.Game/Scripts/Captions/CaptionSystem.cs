using System.Numerics;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Captions for what the player must react to, when the player turns them on: every voice of the
/// mixer whose sound has a caption and that is audible at the head shows its caption with where it
/// comes from ("behind", "to the left", ...), on a panel low in the view; a caption stays while its
/// voice is heard and fades out after. What was shown is kept, for the night's report.
/// </summary>
public sealed class CaptionSystem : Behaviour
{
    public const string PrefKey = "captions";
    /// <summary>A voice quieter than this at the head (after distance and volume) is not captioned.</summary>
    public const float AudibleGain = 0.04f;
    public const float HoldSeconds = 1.5f;
    const int Lines = 4;

    public TextLabel[] lines = [];
    /// <summary>The band behind each line, shown with its line.</summary>
    public Image[] backdrops = [];
    public Transform? head;
    public bool captionsOn;

    /// <summary>Every caption as it appeared: game time, text with its direction.</summary>
    public readonly List<(double Time, string Text)> shown = new();

    sealed class Entry
    {
        public string Caption = "", Where = "", Text = "";
        public double LastHeard;
        public bool HeardThisFrame;
    }

    readonly List<Entry> entries = new();
    GameOptions? options;
    Action<GameOption>? onChanged;

    protected override void Start()
    {
        head ??= Camera.Main(World)?.Transform;
        options = GameOptions.Of(World);
        onChanged = o => { if (o == GameOptions.Captions) { ReadPreference(); Refresh(); } };
        options.Changed += onChanged;
        ReadPreference();
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (options != null && onChanged != null) options.Changed -= onChanged;
    }

    /// <summary>Reads the stored choice again (the options row changes it, and this follows).</summary>
    public void ReadPreference()
    {
        captionsOn = GameOptions.Of(World).IsOn(GameOptions.Captions);
        if (!captionsOn) entries.Clear();
    }

    protected override void LateUpdate()
    {
        if (!captionsOn || head == null) return;
        foreach (var e in entries) e.HeardThisFrame = false;
        var sources = World.GetSystem<AudioSystem>().Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsActiveAndEnabled) continue;
            if (s.IsPlaying && s.Clip != null) Hear(s, s.Clip, s.Volume);
            for (int k = 0; k < s.OneShotCount; k++) Hear(s, s.GetOneShot(k).Clip, s.Volume);
        }
        double now = Time.TimeAsDouble;
        for (int i = entries.Count - 1; i >= 0; i--)
            if (now - entries[i].LastHeard > HoldSeconds) entries.RemoveAt(i);
        Refresh();
    }

    void Hear(AudioSource source, AudioClip clip, float volume)
    {
        if (Gain(source, volume) < AudibleGain) return;
        var caption = SoundCaptions.For(clip, source);
        if (caption == null) return;
        // One line per caption (both feet are one "footsteps"); its direction follows the head. Captions and directions are
        // fixed strings, so a sound heard again from where it was costs no new text.
        string where = Direction(source);
        double now = Time.TimeAsDouble;
        foreach (var e in entries)
        {
            if (!ReferenceEquals(e.Caption, caption)) continue;
            e.LastHeard = now;
            e.HeardThisFrame = true;
            if (!ReferenceEquals(e.Where, where)) (e.Where, e.Text) = (where, caption + where);
            return;
        }
        string line = caption + where;
        entries.Add(new Entry { Caption = caption, Where = where, Text = line, LastHeard = now, HeardThisFrame = true });
        shown.Add((now, line));
        Log.Info("[Captions] " + line);
    }

    float Gain(AudioSource source, float volume)
    {
        float group = source.OutputGroup?.Volume ?? 1f;
        float distance = Vector3.Distance(source.Transform.Position, head!.Position);
        float spatial = MathUtil.Clamp01(source.SpatialBlend);
        return volume * group * (spatial * AudioSystem.Attenuation(source, distance) + (1f - spatial));
    }

    /// <summary>Where a 3D voice comes from, seen from the head; a 2D voice has no direction.</summary>
    string Direction(AudioSource source)
    {
        if (source.SpatialBlend < 0.5f) return "";
        var local = MathUtil.Rotate(Quaternion.Inverse(head!.Rotation), source.Transform.Position - head.Position);
        float flat = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        if (flat < 0.3f || MathF.Abs(local.Y) > flat * 1.5f) return local.Y > 0 ? " (above)" : " (below)";
        float yaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        return MathF.Abs(yaw) <= 45f ? " (ahead)" : MathF.Abs(yaw) >= 135f ? " (behind)" : yaw > 0 ? " (to the right)" : " (to the left)";
    }

    void Refresh()
    {
        double now = Time.TimeAsDouble;
        for (int i = 0; i < lines.Length; i++)
        {
            var label = lines[i];
            if (label == null) continue;
            // The newest caption sits at the bottom line.
            int e = entries.Count - lines.Length + i;
            var backdrop = i < backdrops.Length ? backdrops[i] : null;
            if (!captionsOn || e < 0 || e >= entries.Count)
            {
                if (label.Text.Length != 0) label.Text = "";
                if (backdrop != null && backdrop.SceneObject.ActiveSelf) backdrop.SceneObject.SetActive(false);
                continue;
            }
            var entry = entries[e];
            // Full strength while heard and for a moment after, then it fades out.
            float fade = MathUtil.Clamp01(2f * (1f - (float)(now - entry.LastHeard) / HoldSeconds));
            if (!ReferenceEquals(label.Text, entry.Text)) label.Text = entry.Text;
            label.Color = new Color(1f, 1f, 1f, fade);
            if (backdrop != null)
            {
                if (!backdrop.SceneObject.ActiveSelf) backdrop.SceneObject.SetActive(true);
                backdrop.Color = new Color(0f, 0f, 0f, 0.62f * fade);
            }
        }
    }

    public static int LineCount => Lines;
}
