/*
 * Plays an online match between two computers and checks, after each of two goals, that the
 * adaptive one on the joiner has the skill the host's score calls for. The score is read on the
 * host and the brain on the joiner, so a goal the joiner never heard of shows as a stale skill.
 */
using Malletra.Computer;
using Malletra.Match;
using Malletra.Match.Managers;

namespace Malletra.Tests.Network;

public class OnlineComputerTests
{
    [Fact]
    public void An_adaptive_computer_on_the_joiner_hears_every_goal_the_host_counts()
    {
        using var pair = new OnlinePair();
        pair.Start(new MatchSettings(MatchMode.HighScore, 2), ComputerLevel.Hard, ComputerLevel.Adaptive);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        var score = pair.HostSide.Host.Scenes.FindComponent<ScoreManager>()!;
        var brain = pair.JoinerSide.Host.Scenes.FindComponent<ComputerPlayer>()!.Brain;
        Assert.Equal(ComputerSkill.AdaptiveStart, brain.Skill);

        for (uint goals = 1; goals <= 2; goals++)
        {
            Assert.True(pair.RunUntil(() => score.Score.LeftPlayer + score.Score.RightPlayer >= goals, 120));
            pair.Run(0.2);
            // The right end behind plays better, ahead worse: after the first goal it is never where it began.
            float expected = Math.Clamp(ComputerSkill.AdaptiveStart + ComputerSkill.AdaptiveStep * ((int)score.Score.LeftPlayer - (int)score.Score.RightPlayer), ComputerSkill.MinimumSkill, ComputerSkill.MaximumSkill);
            // At 1–0 the right end is one step above the start, at 0–1 one below, at 1–1 back on
            // it. The score is cast to int before subtracting, as 0 − 1 would wrap in unsigned
            // numbers.
            Assert.Equal(expected, brain.Skill, 0.0001f);
        }
    }
}
