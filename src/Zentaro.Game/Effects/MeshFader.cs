using System.Collections;
using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>Gives an explosion piece a fixed life: two seconds of frame time after its first frame, it is destroyed.</summary>
public sealed class MeshFader : Behaviour
{
    /// <summary>Set when the countdown starts, so that it starts only once.</summary>
    public bool fadeOut;

    /// <summary>Frame time counted so far by the countdown, in seconds: how long the piece has been flying.</summary>
    public float Age { get; private set; }

    protected override void Update()
    {
        if (fadeOut) return;
        fadeOut = true;
        StartRoutine(FadeOut());
    }

    /// <summary>Waits frame by frame until the summed frame times reach two seconds, then destroys the piece.</summary>
    public IEnumerator FadeOut()
    {
        float fadeTime = 2f;
        float t = 0f;
        while (t < fadeTime)
        {
            yield return null;
            t += Time.DeltaTime;
            Age = t;
        }

        Destroy(SceneObject);
    }
}
