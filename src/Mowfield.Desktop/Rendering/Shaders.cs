namespace Mowfield.Desktop.Rendering;

/// <summary>GLSL 330 sources. Attribute names are raylib's, so its vertex arrays bind to them.</summary>
internal static class Shaders
{
    public const int MaxBendActors = 8;

    /// <summary>
    /// The lit shader's vertices for one set of choices. A software GL runs a branch's body for
    /// every vertex even when a uniform turns it off, so the light (for unlit materials), the back
    /// faces' light (for one-sided ones), the lean of bending materials and the waves of water are
    /// compiled in only where a material needs them.
    /// </summary>
    public static string LitVertexVariant(bool lit, bool flipBack, bool bend, bool wave) =>
        $"#version 330\n#define LIT {(lit ? 1 : 0)}\n#define FLIP_BACK {(flipBack ? 1 : 0)}\n#define BEND {(bend ? 1 : 0)}\n#define WAVE {(wave ? 1 : 0)}\n{WithBendPush(LitVertex)}";

    /// <summary>
    /// How far the bend actors push a point at <c>at</c> (x, z) of the world: away from each actor
    /// within its reach, and down a little, most at its centre. Grass tufts and bending materials
    /// lean by it, scaled from the root (0) to the tip (1).
    /// </summary>
    private const string BendPush = """
        vec3 BendPush(vec2 at)
        {
            vec3 push = vec3(0.0);
            for (int i = 0; i < bendCount; i++)
            {
                vec2 d = at - bendActors[i].xz;
                float r = max(bendActors[i].w, 0.001);
                float dist = length(d);
                float k = clamp(1.0 - dist / r, 0.0, 1.0);
                k = k * k * (3.0 - 2.0 * k);
                vec2 away = dist > 0.0001 ? d / dist : vec2(0.0, 1.0);
                push.xz += away * k * 0.45;
                push.y -= k * 0.3;
            }
            return push;
        }
        """;

    private static string WithBendPush(string source) => source.Replace("#BEND_PUSH", BendPush, StringComparison.Ordinal);

    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform float bend;
        uniform vec4 bendActors[8];
        uniform int bendCount;
        uniform vec4 wave;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec4 rim;
        #BEND_PUSH
        out vec3 fragWorld;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec3 fragLightBack;

        // Soft: a little light wraps past the terminator; scaled so a sunlit face of a bright
        // colour stays below white.
        vec3 lightFor(vec3 n)
        {
            float diffuse = clamp(dot(n, -lightDir) * 0.8 + 0.2, 0.0, 1.0);
            return ambient * 0.6 + lightColor * diffuse * 0.7;
        }

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
        #if BEND
            if (bend > 0.5)
            {
                // Lean away from each nearby actor, more at the tip than at the root.
                float w = vertexTexCoord2.x;
                world.xyz += BendPush(world.xz) * w;
            }
        #endif
            vec3 normal = normalize(mat3(matNormal) * vertexNormal);
        #if WAVE
            if (wave.x != 0.0)
            {
                // "_Amp": the surface rises and falls in a travelling wave along x and z, and its
                // normal tilts with the slope so the light shows the ripples.
                float phase = (world.x + world.z * 0.6) * wave.y + wave.w * wave.z;
                world.y += wave.x * sin(phase);
                float slope = wave.x * wave.y * cos(phase);
                normal = normalize(normal + vec3(-slope, 0.0, -slope * 0.6));
            }
        #endif
            fragWorld = world.xyz;
        #if LIT
            vec3 toEye = normalize(cameraPos - world.xyz);
            // Lit at the vertices: the world is made of flat faces, where this is exact, and the
            // pixels (most of a frame's cost on a software GL) only scale the colour.
            fragLight = lightFor(normal);
        #if FLIP_BACK
            fragLightBack = lightFor(-normal);
        #else
            fragLightBack = fragLight;
        #endif
        #if WAVE
            if (wave.x != 0.0)
            {
                // The glint of the bright sky ahead on the slopes of the waves: it runs with them.
                vec3 glint = normalize(vec3(-lightDir.x, lightDir.y, -lightDir.z));
                float shine = pow(max(dot(normal, normalize(toEye - glint)), 0.0), 28.0);
                fragLight += lightColor * shine * 1.6;
            }
        #endif
            // Rim: edges turned away from the eye catch the sky's light, so figures stand out of dusk and night.
            float edge = 1.0 - clamp(dot(normal, toEye), 0.0, 1.0);
            fragLight += rim.rgb * (edge * edge * rim.w);
        #else
            fragLight = vec3(1.0);
            fragLightBack = fragLight;
        #endif
            fragColor = vertexColor;
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>
    /// The lit shader's pixels, built in variants (see <see cref="LitFragmentVariant"/>): a
    /// software GL runs both sides of a branch on a uniform, so each material's choices (lit,
    /// patterned, two-sided) and the scene's fog are compiled in, not tested per pixel.
    /// </summary>
    public const string LitFragment = """
        in vec3 fragWorld;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec3 fragLightBack;
        uniform vec4 patternColor;
        uniform vec4 uvTransform;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform vec3 cameraPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 base = tint * fragColor;
        #if PATTERN
            // Procedural textures by name: 1 stripes (along u), 2 checker.
            vec2 uv = fragTexCoord * uvTransform.xy + uvTransform.zw;
            float cell = PATTERN == 1 ? floor(uv.x) : floor(uv.x) + floor(uv.y);
            if (mod(cell, 2.0) >= 1.0) base = vec4(patternColor.rgb * fragColor.rgb, base.a);
        #endif
            vec3 c = base.rgb;
        #if LIT
            // Front faces are culled as GL sees them (our world winds the other way), so
            // gl_FrontFacing is true on our back faces.
        #if FLIP_BACK
            c *= gl_FrontFacing ? fragLightBack : fragLight;
        #else
            c *= fragLight;
        #endif
        #endif
            c += emission;
        #if FOG
            float dist = length(fragWorld - cameraPos);
        #if FOG == 1
            float f = clamp((fogParams.w - dist) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
        #elif FOG == 2
            float f = exp(-fogParams.y * dist);
        #else
            float e = fogParams.y * dist;
            float f = exp(-e * e);
        #endif
            c = mix(fogColor.rgb, c, f);
        #endif
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// The lit pixels for one set of choices: <paramref name="pattern"/> 0 none, 1 stripes, 2
    /// checker; <paramref name="fog"/> 0 none, 1 linear, 2 exponential, 3 exponential squared.
    /// </summary>
    public static string LitFragmentVariant(bool lit, int pattern, bool flipBack, int fog) =>
        $"#version 330\n#define LIT {(lit ? 1 : 0)}\n#define PATTERN {pattern}\n#define FLIP_BACK {(flipBack ? 1 : 0)}\n#define FOG {fog}\n{LitFragment}";

    /// <summary>
    /// Grass tufts: the lit shader's bend, light and fog, all worked out per vertex. A tuft is a
    /// few small triangles, so per-vertex light looks the same as per-fragment, and the one colour
    /// passed on is the cheapest thing for a software rasteriser to interpolate. Positions come
    /// in world space (the chunk is merged); the colour's alpha carries the bend weight.
    /// </summary>
    /// <param name="bending">
    /// With the lean away from the bend actors. A loop over them costs a software vertex stage
    /// even when it runs no round, so tufts beyond every actor's reach go without it.
    /// </param>
    public static string TuftVertex(bool bending) =>
        WithBendPush(TuftVertexSource).Replace("#BEND", bending ? TuftBend : "", StringComparison.Ordinal);

    private const string TuftBend = """
            float w = vertexColor.a;
            if (w > 0.0)
            {
                world += BendPush(world.xz) * w;
            }
        """;

    private const string TuftVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matViewProj;
        uniform vec4 bendActors[8];
        uniform int bendCount;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform int lit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        #BEND_PUSH
        out vec3 fragColor;
        void main()
        {
            vec3 world = vertexPosition;
        #BEND
            vec3 c = tint.rgb * vertexColor.rgb;
            if (lit == 1)
            {
                float ndl = dot(normalize(vertexNormal), -lightDir);
                float diffuse = clamp(ndl * 0.8 + 0.2, 0.0, 1.0);
                c = c * (ambient * 0.6 + lightColor * diffuse * 0.7);
            }
            c += emission;
            if (fogParams.x >= 0.0)
            {
                float dist = length(world - cameraPos);
                float f;
                if (fogParams.x < 0.5) f = clamp((fogParams.w - dist) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
                else if (fogParams.x < 1.5) f = exp(-fogParams.y * dist);
                else { float e = fogParams.y * dist; f = exp(-e * e); }
                c = mix(fogColor.rgb, c, f);
            }
            fragColor = c;
            gl_Position = matViewProj * vec4(world, 1.0);
        }
        """;

    public const string TuftFragment = """
        #version 330
        in vec3 fragColor;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor, tint.a);
        }
        """;

    /// <summary>
    /// The sky's gradient, worked out at the corners of a screen-filling grid (given in clip space)
    /// and blended across it: the sky's pixels then cost no more than a flat colour.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform int ortho;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec4 fragColor;
        void main()
        {
            vec2 ndc = vertexPosition.xy;
            vec3 dir = ortho == 1 ? camForward : normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float y = dir.y;
            vec3 c = y >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.6))
                : mix(skyHorizon, skyGround, clamp(-y * 4.0, 0.0, 1.0));
            fragColor = vec4(c, 1.0);
            // On the far plane: drawn after the world, the depth test keeps it behind everything.
            gl_Position = vec4(ndc, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
