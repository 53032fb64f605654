using System.Numerics;
using Raylib_cs;

namespace Throng.Engine.Desktop;

/// <summary>
/// Where the 3D scene is drawn when the quality level asks for a render scale below 1 or for
/// edge smoothing: an off-screen picture of the scaled size, then stretched over the window,
/// through the edge-smoothing shader when asked. The interface is drawn on the window itself,
/// so text stays sharp whatever the scale.
/// </summary>
internal sealed unsafe class SceneTarget : IDisposable
{
    private const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 centre = texture(texture0, fragTexCoord).rgb;
            vec3 up = texture(texture0, fragTexCoord + vec2(0.0, texelSize.y)).rgb;
            vec3 down = texture(texture0, fragTexCoord - vec2(0.0, texelSize.y)).rgb;
            vec3 right = texture(texture0, fragTexCoord + vec2(texelSize.x, 0.0)).rgb;
            vec3 left = texture(texture0, fragTexCoord - vec2(texelSize.x, 0.0)).rgb;
            float c = luma(centre);
            float u = luma(up);
            float d = luma(down);
            float r = luma(right);
            float l = luma(left);
            float lowest = min(c, min(min(u, d), min(r, l)));
            float highest = max(c, max(max(u, d), max(r, l)));
            float contrast = highest - lowest;
            // Flat areas and soft gradients stay as drawn; only hard steps between pixels blend.
            if (contrast < max(0.04, highest * 0.15))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }
            // Blend across the edge: along the axis where the brightness jumps.
            float across = abs(u + d - 2.0 * c);
            float along = abs(r + l - 2.0 * c);
            vec3 neighbours = across >= along ? (up + down) * 0.5 : (right + left) * 0.5;
            float amount = clamp(contrast, 0.0, 0.3);
            finalColor = vec4(mix(centre, neighbours, amount), 1.0);
        }
        """;

    private readonly Shader _smooth;
    private readonly int _texelSizeLoc;
    private RenderTexture2D _texture;
    private int _width;
    private int _height;

    public SceneTarget()
    {
        // No vertex shader of our own: raylib's default one passes the texture coordinates on.
        fixed (byte* fragment = System.Text.Encoding.UTF8.GetBytes(SmoothFragment + "\0"))
        {
            _smooth = Raylib.LoadShaderFromMemory(null, (sbyte*)fragment);
        }

        _texelSizeLoc = Raylib.GetShaderLocation(_smooth, "texelSize");
    }

    public int Width => _width;

    public int Height => _height;

    /// <summary>Starts drawing into a picture of <paramref name="width"/> × <paramref name="height"/>, made anew when the size changed.</summary>
    public void Begin(int width, int height)
    {
        if (width != _width || height != _height)
        {
            Unload();
            _texture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
            _width = width;
            _height = height;
        }

        Raylib.BeginTextureMode(_texture);
    }

    public static void End() => Raylib.EndTextureMode();

    /// <summary>Stretches the picture over the window, smoothing its edges when asked.</summary>
    public void Present(int screenWidth, int screenHeight, bool smoothEdges)
    {
        if (smoothEdges)
        {
            var texel = new Vector2(1f / _width, 1f / _height);
            Raylib.SetShaderValue(_smooth, _texelSizeLoc, &texel, ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(_smooth);
        }

        // Render textures are stored upside down.
        var source = new Rectangle(0f, 0f, _width, -_height);
        Raylib.DrawTexturePro(_texture.Texture, source, new Rectangle(0f, 0f, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (smoothEdges)
        {
            Raylib.EndShaderMode();
        }
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(_smooth);
    }

    private void Unload()
    {
        if (_width > 0)
        {
            Raylib.UnloadRenderTexture(_texture);
            _width = 0;
            _height = 0;
        }
    }
}
