using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Tests.Art;

public class PropMeshTests
{
    [Theory]
    [InlineData(2.4f, 0.06f, 1.0f, 0.012f)]
    [InlineData(0.04f, 2.2f, 1.3f, 0.012f)]
    [InlineData(0.1f, 0.1f, 0.1f, 0.5f)]
    public void A_bevelled_box_fills_the_cube_it_replaces_and_faces_out_once_stretched(float x, float y, float z, float bevel)
    {
        var size = new Vector3(x, y, z);
        var m = PropMeshes.BevelledBox(size, bevel);
        Assert.Equal(new Vector3(-0.5f), m.Bounds.Min);
        Assert.Equal(new Vector3(0.5f), m.Bounds.Max);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            // In metres, as the object's scale shows it: faces point away from the middle, like the normals the shader makes.
            Vector3 a = m.Vertices[m.Indices[t]] * size, b = m.Vertices[m.Indices[t + 1]] * size, c = m.Vertices[m.Indices[t + 2]] * size;
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, "a face points inwards");
            var shown = Vector3.Normalize(m.Normals[m.Indices[t]] * size);
            Assert.True(Vector3.Dot(Vector3.Normalize(face), shown) > 0.99f, "a normal disagrees with its face once stretched");
        }
    }

    [Fact]
    public void Boxes_of_like_proportions_share_a_bevelled_cube_whose_bevels_stay_near_the_asked_size()
    {
        // Two long, thin boards of nearly one size share one mesh.
        var a = PropMeshes.SharedBevelledCube(new Vector3(0.012f / 2.4f, 0.012f / 0.06f, 0.012f / 1.0f));
        var b = PropMeshes.SharedBevelledCube(new Vector3(0.012f / 2.2f, 0.012f / 0.06f, 0.012f / 0.9f));
        Assert.Same(a, b);
        Assert.Equal(new Vector3(-0.5f), a.Bounds.Min);
        Assert.Equal(new Vector3(0.5f), a.Bounds.Max);
        // Stretched to the desk top, the bevel along its length is within a factor of 2 of 12 mm.
        float along = 0.5f - a.Vertices.Where(v => MathF.Abs(v.Y) > 0.499f).Max(v => MathF.Abs(v.X));
        Assert.InRange(along * 2.4f, 0.012f / 2f, 0.012f * 2f);
    }

    [Fact]
    public void The_drape_hangs_where_the_curtain_controller_expects_and_shades_flat_in_height()
    {
        var m = PropMeshes.CurtainDrape();
        Assert.InRange(m.Bounds.Min.Y, -0.0051f, -0.0049f);
        Assert.InRange(m.Bounds.Max.Y, -0.0001f, 0.0001f);
        Assert.InRange(m.Bounds.Size.Z, 0.69f, 0.71f);
        Assert.True(m.Bounds.Size.X < 0.06f);
        // Stretched 300 times in height, only normals without a vertical part keep their shading.
        Assert.All(m.Normals, n => Assert.True(MathF.Abs(n.Y) < 1e-4f || MathF.Abs(MathF.Abs(n.Y) - 1f) < 1e-4f));
    }
}
