using System.Collections;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The world map: a horizontal strip of one page per world, paged forward and back behind a short
/// black cover, with the page buttons usable only where a page lies that way. Plays its own music
/// while it is open.
/// </summary>
public sealed class MapControllerUI : Behaviour
{
    /// <summary>Seconds of each half of a page change: the cover closes, the page moves, it opens.</summary>
    public const float PageCoverSeconds = 0.15f;

    /// <summary>The strip holding one page per world.</summary>
    public RectWidget? BlockLevel;

    public int howManyBlocks = 3;

    /// <summary>Width of one page in canvas units.</summary>
    public float step = 720f;

    /// <summary>The strip's position: 0 shows the first page, −step × (howManyBlocks − 1) the last.</summary>
    public float newPosX;

    /// <summary>Index of the page shown, from 0.</summary>
    public int currentPos;

    /// <summary>Music while the map is open.</summary>
    public AudioClip? music;

    public Button? nextBtn;

    public Button? preBtn;

    /// <summary>False while a page change runs: presses then are ignored.</summary>
    [RuntimeState]
    public bool allowPressButton = true;

    private readonly WaitForSeconds _cover = new(PageCoverSeconds);

    /// <summary>The strip's position of the last page.</summary>
    public float LastPageX => -step * Math.Max(0, howManyBlocks - 1);

    public void Next()
    {
        if (allowPressButton)
        {
            StartRoutine(ChangePage(forward: true));
        }
    }

    public void Pre()
    {
        if (allowPressButton)
        {
            StartRoutine(ChangePage(forward: false));
        }
    }

    /// <summary>
    /// Opens the map on the page of <paramref name="world"/> (from 1) at once, without the cover. The page
    /// index follows the strip, so a world past the last page opens the last page.
    /// </summary>
    public void SetCurrentWorld(int world)
    {
        newPosX = ClampX(newPosX - step * (world - 1));
        currentPos = PageAt(newPosX);
        SetMapPosition();
    }

    /// <summary>Puts the strip at <see cref="newPosX"/>, keeping its height.</summary>
    public void SetMapPosition()
    {
        if (BlockLevel is not null)
        {
            BlockLevel.anchoredPosition = BlockLevel.anchoredPosition with { X = newPosX };
        }
    }

    /// <summary>Test button: opens a thousand more levels and reloads the scene.</summary>
    public void UnlockAllLevels()
    {
        GlobalValue.LevelPass = (int)Math.Min(int.MaxValue - 1L, GlobalValue.LevelPass + 1000L);
        Scenes.LoadScene(Scenes.ActiveScene.BuildIndex);
        SoundManager.Click();
    }

    protected override void OnEnable()
    {
        // A trace line kept from the first map; at information level, since opening the map is no cause for warning.
        Log.Info("ON ENALBE");
        PlayMusicIfNew(music);
    }

    protected override void OnDisable() => PlayMusicIfNew(SoundManager.Instance?.musicsGame);

    protected override void Update()
    {
        if (nextBtn is not null)
        {
            nextBtn.interactable = currentPos < howManyBlocks - 1;
        }

        if (preBtn is not null)
        {
            preBtn.interactable = currentPos > 0;
        }
    }

    // The map and the menu may share one song: starting it again would cut it off mid-phrase.
    private static void PlayMusicIfNew(AudioClip? clip)
    {
        if (clip is not null && SoundManager.Instance?.musicAudio is { } channel && (channel.clip != clip || !channel.IsPlaying))
        {
            SoundManager.PlayMusic(clip, SoundManager.Instance.musicsGameVolume);
        }
    }

    private IEnumerator ChangePage(bool forward)
    {
        allowPressButton = false;
        SoundManager.Click();
        var atEnd = forward ? newPosX <= LastPageX : newPosX >= 0f;
        if (atEnd)
        {
            allowPressButton = true;
            yield break;
        }

        newPosX = ClampX(newPosX + (forward ? -step : step));
        currentPos = PageAt(newPosX);
        BlackScreenUI.instance?.Show(PageCoverSeconds);
        yield return _cover;
        SetMapPosition();
        BlackScreenUI.instance?.Hide(PageCoverSeconds);
        allowPressButton = true;
    }

    private float ClampX(float x) => Math.Clamp(x, LastPageX, 0f);

    private int PageAt(float x) => step > 0f ? Math.Clamp((int)MathF.Round(-x / step), 0, Math.Max(0, howManyBlocks - 1)) : 0;
}
