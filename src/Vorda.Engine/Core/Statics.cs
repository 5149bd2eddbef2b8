namespace Vorda.Engine.Core;

/// <summary>
/// Registry of static state that must not outlive a runtime. Single instances and other
/// process-wide handles register a reset here; disposing a runtime calls them all, so every
/// test starts from a clean world.
/// </summary>
public static class Statics
{
    private static readonly object Gate = new();
    private static readonly HashSet<Action> Resets = [];

    public static void RegisterReset(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = [.. Resets];
        foreach (var reset in resets) reset();
    }
}
