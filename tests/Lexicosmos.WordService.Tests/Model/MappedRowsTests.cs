using System.IO.MemoryMappedFiles;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Model;

/// <summary>Rows read straight from a mapped file never read outside the mapping, whatever the caller asks for.</summary>
public sealed class MappedRowsTests
{
    const int Count = 40;

    // (first row, rows): past the end by one, before the start, wholly past the end, an overflowing end.
    public static TheoryData<ModelPrecision, int, int> OutsideRanges
    {
        get
        {
            var cases = new TheoryData<ModelPrecision, int, int>();
            foreach (var precision in new[] { ModelPrecision.Float16, ModelPrecision.Float32 })
            {
                cases.Add(precision, Count - 1, 2);
                cases.Add(precision, -1, 1);
                cases.Add(precision, Count, 1);
                cases.Add(precision, int.MaxValue - 1, 2);
            }

            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(OutsideRanges))]
    public void Rows_outside_the_model_are_refused_and_the_last_rows_still_read(ModelPrecision precision, int first, int rows)
    {
        var original = TestModels.Random(Count, 13, seed: 8);
        using var rowsOf = WordModelFile.Map(TestModels.WriteTemp(original, precision)).Rows;
        var query = new float[rowsOf.Stride];
        original.Vector(2).CopyTo(query);

        Assert.Throws<ArgumentOutOfRangeException>(() => rowsOf.Scores(query, first, new float[rows]));
        Assert.Throws<ArgumentOutOfRangeException>(() => rowsOf.Row(Count));

        // The rows up to the very last still read, as the same scores as the model in memory gives.
        var last = new float[3];
        var expected = new float[3];
        rowsOf.Scores(query, Count - 3, last);
        original.Rows.Scores(query, Count - 3, expected);
        Assert.Equal(expected, last, (a, b) => Math.Abs(a - b) < 2e-3f);
    }

    [Fact]
    public void A_view_shorter_than_the_rows_it_is_said_to_hold_is_refused()
    {
        var path = TestModels.WriteTemp(TestModels.Random(Count, 13, seed: 9), ModelPrecision.Float16);
        var bytes = File.ReadAllBytes(path);
        var layout = WordModelFile.ReadLayout(bytes, bytes.Length);
        using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);

        Assert.Throws<ArgumentException>(() => new MappedRows(file, view, layout.VectorsOffset, layout.Count + 1, layout.Dimensions, layout.Precision));
        Assert.Throws<ArgumentException>(() => new MappedRows(file, view, layout.VectorsOffset + 2, layout.Count, layout.Dimensions, layout.Precision));
    }
}
