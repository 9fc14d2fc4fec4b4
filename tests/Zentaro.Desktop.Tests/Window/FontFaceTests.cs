/*
 * Checks FontFace and SystemFontFiles against fonts installed on the machine, the bundled font,
 * and damaged copies written to a temporary folder. The expected code points come partly from a
 * fixed table and partly from running fc-query, whose ranges FontconfigCharset parses. Installed
 * fonts are reached through RequireFile, so an absent package is reported by name. The two tests
 * of font listing need no installed font: one parses a literal string, the other uses dummy files,
 * since only names and folders matter there.
 */
using System.Diagnostics;
using System.Globalization;
using Zentaro.Desktop.Window;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// Font files as the text drawing reads them, on real fonts from Debian's packages: which code points a face has
/// (the same as fontconfig says), a collection's face made readable for the rasteriser, and faces it cannot draw
/// from refused.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class FontFaceTests : IDisposable
{
    /// <summary>
    /// MicroHei is a collection with several faces, which the tests of face indexes and of the
    /// rasteriser's bytes rely on; the other two hold a single face.
    /// </summary>
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string MicroHei = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    private const string Symbola = "/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf";
    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets an empty folder of its own,
    /// removed in Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-fontface-").FullName;

    private static string Bundled => Path.Combine(AssetsDirectory, "fonts", "Nunito-Bold.ttf");

    /// <summary>
    /// The word "bundled" stands in for a path that is only known at run time and is resolved in
    /// the test. Characters convert to their code points; 0x1F3B2 is written as a number because it
    /// lies above 0xFFFF and does not fit a char. The false rows catch a reader that claims every
    /// code point.
    /// </summary>
    public static TheoryData<string, int, int, bool> Codepoints => new()
    {
        { "bundled", 0, 'Ł', true },
        { "bundled", 0, 'Д', true },
        { "bundled", 0, '李', false },
        { DejaVu, 0, 'Ν', true },
        { DejaVu, 0, 'ד', true },
        { DejaVu, 0, 'م', true },
        { DejaVu, 0, 0xFEE3, true },
        { DejaVu, 0, '李', false },
        { MicroHei, 0, '李', true },
        { MicroHei, 1, '龙', true },
        { MicroHei, 0, 0x1F3B2, false },
        { Symbola, 0, 0x1F3B2, true },
    };

    [SkippableTheory]
    [MemberData(nameof(Codepoints))]
    public void A_face_has_the_code_points_its_character_map_gives_glyphs_for(string file, int index, int codepoint, bool has)
    {
        string path = file == "bundled" ? Bundled : RequireFile(file);
        var face = FontFace.Read(path, index, out string? problem);
        Assert.True(face is not null, problem);
        Assert.Equal(has, face.Has(codepoint));
        // Both measures must come out as fractions between a half and one, which catches values
        // left in raw font units.
        Assert.InRange(face.Baseline, 0.5f, 1f);
        Assert.InRange(face.Em, 0.5f, 1f);
    }

    [SkippableFact]
    public void The_code_points_read_are_the_ones_fontconfig_reads()
    {
        foreach (var (file, index) in new[] { (DejaVu, 0), (MicroHei, 0), (Symbola, 0), (Bundled, 0) })
        {
            string path = file == Bundled ? Bundled : RequireFile(file);
            var face = FontFace.Read(path, index, out string? problem);
            Assert.True(face is not null, problem);
            int theirs = 0, missing = 0;
            foreach (var (first, last) in FontconfigCharset(path, index))
            {
                // Both ends of a range belong to it, so a single code point arrives as a range
                // with equal ends and is counted once.
                for (int c = first; c <= last; c++)
                {
                    theirs++;
                    if (!face.Has(c)) missing++;
                }
            }

            // An empty or misread list from fc-query would leave nothing missing and let the next
            // check pass without testing anything.
            Assert.True(theirs > 200, $"{path}: fontconfig lists {theirs} code points");
            Assert.True(missing == 0, $"{path}: {missing} of fontconfig's {theirs} code points are not read");
            // The other direction: code points read beyond fontconfig's list are tolerated up to 2
            // percent, so 1000 listed allow 1020 read.
            Assert.True(face.CountIn(0, 0x10FFFF) <= theirs * 1.02, $"{path}: {face.CountIn(0, 0x10FFFF)} code points read, fontconfig lists {theirs}");
        }
    }

    [SkippableFact]
    public void A_collections_face_is_given_to_the_rasteriser_as_a_font_of_its_own()
    {
        string path = RequireFile(MicroHei);
        var face = FontFace.Read(path, 0, out string? problem);
        Assert.True(face is not null, problem);
        byte[] bytes = face.LoadForRasteriser();
        byte[] file = File.ReadAllBytes(path);
        // The collection's header gives way to its first face's table directory; the tables stay where they were.
        Assert.Equal("ttcf"u8.ToArray(), file[..4]);
        // A collection starts with a tag, a version and a face count of 4 bytes each, so the first
        // face's offset is at byte 12, big-endian like all numbers in the format.
        int directory = (file[12] << 24) | (file[13] << 16) | (file[14] << 8) | file[15];
        // A table directory is a 12-byte header, with the table count at byte 4, and 16 bytes per
        // table: 17 tables would take 12 + 272 = 284 bytes.
        int length = 12 + (16 * ((file[directory + 4] << 8) | file[directory + 5]));
        Assert.Equal(file[directory..(directory + length)], bytes[..length]);
        // Table offsets count from the start of the file, so the copied directory is only valid if
        // everything behind it keeps its place.
        Assert.Equal(file[length..], bytes[length..]);
    }

    [SkippableFact]
    public void Faces_the_rasteriser_cannot_draw_from_are_refused_with_the_reason()
    {
        string dejaVu = RequireFile(DejaVu);
        byte[] bytes = File.ReadAllBytes(dejaVu);
        // A font whose outlines table is renamed stands for a bitmap or colour-bitmap font (as colour emoji are).
        int at = IndexOf(bytes, "glyf"u8);
        // A match this near the start is the entry in the table directory, not the same four bytes
        // by chance in some table's data. An absent tag gives -1 and fails here too.
        Assert.True(at is > 0 and < 1024);
        var noOutlines = (byte[])bytes.Clone();
        // The tag becomes "glyx" in a copy, because the intact bytes are still needed for the
        // truncated file.
        noOutlines[at + 3] = (byte)'x';
        File.WriteAllBytes(Path.Combine(_dir, "bitmap.ttf"), noOutlines);
        // 200 bytes keep the header and at most 11 whole directory entries, while the tables
        // themselves lie past the end.
        File.WriteAllBytes(Path.Combine(_dir, "short.ttf"), bytes[..200]);
        File.WriteAllText(Path.Combine(_dir, "text.ttf"), "not a font at all, but long enough to have a header");

        // The last file is never written, so its reason is expected to name the file that could
        // not be read.
        foreach (var (name, index, reason) in new[]
        {
            ("bitmap.ttf", 0, "no outlines"),
            ("short.ttf", 0, "outside the file"),
            ("text.ttf", 0, "not a TrueType"),
            ("missing.ttf", 0, "missing.ttf"),
        })
        {
            Assert.Null(FontFace.Read(Path.Combine(_dir, name), index, out string? problem));
            Assert.Contains(reason, problem, StringComparison.Ordinal);
        }

        // Face indexes start at 0: a plain font has no face 1, and index 5 is past the end of the
        // collection.
        Assert.Null(FontFace.Read(dejaVu, 1, out string? single));
        Assert.Contains("no face 1", single, StringComparison.Ordinal);
        Assert.Null(FontFace.Read(RequireFile(MicroHei), 5, out string? collection));
        Assert.Contains("no face 5", collection, StringComparison.Ordinal);
    }

    [Fact]
    public void Fontconfigs_list_is_read_as_files_and_faces()
    {
        // Each line is a path, a tab and a face index. The relative path, the line without an
        // index, the empty line and the index "x" are dropped. 65536 is 0x10000, whose low 16 bits
        // give face 0; fontconfig keeps a variable font's named instance in the upper bits.
        const string Output = "/usr/share/fonts/a.ttf\t0\n/usr/share/fonts/b.ttc\t1\nrelative.ttf\t0\n/usr/share/fonts/v.ttf\t65536\n/broken\n\n/usr/share/fonts/c.otf\tx\n";
        Assert.Equal([("/usr/share/fonts/a.ttf", 0), ("/usr/share/fonts/b.ttc", 1), ("/usr/share/fonts/v.ttf", 0)], SystemFontFiles.ParseFontconfig(Output));
    }

    [Fact]
    public void Font_folders_are_listed_with_the_usual_faces_first_and_only_outline_font_files()
    {
        // As on Windows or macOS, or on Linux without fontconfig: the folders are all there is to go on.
        string system = Directory.CreateDirectory(Path.Combine(_dir, "Fonts", "truetype", "deep")).FullName;
        string user = Directory.CreateDirectory(Path.Combine(_dir, "user")).FullName;
        foreach (string file in new[] { Path.Combine(system, "zz.ttf"), Path.Combine(system, "Segoeui.TTF"), Path.Combine(system, "msyh.ttc"),
            Path.Combine(system, "old.pcf.gz"), Path.Combine(system, "notes.txt"), Path.Combine(user, "a.otf"), Path.Combine(user, "b.woff2") })
        {
            File.WriteAllText(file, "x");
        }

        // The preferred names match whatever their case and lead in the order given, with the
        // absent arial.ttf passed over. The remaining fonts follow, nested folders are searched,
        // and a folder that does not exist adds nothing.
        var listed = SystemFontFiles.InFolders([Path.Combine(_dir, "Fonts"), user, Path.Combine(_dir, "absent")], ["segoeui.ttf", "arial.ttf", "msyh.ttc"]);
        Assert.Equal([Path.Combine(system, "Segoeui.TTF"), Path.Combine(system, "msyh.ttc"), Path.Combine(system, "zz.ttf"), Path.Combine(user, "a.otf")],
            listed.Select(f => f.Path).ToArray());
        Assert.All(listed, f => Assert.Equal(0, f.Index));
    }

    /// <summary>
    /// Being an iterator, this starts fc-query only when the caller's loop begins. The output is
    /// inclusive hexadecimal ranges separated by spaces: "20-7e a0" yields (32, 126) and (160,
    /// 160).
    /// </summary>
    private static IEnumerable<(int First, int Last)> FontconfigCharset(string path, int index)
    {
        var start = new ProcessStartInfo("fc-query") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in new[] { "--index", index.ToString(CultureInfo.InvariantCulture), "--format=%{charset}", path }) start.ArgumentList.Add(a);
        Process? process = null;
        try
        {
            process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }

        // Process.Start throws when the program is not found, which leaves process null and is
        // reported here with the package to install.
        Requires.Part(process is not null, "fontconfig's fc-query is not installed: apt-get install fontconfig");
        // The output is read to its end before waiting: a child blocked on a full pipe would never
        // exit.
        string output = process!.StandardOutput.ReadToEnd();
        process.WaitForExit();
        process.Dispose();
        foreach (string range in output.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] ends = range.Split('-');
            int first = int.Parse(ends[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            yield return (first, ends.Length > 1 ? int.Parse(ends[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : first);
        }
    }

    /// <summary>
    /// Returns the path it was given, so a test can check for the font and use it in one
    /// expression.
    /// </summary>
    private static string RequireFile(string path)
    {
        Requires.Part(File.Exists(path), $"{path} is not installed: apt-get install fonts-dejavu-core fonts-wqy-microhei fonts-symbola");
        return path;
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> what) => bytes.AsSpan().IndexOf(what);

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted is left behind and does not fail the test.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
