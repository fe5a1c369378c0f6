using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Import;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Window.Tests.Journey;

namespace Vostrel.Stitch.Window.Tests.Import;

/// <summary>
/// A photo dropped on the lobby's real window becomes a pattern. xdotool cannot drag a file from
/// another program (that needs a drag source speaking the window system's drop protocol), so the
/// drop is handed to the window's input, the path the window system's drops take; the rest is the
/// real mouse.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ImportWindowTests
{
    [Fact]
    public async Task A_photo_dropped_on_the_lobby_is_turned_sized_paid_for_and_opens_on_the_stitching_screen()
    {
        var work = Path.Combine(Path.GetTempPath(), "vostrel-import-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var photo = Path.Combine(work, "photo.png");
            Directory.CreateDirectory(work);
            File.WriteAllBytes(photo, Photo().EncodePng());
            var content = RichContent(work);
            await using var run = new GameRun(Path.Combine(work, "data"), new Shots(Environment.GetEnvironmentVariable(Shots.FolderVariable) is { Length: > 0 } shared ? Path.Combine(shared, "import") : Path.Combine(work, "shots")), content,
                game => game.Settings.SetInt(LobbyTabView.TutorialKey, 1));
            run.Until(() => run.Game.LobbyShown && Account.UserManager.instance?.myInfo.currencies?.Coins == 5000, "the lobby and the account");
            // The first start's daily reward comes first; declined here.
            run.Until(() => run.Game.PopUps.CurrentWindow?.Name == "Daily", "the daily reward", 10);
            run.Mouse.Key("Escape");
            run.Until(() => run.Game.PopUps.CurrentWindow is null, "the daily window to close", 5);
            run.Frames(10);

            run.Host.DropFiles(photo);
            run.Until(() => run.Game.PopUps.CurrentWindow?.Name == ImportLayout.Template, "the import window from the queue", 5);
            var view = run.Game.PopUps.CurrentWindow!.GetComponent<ImportView>()!;
            run.Until(() => view.IsApplying, "the dropped photo", 5);
            run.Frames(5);
            run.Shot("import-dropped");

            // A quarter turn to the right: the red left band of the photo shows at the top.
            run.Click(run.Find("TurnRight"));
            run.Frames(5);
            var shader = view._cameraPreview!.Material!.Shader!;
            Assert.True(shader.IsValid, string.Join("; ", shader.Errors));
            Assert.Empty(shader.MissingUniforms);
            var shot = run.Host.Capture();
            var preview = view._cameraPreview.Rect.WorldRect;
            var top = run.Stage.WorldToScreen(new Vector2(preview.Center.X, preview.YMax - (preview.Height * 0.05f)));
            var bottom = run.Stage.WorldToScreen(new Vector2(preview.Center.X, preview.YMin + (preview.Height * 0.05f)));
            Assert.True(IsRed(shot, top) && !IsRed(shot, bottom), $"red at the top only: {Pixel(shot, top)} / {Pixel(shot, bottom)}");
            run.Shot("import-turned");

            // The slider's right end: the largest pattern at the second price.
            var slider = view._sizeSlider!;
            var end = slider.Rect.WorldRect;
            run.Mouse.Click(run.Stage.WorldToScreen(new Vector2(end.XMax - 3, end.Center.Y)));
            run.Frames(3);
            Assert.Equal(ImportLayout.SliderMax, slider.Value);
            Assert.Contains("Would you like to use 1200 COINS to make another?", run.VisibleTexts());
            var size = view._patternSize;
            run.Shot("import-sized");

            run.Click(run.Find("UseThisImage"));
            run.Until(() => run.Screens?.Screen is { } screen && screen.Root.ActiveInHierarchy && screen.View.Controller is { taskCompleted: true }, "the photo pattern on the stitching screen", 20);
            run.Frames(10);
            run.Shot("import-stitching");
            var controller = run.Screens!.Screen!.View.Controller!;
            Assert.True(controller.CurrentMeta!.IsCustom);
            Assert.Equal(MenuController.StartCustomPatternId, controller.CurrentMeta.PatternId);
            Assert.Equal(size, controller.PatternSize);
            Assert.Equal(3800, Account.UserManager.instance!.myInfo.currencies!.Coins);
        }
        finally
        {
            if (Directory.Exists(work))
            {
                Directory.Delete(work, true);
            }
        }
    }

    private static bool IsRed(Picture shot, Vector2 at) => Pixel(shot, at) is { r: > 180, g: < 100, b: < 100 };

    private static Color32 Pixel(Picture shot, Vector2 at) => shot.GetPixel((int)at.X, (int)at.Y);

    /// <summary>Wider than high, in four bands across: red, green, blue, yellow.</summary>
    private static Picture Photo()
    {
        var picture = new Picture(800, 500);
        Color32[] bands = [new(230, 30, 30, 255), new(30, 200, 60, 255), new(30, 60, 220, 255), new(240, 230, 40, 255)];
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                picture.SetPixel(x, y, bands[x * 4 / picture.Width]);
            }
        }
        return picture;
    }

    /// <summary>The shipped content with a starting wallet that pays for an import.</summary>
    private static string RichContent(string work)
    {
        var content = Path.Combine(work, "content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(content, "config", "rules.json"), """{"startWallet":{"Coins":5000,"Shields":3,"Cleaners":3,"Bombs":3,"Tips":3}}""");
        return content;
    }
}
