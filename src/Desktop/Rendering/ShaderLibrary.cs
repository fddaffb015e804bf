using System.Numerics;
using Raylib_cs;
using Splinerush.Engine.Rendering;
using EngineShader = Splinerush.Engine.Rendering.Shader;

namespace Splinerush.Desktop.Rendering;

/// <summary>A compiled shader with its uniform locations looked up once per property.</summary>
sealed class ShaderProgram
{
    public readonly string name;
    public Raylib_cs.Shader shader;
    int[] locations = Array.Empty<int>();
    readonly Dictionary<string, int> namedLocations = new();

    public ShaderProgram(string name, Raylib_cs.Shader shader) { this.name = name; this.shader = shader; }

    public bool Valid => shader.Id != 0;

    /// <summary>Location of a property id's uniform, or −1 when the shader has none.</summary>
    public int Location(int propertyId)
    {
        if (propertyId >= locations.Length)
        {
            int old = locations.Length;
            Array.Resize(ref locations, Math.Max(propertyId + 16, old * 2));
            for (int i = old; i < locations.Length; i++) locations[i] = int.MinValue;
        }
        ref int loc = ref locations[propertyId];
        if (loc == int.MinValue) loc = Raylib.GetShaderLocation(shader, EngineShader.NameOf(propertyId) ?? "");
        return loc;
    }

    public int Location(string uniform)
    {
        if (!namedLocations.TryGetValue(uniform, out int loc)) namedLocations[uniform] = loc = Raylib.GetShaderLocation(shader, uniform);
        return loc;
    }

    public void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float); }
    public void Set(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3); }
    public void Set(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4); }
    /// <summary>Row-vector matrix, handed over so that GLSL's column-vector <c>m * v</c> does the same.</summary>
    public void Set(int loc, Matrix4x4 m) { if (loc >= 0) Raylib.SetShaderValueMatrix(shader, loc, Matrix4x4.Transpose(m)); }
    public void Set(string uniform, float v) => Set(Location(uniform), v);
    public void Set(string uniform, Vector2 v) => Set(Location(uniform), v);
    public void Set(string uniform, Vector3 v) => Set(Location(uniform), v);
    public void Set(string uniform, Vector4 v) => Set(Location(uniform), v);
    public void Set(string uniform, Matrix4x4 m) => Set(Location(uniform), m);

    public void SetTexture(int loc, Raylib_cs.Texture2D t) { if (loc >= 0) Raylib.SetShaderValueTexture(shader, loc, t); }

    /// <summary>First texture unit for extra samplers of mesh draws (the mesh draw itself uses the units below).</summary>
    const int FirstDirectUnit = 4, LastDirectUnit = 7;
    int nextDirectUnit = FirstDirectUnit;

    /// <summary>Mesh draws do not go through the batch, so their extra samplers are bound to units here directly.</summary>
    public void BeginDirectTextures() => nextDirectUnit = FirstDirectUnit;

    unsafe void BindDirect(int loc, Raylib_cs.Texture2D t)
    {
        if (nextDirectUnit > LastDirectUnit) return;
        int unit = nextDirectUnit++;
        Rlgl.EnableShader(shader.Id);
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(t.Id);
        Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Every value of a block whose name the shader has; float uniforms take a vector's x.</summary>
    public void Apply(MaterialPropertyBlock block, bool directTextures = false)
    {
        if (block == null) return;
        for (int i = 0; i < block.Count; i++)
        {
            int loc = Location(block.IdAt(i));
            if (loc < 0) continue;
            if (block.IsTextureAt(i))
            {
                if (block.IdAt(i) == MaterialPropertyBlock.MainTexId) continue; // the mesh draw binds the main texture itself
                if (directTextures) BindDirect(loc, TextureCache.Get(block.TextureAt(i)));
                else SetTexture(loc, TextureCache.Get(block.TextureAt(i)));
            }
            else if (block.IsMatrixAt(i)) Set(loc, block.MatrixAt(i));
            else if (block.IsFloatAt(i)) Set(loc, block.VectorAt(i).X);
            else Set(loc, block.VectorAt(i));
        }
    }
}

/// <summary>The shaders by name and pass. The built-in ones are made when the window exists; games may add more.</summary>
public sealed class ShaderLibrary : IDisposable
{
    readonly Dictionary<(string, int), ShaderProgram> programs = new();

    internal ShaderProgram Lit { get; private set; }
    internal ShaderProgram Sky { get; private set; }
    internal ShaderProgram SkyBake { get; private set; }
    internal ShaderProgram SkySample { get; private set; }
    internal ShaderProgram Blit { get; private set; }

    public ShaderLibrary()
    {
        Lit = Add(ShaderNames.Lit, 0, ShaderSources.MeshVertex, ShaderSources.LitFragment);
        programs[(ShaderNames.Unlit, 0)] = Lit; // the same program with its "unlit" switch on
        Sky = Add("Sky", 0, ShaderSources.ScreenVertex, ShaderSources.SkyFragment);
        SkyBake = Add("SkyBake", 0, ShaderSources.ScreenVertex, ShaderSources.SkyBakeFragment);
        SkySample = Add("SkySample", 0, ShaderSources.ScreenVertex, ShaderSources.SkySampleFragment);
        Blit = Add(ShaderNames.Blit, 0, ShaderSources.ScreenVertex, ShaderSources.BlitFragment);
        Add(ShaderNames.MotionBlur, 0, ShaderSources.ScreenVertex, ShaderSources.MotionBlurPass0);
        Add(ShaderNames.MotionBlur, 1, ShaderSources.ScreenVertex, ShaderSources.MotionBlurPass1);
    }

    /// <summary>Compile a pass of a named shader from GLSL 330 sources.</summary>
    public void Register(string name, int pass, string vertexSource, string fragmentSource) => Add(name, pass, vertexSource, fragmentSource);

    ShaderProgram Add(string name, int pass, string vs, string fs)
    {
        var sh = Raylib.LoadShaderFromMemory(vs, fs);
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault()) Engine.Log.Warning($"Shader '{name}' pass {pass} did not compile.");
        var p = new ShaderProgram(name, sh);
        programs[(name, pass)] = p;
        return p;
    }

    internal ShaderProgram Find(string name, int pass)
    {
        if (name != null && programs.TryGetValue((name, pass), out var p)) return p;
        return null;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values.Distinct()) if (p.Valid) Raylib.UnloadShader(p.shader);
        programs.Clear();
    }
}
