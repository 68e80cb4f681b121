/*
 * Builds each creature in a small world, runs it frame by frame and measures its skinned vertices
 * against limits. Subject sets up one creature and splits its meshes into the body and what is
 * attached to it; Gaps then uses Nearest to find how far attached vertices and bones lie from the
 * body. The state test compares each sample with gaps taken before Play, index by index, so the
 * order of renderers, vertices and bones must not change within a run. The other tests cover the
 * animator controllers and how the poser shifts the model near walls and after jumps.
 */
using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Tests.Art;

/// <summary>
/// Each creature plays every state it has and its body holds together: nothing flies off the model,
/// every part (teeth, eyes, claws, beak, crown, the metal showing through) stays where it sits on the
/// covering, and every bone stays inside the skin it moves (a few centimetres of stretch at the joints
/// are the skin bending, not a part coming off).
/// </summary>
public class CreatureBodyTests
{
    /// <summary>A creature's model under a root, its animator if it has one, and which of its parts make the body.</summary>
    sealed class Subject
    {
        public readonly GameWorld World = new(new GameWorldOptions { Seed = 1 });
        public readonly CreaturePoser Poser;
        public readonly Animator? Animator;
        public readonly SkinnedMeshRenderer[] Body, Attached;
        public readonly float Reach;

        public Subject(CreaturePoser.Kind kind)
        {
            CreatureModels.Bake();
            var p = new Palette();
            var root = World.CreateObject("Creature");
            // The root stands about 3.6 m from the world origin, farther than any Reach, so a mesh
            // posed around the world origin instead of its root would fail the distance check.
            root.Transform.Position = new Vector3(3, 0, -2);
            root.Transform.Rotation = MathUtil.Euler(0, 40, 0);
            (SceneObject model, Poser) = kind switch
            {
                CreaturePoser.Kind.Wolf => Pick(CreatureModels.Wolf(World, p, root.Transform)),
                CreaturePoser.Kind.Eagle => CreatureModels.Eagle(World, p, root.Transform),
                _ => Pick(CreatureModels.King(World, p, root.Transform)),
            };
            var controller = kind switch
            {
                CreaturePoser.Kind.Wolf => CreatureModels.WolfController(),
                CreaturePoser.Kind.Eagle => CreatureModels.EagleController(),
                _ => null,
            };
            // The king has no controller: Animator stays null, the poser is given null as well,
            // and Play takes its second branch for every state.
            if (controller != null) Animator = root.AddComponent<Animator>(a => a.Controller = controller);
            Poser.animator = Animator;
            string[] body = kind switch
            {
                CreaturePoser.Kind.Wolf => ["Wolf Covering"],
                CreaturePoser.Kind.Eagle => ["Eagle Feathers", "Eagle Flight Feathers"],
                _ => ["King Robe", "King Porcelain"],
            };
            var all = model.GetComponentsInChildren<SkinnedMeshRenderer>();
            // Meshes are told apart by object name. One renamed in CreatureModels would move to
            // Attached, and if no name matched, Body would be empty and Gaps would fail on
            // Body[0].
            Body = all.Where(r => body.Contains(r.SceneObject.Name)).ToArray();
            Attached = all.Except(Body).ToArray();
            Reach = kind switch { CreaturePoser.Kind.Wolf => 2.1f, CreaturePoser.Kind.Eagle => 2.5f, _ => 2.6f };
        }

        static (SceneObject, CreaturePoser) Pick((SceneObject Model, SceneObject A, SceneObject B, CreaturePoser Poser) w) => (w.Model, w.Poser);
        static (SceneObject, CreaturePoser) Pick((SceneObject Model, SceneObject Bottom, CreaturePoser Poser) k) => (k.Model, k.Poser);

        public Vector3 Origin => Poser.Transform.Parent!.Position;

        public void Play(string state, float speed)
        {
            if (Animator?.Controller?.FindState(state) != null)
            {
                Animator.SetFloat("Speed", speed);
                Animator.Play(state);
            }
            else
            {
                // A hold the animator does not have (the death scene's) plays on the poser's own clock.
                Poser.animator = null;
                Poser.Play(state);
            }
        }

        /// <summary>
        /// Returns the vertices in the pose shown now, in the mesh's own vertex order. They are
        /// compared directly with bone positions and Origin, so they have to be in world space. The
        /// second array is only there for SkinInto to fill.
        /// </summary>
        public static Vector3[] Skin(SkinnedMeshRenderer r)
        {
            var p = new Vector3[r.SharedMesh!.Vertices.Length];
            Assert.True(r.SkinInto(p, new Vector3[p.Length]), $"{r.SceneObject.Name} cannot be posed");
            return p;
        }
    }

    /// <summary>Nearest-point lookups over a posed body's vertices, bucketed in 5 cm cells.</summary>
    sealed class Nearest
    {
        const float Cell = 0.05f;
        readonly Dictionary<(int, int, int), List<Vector3>> cells = new();

        public Nearest(IEnumerable<Vector3> points)
        {
            foreach (var p in points)
            {
                var key = Key(p);
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Vector3>();
                list.Add(p);
            }
        }

        /// <summary>
        /// Floor keeps cells the same size on both sides of zero: -0.01 goes to cell -1 and 0.01 to
        /// cell 0, where a plain cast would put both in 0.
        /// </summary>
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell), (int)MathF.Floor(p.Z / Cell));

        /// <summary>
        /// Searches a growing cube of cells around p. A vertex 0.07 m away may be seen in ring 1 or
        /// 2, but is returned in ring 3, the first whose limit, 0.10 m, covers it. The last ring is
        /// 39, with a limit of 1.9 m; beyond that the result is float.MaxValue.
        /// </summary>
        public float Distance(Vector3 p)
        {
            var (x, y, z) = Key(p);
            for (int ring = 1; ring < 40; ring++)
            {
                // Starting over loses nothing, because each ring scans the whole cube again, inner
                // cells included.
                float best = float.MaxValue;
                for (int i = -ring; i <= ring; i++)
                    for (int j = -ring; j <= ring; j++)
                        for (int k = -ring; k <= ring; k++)
                            if (cells.TryGetValue((x + i, y + j, z + k), out var list))
                                foreach (var q in list) best = MathF.Min(best, Vector3.Distance(p, q));
                // Anything found within the searched rings is the nearest once the rings reach past it.
                if (best <= (ring - 1) * Cell) return best;
            }
            return float.MaxValue;
        }
    }

    /// <summary>How far each attached vertex and each bone lies from the body, in the pose shown now.</summary>
    static (float[] Parts, float[] Bones) Gaps(Subject s)
    {
        // Distances go to the nearest body vertex, not to the surface between vertices, and carry
        // no sign, so a bone well inside the skin has a gap above zero even at rest. Only the
        // bones of the first body mesh are measured.
        var body = new Nearest(s.Body.SelectMany(Subject.Skin));
        var parts = s.Attached.SelectMany(Subject.Skin).Select(body.Distance).ToArray();
        var bones = s.Body[0].Bones.Select(b => body.Distance(b.Position)).ToArray();
        return (parts, bones);
    }

    /// <summary>
    /// The last value is the Speed parameter, which reaches the animator only for states its
    /// controller has; for the others Play ignores it.
    /// </summary>
    public static TheoryData<CreaturePoser.Kind, string, float> States => new()
    {
        { CreaturePoser.Kind.Wolf, "Armature|Idle", 0f },
        { CreaturePoser.Kind.Wolf, "Armature|Walk", 0.5f },
        { CreaturePoser.Kind.Wolf, "Armature|Run", 6f },
        { CreaturePoser.Kind.Wolf, "Armature|Flashed", 0f },
        { CreaturePoser.Kind.Wolf, "Armature|Jumpscare", 0f },
        { CreaturePoser.Kind.Wolf, CreaturePoser.DeathPose, 0f },
        { CreaturePoser.Kind.Eagle, "Armature|Perch", 0f },
        { CreaturePoser.Kind.Eagle, "Armature|Phase3", 0f },
        { CreaturePoser.Kind.Eagle, "Armature|Flash", 0f },
        { CreaturePoser.Kind.Eagle, "Armature|Screamer", 0f },
        { CreaturePoser.Kind.Eagle, CreaturePoser.DeathPose, 0f },
        { CreaturePoser.Kind.King, "", 0f },
        { CreaturePoser.Kind.King, CreaturePoser.KingJumpscare, 0f },
        { CreaturePoser.Kind.King, CreaturePoser.DeathPose, 0f },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Every_state_keeps_the_body_in_one_piece(CreaturePoser.Kind kind, string state, float speed)
    {
        var s = new Subject(kind);
        var runner = new HeadlessRunner(s.World, 1f / 60f);
        // The baseline is taken after one frame and before Play, so every state is judged against
        // the same moment of a fresh creature.
        runner.RunFrames(1);
        // At rest (the death pose stands in for it when the animator has no such state) the gaps are measured once.
        var (restParts, restBones) = Gaps(s);
        s.Play(state, speed);
        // Nine samples 0.19 s apart cover 1.71 s, just past the end of the 1.6 s jumpscare and
        // screamer states.
        for (int sample = 0; sample < 9; sample++)
        {
            runner.RunSeconds(0.19);
            var (parts, bones) = Gaps(s);
            foreach (var r in s.Body.Concat(s.Attached))
                foreach (var v in Subject.Skin(r))
                {
                    Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{r.SceneObject.Name} has a broken vertex in {state}");
                    Assert.True(Vector3.Distance(v, s.Origin) < s.Reach, $"{r.SceneObject.Name} reaches {Vector3.Distance(v, s.Origin):F2} m from {kind}'s origin in {state}");
                }
            // Growth over the baseline is what counts, not the gap itself: a tooth tip 0.04 m from
            // the nearest body vertex at the start may be up to 0.09 m away later.
            for (int i = 0; i < parts.Length; i++)
                Assert.True(parts[i] <= restParts[i] + 0.05f, $"an attached part of {kind} came {parts[i] - restParts[i]:F3} m away from the body in {state} at {sample * 0.19f:F2} s");
            var boneNames = s.Body[0].Bones;
            for (int i = 0; i < bones.Length; i++)
                Assert.True(bones[i] <= restBones[i] + 0.05f, $"bone {boneNames[i].SceneObject.Name} of {kind} left its skin by {bones[i] - restBones[i]:F3} m in {state}");
        }
    }

    [Theory]
    [InlineData("Armature|Jumpscare", 1.6f)]
    [InlineData("Armature|Flashed", 1.2f)]
    public void The_wolfs_named_states_keep_their_lengths_and_triggers(string state, float length)
    {
        var c = CreatureModels.WolfController();
        var s = c.FindState(state)!;
        Assert.Equal(length, s.Length);
        Assert.False(s.Loop);
        Assert.Contains(c.Transitions, t => t.From == null && t.To == state);
        foreach (var p in new[] { "Speed", "isRunning", "isWalking", "Jumpscare", "Flashed" }) Assert.True(c.Parameters.ContainsKey(p), p);
    }

    [Fact]
    public void The_eagles_screamer_keeps_its_length_and_triggers()
    {
        var c = CreatureModels.EagleController();
        Assert.Equal(1.6f, c.FindState("Armature|Screamer")!.Length);
        foreach (var p in new[] { "Phase3", "Flash", "Jumpscare" }) Assert.True(c.Parameters.ContainsKey(p), p);
    }

    [Fact]
    public void The_wolf_draws_back_from_a_wall_before_his_snout_and_comes_forward_when_it_is_gone()
    {
        var w = new GameWorld(new GameWorldOptions { Seed = 1 });
        var root = w.CreateObject("Wolf");
        var (model, _, _, poser) = CreatureModels.Wolf(w, new Palette(), root.Transform);
        poser.clearanceReach = 1.05f;
        var wall = w.CreateObject("Wall");
        // Half the wall's 0.1 m depth brings its near face to 0.6 - 0.05 = 0.55 m, so a reach of
        // 1.05 m has to push the model back by 0.50 m inside its root.
        wall.Transform.Position = new Vector3(0, 1f, 0.6f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 3, 0.1f));
        var runner = new HeadlessRunner(w, 1f / 60f);
        runner.RunSeconds(0.5);
        // The wall's face is 0.55 m ahead: the head, 1.05 m ahead at rest, stops at it.
        Assert.InRange(model.Transform.LocalPosition.Z, -0.52f, -0.48f);
        w.Destroy(wall);
        runner.RunSeconds(2f);
        Assert.Equal(0f, model.Transform.LocalPosition.Z, 2);
    }

    [Fact]
    public void A_short_jump_glides_only_when_nothing_solid_stands_between()
    {
        var w = new GameWorld(new GameWorldOptions { Seed = 1 });
        var root = w.CreateObject("Creature");
        var (model, poser) = CreatureModels.Eagle(w, new Palette(), root.Transform);
        poser.glideSeconds = 1f;
        var runner = new HeadlessRunner(w, 1f / 60f);
        runner.RunFrames(2);
        // Only the root jumps; the model follows over glideSeconds. At 0.5 s it must be neither
        // still at 0 nor already at 2, and after 1.2 s in all it has arrived.
        root.Transform.Position = new Vector3(0, 0, 2f);
        runner.RunSeconds(0.5);
        float midway = model.Transform.Position.Z;
        Assert.InRange(midway, 0.2f, 1.8f);
        runner.RunSeconds(0.7);
        Assert.Equal(2f, model.Transform.Position.Z, 3);

        // A wall across the way: the next jump snaps.
        var wall = w.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 0.5f, 3f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 4, 0.2f));
        runner.RunFrames(1);
        root.Transform.Position = new Vector3(0, 0, 4f);
        // Two frames are about 0.03 s, far too short for a 1 s glide to finish, so standing at 4 m
        // means the model snapped.
        runner.RunFrames(2);
        Assert.Equal(4f, model.Transform.Position.Z, 3);
    }
}
