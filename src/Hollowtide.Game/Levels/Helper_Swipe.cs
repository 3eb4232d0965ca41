using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The idle hint of a level: shown once per level when the camera has not moved for
/// <see cref="showHelperIfCameraIdle"/> seconds of play while free to follow the player (a wave holding
/// the camera to its stretch is a fight, not idling), hidden as soon as it moves again or after
/// <see cref="ShowSeconds"/>. Its own close button turns it off for good.
/// </summary>
public sealed class Helper_Swipe : Behaviour
{
    /// <summary>Game seconds after the start before the first check.</summary>
    public const float FirstCheck = 5f;

    /// <summary>Game seconds between checks.</summary>
    public const float CheckEvery = 0.1f;

    /// <summary>Game seconds the hint stays up when nothing moves.</summary>
    public const float ShowSeconds = 6f;

    public float showHelperIfCameraIdle = 5f;

    [RuntimeState]
    public Camera? cameraMain;

    [RuntimeState]
    public float cameraLastPos;

    [RuntimeState]
    public float lastMoveTime;

    public GameObject? helperObj;

    /// <summary>The line of key or button hints along the bottom edge; while it shows, the hint sits above it.</summary>
    public GameObject? keyHints;

    /// <summary>Canvas units the hint rises by while the key hints show: their line's height and gap.</summary>
    public float riseOverKeyHints = 46f;

    [RuntimeState]
    public RectWidget? rect;

    [RuntimeState]
    public Vector2 restPosition;

    [RuntimeState]
    public bool isShown;

    public void CheckingIdle()
    {
        if (GameManager.Instance?.State != GameState.Playing)
        {
            helperObj?.SetActive(false);
            return;
        }

        var x = cameraMain?.Transform.Position.X ?? 0f;
        var idle = Time.Time - lastMoveTime;
        if (x != cameraLastPos || CameraFollow.Instance is { IsHeld: true })
        {
            cameraLastPos = x;
            lastMoveTime = (float)Time.Time;
            helperObj?.SetActive(false);
        }
        else if (idle > showHelperIfCameraIdle + ShowSeconds)
        {
            helperObj?.SetActive(false);
        }
        else if (idle > showHelperIfCameraIdle)
        {
            if (!isShown)
            {
                if (rect is not null)
                {
                    rect.anchoredPosition = keyHints is { ActiveSelf: true } ? restPosition - new Vector2(0f, riseOverKeyHints) : restPosition;
                }

                helperObj?.SetActive(true);
            }

            isShown = true;
        }
    }

    /// <summary>The hint's close button: never again, in any level.</summary>
    public void DontShowAgain()
    {
        SavedValues.SetInt(SavedKeys.DontShowAgain, 1);
        helperObj?.SetActive(false);
        Destroy(this);
    }

    protected override void Awake()
    {
        if (SavedValues.GetInt(SavedKeys.DontShowAgain, 0) == 1)
        {
            helperObj?.SetActive(false);
            Destroy(this);
        }
    }

    protected override void Start()
    {
        if (SavedValues.GetInt(SavedKeys.DontShowAgain, 0) == 1)
        {
            return;
        }

        rect = GetComponent<RectWidget>();
        restPosition = rect?.anchoredPosition ?? Vector2.Zero;
        cameraMain = Camera.Main(Runtime);
        cameraLastPos = cameraMain?.Transform.Position.X ?? 0f;
        lastMoveTime = (float)Time.Time;
        helperObj?.SetActive(false);
        InvokeRepeating(nameof(CheckingIdle), FirstCheck, CheckEvery);
    }
}
