/*
 * Checks how Gallery picks the pictures folder, names a picture and copies files into its album.
 * FindPicturesFolder takes a delegate for the system's answer, so each case supplies its own.
 * Files are written only under a temporary folder, which Dispose deletes with its contents.
 */
using Vostrel.Stitch.Sharing;

namespace Vostrel.Stitch.Tests.Sharing;

public sealed class GalleryTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vostrel-gallery-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void The_pictures_folder_is_the_users_own_else_pictures_in_home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // The trailing newline of the answer is cut off before the path is used.
        Assert.Equal("/data/Bilder", Gallery.FindPicturesFolder(() => "/data/Bilder\n"));
        // An answer that is just the home folder counts as none, even with a trailing slash. Null
        // and a relative path fall back in the same way.
        Assert.Equal(Path.Combine(home, "Pictures"), Gallery.FindPicturesFolder(() => home + "/"));
        Assert.Equal(Path.Combine(home, "Pictures"), Gallery.FindPicturesFolder(() => null));
        Assert.Equal(Path.Combine(home, "Pictures"), Gallery.FindPicturesFolder(() => "relative/path"));
    }

    [Fact]
    public void Pictures_are_named_after_the_product_and_the_time_without_leading_zeros()
    {
        // 09:05:07 becomes 9_5_7, and the date leaves no trace in the name.
        Assert.Equal("Vostrel Stitch_9_5_7.png", Gallery.PictureName(new DateTime(2026, 1, 2, 9, 5, 7, DateTimeKind.Local)));
    }

    [Fact]
    public void A_saved_file_lands_in_the_album_whole_and_replaces_one_of_the_same_name()
    {
        var gallery = new Gallery(Path.Combine(_folder.FullName, "Pictures"));
        var capture = Path.Combine(_folder.FullName, "replay.mp4");
        File.WriteAllText(capture, "first");
        Assert.True(gallery.Save(capture).Ok);
        File.WriteAllText(capture, "second video");

        // The same name with other content: the album must end with one file holding the new text.
        var saved = gallery.Save(capture);

        Assert.Equal(Path.Combine(_folder.FullName, "Pictures", "Vostrel Stitch", "replay.mp4"), saved.Path);
        Assert.Equal("second video", File.ReadAllText(saved.Path!));
        Assert.Single(Directory.GetFiles(gallery.AlbumFolder));
    }

    [Fact]
    public void A_missing_file_is_answered_in_words_and_the_album_stays_empty()
    {
        var gallery = new Gallery(Path.Combine(_folder.FullName, "Pictures"));

        var saved = gallery.Save(Path.Combine(_folder.FullName, "gone.png"));

        Assert.False(saved.Ok);
        Assert.NotNull(saved.Error);
        // Passes whether the album was never created or was created and left empty.
        Assert.False(Directory.Exists(gallery.AlbumFolder) && Directory.EnumerateFileSystemEntries(gallery.AlbumFolder).Any());
    }
}
