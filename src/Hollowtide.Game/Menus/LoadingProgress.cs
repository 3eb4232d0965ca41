using System.Globalization;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Menus;

/// <summary>
/// What every loading bar shows of a scene load: the engine's progress, which reaches 0.9 once the scene
/// is built, stretched to a full bar, and the same as a whole percentage ("50%").
/// </summary>
public static class LoadingProgress
{
    /// <summary>The bar's value for the engine's load progress.</summary>
    public static float Shown(float engineProgress) => Math.Clamp(engineProgress / 0.9f, 0f, 1f);

    /// <summary>Puts <paramref name="progress"/> on the bar and the percentage; <paramref name="percent"/> keeps the text from allocating each frame.</summary>
    public static void Show(float progress, Slider? slider, Label? progressText, CachedText percent)
    {
        if (slider is not null)
        {
            slider.Value = progress;
        }

        if (progressText is not null)
        {
            Span<char> characters = stackalloc char[8];
            (progress * 100f).TryFormat(characters, out var written, "F0", CultureInfo.InvariantCulture);
            characters[written++] = '%';
            progressText.text = percent.Set(characters[..written]);
        }
    }
}
