using Malletra.Engine.UI;
using MatchTimer = Malletra.Match.Timer;

namespace Malletra.Tests.Components.Match;

public class TimerTests
{
    private static (ComponentStage Stage, MatchTimer Timer, Text Text) Clock()
    {
        MatchTimer? timer = null;
        Text? text = null;
        var stage = new ComponentStage(scene =>
        {
            text = ComponentStage.Add<Text>(scene, "Clock");
            text.Value = "--:--";
            timer = text.GameObject.AddComponent<MatchTimer>();
            timer._text = text;
            text.GameObject.SetActive(false);
        });
        return (stage, timer!, text!);
    }

    [Theory]
    [InlineData(0u, "00:00")]
    [InlineData(59u, "00:59")]
    [InlineData(60u, "01:00")]
    [InlineData(185u, "03:05")]
    [InlineData(5999u, "99:59")]
    [InlineData(6000u, "100:00")]
    public void The_clock_shows_whole_minutes_and_seconds_two_digits_each_at_least(uint seconds, string shown)
    {
        var (stage, timer, text) = Clock();
        using (stage)
        {
            timer.SetTime(seconds);

            Assert.Equal(shown, text.Value);
            Assert.False(text.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Showing_a_match_length_writes_the_full_time_and_makes_the_clock_visible()
    {
        var (stage, timer, text) = Clock();
        using (stage)
        {
            timer.Show(3);

            Assert.Equal("03:00", text.Value);
            Assert.True(text.GameObject.ActiveSelf);
        }
    }
}
