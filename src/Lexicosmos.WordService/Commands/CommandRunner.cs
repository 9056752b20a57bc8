namespace Lexicosmos.WordService.Commands;

/// <summary>
/// How the service's commands end: 0 when the work is done; 2 with the message and the usage when the
/// command line is wrong; 1 with "NAME failed: ..." when a file could not be read, parsed or written.
/// Anything else is a fault in the program and is left to crash loudly.
/// </summary>
static class CommandRunner
{
    /// <param name="endOpenLine">Starts the failure report on a new line, for commands whose progress
    /// line may still be open when they fail.</param>
    public static int Run(string name, string usage, TextWriter error, Func<int> body, bool endOpenLine = false)
    {
        try
        {
            return body();
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine(usage);
            return 2;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            if (endOpenLine) error.WriteLine();

            error.WriteLine($"{name} failed: {e.Message}");
            return 1;
        }
    }

    /// <summary>A named input file that is missing is a command-line mistake, reported with the usage.</summary>
    public static void MustExist(string path, string what)
    {
        if (!File.Exists(path)) throw new ArgumentException($"{what} '{path}' does not exist.");
    }
}
