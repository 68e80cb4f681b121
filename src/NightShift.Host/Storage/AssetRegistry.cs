namespace NightShift.Host;

/// <summary>
/// Assets (meshes, materials, textures, clips) by resource path, such as "Sounds/VHS/Tape 1".
/// Paths are keys, never file-system paths: an unknown path gives null. Assets may be registered
/// ready-made or as a factory that builds them on first use.
/// </summary>
public sealed class AssetRegistry
{
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);

    public void Register(string path, object asset) => assets[path] = asset;

    public void RegisterFactory(string path, Func<object> factory) => factories[path] = factory;

    public bool Contains(string path) => assets.ContainsKey(path) || factories.ContainsKey(path);

    /// <summary>The asset under the path if it exists and is a <typeparamref name="T"/>, else null.</summary>
    public T? Load<T>(string? path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (assets.TryGetValue(path, out var a)) return a as T;
        if (factories.TryGetValue(path, out var f))
        {
            var built = f();
            assets[path] = built;
            return built as T;
        }
        return null;
    }

    public IEnumerable<string> Paths => assets.Keys.Union(factories.Keys);
}
