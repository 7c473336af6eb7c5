using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zorbex.Engine.Raylib.World;

/// <summary>
/// The shader meshes are drawn with: a directional light with ambient, emission, fog, and the two
/// effect looks (stealth: a scrolling see-through pattern; raid: a pulsing hot glow). Each look and
/// fog mode is a program of its own with them as constants: a software rasteriser runs both sides
/// of a branch on a uniform for every pixel, so the unused ones must not be there at all.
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
        uniform bool textured;
        uniform float effectIntensity;
        uniform vec2 effectScroll;
        uniform float time;
        uniform vec4 texTransform;
        out vec4 finalColor;
        void main() {
            vec2 uv = fragTexCoord * texTransform.xy + texTransform.zw;
            vec4 base = (textured ? texture(texture0, uv) : vec4(1.0)) * colDiffuse * fragColor;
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

    private const int FogModes = 4;
    private readonly Program?[] _programs = new Program?[4 * FogModes * 2];
    private Program? _current;

    // The scene's values, sent to each program the first time it draws after they changed.
    private Vector3 _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogParams;
    private float _time;
    private int _fog, _sceneSerial;

    /// <summary>Uniforms sent since the counter was last cleared (each one GL call).</summary>
    public int UniformSets { get; set; }

    /// <summary>
    /// The program of the look (and the scene's fog mode), its scene values up to date. Untextured
    /// surfaces (the blank white texture) skip the texture read: white times the colour is the colour.
    /// </summary>
    public Shader Use(int look, bool textured = true)
    {
        var index = (look * FogModes + _fog) * 2 + (textured ? 1 : 0);
        var program = _programs[index] ??= new Program(look, _fog, textured);
        if (program.SceneSerial != _sceneSerial)
        {
            program.SceneSerial = _sceneSerial;
            Send(program, program.LightDir, _lightDir, ShaderUniformDataType.Vec3);
            Send(program, program.LightColor, _lightColor, ShaderUniformDataType.Vec3);
            Send(program, program.Ambient, _ambient, ShaderUniformDataType.Vec3);
            Send(program, program.ViewPos, _viewPos, ShaderUniformDataType.Vec3);
            Send(program, program.FogColor, _fogColor, ShaderUniformDataType.Vec3);
            Send(program, program.FogParams, _fogParams, ShaderUniformDataType.Vec3);
            Send(program, program.Time, _time, ShaderUniformDataType.Float);
        }
        _current = program;
        return program.Shader;
    }

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, int fogMode, Vector3 fogColor, Vector3 fogParams, float time)
    {
        (_lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogParams, _time) = (lightDir, lightColor, ambient, viewPos, fogColor, fogParams, time);
        _fog = Math.Clamp(fogMode, 0, FogModes - 1);
        _sceneSerial++;
    }

    /// <summary>The surface values of the next draw with the program <see cref="Use"/> gave; only changes go to GL.</summary>
    public void SetSurface(Vector4 emission, float effectIntensity, Vector2 effectScroll, Vector4 texTransform)
    {
        var p = _current!;
        var all = !p.SurfaceSent;
        p.SurfaceSent = true;
        if (all || emission != p.SentEmission) Send(p, p.Emission, p.SentEmission = emission, ShaderUniformDataType.Vec4);
        if (all || !effectIntensity.Equals(p.SentIntensity)) Send(p, p.EffectIntensity, p.SentIntensity = effectIntensity, ShaderUniformDataType.Float);
        if (all || effectScroll != p.SentScroll) Send(p, p.EffectScroll, p.SentScroll = effectScroll, ShaderUniformDataType.Vec2);
        if (all || texTransform != p.SentTexTransform) Send(p, p.TexTransform, p.SentTexTransform = texTransform, ShaderUniformDataType.Vec4);
    }

    private void Send<T>(Program program, int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        // A uniform the compiler dropped from this program has no location.
        if (location < 0) return;
        Rl.SetShaderValue(program.Shader, location, value, type);
        UniformSets++;
    }

    public void Dispose()
    {
        foreach (var p in _programs)
            if (p is not null) Rl.UnloadShader(p.Shader);
        Array.Clear(_programs);
        _current = null;
    }

    /// <summary>One look and fog mode's program, its uniform locations and the surface values it was last sent.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int LightDir, LightColor, Ambient, ViewPos, Emission, FogColor, FogParams, EffectIntensity, EffectScroll, Time, TexTransform;
        public int SceneSerial = -1;
        public bool SurfaceSent;
        public Vector4 SentEmission, SentTexTransform;
        public float SentIntensity;
        public Vector2 SentScroll;

        public Program(int look, int fog, bool textured)
        {
            var fragment = Fragment
                .Replace("uniform bool textured;", "const bool textured = " + (textured ? "true" : "false") + ";", StringComparison.Ordinal)
                .Replace("uniform int fogMode;", "const int fogMode = " + fog + ";", StringComparison.Ordinal)
                .Replace("uniform int look;", "const int look = " + look + ";", StringComparison.Ordinal);
            Shader = Rl.LoadShaderFromMemory(Vertex, fragment);
            LightDir = Loc("lightDir");
            LightColor = Loc("lightColor");
            Ambient = Loc("ambient");
            ViewPos = Loc("viewPos");
            Emission = Loc("emission");
            FogColor = Loc("fogColor");
            FogParams = Loc("fogParams");
            EffectIntensity = Loc("effectIntensity");
            EffectScroll = Loc("effectScroll");
            Time = Loc("time");
            TexTransform = Loc("texTransform");
        }

        private int Loc(string name) => Rl.GetShaderLocation(Shader, name);
    }
}
