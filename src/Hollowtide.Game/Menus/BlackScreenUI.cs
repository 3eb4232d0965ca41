using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Menus;

#pragma warning disable IDE1006 // The cover's established static name (instance) is kept as it is.

/// <summary>
/// A full-screen cover that fades in and out over page and panel changes. A fade that starts while
/// another runs takes the cover over; the earlier one stops where it was.
/// </summary>
public sealed class BlackScreenUI : Behaviour
{
    [RuntimeState]
    public CanvasGroup? canvas;

    [RuntimeState]
    public Image? image;

    private Routine? _fade;

    /// <summary>The cover of the current scene, set when it starts; none before that.</summary>
    public static BlackScreenUI? instance => RunSingleton<BlackScreenUI>.Get();

    /// <summary>The smooth-step curve of every fade: 3t² − 2t³, with t held to 0..1.</summary>
    public static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Fades an opaque black cover in over <paramref name="timer"/> seconds.</summary>
    public void Show(float timer) => Show(timer, Color.Black);

    /// <summary>Fades a cover of <paramref name="color"/> (made opaque) in over <paramref name="timer"/> seconds.</summary>
    public void Show(float timer, Color color)
    {
        if (image is not null)
        {
            image.color = new Color(color.R, color.G, color.B, 1f);
        }

        Fade(0f, 1f, timer);
    }

    /// <summary>Fades the cover out over <paramref name="timer"/> seconds, from fully covered.</summary>
    public void Hide(float timer) => Fade(1f, 0f, timer);

    protected override void Start()
    {
        RunSingleton<BlackScreenUI>.Set(this);
        canvas = GetComponent<CanvasGroup>();
        image = GetComponent<Image>();
        if (canvas is not null)
        {
            canvas.Alpha = 0f;
            canvas.blocksRaycasts = false;
        }
    }

    protected override void OnDestroy() => RunSingleton<BlackScreenUI>.Clear(this);

    private void Fade(float from, float to, float duration)
    {
        StopRoutine(_fade);
        _fade = StartRoutine(FadeRoutine(from, to, duration));
    }

    private IEnumerator FadeRoutine(float from, float to, float duration)
    {
        SetAlpha(from);
        var t = 0f;
        while (t < 1f)
        {
            yield return null;
            // A fade of no length ends on its first step.
            t = duration > 0f ? t + Time.DeltaTime / duration : 1f;
            SetAlpha(t >= 1f ? to : from + (to - from) * SmoothStep(t));
        }

        _fade = null;
    }

    private void SetAlpha(float alpha)
    {
        if (canvas is not null)
        {
            canvas.Alpha = alpha;
        }
    }
}
