using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The level's floating-text service: damage numbers, coin gains and the like appear over a world point
/// and follow it on screen. It lives on the in-level menu's object, which holds the level's canvas; each
/// text is a pooled copy of <see cref="FloatingText"/>, placed under that object.
/// </summary>
public sealed class FloatingTextManager : Behaviour
{
    /// <summary>The template of one floating text (a <see cref="Menus.FloatingText"/> on a widget); it must be in the scene's pool.</summary>
    public GameObject? FloatingText;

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
        if (FloatingText is null)
        {
            Log.Error("Need place FloatingText to GameManage object");
            return;
        }

        var copy = SpawnSystemHelper.GetNextObject(FloatingText, activateObject: false);
        if (copy is null)
        {
            return;
        }

        var text = copy.GetComponent<FloatingText>();
        if (text is null)
        {
            Log.Error($"FloatingTextManager on '{GameObject.Path}': the template '{FloatingText.Name}' has no FloatingText component; nothing was shown.");
            return;
        }

        var p = ownerPosition + localTextOffset;

        // A copy still showing from its last turn starts over, so its rise and fade begin again.
        copy.SetActive(false);
        copy.Transform.SetParent(Transform, worldPositionStays: false);
        text.SetText(message ?? "", textColor, p);
        text.Follow();
        copy.SetActive(true);
    }

    protected override void Awake()
    {
        if (RunSingleton<FloatingTextManager>.Set(this) is not null)
        {
            Log.Warning($"FloatingTextManager on '{GameObject.Path}': a second floating-text service in the scene; texts go to this one.");
        }
    }

    protected override void OnDestroy() => RunSingleton<FloatingTextManager>.Clear(this);
}
