namespace CargoTown.Engine.Content;

/// <summary>"Did you mean …?" for names in data files: the closest candidate by edit distance.</summary>
internal static class NameSuggestions
{
    /// <summary>The candidate closest to <paramref name="name"/>, or null when none is near enough to be a typo.</summary>
    public static string? Closest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            var d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        // More than a third of the letters wrong (or all of a short name) is not a typo any more.
        return best is not null && bestDistance < name.Length && bestDistance <= Math.Max(1, name.Length / 3) ? best : null;
    }

    /// <summary>" Did you mean 'x'?" or an empty text.</summary>
    public static string Hint(string name, IEnumerable<string> candidates)
    {
        var best = Closest(name, candidates);
        return best is null ? "" : $" Did you mean '{best}'?";
    }

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
