namespace Squadfire.Engine.Raylib;

/// <summary>GLSL 330 sources of the renderer's own shaders.</summary>
internal static class Shaders
{
    // One source for every mesh shader variant: INSTANCED takes the model matrix per instance, FOG (0 none,
    // 1 linear, 2 exponential, 3 exponential squared) is fixed per variant so no pixel pays for a branch. Only the
    // light's angle travels per vertex (exact for the flat faces of boxes and planes); llvmpipe spends nearly all of
    // a frame on per-pixel work, so each pixel does one texture read and a handful of multiply-adds.
    private const string MeshVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 texTransform;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        out vec2 fragUv;
        out float fragNl;
        #if FOG > 0
        out vec3 fragEye;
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
        #if FOG > 0
            fragEye = (model * vec4(vertexPosition, 1.0)).xyz - viewPos;
        #endif
            // Our textures store the top row first, so v = 1 is the top of the image; flipping here is exact (linear).
            vec2 uv = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragUv = vec2(uv.x, 1.0 - uv.y);
            // Inverse transpose keeps normals right under non-uniform scale (walls, floors).
            vec3 n = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            fragNl = dot(n, -lightDir);
        }
        """;

    private const string MeshFragmentBody = """
        in vec2 fragUv;
        in float fragNl;
        #if FOG > 0
        in vec3 fragEye;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightAmbient;
        uniform vec3 lightDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragUv) * colDiffuse;
            // Back faces (of double-sided materials) are lit from their own side.
            float nl = gl_FrontFacing ? fragNl : -fragNl;
            vec3 c = tex.rgb * (lightAmbient + lightDiffuse * max(nl, 0.0)) + emission;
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
    public static string MeshVertex(int fog, bool instanced) => Header(fog, instanced) + MeshVertexBody;

    /// <summary>The fragment shader of a mesh variant.</summary>
    public static string MeshFragment(int fog) => Header(fog, false) + MeshFragmentBody;

    private static string Header(int fog, bool instanced) => $"#version 330\n#define FOG {fog}\n" + (instanced ? "#define INSTANCED\n" : "");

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
            vec3 c = d.y >= 0.0 ? mix(horizonColor, topColor, pow(d.y, 0.6)) : mix(horizonColor, bottomColor, pow(-d.y, 0.4));
            float s = dot(d, sunDir);
            if (sunCos < 1.0) c = mix(c, sunColor, smoothstep(sunCos - 0.0004, sunCos + 0.0004, s));
            finalColor = vec4(c, 1.0);
        }
        """;
}
