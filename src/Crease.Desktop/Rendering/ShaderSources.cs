namespace Crease.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the mesh shaders. The surface program lights per pixel and serves every shading kind,
/// picked by a uniform (the software renderer handles a uniform branch cheaply). The cloth program lights per
/// vertex: a cloth has a vertex every few pixels, so it looks the same, and with two interpolated values
/// instead of three the software rasteriser draws the densest cloth about a fifth faster. Culling is off, so a
/// face seen from behind is lit with its normal turned towards the viewer.
/// </summary>
internal static class ShaderSources
{
    public const int Lit = 0;
    public const int Cloth = 1;
    public const int Highlight = 2;
    public const int Unlit = 3;
    public const int Flat = 4;

    // The iron's shadow on the table: the caster's footprint swept along the light from under its base to where
    // its middle height falls (start xz and inverse half-axes in shadowDisc, the far end in shadowReach), soft at
    // the rim and lighter towards the far end; only what lies near the table takes it.
    private const string ShadowFunction = """
        float shadowAt(vec3 p)
        {
            vec2 along = shadowReach - shadowDisc.xy;
            float k = clamp(dot(p.xz - shadowDisc.xy, along) / max(dot(along, along), 1e-8), 0.0, 1.0);
            float t = 1.0 - min(length((p.xz - shadowDisc.xy - along * k) * shadowDisc.zw), 1.0);
            float near = 1.0 - smoothstep(0.08, 0.2, p.y);
            return near * t * t * (3.0 - 2.0 * t) * (1.0 - 0.45 * k);
        }
        """;

    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Cloth vertex alpha: byte 0 = no mark; bytes 1..255 = mark strength 0..1 (0.3 is the faintest mark the game
    // paints). The mark takes the vertex's own colour with its strength: the game's scorch is black, which shows
    // brown while faint and black when strong; a burnt-through vertex is painted white at full strength.
    // Interpolation between a marked and an unmarked vertex fades the mark out instead of cutting it.
    public const string MeshFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 glowColor;
        uniform float glow;
        uniform int shading;
        uniform vec4 shadowDisc;
        uniform vec2 shadowReach;
        uniform float shadowOpacity;
        out vec4 finalColor;
        """ + ShadowFunction + """
        void main()
        {
            vec3 base = colDiffuse.rgb;
            if (shadowOpacity > 0.0)
            {
                base *= 1.0 - shadowOpacity * shadowAt(fragPosition);
            }
            if (shading == 3)
            {
                finalColor = vec4(base * fragColor.rgb, colDiffuse.a);
                return;
            }
            vec3 v = normalize(viewPosition - fragPosition);
            vec3 n = dot(fragNormal, fragNormal) > 1e-12 ? normalize(fragNormal) : v;
            if (dot(n, v) < 0.0) n = -n;
            if (shading == 1)
            {
                float code = fragColor.a * 255.0;
                float mark = clamp((code - 1.0) / 254.0, 0.0, 1.0);
                float present = clamp(code / 77.0, 0.0, 1.0);
                vec3 markColor = fragColor.rgb;
                if (max(markColor.r, max(markColor.g, markColor.b)) < 0.08)
                {
                    markColor = mix(vec3(0.50, 0.30, 0.12), markColor, smoothstep(0.3, 1.0, mark));
                }
                base = mix(base, markColor, present * mark);
            }
            vec3 l = normalize(lightDirection);
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l + v);
            float specular = pow(max(dot(n, h), 0.0), 28.0) * 0.16;
            vec3 color = base * (ambientColor + diffuse * lightColor) + specular * lightColor;
            if (shading == 2)
            {
                float rim = pow(1.0 - max(dot(n, v), 0.0), 2.0);
                color = color * (1.0 + 0.35 * glow) + glowColor * (0.22 + 1.3 * rim) * glow;
            }
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    // The cloth's scorch mark as described above, with the light computed per vertex.
    public const string ClothVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec4 shadowDisc;
        uniform vec2 shadowReach;
        uniform float shadowOpacity;
        out vec4 fragLight;
        out vec4 fragColor;
        """ + ShadowFunction + """
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            float shade = 1.0;
            if (shadowOpacity > 0.0)
            {
                shade = 1.0 - shadowOpacity * shadowAt(position);
            }
            vec3 v = normalize(viewPosition - position);
            vec3 n = mat3(matNormal) * vertexNormal;
            n = dot(n, n) > 1e-12 ? normalize(n) : v;
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = normalize(lightDirection);
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l + v);
            float specular = pow(max(dot(n, h), 0.0), 28.0) * 0.16;
            fragLight = vec4((ambientColor + diffuse * lightColor) * shade, specular * shade);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ClothFragment = """
        #version 330
        in vec4 fragLight;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightColor;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            float code = fragColor.a * 255.0;
            float mark = clamp((code - 1.0) / 254.0, 0.0, 1.0);
            float present = clamp(code / 77.0, 0.0, 1.0);
            vec3 markColor = fragColor.rgb;
            if (max(markColor.r, max(markColor.g, markColor.b)) < 0.08)
            {
                markColor = mix(vec3(0.50, 0.30, 0.12), markColor, smoothstep(0.3, 1.0, mark));
            }
            base = mix(base, markColor, present * mark);
            finalColor = vec4(base * fragLight.rgb + fragLight.a * lightColor, colDiffuse.a);
        }
        """;

    // A flat surface (all its normals alike, as the table's): the diffuse and ambient light are the same over it
    // and go up once per vertex; a pixel works out only the highlight and the shadow. The way to the eye
    // interpolates exactly (it is linear in the position), and the position is the eye minus it.
    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec3 fragToEye;
        out vec3 fragNormal;
        out vec3 fragLight;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            fragToEye = viewPosition - position;
            vec3 n = mat3(matNormal) * vertexNormal;
            n = dot(n, n) > 1e-12 ? normalize(n) : normalize(fragToEye);
            if (dot(n, fragToEye) < 0.0) n = -n;
            fragNormal = n;
            fragLight = ambientColor + max(dot(n, normalize(lightDirection)), 0.0) * lightColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec3 fragToEye;
        in vec3 fragNormal;
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 viewPosition;
        uniform vec4 shadowDisc;
        uniform vec2 shadowReach;
        uniform float shadowOpacity;
        out vec4 finalColor;
        """ + ShadowFunction + """
        void main()
        {
            vec3 h = normalize(normalize(lightDirection) + normalize(fragToEye));
            float specular = pow(max(dot(fragNormal, h), 0.0), 28.0) * 0.16;
            vec3 color = colDiffuse.rgb * fragLight + specular * lightColor;
            if (shadowOpacity > 0.0)
            {
                color *= 1.0 - shadowOpacity * shadowAt(viewPosition - fragToEye);
            }
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    // The highlight's outline: the object's surface pushed out along its normals and filled with the glow
    // colour, drawn just before the object (without writing depth), so that only a bright rim shows around it.
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProjection;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = mat3(matNormal) * vertexNormal;
            n = dot(n, n) > 1e-12 ? normalize(n) : vec3(0.0);
            gl_Position = matViewProjection * vec4(position + n * 0.009, 1.0);
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec3 glowColor;
        uniform float glow;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(glowColor, 0.55 + 0.4 * glow);
        }
        """;
}
