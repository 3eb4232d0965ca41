using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Widgets;

/// <summary>
/// What the back controls (Escape, Backspace, the pad's east button) do while this object is shown and
/// usable: of all shown, the one drawn on top runs, so a popup's back closes the popup and not the screen
/// under it.
/// </summary>
public sealed class BackAction : Component
{
    /// <summary>Operations to call, by object path and name, as a button's press.</summary>
    public List<WidgetHandler> onBack = [];

    private readonly HandlerList _handlers = new();

    /// <summary>Raised on every back after the authored handlers.</summary>
    public event Action<BackAction>? Invoked;

    /// <summary>Runs the back as if the player had pressed it.</summary>
    public void Run()
    {
        _handlers.Invoke(this, onBack, null, null, "BackAction");
        Invoked?.Invoke(this);
    }

    protected internal override void Start() => _handlers.ResolveAll(this, onBack, null, "BackAction");
}
