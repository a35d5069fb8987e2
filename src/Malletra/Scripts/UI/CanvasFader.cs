using Malletra.Engine.Objects;
using Malletra.Engine.UI;
using Malletra.Utils;

namespace Malletra.UI;

/// <summary>A full-screen cover on its own canvas, faded in before a change of scene or screen and out after.</summary>
public sealed class CanvasFader : Component
{
    internal Canvas _canvas = null!;
    internal CanvasGroup _canvasGroup = null!;

    private readonly CancellationTokenSource _cancellationTokenSource = new();

    // Taken once: a tween swallows cancellation, so a caller may still reach this after the
    // destruction has disposed the source, and must see the cancellation, not a disposed source.
    private readonly CancellationToken _token;

    public CanvasFader()
    {
        _token = _cancellationTokenSource.Token;
    }

    public async Task FadeInAsync(float duration, CancellationToken token)
    {
        using var unified = token.Unify(_token);
        _canvas.IsDrawn = true;
        await FadeAsync(0f, 1f, duration, unified.Token);
    }

    public async Task FadeOutAsync(float duration, CancellationToken token)
    {
        using var unified = token.Unify(_token);
        await FadeAsync(1f, 0f, duration, unified.Token);
        _canvas.IsDrawn = false;
    }

    protected override void OnDestroy()
    {
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }

    private async Task FadeAsync(float from, float to, float duration, CancellationToken token)
    {
        void SetAlpha(float alpha) => _canvasGroup.Alpha = alpha;
        await Utils.TaskExtensions.ProgressAsync(SetAlpha, from, to, duration, token);
    }
}
