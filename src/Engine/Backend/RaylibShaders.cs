namespace Engine.Backend;

/// <summary>GLSL 330 sources of the renderer's shaders (standard raylib attribute and uniform names).</summary>
internal static partial class RaylibShaders
{
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        uniform mat4 shadowMatrix;
        uniform float shadowNormalOffset;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out float fragV;
        out vec3 fragShadow;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragV = vertexTexCoord.y;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 world = fragWorld + normalize(fragNormal) * shadowNormalOffset;
            fragShadow = (shadowMatrix * vec4(world, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The surface vertex shader for DrawMeshInstanced: the model matrix comes per instance, mvp is view × projection.
    // The instance matrix sits at a fixed location past raylib's own attributes: raylib leaves its per-instance
    // divisor set in the mesh's vertex array, and on a shared location it would turn, say, the normals per-instance
    // for every later draw of that mesh.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvRect;
        uniform mat4 shadowMatrix;
        uniform float shadowNormalOffset;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out float fragV;
        out vec3 fragShadow;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragV = vertexTexCoord.y;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragWorld = (instanceTransform * vec4(vertexPosition, 1.0)).xyz;
            vec3 world = fragWorld + normalize(fragNormal) * shadowNormalOffset;
            fragShadow = (shadowMatrix * vec4(world, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    // Mode 0 lit (diffuse + ambient, the diffuse cut by the shadow map when receiving, plus a Blinn-Phong highlight
    // of colour colBottom.rgb and smoothness colBottom.a when that colour is not black), 1 unlit, 2 vertical
    // gradient from colBottom to colDiffuse. viewer is the camera's position (w 1) or, for an orthographic view, the
    // direction toward it (w 0). The shadow test is three by three bilinear compares, one texel apart (16
    // texels, weighted): a smooth ramp 1.5 texels either side of a shadow's edge, so the map's texel size sets the
    // blur. (Skipping the filter where a few probes agree leaves texel-sized notches where they miss a rim.)
    public const string SurfaceFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in float fragV;
        in vec3 fragShadow;
        in vec3 fragWorld;
        uniform vec4 viewer;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform int receiveShadows;
        uniform float shadowStrength;
        uniform float shadowTexels;
        uniform float shadowMapSize;
        uniform float shadowBias;
        uniform float shadowSlopeBias;
        uniform vec4 colDiffuse;
        uniform vec4 colBottom;
        uniform int shadeMode;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        float blocked(vec2 texel, float depth) { return texture(shadowMap, (texel + 0.5) / shadowMapSize).r < depth ? 1.0 : 0.0; }
        float shadowAmount(float facing)
        {
            vec3 p = fragShadow;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0) return 0.0;
            // Past the far side of the light box counts as behind every caster. A face at a slant to the light
            // changes depth across the filter: the bias grows with the slant so it does not shade itself.
            float slant = min(sqrt(max(1.0 - facing * facing, 0.0)) / max(facing, 0.05), 4.0);
            float depth = min(p.z, 0.99999) - shadowBias - shadowSlopeBias * slant;
            vec2 t = p.xy * shadowTexels - 0.5;
            vec2 base = floor(t);
            vec2 f = t - base;
            float sum = 0.0;
            for (int y = 0; y < 4; y++)
            {
                float wy = y == 0 ? 1.0 - f.y : y == 3 ? f.y : 1.0;
                for (int x = 0; x < 4; x++)
                {
                    float wx = x == 0 ? 1.0 - f.x : x == 3 ? f.x : 1.0;
                    sum += blocked(base + vec2(x - 1, y - 1), depth) * wx * wy;
                }
            }
            return sum / 9.0;
        }
        void main()
        {
            if (shadeMode == 2)
            {
                finalColor = mix(colBottom, colDiffuse, clamp(fragV, 0.0, 1.0));
                return;
            }
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (shadeMode == 1)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            float light = 1.0;
            if (receiveShadows != 0 && shadowStrength > 0.0 && diffuse > 0.0) light = 1.0 - shadowStrength * shadowAmount(diffuse);
            vec3 color = base.rgb * (ambient + lightColor * diffuse * light);
            if (diffuse > 0.0 && colBottom.r + colBottom.g + colBottom.b > 0.0)
            {
                vec3 v = viewer.w > 0.5 ? normalize(viewer.xyz - fragWorld) : viewer.xyz;
                float power = exp2(1.0 + 9.0 * clamp(colBottom.a, 0.0, 1.0));
                color += colBottom.rgb * lightColor * pow(max(dot(n, normalize(v - lightDir)), 0.0), power) * light;
            }
            finalColor = vec4(color, base.a);
        }
        """;

    // Pushes each vertex out in screen space by outlineWidth pixels along its smoothed normal (kept in the tangent).
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform float outlineWidth;
        uniform vec2 viewportSize;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec2 n = (mvp * vec4(vertexTangent.xyz, 0.0)).xy;
            float len = length(n);
            if (len > 1e-6) clip.xy += n / len * outlineWidth * 2.0 / viewportSize * clip.w;
            gl_Position = clip;
        }
        """;

    /// <summary>
    /// No light or texture is applied; colDiffuse is the material's albedo colour, which
    /// DrawOutline sets to the item's OutlineColor.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;
}
