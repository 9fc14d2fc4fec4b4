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
        uniform float paletted;
        uniform vec4 palette[6];
        out vec3 fragLocal;
        out vec4 fragColor;
        out vec3 fragBase;
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            // A board cube in another palette: its face (by the normal in the cube's own axes) picks the colour.
            if (paletted > 0.5)
            {
                vec3 an = abs(vertexNormal);
                int face = an.z >= max(an.x, an.y) ? (vertexNormal.z < 0.0 ? 1 : 2)
                    : an.x >= an.y ? (vertexNormal.x > 0.0 ? 4 : 5)
                    : (vertexNormal.y > 0.0 ? 3 : 0);
                base = palette[face] * colDiffuse;
            }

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
            fragBase = base.rgb;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Compiled three times, with BEVEL and SYMBOLS defined or not: a software renderer runs every line of a
    // fragment shader whatever its branches' conditions, so a surface pays only for the code it is drawn with.
    private const string FragmentSource = """
        in vec3 fragLocal;
        in vec4 fragColor;
        in vec3 fragBase;
        uniform float bevel;
        out vec4 finalColor;

        #ifdef SYMBOLS
        // The signed distance (negative inside) to the shape of a face, in the face's own coordinates from -0.5
        // to 0.5: Yellow a circle, Blue a square, Red a triangle, Green a diamond, Magenta a cross, Cyan a star.
        float symbol(int face, vec2 p)
        {
            vec2 a = abs(p);
            if (face == 0) return length(p) - 0.24;
            if (face == 1) return max(a.x, a.y) - 0.2;
            if (face == 2) return max(-p.y - 0.18, 0.866 * a.x + 0.5 * p.y - 0.13);
            if (face == 3) return (a.x + a.y - 0.29) * 0.7071;
            if (face == 4) return min(max(a.x - 0.08, a.y - 0.27), max(a.y - 0.08, a.x - 0.27));
            float turn = atan(p.x, p.y) * 0.7957747 + 0.5;
            float between = abs(fract(turn) - 0.5) * 2.0;
            return length(p) - (0.29 - 0.16 * between);
        }
        #endif

        void main()
        {
            vec3 c = fragColor.rgb;
        #ifdef BEVEL
            {
                // Distance to the nearest edge of the face: the middle of the three |coordinates| of a unit cube.
                vec3 a = abs(fragLocal);
                float d = 0.5 - max(min(a.x, a.y), min(max(a.x, a.y), a.z));
                float edge = smoothstep(0.0, bevel, d);
                c *= mix(0.45, 1.0, edge);
                c += vec3(0.10) * smoothstep(bevel, bevel * 1.6, d) * (1.0 - smoothstep(bevel * 1.6, bevel * 2.6, d));
            }
        #endif
        #ifdef SYMBOLS
            {
                // The face this fragment lies on, from the cube's own axes, so the shape turns with the cube.
                vec3 a = abs(fragLocal);
                int face;
                vec2 p;
                if (a.z >= max(a.x, a.y)) { face = fragLocal.z < 0.0 ? 1 : 2; p = vec2(fragLocal.x, fragLocal.y); }
                else if (a.x >= a.y) { face = fragLocal.x > 0.0 ? 4 : 5; p = vec2(fragLocal.z, fragLocal.y); }
                else { face = fragLocal.y > 0.0 ? 3 : 0; p = vec2(fragLocal.x, fragLocal.z); }
                float d = symbol(face, p);
                float w = max(fwidth(d), 0.004);
                float ink = 1.0 - smoothstep(-w, w, d);
                // Dark ink on a light face colour, light ink on a dark one, whatever the light on the face.
                float light = dot(fragBase, vec3(0.2126, 0.7152, 0.0722));
                vec3 inkColour = light > 0.38 ? c * 0.16 : mix(c, vec3(1.0), 0.88);
                c = mix(c, inkColour, ink);
            }
        #endif

            finalColor = vec4(c, fragColor.a);
        }
        """;

    private readonly Variant _plain;
    private readonly Variant _bevelled;
    private readonly Variant _withSymbols;
    private readonly Variant[] _variants;
    private readonly float[] _paletteValues = new float[24];
    private Variant _current;
    private float _bevel;
    private float _unlit;
    private float _paletted;
    private bool _symbols;

    public LitShader()
    {
        _plain = new Variant("");
        _bevelled = new Variant("#define BEVEL\n");
        _withSymbols = new Variant("#define BEVEL\n#define SYMBOLS\n");
        _variants = [_plain, _bevelled, _withSymbols];
        _current = _plain;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = _plain.Shader;
    }

    /// <summary>The program the next draw uses, as <see cref="Material"/> holds it.</summary>
    public Shader Shader => _current.Shader;

    /// <summary>Every compiled program: plain, bevelled, bevelled with symbols.</summary>
    public IEnumerable<Shader> Programs => _variants.Select(static v => v.Shader);

    public Material Material;

    /// <summary>Light and eye for this frame, in Raylib's space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 eye)
    {
        var light = Vector3.Normalize(lightDirection);
        foreach (var variant in _variants)
        {
            Raylib.SetShaderValue(variant.Shader, variant.LightDir, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(variant.Shader, variant.ViewPos, eye, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Sets the surface style of the next draws (uniforms are only sent when they change).</summary>
    public void SetSurface(float bevel, bool unlit)
    {
        _bevel = bevel;
        _unlit = unlit ? 1 : 0;
        Select();
    }

    /// <summary>The six colours, by face, that board cubes drawn with a palette take (once a frame).</summary>
    public void SetPalette(ReadOnlySpan<Zentaro.Engine.Color> palette)
    {
        for (int f = 0; f < 6; f++)
        {
            _paletteValues[4 * f] = palette[f].R;
            _paletteValues[(4 * f) + 1] = palette[f].G;
            _paletteValues[(4 * f) + 2] = palette[f].B;
            _paletteValues[(4 * f) + 3] = palette[f].A;
        }

        foreach (var variant in _variants)
        {
            Raylib.SetShaderValueV(variant.Shader, variant.Palette, _paletteValues, ShaderUniformDataType.Vec4, 6);
        }
    }

    /// <summary>
    /// Whether the next draws take their face colours from the palette and draw a shape on each face: only ever
    /// for a board cube, whose mesh has the faces in their fixed directions (uniforms are sent when they change).
    /// </summary>
    public void SetFaceStyle(bool paletted, bool symbols)
    {
        _paletted = paletted ? 1 : 0;
        _symbols = symbols;
        Select();
    }

    // The least code that draws the surface asked for: the shapes only on a bevelled face, as they always were.
    private void Select()
    {
        var variant = _bevel <= 0 ? _plain : _symbols ? _withSymbols : _bevelled;
        if (!ReferenceEquals(variant, _current))
        {
            _current = variant;
            Material.Shader = variant.Shader;
        }

        variant.Send(_bevel, _unlit, _paletted);
    }

    /// <summary>Sets the colour the vertex colours are multiplied with.</summary>
    public unsafe void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        // The default material's maps belong to Raylib's default material; only the shaders are ours.
        foreach (var variant in _variants) Raylib.UnloadShader(variant.Shader);
    }

    // One compiled program and the uniform values it was last sent (each program keeps its own).
    private sealed class Variant
    {
        private float _bevel = -1;
        private float _unlit = -1;
        private float _paletted = -1;

        public Variant(string defines)
        {
            Shader = Raylib.LoadShaderFromMemory("#version 330\n" + VertexSource, "#version 330\n" + defines + FragmentSource);
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            Bevel = Raylib.GetShaderLocation(Shader, "bevel");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            Paletted = Raylib.GetShaderLocation(Shader, "paletted");
            Palette = Raylib.GetShaderLocation(Shader, "palette");
        }

        public Shader Shader { get; }

        public int LightDir { get; }

        public int ViewPos { get; }

        public int Bevel { get; }

        public int Unlit { get; }

        public int Paletted { get; }

        public int Palette { get; }

        public void Send(float bevel, float unlit, float paletted)
        {
            // A program compiled without the bevel has no such uniform (its location is -1).
            if (Bevel >= 0 && bevel != _bevel)
            {
                _bevel = bevel;
                Raylib.SetShaderValue(Shader, Bevel, bevel, ShaderUniformDataType.Float);
            }

            if (unlit != _unlit)
            {
                _unlit = unlit;
                Raylib.SetShaderValue(Shader, Unlit, unlit, ShaderUniformDataType.Float);
            }

            if (paletted != _paletted)
            {
                _paletted = paletted;
                Raylib.SetShaderValue(Shader, Paletted, paletted, ShaderUniformDataType.Float);
            }
        }
    }
}
