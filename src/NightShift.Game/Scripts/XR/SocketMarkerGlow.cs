/*
 * Each hovered frame recomputes the marker's colour and scale from base values, the scale being
 * read once in Start, so the pulse never compounds.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>A socket's marker swells, brightens and pulses while something it would take hovers over it.</summary>
public sealed class SocketMarkerGlow : Behaviour
{
    public XRSocketInteractor? socket;
    public MeshRenderer? marker;
    public Color idleColor = new(0.5f, 0.9f, 1f, 0.25f);
    public Color hoverColor = new(0.7f, 1f, 1f, 0.6f);
    /// <summary>How much larger the marker grows while hovered.</summary>
    public float hoverGrowth = 0.2f;

    Vector3 idleScale;
    /// <summary>
    /// Starts true so that the first update past the null check writes the idle look even when
    /// nothing hovers.
    /// </summary>
    bool wasHovered = true;

    protected override void Start()
    {
        if (marker != null) idleScale = marker.Transform.LocalScale;
    }

    protected override void Update()
    {
        if (socket == null || marker?.SharedMaterial == null) return;
        bool hovered = socket.InteractablesHovered.Count > 0 && !socket.HasSelection;
        // The frame a hover ends still writes the idle look once; later idle frames stop here.
        if (!hovered && !wasHovered) return;
        wasHovered = hovered;
        float pulse = hovered ? 0.5f + 0.5f * MathF.Sin(Time.Time * 9f) : 0f;
        var c = hovered ? hoverColor : idleColor;
        marker.SharedMaterial.Color = c with { A = c.A * (hovered ? 0.75f + 0.25f * pulse : 1f) };
        // With growth 0.2, a pulse from 0 to 1 scales the marker 1.15 to 1.2 times.
        marker.Transform.LocalScale = idleScale * (hovered ? 1f + hoverGrowth * (0.75f + 0.25f * pulse) : 1f);
    }
}
