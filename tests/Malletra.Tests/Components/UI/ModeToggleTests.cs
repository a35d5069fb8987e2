/*
 * Checks that a group of mode toggles keeps one selection and reports changes through OnSelect.
 * Row builds the toggles, then the group over them, and attaches two listeners that record the
 * reported value and the label colours at that moment. The group's first selection lands in those
 * same lists, so tests about later taps clear them first. Selection is judged by label colour
 * alone.
 */
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.UI.Menu;

namespace Malletra.Tests.Components.UI;

public class ModeToggleTests
{
    private static readonly Color Selected = new(1f, 0.8f, 0.2f);
    private static readonly Color Unselected = new(0.5f, 0.5f, 0.5f);

    /// <summary>A row of mode toggles in the given order, with a listener that was there before the group was created.</summary>
    private sealed class Row : IDisposable
    {
        public Row(params MatchMode[] modes)
        {
            Ui = new ComponentStage(scene =>
            {
                var canvas = UIParts.Canvas(scene);
                Toggles = [.. modes.Select((mode, i) =>
                {
                    // Toggles are 200 wide and placed 220 apart, so a tap on one cannot land on
                    // its neighbour.
                    var element = UIParts.Element(scene, mode.ToString(), canvas, 20 + i * 220, 100, 200, 80);
                    var label = UIParts.Label(scene, "Label", element);
                    label.Color = Color.Black;
                    return element.AddComponent(new ModeToggle { _text = label, _selectedColor = Selected, _unselectedColor = Unselected, _value = mode });
                })];
                Group = ComponentStage.Add(scene, "Mode Toggles", new ModeToggleGroup { _toggles = Toggles });
                // The listeners have to be attached before the group makes its first selection, or
                // the report of that selection would be missed.
                Group.OnSelect += Heard.Add;
                Group.OnSelect += _ => ColoursWhenHeard.Add(Colours);
            });
            Ui.Headless.Step();
        }

        public ComponentStage Ui { get; }

        public ModeToggle[] Toggles { get; private set; } = [];

        public ModeToggleGroup Group { get; private set; } = null!;

        public List<MatchMode> Heard { get; } = new();

        public List<Color[]> ColoursWhenHeard { get; } = new();

        /// <summary>
        /// Builds a new array on each read, so a stored snapshot does not change when the labels
        /// are coloured again.
        /// </summary>
        public Color[] Colours => [.. Toggles.Select(t => t._text.Color)];

        public Color[] OnlySelected(int index) => [.. Toggles.Select((_, i) => i == index ? Selected : Unselected)];

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(MatchMode.HighScore)]
    [InlineData(MatchMode.Time)]
    [InlineData(MatchMode.Endless)]
    public void The_group_selects_its_first_toggle_and_reports_its_value_while_it_is_created(MatchMode first)
    {
        var others = Enum.GetValues<MatchMode>().Where(m => m != first);
        using var row = new Row([first, .. others]);

        // Exactly one report is expected, with no tap made: the selection comes from creation
        // alone.
        Assert.Equal([first], row.Heard);
        Assert.Equal(row.OnlySelected(0), row.Colours);
    }

    [Theory]
    // Taps by index on a row of HighScore, BestOfScore, Time, Endless; the values heard after creation.
    [InlineData(new[] { 0 }, new MatchMode[0], 0)]
    [InlineData(new[] { 2 }, new[] { MatchMode.Time }, 2)]
    [InlineData(new[] { 2, 2 }, new[] { MatchMode.Time }, 2)]
    [InlineData(new[] { 1, 3, 0 }, new[] { MatchMode.BestOfScore, MatchMode.Endless, MatchMode.HighScore }, 0)]
    [InlineData(new[] { 3, 3, 1, 1, 3 }, new[] { MatchMode.Endless, MatchMode.BestOfScore, MatchMode.Endless }, 3)]
    public void Tapping_keeps_one_selection_and_reports_each_change_once_with_the_old_toggle_already_unselected(int[] taps, MatchMode[] heard, int selected)
    {
        using var row = new Row(MatchMode.HighScore, MatchMode.BestOfScore, MatchMode.Time, MatchMode.Endless);
        row.Heard.Clear();
        row.ColoursWhenHeard.Clear();
        var expectedColours = new List<Color[]>();
        // Mirrors the group's selection, starting at the first toggle. For taps 3, 3, 1, 1, 3 it
        // goes 0, 3, 3, 1, 1, 3; the two repeats add nothing, leaving three expected reports.
        int current = 0;

        foreach (int tap in taps)
        {
            row.Ui.Tap(row.Toggles[tap]);
            if (tap != current)
            {
                // The listener hears of it with the old toggle already grey and the new one lit.
                expectedColours.Add(row.OnlySelected(tap));
                current = tap;
            }
            Assert.Equal(row.OnlySelected(current), row.Colours);
        }

        Assert.Equal(heard, row.Heard);
        Assert.Equal(expectedColours, row.ColoursWhenHeard);
        Assert.Equal(row.OnlySelected(selected), row.Colours);
    }

    [Fact]
    public void A_forced_deselection_is_silent_and_a_destroyed_group_reports_nothing_more()
    {
        using var row = new Row(MatchMode.HighScore, MatchMode.Time);
        row.Heard.Clear();

        // The toggle turns grey without the group raising OnSelect, so this is no way to tell
        // listeners of a change.
        row.Toggles[0].ForceDeselection();
        Assert.Equal(Unselected, row.Toggles[0]._text.Color);
        Assert.Empty(row.Heard);

        // The group lives on an object of its own, so the toggles outlive it. A tapped toggle
        // still lights itself, but nothing passes its value on.
        row.Group.GameObject.Destroy();
        row.Ui.Tap(row.Toggles[1]);
        Assert.Equal(Selected, row.Toggles[1]._text.Color);
        Assert.Empty(row.Heard);
    }
}
