using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Tests.Shell;

/// <summary>The objects a run builds before its root, on a headless stage.</summary>
public sealed class GameStartTests
{
    /// <summary>Begins and builds a run on a fresh folder and a headless stage, runs one frame, then <paramref name="test"/>.</summary>
    private static async Task WithGame(Action<GameStart, HeadlessHost, string> test)
    {
        var folder = Directory.CreateTempSubdirectory("vostrel-gamestart-").FullName;
        try
        {
            await using var game = new GameStart(new GameStartOptions { DataFolder = folder });
            game.Begin();
            var host = new HeadlessHost();
            game.Build(host.Stage);
            host.Step();
            test(game, host, folder);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public Task Stitches_that_could_not_be_read_are_told_in_the_info_field_once() => WithGame((game, host, _) =>
        {
            var pattern = WorkFileNames.PatternFolder(5);
            game.Files.WriteBytes("{\"pixels\":[1,"u8, pattern, WorkFileNames.Progress, WorkFileNames.JsonExtension);
            game.Files.WriteBytes("{\"cellsOrder\":"u8, pattern, WorkFileNames.History, WorkFileNames.JsonExtension);

            // A lost history costs no stitches and is not worth a word.
            Assert.Null(game.Files.LoadFile<PatternHistory>(pattern, WorkFileNames.History));
            host.Step(3);
            Assert.False(game.PopUps.infoFieldGO!.ActiveSelf);

            Assert.Null(game.Files.LoadFile<ProgressData>(pattern, WorkFileNames.Progress));
            host.Step(3);
            Assert.True(game.PopUps.infoFieldGO.ActiveSelf);
            Assert.Equal(ProgressSetAside.Text, game.PopUps.infoText!.Content);

            // The file is set aside, so the next read finds none and says nothing.
            game.PopUps.infoText.Content = "";
            Assert.Null(game.Files.LoadFile<ProgressData>(pattern, WorkFileNames.Progress));
            host.Step(3);
            Assert.Equal("", game.PopUps.infoText.Content);
        });

    [Fact]
    public Task A_big_patterns_data_on_its_way_to_the_disk_is_written_before_the_run_ends() => WithGame((game, _, folder) =>
        {
            var data = new PatternData(new int[1000 * 1000], [new Engine.Pictures.Color32(10, 20, 30, 255)], 1000, 1000);
            game.Files.WriteFileInBackground(data, WorkFileNames.PatternFolder(8), WorkFileNames.Data);

            game.Shutdown();

            Assert.False(game.Files.HasPendingWrites);
            var stored = new WorkFileStore(folder).LoadFile<PatternData>(WorkFileNames.PatternFolder(8), WorkFileNames.Data);
            Assert.Equal(1000 * 1000, stored!.Pixels.Length);
        });
}
