using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;

namespace Malletra.UI;

/// <summary>The QUALITY setting, kept in the settings store and handed to the renderer at launch.</summary>
internal sealed class QualityPreference : Component
{
    public const string SettingKey = "Quality";

    /// <summary>The stored choice; anything but a known one is AUTO.</summary>
    public static RenderQualityMode Read(GameHost host) => host.Settings.GetFloat(SettingKey, (float)RenderQualityMode.Auto) switch
    {
        (float)RenderQualityMode.High => RenderQualityMode.High,
        (float)RenderQualityMode.Low => RenderQualityMode.Low,
        _ => RenderQualityMode.Auto,
    };

    public static void Choose(GameHost host, RenderQualityMode mode)
    {
        host.Rendering.QualityGovernor.Mode = mode;
        host.Settings.SetFloat(SettingKey, (float)mode);
    }

    protected override void OnCreate() => Host.Rendering.QualityGovernor.Mode = Read(Host);
}
