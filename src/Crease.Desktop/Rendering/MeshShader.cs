using System.Numerics;
using Crease.Engine.Diagnostics;
using Raylib_cs;

namespace Crease.Desktop.Rendering;

/// <summary>
/// A mesh shader program and its uniform locations, looked up once (a uniform the program does not use has
/// location −1, which GL ignores). It remembers which frame and which object it was last set up for, so that
/// switching between programs in a frame sets each one's uniforms only when they changed.
/// </summary>
internal sealed unsafe class MeshShader : IDisposable
{
    private Shader _shader;
    private readonly int _mvp;
    private readonly int _model;
    private readonly int _normal;
    private readonly int _color;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewPosition;
    private readonly int _glowColor;
    private readonly int _glow;
    private readonly int _shading;
    private readonly int _viewProjection;
    private readonly int _shadow;
    private readonly int _shadowReach;
    private readonly int _shadowOpacity;

    public MeshShader(string vertexSource, string fragmentSource)
    {
        _shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("A mesh shader did not compile (see the log).");
        }

        CheckAttribute("vertexPosition", GpuMesh.PositionLocation);
        CheckAttribute("vertexNormal", GpuMesh.NormalLocation);
        CheckAttribute("vertexColor", GpuMesh.ColorLocation);
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _model = Raylib.GetShaderLocation(_shader, "matModel");
        _normal = Raylib.GetShaderLocation(_shader, "matNormal");
        _color = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(_shader, "viewPosition");
        _glowColor = Raylib.GetShaderLocation(_shader, "glowColor");
        _glow = Raylib.GetShaderLocation(_shader, "glow");
        _shading = Raylib.GetShaderLocation(_shader, "shading");
        _viewProjection = Raylib.GetShaderLocation(_shader, "matViewProjection");
        _shadow = Raylib.GetShaderLocation(_shader, "shadowDisc");
        _shadowReach = Raylib.GetShaderLocation(_shader, "shadowReach");
        _shadowOpacity = Raylib.GetShaderLocation(_shader, "shadowOpacity");
    }

    /// <summary>The frame whose light and viewer this program holds.</summary>
    public long Frame { get; set; } = -1;

    /// <summary>The object whose matrices this program holds (compared by reference).</summary>
    public object? Object { get; set; }

    /// <summary>The shadow opacity this program holds (−1 before the frame's first).</summary>
    public float ShadowOpacity { get; set; } = -1f;

    /// <summary>Makes the program current; the batch of 2D and billboard drawing is flushed first.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
    }

    public void End() => Rlgl.DisableShader();

    /// <summary>Sets the frame's light, ambient, viewer (world space) and camera.</summary>
    public void SetFrame(Vector3 towardsLight, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 glowColor, float glow, in Matrix4x4 viewProjection)
    {
        if (_viewProjection >= 0)
        {
            Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        }

        SetVec3(_lightDirection, towardsLight);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, ambient);
        SetVec3(_viewPosition, viewPosition);
        SetVec3(_glowColor, glowColor);
        Rlgl.SetUniform(_glow, &glow, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>
    /// Sets the shadow on the table: an ellipse (centre x and z, inverse half-axes along x and z in
    /// <paramref name="disc"/>) swept from its centre to <paramref name="reach"/> (x and z).
    /// </summary>
    public void SetShadow(Vector4 disc, Vector2 reach)
    {
        Rlgl.SetUniform(_shadow, &disc, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_shadowReach, &reach, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>How dark the shadow makes what it falls on (0: no shadow).</summary>
    public void SetShadowOpacity(float opacity) => Rlgl.SetUniform(_shadowOpacity, &opacity, (int)ShaderUniformDataType.Float, 1);

    /// <summary>Sets an object's matrices, all in System.Numerics' row-vector layout.</summary>
    public void SetObject(in Matrix4x4 model, in Matrix4x4 viewProjection)
    {
        Matrix4x4 mvp = model * viewProjection;
        if (!Matrix4x4.Invert(model, out Matrix4x4 inverse))
        {
            inverse = Matrix4x4.Identity;
        }

        // Normals go through the inverse transpose; the GL side wants the transpose of our layout, so the
        // two transposes cancel and the inverse goes up as it is.
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(mvp));
        Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        Rlgl.SetUniformMatrix(_normal, inverse);
    }

    /// <summary>Sets the material's colour and shading kind (one of the constants of <see cref="ShaderSources"/>).</summary>
    public void SetMaterial(Vector4 color, int shading)
    {
        Rlgl.SetUniform(_color, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_shading, &shading, (int)ShaderUniformDataType.Int, 1);
    }

    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            Raylib.UnloadShader(_shader);
            _shader = default;
        }
    }

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private void CheckAttribute(string name, uint expected)
    {
        int location = Raylib.GetShaderLocationAttrib(_shader, name);
        if (location >= 0 && location != (int)expected)
        {
            Log.Warning("The mesh shader's attribute " + name + " sits at " + location + ", not at " + expected + ".");
        }
    }
}
