using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws a run of meshes under one material and the pass's matrices, as raylib's DrawMesh (with no model
/// transform) or DrawMeshInstanced would draw each of them, but binding the program, its uniforms and the
/// material's textures once for the whole run. Those draw calls bind the program and unbind it again for
/// every mesh, and on each change of program a software GL checks its whole pipeline anew: some 25 µs a
/// draw on the thread that also sends the frame's vertices. Instance matrices go up into the list's own
/// buffer instead of one made and freed for each draw.
/// </summary>
internal static unsafe class MeshRun
{
    private const int MaterialMaps = 12;
    private const int GlFloat = 0x1406;

    /// <summary>Binds <paramref name="material"/>'s program, uniforms and textures for the draws that follow.</summary>
    /// <param name="instanced">Whether the draws are instanced: the program then reads its model matrices per instance.</param>
    public static void Begin(Material material, bool instanced)
    {
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        SetColor(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], material.Maps[(int)MaterialMapIndex.Albedo].Color);
        SetColor(shader.Locs[(int)ShaderLocationIndex.ColorSpecular], material.Maps[(int)MaterialMapIndex.Metalness].Color);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var model = instanced ? Raymath.MatrixIdentity() : Rlgl.GetMatrixTransform();
        SetMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixView], view);
        SetMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        if (!instanced) SetMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixModel], model);
        SetMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        var modelView = Raymath.MatrixMultiply(instanced ? Rlgl.GetMatrixTransform() : model, view);
        SetMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, projection));
        for (int i = 0; i < MaterialMaps; i++)
        {
            uint texture = material.Maps[i].Texture.Id;
            if (texture == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            if (IsCubemap(i)) Rlgl.EnableTextureCubemap(texture);
            else Rlgl.EnableTexture(texture);
            int slot = i;
            Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i], &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>Draws an indexed mesh with the bound program.</summary>
    public static void Draw(Mesh mesh)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    /// <summary>Draws an indexed mesh once for each of <paramref name="instances"/> with the bound instanced material.</summary>
    public static void DrawInstanced(Mesh mesh, InstanceList instances, Material material)
    {
        // An instanced material keeps the location of its per-instance model matrix where the uniform's would be.
        int location = material.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        uint buffer = instances.Upload();
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint column = 0; column < 4; column++)
        {
            uint at = (uint)location + column;
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttribute(at, 4, GlFloat, false, sizeof(Matrix4x4), (int)column * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, instances.Count);
    }

    /// <summary>Unbinds what <see cref="Begin"/> bound, as the draw calls of raylib leave the GL.</summary>
    public static void End(Material material)
    {
        for (int i = 0; i < MaterialMaps; i++)
        {
            if (material.Maps[i].Texture.Id == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            if (IsCubemap(i)) Rlgl.DisableTextureCubemap();
            else Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    private static bool IsCubemap(int map) =>
        map is (int)MaterialMapIndex.Irradiance or (int)MaterialMapIndex.Prefilter or (int)MaterialMapIndex.Cubemap;

    private static void SetColor(int location, Raylib_cs.Color color)
    {
        if (location == -1) return;
        var values = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetUniform(location, &values, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void SetMatrix(int location, Matrix4x4 matrix)
    {
        if (location != -1) Rlgl.SetUniformMatrix(location, matrix);
    }
}
