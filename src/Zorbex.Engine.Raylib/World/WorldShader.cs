using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zorbex.Engine.Raylib.World;

/// <summary>
/// The one shader meshes are drawn with: a directional light with ambient, emission, fog, and the two
/// effect looks (stealth: a scrolling see-through pattern; raid: a pulsing hot glow).
/// </summary>
internal sealed class WorldShader : IDisposable
{
    public const int LookLit = 0;
    public const int LookUnlit = 1;
    public const int LookStealth = 2;
    public const int LookRaid = 3;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 emission;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int look;
        uniform float effectIntensity;
        uniform vec2 effectScroll;
        uniform float time;
        uniform vec4 texTransform;
        out vec4 finalColor;
        void main() {
            vec2 uv = fragTexCoord * texTransform.xy + texTransform.zw;
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 rgb = look == 1 ? base.rgb : base.rgb * (ambient + lightColor * diffuse);
            rgb += emission.rgb;
            float alpha = base.a;
            if (look == 2) {
                float band = 0.5 + 0.5 * sin((fragTexCoord.x + effectScroll.x) * 40.0 + (fragTexCoord.y + effectScroll.y) * 25.0);
                float k = clamp(effectIntensity, 0.0, 1.0);
                rgb = mix(rgb, vec3(0.55, 0.8, 1.0) * (0.4 + 0.6 * band), 0.6 * k);
                alpha = mix(alpha, 0.12 + 0.4 * band, k);
            } else if (look == 3) {
                float pulse = 0.6 + 0.4 * sin(time * 9.0);
                rgb += vec3(1.0, 0.35, 0.1) * effectIntensity * pulse;
            }
            float f = 1.0;
            float d = length(viewPos - fragPosition);
            if (fogMode == 1) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            else if (fogMode == 2) f = exp(-fogParams.z * d);
            else if (fogMode == 3) f = exp(-(fogParams.z * d) * (fogParams.z * d));
            finalColor = vec4(mix(fogColor, rgb, f), alpha);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _emission, _fogMode, _fogColor, _fogParams;
    private readonly int _look, _effectIntensity, _effectScroll, _time, _texTransform;

    public WorldShader()
    {
        Shader = Rl.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _viewPos = Loc("viewPos");
        _emission = Loc("emission");
        _fogMode = Loc("fogMode");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _look = Loc("look");
        _effectIntensity = Loc("effectIntensity");
        _effectScroll = Loc("effectScroll");
        _time = Loc("time");
        _texTransform = Loc("texTransform");
    }

    public Shader Shader { get; }

    private int Loc(string name) => Rl.GetShaderLocation(Shader, name);

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, int fogMode, Vector3 fogColor, Vector3 fogParams, float time)
    {
        Rl.SetShaderValue(Shader, _lightDir, lightDir, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, _fogMode, fogMode, ShaderUniformDataType.Int);
        Rl.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, _fogParams, fogParams, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
    }

    public void SetSurface(Vector4 emission, int look, float effectIntensity, Vector2 effectScroll, Vector4 texTransform)
    {
        Rl.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(Shader, _look, look, ShaderUniformDataType.Int);
        Rl.SetShaderValue(Shader, _effectIntensity, effectIntensity, ShaderUniformDataType.Float);
        Rl.SetShaderValue(Shader, _effectScroll, effectScroll, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(Shader, _texTransform, texTransform, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Rl.UnloadShader(Shader);
}
