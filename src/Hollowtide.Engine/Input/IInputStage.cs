namespace Hollowtide.Engine.Input;

/// <summary>A step run inside the input read, after the devices and before the named values (widget presses).</summary>
internal interface IInputStage
{
    void Run(InputState input);
}
