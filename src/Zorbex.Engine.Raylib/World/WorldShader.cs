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

    /// <summary>Each triangle has its own colour and normal at each corner: coloured and lit per pixel.</summary>
    public const int FacesSmooth = 0;

    /// <summary>Each triangle has one colour at its corners: the colour goes on flat, the light per pixel.</summary>
    public const int FacesOneColor = 1;

    /// <summary>Each triangle has one colour, and one normal if the look is lit: coloured and lit at the corners.</summary>
    public const int FacesFlat = 2;

    // The look, fog mode, texture and face kind come in as #defines at the top (see Program). What is the
    // same over a whole triangle (its colour; with one normal, its light too) the vertex stage works out
    // once and hands on "flat": nothing to interpolate per pixel or to set up per triangle. Back faces are
    // culled, so every pixel drawn is a front face's: only its light goes on.
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 texTransform;
        out vec3 fragToEye;
        out vec2 fragTexCoord;
        out vec2 fragUv;
        #if FACES == 2
        flat out vec4 fragFront;
        #elif FACES == 1
        flat out vec4 fragTint;
        out vec3 fragNormal;
        #else
        out vec3 fragNormal;
        out vec4 fragColor;
        #endif
        void main() {
            fragToEye = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragUv = vertexTexCoord * texTransform.xy + texTransform.zw;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            #if FACES == 2
            vec4 tint = colDiffuse * vertexColor;
            #if LOOK == 1
            fragFront = tint;
            #else
            fragFront = vec4(tint.rgb * (ambient + lightColor * max(dot(n, -lightDir), 0.0)), tint.a);
            #endif
            #elif FACES == 1
            fragTint = colDiffuse * vertexColor;
            fragNormal = n;
            #else
            fragNormal = n;
            fragColor = vertexColor;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        in vec2 fragUv;
        #if FACES == 2
        flat in vec4 fragFront;
        #elif FACES == 1
        flat in vec4 fragTint;
        in vec3 fragNormal;
        #else
        in vec3 fragNormal;
        in vec4 fragColor;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 emission;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float effectIntensity;
        uniform vec2 effectScroll;
        uniform float time;
        out vec4 finalColor;
        void main() {
            #if TEXTURED
            vec4 texel = texture(texture0, fragUv);
            #else
            const vec4 texel = vec4(1.0);
            #endif
            #if FACES == 2
            vec3 rgb = texel.rgb * fragFront.rgb;
            float alpha = texel.a * fragFront.a;
            #else
            #if FACES == 1
            vec4 base = texel * fragTint;
            #else
            vec4 base = texel * colDiffuse * fragColor;
            #endif
            #if LOOK == 1
            vec3 rgb = base.rgb;
            #else
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 rgb = base.rgb * (ambient + lightColor * diffuse);
            #endif
            float alpha = base.a;
            #endif
            rgb += emission.rgb;
            #if LOOK == 2
            float band = 0.5 + 0.5 * sin((fragTexCoord.x + effectScroll.x) * 40.0 + (fragTexCoord.y + effectScroll.y) * 25.0);
            float k = clamp(effectIntensity, 0.0, 1.0);
            rgb = mix(rgb, vec3(0.55, 0.8, 1.0) * (0.4 + 0.6 * band), 0.6 * k);
            alpha = mix(alpha, 0.12 + 0.4 * band, k);
            #elif LOOK == 3
            float pulse = 0.6 + 0.4 * sin(time * 9.0);
            rgb += vec3(1.0, 0.35, 0.1) * effectIntensity * pulse;
            #endif
            #if FOG == 1
            float f = clamp(fogParams.x + fogParams.y * length(fragToEye), 0.0, 1.0);
            rgb = mix(fogColor, rgb, f);
            #elif FOG == 2
            rgb = mix(fogColor, rgb, exp(-fogParams.z * length(fragToEye)));
            #elif FOG == 3
            float fd = fogParams.z * length(fragToEye);
            rgb = mix(fogColor, rgb, exp(-fd * fd));
            #endif
            finalColor = vec4(rgb, alpha);
        }
        """;

    private const int FogModes = 4;
    private readonly Program?[] _programs = new Program?[4 * FogModes * 2 * 3];
    private Program? _current;

    // The scene's values, sent to each program the first time it draws after they changed.
    private Vector3 _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogParams, _fogSent;
    private float _time;
    private int _fog, _sceneSerial;

    /// <summary>Uniforms sent since the counter was last cleared (each one GL call).</summary>
    public int UniformSets { get; set; }

    /// <summary>
    /// The program of the look (and the scene's fog mode), its scene values up to date. Untextured
    /// surfaces (the blank white texture) skip the texture read: white times the colour is the colour.
    /// <paramref name="faces"/> is what the mesh's triangles each have one of (<see cref="FacesFlat"/>
    /// and the others; from <see cref="GpuCache.FacesOf"/>). A draw wholly
    /// nearer than where linear fog starts (<paramref name="reach"/>: its farthest point from the eye)
    /// gets a program without fog: there the fog leaves every colour as it is.
    /// </summary>
    public Shader Use(int look, bool textured = true, int faces = FacesSmooth, float reach = float.PositiveInfinity)
    {
        var fog = reach <= FogFreeReach ? 0 : _fog;
        var index = ((look * FogModes + fog) * 2 + (textured ? 1 : 0)) * 3 + faces;
        var program = _programs[index] ??= new Program(look, fog, textured, faces);
        if (program.SceneSerial != _sceneSerial)
        {
            program.SceneSerial = _sceneSerial;
            Send(program, program.LightDir, _lightDir, ShaderUniformDataType.Vec3);
            Send(program, program.LightColor, _lightColor, ShaderUniformDataType.Vec3);
            Send(program, program.Ambient, _ambient, ShaderUniformDataType.Vec3);
            Send(program, program.ViewPos, _viewPos, ShaderUniformDataType.Vec3);
            Send(program, program.FogColor, _fogColor, ShaderUniformDataType.Vec3);
            Send(program, program.FogParams, _fogSent, ShaderUniformDataType.Vec3);
            Send(program, program.Time, _time, ShaderUniformDataType.Float);
        }
        _current = program;
        return program.Shader;
    }

    /// <summary>
    /// How far from the eye the scene's fog leaves every colour as it is: everywhere with no fog, nowhere with exponential fog.
    /// Linear fog is clamped to none up to its start (and a hair before its end, for an empty range); the
    /// margin covers the pixels' distances coming out a little long.
    /// </summary>
    public float FogFreeReach => _fog switch
    {
        0 => float.PositiveInfinity,
        1 => MathF.Min(_fogParams.X, _fogParams.Y - 0.001f) / 1.01f,
        _ => -1f,
    };

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, int fogMode, Vector3 fogColor, Vector3 fogParams, float time)
    {
        (_lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogParams, _time) = (lightDir, lightColor, ambient, viewPos, fogColor, fogParams, time);
        _fog = Math.Clamp(fogMode, 0, FogModes - 1);
        // Linear fog goes as end/range - distance/range: no division per pixel.
        var range = MathF.Max(fogParams.Y - fogParams.X, 0.001f);
        _fogSent = new Vector3(fogParams.Y / range, -1f / range, fogParams.Z);
        _sceneSerial++;
    }

    // The camera's view and projection (rlgl's model-view and projection matrices while the world draws).
    private Matrix4x4 _view, _projection;

    /// <summary>The camera the next draws are seen through: rlgl's model-view and projection matrices in its own layout.</summary>
    public void SetCamera(Matrix4x4 view, Matrix4x4 projection) => (_view, _projection) = (view, projection);

    /// <summary>
    /// Draws <paramref name="mesh"/> with the program <see cref="Use"/> gave, tinted and textured, through
    /// <paramref name="model"/> (raylib's layout). What raylib's own mesh draw sends, worked out the same way, but
    /// the program, texture and vertex array stay bound from draw to draw (see <see cref="EndDraws"/>): raylib's
    /// unbinds all three after each draw, and a GL that finds a program bound afresh checks all its state again
    /// before the next draw. The tint goes only when it changed for the program.
    /// </summary>
    public unsafe void Draw(Mesh mesh, uint texture, Raylib_cs.Color tint, Matrix4x4 model)
    {
        var p = _current!;
        // Binding what is bound already costs the GL nothing; something between draws (rlgl's batch) may have unbound it.
        Rlgl.EnableShader(p.Shader.Id);
        if (p.Tint >= 0 && (!p.TintSent || tint.R != p.SentTint.R || tint.G != p.SentTint.G || tint.B != p.SentTint.B || tint.A != p.SentTint.A))
        {
            p.TintSent = true;
            p.SentTint = tint;
            var values = stackalloc float[4] { tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f };
            Rlgl.SetUniform(p.Tint, values, (int)ShaderUniformDataType.Vec4, 1);
            UniformSets++;
        }
        if (p.Model >= 0) Rlgl.SetUniformMatrix(p.Model, model);
        if (p.Normal >= 0) Rlgl.SetUniformMatrix(p.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        // An untextured program reads no texture: what is bound to its unit does not matter to it.
        if (p.Textured)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.SetUniformMatrix(p.Mvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, _view), _projection));
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Unbinds what <see cref="Draw"/> left bound, for raylib's own drawing after the world's meshes.</summary>
    public static void EndDraws()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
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
        public readonly int Mvp, Model, Normal, Tint;
        public readonly bool Textured;
        public int SceneSerial = -1;
        public bool SurfaceSent, TintSent;
        public Raylib_cs.Color SentTint;
        public Vector4 SentEmission, SentTexTransform;
        public float SentIntensity;
        public Vector2 SentScroll;

        public Program(int look, int fog, bool textured, int faces)
        {
            var defines = $"#version 330\n#define LOOK {look}\n#define FOG {fog}\n#define TEXTURED {(textured ? 1 : 0)}\n#define FACES {faces}\n";
            Shader = Rl.LoadShaderFromMemory(defines + Vertex, defines + Fragment);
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
            Mvp = Loc("mvp");
            Model = Loc("matModel");
            Normal = Loc("matNormal");
            Tint = Loc("colDiffuse");
            Textured = textured;
        }

        private int Loc(string name) => Rl.GetShaderLocation(Shader, name);
    }
}
