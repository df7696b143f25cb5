/*
 * Holds the shader sources that RaylibRenderer compiles into three programs: SurfaceVertex and
 * InstancedVertex are each paired with SurfaceFragment, and OutlineVertex with OutlineFragment.
 * Both surface vertex shaders must therefore write the same three outputs that the fragment shader
 * reads. Uniforms are found by name at run time, so renaming one here needs the same change where
 * it is looked up. The outline offset is multiplied by clip.w to cancel the perspective divide,
 * which keeps its width in pixels at any distance: 4 pixels in an 800-pixel viewport is 4 * 2 /
 * 800 = 0.01 of clip space.
 */
namespace Engine.Backend;

/// <summary>GLSL 330 sources of the renderer's shaders (standard raylib attribute and uniform names).</summary>
internal static class RaylibShaders
{
    /// <summary>
    /// The uvRect holds an offset in xy and a size in zw: with (0.5, 0, 0.5, 1), a mesh u of 0.5
    /// samples 0.75. fragV keeps the mesh's own v, so a gradient does not depend on the chosen
    /// texture region. The normal gets w = 0 so that translation cannot affect it.
    /// </summary>
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out float fragV;
        void main()
        {
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragV = vertexTexCoord.y;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The surface vertex shader for DrawMeshInstanced: the model matrix comes per instance, mvp is view × projection.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvRect;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out float fragV;
        void main()
        {
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragV = vertexTexCoord.y;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    // Mode 0 lit (diffuse + ambient), 1 unlit, 2 vertical gradient from colBottom to colDiffuse.
    public const string SurfaceFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in float fragV;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 colBottom;
        uniform int shadeMode;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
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
            finalColor = vec4(base.rgb * (ambient + lightColor * diffuse), base.a);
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
