
namespace NightShift.Host;

public enum LightType { Point, Spot, Directional }

/// <summary>A light: point, spot (a cone along the object's forward) or directional.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Inner cone angle where a spot light starts to fade, degrees.</summary>
    public float InnerSpotAngle { get; set; } = 21f;
    public bool SoftShadows { get; set; }

    protected internal override void OnEnable() => World.GetSystem<RenderWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderWorld>().Remove(this);
}
