/*
 * Tests the path that replaces characters the bundled font lacks. The Parse tests feed
 * hand-written fontconfig answers to FontFallback and check which face, description and coverage
 * come back, using the bundled font's path because Parse needs a file that can be read. The
 * collection test builds a font collection in memory and cuts one face out of it again. The last
 * two tests load a FontSet without a texture and follow Prepare, which either puts in a box or
 * adds glyphs from a system font to the atlas.
 */
using System.Buffers.Binary;
using Lexicosmos.Engine.Raylib.Text;

namespace Lexicosmos.Engine.Raylib.Tests.Text;

/// <summary>Characters the bundled font lacks: drawn from a system font when one has them, else as a box, never "?".</summary>
public sealed class FontFallbackTests
{
    /// <summary>
    /// The charset is a list of hexadecimal code points and ranges with inclusive ends. A0 stands
    /// alone, so 0xA1 falls between two entries and is not covered. The token "zz" is passed over
    /// without losing what follows it: 0x3B2 is still found in 3b1-3c9.
    /// </summary>
    [Theory]
    [InlineData("20-7e a0 4e00-9fff", 0x4E2D, true)]
    [InlineData("20-7e a0 4e00-9fff", 0xA0, true)]
    [InlineData("20-7e a0 4e00-9fff", 0xA1, false)]
    [InlineData("20-7e zz 3b1-3c9", 0x3B2, true)]
    [InlineData("", 0x41, false)]
    public void Fontconfigs_charset_is_read_as_ranges(string charset, int codepoint, bool covered)
    {
        string file = FontSet.Find(FontSet.RegularFile)!;
        var face = FontFallback.Parse($"{file}|2|{charset}\n");
        Assert.NotNull(face);
        Assert.Equal(2, face!.Index);
        Assert.Equal(covered, face.Covers(codepoint));
    }

    /// <summary>
    /// With five fields the third and fourth are family and style; with three there are none. Blank
    /// names count as absent, so the description shrinks to the file name. Covers(0x41) proves that
    /// the charset was still read from the last field.
    /// </summary>
    [Theory]
    [InlineData("|0|Noto Sans CJK JP|Regular|20-7e", "Noto Sans CJK JP Regular (DejaVuSans.ttf)")]
    [InlineData("|0| | |20-7e", "DejaVuSans.ttf")]
    [InlineData("|0|20-7e", "DejaVuSans.ttf")]
    public void The_log_names_the_face_found_by_family_and_style_and_its_file(string answer, string description)
    {
        string file = FontSet.Find(FontSet.RegularFile)!;
        var face = FontFallback.Parse(file + answer);
        Assert.Equal(description, face!.Description);
        Assert.True(face.Covers(0x41));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/no/such/font.ttf|0|20-7e")]
    [InlineData("/no/such/font.ttf|0|Sans|Book|20-7e")]
    [InlineData("just text")]
    public void An_answer_without_a_readable_font_gives_no_fallback(string answer) => Assert.Null(FontFallback.Parse(answer));

    [Fact]
    public void A_face_of_a_collection_becomes_a_standalone_font_with_the_same_tables()
    {
        byte[] font = File.ReadAllBytes(FontSet.Find(FontSet.RegularFile)!);
        // A collection of two faces: a copy of the font's header first, the real font second at an offset.
        int header = 12 + 4 * 2, at = header + 64;
        // The first 20 bytes are the collection header (12 bytes and two 4-byte face offsets), so
        // the font starts at 84.
        var ttc = new byte[at + font.Length];
        BinaryPrimitives.WriteUInt32BigEndian(ttc, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 2);
        // Both face entries hold the same offset, 84, so face 1 leads to the real font.
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), (uint)at);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(16), (uint)at);
        font.CopyTo(ttc, at);
        // Table offsets in a collection count from the start of the file.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            // Table records are 16 bytes each after a 12-byte font header, with the offset 8 bytes
            // into the record. For table 0 that is byte 84 + 12 + 8 = 104.
            var offset = ttc.AsSpan(at + 12 + 16 * t + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)at);
        }

        byte[] face = FontCollection.Face(ttc, 1);

        Assert.Equal(tables, BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4)));
        for (int t = 0; t < tables; t++)
        {
            // Finds table t through the file's own directory, so the two files may place their
            // tables at different offsets and still compare equal.
            Span<byte> Table(byte[] file, int directory)
            {
                var record = file.AsSpan(directory + 12 + 16 * t, 16);
                return file.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            }
            Assert.True(Table(font, 0).SequenceEqual(Table(face, 0)), $"table {t} differs");
        }
        // A file that is no collection comes back as the same array, uncopied. Index 2 is one past
        // the last of two faces and must throw.
        Assert.Same(font, FontCollection.Face(font, 0));
        Assert.Throws<InvalidDataException>(() => FontCollection.Face(ttc, 2));
    }

    [Fact]
    public void A_character_no_font_has_is_a_box_and_plain_text_comes_back_as_it_is()
    {
        using var fonts = FontSet.Load(upload: false);
        string plain = "King of the hill";
        Assert.Same(plain, fonts.Regular.Prepare(plain));

        // U+10FFF0 is private use in the last plane: no font draws it.
        string drawn = fonts.Regular.Prepare("a\U0010FFF0b");
        Assert.Equal("a" + SdfFont.MissingGlyph + "b", drawn);
        Assert.DoesNotContain('?', drawn);
        Assert.True(fonts.Regular.Has(SdfFont.MissingGlyph));
        // LineWidth gets the raw text here, not the prepared one, so it must count the missing
        // character's box by itself.
        Assert.True(fonts.Regular.LineWidth("a\U0010FFF0b", 20) > fonts.Regular.LineWidth("ab", 20));
    }

    [SkippableTheory]
    [InlineData("αβγ")]
    [InlineData("日本")]
    public void Characters_a_system_font_has_are_added_to_the_atlas(string text)
    {
        var codepoints = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var face = FontFallback.Match(codepoints, bold: false);
        // Match may return a face that has just some of the characters, so coverage of the whole
        // text is checked before the test goes on.
        Skip.If(face is null || !codepoints.All(face.Covers), $"No installed font has all of \"{text}\" (fontconfig and, for CJK, fonts-noto-cjk).");
        using var fonts = FontSet.Load(upload: false);
        int generation = fonts.Regular.Generation;
        // The bundled font must lack these characters at first, or the checks after Prepare would
        // prove nothing.
        Assert.All(codepoints, c => Assert.False(fonts.Regular.Has(c)));

        Assert.Equal(text, fonts.Regular.Prepare(text));

        Assert.All(codepoints, c => Assert.True(fonts.Regular.Has(c)));
        Assert.True(fonts.Regular.Generation > generation);
        Assert.True(fonts.Regular.LineWidth(text, 20) > 10f);
        // The glyphs already there are where they were: plain text measures as before.
        using var fresh = FontSet.Load(upload: false);
        Assert.Equal(fresh.Regular.LineWidth("Ocean", 20), fonts.Regular.LineWidth("Ocean", 20), 3);
    }
}
