namespace Blackout.Game.Utils;

/// <summary>How the game starts an operation it does not wait for.</summary>
public static class TaskLogging
{
    /// <summary>
    /// A task that ends with <paramref name="operation"/> and never faults: a failure goes to the debug log as an
    /// error, with its stack, so that an operation started and not awaited cannot fail unseen.
    /// </summary>
    public static async Task Logged(this Task operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        try
        {
            await operation;
        }
        catch (Exception e)
        {
            Engine.Debug.LogException(e);
        }
    }
}
