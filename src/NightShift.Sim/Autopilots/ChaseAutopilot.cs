/*
 * Drives the player through a fixed sequence of steps, one call to BeforeFrame per frame. A change
 * of active scene looks up the rig, chaser, sensor, lights and sky again and restarts the
 * sequence; without a rig, chaser or sensor the script makes no decisions. Otherwise Think first
 * lets Watch record what changed since the previous frame, then runs the current step, which
 * steers through Walker and ScriptedInput and calls Go when its condition holds. ScriptedInput
 * gets its own per-frame call last, after those decisions.
 */
using System.Globalization;
using System.Numerics;
using NightShift.Game;
using NightShift.Game.Scenes;
using NightShift.Host;
using static NightShift.Game.Scenes.SystemsRoomLayout;

namespace NightShift.Sim;

/// <summary>
/// A scripted player of the systems room. It steps into the pit at the dead end (and is put back at
/// the start), stands under the skylight through the sky's first black-out, walks down the corridor
/// until the chaser sees it, runs into the storeroom and hides behind the tall shelf until the chaser
/// has lost it and searched, then comes out into the corridor and stands still until it is caught.
/// It notes each of these moments for the report. It acts only through the simulated devices.
/// </summary>
public sealed class ChaseAutopilot : IAutopilot, IHasMilestones
{
    const XRNode Left = XRNode.LeftHand;
    static readonly Vector3 Pit = new((PitMinX + PitMaxX) / 2f, 0f, (PitMinZ + PitMaxZ) / 2f);
    static readonly Vector3 Lure = new(0f, 0f, 13.5f);
    /// <summary>
    /// Points for Follow, taken in order; BackOut retraces them in reverse without the corner and
    /// ends in the corridor.
    /// </summary>
    static readonly Vector3[] ToHiding = [Doorway, StoreEntrance, new(5.6f, 0f, 12.2f), new(5.6f, 0f, 14.2f), HidingCorner];
    static readonly Vector3[] BackOut = [new(5.6f, 0f, 14.2f), new(5.6f, 0f, 12.2f), StoreEntrance, Doorway, new(0f, 0f, 10.4f)];

    readonly ScriptedInput input;
    readonly List<Milestone> milestones = new();
    Scene? scene;
    Walker? walker;
    /// <summary>
    /// These are looked up once per scene and stay null where the scene lacks them. Think needs the
    /// chaser and sensor, while the screamer, lights and sky are optional.
    /// </summary>
    AIMovement? chaser;
    AISensor? sensor;
    ScreamerAndJumpscare? screamer;
    LightManager? corridorLights;
    Material? sky;
    Step step;
    double stepSince;
    /// <summary>
    /// Index of the next point in the route being followed; Go zeroes it, so each route starts from
    /// its first point.
    /// </summary>
    int waypoint;
    /// <summary>
    /// Values from the previous frame, compared in Watch so that a lasting state is noted once and
    /// not every frame.
    /// </summary>
    bool seen, skyBlack, skyBlackNoted, lightsFlickering, searching;
    double skyBlackSince;

    /// <summary>
    /// Steps run in this order and never go back, except that a scene change returns to Start.
    /// Caught has no exit of its own.
    /// </summary>
    enum Step { Start, Pit, Falling, Sky, Approach, Hide, Wait, Show, Caught }

    public ChaseAutopilot(GameWorld world, float frameStep) => input = new ScriptedInput(world, frameStep);

    public IReadOnlyList<Milestone> Milestones => milestones;

    public void BeforeFrame(GameWorld w)
    {
        // The field starts null, so the first frame with an active scene also sets everything up.
        if (w.Scenes.ActiveScene != scene) OnScene(w);
        if (walker != null && chaser != null && sensor != null) Think(w.Time.TimeAsDouble);
        input.BeforeFrame(w);
    }

    void OnScene(GameWorld w)
    {
        scene = w.Scenes.ActiveScene;
        // Drops anything still held, such as the stick click from Hide, before the new scene's
        // steps begin.
        input.ReleaseAll();
        var rig = PlayerRig.Find(w);
        walker = rig != null ? new Walker(input, rig) : null;
        chaser = w.FindFirst<AIMovement>();
        sensor = chaser?.GetComponentInChildren<AISensor>();
        screamer = chaser?.GetComponent<ScreamerAndJumpscare>();
        corridorLights = w.FindFirst<LightManager>();
        sky = w.GetSystem<RenderWorld>().SkyMaterial;
        Go(Step.Start, w.Time.TimeAsDouble);
    }

    void Think(double now)
    {
        var walk = walker!;
        Watch(now);
        switch (step)
        {
            case Step.Start:
                if (now - stepSince > 0.5) Go(Step.Pit, now);
                break;
            case Step.Pit:
                walk.LookAt(Pit);
                // The tolerance is small because arriving does not end this step: only a drop of
                // more than half a metre below floor level does.
                walk.WalkTo(Pit, 0.05f);
                if (walk.Body.Y < -0.5f)
                {
                    walk.Stop();
                    Note(now, "fell through the broken floor");
                    Go(Step.Falling, now);
                }
                break;
            case Step.Falling:
                // Both the height and the spot must match, so falling or standing elsewhere does
                // not count as being put back.
                if (walk.Body.Y > -0.05f && Vector3.Distance(walk.Body, PlayerStart.Floor) < 0.3f)
                {
                    Note(now, "put back at the start");
                    Go(Step.Sky, now);
                }
                break;
            case Step.Sky:
                walk.LookAt(UnderSkylight + new Vector3(0f, 3f, 0.4f));
                // The 11 seconds are world time, not time in this step: arriving at 8 s still
                // means staying until 11 s.
                if (walk.WalkTo(UnderSkylight, 0.3f) && now >= 11.0) Go(Step.Approach, now);
                break;
            case Step.Approach:
                walk.LookAt(chaser!.Transform.Position + new Vector3(0f, 2.1f, 0f));
                walk.WalkTo(Lure, 0.2f);
                if (sensor!.playerDetected) Go(Step.Hide, now);
                break;
            case Step.Hide:
                // Held again each frame until the last point is reached.
                input.Hold(Left, XRControl.ThumbstickClick);
                walk.LookAt(ToHiding[Math.Min(waypoint, ToHiding.Length - 1)] + new Vector3(0f, 1.6f, 0f));
                if (Follow(ToHiding))
                {
                    input.Release(Left, XRControl.ThumbstickClick);
                    Note(now, "hidden behind the storeroom shelf");
                    Go(Step.Wait, now);
                }
                break;
            case Step.Wait:
                walk.Stop();
                walk.LookAt(ShelfCenter);
                // Leaves once the chaser has searched and no longer detects the player, but not
                // within the first 2 seconds. After 25 seconds it leaves anyway, so a chaser that
                // never searches cannot stall the run.
                if ((chaser!.hasSearched && !sensor!.playerDetected && now - stepSince > 2) || now - stepSince > 25) Go(Step.Show, now);
                break;
            case Step.Show:
                // Follow does the walking as well as the test, so it must run every frame; after
                // the last point it keeps the player stopped and returns true.
                if (Follow(BackOut)) walk.LookAt(chaser!.Transform.Position + new Vector3(0f, 2.1f, 0f));
                else walk.LookAt(BackOut[Math.Min(waypoint, BackOut.Length - 1)] + new Vector3(0f, 1.6f, 0f));
                if (screamer?.jumpscareObject != null && screamer.jumpscareObject.ActiveSelf)
                {
                    walk.Stop();
                    Note(now, "caught: the chaser screamed " + Metres(Vector3.Distance(Walker.Flat(chaser!.Transform.Position), Walker.Flat(walk.Body))) + " away");
                    Go(Step.Caught, now);
                }
                break;
            case Step.Caught:
                walk.Stop();
                walk.LookAt(chaser!.Transform.Position + new Vector3(0f, 2.1f, 0f));
                break;
        }
    }

    /// <summary>Notes what the player would see happen around him: the chaser's eye on him, the lights, the sky.</summary>
    void Watch(double now)
    {
        var body = walker!.Body;
        if (sensor!.playerDetected != seen)
        {
            seen = sensor.playerDetected;
            float d = Vector3.Distance(Walker.Flat(chaser!.Transform.Position), Walker.Flat(body));
            Note(now, (seen ? "seen by the chaser " : "lost by the chaser ") + Metres(d) + " away");
        }
        if (chaser!.isSearching && !searching) Note(now, "the chaser searches left and right");
        searching = chaser.isSearching;
        if (corridorLights != null && corridorLights.isFlickering != lightsFlickering)
        {
            lightsFlickering = corridorLights.isFlickering;
            Note(now, lightsFlickering ? "corridor lights flicker" : "corridor lights steady");
        }
        if (sky != null)
        {
            // Black means exactly opaque black in the sky's top colour; a very dark shade does not
            // count.
            bool black = sky.GetColor(SkyboxFlicker.TopProperty) == new Color(0f, 0f, 0f, 1f);
            if (black && !skyBlack) skyBlackSince = now;
            // Blacks of half a second or less go unnoted, and the return is noted only after more
            // than one second. A 0.8 s black gives just the first note; a 1.5 s black gives both.
            if (black && !skyBlackNoted && now - skyBlackSince > 0.5)
            {
                skyBlackNoted = true;
                Note(now, "the sky blacks out");
            }
            if (!black) skyBlackNoted = false;
            if (!black && skyBlack && now - skyBlackSince > 1.0)
                Note(now, "the sky came back after " + NumberText.Format("{0:F1}", now - skyBlackSince) + " s black");
            // Updated last, because the tests above need the previous frame's value to spot the
            // start and end of a black.
            skyBlack = black;
        }
    }

    /// <summary>Walks through the points in turn; true once at the last.</summary>
    bool Follow(Vector3[] points)
    {
        if (waypoint >= points.Length) { walker!.Stop(); return true; }
        // Points on the way may be cut by 0.35 m, but the last must be reached within 0.2 m. At
        // most one point is passed per frame.
        if (walker!.WalkTo(points[waypoint], waypoint == points.Length - 1 ? 0.2f : 0.35f)) waypoint++;
        return waypoint >= points.Length;
    }

    void Go(Step s, double now)
    {
        step = s;
        stepSince = now;
        waypoint = 0;
    }

    void Note(double now, string what) => milestones.Add(new Milestone(now, what));

    /// <summary>
    /// The invariant culture keeps a decimal point on any machine, so 3.04 reads "3.0 m".
    /// </summary>
    static string Metres(float d) => d.ToString("F1", CultureInfo.InvariantCulture) + " m";
}
