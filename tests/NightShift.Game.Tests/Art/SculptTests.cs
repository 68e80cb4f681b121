/*
 * Builds small shapes with Sculpt and checks the mesh and bone weights that Build returns. The
 * ball and two-ball tests first pass their meshes through AssertClosedAndOutward, since their own
 * checks on vertices would not notice a hole or a flipped triangle. The leg test instead reads the
 * weights by vertex height.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Tests.Art;

public class SculptTests
{
    static void AssertClosedAndOutward(Mesh m)
    {
        Assert.True(m.TriangleCount > 50);
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            foreach (var (x, y) in new[] { (a, b), (b, c), (c, a) })
            {
                // Neighbouring triangles can run along an edge in opposite directions, so the
                // smaller index goes first and both count under one key. This works only while
                // they share vertex indices; doubled vertices would leave edges counted once.
                var key = x < y ? (x, y) : (y, x);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) >= 0f, "a triangle faces inwards");
        }
        // Every edge is shared by exactly two triangles: the surface has no holes.
        Assert.All(edges.Values, n => Assert.Equal(2, n));
    }

    [Fact]
    public void A_ball_is_meshed_closed_on_its_surface_with_radial_normals()
    {
        const float r = 0.3f, cell = 0.03f;
        var result = new Sculpt("Ball").Blob(0, Vector3.Zero, new Vector3(r), 0.01f).Build(cell, 1);
        var m = result.Mesh;
        AssertClosedAndOutward(m);
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            Assert.InRange(m.Vertices[i].Length(), r - cell * 0.1f, r + cell * 0.1f);
            Assert.True(Vector3.Dot(m.Normals[i], Vector3.Normalize(m.Vertices[i])) > 0.98f);
        }
    }

    [Fact]
    public void Pieces_stay_apart_while_shapes_of_one_piece_blend()
    {
        // Two balls 2 cm apart: blended they make one surface, as pieces two.
        var blended = new Sculpt("One").Blob(0, new(-0.21f, 0, 0), new Vector3(0.2f), 0.08f).Blob(0, new(0.21f, 0, 0), new Vector3(0.2f), 0.08f).Build(0.02f, 1);
        var apart = new Sculpt("Two").Blob(0, new(-0.21f, 0, 0), new Vector3(0.2f), 0.08f).Piece().Blob(0, new(0.21f, 0, 0), new Vector3(0.2f), 0.08f).Build(0.02f, 1);
        AssertClosedAndOutward(blended.Mesh);
        AssertClosedAndOutward(apart.Mesh);
        // The balls' near sides lie at x = -0.01 and 0.01. Blending over 0.08 bridges that gap, so
        // vertices appear near x = 0; Piece() keeps it empty.
        Assert.Contains(blended.Mesh.Vertices, v => MathF.Abs(v.X) < 0.01f);
        Assert.DoesNotContain(apart.Mesh.Vertices, v => MathF.Abs(v.X) < 0.005f);
    }

    [Fact]
    public void A_limb_hangs_on_its_bone_and_the_joint_on_both()
    {
        var result = new Sculpt("Leg")
            .Limb(0, new(0, 1, 0), new(0, 0.5f, 0), 0.08f, 0.07f, 0.05f)
            .Limb(1, new(0, 0.5f, 0), new(0, 0, 0), 0.07f, 0.05f, 0.05f)
            .Build(0.02f, 2);
        var (v, w) = (result.Mesh.Vertices, result.Weights);
        for (int i = 0; i < v.Length; i++)
        {
            float sum = w[i].Weight0 + w[i].Weight1 + w[i].Weight2 + w[i].Weight3;
            Assert.InRange(sum, 0.999f, 1.001f);
            // The shin's bone may sit in either of the first two slots, so both are added up.
            float onShin = (w[i].Bone0 == 1 ? w[i].Weight0 : 0f) + (w[i].Bone1 == 1 ? w[i].Weight1 : 0f);
            if (v[i].Y > 0.75f) Assert.True(onShin < 0.05f, $"thigh vertex at {v[i]} follows the shin by {onShin}");
            if (v[i].Y < 0.25f) Assert.True(onShin > 0.95f, $"shin vertex at {v[i]} follows the shin by only {onShin}");
        }
        // The knee is at y = 0.5. At least one vertex there needs a second weight above 0.3, or
        // the joint would hang on one bone alone.
        Assert.Contains(Enumerable.Range(0, v.Length), i => MathF.Abs(v[i].Y - 0.5f) < 0.02f && w[i].Weight1 > 0.3f);
    }
}
