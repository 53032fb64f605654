/*
 * Compiles the lit, house and shadow shaders, wraps each in a material, and feeds them their
 * uniforms. SceneDrawer calls SetFrameValues before it draws its batches, and Tinted then supplies
 * the material for a draw. Materials are indexed by the numeric value of ShaderKind, so the enum
 * and the arrays have to change together. Construction and disposal both call into the graphics
 * context, so the window must be open for each.
 */
using System.Numerics;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Throng.Engine.Desktop;

/// <summary>The backend's three instanced shaders, each with one material, and the values they read every frame.</summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    /// <summary>
    /// SceneDrawer compares a renderer's material shader name with this to choose ShaderKind.House;
    /// other names fall back to Lit.
    /// </summary>
    public const string HouseShaderName = "House";

    /// <summary>
    /// These are engine property ids for looking up global values, not uniform locations; the
    /// locations in the compiled house shader are kept separately below.
    /// </summary>
    private static readonly int _playerZ = Rendering.Shader.PropertyToID("_PlayerPositionZ");
    private static readonly int _houseForce = Rendering.Shader.PropertyToID("_HouseForce");
    private static readonly int _houseAlphaForce = Rendering.Shader.PropertyToID("_HouseAlphaForce");

    private readonly Material[] _materials = new Material[3];
    private readonly int[] _lightDirection = new int[3];
    private readonly int[] _lightColor = new int[3];
    private readonly int _housePlayerZ;
    private readonly int _houseForceLoc;
    private readonly int _houseAlphaLoc;

    public ShaderLibrary()
    {
        _materials[(int)ShaderKind.Lit] = Load(ShaderSources.InstancedVertex, ShaderSources.LitFragment);
        _materials[(int)ShaderKind.House] = Load(ShaderSources.InstancedVertex, ShaderSources.HouseFragment);
        _materials[(int)ShaderKind.Shadow] = Load(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        // Covers Lit (0) and House (1) only: the shadow shader declares no light uniforms, so its
        // entries in both arrays go unused.
        for (var i = 0; i < 2; i++)
        {
            _lightDirection[i] = Raylib.GetShaderLocation(_materials[i].Shader, "lightDirection");
            _lightColor[i] = Raylib.GetShaderLocation(_materials[i].Shader, "lightColor");
        }

        var house = _materials[(int)ShaderKind.House].Shader;
        _housePlayerZ = Raylib.GetShaderLocation(house, "_PlayerPositionZ");
        _houseForceLoc = Raylib.GetShaderLocation(house, "_HouseForce");
        _houseAlphaLoc = Raylib.GetShaderLocation(house, "_HouseAlphaForce");
    }

    /// <summary>The material of <paramref name="kind"/> tinted <paramref name="color"/> for the next draw.</summary>
    public Material Tinted(ShaderKind kind, Raylib_cs.Color color)
    {
        var material = _materials[(int)kind];
        // Material is a struct, but Maps is a pointer, so the copy shares its maps with the stored
        // material. The colour therefore persists, and a second call for the same kind changes
        // materials already handed out; draw before tinting again.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return material;
    }

    /// <summary>Copies the sun and the global house values into the shaders once per frame.</summary>
    public void SetFrameValues(Vector3 lightDirection, Vector3 lightColor)
    {
        for (var i = 0; i < 2; i++)
        {
            var shader = _materials[i].Shader;
            Raylib.SetShaderValue(shader, _lightDirection[i], &lightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _lightColor[i], &lightColor, ShaderUniformDataType.Vec3);
        }

        // With a player z of 10, a force of 5 and an alpha force of 0.8, a house fragment at z 7
        // is 3 ahead, fully inside the band, and keeps 0.2 of its opacity.
        var house = _materials[(int)ShaderKind.House].Shader;
        SetFloat(house, _housePlayerZ, Rendering.Shader.GetGlobalFloat(_playerZ));
        SetFloat(house, _houseForceLoc, Rendering.Shader.GetGlobalFloat(_houseForce));
        SetFloat(house, _houseAlphaLoc, Rendering.Shader.GetGlobalFloat(_houseAlphaForce));
    }

    public void Dispose()
    {
        foreach (var material in _materials)
        {
            Raylib.UnloadShader(material.Shader);
        }
    }

    /// <summary>
    /// The value parameter lives on the stack, so its address can be passed without pinning.
    /// </summary>
    private static void SetFloat(Raylib_cs.Shader shader, int location, float value) =>
        Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Float);

    private static Material Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("a built-in shader did not compile; see the log above");
        }

        // Locs is also a pointer, so these writes reach the location table that the material's
        // copy of the shader uses.
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // raylib 5.5 binds the per-instance matrix attribute through the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }
}
