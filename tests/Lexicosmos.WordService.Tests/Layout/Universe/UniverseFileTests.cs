/*
 * Checks the stored form of a UniverseMap: the round trip through a file, the tie to one model
 * through the map's identity, and the refusal of damaged bytes. The tests go through UniverseFile
 * either by path (Write, TryRead) or on bytes in memory (Serialise, Parse). A refusal is a null
 * map together with a problem text that names the reason.
 */
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Layout.Universe;

public sealed class UniverseFileTests
{
    static UniverseMap Map()
    {
        var positions = new float[3 * 50];
        for (var i = 0; i < positions.Length; i++) positions[i] = MathF.Sin(i) * 0.9f;

        return new UniverseMap(50, positions, Enumerable.Range(0, 32).Select(i => (byte)i).ToArray());
    }

    [Fact]
    public void A_written_map_reads_back_to_the_bit_for_its_own_model_only()
    {
        var map = Map();
        var path = Path.Combine(TempDir.Create(), "m.lexmodel.universe");
        UniverseFile.Write(path, map);
        var back = UniverseFile.TryRead(path, map.Identity, out var problem);
        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal(map.Positions, back.Positions);
        // A write must leave nothing but the map itself in the directory, such as a temporary
        // file.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));

        var other = (byte[])map.Identity.Clone();
        other[5] ^= 1;
        Assert.Null(UniverseFile.TryRead(path, other, out problem));
        Assert.Contains("another model", problem);
    }

    public static TheoryData<string, int, string> Damage => new()
    {
        { "cut short", -5, "size" },
        { "a coordinate flipped", 16 + 32 + 7, "checksum" },
        { "the checksum flipped", -1, "checksum" },
        { "another version", 4, "version" },
        { "not a map", 0, "not a universe map" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_its_reason(string what, int at, string reason)
    {
        var bytes = UniverseFile.Serialise(Map());
        // Only the cut changes the length. The other cases flip one bit, at a position counted
        // from the end when negative: -1 is the last byte.
        if (what == "cut short") bytes = bytes[..^5];
        else bytes[at < 0 ? bytes.Length + at : at] ^= 0x40;

        Assert.Null(UniverseFile.Parse(bytes, out var problem));
        Assert.Contains(reason, problem);
    }
}
