/*
 * Forwards each line to the logger of World.Current, looked up anew on every call, or to a
 * console-only fallback while there is no current world.
 */
namespace Mowfield.Engine.Core;

/// <summary>Static entry for game code: writes to the current world's log.</summary>
public static class Log
{
    /// <summary>
    /// Built without a frame function, so its entries carry frame 0.
    /// </summary>
    private static readonly Logger Fallback = CreateFallback();

    private static Logger CreateFallback()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }

    public static Logger Current => World.Current?.Log ?? Fallback;

    public static void Info(string message) => Current.Info(message);
    public static void Warning(string message) => Current.Warning(message);
    public static void Error(string message) => Current.Error(message);
}
