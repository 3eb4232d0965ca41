using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The level's floating-text service: damage numbers, coin gains and the like appear over a world point
/// and follow it on screen. It lives on the in-level menu's object, which holds the level's canvas; each
/// text is a pooled copy of <see cref="FloatingText"/>, placed under that object. Enemies' damage numbers
/// and coin gains start inside the safe part of the view, never under the HUD's buttons; damage in quick
/// succession on one enemy adds up in one number, and numbers starting on one spot stack upwards instead
/// of over each other.
/// </summary>
public sealed class FloatingTextManager : Behaviour
{
    /// <summary>The template of one floating text (a <see cref="Menus.FloatingText"/> on a widget); it must be in the scene's pool.</summary>
    public GameObject? FloatingText;

    /// <summary>Seconds during which further damage to the same enemy adds into its showing number.</summary>
    public const float DamageMergeSeconds = 0.3f;

    /// <summary>World units between numbers that start on one spot at about the same time.</summary>
    public const float StackStep = 0.55f;

    /// <summary>Most numbers stacked on one spot before the stack starts again at the bottom.</summary>
    public const int StackHeight = 3;

    /// <summary>World units a text starts inside the safe part's edges: room for its width and its sideways drift.</summary>
    public const float EdgeRoom = 1.2f;

    /// <summary>World units within which two numbers count as starting on one spot.</summary>
    private const float SameSpot = 1.2f;

    /// <summary>The damage numbers shown last, kept in a ring: their owner, text, handout, total and where and when they started.</summary>
    private readonly RecentNumber[] _recent = new RecentNumber[12];
    private int _nextRecent;

    /// <summary>The service of the level scene loaded now, or none.</summary>
    public static FloatingTextManager? Instance => RunSingleton<FloatingTextManager>.Get();

    /// <summary>Shows the record's message at <paramref name="ownerPosition"/> plus its offset, in its colour.</summary>
    public void ShowText(FloatingTextParameter para, Vector2 ownerPosition)
    {
        if (para is null)
        {
            Log.Error("FloatingTextManager.ShowText: no text given; nothing was shown.");
            return;
        }

        ShowText(para.message, ownerPosition, para.localTextOffset, para.textColor, -1);
    }

    /// <summary>
    /// Shows <paramref name="message"/> at <paramref name="ownerPosition"/> + <paramref name="localTextOffset"/>
    /// (world units). <paramref name="textSize"/> is not applied: every text keeps the template's size.
    /// </summary>
    public void ShowText(string message, Vector2 ownerPosition, Vector2 localTextOffset, Color textColor, int textSize)
    {
        _ = textSize;
        Show(message, ownerPosition + localTextOffset, textColor);
    }

    /// <summary>Shows <paramref name="message"/> at <paramref name="at"/> moved sideways into the safe part of the view: a gain picked up under the HUD's buttons is read beside them.</summary>
    public void ShowTextInView(string message, Vector2 at, Color textColor) => Show(message, InView(at), textColor);

    /// <summary>
    /// Shows <paramref name="damage"/> dealt to <paramref name="owner"/> over <paramref name="ownerPosition"/> +
    /// <paramref name="localTextOffset"/>, moved into the safe part of the view: added into the owner's number
    /// started within the last <see cref="DamageMergeSeconds"/>, else as a new number, stacked above others
    /// just started on that spot.
    /// </summary>
    public void ShowDamage(object owner, int damage, Vector2 ownerPosition, Vector2 localTextOffset, Color textColor)
    {
        var now = Time.Time;
        var at = InView(ownerPosition + localTextOffset);
        var stacked = 0;
        for (var i = 0; i < _recent.Length; i++)
        {
            ref var recent = ref _recent[i];
            if (recent.Text is not { } shown || !shown.GameObject.ActiveSelf || shown.Handouts != recent.Handout || now - recent.Started > DamageMergeSeconds)
            {
                continue;
            }

            if (ReferenceEquals(recent.Owner, owner))
            {
                recent.Total += damage;
                shown.SetText(DamageNumbers.Text(recent.Total), textColor);
                return;
            }

            stacked += MathF.Abs(recent.Start.X - at.X) < SameSpot && MathF.Abs(recent.Start.Y - at.Y) < SameSpot * StackHeight ? 1 : 0;
        }

        var start = at + new Vector2(0f, StackStep * (stacked % StackHeight));
        if (Show(DamageNumbers.Text(damage), start, textColor) is { } text)
        {
            _recent[_nextRecent] = new RecentNumber(owner, text, text.Handouts, damage, at, now);
            _nextRecent = (_nextRecent + 1) % _recent.Length;
        }
    }

    /// <summary><paramref name="point"/> moved sideways into the safe part of the level camera's view, where a text can be read.</summary>
    private Vector2 InView(Vector2 point)
    {
        if (Camera.Main(Runtime) is not { } camera)
        {
            return point;
        }

        var (left, right) = SafeView.Horizontal(camera.ViewBounds, Runtime.Input().ShowOnScreenControls);
        (left, right) = (left + EdgeRoom, right - EdgeRoom);
        return left <= right ? point with { X = Math.Clamp(point.X, left, right) } : point;
    }

    private FloatingText? Show(string message, Vector2 p, Color textColor)
    {
        if (FloatingText is null)
        {
            Log.Error("Need place FloatingText to GameManage object");
            return null;
        }

        var copy = SpawnSystemHelper.GetNextObject(FloatingText, activateObject: false);
        if (copy is null)
        {
            return null;
        }

        var text = copy.GetComponent<FloatingText>();
        if (text is null)
        {
            Log.Error($"FloatingTextManager on '{GameObject.Path}': the template '{FloatingText.Name}' has no FloatingText component; nothing was shown.");
            return null;
        }

        // A copy still showing from its last turn starts over, so its rise and fade begin again.
        copy.SetActive(false);
        copy.Transform.SetParent(Transform, worldPositionStays: false);
        text.SetText(message ?? "", textColor, p);
        text.Follow();
        copy.SetActive(true);
        return text;
    }

    protected override void Awake()
    {
        if (RunSingleton<FloatingTextManager>.Set(this) is not null)
        {
            Log.Warning($"FloatingTextManager on '{GameObject.Path}': a second floating-text service in the scene; texts go to this one.");
        }
    }

    protected override void OnDestroy() => RunSingleton<FloatingTextManager>.Clear(this);

    private record struct RecentNumber(object Owner, FloatingText Text, int Handout, int Total, Vector2 Start, double Started);
}
