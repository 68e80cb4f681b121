/*
 * Checks geometry, camera and text data without drawing anything. The mesh tests take the cross
 * product of each triangle's edges as its facing and compare it with an expected direction, both
 * for the built-in primitives and for meshes joined under a transform. The camera test projects a
 * point and casts a ray back through the result. The rich text tests cover splitting into styled
 * runs, stripping tags and reading hex colours.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Rendering;

public class MeshWindingTests
{
    /// <summary>
    /// Only closed shapes belong here, because the test judges "outwards" from a centre. Quad and
    /// Plane are open and flat, so they are compared with a fixed direction instead.
    /// </summary>
    public static TheoryData<PrimitiveType> Solids => new() { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule };

    /// <summary>Every triangle of a closed primitive faces away from its centre, and agrees with its vertex normals.</summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_primitives_face_outwards(PrimitiveType type)
    {
        var m = Primitives.Get(type);
        AssertFacesOut(m, Vector3.Zero);
    }

    [Fact]
    public void Quad_faces_minus_z_and_plane_faces_up()
    {
        AssertAllFace(Primitives.Get(PrimitiveType.Quad), -Vector3.UnitZ);
        AssertAllFace(Primitives.Get(PrimitiveType.Plane), Vector3.UnitY);
    }

    [Fact]
    public void Combining_with_a_mirror_keeps_faces_outwards_and_normals_perpendicular()
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        // Row-vector order: the mirror applies first, then the move, so this copy is centred on
        // (5, 0, 0). A mirror reverses the winding of each triangle, so Combine has to turn the
        // index order back for the faces to point outwards.
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5, 0, 0);
        var stretched = Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateRotationY(0.5f);
        var combined = Mesh.Combine([(cube, Matrix4x4.Identity), (cube, mirrored), (cube, stretched)]);
        Assert.Equal(cube.TriangleCount * 3, combined.TriangleCount);
        // Each copy has as many indices as the source cube and they follow the order of the list,
        // so the copies start at 0, per and 2 * per.
        int per = cube.Indices.Length;
        AssertFacesOut(Slice(combined, 0, per), Vector3.Zero);
        AssertFacesOut(Slice(combined, per, per), new Vector3(5, 0, 0));
        AssertFacesOut(Slice(combined, 2 * per, per), Vector3.Zero);
    }

    /// <summary>
    /// Indices count into the combined vertex arrays, so those are passed whole and only the index
    /// range is cut.
    /// </summary>
    static Mesh Slice(Mesh m, int start, int count) => new()
    {
        Vertices = m.Vertices, Normals = m.Normals, UVs = m.UVs, Indices = m.Indices[start..(start + count)],
    };

    /// <summary>
    /// Works for convex shapes around the given centre, where the way from the centre to a
    /// triangle's middle always leaves through its front. Normals need only agree in sign, so
    /// smooth normals that lean away from the flat face still pass.
    /// </summary>
    static void AssertFacesOut(Mesh m, Vector3 centre)
    {
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A zero-area triangle has no facing, and its dot product of 0 would fail the strict
            // test below.
            if (face.LengthSquared() < 1e-12f) continue; // degenerate pole triangles
            Vector3 mid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{m.Name} triangle {i / 3} faces inwards");
            Vector3 n = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{m.Name} triangle {i / 3} disagrees with its normals");
        }
    }

    static void AssertAllFace(Mesh m, Vector3 dir)
    {
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            // For a = (0,0,0), b = (0,1,0), c = (1,0,0) the cross product is (0,0,-1), so that
            // order faces -Z.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), dir) > 0f, $"{m.Name} triangle {i / 3} faces the wrong way");
        }
    }
}

public class CameraProjectionTests
{
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(30f, 0f, 1f, 0.5f)]   // a point to the right lands right of centre
    [InlineData(0f, 20f, 0.5f, 1f)]   // a point above lands in the upper half
    public void World_points_land_where_the_camera_sees_them(float yawDeg, float pitchUpDeg, float expectX, float expectY)
    {
        var world = new GameWorld();
        var cam = world.CreateObject("Eye", new Vector3(1, 2, 3)).AddComponent<Camera>(c => c.FieldOfView = 60f);
        cam.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // The yaw and pitch are applied in the camera's space first, then turned by its own 45
        // degree heading. The pitch is negated because a positive one tips forward downwards.
        var dir = MathUtil.Rotate(cam.Transform.Rotation, MathUtil.Rotate(MathUtil.Euler(-pitchUpDeg, yawDeg, 0), Vector3.UnitZ));
        var p = cam.WorldToViewportPoint(cam.Transform.Position + dir * 5f, 16f / 9f);
        // Rounding to the nearest half tests only the side of the view: 0.78 becomes 1, while 0.6
        // becomes 0.5. The ray check below covers precision, allowing about 0.8 degrees.
        Assert.Equal(expectX, MathF.Round(p.X * 2) / 2, 0.01f);
        Assert.Equal(expectY, MathF.Round(p.Y * 2) / 2, 0.01f);
        Assert.True(p.Z > 0);

        // And the ray back through that point comes out along the same direction.
        var ray = cam.ViewportPointToRay(new Vector2(p.X, p.Y), 16f / 9f);
        Assert.True(Vector3.Dot(ray.Direction, dir) > 0.9999f);
    }
}

public class RichTextTests
{
    [Fact]
    public void Tags_nest_and_style_runs()
    {
        var runs = RichText.Parse("a <b>b <color=#FF0000>c</color></b> <s>d</s> <i>e</i>", Color.White);
        // Seven runs, numbered 0 to 6; the spaces between the tags are runs 3 and 5 and carry the
        // base style.
        Assert.Equal("a |b |c| |d| |e", string.Join("|", runs.Select(r => r.Text)));
        Assert.True(runs[1].Bold && !runs[0].Bold);
        Assert.Equal(new Color(1, 0, 0, 1), runs[2].Color);
        Assert.True(runs[2].Bold);
        Assert.Equal(Color.White, runs[3].Color);
        Assert.True(runs[4].Strike && !runs[5].Strike);
        Assert.True(runs[6].Italic);
    }

    /// <summary>
    /// In the first case the bad opening tag stays but its closing tag is still removed. An unknown
    /// tag keeps both ends, and a known tag left open is removed all the same.
    /// </summary>
    [Theory]
    [InlineData("<color=#zz>x</color>", "<color=#zz>x")]   // a bad colour stays visible as text
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<u>x</u>", "<u>x</u>")]
    [InlineData("open <b>bold", "open bold")]
    [InlineData("µ é è", "µ é è")]
    public void Malformed_or_unknown_tags_are_kept_as_text(string input, string plain) =>
        Assert.Equal(plain, RichText.Strip(input));

    /// <summary>
    /// Eight digits add alpha, which is otherwise 1. A short digit is doubled: 8 becomes 88 hex,
    /// 136 / 255 = 0.533, against 128 / 255 = 0.502 for 80.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.502f, 0f, 1f)]
    [InlineData("#ff800080", 1f, 0.502f, 0f, 0.502f)]
    [InlineData("#F80", 1f, 0.533f, 0f, 1f)]
    public void Colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(RichText.TryParseColor(text, out var c));
        Assert.Equal(r, c.R, 0.01f); Assert.Equal(g, c.G, 0.01f); Assert.Equal(b, c.B, 0.01f); Assert.Equal(a, c.A, 0.01f);
    }
}
