using System.Globalization;

namespace Lexicosmos.WordService.Bench.Paired;

/// <summary>
/// Every speed mechanism of the word service on and off in alternation, one table row per
/// figure: `paired` alone runs them all, `paired sketch json` only those named.
/// </summary>
static class PairedRun
{
    public static async Task<int> RunAsync(string[] args)
    {
        var rounds = 21;
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else names.Add(args[i]);
        }

        string[] all = [.. SearchMechanisms.Names, JsonReplyMechanism.Name];
        if (names.Count == 0) names.AddRange(all);

        var unknown = names.Except(all).ToArray();
        if (unknown.Length > 0)
        {
            Console.Error.WriteLine($"Unknown mechanism {string.Join(", ", unknown)}; known: {string.Join(", ", all)}.");
            return 2;
        }

        PairedComparison.PrintHeader();
        if (names.Contains(JsonReplyMechanism.Name))
        {
            // Over HTTP, as the service's own process answers: first, before anything else opens a socket.
            await JsonReplyMechanism.Run(rounds);
        }

        var search = names.Any(SearchMechanisms.Names.Contains) ? new SearchMechanisms() : null;
        foreach (var name in names.Where(SearchMechanisms.Names.Contains))
        {
            foreach (var _ in search!.Run(name, rounds))
            {
            }
        }

        return 0;
    }
}
