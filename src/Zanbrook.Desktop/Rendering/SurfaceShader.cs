/*
 * Draws meshes through one lighting shader held in a single reused material. The constructor
 * compiles the shader and looks up its uniforms. Once a frame, the scene's lights, sun, ambient
 * colour and view direction are gathered and uploaded, and they stay in the shader for the draws
 * that follow. Each draw then sets its own surface values and colour just before the mesh is sent.
 * If the shader is not usable, uniform uploads are skipped and meshes are still drawn with the
 * default material.
 */
using System.Numerics;
using Raylib_cs;
using Zanbrook.Engine;
using static Raylib_cs.Raylib;
using EColor = Zanbrook.Engine.Color;
using EMaterial = Zanbrook.Engine.Material;
using RMaterial = Raylib_cs.Material;

namespace Zanbrook.Desktop.Rendering;

/// <summary>The lighting shader with its uniforms: set once a frame for the lights, once a draw for the surface.</summary>
public sealed unsafe class SurfaceShader : IDisposable
{
    public readonly Shader Shader;
    RMaterial _material;
    /// <summary>
    /// Looked up only when Valid. Otherwise they stay 0, which can be a real uniform's location, so
    /// each upload checks Valid first.
    /// </summary>
    readonly int _look, _params, _emission, _lightPos, _lightColor, _lightRange, _ambient, _sunDir, _sunColor, _viewDir, _time;
    public bool Valid { get; }
    /// <summary>
    /// Reused every frame, so gathering lights allocates no new arrays.
    /// </summary>
    readonly Vector3[] _pos = new Vector3[3], _col = new Vector3[3];
    readonly float[] _range = new float[3];

    public SurfaceShader()
    {
        // Needs an open window, because compiling requires a graphics context.
        Shader = LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.Source("surface", Shaders.SurfaceFragment));
        // On a failed compile the library can hand back its default shader, which passes
        // IsShaderValid, so the id is compared as well.
        Valid = IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _material = LoadMaterialDefault();
        if (!Valid)
        {
            Log.Warning("The lighting shader did not compile; pieces are drawn flat.");
            return;
        }
        _material.Shader = Shader;
        _look = GetShaderLocation(Shader, "look");
        _params = GetShaderLocation(Shader, "params");
        _emission = GetShaderLocation(Shader, "emission");
        _lightPos = GetShaderLocation(Shader, "lightPos");
        _lightColor = GetShaderLocation(Shader, "lightColor");
        _lightRange = GetShaderLocation(Shader, "lightRange");
        _ambient = GetShaderLocation(Shader, "ambient");
        _sunDir = GetShaderLocation(Shader, "sunDir");
        _sunColor = GetShaderLocation(Shader, "sunColor");
        _viewDir = GetShaderLocation(Shader, "viewDir");
        _time = GetShaderLocation(Shader, "time");
    }

    /// <summary>Lights, ambient colour and view direction for this frame, in the drawing library's space.</summary>
    public void Frame(SceneCollector scene, Camera3D camera, float time)
    {
        if (!Valid) return;
        int n = 0;
        var sunDir = new Vector3(0, -1, 0);
        var sun = Vector3.Zero;
        // Clears last frame's lights: with one point light now, slots 1 and 2 are black and add no
        // stale light.
        for (int i = 0; i < 3; i++) { _pos[i] = Vector3.Zero; _col[i] = Vector3.Zero; _range[i] = 1f; }
        for (int i = 0; i < scene.Lights.Count; i++)
        {
            var item = scene.Lights[i];
            var l = item.light;
            var c = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            // The first three point lights in scene order get slots; a fourth fails both tests and
            // is ignored.
            if (l.type == LightType.Point && n < 3)
            {
                _pos[n] = ScreenSpace.ToRh(item.at.position);
                _col[n] = c;
                _range[n] = l.range;
                n++;
            }
            else if (l.type == LightType.Directional)
            {
                // With several directional lights, the last one gives the direction while their
                // colours add up.
                sunDir = ScreenSpace.ToRh(Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, item.at.rotation)));
                sun += c;
            }
        }
        var a = RenderSettings.ambientLight;
        // The camera's target must differ from its position, or normalizing gives NaN.
        SetFrame(_pos, _col, _range, new Vector3(a.r, a.g, a.b), sunDir, sun, Vector3.Normalize(camera.Target - camera.Position), time);
    }

    /// <summary>The frame's light uniforms as they are, in the drawing library's space.</summary>
    public void SetFrame(Vector3[] lightPos, Vector3[] lightColor, float[] lightRange, Vector3 ambient, Vector3 sunDir, Vector3 sunColor, Vector3 viewDir, float time)
    {
        if (!Valid) return;
        // The count is fixed at 3, so each array must hold at least three elements.
        SetShaderValueV(Shader, _lightPos, lightPos, ShaderUniformDataType.Vec3, 3);
        SetShaderValueV(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3, 3);
        SetShaderValueV(Shader, _lightRange, lightRange, ShaderUniformDataType.Float, 3);
        SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _viewDir, viewDir, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
    }

    public void Draw(Mesh mesh, Matrix4x4 world, int look, EMaterial? m, Vector4 p)
    {
        // A null material draws white with no emission.
        var color = m?.color ?? EColor.white;
        var e = m?.emission ?? EColor.black;
        Draw(mesh, world, look, color, new Vector3(e.r, e.g, e.b), p);
    }

    public void DrawColor(Mesh mesh, Matrix4x4 world, int look, EColor color, Vector4 p) => Draw(mesh, world, look, color, Vector3.Zero, p);

    public void Draw(Mesh mesh, Matrix4x4 world, int look, EColor color, Vector3 emission, Vector4 p)
    {
        if (Valid)
        {
            SetShaderValue(Shader, _look, look, ShaderUniformDataType.Int);
            SetShaderValue(Shader, _params, p, ShaderUniformDataType.Vec4);
            SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        }
        // The material is shared, so its colour is rewritten before each draw; without the shader,
        // only this colour tells surfaces apart.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Fonts.ToRl(color);
        // Our matrices are row-vector; the library's are column-vector.
        DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
    }

    public void Dispose()
    {
        // When not Valid, the handle may be the library's own default shader, which is not ours to
        // unload.
        if (Valid) UnloadShader(Shader);
    }
}
