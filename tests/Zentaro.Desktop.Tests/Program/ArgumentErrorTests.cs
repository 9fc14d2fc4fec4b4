/*
 * Starts the program with bad arguments, environment variables or settings files and checks the
 * exit code, the single error line and that no data folder appears. Tables of cases feed the
 * theories, and each failing case carries the text its line must contain. What a test writes goes
 * under one temporary folder that Dispose deletes. Tests that need a settings file of their own
 * run a copy of the program made there. A few checks call the command line and script parsers
 * directly, without starting the program.
 */
namespace Zentaro.Desktop.Tests.Program;

/// <summary>Bad arguments and settings: one line on standard error naming what was wrong, exit code 2, nothing started.</summary>
public sealed class ArgumentErrorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one gets its own empty folder and no case
    /// sees another's files.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("zentaro-args-").FullName;

    /// <summary>
    /// Each row holds the arguments and a text the error must contain. Some rows rest on Linux
    /// paths: /proc/version is a file, so nothing can lie beneath it, a new folder cannot be made
    /// under /proc, and /dev/zero never ends, so reading it whole would not return. The pair with
    /// --games 0 names a bot so that only the count is wrong, while --games 3 leaves the bot out
    /// and must be told so.
    /// </summary>
    public static TheoryData<string[], string> BadInputs => new()
    {
        { ["--frames=abc"], "--frames" },
        { ["--frames", "-1"], "--frames" },
        { ["--fps", "0"], "--fps" },
        { ["--fps", "abc"], "--fps" },
        { ["--games", "0", "--bot", "random"], "--games" },
        { ["--games", "3"], "--bot" },
        { ["--bot", "sometimes"], "none, random or greedy" },
        { ["--seed", "99999999999"], "--seed" },
        { ["--teleport"], "Unknown option '--teleport'" },
        { ["--fram", "3"], "did you mean --frames" },
        { ["--headless=yes"], "takes no value" },
        { ["--seconds"], "needs a value" },
        { ["stray"], "'stray'" },
        { ["--script", "swipe:1,2@x"], "--script" },
        { ["--data-dir", ""], "--data-dir" },
        { ["--screenshot="], "--screenshot" },
        { ["--screenshot", "/proc/version/shot.png"], "is a file" },
        { ["--screenshot", "/tmp"], "is a folder" },
        { ["--Services:BaseAddress=notaurl"], "Services:BaseAddress = 'notaurl'" },
        { ["--Services:Store", "ftp://example.invalid/"], "Services:Store" },
        { ["--Services:BaseAdress=http://127.0.0.1:9/"], "did you mean Services:BaseAddress" },
        { ["--Servces:BaseAddress=http://127.0.0.1:9/"], "did you mean Services" },
        { ["--Game:CurrentVersion=one"], "Game:CurrentVersion = 'one'" },
        { ["--Player:Name=a\u0007b"], "Player:Name" },
        { ["--Foo:Bar=1"], "Unknown setting 'Foo:Bar' = '1': the settings are in the sections Services," },
        { ["--Game:Hints:Deep=x"], "Game:Hints is not allowed as a list or a section (Game:Hints:Deep = 'x'): it takes true or false" },
        { ["--:Hints=x"], "':Hints' = 'x' is malformed" },
        { ["--Sound::Mute=x"], "'Sound::Mute' = 'x' is malformed" },
        { ["--Game:CurrentVersion=NaN"], "Game:CurrentVersion = 'NaN' is not allowed: it takes a decimal number" },
        { ["--Game:CurrentVersion=1e999"], "Game:CurrentVersion = '1e999' is not allowed: it takes a decimal number" },
        { ["--Game:CurrentVersion=-1"], "Game:CurrentVersion = '-1' is not allowed: it takes a decimal number" },
        { ["--Sound:MusicVolume=101"], "Sound:MusicVolume = '101' is not allowed: it takes a whole number from 0 to 100" },
        { ["--Sound:Mute=maybe"], "Sound:Mute = 'maybe' is not allowed: it takes true or false" },
        { ["--Display:MaxFrameRate=10"], "Display:MaxFrameRate = '10' is not allowed: it takes a whole number from 30 to 1000" },
        { ["--Display:Palette=pink"], "Display:Palette = 'pink' is not allowed: it takes standard or high-contrast" },
        { ["--replay", "game.zrpl", "--replay-speed", "3"], "--replay-speed takes 1, 2 or 4" },
        { ["--replay-close"], "--replay-close goes with --replay FILE" },
        { ["--replay-speed", "2"], "--replay-speed goes with --replay FILE" },
        { ["--replay", "game.zrpl", "--daily", "today"], "leave out --daily" },
        { ["--script", "click:NaN,2@1"], "'NaN' is not a finite number" },
        { ["--script", "swipe:1,2>Infinity,3@1"], "'Infinity' is not a finite number" },
        { ["--script", "click:1e999,2@1"], "'1e999' is not a finite number" },
        { ["--script", "wheel:-∞@1"], "is not a finite number" },
        { ["--script", "pause:99999999999@1"], "pause takes a whole number" },
        { ["--script", "@/nonexistent/steps.txt"], "the file cannot be read" },
        { ["--script", "@/dev/zero"], "the file cannot be read" },
        { ["--script", "@"], "names no file" },
        { ["--bench-render"], "--bench-render needs the window" },
        { ["--screenshot", "shot.png"], "--screenshot needs the window" },
        { ["--record-frames", "frames"], "--record-frames needs the window" },
        { ["--export-sounds", "/proc/version"], "--export-sounds '/proc/version' is a file" },
        { ["--export-sounds", "/proc/zentaro-sounds"], "--export-sounds cannot write into '/proc/zentaro-sounds'" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public async Task A_bad_argument_is_one_line_and_exit_code_2(string[] args, string named)
    {
        // The row's arguments come first, so --seconds is followed by --headless and must report a
        // missing value instead of taking the next option as one. The added --headless is also
        // what makes --bench-render, --screenshot and --record-frames fail for want of a window. A
        // later good --frames or --data-dir does not cancel a bad earlier one, and one frame keeps
        // a wrongly accepted run short.
        var run = await ProgramRun.RunAsync([.. args, "--headless", "--frames", "1", "--data-dir", Path.Combine(_data, "d")]);
        Assert.Equal(2, run.ExitCode);
        string line = Assert.Single(run.ErrorLines);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.EndsWith(".", line, StringComparison.Ordinal);
        // Frames of a .NET stack trace begin this way, so this catches an exception that escaped
        // to standard error.
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
        // Nothing started: no data folder, no log.
        Assert.False(Directory.Exists(Path.Combine(_data, "d")));
    }

    [Fact]
    public async Task Recording_frames_without_a_length_is_one_line_and_exit_code_2_before_a_window_opens()
    {
        string frames = Path.Combine(_data, "frames");
        // Runs without --headless, because with it the complaint would be about the missing
        // window, as in the table above. The missing frame count has to be found before either
        // folder is created.
        var run = await ProgramRun.RunAsync(["--record-frames", frames, "--data-dir", Path.Combine(_data, "d")]);
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("--record-frames needs --frames N", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
        Assert.False(Directory.Exists(frames));
        Assert.False(Directory.Exists(Path.Combine(_data, "d")));
    }

    [Fact]
    public async Task A_data_dir_that_is_a_file_is_refused()
    {
        string file = Path.Combine(_data, "afile");
        await File.WriteAllTextAsync(file, "x");
        var run = await ProgramRun.RunAsync(["--headless", "--frames", "1", "--data-dir", file]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("is a file", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
        // The refusal must come before anything is written, so the file still holds its single
        // character.
        Assert.Equal("x", await File.ReadAllTextAsync(file));
    }

    [Fact]
    public async Task A_malformed_settings_file_beside_the_program_is_one_line_and_exit_code_2()
    {
        // The JSON breaks off after a comma. It lies beside the copied program, so the name
        // appsettings.json in the error shows that this file was read.
        string program = ProgramWithSettingsFile("{ \"Game\": { \"CurrentVersion\": \"2.0\", ");
        var run = await ProgramRun.RunAsync(["--headless", "--frames", "1", "--data-dir", Path.Combine(_data, "d")], program: program);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("appsettings.json", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }

    // (environment variable or null, appsettings.json or null, what the one line must say; null: the run starts).
    public static TheoryData<string?, string?, string?> SettingSources => new()
    {
        { "ZENTARO_Foo__Bar=1", null, "Unknown setting 'Foo:Bar' = '1'" },
        { "ZENTARO_Sound__Volume=1", null, "Unknown setting 'Sound:Volume' = '1'" },
        { "ZENTARO_Game__Hints__Deep=x", null, "Game:Hints is not allowed as a list or a section" },
        { null, """{"Player":{"Name":["a","b"]}}""", "Player:Name is not allowed as a list or a section (Player:Name:0 = 'a'): it takes a name" },
        { null, """{"Foo":{"Bar":1}}""", "Unknown setting 'Foo:Bar' = '1'" },
        { null, """{"Sound":{"MusicVolume":"loud"}}""", "Sound:MusicVolume = 'loud' is not allowed: it takes a whole number from 0 to 100" },
        { null, """{"Sound":{"Mute":""}, "Game":{"CurrentVersion":""}}""", null },
        { null, """{"Logging":{"LogLevel":{"Default":"Warning"}}}""", null },
        { "ZENTARO_PG_PORT=5432", null, null },
    };

    /// <summary>
    /// Three rows expect a normal run: empty values in the file, a Logging section, and
    /// ZENTARO_PG_PORT, which shares the prefix but is not reported as an unknown setting.
    /// </summary>
    [Theory]
    [MemberData(nameof(SettingSources))]
    public async Task A_setting_from_the_environment_or_the_file_is_checked_like_an_argument(string? variable, string? file, string? named)
    {
        var environment = new Dictionary<string, string?>();
        // Splits at the first equals sign: ZENTARO_Foo__Bar=1 gives the variable ZENTARO_Foo__Bar
        // with the value 1, which the program then reports as Foo:Bar.
        if (variable is not null) environment[variable[..variable.IndexOf('=')]] = variable[(variable.IndexOf('=') + 1)..];
        var run = await ProgramRun.RunAsync(["--headless", "--frames", "1", "--data-dir", Path.Combine(_data, "d")], environment: environment,
            program: file is null ? null : ProgramWithSettingsFile(file));
        if (named is null)
        {
            // The error text is the assertion's message, so a run that should have started says
            // why it did not.
            Assert.True(run.ExitCode == 0, run.Error);
            return;
        }

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(named, Assert.Single(run.ErrorLines), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_data, "d")));
    }

    // A copy of the program with its own appsettings.json, so the shared build output stays untouched.
    private string ProgramWithSettingsFile(string json)
    {
        // Lies under the test's own folder, so Dispose removes the copy too.
        string copy = Path.Combine(_data, "program-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        // Takes the top folder only; files in subfolders are not copied.
        foreach (string f in Directory.EnumerateFiles(AppContext.BaseDirectory))
        {
            string name = Path.GetFileName(f);
            // The .json files matter as much as the assemblies, since the dotnet host reads the
            // program's runtimeconfig.json to start it.
            if (name.StartsWith("Zentaro.", StringComparison.Ordinal) || name.EndsWith(".json", StringComparison.Ordinal) || name.EndsWith(".dll", StringComparison.Ordinal))
                File.Copy(f, Path.Combine(copy, name));
        }

        // Must come after the copying. It overwrites an appsettings.json that was copied along,
        // whereas in the other order File.Copy would throw because the target exists.
        File.WriteAllText(Path.Combine(copy, "appsettings.json"), json);
        return Path.Combine(copy, "Zentaro.Desktop.dll");
    }

    /// <summary>
    /// Help wins wherever it stands: an unknown option or a bad value before or after it gives
    /// neither an error line nor exit code 2.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--help", "--bogus")]
    [InlineData("--bogus", "-h")]
    [InlineData("--frames=abc", "--headless", "--help")]
    public async Task Help_lists_the_options_and_the_settings(params string[] args)
    {
        var run = await ProgramRun.RunAsync(args);
        Assert.Equal(0, run.ExitCode);
        foreach (string name in new[] { "--headless", "--data-dir", "--version", "Services:BaseAddress", "Player:Name", "DataDirectory" })
            Assert.Contains(name, run.Output, StringComparison.Ordinal);
        Assert.Equal("", run.Error);
    }

    [Fact]
    public async Task Help_fits_100_columns_and_names_every_script_step_and_exit_code()
    {
        var run = await ProgramRun.RunAsync(["--help"]);
        string[] lines = run.Output.Split('\n');
        // The message gives the width and the text of the line that is too long, so it can be
        // found without counting.
        Assert.All(lines, line => Assert.True(line.Length <= 100, $"{line.Length} columns: {line}"));
        // Every step the script reader takes: its error for an unknown step lists them.
        var unknown = Assert.Throws<FormatException>(() => Zentaro.Desktop.Runs.InputScript.Parse("hop:1@1"));
        // The 10 is the length of the searched phrase, so the slice starts at the first name. An
        // ending such as "steps are a, b and c." becomes "a, b and c" here, and the loop below
        // turns the last "and" into a comma and gets a, b and c. The error's wording is thus part
        // of this test: if the phrase changed, the slice would start in the wrong place.
        string steps = unknown.Message[(unknown.Message.IndexOf("steps are ", StringComparison.Ordinal) + 10)..].TrimEnd('.');
        foreach (string step in steps.Replace(" and ", ", ", StringComparison.Ordinal).Split(", "))
            Assert.Contains(lines, l => l.TrimStart().StartsWith($"{step}:", StringComparison.Ordinal));
        // The space after the code matters: without it, the line for 130 would also satisfy the
        // search for 1.
        foreach (string code in new[] { "0", "1", "2", "130" })
            Assert.Contains(lines, l => l.StartsWith($"  {code} ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Version_prints_the_version()
    {
        var run = await ProgramRun.RunAsync(["--version"]);
        Assert.Equal(0, run.ExitCode);
        // Only the start is matched, so more may follow the major and minor numbers.
        Assert.Matches(@"^Zentaro 3D \d+\.\d+", run.Output);
    }

    [Fact]
    public void Both_forms_of_an_option_and_of_a_setting_work()
    {
        var spaced = CommandLine.Parse(["--frames", "10", "--Player:Name", "Ada", "--DataDirectory", "/tmp/z"]);
        var joined = CommandLine.Parse(["--frames=10", "--Player:Name=Ada", "--DataDirectory=/tmp/z"]);
        Assert.Equal(10, spaced.Frames);
        Assert.Equal(10, joined.Frames);
        // A setting given as two arguments is joined into the --name=value form, in the order
        // given, and --frames is held back as a program option. Both spellings therefore hand the
        // settings loader the same list.
        Assert.Equal(["--Player:Name=Ada", "--DataDirectory=/tmp/z"], spaced.SettingsArguments);
        Assert.Equal(spaced.SettingsArguments, joined.SettingsArguments);
    }

    /// <summary>
    /// Recursive because the folder may hold files and whole program copies, and deleting a folder
    /// that is not empty would otherwise throw.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);
}
