namespace Squadfire.Engine.Raylib;

/// <summary>GLSL 330 sources of the renderer's own shaders.</summary>
internal static class Shaders
{
    // One source for both mesh shaders; the instanced one takes its model matrix per instance. Light is worked
    // out per vertex (exact for the flat faces of boxes and planes, smooth enough on curved ones) and fog per
    // pixel from the interpolated eye vector, which keeps llvmpipe's per-pixel work close to a plain textured draw.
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
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 lightTint;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 viewPos;
        out vec3 fragEye;
        out vec2 fragUv;
        out vec3 fragLight;
        out vec3 fragBackLight;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragEye = (model * vec4(vertexPosition, 1.0)).xyz - viewPos;
            fragUv = vertexTexCoord * texTransform.zw + texTransform.xy;
            // Inverse transpose keeps normals right under non-uniform scale (walls, floors).
            vec3 n = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            float nl = dot(n, -lightDir);
            if (unlit > 0.5)
            {
                fragLight = vec3(1.0);
                fragBackLight = vec3(1.0);
            }
            else
            {
                fragLight = (ambient + lightColor * max(nl, 0.0)) * lightTint;
                fragBackLight = (ambient + lightColor * max(-nl, 0.0)) * lightTint;
            }
        }
        """;

    public const string MeshVertex = "#version 330\n" + MeshVertexBody;
    public const string MeshVertexInstanced = "#version 330\n#define INSTANCED\n" + MeshVertexBody;

    public const string MeshFragment = """
        #version 330
        in vec3 fragEye;
        in vec2 fragUv;
        in vec3 fragLight;
        in vec3 fragBackLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            // Our textures store the top row first; v = 1 is the top of the image.
            vec4 tex = texture(texture0, vec2(fragUv.x, 1.0 - fragUv.y)) * colDiffuse;
            // Back faces (of double-sided materials) are lit from their own side.
            vec3 c = tex.rgb * (gl_FrontFacing ? fragLight : fragBackLight) + emission;
            if (fogParams.x > 0.5)
            {
                float d = length(fragEye);
                float f;
                if (fogParams.x > 2.5) { float k = fogParams.y * d; f = 1.0 - exp(-k * k); }
                else if (fogParams.x > 1.5) f = 1.0 - exp(-fogParams.y * d);
                else f = clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, tex.a);
        }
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
            vec3 c = d.y >= 0.0 ? mix(horizonColor, topColor, pow(d.y, 0.6)) : mix(horizonColor, bottomColor, pow(-d.y, 0.4));
            float s = dot(d, sunDir);
            if (sunCos < 1.0) c = mix(c, sunColor, smoothstep(sunCos - 0.0004, sunCos + 0.0004, s));
            finalColor = vec4(c, 1.0);
        }
        """;
}
