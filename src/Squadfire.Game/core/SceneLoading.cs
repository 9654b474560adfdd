using System.Collections;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The one loading rule behind every scene change with a progress bar.</summary>
public static class SceneLoading
{
    /// <summary>
    /// Routine body: waits a frame, loads <paramref name="target"/> with activation held back, mirrors the
    /// progress on <paramref name="loadingBarInner"/>'s image every frame, and at 0.9 allows activation and runs
    /// <paramref name="atHeldBack"/> (each such frame, until the scene switches). A null target loads nothing.
    /// </summary>
    public static IEnumerator WithProgressBar(SceneManager scenes, Func<string?> target, GameObject? loadingBarInner, Action? atHeldBack)
    {
        yield return null;
        var name = target();
        if (name == null) yield break;
        var op = scenes.LoadSceneAsync(name);
        if (op == null) yield break;
        op.AllowSceneActivation = false;
        var bar = loadingBarInner?.GetComponent<Image>();
        while (!op.IsDone)
        {
            if (bar != null) bar.FillAmount = op.Progress;
            if (op.Progress >= 0.9f)
            {
                op.AllowSceneActivation = true;
                atHeldBack?.Invoke();
            }
            yield return null;
        }
    }
}
