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
            timer = text.GameObject.AddComponent(new MatchTimer { _text = text });
            text.GameObject.SetActive(false);
        });
        return (stage, timer!, text!);
    }

    [Theory]
    [InlineData(0ul, "00:00")]
    [InlineData(59ul, "00:59")]
    [InlineData(60ul, "01:00")]
    [InlineData(185ul, "03:05")]
    [InlineData(5999ul, "99:59")]
    [InlineData(6000ul, "100:00")]
    [InlineData(4_294_980ul, "71583:00")]
    [InlineData(257_698_037_700ul, "4294967295:00")]
    public void The_clock_shows_whole_minutes_and_seconds_two_digits_each_at_least(ulong seconds, string shown)
    {
        var (stage, timer, text) = Clock();
        using (stage)
        {
            timer.SetTime(seconds);

            Assert.Equal(shown, text.Value);
            Assert.False(text.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(3u, "03:00")]
    [InlineData(71_583u, "71583:00")]
    [InlineData(uint.MaxValue, "4294967295:00")]
    public void Showing_a_match_length_writes_the_full_time_and_makes_the_clock_visible(uint minutes, string shown)
    {
        var (stage, timer, text) = Clock();
        using (stage)
        {
            timer.Show(minutes);

            Assert.Equal(shown, text.Value);
            Assert.True(text.GameObject.ActiveSelf);
        }
    }
}
