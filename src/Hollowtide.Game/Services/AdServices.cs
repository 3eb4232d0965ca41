using Hollowtide.Engine.Core;
using Hollowtide.Engine.Platform.Services;

namespace Hollowtide.Game.Services;

/// <summary>The platform services the game's ad, reminder and rating parts talk to, one of each per running game.</summary>
public static class AdServices
{
    /// <summary>The ad network of <paramref name="runtime"/>: the one the host installed, else the stand-in.</summary>
    public static IAdNetwork Network(Runtime runtime) => runtime.Services.Get<IAdNetwork>() ?? StandInAdNetwork.Install(runtime);

    /// <summary>The reminder service of <paramref name="runtime"/>: the one the host installed, else reminders kept in the saved values.</summary>
    public static IReminderService Reminders(Runtime runtime)
    {
        if (runtime.Services.Get<IReminderService>() is { } reminders)
        {
            return reminders;
        }

        var saved = new SavedReminderService(runtime.SavedValues, TimeProvider.System, runtime.Log);
        runtime.Services.Set<IReminderService>(saved);
        return saved;
    }
}
