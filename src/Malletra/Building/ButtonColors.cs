using Malletra.Engine.Rendering;

namespace Malletra.Building;

/// <summary>A button's tints as the pointer rests on it and presses it; disabled, it fades its normal one.</summary>
internal sealed record ButtonColors(Color Normal, Color Hover, Color Pressed)
{
    public static ButtonColors Plain { get; } = new(Palette.Button, Palette.ButtonHover, Palette.ButtonPressed);

    /// <summary>For the one button that leads into play, so it stands out from the rest.</summary>
    public static ButtonColors Go { get; } = new(Palette.Go, Palette.GoHover, Palette.GoPressed);
}
