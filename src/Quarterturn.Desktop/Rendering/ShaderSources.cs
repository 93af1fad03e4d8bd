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
    /// The material's colour times the vertex's (merged meshes carry their colours in their vertices), under
    /// one directional light and a sky-tinted ambient over faceted normals (taken from the screen-space
    /// derivatives of the position, so every primitive reads as low-poly), then an optional height fog that
    /// fades into the background colour behind the pixel.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPosition;
        flat in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec4 heightFog;
        uniform vec3 backgroundTop;
        uniform vec3 backgroundBottom;
        uniform float screenHeight;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
            float facing = max(dot(normal, lightDirection), 0.0);
            float diffuse = facing * 0.85 + 0.15 * (dot(normal, lightDirection) * 0.5 + 0.5);
            float sky = 0.5 + 0.5 * normal.y;
            vec3 light = ambientColor * (0.8 + 0.3 * sky) + lightColor * diffuse * 0.55;
            vec3 color = colDiffuse.rgb * fragColor.rgb * light;
            if (heightFog.z > 0.5)
            {
                // Clear at the top of the band, fully faded at its bottom: lower levels sink into the sky.
                float span = heightFog.y - heightFog.x;
                float amount = span == 0.0 ? 0.0 : clamp((heightFog.y - worldPosition.y) / span, 0.0, 1.0);
                amount = amount * amount * (3.0 - 2.0 * amount);
                amount *= amount;
                vec3 behind = mix(backgroundBottom, backgroundTop, clamp(gl_FragCoord.y / screenHeight, 0.0, 1.0));
                color = mix(color, behind, amount);
            }
            finalColor = vec4(min(color, vec3(1.0)), colDiffuse.a * fragColor.a);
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
