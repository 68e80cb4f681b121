using NightShift.Host;

namespace NightShift.Game;

/// <summary>The game's procedural assets, registered under their resource paths.</summary>
public static class GameAssets
{
    public static void Register(AssetRegistry assets)
    {
        Sounds.SoundLibrary.Register(assets);
        Art.TapeArt.Register(assets);
    }
}
