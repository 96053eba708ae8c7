/*
 * Checks against real files how FontLibrary writes down a pair of font paths and when it hands
 * them back. A test makes its fonts with Font, lets Remember write the record or writes a faulty
 * one by hand, then asks Remembered for the pair, where null means no usable record. xUnit builds
 * a new instance for each case, so each has its own temporary folder, which Dispose deletes.
 */
using AvenueRunner.Platform.Raylib.Text;

namespace AvenueRunner.Platform.Tests;

/// <summary>The font files fontconfig named, remembered in the cache folder so that later launches start no
/// process: taken only while the record is whole and both files are still there and still fonts.</summary>
public sealed class FontAnswersTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("font-answers-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Font(string name)
    {
        string path = Path.Combine(_dir, name);
        // These four bytes are the whole file and are enough for it to be accepted as a font,
        // whether it is named .ttf or .otf.
        File.WriteAllBytes(path, [0, 1, 0, 0]);
        return path;
    }

    [Fact]
    public void A_record_is_kept_and_later_launches_take_it_instead_of_asking()
    {
        // The "cache" folder does not exist yet, so the pair can only be read back if Remember
        // creates it.
        string regular = Font("Plain.ttf"), bold = Font("Heavy.otf"), answers = Path.Combine(_dir, "cache", "fonts.found");
        FontLibrary.Remember(answers, regular, bold);

        Assert.Equal((regular, bold), FontLibrary.Remembered(answers));
        // fontconfig would name the system's files; the record's are what the window gets.
        Assert.Equal((regular, bold), FontLibrary.FindFiles(answers));
    }

    /// <summary>
    /// The rows are static but the folder belongs to the test instance, so paths stand as
    /// placeholders that the test fills in.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "one line", "{regular}\n" },
        { "three lines", "{regular}\n{bold}\n{bold}\n" },
        { "a file gone", "{regular}\n{dir}/Gone.ttf\n" },
        { "not a font", "{regular}\n{dir}/notes.txt\n" },
        { "a relative path", "{regular}\nHeavy.otf\n" },
        { "empty lines", "\n\n" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_that_is_malformed_or_names_what_is_gone_or_no_font_is_not_taken(string what, string text)
    {
        string regular = Font("Plain.ttf");
        // Both fonts exist in every case, so a refusal comes from the row's own defect.
        // "Heavy.otf" as a relative path, for example, is refused although that file is in the
        // folder.
        Font("Heavy.otf");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a font");
        string answers = Path.Combine(_dir, "fonts.found");
        File.WriteAllText(answers, text.Replace("{regular}", regular).Replace("{bold}", Path.Combine(_dir, "Heavy.otf")).Replace("{dir}", _dir));

        Assert.True(FontLibrary.Remembered(answers) == null, what);
    }

    [Fact]
    public void No_record_or_a_folder_that_cannot_be_written_only_means_asking_again()
    {
        string regular = Font("Plain.ttf"), bold = Font("Heavy.otf");
        Assert.Null(FontLibrary.Remembered(Path.Combine(_dir, "none", "fonts.found")));

        // With a file at "blocker", no folder can be created beneath it. Remember has to swallow
        // that failure, since an exception would fail the test here.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "a file where the folder would be");
        string answers = Path.Combine(_dir, "blocker", "cache", "fonts.found");
        FontLibrary.Remember(answers, regular, bold);
        Assert.Null(FontLibrary.Remembered(answers));
    }
}
