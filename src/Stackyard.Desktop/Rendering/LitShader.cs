using System.Numerics;
using Raylib_cs;
using Stackyard.Engine;

namespace Stackyard.Desktop.Rendering;

/// <summary>Lambert diffuse from one directional light plus ambient, with a soft specular and rim so shapes read as solid.</summary>
internal sealed class LitShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            vec3 toLight = normalize(-lightDirection);
            vec3 toView = normalize(viewPosition - fragPosition);
            float diffuse = max(dot(normal, toLight), 0.0);
            float specular = diffuse > 0.0 ? pow(max(dot(normal, normalize(toLight + toView)), 0.0), 24.0) * 0.18 : 0.0;
            float rim = pow(1.0 - max(dot(normal, toView), 0.0), 3.0) * 0.12;
            vec3 lit = colDiffuse.rgb * (ambientColor + lightColor * diffuse) + lightColor * specular + ambientColor * rim;
            finalColor = vec4(clamp(lit, 0.0, 1.0), colDiffuse.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
    }

    public Shader Shader { get; }

    public void SetFrame(RenderSettings settings, Vector3 viewPosition)
    {
        var direction = settings.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(settings.LightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, Rgb(settings.LightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
    }

    private static Vector3 Rgb(Stackyard.Engine.Color color) => new(color.R, color.G, color.B);
}
