/*
 * Drives the import window on a headless host: pictures are written to a temporary photos folder
 * and reach the window by a drop, through the picker or by a direct call, and the assertions then
 * read the window's own fields and labels. Frames are stepped after a drop or a key press before
 * its result is checked. The fake account records what was spent and can refuse, so payment, the
 * stored pattern and the closing of the window can be checked together. The helpers at the end
 * build a PNG by hand, so that an oversized picture costs only a few bytes.
 */
using System.Buffers.Binary;
using System.Text;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Input;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Import;

namespace Vostrel.Stitch.Tests.Import;

/// <summary>The import window's desktop sources and its answers to bad files, with a fake account.</summary>
public sealed class ImportViewTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the GUID gives every case a
    /// folder of its own and no listing sees another case's photos.
    /// </summary>
    private readonly ImportFixture _fixture = new(Path.Combine(Path.GetTempPath(), "import-view-" + Guid.NewGuid().ToString("N")));

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Goes through the view that is open now, so it may be read only while an import window
    /// exists.
    /// </summary>
    private string Message => _fixture.View!._txtMessage!.Content;

    [Fact]
    public void A_file_dropped_on_the_window_opens_the_import_window_with_it_and_a_second_drop_replaces_it()
    {
        var wide = _fixture.WritePhoto("wide.jpg", 2000, 1000);
        var tall = _fixture.WritePhoto("tall.png", 300, 600);

        _fixture.Library.Host.Input.DropFiles(wide);
        _fixture.Step(2);

        var view = Assert.IsType<ImportView>(_fixture.View);
        Assert.True(view.IsApplying);
        // The longer side is brought to 512 and the ratio kept: 2000 x 1000 times 0.256 is 512 x
        // 256.
        Assert.Equal((512, 256), (view.CurrentPicture!.Width, view.CurrentPicture.Height));
        Assert.Equal(2f, view._fitterPreview!.AspectRatio);
        // The slider's start (34 of 16..88) on a picture twice as wide as high: about 34² cells.
        Assert.Equal("Size: 48x24", view._txtPattentSize!.Content);
        Assert.Equal("Colors: 14", view._txtPaletteSize!.Content);
        Assert.Equal("Would you like to use 500 COINS to make another?", view._importPriceTxt!.Content);
        // The left band is red: the picture arrives upright and unmirrored.
        Assert.True(view.CurrentPicture.GetPixel(10, 128).r > 200);

        _fixture.Library.Host.Input.DropFiles(tall);
        _fixture.Step(2);
        // The same view instance and a single ImportView in the tree show that the second drop
        // reuses the window instead of stacking another. The new picture's height now sets the
        // scale: 300 x 600 becomes 256 x 512.
        Assert.Same(view, _fixture.View);
        Assert.Equal((256, 512), (view.CurrentPicture!.Width, view.CurrentPicture.Height));
        Assert.Single(_fixture.Library.Host.Root.GetComponentsInChildren<ImportView>());
    }

    [Fact]
    public void The_picker_lists_folders_then_pictures_by_name_and_picks_with_the_keyboard_or_a_click()
    {
        // Folders and files are made in an order that differs from the expected one, with mixed
        // case. By character code "Y.JPG" would come before "x.png", so the expected list holds
        // only if case is ignored. The dotted folder and the text file must be left out.
        Directory.CreateDirectory(Path.Combine(_fixture.PhotosFolder, "b trips"));
        Directory.CreateDirectory(Path.Combine(_fixture.PhotosFolder, "A cats"));
        Directory.CreateDirectory(Path.Combine(_fixture.PhotosFolder, ".cache"));
        File.WriteAllText(Path.Combine(_fixture.PhotosFolder, "notes.txt"), "not listed");
        _fixture.WritePhoto("Y.JPG", 40, 30);
        _fixture.WritePhoto("x.png", 40, 30);
        // These are PNG bytes under a .webp name. The entry is listed by its extension, yet its
        // thumbnail still has to arrive, so decoding must go by the content. The PNG itself is
        // deleted to leave one entry for it.
        File.Copy(_fixture.WritePhoto("z.png", 40, 30), Path.Combine(_fixture.PhotosFolder, "z.webp"));
        File.Delete(Path.Combine(_fixture.PhotosFolder, "z.png"));
        var view = _fixture.Open();
        Assert.Equal(ImportView.NoCameraText, Message);
        Assert.False(view._takePictureButton!.SceneObject.ActiveSelf);

        _fixture.Library.Host.Click("Import/Window/ImportPanel/ChoosePicture");
        var picker = Assert.IsType<FilePicker>(view.Picker);
        Assert.Equal(["A cats/", "b trips/", "x.png", "Y.JPG", "z.webp"], picker.ShownNames);
        // Thumbnails are decoded off the main thread, so the check polls and keeps stepping
        // frames. Three of the five rows are pictures; the two folders get no thumbnail.
        Assert.True(Wait.TryUntil(() => picker.SceneObject.GetComponentsInChildren<Image>().Count(i => i.SceneObject.Name == "Thumbnail" && i.Texture is not null) == 3, () => _fixture.Library.Host.Step()),
            "the three thumbnails arrive from their workers");

        // Into a folder by a click, back up with Backspace, down to the second picture and Enter.
        _fixture.Library.Host.Click(picker.SceneObject.FindDeep("Row0")!);
        Assert.EndsWith("A cats", picker.Folder!.Path, StringComparison.Ordinal);
        Assert.Equal("No folders or pictures here.", picker.SceneObject.FindDeep("Error")!.GetComponent<Text>()!.Content);
        _fixture.Library.Host.Input.KeyPress(Key.Backspace);
        _fixture.Step();
        // Counted from row 0, three moves pass both folders and "x.png" and reach row 3, "Y.JPG".
        // A frame is stepped after each press so that it is handled before the next one.
        foreach (var _ in Enumerable.Range(0, 3))
        {
            _fixture.Library.Host.Input.KeyPress(Key.Down);
            _fixture.Step();
        }
        _fixture.Library.Host.Input.KeyPress(Key.Enter);
        _fixture.Step();

        Assert.Null(view.Picker);
        Assert.True(view.IsApplying);
        // Small pictures are enlarged as well: 40 x 30 times 12.8 is 512 x 384.
        Assert.Equal((512, 384), (view.CurrentPicture!.Width, view.CurrentPicture.Height));
    }

    [Fact]
    public void A_cancelled_pick_goes_back_to_the_capture_panel_and_records_nothing()
    {
        var view = _fixture.Open();
        view.OnImport();
        _fixture.Step();
        _fixture.Library.Host.Input.KeyPress(Key.Escape);
        // The picker must use up this press. The second frame gives the window behind it a chance
        // to react to the same key, which would show as a closed view below.
        _fixture.Step(2);

        Assert.Same(view, _fixture.View);
        Assert.Null(view.Picker);
        Assert.False(view.IsApplying);
        Assert.Equal(ImportView.NoCameraText, Message);
        // Cancelling is a choice and not a failure, so it must leave no error in the log.
        Assert.DoesNotContain(_fixture.Library.AppLog.Entries, e => e.Type == LogType.Error);

        // The back key with nothing in front closes the window itself.
        _fixture.Library.Host.Input.KeyPress(Key.Escape);
        _fixture.Step(2);
        Assert.Null(_fixture.View);
    }

    /// <summary>
    /// The first string picks the setup in the test's switch, so a new row needs a matching case
    /// there. The second is a fragment looked for in both the window's message and the error log.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not a picture", "is not a picture in a known format" },
        { "empty", "The picture file is empty." },
        { "48 megapixels", "at most 40 megapixels are accepted" },
        { "gone", "is no longer there" },
        { "folder", "is a folder, not a picture" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_used_is_told_in_the_window_and_nothing_is_spent(string kind, string told)
    {
        var path = Path.Combine(_fixture.PhotosFolder, "photo.jpg");
        switch (kind)
        {
            case "not a picture":
                File.WriteAllText(path, "these are words, not pixels");
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "48 megapixels":
                // The path itself is changed, because the later search in the picker compares full
                // paths and has to find the .png name.
                path = Path.ChangeExtension(path, ".png");
                // 8000 x 6000 is 48 million pixels, over the limit of 40. The size in the header
                // must be enough for the refusal, since no such pixels follow.
                File.WriteAllBytes(path, PngHeader(8000, 6000));
                break;
            case "gone":
                // A good picture is needed here, so that the picker lists it before it is deleted.
                _fixture.WritePhoto("photo.jpg", 64, 48);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }
        // The file has to exist before the picker opens, because the entries it lists are the ones
        // searched below.
        var view = _fixture.Open();
        view.OnImport();
        _fixture.Step();
        if (kind == "gone")
        {
            // Listed when the picker opened, gone by the time it is picked.
            File.Delete(path);
        }
        var picker = view.Picker!;
        if (kind == "folder")
        {
            // Folders open in the picker; one can still be dropped on the window.
            view.OnImageSelect(path);
        }
        else
        {
            // Activate takes a position in the folder's entries, so the path is turned into an
            // index. A path that is not listed would give -1.
            picker.Activate(picker.Folder!.Entries.ToList().FindIndex(e => e.FullPath == path));
        }
        _fixture.Step();

        Assert.Contains(told, Message, StringComparison.Ordinal);
        Assert.Null(view.CurrentPicture);
        Assert.False(view.IsApplying);
        Assert.Contains(_fixture.Library.AppLog.Entries, e => e.Type == LogType.Error && e.Message.Contains(told, StringComparison.Ordinal));
        // Calling the handler directly goes past any state of the button: with no picture loaded,
        // confirming must neither charge the account nor make a pattern.
        view.OnUseThisImage();
        Assert.Empty(_fixture.Account.Spent);
        Assert.Empty(_fixture.Library.Controller.GetImportedPatterns());
    }

    [Fact]
    public void A_bad_drop_while_a_picture_is_shown_keeps_the_picture()
    {
        _fixture.Library.Host.Input.DropFiles(_fixture.WritePhoto("good.jpg", 400, 300));
        _fixture.Step(2);
        var view = _fixture.View!;
        var shown = view.CurrentPicture;

        // Nothing was ever written under this name, so loading fails after the drop has been
        // accepted.
        _fixture.Library.Host.Input.DropFiles(Path.Combine(_fixture.PhotosFolder, "missing.jpg"));
        _fixture.Step(2);

        // Comparing references shows that the good picture was left in place, not loaded again.
        // The message changes all the same, so the player learns why the drop had no effect.
        Assert.Same(shown, view.CurrentPicture);
        Assert.True(view.IsApplying);
        Assert.Contains("is no longer there", Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_read_is_told_in_the_picker()
    {
        var locked = Path.Combine(_fixture.PhotosFolder, "locked");
        Directory.CreateDirectory(locked);
        // Tests may run as the superuser, whom permissions do not stop: the listing itself refuses.
        _fixture.Services.Enumerate = folder => folder == locked
            ? throw new UnauthorizedAccessException("Access to the path is denied.")
            : new DirectoryInfo(folder).EnumerateFileSystemInfos();
        var view = _fixture.Open();
        view.OnImport();
        _fixture.Step();

        // "locked" is the only entry this test makes in the photos folder, so it is at index 0.
        // Other folders still get a real listing, which lets the picker open in the first place.
        view.Picker!.Activate(0);
        _fixture.Step();

        var error = view.Picker!.SceneObject.FindDeep("Error")!.GetComponent<Text>()!;
        Assert.Equal($"The folder \"{locked}\" cannot be opened: permission denied.", error.Content);
        Assert.True(error.IsActiveAndEnabled);
        // The refused folder shows no rows, so entries of the parent cannot be picked by mistake
        // under the error.
        Assert.Empty(view.Picker.ShownNames);
    }

    [Fact]
    public void Confirming_renders_the_turned_picture_pays_and_makes_the_pattern_that_opens()
    {
        _fixture.Library.Host.Input.DropFiles(_fixture.WritePhoto("wide.jpg", 400, 200));
        _fixture.Step(2);
        var view = _fixture.View!;
        // The turn makes the 400 x 200 picture 200 x 400, so the grid must come out tall. At the
        // slider's end, 88, the area is about 88² cells: 88 / √2 is about 62 wide and 88 x √2
        // about 124 high.
        view.OnRotate(clockwise: true);
        view._sizeSlider!.Value = ImportLayout.SliderMax;
        Assert.Equal("Size: 62x124", view._txtPattentSize!.Content);
        Assert.Equal("Colors: 32", view._txtPaletteSize!.Content);
        Assert.Equal(1200, view.currentPrice);

        view.OnUseThisImage();
        _fixture.Step();

        // One confirmation must lead to exactly one spend and one analytics event, both with the
        // price shown before it. The window is already closed one frame later.
        Assert.Equal([1200], _fixture.Account.Spent);
        Assert.Equal([(ImportView.BuyImportKey, 1200)], _fixture.Analytics.Events);
        Assert.Null(_fixture.View);
        var meta = Assert.Single(_fixture.Library.Controller.GetImportedPatterns());
        Assert.Equal((62, 124, 32), (meta.Width, meta.Height, meta.ColorsAmount));
        // The pattern is stored by now, but opening it takes further frames, so this waits instead
        // of checking at once.
        _fixture.Until(() => _fixture.Library.Controller.IsGame, "the new pattern to open");
        Assert.Equal(meta.PatternId, _fixture.Library.Controller.CurrentMeta!.PatternId);
        // Turned clockwise, the red left band is now at the top of the stored preview.
        var preview = Engine.Pictures.Picture.Load(_fixture.Library.Files.GetFullPath(Core.WorkFiles.WorkFileNames.PatternFolder(meta.PatternId), Core.WorkFiles.WorkFileNames.Preview, Core.WorkFiles.WorkFileNames.JpegExtension));
        Assert.Equal((256, 512), (preview.Width, preview.Height));
        // The preview is a JPEG, which shifts colours slightly, so the red band is tested with
        // limits instead of an exact value.
        Assert.True(preview.GetPixel(128, 10).r > 200 && preview.GetPixel(128, 10).g < 90);
    }

    [Fact]
    public void A_refused_spend_leaves_the_window_open_with_its_picture()
    {
        _fixture.Account.Refuse = true;
        _fixture.Library.Host.Input.DropFiles(_fixture.WritePhoto("photo.jpg", 300, 300));
        _fixture.Step(2);
        var view = _fixture.View!;

        view.OnUseThisImage();
        _fixture.Step();

        // The window and picture stay, so the player can try again without choosing the file anew.
        // The empty pattern list shows that nothing is made unless the spend succeeds.
        Assert.Same(view, _fixture.View);
        Assert.NotNull(view.CurrentPicture);
        Assert.Equal(ImportView.SpendFailedText, Message);
        Assert.Empty(_fixture.Library.Controller.GetImportedPatterns());
    }

    /// <summary>The start of a PNG file whose header claims the given size; its pixels never come.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The 13 bytes of a PNG IHDR: width at 0, height at 4, both big-endian, then the bit depth
        // at 8 and the colour type at 9. The last three stay zero, the standard methods without
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        // A PNG chunk is length, type, data and checksum. The length counts the data alone, while
        // the checksum covers type and data, which is why those two are joined first. IHDR thus
        // has length 13, a checksum over 17 bytes and 25 bytes in all; IEND has length 0 and takes
        // 12.
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        // The CRC-32 that PNG readers check, worked out bit by bit from the lowest bit. It starts
        // with all bits set and is inverted at the end, so an empty input gives 0. A wrong value
        // could get the file refused for damage before its size is considered.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
