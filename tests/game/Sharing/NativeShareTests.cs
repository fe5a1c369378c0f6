/*
 * Drives NativeShare through its chained setters and checks what reaches the share sheet.
 * RecordingSheet implements IShareSheet, reports each target program as absent and keeps a record
 * of each call. Files to share are written to a temporary folder that Dispose removes.
 */
using Vostrel.Stitch.Sharing;

namespace Vostrel.Stitch.Tests.Sharing;

public sealed class NativeShareTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-native-share-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Theory]
    [InlineData(ShareNetworks.Instagram)]
    [InlineData(ShareNetworks.Facebook)]
    public void A_social_program_that_is_absent_gets_the_ordinary_share_with_the_hashtag_as_its_text(ShareNetworks network)
    {
        var sheet = new RecordingSheet();
        var picture = File(".png");

        new NativeShare(sheet).SetText("Look at this").SetSubject("My stitching").SetHashTag("#stitch").AddFile(picture, video: false).Share(network);

        var shared = Assert.Single(sheet.Shares);
        // An empty package means no particular program is targeted. The hashtag replaces the text
        // that was set, while the subject goes through unchanged.
        Assert.Equal(("", "#stitch", "My stitching"), (shared.Package, shared.Text, shared.Subject));
        Assert.Equal([picture], shared.Files);
        Assert.Equal(["image/png"], shared.Mimes);
        Assert.Equal([network == ShareNetworks.Instagram ? NativeShare.InstagramPackage : NativeShare.FacebookPackage], sheet.Asked);
    }

    [Fact]
    public void Setters_keep_the_previous_value_when_given_none_and_a_missing_file_is_not_added()
    {
        var sheet = new RecordingSheet();
        // An empty or null argument leaves the field as it was, so the text stays "first" and the
        // title stays empty. AddFile drops a path that does not exist.
        var share = new NativeShare(sheet).SetText("first").SetText("").SetTitle(null).SetTarget("", "class").AddFile(Path.Combine(_folder, "gone.mp4"), video: true);

        Assert.Equal(("first", "", ""), (share.text, share.title, share.targetPackage));
        Assert.Empty(share.files);

        // The share is still usable after the dropped file, and the single type shows that file
        // left no entry behind.
        share.AddFile(File(".mp4"), video: true).Share(ShareNetworks.All);
        Assert.Equal(["video/mp4"], Assert.Single(sheet.Shares).Mimes);
    }

    [Fact]
    public void A_share_of_nothing_is_refused()
    {
        var sheet = new RecordingSheet();
        new NativeShare(sheet).Share(ShareNetworks.All);
        Assert.Empty(sheet.Shares);
    }

    private string File(string extension)
    {
        // The file must really exist, because AddFile skips missing ones. Two calls with the same
        // extension return the same path.
        var path = Path.Combine(_folder, "capture" + extension);
        System.IO.File.WriteAllText(path, "x");
        return path;
    }

    private sealed class RecordingSheet : IShareSheet
    {
        public List<string> Asked { get; } = [];

        public List<(string Package, string[] Files, string[] Mimes, string Subject, string Text)> Shares { get; } = [];

        public bool TargetExists(string package)
        {
            // Recorded before answering, so a test can check which program was looked for and how
            // often.
            Asked.Add(package);
            return false;
        }

        /// <summary>
        /// The lists are copied, so later changes to the share cannot alter the record. Class and
        /// title are not kept.
        /// </summary>
        public void Share(string targetPackage, string targetClass, IReadOnlyList<string> files, IReadOnlyList<string> mimes, string subject, string text, string title) =>
            Shares.Add((targetPackage, [.. files], [.. mimes], subject, text));
    }
}
