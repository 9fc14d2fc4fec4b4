using System.Text.Json;
using Zentaro.Game.Services;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>One player per install: the guest name is the data folder's, whatever the seed, mode or day.</summary>
public sealed class GuestNameRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-guest-").FullName;

    private async Task<string> NameAsync(string data, params string[] args)
    {
        var run = await ProgramRun.RunAsync([.. args, "--headless", "--frames", "30", "--data-dir", Path.Combine(_dir, data)]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]).RootElement.GetProperty("localUserName").GetString()!;
    }

    [Fact]
    public async Task Runs_in_one_data_folder_play_under_its_name_and_the_same_seed_elsewhere_under_another()
    {
        string first = await NameAsync("one", "--seed", "44");
        Assert.True(GuestName.IsValid(first), first);
        Assert.Equal(first, File.ReadAllText(Path.Combine(_dir, "one", GuestName.FileName)).Trim());
        Assert.Equal(first, await NameAsync("one", "--seed", "45"));
        Assert.Equal(first, await NameAsync("one", "--daily", "2027-01-04"));

        // The same seed and day in other folders: other installs, other players (two names in a million match).
        string[] others = [await NameAsync("two", "--seed", "44"), await NameAsync("three", "--daily", "2027-01-04")];
        Assert.DoesNotContain(first, others);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
