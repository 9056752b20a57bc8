using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.WordService.Import;

/// <summary>
/// A vector file imported into a model file the service can serve, with its approximate index beside it
/// when the vocabulary is big enough to need one, as the import command writes them. The files are written
/// under temporary names and renamed at the end, so a cut-off import never leaves a model that looks whole.
/// </summary>
public static class ModelFileImport
{
    /// <param name="progress">Bytes of the input read so far.</param>
    public static ImportReport Run(string input, VectorFormat format, string output, IProgress<long>? progress = null,
        ModelPrecision precision = ModelPrecision.Float16)
    {
        var (model, report) = ModelImporter.Import(new ImportOptions(input, format), progress);
        if (model.Count == 0) throw new InvalidDataException("it holds no word with a usable vector.");
        string folder = Path.GetDirectoryName(Path.GetFullPath(output))!;
        Directory.CreateDirectory(folder);
        string tmp = output + ".part";
        try
        {
            WordModelFile.Write(tmp, model, precision);
            var approximate = new ApproximateIndexOptions();
            if (model.Count > approximate.FromWords)
            {
                var served = WordModelFile.Map(tmp);
                using var index = HnswIndex.Build(served, served.RepresentableCount, approximate);
                index.Save(HnswIndex.PathFor(output));
            }
            File.Move(tmp, output, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
        return report;
    }
}
