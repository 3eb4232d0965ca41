namespace Hollowtide.TestSupport;

/// <summary>
/// Runs a scenario as named steps, so a failure says which step broke, not only which line:
/// <c>Steps.Run("buy the grenade", () => ...)</c>.
/// </summary>
public static class Steps
{
    public static void Run(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw new StepFailedException(step, e);
        }
    }

    public static T Run<T>(string step, Func<T> action)
    {
        var result = default(T)!;
        Run(step, () => { result = action(); });
        return result;
    }
}

/// <summary>A step of a scenario failed; the message names the step and keeps the cause's message.</summary>
public sealed class StepFailedException(string step, Exception cause)
    : Exception($"step \"{step}\" failed: {cause.Message}", cause)
{
    public string Step { get; } = step;
}
