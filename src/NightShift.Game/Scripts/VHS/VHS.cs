using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A collectable tape: its name (what makes it unique), the text the menu's player shows, its label
/// material on the child "VHS Model", and its recording. Grabbing it by hand or ray plays the level's
/// pickup sound.
/// </summary>
public sealed class VHS : Behaviour
{
    public const string Tag = "VHS";
    public const string ModelName = "VHS Model";

    public string vhsName = "";
    public string description = "";
    public Material? vhsMaterial;
    public AudioClip? soundClip;
    public VHSManager? vhsManager;
    public SceneObject? vhsModel;

    XRGrabInteractable? grab;
    Action<InteractionEventArgs>? grabHandler;

    protected override void Awake()
    {
        vhsModel = Transform.Find(ModelName)?.SceneObject;
        ApplyMaterial();
    }

    protected override void Start()
    {
        vhsManager = FindFirst<VHSManager>();
        grab = GetComponent<XRGrabInteractable>();
        if (grab == null) return;
        grabHandler = OnGrabbed;
        grab.SelectEntered.AddListener(grabHandler);
    }

    protected override void OnDestroy()
    {
        if (grab.Exists() && grabHandler != null) grab!.SelectEntered.RemoveListener(grabHandler);
    }

    void OnGrabbed(InteractionEventArgs args)
    {
        if (vhsManager != null && IsController(args.Interactor)) vhsManager.PlayPickupSound();
    }

    /// <summary>Puts the label material on the tape's model.</summary>
    public void ApplyMaterial()
    {
        if (vhsMaterial == null || vhsModel == null) return;
        var renderer = vhsModel.GetComponent<Renderer>();
        if (renderer != null) renderer.SharedMaterial = vhsMaterial;
    }

    /// <summary>A hand or a hand's ray took the tape (not a socket or anything else).</summary>
    public static bool IsController(XRBaseInteractor? interactor) => interactor is XRDirectInteractor or XRRayInteractor;
}
