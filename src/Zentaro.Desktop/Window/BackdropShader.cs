using System.Numerics;
using Raylib_cs;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The backdrop in one pass: the vertical gradient of the rectangle it is drawn with, and the soft light behind
/// the board worked in per fragment. A software renderer pays per pixel filled, and the light used to be a second,
/// blended circle over nearly the whole screen.
/// </summary>
internal sealed class BackdropShader : IDisposable
{
    // The light fades linearly from its centre to its rim and is mixed in by its alpha, as a blended circle
    // gradient would be. Raylib's default vertex shader feeds it.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 glowCentre;
        uniform float glowRadius;
        uniform vec4 glowColour;
        out vec4 finalColor;
        void main()
        {
            float a = glowColour.a * max(1.0 - length(gl_FragCoord.xy - glowCentre) / glowRadius, 0.0);
            finalColor = vec4(mix(fragColor.rgb, glowColour.rgb, a), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _centre;
    private readonly int _radius;
    private readonly int _colour;

    public BackdropShader()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _centre = Raylib.GetShaderLocation(_shader, "glowCentre");
        _radius = Raylib.GetShaderLocation(_shader, "glowRadius");
        _colour = Raylib.GetShaderLocation(_shader, "glowColour");
    }

    /// <summary>
    /// Fills the top <paramref name="height"/> screen pixels of the window with the gradient from
    /// <paramref name="top"/> to <paramref name="bottom"/> and the light <paramref name="glow"/> (its alpha at the
    /// centre) around <paramref name="centre"/> (screen pixels, y down) out to <paramref name="radius"/>.
    /// </summary>
    public void Draw(int width, int height, Color top, Color bottom, Vector2 centre, float radius, Color glow)
    {
        // The fragment's position is in framebuffer pixels from the bottom left of the whole window.
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var fragmentCentre = new Vector2(centre.X * sx, Raylib.GetRenderHeight() - (centre.Y * sy));
        Raylib.SetShaderValue(_shader, _centre, fragmentCentre, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _radius, Math.Max(1f, radius * sy), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _colour, new Vector4(glow.R, glow.G, glow.B, glow.A) / 255f, ShaderUniformDataType.Vec4);
        // Every fragment is opaque, so blending would give the very same pixel: without it the renderer does not
        // read the screen back under the whole window first.
        Raylib.BeginShaderMode(_shader);
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
