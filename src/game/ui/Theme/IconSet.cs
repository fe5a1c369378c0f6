using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;

namespace Vostrel.Stitch.UI;

/// <summary>
/// The controls' icons of an assets folder (white shapes to tint, the coin in colour), each loaded
/// on first use and kept; one set serves every screen of a run.
/// </summary>
public sealed class IconSet
{
    private readonly Dictionary<string, Texture> _icons = new(StringComparer.Ordinal);

    /// <param name="assetsFolder">The assets folder that holds the icons folder.</param>
    public IconSet(string assetsFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsFolder);
        Folder = Path.Combine(assetsFolder, "icons");
    }

    /// <summary>The folder of the icons' pictures.</summary>
    public string Folder { get; }

    /// <summary>The icons loaded so far, by name.</summary>
    public IReadOnlyDictionary<string, Texture> Loaded
    {
        get
        {
            lock (_icons)
            {
                return new Dictionary<string, Texture>(_icons, StringComparer.Ordinal);
            }
        }
    }

    /// <summary>The icon <paramref name="name"/>.</summary>
    /// <exception cref="FileNotFoundException">The assets have no icon of that name.</exception>
    public Texture Icon(string name) =>
        Find(name) ?? throw new FileNotFoundException($"The assets have no icon \"{name}\".", Path.Combine(Folder, name + ".png"));

    /// <summary>The icon <paramref name="name"/>, or none when the assets have no such icon.</summary>
    public Texture? Find(string name)
    {
        // One set may serve screens on several stages at once (tests run side by side).
        lock (_icons)
        {
            if (_icons.TryGetValue(name, out var icon))
            {
                return icon;
            }

            var path = Path.Combine(Folder, name + ".png");
            if (!File.Exists(path))
            {
                return null;
            }

            icon = new Texture(Picture.Load(path), FilterMode.Bilinear);
            _icons[name] = icon;
            return icon;
        }
    }
}
