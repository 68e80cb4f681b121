namespace NightShift.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the renderer.</summary>
static class ShaderSources
{
    // Every mesh draw is instanced: one call draws all objects sharing a mesh and a kind of material,
    // each with its own colour, glow and gloss. Normals use the model's 3×3 part, exact for the
    // axis-aligned stretches of scaled boxes.
    public static string MeshVertexVariant(bool instanced) => $"#version 330\n#define INSTANCED {(instanced ? 1 : 0)}\n" + MeshVertex;

    public const string MeshVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #if INSTANCED
        in mat4 instanceTransform;
        in vec4 instanceColor;
        in vec4 instanceEmission;  // rgb glow, a smoothness
        #else
        uniform mat4 matModel;
        uniform vec4 baseColor;
        uniform vec4 emission;
        #define instanceTransform matModel
        #define instanceColor baseColor
        #define instanceEmission emission
        #endif
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        flat out vec4 fragBase;
        flat out vec4 fragEmission;
        void main()
        {
            fragBase = instanceColor;
            fragEmission = instanceEmission;
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(instanceTransform) * vertexNormal;
        #if INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    // The colour grade of the post-processing volume (filter, exposure, saturation, vignette, grain),
    // applied by the scene's own shaders when the image goes straight to the screen: a separate
    // full-screen pass costs software GL more than the whole grade does. All of it but the player's
    // brightness lift is linear in the colour (grain nearly so), so it agrees with blending; the lift
    // comes first, so the volume's grade (the insanity hour's red and grain) lies on top of it.
    public const string GradeFunction = """
        uniform vec4 gradeFilter;   // rgb filter × exposure, a the brightness lift's exponent
        uniform vec4 gradeEffects;  // x saturation factor, y grain, z vignette, w time
        uniform vec4 gradeVignette; // rgb colour, a width / height
        uniform vec2 gradeResolution;
        float gradeHash(vec2 p) { p = fract(p * vec2(123.34, 456.21)); p += dot(p, p + 45.32); return fract(p.x * p.y); }
        vec3 Grade(vec3 c)
        {
            c = pow(max(c, vec3(0.0)), vec3(gradeFilter.a));
            c *= gradeFilter.rgb;
            float lum = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(lum), c, gradeEffects.x);
            vec2 q = (gl_FragCoord.xy / gradeResolution - 0.5) * vec2(gradeVignette.a, 1.0);
            float k = clamp(gradeEffects.z * smoothstep(0.25, 1.1, length(q) * 1.25) * 1.6, 0.0, 1.0);
            c = mix(c, gradeVignette.rgb, k);
            float n = gradeHash(floor(gl_FragCoord.xy) + fract(gradeEffects.w * 13.7) * 311.0) - 0.5;
            return c + n * gradeEffects.y * 0.25 * (1.0 - 0.5 * clamp(lum, 0.0, 1.0));
        }
        """;

    // Forward lighting in world space. Software GL pays dearly for loops over uniform arrays (even
    // empty ones) and for every instruction per pixel, so each mix of lights is its own program with
    // the lights unrolled at constant indices: the moon first (a direction, nothing to fade), then
    // point lights (range falloff), then spots (falloff and the cone's soft edge). Every light has one
    // form, so the spot's sum is right for any light: pos = (position, 1) or (towards the light, 0)
    // for the moon; cone = (scale, offset) of the spot's smooth edge (0, 1 for no edge), z = 1 / range²
    // (0 for no falloff). Fog is exponential.
    public const string MeshFragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        flat in vec4 fragBase;
        flat in vec4 fragEmission; // rgb glow, a smoothness
        uniform sampler2D texture0;
        uniform vec4 surface;      // z fog on, w textured
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec4 fog;          // rgb colour, a density
        #if LIGHTS > 0
        uniform vec4 lightPos[LIGHTS];
        uniform vec4 lightDir[LIGHTS];
        uniform vec4 lightColor[LIGHTS];
        uniform vec4 lightCone[LIGHTS];
        #endif
        out vec4 finalColor;

        #if SPECULAR
        #define HIGHLIGHT(L, C) specular += C * pow(max(dot(n, normalize(L + v)), 0.0), shininess) * fragEmission.a;
        #else
        #define HIGHLIGHT(L, C)
        #endif
        #define MOON(i) { vec3 l = lightPos[i].xyz; vec3 c = lightColor[i].rgb * max(dot(n, l), 0.0); diffuse += c; HIGHLIGHT(l, c) }
        #define FALLOFF(i) vec3 d = lightPos[i].xyz - fragPosition * lightPos[i].w; float dd = dot(d, d); \
            vec3 l = d * inversesqrt(max(dd, 1e-8)); float x2 = min(dd * lightCone[i].z, 1.0); float w = 1.0 - x2 * x2; \
            float k = max(dot(n, l), 0.0) * (w * w / (1.0 + 25.0 * x2));
        #define POINT(i) { FALLOFF(i) vec3 c = lightColor[i].rgb * k; diffuse += c; HIGHLIGHT(l, c) }
        #define SPOT(i) { FALLOFF(i) float t = clamp(dot(l, lightDir[i].xyz) * lightCone[i].x + lightCone[i].y, 0.0, 1.0); \
            vec3 c = lightColor[i].rgb * (k * (t * t * (3.0 - 2.0 * t))); diffuse += c; HIGHLIGHT(l, c) }

        void main()
        {
            vec4 base = fragBase * fragColor;
        #if TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
            vec3 col = base.rgb;
        #if LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 diffuse = ambient;
        #if SPECULAR
            vec3 v = normalize(viewPos - fragPosition);
            float shininess = exp2(10.0 * fragEmission.a + 1.0);
            vec3 specular = vec3(0.0);
        #endif
            LIGHTING
            col = base.rgb * diffuse;
        #if SPECULAR
            col += specular;
        #endif
        #endif
            col += fragEmission.rgb;
            if (surface.z > 0.5 && fog.a > 0.0)
            {
                float f = exp(-fog.a * length(viewPos - fragPosition));
                col = mix(fog.rgb, col, f);
            }
            finalColor = vec4(Grade(col), base.a);
        }
        """;

    /// <summary>
    /// The mesh fragment program for one surface kind and mix of lights: <paramref name="moons"/> directional
    /// lights first, then <paramref name="points"/> point lights, then spots up to <paramref name="lights"/>.
    /// </summary>
    public static string MeshFragmentVariant(bool lit, bool specular, bool textured, int lights, int moons = 0, int points = 0)
    {
        if (!lit) lights = 0;
        var lighting = new System.Text.StringBuilder();
        for (int i = 0; i < lights; i++) lighting.Append(i < moons ? $"MOON({i}) " : i < moons + points ? $"POINT({i}) " : $"SPOT({i}) ");
        return $"#version 330\n#define LIT {(lit ? 1 : 0)}\n#define SPECULAR {(specular ? 1 : 0)}\n#define TEXTURED {(textured ? 1 : 0)}\n"
            + $"#define LIGHTS {lights}\n#define LIGHTING {lighting}\n" + GradeFunction + MeshFragment;
    }

    public const string FullscreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lines and particles: vertex colours, graded like the rest of the scene.
    public const string VertexColorFragment = "#version 330\n" + GradeFunction + """
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(Grade(fragColor.rgb), fragColor.a); }
        """;

    // The sky: a ray per pixel from the camera basis, graded from horizon to zenith.
    public const string SkyFragment = "#version 330\n" + GradeFunction + """
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;      // x horizontal, y vertical
        uniform vec4 horizon;
        uniform vec4 zenith;
        uniform vec4 fog;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float t = clamp(dir.y, 0.0, 1.0);
            vec3 c = mix(horizon.rgb, zenith.rgb, sqrt(t));
            if (dir.y < 0.0) c = horizon.rgb * (1.0 + dir.y * 0.6);
            if (fog.a > 0.0) c = mix(fog.rgb, c, exp(-fog.a * 12.0 * (1.0 - t)));
            finalColor = vec4(Grade(c), 1.0);
        }
        """;

    // Colour filter, exposure, saturation, chromatic aberration, motion blur, vignette and grain in
    // one pass. Texture taps are switched by compiled variants: software GL would run both branches.
    public static string PostFragmentVariant(bool filtered, bool chroma, bool blur) =>
        $"#version 330\n#define FILTERED {(filtered ? 1 : 0)}\n#define CHROMA {(chroma ? 1 : 0)}\n#define BLUR {(blur ? 1 : 0)}\n" + PostFragment;

    public const string PostFragment = """
        uniform sampler2D texture0;
        uniform sampler2D previous;
        uniform vec2 resolution;
        uniform float blur;
        uniform vec4 colorFilter;  // rgb filter, a the brightness lift's exponent
        uniform vec4 adjust;       // x exposure (stops), y saturation (-100..100)
        uniform vec4 effects;      // x grain, y chromatic aberration, z vignette, w time
        uniform vec4 vignetteColor;
        out vec4 finalColor;
        float hash(vec2 p) { p = fract(p * vec2(123.34, 456.21)); p += dot(p, p + 45.32); return fract(p.x * p.y); }
        void main()
        {
            vec2 uv = gl_FragCoord.xy / resolution;
            vec3 c;
        #if FILTERED
            // The scene was drawn smaller than the window: filtered taps scale it up.
        #if CHROMA
            vec2 d = (uv - 0.5) * effects.y * 0.025;
            c = vec3(texture(texture0, uv - d).r, texture(texture0, uv).g, texture(texture0, uv + d).b);
        #else
            c = texture(texture0, uv).rgb;
        #endif
        #if BLUR
            c = mix(c, texture(previous, uv).rgb, blur);
        #endif
        #else
            // One texel per pixel: exact fetches are much cheaper than filtered ones in software GL.
            ivec2 p = ivec2(gl_FragCoord.xy);
        #if CHROMA
            ivec2 last = ivec2(resolution) - 1;
            ivec2 d = ivec2((uv - 0.5) * effects.y * 0.025 * resolution);
            c = vec3(texelFetch(texture0, clamp(p - d, ivec2(0), last), 0).r, texelFetch(texture0, p, 0).g,
                     texelFetch(texture0, clamp(p + d, ivec2(0), last), 0).b);
        #else
            c = texelFetch(texture0, p, 0).rgb;
        #endif
        #if BLUR
            c = mix(c, texelFetch(previous, p, 0).rgb, blur);
        #endif
        #endif
            c = pow(max(c, vec3(0.0)), vec3(colorFilter.a));
            c *= exp2(adjust.x);
            c *= colorFilter.rgb;
            float lum = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(lum), c, 1.0 + adjust.y / 100.0);
            if (effects.z > 0.0)
            {
                vec2 q = (uv - 0.5) * vec2(resolution.x / resolution.y, 1.0);
                float r = length(q) * 1.25;
                float k = clamp(effects.z * smoothstep(0.25, 1.1, r) * 1.6, 0.0, 1.0);
                c = mix(c, vignetteColor.rgb, k);
            }
            if (effects.x > 0.0)
            {
                float n = hash(floor(gl_FragCoord.xy) + fract(effects.w * 13.7) * 311.0) - 0.5;
                c += n * effects.x * 0.25 * (1.0 - 0.5 * clamp(lum, 0.0, 1.0));
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    // An old security camera: big pixels, few colour steps, scanlines and noise.
    public const string RetroFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform vec4 params;       // x pixel size, y colour steps, z scanlines, w noise
        uniform vec4 params2;      // x monochrome, y time, z gain
        out vec4 finalColor;
        float hash(vec2 p) { p = fract(p * vec2(123.34, 456.21)); p += dot(p, p + 45.32); return fract(p.x * p.y); }
        void main()
        {
            float ps = max(params.x, 1.0);
            vec2 cell = floor(gl_FragCoord.xy / ps);
            vec2 uv = (cell * ps + ps * 0.5) / resolution;
            vec3 c = texture(texture0, uv).rgb;
            if (params2.z > 1.0) c = (1.0 - exp(-params2.z * c)) / (1.0 - exp(-params2.z));
            float lum = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(c, vec3(lum * 0.8, lum, lum * 0.8), params2.x);
            float steps = clamp(params.y, 2.0, 256.0);
            c = floor(c * (steps - 1.0) + 0.5) / (steps - 1.0);
            if (mod(cell.y, 2.0) < 1.0) c *= 1.0 - params.z;
            c += (hash(cell + fract(params2.y * 7.31) * 97.0) - 0.5) * params.w;
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
