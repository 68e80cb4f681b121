/*
 * Turns the built attic level into a running game by adding components to scene objects and
 * handing them references to one another. Wire is the entry point: it creates the player rig and
 * level run, then calls the Build methods in an order set by what they return. The camera manager
 * and trapdoor go to Vozeza, and the curtain controllers go to Revad. The creatures share a tag
 * and a layer, which the player's collision mask and the navigation scan both rely on.
 * BuildNavigation comes last because it reads the colliders that exist by then.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;
using static NightShift.Game.Scenes.AtticLayout;

namespace NightShift.Game.Scenes;

public static partial class AtticScene
{
    /// <summary>Puts the game's components on the built level and connects them.</summary>
    static void Wire(SceneKit kit, Palette p, AtticParts parts)
    {
        var w = kit.World;
        // Shortcut for loading by path; the result type is nullable, so callers pass on whatever
        // the load gives, including null.
        AudioClip? Clip(string path) => w.Assets.Load<AudioClip>(path);

        w.CreateObject("Scene Transitions").AddComponent<SceneTransitionManager>();
        var achievementsObject = w.CreateObject("Achievements");
        var achievements = achievementsObject.AddComponent<AchievementHandler>();
        // Non-spatial, so the unlock sound does not depend on where the player stands relative to
        // this object, which has no meaningful position.
        achievements.audioSource = kit.Source(achievementsObject, null, 0.7f, spatial: false);
        achievements.achievementUnlockedSound = Clip(SoundPaths.ScannerSuccess);

        var rig = SceneRigs.Player(w, PlayerStart, PlayerStartYaw);
        // A creature that reaches the player stands against him; it never shoves him out of a hiding place.
        rig.Body.CollisionMask = new LayerMask(~(1 << CreatureLayer));
        // Created before the flashlight, which takes it as its controllerVelocity.
        var velocity = w.CreateObject("Controller Velocity").AddComponent<ControllerVelocity>();
        // May be null when the level has no volume; the creature builders accept a nullable one
        // and pass it on unchanged.
        var volume = w.FindFirst<PostProcessVolume>();

        // The level run: clock face and congratulations on the wall above the desk.
        var lmObject = w.CreateObject("Level Manager");
        var levelManager = lmObject.AddComponent<LevelManager>();
        // Both wall panels take their position from ClockWall, so moving that object moves them
        // together; it must be set before Wire runs.
        var clockCanvas = kit.Panel("Clock Face", parts.ClockWall!.Transform.Position, Vector3.UnitZ, new Vector2(520, 200), 700f, new Color(0.01f, 0.01f, 0.01f, 0.95f));
        var clockText = kit.Text(clockCanvas, "Clock Text", "11:00PM", Vector2.Zero, new Vector2(500, 180), 120, new Color(1f, 0.35f, 0.2f));
        // Offset 1.9 along X to stand beside the clock, and 0.01 along the facing normal so it
        // does not share the clock's plane.
        var congrats = kit.Panel("Congratulations Panel", parts.ClockWall.Transform.Position + new Vector3(-1.9f, -0.1f, 0.01f), Vector3.UnitZ, new Vector2(900, 400), 800f, new Color(0.02f, 0.08f, 0.03f, 0.95f));
        kit.Text(congrats, "Congratulations Title", "6 AM. You survived the night!", new Vector2(0, 80), new Vector2(860, 120), 56, new Color(0.5f, 1f, 0.6f));
        kit.Text(congrats, "Congratulations Text", "Your shift is over. Returning to the menu...", new Vector2(0, -60), new Vector2(860, 100), 34, Color.White);
        // Starts hidden; LevelManager receives the object itself, so it can switch the panel and
        // both its texts on with one call.
        congrats.SceneObject.SetActive(false);
        levelManager.useClock = true;
        levelManager.clockText = clockText;
        levelManager.congratulationsPanel = congrats.SceneObject;
        // Created without a clip because the ambience and victory clips are handed over separately
        // and share this one source.
        levelManager.audioSource = kit.Source(lmObject, null, 0.55f, spatial: false);
        levelManager.ambianceClip = Clip(SoundPaths.Ambience);
        levelManager.victoryClip = Clip(SoundPaths.Victory);
        levelManager.postProcessVolume = volume;

        BuildPauseMenu(kit, rig);
        BuildFade(kit, rig);
        BuildFlashlight(kit, p, parts, velocity);
        BuildGeiger(kit, p, parts);
        // Must run before BuildVozeza, which stores the returned manager.
        var cameraManager = BuildSecurityOffice(kit, p, parts);
        // Must run before BuildRevad, which reads entries 0 and 1 of the returned list.
        var curtains = BuildCurtains(kit, parts);
        var trapdoor = BuildTrapdoor(kit, parts);
        BuildVozeza(kit, p, parts, rig, cameraManager, trapdoor, volume);
        BuildRevad(kit, p, rig, curtains, volume);
        BuildKing(kit, p, parts, rig);
        // Keep this after everything that adds solid colliders: an object created later would be
        // missing from the obstacles, and Vozeza's paths would run through it.
        BuildNavigation(w, parts);
    }

    /// <summary>
    /// Builds one canvas with two pages, pause and options, then gives PauseMenuManager both pages
    /// and their buttons. The canvas is placed 2 units from the head along world Z and is not
    /// parented to it, so it does not follow head movement by itself.
    /// </summary>
    static void BuildPauseMenu(SceneKit kit, PlayerRig rig)
    {
        var w = kit.World;
        var canvas = kit.Panel("Pause Menu", rig.Head.Transform.Position + new Vector3(0, 0, -2f), Vector3.UnitZ, new Vector2(900, 700), 700f, new Color(0.03f, 0.03f, 0.05f, 0.92f));
        // The pages are plain parent objects on the same canvas. Their titles share the position y
        // = 280, so they would draw over each other if both pages were active.
        var pause = w.CreateObject("Pause Page", canvas.Transform);
        var options = w.CreateObject("Options Page", canvas.Transform);
        kit.Text(canvas, "Pause Title", "Paused — the night goes on", new Vector2(0, 280), new Vector2(860, 80), 44, new Color(0.9f, 0.85f, 0.7f)).Transform.SetParent(pause.Transform, false);
        // Creates the button on the canvas, then moves it under its page, so switching the page
        // off takes the button with it.
        Button B(SceneObject page, string name, string label, float y)
        {
            var b = kit.Button(canvas, name, label, new Vector2(0, y), new Vector2(520, 80), 36);
            b.Transform.SetParent(page.Transform, false);
            return b;
        }
        var resume = B(pause, "Resume Button", "Resume", 150);
        var opt = B(pause, "Options Button", "Options", 50);
        var recentre = B(pause, "Reset Orientation Button", "Reset orientation", -50);
        var leave = B(pause, "Leave Button", "Leave to the menu", -150);
        kit.Text(canvas, "Options Title", "Options", new Vector2(0, 280), new Vector2(860, 80), 44, new Color(0.9f, 0.85f, 0.7f)).Transform.SetParent(options.Transform, false);
        var slider = w.CreateObject("Volume Slider", options.Transform).AddComponent<Slider>(s => { s.Position = new Vector2(0, 120); s.Size = new Vector2(520, 50); });
        // Shows the current master volume without raising the change event, so filling in the
        // slider does not count as the player moving it.
        slider.SetValueWithoutNotify(w.GetSystem<AudioSystem>().MasterVolume);
        var turn = w.CreateObject("Turn Dropdown", options.Transform).AddComponent<Dropdown>(d => { d.Position = new Vector2(0, 20); d.Size = new Vector2(520, 60); });
        // The stored "turn" number is used directly as an index into this list, so the order is
        // part of the saved format: 0, also the default, selects "Snap turn" and 1 selects
        // "Continuous turn". Reordering the entries would change what existing preferences show.
        turn.Options.AddRange(["Snap turn", "Continuous turn"]);
        turn.SetValueWithoutNotify(w.Prefs.GetInt("turn", 0));
        // Created before SetOptionFromUI because that component keeps a reference to it along with
        // the two controls.
        var turnPref = options.AddComponent<SetTurnTypeFromPlayerPref>(t => { t.snapTurn = rig.SnapTurn; t.continuousTurn = rig.ContinuousTurn; });
        options.AddComponent<SetOptionFromUI>(o => { o.volumeSlider = slider; o.turnDropdown = turn; o.turnTypeFromPlayerPref = turnPref; });
        var back = B(options, "Back Button", "Back", -200);
        canvas.SceneObject.AddComponent<PauseMenuManager>(m =>
        {
            m.gameMenuCanvas = canvas.SceneObject;
            m.pauseMenu = pause;
            m.optionsMenu = options;
            m.resumeButton = resume; m.optionsButton = opt; m.leaveButton = leave; m.resetOrientationButton = recentre; m.backButton = back;
            // Despite the field's name, this gets the rig's camera offset object, not the head.
            m.playerCamera = rig.CameraOffset.SceneObject;
        });
    }

    /// <summary>
    /// Hangs a black quad in front of the player's eyes for FadeScreen to fade. Being a child of
    /// the head, it covers the view wherever the player looks.
    /// </summary>
    static void BuildFade(SceneKit kit, PlayerRig rig)
    {
        var fade = kit.World.CreateObject("Fade Screen", rig.Head.Transform);
        // The quad must lie beyond the near plane or it would be clipped away, yet stay close
        // enough to fill the view. A near clip of 0.05 gives 0.075; with no camera the product is
        // null and 0.08 is used. Wire calls this before the security cameras exist, so FindFirst
        // cannot pick one of those.
        fade.Transform.LocalPosition = new Vector3(0, 0, kit.World.FindFirst<Camera>()?.NearClip * 1.5f ?? 0.08f);
        fade.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var material = new Material(Material.Unlit, "Fade") { Color = Color.Black }.MakeTransparent();
        // The late queue and DrawOnTop work together to put the quad over the scene instead of
        // letting nearer geometry show through.
        material.RenderQueue = 4000;
        fade.AddComponent<MeshFilter>(f => f.Mesh = Primitives.Get(PrimitiveType.Quad));
        // No shadow, since a quad fixed to the head would otherwise throw one into the room.
        fade.AddComponent<MeshRenderer>(r => { r.SharedMaterial = material; r.DrawOnTop = true; r.CastShadows = false; });
        // The curve is a straight line from (0, 0) to (1, 1), so the fade has no easing at either
        // end.
        fade.AddComponent<FadeScreen>(f => { f.fadeColor = Color.Black; f.fadeCurve = Curve.Linear(0, 0, 1, 1); f.fadeDuration = 2f; });
    }

    /// <summary>
    /// Assembles the flashlight at FlashlightSpot, which must be set. The root carries the
    /// collider, rigidbody and grab, while the visible parts sit under a separate model object that
    /// moves with it. The parts point along local +Z, which is also the direction of the beam.
    /// </summary>
    static Flashlight BuildFlashlight(SceneKit kit, Palette p, AtticParts parts, ControllerVelocity velocity)
    {
        var w = kit.World;
        var o = w.CreateObject("Flashlight");
        o.Transform.Position = parts.FlashlightSpot!.Transform.Position;
        // Aims local +Z mostly towards world -Z, turned about 17 degrees towards -X.
        o.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.3f, 0f, -1f));
        var model = kit.Empty("Flashlight Model", Vector3.Zero, o.Transform);
        // Turned 90 degrees about X so the cylinder's long axis runs along Z. The parts are not
        // solid because the single box on the root stands in for them all.
        kit.Shape("Body", PrimitiveType.Cylinder, new(0, 0, -0.02f), new(0.045f, 0.08f, 0.045f), p.Metal, model.Transform, solid: false, rotation: MathUtil.Euler(90, 0, 0));
        kit.Shape("Head", PrimitiveType.Cylinder, new(0, 0, 0.09f), new(0.07f, 0.03f, 0.07f), p.Metal, model.Transform, solid: false, rotation: MathUtil.Euler(90, 0, 0));
        kit.Shape("Lens", PrimitiveType.Cylinder, new(0, 0, 0.121f), new(0.058f, 0.003f, 0.058f), p.LampGlow, model.Transform, solid: false, rotation: MathUtil.Euler(90, 0, 0));
        var battery = kit.Shape("Battery", PrimitiveType.Cube, new(0, 0.028f, -0.05f), new(0.025f, 0.012f, 0.05f), p.Plastic, model.Transform, solid: false);
        // The box is 0.26 long, so its front face is at z = 0.13, exactly where the beam starts.
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.08f, 0.08f, 0.26f));
        o.AddComponent<Rigidbody>(r => r.Mass = 0.4f);
        var grab = o.AddComponent<XRGrabInteractable>();
        // Sits in front of the lens at 0.121, so the flashlight's own parts are behind the light
        // and do not cast its soft shadows into the cone.
        var beam = kit.Empty("Beam", new(0, 0, 0.13f), o.Transform);
        var spot = beam.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Color = new Color(1f, 0.95f, 0.82f); l.Range = 14f; l.SpotAngle = 38f; l.InnerSpotAngle = 18f; l.SoftShadows = true; });
        var source = kit.Source(o, w.Assets.Load<AudioClip>(SoundPaths.FlashlightSwitch), 0.8f, minDistance: 0.5f, maxDistance: 8f);
        return o.AddComponent<Flashlight>(f =>
        {
            f.flashlightModel = model;
            f.spotlight = spot;
            f.audioSource = source;
            f.shakeSound = w.Assets.Load<AudioClip>(SoundPaths.FlashlightShake);
            f.grabInteractable = grab;
            // Passed apart from the model so that Flashlight can handle the battery piece on its
            // own.
            f.batteryModel = battery;
            f.controllerVelocity = velocity;
        });
    }

    /// <summary>
    /// Assembles the Geiger counter at GeigerSpot, which must be set, on the same plan as the
    /// flashlight: physics and grab on the root, non-solid shapes under a model child. A text panel
    /// lies on top as the readout, and the level's radioactive sources become the list that
    /// GeigerCounter reacts to.
    /// </summary>
    static void BuildGeiger(SceneKit kit, Palette p, AtticParts parts)
    {
        var w = kit.World;
        var o = w.CreateObject("Geiger Counter");
        o.Transform.Position = parts.GeigerSpot!.Transform.Position;
        o.Transform.Rotation = MathUtil.Euler(0, 160, 0);
        var model = kit.Empty("GeigerCounter", Vector3.Zero, o.Transform);
        kit.Box("Case", new(0, 0, 0), new(0.12f, 0.07f, 0.2f), p.WarningPaint, model.Transform, solid: false);
        kit.Box("Ecran", new(0, 0.036f, 0.02f), new(0.08f, 0.005f, 0.07f), p.Screen, model.Transform, solid: false);
        kit.Shape("Voyant", PrimitiveType.Sphere, new(0.04f, 0.04f, -0.06f), new(0.018f, 0.018f, 0.018f), new Material(Material.Lit, "Geiger Lamp") { Color = new Color(0.2f, 0.9f, 0.2f) }, model.Transform, solid: false);
        kit.Shape("Probe", PrimitiveType.Cylinder, new(-0.03f, 0.0f, 0.14f), new(0.025f, 0.05f, 0.025f), p.Metal, model.Transform, solid: false, rotation: MathUtil.Euler(90, 0, 0));
        kit.Box("Handle", new(0, 0.06f, -0.02f), new(0.03f, 0.03f, 0.14f), p.Plastic, model.Transform, solid: false);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.12f, 0.1f, 0.24f));
        o.AddComponent<Rigidbody>(r => r.Mass = 0.6f);
        o.AddComponent<XRGrabInteractable>();
        // The background is fully transparent, so the Ecran box below shows through. 400 divided
        // by 5000 gives 0.08, the width of that box; change both together.
        var screen = kit.Panel("Geiger Screen", Vector3.Zero, Vector3.UnitY, new Vector2(400, 320), 5000f, new Color(0, 0, 0, 0), o.Transform);
        // The panel was created at the world origin, so its place and turn are now set relative to
        // the counter. At 0.04 it lies just above the Ecran box, whose centre is at 0.036 with a
        // thickness of 0.005, and the two surfaces do not coincide.
        screen.Transform.LocalPosition = new Vector3(0, 0.04f, 0.02f);
        screen.Transform.LocalRotation = MathUtil.Euler(90, 180, 0);
        var text = kit.Text(screen, "Geiger Text", "", Vector2.Zero, new Vector2(390, 300), 30, new Color(0.5f, 1f, 0.5f));
        var click = kit.Source(o, w.Assets.Load<AudioClip>(SoundPaths.GeigerClick), 0.9f, minDistance: 0.5f, maxDistance: 6f);
        o.AddComponent<GeigerCounter>(g =>
        {
            g.geigerSound = click;
            g.geigerText = text;
            // Strength depends on the name and type on the position in RadioactiveSources.
            // "Leaking Barrel" gets 900 and any other name 30; the second entry (i == 1) is Beta
            // and the rest are Gamma. Renaming the barrel or reordering the sources therefore
            // changes the readings without an error.
            g.reactiveObjects = parts.RadioactiveSources.Select((s, i) => new GeigerCounter.ReactiveObject
            {
                obj = s,
                radiationRate = s.Name == "Leaking Barrel" ? 900f : 30f,
                radiationType = i == 1 ? GeigerCounter.RadiationType.Beta : GeigerCounter.RadiationType.Gamma,
            }).ToList();
        });
    }

    /// <summary>
    /// Builds the monitor, four console buttons and four cameras, and returns the manager that ties
    /// them together. The cameras share one render texture, which the monitor displays. Buttons and
    /// cameras are matched by index, and index 3 is also handed over separately as Vozeza's.
    /// </summary>
    static SecurityCameraManager BuildSecurityOffice(SceneKit kit, Palette p, AtticParts parts)
    {
        var w = kit.World;
        var texture = new RenderTexture(384, 288, "Security Feed");
        var desk = parts.Desk!.Transform;
        // The monitor's screen.
        var screen = kit.Panel("Monitor Screen", desk.TransformPoint(new Vector3(0, 1.25f, -0.205f)), Vector3.UnitZ, new Vector2(800, 540), 1000f, new Color(0, 0, 0, 1));
        // Not a raycast target, so the picture takes no pointer hits.
        var display = w.CreateObject("Display", screen.Transform).AddComponent<RawImage>(r => { r.Position = new Vector2(0, 20); r.Size = new Vector2(780, 440); r.Texture = texture; r.RaycastTarget = false; });
        var nameLine = kit.Text(screen, "Camera Name", "", new Vector2(-200, 245), new Vector2(380, 40), 28, new Color(0.7f, 1f, 0.7f), TextAlignment.Left);
        var message = kit.Text(screen, "Message Line", "", new Vector2(0, -240), new Vector2(780, 50), 26, new Color(1f, 0.3f, 0.25f));
        // Has the same position and size as the display, so it covers the picture exactly while
        // leaving the name and message lines readable. It starts inactive and is handed to the
        // manager as the transition image.
        var overlay = kit.Image(screen, "Retro Transition", new Vector2(0, 20), new Vector2(780, 440), new Color(0.8f, 0.85f, 0.8f, 1f));
        overlay.Sprite = Textures.Noise(0.9f);
        overlay.SceneObject.SetActive(false);
        var monitor = screen.SceneObject.AddComponent<SecurityMonitor>(m => { m.display = display; m.messageDisplay = message; });

        // The buttons on the console.
        var console = kit.Panel("Camera Buttons", desk.TransformPoint(new Vector3(0, 0.895f, 0.22f)), MathUtil.Rotate(MathUtil.Euler(-60, 0, 0), Vector3.UnitZ), new Vector2(880, 200), 1000f, new Color(0.05f, 0.05f, 0.06f, 1f));
        var buttons = new List<Button>();
        // Centres fall at x = -330, -110, 110 and 330; with a width of 190 that leaves gaps of 30
        // and ends at 425, inside the panel's half width of 440. The count must match the camera
        // list below.
        for (int i = 0; i < 4; i++)
            buttons.Add(kit.Button(console, "Camera Button " + (i + 1), "CAM", new Vector2(-330 + i * 220, 0), new Vector2(190, 150), 36));

        // Four cameras: the attic, the hall below, the vent shaft and the wolf's floor.
        var specs = new (string Code, string Name, Vector3 Pos, Vector3 LookAt, bool Sweep)[]
        {
            ("ATC-01", "Attic - north corner", new(39.4f, 2.5f, 9.4f), new(32f, 0.5f, 3f), true),
            ("HAL-02", "Facility hall", new(23f, FacilityY + 2.8f, 15f), new(34f, FacilityY, 4f), true),
            ("VNT-03", "Ventilation shaft", new(Grille.X + 0.5f, 2.5f, AtticMaxZ + 0.4f), new(Grille.X, FacilityY, AtticMaxZ + 0.8f), false),
            ("WLF-04", "Sub-level: Vozeza", new(45f, FacilityY + 2.8f, -7f), new(33f, FacilityY, 6f), false),
        };
        // Filled in the order of specs, so an entry's place there decides which button it shares
        // an index with.
        var cameras = new List<SecurityCameraScript>();
        foreach (var s in specs)
        {
            var o = w.CreateObject("Security Camera " + s.Code);
            o.Transform.Position = s.Pos;
            // Turns the whole housing from its position towards its target point; the lens child
            // inherits the direction.
            o.Transform.Rotation = MathUtil.LookRotation(s.LookAt - s.Pos);
            kit.Box("Camera Housing", new(0, 0, -0.1f), new(0.14f, 0.12f, 0.28f), p.Plastic, o.Transform, solid: false);
            kit.Shape("Camera Lens", PrimitiveType.Sphere, new(0, 0, 0.05f), new(0.07f, 0.07f, 0.05f), p.RedGlow, o.Transform, solid: false);
            var lens = w.CreateObject("Lens", o.Transform);
            // The housing ends at z = 0.04 and the red sphere at about 0.075, so a camera at 0.12
            // does not film its own body.
            lens.Transform.LocalPosition = new Vector3(0, 0, 0.12f);
            var cam = lens.AddComponent<Camera>(c => { c.FieldOfView = 75f; c.FarClip = 40f; });
            // Each camera gets its own material, so changing a setting on one leaves the others
            // alone.
            lens.AddComponent<RetroCameraFilter>(f => f.retroMaterial = RetroMaterial());
            cameras.Add(o.AddComponent<SecurityCameraScript>(c => { c.cameraCode = s.Code; c.cameraName = s.Name; c.enableRotation = s.Sweep; c.cameraComponent = cam; }));
        }
        return w.CreateObject("Security Camera Manager").AddComponent<SecurityCameraManager>(m =>
        {
            m.securityCameras = cameras;
            m.securityMonitor = monitor;
            m.predefinedButtons = buttons;
            m.sharedRenderTexture = texture;
            m.cameraNameDisplay = nameLine;
            m.retroCameraTransition = overlay;
            // Index 3 is WLF-04, the view of Vozeza's floor. Inserting a camera before it means
            // changing both indices here.
            m.vozezaCamera = cameras[3];
            m.vozezaButton = buttons[3];
        });
    }

    /// <summary>
    /// Returns a new material on each call. The strings must match the parameter names of the
    /// RetroFilter shader.
    /// </summary>
    static Material RetroMaterial()
    {
        var m = new Material("RetroFilter", "Retro Camera");
        m.SetFloat("_PixelSize", 2f);
        m.SetFloat("_ColorSteps", 24f);
        m.SetFloat("_Scanlines", 0.3f);
        m.SetFloat("_Noise", 0.06f);
        m.SetFloat("_Monochrome", 0.5f);
        m.SetFloat("_Gain", 6f); // a night camera: the dark attic reads on the monitor
        return m;
    }

    /// <summary>
    /// Adds a controller to each curtain set and a pull handle that works it. Sets and handles are
    /// paired by index, so CurtainHandles needs at least as many entries as CurtainSets. The result
    /// keeps the order of the sets, which BuildRevad relies on to match curtains to windows.
    /// </summary>
    static List<CurtainController> BuildCurtains(SceneKit kit, AtticParts parts)
    {
        var w = kit.World;
        var result = new List<CurtainController>();
        for (int i = 0; i < parts.CurtainSets.Count; i++)
        {
            var set = parts.CurtainSets[i];
            var source = kit.Source(set, null, 0.8f, minDistance: 0.7f, maxDistance: 10f);
            var controller = set.AddComponent<CurtainController>(c =>
            {
                // Found by child name: renaming either curtain in the level makes the lookup come
                // back empty and this line throw.
                c.leftCurtain = set.Transform.Find("Left Curtain")!.SceneObject;
                c.rightCurtain = set.Transform.Find("Right Curtain")!.SceneObject;
                c.audioSource = source;
                c.openSound = w.Assets.Load<AudioClip>(SoundPaths.CurtainOpen);
                c.closeSound = w.Assets.Load<AudioClip>(SoundPaths.CurtainClose);
            });
            result.Add(controller);
            // The pull handle: a grab on a sliding joint along Y, resting at the anchor and pulled down 7 cm at most.
            var handle = parts.CurtainHandles[i];
            // The anchor is read from the handle's current local position, so the handle must
            // already be at rest when this runs.
            var joint = handle.AddComponent<ConfigurableJoint>(j => { j.Axis = Vector3.UnitY; j.ConnectedAnchor = handle.Transform.LocalPosition; j.LinearLimit = 0.07f; j.Spring = 60f; j.Damper = 4f; });
            // Kinematic and without gravity, so the handle neither drops nor reacts to bumps.
            handle.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.IsKinematic = true; });
            // Turning the hand does not twist the handle, and letting go does not fling it.
            var grab = handle.AddComponent<XRGrabInteractable>(g => { g.TrackRotation = false; g.ThrowOnDetach = false; });
            handle.AddComponent<CurtainHandleController>(h => { h.curtainController = controller; h.configurableJoint = joint; h.grabInteractable = grab; });
        }
        return result;
    }

    /// <summary>
    /// Puts the controller and the sound source on the fixed frame and hands it the hinge as the
    /// part to move. Both must be set in parts.
    /// </summary>
    static TrapdoorController BuildTrapdoor(SceneKit kit, AtticParts parts)
    {
        var w = kit.World;
        var frame = parts.TrapdoorFrame!;
        var source = kit.Source(frame, null, 1f, minDistance: 1f, maxDistance: 15f);
        return frame.AddComponent<TrapdoorController>(t =>
        {
            t.trapdoorParent = parts.TrapdoorHinge;
            t.audioSource = source;
            // The type pattern rejects null, so a creak that fails to load is left out. The list
            // gains between zero and three clips and no empty entries.
            foreach (var path in new[] { SoundPaths.TrapdoorCreak1, SoundPaths.TrapdoorCreak2, SoundPaths.TrapdoorCreak3 })
                if (w.Assets.Load<AudioClip>(path) is AudioClip c) t.trapdoorSounds.Add(c);
        });
    }

    /// <summary>
    /// Builds a second copy of a creature for its jumpscare, fixed to the player's head and
    /// inactive until its owner switches it on. The 180 degree turn makes it face the player. The
    /// offset's negative height brings the upper body, not the feet, in front of the eyes.
    /// </summary>
    static SceneObject CloseUp(GameWorld w, PlayerRig rig, string name, Func<Transform, SceneObject> model, Vector3 offset)
    {
        var holder = w.CreateObject(name, rig.Head.Transform);
        holder.Transform.LocalPosition = offset;
        holder.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
        model(holder.Transform);
        var glare = w.CreateObject("Scare Light", holder.Transform);
        // These are holder coordinates, and the holder is turned round, so +1.2 points back at the
        // player. For Vozeza, 0.75 - 1.2 puts the light 0.45 behind the eyes and -2 + 2 puts it at
        // eye height, lighting the creature's front.
        glare.Transform.LocalPosition = new Vector3(0, 2f, 1.2f);
        glare.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.2f, 0.15f); l.Intensity = 3f; l.Range = 4f; });
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Makes a single burst of 60 particles, without looping, as a child of the creature so that it
    /// goes where the creature goes. The local offset sets the height on the body.
    /// </summary>
    static ParticleEffect Sparks(GameWorld w, Transform parent, Vector3 local)
    {
        var o = w.CreateObject("Electricity Flashed Effect", parent);
        o.Transform.LocalPosition = local;
        return o.AddComponent<ParticleEffect>(e => { e.Looping = false; e.BurstCount = 60; e.StartColor = new Color(0.6f, 0.85f, 1f); e.StartSpeed = 3f; });
    }

    /// <summary>
    /// Builds the wolf: the points he uses, his body with agent, collider and voice, and the Vozeza
    /// component that receives them all. The camera manager and trapdoor must already exist.
    /// </summary>
    static void BuildVozeza(SceneKit kit, Palette p, AtticParts parts, PlayerRig rig, SecurityCameraManager cameras, TrapdoorController trapdoor, PostProcessVolume? volume)
    {
        var w = kit.World;
        var y = FacilityY;
        Vector3[] patrol = [new(26f, y, 8f), new(33f, y, 12.5f), new(42f, y, 6f), new(40f, y, -5f), new(28f, y, -5.5f)];
        // Parallel to patrol: entry i is the yaw at point i. A patrol point added without a facing
        // makes the indexing below throw.
        float[] facings = [90f, 180f, 225f, 300f, 45f];
        var points = kit.Empty("Vozeza Points", Vector3.Zero).Transform;
        var patrolPoints = patrol.Select((pos, i) => kit.Empty("Patrol Point " + (i + 1), pos, points, yaw: facings[i])).ToArray();
        var phase2 = kit.Empty("Phase 2 Point", new(24f, y, 14f), points, yaw: 135f);
        // The 0.2 offset keeps this point inside the small walkable patch that BuildNavigation
        // lays under the trapdoor, which reaches 0.5 each way from its centre.
        var phase3 = kit.Empty("Phase 3 Point", new(Trapdoor.X, y, Trapdoor.Z - 0.2f), points, yaw: 180f);
        // At height 0, on the attic floor. The hole in the navigation ends 0.6 from the trapdoor's
        // centre, so 1.1 leaves 0.5 of floor, more than the agent's radius of 0.35.
        var phase4 = kit.Empty("Phase 4 Point", new(Trapdoor.X + 0.2f, 0f, Trapdoor.Z - 1.1f), points, yaw: 150f);

        var o = w.CreateObject("Vozeza");
        // The tag keeps his collider out of the obstacles in BuildNavigation; the layer is the one
        // Wire removes from the player's collision mask. Both are needed on each creature.
        o.Tag = "Animatronic";
        o.Layer = CreatureLayer;
        o.Transform.Position = patrol[0];
        var (_, leftFoot, rightFoot, poser) = CreatureModels.Wolf(w, p, o.Transform);
        var animator = o.AddComponent<Animator>(a => a.Controller = CreatureModels.WolfController());
        // The model is built before the animator exists, so the poser gets its reference here.
        poser.animator = animator;
        // The radius equals the AgentRadius of the mesh in BuildNavigation; change them together
        // or his paths will be planned for a different width.
        o.AddComponent<NavMeshAgent>(a => { a.Radius = 0.35f; a.Height = 2.2f; });
        // A centre at half the height puts the capsule's bottom at the object's origin, which
        // stands on the floor.
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2.2f; c.Center = new Vector3(0, 1.1f, 0); });
        var voice = kit.Source(o, null, 1f, minDistance: 1.5f, maxDistance: 25f);
        var audio = w.GetSystem<AudioSystem>();
        var closeUp = CloseUp(w, rig, "Vozeza Jumpscare", t => CreatureModels.Wolf(w, p, t).Model, new Vector3(0, -2.0f, 0.75f));
        o.AddComponent<Vozeza>(v =>
        {
            v.phase1Points = patrolPoints;
            v.phase2Point = phase2; v.phase3Point = phase3; v.phase4Point = phase4;
            v.phase3Clip = w.Assets.Load<AudioClip>(SoundPaths.VozezaPhase3);
            v.phase4Clip = w.Assets.Load<AudioClip>(SoundPaths.VozezaPhase4);
            v.securityCameraManager = cameras;
            v.trapdoorController = trapdoor;
            v.player = rig.Root;
            // The same zones are cut out of the navigation mesh, so he is told about places that
            // he cannot walk into. Each zone needs a BoxCollider.
            v.hidingZones = parts.HidingZones.Select(z => (Collider)z.GetComponent<BoxCollider>()!).ToList();
            v.angerClip = w.Assets.Load<AudioClip>(SoundPaths.VozezaGrowl);
            v.flashClip = w.Assets.Load<AudioClip>(SoundPaths.VozezaFlash);
            v.jumpscareClip = w.Assets.Load<AudioClip>(SoundPaths.VozezaJumpscare);
            v.jumpscareGroup = audio.NormalGroup;
            v.jumpscareObject = closeUp;
            v.audioSource = voice;
            v.animator = animator;
            v.electricityFlashedEffect = Sparks(w, o.Transform, new Vector3(0, 1.4f, 0.2f));
            v.postProcessVolume = volume;
        });
        // The creature component must be the first game component on its object; the footsteps come after.
        var leftSource = kit.Source(leftFoot, null, 0.9f, minDistance: 1f, maxDistance: 18f);
        var rightSource = kit.Source(rightFoot, null, 0.9f, minDistance: 1f, maxDistance: 18f);
        o.AddComponent<VozezaFootsteps>(f =>
        {
            f.leftFoot = leftFoot; f.rightFoot = rightFoot;
            f.leftFootAudioSource = leftSource; f.rightFootAudioSource = rightSource;
            f.footstepClip = w.Assets.Load<AudioClip>(SoundPaths.Footstep);
            f.LegSoundClip = w.Assets.Load<AudioClip>(SoundPaths.LegCreak);
            f.normalGroup = audio.NormalGroup;
            f.occludedGroup = audio.OccludedGroup;
        });
    }

    /// <summary>
    /// Builds the eagle, which gets no navigation agent and is given fixed poses instead: one
    /// hidden, and three at each of two windows. Needs at least two curtain controllers, in window
    /// order.
    /// </summary>
    static void BuildRevad(SceneKit kit, Palette p, PlayerRig rig, List<CurtainController> curtains, PostProcessVolume? volume)
    {
        var w = kit.World;
        var poses = kit.Empty("Revad Poses", Vector3.Zero).Transform;
        var hidden = kit.Empty("Revad Hidden", new(34f, 9f, 24f), poses);
        // Makes the three poses for a window, from far to inside; side is the outward direction
        // along X. With side = -1 they lie at x - 6, x - 0.55 and x + 1.3, so the last is across
        // the wall, and the yaw near 90 faces into the room. With side = 1 everything is mirrored.
        SceneObject[] Window(Vector3 window, int side, string prefix) =>
        [
            kit.Empty(prefix + " Far", window + new Vector3(side * 6f, 1.2f, 0.8f), poses, yaw: side < 0 ? 90f : 270f),
            kit.Empty(prefix + " At Window", window + new Vector3(side * 0.55f, 0.05f, 0f), poses, yaw: side < 0 ? 90f : 270f),
            kit.Empty(prefix + " Inside", window + new Vector3(-side * 1.3f, -0.2f, -0.3f), poses, yaw: side < 0 ? 110f : 250f),
        ];
        var window1 = Window(Window1, -1, "Revad Window 1");
        var window2 = Window(Window2, 1, "Revad Window 2");

        var o = w.CreateObject("Revad");
        o.Tag = "Animatronic";
        o.Layer = CreatureLayer;
        o.Transform.Position = hidden.Transform.Position;
        var body = w.CreateObject("Revad Body", o.Transform);
        // Hangs the model 0.9 below the object, so the poses and the 0.55 sphere collider refer to
        // a point up the body, not to its base.
        body.Transform.LocalPosition = new Vector3(0, -0.9f, 0);
        var (_, poser) = CreatureModels.Eagle(w, p, body.Transform);
        var animator = o.AddComponent<Animator>(a => a.Controller = CreatureModels.EagleController());
        poser.animator = animator;
        o.AddComponent<SphereCollider>(c => c.Radius = 0.55f);
        var voice = kit.Source(o, null, 1f, minDistance: 1.5f, maxDistance: 30f);
        // The window sources stand on their own objects, so their sounds come from the window
        // wherever Revad is.
        var sourceWindow1 = kit.Source(kit.Empty("Window 1 Voice", Window1), null, 1f, minDistance: 1f, maxDistance: 15f);
        var sourceWindow2 = kit.Source(kit.Empty("Window 2 Voice", Window2), null, 1f, minDistance: 1f, maxDistance: 15f);
        var closeUp = CloseUp(w, rig, "Revad Jumpscare", t => CreatureModels.Eagle(w, p, t).Model, new Vector3(0, -1.5f, 0.7f));
        o.AddComponent<Revad>(r =>
        {
            r.phase0Position = hidden;
            r.phasePositionsWindow1 = window1;
            r.phasePositionsWindow2 = window2;
            // Slot 0 is null to line up with the hidden phase 0, leaving the three clips at
            // indices 1 to 3.
            r.activationSounds = [null, w.Assets.Load<AudioClip>(SoundPaths.RevadActivation1), w.Assets.Load<AudioClip>(SoundPaths.RevadActivation2), w.Assets.Load<AudioClip>(SoundPaths.RevadActivation3)];
            r.retreatSound = w.Assets.Load<AudioClip>(SoundPaths.RevadRetreat);
            // Entry 0 belongs to Window1 and entry 1 to Window2, so the level must list its
            // curtain sets in that order.
            r.curtainControllerWindow1 = curtains[0];
            r.curtainControllerWindow2 = curtains[1];
            r.audioSourceWindow1 = sourceWindow1;
            r.audioSourceWindow2 = sourceWindow2;
            r.animator = animator;
            r.audioSource = voice;
            r.flashSound = w.Assets.Load<AudioClip>(SoundPaths.RevadFlash);
            r.jumpscareSound = w.Assets.Load<AudioClip>(SoundPaths.RevadJumpscare);
            r.jumpscareGroup = w.GetSystem<AudioSystem>().NormalGroup;
            r.electricityFlashedEffect = Sparks(w, o.Transform, Vector3.Zero);
            r.jumpscareObject = closeUp;
            r.postProcessVolume = volume;
        });
    }

    /// <summary>
    /// Builds the creature of the ventilation shaft. It has four fixed poses that climb from below
    /// the facility floor to the grille, and it receives the controller that opens the grille.
    /// </summary>
    static void BuildKing(SceneKit kit, Palette p, AtticParts parts, PlayerRig rig)
    {
        var w = kit.World;
        // The shaft's centre line, 0.8 behind the attic's edge. Camera VNT-03 aims at the same X
        // and Z, so move both together.
        float gx = Grille.X, gz = AtticMaxZ + 0.8f;
        var poses = kit.Empty("King Poses", Vector3.Zero).Transform;
        var face = MathUtil.Euler(0, 180, 0);
        SceneObject Pose(string name, Vector3 pos, float pitch)
        {
            var o = kit.Empty(name, pos, poses);
            // The right-hand rotation applies first, so the pitch tilts the creature about its own
            // X axis before the half turn faces it towards the attic.
            o.Transform.Rotation = face * MathUtil.Euler(pitch, 0, 0);
            return o;
        }
        // Ordered from hidden to arrival, with index 0 also the starting place. The last pose
        // comes 0.3 closer to the room and leans by 12 degrees.
        SceneObject[] phasePositions =
        [
            Pose("King Hidden", new(gx, FacilityY - 2.5f, gz), 0),
            Pose("King Shaft Low", new(gx, FacilityY + 0.2f, gz), 0),
            Pose("King Shaft High", new(gx, -0.5f, gz), 0),
            Pose("King At Grille", new(gx, 0.7f, gz - 0.3f), 12),
        ];
        var o = w.CreateObject("Ruzu za Zore");
        o.Tag = "Animatronic";
        o.Layer = CreatureLayer;
        o.Transform.Position = phasePositions[0].Transform.Position;
        var (_, bottom, _) = CreatureModels.King(w, p, o.Transform);
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.45f; c.Height = 2.3f; c.Center = new Vector3(0, 1.15f, 0); });
        var voice = kit.Source(o, null, 1f, minDistance: 1.5f, maxDistance: 25f);
        var frame = parts.GrilleFrame!;
        // Placed on the grille frame, so vent noise is heard from the opening and not from the
        // creature deeper in the shaft.
        var ventSource = kit.Source(frame, null, 1f, minDistance: 2f, maxDistance: 30f);
        var grille = parts.Grille!;
        var ventilation = frame.AddComponent<VentilationController>(v =>
        {
            v.ventilationDoor = grille;
            // The open pose is local, so it stays right if the frame is moved.
            v.openLocalPosition = new Vector3(0, 0.5f, -0.42f);
            v.openLocalRotation = MathUtil.Euler(-100, 0, 0);
        });
        var closeUp = CloseUp(w, rig, "King Jumpscare", t => CreatureModels.King(w, p, t).Model, new Vector3(0, -1.85f, 0.6f));
        o.AddComponent<AnimatronicUnderAttic>(k =>
        {
            k.phasePositions = phasePositions;
            k.bottomTransform = bottom;
            k.ventilationSound = w.Assets.Load<AudioClip>(SoundPaths.KingVentilation);
            k.ventilationAudioSource = ventSource;
            k.ventilationController = ventilation;
            k.audioSource = voice;
            k.flashSound = w.Assets.Load<AudioClip>(SoundPaths.KingFlash);
            k.jumpscareSound = w.Assets.Load<AudioClip>(SoundPaths.KingJumpscare);
            k.electricityFlashedEffect = Sparks(w, o.Transform, new Vector3(0, 1.6f, 0));
            k.jumpscareObject = closeUp;
        });
    }

    /// <summary>
    /// Where Vozeza walks: the facility floor around the attic's footprint (navigation holds one floor per
    /// spot, and he never walks between the floors: he is placed under the trapdoor and in the attic), the
    /// spot under the trapdoor, and the attic floor around the trapdoor hole, with the furniture cut out.
    /// </summary>
    static void BuildNavigation(GameWorld w, AtticParts parts)
    {
        // The radius matches Vozeza's agent.
        var mesh = new NavMesh { AgentRadius = 0.35f, CellSize = 0.25f };
        float y = FacilityY, m = 0.4f;
        // Takes the minimum corner, then the maximum corner, and the height of the walking
        // surface; the slab extends 0.2 below it.
        void Area(float x0, float z0, float x1, float z1, float top) =>
            mesh.AddWalkableArea(Bounds.FromMinMax(new Vector3(x0, top - 0.2f, z0), new Vector3(x1, top, z1)));
        // Four strips form a ring round the attic's footprint; the two side strips span only the
        // gap between the first two, so none overlap. The strip beyond AtticMaxZ starts 1.6 out,
        // not 0.4, which keeps it clear of the ventilation shaft at 0.8.
        Area(FacilityMinX + m, FacilityMinZ + m, FacilityMaxX - m, AtticMinZ - 0.4f, y);
        Area(FacilityMinX + m, AtticMaxZ + 1.6f, FacilityMaxX - m, FacilityMaxZ - m, y);
        Area(FacilityMinX + m, AtticMinZ - 0.4f, AtticMinX - 0.4f, AtticMaxZ + 1.6f, y);
        Area(AtticMaxX + 0.4f, AtticMinZ - 0.4f, FacilityMaxX - m, AtticMaxZ + 1.6f, y);
        // An island 1 unit wide for the phase 3 point. It fits inside the 1.2 unit hole left in
        // the attic floor, so no spot gets two floors.
        Area(Trapdoor.X - 0.5f, Trapdoor.Z - 0.5f, Trapdoor.X + 0.5f, Trapdoor.Z + 0.5f, y);
        float hx0 = Trapdoor.X - 0.6f, hx1 = Trapdoor.X + 0.6f, hz0 = Trapdoor.Z - 0.6f, hz1 = Trapdoor.Z + 0.6f;
        // The attic floor is a ring too: two full-width strips before and after the hole, then two
        // short ones beside it.
        Area(AtticMinX + 0.3f, AtticMinZ + 0.3f, AtticMaxX - 0.3f, hz0, 0f);
        Area(AtticMinX + 0.3f, hz1, AtticMaxX - 0.3f, AtticMaxZ - 0.3f, 0f);
        Area(AtticMinX + 0.3f, hz0, hx0, hz1, 0f);
        Area(hx1, hz0, AtticMaxX - 0.3f, hz1, 0f);
        // Furniture and machinery: every solid collider standing on a floor, except the creatures and props.
        foreach (var c in w.GetSystem<PhysicsWorld>().Colliders)
        {
            // Anything with a rigidbody can be moved, such as the flashlight, so baking it in
            // would block a spot it may later leave.
            if (c.IsTrigger || c.AttachedRigidbody != null || c.SceneObject.Tag == "Animatronic") continue;
            var b = c.Bounds;
            // Height 0 is the attic floor. A desk from 0 to 0.9 counts; a shelf starting at 1.4 is
            // too high, a floor slab ending at 0 does not rise above 0.05, and a wall coming up
            // from the facility starts below -0.5. That wall is caught by the facility test on the
            // next line instead.
            bool onAttic = b.Min.Y < 1.2f && b.Max.Y > 0.05f && b.Min.Y > -0.5f;
            bool onFacility = b.Min.Y < y + 1.2f && b.Max.Y > y + 0.05f && b.Min.Y > y - 0.5f;
            // Anything 0.1 thick or less is ignored. The whole bounding box is blocked, so an
            // object standing at an angle takes up more room than its shape.
            if ((onAttic || onFacility) && b.Size.Y > 0.1f) mesh.AddObstacle(b);
        }
        // He never steps into a hiding place: he stops outside and waits for the player to come out.
        foreach (var zone in parts.HidingZones) mesh.AddObstacle(zone.GetComponent<BoxCollider>()!.Bounds);
        // Handed over last, once all areas and obstacles are in, so the navigation system receives
        // a complete mesh.
        w.GetSystem<NavigationSystem>().Mesh = mesh;
    }
}
