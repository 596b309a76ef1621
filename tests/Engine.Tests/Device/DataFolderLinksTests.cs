/*
 * Checks the search for symbolic links between the data folder and a path inside it. Each case
 * builds a/b/c.txt, swaps one entry for a link into a second temporary folder, and expects the
 * path of that link, or null where there is none.
 */
namespace Engine.Tests.Device;

[Collection("Host")]
public sealed class DataFolderLinksTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TempFolder _outside = new();

    public void Dispose()
    {
        _folder.Dispose();
        _outside.Dispose();
    }

    [Theory]
    [InlineData("a/b/c.txt", "", null)]
    [InlineData("a/b/c.txt", "a", "a")]
    [InlineData("a/b/c.txt", "a/b", "a/b")]
    [InlineData("a/b/c.txt", "a/b/c.txt", "a/b/c.txt")]
    [InlineData("a/missing/c.txt", "", null)]
    [InlineData(".", "", null)]
    public void The_first_link_on_the_way_into_the_folder_is_found(string path, string linked, string? found)
    {
        Directory.CreateDirectory(_folder.File("a/b"));
        File.WriteAllText(_folder.File("a/b/c.txt"), "inside");
        if (linked.Length > 0)
        {
            var entry = _folder.File(linked);
            // A link cannot be created over an existing entry, so the entry goes first, and a
            // directory takes its content with it. The file's link points at nothing, so it has to
            // be recognised without opening its target.
            if (Directory.Exists(entry))
            {
                Directory.Delete(entry, recursive: true);
                Directory.CreateSymbolicLink(entry, _outside.Path);
            }
            else
            {
                File.Delete(entry);
                File.CreateSymbolicLink(entry, _outside.File("nowhere"));
            }
        }

        var link = DataFolderLinks.FindLink(_folder.Path, _folder.File(path));

        Assert.Equal(found == null ? null : _folder.File(found), link);
    }

    [Fact]
    public void The_data_folder_itself_may_be_a_link_and_a_path_out_of_it_is_no_question_to_ask()
    {
        var chosen = _outside.File("chosen");
        Directory.CreateSymbolicLink(chosen, _folder.Path);

        // The link is the starting folder itself, and only what lies below that folder counts.
        Assert.Null(DataFolderLinks.FindLink(chosen, Path.Combine(chosen, "prefs.json")));
        Assert.Throws<ArgumentException>(() => DataFolderLinks.FindLink(_folder.Path, _folder.File("../elsewhere")));
    }
}
