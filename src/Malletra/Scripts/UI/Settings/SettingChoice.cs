using Malletra.Engine.Objects;

namespace Malletra.UI.Settings;

/// <summary>
/// A settings row of a few answers, remembered between runs under its key as the answer's number.
/// A number the row does not offer (an edited file) shows, and means, the first answer.
/// </summary>
internal sealed class SettingChoice : Component
{
    internal required ChoiceToggleGroup _group;
    internal required string _key;

    private bool _restored;

    protected override void OnCreate() => Bind<int>(h => _group.OnSelect += h, h => _group.OnSelect -= h, HandleSelect);

    /// <summary>By the first frame the page shows, the group has made its own first choice and cannot overwrite this one.</summary>
    protected override void OnStart()
    {
        float stored = Host.Settings.GetFloat(_key, 0f);
        var toggles = _group._toggles;
        var chosen = Array.Find(toggles, t => t.Value == stored) ?? toggles[0];
        if (!_group.TryGetSelected(out int selected) || selected != chosen.Value)
        {
            chosen.ForceSelection();
        }
        _restored = true;
    }

    private void HandleSelect(int value)
    {
        if (_restored)
        {
            Host.Settings.SetFloat(_key, value);
        }
    }
}
