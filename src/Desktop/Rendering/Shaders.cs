namespace TarnuChess.Desktop.Rendering;

/// <summary>What a surface needs of the lit program; each combination is a program of its own.</summary>
[Flags]
public enum LitVariant
{
    None = 0,
    Textured = 1,
    Reflective = 2,
    Unlit = 4,
    Specular = 8,
}

/// <summary>The few GLSL programs the window uses. GLSL 330 runs on every desktop driver and on Mesa's software renderer.</summary>
public static class Shaders
{
    /// <summary>Lit geometry: one directional light, ambient, Blinn specular, vertex colours, a texture, an optional clip plane.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 viewPosition;
        uniform vec3 viewForward;
        uniform float orthographic;
        out vec3 fragToEye;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // Towards the eye, worked out here rather than for every pixel: it is linear across a triangle.
            fragToEye = orthographic > 0.5 ? -viewForward : viewPosition - world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit fragment program. It is compiled in variants (see <see cref="LitVariant"/>): the software
    /// renderer runs every instruction of a branch it cannot rule out, so a surface pays only for what it uses.
    /// </summary>
    public const string LitFragment = """
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float shininess;
        uniform vec4 emission;
        uniform vec3 specularColor;
        uniform sampler2D reflectionTex;
        uniform float reflectionStrength;
        uniform vec4 pixelToMirror;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
        #ifdef REFLECTIVE
            // The mirror camera shares this camera's projection, so its picture lines up with the screen (turned
            // round with it when the frame is drawn turned by 180°).
            vec3 mirrored = texture(reflectionTex, gl_FragCoord.xy * pixelToMirror.xy + pixelToMirror.zw).rgb;
            base.rgb = mix(base.rgb, mirrored, reflectionStrength);
        #endif
        #ifdef UNLIT
            finalColor = base;
        #else
            // No two-sided flip: the view's z flip mirrors the winding, so gl_FrontFacing would turn every normal away from the light.
            vec3 n = normalize(fragNormal);
            float nl = dot(n, lightDirection);
            float diffuse = max(nl, 0.0);
            // Wrap a little light round the terminator so shapes do not go flat black on their far side.
            float wrapped = max((nl + 0.25) / 1.25, 0.0);
            vec3 lit = base.rgb * (ambientColor + lightColor * mix(diffuse, wrapped, 0.35)) + emission.rgb;
        #ifdef SPECULAR
            vec3 h = normalize(lightDirection + normalize(fragToEye));
            // x^s as e^(s(x - 1)): the two agree to well under a step of colour wherever a highlight shows (x near
            // 1), and one exponential costs the software renderer half of what pow's logarithm and exponential do.
            float spec = diffuse > 0.0 ? exp2(shininess * 1.442695 * (min(dot(n, h), 1.0) - 1.0)) : 0.0;
            lit += lightColor * specularColor * spec;
        #endif
            finalColor = vec4(lit, base.a);
        #endif
        }
        """;

    /// <summary>The lit fragment program with the given variant's switches turned on.</summary>
    public static string LitFragmentFor(LitVariant variant)
    {
        var text = new System.Text.StringBuilder("#version 330\n");
        if ((variant & LitVariant.Textured) != 0) text.Append("#define TEXTURED\n");
        if ((variant & LitVariant.Reflective) != 0) text.Append("#define REFLECTIVE\n");
        if ((variant & LitVariant.Unlit) != 0) text.Append("#define UNLIT\n");
        if ((variant & LitVariant.Specular) != 0) text.Append("#define SPECULAR\n");
        return text.Append(LitFragment).ToString();
    }

    /// <summary>
    /// Everything drawn through Raylib's batch shares this vertex stage: the canvas programs and the
    /// full-screen passes (a textured quad). The batch carries only position, texture coordinate
    /// and colour, so the shape program reads a rounded rectangle from its texture coordinate:
    /// u = 8 + x / half width and v = y / half height + 8 × radius, with (x, y) the pixel's offset from the
    /// centre. The half size is recovered from the screen-space derivatives, which also keeps the edge one
    /// pixel soft at any scale. Glyphs, images and the atlas's white block go through the image program.
    /// </summary>
    public const string BatchVertex = """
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

    public const string CanvasImageFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    public const string CanvasShapeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            vec2 dx = dFdx(fragTexCoord);
            vec2 dy = dFdy(fragTexCoord);
            // u: 8 plus 16 per quarter pixel of stroke (0 = filled) plus the local x in -1..1 (a little beyond
            // for the soft edge); v: 8 per pixel of corner radius plus the local y.
            float sq = floor((fragTexCoord.x - 8.0) / 16.0 + 0.5);
            float lx = fragTexCoord.x - 8.0 - sq * 16.0;
            float rq = floor(fragTexCoord.y / 8.0 + 0.5);
            float ly = fragTexCoord.y - rq * 8.0;
            vec2 halfSize = vec2(1.0 / max(length(vec2(dx.x, dy.x)), 1e-6), 1.0 / max(length(vec2(dx.y, dy.y)), 1e-6));
            vec2 p = vec2(lx, ly) * halfSize;
            float r = min(rq, min(halfSize.x, halfSize.y));
            vec2 q = abs(p) - halfSize + vec2(r);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            float coverage = clamp(0.5 - d, 0.0, 1.0);
            if (sq > 0.5) coverage *= clamp(0.5 + d + sq * 0.25, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * coverage);
        }
        """;

    /// <summary>Separable 7-tap Gaussian; <c>direction</c> is one texel step (times the spread) along x or y.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * 0.324;
            c += texture(texture0, fragTexCoord + direction) * 0.232;
            c += texture(texture0, fragTexCoord - direction) * 0.232;
            c += texture(texture0, fragTexCoord + direction * 2.0) * 0.0855;
            c += texture(texture0, fragTexCoord - direction * 2.0) * 0.0855;
            c += texture(texture0, fragTexCoord + direction * 3.0) * 0.0205;
            c += texture(texture0, fragTexCoord - direction * 3.0) * 0.0205;
            finalColor = vec4(c.rgb, 1.0) * fragColor;
        }
        """;
}
