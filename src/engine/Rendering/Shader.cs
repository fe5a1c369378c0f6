namespace Vostrel.Engine.Rendering;

/// <summary>
/// A drawing program: a GLSL 330 fragment shader (and optionally a vertex shader) written for the
/// platform's default vertex stage: inputs <c>fragTexCoord</c> and <c>fragColor</c>, uniforms
/// <c>texture0</c> and <c>colDiffuse</c>, output <c>finalColor</c>. The renderer builds it on first use;
/// a build failure or a uniform the program does not have is reported on <see cref="Errors"/> and to
/// <see cref="Hosting.EngineLog"/>, and the element is then drawn without the program.
/// </summary>
public sealed class Shader
{
    private readonly List<string> _errors = [];
    private readonly HashSet<string> _missingUniforms = [];

    public Shader(string name, string fragmentSource, string? vertexSource = null)
    {
        Name = name;
        FragmentSource = fragmentSource;
        VertexSource = vertexSource;
    }

    public string Name { get; }

    public string FragmentSource { get; }

    /// <summary>Null uses the default vertex stage.</summary>
    public string? VertexSource { get; }

    /// <summary>True once the renderer built it; false when the build failed; null before the first try.</summary>
    public bool? IsValid { get; internal set; }

    /// <summary>Problems found while building or binding, each reported once.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Property names a material set that the program has no uniform for.</summary>
    public IReadOnlyCollection<string> MissingUniforms => _missingUniforms;

    internal object? GpuHandle { get; set; }

    /// <summary>Loads a fragment shader file; a file with the same name ending ".vs" beside it is the vertex stage.</summary>
    /// <exception cref="FileNotFoundException">The fragment file does not exist.</exception>
    public static Shader FromFile(string fragmentPath)
    {
        var fragment = File.ReadAllText(fragmentPath);
        var vertexPath = System.IO.Path.ChangeExtension(fragmentPath, ".vs");
        string? vertex = File.Exists(vertexPath) && vertexPath != fragmentPath ? File.ReadAllText(vertexPath) : null;
        return new Shader(System.IO.Path.GetFileNameWithoutExtension(fragmentPath), fragment, vertex);
    }

    internal void ReportError(string message)
    {
        if (_errors.Contains(message))
        {
            return;
        }

        _errors.Add(message);
        Hosting.EngineLog.Error($"Shader '{Name}': {message}");
    }

    internal void ReportMissingUniform(string uniform)
    {
        if (_missingUniforms.Add(uniform))
        {
            Hosting.EngineLog.Warning($"Shader '{Name}' has no uniform '{uniform}'.");
        }
    }
}
