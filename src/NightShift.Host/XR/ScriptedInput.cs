using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// A scripted player for tests and the Sim: presses, holds and releases any control and moves the head
/// and either hand along paths over time, writing the XR devices' state before each frame, exactly
/// where the desktop device simulator writes it. Positions are in tracking space (relative to the rig's
/// Camera Offset); <see cref="WorldToTracking"/> converts a world point. Hook it up with
/// <see cref="Attach"/> (or call <see cref="BeforeFrame"/> from a runner's hook).
/// </summary>
public sealed class ScriptedInput
{
    // A move in progress. Each device keeps its own, reused move after move: a scripted player that
    // reaches every frame does not show up in the frame's allocations.
    sealed class Path
    {
        public bool Active;
        public Vector3[] Points = new Vector3[4];
        public int Count;
        public Quaternion? FromRotation, ToRotation;
        public double Start, Duration;
        public ReadOnlySpan<Vector3> Span => Points.AsSpan(0, Count);
    }

    readonly GameWorld world;
    readonly Path[] paths = [new(), new(), new()];
    readonly Dictionary<(XRNode, XRControl), (int frames, double until)> timedPresses = new();
    readonly List<(XRNode, XRControl)> releaseBuffer = new();
    readonly List<(XRNode, XRControl)> countBuffer = new();
    readonly double[] shakeUntil = new double[3];
    double clock;

    public ScriptedInput(GameWorld world, float frameStep = 1f / 72f, float eyeHeight = 1.6f)
    {
        this.world = world;
        FrameStep = frameStep;
        Devices = new SimulatedDevices(eyeHeight);
        world.GetSystem<XRInputSystem>().Recentered += OnRecentered;
        Devices.Write(world.GetSystem<XRInputSystem>());
    }

    public SimulatedDevices Devices { get; }

    /// <summary>Length of the coming frame when <see cref="BeforeFrame"/> is called without one.</summary>
    public float FrameStep { get; set; }

    /// <summary>Seconds of scripted time so far (the sum of the frames it was advanced by).</summary>
    public double Clock => clock;

    /// <summary>True while a head or hand path is still running.</summary>
    public bool IsMoving => paths[0].Active || paths[1].Active || paths[2].Active;

    /// <summary>Drives the runner's frames: before each one, this input advances and writes the devices.</summary>
    public ScriptedInput Attach(HeadlessRunner runner)
    {
        FrameStep = runner.FrameStep;
        var previous = runner.BeforeFrame;
        runner.BeforeFrame = w => { previous?.Invoke(w); BeforeFrame(w); };
        return this;
    }

    public void BeforeFrame(GameWorld w) => Update(FrameStep);

    /// <summary>Advances paths, timed presses and shakes by <paramref name="dt"/> and writes the devices' state.</summary>
    public void Update(float dt)
    {
        clock += dt;
        for (int n = 0; n < 3; n++) AdvancePath((XRNode)n);
        for (int n = 0; n < 2; n++)
            if (Devices.IsShaking((XRNode)n) && clock >= shakeUntil[n] - 1e-9) Devices.SetShaking((XRNode)n, false);
        Devices.AdvanceShake(dt);
        Devices.Write(world.GetSystem<XRInputSystem>());

        // Presses end after the frames they were written for.
        releaseBuffer.Clear();
        countBuffer.Clear();
        foreach (var (key, (frames, until)) in timedPresses)
        {
            if (frames == 1 || (frames == 0 && clock >= until - 1e-9)) releaseBuffer.Add(key);
            else if (frames > 1) countBuffer.Add(key);
        }
        foreach (var key in countBuffer)
        {
            var (frames, until) = timedPresses[key];
            timedPresses[key] = (frames - 1, until);
        }
        foreach (var key in releaseBuffer)
        {
            timedPresses.Remove(key);
            Devices.Set(key.Item1, key.Item2, 0f);
        }
    }

    void OnRecentered()
    {
        Devices.Recenter();
        for (int n = 0; n < 3; n++) paths[n].Active = false;
        Devices.Write(world.GetSystem<XRInputSystem>());
    }

    // ---- controls ----

    /// <summary>Holds a control at a value (1 = fully pressed) until it is released.</summary>
    public ScriptedInput Hold(XRNode hand, XRControl control, float value = 1f)
    {
        timedPresses.Remove((hand, control));
        Devices.Set(hand, control, value);
        return this;
    }

    public ScriptedInput Release(XRNode hand, XRControl control)
    {
        timedPresses.Remove((hand, control));
        Devices.Set(hand, control, 0f);
        return this;
    }

    /// <summary>Presses a control for the coming <paramref name="frames"/> frames, then lets it go.</summary>
    public ScriptedInput Press(XRNode hand, XRControl control, int frames = 1)
    {
        Devices.Set(hand, control, 1f);
        timedPresses[(hand, control)] = (Math.Max(1, frames), 0);
        return this;
    }

    /// <summary>Presses a control for <paramref name="seconds"/> of scripted time, then lets it go.</summary>
    public ScriptedInput PressFor(XRNode hand, XRControl control, double seconds)
    {
        Devices.Set(hand, control, 1f);
        timedPresses[(hand, control)] = (0, clock + Math.Max(seconds, 1e-6));
        return this;
    }

    /// <summary>Holds a thumbstick at a deflection (zero lets it go).</summary>
    public ScriptedInput SetStick(XRNode hand, Vector2 value)
    {
        Devices.SetStick(hand, value);
        return this;
    }

    /// <summary>Releases every button, trigger and grip and centres every stick.</summary>
    public ScriptedInput ReleaseAll()
    {
        timedPresses.Clear();
        Devices.ReleaseAll();
        return this;
    }

    /// <summary>Nothing held, nothing pushed, both hands back at rest: how a script meets a new scene.</summary>
    public ScriptedInput Rest() => ReleaseAll().HandToRest(XRNode.LeftHand).HandToRest(XRNode.RightHand);

    public ScriptedInput SetConnected(XRNode node, bool connected)
    {
        Devices.SetConnected(node, connected);
        return this;
    }

    public ScriptedInput SetTracked(XRNode node, bool tracked)
    {
        Devices.SetTracked(node, tracked);
        return this;
    }

    /// <summary>Makes a device stop (or start again) reporting some features.</summary>
    public ScriptedInput SetUnavailable(XRNode node, InputFeatures features)
    {
        Devices.SetUnavailable(node, features);
        return this;
    }

    /// <summary>Shakes a hand up and down well above 1.5 m/s for the given seconds.</summary>
    public ScriptedInput Shake(XRNode hand, double seconds)
    {
        Devices.SetShaking(hand, true);
        shakeUntil[(int)hand] = clock + seconds;
        return this;
    }

    // ---- poses and paths ----

    /// <summary>Puts the head at a tracking-space position looking along a yaw and pitch (degrees; positive pitch looks down).</summary>
    public ScriptedInput SetHead(Vector3 position, float yaw = 0f, float pitch = 0f)
    {
        paths[(int)XRNode.Head].Active = false;
        Devices.SetHead(position, yaw, pitch);
        return this;
    }

    /// <summary>Turns the head to a yaw and pitch over <paramref name="seconds"/>, keeping its place.</summary>
    public ScriptedInput TurnHead(float yaw, float pitch, double seconds)
    {
        var p = Devices.GetPose(XRNode.Head);
        return Move(XRNode.Head, [p.Position], seconds, MathUtil.Euler(pitch, yaw, 0f));
    }

    /// <summary>Places a hand at once (it then stops following the head).</summary>
    public ScriptedInput SetHand(XRNode hand, Vector3 position, Quaternion? rotation = null)
    {
        paths[(int)hand].Active = false;
        Devices.SetPose(hand, new XRPose(position, rotation ?? Devices.GetPose(hand).Rotation));
        return this;
    }

    /// <summary>Points a hand (its forward, where its ray goes) along a tracking-space direction.</summary>
    public ScriptedInput AimHand(XRNode hand, Vector3 direction)
    {
        var p = Devices.GetPose(hand);
        Devices.SetPose(hand, p with { Rotation = MathUtil.LookRotation(direction) });
        return this;
    }

    /// <summary>Lets a hand go back to its rest place in front of the head (and follow it).</summary>
    public ScriptedInput HandToRest(XRNode hand)
    {
        paths[(int)hand].Active = false;
        Devices.SetFollowHead(hand, true);
        return this;
    }

    /// <summary>Moves a device in a straight line to a tracking-space position over <paramref name="seconds"/>, at constant speed.</summary>
    public ScriptedInput MoveTo(XRNode node, Vector3 target, double seconds, Quaternion? rotation = null) =>
        Move(node, [Devices.GetPose(node).Position, target], seconds, rotation);

    /// <summary>Moves a device through points (tracking space) over <paramref name="seconds"/>, at constant speed along the path.</summary>
    public ScriptedInput MoveAlong(XRNode node, IReadOnlyList<Vector3> points, double seconds, Quaternion? rotation = null)
    {
        var path = paths[(int)node];
        if (path.Points.Length < points.Count + 1) path.Points = new Vector3[points.Count + 1];
        path.Points[0] = Devices.GetPose(node).Position;
        for (int i = 0; i < points.Count; i++) path.Points[i + 1] = points[i];
        return Move(node, path.Points.AsSpan(0, points.Count + 1), seconds, rotation);
    }

    ScriptedInput Move(XRNode node, ReadOnlySpan<Vector3> points, double seconds, Quaternion? rotation)
    {
        var current = Devices.GetPose(node);
        Devices.SetPose(node, current); // a moving hand no longer follows the head
        if (seconds <= 0)
        {
            Devices.SetPose(node, new XRPose(points[^1], rotation ?? current.Rotation));
            paths[(int)node].Active = false;
            return this;
        }
        var path = paths[(int)node];
        if (path.Points.Length < points.Length) path.Points = new Vector3[points.Length];
        points.CopyTo(path.Points); // may be its own points already (MoveAlong)
        path.Count = points.Length;
        path.Start = clock;
        path.Duration = seconds;
        path.FromRotation = rotation.HasValue ? current.Rotation : null;
        path.ToRotation = rotation;
        path.Active = true;
        return this;
    }

    void AdvancePath(XRNode node)
    {
        var path = paths[(int)node];
        if (!path.Active) return;
        float t = (float)Math.Clamp((clock - path.Start) / path.Duration, 0.0, 1.0);
        if (clock - path.Start >= path.Duration - 1e-9) t = 1f;
        var pose = Devices.GetPose(node);
        var pos = PointAt(path.Span, t);
        var rot = path.ToRotation.HasValue ? MathUtil.Slerp(path.FromRotation!.Value, path.ToRotation.Value, t) : pose.Rotation;
        Devices.SetPose(node, new XRPose(pos, rot));
        if (t >= 1f) path.Active = false;
    }

    static Vector3 PointAt(ReadOnlySpan<Vector3> points, float t)
    {
        if (points.Length == 1) return points[0];
        float total = 0f;
        for (int i = 1; i < points.Length; i++) total += Vector3.Distance(points[i - 1], points[i]);
        if (total <= 1e-9f) return points[^1];
        float want = t * total;
        for (int i = 1; i < points.Length; i++)
        {
            float seg = Vector3.Distance(points[i - 1], points[i]);
            if (want <= seg || i == points.Length - 1)
                return seg <= 1e-9f ? points[i] : Vector3.Lerp(points[i - 1], points[i], MathUtil.Clamp01(want / seg));
            want -= seg;
        }
        return points[^1];
    }

    // ---- world helpers ----

    /// <summary>Turns a hand so its ray points at a world point (the hand keeps its place).</summary>
    public ScriptedInput PointAt(XRNode hand, Vector3 worldPoint)
    {
        var ray = ControllerOf(hand)?.GetComponentInChildren<XRRayInteractor>();
        Vector3 from = ray != null ? WorldToTracking(ray.RayOrigin) : Devices.GetPose(hand).Position;
        return AimHand(hand, WorldToTracking(worldPoint) - from);
    }

    /// <summary>Moves a hand over <paramref name="seconds"/> so that its near-grab point ends at a world point.</summary>
    public ScriptedInput ReachTo(XRNode hand, Vector3 worldPoint, double seconds)
    {
        var ctrl = ControllerOf(hand);
        var grab = ctrl?.GetComponentInChildren<XRDirectInteractor>();
        Vector3 offset = Vector3.Zero;
        if (ctrl != null && grab != null) offset = WorldDirectionToTracking(grab.AttachTransform.Position - ctrl.Transform.Position);
        return MoveTo(hand, WorldToTracking(worldPoint) - offset, seconds);
    }

    XRController? ControllerOf(XRNode node)
    {
        var list = world.GetSystem<XRInteractionManager>().Controllers;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Node == node) return list[i];
        return null;
    }

    /// <summary>The tracking space of the first rig in the world, or null.</summary>
    public Transform? TrackingSpace => world.FindFirst<XROrigin>()?.TrackingSpace;

    /// <summary>A world point in the rig's tracking space (unchanged when there is no rig).</summary>
    public Vector3 WorldToTracking(Vector3 worldPoint) => TrackingSpace?.InverseTransformPoint(worldPoint) ?? worldPoint;

    public Vector3 WorldDirectionToTracking(Vector3 worldDirection) => TrackingSpace?.InverseTransformDirection(worldDirection) ?? worldDirection;
}
