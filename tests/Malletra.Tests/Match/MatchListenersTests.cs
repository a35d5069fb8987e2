using System.Numerics;
using Malletra.Computer;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Statistics;

namespace Malletra.Tests.Match;

/// <summary>
/// What reacts to a match hears it from the match's events alone: told an end, a hit, a goal or a
/// face-off (as an online joiner's mirror tells the host's), each does what the match itself would make it do.
/// </summary>
public class MatchListenersTests
{
    [Theory]
    [InlineData(2u, 1u, 3, 1, 2, 0, 18.5f, Player.LeftPlayer)]
    [InlineData(1u, 1u, 0, 0, 0, 0, 0f, null)]
    [InlineData(0u, 3u, 1, 4, 0, 1, 30f, Player.RightPlayer)]
    public void A_told_end_fills_the_popup_with_the_verdict_and_the_statistics_and_shows_it(
        uint left, uint right, int leftShots, int rightShots, int leftSaves, int rightSaves, float fastest, Player? shooter)
    {
        using var desk = new MatchFixture();
        desk.Start(new MatchSettings(MatchMode.HighScore, 7));
        desk.Run(desk.Opening);
        var figures = new StatisticsFigures(new(leftShots, leftSaves), new(rightShots, rightSaves), fastest, shooter);
        Assert.False(desk.Popup.IsShown);

        desk.Manager.Events.End(left, right, figures);

        Assert.True(desk.Popup.IsShown);
        Assert.Equal(ResultText.For(left, right), desk.PopupText.Value);
        string statistics = desk.Scene.FindObject("Statistics")!.GetComponent<Text>()!.Value;
        Assert.Equal(figures.Describe(2.4f / (2f * TableGeometry.HalfLength)), statistics);
        Assert.StartsWith($"SHOTS ON GOAL   {leftShots} - {rightShots}\nSAVES   {leftSaves} - {rightSaves}", statistics);
    }

    [Theory]
    // The hits before the goal (L and R the mallets, W a rail), a face-off after them, the left's shots on goal and its goals without a shot.
    [InlineData("L", false, 1, 0)]
    [InlineData("LW", false, 1, 0)]
    [InlineData("W", false, 0, 1)]
    [InlineData("R", false, 0, 1)]
    [InlineData("L", true, 0, 1)]
    public void The_statistics_count_the_told_hits_goals_and_face_offs(string hits, bool faceOff, int shots, int withoutShot)
    {
        using var desk = new MatchFixture();
        desk.Start(new MatchSettings(MatchMode.HighScore, 7));
        desk.Run(desk.Opening);
        var events = desk.Manager.Events;
        var recorder = desk.Scene.FindComponent<StatisticsRecorder>()!;

        foreach (char hit in hits)
        {
            var surface = hit switch { 'L' => HitSurface.LeftMallet, 'R' => HitSurface.RightMallet, _ => HitSurface.Rail };
            events.Hit(surface, new Vector2(2f, 0f), 6f, knocked: true, hard: false);
        }
        if (faceOff)
        {
            events.Regroup();
        }
        events.Goal(Player.LeftPlayer, new Score(1, 0));

        var statistics = recorder.Statistics;
        Assert.Equal((shots, withoutShot), (statistics.Left.ShotsOnGoal, statistics.GoalsWithoutShot(Player.LeftPlayer)));
        Assert.Equal(0, statistics.Right.ShotsOnGoal);
    }

    [Theory]
    [InlineData(Player.LeftPlayer, 0u, 1u)]
    [InlineData(Player.RightPlayer, 3u, 0u)]
    [InlineData(Player.RightPlayer, 1u, 3u)]
    public void An_adaptive_computer_takes_its_skill_from_the_told_score(Player scorer, uint left, uint right)
    {
        var lineup = new MatchLineup(null, ComputerLevel.Adaptive);
        using var table = new ComputerTable(lineup, seed: 5);
        var computer = table.Right!;
        var expected = new ComputerBrain(TableModel.From(MatchTuning.Default), ComputerLevel.Adaptive, seed: 1);
        expected.ScoreChanged((int)right, (int)left);
        Assert.NotEqual(expected.Skill, computer.Brain.Skill);

        table.Manager.Events.Goal(scorer, new Score(left, right));

        Assert.Equal(expected.Skill, computer.Brain.Skill);
    }
}
