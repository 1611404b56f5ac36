namespace Mowfield.Game;

/// <summary>
/// The game's process-wide values (singleton instances, the chosen mode). A real run starts
/// them fresh with the process; tests run many "processes" in one, so every class that keeps
/// such a value registers how to clear it, from its static constructor.
/// </summary>
internal static class GameStatics
{
    private static readonly List<Action> Resets = [];
    private static readonly Lock Gate = new();

    public static void Register(Action reset)
    {
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    /// <summary>Puts every registered static back to its start-of-process value.</summary>
    public static void Reset()
    {
        Action[] resets;
        lock (Gate)
        {
            resets = Resets.ToArray();
        }
        foreach (var reset in resets)
        {
            reset();
        }
    }
}
