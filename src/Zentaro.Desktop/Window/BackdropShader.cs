using System.Numerics;
using Raylib_cs;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The backdrop: the vertical gradient of the area it fills, and the soft light behind the board, in one pass that
/// leaves out every pixel something opaque was drawn on already.
/// </summary>
/// <remarks>
/// A software renderer pays for every pixel filled, and the cost of each is its fragment shader's. So the colour is
/// worked out at the corners of a grid of cells (48 along the longer side, 24 at least across the light's radius) and only interpolated between
/// them: the gradient is linear in y, exact on any grid, and the light's fall-off bends so little across a cell
/// that the difference from working it per pixel stays under one step of 8-bit colour (4K: 80-pixel cells). The
/// cells lie on the far plane and pass the depth test only where nothing was drawn.
/// </remarks>
internal sealed class BackdropShader : IDisposable
{
    /// <summary>Fewest cells along the longer side of the area.</summary>
    public const int CellsAlongLongerSide = 48;

    /// <summary>Fewest cells across the light's radius: the error grows with the cell against the radius.</summary>
    public const int CellsAcrossRadius = 24;

    // The light fades linearly from its centre to its rim and is mixed in by its alpha, as a blended circle
    // gradient would be; positions are in framebuffer pixels from the bottom left of the window, as gl_FragCoord.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec2 glowCentre;
        uniform float glowRadius;
        uniform vec4 glowColour;
        uniform vec4 topColour;
        uniform vec4 bottomColour;
        uniform vec3 toFramebuffer;
        uniform float areaHeight;
        out vec4 fragColor;
        void main()
        {
            vec2 frame = vec2(vertexPosition.x * toFramebuffer.x, toFramebuffer.z - vertexPosition.y * toFramebuffer.y);
            vec3 gradient = mix(topColour.rgb, bottomColour.rgb, vertexPosition.y / areaHeight);
            float a = glowColour.a * max(1.0 - length(frame - glowCentre) / glowRadius, 0.0);
            fragColor = vec4(mix(gradient, glowColour.rgb, a), 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // In the 2D pass (an orthographic projection with near 0 and far 1) z = −1 lies on the far plane: depth 1, the
    // value the depth buffer is cleared to, which the depth test (less or equal) lets through.
    private const float FarPlane = -1;

    private readonly Shader _shader;
    private readonly int _centre;
    private readonly int _radius;
    private readonly int _colour;
    private readonly int _top;
    private readonly int _bottom;
    private readonly int _toFramebuffer;
    private readonly int _areaHeight;

    public BackdropShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _centre = Raylib.GetShaderLocation(_shader, "glowCentre");
        _radius = Raylib.GetShaderLocation(_shader, "glowRadius");
        _colour = Raylib.GetShaderLocation(_shader, "glowColour");
        _top = Raylib.GetShaderLocation(_shader, "topColour");
        _bottom = Raylib.GetShaderLocation(_shader, "bottomColour");
        _toFramebuffer = Raylib.GetShaderLocation(_shader, "toFramebuffer");
        _areaHeight = Raylib.GetShaderLocation(_shader, "areaHeight");
    }

    /// <summary>
    /// Fills the top <paramref name="height"/> screen pixels of the window, wherever the depth buffer is still clear,
    /// with the gradient from <paramref name="top"/> to <paramref name="bottom"/> and the light
    /// <paramref name="glow"/> (its alpha at the centre) around <paramref name="centre"/> (screen pixels, y down) out
    /// to <paramref name="radius"/>. Call it in the 2D pass.
    /// </summary>
    public void Draw(int width, int height, Color top, Color bottom, Vector2 centre, float radius, Color glow)
    {
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var fragmentCentre = new Vector2(centre.X * sx, Raylib.GetRenderHeight() - (centre.Y * sy));
        Raylib.SetShaderValue(_shader, _centre, fragmentCentre, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _radius, Math.Max(1f, radius * sy), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _colour, ToVector(glow), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _top, ToVector(top), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _bottom, ToVector(bottom), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _toFramebuffer, new Vector3(sx, sy, Raylib.GetRenderHeight()), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _areaHeight, (float)Math.Max(1, height), ShaderUniformDataType.Float);

        Raylib.BeginShaderMode(_shader);
        // Every fragment is opaque, so blending would give the very same pixel: without it the renderer does not
        // read the screen back under it first.
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        var (columns, rows) = Cells(width, height, radius);
        for (int r = 0; r < rows; r++)
        {
            float y0 = height * r / (float)rows, y1 = height * (r + 1) / (float)rows;
            Rlgl.CheckRenderBatchLimit(4 * columns);
            Rlgl.Begin(DrawMode.Quads);
            for (int c = 0; c < columns; c++)
            {
                float x0 = width * c / (float)columns, x1 = width * (c + 1) / (float)columns;
                Rlgl.Vertex3f(x0, y0, FarPlane);
                Rlgl.Vertex3f(x0, y1, FarPlane);
                Rlgl.Vertex3f(x1, y1, FarPlane);
                Rlgl.Vertex3f(x1, y0, FarPlane);
            }

            Rlgl.End();
        }

        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The grid of cells for an area and a light: about square, at least <see cref="CellsAlongLongerSide"/> along
    /// the longer side and <see cref="CellsAcrossRadius"/> across the light's radius (screen pixels).
    /// </summary>
    public static (int Columns, int Rows) Cells(int width, int height, float radius)
    {
        float cell = Math.Max(1, Math.Min(Math.Max(width, height) / (float)CellsAlongLongerSide, radius / CellsAcrossRadius));
        return (Math.Max(1, (int)MathF.Ceiling(width / cell)), Math.Max(1, (int)MathF.Ceiling(height / cell)));
    }

    private static Vector4 ToVector(Color c) => new Vector4(c.R, c.G, c.B, c.A) / 255f;

    public void Dispose() => Raylib.UnloadShader(_shader);
}
