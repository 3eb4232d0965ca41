using Hollowtide.Engine.Core;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The rescue helicopter of a level, as far as the mission countdown needs it: present or sent away.
/// Boarding, the salvo, the rotor sound and the flight out build on these two calls.
/// </summary>
public sealed class HellicopterFinishPoint : Behaviour
{
    /// <summary>The helicopter is in the level; true from waking.</summary>
    [RuntimeState]
    public bool isShowing;

    /// <summary>The level's helicopter, or none.</summary>
    public static HellicopterFinishPoint? Instance => RunSingleton<HellicopterFinishPoint>.Get();

    /// <summary>Sends the helicopter away; nothing when it is already away.</summary>
    public void Hide()
    {
        if (!isShowing)
        {
            return;
        }

        isShowing = false;
    }

    /// <summary>Brings the helicopter back; nothing when it is already here.</summary>
    public void Show()
    {
        if (isShowing)
        {
            return;
        }

        isShowing = true;
    }

    protected override void Awake()
    {
        RunSingleton<HellicopterFinishPoint>.Set(this);
        isShowing = true;
    }

    protected override void OnDestroy() => RunSingleton<HellicopterFinishPoint>.Clear(this);
}
