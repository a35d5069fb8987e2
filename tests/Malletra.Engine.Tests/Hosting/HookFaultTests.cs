/*
 * Boots headless hosts whose components or frame systems throw from a hook, steps them, and checks
 * what the host's log keeps. The first error of a hook is written with its stack; repeats only
 * raise ErrorCount until a later line sums them up. That summary comes when the thrower is
 * removed, after a minute of frames, or when the host is disposed. Two tests share the host built
 * by Throwing, the third sets up several throwers at once.
 */
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;
using Malletra.Engine.Tasks;

namespace Malletra.Engine.Tests.Hosting;

public class HookFaultTests
{
    private const string UpdateLine = "Unhandled error in Malletra.Engine.Tests.Probe.OnUpdate: System.InvalidOperationException: boom";

    /// <summary>
    /// Boot runs the scene delegate before it returns, so bad is set when the tuple is built. The
    /// caller owns the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Headless, Probe Bad) Throwing()
    {
        var headless = new HeadlessHost();
        Probe? bad = null;
        headless.Host.Boot(new DelegateScene("S", s =>
        {
            bad = s.CreateObject("Bad").AddComponent<Probe>();
            bad.Journal = new List<string>();
            bad.OnUpdated = _ => throw new InvalidOperationException("boom");
        }));
        return (headless, bad!);
    }

    [Fact]
    public void An_update_that_throws_every_frame_is_written_once_with_its_stack_then_counted_until_its_component_goes()
    {
        var (headless, bad) = Throwing();
        using var _ = headless;

        headless.StepFrames(1000);

        var lines = headless.Host.Log.Lines;
        var first = Assert.Single(lines);
        Assert.StartsWith(UpdateLine, first, StringComparison.Ordinal);
        Assert.Contains("   at ", first, StringComparison.Ordinal);
        // The log stays at one line, but the error count includes the 999 repeats that were not
        // written.
        Assert.Equal(1000, headless.Host.Log.ErrorCount);

        bad.GameObject.Destroy();
        // The frame lets the destruction go through and the summary be written. ErrorCount staying
        // at 1000 shows that the component is not updated again and that a summary is not counted
        // as an error.
        headless.Step();

        Assert.Equal([first, "Malletra.Engine.Tests.Probe.OnUpdate threw 999 more times"], headless.Host.Log.Lines);
        Assert.Equal(1000, headless.Host.Log.ErrorCount);
    }

    [Fact]
    public void A_hook_that_keeps_throwing_has_its_count_written_once_a_minute_of_real_time()
    {
        var (headless, _) = Throwing();
        using var __ = headless;

        // The first error comes in frame 1; a minute later, frame 3601 writes the 3600 repeats since.
        headless.StepFrames(3600);
        Assert.Single(headless.Host.Log.Lines);
        headless.Step();
        Assert.Equal("Malletra.Engine.Tests.Probe.OnUpdate threw 3600 more times", headless.Host.Log.Lines[^1]);

        headless.StepFrames(99);
        // Disposing writes the repeats not yet reported: 1 + 3600 + 99 = 3700 errors. The using
        // declaration disposes the host again at the end, so Dispose has to accept a second call.
        headless.Dispose();

        Assert.Equal(3, headless.Host.Log.Lines.Count);
        Assert.Equal("Malletra.Engine.Tests.Probe.OnUpdate threw 99 more times", headless.Host.Log.Lines[^1]);
        Assert.Equal(3700, headless.Host.Log.ErrorCount);
    }

    [Fact]
    public void Each_hook_of_each_component_and_system_is_written_once_with_its_stack()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Boot(new DelegateScene("S", s =>
        {
            foreach (var name in new[] { "First", "Second" })
            {
                // Both probes throw the same text from the same hook, yet two full lines are
                // expected: repeats are matched per component, not per message.
                s.CreateObject(name).AddComponent<Probe>().OnUpdated = _ => throw new InvalidOperationException("boom");
            }
            s.CreateObject("Stepper").AddComponent<ThrowingStep>();
        }));
        var system = new ThrowingSystem();
        host.AddSystem(system);

        headless.StepFrames(30);
        Assert.True(host.RemoveSystem(system));

        var lines = host.Log.Lines;
        Assert.Equal(2, lines.Count(l => l.StartsWith(UpdateLine, StringComparison.Ordinal) && l.Contains("   at ", StringComparison.Ordinal)));
        Assert.Single(lines, l => l.StartsWith("Unhandled error in Malletra.Engine.Tests.Hosting.HookFaultTests+ThrowingStep.OnFixedUpdate: ", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("Unhandled error in Malletra.Engine.Tests.Hosting.HookFaultTests+ThrowingSystem.Draw: ", StringComparison.Ordinal));
        Assert.Equal("Malletra.Engine.Tests.Hosting.HookFaultTests+ThrowingSystem.Draw threw 29 more times", lines[^1]);
        // Two probes, the stepper, Draw and the summary of Draw make 5. The components are still
        // alive, so their repeats have no line yet.
        Assert.Equal(5, lines.Count);
    }

    private sealed class ThrowingStep : Component
    {
        protected override void OnFixedUpdate() => throw new InvalidOperationException("step");
    }

    private sealed class ThrowingSystem : IFrameSystem
    {
        public void FixedStep(float deltaTime)
        {
        }

        public void Draw() => throw new InvalidOperationException("draw");
    }
}
