using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.Tasks;
using Malletra.Utils;

namespace Malletra.Match.Managers;

/// <summary>The match's four fixed sounds: the arena loop, the crowd and horn of a goal, and the buzz.</summary>
internal sealed class AudioManager : Component
{
    internal required AudioSource _loop;
    internal required AudioSource _goalCrowd;
    internal required AudioSource _goalHorn;
    internal required AudioSource _buzz;

    public void PlayGoal()
    {
        _goalCrowd.Play();
        _goalHorn.Play();
    }

    public void PlayBuzz() => _buzz.Play();

    public async Task FadeOutAllAsync(float duration, CancellationToken token)
    {
        using var unified = token.Unify(DestroyToken);
        var horn = _goalHorn.FadeOutAsync(duration, unified.Token);
        var crowd = _goalCrowd.FadeOutAsync(duration, unified.Token);
        var loop = _loop.FadeOutAsync(duration, unified.Token);
        await Task.WhenAll(horn, crowd, loop);
    }

    protected override void OnCreate() => FadeInLoopAsync().Forget();

    private async Task FadeInLoopAsync()
    {
        try
        {
            await _loop.FadeInAsync(1f, 3f, DestroyToken);
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write("The arena loop's fade-in stopped because the operation was cancelled.");
        }
    }
}
