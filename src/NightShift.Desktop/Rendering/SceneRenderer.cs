using System.Numerics;
using NightShift.Host;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NightShift.Desktop.Rendering;

/// <summary>
/// Draws a world's render data with raylib. The world is left-handed (+Z forward); GL is right-handed,
/// so the view matrix mirrors Z and meshes are uploaded with their corners swapped to keep culling right.
/// A frame: video frames, canvases, cameras into render textures (with their own passes), the head
/// camera into an off-screen target, then the post-processing chain and the screen overlays.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    struct DrawItem
    {
        public Renderer Renderer;
        public NightShift.Host.Material Material;
        public NightShift.Host.Mesh? Mesh;
        public Canvas? Canvas;
        public Matrix4x4 Model;
        public Vector3 BoundsMin, BoundsMax;
        public float Distance;
        public int Queue;
        public ulong LightSet;
        public bool HasLightSet;
    }

    sealed class ItemComparer(bool backToFront) : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            return backToFront ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        }
    }

    /// <summary>One compiled variant of the mesh shader with its uniform locations.</summary>
    sealed class MeshProgram
    {
        public RL.Shader Shader;
        public RL.Material Material;
        public int Base, Emission, Surface, ViewPos, Ambient, Fog, LightPos, LightDir, LightColor, LightCone;
        public int Mvp, Sampler, ModelAttribute, ColorAttribute, EmissionAttribute, VertexColorAttribute;
        public GradeLocations Grade;
        public int CameraPass = -1;
    }

    readonly Logger log;
    readonly GpuResources gpu;
    readonly Dictionary<int, MeshProgram> meshPrograms = new();
    readonly List<MeshProgram> programs = new();
    readonly Fonts fonts;
    readonly CanvasPainter canvases;
    RL.Shader skyShader, postShader, retroShader, vertexColorShader;
    GradeLocations skyGrade, vertexColorGrade;
    int locSkyRes, locSkyRight, locSkyUp, locSkyFwd, locSkyTan, locSkyHorizon, locSkyZenith, locSkyFog;
    int locPostRes, locPostFilter, locPostAdjust, locPostEffects, locPostVignette;
    int locRetroRes, locRetroParams, locRetroParams2;
    RL.RenderTexture2D sceneTarget, passTarget, tempTarget;
    readonly RL.RenderTexture2D[] history = new RL.RenderTexture2D[2];
    int historyIndex;
    bool historyValid;
    readonly Dictionary<RenderTexture, (RL.RenderTexture2D A, RL.RenderTexture2D B)> cameraScratch = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<VideoPlayer, NightShift.Host.Texture2D> videoFrames = new(ReferenceEqualityComparer.Instance);
    readonly List<DrawItem> opaque = new(), transparent = new(), onTop = new();

    /// <summary>
    /// What each copy in an instanced draw carries: its matrix, colour, and glow with gloss. Our row-vector
    /// matrix laid out row by row is the column-vector matrix GL wants, read column by column.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct Instance
    {
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector4 Emission; // rgb glow, w smoothness
    }

    /// <summary>
    /// What materials must share to be drawn in one call: everything but their colour, glow and gloss
    /// (gloss only within the same side of the highlight threshold, which picks the program).
    /// </summary>
    readonly record struct MaterialKind(string Shader, NightShift.Host.Texture? Texture, bool Glossy, bool DepthWrite, bool DoubleSided, int Queue)
    {
        public static MaterialKind Of(NightShift.Host.Material m) =>
            new(m.Shader, m.MainTexture, m.Smoothness >= GlossyFrom, m.DepthWrite, m.DoubleSided, m.RenderQueue);
    }

    /// <summary>Smoothness from which a lit material shows highlights.</summary>
    const float GlossyFrom = 0.4f;

    sealed class Batch
    {
        public DrawItem First;
        public Instance[] Instances = new Instance[16];
        public int Count;
        public Vector3 Min, Max;
        public float MinDistance;
    }
    readonly Dictionary<(MaterialKind, NightShift.Host.Mesh, bool, ulong), Batch> batchMap = new();
    readonly List<Batch> batches = new();
    readonly Instance[] single = new Instance[1];
    static readonly Comparison<Batch> batchOrder = (a, b) =>
        a.First.Queue != b.First.Queue ? a.First.Queue.CompareTo(b.First.Queue) : a.MinDistance.CompareTo(b.MinDistance);
    readonly ItemComparer frontToBack = new(false), backToFront = new(true);
    readonly Vector4[] lightPos = new Vector4[LightsPerDraw], lightDir = new Vector4[LightsPerDraw];
    readonly Vector4[] lightColor = new Vector4[LightsPerDraw], lightCone = new Vector4[LightsPerDraw];
    readonly List<(Light Light, float Score)> lightPick = new();
    readonly NightShift.Host.Material fallbackMaterial;
    readonly NightShift.Host.Mesh quad = Primitives.Quad(), fallbackMesh = Primitives.Box(new Vector3(0.3f));
    float time;
    float pixelsPerUnitAtOneMetre;
    // Small or far primitives swap to coarser copies: vertex work runs on one core under software GL.
    readonly Dictionary<NightShift.Host.Mesh, NightShift.Host.Mesh> coarse = new(ReferenceEqualityComparer.Instance)
    {
        [Primitives.Get(PrimitiveType.Sphere)] = Primitives.Sphere(0.5f, 12, 8),
        [Primitives.Get(PrimitiveType.Capsule)] = Primitives.Capsule(0.5f, 2f, 12, 3),
        [Primitives.Get(PrimitiveType.Cylinder)] = Primitives.Cylinder(0.5f, 2f, 12),
    };
    readonly Dictionary<NightShift.Host.Mesh, NightShift.Host.Mesh> tiny = new(ReferenceEqualityComparer.Instance)
    {
        [Primitives.Get(PrimitiveType.Sphere)] = Primitives.Sphere(0.5f, 7, 4),
        [Primitives.Get(PrimitiveType.Capsule)] = Primitives.Capsule(0.5f, 2f, 7, 1),
        [Primitives.Get(PrimitiveType.Cylinder)] = Primitives.Cylinder(0.5f, 2f, 7),
    };
    // Profiling aid: NIGHTSHIFT_SKIP=sky,lights,opaque,direct,faint,... leaves stages out to see what they cost.
    static readonly string[] skip = (Environment.GetEnvironmentVariable("NIGHTSHIFT_SKIP") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
    static bool Skip(string k) => skip.Length > 0 && Array.IndexOf(skip, k) >= 0;
    static readonly bool Instanced = !Skip("instancing");

    // Per-camera view state.
    Vector3 camPos, camFwd, camRight, camUp;
    float tanHalfV, aspect, farClip;

    /// <summary>Share of the window's width and height the 3D scene is drawn at (post-processing scales it up).</summary>
    public float RenderScale { get; }

    public SceneRenderer(Logger log, float renderScale = 1f)
    {
        this.log = log;
        RenderScale = Math.Clamp(renderScale, 0.25f, 1f);
        gpu = new GpuResources(log);
        fonts = new Fonts(gpu);
        canvases = new CanvasPainter(gpu, fonts);
        fallbackMaterial = new NightShift.Host.Material(NightShift.Host.Material.Unlit, "Missing") { Color = new NightShift.Host.Color(1f, 0f, 1f, 1f) };
        LoadShaders();
    }

    /// <summary>Measures text as canvases draw it (pixels at a font size).</summary>
    public float MeasureText(string text, float fontSize, bool bold = false) =>
        fonts.Measure(text, new TextRun(text, NightShift.Host.Color.White, bold, false, false), fontSize);

    RL.Shader Load(string vs, string fs, string name)
    {
        var s = LoadShaderFromMemory(vs, fs);
        if (!IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            log.Error($"Renderer: shader '{name}' failed to compile; drawing falls back to raylib's default shader.");
        return s;
    }

    RL.Shader[] postVariants = [];
    int[][] postLocs = [];

    /// <summary>
    /// A mesh shader variant: bit 0 lit, bit 1 glossy highlights, bit 2 textured, then the light mix as
    /// <see cref="LoadLights"/> places it (bits 3–5 the number of lights, bit 6 a moon first, bits 7–9 the point lights after it).
    /// </summary>
    MeshProgram MeshVariant(int key)
    {
        if (meshPrograms.TryGetValue(key, out var p)) return p;
        bool lit = (key & 1) != 0, spec = lit && (key & 2) != 0, textured = (key & 4) != 0;
        var fragment = ShaderSources.MeshFragmentVariant(lit, spec, textured, (key >> 3) & 7, (key >> 6) & 1, (key >> 7) & 7);
        var sh = Load(ShaderSources.MeshVertexVariant(Instanced), fragment, "mesh");
        int L(string n) => GetShaderLocation(sh, n);
        p = new MeshProgram
        {
            Shader = sh,
            Base = L("baseColor"), Emission = L("emission"), Surface = L("surface"), ViewPos = L("viewPos"),
            Ambient = L("ambient"), Fog = L("fog"), LightPos = L("lightPos"),
            LightDir = L("lightDir"), LightColor = L("lightColor"), LightCone = L("lightCone"),
            Grade = GradeLocations.Of(sh),
        };
        // Instanced draws read each object's matrix, colour and glow from these attributes.
        sh.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = Instanced ? GetShaderLocationAttrib(sh, "instanceTransform") : L("matModel");
        p.Mvp = sh.Locs[(int)RL.ShaderLocationIndex.MatrixMvp];
        p.Sampler = sh.Locs[(int)RL.ShaderLocationIndex.MapAlbedo];
        p.ModelAttribute = GetShaderLocationAttrib(sh, "instanceTransform");
        p.ColorAttribute = GetShaderLocationAttrib(sh, "instanceColor");
        p.EmissionAttribute = GetShaderLocationAttrib(sh, "instanceEmission");
        p.VertexColorAttribute = sh.Locs[(int)RL.ShaderLocationIndex.VertexColor];
        p.Material = LoadMaterialDefault();
        p.Material.Shader = sh;
        SetGrade(sh, p.Grade, sceneGrade);
        meshPrograms[key] = p;
        programs.Add(p);
        return p;
    }

    void LoadShaders()
    {
        int L(RL.Shader s, string n) => GetShaderLocation(s, n);
        // Every variant is compiled up front: compiling one mid-game would stall a frame.
        MeshVariant(0); MeshVariant(4);
        for (int lights = 0; lights <= LightsPerDraw; lights++)
            for (int moons = 0; moons <= Math.Min(1, lights); moons++)
                for (int points = 0; points <= lights - moons; points++)
                    foreach (int kind in (ReadOnlySpan<int>)[1, 3, 5, 7]) MeshVariant(kind | LightMix(lights, moons, points));
        // Post-processing variants: bit 0 chromatic aberration, bit 1 motion blur, bit 2 scaled-up scene.
        postVariants = new RL.Shader[8];
        postLocs = new int[8][];
        for (int v = 0; v < 8; v++)
        {
            var sh = postVariants[v] = Load(ShaderSources.FullscreenVertex, ShaderSources.PostFragmentVariant((v & 4) != 0, (v & 1) != 0, (v & 2) != 0), "post");
            postLocs[v] = [L(sh, "resolution"), L(sh, "colorFilter"), L(sh, "adjust"), L(sh, "effects"), L(sh, "vignetteColor"), L(sh, "blur"), L(sh, "previous")];
        }

        skyShader = Load(ShaderSources.FullscreenVertex, ShaderSources.SkyFragment, "sky");
        locSkyRes = L(skyShader, "resolution"); locSkyRight = L(skyShader, "camRight"); locSkyUp = L(skyShader, "camUp");
        locSkyFwd = L(skyShader, "camForward"); locSkyTan = L(skyShader, "tanHalf"); locSkyHorizon = L(skyShader, "horizon");
        locSkyZenith = L(skyShader, "zenith"); locSkyFog = L(skyShader, "fog");



        skyGrade = GradeLocations.Of(skyShader);
        vertexColorShader = Load(ShaderSources.FullscreenVertex, ShaderSources.VertexColorFragment, "vertex colour");
        vertexColorGrade = GradeLocations.Of(vertexColorShader);

        retroShader = Load(ShaderSources.FullscreenVertex, ShaderSources.RetroFragment, "retro filter");
        locRetroRes = L(retroShader, "resolution"); locRetroParams = L(retroShader, "params"); locRetroParams2 = L(retroShader, "params2");
    }

    static void Ensure(ref RL.RenderTexture2D rt, int w, int h)
    {
        if (rt.Id != 0 && rt.Texture.Width == w && rt.Texture.Height == h) return;
        if (rt.Id != 0) UnloadRenderTexture(rt);
        rt = LoadRenderTexture(w, h);
        SetTextureWrap(rt.Texture, RL.TextureWrap.Clamp);
        SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Draws everything off-screen, then composes the head camera's image onto the screen (call between BeginDrawing and EndDrawing).</summary>
    public void Render(GameWorld world, int width, int height, float deltaSeconds)
    {
        time += deltaSeconds;
        var rw = world.GetSystem<RenderWorld>();
        var ui = world.GetSystem<UiSystem>();

        // The post-processing volume is read once a frame: the light cut-off, the scene's grade and the post pass share it.
        var profile = Skip("post") ? null : rw.GlobalVolume?.Profile;
        var post = PostSettings.Of(profile);
        float gain = MathF.Max(post.Filter.X, MathF.Max(post.Filter.Y, post.Filter.Z)) * MathF.Pow(2f, post.Exposure) * MathF.Max(1f, 1f + post.Saturation / 100f);
        faintestLight = Skip("faint") ? 0f : 0.5f / 255f / MathF.Max(gain, 1e-3f);

        Profiler.Mark("begin drawing");
        UpdateVideos(rw);
        Profiler.Mark("video");
        canvases.Prune(ui);
        if (!Skip("canvas")) canvases.PaintAll(ui);
        Profiler.Mark("canvas");

        var cams = rw.Cameras;
        // Cameras into textures (security feeds) run at a security camera's 15 frames a second, and never
        // two frames running: the monitor looks the same and the scene is drawn twice far less often.
        feedClock += deltaSeconds;
        bool feedFrame = feedClock >= FeedInterval && !feedDrawnLastFrame;
        if (feedFrame) feedClock = MathF.Min(feedClock - FeedInterval, FeedInterval);
        feedDrawnLastFrame = feedFrame;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture is not RenderTexture target || !cam.IsActiveAndEnabled || cam.IsMain || Skip("rt")) continue;
            if (!feedFrame && target.Version > 0) continue;
            // A feed the head camera did not show last frame keeps its last picture (its screen is out of sight).
            if (target.Version > 0 && headCameraLooked && !feedsShown.Contains(target)) continue;
            var rt = gpu.GetRenderTexture(target);
            if (cam.PostPasses.Count == 0) DrawCamera(rw, ui, cam, rt, target.Width, target.Height);
            else
            {
                // A lone retro filter shows one colour per cell of pixels: the camera need draw no more.
                int cell = cam.PostPasses is [{ Shader: RetroFilter.ShaderName } retro] ? Math.Clamp((int)retro.GetFloat(RetroFilter.PixelSize, 3f), 1, 16) : 1;
                int dw = Math.Max(1, target.Width / cell), dh = Math.Max(1, target.Height / cell);
                cameraScratch.TryGetValue(target, out var scratch);
                Ensure(ref scratch.A, dw, dh);
                Ensure(ref scratch.B, target.Width, target.Height);
                cameraScratch[target] = scratch;
                DrawCamera(rw, ui, cam, scratch.A, dw, dh);
                RunPasses(cam.PostPasses, scratch.A, scratch.B, rt);
            }
            target.MarkRendered();
        }

        Profiler.Mark("rt cameras");
        int sw = Math.Max(1, (int)MathF.Round(width * RenderScale)), sh = Math.Max(1, (int)MathF.Round(height * RenderScale));
        var main = rw.MainCamera;
        var blur = profile?.Get<MotionBlur>();
        bool blurring = blur is { Active: true } && blur.Intensity > 0f && !Skip("blur");
        // Fringes narrower than a pixel at the screen's edge cannot be seen: those frames skip the extra taps.
        bool chroma = profile?.Get<ChromaticAberration>() is { Active: true } ch && ch.Intensity * 0.5f * 0.025f * sw >= 1f;
        bool direct = main != null && main.PostPasses.Count == 0 && RenderScale >= 1f && !blurring && !chroma && !Skip("direct");

        if (direct)
        {
            // The head camera draws straight onto the screen, graded by its own shaders.
            sceneGrade = GradeOf(post, width, height);
            if (!Skip("main")) DrawCamera(rw, ui, main!, null, width, height);
            sceneGrade = Grade.None(width, height, time);
            historyValid = false;
            Profiler.Mark("main camera");
        }
        else
        {
            historyValid &= history[0].Texture.Width == sw && history[0].Texture.Height == sh;
            Ensure(ref history[0], sw, sh);
            Ensure(ref history[1], sw, sh);
            sceneTarget = history[historyIndex];
            if (main == null)
            {
                gpu.WarnOnce("nocamera", "Renderer: the scene has no main camera; nothing is drawn.");
                BeginTextureMode(sceneTarget);
                ClearBackground(new RL.Color(0, 0, 0, 255));
                EndTextureMode();
            }
            else if (!Skip("main")) DrawCamera(rw, ui, main, sceneTarget, sw, sh);

            Profiler.Mark("main camera");
            var image = sceneTarget;
            if (main != null && main.PostPasses.Count > 0)
            {
                Ensure(ref passTarget, sw, sh);
                Ensure(ref tempTarget, sw, sh);
                RunPasses(main.PostPasses, sceneTarget, tempTarget, passTarget);
                image = passTarget;
            }

            // Motion blur mixes in the previous frame, so the head camera's targets alternate.
            float blurAmount = blurring && historyValid ? Math.Clamp(blur!.Intensity, 0f, 1f) * 0.6f : 0f;
            var previous = history[1 - historyIndex];
            Profiler.Mark("passes+blur");
            // Compose onto the screen through the post-processing pass.
            ClearBackground(new RL.Color(0, 0, 0, 255));
            Rlgl.DisableDepthTest();
            int variant = (RenderScale < 1f ? 4 : 0) | (chroma ? 1 : 0) | (blurAmount > 0f ? 2 : 0);
            postShader = postVariants[variant];
            var locs = postLocs[variant];
            locPostRes = locs[0]; locPostFilter = locs[1]; locPostAdjust = locs[2]; locPostEffects = locs[3]; locPostVignette = locs[4];
            BeginShaderMode(postShader);
            SetPostUniforms(post, width, height);
            SetShaderValue(postShader, locs[5], blurAmount, RL.ShaderUniformDataType.Float);
            if (blurAmount > 0f) SetShaderValueTexture(postShader, locs[6], previous.Texture);
            DrawFullscreen(image.Texture, width, height);
            EndShaderMode();
            historyIndex = 1 - historyIndex;
            historyValid = true;
        }

        foreach (var o in rw.Overlays)
        {
            if (!o.Enabled || o.Color.A <= 0f) continue;
            if (o.Texture is RenderTexture overlayFeed) feedsSeen.Add(overlayFeed);
            if (o.Texture != null && gpu.TryGetTexture(o.Texture, out var tex))
                DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(0, 0, width, height), Vector2.Zero, 0f, CanvasPainter.ToRl(o.Color));
            else DrawRectangle(0, 0, width, height, CanvasPainter.ToRl(o.Color));
        }
        Rlgl.DrawRenderBatchActive();
        // Next frame draws the feeds seen in this one (all of them if no head camera looked).
        (feedsShown, feedsSeen) = (feedsSeen, feedsShown);
        feedsSeen.Clear();
        headCameraLooked = main != null && !Skip("main");
        Profiler.Mark("post+overlays");
    }

    static void DrawFullscreen(RL.Texture2D tex, int w, int h) =>
        DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0f, RL.Color.White);

    /// <summary>What the post-processing volume asks of the frame, read once for either way of applying it.</summary>
    readonly record struct PostSettings(Vector3 Filter, float Exposure, float Saturation, float Grain, float Chroma, float Vignette, Vector3 VignetteColor)
    {
        public static PostSettings Of(PostProcessProfile? p)
        {
            var s = new PostSettings(Vector3.One, 0f, 0f, 0f, 0f, 0f, Vector3.Zero);
            if (p == null) return s;
            if (p.Get<ColorAdjustments>() is { Active: true } ca)
                s = s with { Filter = new Vector3(ca.ColorFilter.R, ca.ColorFilter.G, ca.ColorFilter.B), Exposure = ca.PostExposure, Saturation = ca.Saturation };
            if (p.Get<FilmGrain>() is { Active: true } fg) s = s with { Grain = fg.Intensity };
            if (p.Get<ChromaticAberration>() is { Active: true } chr) s = s with { Chroma = chr.Intensity };
            if (p.Get<Vignette>() is { Active: true } vig) s = s with { Vignette = vig.Intensity, VignetteColor = new Vector3(vig.Color.R, vig.Color.G, vig.Color.B) };
            return s;
        }
    }

    void SetPostUniforms(in PostSettings s, int w, int h)
    {
        SetShaderValue(postShader, locPostRes, new Vector2(w, h), RL.ShaderUniformDataType.Vec2);
        SetShaderValue(postShader, locPostFilter, new Vector4(s.Filter, 1f), RL.ShaderUniformDataType.Vec4);
        SetShaderValue(postShader, locPostAdjust, new Vector4(s.Exposure, s.Saturation, 0, 0), RL.ShaderUniformDataType.Vec4);
        SetShaderValue(postShader, locPostEffects, new Vector4(s.Grain, s.Chroma, s.Vignette, time), RL.ShaderUniformDataType.Vec4);
        SetShaderValue(postShader, locPostVignette, new Vector4(s.VignetteColor, 1f), RL.ShaderUniformDataType.Vec4);
    }

    /// <summary>The colour grade the scene's shaders apply when they draw straight onto the screen.</summary>
    readonly record struct Grade(Vector4 Filter, Vector4 Effects, Vector4 Vignette, Vector2 Resolution)
    {
        public static Grade None(int w, int h, float time) =>
            new(Vector4.One, new Vector4(1f, 0f, 0f, time), new Vector4(0f, 0f, 0f, w / (float)Math.Max(1, h)), new Vector2(w, h));
    }

    Grade sceneGrade = Grade.None(1, 1, 0f);

    Grade GradeOf(in PostSettings s, int w, int h)
    {
        return new Grade(new Vector4(s.Filter * MathF.Pow(2f, s.Exposure), 1f), new Vector4(1f + s.Saturation / 100f, s.Grain, s.Vignette, time),
            new Vector4(s.VignetteColor, w / (float)Math.Max(1, h)), new Vector2(w, h));
    }

    /// <summary>Locations of the grade uniforms in one shader.</summary>
    readonly record struct GradeLocations(int Filter, int Effects, int Vignette, int Resolution)
    {
        public static GradeLocations Of(RL.Shader s) => new(GetShaderLocation(s, "gradeFilter"), GetShaderLocation(s, "gradeEffects"),
            GetShaderLocation(s, "gradeVignette"), GetShaderLocation(s, "gradeResolution"));
    }

    static void SetGrade(RL.Shader s, GradeLocations at, in Grade g)
    {
        SetShaderValue(s, at.Filter, g.Filter, RL.ShaderUniformDataType.Vec4);
        SetShaderValue(s, at.Effects, g.Effects, RL.ShaderUniformDataType.Vec4);
        SetShaderValue(s, at.Vignette, g.Vignette, RL.ShaderUniformDataType.Vec4);
        SetShaderValue(s, at.Resolution, g.Resolution, RL.ShaderUniformDataType.Vec2);
    }

    /// <summary>Runs full-screen material passes from <paramref name="source"/> to <paramref name="destination"/>.</summary>
    void RunPasses(List<NightShift.Host.Material> passes, RL.RenderTexture2D source, RL.RenderTexture2D temp, RL.RenderTexture2D destination)
    {
        int w = destination.Texture.Width, h = destination.Texture.Height;
        var src = source;
        for (int i = 0; i < passes.Count; i++)
        {
            var dst = i == passes.Count - 1 ? destination : (src.Id == temp.Id ? source : temp);
            var m = passes[i];
            BeginTextureMode(dst);
            if (m != null && m.Shader == RetroFilter.ShaderName)
            {
                BeginShaderMode(retroShader);
                SetShaderValue(retroShader, locRetroRes, new Vector2(w, h), RL.ShaderUniformDataType.Vec2);
                SetShaderValue(retroShader, locRetroParams, new Vector4(m.GetFloat(RetroFilter.PixelSize, 3f), m.GetFloat(RetroFilter.ColorSteps, 16f),
                    m.GetFloat(RetroFilter.Scanlines, 0.3f), m.GetFloat(RetroFilter.Noise, 0.1f)), RL.ShaderUniformDataType.Vec4);
                SetShaderValue(retroShader, locRetroParams2, new Vector4(m.GetFloat(RetroFilter.Monochrome, 0f), time, m.GetFloat(RetroFilter.Gain, 1f), 0), RL.ShaderUniformDataType.Vec4);
                DrawFullscreen(src.Texture, w, h);
                EndShaderMode();
            }
            else
            {
                if (m == null || m.Shader != NightShift.Host.Material.Unlit)
                    gpu.WarnOnce("pass:" + m?.Shader, $"Renderer: full-screen pass shader '{m?.Shader ?? "(none)"}' is unknown; the image passes through unchanged.");
                DrawFullscreen(src.Texture, w, h);
            }
            EndTextureMode();
            src = dst;
        }
    }

    void UpdateVideos(RenderWorld rw)
    {
        foreach (var v in rw.VideoPlayers)
        {
            if (!v.IsActiveAndEnabled || !v.IsPlaying || v.TargetTexture is not RenderTexture target || v.FrameSource == null) continue;
            if (!videoFrames.TryGetValue(v, out var frame) || frame.Width != target.Width || frame.Height != target.Height)
                videoFrames[v] = frame = new NightShift.Host.Texture2D(target.Width, target.Height, "Video Frame");
            try { v.FrameSource(frame, v.PlaybackTime); }
            catch (Exception e)
            {
                gpu.WarnOnce("video:" + v.Name, $"Renderer: video frame source of '{v.Name}' failed: {e.Message}");
                continue;
            }
            gpu.UploadInto(target, frame);
            target.MarkRendered();
        }
    }

    // ---------------------------------------------------------------- one camera

    /// <summary>Draws one camera's view into a render texture, or onto the screen when <paramref name="target"/> is null.</summary>
    void DrawCamera(RenderWorld rw, UiSystem ui, NightShift.Host.Camera cam, RL.RenderTexture2D? target, int w, int h)
    {
        var t = cam.Transform;
        camPos = t.Position; camFwd = t.Forward; camRight = t.Right; camUp = t.Up;
        aspect = w / (float)Math.Max(1, h);
        tanHalfV = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f);
        farClip = cam.FarClip;
        pixelsPerUnitAtOneMetre = h * 0.5f / tanHalfV;
        // On a small picture (a security feed) a surface's own lights would not show; sharing its batch's saves draws.
        ownLightsShow = h >= OwnLightsMinHeight;

        if (target is RL.RenderTexture2D rt) BeginTextureMode(rt);
        var bg = cam.BackgroundColor;
        ClearBackground(CanvasPainter.ToRl(bg with { A = 1f }));
        // Matrices: our row-vector world, mirrored in Z into GL's right-handed view; raylib wants them transposed.
        var view = Matrix4x4.CreateScale(1f, 1f, -1f)
            * Matrix4x4.CreateLookAt(Mirror(camPos), Mirror(camPos + camFwd), Mirror(camUp));
        var proj = Raylib_cs.Raymath.MatrixPerspective(2f * MathF.Atan(tanHalfV), aspect, Math.Max(0.001f, cam.NearClip), Math.Max(cam.NearClip + 0.01f, cam.FarClip));
        BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, RL.CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        SetFrameUniforms(rw);
        Profiler.Mark(cam.IsMain ? "sky+clear" : "feed sky+clear");
        Collect(rw, ui, cam.CullingMask, cam.IsMain ? feedsSeen : null);
        Profiler.Mark(cam.IsMain ? "collect" : "feed collect");

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        if (cam.IsMain) Profiler.BeginSamples();
        if (!Skip("opaque")) DrawOpaqueBatched(rw);
        if (cam.IsMain) Profiler.EndSamples();
        if (cam.Clear == CameraClear.Skybox && rw.SkyMaterial is NightShift.Host.Material sky && !Skip("sky"))
        {
            DrawSky(rw, sky, w, h);
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        }
        Profiler.Mark(cam.IsMain ? "opaque" : "feed opaque");
        if (!Skip("transparent")) for (int i = 0; i < transparent.Count; i++) DrawItemNow(transparent[i], rw);
        Profiler.Mark(cam.IsMain ? "transparent" : "feed transparent");
        DrawParticles(rw, cam.CullingMask);
        if (onTop.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            for (int i = 0; i < onTop.Count; i++) DrawItemNow(onTop[i], rw);
            Rlgl.EnableDepthTest();
        }
        Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        if (target != null) EndTextureMode();
    }

    /// <summary>
    /// The sky, drawn after opaque geometry as a full-screen quad at the far plane so that only
    /// uncovered pixels run its shader.
    /// </summary>
    void DrawSky(RenderWorld rw, NightShift.Host.Material sky, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(skyShader);
        SetShaderValue(skyShader, locSkyRes, new Vector2(w, h), RL.ShaderUniformDataType.Vec2);
        SetShaderValue(skyShader, locSkyRight, camRight, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(skyShader, locSkyUp, camUp, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(skyShader, locSkyFwd, camFwd, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(skyShader, locSkyTan, new Vector2(tanHalfV * aspect, tanHalfV), RL.ShaderUniformDataType.Vec2);
        SetShaderValue(skyShader, locSkyHorizon, ToVec4(sky.GetColor(Sky.HorizonColor)), RL.ShaderUniformDataType.Vec4);
        SetShaderValue(skyShader, locSkyZenith, ToVec4(sky.GetColor(Sky.ZenithColor)), RL.ShaderUniformDataType.Vec4);
        SetShaderValue(skyShader, locSkyFog, FogVector(rw), RL.ShaderUniformDataType.Vec4);
        const float z = 0.9999f;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)RL.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, z);
        Rlgl.End();
        EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
    static Vector4 ToVec4(NightShift.Host.Color c) => new(c.R, c.G, c.B, c.A);
    static Vector4 FogVector(RenderWorld rw) => new(rw.FogColor.R, rw.FogColor.G, rw.FogColor.B, MathF.Max(0f, rw.FogDensity));

    // The frame's lights; each draw uploads the ones that reach it.
    readonly Light[] frameLights = new Light[64]; // light sets are 64-bit masks over this list
    int frameLightCount;
    readonly Vector4[] fPos = new Vector4[64], fDir = new Vector4[64], fColor = new Vector4[64], fCone = new Vector4[64];
    readonly float[] fRange = new float[64], fCosOuter = new float[64];
    readonly int[] fType = new int[64];
    // Nearest first (relative to range), the moon before all: if a scene had more lights than fit, the far ones go.
    static readonly Comparison<(Light Light, float Score)> lightOrder = (x, y) => x.Score.CompareTo(y.Score);
    static int Rank(LightType t) => t switch { LightType.Point => 0, LightType.Spot => 1, _ => 2 };

    int cameraPass;
    Vector3 frameAmbient;
    Vector4 frameFog;

    /// <summary>A program's per-camera uniforms, set the first time the camera draws with it.</summary>
    void UseProgram(MeshProgram p)
    {
        if (p.CameraPass == cameraPass) return;
        p.CameraPass = cameraPass;
        SetGrade(p.Shader, p.Grade, sceneGrade);
        SetShaderValue(p.Shader, p.ViewPos, camPos, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Ambient, frameAmbient, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Fog, frameFog, RL.ShaderUniformDataType.Vec4);
    }

    void SetFrameUniforms(RenderWorld rw)
    {
        var a = rw.AmbientLight;
        SetGrade(skyShader, skyGrade, sceneGrade);
        SetGrade(vertexColorShader, vertexColorGrade, sceneGrade);
        frameAmbient = new Vector3(a.R, a.G, a.B);
        frameFog = FogVector(rw);
        cameraPass++; // programs take this camera's uniforms when first used in it

        lightPick.Clear();
        foreach (var l in rw.Lights)
        {
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            float score = l.Type == LightType.Directional ? -1f : Vector3.Distance(l.Transform.Position, camPos) / MathF.Max(0.01f, l.Range);
            if (l.Type != LightType.Directional && score > 1f + farClip / MathF.Max(0.01f, l.Range)) continue;
            lightPick.Add((l, score));
        }
        lightPick.Sort(lightOrder);
        frameLightCount = Math.Min(lightPick.Count, frameLights.Length);
        for (int i = 0; i < frameLightCount; i++)
        {
            var l = lightPick[i].Light;
            frameLights[i] = l;
            fType[i] = Rank(l.Type);
            float range = MathF.Max(0.01f, l.Range);
            Vector3 forward = l.Transform.Forward;
            fColor[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, 1f);
            fRange[i] = range;
            fCosOuter[i] = -1f;
            if (l.Type == LightType.Directional)
            {
                fPos[i] = new Vector4(-forward, 0f);
                fDir[i] = Vector4.Zero;
                fCone[i] = new Vector4(0f, 1f, 0f, 0f);
                continue;
            }
            fPos[i] = new Vector4(l.Transform.Position, 1f);
            // The shader takes the cone along the direction towards the light: the spot's axis reversed.
            fDir[i] = new Vector4(-forward, 0f);
            fCone[i] = new Vector4(0f, 1f, 1f / (range * range), 0f);
            if (l.Type == LightType.Spot)
            {
                float outer = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
                float inner = MathF.Cos(Math.Clamp(MathF.Min(l.InnerSpotAngle, l.SpotAngle - 0.5f), 0f, 179f) * 0.5f * MathUtil.Deg2Rad);
                float scale = 1f / MathF.Max(1e-4f, inner - outer);
                fCone[i] = new Vector4(scale, -outer * scale, 1f / (range * range), 0f);
                fCosOuter[i] = outer;
            }
        }
    }

    /// <summary>Most lights any one object is lit by: the strongest where it stands win (software GL pays per pixel per light).</summary>
    public const int LightsPerDraw = 4;

    const float FeedInterval = 1f / 15f;
    float feedClock = FeedInterval;
    bool feedDrawnLastFrame;

    readonly int[] pick = new int[64];
    readonly float[] pickScore = new float[64];

    /// <summary>
    /// The lights that reach a box, as a set of this frame's light indices: the <see cref="LightsPerDraw"/>
    /// strongest there. A spot counts only if its cone meets the box's bounding sphere, so objects
    /// outside a beam are not shaded for it.
    /// </summary>
    ulong ChooseLights(Vector3 min, Vector3 max)
    {
        if (Skip("lights")) return 0;
        Vector3 center = (min + max) * 0.5f;
        float radius = Vector3.Distance(min, max) * 0.5f;
        int candidates = 0;
        for (int i = 0; i < frameLightCount; i++)
        {
            // A light's score is the most it can add to any pixel of the box: its colour faded as the shaders
            // fade it, where it first meets the box (moonlight does not fade). Lights that cannot change a
            // pixel by half a step of the screen's colour once graded are left out.
            float score = MathF.Max(fColor[i].X, MathF.Max(fColor[i].Y, fColor[i].Z));
            if (fType[i] != 2)
            {
                var c = new Vector3(fPos[i].X, fPos[i].Y, fPos[i].Z);
                float r = fRange[i];
                float d2 = Vector3.DistanceSquared(Vector3.Clamp(c, min, max), c);
                if (d2 > r * r) continue;
                if (fType[i] == 1 && !SphereMeetsCone(c, -new Vector3(fDir[i].X, fDir[i].Y, fDir[i].Z), fCosOuter[i], center, radius)) continue;
                score *= Falloff(d2 / (r * r));
            }
            if (score < faintestLight) continue;
            pick[candidates] = i;
            pickScore[candidates] = score;
            candidates++;
        }
        // Keep the strongest few (a partial selection sort over a handful of lights).
        int keep = Math.Min(candidates, LightsPerDraw);
        ulong set = 0;
        for (int a = 0; a < keep; a++)
        {
            int best = a;
            for (int b = a + 1; b < candidates; b++) if (pickScore[b] > pickScore[best]) best = b;
            (pick[a], pick[best]) = (pick[best], pick[a]);
            (pickScore[a], pickScore[best]) = (pickScore[best], pickScore[a]);
            set |= 1UL << pick[a];
        }
        return set;
    }

    /// <summary>How the shaders fade a light with the squared share of its range.</summary>
    static float Falloff(float x2)
    {
        x2 = MathF.Min(x2, 1f);
        float w = 1f - x2 * x2;
        return w * w / (1f + 25f * x2);
    }

    /// <summary>Least light worth a pixel's shading this frame: half a step of an 8-bit channel after the grade.</summary>
    float faintestLight = 0.5f / 255f;

    /// <summary>Objects larger than this across choose their own lights; smaller ones share their batch's.</summary>
    const float OwnLightsSize = 3f;
    /// <summary>Pictures at least this tall give large surfaces their own lights.</summary>
    const int OwnLightsMinHeight = 256;
    bool ownLightsShow = true;

    /// <summary>Does a sphere touch a cone (apex, unit axis, cosine of the half angle)? Range is tested by the caller.</summary>
    static bool SphereMeetsCone(Vector3 apex, Vector3 axis, float cosHalf, Vector3 center, float radius)
    {
        Vector3 v = center - apex;
        float lengthSq = v.LengthSquared();
        if (lengthSq <= radius * radius) return true;
        float along = Vector3.Dot(v, axis);
        float side = MathF.Sqrt(MathF.Max(0f, lengthSq - along * along));
        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - cosHalf * cosHalf));
        return cosHalf * side - along * sinHalf <= radius;
    }

    static int LightMix(int lights, int moons, int points) => (lights << 3) | (moons << 6) | (points << 7);

    /// <summary>
    /// Loads a light set into the upload arrays, a moon first, then point lights, then spots (and any
    /// further moon, which the spot's sum also lights rightly); returns the mix as in <see cref="MeshVariant"/>.
    /// </summary>
    int LoadLights(ulong set)
    {
        int n = 0, moon = -1, points = 0;
        for (int i = 0; i < frameLightCount && moon < 0; i++)
            if ((set >> i & 1) != 0 && fType[i] == 2) Place(moon = i);
        for (int i = 0; i < frameLightCount; i++)
            if ((set >> i & 1) != 0 && fType[i] == 0) { Place(i); points++; }
        for (int i = 0; i < frameLightCount; i++)
            if ((set >> i & 1) != 0 && fType[i] != 0 && i != moon) Place(i);
        pickedLights = n;
        return LightMix(n, moon >= 0 ? 1 : 0, points);

        void Place(int i)
        {
            lightPos[n] = fPos[i]; lightDir[n] = fDir[i]; lightColor[n] = fColor[i]; lightCone[n] = fCone[i];
            n++;
        }
    }

    int pickedLights;

    void UploadLights(MeshProgram p)
    {
        if (pickedLights == 0) return;
        SetShaderValueV(p.Shader, p.LightPos, lightPos, RL.ShaderUniformDataType.Vec4, pickedLights);
        SetShaderValueV(p.Shader, p.LightDir, lightDir, RL.ShaderUniformDataType.Vec4, pickedLights);
        SetShaderValueV(p.Shader, p.LightColor, lightColor, RL.ShaderUniformDataType.Vec4, pickedLights);
        SetShaderValueV(p.Shader, p.LightCone, lightCone, RL.ShaderUniformDataType.Vec4, pickedLights);
    }

    bool Visible(Bounds b)
    {
        Vector3 d = b.Center - camPos;
        float radius = b.Extents.Length();
        float z = Vector3.Dot(d, camFwd);
        if (z < -radius || z - radius > farClip) return false;
        float x = Vector3.Dot(d, camRight), y = Vector3.Dot(d, camUp);
        // Side planes of the frustum, with the sphere's radius as slack.
        float ty = tanHalfV, tx = tanHalfV * aspect;
        if (y - z * ty > radius * MathF.Sqrt(1 + ty * ty)) return false;
        if (-y - z * ty > radius * MathF.Sqrt(1 + ty * ty)) return false;
        if (x - z * tx > radius * MathF.Sqrt(1 + tx * tx)) return false;
        if (-x - z * tx > radius * MathF.Sqrt(1 + tx * tx)) return false;
        return true;
    }

    /// <summary>Feeds the head camera showed last frame (drawn this frame) and is showing now.</summary>
    HashSet<RenderTexture> feedsShown = new(ReferenceEqualityComparer.Instance), feedsSeen = new(ReferenceEqualityComparer.Instance);
    bool headCameraLooked;

    /// <summary>Gathers what the camera sees; <paramref name="feeds"/>, if given, collects the camera feeds among it.</summary>
    void Collect(RenderWorld rw, UiSystem ui, LayerMask mask, HashSet<RenderTexture>? feeds)
    {
        opaque.Clear(); transparent.Clear(); onTop.Clear();
        var list = rw.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || (mask.Value & (1 << r.SceneObject.Layer)) == 0) continue;
            NightShift.Host.Mesh? mesh = null;
            Matrix4x4 model;
            if (r is MeshRenderer mr)
            {
                mesh = mr.Mesh;
                if (mesh == null)
                {
                    gpu.WarnOnce("nomesh:" + r.SceneObject.Path, $"Renderer: '{r.SceneObject.Path}' has no mesh; a magenta box stands in.");
                    mesh = fallbackMesh;
                }
                model = r.Transform.LocalToWorldMatrix;
                var bounds = mesh == fallbackMesh ? new Bounds(r.Transform.Position, new Vector3(0.6f)) : r.Bounds;
                if (!Visible(bounds)) continue;
                if (coarse.TryGetValue(mesh, out var low) && !Skip("lod"))
                {
                    float pixels = bounds.Extents.Length() * pixelsPerUnitAtOneMetre / MathF.Max(0.01f, Vector3.Distance(bounds.Center, camPos));
                    if (pixels < 25f) mesh = tiny[mesh];
                    else if (pixels < 60f) mesh = low;
                }
            }
            else if (r is LineRenderer lr)
            {
                if (lr.Points.Count < 2 || !Visible(lr.Bounds)) continue;
                model = Matrix4x4.Identity;
            }
            else continue;

            var rb = r is MeshRenderer && mesh == fallbackMesh ? new Bounds(r.Transform.Position, new Vector3(0.6f)) : r.Bounds;
            float dist = Vector3.Distance(rb.Center, camPos);
            var mats = r.SharedMaterials;
            int count = Math.Max(1, mats.Length);
            for (int m = 0; m < count; m++)
            {
                var mat = m < mats.Length ? mats[m] : null;
                if (mat == null)
                {
                    if (r is LineRenderer) mat = null;
                    else gpu.WarnOnce("nomat:" + r.SceneObject.Path, $"Renderer: '{r.SceneObject.Path}' has no material; it is drawn magenta.");
                }
                if (mesh == fallbackMesh) mat = fallbackMaterial;
                var item = new DrawItem { Renderer = r, Material = mat ?? (r is LineRenderer ? fallbackLine : fallbackMaterial), Mesh = mesh, Model = model, Distance = dist,
                    BoundsMin = rb.Center - rb.Extents, BoundsMax = rb.Center + rb.Extents };
                item.Queue = item.Material.RenderQueue;
                if (feeds != null && item.Material.MainTexture is RenderTexture shown) feeds.Add(shown);
                if (r.DrawOnTop) onTop.Add(item);
                else if (item.Material.Surface == SurfaceType.Transparent || item.Queue >= 2500 || r is LineRenderer) transparent.Add(item);
                else opaque.Add(item);
            }
        }

        // Canvases are transparent quads on their objects.
        var cs = ui.Canvases;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.IsActiveAndEnabled || (mask.Value & (1 << c.SceneObject.Layer)) == 0) continue;
            var size = c.SizeInMetres;
            var model = Matrix4x4.CreateScale(size.X, size.Y, 1f) * c.Transform.LocalToWorldMatrix;
            var center = c.Transform.Position;
            if (!Visible(new Bounds(center, new Vector3(MathF.Max(size.X, size.Y) * MathF.Max(1f, c.Transform.LossyScale.X))))) continue;
            if (feeds != null) canvases.AddLiveTextures(c, feeds);
            transparent.Add(new DrawItem { Renderer = null!, Canvas = c, Material = canvasMaterial, Mesh = quad, Model = model,
                Distance = Vector3.Distance(center, camPos), Queue = 3000 + c.SortingOrder });
        }

        opaque.Sort(frontToBack);
        transparent.Sort(backToFront);
        onTop.Sort(backToFront);
    }

    readonly NightShift.Host.Material fallbackLine = new NightShift.Host.Material(NightShift.Host.Material.Unlit, "Line").MakeTransparent();
    readonly NightShift.Host.Material canvasMaterial = new NightShift.Host.Material(NightShift.Host.Material.Unlit, "Canvas").MakeTransparent();

    void ApplyState(NightShift.Host.Material m)
    {
        bool transparentSurface = m.Surface == SurfaceType.Transparent;
        Rlgl.SetBlendMode(!transparentSurface ? RL.BlendMode.Alpha : m.Blend switch
        {
            NightShift.Host.BlendMode.Additive => RL.BlendMode.Additive,
            NightShift.Host.BlendMode.Premultiply => RL.BlendMode.AlphaPremultiply,
            NightShift.Host.BlendMode.Multiply => RL.BlendMode.Multiplied,
            _ => RL.BlendMode.Alpha,
        });
        if (m.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
    }

    static Instance InstanceOf(in DrawItem item)
    {
        var m = item.Material;
        var color = item.Canvas != null ? NightShift.Host.Color.White : m.Color;
        var glow = item.Canvas == null && m.IsKeywordEnabled(NightShift.Host.Material.EmissionKeyword) ? m.GetColor(NightShift.Host.Material.EmissionColorProperty) : NightShift.Host.Color.Black;
        return new Instance { Model = item.Model, Color = ToVec4(color), Emission = new Vector4(glow.R, glow.G, glow.B, Math.Clamp(m.Smoothness, 0f, 1f)) };
    }

    void DrawItemNow(in DrawItem item, RenderWorld rw, Instance[]? instances = null, int count = 1)
    {
        var m = item.Material;
        if (item.Renderer is LineRenderer line) { DrawLine(line, m); return; }
        ApplyState(m);

        bool lit;
        if (item.Canvas != null) lit = false;
        else if (m.Shader == NightShift.Host.Material.Lit) lit = true;
        else if (m.Shader == NightShift.Host.Material.Unlit) lit = false;
        else
        {
            gpu.WarnOnce("shader:" + m.Shader, $"Renderer: shader '{m.Shader}' of material '{m.Name}' is unknown; it is drawn as Lit.");
            lit = true;
        }

        RL.Texture2D tex;
        bool textured = true;
        if (item.Canvas != null)
        {
            if (!canvases.TryGetTexture(item.Canvas, out tex)) return;
        }
        else if (m.MainTexture is not NightShift.Host.Texture t || !gpu.TryGetTexture(t, out tex))
        {
            tex = new RL.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            textured = false;
        }

        int lights = lit ? LoadLights(item.HasLightSet ? item.LightSet : ChooseLights(item.BoundsMin, item.BoundsMax)) : 0;
        if (!lit) pickedLights = 0;
        var prog = MeshVariant((lit ? 1 : 0) | (lit && m.Smoothness >= GlossyFrom ? 2 : 0) | (textured ? 4 : 0) | lights);
        UseProgram(prog);
        if (lit) UploadLights(prog);
        prog.Material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex;
        SetShaderValue(prog.Shader, prog.Surface, new Vector4(0f, 0f, item.Canvas != null ? 0f : 1f, textured ? 1f : 0f), RL.ShaderUniformDataType.Vec4);

        var mesh = item.Mesh ?? fallbackMesh;
        if (!gpu.TryGetMesh(mesh, out var gm)) return;
        // A mirrored object turns its triangles inside out.
        bool flip = item.Model.GetDeterminant() < 0f;
        if (flip) Rlgl.SetCullFace(0);
        if (instances == null) { single[0] = InstanceOf(item); instances = single; count = 1; }
        Profiler.Draw(count, mesh.TriangleCount, pickedLights);
        if (Instanced) DrawInstances(gm, prog, tex, instances, count);
        else
            for (int k = 0; k < count; k++)
            {
                SetShaderValue(prog.Shader, prog.Base, instances[k].Color, RL.ShaderUniformDataType.Vec4);
                SetShaderValue(prog.Shader, prog.Emission, instances[k].Emission, RL.ShaderUniformDataType.Vec4);
                DrawMesh(gm, prog.Material, Matrix4x4.Transpose(instances[k].Model));
            }
        if (flip) Rlgl.SetCullFace(1);
    }

    static readonly float[] white = [1f, 1f, 1f, 1f];

    /// <summary>
    /// Draws <paramref name="count"/> copies of a mesh in one call, each with its own matrix, colour and glow
    /// (raylib's instanced draw carries matrices only). The copies go in a buffer of their own, freed after the call.
    /// </summary>
    void DrawInstances(RL.Mesh mesh, MeshProgram p, RL.Texture2D tex, Instance[] instances, int count)
    {
        Rlgl.EnableShader(p.Shader.Id);
        // The shader places each copy in the world itself: mvp carries the camera only.
        var mvp = Raylib_cs.Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(p.Mvp, mvp);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex.Id);
        int slot = 0;
        if (p.Sampler >= 0) Rlgl.SetUniform(p.Sampler, &slot, (int)RL.ShaderUniformDataType.Int, 1);

        if (!Rlgl.EnableVertexArray(mesh.VaoId)) { Rlgl.DisableShader(); return; }
        uint buffer;
        fixed (Instance* data = instances) buffer = Rlgl.LoadVertexBuffer(data, count * sizeof(Instance), false);
        int stride = sizeof(Instance);
        for (int i = 0; i < 4; i++) InstanceAttribute(p.ModelAttribute + i, stride, i * 16);
        InstanceAttribute(p.ColorAttribute, stride, 64);
        InstanceAttribute(p.EmissionAttribute, stride, 80);
        // Meshes without vertex colours read white.
        if (p.VertexColorAttribute >= 0 && mesh.VboId[3] == 0)
            fixed (float* w = white) Rlgl.SetVertexAttributeDefault(p.VertexColorAttribute, w, (int)RL.ShaderAttributeDataType.Vec4, 4);

        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);

        // Leave the mesh's vertex array as it was, for its next draw.
        for (int i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(p.ModelAttribute + i));
        if (p.ColorAttribute >= 0) Rlgl.DisableVertexAttribute((uint)p.ColorAttribute);
        if (p.EmissionAttribute >= 0) Rlgl.DisableVertexAttribute((uint)p.EmissionAttribute);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.UnloadVertexBuffer(buffer);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static void InstanceAttribute(int location, int stride, int offset)
    {
        if (location < 0) return;
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, 4, 0x1406 /* GL_FLOAT */, false, stride, offset);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    /// <summary>Opaque items grouped by kind of material and mesh, each group in one instanced call, nearest groups first.</summary>
    void DrawOpaqueBatched(RenderWorld rw)
    {
        if (batchMap.Count > 2048) batchMap.Clear();
        batches.Clear();
        for (int i = 0; i < opaque.Count; i++)
        {
            var it = opaque[i];
            // Large surfaces cover many pixels, so each is lit only by the lights that reach it and batches
            // with those lit the same way; small objects batch freely and share the lights of their batch's
            // bounds (software GL pays dearly per draw, little per small object's pixels).
            Vector3 size = it.BoundsMax - it.BoundsMin;
            bool own = ownLightsShow && it.Material.Shader != NightShift.Host.Material.Unlit && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > OwnLightsSize;
            it.LightSet = own ? ChooseLights(it.BoundsMin, it.BoundsMax) : 0;
            it.HasLightSet = own;
            var key = (MaterialKind.Of(it.Material), it.Mesh ?? fallbackMesh, it.Model.GetDeterminant() < 0f, it.HasLightSet ? it.LightSet : ulong.MaxValue);
            if (!batchMap.TryGetValue(key, out var b)) batchMap[key] = b = new Batch();
            if (b.Count == 0) { b.First = it; b.MinDistance = it.Distance; b.Min = it.BoundsMin; b.Max = it.BoundsMax; batches.Add(b); }
            b.Min = Vector3.Min(b.Min, it.BoundsMin); b.Max = Vector3.Max(b.Max, it.BoundsMax);
            if (b.Count == b.Instances.Length) Array.Resize(ref b.Instances, b.Count * 2);
            b.Instances[b.Count++] = InstanceOf(it);
            if (it.Distance < b.MinDistance) b.MinDistance = it.Distance;
        }
        batches.Sort(batchOrder);
        // Opaque surfaces cover what is behind them: blending would only cost software GL a read of every pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var first = b.First;
            first.BoundsMin = b.Min; first.BoundsMax = b.Max;
            DrawItemNow(first, rw, b.Instances, b.Count);
            b.Count = 0;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void DrawLine(LineRenderer line, NightShift.Host.Material m)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(m.Blend == NightShift.Host.BlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var tint = m.Color;
        if (m.IsKeywordEnabled(NightShift.Host.Material.EmissionKeyword)) tint += m.GetColor(NightShift.Host.Material.EmissionColorProperty) with { A = 0f };
        int n = line.Points.Count;
        BeginShaderMode(vertexColorShader);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)RL.DrawMode.Quads);
        for (int i = 0; i + 1 < n; i++)
        {
            Vector3 a = line.WorldPoint(i), b = line.WorldPoint(i + 1);
            float ta = n > 1 ? i / (float)(n - 1) : 0f, tb = (i + 1) / (float)(n - 1);
            float wa = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, ta) * 0.5f;
            float wb = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, tb) * 0.5f;
            Vector3 side = MathUtil.Normalized(Vector3.Cross(b - a, camPos - (a + b) * 0.5f));
            if (side == Vector3.Zero) side = camRight;
            var ca = NightShift.Host.Color.Lerp(line.StartColor, line.EndColor, ta) * tint;
            var cb = NightShift.Host.Color.Lerp(line.StartColor, line.EndColor, tb) * tint;
            Vertex(a - side * wa, ca); Vertex(b - side * wb, cb); Vertex(b + side * wb, cb); Vertex(a + side * wa, ca);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector3 p, NightShift.Host.Color c)
    {
        Rlgl.Color4ub(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), GpuResources.ToByte(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawParticles(RenderWorld rw, LayerMask mask)
    {
        var list = rw.Particles;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var fx = list[i];
            if (!fx.IsActiveAndEnabled || fx.Particles.Count == 0 || (mask.Value & (1 << fx.SceneObject.Layer)) == 0) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(RL.BlendMode.Additive);
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                BeginShaderMode(vertexColorShader);
                any = true;
            }
            float half = fx.StartSize * 0.5f;
            Vector3 r = camRight * half, u = camUp * half;
            Rlgl.CheckRenderBatchLimit(4 * fx.Particles.Count);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin((int)RL.DrawMode.Quads);
            foreach (var (p, _, age) in fx.Particles)
            {
                float life = 1f - Math.Clamp(age / MathF.Max(0.001f, fx.Lifetime), 0f, 1f);
                var c = fx.StartColor * new NightShift.Host.Color(1, 1, 1, life);
                Vertex(p - r - u, c); Vertex(p + r - u, c); Vertex(p + r + u, c); Vertex(p - r + u, c);
            }
            Rlgl.End();
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            EndShaderMode();
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        }
    }

    public void Dispose()
    {
        canvases.Dispose();
        fonts.Dispose();
        gpu.Dispose();
        foreach (var (a, b) in cameraScratch.Values) { UnloadRenderTexture(a); UnloadRenderTexture(b); }
        foreach (var rt in new[] { passTarget, tempTarget, history[0], history[1] })
            if (rt.Id != 0) UnloadRenderTexture(rt);
        foreach (var p in programs) UnloadShader(p.Shader);
        foreach (var v in postVariants) UnloadShader(v);
        UnloadShader(skyShader); UnloadShader(retroShader); UnloadShader(vertexColorShader);
    }
}
