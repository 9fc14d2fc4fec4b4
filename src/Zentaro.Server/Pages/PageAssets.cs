using System.Reflection;

namespace Zentaro.Server.Pages;

/// <summary>The page's style sheet and script (built into this assembly) and the flag pictures, read from the
/// same assets/flags folder the game draws its flags from.</summary>
internal sealed class PageAssets
{
    public const string StylePath = "/page/page.css";
    public const string ScriptPath = "/page/page.js";
    public const string IconPath = "/page/icon.svg";
    public const string FlagPattern = "/flags/{code}.png";

    private readonly byte[] _style = Resource("page.css");
    private readonly byte[] _script = Resource("page.js");
    private readonly byte[] _icon = Resource("icon.svg");
    private readonly string _flagsFolder;

    private readonly Lazy<IReadOnlySet<string>> _flags;

    public PageAssets(string flagsFolder)
    {
        _flagsFolder = flagsFolder;
        _flags = new(ListFlags);
    }

    /// <summary>The flags folder beside the program: the game's own assets, copied there at build.</summary>
    public static string DefaultFlagsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "flags");

    public static string FlagUrl(string code) => $"/flags/{code}.png";

    /// <summary>Whether the code has a flag picture; the page shows no picture otherwise, as the game does. The
    /// folder is listed once: the pictures ship with the program and do not change while it runs.</summary>
    public bool HasFlag(string code) => _flags.Value.Contains(code);

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(StylePath, (HttpContext c) => Send(c, _style, "text/css; charset=utf-8"));
        app.MapGet(ScriptPath, (HttpContext c) => Send(c, _script, "text/javascript; charset=utf-8"));
        app.MapGet(IconPath, (HttpContext c) => Send(c, _icon, "image/svg+xml"));
        app.MapGet(FlagPattern, async (HttpContext c, string code) =>
        {
            // Only two capital letters reach the file system, so no path can be made from the address.
            if (!IsCode(code) || !File.Exists(FlagFile(code)))
            {
                c.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }

            await Send(c, await File.ReadAllBytesAsync(FlagFile(code), c.RequestAborted), "image/png");
        });
    }

    private HashSet<string> ListFlags()
    {
        try
        {
            return [.. Directory.EnumerateFiles(_flagsFolder, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().Where(IsCode)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder, no pictures: the page shows names without flags.
            return [];
        }
    }

    private string FlagFile(string code) => Path.Combine(_flagsFolder, code + ".png");

    private static bool IsCode(string code) => code.Length == 2 && char.IsAsciiLetterUpper(code[0]) && char.IsAsciiLetterUpper(code[1]);

    private static async Task Send(HttpContext context, byte[] body, string contentType)
    {
        context.Response.ContentType = contentType;
        context.Response.Headers.CacheControl = "public, max-age=3600";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }

    private static byte[] Resource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Zentaro.Server.Pages." + name)
            ?? throw new InvalidOperationException($"the page resource {name} is not built into the server");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
