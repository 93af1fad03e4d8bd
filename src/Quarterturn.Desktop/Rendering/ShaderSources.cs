namespace Quarterturn.Desktop.Rendering;

/// <summary>The GLSL 330 sources of the game's own shaders. Attribute and uniform names follow raylib's defaults.</summary>
internal static class ShaderSources
{
    /// <summary>Passes the world position on; the lit shader takes its flat normal from it.</summary>
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The world position for the lit shader, and the vertex's colour, the same at every corner of a
    /// triangle (merged meshes carry their mesh's colour in each vertex), so it is taken as it is rather
    /// than blended across the triangle.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPosition;
        flat out vec4 fragColor;
        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit look, for the lit and the merged shaders: the material's colour times the vertex's under one
    /// directional light and a sky-tinted ambient over faceted normals (taken from the screen-space
    /// derivatives of the position, so every primitive reads as low-poly), then, when fogged, a height fog
    /// that fades into the background colour behind the pixel below the band from band.x (clear) to band.y.
    /// </summary>
    private const string LitShading = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 backgroundTop;
        uniform vec3 backgroundBottom;
        uniform float screenHeight;
        vec4 shadeLit(vec3 worldPosition, vec4 fragColor, bool fogged, vec2 band)
        {
            vec3 normal = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
            float facing = max(dot(normal, lightDirection), 0.0);
            float diffuse = facing * 0.85 + 0.15 * (dot(normal, lightDirection) * 0.5 + 0.5);
            float sky = 0.5 + 0.5 * normal.y;
            vec3 light = ambientColor * (0.8 + 0.3 * sky) + lightColor * diffuse * 0.55;
            vec3 color = colDiffuse.rgb * fragColor.rgb * light;
            if (fogged)
            {
                // Clear at the top of the band, fully faded at its bottom: lower levels sink into the sky.
                float span = band.y - band.x;
                float amount = span == 0.0 ? 0.0 : clamp((band.y - worldPosition.y) / span, 0.0, 1.0);
                amount = amount * amount * (3.0 - 2.0 * amount);
                amount *= amount;
                vec3 behind = mix(backgroundBottom, backgroundTop, clamp(gl_FragCoord.y / screenHeight, 0.0, 1.0));
                color = mix(color, behind, amount);
            }
            return vec4(min(color, vec3(1.0)), colDiffuse.a * fragColor.a);
        }
        """;

    /// <summary>
    /// The lit look for one material (merged meshes carry their colours in their vertices); heightFog holds
    /// the band and, in z, whether the fog is on.
    /// </summary>
    public const string LitFragment = $$"""
        #version 330
        in vec3 worldPosition;
        flat in vec4 fragColor;
        uniform vec4 heightFog;
        out vec4 finalColor;
        {{LitShading}}
        void main()
        {
            finalColor = shadeLit(worldPosition, fragColor, heightFog.z > 0.5, heightFog.xy);
        }
        """;

    /// <summary>
    /// The opaque meshes merged into one draw: the lit shader's world position and flat colour, and each
    /// vertex's shading (unlit, lit, or lit under a height fog and its band), which comes in where raylib
    /// puts normals; the normals themselves come from the slope of the position, as in the lit shader.
    /// </summary>
    public const string MergedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPosition;
        flat out vec4 fragColor;
        flat out vec3 shading;
        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragColor = vertexColor;
            shading = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Each merged triangle as its own material's shader would draw it: unlit (shading 0), the colour as it
    /// is; lit (1) or lit with fog (2) as the lit shader does, with the band the vertex carries. The lit
    /// look is worked out for every pixel, so that its screen-space slopes are taken where all pixels take them.
    /// </summary>
    public const string MergedFragment = $$"""
        #version 330
        in vec3 worldPosition;
        flat in vec4 fragColor;
        flat in vec3 shading;
        out vec4 finalColor;
        {{LitShading}}
        void main()
        {
            vec4 lit = shadeLit(worldPosition, fragColor, shading.x > 1.5, shading.yz);
            finalColor = shading.x < 0.5 ? colDiffuse * fragColor : lit;
        }
        """;

    /// <summary>Texture times colour times vertex colour: sprites, particles, trails and unlit meshes.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec3 worldPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    /// <summary>A vertical gradient over the whole window, dithered so that it shows no bands.</summary>
    public const string GradientFragment = """
        #version 330
        in vec3 worldPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec3 backgroundTop;
        uniform vec3 backgroundBottom;
        uniform float screenHeight;
        out vec4 finalColor;
        void main()
        {
            float t = clamp(gl_FragCoord.y / screenHeight, 0.0, 1.0);
            vec3 color = mix(backgroundBottom, backgroundTop, t);
            float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
            finalColor = vec4(color + (noise - 0.5) / 255.0, 1.0);
        }
        """;
}
