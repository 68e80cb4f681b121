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
// Shader programs, batching, lights, the post-processing chain and particles have files of their own:
// SceneRenderer.Programs.cs and SceneRenderer.Batching.cs, FrameLights, PostChain and ParticlePainter.
public sealed unsafe partial class SceneRenderer : IDisposable
{
    readonly Logger log;
    readonly GpuResources gpu;
    readonly PosedMeshes posed;
    readonly Fonts fonts;
    readonly CanvasPainter canvases;
    RL.Shader skyShader, vertexColorShader;
    GradeLocations skyGrade, vertexColorGrade;
    int locSkyRes, locSkyRight, locSkyUp, locSkyFwd, locSkyTan, locSkyHorizon, locSkyZenith, locSkyFog;
    readonly Dictionary<RenderTexture, (RL.RenderTexture2D A, RL.RenderTexture2D B)> cameraScratch = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<VideoPlayer, NightShift.Host.Texture2D> videoFrames = new(ReferenceEqualityComparer.Instance);
    readonly FrameLights frameLights = new();
    readonly PostChain postChain;
    float time;
    float pixelsPerUnitAtOneMetre;
    // Profiling aid: NIGHTSHIFT_SKIP=sky,lights,opaque,direct,faint,... leaves stages out to see what they cost.
    static readonly string[] skip = (Environment.GetEnvironmentVariable("NIGHTSHIFT_SKIP") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
    internal static bool Skip(string k) => skip.Length > 0 && Array.IndexOf(skip, k) >= 0;
    static readonly bool Instanced = !Skip("instancing");

    // Per-camera view state.
    Vector3 camPos, camFwd, camRight, camUp;
    float tanHalfV, aspect, farClip;

    Grade sceneGrade = Grade.None(1, 1, 0f);

    const float FeedInterval = 1f / 15f;
    float feedClock = FeedInterval;
    bool feedDrawnLastFrame;

    /// <summary>Feeds the head camera showed last frame (drawn this frame) and is showing now.</summary>
    HashSet<RenderTexture> feedsShown = new(ReferenceEqualityComparer.Instance), feedsSeen = new(ReferenceEqualityComparer.Instance);
    bool headCameraLooked;

    /// <summary>Most lights any one object is lit by: the strongest where it stands win (software GL pays per pixel per light).</summary>
    public const int LightsPerDraw = 4;

    /// <summary>Share of the window's width and height the 3D scene is drawn at (post-processing scales it up).</summary>
    public float RenderScale { get; }

    /// <summary>The player's brightness as the exponent the head camera's colours are raised to (1: as drawn; below 1 lifts the dark).</summary>
    public float BrightnessLift { get; set; } = 1f;

    public SceneRenderer(Logger log, float renderScale = 1f)
    {
        this.log = log;
        RenderScale = Math.Clamp(renderScale, 0.25f, 1f);
        gpu = new GpuResources(log);
        posed = new PosedMeshes(gpu);
        fonts = new Fonts(gpu);
        canvases = new CanvasPainter(gpu, fonts);
        fallbackMaterial = new NightShift.Host.Material(NightShift.Host.Material.Unlit, "Missing") { Color = new NightShift.Host.Color(1f, 0f, 1f, 1f) };
        LoadShaders();
        postChain = new PostChain(gpu, Load);
    }

    /// <summary>Measures text as canvases draw it (pixels at a font size).</summary>
    public float MeasureText(string text, float fontSize, bool bold = false) =>
        fonts.Measure(text, new TextRun(text, NightShift.Host.Color.White, bold, false, false), fontSize);

    // ---------------------------------------------------------------- the frame

    /// <summary>Draws everything off-screen, then composes the head camera's image onto the screen (call between BeginDrawing and EndDrawing).</summary>
    public void Render(GameWorld world, int width, int height, float deltaSeconds)
    {
        time += deltaSeconds;
        var rw = world.GetSystem<RenderWorld>();
        var ui = world.GetSystem<UiSystem>();

        // The post-processing volume is read once a frame: the light cut-off, the scene's grade and the post pass share it.
        var profile = Skip("post") ? null : rw.GlobalVolume?.Profile;
        float lift = Math.Clamp(BrightnessLift, 0.2f, 2f);
        var post = PostSettings.Of(profile, lift);
        float gain = MathF.Max(post.Filter.X, MathF.Max(post.Filter.Y, post.Filter.Z)) * MathF.Pow(2f, post.Exposure) * MathF.Max(1f, 1f + post.Saturation / 100f);
        // A light too faint to change a pixel once lifted and graded is left out.
        frameLights.Faintest = Skip("faint") ? 0f : MathF.Pow(0.5f / 255f / MathF.Max(gain, 1e-3f), 1f / lift);

        Profiler.Mark("begin drawing");
        UpdateVideos(rw);
        Profiler.Mark("video");
        canvases.Prune(ui);
        posed.Prune();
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
                PostChain.Ensure(ref scratch.A, dw, dh);
                PostChain.Ensure(ref scratch.B, target.Width, target.Height);
                cameraScratch[target] = scratch;
                DrawCamera(rw, ui, cam, scratch.A, dw, dh);
                postChain.RunPasses(cam.PostPasses, scratch.A, scratch.B, rt, time);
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
            sceneGrade = Grade.Of(post, width, height, time);
            if (!Skip("main")) DrawCamera(rw, ui, main!, null, width, height);
            sceneGrade = Grade.None(width, height, time);
            postChain.DrawnDirect();
            Profiler.Mark("main camera");
        }
        else
        {
            var sceneTarget = postChain.SceneTarget(sw, sh);
            if (main == null)
            {
                gpu.WarnOnce("nocamera", "Renderer: the scene has no main camera; nothing is drawn.");
                BeginTextureMode(sceneTarget);
                ClearBackground(new RL.Color(0, 0, 0, 255));
                EndTextureMode();
            }
            else if (!Skip("main")) DrawCamera(rw, ui, main, sceneTarget, sw, sh);

            Profiler.Mark("main camera");
            postChain.Compose(main?.PostPasses, sceneTarget, post, blurring ? blur!.Intensity : 0f, chroma, RenderScale < 1f, width, height, time);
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
        ParticlePainter.DrawParticles(rw, cam.CullingMask, vertexColorShader, camRight, camUp);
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

    void SetFrameUniforms(RenderWorld rw)
    {
        var a = rw.AmbientLight;
        skyGrade.Set(skyShader, sceneGrade);
        vertexColorGrade.Set(vertexColorShader, sceneGrade);
        frameAmbient = new Vector3(a.R, a.G, a.B);
        frameFog = FogVector(rw);
        cameraPass++; // programs take this camera's uniforms when first used in it

        frameLights.Gather(rw, camPos, farClip);
    }

    public void Dispose()
    {
        canvases.Dispose();
        fonts.Dispose();
        gpu.Dispose();
        foreach (var (a, b) in cameraScratch.Values) { UnloadRenderTexture(a); UnloadRenderTexture(b); }
        foreach (var p in programs) UnloadShader(p.Shader);
        postChain.Dispose();
        UnloadShader(skyShader); UnloadShader(vertexColorShader);
    }
}
