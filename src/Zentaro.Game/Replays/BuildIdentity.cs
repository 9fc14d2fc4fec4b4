using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Zentaro.Engine;

using Zentaro.Game.Board;

namespace Zentaro.Game.Replays;

/// <summary>
/// Names the code a replay was recorded with. A replay only replays exactly on the same game, engine and physics
/// code and the same runtime on the same kind of processor, so all of them go into the name: the module version
/// ids of the three assemblies (the compiler derives them from the code, so one source and toolset always give
/// the same ids), the runtime's version, the operating system and the processor architecture.
/// </summary>
public static class BuildIdentity
{
    private static readonly Lazy<string> CurrentValue = new(Compute);

    /// <summary>For example "game 3f2a9c01d4e5b678; .NET 10.0.0; linux-x64".</summary>
    public static string Current => CurrentValue.Value;

    private static string Compute()
    {
        var ids = new StringBuilder();
        foreach (var assembly in new[] { typeof(Scene).Assembly, typeof(DrawCubes).Assembly, typeof(Jitter2.World).Assembly })
        {
            ids.Append(assembly.GetName().Name).Append(':').Append(assembly.ManifestModule.ModuleVersionId.ToString("N")).Append(';');
        }

        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ids.ToString())))[..16];
        string os = OperatingSystem.IsLinux() ? "linux" : OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "other";
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        return $"game {hash}; {RuntimeInformation.FrameworkDescription}; {os}-{arch}";
    }
}
