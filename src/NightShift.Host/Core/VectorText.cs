using System.Numerics;

namespace NightShift.Host;

/// <summary>The platform's text forms of positions and rotations in log lines: "(1.00, 2.00, 3.00)", quaternions to five decimals.</summary>
public static class VectorText
{
    public static string Of(Vector3 v) => NumberText.Format("({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);

    public static string Of(Quaternion q) => NumberText.Format("({0:F5}, {1:F5}, {2:F5}, {3:F5})", q.X, q.Y, q.Z, q.W);
}
