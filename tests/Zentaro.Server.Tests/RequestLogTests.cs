/*
 * Tests the masking of paths for the log, first by calling RequestLog.SafePath directly, then by
 * reading the lines a running server wrote for three requests.
 */
namespace Zentaro.Server.Tests;

/// <summary>The access code never reaches the log, however the path around it looks.</summary>
public sealed class RequestLogTests
{
    /// <summary>
    /// After an lb segment the next one is masked and only one more is kept, so player names and
    /// scores drop out. Elsewhere the code itself is matched, in either letter case.
    /// </summary>
    [Theory]
    [InlineData("/api/lb/CODE/add-pipe/Amy/5/1/DE", "/api/lb/***/add-pipe")]
    [InlineData("//lb/CODE/pipe", "//lb/***/pipe")]
    [InlineData("/x/LB/CODE", "/x/lb/***")]
    [InlineData("/lb", "/lb")]
    [InlineData("/other/CODE/more", "/other/***/more")]
    [InlineData("/other/code/more", "/other/***/more")]
    [InlineData("/line\nbreak", "/line?break")]
    public void Paths_are_logged_with_the_code_masked(string path, string logged) =>
        Assert.Equal(logged, RequestLog.SafePath(path, "CODE"));

    [Fact]
    public async Task A_game_with_a_base_path_does_not_leak_the_code_into_the_log()
    {
        await using var server = await LocalServer.StartAsync();
        await server.GetRawAsync($"/api/lb/{LocalServer.Code}/add-pipe/Amy/5/1/DE");
        await server.GetRawAsync($"//lb/{LocalServer.Code}/pipe");
        await server.GetRawAsync($"/x/{Uri.EscapeDataString(LocalServer.Code)}");

        var lines = await server.LogsAsync(3);
        // The count comes first because Assert.All passes on an empty list.
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.DoesNotContain(LocalServer.Code, l));
    }
}
