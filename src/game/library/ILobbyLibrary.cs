using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Library;

/// <summary>
/// What the lobby's views read from and ask of the library controller: the catalogue queries, the
/// two commands a card can give, and the events that make pages and cards refresh.
/// </summary>
public interface ILobbyLibrary
{
    event Action? OnCategoryUpdated;

    event Action? OnAlbumsSetted;

    event Action<int>? OnAlbumUpdated;

    event Action<int>? OnPatternUpdated;

    event Action<Album>? OnOpenAlbum;

    event Action<Album>? OnBuyAlbum;

    IReadOnlyDictionary<int, Category> GetCategories();

    List<Album> GetAlbums(int categoryId);

    List<Album> GetAlbumsByAvailability();

    List<PatternMeta> GetPatterns(int albumId);

    List<PatternMeta> GetPatternsByState(PatternStates state);

    List<PatternMeta> GetImportedPatterns();

    PatternData? GetPatternData(int patternId);

    void OpenGame(int patternId);

    void OpenAlbum(Album album);
}
