/*
 * Covers the mixer's list of live audio sources and the playback state a source exposes for a
 * backend to follow. Sources are added to scenes booted on a HeadlessHost, and the tests read the
 * mixer's Sources and events or the source's counters and flags. Time moves only through RunFor,
 * which lets a clip reach its end without real playback.
 */
using Malletra.Engine.Audio;
using Malletra.Engine.Hosting;
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests.Audio;

public class AudioSourceRegistryTests
{
    /// <summary>
    /// 4410 samples at 44,100 per second last 0.1 s, the length the timings below depend on. Shared
    /// by the tests, which never alter it.
    /// </summary>
    private static readonly AudioClip Blip = new("Blip", new float[4410], 44_100);

    [Fact]
    public void Sources_join_the_mixer_when_their_scene_is_created_and_leave_when_destroyed()
    {
        using var headless = new HeadlessHost();
        var mixer = headless.Host.Audio;
        var journal = new List<string>();
        // Subscribed before Boot, otherwise the journal would miss the joins of A, B and C.
        mixer.SourceAdded += s => journal.Add($"+{s.GameObject.Name}");
        mixer.SourceRemoved += s => journal.Add($"-{s.GameObject.Name}");
        // Starts at -1 so that a build callback that never ran cannot pass for a count of 0.
        int seenDuringBuild = -1;

        var scene = headless.Host.Boot(new DelegateScene("Scenes/Audio", s =>
        {
            s.CreateObject("A").AddComponent<AudioSource>();
            s.CreateObject("B").AddComponent<AudioSource>();
            s.CreateObject("C").AddComponent<AudioSource>();
            seenDuringBuild = mixer.Sources.Count;
        }));

        // Not while the scene is being built: a source joins in its creation hook.
        Assert.Equal(0, seenDuringBuild);
        Assert.Equal(["A", "B", "C"], mixer.Sources.Select(s => s.GameObject.Name));

        scene.FindObject("B")!.Destroy();
        Assert.Equal(["A", "C"], mixer.Sources.Select(s => s.GameObject.Name));

        var late = scene.CreateObject("D").AddComponent<AudioSource>();
        // In a scene already running, a new source is listed as soon as it is added, at the end.
        Assert.Same(late, mixer.Sources[^1]);

        headless.Host.Invoke(headless.Host.Scenes.UnloadAll);
        Assert.Empty(mixer.Sources);
        // Unloading removes the remaining sources in the order they joined: A, C, then D.
        Assert.Equal(["+A", "+B", "+C", "-B", "+D", "-A", "-C", "-D"], journal);
    }

    [Fact]
    public void Sources_of_other_components_and_of_other_hosts_stay_apart()
    {
        // Both hosts are alive at once, so a registry shared between them would show two sources
        // in each. The Probe on B's object shows that a component of another kind is not listed.
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        first.Host.Boot(new DelegateScene("One", s => s.CreateObject("A").AddComponent<AudioSource>()));
        second.Host.Boot(new DelegateScene("Two", s =>
        {
            var speaker = s.CreateObject("B");
            speaker.AddComponent<AudioSource>();
            speaker.AddComponent<Probe>();
        }));

        Assert.Single(first.Host.Audio.Sources);
        Assert.Equal("B", Assert.Single(second.Host.Audio.Sources).GameObject.Name);
    }

    [Fact]
    public void Play_and_stop_leave_what_the_backend_needs_to_mirror_them()
    {
        using var headless = new HeadlessHost();
        AudioSource? source = null;
        headless.Host.Boot(new DelegateScene("S", s =>
        {
            source = s.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = Blip;
            source.PlayOnCreate = true;
        }));

        // PlayOnCreate has already started the clip once by the time Boot returns, without a call
        // to Play.
        Assert.Equal(1, source!.PlayCount);
        Assert.False(source.IsStopped);
        Assert.True(source.IsPlaying);

        // The 0.1 s clip ends by itself: not playing, yet not stopped either.
        headless.RunFor(0.2);
        Assert.False(source.IsPlaying);
        Assert.False(source.IsStopped);

        // Looping for 1.0 s spans ten clip lengths, yet PlayCount rises by just one: it counts
        // starts, not repeats.
        source.Loop = true;
        source.Play();
        headless.RunFor(1.0);
        Assert.Equal(2, source.PlayCount);
        Assert.True(source.IsPlaying);

        // Stop sets IsStopped, which the clip's natural end did not, and leaves PlayCount alone.
        source.Stop();
        Assert.True(source.IsStopped);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, source.PlayCount);
    }

    [Fact]
    public void One_shots_wait_for_the_backend_and_only_the_latest_sixteen_are_kept()
    {
        using var headless = new HeadlessHost();
        AudioSource? source = null;
        headless.Host.Boot(new DelegateScene("S", s => source = s.CreateObject("Speaker").AddComponent<AudioSource>()));
        var other = new AudioClip("Other", new float[10], 44_100);

        for (int i = 0; i < 20; i++)
        {
            // The twentieth shot uses a different clip, so the checks can tell the newest entry
            // from the rest.
            source!.PlayOneShot(i == 19 ? other : Blip);
        }

        // The total still counts all 20, though only 16 are pending: the four oldest have been
        // dropped.
        Assert.Equal(20, source!.OneShotCount);
        Assert.Same(other, source.LastOneShot);
        Assert.Equal(16, source.PendingOneShots.Count);
        Assert.Same(other, source.PendingOneShots.Last());
        // One-shots never touch the main clip.
        Assert.Equal(0, source.PlayCount);
        // A source that was never played reports itself as stopped.
        Assert.True(source.IsStopped);
    }
}
