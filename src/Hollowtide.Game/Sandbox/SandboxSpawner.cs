using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Sandbox;

/// <summary>
/// Practice-range tool for developers: in developer mode the digit keys 1, 2, 3… bring in one enemy of
/// the matching kind at the right edge of the view, on the player's line.
/// </summary>
public sealed class SandboxSpawner : Behaviour
{
    /// <summary>Enemy templates in key order: the first is key 1.</summary>
    public List<string> kinds = [];

    /// <summary>How far inside the right edge of the view an enemy appears.</summary>
    public float edgeInset = 0.6f;

    /// <summary>Where enemies stand when there is no player to line up with.</summary>
    public float defaultY = -1.6f;

    private readonly List<GameObject?> _templates = [];

    protected override void Start()
    {
        _templates.Clear();
        foreach (var name in kinds)
        {
            var template = Resources.Load<GameObject>(name);
            if (template is null)
            {
                Log.Warning($"SandboxSpawner: no enemy template '{name}'; its key does nothing");
            }

            _templates.Add(template);
        }
    }

    protected override void Update()
    {
        if (!GameMode.InDeveloperMode)
        {
            return;
        }

        var input = Runtime.Input();
        var count = Math.Min(_templates.Count, 9);
        for (var i = 0; i < count; i++)
        {
            if (input.GetKeyDown(Key.Digit1 + i) && _templates[i] is { } template)
            {
                Spawn(template);
            }
        }
    }

    private void Spawn(GameObject template)
    {
        var x = LevelView.Centre(Runtime).X + LevelView.HalfWidth(Runtime) - edgeInset;
        var y = GameManager.Instance?.Player is { } player ? player.Transform.Position.Y : defaultY;
        Instantiate(template, new Vector3(x, y, 0f), Quaternion.Identity);
    }
}
