namespace Squadfire.Engine.Raylib;

/// <summary>GLSL 330 sources of the renderer's own shaders.</summary>
internal static class Shaders
{
    // One source for both mesh shaders; the instanced one takes its model matrix per instance.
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
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragWorld = (model * vec4(vertexPosition, 1.0)).xyz;
            // Inverse transpose keeps normals right under non-uniform scale (walls, floors).
            fragNormal = transpose(inverse(mat3(model))) * vertexNormal;
            fragUv = vertexTexCoord * texTransform.zw + texTransform.xy;
        }
        """;

    public const string MeshVertex = "#version 330\n" + MeshVertexBody;
    public const string MeshVertexInstanced = "#version 330\n#define INSTANCED\n" + MeshVertexBody;

    public const string MeshFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 lightTint;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            // Our textures store the top row first; v = 1 is the top of the image.
            vec4 tex = texture(texture0, vec2(fragUv.x, 1.0 - fragUv.y)) * colDiffuse;
            vec3 c = tex.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float nl = max(dot(n, -lightDir), 0.0);
                c = tex.rgb * (ambient + lightColor * nl) * lightTint;
            }
            c += emission;
            float f = 0.0;
            float d = length(fragWorld - viewPos);
            if (fogParams.x > 2.5) { float k = fogParams.y * d; f = 1.0 - exp(-k * k); }
            else if (fogParams.x > 1.5) f = 1.0 - exp(-fogParams.y * d);
            else if (fogParams.x > 0.5) f = clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), tex.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Same gradient as SkyMaterial.Evaluate, per pixel from the inverse view-projection.
    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec4 viewport;
        uniform vec3 camPos;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunCos;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec4 p = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 d = normalize(p.xyz / p.w - camPos);
            vec3 c = d.y >= 0.0 ? mix(horizonColor, topColor, pow(d.y, 0.6)) : mix(horizonColor, bottomColor, pow(-d.y, 0.4));
            float s = dot(d, sunDir);
            if (sunCos < 1.0) c = mix(c, sunColor, smoothstep(sunCos - 0.0004, sunCos + 0.0004, s));
            finalColor = vec4(c, 1.0);
        }
        """;
}
