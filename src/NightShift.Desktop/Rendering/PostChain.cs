using System.Numerics;
using NightShift.Host;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NightShift.Desktop.Rendering;

/// <summary>
/// The way to the screen when the head camera cannot draw straight onto it: its full-screen material
/// passes, then one post-processing pass (grade, grain, vignette, colour fringes, motion blur, scaling
/// up) that composes its picture onto the screen. Cameras into textures run their passes here too.
/// </summary>
sealed class PostChain : IDisposable
{
    readonly GpuResources gpu;
    RL.Shader[] variants = [];
    int[][] variantLocs = [];
    RL.Shader retroShader;
    int locRetroRes, locRetroParams, locRetroParams2;
    RL.RenderTexture2D passTarget, tempTarget;
    readonly RL.RenderTexture2D[] history = new RL.RenderTexture2D[2];
    int historyIndex;
    bool historyValid;

    public PostChain(GpuResources gpu, Func<string, string, string, RL.Shader> load)
    {
        this.gpu = gpu;
        int L(RL.Shader s, string n) => GetShaderLocation(s, n);
        // Post-processing variants: bit 0 chromatic aberration, bit 1 motion blur, bit 2 scaled-up scene.
        variants = new RL.Shader[8];
        variantLocs = new int[8][];
        for (int v = 0; v < 8; v++)
        {
            var sh = variants[v] = load(ShaderSources.FullscreenVertex, ShaderSources.PostFragmentVariant((v & 4) != 0, (v & 1) != 0, (v & 2) != 0), "post");
            variantLocs[v] = [L(sh, "resolution"), L(sh, "colorFilter"), L(sh, "adjust"), L(sh, "effects"), L(sh, "vignetteColor"), L(sh, "blur"), L(sh, "previous")];
        }
        retroShader = load(ShaderSources.FullscreenVertex, ShaderSources.RetroFragment, "retro filter");
        locRetroRes = L(retroShader, "resolution"); locRetroParams = L(retroShader, "params"); locRetroParams2 = L(retroShader, "params2");
    }

    /// <summary>A frame drawn straight onto the screen: the next composed frame has no previous one to blur with.</summary>
    public void DrawnDirect() => historyValid = false;

    /// <summary>The target the head camera draws into this frame; motion blur mixes in the other one.</summary>
    public RL.RenderTexture2D SceneTarget(int sw, int sh)
    {
        historyValid &= history[0].Texture.Width == sw && history[0].Texture.Height == sh;
        Ensure(ref history[0], sw, sh);
        Ensure(ref history[1], sw, sh);
        return history[historyIndex];
    }

    /// <summary>
    /// Runs the head camera's <paramref name="passes"/> over <paramref name="sceneTarget"/>, then composes
    /// it onto the screen; <paramref name="blur"/> is the motion blur's intensity (0 for none).
    /// </summary>
    public void Compose(List<NightShift.Host.Material>? passes, RL.RenderTexture2D sceneTarget, in PostSettings post, float blur, bool chroma, bool scaled,
        int width, int height, float time)
    {
        var image = sceneTarget;
        int sw = sceneTarget.Texture.Width, sh = sceneTarget.Texture.Height;
        if (passes is { Count: > 0 })
        {
            Ensure(ref passTarget, sw, sh);
            Ensure(ref tempTarget, sw, sh);
            RunPasses(passes, sceneTarget, tempTarget, passTarget, time);
            image = passTarget;
        }

        // Motion blur mixes in the previous frame, so the head camera's targets alternate.
        float blurAmount = blur > 0f && historyValid ? Math.Clamp(blur, 0f, 1f) * 0.6f : 0f;
        var previous = history[1 - historyIndex];
        Profiler.Mark("passes+blur");
        // Compose onto the screen through the post-processing pass.
        ClearBackground(new RL.Color(0, 0, 0, 255));
        Rlgl.DisableDepthTest();
        int variant = (scaled ? 4 : 0) | (chroma ? 1 : 0) | (blurAmount > 0f ? 2 : 0);
        var postShader = variants[variant];
        var locs = variantLocs[variant];
        BeginShaderMode(postShader);
        SetPostUniforms(postShader, locs, post, width, height, time);
        SetShaderValue(postShader, locs[5], blurAmount, RL.ShaderUniformDataType.Float);
        if (blurAmount > 0f) SetShaderValueTexture(postShader, locs[6], previous.Texture);
        DrawFullscreen(image.Texture, width, height);
        EndShaderMode();
        historyIndex = 1 - historyIndex;
        historyValid = true;
    }

    static void DrawFullscreen(RL.Texture2D tex, int w, int h) =>
        DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0f, RL.Color.White);

    static void SetPostUniforms(RL.Shader postShader, int[] locs, in PostSettings s, int w, int h, float time)
    {
        SetShaderValue(postShader, locs[0], new Vector2(w, h), RL.ShaderUniformDataType.Vec2);
        SetShaderValue(postShader, locs[1], new Vector4(s.Filter, s.Lift), RL.ShaderUniformDataType.Vec4);
        SetShaderValue(postShader, locs[2], new Vector4(s.Exposure, s.Saturation, 0, 0), RL.ShaderUniformDataType.Vec4);
        SetShaderValue(postShader, locs[3], new Vector4(s.Grain, s.Chroma, s.Vignette, time), RL.ShaderUniformDataType.Vec4);
        SetShaderValue(postShader, locs[4], new Vector4(s.VignetteColor, 1f), RL.ShaderUniformDataType.Vec4);
    }

    /// <summary>Runs full-screen material passes from <paramref name="source"/> to <paramref name="destination"/>.</summary>
    public void RunPasses(List<NightShift.Host.Material> passes, RL.RenderTexture2D source, RL.RenderTexture2D temp, RL.RenderTexture2D destination, float time)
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

    internal static void Ensure(ref RL.RenderTexture2D rt, int w, int h)
    {
        if (rt.Id != 0 && rt.Texture.Width == w && rt.Texture.Height == h) return;
        if (rt.Id != 0) UnloadRenderTexture(rt);
        rt = LoadRenderTexture(w, h);
        SetTextureWrap(rt.Texture, RL.TextureWrap.Clamp);
        SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        foreach (var rt in new[] { passTarget, tempTarget, history[0], history[1] })
            if (rt.Id != 0) UnloadRenderTexture(rt);
        foreach (var v in variants) UnloadShader(v);
        UnloadShader(retroShader);
    }
}

/// <summary>
/// What the post-processing volume asks of the frame, read once for either way of applying it, with the
/// player's brightness: <see cref="Lift"/> is the exponent the scene's colours are raised to before the
/// volume's grade (below 1 lifts the dark, 1 leaves the picture alone).
/// </summary>
readonly record struct PostSettings(Vector3 Filter, float Exposure, float Saturation, float Grain, float Chroma, float Vignette, Vector3 VignetteColor, float Lift = 1f)
{
    public static PostSettings Of(PostProcessProfile? p, float lift = 1f)
    {
        var s = new PostSettings(Vector3.One, 0f, 0f, 0f, 0f, 0f, Vector3.Zero, lift);
        if (p == null) return s;
        if (p.Get<ColorAdjustments>() is { Active: true } ca)
            s = s with { Filter = new Vector3(ca.ColorFilter.R, ca.ColorFilter.G, ca.ColorFilter.B), Exposure = ca.PostExposure, Saturation = ca.Saturation };
        if (p.Get<FilmGrain>() is { Active: true } fg) s = s with { Grain = fg.Intensity };
        if (p.Get<ChromaticAberration>() is { Active: true } chr) s = s with { Chroma = chr.Intensity };
        if (p.Get<Vignette>() is { Active: true } vig) s = s with { Vignette = vig.Intensity, VignetteColor = new Vector3(vig.Color.R, vig.Color.G, vig.Color.B) };
        return s;
    }
}

/// <summary>The colour grade the scene's shaders apply when they draw straight onto the screen (the filter's alpha carries the brightness lift).</summary>
readonly record struct Grade(Vector4 Filter, Vector4 Effects, Vector4 Vignette, Vector2 Resolution)
{
    public static Grade None(int w, int h, float time) =>
        new(Vector4.One, new Vector4(1f, 0f, 0f, time), new Vector4(0f, 0f, 0f, w / (float)Math.Max(1, h)), new Vector2(w, h));

    /// <summary>The grade that applies <paramref name="s"/> to a picture <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public static Grade Of(in PostSettings s, int w, int h, float time)
    {
        return new Grade(new Vector4(s.Filter * MathF.Pow(2f, s.Exposure), s.Lift), new Vector4(1f + s.Saturation / 100f, s.Grain, s.Vignette, time),
            new Vector4(s.VignetteColor, w / (float)Math.Max(1, h)), new Vector2(w, h));
    }
}

/// <summary>Locations of the grade uniforms in one shader.</summary>
readonly record struct GradeLocations(int Filter, int Effects, int Vignette, int Resolution)
{
    public static GradeLocations Of(RL.Shader s) => new(GetShaderLocation(s, "gradeFilter"), GetShaderLocation(s, "gradeEffects"),
        GetShaderLocation(s, "gradeVignette"), GetShaderLocation(s, "gradeResolution"));

    /// <summary>Sets grade <paramref name="g"/> into shader <paramref name="s"/> at these locations.</summary>
    public void Set(RL.Shader s, in Grade g)
    {
        SetShaderValue(s, Filter, g.Filter, RL.ShaderUniformDataType.Vec4);
        SetShaderValue(s, Effects, g.Effects, RL.ShaderUniformDataType.Vec4);
        SetShaderValue(s, Vignette, g.Vignette, RL.ShaderUniformDataType.Vec4);
        SetShaderValue(s, Resolution, g.Resolution, RL.ShaderUniformDataType.Vec2);
    }
}
