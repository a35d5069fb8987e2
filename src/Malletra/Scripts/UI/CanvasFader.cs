/*
 * Fades a covering canvas in and out by its group's alpha. Both fades run through FadeAsync and
 * stop when the caller's token or this component's destruction cancels them.
 */
using Malletra.Engine.Objects;
using Malletra.Engine.UI;
using Malletra.Utils;

namespace Malletra.UI;

/// <summary>A full-screen cover on its own canvas, faded in before a change of scene or screen and out after.</summary>
internal sealed class CanvasFader : Component
{
    internal required Canvas _canvas;
    internal required CanvasGroup _canvasGroup;

    public async Task FadeInAsync(float duration, CancellationToken token)
    {
        using var unified = token.Unify(DestroyToken);
        // Drawn before the fade starts, or the rising alpha would not be seen.
        _canvas.IsDrawn = true;
        await FadeAsync(0f, 1f, duration, unified.Token);
    }

    public async Task FadeOutAsync(float duration, CancellationToken token)
    {
        using var unified = token.Unify(DestroyToken);
        await FadeAsync(1f, 0f, duration, unified.Token);
        // Reached after a cancelled fade too, because ProgressAsync then returns normally.
        _canvas.IsDrawn = false;
    }

    private async Task FadeAsync(float from, float to, float duration, CancellationToken token)
    {
        void SetAlpha(float alpha) => _canvasGroup.Alpha = alpha;
        await Utils.TaskExtensions.ProgressAsync(SetAlpha, from, to, duration, token);
    }
}
