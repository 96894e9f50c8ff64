/*
 * Holds the GLSL text for three jobs: lighting the scene, writing shadow depth, and laying
 * particles over a frame that is already drawn. Vertex and fragment stages pair up by the names
 * and types of their out and in variables, so one lit fragment stage serves both the plain and the
 * instanced vertex stage, and one depth fragment stage does the same. ShaderProgram finds mvp,
 * matModel, matNormal, colDiffuse, texture0 and instanceTransform by string, so a rename here must
 * be made there too. The GLSL repeats two of the C# constants as literals: MaxLights as MAX_LIGHTS
 * and InstanceTransformLocation as layout(location = 8); each pair must change together.
 */
namespace Shatterdoll.Engine.Raylib;

/// <summary>GLSL 3.30 sources of the lit scene pass and the shadow depth pass.</summary>
internal static class ShaderSources
{
    /// <summary>Most lights besides the main one that reach a surface.</summary>
    public const int MaxLights = 8;

    /// <summary>First of the four attribute locations of an instance's model matrix, the same in every instanced shader.</summary>
    public const int InstanceTransformLocation = 8;

    /// <summary>Texture unit of the shadow map (raylib's material maps start at 0).</summary>
    public const int ShadowMapSlot = 10;

    /// <summary>
    /// Position and normal leave in world space, because the fragment stage measures light
    /// distances and looks up the shadow map there. Normals need their own matrix, the inverse
    /// transpose, to stay square to a surface scaled unevenly: with scale (2, 1, 1) the slope
    /// direction (1, -1, 0) becomes (2, -1, 0) and its normal (1, 1, 0) becomes (0.5, 1, 0), whose
    /// dot product is still 0. The normal is not brought to unit length here, since interpolation
    /// would shorten it again; LitFragment normalizes it per pixel. The outputs must stay identical
    /// to those of LitInstancedVertex.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit vertex stage for instanced copies of one shared mesh: each instance's model matrix
    /// comes as an attribute whose unused bottom row carries the copy's colour.
    /// </summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;  // fixed: the lit and depth passes share one vertex array

        uniform mat4 mvp;   // view and projection only; the model matrix is per instance

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            // Copies are scaled alike on every axis, so the model matrix turns normals right.
            fragNormal = mat3(m) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Light is summed from ambient, sun and up to MAX_LIGHTS others, then multiplies the colour
    /// but not the alpha. The shadow bias grows as the sun grazes the surface, from 0.0004 at ndl 1
    /// to 0.002 near ndl 0, to keep a surface from shadowing itself. Points outside the shadow map
    /// count as lit. With shadowTaps 3 the offsets are -1, 0 and 1 texels, nine lookups averaged;
    /// with 2 they are -0.5 and 0.5, four lookups. A point light fades smoothly to zero at its
    /// range: at half of it, (1 - 0.25) squared gives 0.5625.
    /// </summary>
    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int useVertexColor;
        uniform int unlit;
        uniform int receiveShadows;

        uniform vec3 ambient;
        uniform vec3 sunDirection;   // the way the main light travels
        uniform vec3 sunColor;       // colour times intensity; black without a main light
        uniform int shadowsOn;
        uniform mat4 lightVP;
        uniform sampler2DShadow shadowMap;  // compares in hardware: each lookup filters 2 x 2 texels
        uniform float shadowTexel;   // one shadow-map texel in texture coordinates
        uniform float normalOffset;  // world units the lookup moves off the surface
        uniform int shadowTaps;      // lookups per side: 1, 2 or 3

        uniform int lightCount;
        uniform vec4 lightPosition[MAX_LIGHTS];   // xyz position, w 1 for point lights, 0 for directional
        uniform vec4 lightDirection[MAX_LIGHTS];  // xyz travel direction, w range
        uniform vec3 lightColor[MAX_LIGHTS];

        out vec4 finalColor;

        float sunVisibility(vec3 n, float ndl)
        {
            vec4 ls = lightVP * vec4(fragPosition + n * normalOffset, 1.0);
            vec3 c = ls.xyz / ls.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float reference = c.z - (0.0004 + 0.0016 * (1.0 - ndl));
            if (shadowTaps <= 1) return texture(shadowMap, vec3(c.xy, reference));
            float middle = float(shadowTaps - 1) * 0.5;
            float lit = 0.0;
            for (int x = 0; x < shadowTaps; x++)
            {
                for (int y = 0; y < shadowTaps; y++)
                {
                    lit += texture(shadowMap, vec3(c.xy + (vec2(x, y) - middle) * shadowTexel, reference));
                }
            }
            return lit / float(shadowTaps * shadowTaps);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (useVertexColor == 1) base *= fragColor;
            if (unlit == 1)
            {
                finalColor = base;
                return;
            }

            vec3 n = normalize(fragNormal);
            // The world's front faces wind clockwise, which OpenGL calls back faces.
            if (gl_FrontFacing) n = -n;

            // A little of the light's direction in the ambient term keeps the sides of a voxel
            // model apart where no light reaches them.
            vec3 light = ambient * (0.82 + 0.18 * n.y - 0.06 * abs(n.x));
            float ndl = max(dot(n, -sunDirection), 0.0);
            if (ndl > 0.0)
            {
                float visible = (shadowsOn == 1 && receiveShadows == 1) ? sunVisibility(n, ndl) : 1.0;
                light += sunColor * ndl * visible;
            }

            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight;
                float fade = 1.0;
                if (lightPosition[i].w > 0.5)
                {
                    vec3 d = lightPosition[i].xyz - fragPosition;
                    float dist = length(d);
                    toLight = d / max(dist, 0.0001);
                    float r = clamp(1.0 - (dist * dist) / (lightDirection[i].w * lightDirection[i].w), 0.0, 1.0);
                    fade = r * r;
                }
                else
                {
                    toLight = -lightDirection[i].xyz;
                }
                light += lightColor[i] * max(dot(n, toLight), 0.0) * fade;
            }

            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    /// <summary>
    /// Particles laid over a finished frame in another framebuffer (the window): a dot is hidden
    /// where the frame's depth, read texel for texel at the pixel the frame was copied to, is
    /// nearer, as the depth test would have hidden it drawn into the frame itself.
    /// </summary>
    public const string ParticleOverFrameVertex = """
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

    /// <summary>
    /// Subtracting frameShift turns a target pixel into a frame texel: with a shift of (100, 50),
    /// the fragment at (100.5, 50.5) reads texel (0, 0). The bounds are tested before the fetch
    /// because texelFetch outside the texture is undefined; a particle beyond the frame's edge is
    /// therefore shown. The comparison is strict, so equal depth stays visible. It only makes sense
    /// if the particles are drawn with the projection and depth range that the frame was drawn
    /// with.
    /// </summary>
    public const string ParticleOverFrameFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D frameDepth;
        uniform ivec2 frameShift;   // where the frame's pixel (0, 0) lies in the target
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy) - frameShift;
            ivec2 size = textureSize(frameDepth, 0);
            if (p.x >= 0 && p.y >= 0 && p.x < size.x && p.y < size.y && gl_FragCoord.z > texelFetch(frameDepth, p, 0).r) discard;
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>
    /// <see cref="ParticleOverFrameFragment"/> over a multisampled frame: run for each sample, so
    /// each is hidden or shown by the frame's depth at that sample, as the depth test does.
    /// </summary>
    public const string ParticleOverSampledFrameFragment = """
        #version 330
        #extension GL_ARB_sample_shading : require
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2DMS frameDepth;
        uniform ivec2 frameShift;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy) - frameShift;
            ivec2 size = textureSize(frameDepth);
            if (p.x >= 0 && p.y >= 0 && p.x < size.x && p.y < size.y && gl_FragCoord.z > texelFetch(frameDepth, p, gl_SampleID).r) discard;
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>
    /// Only the position matters here, so nothing is handed on to the fragment stage. The mvp must
    /// already contain the model matrix, unlike in the instanced form below.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The bottom row of the instance matrix carries the copy's colour and must be reset before the
    /// multiply, or it would leak into w. With a red of 1 and zero green and blue, a vertex at (2,
    /// 0, 0) would get w = 3 instead of 1 and land in the wrong place. LitInstancedVertex makes the
    /// same reset, so shadows line up with the copies that cast them.
    /// </summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;  // fixed: the lit and depth passes share one vertex array
        uniform mat4 mvp;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// Depth comes from gl_Position through the rasterizer, so the white written here is only a
    /// filler. With no inputs, it links with either depth vertex stage. Nothing is discarded and no
    /// texture is read, so a see-through texel casts the same shadow as a solid one.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
