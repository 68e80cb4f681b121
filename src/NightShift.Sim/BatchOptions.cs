using System.Globalization;

namespace NightShift.Sim;

/// <summary>A run of consecutive seeds, both ends included.</summary>
public readonly record struct SeedRange(ulong First, ulong Last)
{
    public ulong Count => Last - First + 1;

    public IEnumerable<ulong> Seeds()
    {
        for (ulong s = First; ; s++)
        {
            yield return s;
            if (s == Last) yield break;
        }
    }

    /// <summary>"A..B" is seeds A to B; a lone count N is seeds 1 to N.</summary>
    public static SeedRange Parse(string text)
    {
        var inv = CultureInfo.InvariantCulture;
        int dots = text.IndexOf("..", StringComparison.Ordinal);
        if (dots < 0)
        {
            ulong count = ulong.Parse(text, NumberStyles.None, inv);
            if (count == 0) throw new ArgumentException("--seeds needs at least one night");
            return new SeedRange(1, count);
        }
        ulong first = ulong.Parse(text[..dots], NumberStyles.None, inv);
        ulong last = ulong.Parse(text[(dots + 2)..], NumberStyles.None, inv);
        if (last < first) throw new ArgumentException($"--seeds {text}: the last seed comes before the first");
        return new SeedRange(first, last);
    }

    public override string ToString() => FormattableString.Invariant($"{First}..{Last}");
}

/// <summary>Options of a batch of nights: which seeds, on how many threads, and where each night's report goes.</summary>
public sealed record BatchOptions
{
    /// <summary>The seeds to run; the single run's seed when not given.</summary>
    public SeedRange? Seeds { get; init; }

    /// <summary>Nights run at once; every core by default.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>When set, each night's JSON report is written there as seed-K.json.</summary>
    public string? KeepReports { get; init; }
}
