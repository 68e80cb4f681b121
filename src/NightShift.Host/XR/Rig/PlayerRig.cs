using System.Numerics;

namespace NightShift.Host;

/// <summary>What to put on a player rig besides the fixed parts.</summary>
public sealed record PlayerRigOptions
{
    /// <summary>The default hand models (palm and curling fingers).</summary>
    public bool HandModels { get; init; } = true;

    /// <summary>Stick walking through the character controller (left stick, sprint on its click).</summary>
    public bool ContinuousMove { get; init; } = true;

    /// <summary>Whether the snap-turn actions start enabled; otherwise the continuous-turn actions do.</summary>
    public bool SnapTurn { get; init; } = true;

    public bool UseGravity { get; init; } = true;

    /// <summary>Standing eye height above the rig's floor.</summary>
    public float EyeHeight { get; init; } = 1.6f;

    /// <summary>Adds the snap-turn provider to the locomotion object (the platform's own when not set).</summary>
    public Func<SceneObject, SnapTurnProvider>? CreateSnapTurn { get; init; }

    /// <summary>Adds the walking provider to the locomotion object (the platform's own when not set).</summary>
    public Func<SceneObject, ContinuousMoveProvider>? CreateMove { get; init; }
}

/// <summary>
/// The player rig of a scene and the handles to its parts:
/// <code>
/// XR Origin            XROrigin, CharacterController, trigger capsule, tag "Player"
///   Camera Offset      tracking space (device positions are relative to it)
///     Main Camera      Camera (main), AudioListener, TrackedPoseDriver (head)
///     Left Controller  XRController (left hand) → Direct (with the hand model below it), Ray and Poke Interactor
///     Right Controller XRController (right hand) → the same
///   Locomotion         snap turn, continuous turn, continuous move
/// </code>
/// The devices (desktop simulator or scripted input) move the head camera and the controllers in
/// tracking space every frame; the body's capsule follows the head.
/// </summary>
public sealed class PlayerRig
{
    public const string PlayerTag = "Player";
    public const string LeftControllerName = "Left Controller";
    public const string RightControllerName = "Right Controller";

    public required XROrigin Origin { get; init; }
    public required Transform CameraOffset { get; init; }
    public required Camera Head { get; init; }
    public required CharacterController Body { get; init; }
    public required CapsuleCollider BodyCollider { get; init; }
    public required Hand Left { get; init; }
    public required Hand Right { get; init; }
    public required SnapTurnProvider SnapTurn { get; init; }
    public required ContinuousTurnProvider ContinuousTurn { get; init; }
    public ContinuousMoveProvider? Move { get; init; }
    public required RigActions Actions { get; init; }

    public SceneObject Root => Origin.SceneObject;
    public Hand this[XRNode node] => node == XRNode.LeftHand ? Left : Right;

    /// <summary>One hand of the rig: its controller and its three interactors.</summary>
    public sealed record Hand(XRController Controller, XRDirectInteractor Direct, XRRayInteractor Ray, XRPokeInteractor Poke, XRHandVisual? Model)
    {
        public SceneObject Object => Controller.SceneObject;
        public XRNode Node => Controller.Node;
    }

    /// <summary>The input actions the rig's providers use, enabled by the builder.</summary>
    public sealed record RigActions(
        InputAction LeftMove, InputAction RightMove, InputAction Sprint,
        InputAction LeftSnapTurn, InputAction RightSnapTurn, InputAction LeftTurn, InputAction RightTurn);

    /// <summary>The first rig found in the loaded scenes, rebuilt into handles; null when there is none.</summary>
    public static PlayerRig? Find(GameWorld world) => world.FindFirst<PlayerRigHandle>()?.Rig;

    /// <summary>
    /// Builds the rig with its floor at <paramref name="position"/>, facing <paramref name="yaw"/> degrees
    /// (positive turns right), in the active scene.
    /// </summary>
    public static PlayerRig Build(GameWorld world, Vector3 position, float yaw = 0f, PlayerRigOptions? options = null)
    {
        options ??= new PlayerRigOptions();
        PlayerRig? rig = null;
        world.Build(() => rig = BuildParts(world, position, yaw, options));
        return rig!;
    }

    static PlayerRig BuildParts(GameWorld world, Vector3 position, float yaw, PlayerRigOptions options)
    {
        var root = world.CreateObject("XR Origin");
        root.Tag = PlayerTag;
        root.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));

        var body = root.AddComponent<CharacterController>(c =>
        {
            c.Radius = 0.25f;
            c.Height = options.EyeHeight + 0.1f;
            c.Center = new Vector3(0f, c.Height * 0.5f, 0f);
        });
        // Trigger volumes see the player through this capsule; rays and the body's own moves ignore it.
        var capsule = root.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = body.Radius;
            c.Height = body.Height;
            c.Center = body.Center;
        });

        var offset = world.CreateObject("Camera Offset", root.Transform);

        var headObj = world.CreateObject("Main Camera", offset.Transform);
        headObj.Tag = "MainCamera";
        headObj.Transform.LocalPosition = new Vector3(0f, options.EyeHeight, 0f);
        var camera = headObj.AddComponent<Camera>(c => { c.IsMain = true; c.NearClip = 0.03f; });
        headObj.AddComponent<AudioListener>();
        headObj.AddComponent<TrackedPoseDriver>(d => d.Node = XRNode.Head);

        var origin = root.AddComponent<XROrigin>(o =>
        {
            o.CameraOffset = offset.Transform;
            o.Camera = camera;
            o.CameraYOffset = options.EyeHeight;
            o.BodyCollider = capsule;
        });

        Material? skin = null;
        if (options.HandModels)
        {
            skin = new Material(Material.Lit, "Hand Skin") { Color = new Color(0.78f, 0.62f, 0.52f, 1f) };
            skin.Smoothness = 0.2f;
        }
        var left = BuildHand(world, offset.Transform, XRNode.LeftHand, options.EyeHeight, skin);
        var right = BuildHand(world, offset.Transform, XRNode.RightHand, options.EyeHeight, skin);

        var actions = new RigActions(
            LeftMove: InputAction.Stick("Left Move", XRNode.LeftHand),
            RightMove: InputAction.Stick("Right Move", XRNode.RightHand),
            Sprint: InputAction.Button("Sprint", XRNode.LeftHand, s => s.ThumbstickClick),
            LeftSnapTurn: InputAction.Stick("Left Snap Turn", XRNode.LeftHand),
            RightSnapTurn: InputAction.Stick("Right Snap Turn", XRNode.RightHand),
            LeftTurn: InputAction.Stick("Left Turn", XRNode.LeftHand),
            RightTurn: InputAction.Stick("Right Turn", XRNode.RightHand));

        var loco = world.CreateObject("Locomotion", root.Transform);
        // Both sticks are bound for turning; the right one turns from the start, the left one walks.
        var snap = options.CreateSnapTurn?.Invoke(loco) ?? loco.AddComponent<SnapTurnProvider>();
        snap.LeftHandSnapTurnAction = actions.LeftSnapTurn;
        snap.RightHandSnapTurnAction = actions.RightSnapTurn;
        snap.Origin = origin;
        var turn = loco.AddComponent<ContinuousTurnProvider>(p => { p.LeftHandTurnAction = actions.LeftTurn; p.RightHandTurnAction = actions.RightTurn; p.Origin = origin; });
        ContinuousMoveProvider? move = null;
        if (options.ContinuousMove)
        {
            move = options.CreateMove?.Invoke(loco) ?? loco.AddComponent<ContinuousMoveProvider>();
            move.LeftHandMoveAction = actions.LeftMove;
            move.SprintAction = actions.Sprint;
            move.UseGravity = options.UseGravity;
            move.Origin = origin;
            actions.LeftMove.Enable(world);
            actions.Sprint.Enable(world);
        }
        if (options.SnapTurn) actions.RightSnapTurn.Enable(world);
        else actions.RightTurn.Enable(world);

        var rig = new PlayerRig
        {
            Origin = origin, CameraOffset = offset.Transform, Head = camera, Body = body, BodyCollider = capsule,
            Left = left, Right = right, SnapTurn = snap, ContinuousTurn = turn, Move = move, Actions = actions,
        };
        root.AddComponent<PlayerRigHandle>(h => h.Rig = rig);
        return rig;
    }

    static Hand BuildHand(GameWorld world, Transform offset, XRNode node, float eyeHeight, Material? skin)
    {
        bool isLeft = node == XRNode.LeftHand;
        var obj = world.CreateObject(isLeft ? LeftControllerName : RightControllerName, offset);
        obj.Transform.LocalPosition = new Vector3(isLeft ? -0.2f : 0.2f, eyeHeight - 0.45f, 0.3f);
        var controller = obj.AddComponent<XRController>(c => c.Node = node);

        var directObj = world.CreateObject("Direct Interactor", obj.Transform);
        directObj.Transform.LocalPosition = new Vector3(0f, -0.01f, 0.03f);
        var direct = directObj.AddComponent<XRDirectInteractor>();

        var rayObj = world.CreateObject("Ray Interactor", obj.Transform);
        rayObj.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f);
        var ray = rayObj.AddComponent<XRRayInteractor>();
        rayObj.AddComponent<LineRenderer>(l =>
        {
            l.UseWorldSpace = true;
            l.StartWidth = 0.006f;
            l.EndWidth = 0.003f;
            l.CastShadows = false;
            l.SharedMaterial = new Material(Material.Unlit, "Hand Ray").MakeTransparent();
            l.SharedMaterial.Color = new Color(0.55f, 0.85f, 1f, 0.8f);
            l.PositionCount = 2;
            l.Enabled = false;
        });
        rayObj.AddComponent<XRRayLineVisual>();

        var pokeObj = world.CreateObject("Poke Interactor", obj.Transform);
        pokeObj.Transform.LocalPosition = new Vector3(isLeft ? 0.027f : -0.027f, 0f, 0.1f); // the index fingertip
        var poke = pokeObj.AddComponent<XRPokeInteractor>();

        XRHandVisual? model = null;
        if (skin != null)
        {
            // Under the direct interactor, where hand-pose code looks for the hand of a near grab.
            var modelObj = world.CreateObject(isLeft ? "Left Hand Model" : "Right Hand Model", directObj.Transform);
            modelObj.Transform.LocalPosition = -directObj.Transform.LocalPosition;
            model = modelObj.AddComponent<XRHandVisual>(v => v.Node = node);
            model.Build(skin);
        }
        return new Hand(controller, direct, ray, poke, model);
    }
}

/// <summary>Keeps the handles of a built rig on its root, so drivers and tools can find them again.</summary>
public sealed class PlayerRigHandle : Component
{
    public PlayerRig? Rig { get; set; }

    protected internal override void OnDestroy()
    {
        var a = Rig?.Actions;
        if (a == null) return;
        // The actions are the rig's own; a scene change must not leave them polled.
        a.LeftMove.Disable(); a.RightMove.Disable(); a.Sprint.Disable();
        a.LeftSnapTurn.Disable(); a.RightSnapTurn.Disable(); a.LeftTurn.Disable(); a.RightTurn.Disable();
    }
}
