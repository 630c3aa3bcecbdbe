/*
 * Lights meshes with a GLSL program built from the two sources below and feeds it the uniforms
 * that Raylib does not set itself. ScenePainter puts Shader in its material, calls SetFrame at the
 * start of a 3D pass and SetPattern before meshes are drawn. The last pattern sent is remembered
 * here, so a pattern change must go through SetPattern or the memory and the GPU disagree.
 */
using System.Numerics;
using Raylib_cs;
using Stackyard.Engine;

namespace Stackyard.Desktop.Rendering;

/// <summary>Lambert diffuse from one directional light plus ambient, with a soft specular and rim so shapes read as solid.</summary>
internal sealed class LitShader
{
    /// <summary>
    /// Raylib finds vertexPosition, vertexNormal, mvp, matModel and matNormal by these names and
    /// fills them in DrawMesh, so a renamed one would stay unset. The untransformed position and
    /// normal go along too, because the pattern is worked out in mesh space.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        void main()
        {
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// DrawMesh fills colDiffuse from the material's albedo colour, and its alpha passes through
    /// unlit. On side faces the factor 2.865 turns a full circle into about 18 units, a whole and
    /// even number, so dots and checks meet without a seam. Pattern numbers other than 0 to 4 take
    /// the last return.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        uniform vec4 colDiffuse;
        uniform int pattern;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        // 1 where the surface pattern darkens the colour: worked out in the mesh's own units, on top faces from the
        // plane, on side faces from the way round and the height, so a pattern reads the same on every tile.
        float patternMask()
        {
            if (pattern == 0) return 0.0;
            bool top = abs(fragLocalNormal.y) > 0.5;
            vec2 uv = top ? fragLocal.xz * 5.0 : vec2(atan(fragLocal.z, fragLocal.x) * 2.865, fragLocal.y * 0.9);
            if (pattern == 1) return length(fract(uv) - 0.5) < 0.26 ? 1.0 : 0.0;
            if (pattern == 2) return fract(uv.x + uv.y) < 0.38 ? 1.0 : 0.0;
            if (pattern == 3) return mod(floor(uv.x) + floor(uv.y), 2.0) < 0.5 ? 1.0 : 0.0;
            if (pattern == 4) return top ? (fract(length(fragLocal.xz) * 6.0) < 0.42 ? 1.0 : 0.0) : (fract(uv.x) < 0.3 ? 1.0 : 0.0);
            return fract(uv.x + abs(fract(uv.y * 1.5) - 0.5)) < 0.38 ? 1.0 : 0.0;
        }
        void main()
        {
            vec3 normal = normalize(fragNormal);
            vec3 toLight = normalize(-lightDirection);
            vec3 toView = normalize(viewPosition - fragPosition);
            float diffuse = max(dot(normal, toLight), 0.0);
            float specular = diffuse > 0.0 ? pow(max(dot(normal, normalize(toLight + toView)), 0.0), 24.0) * 0.18 : 0.0;
            float rim = pow(1.0 - max(dot(normal, toView), 0.0), 3.0) * 0.12;
            vec3 base = colDiffuse.rgb * (1.0 - 0.42 * patternMask());
            vec3 lit = base * (ambientColor + lightColor * diffuse) + lightColor * specular + ambientColor * rim;
            finalColor = vec4(clamp(lit, 0.0, 1.0), colDiffuse.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _pattern;
    /// <summary>
    /// Minus one means that no known pattern is on the GPU, which makes the next SetPattern send
    /// its value.
    /// </summary>
    private int _shownPattern = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Locations are looked up once by name, so each string must match a uniform in the
        // fragment source.
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _pattern = Raylib.GetShaderLocation(Shader, "pattern");
    }

    public Shader Shader { get; }

    public void SetFrame(RenderSettings settings, Vector3 viewPosition)
    {
        // Normalising a zero vector would give NaN and spoil the lighting, so a light without
        // direction shines straight down. A direction of (0, -2, 0) becomes (0, -1, 0).
        var direction = settings.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(settings.LightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, Rgb(settings.LightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        // Forgetting the last value forces the None below to be sent, whatever the previous pass
        // left behind.
        _shownPattern = -1;
        SetPattern(SurfacePattern.None);
    }

    /// <summary>The pattern of the next meshes drawn; the uniform is only sent when it changes.</summary>
    public void SetPattern(SurfacePattern pattern)
    {
        var value = (int)pattern;
        // Meshes with patterns 2, 2, 3 in a row cost two uploads, not three.
        if (value != _shownPattern)
        {
            _shownPattern = value;
            Raylib.SetShaderValue(Shader, _pattern, value, ShaderUniformDataType.Int);
        }
    }

    /// <summary>
    /// Drops alpha, as the light uniforms are vec3.
    /// </summary>
    private static Vector3 Rgb(Stackyard.Engine.Color color) => new(color.R, color.G, color.B);
}
