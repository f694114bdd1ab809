/*
 * Checks how Utils writes and reads JSON data files and text assets, and how TextResources answers
 * paths outside its folder. Failures show up as null or a missing file plus a log line, not as
 * exceptions, so the tests look in the log that TempDataDir captures.
 */
namespace Quorvel.Core.Tests;

public class UtilsFilesTests
{
    /// <summary>
    /// Its data sits in public fields, so the round trip depends on the serializer including
    /// fields.
    /// </summary>
    sealed class Sample { public int a = 1; public string b = "x"; public float c = 2.5f; }

    [Fact]
    public void Write_then_read_gives_an_equal_record()
    {
        using var dir = new TempDataDir();
        var path = dir.File("sample.json");

        Utils.WriteDataFile(new Sample { a = 7, b = "ü\"q", c = 0.1f }, path);
        var back = Utils.ReadDataFile<Sample>(path)!;

        Assert.Equal((7, "ü\"q", 0.1f), (back.a, back.b, back.c));
        // The exact text matters: compact, fields in declared order, ü left unescaped and 0.1f
        // written in its short form.
        Assert.Equal("{\"a\":7,\"b\":\"ü\\\"q\",\"c\":0.1}", File.ReadAllText(path));
        Assert.True(dir.Logged("Helper.WriteDataFile.FILE_WRITE_OK " + path));
    }

    [Fact]
    public void Missing_file_reads_as_null_with_a_log_line()
    {
        using var dir = new TempDataDir();
        var path = dir.File("nothing.json");

        Assert.Null(Utils.ReadDataFile<Sample>(path));
        Assert.True(dir.Logged("Helper.ReadDataFile.FILE_NOT_FOUND " + path));
    }

    [Fact]
    public void Write_into_a_missing_directory_logs_and_leaves_no_file()
    {
        using var dir = new TempDataDir();
        var path = Path.Combine(dir.path, "no", "such", "dir", "f.json");

        Utils.WriteDataFile(new Sample(), path);

        Assert.True(dir.Logged("Helper.WriteDataFile.FILE_WRITE_FAIL: "));
        Assert.False(File.Exists(path));
        // No temporary file may be left beside the target after a failed write either.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Asset_files_come_from_the_resource_reader_and_a_missing_one_is_logged()
    {
        using var dir = new TempDataDir();
        // Replaces the session's reader with one that knows a single path and answers null for
        // others.
        dir.session.textReader = p => p == "Langs/Lang_XYZ" ? "{}" : null;
        Assert.Equal("{}", Utils.ReadAssetFile("Langs/Lang_XYZ"));
        Assert.Null(Utils.ReadAssetFile("Langs/Lang_QQQ"));
        Assert.True(dir.Logged("Helper.ReadTextFile.FILE_NOT_FOUND Langs/Lang_QQQ"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    public void Default_resource_reader_stays_inside_its_folder(string path)
    {
        Assert.Null(TextResources.Read(path));
    }
}
