namespace Lexicosmos.WordService.Commands;

/// <summary>
/// "--name value", "--flag" and "--list value [value…]" arguments for the service's commands. Unknown
/// names are errors, so a typo is reported instead of silently ignored.
/// </summary>
sealed class CommandArgs
{
    readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<string>> _lists = new(StringComparer.Ordinal);

    CommandArgs()
    {
    }

    /// <param name="lists">Options that take every following value up to the next "--name"; given twice, their values add up.</param>
    public static CommandArgs Parse(string[] args, IReadOnlyCollection<string> options, IReadOnlyCollection<string> flags, IReadOnlyCollection<string>? lists = null)
    {
        var result = new CommandArgs();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"Unexpected argument '{arg}'.");

            var name = arg[2..];
            string? value = null;
            var eq = name.IndexOf('=');
            if (eq >= 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }

            if (flags.Contains(name))
            {
                result._values[name] = value ?? "true";
                continue;
            }

            if (lists is not null && lists.Contains(name))
            {
                if (!result._lists.TryGetValue(name, out var values)) result._lists[name] = values = [];

                var before = values.Count;
                if (value is not null) values.Add(value);

                while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) values.Add(args[++i]);

                if (values.Count == before) throw new ArgumentException($"Option '--{name}' needs at least one value.");

                continue;
            }

            if (!options.Contains(name)) throw new ArgumentException($"Unknown option '--{name}'.");

            if (value is null)
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"Option '--{name}' needs a value.");

                value = args[++i];
            }

            result._values[name] = value;
        }

        return result;
    }

    public string? Get(string name) => _values.GetValueOrDefault(name);

    public string Require(string name) => Get(name) ?? throw new ArgumentException($"Missing option '--{name}'.");

    public bool Has(string name) => _values.ContainsKey(name);

    /// <summary>The values of a list option, in the order given; empty when it was not given.</summary>
    public IReadOnlyList<string> GetAll(string name) => _lists.TryGetValue(name, out var values) ? values : [];

    public int? GetInt(string name)
    {
        var text = Get(name);
        if (text is null) return null;

        return int.TryParse(text, out var value) && value > 0 ? value : throw new ArgumentException($"Option '--{name}' needs a positive whole number, got '{text}'.");
    }
}
