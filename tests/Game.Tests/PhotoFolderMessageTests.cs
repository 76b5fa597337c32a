/*
 * Puts a plain file where the photo path needs a folder, at its parent or at its end, and checks
 * that the message names that file; each case has its own temporary directory, deleted afterwards.
 */
using Game.Presentation.PhotoMode;

namespace Game.Tests;

public sealed class PhotoFolderMessageTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("photo-folder-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("Pictures")]
    [InlineData("Pictures/drumuri")]
    public void A_pictures_path_through_a_file_names_the_file_in_the_way(string fileAt)
    {
        var file = Path.Combine(dir, fileAt);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "");
        Assert.Equal($"{file} is a file, not a folder", PhotoFolder.Prepare(Path.Combine(dir, "Pictures", "drumuri")));
    }
}
