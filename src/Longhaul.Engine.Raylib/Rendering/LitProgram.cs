using Longhaul.Engine.Rendering;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Longhaul.Engine.Raylib.Rendering;

/// <summary>
/// One build of the world's lit shader with the raylib material it draws through, the places of its uniforms, and
/// what it holds now: a uniform upload per draw is a real cost on software GL, so only changes go up. The renderer
/// keeps two, one drawing a mesh at a time and one drawing many copies of a mesh in one call.
/// </summary>
sealed class LitProgram
{
    readonly int _texTransform, _sunDirection, _sunColor, _ambient, _viewPosition, _fogColor, _fogParams, _unlit, _emission;
    readonly int _spotCount, _spotPosition, _spotDirection, _spotColor, _spotParams;
    Rl.Material _material;
    Vector4 _currentTexTransform;
    int _currentUnlit;
    Vector3 _currentEmission;

    public LitProgram(string vertexSource, bool instanced)
    {
        Shader = LoadShaderFromMemory(vertexSource, ShaderSources.LitFragment);
        IsValid = IsShaderValid(Shader);
        _texTransform = GetShaderLocation(Shader, "texTransform");
        _sunDirection = GetShaderLocation(Shader, "sunDirection");
        _sunColor = GetShaderLocation(Shader, "sunColor");
        _ambient = GetShaderLocation(Shader, "ambientColor");
        _viewPosition = GetShaderLocation(Shader, "viewPosition");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogParams = GetShaderLocation(Shader, "fogParams");
        _unlit = GetShaderLocation(Shader, "unlit");
        _emission = GetShaderLocation(Shader, "emission");
        _spotCount = GetShaderLocation(Shader, "spotCount");
        _spotPosition = GetShaderLocation(Shader, "spotPosition");
        _spotDirection = GetShaderLocation(Shader, "spotDirection");
        _spotColor = GetShaderLocation(Shader, "spotColor");
        _spotParams = GetShaderLocation(Shader, "spotParams");
        // raylib feeds the per-copy matrices through the attribute it finds at the model-matrix slot.
        if (instanced && IsValid)
        {
            unsafe { Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform"); }
        }
        _material = LoadMaterialDefault();
        _material.Shader = Shader;
        ForgetState();
    }

    public Rl.Shader Shader { get; }

    public bool IsValid { get; }

    public Rl.Material Material => _material;

    /// <summary>At the start of a frame: what the shader holds is not known to match any more.</summary>
    public void ForgetState()
    {
        _currentTexTransform = new Vector4(float.NaN);
        _currentUnlit = -1;
        _currentEmission = new Vector3(float.NaN);
    }

    public void SetLighting(in Lighting light)
    {
        SetShaderValue(Shader, _sunDirection, light.SunDirection, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _sunColor, light.SunColour, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambient, light.Ambient, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _viewPosition, light.Eye, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, light.FogColour, Rl.ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, _fogParams, light.FogParams, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _spotCount, light.SpotCount, Rl.ShaderUniformDataType.Int);
        if (light.SpotCount > 0)
        {
            SetShaderValueV(Shader, _spotPosition, light.SpotPositions, Rl.ShaderUniformDataType.Vec3, light.SpotCount);
            SetShaderValueV(Shader, _spotDirection, light.SpotDirections, Rl.ShaderUniformDataType.Vec3, light.SpotCount);
            SetShaderValueV(Shader, _spotColor, light.SpotColours, Rl.ShaderUniformDataType.Vec3, light.SpotCount);
            SetShaderValueV(Shader, _spotParams, light.SpotParams, Rl.ShaderUniformDataType.Vec3, light.SpotCount);
        }
    }

    /// <summary>Readies the shader and material for drawing with <paramref name="material"/>.</summary>
    public unsafe void Use(Material material, Rl.Texture2D texture)
    {
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = ToRl(material.Colour);
        Vector2 scale = material.MainTextureScale, offset = material.MainTextureOffset;
        var texTransform = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        if (texTransform != _currentTexTransform)
        {
            _currentTexTransform = texTransform;
            SetShaderValue(Shader, _texTransform, texTransform, Rl.ShaderUniformDataType.Vec4);
        }
        int unlit = material.Unlit ? 1 : 0;
        if (unlit != _currentUnlit)
        {
            _currentUnlit = unlit;
            SetShaderValue(Shader, _unlit, unlit, Rl.ShaderUniformDataType.Int);
        }
        Vector3 emission = material.Emission.ToVector3();
        if (emission != _currentEmission)
        {
            _currentEmission = emission;
            SetShaderValue(Shader, _emission, emission, Rl.ShaderUniformDataType.Vec3);
        }
    }

    public unsafe void Unload()
    {
        // The material's maps may still point at cached textures; hand it back the default before letting go.
        if (_material.Maps is not null) _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = new Rl.Texture2D { Id = Rlgl.GetTextureIdDefault() };
        UnloadMaterial(_material);
    }

    static Rl.Color ToRl(Colour c) => new(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), Colour.ToByte(c.A));

    /// <summary>What lights one camera's view, worked out once and given to each program.</summary>
    public readonly record struct Lighting(Vector3 SunDirection, Vector3 SunColour, Vector3 Ambient, Vector3 Eye, Vector4 FogColour, Vector3 FogParams,
        int SpotCount, Vector3[] SpotPositions, Vector3[] SpotDirections, Vector3[] SpotColours, Vector3[] SpotParams);
}
