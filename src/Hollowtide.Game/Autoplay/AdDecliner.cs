using Hollowtide.Engine.Core;
using Hollowtide.Engine.Platform.Services;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Autoplay;

/// <summary>The bots never watch an advertisement: one that opens is skipped in the same frame.</summary>
internal sealed class AdDecliner(Runtime runtime) : IFrameSystem
{
    public int Order => FrameOrder.Game;

    public static void Install(Runtime runtime)
    {
        if (runtime.GetSystem<AdDecliner>() is null)
        {
            runtime.AddSystem(new AdDecliner(runtime));
        }
    }

    public void LateUpdate()
    {
        if (AdServices.Network(runtime) is StandInAdNetwork { Current: { } showing })
        {
            showing.Skip();
        }
    }
}
