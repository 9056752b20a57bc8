namespace Lexicosmos.WordService.Import;

/// <summary>
/// Checks an import's input and output before anything is read or written, so that a mistaken command
/// line is refused at once with what is wrong, and never destroys a file: an output that is the input
/// (by another name, or through a link), a device or other special file, or a folder is refused, and
/// so is an output whose folder is a file or cannot be written to.
/// </summary>
public static class ImportPaths
{
    /// <summary>The input names an existing file.</summary>
    /// <exception cref="ArgumentException">It does not, with what it is instead.</exception>
    public static void CheckInput(string input)
    {
        if (string.IsNullOrWhiteSpace(input)) throw new ArgumentException("Option '--input' needs a file name.");

        var identity = FileIdentity.Of(input);
        if (identity is null) throw new ArgumentException($"Input file '{input}' does not exist.");

        if (identity.Value.IsFolder) throw new ArgumentException($"Input '{input}' is a folder; name the vector file in it.");
    }

    /// <summary>
    /// The output, and the files written beside it (<paramref name="besides"/>: endings such as ".tmp"),
    /// can be written without harm to the input or to anything that is not a model file.
    /// </summary>
    /// <exception cref="ArgumentException">They cannot, with why.</exception>
    public static void CheckOutput(string input, string output, params string[] besides)
    {
        if (string.IsNullOrWhiteSpace(output)) throw new ArgumentException("Option '--output' needs a file name.");

        var source = FileIdentity.Of(input);
        foreach (var path in besides.Select(ending => output + ending).Prepend(output))
        {
            if (FileIdentity.Of(path) is not { } target) continue;

            if (source is { } s && target.IsSameFileAs(s))
            {
                throw new ArgumentException(path == output
                    ? $"Output '{output}' is the input file itself; writing it would destroy the input. Name another file."
                    : $"Output '{output}' would be written through '{path}', which is the input file itself. Name another file.");
            }

            if (target.IsFolder) throw new ArgumentException($"Output '{path}' is a folder; name a file in it.");

            if (!target.IsRegularFile)
                throw new ArgumentException($"Output '{path}' exists and is not a regular file (a device, pipe or socket); name a file.");
        }

        CheckFolder(output);
    }

    /// <summary>The output's folder is a folder (made if missing) that a file can be created in.</summary>
    static void CheckFolder(string output)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(output))!;
        for (var up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (FileIdentity.Of(up) is { } found)
            {
                if (!found.IsFolder)
                    throw new ArgumentException($"Output '{output}' cannot be written: '{up}' is a file, not a folder.");

                break;
            }
        }

        var probe = Path.Combine(folder, $".{Path.GetFileName(output)}.{Guid.NewGuid():N}.probe");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"Output '{output}' cannot be written: no file can be created in the folder '{folder}'.", e);
        }
    }
}
