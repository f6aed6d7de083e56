/*
 * Turns a MeshBuilder's lists into a raylib mesh, allocating its arrays, filling them and then
 * uploading them.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zanbrook.Desktop.Rendering;

static class GpuMesh
{
    /// <summary>Copies built geometry into a mesh the library owns, and uploads it.</summary>
    public static unsafe Mesh Upload(MeshBuilder b)
    {
        // Both counts must be set first, as the allocations take their sizes from them; three
        // indices make one triangle.
        var m = new Mesh(b.VertexCount, b.Indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var t = m.TexCoordsAs<Vector2>();
        var ix = m.IndicesAs<ushort>();
        for (int i = 0; i < b.VertexCount; i++) { v[i] = b.Positions[i]; n[i] = b.Normals[i]; t[i] = b.Uvs[i]; }
        for (int i = 0; i < b.Indices.Count; i++) ix[i] = b.Indices[i];
        // Passed by ref to receive its GPU ids; false marks the geometry as static.
        UploadMesh(ref m, false);
        return m;
    }
}
