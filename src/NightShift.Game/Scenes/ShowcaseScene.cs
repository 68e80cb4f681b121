/*
 * Fills one world with a fixed demonstration room for the renderer. Build sets sky, fog and
 * ambient light, then the main camera, the room's shell, a grid of props and the lights, and hands
 * over to BuildProbes, BuildMonitor, BuildCanvas and BuildEffects before it adds the
 * post-processing volume. Nearly all the geometry goes through Shape, while Lit, Unlit and
 * Emissive make the materials. The helpers keep no state of their own: what they make lives in the
 * world passed in. After the build, ShowcaseSpinner turns a few props and the video player's
 * callback paints the TV picture.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>
/// A room that shows every rendering feature at once (about 300 objects, ten lights, a security
/// camera on a monitor, a canvas, post-processing, sky, fog, sparks and a beam), so one screenshot
/// or one benchmark covers the renderer. The probe objects' names are looked up by the window tests.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Both constants repeat SceneIndex, whose values SceneList registers this Build under, so
    /// renumber or rename the scene there and not here.
    /// </summary>
    public const int BuildIndex = SceneIndex.Showcase;
    public const string Name = SceneIndex.ShowcaseName;

    public static readonly Vector3 EyePosition = new(0f, 1.7f, -6f);

    public static void Build(GameWorld world, Scene scene)
    {
        var rw = world.GetSystem<RenderWorld>();
        rw.SkyMaterial = Sky.CreateMaterial(new Color(0.30f, 0.16f, 0.32f), new Color(0.02f, 0.03f, 0.12f));
        rw.FogDensity = 0.035f;
        rw.FogColor = new Color(0.05f, 0.04f, 0.07f);
        rw.AmbientLight = new Color(0.06f, 0.06f, 0.08f);

        // The head camera, looking into the room.
        var eye = world.CreateObject("Head Camera", EyePosition);
        // A positive pitch tips the view downwards, here by 8 degrees. IsMain below sets this
        // camera apart from the security camera that BuildMonitor adds to the same world.
        eye.Transform.LocalEulerAngles = new Vector3(8f, 0f, 0f);
        eye.AddComponent<Camera>(c => { c.IsMain = true; c.FieldOfView = 70f; });

        var floorMat = Lit(new Color(0.45f, 0.42f, 0.40f), "Floor");
        var wallMat = Lit(new Color(0.35f, 0.33f, 0.36f), "Wall");
        // The slab is 0.1 m thick and centred at -0.05, which puts its top at y = 0. The heights
        // of the props and probes are worked out from that.
        Box(world, "Floor", new Vector3(0, -0.05f, 2), new Vector3(16, 0.1f, 20), floorMat);
        Box(world, "Back Wall", new Vector3(0, 1.5f, 10), new Vector3(16, 3f, 0.2f), wallMat);
        Box(world, "Left Wall", new Vector3(-8, 1.5f, 2), new Vector3(0.2f, 3f, 20), wallMat);
        Box(world, "Right Wall", new Vector3(8, 1.5f, 2), new Vector3(0.2f, 3f, 20), wallMat);

        // A field of primitives under coloured lights.
        var rng = new GameRandom(9);
        PrimitiveType[] kinds = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule];
        var palette = new[]
        {
            new Color(0.8f, 0.8f, 0.8f), new Color(0.8f, 0.3f, 0.25f), new Color(0.3f, 0.6f, 0.8f),
            new Color(0.7f, 0.65f, 0.3f), new Color(0.4f, 0.75f, 0.4f),
        };
        // Smoothness climbs with the palette index, from 0.2 for the first material to 0.8 for the
        // fifth, so the props also show a range of gloss.
        var mats = palette.Select((c, i) => Lit(c, "Prop " + i, 0.2f + 0.15f * i)).ToArray();
        int n = 0;
        // 14 rows of 18 make 252 props. They share one random generator, and each takes its size
        // and then its yaw from it, so an added, dropped or reordered draw changes the props that
        // follow.
        for (int gz = 0; gz < 14; gz++)
            for (int gx = 0; gx < 18; gx++)
            {
                // One step along either axis moves to the next kind, so direct neighbours in a row
                // or column never have the same shape.
                var kind = kinds[(gx + gz) % kinds.Length];
                float s = 0.22f + 0.1f * rng.Value;
                // Stands each prop on the floor. Cylinders and capsules are two units tall at
                // scale 1, so their centre sits at s, while cubes and spheres are one unit and sit
                // at half of s. The grid runs from x = -6.8 to 6.8 and from z = 3.2 to 9.44, just
                // short of the back wall.
                var pos = new Vector3(-6.8f + gx * 0.8f, s * (kind is PrimitiveType.Cylinder or PrimitiveType.Capsule ? 1f : 0.5f), 3.2f + gz * 0.48f);
                // Modulo the five materials, a step in x moves on by 2 and a step in z by 3, so
                // direct neighbours differ in material too. The n++ here also feeds the spinner
                // test below.
                var o = Shape(world, $"Prop {n++}", kind, pos, new Vector3(s), mats[(gx * 7 + gz * 3) % mats.Length]);
                o.Transform.LocalEulerAngles = new Vector3(0, rng.Range(0f, 360f), 0);
                // n has already been raised, so the first spinner is Prop 24, the next Prop 49,
                // and the last of the ten is Prop 249.
                if (n % 25 == 0) o.AddComponent<ShowcaseSpinner>();
            }

        Color[] lightColors =
        [
            new(1f, 0.3f, 0.2f), new(0.3f, 0.5f, 1f), new(0.3f, 1f, 0.4f), new(1f, 0.8f, 0.3f),
            new(0.9f, 0.3f, 1f), new(0.3f, 1f, 1f), new(1f, 0.6f, 0.6f), new(0.7f, 0.7f, 1f),
        ];
        // The bound must not exceed the length of lightColors, which is indexed by i.
        for (int i = 0; i < 8; i++)
        {
            // The remainder picks one of four columns and the integer division one of two rows:
            // light 5 gets column 1 and row 1, which is x = -2 and z = 8.
            var lo = world.CreateObject($"Point Light {i}", new Vector3(-6f + (i % 4) * 4f, 1.1f, 4.5f + (i / 4) * 3.5f));
            // The lambda captures the loop variable itself and not a copy, so it relies on being
            // run before i moves on.
            lo.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = lightColors[i]; l.Intensity = 2.2f; l.Range = 4.5f; });
            var bulb = Shape(world, $"Bulb {i}", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.12f), Emissive(lightColors[i], 1.5f), lo.Transform);
            // The bulb surrounds the very point its light shines from, so a shadow cast by it
            // could swallow the light.
            bulb.GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        // Moonlight and the flashlight's soft cone.
        var moon = world.CreateObject("Moonlight");
        moon.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        moon.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(0.55f, 0.6f, 0.9f); l.Intensity = 0.25f; });
        var torch = world.CreateObject("Flashlight", new Vector3(0.3f, 1.5f, -5.5f));
        // Aims at the floor near the first row of props, about 9.1 m away and so well inside the
        // light's range of 14.
        torch.Transform.LookAt(new Vector3(0.8f, 0f, 3.5f));
        torch.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot; l.Color = new Color(1f, 0.95f, 0.8f); l.Intensity = 3f; l.Range = 14f;
            l.SpotAngle = 38f; l.InnerSpotAngle = 18f; l.SoftShadows = true;
        });

        BuildProbes(world);
        BuildMonitor(world);
        BuildCanvas(world);
        BuildEffects(world);

        var volume = world.CreateObject("Global Volume").AddComponent<PostProcessVolume>();
        var profile = new PostProcessProfile("Showcase Profile");
        var ca = profile.Add<ColorAdjustments>(); ca.Active = true; ca.ColorFilter = new Color(1f, 0.88f, 0.72f);
        var grain = profile.Add<FilmGrain>(); grain.Active = true; grain.Intensity = 0.25f;
        var chroma = profile.Add<ChromaticAberration>(); chroma.Active = true; chroma.Intensity = 0.35f;
        var vig = profile.Add<Vignette>(); vig.Active = true; vig.Intensity = 0.4f;
        var blur = profile.Add<MotionBlur>(); blur.Active = true; blur.Intensity = 0.25f;
        // The profile is attached once its effects have been added and set.
        volume.SharedProfile = profile;
    }

    static void BuildProbes(GameWorld world)
    {
        // Same white lit material: one beside a strong red light, one in a dark corner.
        var white = Lit(Color.White, "Probe White", 0.1f);
        // The cube's near face is 0.65 m from the red light, well within that light's range of 3.
        Box(world, "Probe Lit", new Vector3(-3.2f, 0.5f, -1.5f), new Vector3(0.7f), white);
        var red = world.CreateObject("Probe Red Light", new Vector3(-3.2f, 0.6f, -2.5f));
        red.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.1f, 0.1f); l.Intensity = 4f; l.Range = 3f; });
        // The centre is about 3.24 m from the red light, just past its range, though the nearest
        // corner at about 2.66 m is still inside. It also lies outside the flashlight's cone and
        // beyond the reach of the nearest coloured point light. Moving this box or a light can
        // spoil the contrast with Probe Lit.
        Box(world, "Probe Dark", new Vector3(-4.5f, 2.2f, 0f), new Vector3(0.7f), white);
        // Unlit colours show exactly (apart from the post-processing tint).
        Box(world, "Probe Unlit", new Vector3(-1.6f, 0.5f, -2f), new Vector3(0.5f), Unlit(new Color(0.1f, 0.9f, 0.15f), "Probe Green"));
        // White and unlit, so a tint seen on it comes from what is applied after shading, such as
        // the volume's warm colour filter.
        Box(world, "Probe Tint", new Vector3(-0.6f, 0.4f, -2.5f), new Vector3(0.4f), Unlit(Color.White, "Probe Tint White"));

        // Glass, see-through and glowing.
        var glass = Lit(new Color(0.5f, 0.8f, 1f, 0.35f), "Glass", 0.9f).MakeTransparent();
        // The keyword switches emission on and the property gives its colour, so the two belong
        // together, as in Emissive.
        glass.EnableKeyword(Material.EmissionKeyword);
        glass.SetColor(Material.EmissionColorProperty, new Color(0.05f, 0.12f, 0.2f));
        // The four panes, at x = -1.5, -0.4, 0.7 and 1.8, share one material, so a change to it
        // shows on them all.
        for (int i = 0; i < 4; i++) Box(world, $"Glass {i}", new Vector3(-1.5f + i * 1.1f, 0.6f, 1.5f), new Vector3(0.5f, 1.2f, 0.5f), glass);

        // A skinned bar, straight at rest, bent at its middle by its upper bone: drawn bent, the skinning shows.
        BuildSkinnedProbe(world, new Vector3(0.45f, 0.05f, -3f));

        // A renderer whose mesh is missing shows the magenta stand-in.
        var missing = world.CreateObject("Missing Mesh", new Vector3(3.4f, 0.4f, -1.2f));
        missing.AddComponent<MeshFilter>();
        // The renderer does get a material, which leaves the mesh as the one thing it lacks.
        missing.AddComponent<MeshRenderer>(r => r.SharedMaterial = Lit(Color.White, "Missing Mesh Material"));
    }

    /// <summary>
    /// Builds the bones, the bar and its skin in a fixed order: the bind poses must be taken while
    /// the bones are straight, and the bend comes after.
    /// </summary>
    static void BuildSkinnedProbe(GameWorld world, Vector3 at)
    {
        var root = world.CreateObject("Probe Skinned");
        root.Transform.Position = at;
        var lower = world.CreateObject("Probe Lower Bone", root.Transform).Transform;
        var upper = world.CreateObject("Probe Upper Bone", lower).Transform;
        upper.LocalPosition = new Vector3(0, 0.4f, 0);
        // A square bar 0.8 m tall in rings every 0.1 m, the lower half on the lower bone, the upper half on the upper.
        var mb = new NightShift.Game.Art.MeshBuilder("Skinned Bar");
        const float w = 0.07f;
        Vector2[] corners = [new(-w, -w), new(w, -w), new(w, w), new(-w, w)];
        for (int ring = 0; ring <= 8; ring++)
        {
            float y = ring * 0.1f;
            // Multiplying by four is exact in floating point, so ring 4 equals 0.4f and takes the
            // last case, shared half and half. Rings 0 to 3 follow bone 0 and rings 5 to 8 follow
            // bone 1. These numbers are positions in the [lower, upper] arrays below.
            var weight = y < 0.4f ? BoneWeight.Single(0) : y > 0.4f ? BoneWeight.Single(1) : new BoneWeight { Bone0 = 0, Bone1 = 1, Weight0 = 0.5f, Weight1 = 0.5f };
            foreach (var c in corners) mb.Add(new Vector3(c.X, y, c.Y), new Vector3(c.X, 0, c.Y), Vector2.Zero, Color.White, weight);
        }
        for (int ring = 0; ring < 8; ring++)
            for (int k = 0; k < 4; k++)
            {
                // Vertices are stored four to a ring, so + 4 is the same corner one ring up, and
                // the remainder closes the loop. For ring 2 and k = 3, a is 11 and b is 8, giving
                // the face 11, 8, 12, 15.
                int a = ring * 4 + k, b = ring * 4 + (k + 1) % 4;
                mb.Face(a, b, b + 4, a + 4);
            }
        var (mesh, weights) = mb.Build();
        var skin = new Skin("Skinned Bar Skin", weights, Skin.BindPosesOf(root.Transform, [lower, upper]));
        // This must follow BindPosesOf. Bent any earlier, the bone would have the bend recorded as
        // its rest pose and the bar would be drawn straight.
        upper.LocalRotation = MathUtil.Euler(0, 0, 90);
        root.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SharedMesh = mesh;
            r.Skin = skin;
            // Same order as in BindPosesOf and in the vertex weights; swapping the two would pull
            // the halves to the wrong bones.
            r.Bones = [lower, upper];
            r.SharedMaterial = Unlit(new Color(0.1f, 0.85f, 0.95f), "Probe Cyan");
        });
    }

    /// <summary>
    /// Two screens are fed through render textures. In each case one object writes the texture and
    /// a screen material reads the same instance, which is the whole link between them.
    /// </summary>
    static void BuildMonitor(GameWorld world)
    {
        // A security camera looks at a bright sign behind the player; the monitor shows it.
        var feed = new RenderTexture(256, 192, "Security Feed");
        Box(world, "Camera Subject", new Vector3(0f, 1.5f, -14f), new Vector3(3f, 2f, 0.2f), Unlit(new Color(1f, 0.85f, 0.1f), "Subject Yellow"));
        Shape(world, "Camera Subject Mark", PrimitiveType.Sphere, new Vector3(0f, 1.5f, -13.7f), new Vector3(0.8f), Unlit(new Color(0.9f, 0.1f, 0.1f), "Subject Red"));
        var sc = world.CreateObject("Security Camera", new Vector3(0f, 1.5f, -11f));
        sc.Transform.LookAt(new Vector3(0f, 1.5f, -14f));
        // This camera draws into feed, not to the player's view, and the retro filter is added to
        // its own passes, so the main picture stays unfiltered.
        sc.AddComponent<Camera>(c =>
        {
            c.TargetTexture = feed; c.FieldOfView = 60f; c.Clear = CameraClear.SolidColor; c.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
            c.PostPasses.Add(RetroFilter.CreateMaterial(pixelSize: 2f, colorSteps: 12f, scanlines: 0.25f, noise: 0.08f));
        });

        var body = Box(world, "Monitor", new Vector3(1.6f, 0.75f, -2.2f), new Vector3(1.2f, 0.9f, 0.4f), Lit(new Color(0.12f, 0.12f, 0.13f), "Monitor Case"));
        body.Transform.LocalEulerAngles = new Vector3(0f, -15f, 0f);
        var screenMat = Unlit(Color.White, "Monitor Screen");
        screenMat.MainTexture = feed;
        // The quad is a child of the scaled case, so its numbers are fractions of the case. The
        // front face is at -0.5, and -0.51 puts the screen 4 mm before it (0.01 of 0.4 m), which
        // keeps the two surfaces from flickering through each other.
        Shape(world, "Monitor Screen", PrimitiveType.Quad, new Vector3(0f, 0.02f, -0.51f), new Vector3(0.85f, 0.8f, 1f), screenMat, body.Transform);

        // A second screen plays procedural video.
        var tape = new RenderTexture(128, 96, "Tape");
        var tv = Box(world, "TV", new Vector3(5.2f, 0.9f, -0.5f), new Vector3(1.1f, 0.8f, 0.3f), Lit(new Color(0.15f, 0.1f, 0.08f), "TV Case"));
        tv.Transform.LocalEulerAngles = new Vector3(0f, -35f, 0f);
        var tvMat = Unlit(Color.White, "TV Screen");
        tvMat.MainTexture = tape;
        Shape(world, "TV Screen", PrimitiveType.Quad, new Vector3(0f, 0f, -0.51f), new Vector3(0.85f, 0.8f, 1f), tvMat, tv.Transform);
        tv.AddComponent<VideoPlayer>(v =>
        {
            v.TargetTexture = tape;
            v.Length = 4;
            v.FrameSource = (frame, t) =>
            {
                // Moves the pattern 40 pixels for each unit of t.
                int shift = (int)(t * 40);
                for (int y = 0; y < frame.Height; y++)
                    for (int x = 0; x < frame.Width; x++)
                    {
                        // Bars are 16 pixels wide and repeat after six. For x = 20 and t = 1,
                        // shift is 40 and 60 / 16 gives band 3, green.
                        int band = ((x + shift) / 16) % 6;
                        // Rows of 8 pixels alternate between 0.4 and full brightness and scroll at
                        // half the speed of the bars.
                        float k = 0.4f + 0.6f * (((y + shift / 2) / 8) % 2);
                        frame.Pixels[y * frame.Width + x] = band switch
                        {
                            0 => new Color(k, k, k), 1 => new Color(k, k, 0), 2 => new Color(0, k, k),
                            3 => new Color(0, k, 0), 4 => new Color(k, 0, k), _ => new Color(0, 0, k),
                        };
                    }
            };
        });
    }

    static void BuildCanvas(GameWorld world)
    {
        var co = world.CreateObject("Info Canvas", new Vector3(2.3f, 2.05f, -2.4f));
        co.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        // 600 by 400 pixels at 330 to the metre make a panel of about 1.82 by 1.21 m.
        co.AddComponent<Canvas>(c => { c.Size = new Vector2(600, 400); c.PixelsPerMetre = 330f; c.Background = new Color(0.04f, 0.05f, 0.1f, 0.88f); });
        // Creates an element directly under the canvas. Position and size are assigned before set
        // runs, so the callback can rely on them or override them.
        T El<T>(string name, Vector2 pos, Vector2 size, Action<T> set) where T : UiElement, new()
        {
            var o = world.CreateObject(name, co.Transform);
            return o.AddComponent<T>(e => { e.Position = pos; e.Size = size; set(e); });
        }
        El<TextLabel>("Title", new Vector2(0, 160), new Vector2(560, 60), t =>
        {
            t.Text = "<b>NightShift</b> showcase"; t.FontSize = 48; t.Color = new Color(1f, 0.95f, 0.85f);
        });
        El<TextLabel>("Body", new Vector2(0, 55), new Vector2(560, 140), t =>
        {
            t.Text = "Température 21 µs, café crème, très élevé.\n<color=#ff6060>Red</color>, <s>struck out</s>, <i>italic</i> and a line that wraps.";
            t.FontSize = 30; t.Alignment = TextAlignment.TopLeft;
        });
        var button = El<Button>("Button", new Vector2(-150, -60), new Vector2(220, 64), _ => { });
        var label = world.CreateObject("Label", button.Transform);
        // The label is a child of the button yet repeats its position and size, so moving or
        // resizing the button means changing both places.
        label.AddComponent<TextLabel>(t => { t.Position = new Vector2(-150, -60); t.Size = new Vector2(220, 64); t.Text = "Start Night"; t.FontSize = 28; });
        // Sets the starting value without raising the slider's change event.
        El<Slider>("Volume", new Vector2(140, -45), new Vector2(240, 30), s => s.SetValueWithoutNotify(0.65f));
        El<Dropdown>("Quality", new Vector2(140, -105), new Vector2(240, 46), d => { d.Options.AddRange(["Élevée", "Moyenne", "Basse"]); });
        El<Image>("Accent", new Vector2(0, -175), new Vector2(560, 8), i => i.Color = new Color(0.9f, 0.3f, 0.2f));
    }

    static void BuildEffects(GameWorld world)
    {
        var sparks = world.CreateObject("Sparks", new Vector3(2f, 1.4f, 4f));
        sparks.AddComponent<ParticleEffect>(p =>
        {
            // At 80 sparks a second, each living 0.8 s, about 64 are alive once the effect has
            // settled.
            p.StartColor = new Color(1f, 0.7f, 0.3f); p.StartSize = 0.05f; p.StartSpeed = 2.5f; p.Lifetime = 0.8f;
            p.EmissionRate = 80f; p.PlayOnAwake = true;
        });
        var beam = world.CreateObject("Beam");
        var line = beam.AddComponent<LineRenderer>();
        var beamMat = Unlit(new Color(0.3f, 1f, 0.5f, 0.9f), "Beam").MakeTransparent(BlendMode.Additive);
        line.SharedMaterial = beamMat;
        line.Points.AddRange([new Vector3(-4f, 0.3f, 0.5f), new Vector3(-1f, 1.2f, 3f), new Vector3(3f, 2.2f, 6f)]);
        line.StartWidth = 0.06f; line.EndWidth = 0.02f;
    }

    // ---- helpers ----

    static Material Lit(Color c, string name, float smoothness = 0.3f)
    {
        // Makes a new material on each call; objects share one when the caller passes the same
        // instance on.
        var m = new Material(Material.Lit, name) { Color = c };
        m.Smoothness = smoothness;
        return m;
    }

    static Material Unlit(Color c, string name) => new(Material.Unlit, name) { Color = c };

    static Material Emissive(Color c, float strength)
    {
        var m = new Material(Material.Unlit, "Bulb") { Color = c };
        m.EnableKeyword(Material.EmissionKeyword);
        // The strength may lift channels above 1: a red of 1 at 1.5 becomes 1.5, brighter than the
        // base colour.
        m.SetColor(Material.EmissionColorProperty, c * strength);
        return m;
    }

    static SceneObject Box(GameWorld world, string name, Vector3 pos, Vector3 size, Material mat) =>
        Shape(world, name, PrimitiveType.Cube, pos, size, mat);

    /// <summary>
    /// Adds a mesh filter and a renderer but no collider, so these objects are purely visual. With
    /// a parent given, pos and scale are relative to it, which the monitor screens and the bulbs
    /// depend on.
    /// </summary>
    static SceneObject Shape(GameWorld world, string name, PrimitiveType type, Vector3 pos, Vector3 scale, Material mat, Transform? parent = null)
    {
        var o = world.CreateObject(name, pos, parent);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>(f => f.Mesh = Primitives.Get(type));
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = mat);
        return o;
    }
}

/// <summary>Turns a showcase prop slowly so motion is visible.</summary>
public sealed class ShowcaseSpinner : Behaviour
{
    public float degreesPerSecond = 45f;

    /// <summary>
    /// Scaling by the frame time keeps the speed independent of the frame rate: at 45 degrees a
    /// second a full turn takes 8 seconds.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f));
}
