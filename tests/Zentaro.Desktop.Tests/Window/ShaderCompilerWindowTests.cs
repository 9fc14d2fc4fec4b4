using Raylib_cs;
using Zentaro.Desktop.Window;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// Each window session lets the driver's shader compiler go once its shaders are built; the next session in the
/// same window (another run) compiles its own again.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class ShaderCompilerWindowTests(DisplayFixture display)
{
    [SkippableFact]
    public void Shaders_compile_and_link_again_after_the_compiler_was_let_go()
    {
        Requires.Display(display);
        var built = new List<(uint Id, int Bevel, int Lit, uint Default)>();
        WindowHost.Run(new WindowRunOptions(Frames: 1, AssetsDirectory: AssetsDirectory), audio =>
        {
            for (int round = 0; round < 3; round++)
            {
                using var lit = new LitShader();
                foreach (var program in lit.Programs)
                {
                    built.Add((program.Id, Raylib.GetShaderLocation(program, "bevel"), Raylib.GetShaderLocation(program, "lightDir"), Rlgl.GetShaderIdDefault()));
                }

                GlRenderer.ReleaseShaderCompiler();
            }

            return new Zentaro.Engine.Scene(1, audio);
        });

        // Raylib hands out its default shader in place of one that failed to compile or link.
        // Three programs a round: plain (no bevel), bevelled, bevelled with symbols.
        Assert.Equal(9, built.Count);
        Assert.All(built, b =>
        {
            Assert.NotEqual(b.Default, b.Id);
            Assert.True(b.Lit >= 0, "the light uniform is missing");
        });
        Assert.Equal([false, true, true], built.Take(3).Select(b => b.Bevel >= 0));
    }
}
