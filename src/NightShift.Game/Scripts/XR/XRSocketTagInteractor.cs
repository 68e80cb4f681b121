using Brindle.Attributes;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A socket that takes only objects whose tag is in its list (exact, case-sensitive; an empty list
/// takes nothing), and hides its own marker while it holds something.
/// </summary>
public class XRSocketTagInteractor : XRSocketInteractor
{
    [TagSelector] public List<string> targetTags = new();
    public MeshRenderer? socketMeshRenderer;

    public override bool IsGameLogic => true;

    protected override void Awake()
    {
        base.Awake();
        socketMeshRenderer = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        // The filter reads the field at each test, so tags set after creation count too.
        var byTag = new XRTagFilter(() => targetTags);
        HoverFilters.Add(byTag);
        SelectFilters.Add(byTag);
    }

    protected override void OnSelectEntered(InteractionEventArgs args)
    {
        base.OnSelectEntered(args);
        if (socketMeshRenderer != null) socketMeshRenderer.Enabled = false;
    }

    protected override void OnSelectExited(InteractionEventArgs args)
    {
        base.OnSelectExited(args);
        if (socketMeshRenderer != null) socketMeshRenderer.Enabled = true;
    }
}
