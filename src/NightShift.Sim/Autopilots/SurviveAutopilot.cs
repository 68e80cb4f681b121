using System.Numerics;
using NightShift.Game;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Sim;

/// <summary>
/// A competent player of "3 Attic". It takes the flashlight and keeps it charged by shaking it, and
/// spends the night in the middle of the attic, from where both windows and the grille are in reach of
/// the beam: it flashes Revad once he is at a window or inside, and the King once he leans through the
/// grille. When the wolf's shriek says Vozeza is coming up, it hides behind the writing desk, from
/// where the beam still reaches the grille and the east window, and stays there until his growl says
/// he gave up.
/// It knows the creatures only as a player does, by their sounds and by looking (<see cref="AtticSenses"/>),
/// and everything it does goes through the simulated headset and controllers.
/// </summary>
public sealed class SurviveAutopilot : IAutopilot
{
    const XRNode Right = XRNode.RightHand, Left = XRNode.LeftHand;
    const float FlashReach = 9.5f;

    /// <summary>Where it keeps watch: both windows, the grille and the hiding place are all within reach from here.</summary>
    static readonly Vector3 Watch = new(35.3f, 0f, 5.0f);

    /// <summary>The hiding place it uses: the gap between the writing desk and the east wall, entered from its north end.</summary>
    const string HidingPlace = "BehindDesk";

    // Where it glances in turn while nothing needs its eyes: both windows and the grille.
    static readonly Vector3[] Glances =
    [
        AtticLayout.Window1.Center + new Vector3(0.4f, 0f, 0f),
        AtticLayout.Grille + new Vector3(0f, 0f, -0.3f),
        AtticLayout.Window2.Center + new Vector3(-0.4f, 0f, 0f),
    ];
    const double GlanceSeconds = 0.25;
    const double LookInterval = 1.0 / 30;

    readonly ScriptedInput input;
    Scene? scene;
    PlayerRig? rig;
    Walker? walker;
    AtticSenses? senses;
    Flashlight? flashlight;
    Collider? wolfBody, eagleBody, kingBody, hideZone;
    Vector3 hideEntrance, hidePlace;
    Step step;
    double stepSince, nextFlash, handBusyUntil, nextGlance, nextLook;
    int glance;
    bool gripRight;

    // What it knows of the creatures: only what it heard and saw.
    bool wolfUp;
    double eagleLeftAt = double.NegativeInfinity, kingLeftAt = double.NegativeInfinity;
    Vector3? eagleSeen, kingSeen;

    enum Step { Start, FetchFlashlight, Night }

    public SurviveAutopilot(GameWorld world, float frameStep) => input = new ScriptedInput(world, frameStep);

    /// <summary>Where a line per game second of what it perceives and does goes (the Sim's --trace).</summary>
    public TextWriter? Trace { get; set; }

    double nextTrace;
    readonly System.Text.StringBuilder heardLately = new();
    string doing = "";
    string? flashing;

    public string Status => doing;

    public void BeforeFrame(GameWorld w)
    {
        if (w.Scenes.ActiveScene != scene) OnScene(w);
        if (rig != null && senses != null && scene?.Name == SceneIndex.AtticName)
        {
            Think(w);
            if (Trace != null && w.Time.TimeAsDouble >= nextTrace)
            {
                nextTrace = w.Time.TimeAsDouble + 1;
                Trace.WriteLine(FormattableString.Invariant(
                    $"t={w.Time.TimeAsDouble:F0} {doing}{(flashing != null ? " flash:" + flashing : "")} body={Body.X:F1},{Body.Z:F1} held={flashlight?.grabInteractable?.IsSelected} bat={(flashlight != null ? AtticSenses.Battery(flashlight) : 0):F0} beam={(flashlight != null && AtticSenses.BeamOn(flashlight))} wolfUp={wolfUp} eagle={(eagleSeen is Vector3 e ? FormattableString.Invariant($"{e.X:F1},{e.Y:F1},{e.Z:F1}") : "-")} king={(kingSeen is Vector3 k ? FormattableString.Invariant($"{k.X:F1},{k.Y:F1},{k.Z:F1}") : "-")}{(heardLately.Length > 0 ? " heard" + heardLately : "")}"));
                heardLately.Clear();
            }
        }
        input.BeforeFrame(w);
    }

    void OnScene(GameWorld w)
    {
        scene = w.Scenes.ActiveScene;
        input.Rest();
        gripRight = false;
        rig = PlayerRig.Find(w);
        walker = rig != null ? new Walker(input, rig) : null;
        senses = rig != null ? new AtticSenses(w, rig) : null;
        flashlight = w.FindFirst<Flashlight>();
        // The creatures as they look (their bodies), the hiding place as the room shows it.
        wolfBody = w.FindFirst<Vozeza>()?.SceneObject.GetComponent<Collider>();
        eagleBody = w.FindFirst<Revad>()?.SceneObject.GetComponent<Collider>();
        kingBody = w.FindFirst<AnimatronicUnderAttic>()?.SceneObject.GetComponent<Collider>();
        hideZone = w.Find(HidingPlace)?.GetComponent<Collider>();
        if (hideZone != null)
        {
            var b = hideZone.Bounds;
            hidePlace = Flat(b.Center);
            hideEntrance = new Vector3(b.Center.X, 0f, b.Max.Z + 0.5f);
        }
        wolfUp = false;
        eagleLeftAt = kingLeftAt = double.NegativeInfinity;
        eagleSeen = kingSeen = null;
        nextLook = 0;
        step = Step.Start;
        stepSince = w.Time.TimeAsDouble;
    }

    Vector3 Body => rig!.Root.Transform.Position;

    void Think(GameWorld w)
    {
        double now = w.Time.TimeAsDouble;
        Perceive(now);
        switch (step)
        {
            case Step.Start:
                if (now - stepSince > 0.5) Go(Step.FetchFlashlight, now);
                return;
            case Step.FetchFlashlight:
                doing = "fetch";
                FetchFlashlight(now);
                return;
        }
        if (flashlight?.grabInteractable is { IsSelected: false }) { gripRight = false; Go(Step.FetchFlashlight, now); return; }

        HoldFlashlightAtChest();

        // The body: hidden while the wolf is up, otherwise on watch.
        if (wolfUp) { doing = senses!.Inside(hideZone) ? "hidden" : "hide"; Hide(); }
        else if (BehindTheDesk) { doing = "come out"; input.Release(Left, XRControl.ThumbstickClick); WalkTo(hideEntrance, 0.1f); }
        else { doing = "watch"; input.Release(Left, XRControl.ThumbstickClick); RouteTo(Watch, 0.3f); }

        // The hands: flash whatever threatens within reach of the beam (not again while the one just
        // flashed is still in sight on his way out), otherwise keep it off and charged.
        flashing = null;
        Vector3? target = null;
        Collider? body = null;
        if (kingSeen is Vector3 k && now - kingLeftAt > 3) (target, body, flashing) = (k, kingBody, "king");
        else if (eagleSeen is Vector3 e && now - eagleLeftAt > 3) (target, body, flashing) = (e, eagleBody, "eagle");
        if (target is Vector3 t && body != null && FlashAt(body, t, now)) return;
        flashing = null;
        if (flashlight != null && AtticSenses.BeamOn(flashlight) && now > nextFlash + 0.4) Toggle();
        if (flashlight != null && AtticSenses.Battery(flashlight) < 85f) input.Shake(Right, 0.6);
        Glance(now);
    }

    /// <summary>Takes in what it hears and sees this frame.</summary>
    void Perceive(double now)
    {
        // A player takes in the room a few dozen times a second, not at every frame.
        if (now < nextLook) return;
        nextLook = now + LookInterval;
        var s = senses!;
        s.Listen();
        var heard = s.Heard;
        for (int i = 0; i < heard.Count; i++)
        {
            var h = heard[i];
            if (Trace != null) heardLately.Append(' ').Append(h.Sound.ToString());
            switch (h.Sound)
            {
                case AtticSound.WolfInAttic:
                    wolfUp = true;
                    break;
                case AtticSound.WolfGaveUp:
                    wolfUp = false;
                    break;
                case AtticSound.EagleFlashed:
                case AtticSound.EagleRetreat:
                    eagleLeftAt = now;
                    break;
                case AtticSound.KingFlashed:
                    kingLeftAt = now;
                    break;
            }
        }
        // Seen now or not at all: a creature out of view may have moved.
        eagleSeen = s.Sees(eagleBody, out var e) && InAttic(e, margin: 1.5f) ? e : null;
        kingSeen = s.Sees(kingBody, out var k) && k.Y > 0f ? k : null;
        // The shriek can be missed (a sound only begins once); the wolf standing in the attic cannot.
        if (!wolfUp && s.Sees(wolfBody, out var v) && v.Y > -1f) wolfUp = true;
    }

    /// <summary>In the attic or just outside one of its windows.</summary>
    static bool InAttic(Vector3 p, float margin) =>
        p.X > AtticLayout.AtticMinX - margin && p.X < AtticLayout.AtticMaxX + margin && p.Z > AtticLayout.AtticMinZ && p.Z < AtticLayout.AtticMaxZ && p.Y > 0f;

    void Go(Step s, double now)
    {
        step = s;
        stepSince = now;
    }

    /// <summary>Keeps the flashlight hand in front of the chest, on the side of the right hand, wherever the head turns.</summary>
    void HoldFlashlightAtChest()
    {
        var head = input.Devices.GetPose(XRNode.Head);
        float yaw = MathUtil.ToEuler(head.Rotation).Y;
        var flatTurn = MathUtil.Euler(0f, yaw, 0f);
        var place = head.Position + MathUtil.Rotate(flatTurn, new Vector3(0.2f, -0.3f, 0.35f));
        input.SetHand(Right, place);
    }

    void FetchFlashlight(double now)
    {
        if (flashlight == null) { Go(Step.Night, now); return; }
        var grab = flashlight.grabInteractable;
        if (grab != null && grab.IsSelected) { Go(Step.Night, now); return; }
        var target = flashlight.Transform.Position;
        var stand = new Vector3(target.X, 0f, target.Z + 0.6f);
        if (!WalkTo(stand, 0.4f)) return;
        LookAt(target);
        if (now < handBusyUntil) return;
        if (!gripRight)
        {
            input.ReachTo(Right, target, 0.4);
            handBusyUntil = now + 0.5;
            gripRight = true;
            return;
        }
        input.Hold(Right, XRControl.Grip);
        handBusyUntil = now + 0.3;
        if (grab != null && !grab.IsSelected && now - stepSince > 6)
        {
            // Try again from the rest pose.
            input.Release(Right, XRControl.Grip);
            gripRight = false;
            stepSince = now;
        }
    }

    /// <summary>In the hiding place or the gap that leads into it from the north.</summary>
    bool BehindTheDesk => hideZone != null && Body.X > hideZone.Bounds.Min.X && Body.X < hideZone.Bounds.Max.X
        && Body.Z < hideEntrance.Z - 0.3f && Body.Z > hideZone.Bounds.Min.Z;

    /// <summary>Runs to the north end of the gap behind the writing desk, then into the hiding place, and stays still.</summary>
    void Hide()
    {
        if (hideZone == null) return;
        if (BehindTheDesk || Vector3.Distance(Flat(Body), hideEntrance) < 0.3f)
        {
            input.Release(Left, XRControl.ThumbstickClick);
            WalkTo(hidePlace, 0.2f);
            return;
        }
        input.Hold(Left, XRControl.ThumbstickClick); // sprint
        RouteTo(hideEntrance, 0.25f);
    }

    /// <summary>
    /// Aims the beam at a point of a creature it sees and switches the flashlight on (a switch-on is
    /// the flash). False when the beam cannot reach: too far, or something in the way.
    /// </summary>
    bool FlashAt(Collider body, Vector3 point, double now)
    {
        if (flashlight?.spotlight == null) return false;
        var lens = flashlight.spotlight.Transform.Position;
        if (!senses!.ClearLine(lens, body, point, FlashReach)) return false;
        LookAt(point);
        Aim(point);
        if (now < nextFlash) return true;
        if (AtticSenses.Battery(flashlight) <= 25f) { input.Shake(Right, 0.6); return true; }
        // The beam must point at him before the switch: it flashes along where it points.
        var beam = flashlight.spotlight.Transform.Forward;
        if (Vector3.Dot(beam, Vector3.Normalize(point - lens)) < MathF.Cos(3f * MathUtil.Deg2Rad)) return true;
        if (AtticSenses.BeamOn(flashlight)) { Toggle(); nextFlash = now + 0.15; return true; }
        Toggle();
        nextFlash = now + 1.0;
        return true;
    }

    /// <summary>Turns the flashlight hand so that the beam points at the world point.</summary>
    void Aim(Vector3 point)
    {
        var light = flashlight!.spotlight!.Transform;
        var want = Vector3.Normalize(point - light.Position);
        var turn = FromTo(light.Forward, want);
        var space = rig!.CameraOffset.Rotation;
        var inTracking = Quaternion.Inverse(space) * turn * space;
        var pose = input.Devices.GetPose(Right);
        input.SetHand(Right, pose.Position, Quaternion.Normalize(inTracking * pose.Rotation));
    }

    void Toggle() => input.Press(Right, XRControl.Trigger, 2);

    /// <summary>Looks at the windows and the grille in turn.</summary>
    void Glance(double now)
    {
        if (now >= nextGlance)
        {
            glance = (glance + 1) % Glances.Length;
            nextGlance = now + GlanceSeconds;
        }
        LookAt(Glances[glance]);
    }

    readonly List<Vector3> route = new();
    Vector3 routeGoal;
    double routeAt = -1;

    /// <summary>
    /// Walks around the furniture: follows the level's walkable areas (which leave out the hiding places)
    /// to the nearest point, then steps straight to the goal. The route is planned again twice a second.
    /// </summary>
    bool RouteTo(Vector3 goal, float tolerance)
    {
        var mesh = rig!.Root.World.GetSystem<NavigationSystem>().Mesh;
        double now = rig.Root.World.Time.TimeAsDouble;
        if (mesh == null) return WalkTo(goal, tolerance);
        if (Vector3.DistanceSquared(goal, routeGoal) > 0.01f || now - routeAt > 0.5)
        {
            mesh.FindPath(Body, goal, route);
            routeGoal = goal;
            routeAt = now;
        }
        while (route.Count > 0 && Vector3.Distance(Flat(route[0]), Flat(Body)) < 0.25f) route.RemoveAt(0);
        return route.Count > 0 ? WalkTo(route[0], 0.05f) && false : WalkTo(goal, tolerance);
    }

    /// <summary>Pushes the walking stick towards a floor point; true once within the tolerance.</summary>
    bool WalkTo(Vector3 target, float tolerance) => walker!.WalkTo(target, tolerance);

    /// <summary>Turns the head to look at a world point.</summary>
    void LookAt(Vector3 point) => walker!.LookAt(point);

    static Vector3 Flat(Vector3 v) => Walker.Flat(v);

    /// <summary>The shortest rotation taking one direction onto another.</summary>
    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float sin = axis.Length(), cos = Vector3.Dot(from, to);
        if (sin < 1e-6f) return Quaternion.Identity; // already along it (a half turn never comes up: it looks first)
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
    }
}
