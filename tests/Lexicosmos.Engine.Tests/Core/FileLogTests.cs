/*
 * Tests FileLog against real files in a temporary folder, with a StringWriter in place of standard
 * error. The two outputs differ: a line in the file starts with a UTC time, while standard error
 * gets the words alone. The tests cover the time format, rotation by size, two logs open on one
 * path, the minimum level and a folder that cannot be made. Most of them dispose the log before
 * reading its file back through Read, which checks each line's time and strips it.
 */
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Core;

public class FileLogTests
{
    /// <summary>The file's lines without the time in front of each.</summary>
    static string[] Read(string path) => File.Exists(path) ? File.ReadAllLines(path).Select(WithoutTime).ToArray() : [];

    /// <summary>
    /// Checks the time's shape before removing it, so a test that reads through here also fails on
    /// a malformed stamp. The time holds no space, so cutting after the first one leaves the
    /// message whole, spaces included.
    /// </summary>
    static string WithoutTime(string line)
    {
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", line);
        return line[(line.IndexOf(' ') + 1)..];
    }

    [Fact]
    public void Each_line_of_the_file_starts_with_its_time_in_UTC_and_standard_error_keeps_the_words_alone()
    {
        using var dir = new TempFolder();
        string path = dir.File("app.log");
        var stderr = new StringWriter();
        // The lambda given to FileLog captures this variable, so assigning it again later moves
        // the log's clock.
        var clock = new DateTime(2026, 12, 24, 8, 15, 0, 123, DateTimeKind.Utc);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture with other digits and separators must not change the file's times.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            // Declared inside the try, the log is disposed when that block ends: before the
            // culture is put back and before the file is read.
            using var log = new FileLog(path, stderr, utcNow: () => clock);
            log.Write("Fasten your seatbelts");
            // 9:15 local time becomes a UTC hour that depends on the machine's time zone. The
            // check on this line therefore looks at its end alone, where 7 ms must be padded to
            // .007.
            clock = new DateTime(2026, 12, 24, 9, 15, 0, 7, DateTimeKind.Local).ToUniversalTime();
            log.Write("Deleting planets");
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }

        var lines = File.ReadAllLines(path);
        Assert.Equal("2026-12-24T08:15:00.123Z Fasten your seatbelts", lines[0]);
        Assert.EndsWith(".007Z Deleting planets", lines[1]);
        Assert.Equal(["Fasten your seatbelts", "Deleting planets"], stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_full_file_rotates_keeping_two_old_files_and_every_recent_line_in_order()
    {
        using var dir = new TempFolder();
        string path = dir.File("app.log");
        var lines = Enumerable.Range(0, 40).Select(i => $"line {i:00} of the run").ToArray(); // 41 characters each with the time
        // A line takes 44 bytes with its time and a one-byte newline, so two fit in 100 bytes (88)
        // and a third does not (132). Forty lines thus force many rotations, and the three files
        // together keep at most the last six.
        using (var log = new FileLog(path, TextWriter.Null, maxFileBytes: 100))
            foreach (var l in lines) log.Write(l);

        Assert.False(File.Exists(path + ".3"));
        var current = Read(path);
        var one = Read(path + ".1");
        var two = Read(path + ".2");
        Assert.All(new[] { path, path + ".1", path + ".2" }, p => Assert.InRange(new FileInfo(p).Length, 1, 100));
        // Newest in the file itself, the older ones before it; what rotated out is the oldest.
        Assert.Equal(lines[^(two.Length + one.Length + current.Length)..], two.Concat(one).Concat(current).ToArray());
        Assert.Equal(lines[^1], current[^1]);
    }

    [Fact]
    public void A_second_instance_writes_its_own_file_without_an_error_and_a_later_run_appends()
    {
        using var dir = new TempFolder();
        string path = dir.File("app.log");
        var firstErr = new StringWriter();
        var secondErr = new StringWriter();
        // Both logs must be open at the same time: the second finds app.log taken and moves to
        // app-2.log. Leaving the block closes both, which frees app.log for the later run.
        using (var first = new FileLog(path, firstErr))
        using (var second = new FileLog(path, secondErr))
        {
            Assert.Equal(Path.GetFullPath(path), first.FilePath);
            Assert.Equal(dir.File("app-2.log"), second.FilePath);
            first.Write("from the first");
            second.Write("from the second");
        }
        using (var later = new FileLog(path, TextWriter.Null))
        {
            Assert.Equal(Path.GetFullPath(path), later.FilePath);
            later.Write("a later run");
        }

        // The taken file is no error to report; the second instance's first line says where its log goes.
        string named = $"Writing the log to {dir.File("app-2.log")}";
        Assert.Equal(["from the first", "a later run"], Read(path));
        // The notice about the other file name goes to the second log's file as well as to its
        // standard error, ahead of its first message.
        Assert.Equal([named, "from the second"], Read(dir.File("app-2.log")));
        Assert.Equal("from the first" + Environment.NewLine, firstErr.ToString());
        Assert.Equal(named + Environment.NewLine + "from the second" + Environment.NewLine, secondErr.ToString());
    }

    /// <summary>
    /// Write's line passes at both minimums, while Debug's passes only when the minimum is Debug.
    /// IsEnabled must agree with what is really written, since callers can ask it first.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, new[] { "info", "warning", "error" })]
    [InlineData(LogLevel.Debug, new[] { "debug", "info", "warning", "error" })]
    public void Lines_below_the_minimum_level_reach_neither_standard_error_nor_the_file(LogLevel minimum, string[] kept)
    {
        using var dir = new TempFolder();
        string path = dir.File("app.log");
        var stderr = new StringWriter();
        using (var log = new FileLog(path, stderr, minimum))
        {
            log.Debug("debug");
            log.Write("info");
            log.Warning("warning");
            log.Error("error");
            Assert.Equal(minimum == LogLevel.Debug, log.IsEnabled(LogLevel.Debug));
        }

        Assert.Equal(kept, stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(kept, Read(path)); // the words as written after the time: no level or prefix on the line
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_standard_error_working()
    {
        using var dir = new TempFolder();
        // A plain file now has the name the log's folder would need, so the folder cannot be
        // created.
        File.WriteAllText(dir.File("blocker"), "a file where the log folder should be");
        var stderr = new StringWriter();
        using (var log = new FileLog(Path.Combine(dir.File("blocker"), "app.log"), stderr))
        {
            // The constructor does not throw when the file cannot be opened; a null FilePath is
            // how a caller can tell that there is no file.
            Assert.Null(log.FilePath);
            log.Write("still here");
        }
        // The notice is matched in part and the message at the end, so the test does not depend on
        // the rest of the notice's wording.
        Assert.Contains("Cannot open the log file", stderr.ToString());
        Assert.EndsWith("still here" + Environment.NewLine, stderr.ToString());
    }
}
