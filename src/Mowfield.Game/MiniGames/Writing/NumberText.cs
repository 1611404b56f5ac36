namespace Mowfield.Game.MiniGames.Writing;

/// <summary>Whole numbers as text without a string per frame: the countdown's few hundred values are made once.</summary>
public static class NumberText
{
    private const int Cached = 1000;
    private static readonly string?[] Positive = new string?[Cached];

    /// <summary>Makes the texts of 0 to <paramref name="max"/> (as far as they are kept) ahead of their use.</summary>
    public static void Prewarm(int max)
    {
        for (var i = 0; i <= max && i < Cached; i++)
        {
            Positive[i] ??= i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public static string Of(int value)
    {
        if (value is >= 0 and < Cached)
        {
            return Positive[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
