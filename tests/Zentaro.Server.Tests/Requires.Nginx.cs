namespace Zentaro.Tests;

public static partial class Requires
{
    /// <summary>A proxy test needs Debian's nginx, which deploy/local-cluster.sh runs.</summary>
    public static void Nginx() =>
        Part(File.Exists("/usr/sbin/nginx") || (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "nginx"))),
            "nginx is not installed for the proxy tests: apt-get install nginx");
}
