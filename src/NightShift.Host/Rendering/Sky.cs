namespace NightShift.Host;

/// <summary>The sky: a vertical gradient between "_Color1" (horizon) and "_Color2" (zenith) on the sky material.</summary>
public static class Sky
{
    public const string HorizonColor = "_Color1";
    public const string ZenithColor = "_Color2";

    public static Material CreateMaterial(Color horizon, Color zenith)
    {
        var m = new Material(Material.Unlit, "Sky");
        m.SetColor(HorizonColor, horizon);
        m.SetColor(ZenithColor, zenith);
        return m;
    }
}
