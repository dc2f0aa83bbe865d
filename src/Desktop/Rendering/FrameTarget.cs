using System.Numerics;
using Raylib_cs;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// Where a frame is drawn before it reaches the window, and how its edges are smoothed: a 4x
/// multisampled buffer resolved into the window, or a plain texture passed through an edge
/// filter, or the window itself. Both smoothed paths end in the window's own single-sampled
/// buffer, so a screenshot reads back exactly what the player sees.
/// </summary>
public sealed class FrameTarget : IDisposable
{
    private const int Samples = 4;
    private RenderTexture2D target;
    private uint msaaColor, msaaDepth;
    private int width, height;
    private EdgeFilter? filter;

    public FrameTarget(AaMode mode) => Mode = mode is AaMode.Auto ? AaMode.Msaa : mode;

    /// <summary>The smoothing in use (never <see cref="AaMode.Auto"/>); drops back when a path can't be built.</summary>
    public AaMode Mode { get; private set; }

    public string Describe() => Mode switch
    {
        AaMode.Msaa => "4x MSAA",
        AaMode.Post => "edge pass",
        _ => "no smoothing",
    };

    /// <summary>
    /// Software rasterisers pay for every sample, so they take the edge pass; anything else
    /// (a graphics card, or a renderer we can't name) keeps multisampling.
    /// </summary>
    public static AaMode Choose(AaMode requested, string? glRenderer) =>
        requested != AaMode.Auto ? requested : IsSoftware(glRenderer) ? AaMode.Post : AaMode.Msaa;

    public static bool IsSoftware(string? glRenderer)
    {
        if (string.IsNullOrWhiteSpace(glRenderer)) return false;
        foreach (var name in SoftwareNames)
            if (glRenderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swr", "lavapipe", "gdi generic", "apple software renderer", "microsoft basic render"];

    /// <summary>Starts drawing a frame of this size into the target (or straight into the window).</summary>
    public void Begin(int w, int h)
    {
        if (Mode == AaMode.Off || w <= 0 || h <= 0) return;
        if ((w != width || h != height || target.Id == 0) && !Build(w, h)) return;
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Puts the frame into the window, smoothing its edges on the way.</summary>
    public void End(int w, int h)
    {
        if (Mode == AaMode.Off || target.Id == 0 || w != width || h != height) return;
        Raylib.EndTextureMode();
        if (Mode == AaMode.Msaa)
        {
            GlProcs.Resolve(target.Id, 0, w, h);
            return;
        }
        filter!.Draw(target.Texture, w, h);
    }

    private bool Build(int w, int h)
    {
        Release();
        if (Mode == AaMode.Msaa && !BuildMultisampled(w, h))
        {
            Log.Warning("anti-aliasing: a multisampled frame buffer could not be made; using the edge pass instead");
            Release();
            Mode = AaMode.Post;
        }
        if (Mode == AaMode.Post && !BuildFiltered(w, h))
        {
            Log.Warning("anti-aliasing: the edge pass could not be set up; edges are not smoothed");
            Release();
            Mode = AaMode.Off;
            return false;
        }
        width = w;
        height = h;
        return true;
    }

    private bool BuildMultisampled(int w, int h)
    {
        if (!GlProcs.Available || GlProcs.GetInteger(GlProcs.MaxSamples) < Samples) return false;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        msaaColor = GlProcs.CreateMultisampleBuffer(Samples, GlProcs.Rgba8, w, h);
        msaaDepth = GlProcs.CreateMultisampleBuffer(Samples, GlProcs.Depth24, w, h);
        GlProcs.AttachRenderbuffer(GlProcs.ColorAttachment0, msaaColor);
        GlProcs.AttachRenderbuffer(GlProcs.DepthAttachment, msaaDepth);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // Only the id and size are read when drawing into it; it has no texture to sample.
        target = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = w, Height = h } };
        return ok;
    }

    private bool BuildFiltered(int w, int h)
    {
        filter ??= EdgeFilter.TryCreate();
        if (filter is null) return false;
        target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0 || !Raylib.IsRenderTextureValid(target)) return false;
        // The filter samples between texels.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return true;
    }

    private void Release()
    {
        if (target.Id != 0)
        {
            if (msaaColor != 0 || msaaDepth != 0)
            {
                Rlgl.UnloadFramebuffer(target.Id);
                GlProcs.DeleteRenderbuffer(msaaColor);
                GlProcs.DeleteRenderbuffer(msaaDepth);
            }
            else
            {
                Raylib.UnloadRenderTexture(target);
            }
        }
        target = default;
        msaaColor = msaaDepth = 0;
        width = height = 0;
    }

    public void Dispose()
    {
        Release();
        filter?.Dispose();
        filter = null;
    }
}

/// <summary>
/// A full-screen pass that finds high-contrast edges by luma and blends along them (flat areas
/// leave after five unfiltered taps). Cheap enough for a software rasteriser at 720p.
/// </summary>
internal sealed unsafe class EdgeFilter : IDisposable
{
    // Texel fetches for the five luma taps (no filtering: far cheaper on a software rasteriser);
    // only pixels on an edge pay for the four filtered taps along it.
    internal const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 top = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lm = luma(m);
            float nw = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), top), 0).rgb);
            float ne = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), top), 0).rgb);
            float sw = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), top), 0).rgb);
            float se = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), top), 0).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.05, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 uv = gl_FragCoord.xy * texel;
            // Along the edge: at right angles to the luma gradient.
            vec2 dir = vec2((nw + ne) - (sw + se), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int locTexel;

    private EdgeFilter(Shader shader)
    {
        this.shader = shader;
        locTexel = Raylib.GetShaderLocation(shader, "texel");
    }

    public static EdgeFilter? TryCreate()
    {
        var s = Raylib.LoadShaderFromMemory(null, Fragment);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault()) return null;
        return new EdgeFilter(s);
    }

    public void Draw(Texture2D frame, int w, int h)
    {
        var texel = new Vector2(1f / w, 1f / h);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, locTexel, &texel, ShaderUniformDataType.Vec2);
        // Render textures are stored bottom-up.
        Raylib.DrawTextureRec(frame, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
