/*
 * Draws particles and lines as quads through rlgl's immediate mode, with colour and fade carried
 * by the vertices. Blend, depth and culling state apply when a batch is flushed, not when vertices
 * are queued, so the methods flush around their state changes. DrawLine calls DrawHalo for glowing
 * materials, inside the shader mode it has already begun. Quads reach rlgl through Vertex, which
 * turns float colours into bytes.
 */
using System.Numerics;
using NightShift.Host;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NightShift.Desktop.Rendering;

/// <summary>
/// Camera-facing quads in the vertex-colour shader: particle systems as additive billboards, line
/// renderers as strips turned towards the camera.
/// </summary>
static class ParticlePainter
{
    public static void DrawParticles(RenderWorld rw, LayerMask mask, RL.Shader vertexColorShader, Vector3 camRight, Vector3 camUp)
    {
        var list = rw.Particles;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var fx = list[i];
            // The mask has one bit per layer: layer 5 is drawn when bit 32 is set.
            if (!fx.IsActiveAndEnabled || fx.Particles.Count == 0 || (mask.Value & (1 << fx.SceneObject.Layer)) == 0) continue;
            // State changes wait for the first visible system, so a view without particles costs
            // no flush.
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
            // Makes room for four vertices per particle, flushing if needed. It has to come before
            // Begin, so the flush does not split the quads.
            Rlgl.CheckRenderBatchLimit(4 * fx.Particles.Count);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin((int)RL.DrawMode.Quads);
            foreach (var (p, _, age) in fx.Particles)
            {
                // Fades linearly with age: 1.5 s into a 2 s lifetime leaves 0.25. The floor of
                // 0.001 avoids dividing by a zero lifetime.
                float life = 1f - Math.Clamp(age / MathF.Max(0.001f, fx.Lifetime), 0f, 1f);
                var c = fx.StartColor * new NightShift.Host.Color(1, 1, 1, life);
                Vertex(p - r - u, c); Vertex(p + r - u, c); Vertex(p + r + u, c); Vertex(p - r + u, c);
            }
            Rlgl.End();
        }
        if (any)
        {
            // Flushed while the shader and additive blending still hold, before they are reset.
            Rlgl.DrawRenderBatchActive();
            EndShaderMode();
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        }
    }

    /// <summary>
    /// Draws one quad per pair of neighbouring points, so a line with fewer than two points yields
    /// none.
    /// </summary>
    public static void DrawLine(LineRenderer line, NightShift.Host.Material m, RL.Shader vertexColorShader, Vector3 camPos, Vector3 camRight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(m.Blend == NightShift.Host.BlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var tint = m.Color;
        bool glowing = m.IsKeywordEnabled(NightShift.Host.Material.EmissionKeyword);
        // Emission brightens the colour but adds no alpha, so the material's own opacity stands.
        if (glowing) tint += m.GetColor(NightShift.Host.Material.EmissionColorProperty) with { A = 0f };
        int n = line.Points.Count;
        BeginShaderMode(vertexColorShader);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)RL.DrawMode.Quads);
        for (int i = 0; i + 1 < n; i++)
        {
            Vector3 a = line.WorldPoint(i), b = line.WorldPoint(i + 1);
            // Width and colour run by point index, not distance: with 4 points the first segment
            // spans 0 to 1/3 and the last 2/3 to 1.
            float ta = n > 1 ? i / (float)(n - 1) : 0f, tb = (i + 1) / (float)(n - 1);
            float wa = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, ta) * 0.5f;
            float wb = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, tb) * 0.5f;
            // Perpendicular to both the segment and the direction from its middle to the camera,
            // which turns the strip's flat side to the viewer. A segment of no length, or one
            // pointing at the camera, has no such direction and takes camRight.
            Vector3 side = MathUtil.Normalized(Vector3.Cross(b - a, camPos - (a + b) * 0.5f));
            if (side == Vector3.Zero) side = camRight;
            var ca = NightShift.Host.Color.Lerp(line.StartColor, line.EndColor, ta) * tint;
            var cb = NightShift.Host.Color.Lerp(line.StartColor, line.EndColor, tb) * tint;
            Vertex(a - side * wa, ca); Vertex(b - side * wb, cb); Vertex(b + side * wb, cb); Vertex(a + side * wa, ca);
        }
        Rlgl.End();
        // Comes after End because the halo opens its own Begin block.
        if (glowing) DrawHalo(line, tint, camPos, camRight);
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
        Rlgl.SetTexture(0);
    }

    /// <summary>A glowing line (emissive material) gets a soft additive halo several times its width, fading to nothing at its edges.</summary>
    static void DrawHalo(LineRenderer line, NightShift.Host.Color tint, Vector3 camPos, Vector3 camRight)
    {
        // Sends the line's own quads out under their blend mode before it changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RL.BlendMode.Additive);
        Rlgl.Begin((int)RL.DrawMode.Quads);
        int n = line.Points.Count;
        for (int i = 0; i + 1 < n; i++)
        {
            Vector3 a = line.WorldPoint(i), b = line.WorldPoint(i + 1);
            float ta = i / (float)(n - 1), tb = (i + 1) / (float)(n - 1);
            // This is the reach on each side, not a half width: a 0.02 line has 0.01 per side and
            // its halo 0.06. Thin lines still get 0.012.
            float wa = MathF.Max(0.012f, MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, ta) * HaloWidth);
            float wb = MathF.Max(0.012f, MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, tb) * HaloWidth);
            Vector3 side = MathUtil.Normalized(Vector3.Cross(b - a, camPos - (a + b) * 0.5f));
            if (side == Vector3.Zero) side = camRight;
            var ca = NightShift.Host.Color.Lerp(line.StartColor, line.EndColor, ta) * tint;
            var cb = NightShift.Host.Color.Lerp(line.StartColor, line.EndColor, tb) * tint;
            var ea = ca with { A = 0f };
            var eb = cb with { A = 0f };
            ca = ca with { A = ca.A * HaloStrength };
            cb = cb with { A = cb.A * HaloStrength };
            // Two quads meet along the centre line, so alpha falls from the middle to zero at both
            // edges. A single quad across would have no bright middle.
            Vertex(a - side * wa, ea); Vertex(b - side * wb, eb); Vertex(b, cb); Vertex(a, ca);
            Vertex(a, ca); Vertex(b, cb); Vertex(b + side * wb, eb); Vertex(a + side * wa, ea);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RL.BlendMode.Alpha);
    }

    const float HaloWidth = 3f;
    const float HaloStrength = 0.45f;

    /// <summary>
    /// Call between Begin and End. The colour goes first because rlgl stores the current colour
    /// with each vertex.
    /// </summary>
    static void Vertex(Vector3 p, NightShift.Host.Color c)
    {
        Rlgl.Color4ub(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), GpuResources.ToByte(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
