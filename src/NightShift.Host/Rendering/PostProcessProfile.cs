/*
 * Keeps post-processing effects in a list searched by type. Add returns the existing entry if
 * there is one, which is what keeps kinds unique, and Copy clones each entry so that edits to the
 * copy leave the source alone.
 */
namespace NightShift.Host;

/// <summary>A set of post-processing overrides; at most one of each kind.</summary>
public sealed class PostProcessProfile : IAsset
{
    readonly List<PostProcessOverride> overrides = new();

    public PostProcessProfile(string name = "Profile") => Name = name;

    public string Name { get; }
    public IReadOnlyList<PostProcessOverride> Overrides => overrides;

    public T Add<T>() where T : PostProcessOverride, new()
    {
        var existing = Get<T>();
        if (existing != null) return existing;
        var o = new T();
        overrides.Add(o);
        return o;
    }

    public T? Get<T>() where T : PostProcessOverride => overrides.OfType<T>().FirstOrDefault();

    public bool TryGet<T>(out T value) where T : PostProcessOverride
    {
        // On false the value is null despite its non-nullable type, so check the result first.
        value = Get<T>()!;
        return value != null;
    }

    public PostProcessProfile Copy()
    {
        var p = new PostProcessProfile(Name + " (Instance)");
        foreach (var o in overrides) p.overrides.Add(o.Clone());
        return p;
    }
}
