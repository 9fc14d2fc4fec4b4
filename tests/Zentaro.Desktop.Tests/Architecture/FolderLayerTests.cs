/*
 * Reads the desktop project's sources as text and reports each use of a folder that stands later
 * in the documented layer order, or of a type from the top folder. Sources finds the repository,
 * the order and the files; UsedFolders decides which folders a text refers to; the main test joins
 * the two. A second test pins down the matching rules of UsedFolders on small snippets.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Architecture;

/// <summary>
/// The program's folders depend one way: each uses only the folders docs/architecture.md lists before it, and none
/// uses the composition root at the top of the project. Read from the sources: a using, a qualified name
/// (Zentaro.Desktop.Window.X, or Window.X from a sibling namespace) or a type of the top folder named in code.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed partial class FolderLayerTests
{
    private const string Top = "the top folder";

    [SkippableFact]
    public void Every_folder_uses_only_the_folders_below_it()
    {
        var (layers, files) = Sources();
        var violations = new List<string>();
        // The top folder has no layer, so its use is recognised by the names of the types declared
        // there, nested ones included.
        var topTypes = files.Where(f => f.Folder == Top).SelectMany(f => DeclaredTypes().Matches(f.Text).Select(m => m.Groups[1].Value)).ToHashSet();
        foreach (var file in files.Where(f => f.Folder != Top))
        {
            // The position in the list is the rank. An unlisted folder gives -1, and going on with
            // that would report each folder it uses as a layer above.
            int own = layers.IndexOf(file.Folder);
            if (own < 0)
            {
                violations.Add($"{file.Path}: its folder {file.Folder} is not in the layers of docs/architecture.md");
                continue;
            }

            // Strictly greater, so a folder may use itself. With the layers Runs, Window, a file
            // in Runs (0) using Window (1) is reported, the reverse is not.
            foreach (string used in UsedFolders(file.Text, layers).Where(u => layers.IndexOf(u) > own))
                violations.Add($"{file.Path} ({file.Folder}) uses {used}, a layer above it");
            // The name must not follow a dot or a word character, and what comes after it must
            // look like code: a member, a call, a generic bracket, a question mark or a variable
            // name.
            foreach (string type in topTypes.Where(t => Regex.IsMatch(file.Text, $@"(?<![\w.]){t}(?:\.[A-Z]|\s*\(|<|>|\?|\s+[a-z_]\w*)")))
                violations.Add($"{file.Path} ({file.Folder}) uses {type} of the top folder");
        }

        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    [Fact]
    public void A_use_is_found_by_using_by_full_name_and_by_sibling_name_but_not_in_a_word()
    {
        string[] layers = ["Runs", "Window"];
        Assert.Equal(["Window"], UsedFolders("using Zentaro.Desktop.Window;", layers));
        Assert.Equal(["Window"], UsedFolders("var x = new Zentaro.Desktop.Window.GameFont(p);", layers));
        Assert.Equal(["Window"], UsedFolders("/// <see cref=\"Window.InputScript\"/>", layers));
        // The capitalised name follows a dot here, and the word in the comment is lower case.
        Assert.Empty(UsedFolders("bool window = options.Window.Shown; // the window. Then", layers));
        // The property declaration marks Window as a member of this file, so Window.Width does not
        // count as the folder.
        Assert.Empty(UsedFolders("public WindowOptions Window { get; init; }\nint w = Window.Width;", layers));
    }

    // A short name (Window.X) is a folder's unless the file has a member of that name (a settings record's Window section).
    private static IEnumerable<string> UsedFolders(string text, IReadOnlyList<string> layers) =>
        layers.Where(l => Regex.IsMatch(text, $@"Zentaro\.Desktop\.{l}\b") ||
            (Regex.IsMatch(text, $@"(?<![\w.]){l}\.[A-Z]") && !Regex.IsMatch(text, $@"\w\??\s+{l}\s*(\{{|=>|=|;)")));

    /// <summary>
    /// The compiler fills in this file's own path when the argument is left out, and the search for
    /// the repository climbs from there; callers must not pass one.
    /// </summary>
    private static (List<string> Layers, List<(string Path, string Folder, string Text)> Files) Sources([CallerFilePath] string here = "")
    {
        string? root = Path.GetDirectoryName(here);
        while (root is not null && !File.Exists(Path.Combine(root, "Zentaro.slnx"))) root = Path.GetDirectoryName(root);
        Requires.Part(root is not null, "The repository's sources are not beside the test (it was built elsewhere).");
        string note = File.ReadAllText(Path.Combine(root!, "docs", "architecture.md"));
        var line = LayersLine().Match(note);
        Assert.True(line.Success, "docs/architecture.md has no line \"Layers: A, B, ...\"");
        var layers = line.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();
        string project = Path.Combine(root!, "src", "Zentaro.Desktop");
        // Paths are made relative first, so that the first segment is the folder and build output
        // can be told by its prefix.
        var files = Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(project, p))
            .Where(p => !p.StartsWith("obj", StringComparison.Ordinal) && !p.StartsWith("bin", StringComparison.Ordinal))
            .Select(p => (p, p.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal) ? p.Split(Path.DirectorySeparatorChar)[0] : Top, File.ReadAllText(Path.Combine(project, p))))
            .ToList();
        // Without files there would be no violations, and the layer test would pass having checked
        // nothing.
        Assert.NotEmpty(files);
        return (layers, files);
    }

    [GeneratedRegex(@"^Layers:\s*(.+)$", RegexOptions.Multiline)]
    private static partial Regex LayersLine();

    /// <summary>
    /// For "record struct X" the match starts at struct, because the name must begin with a
    /// capital.
    /// </summary>
    [GeneratedRegex(@"\b(?:class|record|struct|enum|interface)\s+([A-Z]\w*)")]
    private static partial Regex DeclaredTypes();
}
