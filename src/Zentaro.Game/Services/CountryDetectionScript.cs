using System.Collections;
using System.Text;
using System.Text.Json;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Platform;
using Zentaro.Game.State;

namespace Zentaro.Game.Services;

/// <summary>
/// Asks the IP geolocation service for the player's country (name on screen, code and number into
/// <see cref="Data"/>), and makes the second request to the published-version file.
/// </summary>
public sealed class CountryDetectionScript : Behaviour
{
    /// <summary>The path of the published-version file on its host.</summary>
    public const string VersionFilePath = "/tralvane/pelmonix/master/ZentaroVersion.txt";

    /// <summary>Shows the detected country's name.</summary>
    public Text? CountryTxt;

    /// <summary>The HTTP client.</summary>
    public IHttpClient? Http;

    /// <summary>The geolocation service's base address.</summary>
    public Uri? Geolocation;

    /// <summary>The raw-file host of the published-version file.</summary>
    public Uri? VersionFile;

    protected override void Start()
    {
        StartRoutine(CheckForUpdate());
        StartRoutine(Post());
    }

    /// <summary>The country detection: one POST, then the reply read line by line.</summary>
    public IEnumerator Post()
    {
        if (Http is null || Geolocation is null) yield break;
        HttpOperation op = Http.Send("POST", ServiceAddress.Combine(Geolocation, "/json"), DetectionBody(), "application/json");
        while (!op.IsDone) yield return null;
        if (op.NetworkError is not null)
        {
            Log.Info("error: " + op.NetworkError);
            yield break;
        }

        var (name, code, _) = GeolocationReply.Parse(op.Text);
        if (name is not null && CountryTxt is not null) CountryTxt.Value = RemoteText.Bound(name, RemoteText.MaxCountryName);
        if (code is not null)
        {
            code = RemoteText.Bound(code, RemoteText.MaxCountryCode);
            Data.CountryCode = code;
            Data.CountryNumber = Data.CountryNumberByCode.TryGetValue(code, out int number) ? number : 0;
        }
    }

    /// <summary>A POST to the published-version file; its reply is not used.</summary>
    public IEnumerator CheckForUpdate()
    {
        if (Http is null || VersionFile is null) yield break;
        HttpOperation op = Http.Send("POST", ServiceAddress.Combine(VersionFile, VersionFilePath), DetectionBody(), "application/json");
        while (!op.IsDone) yield return null;
        if (op.NetworkError is not null) Log.Info("error: " + op.NetworkError);
    }

    /// <summary>
    /// Writes the body of the two requests now, if no one has yet: the program calls it on a worker as it starts, so
    /// that the first frame, which sends them, does not pay for the serialiser's first use (8–14 ms in a release).
    /// </summary>
    public static void WriteBodyAhead() => _ = Body.Value;

    // The serialiser's code for the record is made at build time: made by reflection at the first request, it cost
    // the first frame of every run about 13 ms. The body never changes, so it is written once; a frame that needs it
    // while the worker still writes it waits for that rather than writing it again.
    private static readonly Lazy<byte[]> Body =
        new(() => Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Post("Test", "This is a test", 1), PostJson.Default.Post)));

    private static byte[] DetectionBody() => Body.Value;
}
