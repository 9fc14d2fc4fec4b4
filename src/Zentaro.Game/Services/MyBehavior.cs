using System.Collections;
using System.Text;
using Zentaro.Engine;
using Zentaro.Game.Platform;

namespace Zentaro.Game.Services;

/// <summary>Checks once at start that an HTTP upload to the diagnostic endpoint works.</summary>
public sealed class MyBehavior : Behaviour
{
    /// <summary>The fixed text that is uploaded.</summary>
    public const string TestData = "This is some test data";

    /// <summary>The HTTP client.</summary>
    public IHttpClient? Http;

    /// <summary>The diagnostic endpoint's full address.</summary>
    public Uri? Diagnostics;

    protected override void Start() => StartRoutine(Upload());

    /// <summary>One PUT of <see cref="TestData"/>; the outcome is one log line.</summary>
    public IEnumerator Upload()
    {
        if (Http is null || Diagnostics is null) yield break;
        HttpOperation op = Http.Send("PUT", Diagnostics, Encoding.UTF8.GetBytes(TestData));
        while (!op.IsDone) yield return null;
        Log.Info(op.Error ?? "Upload complete!");
    }
}
