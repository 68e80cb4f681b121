using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// One frame of desktop controls, already turned into what they mean (the window layer maps keys,
/// mouse and gamepad onto this). Look is in degrees: x turns right, y looks down.
/// </summary>
public struct SimulatorControls
{
    public Vector2 Look;
    public Vector2 Move;
    public bool Sprint, Crouch, SnapLeft, SnapRight;
    public float RightTrigger, RightGrip, LeftTrigger, LeftGrip;
    public bool A, B, X, Y, Menu, RightStickClick;
    public bool ToggleHandMode, SwitchHand, Shake;

    /// <summary>Held in hand mode: the moved hand reaches its fingertip to what the crosshair is on, as a finger pressing a button does.</summary>
    public bool Push;

    /// <summary>Hand-mode motion of the active hand this frame, metres in the head's space (x right, y up, z forward).</summary>
    public Vector3 HandMove;
}

/// <summary>
/// The desktop's simulated headset and controllers: the mouse turns the head, the hands rest in front
/// of the face and point their rays at the crosshair, a grip pressed while looking at something within
/// arm's reach puts that hand on it (so near things are grabbed directly and far ones by the ray), and
/// in hand mode the mouse moves one hand in 3D and the push control reaches its fingertip to what the
/// crosshair is on (a finger pressing a button). Runs headless, so the desktop mapping is testable.
/// </summary>
public sealed class XRDeviceSimulator
{
    readonly GameWorld world;
    readonly float[] reachBlend = new float[2];
    readonly XRPose[] reachPose = new XRPose[2];
    readonly bool[] gripWas = new bool[2];
    readonly XRPose[] defaultRest = new XRPose[2];
    bool toggleWas, switchWas, pushAimed;
    float eye, push;
    Vector3 pushAim;

    public XRDeviceSimulator(GameWorld world, float eyeHeight = 1.6f)
    {
        this.world = world;
        Devices = new SimulatedDevices(eyeHeight);
        eye = eyeHeight;
        for (int n = 0; n < 2; n++) defaultRest[n] = Devices.GetRestOffset((XRNode)n);
        world.GetSystem<XRInputSystem>().Recentered += OnRecentered;
    }

    public GameWorld World => world;
    public SimulatedDevices Devices { get; }

    /// <summary>Head yaw and pitch in tracking space, degrees.</summary>
    public float Yaw { get; private set; }
    public float Pitch { get; private set; }

    public bool HandMode { get; private set; }

    /// <summary>The hand the mouse moves in hand mode.</summary>
    public XRNode ActiveHand { get; private set; } = XRNode.RightHand;

    /// <summary>The eyes' height when crouching: low enough for the body to fit under a desk (its top at about 0.8 m).</summary>
    public float CrouchEyeHeight { get; set; } = 0.55f;

    /// <summary>How far from the eyes a hand reaches out to grab directly.</summary>
    public float ArmReach { get; set; } = 0.8f;

    /// <summary>How far the moved hand reaches, at most, while the push control is held in hand mode.</summary>
    public float PushReach { get; set; } = 0.45f;

    /// <summary>How far past the surface under the crosshair the pushed fingertip goes.</summary>
    public float PushDepth { get; set; } = 0.03f;

    /// <summary>How far in front of that surface the fingertip turns to go along the line of sight.</summary>
    public float PushApproach { get; set; } = 0.06f;

    /// <summary>Seconds the hand takes to reach all the way ahead (and to come back).</summary>
    public float PushTime { get; set; } = 0.25f;

    /// <summary>How far ahead the moved hand is pushed now, 0..1.</summary>
    public float PushAmount => push;

    /// <summary>The world point under the crosshair this frame (where the hands' rays converge).</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>True when the crosshair lies on something grabbable within reach.</summary>
    public bool AimInReach { get; private set; }

    /// <summary>What the crosshair lies on that the hands can use (grab, press), nearer than any panel; null for nothing.</summary>
    public XRBaseInteractable? Aimed { get; private set; }

    /// <summary>How far from the eyes the crosshair's point is, metres.</summary>
    public float AimDistance { get; private set; }

    /// <summary>True when the crosshair lies on a panel (in front of anything else).</summary>
    public bool AimOnPanel { get; private set; }

    /// <summary>The panel element (button, slider, choice) under the crosshair, or null.</summary>
    public UiElement? AimedElement { get; private set; }

    void OnRecentered()
    {
        Devices.Recenter();
        Yaw = 0f;
        Devices.Write(world.GetSystem<XRInputSystem>());
    }

    public void Update(float dt, in SimulatorControls c)
    {
        if (c.ToggleHandMode && !toggleWas)
        {
            HandMode = !HandMode;
            if (!HandMode) for (int n = 0; n < 2; n++) Devices.SetRestOffset((XRNode)n, defaultRest[n]);
            else
                for (int n = 0; n < 2; n++)
                {
                    // A hand out on something stays there; the mouse moves it on from where it is.
                    if (reachBlend[n] <= 0f) continue;
                    var local = Devices.GetPose(XRNode.Head).Inverse().Then(Devices.GetPose((XRNode)n));
                    Devices.SetRestOffset((XRNode)n, local with { Rotation = Quaternion.Identity });
                    reachBlend[n] = 0f;
                }
        }
        toggleWas = c.ToggleHandMode;
        if (c.SwitchHand && !switchWas && HandMode) ActiveHand = ActiveHand == XRNode.RightHand ? XRNode.LeftHand : XRNode.RightHand;
        switchWas = c.SwitchHand;

        // Head: the mouse looks unless it is moving a hand; crouching lowers the eyes smoothly.
        if (!HandMode)
        {
            Yaw = (Yaw + c.Look.X) % 360f;
            Pitch = MathUtil.Clamp(Pitch + c.Look.Y, -85f, 85f);
        }
        float wantEye = c.Crouch ? CrouchEyeHeight : Devices.StandingHeight;
        eye = MathUtil.MoveTowards(eye, wantEye, 4f * dt);
        var headPos = Devices.GetPose(XRNode.Head).Position;
        Devices.SetHead(new Vector3(headPos.X, eye, headPos.Z), Yaw, Pitch);

        // Controls.
        Devices.SetStick(XRNode.LeftHand, c.Move);
        Devices.SetStick(XRNode.RightHand, new Vector2(c.SnapRight ? 1f : c.SnapLeft ? -1f : 0f, 0f));
        Devices.Set(XRNode.LeftHand, XRControl.ThumbstickClick, c.Sprint ? 1 : 0);
        Devices.Set(XRNode.RightHand, XRControl.ThumbstickClick, c.RightStickClick ? 1 : 0);
        Devices.Set(XRNode.RightHand, XRControl.Trigger, c.RightTrigger);
        Devices.Set(XRNode.RightHand, XRControl.Grip, c.RightGrip);
        Devices.Set(XRNode.LeftHand, XRControl.Trigger, c.LeftTrigger);
        Devices.Set(XRNode.LeftHand, XRControl.Grip, c.LeftGrip);
        Devices.Set(XRNode.RightHand, XRControl.PrimaryButton, c.A ? 1 : 0);
        Devices.Set(XRNode.RightHand, XRControl.SecondaryButton, c.B ? 1 : 0);
        Devices.Set(XRNode.LeftHand, XRControl.PrimaryButton, c.X ? 1 : 0);
        Devices.Set(XRNode.LeftHand, XRControl.SecondaryButton, c.Y ? 1 : 0);
        Devices.Set(XRNode.LeftHand, XRControl.MenuButton, c.Menu ? 1 : 0);

        push = MathUtil.MoveTowards(push, HandMode && c.Push ? 1f : 0f, dt / MathF.Max(PushTime, 1e-3f));
        if (push <= 0f) pushAimed = false; // the next push aims afresh
        if (HandMode)
        {
            var rest = Devices.GetRestOffset(ActiveHand);
            Vector3 p = Vector3.Clamp(rest.Position + c.HandMove, new Vector3(-0.7f, -0.9f, 0.05f), new Vector3(0.7f, 0.5f, 0.9f));
            Devices.SetRestOffset(ActiveHand, new XRPose(p, Quaternion.Identity));
        }

        AimHands(dt, c);

        // The shake key shakes the hand that holds something (the right one when neither does).
        XRNode shaken = HoldingHand() ?? XRNode.RightHand;
        for (int n = 0; n < 2; n++) Devices.SetShaking((XRNode)n, c.Shake && (XRNode)n == shaken);
        Devices.AdvanceShake(dt);
        Devices.Write(world.GetSystem<XRInputSystem>());
    }

    /// <summary>Whether the hand holds something (a tool, a handle) now.</summary>
    public bool Holds(XRNode hand) => ControllerOf(hand)?.IsHolding ?? false;

    XRNode? HoldingHand()
    {
        var controllers = world.GetSystem<XRInteractionManager>().Controllers;
        for (int i = 0; i < controllers.Count; i++)
            if (controllers[i].Node == XRNode.RightHand && controllers[i].IsHolding) return XRNode.RightHand;
        for (int i = 0; i < controllers.Count; i++)
            if (controllers[i].Node == XRNode.LeftHand && controllers[i].IsHolding) return XRNode.LeftHand;
        return null;
    }

    /// <summary>True when the hand holds something fixed on a sliding joint (a handle): the hand stays on it.</summary>
    bool HoldsHandle(XRController? ctrl)
    {
        if (ctrl == null) return false;
        var list = world.GetSystem<XRInteractionManager>().Interactors;
        for (int i = 0; i < list.Count; i++)
        {
            var it = list[i];
            if (!it.HasSelection || it is XRPokeInteractor || it.Controller != ctrl) continue;
            if (it.FirstSelected?.GetComponent<ConfigurableJoint>() != null) return true;
        }
        return false;
    }

    // The rig, found again only when the scene changed it: looking it up every frame allocates.
    XROrigin? origin;
    XROrigin? Origin()
    {
        if (origin == null || origin.IsDestroyed || !origin.IsActiveAndEnabled) origin = world.FindFirst<XROrigin>();
        return origin;
    }

    XRController? ControllerOf(XRNode node)
    {
        var controllers = world.GetSystem<XRInteractionManager>().Controllers;
        for (int i = 0; i < controllers.Count; i++)
            if (controllers[i].Node == node) return controllers[i];
        return null;
    }

    void AimHands(float dt, in SimulatorControls c)
    {
        var space = Origin()?.TrackingSpace;
        var head = Devices.GetPose(XRNode.Head);
        Vector3 fwd = MathUtil.Rotate(head.Rotation, Vector3.UnitZ);

        // What the crosshair is on, in tracking space.
        Vector3 aim = head.Position + fwd * 10f;
        XRGrabInteractable? aimed = null;
        XRBaseInteractable? usable = null;
        UiElement? element = null;
        bool onPanel = false;
        float aimDist = 10f;
        if (space != null)
        {
            Vector3 wo = space.TransformPoint(head.Position), wd = space.TransformDirection(fwd);
            if (world.GetSystem<PhysicsWorld>().Raycast(wo, wd, out var hit, 20f))
            {
                aimDist = hit.Distance;
                aim = space.InverseTransformPoint(hit.Point);
                usable = hit.Collider.GetComponentInParent<XRBaseInteractable>();
                aimed = usable as XRGrabInteractable;
            }
            var ui = world.TryGetSystem<UiSystem>();
            if (ui != null && ui.CrossesAnyCanvas(new Ray(wo, wd), aimDist))
            {
                var (el, d, point) = ui.RaycastUi(new Ray(wo, wd), aimDist);
                if (el != null || (point != default && d < aimDist))
                {
                    aim = space.InverseTransformPoint(point); aimed = null; usable = null; aimDist = d;
                    onPanel = true; element = el;
                }
            }
            AimPoint = space.TransformPoint(aim);
        }
        else AimPoint = aim;
        Aimed = usable != null && usable.IsActiveAndEnabled ? usable : null;
        AimDistance = aimDist;
        AimOnPanel = onPanel;
        AimedElement = element;
        AimInReach = aimed != null && aimed.IsActiveAndEnabled && aimDist <= ArmReach;

        for (int n = 0; n < 2; n++)
        {
            var node = (XRNode)n;
            bool grip = (node == XRNode.RightHand ? c.RightGrip : c.LeftGrip) >= 0.5f;
            bool pressed = grip && !gripWas[n];
            gripWas[n] = grip;
            var rest = Devices.GetRestOffset(node);
            bool moving = HandMode && node == ActiveHand;

            // Rest: the hand in front of the face, its ray on the crosshair (or straight ahead while moved by hand).
            Vector3 restPos = head.Then(rest).Position;
            Quaternion restRot = moving ? head.Rotation : MathUtil.LookRotation(aim - restPos, MathUtil.Rotate(head.Rotation, Vector3.UnitY));
            var ctrl = ControllerOf(node);
            if (moving && push > 0f)
            {
                // The push takes the index fingertip to what the crosshair was on when it began (kept: a button
                // that gives way must not draw the finger after it): up to just in front of it, then along the
                // line of sight a little past its surface, so the finger meets it head-on and stays on it.
                if (!pushAimed) { pushAim = aim; pushAimed = true; }
                Vector3 tipLocal = ctrl?.GetComponentInChildren<XRPokeInteractor>()?.Transform.LocalPosition ?? Vector3.Zero;
                Vector3 tip = restPos + MathUtil.Rotate(restRot, tipLocal);
                Vector3 sight = MathUtil.Normalized(pushAim - head.Position);
                Vector3 before = pushAim - sight * PushApproach, past = pushAim + sight * PushDepth;
                float first = Vector3.Distance(tip, before), second = PushApproach + PushDepth;
                if (first + second <= PushReach)
                {
                    float along = push * (first + second);
                    Vector3 at = along <= first ? Vector3.Lerp(tip, before, first > 1e-5f ? along / first : 1f) : Vector3.Lerp(before, past, (along - first) / second);
                    restPos += at - tip;
                }
                else restPos += MathUtil.Normalized(pushAim - tip) * (PushReach * push); // out of reach: as far as the arm goes
            }
            var restPose = new XRPose(restPos, restRot);

            if (pressed && !moving && AimInReach && ctrl != null && !ctrl.IsHolding)
            {
                // Reach: put the hand's grab point on the aimed spot, just short of its surface.
                Vector3 grabLocal = ctrl.GetComponentInChildren<XRDirectInteractor>()?.Transform.LocalPosition ?? Vector3.Zero;
                Vector3 dir = MathUtil.Normalized(aim - head.Position);
                Vector3 target = aim - dir * 0.02f - MathUtil.Rotate(restRot, grabLocal);
                reachPose[n] = new XRPose(target, restRot);
                reachBlend[n] = 1f;
            }
            else if (reachBlend[n] > 0f && !(grip && !(ctrl?.IsHolding ?? false)) && !(grip && HoldsHandle(ctrl)))
                reachBlend[n] = MathF.Max(0f, reachBlend[n] - dt / 0.25f); // glide back, bringing the object into view

            var pose = reachBlend[n] > 0f
                ? new XRPose(Vector3.Lerp(restPose.Position, reachPose[n].Position, reachBlend[n]), MathUtil.Slerp(restPose.Rotation, reachPose[n].Rotation, reachBlend[n]))
                : restPose;
            Devices.SetPose(node, pose);
        }
    }
}
