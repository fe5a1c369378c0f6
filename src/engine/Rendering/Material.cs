using System.Numerics;
using Vostrel.Engine.Pictures;

namespace Vostrel.Engine.Rendering;

/// <summary>
/// A shader with named values, bound at every draw of an element that uses it. A texture property
/// "_X" also carries a scale and offset, sent to the program as the vec4 uniform "_X_ST"
/// (scale x, scale y, offset x, offset y) when the program declares it. Textures beyond
/// <c>texture0</c> are limited to four per draw by the platform; more are reported and skipped.
/// </summary>
public sealed class Material
{
    /// <summary>The platform binds at most this many textures besides the element's own.</summary>
    public const int MaxExtraTextures = 4;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureBase?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    public Material(Shader? shader, string name = "")
    {
        Shader = shader;
        Name = name.Length > 0 ? name : shader?.Name ?? "Material";
    }

    /// <summary>A copy with its own values, so per-element changes do not leak into others.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name + " (copy)";
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in source._ints)
        {
            _ints[k] = v;
        }

        foreach (var (k, v) in source._vectors)
        {
            _vectors[k] = v;
        }

        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }

        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }

        foreach (var (k, v) in source._scales)
        {
            _scales[k] = v;
        }

        foreach (var (k, v) in source._offsets)
        {
            _offsets[k] = v;
        }

        _order.AddRange(source._order);
    }

    public string Name { get; set; }

    public Shader? Shader { get; set; }

    /// <summary>Property names in the order they were first set.</summary>
    public IReadOnlyList<string> PropertyNames => _order;

    /// <summary>Grows on every change.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) => Set(_floats, name, value);

    public void SetInt(string name, int value) => Set(_ints, name, value);

    public void SetVector(string name, Vector4 value) => Set(_vectors, name, value);

    public void SetVector(string name, Vector2 value) => Set(_vectors, name, new Vector4(value, 0, 0));

    /// <summary>Colour with channels 0-1.</summary>
    public void SetColor(string name, Vector4 value) => Set(_colors, name, value);

    public void SetColor(string name, Color32 value) => Set(_colors, name, new Vector4(value.r, value.g, value.b, value.a) / 255f);

    public void SetTexture(string name, TextureBase? texture) => Set(_textures, name, texture);

    /// <summary>How many times the texture repeats across the element (1, 1 by default).</summary>
    public void SetTextureScale(string name, Vector2 scale) => Set(_scales, name, scale);

    public void SetTextureOffset(string name, Vector2 offset) => Set(_offsets, name, offset);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public int GetInt(string name) => _ints.GetValueOrDefault(name);

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public Vector4 GetColor(string name) => _colors.GetValueOrDefault(name);

    public TextureBase? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var s) ? s : Vector2.One;

    public Vector2 GetTextureOffset(string name) => _offsets.GetValueOrDefault(name);

    public bool HasProperty(string name) => _order.Contains(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public bool HasInt(string name) => _ints.ContainsKey(name);

    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public IEnumerable<KeyValuePair<string, float>> Floats => _floats;

    public IEnumerable<KeyValuePair<string, int>> Ints => _ints;

    public IEnumerable<KeyValuePair<string, Vector4>> Vectors => _vectors;

    public IEnumerable<KeyValuePair<string, Vector4>> Colors => _colors;

    /// <summary>Texture properties in the order first set; the renderer binds them in this order.</summary>
    public IEnumerable<KeyValuePair<string, TextureBase?>> Textures =>
        _order.Where(_textures.ContainsKey).Select(n => new KeyValuePair<string, TextureBase?>(n, _textures[n]));

    /// <summary>Names with a scale or offset, each sent as "name_ST".</summary>
    public IEnumerable<string> ScaledTextureNames => _order.Where(n => _scales.ContainsKey(n) || _offsets.ContainsKey(n));

    /// <summary>Changes whenever what the material shows may have changed: its values, its shader or the pictures of its textures.</summary>
    internal int ContentStamp()
    {
        var hash = new HashCode();
        hash.Add(Version);
        hash.Add(Shader);
        foreach (var texture in _textures.Values)
        {
            if (texture is Texture t)
            {
                hash.Add(t.Version);
            }
        }

        return hash.ToHashCode();
    }

    // Setting a value it already has is no change: a screen may set its values every frame without
    // making the frame loop draw again.
    private void Set<T>(Dictionary<string, T> map, string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (map.TryGetValue(name, out var old) && EqualityComparer<T>.Default.Equals(old, value))
        {
            return;
        }

        if (!_order.Contains(name))
        {
            _order.Add(name);
        }

        map[name] = value;
        Version++;
    }
}
