/*
 * Builds the Markdown settings reference as one string, without touching the disk. Markdown
 * appends the game's part and then the server's, each as an introduction, a table drawn from that
 * program's catalog, and hand-written rows for keys the table needs besides. Table and Cell do the
 * formatting. Since the output is compared with a kept file, line ends and order matter as much as
 * the words.
 */
using System.Text;
using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// docs/settings.md as the option records say it: every key, what it takes, its default and what it does. A test
/// holds the file to this text, so the reference cannot drift from the code.
/// </summary>
public static class SettingsReference
{
    /// <summary>The reference's path from the repository's root.</summary>
    public const string RelativePath = "docs/settings.md";

    /// <summary>The whole reference, in Markdown.</summary>
    public static string Markdown()
    {
        var text = new StringBuilder();
        // A raw string takes its line ends from the source file, so a checkout with CRLF would put
        // \r in the text; removing it gives the same result everywhere. The last line break before
        // the closing quotes is not part of the string, so two empty lines are needed to leave one
        // before the table.
        text.Append("""
            # Settings

            <!-- Made from the option records in src/Zentaro.Desktop/Settings/; after changing one, write this file
                 again with: UPDATE_SETTINGS_REFERENCE=1 dotnet test tests/Zentaro.Desktop.Tests --filter SettingsReference -->

            The game reads `appsettings.json` beside the program, then what the player chose in the game
            (`settings.json` in the data folder, which the game writes itself; a malformed one is set aside as
            `settings.json.bad-*`), then environment variables (`ZENTARO_` and the key with `__` between its parts,
            e.g. `ZENTARO_Player__Name=Ada`), then the command line (`--Player:Name=Ada` or `--Player:Name Ada`); each
            later source wins. A key or a section that is not known, a malformed key (`--Sound::Mute=x`), a list where
            one value belongs and a value that is not allowed are each one line on standard error naming the key, the
            value and what is allowed, and exit code 2; a value the player's own file holds that cannot be used keeps
            its default instead, with one line in the log. An empty value of a flag or a number means its default.


            """.Replace("\r", "", StringComparison.Ordinal));
        Table(text, SettingsKeys.All);
        var (inputKey, inputMeaning) = SettingsKeys.InputEntry;
        // No record holds the key bindings, so their row is added by hand, straight after the
        // table's last row: an empty line between them would end the Markdown table.
        text.Append($"| `{inputKey}` | key names | the action's own keys | {Cell(inputMeaning)} |\n");
        // The empty first line closes the table above; without it the heading would follow the
        // last row directly.
        text.Append("""

            ## The services (zentaro-server)

            `zentaro-server.json` beside the program, then environment variables (the key with `__` between its
            parts, e.g. `Leaderboard__TopRows=50`), then the command line (`--Leaderboard:TopRows=50`), with the usual
            ASP.NET Core keys too (`urls`, `Kestrel`, `Logging`). A key no record has in one of these sections, or a
            value that is not allowed, stops the start with one line naming it and exit code 2; the embedded services
            inside the game take their settings from the game instead.


            """.Replace("\r", "", StringComparison.Ordinal));
        Table(text, Zentaro.Server.ServerConfiguration.Catalog.All);
        // This row and those below are fixed text that continues the server's table, so a change
        // to these keys or their defaults has to be repeated here.
        text.Append("| `Server:TrustedProxies` | addresses or networks (CIDR), a list or comma-separated | none | the reverse proxies whose X-Forwarded-For, X-Forwarded-Proto and country header are believed |\n");
        text.Append("| `ConnectionStrings:Services` | an Npgsql connection string | none | the PostgreSQL database, with `Server:Database=postgres` |\n");
        text.Append("| `RemoteConfig:<Key>` | a text | `stops` = 3 | the remote values served to the game |\n");
        text.Append("| `HouseAds` | a list of objects with AdUnitId, Title, Text, Color and Address | the game's three house units | the house ads served per ad-unit id |\n");
        text.Append("| `GamesService:Leaderboards` | a list of leaderboard ids | the game's own board | the games-service leaderboards scores may be reported to |\n");
        return text.ToString();
    }

    /// <summary>
    /// Ends right after the last row with no empty line, which lets the caller append more rows to
    /// the same table.
    /// </summary>
    private static void Table(StringBuilder text, IEnumerable<SettingInfo> settings)
    {
        // Line ends are written as \n, not with AppendLine, which would use the platform's own.
        text.Append("| key | takes | default | meaning |\n|---|---|---|---|\n");
        foreach (var s in settings)
            text.Append($"| `{s.Key}` | {Cell(s.Allowed)} | {Cell(s.Default)} | {Cell(s.Meaning)} |\n");
    }

    /// <summary>
    /// A bare | would start a new column, so a|b is written as a\|b.
    /// </summary>
    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);
}
