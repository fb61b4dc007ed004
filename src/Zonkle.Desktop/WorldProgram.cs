/*
 * Compiles a vertex and fragment source pair into a GPU program and looks its uniform locations up
 * once, so that drawing code can send values by stored number instead of by name. Load is the way
 * in, since the constructor is private. The setters write to whichever program is in use, so this
 * one must be enabled first.
 */
using System.Numerics;
using Raylib_cs;
using Zonkle.Platform;

namespace Zonkle.Desktop;

/// <summary>One compiled program and the places of its uniforms (−1 where the compiler dropped one).</summary>
internal sealed unsafe class WorldProgram : IDisposable
{
    private readonly Shader _shader;
    public uint Id => _shader.Id;
    public int Pass;
    /// <summary>
    /// Locations hold for this program alone; another may number the same uniform differently.
    /// </summary>
    public readonly int Mvp, Model, Normal, Color1, Color2, Color3, Tint, Params, Effects, BoundsMin, BoundsMax,
        LightDir, LightColor, CameraPos, Texture0, InvViewProj, InvModel, ViewProj, WindowToCanvas;

    private WorldProgram(Shader shader)
    {
        _shader = shader;
        // An unknown name gives −1 and no error, so a misspelt one shows only as a value that
        // never arrives.
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        Mvp = Loc("mvp");
        Model = Loc("matModel");
        Normal = Loc("matNormal");
        Color1 = Loc("uColor1");
        Color2 = Loc("uColor2");
        Color3 = Loc("uColor3");
        Tint = Loc("uTint");
        Params = Loc("uParams");
        Effects = Loc("uEffects");
        BoundsMin = Loc("uBoundsMin");
        BoundsMax = Loc("uBoundsMax");
        LightDir = Loc("uLightDir");
        LightColor = Loc("uLightColor");
        CameraPos = Loc("uCameraPos");
        Texture0 = Loc("texture0");
        InvViewProj = Loc("uInvViewProj");
        InvModel = Loc("uInvModel");
        ViewProj = Loc("uViewProj");
        WindowToCanvas = Loc("uWindowToCanvas");
    }

    /// <summary>
    /// Returns null after logging when the validity check fails, so callers must test the result.
    /// </summary>
    public static WorldProgram? Load(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Raylib.IsShaderValid(shader)) return new WorldProgram(shader);
        Log.Warning("The " + name + " world program did not compile");
        return null;
    }

    public void Set(int loc, Vector3 value)
    {
        // The parameter is a copy on the stack, so its address can be taken without pinning.
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Set(int loc, Vector4 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>
    /// Takes the texture unit's index, not a texture's id.
    /// </summary>
    public void SetSampler(int loc, int slot)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// Id and the locations keep their old numbers afterwards, so drop the object once disposed.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(_shader);
}
