using System.Numerics;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// The scanner: a grabbable hand-held tool with a screen on its back that faces the holder, a glowing
/// beam from its nose, the face buttons of both hands and its two sounds.
/// </summary>
public static class ScannerPart
{
    public sealed record Handles(Scanner Scanner, XRGrabInteractable Grab, TextLabel Screen, LineRenderer Beam, Transform BeamOrigin);

    // The screen: a tilted panel at the back of the tool, facing up towards the eyes of whoever holds it.
    static readonly Vector2 ScreenPixels = new(540, 360);
    const float ScreenPixelsPerMetre = 3600f;
    static readonly Vector3 ScreenPosition = new(0f, 0.085f, -0.04f);
    static readonly Vector3 ScreenFacing = MathUtil.Normalized(new Vector3(0f, 0.6f, -1f));
    const float TextSize = 38f, SmallestTextSize = 18f;
    static readonly Color TextColor = new(0.55f, 1f, 0.75f);
    static readonly Color ScreenBackground = new(0.01f, 0.05f, 0.04f, 0.97f);

    public static Handles Build(Level level, ToolSpot spot)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var o = level.World.CreateObject("Scanner");
        o.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        var model = kit.Empty("Scanner Model", Vector3.Zero, o.Transform);
        var along = MathUtil.Euler(90, 0, 0);
        kit.Shape("Grip", PrimitiveType.Cube, new(0f, -0.06f, -0.015f), new(0.038f, 0.1f, 0.045f), p.Plastic, model.Transform, solid: false, rotation: MathUtil.Euler(-12, 0, 0));
        kit.Box("Body", new(0f, 0f, 0.04f), new(0.075f, 0.045f, 0.17f), p.Metal, model.Transform, solid: false);
        kit.Shape("Emitter", PrimitiveType.Cylinder, new(0f, 0f, 0.135f), new(0.045f, 0.012f, 0.045f), p.Plastic, model.Transform, solid: false, rotation: along);
        kit.Shape("Lens", PrimitiveType.Cylinder, new(0f, 0f, 0.1475f), new(0.03f, 0.002f, 0.03f), p.Glow, model.Transform, solid: false, rotation: along);
        var tilt = MathUtil.LookRotation(-ScreenFacing);
        kit.Shape("Screen Housing", PrimitiveType.Cube, ScreenPosition - ScreenFacing * 0.009f, new(0.166f, 0.114f, 0.016f), p.Plastic, model.Transform, solid: false, rotation: tilt);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.09f, 0.2f, 0.21f); c.Center = new Vector3(0f, 0.01f, 0.04f); });
        o.AddComponent<Rigidbody>(r => r.Mass = 0.7f);
        // A flick of the hand pulls it from the table, as the level's other far tools.
        var grab = o.AddComponent<XRGrabbityInteractable>();
        GrabPosePart.Add(level, o, GrabPosePart.Scanner);

        var screen = kit.Panel("Scanner Screen", Vector3.Zero, Vector3.UnitZ, ScreenPixels, ScreenPixelsPerMetre, ScreenBackground, o.Transform);
        screen.Transform.LocalPosition = ScreenPosition;
        screen.Transform.LocalRotation = MathUtil.LookRotation(-ScreenFacing);
        var text = kit.Text(screen, "Scanner Text", "", Vector2.Zero, ScreenPixels - new Vector2(40, 32), TextSize, TextColor, TextAlignment.TopLeft);
        text.MinFontSize = SmallestTextSize;

        // The beam starts at the lens and looks where the scanner points; its glow comes from its emissive material.
        var origin = kit.Empty("Beam Origin", new(0f, 0f, 0.15f), o.Transform);
        var beamMaterial = new Material(Material.Unlit, "Scanner Beam") { Color = new Color(0.35f, 1f, 0.85f, 0.9f) }.MakeTransparent(BlendMode.Additive);
        beamMaterial.SetColor(Material.EmissionColorProperty, new Color(0.2f, 0.8f, 0.6f));
        beamMaterial.EnableKeyword(Material.EmissionKeyword);
        var beam = origin.AddComponent<LineRenderer>(l => { l.UseWorldSpace = true; l.CastShadows = false; l.SharedMaterial = beamMaterial; });

        var scanning = new Material(Material.Lit, "Scan Overlay") { Color = new Color(0.2f, 1f, 0.75f, 0.28f) }.MakeTransparent();
        scanning.DepthWrite = false;
        scanning.RenderQueue = 3000;
        scanning.SetColor(Material.EmissionColorProperty, new Color(0.1f, 0.6f, 0.45f));
        scanning.EnableKeyword(Material.EmissionKeyword);

        var scanner = o.AddComponent<Scanner>(s =>
        {
            s.displayText = text;
            s.lineRenderer = beam;
            s.lineRendererStartPoint = origin.Transform;
            s.scanningMaterial = scanning;
            s.primaryButtonPressLeft = XRBindings.PrimaryButton(XRNode.LeftHand);
            s.secondaryButtonPressLeft = XRBindings.SecondaryButton(XRNode.LeftHand);
            s.primaryButtonPressRight = XRBindings.PrimaryButton(XRNode.RightHand);
            s.secondaryButtonPressRight = XRBindings.SecondaryButton(XRNode.RightHand);
            s.successSound = level.Sound(SoundPaths.ScannerSuccess);
            s.loadingSound = level.Sound(SoundPaths.ScannerLoading);
        });
        return new Handles(scanner, grab, text, beam, origin.Transform);
    }

    /// <summary>Puts the scanner in a hand at once, as if the hand had just picked it up.</summary>
    public static void GiveTo(Handles scanner, XRBaseInteractor hand) =>
        scanner.Grab.World.GetSystem<XRInteractionManager>().SelectEnter(hand, scanner.Grab);
}
