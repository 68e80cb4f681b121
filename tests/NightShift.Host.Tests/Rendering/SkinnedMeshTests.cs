/*
 * Checks how a skinned mesh follows its bones, using a three-vertex arm small enough to work out
 * by hand. The nested Arm builds the bones, mesh, weights and skin, and its Pose method returns
 * the skinned positions and normals in world space. Tests turn bones and compare the result with
 * expected points. Others cover bounds, the pose version, copies, the coarse mesh and skins that
 * do not match their bones or vertices.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Rendering;

public class SkinnedMeshTests
{
    /// <summary>A two-bone arm: a root at the origin and an elbow 1 m up, with vertices up the Y axis.</summary>
    sealed class Arm
    {
        public readonly GameWorld World = new(new GameWorldOptions { Seed = 1 });
        public readonly Transform Root, Upper, Lower;
        public readonly SkinnedMeshRenderer Renderer;

        public Arm()
        {
            var model = World.CreateObject("Arm");
            // Standing away from the origin makes a mix-up of model space and world space show up
            // as an error of 10 in x.
            model.Transform.Position = new Vector3(10, 0, 0);
            Root = model.Transform;
            Upper = World.CreateObject("Upper", Root).Transform;
            Lower = World.CreateObject("Lower", Upper).Transform;
            Lower.LocalPosition = new Vector3(0, 1, 0);
            var mesh = new Mesh("Arm")
            {
                // At rest, in the model's space: the shoulder, the elbow, and the hand 1 m above it.
                Vertices = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)],
                Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
                UVs = [Vector2.Zero, Vector2.Zero, Vector2.Zero],
                Indices = [0, 1, 2],
            };
            mesh.MarkChanged();
            // One entry per vertex, in vertex order: the shoulder follows bone 0, the hand bone 1,
            // and the elbow takes half from each.
            var weights = new[]
            {
                BoneWeight.Single(0),
                new BoneWeight { Bone0 = 0, Bone1 = 1, Weight0 = 0.5f, Weight1 = 0.5f },
                BoneWeight.Single(1),
            };
            // Bind poses record the bones as they stand now, so this must run before any bone is
            // turned. The weights' bone numbers, the bind poses and the renderer's Bones all have
            // to use the order Upper, Lower.
            var skin = new Skin("Arm Skin", weights, Skin.BindPosesOf(Root, [Upper, Lower]));
            Renderer = model.AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = mesh; r.Skin = skin; r.Bones = [Upper, Lower]; });
        }

        /// <summary>
        /// The buffers match the mesh's three vertices, and a refused skinning fails here, before a
        /// test can read zeros as a pose.
        /// </summary>
        public (Vector3[] P, Vector3[] N) Pose()
        {
            var p = new Vector3[3];
            var n = new Vector3[3];
            Assert.True(Renderer.SkinInto(p, n));
            return (p, n);
        }
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void At_rest_the_mesh_stands_where_the_model_stands()
    {
        var arm = new Arm();
        var (p, n) = arm.Pose();
        Near(new(10, 0, 0), p[0]);
        Near(new(10, 1, 0), p[1]);
        Near(new(10, 2, 0), p[2]);
        Near(Vector3.UnitZ, n[2]);
    }

    [Fact]
    public void Bending_the_elbow_moves_the_hand_and_half_the_elbow_and_turns_the_normals()
    {
        var arm = new Arm();
        arm.Lower.LocalRotation = MathUtil.Euler(0, 0, 90); // the forearm swings towards −X
        var (p, n) = arm.Pose();
        Near(new(10, 0, 0), p[0]);
        Near(new(10, 1, 0), p[1]); // the elbow vertex sits on the joint, which does not move
        // The hand is 1 above the elbow in the forearm's space. Turned by 90 degrees it goes from
        // (10, 2, 0) to (9, 1, 0), which the 9.5 check confirms without relying on TransformPoint.
        var hand = arm.Lower.TransformPoint(new Vector3(0, 1, 0));
        Near(hand, p[2]);
        Assert.True(p[2].X < 9.5f, "the hand swung over");
        Near(Vector3.UnitZ, n[2]); // a turn about Z leaves a Z normal alone
        // A quarter turn about X takes a Z normal onto the Y axis, so its dot product with Z drops
        // to 0 while its length must stay 1.
        arm.Upper.LocalRotation = MathUtil.Euler(90, 0, 0);
        var (_, turned) = arm.Pose();
        Assert.True(MathF.Abs(turned[0].Length() - 1f) < 1e-4f);
        Assert.True(MathF.Abs(Vector3.Dot(turned[0], Vector3.UnitZ)) < 1e-3f, "the shoulder's normal turned with it");
    }

    [Fact]
    public void Bounds_hold_every_posed_vertex()
    {
        var arm = new Arm();
        foreach (var angle in new[] { 0f, 45f, 135f, -90f })
        {
            arm.Upper.LocalRotation = MathUtil.Euler(angle, 0, angle / 2);
            arm.Lower.LocalRotation = MathUtil.Euler(0, 0, angle);
            // Read before Pose is called, so the bounds have to follow the turned bones without
            // help from a skinning pass.
            var b = arm.Renderer.Bounds;
            foreach (var v in arm.Pose().P)
                Assert.True(b.Contains(v), $"{v} outside {b} at {angle}°");
        }
    }

    [Fact]
    public void Pose_version_changes_when_a_bone_moves()
    {
        var arm = new Arm();
        long before = arm.Renderer.PoseVersion;
        // Reading twice shows that asking for the version does not change it, so the difference
        // below comes from the bone.
        Assert.Equal(before, arm.Renderer.PoseVersion);
        arm.Lower.LocalRotation = MathUtil.Euler(0, 0, 30);
        Assert.NotEqual(before, arm.Renderer.PoseVersion);
    }

    [Fact]
    public void A_copy_bends_with_its_own_bones_and_shares_the_mesh()
    {
        var arm = new Arm();
        var copy = arm.World.Instantiate(arm.Root.SceneObject);
        copy.Transform.Position = new Vector3(-5, 0, 0);
        var r = copy.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(arm.Renderer.SharedMesh, r.SharedMesh);
        // The copy's bone list must point into its own hierarchy. If it still held the original's
        // bones, the hand would end at (9, 1, 0) instead of (-5, 2, 0).
        Assert.Same(copy.Transform.Find("Upper/Lower"), r.Bones[1]);
        arm.Lower.LocalRotation = MathUtil.Euler(0, 0, 90); // bending the original leaves the copy straight
        var p = new Vector3[3];
        Assert.True(r.SkinInto(p, new Vector3[3]));
        Near(new(-5, 2, 0), p[2]);
    }

    [Fact]
    public void The_coarse_mesh_bends_with_the_same_bones()
    {
        var arm = new Arm();
        // Only the skinned positions are read, so two vertices and a triangle without area are
        // enough.
        var coarse = new Mesh("Coarse Arm") { Vertices = [new(0, 0, 0), new(0, 2, 0)], Normals = [Vector3.UnitZ, Vector3.UnitZ], Indices = [0, 1, 1] };
        arm.Renderer.CoarseMesh = coarse;
        // The coarse mesh is in the same model space and uses the same bones, so it can reuse the
        // full skin's bind poses; only the weights differ, one per coarse vertex.
        arm.Renderer.CoarseSkin = new Skin("Coarse Skin", [BoneWeight.Single(0), BoneWeight.Single(1)], arm.Renderer.Skin!.BindPoses);
        Assert.True(arm.Renderer.HasCoarse);
        arm.Lower.LocalRotation = MathUtil.Euler(0, 0, 90);
        var p = new Vector3[2];
        Assert.True(arm.Renderer.SkinInto(p, new Vector3[2], coarse: true));
        Near(arm.Lower.TransformPoint(new Vector3(0, 1, 0)), p[1]);
        // One weight for two vertices: skinning must refuse and return false.
        arm.Renderer.CoarseSkin = new Skin("Short Skin", [BoneWeight.Single(0)], arm.Renderer.Skin.BindPoses);
        Assert.False(arm.Renderer.SkinInto(p, new Vector3[2], coarse: true));
    }

    [Fact]
    public void A_skin_that_does_not_fit_its_bones_draws_nothing()
    {
        var arm = new Arm();
        // One bone against two bind poses, with weights that refer to bone 1. The renderer must
        // report itself invalid and SkinInto must return false without throwing, also when given
        // buffers too short for the mesh.
        arm.Renderer.Bones = [arm.Upper];
        Assert.False(arm.Renderer.IsValid);
        Assert.False(arm.Renderer.SkinInto(new Vector3[3], new Vector3[3]));
        Assert.False(arm.Renderer.SkinInto(new Vector3[1], new Vector3[1]));
    }
}
