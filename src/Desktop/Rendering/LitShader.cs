using System.Numerics;
using Raylib_cs;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// The scene shader: one directional light, a sky/ground hemisphere ambient and a soft rim for a
/// bright low-poly look, per-instance colour and emission, plus two special modes: unlit (sprites,
/// particles, flat signs) and the soft disc of a blob shadow. Vertices come already placed in the
/// world, their normals turned with them, so the shader has no model matrix to apply.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Per-vertex colour and mode sit above the locations the mesh loader uses.
    public const uint LocColor = 14;
    public const uint LocExtra = 15;

    public const float ModeLit = 0, ModeUnlit = 1, ModeDisc = 2, FlipV = 8;

    // Lighting is worked out per vertex: the shapes are faceted and low-poly anyway, and software
    // GL then spends almost nothing per pixel.
    private const string Vertex = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 14) in vec4 iColor;
        layout(location = 15) in vec4 iExtra;
        uniform mat4 viewProj;
        uniform vec3 cameraPos;
        uniform vec2 fogRange;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        out vec4 vColor;
        out vec2 vUv;
        flat out float vDisc;
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0);
            float code = iExtra.w >= 7.5 ? iExtra.w - 8.0 : iExtra.w;
            vUv = iExtra.w >= 7.5 ? vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y) : vertexTexCoord;
            vDisc = code > 1.5 ? 1.0 : 0.0;
            vec3 rgb = iColor.rgb;
            if (code < 0.5)
            {
                vec3 n = normalize(vertexNormal);
                // Half-wrapped diffuse keeps the shadow side readable.
                float ndl = max(dot(n, -lightDir) * 0.8 + 0.2, 0.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                float edge = 1.0 - max(dot(n, normalize(cameraPos - world.xyz)), 0.0);
                rgb = rgb * (ambient + lightColor * ndl) + skyColor * (edge * edge * edge * 0.22);
            }
            rgb += iExtra.rgb;
            if (code < 1.5)
            {
                float fog = clamp((distance(cameraPos, world.xyz) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, fog);
            }
            vColor = vec4(rgb, iColor.a);
            gl_Position = viewProj * world;
        }
        """;

    private const string Fragment = """
        in vec4 vColor;
        in vec2 vUv;
        flat in float vDisc;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 c = vColor * texture(texture0, vUv);
        #else
            vec4 c = vColor;
        #endif
            if (vDisc > 0.5) c.a *= 1.0 - smoothstep(0.3, 1.0, length(vUv * 2.0 - 1.0));
            finalColor = c;
        }
        """;

    public Shader Shader { get; }
    private readonly int locViewProj, locLightDir, locLightColor, locSky, locGround, locCamera, locFogColor, locFogRange, locTexture;

    public LitShader(bool textured)
    {
        string head = textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n";
        Shader = Raylib.LoadShaderFromMemory(head + Vertex, head + Fragment);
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
