namespace Squadfire.Engine.Raylib;

/// <summary>GLSL 330 sources of the renderer's own shaders.</summary>
internal static class Shaders
{
    // One source for every mesh shader variant: INSTANCED takes the model matrix per instance, FOG (0 none,
    // 1 linear, 2 exponential, 3 exponential squared), SHADOW (0 none, 4 or 16 depth taps), TONEMAP, POINTS (point
    // lights this frame) and DETAIL (a detail texture) are fixed per variant: on llvmpipe even a branch on a uniform
    // costs every pixel, so no pixel pays for a feature it does not use. The light's angle, the hemisphere ambient (with the
    // baked occlusion in the vertex colour) and the shadow-map position travel per vertex: they are exact or close for
    // the flat faces of boxes and planes, and llvmpipe spends nearly all of a frame on per-pixel work.
    private const string MeshVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        // A fixed slot past the standard attributes: rlgl leaves instance arrays enabled on a mesh's vertex array
        // after an instanced draw, so they must never land where another shader reads normals or colours.
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 texTransform;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 boxMap;
        out vec2 fragUv;
        #if DETAIL
        out vec2 fragDetailUv;
        #endif
        out float fragNl;
        out float fragPatch;
        out vec3 fragAmbient;
        #if FOG > 0 || SHADOW > 0 || POINTS
        out vec3 fragEye;
        #endif
        #if POINTS
        out vec3 fragNormal;
        #endif
        #if SHADOW > 0
        // Two cascades: near (fine texels) and far (the whole shadow distance), each with its depth and normal bias.
        uniform mat4 lightVP0;
        uniform mat4 lightVP1;
        uniform vec4 shadowBias;
        out vec3 fragShadow0;
        out vec3 fragShadow1;
        #endif
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 world = (model * vec4(vertexPosition, 1.0)).xyz;
        #if FOG > 0 || SHADOW > 0 || POINTS
            fragEye = world - viewPos;
        #endif
            vec2 uv;
            if (boxMap.x > 0.0)
            {
                // Box mapping: metres along the face's own axes (scale undone, rotation kept), offset by where the
                // object stands, so textures keep one size on every object and line up between neighbours.
                mat3 m3 = mat3(model);
                vec3 sc = vec3(length(m3[0]), length(m3[1]), length(m3[2]));
                mat3 rot = mat3(m3[0] / sc.x, m3[1] / sc.y, m3[2] / sc.z);
                vec3 lp = vertexPosition * sc + transpose(rot) * model[3].xyz;
                vec3 an = abs(vertexNormal);
                vec2 face = an.y >= max(an.x, an.z) ? lp.xz : (an.x >= an.z ? lp.zy : lp.xy);
                uv = face * boxMap.x + texTransform.xy;
        #if DETAIL
                fragDetailUv = face * boxMap.y;
        #endif
            }
            else
            {
                uv = vertexTexCoord * texTransform.zw + texTransform.xy;
        #if DETAIL
                fragDetailUv = vertexTexCoord * boxMap.z;
        #endif
            }
            // Our textures store the top row first, so v = 1 is the top of the image; flipping here is exact (linear).
            fragUv = vec2(uv.x, 1.0 - uv.y);
            // Inverse transpose keeps normals right under non-uniform scale (walls, floors).
            vec3 n = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            fragNl = dot(n, -lightDir);
        #if POINTS
            fragNormal = n;
        #endif
            fragAmbient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * vertexColor.r;
            // Baked broad patches in the green channel (1 where there are none): they darken the surface a little.
            fragPatch = 0.78 + 0.22 * vertexColor.g;
        #if SHADOW > 0
            // Pushed out along the normal, more where the light grazes, so a surface never shadows itself.
            float graze = 0.5 + 1.0 - clamp(abs(fragNl), 0.0, 1.0);
            vec4 l0 = lightVP0 * vec4(world + n * shadowBias.y * graze, 1.0);
            vec4 l1 = lightVP1 * vec4(world + n * shadowBias.w * graze, 1.0);
            fragShadow0 = l0.xyz * 0.5 + 0.5;
            fragShadow1 = l1.xyz * 0.5 + 0.5;
            fragShadow0.z -= shadowBias.x;
            fragShadow1.z -= shadowBias.z;
        #endif
        }
        """;

    private const string MeshFragmentBody = """
        in vec2 fragUv;
        #if DETAIL
        in vec2 fragDetailUv;
        #endif
        in float fragNl;
        in vec3 fragAmbient;
        in float fragPatch;
        #if FOG > 0 || SHADOW > 0 || POINTS
        in vec3 fragEye;
        #endif
        #if POINTS
        in vec3 fragNormal;
        #endif
        uniform sampler2D texture0;
        // The detail map; raylib binds the third material map here.
        uniform sampler2D texture2;
        uniform float detailAmount;
        uniform vec4 colDiffuse;
        uniform vec3 lightDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        // Up to four point lights (flashes, blasts, lamps): position and 1 / range squared, then colour.
        uniform int pointCount;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        uniform vec3 viewPos;
        out vec4 finalColor;
        #if SHADOW > 0
        in vec3 fragShadow0;
        in vec3 fragShadow1;
        // x, y: one texel of the atlas (two cascades side by side); z: strength; w: the near cascade's reach.
        uniform vec4 shadowParams;
        // Where the far cascade fades out.
        uniform vec2 shadowFade;
        // The depth atlas; raylib binds the second material map here.
        #if SHADOW_HW
        // Compared in the sampler with linear filtering: one lookup blends four texels' tests.
        uniform sampler2DShadow texture1;
        float pcf(vec2 at, float z) { return texture(texture1, vec3(at, z)); }
        #else
        uniform sampler2D texture1;
        float tap(vec2 uv, float z) { return step(z, texture(texture1, uv).r); }
        // Four depth tests blended by where the point falls between texel centres: a soft one-texel edge.
        float pcf(vec2 at, float z)
        {
            vec2 st = at / shadowParams.xy - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) * shadowParams.xy;
            vec2 dx = vec2(shadowParams.x, 0.0), dy = vec2(0.0, shadowParams.y);
            return mix(mix(tap(base, z), tap(base + dx, z), f.x), mix(tap(base + dy, z), tap(base + dx + dy, z), f.x), f.y);
        }
        #endif
        float visibility()
        {
            float d = length(fragEye);
            // Past the shadow distance nothing is shaded: the lookup is skipped there.
            if (d >= shadowFade.y) return 1.0;
            // A map read a frame after it was drawn lies where that frame's view was: a point at the very edge of
            // the near box then falls back to the far cascade, and one past the far box takes no shade.
            vec2 edge0 = abs(fragShadow0.xy - 0.5);
            bool near = d < shadowParams.w && max(edge0.x, edge0.y) < 0.5;
            vec3 sc = near ? fragShadow0 : fragShadow1;
            vec2 edge1 = abs(fragShadow1.xy - 0.5);
            if (!near && max(edge1.x, edge1.y) >= 0.5) return 1.0;
            // Each cascade fills one half of the atlas.
            vec2 uv = vec2(sc.x * 0.5 + (near ? 0.0 : 0.5), sc.y);
        #if SHADOW >= 16
            vec2 o = shadowParams.xy * 0.9;
            float v = 0.25 * (pcf(uv - o, sc.z) + pcf(uv + vec2(o.x, -o.y), sc.z) + pcf(uv + vec2(-o.x, o.y), sc.z) + pcf(uv + o, sc.z));
        #else
            float v = pcf(uv, sc.z);
        #endif
            // Fades out before the map's edge, so its end never shows as a line.
            return mix(v, 1.0, smoothstep(shadowFade.x, shadowFade.y, d));
        }
        #endif
        #if TONEMAP
        // Mid tones pass unchanged; highlights over 0.6 roll off towards white instead of clipping, hue kept.
        vec3 tonemap(vec3 c)
        {
            float m = max(max(c.r, max(c.g, c.b)), 1e-4);
            float over = max(m - 0.6, 0.0);
            // 0.6 + over rolled off as 0.4 x / (x + 0.4): the same slope at 0.6, white only far beyond 1.
            float t = 0.6 + over * 0.4 / (over + 0.4);
            return c * (t / (0.6 + over));
        }
        #endif
        void main()
        {
            vec4 tex = texture(texture0, fragUv) * colDiffuse;
            tex.rgb *= fragPatch;
        #if DETAIL
            tex.rgb *= mix(1.0, 2.0 * texture(texture2, fragDetailUv).r, detailAmount);
        #endif
            // Back faces (of double-sided materials) are lit from their own side.
            float nl = max(gl_FrontFacing ? fragNl : -fragNl, 0.0);
        #if SHADOW > 0
            if (nl > 0.0) nl *= mix(1.0, visibility(), shadowParams.z);
        #endif
            vec3 light = fragAmbient + lightDiffuse * nl;
        #if POINTS
            {
                vec3 world = fragEye + viewPos;
                vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
                for (int i = 0; i < 4; i++)
                {
                    if (i >= pointCount) break;
                    vec3 d = pointPos[i].xyz - world;
                    float dd = max(dot(d, d), 1e-4);
                    float fall = max(1.0 - dd * pointPos[i].w, 0.0);
                    light += pointColor[i] * (fall * fall * max(dot(n, d) * inversesqrt(dd), 0.0));
                }
            }
        #endif
            vec3 c = tex.rgb * light + emission;
        #if TONEMAP
            c = tonemap(c);
        #endif
        #if FOG == 1
            float f = clamp((length(fragEye) - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
        #elif FOG == 2
            float f = 1.0 - exp(-fogParams.y * length(fragEye));
        #elif FOG == 3
            float f = 1.0 - exp(-fogParams.y * fogParams.y * dot(fragEye, fragEye));
        #endif
        #if FOG > 0
            c = mix(c, fogColor, f);
        #endif
            finalColor = vec4(c, tex.a);
        }
        """;

    /// <summary>The vertex shader of a mesh variant.</summary>
    public static string MeshVertex(in MeshVariant v) => Header(v) + MeshVertexBody;

    /// <summary>The fragment shader of a mesh variant.</summary>
    public static string MeshFragment(in MeshVariant v) => Header(v with { Instanced = false }) + MeshFragmentBody;

    private static string Header(in MeshVariant v) =>
        $"#version 330\n#define FOG {v.Fog}\n#define SHADOW {v.ShadowTaps}\n#define SHADOW_HW {(v.HardwareCompare ? 1 : 0)}\n#define TONEMAP {(v.ToneMap ? 1 : 0)}\n" +
        $"#define POINTS {(v.Points ? 1 : 0)}\n#define DETAIL {(v.Detail ? 1 : 0)}\n" +
        (v.Instanced ? "#define INSTANCED\n" : "");

    /// <summary>Depth only, for the shadow map: positions and nothing else.</summary>
    public static string DepthVertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        // A fixed slot past the standard attributes: rlgl leaves instance arrays enabled on a mesh's vertex array
        // after an instanced draw, so they must never land where another shader reads normals or colours.
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 invViewProj;
        uniform vec4 viewport;
        uniform float screenHeight;
        uniform vec3 camPos;
        out vec3 skyRay;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // Rays to the far plane are affine across the screen, so each corner's ray interpolates exactly.
            vec2 glPixel = vec2(vertexPosition.x, screenHeight - vertexPosition.y);
            vec2 ndc = (glPixel - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec4 p = invViewProj * vec4(ndc, 1.0, 1.0);
            skyRay = p.xyz / p.w - camPos;
            // Just in front of the far plane: drawn after the opaque meshes, the depth test skips every covered pixel.
            gl_Position.z = 0.99999 * gl_Position.w;
        }
        """;

    // Same gradient as SkyMaterial.Evaluate.
    public const string SkyFragment = """
        #version 330
        in vec3 skyRay;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunCos;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(skyRay);
            // Square roots rather than powers: the sky covers much of the screen and llvmpipe pays per pixel.
            float up = sqrt(abs(d.y));
            vec3 c = mix(horizonColor, d.y >= 0.0 ? topColor : bottomColor, up);
            // With no sun its cosine is 2, which no direction reaches.
            c = mix(c, sunColor, smoothstep(sunCos - 0.0004, sunCos + 0.0004, dot(d, sunDir)));
            finalColor = vec4(c, 1.0);
        }
        """;
}
