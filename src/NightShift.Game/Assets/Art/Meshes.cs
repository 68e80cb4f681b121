using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Art;

/// <summary>Meshes made for particular props.</summary>
public static class Meshes
{
    /// <summary>
    /// A curtain panel hanging from its top edge: 0.7 m wide and 0.005 units tall per unit of Y scale,
    /// so a curtain at Y scale 300 hangs 1.5 m and stretches as its scale grows while closing.
    /// </summary>
    public static Mesh CurtainPanel()
    {
        var m = Matrix4x4.CreateScale(0.04f, 0.005f, 0.7f) * Matrix4x4.CreateTranslation(0, -0.0025f, 0);
        return Mesh.Combine([(Primitives.Get(PrimitiveType.Cube), m)], "Curtain Panel");
    }

    /// <summary>A grille of slats in a frame, 1 × 1 units, facing −Z.</summary>
    public static Mesh Grille(int slats)
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (cube, Matrix4x4.CreateScale(1f, 0.08f, 0.04f) * Matrix4x4.CreateTranslation(0, 0.46f, 0)),
            (cube, Matrix4x4.CreateScale(1f, 0.08f, 0.04f) * Matrix4x4.CreateTranslation(0, -0.46f, 0)),
            (cube, Matrix4x4.CreateScale(0.08f, 1f, 0.04f) * Matrix4x4.CreateTranslation(0.46f, 0, 0)),
            (cube, Matrix4x4.CreateScale(0.08f, 1f, 0.04f) * Matrix4x4.CreateTranslation(-0.46f, 0, 0)),
        };
        for (int i = 0; i < slats; i++)
        {
            float y = -0.38f + 0.76f * i / Math.Max(1, slats - 1);
            parts.Add((cube, Matrix4x4.CreateScale(0.9f, 0.03f, 0.05f) * Matrix4x4.CreateRotationX(0.6f) * Matrix4x4.CreateTranslation(0, y, 0)));
        }
        return Mesh.Combine(parts, "Grille");
    }
}
