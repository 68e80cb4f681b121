namespace NightShift.Host;

/// <summary>Decides whether an interactor may hover an interactable (after its own tests passed).</summary>
public interface IXRHoverFilter
{
    bool Process(XRBaseInteractor interactor, XRBaseInteractable interactable);
}

/// <summary>Decides whether an interactor may select an interactable (after its own tests passed).</summary>
public interface IXRSelectFilter
{
    bool Process(XRBaseInteractor interactor, XRBaseInteractable interactable);
}

/// <summary>
/// Lets through only interactables whose scene object carries one of the tags (exact, case-sensitive).
/// The tags are read on every test, so a list edited later, or swapped for another, is honoured at once.
/// No tags lets nothing through.
/// </summary>
public sealed class XRTagFilter(Func<IReadOnlyList<string>?> tags) : IXRHoverFilter, IXRSelectFilter
{
    public XRTagFilter(IReadOnlyList<string> tags) : this(() => tags) { }

    public bool Accepts(XRBaseInteractable interactable)
    {
        var list = tags();
        if (list == null || interactable.SceneObject == null) return false;
        string tag = interactable.SceneObject.Tag;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i], tag, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool Process(XRBaseInteractor interactor, XRBaseInteractable interactable) => Accepts(interactable);
}
