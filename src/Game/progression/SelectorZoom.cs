using System.Collections;
using Engine;
using Engine.Rendering;

namespace GloamKnights.Progression;

/// <summary>The selectors' camera zoom: linear from the camera's size now to the target, ending exactly on it.</summary>
public static class SelectorZoom
{
    public static IEnumerator Run(Camera? camera, float targetSize, float duration)
    {
        if (camera is null) yield break;
        float start = camera.OrthographicSize, elapsed = 0;
        while (elapsed < duration)
        {
            camera.OrthographicSize = start + Math.Clamp(elapsed / duration, 0, 1) * (targetSize - start);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        camera.OrthographicSize = targetSize;
    }
}
