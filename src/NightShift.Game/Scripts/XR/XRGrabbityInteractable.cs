using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A pick-up that can be pulled from afar. While a hand's ray hovers it, a translucent blue copy of
/// its mesh lights it up. Taken by the ray, it stays where it is; a quick flick of that hand then
/// throws it on an arc that lands at the hand, ready to be caught. Held directly it attaches at a
/// point per hand, in a tag socket at its inventory point.
/// </summary>
public class XRGrabbityInteractable : XRGrabInteractable
{
    public Transform? RightAttachTransform;
    public Transform? LeftAttachTransform;
    public Transform? InventoryAttachTransform;

    /// <summary>Speed, m/s, that both the hand and its ray's origin must exceed for a flick.</summary>
    public float velocityThreshold = 2f;
    public float maxVelocity = 10f;
    /// <summary>Scales the flight time of the throw.</summary>
    public float timeFactor = 1.5f;
    public float gravity = 9.81f;

    public bool useCustomMeshRenderers;
    public List<MeshRenderer?> customMeshRenderers = new();

    public XRRayInteractor? rayInteractor;
    public Vector3 previousPos;
    public Rigidbody? interactableRigidbody;
    public bool canJump = true;
    public ControllerVelocity? controllerVelocity;
    public List<SceneObject> overlays = new();
    public Material? overlayMaterial;

    public override bool IsGameLogic => true;

    protected override void Awake()
    {
        base.Awake();
        interactableRigidbody = GetComponent<Rigidbody>();
        if (interactableRigidbody == null)
            Log.Error($"[XRGrabbityInteractable] L'objet '{Name}' n'a pas de Rigidbody.");
        controllerVelocity = FindFirst<ControllerVelocity>();
        CreateOverlay();
    }

    /// <summary>Builds the hidden hover overlays: a slightly larger blue copy of each outlined mesh.</summary>
    public void CreateOverlay()
    {
        var sources = new List<MeshRenderer?>();
        if (useCustomMeshRenderers && customMeshRenderers.Count > 0) sources.AddRange(customMeshRenderers);
        else
        {
            var own = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
            if (own != null) sources.Add(own);
        }
        foreach (var source in sources)
        {
            if (source == null)
            {
                Log.Error($"[XRGrabbityInteractable] Ni l'objet '{Name}' ni ses enfants n'ont de MeshRenderer.");
                continue;
            }
            var overlay = World.CreateObject("Overlay", source.Transform);
            overlay.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            overlay.Transform.LocalScale = new Vector3(1.1f);
            var filter = overlay.AddComponent<MeshFilter>();
            var sourceFilter = source.GetComponent<MeshFilter>();
            if (sourceFilter != null) filter.Mesh = sourceFilter.Mesh;
            overlayMaterial = OverlayMaterial();
            var renderer = overlay.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = overlayMaterial;
            renderer.CastShadows = false;
            overlay.SetActive(false);
            overlays.Add(overlay);
        }
    }

    static Material OverlayMaterial()
    {
        var m = new Material(Material.Unlit, "Grabbity Overlay") { Color = new Color(0f, 0f, 1f, 0.25f) }.MakeTransparent(BlendMode.Alpha);
        m.RenderQueue = 3000;
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColorProperty, new Color(0f, 0f, 1f, 0.1f));
        m.SetFloat("_Mode", 3f);
        m.DisableKeyword("_ALPHATEST_ON");
        m.EnableKeyword("_ALPHABLEND_ON");
        m.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        return m;
    }

    void ShowOverlays(bool show)
    {
        foreach (var o in overlays) if (o.Exists()) o.SetActive(show);
    }

    protected override void OnHoverEntered(InteractionEventArgs args)
    {
        base.OnHoverEntered(args);
        if (args.Interactor is XRRayInteractor) ShowOverlays(true);
    }

    protected override void OnHoverExited(InteractionEventArgs args)
    {
        base.OnHoverExited(args);
        if (args.Interactor is XRRayInteractor) ShowOverlays(false);
    }

    protected override void OnSelectEntering(XRBaseInteractor interactor)
    {
        HandAttach.Choose(this, interactor, interactor is XRSocketTagInteractor, LeftAttachTransform, RightAttachTransform, InventoryAttachTransform);
        base.OnSelectEntering(interactor);
    }

    protected override void OnSelectEntered(InteractionEventArgs args)
    {
        base.OnSelectEntered(args);
        if (args.Interactor is XRRayInteractor ray)
        {
            // Taken by the ray it stays put, and a release does not hand it the hand's motion.
            TrackPosition = false;
            TrackRotation = false;
            ThrowOnDetach = false;
            rayInteractor = ray;
            previousPos = ray.Transform.Position;
            canJump = true;
        }
        else
        {
            TrackPosition = true;
            TrackRotation = true;
            ThrowOnDetach = true;
        }
    }

    protected override void OnSelectExited(InteractionEventArgs args)
    {
        base.OnSelectExited(args);
        if (args.Interactor == rayInteractor)
        {
            rayInteractor = null;
            canJump = false;
        }
    }

    protected override void Update()
    {
        if (!IsSelected || rayInteractor == null || !canJump) return;
        Vector3 p = rayInteractor.Transform.Position;
        float dt = Time.DeltaTime;
        Vector3 q = previousPos;
        previousPos = p;
        if (controllerVelocity == null) return;

        Vector3 handVelocity;
        switch (HandAttach.HandOf(rayInteractor))
        {
            case XRNode.LeftHand: handVelocity = controllerVelocity.leftHandVelocity; break;
            case XRNode.RightHand: handVelocity = controllerVelocity.rightHandVelocity; break;
            default: return;
        }
        if (handVelocity.Length() <= velocityThreshold) return;
        if (dt <= 0f || (p - q).Length() / dt <= velocityThreshold) return;

        Drop();
        Vector3 v = ComputeVelocity();
        if (v.Length() > maxVelocity) v = MathUtil.Normalized(v) * maxVelocity;
        if (interactableRigidbody != null) interactableRigidbody.Velocity = v;
        canJump = false;
        var ray = rayInteractor;
        World.GetSystem<XRInteractionManager>().SelectExit(ray, this);
    }

    /// <summary>The launch that lands the object at the ray's origin.</summary>
    public Vector3 ComputeVelocity() =>
        rayInteractor == null ? Vector3.Zero : ComputeInitialVelocity(rayInteractor.Transform.Position, Transform.Position, gravity);

    /// <summary>
    /// The velocity that carries a body from <paramref name="startPosition"/> to <paramref name="targetPosition"/>
    /// under <paramref name="gravity"/>, at constant horizontal speed over a flight time that grows with the distance.
    /// </summary>
    public Vector3 ComputeInitialVelocity(Vector3 targetPosition, Vector3 startPosition, float gravity)
    {
        float dx = targetPosition.X - startPosition.X;
        float dy = targetPosition.Y - startPosition.Y;
        float dz = targetPosition.Z - startPosition.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float t = MathF.Sqrt(d / gravity) * timeFactor;
        if (!(t > 0f))
        {
            Log.Warning("ComputeInitialVelocity: Temps <= 0, calcul invalide.");
            return Vector3.Zero;
        }
        return new Vector3(dx / t, dy / t + 0.5f * gravity * t, dz / t);
    }
}
