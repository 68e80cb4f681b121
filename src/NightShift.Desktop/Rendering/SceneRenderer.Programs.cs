using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NightShift.Desktop.Rendering;

// The mesh shader's variants, compiled up front, and the uniforms each takes once per camera.
public sealed unsafe partial class SceneRenderer
{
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

    readonly Dictionary<int, MeshProgram> meshPrograms = new();
    readonly List<MeshProgram> programs = new();

    RL.Shader Load(string vs, string fs, string name)
    {
        var s = LoadShaderFromMemory(vs, fs);
        if (!IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            log.Error($"Renderer: shader '{name}' failed to compile; drawing falls back to raylib's default shader.");
        return s;
    }

    /// <summary>
    /// A mesh shader variant: bit 0 lit, bit 1 glossy highlights, bit 2 textured, then the light mix as
    /// <see cref="FrameLights.Load"/> places it (bits 3–5 the number of lights, bit 6 a moon first, bits 7–9 the point lights after it).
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
        p.Grade.Set(sh, sceneGrade);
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
                    foreach (int kind in (ReadOnlySpan<int>)[1, 3, 5, 7]) MeshVariant(kind | FrameLights.Mix(lights, moons, points));
        skyShader = Load(ShaderSources.FullscreenVertex, ShaderSources.SkyFragment, "sky");
        locSkyRes = L(skyShader, "resolution"); locSkyRight = L(skyShader, "camRight"); locSkyUp = L(skyShader, "camUp");
        locSkyFwd = L(skyShader, "camForward"); locSkyTan = L(skyShader, "tanHalf"); locSkyHorizon = L(skyShader, "horizon");
        locSkyZenith = L(skyShader, "zenith"); locSkyFog = L(skyShader, "fog");
        skyGrade = GradeLocations.Of(skyShader);
        vertexColorShader = Load(ShaderSources.FullscreenVertex, ShaderSources.VertexColorFragment, "vertex colour");
        vertexColorGrade = GradeLocations.Of(vertexColorShader);
    }

    int cameraPass;
    Vector3 frameAmbient;
    Vector4 frameFog;

    /// <summary>A program's per-camera uniforms, set the first time the camera draws with it.</summary>
    void UseProgram(MeshProgram p)
    {
        if (p.CameraPass == cameraPass) return;
        p.CameraPass = cameraPass;
        p.Grade.Set(p.Shader, sceneGrade);
        SetShaderValue(p.Shader, p.ViewPos, camPos, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Ambient, frameAmbient, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Fog, frameFog, RL.ShaderUniformDataType.Vec4);
    }
}
