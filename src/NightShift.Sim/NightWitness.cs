using System.Numerics;
using NightShift.Game;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>
/// The Sim's own record of a level run (an attic night, or the facility), for the report: once per game
/// second, what every creature is doing and where the player is. Unlike an autopilot it reads the creatures' state directly. It
/// keeps the last <see cref="Seconds"/> seconds, and when a creature kills it stops there, so a lost
/// night's report shows the lead-up to the kill.
/// </summary>
public sealed class NightWitness(IAutopilot? autopilot = null)
{
    public const int Seconds = 30;

    /// <summary>One second of the night. Kept as plain values so that watching allocates nothing.</summary>
    struct Moment
    {
        public double T;
        public float Clock;
        public Vector3 Body, Facing, Vozeza, Chaser;
        public string? Zone, Doing;
        public bool Attic, Kill, LightOn, LightHeld, VozezaStunned, VozezaChasing, RevadActive, Curtains1, Curtains2, KingActive;
        public bool HasChaser, ChaserHunting;
        public float Battery, KingTimer;
        public int VozezaPhase, RevadPhase, RevadWindow, KingPhase;
    }

    readonly Moment[] ring = new Moment[Seconds + 1];
    int count, next;
    Scene? scene;
    PlayerRig? rig;
    LevelManager? levelManager, run;
    Vozeza? vozeza;
    Revad? revad;
    AnimatronicUnderAttic? king;
    ChaserKill? chaser;
    AISensor? chaserEye;
    Flashlight? flashlight;
    CurtainController? curtains1, curtains2;
    double nextMoment;

    /// <summary>Game time of the kill, when a creature killed.</summary>
    public double? KillTime { get; private set; }

    /// <summary>Who killed, by the label the creature writes into the store.</summary>
    public string? Killer { get; private set; }

    /// <summary>True once the level was completed (the clock reached its limit, or the tutorial was left by its exit).</summary>
    public bool Completed { get; private set; }

    /// <summary>Called after every frame.</summary>
    public void AfterFrame(GameWorld w)
    {
        if (KillTime != null) return;
        if (w.Scenes.ActiveScene != scene) OnScene(w);
        // Any level run can be won (the tutorial at its exit, the facility through its portal); the moments are the attic's and the facility's.
        if (run is { levelCompleted: true }) Completed = true;
        if (levelManager == null) return;

        double t = w.Time.TimeAsDouble;
        string? killer = vozeza is { jumpscareTriggered: true } ? "Vozeza (WOLFY-TC45)"
            : revad is { jumpscareTriggered: true } ? "Revad (EAGLE-TC47)"
            : king is { jumpscareTriggered: true } ? "Ruzu za Zore (KING-TC48)"
            : chaser is { jumpscareTriggered: true } ? ChaserKill.Label : null;
        if (killer != null)
        {
            KillTime = t;
            Killer = killer;
            Record(t, kill: true);
            return;
        }
        if (t + 1e-9 < nextMoment) return;
        nextMoment = Math.Floor(t + 1e-9) + 1;
        Record(t, kill: false);
    }

    void OnScene(GameWorld w)
    {
        scene = w.Scenes.ActiveScene;
        bool attic = scene.Name == SceneIndex.AtticName, facility = scene.Name == SceneIndex.FacilityName;
        rig = attic || facility ? PlayerRig.Find(w) : null;
        run = w.FindFirst<LevelManager>();
        levelManager = attic || facility ? run : null;
        chaser = facility ? w.FindFirst<ChaserKill>() : null;
        chaserEye = chaser?.GetComponentInChildren<AISensor>();
        vozeza = attic ? w.FindFirst<Vozeza>() : null;
        revad = attic ? w.FindFirst<Revad>() : null;
        king = attic ? w.FindFirst<AnimatronicUnderAttic>() : null;
        flashlight = attic || facility ? w.FindFirst<Flashlight>() : null;
        curtains1 = revad?.curtainControllerWindow1;
        curtains2 = revad?.curtainControllerWindow2;
        nextMoment = 0;
    }

    void Record(double t, bool kill)
    {
        ref var m = ref ring[next];
        next = (next + 1) % ring.Length;
        count = Math.Min(count + 1, ring.Length);
        m = default;
        m.T = t;
        m.Kill = kill;
        m.Clock = levelManager!.currentTime;
        m.Doing = autopilot?.Status;
        m.Attic = vozeza != null || revad != null || king != null;
        if (chaser != null)
        {
            m.HasChaser = true;
            m.Chaser = chaser.Transform.Position;
            m.ChaserHunting = chaserEye != null && chaserEye.playerDetected;
        }
        if (rig != null)
        {
            m.Body = rig.Root.Transform.Position;
            m.Facing = rig.Head.Transform.Forward;
        }
        if (vozeza != null)
        {
            foreach (var z in vozeza.hidingZones)
                if (z != null && z.Bounds.Contains(m.Body)) { m.Zone = z.SceneObject.Name; break; }
            m.VozezaPhase = vozeza.CurrentPhase;
            m.Vozeza = vozeza.Transform.Position;
            m.VozezaStunned = vozeza.isStunned;
            m.VozezaChasing = vozeza.phase4Started;
        }
        if (flashlight != null)
        {
            m.LightOn = flashlight.isFlashlightOn;
            m.LightHeld = flashlight.grabInteractable?.IsSelected == true;
            m.Battery = flashlight.batteryLife;
        }
        if (revad != null)
        {
            m.RevadActive = revad.isActive;
            m.RevadPhase = revad.currentPhase;
            m.RevadWindow = revad.currentCurtainController == curtains2 ? 2 : 1;
        }
        m.Curtains1 = curtains1?.CurtainsAreClosed == true;
        m.Curtains2 = curtains2?.CurtainsAreClosed == true;
        if (king != null)
        {
            m.KingActive = king.isActive;
            m.KingPhase = king.currentPhase;
            m.KingTimer = king.phaseTimer;
        }
    }

    /// <summary>One line per game second, oldest first: the last seconds of the night, or those up to the kill.</summary>
    public List<string> Lines()
    {
        var result = new List<string>(count);
        for (int i = 0; i < count; i++) result.Add(Format(ring[(next - count + i + ring.Length) % ring.Length]));
        return result;
    }

    static string Format(in Moment m)
    {
        int minutes = (int)m.Clock;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var b = new System.Text.StringBuilder();
        b.Append(inv, $"t={m.T:F1}");
        if (m.Attic) b.Append(inv, $" {minutes / 60 % 24:00}:{minutes % 60:00}");
        if (m.Kill) b.Append(" KILL");
        b.Append(inv, $" | player {m.Body.X:F1},{m.Body.Y:F1},{m.Body.Z:F1}");
        if (m.Zone != null) b.Append(" in ").Append(m.Zone);
        b.Append(' ').Append(Look(m.Facing));
        b.Append(inv, $", flashlight {(m.LightOn ? "on" : "off")} {m.Battery:F0}%{(m.LightHeld ? "" : " not held")}");
        if (!string.IsNullOrEmpty(m.Doing)) b.Append(", ").Append(m.Doing);
        if (m.HasChaser) b.Append(inv, $" | Watcher at {m.Chaser.X:F1},{m.Chaser.Y:F1},{m.Chaser.Z:F1}{(m.ChaserHunting ? " hunting" : "")}");
        if (!m.Attic) return b.ToString();
        b.Append(inv, $" | Vozeza p{m.VozezaPhase} at {m.Vozeza.X:F1},{m.Vozeza.Y:F1},{m.Vozeza.Z:F1}{(m.VozezaStunned ? " stunned" : "")}{(m.VozezaPhase == 4 && m.VozezaChasing ? " chasing" : "")}");
        b.Append(m.RevadActive ? string.Create(inv, $" | Revad p{m.RevadPhase} window {m.RevadWindow}") : " | Revad away");
        b.Append(inv, $", curtains {(m.Curtains1 ? "shut" : "open")}/{(m.Curtains2 ? "shut" : "open")}");
        b.Append(m.KingActive ? string.Create(inv, $" | King p{m.KingPhase} for {m.KingTimer:F0}s") : string.Create(inv, $" | King away (p{m.KingPhase})"));
        return b.ToString();
    }

    /// <summary>Which way the head faces, as a compass point (north is +Z, towards the grille).</summary>
    static string Look(Vector3 f)
    {
        float yaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        string[] names = ["N", "NE", "E", "SE", "S", "SW", "W", "NW"];
        int i = (int)MathF.Round((yaw % 360f + 360f) % 360f / 45f) % 8;
        return "looking " + names[i] + (pitch > 20 ? " up" : pitch < -20 ? " down" : "");
    }
}
