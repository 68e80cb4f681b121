using System.Numerics;
using NightShift.Host;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace NightShift.Desktop.Rendering;

/// <summary>
/// The frame's lights, and for each draw the few that reach it: chosen by what they can add to its
/// pixels, then laid out in the order the mesh programs expect for upload.
/// </summary>
sealed class FrameLights
{
    // The frame's lights; each draw uploads the ones that reach it.
    readonly Light[] frameLights = new Light[64]; // light sets are 64-bit masks over this list
    int frameLightCount;
    readonly Vector4[] fPos = new Vector4[64], fDir = new Vector4[64], fColor = new Vector4[64], fCone = new Vector4[64];
    readonly float[] fRange = new float[64], fCosOuter = new float[64];
    readonly int[] fType = new int[64];
    // Nearest first (relative to range), the moon before all: if a scene had more lights than fit, the far ones go.
    static readonly Comparison<(Light Light, float Score)> lightOrder = (x, y) => x.Score.CompareTo(y.Score);
    static int Rank(LightType t) => t switch { LightType.Point => 0, LightType.Spot => 1, _ => 2 };
    readonly Vector4[] lightPos = new Vector4[SceneRenderer.LightsPerDraw], lightDir = new Vector4[SceneRenderer.LightsPerDraw];
    readonly Vector4[] lightColor = new Vector4[SceneRenderer.LightsPerDraw], lightCone = new Vector4[SceneRenderer.LightsPerDraw];
    readonly List<(Light Light, float Score)> lightPick = new();
    readonly int[] pick = new int[64];
    readonly float[] pickScore = new float[64];

    /// <summary>Least light worth a pixel's shading this frame: half a step of an 8-bit channel after the grade.</summary>
    public float Faintest { get; set; } = 0.5f / 255f;

    /// <summary>Lights loaded by the last <see cref="Load"/> (none after <see cref="Unpick"/>).</summary>
    public int Picked { get; private set; }

    /// <summary>Takes this frame's lights for a camera: nearest first, those out of its reach left out.</summary>
    public void Gather(RenderWorld rw, Vector3 camPos, float farClip)
    {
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

    /// <summary>
    /// The lights that reach a box, as a set of this frame's light indices: the <see cref="SceneRenderer.LightsPerDraw"/>
    /// strongest there. A spot counts only if its cone meets the box's bounding sphere, so objects
    /// outside a beam are not shaded for it.
    /// </summary>
    public ulong Choose(Vector3 min, Vector3 max)
    {
        if (SceneRenderer.Skip("lights")) return 0;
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
            if (score < Faintest) continue;
            pick[candidates] = i;
            pickScore[candidates] = score;
            candidates++;
        }
        // Keep the strongest few (a partial selection sort over a handful of lights).
        int keep = Math.Min(candidates, SceneRenderer.LightsPerDraw);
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

    /// <summary>A light mix as the mesh programs are keyed by it.</summary>
    public static int Mix(int lights, int moons, int points) => (lights << 3) | (moons << 6) | (points << 7);

    /// <summary>
    /// Loads a light set into the upload arrays, a moon first, then point lights, then spots (and any
    /// further moon, which the spot's sum also lights rightly); returns the mix as in <see cref="Mix"/>.
    /// </summary>
    public int Load(ulong set)
    {
        int n = 0, moon = -1, points = 0;
        for (int i = 0; i < frameLightCount && moon < 0; i++)
            if ((set >> i & 1) != 0 && fType[i] == 2) Place(moon = i);
        for (int i = 0; i < frameLightCount; i++)
            if ((set >> i & 1) != 0 && fType[i] == 0) { Place(i); points++; }
        for (int i = 0; i < frameLightCount; i++)
            if ((set >> i & 1) != 0 && fType[i] != 0 && i != moon) Place(i);
        Picked = n;
        return Mix(n, moon >= 0 ? 1 : 0, points);

        void Place(int i)
        {
            lightPos[n] = fPos[i]; lightDir[n] = fDir[i]; lightColor[n] = fColor[i]; lightCone[n] = fCone[i];
            n++;
        }
    }

    /// <summary>An unlit draw uploads no lights.</summary>
    public void Unpick() => Picked = 0;

    /// <summary>Uploads the loaded lights into a program's light uniforms.</summary>
    public void Upload(RL.Shader shader, int pos, int dir, int color, int cone)
    {
        if (Picked == 0) return;
        SetShaderValueV(shader, pos, lightPos, RL.ShaderUniformDataType.Vec4, Picked);
        SetShaderValueV(shader, dir, lightDir, RL.ShaderUniformDataType.Vec4, Picked);
        SetShaderValueV(shader, color, lightColor, RL.ShaderUniformDataType.Vec4, Picked);
        SetShaderValueV(shader, cone, lightCone, RL.ShaderUniformDataType.Vec4, Picked);
    }
}
