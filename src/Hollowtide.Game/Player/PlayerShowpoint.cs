using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>A marker in a level: one frame after the level starts it moves the player to itself.</summary>
public sealed class PlayerShowpoint : Behaviour
{
    protected override void Start() => StartRoutine(MovePlayer());

    private IEnumerator MovePlayer()
    {
        yield return null;
        if (GameManager.Instance?.Player is { } player)
        {
            player.Transform.Position = Transform.Position;
        }
        else
        {
            Log.Warning($"PlayerShowpoint '{GameObject.Path}': there is no player in this level to place.");
        }
    }
}
