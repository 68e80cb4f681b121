using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>A tag socket: where it holds things, the tags it takes, how near a thing must come, and the size of its marker.</summary>
public sealed record SocketSpot(string Name, Vector3 Position, IReadOnlyList<string> Tags, float Radius = 0.15f, float MarkerSize = 0.13f);

/// <summary>
/// A socket that takes only objects of its tags, with its see-through marker (hidden while it holds
/// something, brighter while something it takes hovers over it).
/// </summary>
public static class SocketPart
{
    public sealed record Handles(XRSocketTagInteractor Socket, MeshRenderer Marker, SceneObject Object);

    public static Handles Build(Level level, SocketSpot spot, Color tint, Transform? parent = null)
    {
        var kit = level.Kit;
        var o = kit.Empty(spot.Name, spot.Position, parent);
        var markerMaterial = PuzzleLook.SocketMarker(tint);
        var marker = kit.Shape(spot.Name + " Marker", PrimitiveType.Sphere, Vector3.Zero, new Vector3(spot.MarkerSize), markerMaterial, o.Transform, solid: false);
        var renderer = marker.GetComponent<MeshRenderer>()!;
        renderer.CastShadows = false;
        var socket = o.AddComponent<XRSocketTagInteractor>(s =>
        {
            s.Radius = spot.Radius;
            s.targetTags.AddRange(spot.Tags);
        });
        o.AddComponent<SocketMarkerGlow>(g =>
        {
            g.socket = socket;
            g.marker = renderer;
            g.idleColor = tint with { A = 0.28f };
            g.hoverColor = new Color(MathF.Min(1f, tint.R + 0.35f), MathF.Min(1f, tint.G + 0.35f), MathF.Min(1f, tint.B + 0.35f), 0.75f);
        });
        return new Handles(socket, renderer, o);
    }
}
