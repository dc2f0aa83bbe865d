using System.Numerics;
using Raylib_cs;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// The scene shader: one directional light, a sky/ground hemisphere ambient and a soft rim for a
/// bright low-poly look, per-instance colour and emission, plus two special modes: unlit (sprites,
/// particles, flat signs) and the soft disc of a blob shadow. Instances carry their model matrix.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Per-instance attributes sit above the locations the mesh loader uses.
    public const uint LocModel = 10;
    public const uint LocColor = 14;
    public const uint LocExtra = 15;

    public const float ModeLit = 0, ModeUnlit = 1, ModeDisc = 2, FlipV = 8;

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in vec4 iModel0;
        layout(location = 11) in vec4 iModel1;
        layout(location = 12) in vec4 iModel2;
        layout(location = 13) in vec4 iModel3;
        layout(location = 14) in vec4 iColor;
        layout(location = 15) in vec4 iExtra;
        uniform mat4 viewProj;
        out vec3 vNormal;
        out vec3 vWorld;
        out vec2 vUv;
        out vec4 vColor;
        flat out vec4 vExtra;
        void main()
        {
            mat4 model = mat4(iModel0, iModel1, iModel2, iModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 m3 = mat3(model);
            // Inverse-transpose for scale-then-rotate without a matrix inverse per vertex.
            vec3 s2 = vec3(dot(m3[0], m3[0]), dot(m3[1], m3[1]), dot(m3[2], m3[2]));
            vNormal = m3 * (vertexNormal / max(s2, vec3(1e-8)));
            vWorld = world.xyz;
            vColor = iColor;
            vExtra = iExtra;
            vUv = iExtra.w >= 7.5 ? vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y) : vertexTexCoord;
            gl_Position = viewProj * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 vNormal;
        in vec3 vWorld;
        in vec2 vUv;
        in vec4 vColor;
        flat in vec4 vExtra;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float code = vExtra.w >= 7.5 ? vExtra.w - 8.0 : vExtra.w;
            vec4 base = vColor * texture(texture0, vUv);
            if (code > 1.5)
            {
                float d = length(vUv * 2.0 - 1.0);
                finalColor = vec4(base.rgb, base.a * (1.0 - smoothstep(0.3, 1.0, d)));
                return;
            }
            vec3 rgb;
            if (code > 0.5)
            {
                rgb = base.rgb + vExtra.rgb;
            }
            else
            {
                vec3 n = normalize(vNormal);
                if (!gl_FrontFacing) n = -n;
                // Half-wrapped diffuse keeps the shadow side readable.
                float ndl = max(dot(n, -lightDir) * 0.8 + 0.2, 0.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                vec3 toEye = normalize(cameraPos - vWorld);
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;
                rgb = base.rgb * (ambient + lightColor * ndl) + skyColor * rim + vExtra.rgb;
            }
            float fog = clamp((distance(cameraPos, vWorld) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    public Shader Shader { get; }
    private readonly int locViewProj, locLightDir, locLightColor, locSky, locGround, locCamera, locFogColor, locFogRange, locTexture;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the scene shader did not compile (needs OpenGL 3.3)");
        locViewProj = Raylib.GetShaderLocation(Shader, "viewProj");
        locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locSky = Raylib.GetShaderLocation(Shader, "skyColor");
        locGround = Raylib.GetShaderLocation(Shader, "groundColor");
        locCamera = Raylib.GetShaderLocation(Shader, "cameraPos");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        locTexture = Raylib.GetShaderLocation(Shader, "texture0");
    }

    public void Begin(in FrameLighting light, in CameraView view)
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(locViewProj, Matrix4x4.Transpose(view.ViewProjection));
        Set3(locLightDir, light.Direction);
        Set3(locLightColor, light.Color);
        Set3(locSky, light.Sky);
        Set3(locGround, light.Ground);
        Set3(locCamera, view.Position);
        Set3(locFogColor, light.FogColor);
        var range = new Vector2(light.FogStart, light.FogEnd);
        Rlgl.SetUniform(locFogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        int unit = 0;
        Rlgl.SetUniform(locTexture, &unit, (int)ShaderUniformDataType.Sampler2D, 1);
    }

    public static void End() => Rlgl.DisableShader();

    private static void Set3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The light of one frame, already multiplied by the intensities.</summary>
internal readonly struct FrameLighting
{
    public Vector3 Direction { get; init; }
    public Vector3 Color { get; init; }
    public Vector3 Sky { get; init; }
    public Vector3 Ground { get; init; }
    public Vector3 FogColor { get; init; }
    public float FogStart { get; init; }
    public float FogEnd { get; init; }
}
