namespace Throng.Game.World;

/// <summary>The check every tuned-values record of the content files makes before it is used.</summary>
public static class TunedValues
{
    /// <summary>The name of the first value that is not above zero, or null when all are.</summary>
    public static string? FirstNonPositive(ReadOnlySpan<(string Name, float Value)> values)
    {
        foreach (var (name, value) in values)
        {
            if (!(value > 0f))
            {
                return name;
            }
        }

        return null;
    }
}
