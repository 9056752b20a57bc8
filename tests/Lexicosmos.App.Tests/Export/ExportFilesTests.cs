/*
 * Pins down the text rules behind an export: how a searched word becomes a file name, which folder
 * receives the files, and how galaxy rows become CSV. The name and line parsing tests work on
 * strings alone. The tests for free names and for the pictures folder build a temporary directory,
 * because those answers depend on what is on disk, and delete it in a finally block so that a
 * failed assertion leaves nothing behind.
 */
using Lexicosmos.App.Export;

namespace Lexicosmos.App.Tests.Export;

public sealed class ExportFilesTests
{
    [Theory]
    [InlineData("king", "king-20261224-081500Z")]
    [InlineData("New York", "New_York-20261224-081500Z")]
    // Nothing of the word can pick another folder or hide the file.
    [InlineData("../../etc/passwd", "etcpasswd-20261224-081500Z")]
    [InlineData("..", "lexicosmos-20261224-081500Z")]
    [InlineData("a/b\\c:d*e?f\"g<h>i|j", "abcdefghij-20261224-081500Z")]
    [InlineData("", "lexicosmos-20261224-081500Z")]
    [InlineData(null, "lexicosmos-20261224-081500Z")]
    [InlineData("königin", "königin-20261224-081500Z")]
    [InlineData("東京", "東京-20261224-081500Z")]
    [InlineData("-rf", "rf-20261224-081500Z")]
    public void File_names_keep_only_safe_characters_of_the_word_and_the_time_in_utc(string? word, string expected)
    {
        // A space becomes an underscore, while dots, slashes and a leading dash are dropped. A
        // word with nothing left, such as "..", gets the name lexicosmos, as null and the empty
        // string do.
        Assert.Equal(expected, ExportNames.BaseName(word, new DateTime(2026, 12, 24, 8, 15, 0, DateTimeKind.Utc)));
    }

    [Fact]
    public void A_long_word_is_cut_and_a_name_in_use_gets_a_number()
    {
        // The dash straight after the last w proves that the cut is at exactly MaxWordLength.
        Assert.StartsWith(new string('w', ExportNames.MaxWordLength) + "-", ExportNames.BaseName(new string('w', 500), DateTime.UnixEpoch));

        string dir = Directory.CreateTempSubdirectory("lexicosmos-names-").FullName;
        try
        {
            // The two taken names have different extensions, because a base name is free only if
            // neither the table nor the picture uses it. The csv takes king-1 and the png takes
            // king-1-2, so 3 is the first free number.
            File.WriteAllText(Path.Combine(dir, "king-1.csv"), "");
            File.WriteAllText(Path.Combine(dir, "king-1-2.png"), "");
            Assert.Equal("king-1-3", ExportNames.FreeBaseName(dir, "king-1"));
            Assert.Equal("queen-1", ExportNames.FreeBaseName(dir, "queen-1"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ada/Bilder")]
    [InlineData("  XDG_PICTURES_DIR=\"/srv/photos\"  ", "/srv/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/My \\\"Pics\\\"\"", "/home/ada/My \"Pics\"")]
    // The home folder itself means the desktop has no pictures folder.
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", null)]
    // Not in the file's format: relative, unquoted, another key, a comment.
    [InlineData("XDG_PICTURES_DIR=\"Pictures\"", null)]
    [InlineData("XDG_PICTURES_DIR=$HOME/Pictures", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    [InlineData("# XDG_PICTURES_DIR=\"$HOME/Old\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/unterminated", null)]
    public void A_user_dirs_line_gives_the_pictures_folder_when_it_is_in_the_format(string line, string? expected)
    {
        Assert.Equal(expected, ExportFolder.ParseLine(line, "/home/ada"));
    }

    [Fact]
    public void The_pictures_folder_comes_from_the_user_dirs_file_and_falls_back_to_pictures_in_home()
    {
        string home = Directory.CreateTempSubdirectory("lexicosmos-home-").FullName;
        try
        {
            // The new home has neither a .config nor a Pictures folder, so the fallback path is
            // returned without having to exist.
            Assert.Equal(Path.Combine(home, "Pictures"), ExportFolder.PicturesFolder(home, null));
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            File.WriteAllLines(Path.Combine(home, ".config", "user-dirs.dirs"),
                ["# written by xdg-user-dirs-update", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"", "XDG_PICTURES_DIR=\"$HOME/Images\""]);
            // An empty config folder counts as not given, so the file under .config in home is
            // read.
            Assert.Equal(Path.Combine(home, "Images"), ExportFolder.PicturesFolder(home, ""));

            string config = Path.Combine(home, "elsewhere");
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME\"\n");
            // The given config folder wins over .config, which still names Images. Its entry is
            // home itself, so the answer is Pictures and the search does not go on to the other
            // file.
            Assert.Equal(Path.Combine(home, "Pictures"), ExportFolder.PicturesFolder(home, config));
        }
        finally { Directory.Delete(home, true); }
    }

    [Fact]
    public void Csv_has_the_header_and_quotes_only_fields_that_need_it()
    {
        string csv = GalaxyCsv.Write([
            new GalaxyRow("King", 0.987135f, 1f, 579.081f, -263.8f, "Star"),
            new GalaxyRow("Smith, \"Jr\"", 0.5f, float.NaN, 1f, 2f, "Asteroids"),
        ]);

        // Coordinates are rounded to two decimals (579.081 gives 579.08) while the rank keeps six,
        // and NaN becomes an empty field. Quotes inside a quoted field are doubled, and lines end
        // in \n on every platform.
        Assert.Equal("word,rank,similarity,x,y,kind\nKing,0.987135,1,579.08,-263.8,Star\n\"Smith, \"\"Jr\"\"\",0.5,,1,2,Asteroids\n", csv);
    }
}
