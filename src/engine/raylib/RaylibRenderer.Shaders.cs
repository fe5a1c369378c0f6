/*
 * Builds engine shaders into raylib programs on first use and copies a material's values into
 * their uniforms. Bind comes first: it compiles the program and creates the location table that
 * Location and SetUniforms read. UnloadShaders frees the programs and clears their state, so that
 * a later Bind builds them anew.
 */
using System.Numerics;
using Raylib_cs;
using Material = Vostrel.Engine.Rendering.Material;
using EngineShader = Vostrel.Engine.Rendering.Shader;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Uniform locations by name for each built shader; the keys also tell UnloadShaders which
    /// programs to free.
    /// </summary>
    private readonly Dictionary<EngineShader, Dictionary<string, int>> _locations = [];

    /// <summary>
    /// IsValid has three states: null is not tried yet, true is built, false is failed. A failed
    /// shader returns null at once, so it is compiled and reported only once.
    /// </summary>
    private Raylib_cs.Shader? Bind(EngineShader shader)
    {
        if (shader.IsValid == false)
        {
            return null;
        }

        if (shader.GpuHandle is Raylib_cs.Shader built)
        {
            return built;
        }

        var loaded = RL.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        if (loaded.Id == 0 || loaded.Id == Rlgl.GetShaderIdDefault())
        {
            // raylib falls back to its default program when compiling or linking fails.
            shader.IsValid = false;
            shader.ReportError("the program did not compile or link; drawing without it");
            return null;
        }

        shader.IsValid = true;
        shader.GpuHandle = loaded;
        _locations[shader] = new Dictionary<string, int>(StringComparer.Ordinal);
        return loaded;
    }

    /// <summary>
    /// Asks raylib once per name and keeps the answer, even the negative one for a missing uniform.
    /// The shader must have been through Bind, or the table lookup throws.
    /// </summary>
    private int Location(EngineShader shader, Raylib_cs.Shader rl, string name, bool report = true)
    {
        var map = _locations[shader];
        if (!map.TryGetValue(name, out var loc))
        {
            loc = RL.GetShaderLocation(rl, name);
            map[name] = loc;
        }

        if (loc < 0 && report)
        {
            shader.ReportMissingUniform(name);
        }

        return loc;
    }

    private void SetUniforms(EngineShader shader, Raylib_cs.Shader rl, Material material)
    {
        foreach (var (name, value) in material.Floats)
        {
            int loc = Location(shader, rl, name);
            if (loc >= 0)
            {
                // Copied to a local because the address of a foreach variable cannot be taken.
                float v = value;
                RL.SetShaderValue(rl, loc, &v, ShaderUniformDataType.Float);
            }
        }

        foreach (var (name, value) in material.Ints)
        {
            int loc = Location(shader, rl, name);
            if (loc >= 0)
            {
                int v = value;
                RL.SetShaderValue(rl, loc, &v, ShaderUniformDataType.Int);
            }
        }

        foreach (var (name, value) in material.Vectors.Concat(material.Colors))
        {
            int loc = Location(shader, rl, name);
            if (loc >= 0)
            {
                Vector4 v = value;
                RL.SetShaderValue(rl, loc, &v, ShaderUniformDataType.Vec4);
            }
        }

        foreach (var name in material.ScaledTextureNames)
        {
            // A program that ignores the tiling of a texture has no such uniform, which is fine.
            int loc = Location(shader, rl, name + "_ST", report: false);
            if (loc >= 0)
            {
                var s = material.GetTextureScale(name);
                var o = material.GetTextureOffset(name);
                // Scale goes in x and y, offset in z and w: scale (2, 3) with offset (0.5, 0) is
                // sent as (2, 3, 0.5, 0).
                var v = new Vector4(s.X, s.Y, o.X, o.Y);
                RL.SetShaderValue(rl, loc, &v, ShaderUniformDataType.Vec4);
            }
        }

        // Counts only textures really bound; those skipped as unused, null, disposed or unresolved
        // take nothing from the limit.
        int bound = 0;
        foreach (var (name, texture) in material.Textures)
        {
            int loc = Location(shader, rl, name);
            if (loc < 0 || texture is null || texture.IsDisposed)
            {
                continue;
            }

            // Checked after the skips, so the error appears only when one more usable name is left
            // over.
            if (bound == Material.MaxExtraTextures)
            {
                shader.ReportError($"more than {Material.MaxExtraTextures} textures; '{name}' and later ones are not bound");
                break;
            }

            if (Resolve(texture) is { } gpu)
            {
                RL.SetShaderValueTexture(rl, loc, gpu);
                bound++;
            }
        }
    }

    private void UnloadShaders()
    {
        foreach (var shader in _locations.Keys)
        {
            if (shader.GpuHandle is Raylib_cs.Shader s)
            {
                RL.UnloadShader(s);
            }

            // Cleared along with the program, or Bind would hand out a handle that is already
            // unloaded.
            shader.GpuHandle = null;
            shader.IsValid = null;
        }

        _locations.Clear();
    }
}
