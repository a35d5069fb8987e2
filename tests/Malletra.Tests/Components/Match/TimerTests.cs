/*
 * Feeds second counts to a match clock through MatchEvents and checks the text it writes. Clock
 * builds a hidden label with a timer on it and hands back the stage, which the caller disposes,
 * with the events to raise and the label to read.
 */
using Malletra.Engine.UI;
using Malletra.Match;
using MatchTimer = Malletra.Match.Timer;

namespace Malletra.Tests.Components.Match;

public class TimerTests
{
    /// <summary>A hidden clock that listens to a match's events.</summary>
    private static (ComponentStage Stage, MatchEvents Events, Text Text) Clock()
    {
        var events = new MatchEvents();
        Text? text = null;
        var stage = new ComponentStage(scene =>
        {
            text = ComponentStage.Add<Text>(scene, "Clock");
            // The placeholder and the hidden state below differ from what the tests expect, so
            // both the text and the visibility must come from the timer reacting to an event while
            // its object is inactive.
            text.Value = "--:--";
            text.GameObject.AddComponent(new MatchTimer { _text = text, _events = events });
            text.GameObject.SetActive(false);
        });
        return (stage, events, text!);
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
        var (stage, events, text) = Clock();
        using (stage)
        {
            events.Clock(seconds);

            Assert.Equal(shown, text.Value);
            Assert.True(text.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(3u, "03:00")]
    [InlineData(71_583u, "71583:00")]
    [InlineData(uint.MaxValue, "4294967295:00")]
    public void The_first_second_of_a_match_length_writes_the_full_time_and_makes_the_clock_visible(uint minutes, string shown)
    {
        var (stage, events, text) = Clock();
        using (stage)
        {
            // The UL suffix makes the product 64 bits wide. For uint.MaxValue minutes it is
            // 257,698,037,700 seconds, which would wrap in 32 bits.
            events.Clock(minutes * 60UL);

            Assert.Equal(shown, text.Value);
            Assert.True(text.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(new ulong[] { 300, 299, 60, 59, 0 }, new[] { "05:00", "04:59", "01:00", "00:59", "00:00" })]
    [InlineData(new ulong[] { 3605, 3601, 3600, 3599, 1 }, new[] { "60:05", "60:01", "60:00", "59:59", "00:01" })]
    [InlineData(new ulong[] { 7200, 7199, 3599 }, new[] { "120:00", "119:59", "59:59" })]
    public void Counting_down_from_the_first_second_told_shows_each_second_as_told(ulong[] told, string[] shown)
    {
        var (stage, events, text) = Clock();
        using (stage)
        {
            var seen = new List<string>();
            foreach (ulong seconds in told)
            {
                events.Clock(seconds);
                // The label is overwritten by the next event, so its text is copied after each
                // one. Jumps such as 299 to 60 show that the clock writes the value told and does
                // not count by itself.
                seen.Add(text.Value);
            }

            Assert.Equal(shown, seen);
        }
    }
}
