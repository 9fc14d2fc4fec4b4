using System.Numerics;
using Raylib_cs;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The one lighting shader of the 3D pass: vertex colours times the material colour, a directional key light, a
/// soft fill from below, ambient, a small highlight, and on the board cubes a darkened bevel near every edge so
/// that neighbouring faces of the same colour still read as separate cubes.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Lighting is worked out per vertex: every surface here is flat-faced, so a directional light gives the same
    // result and the software renderers this must run on pay per fragment. Only the bevel is per fragment.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec3 fragLocal;
        out vec4 fragColor;
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 v = normalize(viewPos - position);
            // Pieces are thin and seen from both sides: light the side that faces the viewer.
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = normalize(-lightDir);
            float key = max(dot(n, l), 0.0);
            float fill = max(dot(n, vec3(0.3, -0.6, 0.75)), 0.0);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), 48.0) * 0.30;
            vec3 lit = base.rgb * (0.52 + 0.50 * key + 0.10 * fill) + vec3(spec);
            fragColor = vec4(mix(lit, base.rgb, unlit), base.a);
            fragLocal = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragLocal;
        in vec4 fragColor;
        uniform float bevel;
        out vec4 finalColor;
        void main()
        {
            vec3 c = fragColor.rgb;
            if (bevel > 0.0)
            {
                // Distance to the nearest edge of the face: the middle of the three |coordinates| of a unit cube.
                vec3 a = abs(fragLocal);
                float d = 0.5 - max(min(a.x, a.y), min(max(a.x, a.y), a.z));
                float edge = smoothstep(0.0, bevel, d);
                c *= mix(0.45, 1.0, edge);
                c += vec3(0.10) * smoothstep(bevel, bevel * 1.6, d) * (1.0 - smoothstep(bevel * 1.6, bevel * 2.6, d));
            }
            finalColor = vec4(c, fragColor.a);
        }
        """;

    private readonly int _lightDir;
    private readonly int _viewPos;
    private readonly int _bevel;
    private readonly int _unlit;
    private float _currentBevel = -1;
    private float _currentUnlit = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _bevel = Raylib.GetShaderLocation(Shader, "bevel");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material;

    /// <summary>Light and eye for this frame, in Raylib's space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the surface style of the next draws (uniforms are only sent when they change).</summary>
    public void SetSurface(float bevel, bool unlit)
    {
        if (bevel != _currentBevel)
        {
            _currentBevel = bevel;
            Raylib.SetShaderValue(Shader, _bevel, bevel, ShaderUniformDataType.Float);
        }

        float u = unlit ? 1 : 0;
        if (u != _currentUnlit)
        {
            _currentUnlit = u;
            Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Sets the colour the vertex colours are multiplied with.</summary>
    public unsafe void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        // The default material's maps belong to Raylib's default material; only the shader is ours.
        Raylib.UnloadShader(Shader);
    }
}
