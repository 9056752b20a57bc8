using System.Globalization;

namespace Lexicosmos.WordService.Bench.Paired;

/// <summary>
/// One mechanism measured on and off in alternation within one run: round after round, each
/// round takes a sample of each (on first in even rounds, off first in odd ones), so load from
/// other processes and the machine's drift fall on both alike. The figure is the median over
/// the rounds, and the ratio is the median of the rounds' own on/off ratios.
/// </summary>
static class PairedComparison
{
    /// <summary>How much faster "on" must be for a mechanism to earn its place.</summary>
    public const double RequiredGain = 0.05;

    /// <param name="sample">One sample of the figure (lower is better) in the given state; true is "on".</param>
    public static Result Run(string mechanism, string figure, string unit, int rounds, Func<bool, double> sample, int warmUpRounds = 2)
    {
        for (var r = 0; r < warmUpRounds; r++)
        {
            sample(true);
            sample(false);
        }

        var on = new double[rounds];
        var off = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                on[r] = sample(true);
                off[r] = sample(false);
            }
            else
            {
                off[r] = sample(false);
                on[r] = sample(true);
            }
        }

        var ratios = on.Zip(off, (a, b) => a / b).ToArray();
        var result = new Result(mechanism, figure, unit, Median(on), Median(off), Median(ratios), Quantile(ratios, 0.25), Quantile(ratios, 0.75), rounds);
        Console.WriteLine(result.Row());
        return result;
    }

    public static void PrintHeader()
    {
        Console.WriteLine("| mechanism | figure | on | off | on/off (median of rounds; 25–75 %) | rounds | earns its place (≥ 5 %) |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
    }

    static double Median(double[] values) => Quantile(values, 0.5);

    static double Quantile(double[] values, double q)
    {
        var sorted = values.Order().ToArray();
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }

    public sealed record Result(string Mechanism, string Figure, string Unit, double On, double Off, double Ratio, double RatioLow, double RatioHigh, int Rounds)
    {
        public bool EarnsItsPlace => Ratio <= 1 - RequiredGain;

        public string Row() => string.Create(CultureInfo.InvariantCulture,
            $"| {Mechanism} | {Figure} | {On:0.###} {Unit} | {Off:0.###} {Unit} | {Ratio:0.000} ({RatioLow:0.000}–{RatioHigh:0.000}) | {Rounds} | {(EarnsItsPlace ? "yes" : "no")} |");
    }
}
