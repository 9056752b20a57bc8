/*
 * Checks that integers and text lists written through a SettingsStore can be read back from its
 * folder, and that damaged content or an unusable folder is survived rather than thrown at the
 * caller. A test works in its own TempFolder and plays a restart by opening another store on the
 * same folder after the first has written. The tests for bad content write the settings file by
 * hand before opening the store. Where a problem should be reported, a list's Add method is passed
 * as the log and searched afterwards.
 */
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Storage;

public class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_restart_on_the_same_folder()
    {
        using var dir = new TempFolder();
        var first = SettingsStore.InFolder(dir.Path);
        first.SetInt("FIRSTTIMEOPENING", 1);
        first.SetInt("other", -7);
        // Removing a key that was just written shows that deletions reach the file too; otherwise
        // the second store would still find -7.
        first.DeleteKey("other");

        var second = SettingsStore.InFolder(dir.Path);

        Assert.True(second.HasKey("FIRSTTIMEOPENING"));
        Assert.Equal(1, second.GetInt("FIRSTTIMEOPENING"));
        Assert.False(second.HasKey("other"));
        Assert.Equal(5, second.GetInt("missing", 5));
    }

    [Fact]
    public void Lists_of_texts_survive_a_restart_beside_the_integers()
    {
        using var dir = new TempFolder();
        var first = SettingsStore.InFolder(dir.Path);
        first.SetInt("FIRSTTIMEOPENING", 0);
        // The umlaut and the quotation marks must pass through the file's encoding and escaping
        // unchanged, and the comparison below also fixes the order.
        first.SetStrings("RECENT", ["königin", "ocean", "a \"quoted\" word"]);

        var second = SettingsStore.InFolder(dir.Path);

        Assert.Equal(["königin", "ocean", "a \"quoted\" word"], second.GetStrings("RECENT"));
        // The fallback 1 differs from the stored 0, so getting 0 proves that the key was found.
        Assert.Equal(0, second.GetInt("FIRSTTIMEOPENING", 1));
        // Reading an integer key as a list gives an empty list, not an exception.
        Assert.Empty(second.GetStrings("FIRSTTIMEOPENING"));
        second.DeleteKey("RECENT");
        Assert.Empty(SettingsStore.InFolder(dir.Path).GetStrings("RECENT"));
    }

    /// <summary>
    /// Broken syntax and an empty file fail to parse, while the array, the string and null are
    /// valid JSON whose root is not an object. All five must end the same way.
    /// </summary>
    [Theory]
    [InlineData("this is not json {")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"a string\"")]
    [InlineData("null")]
    [InlineData("")]
    public void A_corrupt_file_is_logged_and_read_as_empty(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(SettingsStore.FileName), content);
        var log = new List<string>();

        var store = SettingsStore.InFolder(dir.Path, log.Add);

        Assert.False(store.HasKey("FIRSTTIMEOPENING"));
        Assert.Contains(log, l => l.Contains("could not be read"));
        store.SetInt("FIRSTTIMEOPENING", 1); // and it can be written again
        Assert.Equal(1, SettingsStore.InFolder(dir.Path).GetInt("FIRSTTIMEOPENING"));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_skipped_and_the_rest_kept()
    {
        using var dir = new TempFolder();
        // Here a is a text, b a fraction and d lies above int.MaxValue (2147483647), so c is the
        // one usable integer. A bad entry costs itself and not its neighbours.
        File.WriteAllText(dir.File(SettingsStore.FileName), "{\"a\": \"text\", \"b\": 2.5, \"c\": 3, \"d\": 99999999999}");

        var store = SettingsStore.InFolder(dir.Path);

        Assert.Equal(3, store.GetInt("c"));
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("d"));
    }

    [Fact]
    public void Writes_replace_the_file_whole_and_leave_no_temporary_file()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.InFolder(Path.Combine(dir.Path, "nested", "folder"));
        for (int i = 0; i < 20; i++) store.SetInt("k" + i, i);

        var folder = Path.GetDirectoryName(store.FilePath)!;
        // The listing must equal the settings file alone, so a temporary file left by any of the
        // twenty writes fails the test.
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(19, SettingsStore.InFolder(folder).GetInt("k19"));
    }

    [Fact]
    public void A_file_left_from_a_crashed_write_does_not_hide_the_saved_values()
    {
        using var dir = new TempFolder();
        SettingsStore.InFolder(dir.Path).SetInt("FIRSTTIMEOPENING", 1);
        File.WriteAllText(dir.File(SettingsStore.FileName + ".tmp"), "{\"FIRSTTIMEOP"); // half-written

        Assert.Equal(1, SettingsStore.InFolder(dir.Path).GetInt("FIRSTTIMEOPENING"));
    }

    [Fact]
    public void An_unwritable_folder_is_logged_and_values_stay_in_memory()
    {
        using var dir = new TempFolder();
        string blocker = dir.File("blocker");
        // No directory can be created beneath a regular file, so saving fails whatever rights the
        // test user has.
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new List<string>();
        var store = SettingsStore.InFolder(Path.Combine(blocker, "sub"), log.Add);

        store.SetInt("x", 4);

        Assert.Equal(4, store.GetInt("x"));
        Assert.Contains(log, l => l.Contains("could not be saved"));
    }
}
