/*
 * Checks how decibel settings on the mixer's groups become the linear gain a source is heard with,
 * and how the group tree and the named volume parameters behave. Each test that needs a mixer
 * makes its own HeadlessHost, so volumes set in one cannot reach another. Where a source is
 * needed, BootSource boots a one-object scene and hands back its AudioSource; the test then sets
 * volumes and reads EffectiveGain. Expected gains are products along the path from source through
 * group to master.
 */
using Malletra.Engine.Audio;
using Malletra.Engine.Hosting;
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The formula alone would give 0.0001 at -80 dB, but the row expects exact silence, and the
    /// 0.00001 tolerance is tight enough to tell them apart. Just above, -79.9 dB still gives about
    /// 0.000101. NaN and negative infinity count as silence too.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_volume_in_decibels_scales_the_effective_gain_by_ten_to_the_db_over_20(float decibels, float gain)
    {
        using var headless = new HeadlessHost();
        var source = BootSource(headless.Host);

        Assert.True(headless.Host.Audio.SetFloat("EffectsVolume", decibels));

        // Master is still at 0 dB and the source at full volume, so the product is the effects
        // gain alone.
        Assert.Equal(gain, source.EffectiveGain, 0.00001f);
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 0.00001f);
    }

    /// <summary>
    /// Effects is set to values that would show if they leaked in: with master and music at -20 dB
    /// the result is 0.1 * 0.1 = 0.01, while effects at -80 dB would turn it into 0.
    /// </summary>
    [Theory]
    [InlineData(-6.0206f, -6.0206f, -20f, 1f, 0.25f)]
    [InlineData(-6.0206f, 0f, -6.0206f, 1f, 0.5f)]
    [InlineData(0f, -20f, 0f, 0.5f, 0.05f)]
    [InlineData(-20f, -20f, -80f, 1f, 0.01f)]
    [InlineData(-80f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0.25f, 0.25f)]
    public void A_source_in_music_multiplies_its_volume_by_the_music_and_master_gains_and_ignores_effects(
        float master, float music, float effects, float volume, float expected)
    {
        using var headless = new HeadlessHost();
        var mixer = headless.Host.Audio;
        var source = BootSource(headless.Host);
        source.Group = mixer.Music;
        source.Volume = volume;

        mixer.SetFloat("MasterVolume", master);
        mixer.SetFloat("MusicVolume", music);
        mixer.SetFloat("EffectsVolume", effects);

        Assert.Equal(expected, source.EffectiveGain, 0.00001f);
        // The group's own effective gain covers music and master but not the source's volume.
        Assert.Equal(AudioMixer.DecibelsToGain(master) * AudioMixer.DecibelsToGain(music), mixer.Music.EffectiveGain, 0.00001f);
    }

    [Fact]
    public void A_source_plays_through_effects_unless_set_and_null_sends_it_straight_to_master()
    {
        using var headless = new HeadlessHost();
        var mixer = headless.Host.Audio;
        var source = BootSource(headless.Host);
        mixer.SetFloat("MasterVolume", -6.0206f);
        mixer.SetFloat("EffectsVolume", -20f);

        Assert.Same(mixer.Effects, source.Group);
        // Effects at 0.1 under master at 0.5 gives 0.05; with a null group below, only master's
        // 0.5 remains.
        Assert.Equal(0.05f, source.EffectiveGain, 0.00001f);

        source.Group = null;
        Assert.Null(source.Group);
        Assert.Equal(0.5f, source.EffectiveGain, 0.00001f);
    }

    [Fact]
    public void The_groups_form_master_with_music_and_effects_beneath_it()
    {
        using var headless = new HeadlessHost();
        var mixer = headless.Host.Audio;

        // The order is part of the check: other assertions in this class compare per-group values
        // by position.
        Assert.Equal(["Master", "Music", "Effects"], mixer.Groups.Select(g => g.Name));
        Assert.Null(mixer.Master.Parent);
        Assert.Same(mixer.Master, mixer.Music.Parent);
        Assert.Same(mixer.Master, mixer.Effects.Parent);
        Assert.All(mixer.Groups, g => Assert.Same(mixer, g.Mixer));
        Assert.Same(mixer.Music, mixer.FindGroup("Music"));
        Assert.Null(mixer.FindGroup("Voices"));
        Assert.Equal(["MasterVolume", "MusicVolume", "EffectsVolume"], mixer.Groups.Select(g => g.VolumeParameter));
    }

    [Theory]
    [InlineData("MasterVolume")]
    [InlineData("MusicVolume")]
    [InlineData("EffectsVolume")]
    public void Each_exposed_volume_starts_at_0_db_and_reads_back_what_was_set(string name)
    {
        using var headless = new HeadlessHost();
        var mixer = headless.Host.Audio;

        Assert.True(mixer.TryGetFloat(name, out float initial));
        Assert.Equal(0f, initial);

        Assert.True(mixer.SetFloat(name, -12.5f));
        Assert.True(mixer.TryGetFloat(name, out float set));
        // No tolerance is needed, as -12.5 is exact in a float and is expected back unconverted.
        Assert.Equal(-12.5f, set);

        // Out-of-range values are held at silence and at the boost limit.
        mixer.SetFloat(name, -300f);
        mixer.TryGetFloat(name, out float low);
        Assert.Equal(AudioMixer.SilenceDecibels, low);
        mixer.SetFloat(name, 90f);
        mixer.TryGetFloat(name, out float high);
        Assert.Equal(AudioMixer.MaximumDecibels, high);
    }

    /// <summary>
    /// Lookup is by exact, case-sensitive parameter name; a group's name such as Master is not a
    /// parameter.
    /// </summary>
    [Theory]
    [InlineData("Volume")]
    [InlineData("mastervolume")]
    [InlineData("Master")]
    [InlineData("")]
    public void An_unknown_parameter_reads_false_and_setting_it_changes_nothing(string name)
    {
        using var headless = new HeadlessHost();
        var mixer = headless.Host.Audio;
        // A non-default value set beforehand makes a failed call that resets the volumes visible,
        // not just one that writes -80.
        mixer.SetFloat("MusicVolume", -3f);

        Assert.False(mixer.TryGetFloat(name, out float value));
        Assert.Equal(0f, value);
        Assert.False(mixer.SetFloat(name, -80f));

        Assert.Equal([0f, -3f, 0f], mixer.Groups.Select(g => g.VolumeDecibels));
        Assert.Equal([1f, AudioMixer.DecibelsToGain(-3f), 1f], mixer.Groups.Select(g => g.Gain));
    }

    /// <summary>
    /// The last two rows meet the floor: a gain of 0 has no finite logarithm and 0.00001 would be
    /// -100 dB, yet both are expected as -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    public void Gain_to_decibels_inverts_the_conversion_down_to_silence(float gain, float decibels)
    {
        Assert.Equal(decibels, AudioMixer.GainToDecibels(gain), 0.001f);
    }

    /// <summary>
    /// The source is assigned inside the scene's build callback, so it can be returned only once
    /// Boot has run that callback. It keeps its default group and volume, which the callers rely
    /// on.
    /// </summary>
    private static AudioSource BootSource(GameHost host)
    {
        AudioSource? source = null;
        host.Boot(new DelegateScene("Scenes/Audio", s => source = s.CreateObject("Speaker").AddComponent<AudioSource>()));
        return source!;
    }
}
