namespace NightShift.Host;

/// <summary>Marks shared assets (meshes, materials, textures, clips, controllers): copies share them.</summary>
public interface IAsset
{
    string Name { get; }
}
