using Zentaro.Game.Services;

namespace Zentaro.Server.Tests;

/// <summary>Whatever name the game holds, the add it sends is stored: the game cleans and shortens the name to
/// what the server keeps, and the server keeps exactly that.</summary>
public sealed class NameAgreementTests : IAsyncLifetime
{
    private LocalServer _server = null!;

    public async Task InitializeAsync() => _server = await LocalServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    public static TheoryData<string, string> Names => new()
    {
        { "Ana\nBel", "AnaBel" },
        { "Tab\tand\r\nreturn", "Tabandreturn" },
        { new string('x', 70), new string('x', 64) },
        { new string('y', 63) + "😀", new string('y', 63) },
        { string.Concat(Enumerable.Repeat("😀", 40)), string.Concat(Enumerable.Repeat("😀", 32)) },
        { "a|b/c d", "abc d" },
        { "/|\n", "Guest" },
        { "", "Guest" },
        { "Zoë", "Zoë" },
        { "bad\ud800name", "bad\ufffdname" },
        { "\u0000nul", "nul" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Every_name_the_game_sends_is_stored_as_the_game_cleaned_it(string held, string stored)
    {
        Assert.Equal(stored, WebLeaderboardFormat.CleanName(held));

        var (status, body) = await _server.GetRawAsync(WebLeaderboardFormat.BuildAddPath(LocalServer.Code, held, 5, 0, "DE"));

        Assert.Equal(200, status);
        Assert.Equal($"{stored}|5|0|DE", body[..body.LastIndexOf('|')]);
    }
}
